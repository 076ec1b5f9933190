using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A box that cuts itself out of the navigation meshes while it is enabled (a locked door, a hiding place), widened
/// by the mesh's agent radius. Paths go around it or end short of it as partial; agents re-plan when it appears, moves
/// or goes. The box is <see cref="center"/> and <see cref="size"/> in the object's own space; only its turn about Y
/// counts for the cut. One that does not carve only closes the passages it stands across (shared polygon edges and
/// links: a door over its link).
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public Vector3 center;

    public Vector3 size = Vector3.One;

    /// <summary>Cut the mesh (true) or only close the passages it stands across.</summary>
    public bool carving = true;

    private NavMeshWorld? world;
    private Matrix4x4 shapeMatrix;
    private Vector3 shapeCenter;
    private Vector3 shapeSize;

    protected override void OnEnable()
    {
        world = NavMesh.World;
        RefreshShape();
        world?.AddObstacle(this);
    }

    protected override void OnDisable()
    {
        world?.RemoveObstacle(this);
        world = null;
    }

    /// <summary>Takes the current placement; true when it differs from the one the mesh was cut with.</summary>
    internal bool RefreshShape()
    {
        var m = transform.localToWorldMatrix;
        if (m == shapeMatrix && center == shapeCenter && size == shapeSize)
            return false;
        shapeMatrix = m;
        shapeCenter = center;
        shapeSize = size;
        return true;
    }

    /// <summary>The box seen from above (centre, half-axes) and its height range, in world space.</summary>
    internal void GetFootprint(out Vector2 c, out Vector2 u, out Vector2 v, out float bottom, out float top)
    {
        var m = shapeMatrix;
        var wc = Vector3.Transform(shapeCenter, m);
        var ax = Vector3.TransformNormal(new Vector3(MathF.Abs(shapeSize.X) * 0.5f, 0f, 0f), m);
        var ay = Vector3.TransformNormal(new Vector3(0f, MathF.Abs(shapeSize.Y) * 0.5f, 0f), m);
        var az = Vector3.TransformNormal(new Vector3(0f, 0f, MathF.Abs(shapeSize.Z) * 0.5f), m);
        c = new Vector2(wc.X, wc.Z);
        u = new Vector2(ax.X, ax.Z);
        v = new Vector2(az.X, az.Z);
        float ey = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        bottom = wc.Y - ey;
        top = wc.Y + ey;
    }
}
