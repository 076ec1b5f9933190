#nullable disable
using System.Runtime.InteropServices;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Platform;

namespace Nightward;

public static class Program
{
    /// <summary>The first scene: it holds the app driver, which brings the game up and loads the start room.</summary>
    internal const string FirstScene = "Launch";

    public static int Main(string[] args)
    {
        args ??= Array.Empty<string>();
        var options = new EngineOptions();
        var launch = new LaunchOptions();
        string problem = launch.Read(args, options);
        if (options.HelpRequested)
        {
            Console.WriteLine(EngineOptions.HelpText("Nightward", launch.Table()));
            return 0;
        }
        if (problem != null)
        {
            Console.Error.WriteLine("Nightward: " + problem);
            return 2;
        }
        return Run(options, launch);
    }

    internal static int Run(EngineOptions options, LaunchOptions launch = null)
    {
        Framework.Core.GameIdentity.ApplyTo(options);
        // Two copies on one data folder would overwrite each other's saves.
        using var dataLock = DataFolderLock.Take(options.ResolveDataPath(), out string busy);
        if (busy != null)
        {
            Console.Error.WriteLine("Nightward: " + busy);
            return 3;
        }
        using var logFile = new LogFile();
        string noDisplay = options.Headless ? null : RaylibBackend.NoDisplayReason;
        bool windowed = !options.Headless && noDisplay == null;
        if (noDisplay != null)
            Log.Warning(noDisplay + ": running headless");

        RaylibBackend backend = null;
        if (windowed)
        {
            backend = new RaylibBackend(fullScreen: false);
            options.Renderer = backend;
            options.Input = new RaylibInputSource();
            options.Audio ??= new RaylibAudioBackend();
        }
        if (options.TargetFrameRate <= 0)
            options.TargetFrameRate = 60;

        // The game's component types are looked up by reflection over the whole assembly: that runs on a worker while
        // the window opens (most of a start-up's wait), and is waited for before anything is read from a file.
        var components = Task.Run(() => ComponentRegistry.RegisterAssembly(typeof(Program).Assembly));
        Game.Monsters.RMonster.Behavior.RMonsterTasks.Register();

        // The key derivation runs while the window opens; the data step opens (and reports) the databases itself.
        try
        {
            Framework.Data.DataInit.PrepareKeys(options.ResolveDataPath(), options.ResolveContentPath());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }

        using var engine = EngineHost.Create(options);
        components.GetAwaiter().GetResult();
        logFile.Open(Application.persistentDataPath);
        Framework.Core.GameFrame.Register(engine);
        engine.SetService(launch ?? new LaunchOptions());
        if (launch?.frameLog == true)
            DeveloperFrameLog.Register(engine);
        WindowPlacement placement = null;
        if (backend != null && backend.IsOpen)
        {
            placement = new WindowPlacement(new RaylibDesktopWindow(backend));
            placement.Restore();
            engine.AddSystem(FramePhase.LateUpdate, "FullScreenKeys", FullScreenKeys.Update);
            engine.AddSystem(FramePhase.FrameEnd, "WindowPlacement", placement.Track);
        }
        // Ctrl+C or a polite kill ends the run like the window's close button: saves and preferences are written.
        int signalled = 0;
        Action quitOnSignal = () =>
        {
            if (Volatile.Read(ref signalled) != 0)
                engine.Quit();
        };
        engine.AddSystem(FramePhase.FrameStart, "QuitOnSignal", quitOnSignal);
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            Volatile.Write(ref signalled, 1);
        };
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);

        SceneManager.LoadScene(Platform.LaunchScene.Choose(Environment.GetEnvironmentVariable(Platform.LaunchScene.Setting)), LoadSceneMode.Single);
        try
        {
            return RunFrames(engine, backend, options);
        }
        finally
        {
            placement?.Save();
        }
    }

    private static int RunFrames(EngineHost engine, RaylibBackend backend, EngineOptions options)
    {
        string screenshot = options.ScreenshotPath;
        int frames = options.MaxFrames;
        if (screenshot == null)
        {
            engine.Run(frames);
            return StartupFailed() ? 1 : 0;
        }

        if (backend == null || !backend.IsOpen)
        {
            Log.Error("no window, so no screenshot: " + screenshot);
            engine.Run(frames);
            return 1;
        }

        if (frames < 0)
        {
            // Open-ended run: keep the frame that was on screen when the game was asked to quit.
            engine.Quitting += () => backend.RequestScreenshot(screenshot);
            engine.Run();
            return backend.LastScreenshotWritten || backend.TakeScreenshot(screenshot) ? 0 : 1;
        }

        if (frames > 1)
            engine.Run(frames - 1);
        if (engine.IsQuitRequested)
        {
            Log.Error("the game quit before its last frame; no screenshot: " + screenshot);
            return 1;
        }
        backend.RequestScreenshot(screenshot);
        engine.Run(1);
        if (!backend.LastScreenshotWritten)
        {
            Log.Error("could not write screenshot: " + screenshot);
            return 1;
        }
        Log.Info("screenshot written: " + Path.GetFullPath(screenshot));
        return StartupFailed() ? 1 : 0;
    }

    // The driver has already logged and shown why; the exit code tells a launcher or script.
    private static bool StartupFailed() => Framework.Core.GamePlay.Instance is { } driver && driver.StartupFailure != null;
}

/// <summary>The raylib window as the window memory sees it.</summary>
internal sealed class RaylibDesktopWindow : IDesktopWindow
{
    private readonly RaylibBackend backend;

    public RaylibDesktopWindow(RaylibBackend backend) => this.backend = backend;

    public bool IsOpen => backend.IsOpen;

    public bool FullScreen => backend.FullScreen;

    public (int x, int y, int width, int height) Bounds
    {
        get => backend.WindowBounds;
        set => backend.WindowBounds = value;
    }

    public (int width, int height) MonitorSize => backend.MonitorSize;
}
