using System.Numerics;

namespace Nightward.Engine;

/// <summary>One camera's share of a frame: what it sees, where it draws.</summary>
public sealed class CameraView
{
    internal CameraView()
    {
    }

    public Camera camera { get; internal set; } = null!; // set for every view Prepare lists

    /// <summary>Null for the window.</summary>
    public RenderTexture? target { get; internal set; }

    public Matrix4x4 cameraWorld { get; internal set; }

    public float aspect { get; internal set; }

    public Frustum frustum { get; internal set; }

    /// <summary>Mesh renderers inside the view, in registry order.</summary>
    public readonly List<MeshRenderer> meshes = new();

    /// <summary>Particle systems with live particles inside the view.</summary>
    public readonly List<ParticleSystem> particles = new();

    /// <summary>
    /// Scene lights for this view within the budget: directional ones first, then the point and spot lights whose
    /// reach touches the view, nearest reach first.
    /// </summary>
    public readonly List<Light> lights = new();

    /// <summary>Whether the viewer's carried light shines in this view (the window's camera only).</summary>
    public bool carriedLight { get; internal set; }

    /// <summary>World texts inside the view.</summary>
    public readonly List<TextMesh> texts = new();

    /// <summary>Image passes of the camera's object (enabled, in component order).</summary>
    public readonly List<IImageEffect> effects = new();

    /// <summary>Whether the camera's image passes want a depth texture.</summary>
    public bool wantsDepth { get; internal set; }
}

/// <summary>Draws one full-screen pass from <c>source</c> into <c>destination</c> (null = the window).</summary>
public interface IImageBlitter
{
    void Blit(RenderTexture source, RenderTexture? destination, Material? material);
}

/// <summary>
/// The drawing backend's view of a frame, worked out in the engine so every backend (and the headless one) culls
/// the same way: the cameras to draw, what each sees, the visibility notices, and the image passes.
/// </summary>
public sealed class ScenePass
{
    private readonly List<CameraView> views = new();
    private readonly List<CameraView> spare = new();
    private readonly List<Camera> order = new();
    private readonly List<Renderer> wasVisible = new();
    private readonly List<RenderTexture?> temporaries = new();
    private int frame;
    private RoomCulling? culling;
    private EngineHost? engine;

    [return: NotNullIfNotNull(nameof(engine))]
    public static ScenePass? For(EngineHost? engine) => engine?.GetOrAddService(() => new ScenePass());

    /// <summary>Cameras to draw this frame: texture targets first (by depth), the window's camera last.</summary>
    public IReadOnlyList<CameraView> Views => views;

    /// <summary>Renderers tested against a view in the last prepared frame.</summary>
    public int TestedCount { get; private set; }

