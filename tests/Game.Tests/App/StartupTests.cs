/*
 * Boots the game through an AppHarness and checks what start-up, quitting and returning to the
 * start scene leave behind. The usual path is content first, then a harness on its root, then the
 * first scene, after which a test pumps frames with RunUntil until startupStep reaches 21 or
 * StartupFailure is set. Game state is read through statics such as GamePlay.Instance and
 * UIController.Instance, so a harness has to exist before they are asked. Two tests skip the
 * harness and call GameLaunch.Run for its exit code.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Tutorial;
using Nightward.Platform;

namespace Nightward.Tests.App;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// The index is the step number: DataInit.Init is 1, IconLoader.Init is 4, BTMgr.Init is 10 and
    /// OpenMainUI is 20. With 21 entries, a startupStep of 21 means the last step is behind. Adding
    /// or moving a step shifts the numbers used by the tests below.
    /// </summary>
    private static readonly string[] StepNames =
    {
        "Setting.Init", "DataInit.Init", "GameInfo.Init", "Platform.Init", "IconLoader.Init", "GiftManager.Init",
        "MoneyInfo.Init", "LocalSaveFile.Init", "MissionSystem.Init", "GMHelper.Init", "BTMgr.Init", "WeaponManager.Init",
        "TeachingManager.Init", "Commercialize.Init", "Collection.Init", "Analytics.Init", "RewardBagManager.Init",
        "DailyTask.Init", "Achievement.Init", "SpeedReward.Init", "OpenMainUI",
    };

    /// <summary>
    /// Field initialisers run before the test body, so these two hold the values from before a test
    /// replaces them; Dispose puts them back.
    /// </summary>
    private readonly Action<AsyncLoadProcess> defaultTexts = DataInit.LoadTexts;
    private readonly float defaultTimeout = GamePlay.StepTimeoutSeconds;
    private StartupContent content;
    /// <summary>
    /// Stays null in the tests that call GameLaunch.Run directly, which is why Dispose checks for
    /// null.
    /// </summary>
    private AppHarness app;

    public void Dispose()
    {
        // The harness runs on the content's folder, so it closes before the content does.
        app?.Dispose();
        content?.Dispose();
        DataInit.LoadTexts = defaultTexts;
        GamePlay.StepTimeoutSeconds = defaultTimeout;
    }

    /// <summary>
    /// Returns as soon as the driver exists, without waiting for start-up to end, so a caller can
    /// still replace a step or subscribe to an event. With laterRun false the teaching key stays
    /// unrecorded and the start counts as a first game. The content handed in is owned by the test
    /// from here on and goes in Dispose.
    /// </summary>
    private GamePlay Boot(bool laterRun = true, StartupContent with = null)
    {
        content = with ?? new StartupContent();
        app = new AppHarness(content.Root);
        // The recorded key is what makes this a later run. It is written once the harness is up
        // and before the scene loads, so that the start-up finds it.
        if (laterRun)
            LocalFileMgr.Record(NewGameTeaching.key);
        app.LoadFirstScene();
        // The scene arrives at the end of a frame; the driver starts on the next one.
        app.RunUntil(() => GamePlay.Instance != null, maxFrames: 5);
        var driver = GamePlay.Instance;
        Assert.NotNull(driver);
        return driver;
    }

    // The graphics tier writes the device's figures through the error log by design; that line is no failure.
    private IEnumerable<string> Failures => app.Log.Errors.Where(e => !e.StartsWith("安卓手机配置", StringComparison.Ordinal));

    // The texts step: complete when the texts file has answered, as the data step does once localisation is in.
    private static void TextsFromFile(AsyncLoadProcess p) =>
        AssetLoad.PreloadAsset<TextAsset>("Config/LanguageInfo.json", _ => p.SetComplete());

    [Fact]
    public void StepsRunInOrderAndOnlyTheLoadingStepsWait()
    {
        // Set before Boot, because the data step that calls it belongs to the start-up Boot sets
        // going.
        DataInit.LoadTexts = TextsFromFile;
        var driver = Boot();
        Assert.Equal(GameStation.Loading, BattleController.Instance.gameStation);
        // Behind the loading screen frames come as fast as the steps allow; the menu's are paced again.
        Assert.True(app.RunUntil(() => app.Engine.Unpaced, maxFrames: 5), "the start-up's frames are paced");

        // 21 is one past the last index, so OpenMainUI has finished too; waiting for 20 would stop
        // while the main window is still being opened.
        Assert.True(app.RunUntil(() => driver.startupStep == 21), "start-up did not end; at step " + driver.startupStep);
        Assert.False(app.Engine.Unpaced, "the menu's frames are not paced");

        var record = driver.StartupRecord;
        Assert.Equal(StepNames, record.Select(r => r.name));
        // In names: DataInit, IconLoader, BTMgr, Analytics and OpenMainUI. A step that begins or
        // ceases to wait changes this list and the frame pattern checked next.
        Assert.Equal(new[] { 1, 4, 10, 15, 20 }, record.Where(r => r.waited).Select(r => r.step));
        // Compares neighbours. Step 4 waits, so step 5 must have a later frame number; steps 5 to
        // 9 do not wait, so 5 to 10 must all carry the same one.
        for (int i = 1; i < record.Count; i++)
        {
            // A step that hands the object back done lets the next one run in the same frame; a waiting one does not.
            if (record[i - 1].waited)
                Assert.True(record[i].frame > record[i - 1].frame, record[i].name + " ran in the frame of " + record[i - 1].name);
            else
                Assert.Equal(record[i - 1].frame, record[i].frame);
        }
        Assert.Empty(Failures);
        Assert.DoesNotContain(app.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void AfterStartUpTheServicesKnowThePlayerAndTheAnalyticsFileHasTheStart()
    {
        var driver = Boot();
        // Read before the steps have run, which shows that the id checked below comes from the
        // start-up and was not there already.
        Assert.Equal("", Nightward.Platform.Platform.Instance.UserID);
        Assert.True(app.RunUntil(() => driver.startupStep == 21));

        var platform = Nightward.Platform.Platform.Instance;
        Assert.Equal((103, 3, "3563"), (platform.GameID, platform.ChannelID, platform.Server_Port));
        Assert.Matches("^[0-9a-f]{32}$", platform.UserID);
        // The id handed to the platform is derived from the player id by PublicId; the next check
        // makes sure the derivation does not simply pass the player id through.
        Assert.Equal(PlayerInfo.PublicId(PlayerInfo.pid), platform.UserID);
        Assert.NotEqual(PlayerInfo.pid, platform.UserID); // the player id keys the saves: it stays on the machine
        Assert.Equal(GamePlay.StartRoom, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("GamePlay/PoolRoot"));
        Assert.NotNull(GameObject.Find("UACommunication"));

        var lines = File.ReadAllLines(Path.Combine(app.DataPath, DesktopSdkSettings.AnalyticsFileName));
        // The exact count matters: a service that sends a second start event, or one that sends
        // without being expected to, fails here.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"service\":\"GameAnalytics\",\"event\":\"ga_start\"", lines[0]);
        Assert.Contains("\"service\":\"Adjust\",\"event\":\"adjust_start\"", lines[1]);
    }

    [Fact]
    public void FirstOpenIsSentOnTheFirstLaunchOnly()
    {
        var withFirstOpen = new StartupContent();
        // Written before Boot so that Analytics.Init finds it. The order of the two descriptors
        // carries the test: first_open stands first but may be sent once, so the second launch
        // falls through to fb_start.
        withFirstOpen.Write("Config/Analytics/googlePlay/Firebase.asset",
            "{\"info\":[{\"eventID\":\"first_open\",\"type\":\"AppStart\",\"targetID\":1,\"maxSendCount\":1},{\"eventID\":\"fb_start\",\"type\":\"AppStart\"}]}");
        var driver = Boot(with: withFirstOpen);
        Assert.True(app.RunUntil(() => driver.startupStep == 21));
        // The restart keeps the data folder, where the count of sent events has to survive; the
        // file read below holds the lines of both launches. GamePlay.Instance is asked anew from
        // here, since the driver variable belongs to the first launch.
        app.Restart();
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null, maxFrames: 5));
        Assert.True(app.RunUntil(() => GamePlay.Instance.startupStep == 21));

        var firebase = File.ReadAllLines(Path.Combine(app.DataPath, DesktopSdkSettings.AnalyticsFileName))
            .Where(l => l.Contains("\"service\":\"FireBase\"", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "\"event\":\"([^\"]+)\"").Groups[1].Value);
        // A service sends the first descriptor that answers: first_open on the first launch, the plain start after.
        Assert.Equal(new[] { "first_open", "fb_start" }, firebase);
    }

    /// <summary>
    /// A first run is held inside the last step for as long as the lesson lasts, while a later run
    /// completes it and opens the main window. The two branches check the same state from both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstGameRunsTheTeachingInsteadOfTheMainWindow(bool firstRun)
    {
        int teachings = 0;
        var driver = Boot(laterRun: !firstRun);
        NewGameTeaching.teaching = _ => teachings++;
        int initRaised = 0;
        driver.OnGameInit += () => initRaised++;

        // Waits for 20 or more, because the first run never gets to 21. The extra 30 frames let a
        // later run finish opening its window, and would expose a first run that wrongly moved on.
        Assert.True(app.RunUntil(() => driver.startupStep >= 20 && SceneManager.GetActiveScene().name == GamePlay.StartRoom));
        app.Frames(30);
        // The lesson is played: paced like the menu.
        Assert.False(app.Engine.Unpaced);

        if (firstRun)
        {
            Assert.Equal(1, teachings);
            Assert.Null(UIController.Instance.currentUI);
            Assert.True(UICommpont.isLoading);
            Assert.False(UIController.Instance.canPhysiceback);
            Assert.Equal(GameStation.Loading, BattleController.Instance.gameStation);
            Assert.Equal(20, driver.startupStep);
            Assert.NotNull(driver.process);
            Assert.Equal(0, initRaised);
        }
        else
        {
            Assert.Equal(0, teachings);
            Assert.Equal(GamePlay.MainWindow, UIController.Instance.currentUI?.winName);
            Assert.True(UIController.Instance.currentUI.isVisiable);
            Assert.False(UICommpont.isLoading);
            Assert.True(UIController.Instance.canPhysiceback);
            Assert.Equal(GameStation.UI, BattleController.Instance.gameStation);
            Assert.Equal(21, driver.startupStep);
            Assert.Null(driver.process);
            Assert.Equal(1, initRaised);
        }
    }

    [Fact]
    public void EscapeDoesNothingUnderTheLoadingScreenAndStepsBackAfterwards()
    {
        var driver = Boot();
        int backs = 0;
        driver.OnBack += () => backs++;
        Assert.True(app.RunUntil(() => UICommpont.isLoading));
        app.Input.Tap(KeyCode.Escape);
        // Two frames let the key be read. The check after them proves the loading screen was still
        // up at that point, without which a count of zero would say nothing.
        app.Frames(2);
        Assert.True(UICommpont.isLoading, "the loading screen closed before the key was read");
        Assert.Equal(0, backs);

        Assert.True(app.RunUntil(() => driver.startupStep == 21));
        UIController.Instance.Open("SampleWindow", UITweenType.None);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == "SampleWindow" && !UIController.Instance.isBusy));
        app.Input.Tap(KeyCode.Escape);
        // The window name alone is not enough, since it can change while the controller is still
        // busy; both waits here also ask for isBusy to be over.
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == GamePlay.MainWindow && !UIController.Instance.isBusy, 100));
        // One in total: the tap under the loading screen added nothing, neither then nor late.
        Assert.Equal(1, backs);
    }

    [Fact]
    public void TheFirstGameStartsTheLessonInTheStartRoomAndStoresNothingYet()
    {
        var with = new StartupContent();
        // The lesson needs the player's bundle. Without this copy the start falls back to the main
        // window, as the next test shows.
        with.CopyBundle("Agent/Player");
        Boot(laterRun: false, with);
        Assert.True(app.RunUntil(() => UIController.Instance.currentUI?.winName == NewGameTeaching.TeachWindow, 600), "no lesson screen: " + string.Join(" | ", Failures) + " ui " + UIController.Instance.currentUI?.winName);
        Assert.NotNull(NewGameTeaching.Instance.player);
        TeachGameUI lesson = NewGameTeaching.Instance.GameUI;
        Assert.True(lesson.teachTexts[0].activeInHierarchy, "the look lesson is on");
        // The mouse looks over the whole view: nothing of it is dimmed.
        Assert.False(lesson.mask.gameObject.activeSelf, "the look lesson dims the view");
        // The back key never leaves the lesson's screen.
        Assert.False(UIController.Instance.currentUI.viewBase.canPhysicExit);
        // The key marks a finished first game. Were it recorded already at this point, a player
        // who quit during the lesson would not be given it again.
        Assert.False(LocalFileMgr.ContainKey(NewGameTeaching.key));
    }

    /// <summary>
    /// The content here lacks Agent/Player. The start logs the reason and completes all 21 steps in
    /// the main window, yet leaves the key unrecorded, so the next start counts as a first game
    /// again.
    /// </summary>
    [Fact]
    public void AFirstGameWhoseLessonCannotLoadItsPlayerStillReachesTheMainWindow()
    {
        var driver = Boot(laterRun: false);
        Assert.True(app.RunUntil(() => driver.startupStep == 21));
        Assert.Equal(GamePlay.MainWindow, UIController.Instance.currentUI?.winName);
        Assert.True(UIController.Instance.canPhysiceback);
        Assert.False(LocalFileMgr.ContainKey(NewGameTeaching.key));
        Assert.Contains(app.Log.Errors, e => e.Contains("the first game opens the menu"));
    }

    [Fact]
    public void MissingStartUpFilesAreLoggedAndTheGameStillStarts()
    {
        DataInit.LoadTexts = TextsFromFile;
        var driver = Boot(with: new StartupContent(icon: false, trees: false, analytics: false));
        Assert.True(app.RunUntil(() => driver.startupStep == 21), "start-up hung at step " + driver.startupStep);

        var warnings = app.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // The whole list is compared, so the icon is the one error allowed. Missing behaviour
        // trees and analytics files are reported as warnings, and a change that raises them to
        // errors fails here.
        Assert.Equal(new[] { "asset not found: Assets/Bundles/Altas/GameUI/GameUI_guanggao.png" }, Failures);
        Assert.Contains(warnings, w => w.Contains("BT/Bron.asset") && w.Contains("BT/BossBron.asset"));
        // One warning per service is required, naming the path of its own file.
        foreach (var service in Analytics.analystic)
            Assert.Contains(warnings, w => w.Contains("Config/Analytics/googlePlay/" + service + ".asset"));
        Assert.Null(Analytics.GA);
        Assert.Equal(GamePlay.MainWindow, UIController.Instance.currentUI?.winName);
    }

    [Fact]
    public void AStartRoomThatCannotLoadStopsTheStartUpOnTheLoadingScreenWithTheReason()
    {
        var without = new StartupContent();
        // Deleted before Boot, so the load fails inside the start-up itself. Unlike a missing icon
        // or analytics file, a missing room ends the start-up.
        File.Delete(without.Bundle("Scenes/" + GamePlay.StartRoom + ".scene"));
        var driver = Boot(with: without);
        Assert.True(app.RunUntil(() => driver.StartupFailure != null), "no failure at step " + driver.startupStep);
        // Runs on after the failure to show that the stop is final: no window opens later and the
        // step number does not creep on to 21.
        app.Frames(20);

        Assert.Null(UIController.Instance.currentUI);
        Assert.True(UICommpont.isLoading);
        Assert.Contains(GamePlay.StartRoom, UICommpont.UiLoading.title.text);
        Assert.True(UICommpont.UiLoading.title.gameObject.activeSelf);
        Assert.Equal(GameStation.Loading, BattleController.Instance.gameStation);
        Assert.NotEqual(21, driver.startupStep);
        // With a predicate, Single counts the matching lines only, so the asset loader may log its
        // own error beside this one.
        Assert.Single(Failures, e => e.StartsWith("start-up stopped: ", StringComparison.Ordinal));
        Assert.False(UICommpont.isFreezed);
        // The reason stays up at the frame rate, not as fast as the machine can draw it.
        Assert.False(app.Engine.Unpaced);
    }

    /// <summary>
    /// The start room loads here and the last step fails instead. The outcome must match the test
    /// above: the loading screen stays up with the reason and the station remains Loading.
    /// </summary>
    [Fact]
    public void AMainWindowThatCannotLoadStopsTheStartUpLikeAMissingStartRoom()
    {
        var without = new StartupContent();
        File.Delete(without.Bundle("UI/" + GamePlay.MainWindow + ".prefab"));
        var driver = Boot(with: without);
        Assert.True(app.RunUntil(() => driver.StartupFailure != null), "no failure at step " + driver.startupStep);
        app.Frames(20);

        // the asset's own lines, then one line for the start-up, as with a missing start room
        string line = Assert.Single(Failures, e => e.StartsWith("start-up stopped: ", StringComparison.Ordinal));
        // The logged line and StartupFailure are the same text, so whoever reads either one gets
        // the full reason.
        Assert.Equal(driver.StartupFailure, line);
        Assert.Contains(GamePlay.MainWindow, line);
        Assert.DoesNotContain(app.Log.Lines, l => l.Text.StartsWith("start-up complete", StringComparison.Ordinal));
        Assert.NotEqual(21, driver.startupStep);
        Assert.True(UICommpont.isLoading);
        Assert.Contains(GamePlay.MainWindow, UICommpont.UiLoading.title.text);
        Assert.Equal(GameStation.Loading, BattleController.Instance.gameStation);
        Assert.True(app.Engine.IsQuitRequested, "a run with no window must quit");
    }

    [Fact]
    public void AStepThatThrowsIsLoggedAndTheStartUpGoesOn()
    {
        var driver = Boot();
        // Replaced while the driver has not yet reached step 4. The exception has to be caught per
        // step and logged with the step's name, or the later steps would never run.
        driver.steps[4].run = _ => throw new InvalidOperationException("broken icons");
        Assert.True(app.RunUntil(() => driver.startupStep == 21));
        Assert.Contains(app.Log.Errors, e => e.Contains("IconLoader.Init") && e.Contains("broken icons"));
        // The step that threw is recorded as well; a count of 20 would mean it had been skipped
        // silently.
        Assert.Equal(21, driver.StartupRecord.Count);
    }

    [Fact]
    public void AWaitingStepThatNeverAnswersIsPassedAfterItsTimeOut()
    {
        // Shortened before Boot so that the wait ends within the 300 frames allowed below; Dispose
        // restores the usual value.
        GamePlay.StepTimeoutSeconds = 1f;
        var driver = Boot();
        // Hands back a process that nothing will ever complete, so the time-out is the one way
        // past this step. The error must name the step that was given up.
        driver.steps[10].run = p =>
        {
            p.Reset();
            return p;
        };
        Assert.True(app.RunUntil(() => driver.startupStep == 21, maxFrames: 300));
        Assert.Contains(app.Log.Errors, e => e.Contains("BTMgr.Init"));
    }

    /// <summary>Content whose packaged config database was built with another password.</summary>
    private static StartupContent ForeignConfig()
    {
        var content = new StartupContent();
        string packaged = Path.Combine(content.Root, "Chapter2", DataInit.ConfigDb);
        // The old file has to go first: opening an existing database with the Create flag keeps
        // its content and would not build a new one under this password.
        File.Delete(packaged);
        using var c = SqlCipher.Open(packaged, "another-build-word", SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        // SQLite writes nothing to a new file until something is stored. Creating a table forces
        // the first pages out, encrypted with the password given above; an empty file would not be
        // a foreign database.
        SqlMapper.CreateTable<AudioData>(c);
        return content;
    }

    [Fact]
    public void A_first_start_whose_config_database_does_not_open_stops_with_one_line_on_the_loading_screen()
    {
        var driver = Boot(laterRun: false, with: ForeignConfig());
        Assert.True(app.RunUntil(() => app.Engine.IsQuitRequested, maxFrames: 60), "a run with no window must quit");

        // Exactly one error in the whole log. A step that ran on without its database would add
        // more lines, and the NullReference check below covers the other log levels too.
        string line = Assert.Single(Failures);
        Assert.Equal(line, driver.StartupFailure);
        // The message writes paths with forward slashes, so the separator that Path.Combine uses
        // on Windows is converted before comparing.
        Assert.Contains(Path.Combine("Chapter2", DataInit.ConfigDb).Replace('\\', '/'), line);
        Assert.All(app.Log.Lines, l => Assert.DoesNotContain("NullReference", l.Text));
        // Neither the password the file was built with nor the one the game tries may reach the
        // log, at any level.
        Assert.All(app.Log.Lines, l => Assert.DoesNotContain("another-build-word", l.Text));
        Assert.All(app.Log.Lines, l => Assert.DoesNotContain(AppConfig.DefaultDatabasePassword, l.Text));
        // Nothing after the data step ran, and the reason is what the loading screen shows.
        Assert.Equal(new[] { "Setting.Init", "DataInit.Init" }, driver.StartupRecord.Select(r => r.name));
        Assert.True(UICommpont.isLoading);
        Assert.Equal(line, UICommpont.UiLoading.title.text);
    }

    /// <summary>
    /// The lock file's presence does not count, only whether someone holds it. The test first
    /// launches while the lock is held and then again with just the file left over.
    /// </summary>
    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_lock_left_by_a_killed_run_is_not()
    {
        content = new StartupContent();
        string data = Path.Combine(Path.GetTempPath(), "nightward-lock-" + Guid.NewGuid().ToString("N"));
        // The launch ends by itself after three frames of a manual clock and returns its exit
        // code. As a delegate, the same launch can be made with the lock held and without.
        var run = () => GameLaunch.Run(new EngineOptions { Headless = true, DataPath = data, ContentRoot = content.Root, MaxFrames = 3, Clock = new ManualFrameClock(0.02f) });
        try
        {
            using (var first = DataFolderLock.Take(data, out string refusal))
            {
                Assert.NotNull(first);
                Assert.Null(refusal);
                // Asked for again while the first is still held, the lock answers null and gives a
                // text that names the folder, for the user to see.
                Assert.Null(DataFolderLock.Take(data, out refusal));
                Assert.Contains(data, refusal);
                // This 3 is the exit code of a refused launch and has nothing to do with
                // MaxFrames: the same launch returns 0 below once the lock is free.
                Assert.Equal(3, run());
                Assert.False(Directory.Exists(Path.Combine(data, "logs")), "the second copy touched the folder");
            }

            // What a killed run leaves: the file, held by nobody.
            Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
            Assert.Equal(0, run());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_headless_run_whose_start_up_stopped_exits_with_failure()
    {
        content = ForeignConfig();
        string data = Path.Combine(Path.GetTempPath(), "nightward-exit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 120 frames are an upper limit; a start-up that stops asks for the quit itself well
            // before. Any code but 0 will do, so that a script running the game notices the
            // failure.
            int code = GameLaunch.Run(new EngineOptions { Headless = true, DataPath = data, ContentRoot = content.Root, MaxFrames = 120, Clock = new ManualFrameClock(0.02f) });
            Assert.NotEqual(0, code);
        }
        finally
        {
            // The launch, not the test, creates this folder, so it may be missing if the launch
            // failed early.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}

/// <summary>
/// Checks the launch scene itself, before the start-up steps matter. The harness is made without a
/// StartupContent, and the tests stop within a few frames.
/// </summary>
public sealed class FirstSceneContentTests : IDisposable
{
    private readonly AppHarness app = new();

    [Fact]
    public void TheFirstSceneAskedForBeforeAnyFrameDrawsItsLoadingScreenInFrameOne()
    {
        // As the game's launch does: the scene is asked for, then the loop starts. Frame 1 must not be blank.
        bool loadingDrawn = false;
        // Registered in the Draw phase, the probe sees what is up when frame 1 is drawn. Checking
        // after the frame instead would miss a screen that appeared too late for it.
        app.Engine.AddSystem(FramePhase.Draw, "loading probe", () => loadingDrawn = UICommpont.isLoading);
        SceneManager.LoadScene(GameLaunch.FirstScene, LoadSceneMode.Single);
        app.Frames(1);
        Assert.True(loadingDrawn);
    }

    public void Dispose() => app.Dispose();

    // The second-generation variant is the same launch scene with the generation switch on.
    [Theory]
    [InlineData(GameLaunch.FirstScene, false)]
    [InlineData("LaunchRMonster", true)]
    public void FirstSceneHoldsTheDriverTheUiRootAndTheChannel(string launch, bool secondGeneration)
    {
        app.LoadFirstScene(launch);
        Assert.True(app.RunUntil(() => GamePlay.Instance != null, 5));

        var driver = GamePlay.Instance;
        Assert.Equal("GamePlay", driver.name);
        Assert.Equal(secondGeneration, driver.RMonster);
        Assert.NotNull(GameObject.Find("GamePlay/PoolRoot"));
        Assert.NotNull(GameObject.Find("GamePlay/Audio"));
        Assert.Equal(ChannelType.googlePlay, Channel.channel);
        foreach (var path in new[] { "UIRoot/Canvas", "UIRoot/Canvas/Windows", "UIRoot/Canvas/TopWindow" })
            Assert.NotNull(GameObject.Find(path));
        Assert.NotNull(UICommpont.UiLoading);
        // The driver and the UI root must outlive the load of the start room.
        Assert.Equal(new[] { "GamePlay", "UIRoot" }, driver.dontDestroy.Select(g => g.name));
        // Names alone could match a second object called UIRoot; the entry must be the very root
        // that stands in the scene.
        Assert.Same(GameObject.Find("UIRoot"), driver.dontDestroy[1]);
        Assert.DoesNotContain(app.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void FirstScenesUiRootIsTheRootAssetWhole()
    {
        app.LoadFirstScene();
        var asset = Assets.LoadAsync<GameObject>("UI/UIRoot.prefab");
        // Both the placed root and the separately loaded asset must be there before they are
        // compared.
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && asset.IsDone, 5));
        // Live, the canvas has laid out the placed root, so the two are compared by their objects and components.
        Assert.Equal(Outline(asset.Result.transform), Outline(GameObject.Find("UIRoot").transform));
    }

    /// <summary>
    /// Lists the tree depth first, one line per object with its path and component types. A root
    /// UIRoot with a child Canvas gives "/UIRoot: ..." and then "/UIRoot/Canvas: ...". The lists
    /// are compared in order, so a child or component that is moved, missing or extra shows up.
    /// </summary>
    private static List<string> Outline(Transform t, string path = "")
    {
        path += "/" + t.name;
        var lines = new List<string> { path + ": " + string.Join(", ", t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name)) };
        for (int i = 0; i < t.childCount; i++)
            lines.AddRange(Outline(t.GetChild(i), path));
        return lines;
    }
}

public sealed class QuitTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    /// <summary>
    /// Brings a later run all the way to the main window, so the test starts from a finished
    /// start-up with both databases open.
    /// </summary>
    public QuitTests()
    {
        app = new AppHarness(content.Root);
        LocalFileMgr.Record(Nightward.Game.Tutorial.NewGameTeaching.key);
        app.LoadFirstScene();
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21));
    }

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    [Fact]
    public void QuitWritesWhatIsPendingAndClosesBothDatabases()
    {
        string saveFile = Path.Combine(app.DataPath, LocalSaveFile.SaveDataName);
        // Start-up alone writes no save file, so the one found after the quit was written by the
        // quit.
        Assert.False(File.Exists(saveFile));
        LocalSaveFile.SetString("checkpoint", "ward-3", LocalSaveFile.SaveDataName);
        LocalFileMgr.SetInt("QuitProbe", 7);

        // Quit in the middle of a frame's work: nothing gets the frame tick after the change.
        app.Engine.Quit();

        Assert.True(File.Exists(saveFile), "save file not written");
        // The flag must be cleared along with the write, or the entry would still count as
        // pending.
        Assert.False(LocalSaveFile.saveDic.Single(p => p.Key == LocalSaveFile.SaveDataName).Value.isChanged);
        Assert.Contains("QuitProbe", File.ReadAllText(Path.Combine(app.DataPath, "prefs.json")));

        // Kept in locals because the statics are emptied with the session, as the last check
        // shows; the connections could not be asked for their state otherwise.
        var (config, player) = (DataInit.config, DataInit.player);
        app.Engine.Dispose();
        Assert.Equal(System.Data.ConnectionState.Closed, config.State);
        Assert.Equal(System.Data.ConnectionState.Closed, player.State);
        // The session went with its engine: nothing of it is left to a later one.
        Assert.Null(DataInit.config);
    }
}

public sealed class ReturnToStartTests : IDisposable
{
    private readonly StartupContent content = new();
    private readonly AppHarness app;

    public ReturnToStartTests()
    {
        app = new AppHarness(content.Root);
        LocalFileMgr.Record(Nightward.Game.Tutorial.NewGameTeaching.key);
    }

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Asks for GamePlay.Instance on each try and returns whichever driver has finished. After a
    /// return to the start the old driver also stands at 21, so the caller must first wait until it
    /// is destroyed.
    /// </summary>
    private GamePlay StartUp()
    {
        Assert.True(app.RunUntil(() => GamePlay.Instance != null && GamePlay.Instance.startupStep == 21, 300), "start-up did not end");
        return GamePlay.Instance;
    }

    [Fact]
    public void Quitting_to_the_start_scene_leaves_no_singleton_or_hub_of_the_session_behind()
    {
        app.LoadFirstScene();
        var driver = StartUp();
        // References from the first session, held so that the second can be shown to have new
        // objects and the old database connection can be seen closed.
        var before = (ui: UIController.Instance, battle: BattleController.Instance, data: DataInit.config);
        int heard = 0;
        EventCenter.Register("Probe", () => heard++);

        GamePlay.ReturnToStart(GameLaunch.FirstScene);
        // A destroyed engine object converts to false although the reference itself is not null,
        // so this waits for the destruction and is no null check.
        Assert.True(app.RunUntil(() => !driver, 5), "the old driver was not destroyed");
        var again = StartUp();

        Assert.NotSame(driver, again);
        Assert.False(driver);
        Assert.Single(EngineObject.FindObjectsOfType<GamePlay>());
        Assert.NotSame(before.ui, UIController.Instance);
        Assert.NotSame(before.battle, BattleController.Instance);
        Assert.Equal(System.Data.ConnectionState.Closed, before.data.State);
        Assert.Equal(System.Data.ConnectionState.Open, DataInit.config.State);
        // The handler was registered in the first session. If the hub outlived the return, the
        // dispatch would still reach it and heard would be 1.
        EventCenter.Dispatch("Probe");
        Assert.Equal(0, heard);
        // The graphics tier writes the device's figures through the error log by design, once per start.
        Assert.Empty(app.Log.Errors.Where(e => !e.StartsWith("安卓手机配置", StringComparison.Ordinal)));
    }
}
