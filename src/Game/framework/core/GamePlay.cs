using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Game.Weapons;
using Nightward.Platform;

namespace Nightward.Framework.Core;

/// <summary>One start-up step: its name and what it does with the shared progress object.</summary>
public sealed class StartupStep
{
    public StartupStep(string name, Func<AsyncLoadProcess, AsyncLoadProcess> run, bool required = false)
    {
        this.name = name;
        this.run = run;
        this.required = required;
    }

    public string name { get; }

    /// <summary>Nothing after this step can work without it: when it throws, the start-up stops.</summary>
    public bool required { get; }

    public Func<AsyncLoadProcess, AsyncLoadProcess> run { get; set; }
}

/// <summary>What a start-up step did: when it ran and whether the start-up had to wait for it.</summary>
public readonly record struct StartupRecord(int step, string name, bool waited, int frame);

/// <summary>
/// The app driver: the component of the first scene that brings the game up. It runs the start-up steps one after
/// another on one shared progress object, ends with the start room and the main window, ticks the framework every
/// frame, turns pause and focus into one battle pause key and the back key into a window back-step.
/// </summary>
public class GamePlay : MonoSingleton<GamePlay>
{
    public const string PauseKey = "ApplicationPause";
    public const string StartRoom = "C2StartRoom";
    public const string MainWindow = "MainUI";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public float StepTimeoutSeconds = 20f;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>A waiting step (not the last) that has not answered after this many seconds is logged and passed.</summary>
    public static float StepTimeoutSeconds { get => Session.StepTimeoutSeconds; set => Session.StepTimeoutSeconds = value; }

    /// <summary>Objects that survive every later scene load; empty entries are skipped.</summary>
    public GameObject[] dontDestroy = Array.Empty<GameObject>();

    /// <summary>Whether the first-game teaching may run.</summary>
    [NotInFile]
    public bool newGameTeaching;

    /// <summary>The player's on-screen debug button.</summary>
    [NotInFile]
    public bool GMUI;

    /// <summary>The progress object of the start-up steps; none once the start-up has ended.</summary>
    [NotInFile]
    public AsyncLoadProcess? process;

    /// <summary>Second-generation monsters in all battles (scene data).</summary>
    public bool RMonster;

    // A list, not a multicast delegate: monsters join and leave it every few frames, and a delegate would be
    // combined anew (a new array) at each change.
    private readonly List<Action?> gameUpdates = new();
    private int gameUpdateWalks;
    private bool gameUpdateHoles;
    private Action? onGameFixUpdate;
    private Action? onBack;
    private Action? onGameInit;
    private Action<bool, TimeSpan>? loginHandler;
    private Action? backHandler;
    private readonly List<StartupRecord> startupRecord = new();
    private int currentStep = -1;
    private EngineHost? listenedEngine;
    private (UIObject? window, Action<UITweenType>? opened) mainWindow;
    private float stepWaited;

    /// <summary>The start-up steps 0 to 20, in order (tests may replace one before the driver starts).</summary>
    public List<StartupStep> steps { get; private set; } = null!; // built in Awake

    /// <summary>The steps run so far, in order.</summary>
    public IReadOnlyList<StartupRecord> StartupRecord => startupRecord;

    /// <summary>The step the start-up is at: -1 before it starts, 21 once it has ended.</summary>
    public int startupStep => currentStep;

    public event Action OnGameUpdate
    {
        add
        {
            if (value != null)
                gameUpdates.Add(value);
        }
        remove
        {
            // As a delegate's removal: the last one added that equals it.
            int i = gameUpdates.LastIndexOf(value);
            if (i < 0)
                return;
            if (gameUpdateWalks > 0)
            {
                gameUpdates[i] = null;
                gameUpdateHoles = true;
            }
            else
            {
                gameUpdates.RemoveAt(i);
            }
        }
    }

    // Handlers added during the walk start next frame; one removed during it is not called any more.
    private void WalkGameUpdates()
    {
        gameUpdateWalks++;
        try
        {
            int count = gameUpdates.Count;
            for (int i = 0; i < count; i++)
                gameUpdates[i]?.Invoke();
        }
        finally
        {
            if (--gameUpdateWalks == 0 && gameUpdateHoles)
            {
                gameUpdates.RemoveAll(a => a == null);
                gameUpdateHoles = false;
            }
        }
    }

    public event Action OnGameFixUpdate
    {
        add => onGameFixUpdate += value;
        remove => onGameFixUpdate -= value;
    }

    public event Action OnBack
    {
        add => onBack += value;
        remove => onBack -= value;
    }

    public event Action OnGameInit
    {
        add => onGameInit += value;
        remove => onGameInit -= value;
    }

