using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Backends;

/// <summary>
/// A native window drawn through raylib. Without a display it stays headless (raylib would kill the
/// process opening a window there), logs why, and behaves like <see cref="NullRenderBackend"/>.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend, IDisposable
{
    private readonly List<RlDrawItem> opaque = new();
    private readonly List<RlDrawItem> transparent = new();
    private readonly List<float> transparentDepth = new();
    private readonly List<RlLight> lights = new();
    private readonly List<(float score, RlLight light)> candidates = new();
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private RaylibSceneRenderer renderer;
    private string pendingScreenshot;
    private bool screenshotOk;
    private bool fullScreen;
    private int headlessWidth = 1280, headlessHeight = 720;
    private int frameCounter;

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public bool Loaded;
        public int Version;
    }

    /// <param name="fullScreen">Open full screen instead of in a window.</param>
    /// <param name="targetFrameRate">Frames per second raylib waits for at the end of a frame; 0 for none.</param>
    public RaylibBackend(bool fullScreen = false, int targetFrameRate = 0)
    {
        this.fullScreen = fullScreen;
        TargetFrameRate = targetFrameRate;
    }

    /// <summary>True while a real window is open.</summary>
    public bool IsOpen { get; private set; }

    public int TargetFrameRate { get; private set; }

    /// <summary>Meshes drawn in the last frame (a capsule counts its three parts).</summary>
    public int LastDrawCount => renderer?.LastDrawCount ?? 0;

    /// <summary>
    /// Whether this process can open a window: on Linux and the BSDs an X display (X11 or Xwayland) must be
    /// named in DISPLAY and answer; elsewhere a desktop is assumed.
    /// </summary>
    public static bool HasDisplay => DisplayProbe.WhyNoDisplay() == null;

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string NoDisplayReason => DisplayProbe.WhyNoDisplay();

    public void Open(int width, int height, string title)
    {
        if (IsOpen)
            return;
        headlessWidth = Math.Max(1, width);
        headlessHeight = Math.Max(1, height);
        var noDisplay = DisplayProbe.WhyNoDisplay();
        if (noDisplay != null)
        {
            Log.Warning(noDisplay + ": running without a window");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(headlessWidth, headlessHeight, string.IsNullOrEmpty(title) ? "Nightward" : title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open the window: running without one");
            return;
        }
        IsOpen = true;
        // Escape belongs to the game (it releases the cursor), not to raylib's built-in close key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(Math.Max(0, TargetFrameRate));
        if (fullScreen)
            ApplyFullScreen(true);
        renderer = new RaylibSceneRenderer();
        Log.Info("window open: " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight());
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        foreach (var t in textures.Values)
        {
            if (t.Loaded)
                Raylib.UnloadTexture(t.Texture);
        }
        textures.Clear();
        CloseUI();
        renderer?.Dispose();
        renderer = null;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    public void Dispose() => Close();

    public void SetTargetFrameRate(int fps)
    {
        TargetFrameRate = Math.Max(0, fps);
        if (IsOpen)
            Raylib.SetTargetFPS(TargetFrameRate);
    }

    public void BeginFrame()
    {
        if (IsOpen)
            Raylib.BeginDrawing();
    }

    public void DrawScene(EngineHost engine)
    {
        if (!IsOpen)
            return;
        var registry = RenderRegistry.For(engine);
        var camera = registry?.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        var cameraWorld = camera.transform.localToWorldMatrix;
        var cameraPos = cameraWorld.Translation;
        var view = new RlView
        {
            CameraWorld = cameraWorld,
            FieldOfView = Math.Clamp(camera.fieldOfView, 1f, 179f),
            Near = camera.nearClipPlane,
            Far = camera.farClipPlane,
            ClearColor = ToVector(camera.clearColor),
        };

        GatherItems(registry, cameraPos);
        GatherLights(registry, cameraPos);
        var env = new RlEnvironment
        {
            Ambient = ToVector3(RenderSettings.ambientLight),
            Fog = RenderSettings.fog,
            FogColor = ToVector3(RenderSettings.fogColor),
            FogStart = RenderSettings.fogStartDistance,
            FogEnd = RenderSettings.fogEndDistance,
        };

        renderer.Render(view, CollectionsMarshal.AsSpan(opaque), CollectionsMarshal.AsSpan(lights), env);
        if (transparent.Count > 0)
        {
            // Far to near, after everything solid, so see-through surfaces blend over what is behind them.
            var items = CollectionsMarshal.AsSpan(transparent);
            var depth = CollectionsMarshal.AsSpan(transparentDepth);
            depth.Sort(items);
            items.Reverse();
            renderer.Render(view, items, CollectionsMarshal.AsSpan(lights), env, clear: false);
        }

        if (++frameCounter % 600 == 0)
            DropDestroyedTextures();
    }

    private void GatherItems(RenderRegistry registry, Vector3 cameraPos)
    {
        opaque.Clear();
        transparent.Clear();
        transparentDepth.Clear();
        foreach (var r in registry.renderers)
        {
            if (!r || !r.isActiveAndEnabled)
                continue;
            var material = r.material;
            var color = material?.color ?? Color.white;
            if (color.a <= 0f)
                continue;
            var item = new RlDrawItem
            {
                Mesh = (RlMeshKind)r.mesh,
                World = r.transform.localToWorldMatrix,
                Color = ToVector(color),
                Texture = material?.texture is { } tex && tex ? Upload(tex) : null,
            };
            if (color.a < 0.999f)
            {
                transparent.Add(item);
                transparentDepth.Add(Vector3.DistanceSquared(item.World.Translation, cameraPos));
            }
            else
            {
                opaque.Add(item);
            }
        }
    }

    private void GatherLights(RenderRegistry registry, Vector3 cameraPos)
    {
        lights.Clear();
        float carried = RenderSettings.cameraLightIntensity;
        if (carried > 0f && RenderSettings.cameraLightRange > 0f)
        {
            lights.Add(new RlLight
            {
                Kind = RlLightKind.Point,
                Position = cameraPos,
                Color = ToVector3(RenderSettings.cameraLightColor) * carried,
                Range = RenderSettings.cameraLightRange,
            });
        }

        // Directional lights first, then the point and spot lights whose reach comes closest to the camera.
        candidates.Clear();
        foreach (var l in registry.lights)
        {
            if (!l || !l.isActiveAndEnabled || l.intensity <= 0f)
                continue;
            var t = l.transform;
            var light = new RlLight
            {
                Kind = l.type switch
                {
                    LightType.Directional => RlLightKind.Directional,
                    LightType.Spot => RlLightKind.Spot,
                    _ => RlLightKind.Point,
                },
                Position = t.position,
                Direction = t.forward,
                Color = ToVector3(l.color) * l.intensity,
                Range = l.range,
                SpotAngleDegrees = l.spotAngle,
            };
            float score = l.type == LightType.Directional
                ? float.MinValue
                : Vector3.Distance(light.Position, cameraPos) - l.range;
            candidates.Add((score, light));
        }
        candidates.Sort(ByScore);
        for (int i = 0; i < candidates.Count && lights.Count < RaylibSceneRenderer.MaxLights; i++)
            lights.Add(candidates[i].light);
    }

    private static readonly Comparison<(float score, RlLight light)> ByScore = (a, b) => a.score.CompareTo(b.score);

    private RlTexture? Upload(Texture2D texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Version = -1 };
            textures[texture] = gpu;
        }
        if (gpu.Version == texture.version)
            return gpu.Loaded ? gpu.Texture : null;

        if (gpu.Loaded)
            Raylib.UnloadTexture(gpu.Texture);
        gpu.Loaded = false;
        gpu.Version = texture.version;

        Raylib_cs.Image image = default;
        bool ownsImage = false;
        var pixels = texture.pixels;
        GCHandle pin = default;
        try
        {
            if (pixels != null && pixels.Length == texture.width * texture.height && pixels.Length > 0)
            {
                pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
                image = new Raylib_cs.Image
                {
                    Data = (void*)pin.AddrOfPinnedObject(),
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            else if (texture.bytes is { Length: > 0 } bytes)
            {
                string ext = Path.GetExtension(texture.path ?? texture.filePath ?? "");
                image = Raylib.LoadImageFromMemory(string.IsNullOrEmpty(ext) ? ".png" : ext.ToLowerInvariant(), bytes);
                ownsImage = true;
            }

            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                Log.Warning("texture could not be decoded, drawing plain colour: " + (texture.path ?? texture.name));
                return null;
            }
            gpu.Texture = Raylib.LoadTextureFromImage(image);
            gpu.Loaded = gpu.Texture.Id != 0;
            if (gpu.Loaded)
            {
                Raylib.GenTextureMipmaps(ref gpu.Texture);
                Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Repeat);
            }
            return gpu.Loaded ? gpu.Texture : null;
        }
        finally
        {
            if (ownsImage && image.Data != null)
                Raylib.UnloadImage(image);
            if (pin.IsAllocated)
                pin.Free();
        }
    }

    private void DropDestroyedTextures()
    {
        List<Texture2D> gone = null;
        foreach (var (key, gpu) in textures)
        {
            if (key)
                continue;
            if (gpu.Loaded)
                Raylib.UnloadTexture(gpu.Texture);
            (gone ??= new()).Add(key);
        }
        if (gone != null)
        {
            foreach (var key in gone)
                textures.Remove(key);
        }
    }

    public void EndFrame()
    {
        if (!IsOpen)
            return;
        if (pendingScreenshot != null)
        {
            screenshotOk = WriteScreen(pendingScreenshot);
            pendingScreenshot = null;
        }
        Raylib.EndDrawing();
    }

    private static bool WriteScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Flush batched 2D drawing (text, UI) or it is missing from the read-back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Data == null)
                    return false;
                bool ok = Raylib.ExportImage(image, full);
                if (!ok)
                    Log.Error("could not write screenshot: " + full);
                return ok;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("could not write screenshot: " + path + " (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Reads back the screen at once; for a finished frame prefer <see cref="RequestScreenshot"/>.</summary>
    public bool TakeScreenshot(string path)
    {
        if (!IsOpen || string.IsNullOrWhiteSpace(path))
            return false;
        screenshotOk = WriteScreen(path);
        return screenshotOk;
    }

    /// <summary>Writes the frame being drawn when it is finished, overlay included.</summary>
    public void RequestScreenshot(string path)
    {
        if (IsOpen && !string.IsNullOrWhiteSpace(path))
        {
            pendingScreenshot = path;
            screenshotOk = false;
        }
    }

    /// <summary>Whether the last requested screenshot was written.</summary>
    public bool LastScreenshotWritten => screenshotOk;

    public (int width, int height) WindowSize => IsOpen
        ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        : (headlessWidth, headlessHeight);

    public bool ShouldClose => IsOpen && Raylib.WindowShouldClose();

    public bool IsFocused => !IsOpen || Raylib.IsWindowFocused();

    public bool IsMinimised => IsOpen && Raylib.IsWindowMinimized();

    public bool FullScreen
    {
        get => IsOpen ? IsFullScreenNow() : fullScreen;
        set
        {
            fullScreen = value;
            if (IsOpen)
                ApplyFullScreen(value);
        }
    }

    /// <summary>
    /// Where the window sits on the desktop and its drawing size. Setting it moves and resizes a windowed window;
    /// a full-screen one keeps its place (it goes back to its own windowed place when it leaves full screen).
    /// </summary>
    public (int x, int y, int width, int height) WindowBounds
    {
        get
        {
            if (!IsOpen)
                return (0, 0, headlessWidth, headlessHeight);
            Vector2 p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        set
        {
            if (!IsOpen)
            {
                headlessWidth = Math.Max(1, value.width);
                headlessHeight = Math.Max(1, value.height);
                return;
            }
            if (IsFullScreenNow())
                return;
            Raylib.SetWindowSize(Math.Max(1, value.width), Math.Max(1, value.height));
            Raylib.SetWindowPosition(value.x, value.y);
        }
    }

    /// <summary>The size of the monitor the window is on; the window's own size when there is none.</summary>
    public (int width, int height) MonitorSize
    {
        get
        {
            if (!IsOpen)
                return (headlessWidth, headlessHeight);
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            return w > 0 && h > 0 ? (w, h) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public void SetResolution(int width, int height, bool full)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        headlessWidth = width;
        headlessHeight = height;
        fullScreen = full;
        if (!IsOpen)
            return;
        if (IsFullScreenNow() && !full)
            ApplyFullScreen(false);
        Raylib.SetWindowSize(width, height);
        if (full)
            ApplyFullScreen(true);
    }

    // Full screen is a borderless window the size of the monitor: no video-mode change, so the drawing size,
    // the UI's screen size and the monitor agree, and leaving it restores the window's own place and size.
    private static bool IsFullScreenNow() => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void ApplyFullScreen(bool full)
    {
        if (Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != full)
            Raylib.ToggleBorderlessWindowed();
    }

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);
}
