using Nightward.Engine;
using Nightward.Engine.Backends;

namespace Nightward;

public static class Program
{
    /// <summary>The first scene: it holds the app driver, which brings the game up and loads the start room.</summary>
    internal const string FirstScene = "Launch";

    public static int Main(string[] args)
    {
        args ??= Array.Empty<string>();
        if (ContentBuild.ContentBuilder.IsBuildCommand(args))
            return ContentBuild.ContentBuilder.Run(args);

        var options = EngineOptions.FromArgs(args);
        options.Arguments = args;
        return Run(options);
    }

    internal static int Run(EngineOptions options)
    {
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

        ComponentRegistry.RegisterAssembly(typeof(Program).Assembly);

        using var engine = EngineHost.Create(options);
        SceneManager.LoadScene(Platform.LaunchScene.Choose(Environment.GetEnvironmentVariable(Platform.LaunchScene.Setting)), LoadSceneMode.Single);

        string screenshot = options.ScreenshotPath;
        int frames = options.MaxFrames;
        if (screenshot == null)
        {
            engine.Run(frames);
            return 0;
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
        return 0;
    }
}
