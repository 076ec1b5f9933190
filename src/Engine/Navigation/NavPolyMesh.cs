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
    public float[] minX = Array.Empty<float>(), minZ = Array.Empty<float>(), maxX = Array.Empty<float>(), maxZ = Array.Empty<float>(), cy = Array.Empty<float>(), sx = Array.Empty<float>(), sz = Array.Empty<float>();
    public byte[] area = Array.Empty<byte>();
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

    /// <summary>An obstacle's footprint (centre and half-axes seen from above) and its height range.</summary>
    public readonly record struct Hole(Vector2 Center, Vector2 U, Vector2 V, float Bottom, float Top);

    /// <summary>
    /// The polygons with the holes cut out. A polygon a hole meets is sampled on cells of about
    /// <paramref name="cellSize"/>; the cells no hole meets (nor the room above them) are merged back into rectangles,
    /// so a turned obstacle cuts along its own sides, to the cell.
    /// </summary>
    public static List<NavMeshPolygon> Carve(List<NavMeshPolygon> polygons, List<Hole> holes, float agentHeight, float cellSize)
    {
        var result = new List<NavMeshPolygon>(polygons.Count + holes.Count * 4);
        var meeting = new List<Hole>();
        float cs = Math.Max(cellSize, 0.02f);
        foreach (var p in polygons)
        {
            meeting.Clear();
            float hx = MathF.Abs(p.slope.X) * (p.max.X - p.min.X) * 0.5f, hz = MathF.Abs(p.slope.Y) * (p.max.Y - p.min.Y) * 0.5f;
            float lo = p.height - hx - hz, hi = p.height + hx + hz;
            foreach (var h in holes)
            {
                float ex = MathF.Abs(h.U.X) + MathF.Abs(h.V.X), ez = MathF.Abs(h.U.Y) + MathF.Abs(h.V.Y);
                if (h.Center.X + ex <= p.min.X + Eps || h.Center.X - ex >= p.max.X - Eps || h.Center.Y + ez <= p.min.Y + Eps || h.Center.Y - ez >= p.max.Y - Eps)
                    continue;
                // The surface may touch the obstacle's bottom (a door on the floor); the room above it may not.
                if (h.Top > lo + 0.01f && h.Bottom < hi + agentHeight)
                    meeting.Add(h);
            }

            if (meeting.Count == 0)
            {
                result.Add(p);
                continue;
            }

            int nx = Math.Max(1, (int)MathF.Round((p.max.X - p.min.X) / cs)), nz = Math.Max(1, (int)MathF.Round((p.max.Y - p.min.Y) / cs));
            float dx = (p.max.X - p.min.X) / nx, dz = (p.max.Y - p.min.Y) / nz;
            var open = new bool[nx * nz];
            for (int j = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    var centre = new Vector2(p.min.X + (i + 0.5f) * dx, p.min.Y + (j + 0.5f) * dz);
                    bool free = true;
                    foreach (var h in meeting)
                    {
                        if (RectMeets(centre, dx * 0.5f, dz * 0.5f, h))
                        {
                            free = false;
                            break;
                        }
                    }

                    open[j * nx + i] = free;
                }
            }

            // Greedy: the longest free run along X, then as many rows of it as are free.
            for (int j = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    if (!open[j * nx + i])
                        continue;
                    int w = 1;
                    while (i + w < nx && open[j * nx + i + w])
                        w++;
                    int rows = 1;
                    while (j + rows < nz && RowFree(open, nx, i, j + rows, w))
                        rows++;
                    for (int jj = j; jj < j + rows; jj++)
                    {
                        for (int ii = i; ii < i + w; ii++)
                            open[jj * nx + ii] = false;
                    }

                    AddPiece(result, p, p.min.X + i * dx, p.min.Y + j * dz, p.min.X + (i + w) * dx, p.min.Y + (j + rows) * dz);
                }
            }
        }

        return result;
    }

    private static bool RowFree(bool[] open, int nx, int i, int j, int w)
    {
        for (int k = 0; k < w; k++)
        {
            if (!open[j * nx + i + k])
                return false;
        }

        return true;
    }

    /// <summary>Whether a cell (centre, half sizes) and a hole's parallelogram overlap; touching does not count.</summary>
    private static bool RectMeets(Vector2 s, float hx, float hz, Hole h)
    {
        const float eps = 1e-4f;
        var d = h.Center - s;
        var u = h.U;
        var v = h.V;
        if (MathF.Abs(d.X) >= hx + MathF.Abs(u.X) + MathF.Abs(v.X) - eps)
            return false;
        if (MathF.Abs(d.Y) >= hz + MathF.Abs(u.Y) + MathF.Abs(v.Y) - eps)
            return false;
        return AxisOverlaps(new Vector2(-u.Y, u.X), d, hx, hz, u, v, eps) && AxisOverlaps(new Vector2(-v.Y, v.X), d, hx, hz, u, v, eps);
    }

    private static bool AxisOverlaps(Vector2 n, Vector2 d, float hx, float hz, Vector2 u, Vector2 v, float eps)
    {
        float len = n.Length();
        if (len < 1e-8f)
            return true;
        n /= len;
        float rs = hx * MathF.Abs(n.X) + hz * MathF.Abs(n.Y);
        float rp = MathF.Abs(Vector2.Dot(n, u)) + MathF.Abs(Vector2.Dot(n, v));
        return MathF.Abs(Vector2.Dot(n, d)) < rs + rp - eps;
    }

    private static void AddPiece(List<NavMeshPolygon> into, NavMeshPolygon of, float x0, float z0, float x1, float z1)
    {
        if (x1 - x0 <= Eps || z1 - z0 <= Eps)
            return;
        float cx = (x0 + x1) * 0.5f - (of.min.X + of.max.X) * 0.5f, cz = (z0 + z1) * 0.5f - (of.min.Y + of.max.Y) * 0.5f;
        into.Add(new NavMeshPolygon(new Vector2(x0, z0), new Vector2(x1, z1), of.height + of.slope.X * cx + of.slope.Y * cz, of.slope, of.area));
    }
}
