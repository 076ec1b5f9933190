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
}
