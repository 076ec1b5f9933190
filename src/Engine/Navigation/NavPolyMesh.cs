using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// One convex walkable polygon of a baked mesh: a rectangle seen from above (<see cref="min"/> .. <see cref="max"/> in
/// X and Z) whose surface is a plane, <see cref="height"/> at its centre rising by <see cref="slope"/> per metre.
/// </summary>
[Serializable]
public sealed class NavMeshPolygon
{
    public Vector2 min;
    public Vector2 max;
    public float height;
    public Vector2 slope;
    public int area;

    public NavMeshPolygon()
    {
    }

    public NavMeshPolygon(Vector2 min, Vector2 max, float height, Vector2 slope = default, int area = 0)
    {
        this.min = min;
        this.max = max;
        this.height = height;
        this.slope = slope;
        this.area = area;
    }
}

/// <summary>
/// A passage the surface alone does not give (a door, a gap): agents walk straight from <see cref="start"/> to
/// <see cref="end"/> (and back when <see cref="bidirectional"/>). An obstacle standing across it closes it.
/// </summary>
[Serializable]
public sealed class NavMeshLinkData
{
    public Vector3 start;
    public Vector3 end;
    public bool bidirectional = true;
    public int area;
}

/// <summary>
/// A built polygon mesh in the data's own coordinates: the polygons, and per polygon its passages to the others
/// (shared edges where the surfaces meet within a step, and off-mesh links). Rebuilt per placed instance when
/// carving obstacles change; closing passages under blocking obstacles only flips <see cref="edgeClosed"/>.
/// </summary>
internal sealed class NavPolyMesh
{
    private const float Eps = 1e-3f;

    public float stepHeight;
    public float agentHeight;
    public float agentRadius;
    public float snapRadius;

    public int Count;
    public float[] minX, minZ, maxX, maxZ, cy, sx, sz;
    public byte[] area;
    public int areasPresent;

    /// <summary>Passages of polygon p are edgeStart[p] .. edgeStart[p + 1] - 1.</summary>
    public int[] edgeStart = { 0 };
    public int[] edgeTo = Array.Empty<int>();

    /// <summary>Portal segment (XZ) of a shared edge; for a link, its start and end.</summary>
    public float[] ax = Array.Empty<float>(), az = Array.Empty<float>(), bx = Array.Empty<float>(), bz = Array.Empty<float>();

    /// <summary>Index into <see cref="links"/> for a link passage, -1 for a shared edge.</summary>
    public int[] edgeLink = Array.Empty<int>();
    public bool[] edgeClosed = Array.Empty<bool>();
    public float[] edgeCost = Array.Empty<float>();

    /// <summary>Link end points (start, end), as placed after snapping onto their polygons.</summary>
    public Vector3[] linkFrom = Array.Empty<Vector3>(), linkTo = Array.Empty<Vector3>();

    public float HeightAt(int p, float x, float z)
        => cy[p] + sx[p] * (x - (minX[p] + maxX[p]) * 0.5f) + sz[p] * (z - (minZ[p] + maxZ[p]) * 0.5f);

    public Vector3 ClosestOn(int p, float x, float z)
    {
        float px = Math.Clamp(x, minX[p], maxX[p]);
        float pz = Math.Clamp(z, minZ[p], maxZ[p]);
        return new Vector3(px, HeightAt(p, px, pz), pz);
    }

    public Vector3 Center(int p)
    {
        float x = (minX[p] + maxX[p]) * 0.5f, z = (minZ[p] + maxZ[p]) * 0.5f;
        return new Vector3(x, cy[p], z);
    }

    public bool Contains(int p, float x, float z)
        => x >= minX[p] - Eps && x <= maxX[p] + Eps && z >= minZ[p] - Eps && z <= maxZ[p] + Eps;

    /// <summary>Lowest and highest surface point of a polygon.</summary>
    public void HeightRange(int p, out float lo, out float hi)
    {
        float hx = MathF.Abs(sx[p]) * (maxX[p] - minX[p]) * 0.5f, hz = MathF.Abs(sz[p]) * (maxZ[p] - minZ[p]) * 0.5f;
        lo = cy[p] - hx - hz;
        hi = cy[p] + hx + hz;
    }