    /// <summary>Renderers inside some view in the last prepared frame.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>
    /// Works out the frame: culls every renderer against each camera's view and tells the renderers that came into or
    /// left view. The window is <paramref name="screenWidth"/> by <paramref name="screenHeight"/>. With
    /// <paramref name="noticesOnly"/> (nothing will draw the views), only renderers whose objects take visibility
    /// notices are culled and listed, and no lights are chosen.
    /// </summary>
    public void Prepare(EngineHost engine, int screenWidth, int screenHeight, bool noticesOnly = false)
    {
        var registry = RenderRegistry.For(engine);
        frame++;
        foreach (var v in views)
            spare.Add(v);
        views.Clear();
        TestedCount = 0;
        VisibleCount = 0;
        if (registry == null)
            return;
        var rooms = RoomCulling.For(engine);
        this.engine = engine;

        order.Clear();
        foreach (var c in registry.cameras)
        {
            if (c && c.isActiveAndEnabled && c.targetTexture is { } t && t)
                order.Add(c);
        }
        order.Sort(ByDepth);
        var main = registry.MainCamera;
        if (main is not null)
            order.Add(main);

        foreach (var camera in order)
        {
            var view = spare.Count > 0 ? spare[^1] : new CameraView();
            if (spare.Count > 0)
                spare.RemoveAt(spare.Count - 1);
            view.meshes.Clear();
            view.particles.Clear();
            view.texts.Clear();
            view.effects.Clear();
            view.lights.Clear();
            view.camera = camera;
            var target = camera.targetTexture;
            view.target = target is { } tt && tt ? tt : null;
            view.aspect = view.target != null ? view.target.width / (float)view.target.height
                : screenWidth > 0 && screenHeight > 0 ? screenWidth / (float)screenHeight : 16f / 9f;
            view.cameraWorld = camera.transform.localToWorldMatrix;
            view.frustum = Frustum.FromCamera(view.cameraWorld, camera.fieldOfView, view.aspect, Math.Max(0.001f, camera.nearClipPlane),
                Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane));
            // Rooms cull only the window's view: a camera drawing into a texture (a preview) sees its own stage.
            culling = view.target == null && rooms.Prepare(view.cameraWorld, camera.fieldOfView, view.aspect,
                Math.Max(0.001f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane)) ? rooms : null;
            if (noticesOnly)
            {
                CullWatched(registry.watched, view, camera.cullingMask);
            }
            else
            {
                Cull(registry.renderers, view.meshes, view, camera.cullingMask);
                Cull(registry.particleSystems, view.particles, view, camera.cullingMask);
                Cull(registry.texts, view.texts, view, camera.cullingMask);
            }
            // Image passes run headless too: a pass may change what the game reads (its material, its state).
            GatherEffects(camera, view);
            view.carriedLight = view.target == null && RenderSettings.cameraLightIntensity > 0f && RenderSettings.cameraLightRange > 0f;
            if (!noticesOnly)
                ChooseLights(registry, view);
            views.Add(view);
        }
        culling = null;

