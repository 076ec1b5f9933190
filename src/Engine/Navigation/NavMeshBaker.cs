/*
 * Turns boxes, given directly or taken from colliders, into the flat or sloped rectangles of a
 * NavMeshData. The box overload of Bake does the work. It lays a raster over the boxes seen from
 * above, has Pierce find where each column's centre line enters and leaves each box, and keeps the
 * surfaces with enough headroom as cells. Erode then drops cells too near an edge, and Merge joins
 * what is left into rectangles. These steps share one cell list and the columnStart index into it,
 * so the list's order must not change once it is built.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>Agent settings a mesh is baked for.</summary>
[Serializable]
public sealed class NavMeshBuildSettings
{
    /// <summary>Clearance kept from walls and drops.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Room needed above a surface.</summary>
    public float agentHeight = 2f;

    /// <summary>Highest step walked up or down.</summary>
    public float agentClimb = 0.4f;

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float agentSlope = 45f;

    /// <summary>Side of the sampling cells; polygon edges fall on this raster.</summary>
    public float voxelSize = 0.1f;
}

/// <summary>A solid box of the level in world space: <see cref="size"/> around <see cref="center"/> in the frame of <see cref="localToWorld"/>.</summary>
public struct NavMeshBuildSource
{
    /// <summary>
    /// The box may be turned, scaled or sheared by this matrix, as long as it can be inverted; Bake
    /// skips the source otherwise.
    /// </summary>
    public Matrix4x4 localToWorld;
    public Vector3 center;
    public Vector3 size;
    /// <summary>
    /// Cells merge into one polygon only when their areas are equal. Where solids touch or overlap
    /// in a column, the one with the highest top gives the area.
    /// </summary>
    public int area;

    public NavMeshBuildSource(Matrix4x4 localToWorld, Vector3 center, Vector3 size, int area = 0)
    {
        this.localToWorld = localToWorld;
        this.center = center;
        this.size = size;
        this.area = area;
    }

    /// <summary>An unturned box from its world centre and size.</summary>
    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, int area = 0) => new(Matrix4x4.Identity, center, size, area);
}

/// <summary>
/// Bakes a navigation mesh from the solid shapes of a level: the tops of solids no steeper than the agent's slope,
/// with the agent's height of room above, shrunk by its radius from walls and drops, become walkable; neighbouring
/// surfaces within the agent's climb join. The walkable cells are merged into as few rectangles as the raster allows.
/// Pure: the same sources and settings give the same mesh.
/// </summary>
public static class NavMeshBaker
{
    // Refused beyond this many raster columns: a typo in a size would otherwise eat the memory.
    private const long MaxColumns = 25_000_000;

    /// <summary>
    /// The stretch of one vertical line inside a solid. Heights are in world space, and the slopes
    /// are the rise in Y per unit along X and Z, set only for a walkable top.
    /// </summary>
    private struct Span
    {
        public float Bottom;
        public float Top;
        public bool Walkable;
        public float SlopeX;
        public float SlopeZ;
        public int Area;
    }

    /// <summary>
    /// One walkable surface at the centre of raster column (I, J). A column can hold several, one
    /// for each storey, in rising order of Y.
    /// </summary>
    private struct Cell
    {
        public int I;
        public int J;
        public float Y;
        public float SlopeX;
        public float SlopeZ;
        public int Area;
    }

    /// <summary>Bakes from the enabled, solid colliders given (boxes as they are; spheres and capsules by their bounds).</summary>
    public static NavMeshData Bake(IEnumerable<Collider> colliders, IEnumerable<NavMeshLink> links, NavMeshBuildSettings settings)
    {
        var sources = new List<NavMeshBuildSource>();
        foreach (var c in colliders ?? Array.Empty<Collider>())
        {
            if (c == null || !c.enabled || c.isTrigger || !c.gameObject.activeInHierarchy)
                continue;
            if (c is BoxCollider box)
                sources.Add(new NavMeshBuildSource(box.transform.localToWorldMatrix, box.center, box.size));
            else
            {
                // Any other collider becomes an upright box around its bounds, so its surface is
                // the flat top of that box and its sides reach the full width at every height.
                var b = c.bounds;
                sources.Add(NavMeshBuildSource.Box(b.center, b.size));
            }
        }

        var linkData = new List<NavMeshLinkData>();
        foreach (var l in links ?? Array.Empty<NavMeshLink>())
        {
            if (l != null && l.enabled && l.gameObject.activeInHierarchy)
                linkData.Add(l.ToData());
        }

        return Bake(sources, linkData, settings);
    }

    /// <summary>
    /// Null sources or links count as empty and null settings as the defaults. When no box is
    /// usable or the raster is too large, the result still carries the settings and links but has
    /// no polygons.
    /// </summary>
    public static NavMeshData Bake(IReadOnlyList<NavMeshBuildSource> sources, IReadOnlyList<NavMeshLinkData> links, NavMeshBuildSettings settings)
    {
        settings ??= new NavMeshBuildSettings();
        // The floor of 0.02 keeps the divisions by the cell size valid and limits how fine the
        // raster can get.
        float cs = Math.Max(0.02f, float.IsFinite(settings.voxelSize) ? settings.voxelSize : 0.1f);
        float climb = Math.Max(0f, settings.agentClimb);
        float height = Math.Max(0.01f, settings.agentHeight);
        float radius = Math.Max(0f, settings.agentRadius);
        // A face is walkable when the Y of its unit normal is at least this cosine: 45 degrees
        // gives about 0.707. Clamping below 90 degrees keeps the limit positive, so vertical faces
        // and undersides fail.
        float minNormalY = MathF.Cos(Math.Clamp(settings.agentSlope, 0f, 89.9f) * MathF.PI / 180f);
        var data = new NavMeshData
        {
            cellSize = cs,
            stepHeight = climb,
            agentHeight = height,
            agentRadius = radius,
            snapRadius = Math.Max(0.5f, radius + cs),
        };
        if (links != null)
            data.links.AddRange(links);

        // Min and Max bound the box in its own frame. Lo and Hi bound its footprint in the world,
        // where the Y of each Vector2 holds a world Z.
        var boxes = new List<(Matrix4x4 Inverse, Vector3 Min, Vector3 Max, Vector2 Lo, Vector2 Hi, int Area)>();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in sources ?? Array.Empty<NavMeshBuildSource>())
        {
            // A height of zero is allowed, so a flat plate still gives a surface. The negated test
            // also turns away NaN sizes, since comparisons with NaN are false.
            if (!Matrix4x4.Invert(s.localToWorld, out var inverse) || !(s.size.X > 0f && s.size.Y >= 0f && s.size.Z > 0f))
                continue;
            var half = s.size * 0.5f;
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            // The low three bits of k pick the corner: k = 5 gives +X, -Y, +Z. All eight are
            // needed because a turned box can have its outermost point at any of them.
            for (int k = 0; k < 8; k++)
            {
                var corner = s.center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, s.localToWorld);
                lo = Vector2.Min(lo, new Vector2(w.X, w.Z));
                hi = Vector2.Max(hi, new Vector2(w.X, w.Z));
            }

            if (!float.IsFinite(lo.X) || !float.IsFinite(hi.Y))
                continue;
            boxes.Add((inverse, s.center - half, s.center + half, lo, hi, s.area));
            minX = Math.Min(minX, lo.X);
            minZ = Math.Min(minZ, lo.Y);
            maxX = Math.Max(maxX, hi.X);
            maxZ = Math.Max(maxZ, hi.Y);
        }

        if (boxes.Count == 0)
            return data;
        // Snapping the origin down to a multiple of the cell size puts separate bakes on the same
        // raster: a minimum of 0.25 with cells of 0.1 starts at 0.2.
        float originX = MathF.Floor(minX / cs) * cs, originZ = MathF.Floor(minZ / cs) * cs;
        long w64 = (long)MathF.Ceiling((maxX - originX) / cs), d64 = (long)MathF.Ceiling((maxZ - originZ) / cs);
        // The product is taken in long so that it cannot wrap as an int would. At 0.1 per cell,
        // 500 by 500 units is exactly at the limit, while 1000 by 1000 is four times over it.
        if (w64 * d64 > MaxColumns)
        {
            Log.Error("navigation bake: " + w64 + " x " + d64 + " cells is too large; raise voxelSize");
            return data;
        }

        int width = (int)Math.Max(1, w64), depth = (int)Math.Max(1, d64);

        // Boxes by raster row, so each column only looks at the boxes over it.
        var rows = new List<int>[depth];
        for (int b = 0; b < boxes.Count; b++)
        {
            int j0 = Math.Max(0, (int)MathF.Floor((boxes[b].Lo.Y - originZ) / cs));
            // A far side lying exactly on the raster's end gives an index one past the last row
            // (1.0 / 0.1 = 10 with 10 rows), hence the clamp.
            int j1 = Math.Min(depth - 1, (int)MathF.Floor((boxes[b].Hi.Y - originZ) / cs));
            for (int j = j0; j <= j1; j++)
                (rows[j] ??= new List<int>()).Add(b);
        }

        var cells = new List<Cell>();
        // Cells of column col are those from columnStart[col] up to, not including,
        // columnStart[col + 1]. The extra entry at the end closes the last column.
        var columnStart = new int[width * depth + 1];
        var spans = new List<Span>();
        for (int j = 0; j < depth; j++)
        {
            for (int i = 0; i < width; i++)
            {
                int col = j * width + i;
                // Set before any continue, so that an empty column gets a start equal to the next
                // one's and reads as having no cells.
                columnStart[col] = cells.Count;
                if (rows[j] == null)
                    continue;
                // Only the column's centre is sampled, so a solid thinner than a cell that falls
                // between two centres leaves no trace.
                float x = originX + (i + 0.5f) * cs, z = originZ + (j + 0.5f) * cs;
                spans.Clear();
                foreach (int b in rows[j])
                {
                    var box = boxes[b];
                    if (x < box.Lo.X || x > box.Hi.X)
                        continue;
                    if (Pierce(box.Inverse, box.Min, box.Max, x, z, out var span, minNormalY))
                    {
                        span.Area = box.Area;
                        spans.Add(span);
                    }
                }

                if (spans.Count == 0)
                    continue;
                // The merge below compares each solid only with the one built so far, which works
                // only in rising order of their bottoms.
                spans.Sort((a, b) => a.Bottom.CompareTo(b.Bottom));
                // Merge touching solids; the highest top decides what the surface is.
                var merged = spans[0];
                // Runs one past the last span so that the final merged solid is also emitted.
                for (int k = 1; k <= spans.Count; k++)
                {
                    if (k < spans.Count && spans[k].Bottom <= merged.Top + 1e-4f)
                    {
                        // A floor from 0 to 0.1 under a crate from 0.1 to 1 becomes one solid with
                        // the crate's top, slope and area. A lower top is buried and is ignored,
                        // and a steep top that wins makes the whole solid unwalkable.
                        if (spans[k].Top >= merged.Top)
                        {
                            float bottom = merged.Bottom;
                            merged = spans[k];
                            merged.Bottom = bottom;
                        }

                        continue;
                    }

                    // Headroom runs up to the next solid's bottom, and above the last one it is
                    // unlimited. A floor at 0 under a slab at 1.5 is dropped for an agent of
                    // height 2.
                    float room = k < spans.Count ? spans[k].Bottom - merged.Top : float.PositiveInfinity;
                    if (merged.Walkable && room >= height)
                        cells.Add(new Cell { I = i, J = j, Y = merged.Top, SlopeX = merged.SlopeX, SlopeZ = merged.SlopeZ, Area = merged.Area });
                    if (k < spans.Count)
                        merged = spans[k];
                }
            }
        }

        columnStart[width * depth] = cells.Count;
        var keep = Erode(cells, columnStart, width, depth, cs, climb, radius);
        Merge(cells, keep, columnStart, width, depth, cs, originX, originZ, data.polygons);
        return data;
    }

    /// <summary>The solid a vertical line at (x, z) passes through, and whether its top face is walkable.</summary>
    private static bool Pierce(Matrix4x4 inverse, Vector3 min, Vector3 max, float x, float z, out Span span, float minNormalY)
    {
        span = default;
        // The world line (x, t, z) is carried into the box's frame as o + t * d. The parameter is
        // not rescaled there, so the t of each crossing is directly a world height.
        var o = Vector3.Transform(new Vector3(x, 0f, z), inverse);
        var d = Vector3.TransformNormal(Vector3.UnitY, inverse);
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        int topAxis = -1;
        float topSign = 0f;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // The line runs parallel to this pair of faces, so it is between them all the way or
            // misses the box. An unturned box takes this branch for X and Z, leaving Y to set
            // bottom and top.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo - 1e-5f || oa > hi + 1e-5f)
                    return false;
                continue;
            }

            float ta = (lo - oa) / da, tb = (hi - oa) / da;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            // The line is inside the box only while it is between all three pairs of faces: from
            // the latest entry to the earliest exit. The axis of that exit names the top face.
            t0 = Math.Max(t0, ta);
            if (tb < t1)
            {
                // The line leaves through the +axis face when it climbs along the axis.
                t1 = tb;
                topAxis = a;
                topSign = da > 0 ? 1f : -1f;
            }
        }

        if (t0 > t1 || topAxis < 0)
            return false;
        var localNormal = topAxis == 0 ? new Vector3(topSign, 0, 0) : topAxis == 1 ? new Vector3(0, topSign, 0) : new Vector3(0, 0, topSign);
        // Normals go through the inverse transpose, which keeps them perpendicular to their face
        // under uneven scaling, where the matrix itself would tilt them.
        var n = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inverse)));
        span.Bottom = t0;
        span.Top = t1;
        span.Walkable = n.Y >= minNormalY;
        if (span.Walkable && n.Y > 1e-4f)
        {
            // From the plane's equation, the rise along X is -n.X / n.Y: a normal of (-0.707,
            // 0.707, 0) gives a slope of 1. Tiny values are set to zero so that rounding does not
            // tilt level ground.
            span.SlopeX = -n.X / n.Y;
            span.SlopeZ = -n.Z / n.Y;
            if (MathF.Abs(span.SlopeX) < 1e-5f)
                span.SlopeX = 0f;
            if (MathF.Abs(span.SlopeZ) < 1e-5f)
                span.SlopeZ = 0f;
        }

        return true;
    }

    /// <summary>The cell of column (i, j) whose surface meets <paramref name="y"/> within <paramref name="climb"/>; -1 for none.</summary>
    private static int Neighbour(List<Cell> cells, int[] columnStart, int width, int depth, int i, int j, float y, float climb)
    {
        // Columns outside the raster have no cell, which makes the raster's outer rim count as an
        // edge in Erode.
        if (i < 0 || j < 0 || i >= width || j >= depth)
            return -1;
        int col = j * width + i;
        int best = -1;
        float bestGap = float.MaxValue;
        for (int c = columnStart[col]; c < columnStart[col + 1]; c++)
        {
            float gap = MathF.Abs(cells[c].Y - y);
            // The small slack lets level cells join even with a climb of 0. The closest surface
            // wins, so stacked storeys within reach are not confused.
            if (gap <= climb + 1e-4f && gap < bestGap)
            {
                best = c;
                bestGap = gap;
            }
        }

        return best;
    }

    /// <summary>Keeps the cells at least the agent's radius from any edge of the walkable surface.</summary>
    private static bool[] Erode(List<Cell> cells, int[] columnStart, int width, int depth, float cs, float climb, float radius)
    {
        int n = cells.Count;
        var keep = new bool[n];
        var dist = new int[n];
        Array.Fill(dist, int.MaxValue);
        var queue = new Queue<int>();
        var links = new int[n * 8];
        // The four straight directions must come first: the edge test below looks only at k < 4.
        int[] dx = { 1, 0, -1, 0, 1, -1, -1, 1 }, dz = { 0, 1, 0, -1, 1, 1, -1, -1 };
        for (int c = 0; c < n; c++)
        {
            bool edge = false;
            for (int k = 0; k < 8; k++)
            {
                var cell = cells[c];
                // The neighbour is expected where this cell's slope would carry the surface, so
                // climb limits only the step off that plane. With slope 1 and cells of 0.5, the
                // next cell is 0.5 higher yet its gap is 0.
                float y = cell.Y + cell.SlopeX * dx[k] * cs + cell.SlopeZ * dz[k] * cs;
                links[c * 8 + k] = Neighbour(cells, columnStart, width, depth, cell.I + dx[k], cell.J + dz[k], y, climb);
                if (k < 4 && links[c * 8 + k] < 0)
                    edge = true;
            }

            if (edge)
            {
                dist[c] = 0;
                queue.Enqueue(c);
            }
        }

        // Breadth-first from all edge cells at once, so each cell gets its fewest steps to an
        // edge. A diagonal step counts as one.
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            for (int k = 0; k < 8; k++)
            {
                int m = links[c * 8 + k];
                if (m >= 0 && dist[m] > dist[c] + 1)
                {
                    dist[m] = dist[c] + 1;
                    queue.Enqueue(m);
                }
            }
        }

        // A cell's centre lies half a cell in from the edge of the surface it is on.
        int need = (int)MathF.Ceiling(radius / cs - 0.5f - 1e-4f);
        // With radius 0.25 and cells of 0.1, need is 2: such a centre is 2.5 cells, or 0.25, from
        // the edge. The 1e-4 keeps rounding from adding another ring, and a radius of 0 keeps
        // every cell.
        for (int c = 0; c < n; c++)
            keep[c] = dist[c] >= need;
        return keep;
    }

    /// <summary>
    /// Whether b lies on a's plane, offX and offZ cells away, with the same area. With slope 0.5
    /// along X and cells of 0.1, four cells on must be 0.2 higher, give or take 0.02.
    /// </summary>
    private static bool Fits(Cell a, Cell b, float offX, float offZ, float cs)
        => a.Area == b.Area && MathF.Abs(a.SlopeX - b.SlopeX) < 1e-3f && MathF.Abs(a.SlopeZ - b.SlopeZ) < 1e-3f
           && MathF.Abs(a.Y + a.SlopeX * offX * cs + a.SlopeZ * offZ * cs - b.Y) < 0.02f;

    /// <summary>
    /// The column must lie inside the raster, as there is no bounds check here; Merge's loops keep
    /// to that.
    /// </summary>
    private static int Find(List<Cell> cells, bool[] keep, bool[] used, int[] columnStart, int width, int i, int j, Cell like, int offX, int offZ, float cs)
    {
        int col = j * width + i;
        for (int c = columnStart[col]; c < columnStart[col + 1]; c++)
        {
            if (keep[c] && !used[c] && Fits(like, cells[c], offX, offZ, cs))
                return c;
        }

        return -1;
    }

    /// <summary>Greedy merge: from each free cell, the widest run along X, then as many rows of that run as fit.</summary>
    private static void Merge(List<Cell> cells, bool[] keep, int[] columnStart, int width, int depth, float cs, float originX, float originZ, List<NavMeshPolygon> into)
    {
        var used = new bool[cells.Count];
        var row = new List<int>();
        // Cells come row by row, so every kept cell before this one is already used, and a
        // rectangle only has to grow toward +X and +Z.
        for (int c = 0; c < cells.Count; c++)
        {
            if (!keep[c] || used[c])
                continue;
            var first = cells[c];
            row.Clear();
            row.Add(c);
            used[c] = true;
            for (int i = first.I + 1; i < width; i++)
            {
                // Each candidate is compared with the first cell, not the previous one, so small
                // height errors cannot add up along the run.
                int m = Find(cells, keep, used, columnStart, width, i, first.J, first, i - first.I, 0, cs);
                if (m < 0)
                    break;
                used[m] = true;
                row.Add(m);
            }

            int w = row.Count, h = 1;
            var rowCells = new List<int>(w);
            for (int j = first.J + 1; j < depth; j++)
            {
                rowCells.Clear();
                for (int k = 0; k < w; k++)
                {
                    int m = Find(cells, keep, used, columnStart, width, first.I + k, j, first, k, j - first.J, cs);
                    if (m < 0)
                        break;
                    rowCells.Add(m);
                }

                // A row is taken whole or not at all. Its cells are marked used only after this
                // test, since marking them earlier would leave cells of a broken row in no
                // polygon.
                if (rowCells.Count < w)
                    break;
                foreach (int m in rowCells)
                    used[m] = true;
                h++;
            }

            // The corner is the first cell's low corner, not its centre, so the rectangle covers
            // whole cells.
            var min = new Vector2(originX + first.I * cs, originZ + first.J * cs);
            var max = min + new Vector2(w * cs, h * cs);
            // first.Y is the height at the first cell's centre, and the rectangle's centre is (w -
            // 1) / 2 and (h - 1) / 2 cells further on. Five cells of 0.1 at slope 0.5 put it 0.1
            // higher.
            float centre = first.Y + first.SlopeX * (w - 1) * cs * 0.5f + first.SlopeZ * (h - 1) * cs * 0.5f;
            into.Add(new NavMeshPolygon(min, max, centre, new Vector2(first.SlopeX, first.SlopeZ), first.Area));
        }
    }
}
