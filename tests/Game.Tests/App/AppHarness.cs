using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Meta;
using Nightward.Game.Monsters;
using Nightward.Game.Screens;
using Nightward.Game.Tutorial;
using Nightward.Platform;
using Nightward.Tests.Framework;

namespace Nightward.Tests.App;

/// <summary>
/// A headless game on a manual clock with every process-wide service fresh, a temp data folder and (optionally)
/// its own content folder. The local date is scripted through <see cref="Now"/>.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    public readonly ManualFrameClock Clock = new(0.02f);
    public readonly ScriptedInput Input = new();
    public readonly LogCapture Log;
    public readonly string DataPath = Path.Combine(Path.GetTempPath(), "nightward-app-" + Guid.NewGuid().ToString("N"));
    private readonly string contentRoot;

    public AppHarness(string contentRoot = null)
    {
        this.contentRoot = contentRoot;
        Nightward.Engine.Log.ConsoleEnabled = false;
        ResetStatics();
        Log = new LogCapture();
        ComponentRegistry.RegisterAssembly(typeof(Program).Assembly);
        Engine = Create();
        TimeHelper.Source = new EngineTimeSource(() => Now);
    }

    public EngineHost Engine { get; private set; }

    public DateTime Now { get; set; } = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>The first scene with the app driver, loaded now; the start-up runs from the next frame.</summary>
    public void LoadFirstScene() => SceneManager.LoadScene(Program.FirstScene, LoadSceneMode.Single);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.RunFrame();
        }
        return condition();
    }

    /// <summary>Quits and starts a new engine on the same data folder, as a player relaunching the game.</summary>
    public void Restart()
    {
        Engine.Dispose();
        ResetStatics();
        Engine = Create();
        TimeHelper.Source = new EngineTimeSource(() => Now);
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
        TimeHelper.Source = null;
        Log.Dispose();
        Nightward.Engine.Log.ConsoleEnabled = true;
        try
        {
            if (Directory.Exists(DataPath))
                Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }

    private EngineHost Create()
    {
        var e = EngineHost.CreateHeadless(new EngineOptions { Clock = Clock, DataPath = DataPath, ContentRoot = contentRoot, Input = Input });
        Time.maximumDeltaTime = 100f;
        GameFrame.Register(e);
        return e;
    }

    internal static void ResetStatics()
    {
        EventCenter.Clear();
        Async.StopAll();
        Async.ClearPools();
        AsyncTask.ClearPool();
        Nightward.Framework.Core.Clock.KillAll();
        QueueRunMethod.Clear();
        PredicateCallback.Clear();
        TimeHelper.ResetState();
        DataInit.ResetAll();
        // Other tests point these at their own folders; here they follow the running engine.
        DataFolders.persistentDataPath = null;
        DataFolders.contentPath = null;
        AppConfig.Use(null);
        Setting.ResetState();
        Language.ResetState();
        AssetLoad.ResetState();
        GameScene.ResetAll();
        Loading.ResetAll();
        ViewPool.ResetAll();
        ObjectPool.ResetAll();
        LocalSaveFile.ResetAll();
        SDKMgr.ResetState();
        DesktopSdkSettings.ResetState();
        Analytics.ResetState();
        Nightward.Platform.Platform.ResetState();
        UICommpont.ResetState();
        UIBtnBase.ResetState();
        CommonPopup.isPopup = false;
        GameInfo.ResetState();
        IconLoader.ResetState();
        BTMgr.ResetState();
        Achievement.ResetState();
        NewGameTeaching.teaching = null;
        BattleController.Instance.Dispose();
        UIController.Instance.Dispose();
        NewGameTeaching.Instance.Dispose();
        ScreenOrientationListener.Instance.Dispose();
        PlayerInfo.pid = null;
        Nightward.Game.Economy.MoneyInfo.ResetState();
        Nightward.Game.Economy.Commercialize.ResetState();
        Nightward.Game.Level.PropEntity.ResetAll();
        C2UICommpont.ResetState();
        BuffManager.Instance.Dispose();
        MonsterCtrl.Instance.Dispose();
    }
}

/// <summary>A battle whose pauses and continues are counted instead of touching the game clock.</summary>
internal sealed class CountingBattle : BattleProcedure
{
    public int pauses;
    public int continues;

    public override void OnPause() => pauses++;

    public override void OnContinue() => continues++;
}

/// <summary>An analytics bridge that keeps what it was asked to send.</summary>
internal sealed class RecordingAnalytics : AnalyticsSDKBase
{
    public readonly List<(string eventId, E_AnalyticsType service)> Sent = new();

    public override void OnEvent(string eventId, E_AnalyticsType type) => Sent.Add((eventId, type));
}
