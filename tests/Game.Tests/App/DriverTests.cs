/*
 * Checks the app driver's event hooks and the game's frame tick against a headless engine that
 * every test gets from its own AppHarness. The driver tests let the first scene create the driver,
 * disable it before its start-up, and then dispatch "Back", switch the engine's pause and focus,
 * or script the login date. The tick tests call SystemUpdate.Update directly or run whole frames
 * and compare the recorded order of calls. Much of the state sits behind static instances such as
 * UIController.Instance and BattleController.Instance, so a test sets its windows, station and
 * pause keys before it sends the event.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Platform;

namespace Nightward.Tests.App;

/// <summary>The driver's hooks on their own: the back key, pause and focus, the login notice. No start-up runs.</summary>
public sealed class DriverTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly GamePlay driver;
    /// <summary>
    /// Counts the driver's OnBack notices. xUnit builds a new test object for each case, so every
    /// theory row starts from zero with its own harness.
    /// </summary>
    private int backs;

    public DriverTests()
    {
        // The first scene's driver, held back from its start-up: only its creation hooks are live. The frame tick
        // still runs: it belongs to the game, not to the driver object.
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null, 5));
        driver = GamePlay.Instance;
        // RunUntil stops as soon as the instance exists, which falls between the driver's creation
        // and its start, so disabling it here keeps the start-up from running in later frames.
        driver.enabled = false;
        driver.OnBack += () => backs++;
    }

    /// <summary>
    /// Runs frames until the named window is the current one and the controller is idle, so a
    /// second window is only opened on top of a finished first one.
    /// </summary>
    private void OpenWindow(string name)
    {
        UIController.Instance.Open(name, UITweenType.None, null);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == name && !UIController.Instance.isBusy), name + " did not open");
    }

    /// <summary>
    /// Gives closing and opening windows up to 50 frames to finish. The result of RunUntil is
    /// dropped, so a controller that stays busy shows up only in the assertions that follow.
    /// </summary>
    private void Settle() => app.RunUntil(() => !UIController.Instance.isBusy && UIController.Instance.readyOpenWindow.Count == 0, 50);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The rule expected to answer one press. WindowBack covers a lone window too: it stays open,
    /// but OnBack is still raised.
    /// </summary>
    public enum Outcome
    {
        Nothing,
        PopupClosed,
        LoadingClosed,
        WindowBack,
    }

    /// <summary>
    /// The columns are the case name, back key allowed, popup open, loading screen open, station,
    /// number of windows, whether the top window may be left by the back key, and the outcome.
    /// Several rows meet more than one rule at once to pin their order: with popup and loading
    /// screen both up, only the popup closes.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, GameStation, int, bool, Outcome> BackCases => new()
    {
        { "back key off, popup open", false, true, false, GameStation.Battle, 2, true, Outcome.Nothing },
        { "back key off, two windows", false, false, false, GameStation.UI, 2, true, Outcome.Nothing },
        { "popup open in a battle", true, true, false, GameStation.Battle, 2, true, Outcome.PopupClosed },
        { "popup beats the loading screen", true, true, true, GameStation.UI, 2, true, Outcome.PopupClosed },
        { "loading screen in the menus", true, false, true, GameStation.UI, 2, true, Outcome.LoadingClosed },
        { "loading screen in a battle", true, false, true, GameStation.Battle, 1, true, Outcome.LoadingClosed },
        { "loading screen while loading", true, false, true, GameStation.Loading, 2, true, Outcome.WindowBack },
        { "no window", true, false, false, GameStation.UI, 0, true, Outcome.Nothing },
        { "window that keeps the back key", true, false, false, GameStation.UI, 2, false, Outcome.Nothing },
        { "two windows", true, false, false, GameStation.UI, 2, true, Outcome.WindowBack },
        { "one window", true, false, false, GameStation.UI, 1, true, Outcome.WindowBack },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void BackKeyTakesTheFirstRuleThatApplies(string name, bool canBack, bool popup, bool loading, GameStation station, int windows, bool topCanExit, Outcome expected)
    {
        var ui = UIController.Instance;
        var battle = new CountingBattle();
        BattleController.Instance.m_ctrlProcedure = battle;
        // The pause key is held in every case, with or without a popup, so its disappearance shows
        // that the popup rule ran.
        BattleController.Instance.Pause("CommonPopup");
        BattleController.Instance.gameStation = station;
        // Plain full windows: the main menu answers the back key on its main panel with the quit question.
        string[] names = { "StoryUI", "SampleWindow" };
        // A case can ask for two windows at most, since there are only two names to open.
        for (int i = 0; i < windows; i++)
            OpenWindow(names[i]);
        if (windows > 0)
            ui.currentUI.viewBase.canPhysicExit = topCanExit;
        if (loading)
            UICommpont.OpenLoading();
        CommonPopup.isPopup = popup;
        // Set after the windows and the loading screen are up, so that nothing in their opening
        // can overwrite the value the case asks for.
        ui.canPhysiceback = canBack;

        EventCenter.Dispatch("Back");
        Settle();

        // Reads as (popup == isPopup) == (expected != PopupClosed): the flag must be unchanged
        // unless the popup rule applied. For PopupClosed, popup is true and isPopup false, so both
        // sides are false and the check holds.
        Assert.True(popup == CommonPopup.isPopup == (expected != Outcome.PopupClosed), name + ": popup");
        Assert.True(battle.pauseList.Contains("CommonPopup") == (expected != Outcome.PopupClosed), name + ": battle key");
        Assert.True(UICommpont.isLoading == (loading && expected != Outcome.LoadingClosed), name + ": loading screen");
        // Going back closes a window only when another lies beneath it: two windows leave 1, one
        // window leaves 1.
        int left = expected == Outcome.WindowBack && windows >= 2 ? windows - 1 : windows;
        Assert.True(left == ui.WinCount, name + ": windows " + ui.WinCount);
        Assert.True((expected == Outcome.WindowBack ? 1 : 0) == backs, name + ": OnBack " + backs);
    }

    [Fact]
    public void PauseThenFocusLossHoldsOneKeyAndOneResumeContinues()
    {
        // The pause and focus hooks are tested on an enabled driver. No frame is run afterwards,
        // so the notices below are the only thing that reaches it.
        driver.enabled = true;
        var battle = new CountingBattle();
        BattleController.Instance.m_ctrlProcedure = battle;

        app.Engine.SetPaused(true);
        app.Engine.SetFocused(false);
        // Pause and focus loss share one key, so the second notice adds no entry and no second
        // OnPause, and a single resume empties the list.
        Assert.Equal(new[] { GamePlay.PauseKey }, battle.pauseList);
        Assert.Equal(1, battle.pauses);

        app.Engine.SetPaused(false);
        Assert.Empty(battle.pauseList);
        Assert.Equal(1, battle.continues);

        // Focus coming back with no key held still lets the battle go on; nothing is paused again.
        app.Engine.SetFocused(true);
        Assert.Equal((1, 2), (battle.pauses, battle.continues));
    }

    /// <summary>
    /// With no battle procedure set, the hooks must neither create one nor log an error.
    /// </summary>
    [Fact]
    public void PauseAndFocusOutsideABattleDoNothing()
    {
        driver.enabled = true;
        app.Engine.SetPaused(true);
        app.Engine.SetFocused(false);
        app.Engine.SetPaused(false);
        Assert.Null(BattleController.Instance.m_ctrlProcedure);
        Assert.Empty(app.Log.Errors);
    }

    [Fact]
    public void RetainedIsSentForANewDayWithinOneDayOfTheLastLogin()
    {
        var bridge = new RecordingAnalytics();
        SDKMgr.GetInstance().UseBridges(analytics: bridge);
        // Day n has the event "dayn". There is one for day 1 as well, so a run that starts or
        // starts over would show up as "day1" if it sent anything.
        Analytics.GA = new AnalyticsPlantform
        {
            info = new[] { 1, 2, 3 }.Select(n => new AnalyticsInfo { eventID = "day" + n, type = AnalyticsType.Retained, targetID = n }).ToArray(),
        };
        Analytics.ResetSolo(Analytics.GA);

        // Each login is measured against the row before it. The last two come 17 hours and 23
        // hours 59 minutes after theirs, each on a new date, so the run climbs from 1 to 2 to 3.
        var logins = new (DateTime when, string sent)[]
        {
            (new DateTime(2026, 3, 2, 8, 0, 0), null), // first start: the last login is the minimum date
            (new DateTime(2026, 3, 3, 4, 0, 0), "day2"), // next day, 20 hours later
            (new DateTime(2026, 3, 3, 10, 0, 0), null), // same day again
            (new DateTime(2026, 3, 4, 16, 0, 0), null), // next day but 30 hours later: the run starts over at 1
            (new DateTime(2026, 3, 5, 9, 0, 0), "day2"),
            (new DateTime(2026, 3, 6, 8, 59, 0), "day3"),
        };
        foreach (var (when, sent) in logins)
        {
            bridge.Sent.Clear();
            // The harness's time source reads Now at each call, so the date has to be set before
            // the login is recorded.
            app.Now = when;
            GameInfo.RecordLogin();
            Assert.Equal(sent == null ? Array.Empty<string>() : new[] { sent }, bridge.Sent.Select(s => s.eventId));
        }
    }

    /// <summary>
    /// Opens a popup, closes it through the caller's own action on its view, and waits until the
    /// close queue is empty, so whatever the popup does on closing has happened on return.
    /// </summary>
    private void OpenAndClose(string popup, Action<UIViewBase> close)
    {
        UIController.Instance.Popup(popup, UITweenType.None, null);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == popup && !UIController.Instance.isBusy), popup + " did not open");
        close(UIController.Instance.currentUI.viewBase);
        Assert.True(app.RunUntil(() => UIController.Instance.readyCloseWin.Count == 0 && !UIController.Instance.isBusy, 50), popup + " did not close");
    }

    // Each of these turns the back key on when its overlay, popup or cutscene ends, whoever else wants it off.
    public static TheoryData<string> BackKeyWriters => new() { "loading overlay", "rating prompt", "redeem popup", "cutscene", "battle's close-loading step" };

    /// <summary>
    /// Runs one writer from start to end by its name in BackKeyWriters. A name without a case here
    /// would do nothing, so the two lists must be kept in step.
    /// </summary>
    private void RunBackKeyWriter(string writer)
    {
        switch (writer)
        {
            case "loading overlay":
                UICommpont.OpenLoading();
                UICommpont.CloseLoading();
                break;
            case "rating prompt":
                OpenAndClose(Game.Screens.TaskResultUI.CommentWindow, v => ((Game.Screens.CommentPopupUI)v).Close());
                break;
            case "redeem popup":
                OpenAndClose("CDKPopupUI", v => ((Game.Screens.CDKPopupUI)v).OnCloseBtn());
                break;
            case "cutscene":
                // without a director the cutscene ends as it starts
                new GameObject("cutscene").AddComponent<Game.Level.TimelineController>().Play(null, null, null);
                break;
            case "battle's close-loading step":
                Game.Level.UICtrl.Instance.OnRestart(null, default);
                UICommpont.OpenLoading();
                Game.Level.UICtrl.Instance.closeLoading.BeginAction();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BackKeyWriters))]
    public void A_teachings_hold_on_the_back_key_outlasts_what_turns_it_back_on(string writer)
    {
        BattleController.Instance.gameStation = GameStation.UI;
        OpenWindow("StoryUI");
        OpenWindow("SampleWindow");
        var teaching = Game.Tutorial.TeachingManager.Instance;
        teaching.HoldBackKey("step");

        RunBackKeyWriter(writer);
        // With this flag off the press would be ignored anyway, as the "back key off" cases show,
        // so the hold is only proven while the flag is on.
        Assert.True(UIController.Instance.canPhysiceback, writer + " no longer turns the back key on");
        EventCenter.Dispatch("Back");
        Settle();
        Assert.Equal(2, UIController.Instance.WinCount);
        Assert.Equal(0, backs);

        // Released under the same name it was held with. The same press now closes one of the two
        // windows and raises OnBack once.
        teaching.ReleaseBackKey("step");
        EventCenter.Dispatch("Back");
        Settle();
        Assert.Equal(1, UIController.Instance.WinCount);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void DestroyingTheDriverReleasesTheBackKey()
    {
        OpenWindow("MainUI");
        // Destroys the driver at once, without waiting for a frame. The press goes through
        // EventCenter, so a subscription left behind would still reach the counter.
        EngineObject.DestroyImmediate(driver.gameObject);
        EventCenter.Dispatch("Back");
        Assert.Equal(0, backs);
    }
}

/// <summary>
/// Tests the per-frame services, the order of the frame tick and the OnGameUpdate handler list,
/// with no driver unless a test loads the first scene.
/// </summary>
public sealed class SystemUpdateTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void AFailingServiceIsLoggedAndTheLaterOnesStillTick()
    {
        var ran = new List<string>();
        // The throwing call sits in the queue that is served first, so the achievement entry can
        // only run if the tick carries on past the exception.
        QueueRunMethod.EnqueueAction(() => throw new InvalidOperationException("queued call broke"));
        Nightward.Game.Meta.Achievement.actionList.Enqueue(() => ran.Add("achievement"));

        SystemUpdate.Update();

        Assert.Equal(new[] { "achievement" }, ran);
        Assert.Contains(app.Log.Errors, e => e.Contains("queued call broke"));
    }

    [Fact]
    public void EachQueueGivesOneCallPerTick()
    {
        // Two entries wait in each queue, and one tick takes one from each. The second pair must
        // appear only after the second tick.
        var ran = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            QueueRunMethod.EnqueueAction(() => ran.Add("queued"));
            Nightward.Game.Meta.Achievement.actionList.Enqueue(() => ran.Add("achievement"));
        }
        SystemUpdate.Update();
        Assert.Equal(new[] { "queued", "achievement" }, ran);
        SystemUpdate.Update();
        Assert.Equal(new[] { "queued", "achievement", "queued", "achievement" }, ran);
    }

    /// <summary>
    /// Reports its own Update, to show where behaviours run relative to the frame tick.
    /// </summary>
    private sealed class UpdateProbe : Behaviour
    {
        public Action OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void TheFrameTickRunsOnceBeforeEveryUpdateAndRaisesTheGameNoticeAfterTheServices()
    {
        var order = new List<string>();
        // Started before the driver, so it comes first among the behaviours' updates.
        var probe = new GameObject("probe");
        EngineObject.DontDestroyOnLoad(probe);
        probe.AddComponent<UpdateProbe>().OnUpdate = () => order.Add("Update");
        app.Frames(1);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null, 5));
        GamePlay.Instance.OnGameUpdate += () => order.Add("OnGameUpdate");
        // A second registration (a fixture calling it again) must not tick twice.
        GameFrame.Register(app.Engine);
        // A frame to let the new handler and the driver settle. Its entries are cleared, so the
        // list compared below holds exactly one frame.
        app.Frames(1);
        order.Clear();
        QueueRunMethod.EnqueueAction(() => order.Add("queued call"));
        app.Frames(1);
        Assert.Equal(new[] { "queued call", "OnGameUpdate", "Update" }, order);
        Assert.Equal(1, app.Engine.Pipeline.Count(s => s.Name == GameFrame.TickName));
    }

    [Fact]
    public void GameUpdateHandlersJoinNextFrameLeaveAtOnceAndCostNothingToSwap()
    {
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null, 5));
        var driver = GamePlay.Instance;
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        // Changes the handler list from inside the walk: it drops the handler due next and adds a
        // new one.
        Action first = () =>
        {
            calls.Add("first");
            driver.OnGameUpdate -= second;
            driver.OnGameUpdate += late;
        };
        driver.OnGameUpdate += first;
        driver.OnGameUpdate += second;
        app.Frames(1);
        // Removed during the walk: not called; added during it: from the next frame.
        Assert.Equal(new[] { "first" }, calls);
        driver.OnGameUpdate -= first;
        calls.Clear();
        app.Frames(1);
        Assert.Equal(new[] { "late" }, calls);
        driver.OnGameUpdate -= late;

        // A monster starting and ending moves every few frames joins and leaves with the same delegate.
        Action watch = () => { };
        // A few rounds before measuring, so that a one-time allocation on first use is not counted
        // against the steady cost.
        for (int i = 0; i < 4; i++)
        {
            driver.OnGameUpdate += watch;
            driver.OnGameUpdate -= watch;
        }
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                driver.OnGameUpdate += watch;
                driver.OnGameUpdate -= watch;
            }
        }));
    }

    [Fact]
    public void AnIdleTickAllocatesNothing()
    {
        // Warm-up ticks with empty queues, which keep first-use allocations out of the measured
        // 200.
        for (int i = 0; i < 10; i++)
            SystemUpdate.Update();
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 200; i++)
                SystemUpdate.Update();
        }));
    }
}
