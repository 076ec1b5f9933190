using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// An off-mesh link written into the mesh when the scene is baked (a door, a gap): from <see cref="startPoint"/> to
/// <see cref="endPoint"/> in the object's own space. A non-carving <see cref="NavMeshObstacle"/> across it closes it
/// while enabled. Moving the object later does not move the baked link.
/// </summary>
public sealed class NavMeshLink : Behaviour
{
    public Vector3 startPoint = new(0f, 0f, -1f);

    public Vector3 endPoint = new(0f, 0f, 1f);

    public bool bidirectional = true;

    public int area;

    internal NavMeshLinkData ToData()
    {
        var m = transform.localToWorldMatrix;
        return new NavMeshLinkData
        {
            start = Vector3.Transform(startPoint, m),
            end = Vector3.Transform(endPoint, m),
            bidirectional = bidirectional,
            area = area,
        };
    }
}
