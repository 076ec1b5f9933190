using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A built navigation grid in the data's own coordinates: columns of square cells, each column holding the surfaces
/// stacked in it (lowest first), with links to the neighbouring cells in eight directions. Immutable once built;
/// obstacles are kept per placed instance, not here.
/// </summary>
internal sealed class NavGrid
{
    // Directions: 0 +X, 1 +Z, 2 -X, 3 -Z, then the diagonals +X+Z, -X+Z, -X-Z, +X-Z.
    internal static readonly int[] DX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    // The two straight directions a diagonal passes between.
    private static readonly int[] DiagA = { 0, 2, 2, 0 };
    private static readonly int[] DiagB = { 1, 1, 3, 3 };

    // Grids beyond this many columns are refused: a typo in a size would otherwise eat the memory.
    internal const long MaxColumns = 16_000_000;

    public float cellSize;
    public float stepHeight;
    public float agentHeight;
    public float snapRadius;
    public float originX;
    public float originZ;
    public int width;
    public int depth;

    /// <summary>First cell of each column; column c holds cells columnStart[c] .. columnStart[c + 1] - 1.</summary>
    public int[] columnStart = { 0 };
    public int[] cellColumn = Array.Empty<int>();
    public float[] cellY = Array.Empty<float>();
    public float[] slopeX = Array.Empty<float>();
    public float[] slopeZ = Array.Empty<float>();
    public byte[] cellArea = Array.Empty<byte>();
    public int[] links = Array.Empty<int>();

    /// <summary>Length of each link (centre to centre), next to <see cref="links"/>.</summary>
    public float[] linkCost = Array.Empty<float>();

    public float[] centerX = Array.Empty<float>();
    public float[] centerZ = Array.Empty<float>();

    /// <summary>Mask of the areas present.</summary>
    public int areasPresent;

    public int CellCount => cellY.Length;

    public float CenterX(int cell) => centerX[cell];

    public float CenterZ(int cell) => centerZ[cell];

    public Vector3 Center(int cell) => new(CenterX(cell), cellY[cell], CenterZ(cell));

    public int ColumnX(int cell) => cellColumn[cell] % width;

    public int ColumnZ(int cell) => cellColumn[cell] / width;

    /// <summary>Surface height of <paramref name="cell"/>'s plane at (x, z).</summary>
    public float HeightAt(int cell, float x, float z)
        => cellY[cell] + slopeX[cell] * (x - CenterX(cell)) + slopeZ[cell] * (z - CenterZ(cell));

    /// <summary>The point of <paramref name="cell"/>'s square nearest to (x, z), on its surface.</summary>
    public Vector3 ClosestOnCell(int cell, float x, float z)
    {
        float h = cellSize * 0.5f;
        float cx = CenterX(cell), cz = CenterZ(cell);
        float px = Math.Clamp(x, cx - h, cx + h);
        float pz = Math.Clamp(z, cz - h, cz + h);
        return new Vector3(px, HeightAt(cell, px, pz), pz);
    }

    private struct Sample
    {
        public int Column;
        public float Y;
        public float SlopeX;
        public float SlopeZ;
        public byte Area;
        public int Order;
    }

    public static NavGrid Build(NavMeshData data)
    {
        var g = new NavGrid
        {
            cellSize = Finite(data.cellSize, 0.25f, 0.02f),
            stepHeight = Math.Max(0f, Finite(data.stepHeight, 0.4f, 0f)),
            agentHeight = Finite(data.agentHeight, 2f, 0.01f),
            snapRadius = Math.Max(0f, Finite(data.snapRadius, 0.5f, 0f)),
        };

        var boxes = new List<NavMeshBox>();
        if (data.walkable != null)
        {
            foreach (var b in data.walkable)
            {
                if (b == null)
                    continue;
                if (!IsFinite(b.center) || !IsFinite(b.size) || !float.IsFinite(b.yaw) || !float.IsFinite(b.rise) || b.size.X <= 0f || b.size.Z <= 0f)
                {
                    Log.Warning("navigation mesh: a walkable box with a bad centre or size is skipped");
                    continue;
                }
                if (b.area is < 0 or > 31)
                {
                    Log.Warning("navigation mesh: area " + b.area + " is outside 0-31; box skipped");
                    continue;
                }
                boxes.Add(b);
            }
        }

        if (boxes.Count == 0)
            return g;

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var b in boxes)
        {
            Footprint(b, out var c, out var u, out var v);
            float ex = MathF.Abs(u.X) + MathF.Abs(v.X), ez = MathF.Abs(u.Y) + MathF.Abs(v.Y);
            minX = Math.Min(minX, c.X - ex);
            maxX = Math.Max(maxX, c.X + ex);
            minZ = Math.Min(minZ, c.Y - ez);
            maxZ = Math.Max(maxZ, c.Y + ez);
        }

