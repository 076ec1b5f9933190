namespace Nightward.Engine;

/// <summary>The window and drawing side of the engine. Called on the main thread by the frame loop.</summary>
public interface IRenderBackend
{
    /// <summary>Opens the window (called once when the engine is created).</summary>
    void Open(int width, int height, string title);

    /// <summary>Closes the window (called when the engine is disposed).</summary>
    void Close();

    void BeginFrame();

    /// <summary>Draws the loaded scenes through the main camera.</summary>
    void DrawScene(EngineHost engine);

    /// <summary>Shows the frame.</summary>
    void EndFrame();

    /// <summary>Client area size in pixels.</summary>
    (int width, int height) WindowSize { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    bool IsFocused { get; }

    bool IsMinimised { get; }

    /// <summary>Writes the last frame as PNG to <paramref name="path"/>; false when it could not.</summary>
    bool TakeScreenshot(string path);

    bool FullScreen
    {
        get => false;
        set { }
    }

    void SetResolution(int width, int height, bool fullScreen)
    {
    }
}

/// <summary>No window: every frame is drawn nowhere. Size and focus can be set by tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public NullRenderBackend(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool IsOpen { get; private set; }

    public int FramesDrawn { get; private set; }

    public (int width, int height) WindowSize => (Width, Height);

    public bool ShouldClose { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool IsMinimised { get; set; }

    public bool FullScreen { get; set; }

    public void Open(int width, int height, string title)
    {
        IsOpen = true;
    }

    public void Close()
    {
        IsOpen = false;
    }

    public void BeginFrame()
    {
    }

    public void DrawScene(EngineHost engine)
    {
    }

    public void EndFrame()
    {
        FramesDrawn++;
    }

    public bool TakeScreenshot(string path) => false;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}
