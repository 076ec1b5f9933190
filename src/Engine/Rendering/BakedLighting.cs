using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A static mesh renderer's own mesh, cut finely where its light changes, with the light of the scene's static lamps
/// at every vertex (ambient and the lights that move or flicker are added when drawn). Positions, normals and texture
/// coordinates are in the renderer's own space; triangles turn counter-clockwise about their normal.
/// </summary>
public sealed class BakedMesh
{
    /// <summary>Light is stored per colour channel as a byte of this much light at 255.</summary>
    public const float LightScale = 2f;

    public PrimitiveMesh mesh;

    /// <summary>The renderer's world matrix when baked: once it has moved the baked light is wrong and it is drawn lit.</summary>
    public Matrix4x4 bakedWorld;

    public Vector3[] positions = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();

    /// <summary>The static light at each vertex, RGB over <see cref="LightScale"/> (alpha 255).</summary>
    public Color32[] light = Array.Empty<Color32>();

    public ushort[] indices = Array.Empty<ushort>();

    /// <summary>Whether a renderer now at <paramref name="world"/> still stands where this was baked.</summary>
    public bool StillAt(in Matrix4x4 world)
    {
        const float Eps = 1e-4f;
        var d = world - bakedWorld;
        return MathF.Abs(d.M11) < Eps && MathF.Abs(d.M12) < Eps && MathF.Abs(d.M13) < Eps
            && MathF.Abs(d.M21) < Eps && MathF.Abs(d.M22) < Eps && MathF.Abs(d.M23) < Eps
            && MathF.Abs(d.M31) < Eps && MathF.Abs(d.M32) < Eps && MathF.Abs(d.M33) < Eps
            && MathF.Abs(d.M41) < Eps && MathF.Abs(d.M42) < Eps && MathF.Abs(d.M43) < Eps;
    }
}

/// <summary>
/// The static light of a scene, baked by the content build: what stands under <see cref="staticRoots"/> never moves,
/// and their lamps never change. The build writes each static mesh renderer's light into <see cref="data"/>
/// ("{scene}.light" beside the scene); at the scene's start the renderers get their <see cref="MeshRenderer.bakedLight"/>
/// and those lamps are marked <see cref="Light.isBaked"/>, so the window draws static things with their light read
/// from the vertices and only what moves or flickers by per-pixel lights. Without the file (no build yet) or with one
/// that no longer fits the scene everything is drawn lit as before, after one log line.
/// </summary>
public sealed class BakedLighting : Behaviour
{
    /// <summary>Whether the content build bakes this scene's light.</summary>
    public bool bake;

    /// <summary>The objects whose trees never move: rooms, their furniture and lamps.</summary>
    public List<GameObject> staticRoots = new();

    /// <summary>
    /// Trees that stand still until the game moves a part (the props: a door swings, a drawer slides): their renderers
    /// are baked too and drawn lit while moved off their place; their own lights are not baked.
    /// </summary>
    public List<GameObject> stillRoots = new();

    public TextAsset? data;

    /// <summary>Renderers that got their light at the start.</summary>
    public int bakedRenderers { get; private set; }

    protected override void Start() => Apply();

    /// <summary>Hands the baked light to the renderers and lamps; returns how many renderers took it.</summary>
    public int Apply()
    {
        bakedRenderers = 0;
        if (data == null || data.bytes.Length == 0)
        {
            // An empty file is the content build's stand-in while it loads the scene to bake it.
            var line = "BakedLighting '" + name + "' has no baked light yet (run the content build): drawing lit";
            if (data == null)
                Log.Warning(line);
            else
                Log.Info(line);
            return 0;
        }
        var baked = StaticLightBake.Read(data.bytes, out string? why);
        if (baked == null)
        {
            Log.Warning("baked light " + (data.path ?? data.name) + " cannot be read (" + why + "): drawing lit");
            return 0;
        }
        bakedRenderers = StaticLightBake.Apply(baked, staticRoots, out why, stillRoots);
        if (why != null)
            Log.Warning("baked light " + (data.path ?? data.name) + " " + why);
        return bakedRenderers;
    }
}