        float cs = g.cellSize;
        g.originX = MathF.Floor(minX / cs) * cs;
        g.originZ = MathF.Floor(minZ / cs) * cs;
        long w = Math.Max(1, (long)MathF.Ceiling((maxX - g.originX) / cs));
        long d = Math.Max(1, (long)MathF.Ceiling((maxZ - g.originZ) / cs));
        if (w * d > MaxColumns)
        {
            Log.Error("navigation mesh: " + w + " x " + d + " cells is too large; raise cellSize");
            return new NavGrid { cellSize = g.cellSize, stepHeight = g.stepHeight, agentHeight = g.agentHeight, snapRadius = g.snapRadius };
        }
        g.width = (int)w;
        g.depth = (int)d;

        // Rasterise: a cell belongs to a box when its centre lies inside the box's footprint.
        var samples = new List<Sample>();
        int order = 0;
        foreach (var b in boxes)
        {
            float yawRad = b.yaw * (MathF.PI / 180f);
            float cos = MathF.Cos(yawRad), sin = MathF.Sin(yawRad);
            float hx = b.size.X * 0.5f + 1e-4f, hz = b.size.Z * 0.5f + 1e-4f;
            float gradient = b.rise / b.size.Z;
            Footprint(b, out var c, out var u, out var v);
            float ex = MathF.Abs(u.X) + MathF.Abs(v.X), ez = MathF.Abs(u.Y) + MathF.Abs(v.Y);
            int i0 = Math.Max(0, (int)MathF.Floor((c.X - ex - g.originX) / cs));
            int i1 = Math.Min(g.width - 1, (int)MathF.Floor((c.X + ex - g.originX) / cs));
            int j0 = Math.Max(0, (int)MathF.Floor((c.Y - ez - g.originZ) / cs));
            int j1 = Math.Min(g.depth - 1, (int)MathF.Floor((c.Y + ez - g.originZ) / cs));
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    float dx = g.originX + (i + 0.5f) * cs - b.center.X;
                    float dz = g.originZ + (j + 0.5f) * cs - b.center.Z;
                    float lx = dx * cos - dz * sin;
                    float lz = dx * sin + dz * cos;
                    if (MathF.Abs(lx) > hx || MathF.Abs(lz) > hz)
                        continue;
                    samples.Add(new Sample
                    {
                        Column = j * g.width + i,
                        Y = b.Top + gradient * lz,
                        SlopeX = gradient * sin,
                        SlopeZ = gradient * cos,
                        Area = (byte)b.area,
                        Order = order++,
                    });
                }
            }
        }

        samples.Sort((a, b) =>
        {
            int c = a.Column.CompareTo(b.Column);
            if (c != 0)
                return c;
            c = a.Y.CompareTo(b.Y);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });

        // Merge surfaces of a column that lie within a step of each other (the higher one wins), then drop those
        // without head room under the next one up.
        var merged = new List<Sample>(samples.Count);
        int s = 0;
        while (s < samples.Count)
        {
            int col = samples[s].Column;
            int first = merged.Count;
            for (; s < samples.Count && samples[s].Column == col; s++)
            {
                var x = samples[s];
                if (merged.Count > first && x.Y - merged[^1].Y <= g.stepHeight)
                    merged[^1] = x;
                else
                    merged.Add(x);
            }
            for (int k = merged.Count - 2; k >= first; k--)
            {
                if (merged[k + 1].Y - merged[k].Y < g.agentHeight)
                    merged.RemoveAt(k);
            }
        }

        var keep = new bool[merged.Count];
        Array.Fill(keep, true);
        g.SetCells(merged);
        if (data.blockers != null)
        {
            var covered = new List<int>();
            foreach (var b in data.blockers)
            {
                if (b == null || !IsFinite(b.center) || !IsFinite(b.size) || !float.IsFinite(b.yaw))
                    continue;
                Footprint(b, out var c, out var u, out var v);
                covered.Clear();
                g.CollectOverlapping(c, u, v, b.Bottom, b.Top, covered);
                foreach (int cell in covered)
                    keep[cell] = false;
            }
        }

        var kept = new List<Sample>(merged.Count);
        for (int k = 0; k < merged.Count; k++)
        {
            if (keep[k])
                kept.Add(merged[k]);
        }
        g.SetCells(kept);
        g.Link();
        return g;
    }

    private void SetCells(List<Sample> cells)
    {
        int n = cells.Count;
        cellColumn = new int[n];
        cellY = new float[n];
        slopeX = new float[n];
        slopeZ = new float[n];
        cellArea = new byte[n];
        centerX = new float[n];
        centerZ = new float[n];
        columnStart = new int[width * depth + 1];
        areasPresent = 0;
        for (int k = 0; k < n; k++)
        {
            var x = cells[k];
            cellColumn[k] = x.Column;
            cellY[k] = x.Y;
            slopeX[k] = x.SlopeX;
            slopeZ[k] = x.SlopeZ;
            cellArea[k] = x.Area;
            centerX[k] = originX + (x.Column % width + 0.5f) * cellSize;
            centerZ[k] = originZ + (x.Column / width + 0.5f) * cellSize;
            columnStart[x.Column + 1]++;
            areasPresent |= 1 << x.Area;
        }
        for (int c = 0; c < width * depth; c++)
            columnStart[c + 1] += columnStart[c];
    }

    private void Link()
    {
        int n = CellCount;
        links = new int[n * 8];
        Array.Fill(links, -1);
        float half = cellSize * 0.5f;
        for (int c = 0; c < n; c++)
        {
            int i = ColumnX(c), j = ColumnZ(c);
            for (int dir = 0; dir < 4; dir++)
            {
                int ni = i + DX[dir], nj = j + DZ[dir];
                if (ni < 0 || nj < 0 || ni >= width || nj >= depth)
                    continue;
                // Compare the two surfaces where the cells meet, so ramps link edge to edge.
                float ex = CenterX(c) + DX[dir] * half, ez = CenterZ(c) + DZ[dir] * half;
                float here = HeightAt(c, ex, ez);
                int col = nj * width + ni;
                int best = -1;
                float bestGap = float.MaxValue;
                for (int m = columnStart[col]; m < columnStart[col + 1]; m++)
                {
                    float gap = MathF.Abs(HeightAt(m, ex, ez) - here);
                    if (gap <= stepHeight + 1e-4f && gap < bestGap)
                    {
                        best = m;
                        bestGap = gap;
                    }
                }
                links[c * 8 + dir] = best;
            }
        }

        // A diagonal step needs both straight neighbours it squeezes between, and they must meet the same cell.
        for (int c = 0; c < n; c++)
        {
            for (int k = 0; k < 4; k++)
            {
                int a = links[c * 8 + DiagA[k]], b = links[c * 8 + DiagB[k]];
                if (a < 0 || b < 0)
                    continue;
                int viaA = links[a * 8 + DiagB[k]], viaB = links[b * 8 + DiagA[k]];
                if (viaA >= 0 && viaA == viaB)
                    links[c * 8 + 4 + k] = viaA;
            }
        }

        linkCost = new float[n * 8];
        for (int c = 0; c < n; c++)
        {
            for (int d = 0; d < 8; d++)
            {
                int m = links[c * 8 + d];
                if (m >= 0)
                    linkCost[c * 8 + d] = Vector3.Distance(Center(c), Center(m));
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="cells"/> every cell whose square meets the parallelogram (centre <paramref name="c"/>,
    /// half-axes <paramref name="u"/>, <paramref name="v"/> in XZ) and whose standing room overlaps [bottom, top].
    /// </summary>
    public void CollectOverlapping(Vector2 c, Vector2 u, Vector2 v, float bottom, float top, List<int> cells)
    {
        if (CellCount == 0)
            return;
        float cs = cellSize, half = cs * 0.5f;
        float ex = MathF.Abs(u.X) + MathF.Abs(v.X), ez = MathF.Abs(u.Y) + MathF.Abs(v.Y);
        int i0 = Math.Max(0, (int)MathF.Floor((c.X - ex - originX) / cs));
        int i1 = Math.Min(width - 1, (int)MathF.Floor((c.X + ex - originX) / cs));
        int j0 = Math.Max(0, (int)MathF.Floor((c.Y - ez - originZ) / cs));
        int j1 = Math.Min(depth - 1, (int)MathF.Floor((c.Y + ez - originZ) / cs));
        var nu = new Vector2(-u.Y, u.X);
        var nv = new Vector2(-v.Y, v.X);
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                int col = j * width + i;
                if (columnStart[col] == columnStart[col + 1])
                    continue;
                var sq = new Vector2(originX + (i + 0.5f) * cs, originZ + (j + 0.5f) * cs);
                if (!SquareMeets(sq, half, c, u, v, nu, nv))
                    continue;
                for (int m = columnStart[col]; m < columnStart[col + 1]; m++)
                {
                    // The surface itself may touch the box's bottom (a door on the floor); the room above it may not.
                    float y = cellY[m];
                    if (top > y + 0.01f && bottom < y + agentHeight)
                        cells.Add(m);
                }
            }
        }
    }

    private static bool SquareMeets(Vector2 s, float half, Vector2 c, Vector2 u, Vector2 v, Vector2 nu, Vector2 nv)
    {
        var d = c - s;
        // Separating axes: the square's two and the parallelogram's two edge normals. Touching does not count.
        const float eps = 1e-4f;
        if (MathF.Abs(d.X) >= half + MathF.Abs(u.X) + MathF.Abs(v.X) - eps)
            return false;
        if (MathF.Abs(d.Y) >= half + MathF.Abs(u.Y) + MathF.Abs(v.Y) - eps)
            return false;
        if (!AxisOverlaps(nu, d, half, u, v, eps) || !AxisOverlaps(nv, d, half, u, v, eps))
            return false;
        return true;
    }

    private static bool AxisOverlaps(Vector2 n, Vector2 d, float half, Vector2 u, Vector2 v, float eps)
    {
        float len = n.Length();
        if (len < 1e-8f)
            return true;
        n /= len;
        float rs = half * (MathF.Abs(n.X) + MathF.Abs(n.Y));
        float rp = MathF.Abs(Vector2.Dot(n, u)) + MathF.Abs(Vector2.Dot(n, v));
        return MathF.Abs(Vector2.Dot(n, d)) < rs + rp - eps;
    }

    /// <summary>A box's footprint in XZ: centre and the two half-axes.</summary>
    internal static void Footprint(NavMeshBox b, out Vector2 c, out Vector2 u, out Vector2 v)
    {
        float r = b.yaw * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        c = new Vector2(b.center.X, b.center.Z);
        // Local +X turns to (cos, -sin), local +Z to (sin, cos): yaw about Y in a left-handed frame.
        u = new Vector2(cos, -sin) * (b.size.X * 0.5f);
        v = new Vector2(sin, cos) * (b.size.Z * 0.5f);
    }

    private static float Finite(float value, float fallback, float min)
        => float.IsFinite(value) ? Math.Max(value, min) : fallback;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
