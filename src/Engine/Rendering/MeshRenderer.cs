namespace Nightward.Engine;

/// <summary>
/// Built-in meshes, all centred on the object's origin: Box 1x1x1; Plane 10x10 in XZ facing +Y;
/// Sphere of diameter 1; Cylinder and Capsule 2 high (Y) and 1 across.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Plane,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>Draws a primitive mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;

    /// <summary>The light baked into this renderer by the content build (see <see cref="BakedLighting"/>), or null.</summary>
    [NotInFile]
    public BakedMesh? bakedLight { get; internal set; }

    public override Bounds bounds => Culling.WorldBounds(LocalBounds(mesh), transform.localToWorldMatrix);

    /// <summary>The mesh's box in its own space (see <see cref="PrimitiveMesh"/> for the sizes).</summary>
    public static Bounds LocalBounds(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Plane => new Bounds(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(10f, 0f, 10f)),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Bounds(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(1f, 2f, 1f)),
        _ => new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One),
    };

    protected override void OnEnable() => RenderRegistry.Enlist(RenderRegistry.Current?.renderers, this);

    protected override void OnDisable()
    {
        RenderRegistry.Delist(RenderRegistry.Current?.renderers, this);
        base.OnDisable();
    }
}
