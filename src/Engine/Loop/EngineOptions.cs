namespace Nightward.Engine;

/// <summary>How an engine is put together. Every member is optional.</summary>
public sealed partial class EngineOptions
{
    /// <summary>Frame time source; null means the wall clock.</summary>
    public IFrameClock Clock { get; set; }

    /// <summary>Folder holding Bundles/; null lets the content loader search for it.</summary>
    public string ContentRoot { get; set; }

    /// <summary>Persistent data folder; null lets the application settings decide.</summary>
    public string DataPath { get; set; }

    /// <summary>Input source; null gives a <see cref="ScriptedInput"/> nobody presses.</summary>
    public IInputSource Input { get; set; }

    /// <summary>Drawing backend; null means headless (<see cref="NullRenderBackend"/>).</summary>
    public IRenderBackend Renderer { get; set; }

    public IAudioBackend Audio { get; set; }

    /// <summary>Frames per second the loop paces to on the wall clock; 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public string WindowTitle { get; set; } = "Nightward";

    /// <summary>Command-line arguments, for services that read options such as --content and --data.</summary>
    public string[] Arguments { get; set; } = Array.Empty<string>();
}
