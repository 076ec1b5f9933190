namespace Nightward.Engine;

/// <summary>The running application (the current engine). Paths and settings live in another part of this class.</summary>
public static partial class Application
{
    public static bool isPlaying => Engine.Current?.IsPlaying ?? false;

    public static bool isFocused => Engine.Current?.IsFocused ?? false;

    public static bool isPaused => Engine.Current?.IsPaused ?? false;

    /// <summary>Frames per second to pace to; 0 or less runs unpaced.</summary>
    public static int targetFrameRate
    {
        get => Engine.Current?.TargetFrameRate ?? 0;
        set
        {
            var e = Engine.Current;
            if (e != null)
                e.TargetFrameRate = value;
        }
    }

    /// <summary>Asks the engine to stop after this frame (OnApplicationQuit runs now).</summary>
    public static void Quit() => Engine.Current?.Quit();

    public static event Action<bool> focusChanged
    {
        add => Engine.RequireCurrent().FocusChanged += value;
        remove
        {
            if (Engine.Current != null)
                Engine.Current.FocusChanged -= value;
        }
    }

    public static event Action quitting
    {
        add => Engine.RequireCurrent().Quitting += value;
        remove
        {
            if (Engine.Current != null)
                Engine.Current.Quitting -= value;
        }
    }
}
