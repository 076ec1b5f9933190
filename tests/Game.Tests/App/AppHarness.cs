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
    private readonly IRenderBackend renderer;
    private readonly (int Width, int Height) screen;
    private readonly (int Width, int Height)? windowSize;
    private readonly System.Diagnostics.Stopwatch frameWatch = new();

    /// <param name="renderer">A real window's backend for a window run; headless without one.</param>
    /// <param name="screen">The headless screen's size; the game's own 1280x720 when not given.</param>
    /// <param name="windowSize">A real window's size when not the window runs' own.</param>
    public AppHarness(string contentRoot = null, IRenderBackend renderer = null, (int Width, int Height)? screen = null, (int Width, int Height)? windowSize = null)
    {
        this.contentRoot = contentRoot;
        this.renderer = renderer;
        this.screen = screen ?? (1280, 720);
        this.windowSize = windowSize;
        Nightward.Engine.Log.ConsoleEnabled = false;
        Log = new LogCapture();
        ComponentRegistry.RegisterAssembly(typeof(GameLaunch).Assembly);
        Engine = Create();
        TimeHelper.Source = new EngineTimeSource(() => Now);
    }

    public EngineHost Engine { get; private set; }

    /// <summary>The seed of the game's random draws in every harness: NIGHTWARD_SEED when set, else a fixed one.</summary>
    public static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("NIGHTWARD_SEED"), out int seed) ? seed : 2;

    public DateTime Now { get; set; } = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>The wall time of each frame run, in milliseconds, while <see cref="TimeFrames"/> is on.</summary>
    public readonly List<double> FrameMs = new();

    public bool TimeFrames { get; set; }

    /// <summary>Called right before each frame the harness runs: the bench stamps what the test did in between.</summary>
    public Action BeforeFrame { get; set; }

    /// <summary>Called right after each frame the harness runs: a playthrough's log takes what it did.</summary>
    public Action AfterFrame { get; set; }

    private void Step()
    {
        BeforeFrame?.Invoke();
        if (!TimeFrames)
            Engine.RunFrame();
        else
        {
            frameWatch.Restart();
            Engine.RunFrame();
            FrameMs.Add(frameWatch.Elapsed.TotalMilliseconds);
        }
        AfterFrame?.Invoke();
    }

    /// <summary>
    /// The first scene with the app driver, asked for from a running loop: it arrives at the end of a frame and the
    /// start-up runs from the next one, so a test can reach in between the driver's creation and its start. (Asked
    /// for before any frame, as the game does, it arrives as frame 1 starts and the start-up begins in that frame.)
    /// </summary>
    public void LoadFirstScene(string name = GameLaunch.FirstScene)
    {
        if (Time.frameCount == 0)
            Frames(1);
        SceneManager.LoadScene(name, LoadSceneMode.Single);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Step();
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Quits and starts a new engine on the same data folder, as a player relaunching the game.</summary>
    public void Restart()
    {
        // The old engine's session goes with it; the new one starts fresh, as a relaunched game does.
        Engine.Dispose();
        Engine = Create();
        TimeHelper.Source = new EngineTimeSource(() => Now);
    }

    public void Dispose()
    {
        Engine.Dispose();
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
        // A real window opens at the window runs' size (unless asked for another); headless, the screen is the game's
        // own 1280x720 (unless asked for another) and nothing here reads what was drawn, so the backend keeps only what
        // the game hears of a frame.
        var size = renderer is Nightward.Engine.Backends.RaylibBackend ? windowSize ?? Nightward.Tests.Window.WindowScale.Size : screen;
        var backend = renderer ?? new NullRenderBackend(size.Width, size.Height) { NoticesOnly = true };
        var e = EngineHost.CreateHeadless(new EngineOptions { Clock = Clock, DataPath = DataPath, ContentRoot = contentRoot, Input = Input, Renderer = backend,
            WindowWidth = size.Width, WindowHeight = size.Height });
        Time.maximumDeltaTime = 100f;
        GameFrame.Register(e);
        // The game's draws (patrol turns, spread, drops) come out the same in every run, so a route that fails
        // fails again; another seed is tried through the environment.
        RandomHelper.Source = new SystemRandomSource(Seed);
        return e;
    }

    // Every singleton and static hub lives in the game session: one call drops them all.
    internal static void ResetStatics() => GameSession.ResetCurrent();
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
