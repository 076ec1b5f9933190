namespace Nightward.Engine;

/// <summary>How an engine is put together. Every member is optional.</summary>
public sealed partial class EngineOptions
{
    /// <summary>
    /// Frame time source. Null gives the wall clock with a window (<see cref="Renderer"/> set) or with
    /// <see cref="RealTime"/>, and otherwise a <see cref="FixedFrameClock"/> of 1/60 s that runs unpaced.
    /// </summary>
    public IFrameClock? Clock { get; set; }

    /// <summary><c>--realtime</c>: a headless run takes its time from the wall clock and is paced like a window.</summary>
    public bool RealTime { get; set; }

    /// <summary>Folder holding Bundles/; null lets the content loader search for it.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Persistent data folder; null lets the application settings decide.</summary>
    public string? DataPath { get; set; }

    /// <summary>Input source; null gives a <see cref="ScriptedInput"/> nobody presses.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Drawing backend; null means headless (<see cref="NullRenderBackend"/>).</summary>
    public IRenderBackend? Renderer { get; set; }

    public IAudioBackend? Audio { get; set; }

    /// <summary>Frames per second the loop paces to on the wall clock; 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>The game's name: the data folder's name on Windows and the window title when none is given.</summary>
    public string AppName { get; set; } = "Game";

    /// <summary>Name of the per-user data folder under the XDG data home (or ~/.local/share).</summary>
    public string DataFolderName { get; set; } = "game";

    /// <summary>Environment variable that names the data folder; null or empty for none.</summary>
    public string? DataFolderVariable { get; set; }

    /// <summary>The window's title; null uses <see cref="AppName"/>.</summary>
    public string? WindowTitle { get; set; }

    /// <summary>Command-line arguments, for services that read options such as --content and --data.</summary>
    public string[] Arguments { get; set; } = Array.Empty<string>();
}
