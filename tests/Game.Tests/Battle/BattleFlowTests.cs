/*
 * Plays battles through the running game and checks what is left once they are entered, paused,
 * saved and left. The constructor brings the game up to the menus, Enter starts a
 * CountingProcedure with two recording controllers, and GoToBattleRoom then does by hand the work
 * of a first node. After that a test calls the BattleController and lets RunUntil pass frames
 * until the station, the overlay or the time shows the result. Controllers and hub listeners write
 * into the shared BattleTrace.Lines, so a test clears it before a stretch that it compares
 * exactly.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;
using Nightward.Game.Tutorial;
using Nightward.Tests.App;

namespace Nightward.Tests.Battle;

/// <summary>A whole battle through the running game: from the main menu in, paused by keys, saved and out again.</summary>
public sealed class BattleFlowTests : IDisposable
{
    /// <summary>
    /// The game reads its content from this root, so a test can delete or write a scene or prefab
    /// here to make a later load fail or succeed.
    /// </summary>
    private readonly StartupContent content = new();
    private readonly AppHarness app;
    /// <summary>
    /// Read again in the constructor once startup is over, so the tests work with the instance that
    /// is current then.
    /// </summary>
    private readonly BattleController battle = BattleController.Instance;

    public BattleFlowTests()
    {
        app = new AppHarness(content.Root);
        ResetCtrls();
        // Recorded before the first scene loads, so that the key is already in place when startup
        // runs.
        LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        // GamePlay.Instance can be null in the first frames, so the null test has to stand before
        // the step is read.
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 1000), "the game did not reach the menus");
        Assert.Equal(GameStation.UI, BattleController.Instance.gameStation);
        battle = BattleController.Instance;
        GameObject.Find("GamePlay/Audio").AddComponent<AudioListener>();
        // Registered last, so hub events raised during startup leave no line in the trace.
        BattleTrace.ListenOnHub();
    }

    public void Dispose()
    {
        // The app goes before the content it reads from, and the controllers go last because their
        // reset also empties the trace.
        app.Dispose();
        content.Dispose();
        ResetCtrls();
    }

    /// <summary>
    /// Disposing a recording controller writes a line itself, so the trace is cleared after both
    /// and not before.
    /// </summary>
    private static void ResetCtrls()
    {
        FirstCtrl.Instance.Dispose();
        SecondCtrl.Instance.Dispose();
        BattleTrace.Lines.Clear();
    }

    private const string BattleRoom = "C2StartRoom";
    private const string GameScreen = "SampleWindow";

    /// <summary>
    /// Builds a new mission on each call, so two battles in one test never share a Mission object.
    /// </summary>
    private static Mission Story() => new(new MissionData { ID = 3, difficulty = 1, mode = MissionData.StoryMode });

    // What the first node's steps do: the battle's room comes in on top of the start room, the loading overlay
    // goes, and the game screen opens, clears the window stack and sets the station.
    private void GoToBattleRoom(bool gameScreen = true)
    {
        // EnterBattle must have run first: it is what puts the overlay up.
        Assert.True(UICommpont.isLoading);
        bool loaded = false;
        GameScene.LoadAdditive(BattleRoom, () =>
        {
            GameScene.activeScene = GameScene.Get(BattleRoom);
            loaded = true;
        });
        Assert.True(app.RunUntil(() => loaded, 100), "the battle room did not load");
        UICommpont.CloseLoading();
        battle.gameStation = GameStation.Battle;
        // Without the game screen the window stack is not cleared either, so the menu stays on
        // top.
        if (!gameScreen)
            return;
        var screen = UIController.Instance.Open(GameScreen, UITweenType.None, null);
        bool open = false;
        // The handler is attached after Open has returned, so this relies on the opening being
        // reported in a later frame, inside RunUntil.
        screen.OnOpenComplete += _ => open = true;
        Assert.True(app.RunUntil(() => open, 100), "the game screen did not open");
        UIController.Instance.ClearStack(true, false);
    }

    /// <summary>
    /// The order of the AppendCtrl calls is the order in which the controllers are told of events,
    /// which the expected traces rely on. Both are appended before EnterBattle, or they would miss
    /// BattlePrepare and StartBattle.
    /// </summary>
    private CountingProcedure Enter(Mission mission)
    {
        var procedure = new CountingProcedure(mission);
        procedure.AppendCtrl(FirstCtrl.Instance);
        procedure.AppendCtrl(SecondCtrl.Instance);
        Assert.Same(procedure, battle.EnterBattle(procedure, EnterNodeType.Restart));
        GoToBattleRoom();
        return procedure;
    }

    [Fact]
    public void ABattleIsEnteredPausedSavedAndLeft()
    {
        var procedure = Enter(Story());
        // Controllers hear of the start before the hub does. Take(5) leaves out whatever entering
        // the room wrote afterwards.
        Assert.Equal(
            new[] { "FirstCtrl:BattlePrepare()", "SecondCtrl:BattlePrepare()", "FirstCtrl:StartBattle(Restart)", "SecondCtrl:StartBattle(Restart)", "hub:StartBattle(Restart)" },
            BattleTrace.Lines.Take(5));
        Assert.False(AudioPlay.defaultListener.enabled);
        BattleTrace.Lines.Clear();

        // The window going to the background and coming back, through the app driver.
        app.Engine.SetPaused(true);
        Assert.True(TimeHelper.isPause);
        // The window's pause is held under its own key, next to those that popups and menus use.
        Assert.Equal(new[] { GamePlay.PauseKey }, battle.pauseList);
        app.Engine.SetPaused(false);
        Assert.False(TimeHelper.isPause);

        // A HUD control while a popup holds the battle.
        battle.Pause("CommonPopup");
        // Continue takes no key, yet it empties the list, so the popup's pause does not outlive
        // it.
        battle.Continue();
        Assert.Empty(battle.pauseList);
        Assert.False(TimeHelper.isPause);

        battle.Save(SaveFlag.None);
        Assert.True(LocalSave.hasSave);
        // Two pause and continue pairs, one from the window and one from the popup. The hub is
        // told first there, and the controllers already see the changed clock. Saving runs the
        // other way: controllers first, then the hub.
        Assert.Equal(
            new[]
            {
                "hub:OnPause()", "FirstCtrl:OnPause(paused)", "SecondCtrl:OnPause(paused)",
                "hub:OnContinue()", "FirstCtrl:OnContinue(running)", "SecondCtrl:OnContinue(running)",
                "hub:OnPause()", "FirstCtrl:OnPause(paused)", "SecondCtrl:OnPause(paused)",
                "hub:OnContinue()", "FirstCtrl:OnContinue(running)", "SecondCtrl:OnContinue(running)",
                "FirstCtrl:Save()", "SecondCtrl:Save()", "hub:OnSave()",
            },
            BattleTrace.Lines);
        BattleTrace.Lines.Clear();

        battle.Pause("GameMenuUI");
        // Kept from before the exit, to show below that leaving replaced the controller.
        var first = FirstCtrl.Instance;
        Assert.True(battle.ExitBattle(OutGameStation.Win));
        // The second call is refused because the battle is already on its way out.
        Assert.False(battle.ExitBattle(OutGameStation.Win));
        Assert.Equal(GameStation.Loading, battle.gameStation);
        // The list is emptied at once, but becomes null only when the menus are back.
        Assert.Empty(battle.pauseList);

        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300), "the menus did not come back");
        Assert.Equal(BattleController.StoryMenu, UIController.Instance.currentUI?.winName);
        Assert.Null(battle.ctrlProcedure);
        Assert.Null(battle.pauseList);
        Assert.Equal(PlayMode.Story, battle.playMode);
        Assert.False(TimeHelper.isPause);
        Assert.Equal(1f, TimeHelper.timeScale);
        Assert.True(AudioPlay.defaultListener.enabled);
        Assert.False(UICommpont.isLoading);
        Assert.NotSame(first, FirstCtrl.Instance);
        // Leaving while paused starts the clock again without telling anyone: no OnContinue line
        // stands between the menu's pause and the two Dispose lines.
        Assert.Equal(new[] { "hub:OnPause()", "FirstCtrl:OnPause(paused)", "SecondCtrl:OnPause(paused)", "FirstCtrl:Dispose()", "SecondCtrl:Dispose()", "hub:OnExitGame()" }, BattleTrace.Lines);
        // Three pauses (window, popup, menu) against two continues, since the exit ended the third
        // pause without one.
        Assert.Equal((3, 2), (procedure.pauses, procedure.continues));
        // Logged errors that begin with this text are tolerated; another one fails the test.
        Assert.DoesNotContain(app.Log.Errors, e => !e.StartsWith("安卓手机配置", StringComparison.Ordinal));
    }

    /// <summary>
    /// Win and Fail must drop the overlay in under 1.5 s, while Break must hold it for at least
    /// that long.
    /// </summary>
    [Theory]
    [InlineData(OutGameStation.Win, false)]
    [InlineData(OutGameStation.Fail, false)]
    [InlineData(OutGameStation.Break, true)]
    public void ABreakOffKeepsTheLoadingOverlayForItsTexts(OutGameStation how, bool texts)
    {
        Enter(Story());
        battle.ExitBattle(how);
        // Taken after ExitBattle returns, so the measured time covers just the frames that
        // RunUntil passes.
        float start = Time.realtimeSinceStartup;

        Assert.True(app.RunUntil(() => !UICommpont.isLoading, 300), "the overlay stayed");
        float held = Time.realtimeSinceStartup - start;
        Assert.Equal(GameStation.UI, battle.gameStation);
        if (texts)
            // Frame times are floats: allow a hair under the 1.5 s.
            Assert.True(held >= 1.5f - 1e-3f, "held " + held);
        else
            Assert.True(held < 1.5f, "held " + held);
    }

    // A tester left during a revive cutscene: its closing fade went with the battle, and the menus came back under a
    // black screen that took no click (only the quit question showed through it).
    [Fact]
    public void LeavingWhileACutsceneHoldsTheBlackCoverBringsTheMenusBackUncovered()
    {
        Enter(Story());
        var black = Nightward.Game.Level.ScreenMasks.Black;
        Assert.NotNull(black);
        // Nothing in the test lifts the cover again, so the exit itself has to do it.
        black.Black();
        battle.ExitBattle(OutGameStation.Break);

        // Both conditions are needed: after a Break the overlay is held for its texts, and the
        // cover matters once that is gone.
        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI && !UICommpont.isLoading, 300));
        Assert.False(black.gameObject.activeSelf, "the menus came back under the black cover");
    }

    [Fact]
    public void SavingWithTheLoadingFlagShowsTheOverlayForOneAndAHalfSeconds()
    {
        Enter(Story());

        battle.Save(SaveFlag.Loading);
        Assert.True(UICommpont.isLoading);
        // The save is already there when Save returns; the overlay's time is for the player and
        // does not delay the writing.
        Assert.True(LocalSave.hasSave);
        float start = Time.realtimeSinceStartup;
        Assert.True(app.RunUntil(() => !UICommpont.isLoading, 300));
        Assert.True(Time.realtimeSinceStartup - start >= 1.5f - 1e-3f);
    }

    [Fact]
    public void AFailedSaveStillTakesTheOverlayDown()
    {
        var procedure = Enter(Story());
        // Thrown from within the procedure's Save, before the base call, so the real save of the
        // procedure does not run.
        procedure.onSave = () => throw new InvalidOperationException("disk gone");

        battle.Save(SaveFlag.Loading);

        // Checked without passing a frame: a failed save closes the overlay at once instead of
        // holding it for 1.5 s. The exception does not reach the caller but ends in the log.
        Assert.False(UICommpont.isLoading);
        Assert.True(UIController.Instance.canPhysiceback);
        Assert.Contains(app.Log.Errors, e => e.Contains("disk gone"));
    }

    [Fact]
    public void LeavingASpeedBattleWhoseMenuCannotOpenStillReachesTheMenus()
    {
        // Speed mode returns to SpeedMenu, so without this prefab the exit has no window whose
        // opening it could wait for.
        File.Delete(content.Bundle("UI/" + BattleController.SpeedMenu + ".prefab"));
        Enter(new Mission(new MissionData { ID = 9, mode = MissionData.SpeedMode }));
        battle.ExitBattle(OutGameStation.Fail);

        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300), "stuck leaving");
        Assert.Null(battle.ctrlProcedure);
        Assert.False(UICommpont.isLoading);
        Assert.Contains(app.Log.Errors, e => e.Contains(BattleController.SpeedMenu));
    }

    [Fact]
    public void LeavingWhenTheStartRoomCannotLoadSaysSoAndStillReachesTheMenus()
    {
        // A minimal level is enough, as it only has to load and push the start room out.
        content.Write("Scenes/C2Easy4.scene", """{ "objects": [ { "name": "Stairwell" } ] }""");
        battle.EnterBattle(new CountingProcedure(Story()), EnterNodeType.Restart);
        bool loaded = false;
        GameScene.Load("C2Easy4", () => loaded = true); // the level replaces the start room, as a first node's does
        Assert.True(app.RunUntil(() => loaded, 300), "the level did not load");
        UICommpont.CloseLoading();
        battle.gameStation = GameStation.Battle;
        // Deleted this late because startup needed the room; now the exit has to load it again and
        // fails.
        File.Delete(content.Bundle("Scenes/" + BattleController.StartRoom + ".scene"));

        battle.ExitBattle(OutGameStation.Win);

        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300), "stuck leaving");
        Assert.Equal(BattleController.StoryMenu, UIController.Instance.currentUI?.winName);
        Assert.Null(battle.ctrlProcedure);
        Assert.False(UICommpont.isLoading);
        // Single demands exactly one such message, so a repeated report fails too.
        Assert.Single(app.Log.Errors, e => e.Contains("did not load after the battle"));
    }

    /// <summary>
    /// The two cases fail at different moments: the first while the battle is still entering under
    /// its overlay, the second with the room and game screen already up.
    /// </summary>
    [Theory]
    [InlineData(true, SceneStep.Mode.Single)]
    [InlineData(false, SceneStep.Mode.Additive)]
    public void ANodeSceneThatCannotLoadEndsTheBattleInTheMenusInsteadOfGoingOn(bool entering, SceneStep.Mode mode)
    {
        File.Delete(content.Bundle("Scenes/C2Easy4.scene"));
        var procedure = new CountingProcedure(Story());
        battle.EnterBattle(procedure, EnterNodeType.Restart);
        if (!entering)
            GoToBattleRoom();
        int steps = 0;
        // Stands for what follows the scene step. If the battle went on after the failed load, the
        // counter would leave 0.
        procedure.finishAction = new RunTimeSequence();
        procedure.finishAction.Add(new RunTimeAction(() => steps++));

        new SceneStep("7", SceneName.C2Easy4, mode).BeginAction();

        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300), "the battle went on without its scene");
        Assert.Equal(0, steps);
        Assert.Null(battle.ctrlProcedure);
        Assert.False(UICommpont.isLoading);
        Assert.Equal(BattleController.StoryMenu, UIController.Instance.currentUI?.winName);
        Assert.Single(app.Log.Errors, e => e.Contains("C2Easy4 did not load") && e.Contains("back to the menus"));
    }

    [Fact]
    public void LeavingWhileTheMenuIsStillOnTopStillFinishes()
    {
        // Opening the window on top only refreshes it and reports nothing; leaving must not wait for that report.
        battle.EnterBattle(new CountingProcedure(Story()), EnterNodeType.Restart);
        GoToBattleRoom(gameScreen: false);
        // Confirms the starting point: the menu that the exit will open is already the current
        // window.
        Assert.Equal(BattleController.StoryMenu, UIController.Instance.currentUI?.winName);

        battle.ExitBattle(OutGameStation.Win);

        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300), "stuck leaving");
        Assert.Null(battle.ctrlProcedure);
        Assert.False(UICommpont.isLoading);
    }

    [Fact]
    public void ControllersOfTheNextBattleAreFresh()
    {
        battle.gameStation = GameStation.UI;
        // Given a mission instead of a procedure, EnterBattle builds the procedure and its
        // controllers itself.
        var firstBattle = battle.EnterBattle(Story(), EnterNodeType.Restart);
        var player = PlayerCtrl.Instance;
        GoToBattleRoom();
        battle.ExitBattle(OutGameStation.Fail);
        Assert.True(app.RunUntil(() => battle.gameStation == GameStation.UI, 300));

        var secondBattle = battle.EnterBattle(Story(), EnterNodeType.Restart);
        Assert.NotSame(firstBattle, secondBattle);
        Assert.NotSame(player, PlayerCtrl.Instance);
        // The new procedure must hold the current PlayerCtrl, in first place, and not the one from
        // the battle before.
        Assert.Same(PlayerCtrl.Instance, secondBattle.battleCtrl[0]);
    }
}
