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

/// <summary>
/// No window: every frame is drawn nowhere, but culled like a real one (visibility notices, image passes run).
/// Size, focus and the shaders it claims to run can be set by tests. With <see cref="NoticesOnly"/> it gathers only
/// what the game itself hears of a frame.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend, IShaderSupport, IImageBlitter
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

    /// <summary>Shader names this backend answers "not supported" for.</summary>
    public HashSet<string> UnsupportedShaders { get; } = new(StringComparer.Ordinal);

    /// <summary>Objects (mesh renderers, particle systems, world texts) drawn in the last frame, over all cameras.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticleCount { get; private set; }

    /// <summary>Full-screen passes drawn in the last frame.</summary>
    public int LastBlitCount { get; private set; }

    /// <summary>The material of the last full-screen pass (null for a plain copy).</summary>
    public Material? LastBlitMaterial { get; private set; }

    public bool Supports(string shaderName) => !UnsupportedShaders.Contains(shaderName);

    /// <summary>
    /// Nothing reads what this backend was handed (a whole game played headless): it culls only the renderers whose
    /// objects take visibility notices (the game's "in the camera" checks), chooses no lights, counts nothing drawn,
    /// and the UI builds no draw commands. Visibility notices, image passes and the UI's layout and hit tests are
    /// as with a window. Off, everything is gathered for tests to read.
    /// </summary>
    public bool NoticesOnly { get; set; }

    public void DrawScene(EngineHost engine)
    {
        LastDrawCount = 0;
        LastParticleCount = 0;
        LastBlitCount = 0;
        var pass = ScenePass.For(engine);
        pass.Prepare(engine, Width, Height, NoticesOnly);
        var views = pass.Views;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            LastDrawCount += view.meshes.Count + view.particles.Count + view.texts.Count;
            foreach (var ps in view.particles)
                LastParticleCount += ps.particleCount;
            if (view.target is not null)
                view.target.version++;
            if (view.effects.Count > 0)
            {
                source ??= new RenderTexture(Width, Height) { name = "camera image" };
                pass.RunImageEffects(view, source, view.target, this);
            }
        }
    }

    private RenderTexture? source;

    void IImageBlitter.Blit(RenderTexture from, RenderTexture? to, Material? material)
    {
        LastBlitCount++;
        LastBlitMaterial = material;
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
