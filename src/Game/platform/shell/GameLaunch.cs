using System.Runtime.InteropServices;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// What a run needs of the platform it runs on. The desktop head opens the window; without a head (or with
/// <c>--headless</c>) the game runs headless.
/// </summary>
public interface IGameHead
{
    /// <summary>
    /// Called once, before the engine is made: puts the window's renderer, input and sound into
    /// <paramref name="options"/> and returns the window, or null when there is none to open (the head logs why).
    /// </summary>
    IGameWindow? OpenWindow(EngineOptions options);
}

/// <summary>The head's window as a run uses it: the window memory keeps its place, and it writes screenshots.</summary>
public interface IGameWindow : IDesktopWindow
{
    /// <summary>Writes the next finished frame as PNG.</summary>
    void RequestScreenshot(string path);

    /// <summary>Whether the last requested screenshot was written.</summary>
    bool LastScreenshotWritten { get; }

    /// <summary>Reads back the screen at once; for a finished frame prefer <see cref="RequestScreenshot"/>.</summary>
    bool TakeScreenshot(string path);
}

/// <summary>The game's start: reads the command line, brings the engine up and loads the launch scene.</summary>
public static class GameLaunch
{
    /// <summary>The first scene: it holds the app driver, which brings the game up and loads the start room.</summary>
    public const string FirstScene = "Launch";

    /// <summary>The game's command; the exit code is 2 for a wrong command line and 1 for a start-up that failed.</summary>
    public static int Main(string[]? args, IGameHead? head)
    {
        args ??= Array.Empty<string>();
        var options = new EngineOptions();
        var launch = new LaunchOptions();
        string? problem = launch.Read(args, options);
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
        return Run(options, launch, head);
    }

    public static int Run(EngineOptions options, LaunchOptions? launch = null, IGameHead? head = null)
    {
        Framework.Core.GameIdentity.ApplyTo(options);
        // Two copies on one data folder would overwrite each other's saves.
        using var dataLock = DataFolderLock.Take(options.ResolveDataPath(), out string? busy);
        if (busy != null)
        {
            Console.Error.WriteLine("Nightward: " + busy);
            return 3;
        }
        using var logFile = new LogFile();
        IGameWindow? window = options.Headless ? null : head?.OpenWindow(options);
        if (options.TargetFrameRate <= 0)
            options.TargetFrameRate = 60;

        // The game's component types are looked up by reflection over the whole assembly: that runs on a worker while
        // the window opens (most of a start-up's wait), and is waited for before anything is read from a file.
        var components = Task.Run(() =>
        {
            ComponentRegistry.RegisterAssembly(typeof(GameLaunch).Assembly);
            // The start room's first controller names a state script: found here, not by a look through every
            // loaded assembly on the drawing thread.
            StateScriptTypes.RegisterAssembly(typeof(GameLaunch).Assembly);
        });
        // The tables' row classes too, for the data step's first reads; it does not wait for this.
        _ = Task.Run(() => Framework.Data.SqlMapper.Warm(typeof(GameLaunch).Assembly));
        Game.Monsters.RMonster.Behavior.RMonsterTasks.Register();
        // The UI font (a few MB read and cut out of its collection) is read meanwhile too, for the first text drawn.
        if (window != null)
            UIFonts.Preload(options.ResolveContentPath());

        // The language texts' reader is built meanwhile too, for the data step's first read.
        Framework.Data.DataMgr.WarmJsonReader<Framework.Data.LangInfo>();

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
        WindowPlacement? placement = null;
        if (window is { IsOpen: true })
        {
            placement = new WindowPlacement(window);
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

        SceneManager.LoadScene(LaunchScene.Choose(Environment.GetEnvironmentVariable(LaunchScene.Setting)), LoadSceneMode.Single);
        try
        {
            return RunFrames(engine, window, options);
        }
        finally
        {
            placement?.Save();
        }
    }

    private static int RunFrames(EngineHost engine, IGameWindow? window, EngineOptions options)
    {
        string? screenshot = options.ScreenshotPath;
        int frames = options.MaxFrames;
        if (screenshot == null)
        {
            engine.Run(frames);
            return StartupFailed() ? 1 : 0;
        }

        if (window is not { IsOpen: true })
        {
            Log.Error("no window, so no screenshot: " + screenshot);
            engine.Run(frames);
            return 1;
        }

        if (frames < 0)
        {
            // Open-ended run: keep the frame that was on screen when the game was asked to quit.
            engine.Quitting += () => window.RequestScreenshot(screenshot);
            engine.Run();
            return window.LastScreenshotWritten || window.TakeScreenshot(screenshot) ? 0 : 1;
        }

        if (frames > 1)
            engine.Run(frames - 1);
        if (engine.IsQuitRequested)
        {
            Log.Error("the game quit before its last frame; no screenshot: " + screenshot);
            return 1;
        }
        window.RequestScreenshot(screenshot);
        engine.Run(1);
        if (!window.LastScreenshotWritten)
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