    public static NavPolyMesh Build(NavMeshData data, List<NavMeshPolygon> polygons)
    {
        var m = new NavPolyMesh
        {
            stepHeight = Math.Max(0f, data.stepHeight),
            agentHeight = Math.Max(0.01f, data.agentHeight),
            agentRadius = Math.Max(0f, data.agentRadius),
            snapRadius = Math.Max(0f, data.snapRadius),
        };
        var polys = new List<NavMeshPolygon>(polygons.Count);
        foreach (var p in polygons)
        {
            if (p == null || !(p.max.X - p.min.X > Eps) || !(p.max.Y - p.min.Y > Eps) || !float.IsFinite(p.height)
                || !float.IsFinite(p.slope.X) || !float.IsFinite(p.slope.Y) || p.area is < 0 or > 31)
                continue;
            polys.Add(p);
        }

        int n = polys.Count;
        m.Count = n;
        m.minX = new float[n];
        m.minZ = new float[n];
        m.maxX = new float[n];
        m.maxZ = new float[n];
        m.cy = new float[n];
        m.sx = new float[n];
        m.sz = new float[n];
        m.area = new byte[n];
        for (int i = 0; i < n; i++)
        {
            var p = polys[i];
            m.minX[i] = p.min.X;
            m.minZ[i] = p.min.Y;
            m.maxX[i] = p.max.X;
            m.maxZ[i] = p.max.Y;
            m.cy[i] = p.height;
            m.sx[i] = p.slope.X;
            m.sz[i] = p.slope.Y;
            m.area[i] = (byte)p.area;
            m.areasPresent |= 1 << p.area;
        }

        var edges = new List<(int From, int To, float Ax, float Az, float Bx, float Bz, int Link)>();
        m.FindSharedEdges(edges);
        var links = data.links ?? new List<NavMeshLinkData>();
        var from = new List<Vector3>();
        var to = new List<Vector3>();
        foreach (var link in links)
        {
            if (link == null || m.Count == 0)
                continue;
            int a = m.NearestPolygon(link.start), b = m.NearestPolygon(link.end);
            if (a < 0 || b < 0 || a == b)
            {
                Log.Warning("navigation mesh: a link from " + link.start + " to " + link.end + " does not reach two places on the mesh; skipped");
                continue;
            }

            int index = from.Count;
            var s = m.ClosestOn(a, link.start.X, link.start.Z);
            var e = m.ClosestOn(b, link.end.X, link.end.Z);
            from.Add(s);
            to.Add(e);
            edges.Add((a, b, s.X, s.Z, e.X, e.Z, index));
            if (link.bidirectional)
                edges.Add((b, a, e.X, e.Z, s.X, s.Z, index));
        }

        m.linkFrom = from.ToArray();
        m.linkTo = to.ToArray();
        edges.Sort((x, y) => x.From != y.From ? x.From.CompareTo(y.From) : x.To.CompareTo(y.To));
        int count = edges.Count;
        m.edgeStart = new int[n + 1];
        m.edgeTo = new int[count];
        m.ax = new float[count];
        m.az = new float[count];
        m.bx = new float[count];
        m.bz = new float[count];
        m.edgeLink = new int[count];
        m.edgeClosed = new bool[count];
        m.edgeCost = new float[count];
        for (int k = 0; k < count; k++)
        {
            var e = edges[k];
            m.edgeStart[e.From + 1]++;
            m.edgeTo[k] = e.To;
            m.ax[k] = e.Ax;
            m.az[k] = e.Az;
            m.bx[k] = e.Bx;
            m.bz[k] = e.Bz;
            m.edgeLink[k] = e.Link;
            m.edgeCost[k] = e.Link >= 0 ? Vector3.Distance(from[e.Link], to[e.Link]) : 0f;
        }

        for (int p = 0; p < n; p++)
            m.edgeStart[p + 1] += m.edgeStart[p];
        return m;
    }