        UpdateVisibility(registry);
    }

    private void Cull<T>(List<T> source, List<T> visible, CameraView view, int mask) where T : Renderer
    {
        var frustum = view.frustum;
        for (int i = 0; i < source.Count; i++)
        {
            var r = source[i];
            if (Sees(r, frustum, mask))
                visible.Add(r);
        }
    }

    // Only the renderers someone listens to: unseen, any other changes nothing but its own flag, which nothing
    // drawn reads. Each kind's list keeps the order of the full cull.
    private void CullWatched(List<Renderer> watched, CameraView view, int mask)
    {
        var frustum = view.frustum;
        for (int i = 0; i < watched.Count; i++)
        {
            var r = watched[i];
            if (!Sees(r, frustum, mask))
                continue;
            switch (r)
            {
                case MeshRenderer m: view.meshes.Add(m); break;
                case ParticleSystem p: view.particles.Add(p); break;
                case TextMesh t: view.texts.Add(t); break;
            }
        }
    }

    private bool Sees(Renderer r, in Frustum frustum, int mask)
    {
        if (!r || !r.isActiveAndEnabled || (mask & (1 << r.gameObjectRef.layer)) == 0)
            return false;
        TestedCount++;
        if (r is ParticleSystem ps && ps.particleCount == 0 || r is TextMesh tm && tm.text.Length == 0)
            return false;
        var b = r.bounds;
        if (!frustum.Intersects(b) || culling != null && !culling.Passes(r, b, engine!))
            return false;
        if (r.seenFrame != frame)
        {
            r.seenFrame = frame;
            VisibleCount++;
        }
        return true;
    }

    private readonly List<(float score, Light light)> lightCandidates = new();

    private void ChooseLights(RenderRegistry registry, CameraView view)
    {
        int budget = Math.Max(0, RenderSettings.lightBudget - (view.carriedLight ? 1 : 0));
        if (budget == 0)
            return;
        var cameraPos = view.cameraWorld.Translation;
        var frustum = view.frustum;
        lightCandidates.Clear();
        foreach (var l in registry.lights)
        {
            // A camera's layer mask picks what it draws, not which lamps light it.
            if (!l || !l.isActiveAndEnabled || l.intensity <= 0f)
                continue;
            float score;
            if (l.type == LightType.Directional)
            {
                score = float.MinValue;
            }
            else
            {
                var pos = l.transform.position;
                if (l.range <= 0f || !frustum.Intersects(new Bounds(pos, new Vector3(l.range * 2f))))
                    continue;
                score = Vector3.Distance(pos, cameraPos) - l.range;
            }
            lightCandidates.Add((score, l));
        }
        lightCandidates.Sort(ByScore);
        for (int i = 0; i < lightCandidates.Count && view.lights.Count < budget; i++)
            view.lights.Add(lightCandidates[i].light);
    }

    private static readonly Comparison<(float score, Light light)> ByScore = (a, b) => a.score.CompareTo(b.score);

    private void UpdateVisibility(RenderRegistry registry)
    {
        // Renderers that left every view: the ones seen last time and not this time.
        for (int i = 0; i < wasVisible.Count; i++)
        {
            var r = wasVisible[i];
            if (r && r.seenFrame != frame)
                r.SetVisible(false);
        }
        wasVisible.Clear();
        foreach (var view in views)
        {
            Mark(view.meshes);
            Mark(view.particles);
            Mark(view.texts);
        }
    }

    private void Mark<T>(List<T> list) where T : Renderer
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.listedFrame == frame)
                continue;
            r.listedFrame = frame;
            wasVisible.Add(r);
            r.SetVisible(true);
        }
    }

    private static void GatherEffects(Camera camera, CameraView view)
    {
        view.wantsDepth = (camera.depthTextureMode & DepthTextureMode.Depth) != 0;
        var list = camera.gameObjectRef.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IImageEffect effect && list[i] is Behaviour b && b.isActiveAndEnabled)
                view.effects.Add(effect);
        }
    }

    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    /// <summary>
    /// Runs the view's image passes from <paramref name="source"/> (the camera's drawn picture) to
    /// <paramref name="destination"/> (the camera's target, or null for the window), through <paramref name="blitter"/>.
    /// Without passes the picture is copied once.
    /// </summary>
    public void RunImageEffects(CameraView view, RenderTexture source, RenderTexture? destination, IImageBlitter blitter)
    {
        var previous = Graphics.blitter;
        Graphics.blitter = blitter;
        try
        {
            if (view.effects.Count == 0)
            {
                blitter.Blit(source, destination, null);
                return;
            }
            var from = source;
            for (int i = 0; i < view.effects.Count; i++)
            {
                bool last = i == view.effects.Count - 1;
                var to = last ? destination : Temporary(i % 2, source.width, source.height);
                try
                {
                    view.effects[i].OnRenderImage(from, to);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    blitter.Blit(from, to, null);
                }
                from = to!; // only the last pass writes to the window (null)
            }
        }
        finally
        {
            Graphics.blitter = previous;
        }
    }

    private RenderTexture Temporary(int slot, int width, int height)
    {
        while (temporaries.Count <= slot)
            temporaries.Add(null);
        var t = temporaries[slot];
        if (t is null || !t || t.width != width || t.height != height)
            temporaries[slot] = t = new RenderTexture(width, height) { name = "image pass " + slot };
        return t;
    }
}

/// <summary>Full-screen drawing for image passes (<see cref="IImageEffect"/>); works only while one runs.</summary>
public static class Graphics
{
    [ThreadStatic]
    internal static IImageBlitter? blitter;

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null = the window).</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination) => Blit(source, destination, null);

    /// <summary>Draws <paramref name="source"/> through <paramref name="material"/>'s shader into <paramref name="destination"/>.</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination, Material? material)
    {
        if (blitter == null)
        {
            Log.Warning("Graphics.Blit outside an image pass is ignored");
            return;
        }
        blitter.Blit(source, destination, material);
    }
}
