namespace Nightward.Engine;

/// <summary>The running application (the current engine). Paths and settings live in another part of this class.</summary>
public static partial class Application
{
    public static bool isPlaying => EngineHost.Current?.IsPlaying ?? false;

    public static bool isFocused => EngineHost.Current?.IsFocused ?? false;

    public static bool isPaused => EngineHost.Current?.IsPaused ?? false;

    /// <summary>Frames per second to pace to; 0 or less runs unpaced.</summary>
    public static int targetFrameRate
    {
        get => EngineHost.Current?.TargetFrameRate ?? 0;
        set
        {
            var e = EngineHost.Current;
            if (e != null)
                e.TargetFrameRate = value;
        }
    }

    /// <summary>Asks the engine to stop after this frame (OnApplicationQuit runs now).</summary>
    public static void Quit() => EngineHost.Current?.Quit();

    public static event Action<bool> focusChanged
    {
        add => EngineHost.RequireCurrent().FocusChanged += value;
        remove
        {
            if (EngineHost.Current != null)
                EngineHost.Current.FocusChanged -= value;
        }
    }

    public static event Action quitting
    {
        add => EngineHost.RequireCurrent().Quitting += value;
        remove
        {
            if (EngineHost.Current != null)
                EngineHost.Current.Quitting -= value;
        }
    }
}
