using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Screens;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The second start after Easy was won, in a window, with a picture of the menu and of each screen it leads to as
/// a returning player opens them: the tasks and the won mission's achievement claimed, the store on the memory
/// fragments, the collection's tabs, the speed mode, the extras, and the talents at a save station of the next
/// mission.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReturningPlayerWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WindowShots shots;

    public ReturningPlayerWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        // The graphics tier writes the device's figures through the error log by design; inspection models are pending.
        shots = new WindowShots(output, text => !text.StartsWith("安卓手机配置", StringComparison.Ordinal) && !text.Contains("Props/Watch/"), under: "returning");
    }

    public void Dispose() => shots.Dispose();

    [SkippableFact]
    public void The_second_start_after_a_won_Easy_mission_screen_by_screen()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("keep the returning player's pictures");
        SynchronizationContext.SetSynchronizationContext(null);
        var backend = new RaylibBackend();
        using var play = BoilerRoomSaves.Easy.Continue(backend);
        CrossSessionRoute.PlayEasyWinFromTheBoilerRoomNode(play);
        play.Relaunch();
        var tour = new ScreenTour(play, null);
        int n = 0;
        void Shoot(string name) => shots.Take(backend, $"{++n:00}-{name}.png", () => play.App.Frames(1));
        MainUI menu = PlaythroughDriver.Menu;
        play.Expect("the menu after the logo", () => menu.selfCanvas.alpha >= 0.99f && !UIController.Instance.isBusy, 2000);
        tour.Settle();
        play.App.Frames(60);
        Shoot("menu");

        play.Click(menu.dailyTask);
        tour.Settle();
        Shoot("daily-tasks");
        var tasks = (DailyTaskUI)UIController.Instance.currentUI.viewBase;
        play.Click(tasks.achievementToggle);
        tour.Settle();
        Shoot("achievements");
        AchievementToggleItem won = tasks.GetComponentsInChildren<AchievementToggleItem>(false).First(i => i.achievement?.dbData?.ID == CrossSessionRoute.EasyAchievement);
        play.Click(won);
        tour.Settle();
        Shoot("achievement-claimed");
        if (UIController.Instance.currentUI?.viewBase is IapGetUI received)
            tour.Close(received.winName);
        tour.Close(DailyTaskUI.Window);

        play.Click(menu.store);
        tour.Settle();
        Shoot("store");
        var store = UIController.Instance.currentUI.viewBase;
        Toggle fragmentsTab = store.GetComponentsInChildren<Toggle>(false).FirstOrDefault(t => t.name == "memFrag");
        if (fragmentsTab != null)
        {
            play.Click(fragmentsTab);
            tour.Settle();
            Shoot("store-memory-fragments");
        }
        tour.Close(store.winName);

        play.Click(menu.collect);
        tour.Settle();
        var collection = (CollectionUI)UIController.Instance.currentUI.viewBase;
        play.Expect("the collection laid out", () => collection.isLoadComplete, 300);
        tour.Settle();
        Shoot("collection");
        foreach (Toggle tab in collection.rightPanle.GetComponentsInChildren<Toggle>(false).Where(t => t.name.StartsWith("tab", StringComparison.Ordinal)).ToList())
        {
            play.Click(tab);
            tour.Settle();
            Shoot("collection-" + tab.name);
        }
        // The memory fragments' description: where they are spent.
        CollectionItem fragments = collection.GetComponentsInChildren<CollectionItem>(false)
            .FirstOrDefault(i => i.entity?.target.collectionData is Nightward.Framework.Data.PropsData { ID: (int)MoneyType.MemFrag });
        if (fragments != null)
        {
            play.Click(fragments);
            tour.Settle();
            play.Click(collection.detail);
            tour.Settle();
            Shoot("collection-memory-fragments-details");
        }
        tour.Close(CollectionUI.Window);

        foreach (LockButton entry in new[] { menu.speed, menu.extButton })
        {
            play.Click(entry);
            tour.Settle();
            Shoot("menu-" + entry.name + (CommonPopup.isPopup ? "-popup" : ""));
            if (CommonPopup.isPopup)
            {
                CommonPopup.Close();
                tour.Settle();
            }
            else if (UIController.Instance.currentUI?.winName is { } opened && opened != "MainUI")
                tour.Close(opened);
            else
                play.Click(menu.back);
            tour.Settle();
        }
        output.WriteLine("memory fragments " + MoneyInfo.money[MoneyType.MemFrag].count);

        // The next mission's save station: the talents the fragments buy.
        CrossSessionRoute.StartBehindAdvert(play, 1);
        ScreenTourTests.OpenTalents(play);
        tour.Settle();
        Shoot("talents");
        Assert.Empty(shots.Errors);
    }
}
