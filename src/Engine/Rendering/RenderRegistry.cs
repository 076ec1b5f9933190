namespace Nightward.Engine;

/// <summary>
/// The enabled cameras, mesh renderers and lights of one engine, kept up to date by the components'
/// OnEnable/OnDisable so a backend never scans the scene to draw a frame.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<ParticleSystem> particleSystems = new();
    internal readonly List<TextMesh> texts = new();

    /// <summary>The registry of <paramref name="engine"/>, made on first use; null without an engine.</summary>
    public static RenderRegistry? For(EngineHost? engine) => engine?.GetOrAddService(() => new RenderRegistry());

    internal static RenderRegistry? Current => For(EngineHost.Current);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TextMesh> Texts => texts;

    /// <summary>
    /// The first enabled camera tagged "MainCamera", else the first enabled camera, else null; cameras that draw
    /// into a texture are never the main one.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c || c.targetTexture is { } t && t)
                    continue;
                if (c.CompareTag("MainCamera"))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal static void Add<T>(List<T>? list, T item)
    {
        if (list != null && !list.Contains(item))
            list.Add(item);
    }

    // The enabled renderers whose objects take visibility notices, in the order they were enabled (the order of
    // the lists above): a run that draws nothing culls only these, and hands out their notices in the same order.
    internal readonly List<Renderer> watched = new();
    private long enlistments;

    /// <summary>A renderer enabled: onto its kind's list and, when its object listens, the watched list.</summary>
    internal static void Enlist<T>(List<T>? list, T renderer) where T : Renderer
    {
        var registry = Current;
        if (registry == null || list == null || list.Contains(renderer))
            return;
        list.Add(renderer);
        renderer.enlistOrder = ++registry.enlistments;
        if (renderer.gameObjectRef is { visibilityWatchers: > 0 })
            registry.Watch(renderer);
    }

    internal static void Delist<T>(List<T>? list, T renderer) where T : Renderer
    {
        list?.Remove(renderer);
        if (renderer.watchedListed)
            Current?.watched.Remove(renderer);
        renderer.watchedListed = false;
        renderer.enlistOrder = 0;
    }

    /// <summary>An object's first visibility listener came or its last went: its enabled renderers follow.</summary>
    internal static void WatchersChanged(GameObject go)
    {
        var registry = For(go.engine);
        if (registry == null)
            return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Renderer r || r.enlistOrder == 0)
                continue;
            if (go.visibilityWatchers > 0 && !r.watchedListed)
                registry.Watch(r);
            else if (go.visibilityWatchers == 0 && r.watchedListed)
                registry.Unwatch(r);
        }
    }

    // Kept in enabling order: a listener that came late goes where its renderer stands on its kind's list.
    private void Watch(Renderer r)
    {
        int at = watched.Count;
        while (at > 0 && watched[at - 1].enlistOrder > r.enlistOrder)
            at--;
        watched.Insert(at, r);
        r.watchedListed = true;
    }

    private void Unwatch(Renderer r)
    {
        watched.Remove(r);
        r.watchedListed = false;
    }
}
