using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Tests.App;
using Nightward.Tests.Data;

namespace Nightward.Tests.Tutorial;

/// <summary>
/// The in-battle teachings in the Easy story battle on the shipped content: each starts on its own trigger, holds
/// the battle under its id, is answered as a player answers it (the highlighted control's key, Space for a step that
/// takes a click anywhere, else a click on the control) and stores its flag.
/// </summary>
public sealed class InBattleTeachingTests : IDisposable
{
    private readonly AppHarness app = new(ContentPaths.Content);

    public void Dispose()
    {
        app.Input.ReleaseAll();
        Async.StopAll();
        app.Dispose();
    }

    private void EnterEasy(params TeachName[] done) => app.EnterEasy(done);

    private static Player Player => PlayerCtrl.Instance.player;

    private static GameTeach Teach(TeachName name) => TeachingManager.Instance.Get(name);

    private static bool Held(TeachName name) => BattleController.Instance.pauseList?.Contains(name.ToString()) == true;

    private static void Event(uint id) => EventCenter.Dispatch<uint, string, IEventCallback>(ConstKey.EventKey, id, "", null);

    /// <summary>Waits for the mask to take an answer and answers it as a player would.</summary>
    private void Answer(string step, int holdFrames = 2)
    {
        TeachMaskUI mask = GameTeach.Mask;
        Assert.True(app.RunUntil(() => mask.clickRt != null, 200), "no mask step waiting: " + step);
        if (mask.key != KeyCode.None)
            app.Input.Tap(mask.key);
        else if (mask.rect == null)
            app.Input.Tap(KeyCode.Space);
        else
        {
            var corners = new Vector3[4];
            mask.rect.GetWorldCorners(corners);
            Vector2 centre = UISystem.Current.WorldToScreen(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
            app.Input.MoveMouseTo(centre);
            app.Frames(1);
            app.Input.PressMouse(0);
            app.Frames(holdFrames);
            app.Input.ReleaseMouse(0);
        }
        app.Frames(3);
    }

    private void AssertCompleted(TeachName name)
    {
        Assert.True(app.RunUntil(() => Teach(name).teachState == GameTeach.TeachState.Complete, 200), name + " did not complete");
        Assert.True(TeachingManager.TeachComplete(name));
        Assert.False(Held(name));
    }

    /// <summary>The pages a finished teaching opens: its title and pages read to the end, then closed.</summary>
    private void ReadPages(TeachName name)
    {
        TeachingData record = TeachingManager.Instance.teachingConfig?.Find(name.ToString());
        Assert.NotNull(record);
        TeachingUI pages = null;
        Assert.True(app.RunUntil(() => (pages = UIController.Instance.Get(TeachingUI.WindowName)?.viewBase as TeachingUI) is { } p
            && p.gameObject.activeInHierarchy && !UIController.Instance.isBusy, 100), "no pages after " + name);
        Assert.Equal(Language.GetContent(record.titleID), pages.title.text);
        Assert.True(BattleController.Instance.pauseList?.Contains(TeachingUI.WindowName), "the pages do not hold the battle");
        Assert.False(pages.closeBtn.gameObject.activeSelf, "closable before the last page");
        while (pages.rightBtn.gameObject.activeSelf)
            pages.rightBtn.Click();
        Assert.Equal(Language.GetContent(int.Parse(record.labelIDs.Split('|')[^1])), pages.label.text);
        pages.closeBtn.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.Get(TeachingUI.WindowName) is not { isVisiable: true } && !UIController.Instance.isBusy, 100), "the pages stayed");
    }

    [Fact]
    public void Level_events_7000_7002_and_7003_start_their_teachings_which_complete_by_keyboard_and_mouse()
    {
        EnterEasy();
        Assert.False(Player.canRun);

        Event(7000);
        Assert.Equal(GameTeach.TeachState.Teaching, Teach(TeachName.CrouchTeach).teachState);
        Assert.True(Held(TeachName.CrouchTeach));
        Assert.False(UIController.Instance.canPhysiceback);
        Answer("crouch");
        AssertCompleted(TeachName.CrouchTeach);
        ReadPages(TeachName.CrouchTeach);
        Assert.True(app.RunUntil(() => Player.isSquat, 20), "the taught click crouches");
        Assert.True(UIController.Instance.canPhysiceback);

        Event(7002);
        Assert.True(Player.canRun, "the run teaching's start lets the player run");
        Answer("energy");
        // Still crouched from the crouch lesson: the run keys stand the player up and run.
        app.Input.Press(KeyCode.LeftShift);
        app.Input.Press(KeyCode.W);
        AssertCompleted(TeachName.RunTeach);
        app.Input.ReleaseAll();
        ReadPages(TeachName.RunTeach);

        long fragments = MoneyInfo.money[MoneyType.MemFrag].count;
        Assert.Equal(0, fragments);
        Event(7003);
        // Short of the first talent's one fragment, the player is given it.
        Assert.Equal(1, MoneyInfo.money[MoneyType.MemFrag].count);
        Answer("save button");
        Assert.True(app.RunUntil(() => UIController.Instance.Get("GiftAndSave") is { isVisiable: true }, 100), "the save-and-gift screen");
        Answer("talent entry");
        Assert.True(app.RunUntil(() => UIController.Instance.Get("GiftUI") is { isVisiable: true }, 100), "the talent screen");
        Answer("first talent");
        Answer("study");
        AssertCompleted(TeachName.GiftTeach);
        Assert.Equal(0, MoneyInfo.money[MoneyType.MemFrag].count);
    }

    /// <summary>Every text shown anywhere on the screen now (the pages, the mask's labels, the HUD).</summary>
    private static List<string> ShownTexts() => UICommpont.UICanvas
        .GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy && !string.IsNullOrEmpty(t.text))
        .Select(t => t.text).ToList();

    [Fact]
    public void A_runner_tiring_as_the_run_lesson_ends_is_taught_the_weak_state_after_the_run_pages_not_over_them()
    {
        EnterEasy();
        // Nearly out of energy, the run keys still held when the lesson lets go: the pages take some frames to open.
        Player.energy = 0.5f;
        Event(7002);
        Answer("energy");
        app.Input.Press(KeyCode.LeftShift);
        app.Input.Press(KeyCode.W);
        AssertCompleted(TeachName.RunTeach);
        Assert.True(app.RunUntil(() => UIController.Instance.Get(TeachingUI.WindowName) is { isVisiable: true } && !UIController.Instance.isBusy, 100), "no run pages");
        app.Frames(30);
        app.Input.ReleaseAll();
        Assert.True(Player.IsWeek, "the runner did not tire: the case is not met");
        string runKeys = Language.GetContent(34163);
        string weakWords = Language.GetContent(34156);
        List<string> shown = ShownTexts();
        Assert.Contains(runKeys, shown);
        Assert.DoesNotContain(weakWords, shown);
        Assert.False(Held(TeachName.WeakTeach), "the weak lesson holds the battle under the run pages");

        ReadPages(TeachName.RunTeach);
        Assert.True(app.RunUntil(() => Held(TeachName.WeakTeach), 100), "the weak lesson did not follow the pages");
        app.Frames(3);
        shown = ShownTexts();
        Assert.Contains(weakWords, shown);
        Assert.DoesNotContain(runKeys, shown);
        Assert.DoesNotContain(Language.GetContent(34155), shown);
        Answer("energy");
        AssertCompleted(TeachName.WeakTeach);
    }

    [Fact]
    public void Teachings_already_done_do_not_start_again()
    {
        EnterEasy(TeachName.CrouchTeach, TeachName.RunTeach);
        Assert.True(Player.canRun);
        Event(7000);
        Event(7002);
        Assert.Null(BattleController.Instance.pauseList?.FirstOrDefault(k => k.EndsWith("Teach", StringComparison.Ordinal)));
        Assert.Equal(GameTeach.TeachState.Complete, Teach(TeachName.CrouchTeach).teachState);
    }

    [Fact]
    public void The_bag_item_teaches_the_bag_and_the_tip_button_follows_it()
    {
        EnterEasy();
        BagPackCtrl.Instance.PutToBag(PropEntity.Find(GameTeachBagpack.TeachItem), 1, PutBagFlag.None);
        Assert.True(Held(TeachName.BagTeach));
        Answer("bag");
        AssertCompleted(TeachName.BagTeach);
        Assert.True(app.RunUntil(() => UIController.Instance.Get("BagUI") is { isVisiable: true }, 100), "the taught click opens the bag");
        ReadPages(TeachName.BagTeach);
        // The tip follows at once, holding the battle while the bag's teaching let it go.
        Assert.True(Held(TeachName.TipTeach));
        Assert.False(UIController.Instance.canPhysiceback);
        // Its step waits for the battle screen to be on top again: under the bag its button would lie hidden.
        app.Frames(80);
        Assert.Null(GameTeach.Mask.clickRt);
        // The bag's own back button closes it, as a player leaves it.
        var bag = UIController.Instance.Get("BagUI").viewBase as Nightward.Game.Screens.BagUI;
        bag.back.Click();
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == UICtrl.GameWindow, 100),
            "the bag's back button left " + UIController.Instance.currentUI?.winName + " on top; busy " + UIController.Instance.isBusy);
        Answer("tip button");
        Answer("tip popup");
        AssertCompleted(TeachName.TipTeach);
        Assert.True(UIController.Instance.canPhysiceback);
    }

    [Fact]
    public void A_player_who_spent_the_free_hint_is_not_taught_the_tip_button()
    {
        EnterEasy();
        LocalFileMgr.Record(TopBtnsGroup.ShowTipsKey);
        BagPackCtrl.Instance.PutToBag(PropEntity.Find(GameTeachBagpack.TeachItem), 1, PutBagFlag.None);
        Answer("bag");
        AssertCompleted(TeachName.BagTeach);
        Assert.False(Held(TeachName.TipTeach));
        Assert.True(TeachingManager.TeachComplete(TeachName.TipTeach.ToString()));
    }

    // Hurt by a little or by nearly all: the taught press takes one pill either way, never the second as well.
    [Theory]
    [InlineData(40)]
    [InlineData(90)]
    public void A_hurt_player_holding_a_pill_is_taught_to_take_it_but_not_at_full_life(int hurtBy)
    {
        EnterEasy();
        var pill = PropEntity.Find(PillEntity.RowId);
        BagPackCtrl.Instance.PutToBag(pill, 2, PutBagFlag.None);
        long pills = pill.count; // the battle's start gave one already
        Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.PillTeach).teachState);
        Player.ChangeLife(10, LifeChangeType.None); // a gain never starts it
        Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.PillTeach).teachState);

        Player.ChangeLife(-hurtBy, LifeChangeType.Hurt);
        Assert.True(Held(TeachName.PillTeach), $"pills {pill?.count}, life {Player.life}/{Player.maxHp}, hurt {Player.inhurt}, station {Player.station}");
        int hurt = Player.life;
        Answer("life bar");
        Answer("weapon wheel");
        Answer("pill");
        AssertCompleted(TeachName.PillTeach);
        Assert.True(Player.life > hurt, "the taught click takes the pill");
        Assert.Equal(pills - 1, pill.count);
    }

    // A monster that chases until the body lets it go.
    private static void InAChase(Action<Nightward.Tests.UI.FakeHudMonster> body)
    {
        var hunter = new Nightward.Tests.UI.FakeHudMonster(new Vector3(3, 0, 0)) { chasing = true };
        var monsters = new List<Nightward.Game.Screens.IHudMonster> { hunter };
        Nightward.Game.Screens.HudMonsters.source = () => monsters;
        try
        {
            body(hunter);
        }
        finally
        {
            Nightward.Game.Screens.HudMonsters.source = null;
        }
    }

    // A claw in a chase, or a lesson's trigger walked through while fleeing, would pause the chase with a lesson:
    // each waits until no monster chases, then opens as it would have.
    [Fact]
    public void A_lesson_met_in_a_chase_opens_after_the_chase_not_during_it()
    {
        EnterEasy();
        InAChase(hunter =>
        {
            BagPackCtrl.Instance.PutToBag(PropEntity.Find(PillEntity.RowId), 1, PutBagFlag.None);
            Player.ChangeLife(-40, LifeChangeType.Hurt);
            Event(7000);
            app.Frames(120);
            Assert.False(Held(TeachName.PillTeach), "the pill lesson opened in the chase");
            Assert.False(Held(TeachName.CrouchTeach), "the crouch lesson opened in the chase");
            Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.CrouchTeach).teachState);

            hunter.chasing = false;
            Assert.True(app.RunUntil(() => Held(TeachName.PillTeach) || Held(TeachName.CrouchTeach), 200), "no lesson after the chase");
        });
    }

    // The nurse station's door (the talent lesson's trigger) is walked through while fleeing the corridor's waste.
    [Fact]
    public void The_talent_lesson_walked_into_in_a_chase_opens_after_it()
    {
        EnterEasy();
        InAChase(hunter =>
        {
            Event(GameTeachGift.TriggerEvent);
            app.Frames(120);
            Assert.False(Held(TeachName.GiftTeach), "the talent lesson opened in the chase");
            Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.GiftTeach).teachState);

            hunter.chasing = false;
            Assert.True(app.RunUntil(() => Held(TeachName.GiftTeach), 200), "no talent lesson after the chase");
        });
    }

    [Fact]
    public void Running_out_of_energy_teaches_the_weak_state_once()
    {
        EnterEasy();
        Player.AddStation(Station.Weak);
        Assert.True(Held(TeachName.WeakTeach));
        Answer("energy");
        AssertCompleted(TeachName.WeakTeach);
        Player.RemoveStation(Station.Weak);
        Player.AddStation(Station.Weak);
        Assert.False(Held(TeachName.WeakTeach));
    }

    [Fact]
    public void Only_an_assassination_button_starts_the_assassination_teaching_and_its_click_assassinates()
    {
        EnterEasy();
        var button = new GameObject("AssBtn").AddComponent<AssExcuteBtn>();
        EventCenter.Dispatch<Game.Monsters.IRMonster, bool, AssExcuteBtn>(AssExcuteBtn.AddAssExMonsterKey, null, false, button);
        Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.AssTeach).teachState);
        EventCenter.Dispatch<Game.Monsters.IRMonster, bool, AssExcuteBtn>(AssExcuteBtn.AddAssExMonsterKey, null, true, button);
        Assert.True(Held(TeachName.AssTeach));
        Answer("assassinate");
        AssertCompleted(TeachName.AssTeach);
        Assert.Null(((GameTeachAss)Teach(TeachName.AssTeach)).assBtn);
    }

    [Theory]
    [InlineData(-100, -50, 308, 98)]
    [InlineData(200, 300, -208, 152)]
    [InlineData(0, 0, 408, 148)]
    public void The_assassination_hint_moves_from_the_button_towards_the_middle(float x, float y, float hx, float hy) =>
        Assert.Equal(new Vector2(hx, hy), GameTeachAss.HintPosition(new Vector2(x, y)));

    // A button over a close monster's head can lie above the screen: its hint then keeps its own place.
    [Theory]
    [InlineData(-451.66f, 882.7f, false)]
    [InlineData(0, 0, true)]
    [InlineData(959, -539, true)]
    [InlineData(961, 0, false)]
    [InlineData(float.NaN, 0, false)]
    public void The_assassination_hint_follows_only_a_button_on_the_screen(float x, float y, bool follows)
    {
        var rect = new GameObject("mask").AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(1920, 1080);
        Assert.Equal(follows, GameTeachAss.OnScreen(rect, new Vector2(x, y)));
    }

    // A press held as long as a player holds it (0.3 s) is still down when the next screen opens under it.
    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    public void Bullet_making_waits_for_the_talent_teaching_the_first_pistol_and_five_elements(int holdFrames)
    {
        EnterEasy(TeachName.GiftTeach);
        MoneyInfo.OwnMoney(MoneyType.Element, 5, PutBagFlag.None);
        Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.CreateTeach).teachState); // no pistol yet
        WeaponManager.Instance.GetEntity(111).Acquire();
        app.Frames(10);
        long element = MoneyInfo.money[MoneyType.Element].count;
        MoneyInfo.OwnMoney(MoneyType.Element, 200, PutBagFlag.None);
        Assert.True(Held(TeachName.CreateTeach));
        Answer("save button", holdFrames);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "GiftAndSave" && !UIController.Instance.isBusy, 100), "the save-and-gift screen");
        Answer("bullet making", holdFrames);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "BulletCreatUI" && !UIController.Instance.isBusy, 100),
            "the bullet-making screen did not open: " + UIController.Instance.currentUI?.winName);
        Answer("make", holdFrames);
        AssertCompleted(TeachName.CreateTeach);
        Assert.True(MoneyInfo.money[MoneyType.Element].count < element + 200, "the taught click made bullets");
        Assert.False(GameTeach.Mask.gameObject.activeSelf, "the mask stayed up");
    }

    // A supply box's goods are received in a window over the HUD: the lesson opened over it, and after the lesson's
    // screens that window was still open underneath.
    [Fact]
    public void Bullet_making_waits_for_a_window_over_the_HUD_to_close()
    {
        EnterEasy(TeachName.GiftTeach);
        WeaponManager.Instance.GetEntity(111).Acquire();
        app.Frames(10);
        UIController.Instance.Open(GameUiSetting.WindowName, UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == GameUiSetting.WindowName && !UIController.Instance.isBusy, 100));
        MoneyInfo.OwnMoney(MoneyType.Element, 200, PutBagFlag.None);
        app.Frames(60);
        Assert.False(Held(TeachName.CreateTeach), "the lesson opened over the window");
        Assert.Equal(GameTeach.TeachState.None, Teach(TeachName.CreateTeach).teachState);
        UIController.Instance.Back();
        Assert.True(app.RunUntil(() => Held(TeachName.CreateTeach), 200), "the lesson never came once the window closed");
        Assert.Equal(GameUI.WindowName, UIController.Instance.currentUI?.winName);
    }

    [Fact]
    public void The_upgrade_screen_teaches_the_upgrade_of_the_first_pistol_paid_by_a_given_alloy()
    {
        EnterEasy();
        WeaponManager.Instance.GetEntity(111).Acquire();
        app.Frames(10);
        Assert.Equal(0, MoneyInfo.money[MoneyType.Alloy].count);
        UIController.Instance.Open("WeaponUpgradeUI", UITweenType.None);
        Assert.True(app.RunUntil(() => Held(TeachName.UpgradeTeach), 100), "the upgrade teaching did not start");
        Assert.Equal(1, MoneyInfo.money[MoneyType.Alloy].count);
        // The price was shown short on opening; the given alloy ends its warning (a tester read the red tip left
        // beside an affordable price as part of it).
        var screen = (Nightward.Game.Screens.WeaponUpgradeUI)UIController.Instance.Get("WeaponUpgradeUI")!.viewBase;
        app.Frames(2);
        Assert.False(screen.alloyMoney.lack.gameObject.activeSelf, "the lack warning stayed beside an affordable price");
        Answer("upgrade");
        AssertCompleted(TeachName.UpgradeTeach);
        // The taught upgrade went through under the mask: the given alloy paid for the first part.
        Assert.Equal(0, MoneyInfo.money[MoneyType.Alloy].count);
    }
}

