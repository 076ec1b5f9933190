/*
 * Runs pick-up and readable props through the steps a player causes and checks what each leaves
 * behind. A test places a prop with Place, calls Interactive and, where the item is to be taken,
 * OnButtonPutToBag, then compares the item's count, the queued windows and the reported rows. The
 * window queue, the events and the item entities are reached through statics, while xUnit builds a
 * new instance, and so a new ItemWorld, for each test case and disposes it afterwards.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Level;

public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// Place can only use rows listed here. 880 and 881 differ in interactiveTip, 0 against 1600,
    /// which the watch test turns on; the des of 882 is the text id 3000 that the notebook test
    /// fills in.
    /// </summary>
    private readonly ItemWorld world = new(
        ItemWorld.Row(101), new PropsData { ID = PillEntity.RowId, UITip = 40 }, ItemWorld.Row(210001, putBag: 1),
        new PropsData { ID = 880, interactiveTip = 0 }, new PropsData { ID = 881, interactiveTip = 1600 }, new PropsData { ID = 882, des = 3000 });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The editor data is set before Init, and a refused Init fails the test here instead of
    /// leaving a half-made prop to confuse later assertions.
    /// </summary>
    private static T Place<T>(int uid, int row, int count = 1) where T : PropsBase
    {
        T p = new GameObject("p" + uid).AddComponent<T>();
        p._editorData = new PropEditorData { UID = uid, DataID = row, count = count };
        Assert.True(p.Init(EnterNodeType.Restart, ItemWorld.Get(row)));
        return p;
    }

    /// <summary>
    /// Reads the windows still waiting to open, in queue order, and marks an inserted one with "!".
    /// A test that runs no frames therefore sees every request it caused.
    /// </summary>
    private static string[] Opened() => UIController.Instance.readyOpenWindow.Select(o => o.ui.winName + (o.flag == OpenFlag.Insertion ? "!" : "")).ToArray();

    [Fact]
    public void A_key_shows_in_the_item_view_then_goes_into_the_bag_and_tells_its_row()
    {
        var heard = new List<uint>();
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => heard.Add(id));
        DoctorsOfficeKey key = Place<DoctorsOfficeKey>(11, 101);

        key.Interactive();
        Assert.Equal(new[] { PickupKeys.ItemView }, Opened());
        key.OnButtonPutToBag();

        Assert.Equal(1, PropEntity.Find(101).count);
        Assert.False(key.gameObject.activeSelf);
        Assert.Equal(new[] { PickupKeys.ItemView, PickupKeys.GameWindow + "!" }, Opened());
        // The listener hears the data row 101, not the prop's uid 11.
        Assert.Equal(new[] { 101u }, heard);
    }

    [Fact]
    public void A_pick_up_whose_item_view_cannot_open_is_taken_at_once()
    {
        using var log = new Nightward.Tests.Framework.LogCapture();
        DoctorsOfficeKey key = Place<DoctorsOfficeKey>(18, 101);

        key.Interactive();
        // The window's asset fails on the loader's own thread: frames run until that is known (bounded).
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // The entity may not exist until the item is taken; null != 1 is true, so the loop goes
        // on. After ten seconds it gives up and the assertion below fails.
        while (PropEntity.Find(101)?.count != 1 && limit.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.World.Engine.RunFrame();
            UIController.Instance.Update();
        }

        Assert.Equal(1, PropEntity.Find(101).count);
        Assert.Contains(log.Errors, e => e.Contains(PickupKeys.ItemView));
    }

    [Fact]
    public void A_failing_put_still_reopens_the_game_screen_and_tells_its_row()
    {
        using var log = new Nightward.Tests.Framework.LogCapture();
        var heard = new List<uint>();
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => heard.Add(id));
        // This listener throws in the middle of the put, so the window and the event asserted
        // below must survive the exception, which is logged.
        BagPackCtrl.Instance.onPutToPag += _ => throw new InvalidOperationException("broken listener");
        DoctorsOfficeKey key = Place<DoctorsOfficeKey>(12, 101);

        key.OnButtonPutToBag();

        Assert.Contains(log.Errors, e => e.Contains(InteractiveToBag.PutFailedLog));
        Assert.Equal(new[] { PickupKeys.GameWindow + "!" }, Opened());
        Assert.Equal(new[] { 101u }, heard);
    }

    [Theory]
    // Refused, it says why; taken, it names itself (a bare hand on a shelf did not say what E took).
    [InlineData(99, false, InterActiveStyle.noPickUp, 442)]
    [InlineData(98, true, InterActiveStyle.Handle, Pill.NameText)]
    public void A_pill_is_refused_once_the_player_carries_99(long held, bool taken, InterActiveStyle style, int tip)
    {
        // The count is set before Place so that the prop meets it during Init. The limit looks at
        // what is held beforehand, not at the sum: 98 plus 3 is accepted and gives 101, while 99
        // stays 99 even when the button handler is called directly.
        var pills = PropEntity.GetEntity<PillEntity>(ItemWorld.Get(PillEntity.RowId));
        pills.count = held;
        Pill pill = Place<Pill>(13, PillEntity.RowId, count: 3);

        Assert.Equal((style, tip), (pill.interActiveStyle, pill.tipsContent));
        Assert.True(pill.isShowTips);
        pill.Interactive();
        pill.OnButtonPutToBag();

        Assert.Equal(taken ? held + 3 : held, pills.count);
    }

    [Fact]
    public void The_second_currency_pick_up_of_a_battle_goes_straight_in()
    {
        Element first = Place<Element>(14, 210001, count: 5);
        first.refreshTime = 0;
        Element second = Place<Element>(15, 210001, count: 2);
        second.refreshTime = 0;

        first.Interactive();
        // The first pick-up only queues the item view, and its button is never pressed, so its 5
        // are not counted. The second adds its 2 without a view and brings back the game window.
        Assert.Equal(0, first.entity.count);
        second.Interactive();

        Assert.Equal(2, second.entity.count);
        Assert.Equal(new[] { PickupKeys.ItemView, PickupKeys.GameWindow + "!" }, Opened());
    }

    [Theory]
    [InlineData(WatchStyle.InterShowTips, 880, InteractiveResult.ResultType.Success, 0)]
    [InlineData(WatchStyle.InterShowTips, 881, InteractiveResult.ResultType.ShowTips, 0)]
    [InlineData(WatchStyle.OpenWatch, 881, InteractiveResult.ResultType.Success, 1)]
    public void A_watch_prop_shows_the_item_view_or_answers_with_its_tip(WatchStyle style, int row, InteractiveResult.ResultType result, int views)
    {
        Newspaper paper = Place<Newspaper>(16, row);
        paper.watchStyle = style;

        // With InterShowTips a tip of 0 gives Success and 1600 gives ShowTips, neither opening a
        // view; OpenWatch opens one despite the same 1600.
        Assert.Equal(result, paper.Interactive().type);
        Assert.Equal(views, Opened().Length);
        Assert.Equal(PutToBagStyle.BackToHud, paper.buttonStyle);
    }

    [Fact]
    public void A_notebook_read_before_any_code_was_rolled_shows_an_empty_code()
    {
        Language.language[3000] = new Dictionary<SystemLanguage, string> { [Language.currentLanguage] = "code: {0}." };
        NotebookWithPassword book = Place<NotebookWithPassword>(17, 882);
        book.passwordKey = "nobody";
        Assert.Equal("code: .", book.des);
        Password.globlePassword["nobody"] = "4321";
        // The same book shows the code set after its first read, so the text must be built on each
        // read and not kept from Init.
        Assert.Equal("code: 4321.", book.des);
        book.Interactive();
        Assert.True(NotebookWithPassword.isShowPass);
    }
}