    protected override void Awake()
    {
        base.Awake();
        OnCreate();
    }

    /// <summary>Wires the process-wide hooks and sets the game station to Loading.</summary>
    protected virtual void OnCreate()
    {
        OnGameUpdate += ScreenOrientationListener.Instance.CheckScreenOrientation;
        foreach (var go in dontDestroy ?? Array.Empty<GameObject>())
        {
            if (go != null)
                DontDestroyOnLoad(go);
        }
        process = new AsyncLoadProcess { maxProcess = 100 };
        backHandler = Back;
        EventCenter.Register("Back", backHandler);
        loginHandler = OnLogin;
        GameInfo.onLogin += loginHandler;
        BattleController.Instance.gameStation = GameStation.Loading;
        newGameTeaching = true;
        GMUI = false;
        steps = BuildSteps();
        // Pending save-file changes are written when the game is paused, loses focus or quits.
        listenedEngine = EngineHost.Current;
        if (listenedEngine != null)
        {
            LocalSaveFile.ListenTo(listenedEngine);
            // The engine's frame tick raises this driver's per-frame notice.
            listenedEngine.SetService(this);
        }
    }

    protected override void Start() => StartCoroutine(new StartupRoutine(this));

    // The framework tick and OnGameUpdate run in the engine's game-update step (GameFrame), before this.
    protected override void Update() => WatchStep();

    /// <summary>Raises OnGameUpdate on the current engine's driver while it is live; the frame tick calls it.</summary>
    internal static void RaiseGameUpdate()
    {
        var driver = EngineHost.Current?.GetService<GamePlay>();
        if (driver != null && driver.isActiveAndEnabled)
            driver.WalkGameUpdates();
    }

    protected override void FixedUpdate() => OnFixedStep();

    protected virtual void OnFixedStep() => onGameFixUpdate?.Invoke();

    protected override void OnApplicationPause(bool paused) => OnPause(paused);

    protected override void OnApplicationFocus(bool focused) => OnFocus(focused);

    protected virtual void OnPause(bool paused)
    {
        if (paused)
            BattleController.Instance.Pause(PauseKey);
        else
            BattleController.Instance.Continue(PauseKey);
    }

    protected virtual void OnFocus(bool focused)
    {
        if (focused)
            BattleController.Instance.Continue(PauseKey);
        else
            BattleController.Instance.Pause(PauseKey);
    }

    protected override void OnApplicationQuit()
    {
        // What changed in the last frames must reach the disk before the process ends.
        SaveEverything();
        base.OnApplicationQuit();
    }

    protected override void OnDestroy()
    {
        SaveEverything();
        DataInit.Instance.Dispose();
        if (backHandler != null)
            EventCenter.UnRegister("Back", backHandler);
        if (loginHandler != null)
            GameInfo.onLogin -= loginHandler;
        if (listenedEngine != null)
        {
            LocalSaveFile.StopListening(listenedEngine);
            if (!listenedEngine.IsDisposed && listenedEngine.GetService<GamePlay>() == this)
                listenedEngine.SetService<GamePlay>(null!); // the engine drops a service set to null
        }
        listenedEngine = null;
        if (instance == this)
            instance = null;
    }

    /// <summary>Quits the application.</summary>
    public virtual void ExitGame() => Application.Quit();

    /// <summary>
    /// Quits to the first scene as a new launch would: what is pending is written, the kept objects go, and once
    /// they are destroyed every singleton and hub of this session is dropped before the first scene loads again.
    /// </summary>
    public static void ReturnToStart(string firstScene)
    {
        var engine = EngineHost.Current ?? throw new InvalidOperationException("no engine is running");
        SaveEverything();
        var driver = Instance;
        if (driver != null)
        {
            foreach (var go in driver.dontDestroy ?? Array.Empty<GameObject>())
            {
                if (go != null)
                    Destroy(go);
            }
            Destroy(driver.gameObject);
        }
        engine.RunAtFrameEnd(() =>
        {
            GameSession.ResetCurrent();
            SceneManager.LoadScene(firstScene, LoadSceneMode.Single);
        });
    }

    /// <summary>The back key.</summary>
    public void Back()
    {
        var ui = UIController.Instance;
        // Overlays, popups and cutscenes turn the key on when they end; a teaching step holding it must still win.
        if (!ui.canPhysiceback || TeachingManager.Instance.BackKeyHeld)
            return;
        if (CommonPopup.isPopup)
        {
            C2UICommpont.CloseCommonPopup();
            return;
        }
        if (UICommpont.isLoading && BattleController.Instance.gameStation != GameStation.Loading)
        {
            UICommpont.CloseLoading();
            return;
        }
        var current = ui.currentUI;
        if (current == null || current.viewBase == null || !current.viewBase.canPhysicExit)
            return;
        ui.Back();
        onBack?.Invoke();
    }

