using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Platform;

namespace Nightward.Desktop;

/// <summary>The game's command on the desktop: the game with the Raylib window, input and sound.</summary>
public static class Program
{
    public static int Main(string[] args) => GameLaunch.Main(args, new RaylibHead());
}

/// <summary>Opens the Raylib window when there is a display to open it on.</summary>
internal sealed class RaylibHead : IGameHead
{
    public IGameWindow? OpenWindow(EngineOptions options)
    {
        string? noDisplay = RaylibBackend.NoDisplayReason;
        if (noDisplay != null)
        {
            Log.Warning(noDisplay + ": running headless");
            return null;
        }

        var backend = new RaylibBackend(fullScreen: false);
        options.Renderer = backend;
        options.Input = new RaylibInputSource();
        options.Audio ??= new RaylibAudioBackend(openAhead: true);
        return new RaylibGameWindow(backend);
    }
}

/// <summary>The Raylib window as the game's run and its window memory see it.</summary>
internal sealed class RaylibGameWindow : IGameWindow
{
    private readonly RaylibBackend backend;

    public RaylibGameWindow(RaylibBackend backend) => this.backend = backend;

    public bool IsOpen => backend.IsOpen;

    public bool FullScreen => backend.FullScreen;

    public (int x, int y, int width, int height) Bounds
    {
        get => backend.WindowBounds;
        set => backend.WindowBounds = value;
    }

    public (int width, int height) MonitorSize => backend.MonitorSize;

    public void RequestScreenshot(string path) => backend.RequestScreenshot(path);

    public bool LastScreenshotWritten => backend.LastScreenshotWritten;

    public bool TakeScreenshot(string path) => backend.TakeScreenshot(path);
}