/// <summary>
/// The taught purchases cost no more than the teachings give a player who has nothing: the first talent of each tree
/// at most one memory fragment, the first pistol's first part at most one alloy and no element.
/// </summary>
public sealed class TaughtPriceTests
{
    private static IEnumerable<System.Text.Json.JsonElement> Rows(string table)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var root = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Tables", table + ".json")), options).RootElement;
        var rows = root.ValueKind == System.Text.Json.JsonValueKind.Array ? root : root.GetProperty("rows");
        return rows.EnumerateArray().ToList();
    }

    private static int Int(System.Text.Json.JsonElement row, string column) => row.TryGetProperty(column, out var v) ? v.GetInt32() : 0;

    [Fact]
    public void The_first_talent_of_every_tree_costs_at_most_the_one_fragment_the_talent_teaching_gives()
    {
        var firsts = Rows("GiftData").Where(r => Int(r, "index") == 1).ToList();
        Assert.Equal(4, firsts.Count);
        Assert.All(firsts, r => Assert.InRange(Int(r, "MemFragment"), 0, 1));
    }

    [Fact]
    public void The_first_pistol_part_costs_at_most_the_one_alloy_the_upgrade_teaching_gives_and_no_element()
    {
        var first = Rows("WeaponPartData").Where(r => Int(r, "weaponID") == 111 && Int(r, "level") == 1).OrderBy(r => Int(r, "partType")).First();
        Assert.InRange(Int(first, "Alloy"), 0, 1);
        Assert.Equal(0, Int(first, "Element"));
    }
}