    /// <summary>The last start-up step: the start room, then the main window (or the first-game teaching).</summary>
    public virtual AsyncLoadProcess OpenMainUI(AsyncLoadProcess process)
    {
        process.Reset();
        Analytics.SendEvent(AnalyticsType.AppStart);

        Action<UITweenType> opened = _ =>
        {
            UICommpont.CloseLoading();
            BattleController.Instance.gameStation = GameStation.UI;
            process.SetComplete();
        };
        Action normal = () =>
        {
            var window = UIController.Instance.Open(MainWindow, UITweenType.None, null);
            window.OnOpenComplete += opened;
            mainWindow = (window, opened);
        };
        GameScene.Load(StartRoom, loaded =>
        {
            if (!loaded)
            {
                // No menu over nothing: the player sees why the game cannot go on.
                ShowStartupFailure("the start room " + StartRoom + " could not be loaded");
                return;
            }
            // A developer run that names a scene or mission goes there: the first game's lesson would hold it back
            // for good, and the lesson stays owed to the next plain start.
            var launch = LaunchOptions.Current;
            if (launch != null && (launch.scene != null || launch.mission != null) && !LocalFileMgr.ContainKey(NewGameTeaching.key))
            {
                Log.Info("developer start: the first game's lesson is skipped for this run");
                normal();
            }
            else
                NewGameTeaching.Instance.GameStart(NewGameTeaching.key, null, normal, TeachRecordType.Complete);
            // The first game's lesson holds the menu back until it ends: launchers timing the start-up read this line.
            if (!process.IsDone && mainWindow.window == null)
            {
                HoldPace(false);
                Log.Info("start-up handed to the first game's lesson at frame " + Time.frameCount);
            }
        });
        return process;
    }

    /// <summary>Stops the start-up where it is: one log line, and the loading screen stays up with the reason.</summary>
    public void ShowStartupFailure(string reason)
    {
        StartupFailure = "start-up stopped: " + reason;
        GameDebug.LogError(StartupFailure);
        HoldPace(false);
        UICommpont.OpenLoading();
        UICommpont.UiLoading?.SetText("The game cannot start: " + reason + ".");
        QuitWhenHeadless();
    }

    private void OnLogin(bool newDay, TimeSpan span)
    {
        if (newDay && span.TotalDays <= 1.0)
            Analytics.SendEvent(AnalyticsType.Retained, GameInfo.ContinueLoginDay);
    }

    private List<StartupStep> BuildSteps() => new()
    {
        new("Setting.Init", Setting.Init),
        new("DataInit.Init", p => DataInit.Instance.Init(p), required: true),
        new("GameInfo.Init", GameInfo.Init),
        new("Platform.Init", p => Platform.Platform.Instance.Init(p)),
        new("IconLoader.Init", IconLoader.Init),
        new("GiftManager.Init", p => GiftManager.Instance.Init(p)),
        new("MoneyInfo.Init", MoneyInfo.Init),
        new("LocalSaveFile.Init", LocalSaveFile.Init),
        new("MissionSystem.Init", p => MissionSystem.Instance.Init(p)),
        new("GMHelper.Init", GMHelper.Init),
        new("BTMgr.Init", BTMgr.Init),
        new("WeaponManager.Init", p => WeaponManager.Instance.Init(p)),
        new("TeachingManager.Init", p => TeachingManager.Instance.Init(p)),
        new("Commercialize.Init", Commercialize.Init),
        new("Collection.Init", Collection.Init),
        new("Analytics.Init", Analytics.Init),
        new("RewardBagManager.Init", p => RewardBagManager.Instance.Init(p)),
        new("DailyTask.Init", DailyTask.Init),
        new("Achievement.Init", Achievement.Init),
        new("SpeedReward.Init", SpeedReward.Init),
        new("OpenMainUI", OpenMainUI),
    };

    /// <summary>State 0's set-up before its step: the device bridges, the loading screen, the splash.</summary>
    private void BeginStartup()
    {
        // The steps behind the loading screen wait for no frame rate: each waiting step costs a frame, and a paced
        // frame that had a few ms of work would sit out the rest of its 16.
        HoldPace(true);
        Guard("SDKMgr.InitALLSDK", () => SDKMgr.GetInstance().InitALLSDK());
        Guard("UICommpont.OpenLoading", UICommpont.OpenLoading);
        Guard("HideSplash", () => SDKMgr.GetInstance().MyCommon?.HideSplash());
    }

