using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Nightward.Engine.Backends;

/// <summary>
/// A native window drawn through raylib. Without a display it stays headless (raylib would kill the
/// process opening a window there), logs why, and behaves like <see cref="NullRenderBackend"/>.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend, IShaderSupport, IImageBlitter, IDisposable
{
    private readonly List<RlDrawItem> opaque = new();
    private readonly List<RlDrawItem> transparent = new();
    private readonly List<float> transparentDepth = new();
    private readonly List<float> opaqueDepth = new();
    private readonly List<RlLight> lights = new();
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private RaylibSceneRenderer? renderer;
    private string? pendingScreenshot;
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

    /// <summary>
    /// The share of the window's width and height the 3D views are shaded at, stretched over the window after; the
    /// UI is always drawn at the window's size. 1 draws every pixel; values outside (0, 1] mean 1.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = UsableScale(value);
    }

    private float renderScale = defaultRenderScale;

    /// <summary>The render scale new backends start with.</summary>
    public static float DefaultRenderScale
    {
        get => defaultRenderScale;
        set => defaultRenderScale = UsableScale(value);
    }

    private static float defaultRenderScale = 1f;

    // The quality tier's share of the window, read each frame.
    private float tierScale = 1f;
    private QualityTier loggedTier;

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    // Raylib-cs binds this one without its arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
        int dstWidth, int dstHeight, int bufferMask);

    /// <summary>The old ways of the changes measured side by side in the bench; all off in the game.</summary>
    internal static class Trials
    {
        public static bool QuadUpscale, FineMeshes, NoBakedLight, NoBatches, PixelLights, UIFrameOrder;
    }

    /// <summary>The size the last view drawn for the window was shaded at (the window's, or less at a render scale).</summary>
    public (int width, int height) LastWindowViewSize { get; private set; }

    /// <summary>The most lights any item of the last frame was shaded by.</summary>
    public int LastMostLightsPerItem => renderer?.LastMostLights ?? 0;

    private static float UsableScale(float value)
    {
        if (value > 0f && value <= 1f)
            return value;
        Log.Warning("render scale " + value + " is outside (0, 1]: drawing at full size");
        return 1f;
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastDrawCount => frameDrawCount;

    /// <summary>Triangles of the solid and see-through items of the last frame's view.</summary>
    public int LastTriangleCount => renderer?.LastTriangleCount ?? 0;

    /// <summary>Particles drawn in the last camera pass.</summary>
    public int LastParticleCount => renderer?.LastParticleCount ?? 0;

    /// <summary>
    /// Whether this process can open a window: on Linux and the BSDs an X display (X11 or Xwayland) must be
    /// named in DISPLAY and answer; elsewhere a desktop is assumed.
    /// </summary>
    public static bool HasDisplay => DisplayProbe.WhyNoDisplay() == null;

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? NoDisplayReason => DisplayProbe.WhyNoDisplay();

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
        // Raylib does not survive a display that refuses its connection, even for a moment: the display is reached
        // first and held while raylib connects.
        using (var held = DisplayProbe.Hold(out var why))
        {
            if (held == null)
            {
                Log.Error("could not open the window: " + why + "; running without one");
                return;
            }
            GlDriverPin.Hold();
            NativeHeapTuning.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(headlessWidth, headlessHeight, string.IsNullOrEmpty(title) ? " " : title);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open the window: running without one");
            return;
        }
        IsOpen = true;
        // Escape belongs to the game (it releases the cursor), not to raylib's built-in close key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // F12 too: raylib's own screen capture would write into the working directory.
        RaylibFileSaver.Install();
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
        if (sourceLoaded)
            UnloadTargetWithDepth(source);
        sourceLoaded = false;
        imagePass?.Dispose();
        imagePass = null;
        CloseTexts();
        CloseUI();
        DropBatches();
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
        var pass = ScenePass.For(engine);
        batchRegistry = RenderRegistry.For(engine);
        var (screenWidth, screenHeight) = WindowSize;
        pass.Prepare(engine, screenWidth, screenHeight);
        if (!IsOpen)
            return;
        var views = pass.Views;
        int level = QualitySettings.LevelOf(engine);
        var tier = QualitySettings.tiers[level];
        if (tier != loggedTier)
        {
            loggedTier = tier;
            Log.Info("drawing the 3D views at " + tier.renderScale + " of the window, at most " + tier.lightsPerItem + " lights an item"
                + (tier.vertexLights ? ", lit per vertex" : ""));
        }
        tierScale = tier.renderScale > 0f && tier.renderScale <= 1f ? tier.renderScale : 1f;
        renderer!.LightsPerItem = tier.lightsPerItem;
        renderer.VertexLights = tier.vertexLights && !Trials.PixelLights;
        renderer.Detail = Trials.FineMeshes ? QualitySettings.names.Length : level;
        PrepareTexts(views);
        WarmAfterLoads(engine);
        if (warmQueue.Count > 0)
            UploadWarmQueue();
        bool screenDrawn = false;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            try
            {
                screenDrawn |= DrawView(pass, view, screenWidth, screenHeight);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (!screenDrawn)
            Raylib.ClearBackground(Raylib_cs.Color.Black);

        if (++frameCounter % 600 == 0)
        {
            DropDestroyedTextures();
            DropGoneTexts();
            if (RenderRegistry.For(engine) is { } registry)
                renderer.DropGoneBaked(registry.Renderers);
            SweepBatches();
        }
    }

    private int loadsSeen;
    private bool uploadsWarmed;
    private bool roomSeen;

    /// <summary>Loads after which every program was built and texture uploads warmed at once.</summary>
    internal int FullWarms { get; private set; }

    // What a level's first seconds of play would compile is done at the frame after its load, still under its
    // loading screen. The first scene with anything to draw (the start room, at start-up) is left to the renderer's
    // own warming a program a frame, so the menu does not wait for it (0.25 s of start-up); the launch scene before
    // it, which draws nothing, is no level either.
    private void WarmAfterLoads(EngineHost engine)
    {
        int loads = engine.GetService<EngineIo>()?.Scenes.LoadsFinished ?? 0;
        if (loads == loadsSeen)
            return;
        loadsSeen = loads;
        var registry = RenderRegistry.For(engine);
        // Static meshes with baked light go up at once, the start room's too: there are few there.
        if (registry != null)
        {
            renderer!.UploadBaked(registry.Renderers);
            BuildBatches(registry.Renderers);
        }
        if (roomSeen)
        {
            FullWarms++;
            renderer!.WarmAllAtNextPass();
            if (!uploadsWarmed)
                WarmTextureUploads();
            uploadsWarmed = true;
        }
        roomSeen |= registry is { Renderers.Count: > 0 };
    }

    /// <summary>Draws one camera into its texture or the window; true when it drew the window.</summary>
    private bool DrawView(ScenePass pass, CameraView view, int screenWidth, int screenHeight)
    {
        var camera = view.camera;
        var cameraPos = view.cameraWorld.Translation;
        var rlView = new RlView
        {
            CameraWorld = view.cameraWorld,
            FieldOfView = Math.Clamp(camera.fieldOfView, 1f, 179f),
            Near = camera.nearClipPlane,
            Far = camera.farClipPlane,
            ClearColor = ToVector(camera.clearColor),
        };
        var env = new RlEnvironment
        {
            Ambient = ToVector3(RenderSettings.ambientLight),
            Fog = RenderSettings.fog,
            LightShoulder = RenderSettings.lightShoulder,
            FogColor = ToVector3(RenderSettings.fogColor),
            FogStart = RenderSettings.fogStartDistance,
            FogEnd = RenderSettings.fogEndDistance,
        };
        GatherItems(view.meshes, cameraPos, camera.transform);
        GatherParticles(view.particles);
        currentTexts = view.texts;
        GatherLights(view);

        bool effects = view.effects.Count > 0;
        int width = view.target?.width ?? screenWidth, height = view.target?.height ?? screenHeight;
        // A scaled window view is shaded into the off-screen picture and stretched over the window, as image passes are;
        // the quality tier's share and the backend's own multiply.
        float scale = renderScale * tierScale;
        bool scaled = view.target == null && scale < 1f;
        if (scaled)
        {
            width = Math.Max(1, (int)MathF.Round(width * scale));
            height = Math.Max(1, (int)MathF.Round(height * scale));
        }
        if (view.target == null)
            LastWindowViewSize = (width, height);
        if (effects || scaled)
        {
            var source = SourceTarget(width, height);
            Raylib.BeginTextureMode(source);
            DrawLists(rlView, env);
            Raylib.EndTextureMode();
            currentSourceDepth = source.Depth.Id;
            currentNear = camera.nearClipPlane;
            currentFar = camera.farClipPlane;
            if (effects)
            {
                sourceImage ??= new RenderTexture(1, 1) { name = "camera image" };
                pass.RunImageEffects(view, sourceImage, view.target, this);
            }
            else
            {
                if (Trials.QuadUpscale)
                {
                    // The window's last frame is still there under a see-through clear colour.
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    (imagePass ??= new RaylibImagePass()).Draw(source, 0, currentNear, currentFar, null, screenWidth, screenHeight);
                }
                else
                {
                    // A framebuffer copy, not a textured quad over a cleared window: the same nearest-pixel stretch
                    // without a clear, a pixel program or blending.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.BindFramebuffer(GlReadFramebuffer, source.Id);
                    Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
                    BlitFramebuffer(0, 0, width, height, 0, 0, screenWidth, screenHeight, GlColorBufferBit);
                    Rlgl.BindFramebuffer(GlFramebuffer, 0);
                }
            }
        }
        else if (view.target != null)
        {
            Raylib.BeginTextureMode(TargetFor(view.target));
            DrawLists(rlView, env);
            Raylib.EndTextureMode();
        }
        else
        {
            DrawLists(rlView, env);
        }
        if (view.target != null)
            view.target.version++;
        return view.target == null;
    }

    /// <summary>What the last drawn view handed the renderer (copies): for drawing the same frame without the engine.</summary>
    internal (RlView view, RlEnvironment env, RlDrawItem[] opaque, RlDrawItem[] transparent, RlLight[] lights) LastFrame { get; private set; }

    /// <summary>The last drawn view's solid items as gathered, before they were put near to far.</summary>
    internal RlDrawItem[] LastOpaqueInSceneOrder { get; private set; } = Array.Empty<RlDrawItem>();

    /// <summary>Keep <see cref="LastFrame"/> up to date (off by default: it copies every frame).</summary>
    internal bool KeepLastFrame { get; set; }

    internal RaylibSceneRenderer? SceneRenderer => renderer;

    private void DrawLists(in RlView view, in RlEnvironment env)
    {
        // Near to far: under a software renderer the frame is its pixel shading, and what stands behind something
        // already drawn fails the depth test before it is shaded (rooms behind the corridor wall cost nothing).
        if (KeepLastFrame)
            LastOpaqueInSceneOrder = opaque.ToArray();
        CollectionsMarshal.AsSpan(opaqueDepth).Sort(CollectionsMarshal.AsSpan(opaque));
        renderer!.Render(view, CollectionsMarshal.AsSpan(opaque), CollectionsMarshal.AsSpan(lights), env); // drawing starts after Init
        int drawn = renderer.LastDrawCount;
        if (transparent.Count > 0)
        {
            // Far to near, after everything solid, so see-through surfaces blend over what is behind them.
            var items = CollectionsMarshal.AsSpan(transparent);
            var depth = CollectionsMarshal.AsSpan(transparentDepth);
            depth.Sort(items);
            items.Reverse();
            renderer.Render(view, items, CollectionsMarshal.AsSpan(lights), env, clear: false);
            drawn = renderer.LastDrawCount;
        }
        if (KeepLastFrame)
            LastFrame = (view, env, opaque.ToArray(), transparent.ToArray(), lights.ToArray());
        renderer.RenderParticles(view, CollectionsMarshal.AsSpan(particleItems));
        if (currentTexts is { Count: > 0 })
        {
            RaylibSceneRenderer.BeginView(view);
            GatherTexts(currentTexts, view.CameraWorld);
            Raylib.EndMode3D();
        }
        frameDrawCount = drawn;
    }

    private int frameDrawCount;
    private List<TextMesh>? currentTexts;
    private uint currentSourceDepth;
    private float currentNear, currentFar;
    private RenderTexture? sourceImage;
    private RlRenderTexture source;
    private bool sourceLoaded;
    private RaylibImagePass? imagePass;

    /// <summary>The off-screen picture (with depth) a camera with image passes draws into first.</summary>
    private RlRenderTexture SourceTarget(int width, int height)
    {
        if (sourceLoaded && source.Texture.Width == width && source.Texture.Height == height)
            return source;
        if (sourceLoaded)
            UnloadTargetWithDepth(source);
        source = RaylibImagePass.LoadTargetWithDepth(width, height);
        sourceLoaded = source.Id != 0;
        return source;
    }

    private static void UnloadTargetWithDepth(RlRenderTexture t)
    {
        Rlgl.UnloadTexture(t.Texture.Id);
        Rlgl.UnloadTexture(t.Depth.Id);
        Rlgl.UnloadFramebuffer(t.Id);
    }

    /// <summary>The GPU target of a render texture (shared with raw images showing it).</summary>
    private RlRenderTexture TargetFor(RenderTexture rt)
    {
        if (!renderTargets.TryGetValue(rt, out var target))
        {
            target = Raylib.LoadRenderTexture(rt.width, rt.height);
            renderTargets[rt] = target;
        }
        return target;
    }

    void IImageBlitter.Blit(RenderTexture from, RenderTexture? to, Material? material)
    {
        if (from is null || !from)
            return;
        // The camera's own picture is the depth target; any other texture is a render texture of ours.
        var src = ReferenceEquals(from, sourceImage) ? source : TargetFor(from);
        if (src.Id == 0)
            return;
        imagePass ??= new RaylibImagePass();
        uint depthTexture = ReferenceEquals(from, sourceImage) ? currentSourceDepth : 0;
        if (to is null || !to)
        {
            imagePass.Draw(src, depthTexture, currentNear, currentFar, material, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return;
        }
        var dst = TargetFor(to);
        Raylib.BeginTextureMode(dst);
        imagePass.Draw(src, depthTexture, currentNear, currentFar, material, to.width, to.height);
        Raylib.EndTextureMode();
    }

    public bool Supports(string shaderName)
    {
        if (!IsOpen)
            return true;
        var s = Shader.Lookup(shaderName);
        if (s is null)
            return false;
        if (s.kind == ShaderKind.ImageEffect)
            return (imagePass ??= new RaylibImagePass()).Supports(shaderName);
        return s.kind is ShaderKind.Unlit or ShaderKind.Additive || renderer!.LitShaderReady;
    }

    private void GatherItems(List<MeshRenderer> visible, Vector3 cameraPos, Transform eye)
    {
        opaque.Clear();
        opaqueDepth.Clear();
        transparent.Clear();
        transparentDepth.Clear();
        foreach (var r in visible)
        {
            if (TakeIntoBatch(r))
                continue;
            var material = r.material;
            var color = material?.color ?? Color.white;
            var shader = material?.shader;
            bool dissolve = shader?.kind == ShaderKind.Dissolve;
            float alpha = material?.GetFloatOrDefault("_Alpha", 1f) ?? 1f;
            if (!dissolve)
                color.a *= alpha;
            if (color.a <= 0f || dissolve && alpha <= 0f)
                continue;
            var item = new RlDrawItem
            {
                Mesh = (RlMeshKind)r.mesh,
                World = r.transform.localToWorldMatrix,
                Color = ToVector(color),
                Texture = material?.texture is { } tex && tex ? Upload(tex) : null,
                Unlit = shader?.kind is ShaderKind.Unlit or ShaderKind.Additive,
                Carried = CarriedBy(r.transform, eye),
                Additive = shader?.kind == ShaderKind.Additive,
            };
            // Its baked light holds while it stands where it was baked and is drawn lit.
            if (!Trials.NoBakedLight && r.bakedLight is { } baked && (shader == null || shader.kind == ShaderKind.Lit) && baked.StillAt(item.World))
                item.Baked = baked;
            if (dissolve)
            {
                item.Dissolve = true;
                item.DissolveAmount = alpha;
                item.EdgeSize = material!.GetFloatOrDefault("_EdgeSize", 0.08f); // a dissolve shader came from the material
                item.EdgeColor = ToVector3(material.GetColorOrDefault("_EdgeColor", Color.white));
                item.NoiseScale = material.GetFloatOrDefault("_NoiseScale", 6f);
            }
            bool blended = material != null && (material.renderQueue >= 3000 || material.renderQueue < 0 && (shader!.transparent || color.a < 0.999f));
            if (blended && !dissolve)
            {
                transparent.Add(item);
                transparentDepth.Add(Vector3.DistanceSquared(item.World.Translation, cameraPos));
            }
            else
            {
                opaque.Add(item);
                opaqueDepth.Add(Vector3.DistanceSquared(item.World.Translation, cameraPos));
            }
        }
        GatherBatches(cameraPos);
    }

    // What hangs under the camera (the hands and what they hold) goes where the eye goes.
    private static bool CarriedBy(Transform t, Transform eye)
    {
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (p == eye)
                return true;
        }
        return false;
    }

    private void GatherParticles(List<ParticleSystem> visible)
    {
        particleItems.Clear();
        foreach (var ps in visible)
        {
            var material = ps.material;
            bool additive = material?.shader.kind == ShaderKind.Additive;
            var tint = material?.color ?? Color.white;
            tint.a *= material?.GetFloatOrDefault("_Alpha", 1f) ?? 1f;
            int n = ps.particleCount;
            for (int i = 0; i < n; i++)
            {
                ps.GetParticle(i, out var pos, out var size, out var c);
                particleItems.Add(new RlParticle
                {
                    Position = pos,
                    Size = size,
                    Color = new Vector4(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a),
                    Additive = additive,
                });
            }
        }
    }

    private readonly List<RlParticle> particleItems = new();

    private void GatherLights(CameraView view)
    {
        lights.Clear();
        var cameraPos = view.cameraWorld.Translation;
        float carried = RenderSettings.cameraLightIntensity;
        // The carried light belongs to the viewer, not to preview cameras drawing into textures.
        if (view.carriedLight)
        {
            lights.Add(new RlLight
            {
                Kind = RlLightKind.Point,
                Position = cameraPos,
                Color = ToVector3(RenderSettings.cameraLightColor) * carried,
                Range = RenderSettings.cameraLightRange,
                AtEye = true,
            });
        }

        foreach (var l in view.lights)
        {
            if (lights.Count >= RaylibSceneRenderer.MaxLights)
                break;
            var t = l.transform;
            lights.Add(new RlLight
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
                Baked = l.isBaked,
            });
        }
    }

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
            gpu.Texture = ToGpu(image);
            gpu.Loaded = gpu.Texture.Id != 0;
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

    // Mipmapped, trilinear and repeating, as every texture the game draws.
    private static RlTexture ToGpu(Raylib_cs.Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        return texture;
    }

    // The first upload of a picture took a software renderer 75-150 ms (its mipmaps, first of square sides and again
    // of others), and a battle's first is a HUD picture shown in play: one small picture of each shape goes the whole
    // way (PNG bytes, decode, upload, mipmaps, one textured draw) once. Call outside a texture mode.
    private void WarmTextureUploads()
    {
        var target = Raylib.LoadRenderTexture(8, 8);
        Raylib.BeginTextureMode(target);
        foreach (var (w, h) in new[] { (64, 64), (256, 80) })
        {
            var plain = Raylib.GenImageColor(w, h, Raylib_cs.Color.White);
            int size = 0;
            using var ext = ".png".ToUtf8Buffer();
            byte* png = Raylib.ExportImageToMemory(plain, ext.AsPointer(), &size);
            Raylib.UnloadImage(plain);
            if (png == null)
                continue;
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib.MemFree(png);
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            var texture = ToGpu(image);
            Raylib.UnloadImage(image);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, w, h), new Rectangle(0, 0, 4, 4), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(texture);
        }
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    private void DropDestroyedTextures()
    {
        List<Texture2D>? gone = null;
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
        RaylibFileSaver.EndDrawing();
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
