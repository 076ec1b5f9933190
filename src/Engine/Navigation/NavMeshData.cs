using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// One walkable (or blocking) box of a navigation mesh. The walkable surface is the box's top face; <see cref="rise"/>
/// tilts it along the box's own Z axis (a ramp or a flight of stairs rises by that much from its back edge to its front
/// edge, the centre keeping the top height). <see cref="yaw"/> turns the box about Y, in degrees.
/// </summary>
[Serializable]
public sealed class NavMeshBox
{
    public Vector3 center;

    public Vector3 size = new(1f, 0f, 1f);

    public float yaw;

    public float rise;

    /// <summary>Area index 0-31 (0 "Walkable"); queries filter areas by mask.</summary>
    public int area;

    public NavMeshBox()
    {
    }

    public NavMeshBox(Vector3 center, Vector3 size, float yaw = 0f, int area = 0, float rise = 0f)
    {
        this.center = center;
        this.size = size;
        this.yaw = yaw;
        this.area = area;
        this.rise = rise;
    }

    /// <summary>A flat walkable rectangle whose surface is at <paramref name="surface"/>.y, spanning the given X and Z sizes.</summary>
    public static NavMeshBox Floor(Vector3 surface, float sizeX, float sizeZ, int area = 0)
        => new(surface, new Vector3(sizeX, 0f, sizeZ), 0f, area);

    internal float Top => center.Y + size.Y * 0.5f;

    internal float Bottom => center.Y - size.Y * 0.5f;
}

/// <summary>
/// A navigation mesh as content: either polygons baked from a scene's colliders at content build
/// (<see cref="NavMeshBaker"/>), or, hand-written, walkable boxes plus boxes that cut them (pillars, furniture),
/// sampled on square cells of <see cref="cellSize"/> and merged into polygons the same way. Kept as a JSON file under content/Bundles (a <see cref="NavMeshSurface"/> names it as
/// {"asset": "Navigation/Room.json"}) or written inline in a scene, or built in code with <see cref="FromBoxes"/>.
/// Neighbouring surfaces connect when they meet within <see cref="stepHeight"/>; a lower surface with less than
/// <see cref="agentHeight"/> of room under a higher one is dropped. The polygons are built once, on first use; call
/// <see cref="Rebuild"/> after changing the fields.
/// </summary>
[Serializable]
public sealed class NavMeshData
{
    /// <summary>Side of a grid cell in metres.</summary>
    public float cellSize = 0.25f;

    /// <summary>Largest height difference between neighbouring cells that an agent walks over.</summary>
    public float stepHeight = 0.4f;

    /// <summary>Room an agent needs above a cell; also how high above the surface a query point may sit.</summary>
    public float agentHeight = 2f;

    /// <summary>How far sideways a path's end points are pulled onto the mesh.</summary>
    public float snapRadius = 0.5f;

    /// <summary>Clearance the bake kept from walls and drops; carving obstacles are widened by it.</summary>
    public float agentRadius;

    public List<NavMeshBox> walkable = new();

    public List<NavMeshBox> blockers = new();

    /// <summary>Baked polygons (see <see cref="NavMeshBaker"/>); when there are any, the boxes are not used.</summary>
    public List<NavMeshPolygon> polygons = new();

    /// <summary>Off-mesh links of a baked mesh (doors, gaps).</summary>
    public List<NavMeshLinkData> links = new();

    [NonSerialized]
    private List<NavMeshPolygon>? fromBoxes;

    [NonSerialized]
    private NavPolyMesh? builtPolygons;

    /// <summary>Whether this mesh is baked polygons (else walkable boxes laid on a grid).</summary>
    public bool isBaked => polygons is { Count: > 0 };

    /// <summary>The mesh as a file (the form the content build writes beside a scene).</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            new ValueCodec(null).WriteMembers(w, this, typeof(NavMeshData), null);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    public static NavMeshData FromBoxes(params NavMeshBox[] boxes)
    {
        var d = new NavMeshData();
        if (boxes != null)
            d.walkable.AddRange(boxes);
        return d;
    }

    /// <summary>Drops the built grid; the next use builds it again from the fields.</summary>
    public void Rebuild()
    {
        fromBoxes = null;
        builtPolygons = null;
    }

    /// <summary>Walkable area in cells of <see cref="cellSize"/> (builds the polygons when needed).</summary>
    public int cellCount
    {
        get
        {
            float cs = Math.Max(cellSize, 0.02f);
            return (int)MathF.Round(SourcePolygons.Sum(p => (p.max.X - p.min.X) * (p.max.Y - p.min.Y)) / (cs * cs));
        }
    }

    /// <summary>The polygons as baked, or made from the boxes of a hand-written mesh.</summary>
    internal List<NavMeshPolygon> SourcePolygons => isBaked ? polygons : fromBoxes ??= NavMeshBaker.FromBoxes(this);

    internal NavPolyMesh Polygons => builtPolygons ??= NavPolyMesh.Build(this, SourcePolygons);
}