    /// <summary>Runs one step; a step that throws is logged and passed so the start-up goes on.</summary>
    private AsyncLoadProcess? RunStep(int index)
    {
        var step = steps[index];
        if (process is not { } shared)
        {
            GameDebug.LogError("启动步骤在启动结束后运行: " + step.name);
            return null;
        }
        currentStep = index;
        stepWaited = 0;
        AsyncLoadProcess result;
        try
        {
            result = step.run(shared) ?? shared;
        }
        catch (Exception e) when (step.required)
        {
            StopStartup(step.name, e);
            return null;
        }
        catch (Exception e)
        {
            GameDebug.LogError("启动步骤出错: " + step.name + ": " + e);
            result = shared;
            if (!result.IsDone)
                result.SetComplete();
        }
        startupRecord.Add(new StartupRecord(index, step.name, !result.IsDone, Time.frameCount));
        return result;
    }

    /// <summary>Why the start-up stopped (one line naming the file, never a secret); null while it goes on or ended well.</summary>
    public string? StartupFailure { get; private set; }

    // The databases are what every later step reads: without them the game stops on the loading screen with the
    // reason shown, and a run with no window quits (the launcher sees a failed exit).
    private void StopStartup(string stepName, Exception e)
    {
        StartupFailure = "start-up stopped at " + stepName + ": " + e.Message;
        Log.Error(StartupFailure);
        HoldPace(false);
        startupRecord.Add(new StartupRecord(currentStep, stepName, false, Time.frameCount));
        currentStep = -1;
        process = null;
        Guard("UICommpont.SetLoadingText", () => UICommpont.UiLoading?.SetText(StartupFailure));
        QuitWhenHeadless();
    }

    private static void HoldPace(bool unpaced)
    {
        if (EngineHost.Current is { } engine)
            engine.Unpaced = unpaced;
    }

    // With no window nobody reads the loading screen: the launcher sees a failed exit instead.
    private static void QuitWhenHeadless()
    {
        if (EngineHost.Current?.Renderer is NullRenderBackend)
            Application.Quit();
    }

    private void EndStartup()
    {
        HoldPace(false);
        currentStep = 21;
        Log.Info("start-up complete at frame " + Time.frameCount);
        onGameInit?.Invoke();
        process = null;
        if (LaunchOptions.Current?.player == true)
            DeveloperScene.walkAsPlayer = DeveloperBattle.Start;
        DeveloperScene.Open(LaunchOptions.Current?.scene);
        DeveloperMission.Open(LaunchOptions.Current?.mission);
    }

    // A lost load answer must not leave the loading screen up for good. The last step is left alone: in the
    // first-game teaching it is meant never to complete.
    private void WatchStep()
    {
        var p = process;
        if (p == null || p.IsDone || currentStep < 0)
            return;
        if (currentStep >= 20)
        {
            // A main window whose asset cannot load would never report open, and a menu-less game is no start:
            // stop on the loading screen with the reason, as a missing start room does.
            var (window, _) = mainWindow;
            if (window != null && window.isFailed)
            {
                mainWindow = default;
                currentStep = -1;
                process = null;
                ShowStartupFailure("the main window " + MainWindow + " could not be opened");
            }
            return;
        }
        stepWaited += Time.unscaledDeltaTime;
        if (stepWaited < StepTimeoutSeconds)
            return;
        GameDebug.LogError("启动步骤超时: " + steps[currentStep].name + "; 继续启动");
        p.SetComplete();
    }

    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            GameDebug.LogError("启动出错: " + what + ": " + e);
        }
    }

    private static void SaveEverything()
    {
        try
        {
            LocalSaveFile.Flush();
        }
        catch (Exception e)
        {
            GameDebug.LogError("存档写入失败: " + e);
        }
        try
        {
            Preferences.Save();
        }
        catch (Exception e)
        {
            GameDebug.LogError("偏好写入失败: " + e);
        }
    }

    /// <summary>
    /// The start-up routine: each state runs one step and hands back the progress object, which the engine waits
    /// on while it is not done. It runs once; it cannot be restarted.
    /// </summary>
    private sealed class StartupRoutine : IEnumerator, IDisposable
    {
        private readonly GamePlay owner;
        private int state;

        public StartupRoutine(GamePlay owner)
        {
            this.owner = owner;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (state > 21)
                return false;
            if (state == 0)
                owner.BeginStartup();
            if (state <= 20)
            {
                Current = owner.RunStep(state);
                state++;
                if (owner.StartupFailure != null)
                {
                    state = 22;
                    Current = null;
                    return false;
                }
                return true;
            }
            state++;
            Current = null;
            owner.EndStartup();
            return false;
        }

        public void Reset() => throw new NotSupportedException("the start-up runs once");

        public void Dispose()
        {
        }
    }
}