    /// <summary>Edges two rectangles share over a length, where their surfaces meet within a step.</summary>
    private void FindSharedEdges(List<(int, int, float, float, float, float, int)> edges)
    {
        // Rectangles keyed by the line their right (top) edge lies on; a left (bottom) edge looks up its line.
        var byMaxX = new Dictionary<long, List<int>>();
        var byMaxZ = new Dictionary<long, List<int>>();
        for (int p = 0; p < Count; p++)
        {
            Bucket(byMaxX, Key(maxX[p])).Add(p);
            Bucket(byMaxZ, Key(maxZ[p])).Add(p);
        }

        for (int q = 0; q < Count; q++)
        {
            if (byMaxX.TryGetValue(Key(minX[q]), out var left))
            {
                foreach (int p in left)
                {
                    float lo = Math.Max(minZ[p], minZ[q]), hi = Math.Min(maxZ[p], maxZ[q]);
                    float x = minX[q];
                    if (hi - lo > Eps && Meets(p, q, x, lo, x, hi))
                    {
                        edges.Add((p, q, x, lo, x, hi, -1));
                        edges.Add((q, p, x, lo, x, hi, -1));
                    }
                }
            }

            if (byMaxZ.TryGetValue(Key(minZ[q]), out var below))
            {
                foreach (int p in below)
                {
                    float lo = Math.Max(minX[p], minX[q]), hi = Math.Min(maxX[p], maxX[q]);
                    float z = minZ[q];
                    if (hi - lo > Eps && Meets(p, q, lo, z, hi, z))
                    {
                        edges.Add((p, q, lo, z, hi, z, -1));
                        edges.Add((q, p, lo, z, hi, z, -1));
                    }
                }
            }
        }
    }

    private bool Meets(int p, int q, float x0, float z0, float x1, float z1)
        => MathF.Abs(HeightAt(p, x0, z0) - HeightAt(q, x0, z0)) <= stepHeight + 1e-4f
           && MathF.Abs(HeightAt(p, x1, z1) - HeightAt(q, x1, z1)) <= stepHeight + 1e-4f;

    private static long Key(float v) => (long)MathF.Round(v * 1000f);

    private static List<int> Bucket(Dictionary<long, List<int>> map, long key)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<int>();
        return list;
    }

    /// <summary>The polygon nearest to a point within the snap radius sideways and the agent's height up or down; -1 for none.</summary>
    public int NearestPolygon(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            var q = ClosestOn(i, p.X, p.Z);
            float side = MathF.Sqrt((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z));
            float dy = p.Y - q.Y;
            if (side > snapRadius || dy > agentHeight || -dy > agentHeight)
                continue;
            float d = Vector3.Distance(p, q);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// The rectangles of <paramref name="polygons"/> with the given XZ boxes cut out of each whose height range meets
    /// the polygon's standing room; a cut rectangle leaves up to four rectangles around the hole.
    /// </summary>
    public static List<NavMeshPolygon> Carve(List<NavMeshPolygon> polygons, List<(Vector2 Min, Vector2 Max, float Bottom, float Top)> holes, float agentHeight)
    {
        var current = new List<NavMeshPolygon>(polygons);
        var next = new List<NavMeshPolygon>();
        foreach (var h in holes)
        {
            next.Clear();
            foreach (var p in current)
            {
                if (h.Max.X <= p.min.X + Eps || h.Min.X >= p.max.X - Eps || h.Max.Y <= p.min.Y + Eps || h.Min.Y >= p.max.Y - Eps)
                {
                    next.Add(p);
                    continue;
                }

                float hx = MathF.Abs(p.slope.X) * (p.max.X - p.min.X) * 0.5f, hz = MathF.Abs(p.slope.Y) * (p.max.Y - p.min.Y) * 0.5f;
                float lo = p.height - hx - hz, hi = p.height + hx + hz;
                if (!(h.Top > lo + 0.01f && h.Bottom < hi + agentHeight))
                {
                    next.Add(p);
                    continue;
                }

                float x0 = Math.Max(p.min.X, h.Min.X), x1 = Math.Min(p.max.X, h.Max.X);
                float z0 = Math.Max(p.min.Y, h.Min.Y), z1 = Math.Min(p.max.Y, h.Max.Y);
                AddPiece(next, p, p.min.X, p.min.Y, x0, p.max.Y);
                AddPiece(next, p, x1, p.min.Y, p.max.X, p.max.Y);
                AddPiece(next, p, x0, p.min.Y, x1, z0);
                AddPiece(next, p, x0, z1, x1, p.max.Y);
            }

            (current, next) = (next, current);
        }

        return current;
    }

    private static void AddPiece(List<NavMeshPolygon> into, NavMeshPolygon of, float x0, float z0, float x1, float z1)
    {
        if (x1 - x0 <= Eps || z1 - z0 <= Eps)
            return;
        float cx = (x0 + x1) * 0.5f - (of.min.X + of.max.X) * 0.5f, cz = (z0 + z1) * 0.5f - (of.min.Y + of.max.Y) * 0.5f;
        into.Add(new NavMeshPolygon(new Vector2(x0, z0), new Vector2(x1, z1), of.height + of.slope.X * cx + of.slope.Y * cz, of.slope, of.area));
    }
}
