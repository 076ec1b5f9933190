/*
 * Drives the code pad, the bag panel and the item view through their public handlers, on bare
 * GameObjects that carry just the fields a test needs. Pad and Bag build the screens, and Put
 * fills the bag through BagPackCtrl.Instance, the shared state that BagUI reads when it is
 * refreshed. Refresh opens a screen: for the bag, "1" comes with a key and a callback, as from a
 * lock, and "2" stands alone, as from the HUD. Items go in before Refresh, and the button handlers
 * are called after it. ItemWorld supplies the rows and the running battle, and is disposed after
 * each test.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Level;

public sealed class ItemScreenTests : IDisposable
{
    /// <summary>
    /// Row 102 differs in bagShowCount, so its count gets no badge however many are held. The
    /// titles are text ids, which the tests turn into words with Language.GetContent.
    /// </summary>
    private readonly ItemWorld world = new(
        new PropsData { ID = 101, title = 11, bagShowCount = 1 }, new PropsData { ID = 102, title = 12, bagShowCount = 0 },
        new PropsData { ID = 103, title = 13, bagShowCount = 1 }, new PropsData { ID = 104, title = 14, bagShowCount = 1 });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The number of digit texts is also the longest entry the pad accepts. The title object is the
    /// wrong-code message, which the tests read through its activeSelf.
    /// </summary>
    private static PasswordUI Pad(int slots)
    {
        var go = new GameObject("PasswordUI");
        PasswordUI pad = go.AddComponent<PasswordUI>();
        pad.passwordShower = new GameObject("shower").AddComponent<PasswordShower>();
        pad.passwordShower.inputText = Enumerable.Range(0, slots).Select(i => new GameObject("d" + i).AddComponent<Text>()).ToArray();
        pad.title = new GameObject("title").AddComponent<Text>();
        return pad;
    }

    // Keys pressed on one frame each -> what the pad holds, and whether Enter opened it.
    [Theory]
    [InlineData("0417", new[] { KeyCode.Alpha0, KeyCode.Alpha4, KeyCode.Keypad1, KeyCode.Alpha7, KeyCode.Return }, true)]
    [InlineData("0417", new[] { KeyCode.Alpha0, KeyCode.Alpha4, KeyCode.Alpha2, KeyCode.Backspace, KeyCode.Alpha1, KeyCode.Keypad7, KeyCode.KeypadEnter }, true)]
    [InlineData("0417", new[] { KeyCode.Alpha0, KeyCode.Alpha4, KeyCode.Alpha1, KeyCode.Return }, false)]
    [InlineData("0417", new[] { KeyCode.E, KeyCode.Space, KeyCode.Return }, false)]
    public void The_keyboard_types_on_the_pad(string code, KeyCode[] keys, bool opens)
    {
        PasswordUI pad = Pad(6);
        pad.password = code;
        bool opened = false;
        pad.onSuccess = () => opened = true;
        // ReadKeys asks its delegate about keys, so no real input is needed. In the second case 0,
        // 4, 2 is typed, Backspace drops the 2, and 1 and 7 complete 0417; keypad digits and Enter
        // count like those of the main keyboard.
        foreach (KeyCode key in keys)
            pad.ReadKeys(k => k == key);
        Assert.Equal(opens, opened);
    }

    /// <summary>
    /// Codes are compared as text, so 42 does not open 0042 although the numbers are equal. A code
    /// of seven digits cannot be entered on six slots: the entry stops at 123456 and is refused.
    /// </summary>
    [Theory]
    [InlineData("0042", "0042", 6, true)]
    [InlineData("0042", "42", 6, false)]
    [InlineData("1234567", "1234567", 6, false)]
    [InlineData("12", "12", 6, true)]
    public void The_pad_compares_typed_text_with_the_code_and_caps_the_entry_at_its_slots(string code, string typed, int slots, bool opens)
    {
        PasswordUI pad = Pad(slots);
        int told = 0;
        pad.Refresh(code, (Action)(() => told++));

        foreach (char c in typed)
            pad.OnNumber(c);
        Assert.True(pad.typed.Length <= slots);
        bool right = pad.OnConfirmCode();

        Assert.Equal((opens, opens ? 1 : 0), (right, told));
        Assert.Equal(!opens, pad.title.gameObject.activeSelf);
        // The entry is emptied after a right code as well as a wrong one, so the next attempt
        // starts from nothing.
        Assert.Equal("", pad.typed);
    }

    [Fact]
    public void Delete_removes_the_last_digit_a_new_digit_hides_the_wrong_message()
    {
        PasswordUI pad = Pad(6);
        pad.Refresh("12", null);
        // Deleting from an empty entry must do nothing; the 9 that follows is then a plain wrong
        // code that brings up the message.
        pad.OnBack();
        pad.OnNumber('9');
        pad.OnConfirmCode();
        Assert.True(pad.title.gameObject.activeSelf);

        // The entry goes 1, 13, 1, 12 from here, and the message must be gone by the end of it.
        pad.OnNumber('1');
        pad.OnNumber('3');
        pad.OnBack();
        pad.OnNumber('2');

        Assert.False(pad.title.gameObject.activeSelf);
        Assert.Equal("12", pad.typed);
        // One digit object is on for each typed character, so an entry of two leaves the third
        // off.
        Assert.Equal(new[] { true, true, false }, pad.passwordShower.inputText.Take(3).Select(t => t.gameObject.activeSelf));
    }

    /// <summary>
    /// Builds a bag with the given number of empty cells. The title, detail button, detail pane and
    /// fade canvas stay null here; a test that looks at them sets them before it calls Refresh.
    /// </summary>
    private static BagUI Bag(int cells)
    {
        BagUI bag = new GameObject("BagUI").AddComponent<BagUI>();
        bag.cellList = Enumerable.Range(0, cells).Select(i =>
        {
            BagCell cell = new GameObject("cell" + i).AddComponent<BagCell>();
            cell.icon = new GameObject("icon").AddComponent<Image>();
            cell.select = new GameObject("select").AddComponent<Image>();
            var badge = new GameObject("badge");
            cell.count = new GameObject("count").AddComponent<Text>();
            cell.count.transform.SetParent(badge.transform, false);
            return cell;
        }).ToArray();
        bag.use = new GameObject("use").AddComponent<UIBtnBase>();
        return bag;
    }

    /// <summary>
    /// Adds n of a row to the bag the way a pickup does and returns the row's one entity. The keys
    /// become the item's matchInfo, and an item put in without keys gets an empty array.
    /// </summary>
    private static PropEntity Put(int id, long n = 1, params string[] keys)
    {
        BagPackCtrl.Instance.PutToBag(new Pickup { dbData = ItemWorld.Get(id), count = n, editorData = new PropEditorData { matchInfo = keys } }, PutBagFlag.None);
        return PropEntity.Find(id);
    }

    [Fact]
    public void Counts_show_as_badges_only_above_one_and_for_rows_that_ask()
    {
        Put(101, 3);
        Put(102, 4);
        Put(103, 1);
        BagUI bag = Bag(4);

        bag.Refresh("2");

        // 101 holds 3 and its row asks for a badge; 102 holds 4 but its row does not ask; 103 asks
        // but holds only 1; the last cell is empty.
        Assert.Equal(new[] { true, false, false, false }, bag.cellList.Select(c => c.badgeShown));
        Assert.Equal(new[] { true, true, true, false }, bag.cellList.Select(c => c.interactable));
        Assert.Same(bag.cellList[0], bag.currentCell);
    }

    [Fact]
    public void Opened_from_a_lock_the_key_is_selected_usable_and_spent_and_the_cells_close_up()
    {
        Put(101);
        PropEntity key = Put(102, 1, "K1");
        Put(103);
        BagUI bag = Bag(4);
        PropEntity usedOn = null;

        // The key is the second of three items, so its selection cannot come from the first cell
        // being chosen by default.
        bag.Refresh("1", key, (Action<PropEntity>)(e => usedOn = e));
        Assert.Same(key, bag.currentCell.cellEntity);
        Assert.True(bag.useShown);
        bag.OnUseButton();

        Assert.Same(key, usedOn);
        // The single key was spent and left the bag, and no neighbour is chosen in its place.
        Assert.Null(bag.currentCell);
        Assert.Equal(new[] { 101, 103 }, bag.cellList.Where(c => !c.isEmpty).Select(c => c.cellEntity.dbData.ID));
    }

    [Fact]
    public void A_key_used_up_leaves_the_pane_its_title_and_its_long_description_go_with_it()
    {
        Put(101);
        PropEntity key = Put(102, 1, "K1");
        BagUI bag = Bag(4);
        var titlePanel = new GameObject("titlePanel");
        bag.uiTitle = new GameObject("title").AddComponent<Text>();
        bag.uiTitle.transform.SetParent(titlePanel.transform, false);
        bag.detail = new GameObject("detail").AddComponent<UIBtnBase>();
        bag.detailPanle = new GameObject("detailPanel").AddComponent<BagDetailUI>();
        bag.detailPanle.description = new GameObject("description").AddComponent<Text>();
        // A new GameObject starts active, so the pane is switched off first; otherwise the check
        // after OnDetail would prove nothing.
        bag.detailPanle.gameObject.SetActive(false);

        bag.Refresh("1", key, (Action<PropEntity>)(_ => { }));
        bag.OnDetail();
        Assert.True(bag.detailPanle.gameObject.activeSelf);
        Assert.Equal(Language.GetContent(12), bag.uiTitle.text);
        bag.OnUseButton();

        // The pane showed the spent key until another cell was chosen.
        Assert.Null(bag.currentCell);
        Assert.False(bag.detailPanle.gameObject.activeSelf);
        Assert.NotEqual(Language.GetContent(12), bag.uiTitle.text);
        // With no cell chosen there is nothing to describe, so the button that opens the long
        // description goes too.
        Assert.False(bag.detail.gameObject.activeSelf);
    }

    [Fact]
    public void An_item_used_up_outside_the_bag_leaves_its_cell_the_next_opening_names_what_the_cell_holds_now()
    {
        PropEntity pill = Put(101);
        Put(102);
        BagUI bag = Bag(4);
        var titlePanel = new GameObject("titlePanel");
        bag.uiTitle = new GameObject("title").AddComponent<Text>();
        bag.uiTitle.transform.SetParent(titlePanel.transform, false);

        bag.Refresh("2");
        Assert.Equal(Language.GetContent(11), bag.uiTitle.text);
        // Taken with the pill key while the bag's first cell was chosen: a tester's bag then showed the map in that
        // cell under the pill's name.
        BagPackCtrl.Instance.UseFromBag(pill, 1);
        bag.Refresh("2");

        // The chosen cell is the same object before and after; only its content changed, from 101
        // to 102. The title must therefore follow the item in the cell, not a change of cell.
        Assert.Same(bag.cellList[0], bag.currentCell);
        Assert.Equal(102, bag.currentCell.cellEntity.dbData.ID);
        Assert.Equal(Language.GetContent(12), bag.uiTitle.text);
    }

    [Fact]
    public void From_the_hud_an_ordinary_item_offers_no_use_and_more_items_than_cells_show_in_bag_order()
    {
        Put(101);
        Put(102);
        Put(103);
        BagUI bag = Bag(2);

        // No key is passed, so there is nothing to use an item on and the use button stays hidden.
        // With two cells, the third item is simply not shown.
        bag.Refresh("2");

        Assert.False(bag.useShown);
        Assert.Equal(new[] { 101, 102 }, bag.cellList.Select(c => c.cellEntity.dbData.ID));
    }

    [Fact]
    public void A_lock_asking_for_a_key_past_the_last_cell_gets_it_shown_chosen_and_usable_and_the_cells_close_up_after()
    {
        Put(101);
        Put(102);
        PropEntity key = Put(103, 1, "K1");
        Put(104);
        BagUI bag = Bag(2);
        PropEntity usedOn = null;

        // Once the bag held more than its cells, a key past them could never be chosen: the lock stayed shut for good.
        bag.Refresh("1", key, (Action<PropEntity>)(e => usedOn = e));
        // The key is third in the bag and there are two cells, so the view moves on by one: 101
        // drops out and the key lands in the last cell.
        Assert.Equal(new[] { 102, 103 }, bag.cellList.Select(c => c.cellEntity.dbData.ID));
        Assert.Same(key, bag.targetCell?.cellEntity);
        Assert.True(bag.useShown);
        bag.OnUseButton();

        Assert.Same(key, usedOn);
        // The bag now holds 101, 102 and 104. The view keeps its shift of one, so 104 moves up
        // into the key's cell and 101 stays out of sight.
        Assert.Equal(new[] { 102, 104 }, bag.cellList.Select(c => c.cellEntity.dbData.ID));
        bag.OnCloseComplete();
        bag.Refresh("2");
        // Closed and opened again without a key, the view is back at the front of the bag.
        Assert.Equal(new[] { 101, 102 }, bag.cellList.Select(c => c.cellEntity.dbData.ID));
    }

    /// <summary>
    /// Steps the engine until the given unscaled time has passed. Scaled time stands still while
    /// the battle is paused, so a loop on Time.time would not end. It can overshoot by part of a
    /// step, which is why callers check ranges or run past the end.
    /// </summary>
    private void RunUnscaled(float seconds)
    {
        float end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end)
            world.World.Engine.Run(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_cells_fade_in_over_a_second_of_unscaled_time_while_the_battle_is_paused(int items)
    {
        // Covers an empty bag, a half-filled one and a full one. With five, the ids run from 101
        // to 104 and then 101 again, so the last adds to an item already held and four cells are
        // filled.
        for (int i = 0; i < items; i++)
            Put(101 + i % 4, 1 + i);
        BagUI bag = Bag(4);
        bag.alaphCanvas = new GameObject("alaphCanvas").AddComponent<CanvasGroup>();

        bag.Refresh("2");
        // Opening the bag pauses the battle, so a fade that ran on scaled time would stay at 0.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, bag.alaphCanvas.alpha);
        RunUnscaled(0.5f);
        Assert.InRange(bag.alaphCanvas.alpha, 0.2f, 0.8f);
        // 0.5 and 0.6 seconds together pass the one-second fade, so the alpha must have reached 1.
        RunUnscaled(0.6f);
        Assert.Equal(1f, bag.alaphCanvas.alpha, 3);

        // Opened again halfway through a fade, the panel starts over from clear and the old fade is gone.
        bag.OnCloseComplete();
        bag.Refresh("2");
        RunUnscaled(0.5f);
        // Opened again without being closed, half a second into the fade.
        bag.Refresh("2");
        Assert.Equal(0f, bag.alaphCanvas.alpha);
        RunUnscaled(0.5f);
        // The first fade would be a full second old by now, so if it were still running it would
        // have pushed the alpha to about 1, out of this range.
        Assert.InRange(bag.alaphCanvas.alpha, 0.2f, 0.8f);
        RunUnscaled(0.6f);
        Assert.Equal(1f, bag.alaphCanvas.alpha, 3);
    }

    [Theory]
    [InlineData(PutToBagStyle.PutToBag, true)]
    [InlineData(PutToBagStyle.BackToHud, false)]
    public void The_item_view_shows_one_of_its_two_buttons_and_both_hand_back_to_the_object(PutToBagStyle style, bool take)
    {
        BagInteractiveUI view = new GameObject("BagInteractiveUI").AddComponent<BagInteractiveUI>();
        view.tackBtn = new GameObject("tackBtn").AddComponent<UIBtnBase>();
        view.putToBag = new GameObject("putToBag").AddComponent<UIBtnBase>();
        var obj = new Prepared { buttonStyle = style };

        view.Refresh(obj);
        view.OnPutToBag();
        view.OnExit();

        // The style PutToBag shows tackBtn and BackToHud shows putToBag, so the button names do
        // not match the style names.
        Assert.Equal((take, !take), (view.tackBtn.gameObject.activeSelf, view.putToBag.gameObject.activeSelf));
        // OnPutToBag and OnExit each call OnButtonPutToBag on the object once, whichever button is
        // showing.
        Assert.Equal(2, obj.handedBack);
    }

    /// <summary>
    /// Stands in for the scene object and counts how often the view hands back to it. Its dbData is
    /// null, so the view has to open without a props row.
    /// </summary>
    private sealed class Prepared : IBagPrepare
    {
        public PropsData dbData => null;
        public string des => "d";
        public PutToBagStyle buttonStyle { get; init; }
        public int handedBack;

        public void OnButtonPutToBag() => handedBack++;
    }
}
