/*
 * Finds paths, raycast hits and sliding moves over the polygons of a placed mesh, working in the
 * mesh's local space and adding the instance's offset back to results. CutPolygons must run first
 * for an instance: it sets the polygons and closed flags that the queries read and sizes the
 * search arrays. CalculatePolygonPath runs SearchPolygons, which leaves polyPath and edgePath for
 * PullTight, which in turn gathers portals for Funnel. Raycasts and moves both rest on
 * WalkPolygons, which uses none of the shared buffers. Path searches do share them, so one must
 * finish before the next begins.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>Queries over baked polygon meshes: A* from polygon to polygon, the path pulled tight through the portals.</summary>
internal sealed partial class NavMeshWorld
{
    /// <summary>
    /// Local-space point at which the current search entered each polygon, indexed by polygon. An
    /// entry only means something while seen holds the current stamp.
    /// </summary>
    private float[] entryX = Array.Empty<float>(), entryY = Array.Empty<float>(), entryZ = Array.Empty<float>();
    private int[] parentEdge = Array.Empty<int>();
    private readonly List<int> polyPath = new();
    /// <summary>
    /// Edge i leads from polyPath[i] to polyPath[i + 1], so this list is one shorter than polyPath:
    /// three polygons give two edges.
    /// </summary>
    private readonly List<int> edgePath = new();
    /// <summary>
    /// Paired by index with portalRight. Index 0 holds the leg's start on both sides, which gives
    /// Funnel its first apex.
    /// </summary>
    private readonly List<Vector3> portalLeft = new();
    private readonly List<Vector3> portalRight = new();
    /// <summary>
    /// Scratch list of axis-aligned cut boxes in the instance's local space, refilled by each
    /// CutPolygons call.
    /// </summary>
    private readonly List<(Vector2 Min, Vector2 Max, float Bottom, float Top)> holes = new();

    /// <summary>
    /// Grows the per-polygon arrays and never shrinks them. Old contents are dropped, which is
    /// harmless between searches because each search writes an entry before reading it.
    /// </summary>
    private void ReservePolygons(int count)
    {
        if (entryX.Length >= count)
            return;
        entryX = new float[count];
        entryY = new float[count];
        entryZ = new float[count];
        parentEdge = new int[count];
        // These arrays may already be long enough, so they are checked separately. New ones are
        // all zero, and stamp restarts at 0 because the next search raises it to 1 first, so no
        // polygon looks visited.
        if (cost.Length < count)
        {
            cost = new float[count];
            parent = new int[count];
            seen = new int[count];
            closed = new int[count];
            stamp = 0;
            open.Reserve(count * 4);
        }
    }

    /// <summary>
    /// Area 5 needs bit 5, so a mask of 32 opens it and a mask of 1 opens only area 0.
    /// </summary>
    private static bool OpenPoly(Instance inst, int p, int mask) => (mask & (1 << inst.poly.area[p])) != 0;

    /// <summary>Cuts the carving obstacles out of a baked instance and closes the passages under the blocking ones.</summary>
    private void CutPolygons(Instance inst)
    {
        holes.Clear();
        var data = inst.data;
        float r = Math.Max(0f, data.agentRadius);
        var off = new Vector2(inst.offset.X, inst.offset.Z);
        foreach (var o in obstacles)
        {
            if (!o.carving)
                continue;
            o.GetFootprint(out var c, out var u, out var v, out float bottom, out float top);
            c -= off;
            // A hole is the axis-aligned box around the turned footprint, so a turned obstacle
            // cuts more than its own outline. Half-axes (0.35, 0.35) and (-0.07, 0.07) with a
            // radius of 0.3 reach 0.72 each way.
            float ex = MathF.Abs(u.X) + MathF.Abs(v.X) + r, ez = MathF.Abs(u.Y) + MathF.Abs(v.Y) + r;
            holes.Add((new Vector2(c.X - ex, c.Y - ez), new Vector2(c.X + ex, c.Y + ez), bottom - inst.offset.Y, top - inst.offset.Y));
        }

        // Without holes the instance uses the mesh cached in the data; with holes it gets one
        // built for itself. Carving starts from the baked polygons each time, so cuts from an
        // earlier call do not pile up.
        inst.poly = holes.Count == 0 ? data.Polygons : NavPolyMesh.Build(data, NavPolyMesh.Carve(data.polygons, holes, data.agentHeight));
        var m = inst.poly;
        // Flags run parallel to the edges of the mesh just chosen, so they must be made after
        // carving. They live on the instance because the cached mesh can be shared.
        inst.closed = new bool[m.edgeTo.Length];
        foreach (var o in obstacles)
        {
            if (o.carving)
                continue;
            o.GetFootprint(out var c, out var u, out var v, out float bottom, out float top);
            c -= off;
            bottom -= inst.offset.Y;
            top -= inst.offset.Y;
            for (int k = 0; k < m.edgeTo.Length; k++)
            {
                var a = new Vector2(m.ax[k], m.az[k]);
                var b = new Vector2(m.bx[k], m.bz[k]);
                int from = EdgeOwner(m, k);
                float y = m.HeightAt(from, a.X, a.Y);
                // The box must rise more than 1 cm above the surface and start below head height.
                // With the edge at 0 and an agent height of 2, a box from 0 to 2.1 closes it,
                // while a beam starting at 2.2 does not.
                if (top > y + 0.01f && bottom < y + m.agentHeight && SegmentMeetsBox(a, b, c, u, v))
                    inst.closed[k] = true;
            }
        }

        ReservePolygons(m.Count);
    }

    /// <summary>
    /// Edges record where they lead but not whose they are, so this binary search finds the last
    /// polygon whose first edge is not after the given one. With starts 0, 3, 3, 5, edge 3 belongs
    /// to polygon 2, since polygon 1 has no edges.
    /// </summary>
    private static int EdgeOwner(NavPolyMesh m, int edge)
    {
        int lo = 0, hi = m.Count - 1;
        while (lo < hi)
        {
            // Rounding up is needed because lo is set to mid: rounded down, a range of two would
            // never shrink.
            int mid = (lo + hi + 1) >> 1;
            if (m.edgeStart[mid] <= edge)
                lo = mid;
            else
                hi = mid - 1;
        }

        return lo;
    }

    /// <summary>Whether segment a-b meets the parallelogram centred at c with half-axes u, v (XZ).</summary>
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 c, Vector2 u, Vector2 v)
    {
        // In the box's own frame the box is [-1, 1]^2; clip the segment against it.
        float det = u.X * v.Y - u.Y * v.X;
        // A box with no area seen from above has no frame to invert, so it meets nothing.
        if (MathF.Abs(det) < 1e-9f)
            return false;
        Vector2 Local(Vector2 p)
        {
            var d = p - c;
            // Solves d = s * u + t * v for s and t. With u (2, 0), v (0, 1) and d (1, 1), det is 2
            // and the result is (0.5, 1).
            return new Vector2((d.X * v.Y - d.Y * v.X) / det, (u.X * d.Y - u.Y * d.X) / det);
        }

        var la = Local(a);
        var lb = Local(b);
        float t0 = 0f, t1 = 1f;
        var d = lb - la;
        for (int axis = 0; axis < 2; axis++)
        {
            float p0 = axis == 0 ? la.X : la.Y, dp = axis == 0 ? d.X : d.Y;
            if (MathF.Abs(dp) < 1e-9f)
            {
                // A segment parallel to this pair of sides is never clipped by them, so it is
                // either between them or misses. Running along a side counts as a miss.
                if (p0 <= -1f || p0 >= 1f)
                    return false;
                continue;
            }

            float ta = (-1f - p0) / dp, tb = (1f - p0) / dp;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            // Keeps the part of the segment inside both pairs of sides. From (-3, 0) to (1, 0) the
            // X sides leave 0.5 to 1, so it meets the box; a mere touch leaves an empty range and
            // does not.
            t0 = Math.Max(t0, ta);
            t1 = Math.Min(t1, tb);
            if (t0 >= t1)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Tests each polygon against best, which is passed by reference so that one search can run
    /// over several instances. The caller must seed best.Distance with a large value, as only a
    /// strictly smaller distance replaces it.
    /// </summary>
    private static void NearestPolygon(Instance inst, Vector3 lp, float sideways, float above, float below, float maxDistance, int mask, ref Probe best)
    {
        var m = inst.poly;
        for (int i = 0; i < m.Count; i++)
        {
            if (!OpenPoly(inst, i, mask))
                continue;
            var q = m.ClosestOn(i, lp.X, lp.Z);
            float dy = lp.Y - q.Y;
            // A positive dy means the query point is over the surface, a negative one under it,
            // and each direction has its own limit.
            if (dy > above || -dy > below)
                continue;
            float side = MathF.Sqrt((q.X - lp.X) * (q.X - lp.X) + (q.Z - lp.Z) * (q.Z - lp.Z));
            if (side > sideways)
                continue;
            float d = Vector3.Distance(q, lp);
            if (d > maxDistance || d >= best.Distance)
                continue;
            // The point is stored in world space although the query point is local; callers
            // subtract the offset again.
            best = new Probe { Inst = inst, Cell = i, Point = q + inst.offset, Distance = d };
        }
    }

    private bool CalculatePolygonPath(Probe start, Vector3 to, int mask, NavMeshPath path)
    {
        var inst = start.Inst;
        var m = inst.poly;
        var localTo = to - inst.offset;
        var startPoint = start.Point - inst.offset;
        // A target that snaps to another instance, or to none, leaves no goal polygon. The search
        // then gets -1, runs through what it can reach and gives a partial path.
        bool onTarget = Snap(to, mask, out var goal) && goal.Inst == inst;
        var goalPoint = onTarget ? goal.Point - inst.offset : localTo;
        bool complete = SearchPolygons(inst, start.Cell, startPoint, onTarget ? goal.Cell : -1, goalPoint, localTo, mask, out int last);
        var endPoint = complete ? goalPoint : m.ClosestOn(last, localTo.X, localTo.Z);
        PullTight(inst, startPoint, endPoint, path);
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>
    /// A* over polygons, each entered at the nearest point of the passage it was reached by. Fills
    /// <see cref="polyPath"/> and <see cref="edgePath"/> to the goal, or (unreachable) to the polygon met nearest to
    /// <paramref name="target"/>, which <paramref name="last"/> names.
    /// </summary>
    private bool SearchPolygons(Instance inst, int startPoly, Vector3 startPoint, int goalPoly, Vector3 goalPoint, Vector3 target, int mask, out int last)
    {
        var m = inst.poly;
        var shut = inst.closed;
        // Raising the stamp makes earlier seen and closed marks stale without clearing the arrays.
        // They are cleared only when the counter reaches its limit.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }

        open.Clear();
        polyPath.Clear();
        edgePath.Clear();
        int best = startPoly;
        float bestD = float.MaxValue;
        cost[startPoly] = 0f;
        parent[startPoly] = -1;
        parentEdge[startPoly] = -1;
        seen[startPoly] = stamp;
        entryX[startPoly] = startPoint.X;
        entryY[startPoly] = startPoint.Y;
        entryZ[startPoly] = startPoint.Z;
        open.Push(startPoly, Vector3.Distance(startPoint, goalPoint));
        bool reached = false;
        int expanded = 0;
        while (open.Count > 0)
        {
            int p = open.Pop();
            // An improved polygon is pushed again rather than moved within the heap, so older
            // copies surface later and are skipped here.
            if (closed[p] == stamp)
                continue;
            closed[p] = stamp;
            expanded++;
            if (p == goalPoly)
            {
                reached = true;
                best = p;
                break;
            }

            // Remembers the expanded polygon nearest the target as the fallback end. The start is
            // expanded first, so there is a valid one even when nothing else can be reached.
            float dTarget = Vector3.DistanceSquared(m.ClosestOn(p, target.X, target.Z), target);
            if (dTarget < bestD)
            {
                bestD = dTarget;
                best = p;
            }

            var here = new Vector3(entryX[p], entryY[p], entryZ[p]);
            for (int k = m.edgeStart[p]; k < m.edgeStart[p + 1]; k++)
            {
                int n = m.edgeTo[k];
                if (shut[k] || closed[n] == stamp || !OpenPoly(inst, n, mask))
                    continue;
                Vector3 entry;
                float step;
                int link = m.edgeLink[k];
                if (link >= 0)
                {
                    // A link is entered at its far end. The step is the walk to its near end plus
                    // the link's own cost, not the straight distance.
                    entry = new Vector3(m.bx[k], 0f, m.bz[k]);
                    entry.Y = m.HeightAt(n, entry.X, entry.Z);
                    var linkStart = new Vector3(m.ax[k], m.HeightAt(p, m.ax[k], m.az[k]), m.az[k]);
                    step = Vector3.Distance(here, linkStart) + m.edgeCost[k];
                }
                else
                {
                    // Nearest point of the edge to where this polygon was entered. From (0, 0), an
                    // edge from (2, -1) to (2, 1) is crossed at (2, 0) for a step of 2 on level
                    // ground. Costs follow these points, not the tightened path.
                    entry = ClosestOnSegment(here, m.ax[k], m.az[k], m.bx[k], m.bz[k]);
                    entry.Y = m.HeightAt(n, entry.X, entry.Z);
                    step = Vector3.Distance(here, entry);
                }

                float g = cost[p] + step;
                if (seen[n] == stamp && g >= cost[n])
                    continue;
                seen[n] = stamp;
                cost[n] = g;
                parent[n] = p;
                parentEdge[n] = k;
                entryX[n] = entry.X;
                entryY[n] = entry.Y;
                entryZ[n] = entry.Z;
                open.Push(n, g + Vector3.Distance(entry, goalPoint));
            }
        }

        Spend(expanded);
        last = best;
        // Walks back from the end to the start, whose parent is -1 and which has no edge, then
        // both lists are reversed into travel order.
        for (int p = best; p >= 0; p = parent[p])
        {
            polyPath.Add(p);
            if (parentEdge[p] >= 0)
                edgePath.Add(parentEdge[p]);
        }

        polyPath.Reverse();
        edgePath.Reverse();
        return reached;
    }

    /// <summary>
    /// Works in XZ and returns Y as 0, which the caller replaces with a surface height. An edge of
    /// no length gives its first end.
    /// </summary>
    private static Vector3 ClosestOnSegment(Vector3 p, float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        float len2 = dx * dx + dz * dz;
        float t = len2 > 1e-12f ? Math.Clamp(((p.X - ax) * dx + (p.Z - az) * dz) / len2, 0f, 1f) : 0f;
        return new Vector3(ax + dx * t, 0f, az + dz * t);
    }

    /// <summary>String pulling: the corners of the tightest line through the portals, broken at links.</summary>
    private void PullTight(Instance inst, Vector3 startPoint, Vector3 endPoint, NavMeshPath path)
    {
        var m = inst.poly;
        var offset = inst.offset;
        path.points.Add(startPoint + offset);
        var legStart = startPoint;
        portalLeft.Clear();
        portalRight.Clear();
        portalLeft.Add(legStart);
        portalRight.Add(legStart);
        for (int i = 0; i < edgePath.Count; i++)
        {
            int k = edgePath[i];
            int from = polyPath[i], to = polyPath[i + 1];
            if (m.edgeLink[k] >= 0)
            {
                var linkStart = new Vector3(m.ax[k], m.HeightAt(from, m.ax[k], m.az[k]), m.az[k]);
                var linkEnd = new Vector3(m.bx[k], m.HeightAt(to, m.bx[k], m.bz[k]), m.bz[k]);
                // A link must be walked from end to end, so the leg before it is tightened to its
                // near end, and a new leg then starts at its far end.
                Funnel(linkStart, path, offset);
                AddCorner(path, linkStart + offset);
                AddCorner(path, linkEnd + offset);
                portalLeft.Clear();
                portalRight.Clear();
                portalLeft.Add(linkEnd);
                portalRight.Add(linkEnd);
                continue;
            }

            var a = new Vector3(m.ax[k], m.HeightAt(from, m.ax[k], m.az[k]), m.az[k]);
            var b = new Vector3(m.bx[k], m.HeightAt(from, m.bx[k], m.bz[k]), m.bz[k]);
            var o = m.Center(from);
            // Sides are judged from the centre of the polygon being left, so the order of the
            // edge's ends does not matter. From (0, 0), ends (1, 1) and (1, -1) give 2, making the
            // first the left one.
            if (Area2(o, a, b) > 0f)
            {
                portalLeft.Add(a);
                portalRight.Add(b);
            }
            else
            {
                portalLeft.Add(b);
                portalRight.Add(a);
            }
        }

        Funnel(endPoint, path, offset);
        AddCorner(path, endPoint + offset);
        // AddCorner drops an end equal to the start, so the end is added again here to give even a
        // path of no length two points.
        if (path.points.Count == 1)
            path.points.Add(endPoint + offset);
        path.Changed();
    }

    /// <summary>
    /// Skips a point within about 0.01 mm of the last one, as a leg's end and a funnel corner can
    /// coincide.
    /// </summary>
    private static void AddCorner(NavMeshPath path, Vector3 p)
    {
        if (path.points.Count == 0 || Vector3.DistanceSquared(path.points[^1], p) > 1e-10f)
            path.points.Add(p);
    }

    // Twice the signed area of a, b, c seen from above.
    private static float Area2(Vector3 a, Vector3 b, Vector3 c)
    {
        // Positive when c lies to the right of the line from a to b, with X to the right and Z
        // upward; Y plays no part.
        float ux = b.X - a.X, uz = b.Z - a.Z, vx = c.X - a.X, vz = c.Z - a.Z;
        return vx * uz - ux * vz;
    }

    /// <summary>The funnel over the portals gathered since the leg's start, ending at <paramref name="end"/>.</summary>
    private void Funnel(Vector3 end, NavMeshPath path, Vector3 offset)
    {
        // The end closes the funnel as a portal of no width, but it is not added to the path here;
        // callers do that. From (0, 0), a portal with left (1, 1) and right (1, 0.5), then end (2,
        // 0), yields the corner (1, 0.5).
        portalLeft.Add(end);
        portalRight.Add(end);
        var apex = portalLeft[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int n = portalLeft.Count;
        for (int i = 1; i < n; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            if (Area2(apex, right, r) <= 0f)
            {
                // The right side may move inward while it stays right of the left side. Once it
                // crosses over, the line must bend at the left point.
                if (Same(apex, right) || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(path, left + offset);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    // Portals after the new apex were measured from the old one, so the scan goes
                    // back and the loop's increment resumes just after the apex.
                    i = apexIndex;
                    continue;
                }
            }

            if (Area2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right + offset);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        portalLeft.Clear();
        portalRight.Clear();
    }

    /// <summary>
    /// A side still at the apex has no direction and its area is always 0, so the caller lets it
    /// take the next portal point.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    /// <summary>
    /// Follows the straight line (seen from above) from <paramref name="from"/> in <paramref name="startPoly"/> over
    /// open shared edges. False when it leaves the mesh; <paramref name="t"/> is then the fraction of the way where,
    /// <paramref name="lastPoly"/> the polygon it left and <paramref name="normal"/> the edge's outward side.
    /// </summary>
    internal bool WalkPolygons(Instance inst, int startPoly, Vector3 from, Vector3 to, int mask, out float t, out int lastPoly, out Vector3 normal)
    {
        var m = inst.poly;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int p = startPoly;
        normal = Vector3.UnitY;
        float reached = -1f;
        for (int guard = m.Count + 4; guard > 0; guard--)
        {
            // Fraction of the move at which the line leaves the polygon's X range; a move without
            // X never does. From x 1 to 9 with a right edge at 4, this is 3 / 8 = 0.375.
            float tx = dx > 0 ? (m.maxX[p] - from.X) / dx : dx < 0 ? (m.minX[p] - from.X) / dx : float.PositiveInfinity;
            float tz = dz > 0 ? (m.maxZ[p] - from.Z) / dz : dz < 0 ? (m.minZ[p] - from.Z) / dz : float.PositiveInfinity;
            float tExit = Math.Min(tx, tz);
            if (tExit >= 1f - 1e-6f)
            {
                t = 1f;
                lastPoly = p;
                return true;
            }

            tExit = Math.Max(tExit, 0f);
            // Each crossing must lie farther along than the last. Otherwise the walk ends here
            // with the normal still pointing up, which keeps it from circling between neighbours.
            if (tExit <= reached)
                break;
            reached = tExit;
            float ex = from.X + dx * tExit, ez = from.Z + dz * tExit;
            // Both are true when the line leaves through a corner, so neighbours on either side
            // are tried.
            bool viaX = tx <= tz + 1e-7f, viaZ = tz <= tx + 1e-7f;
            int next = -1;
            for (int k = m.edgeStart[p]; k < m.edgeStart[p + 1] && next < 0; k++)
            {
                // Links are skipped, so raycasts and moves do not pass through them; only paths
                // do.
                if (m.edgeLink[k] >= 0 || inst.closed[k] || !OpenPoly(inst, m.edgeTo[k], mask))
                    continue;
                bool vertical = MathF.Abs(m.ax[k] - m.bx[k]) < 1e-4f;
                if (vertical && viaX && MathF.Abs(m.ax[k] - ex) < 1e-3f && ez >= Math.Min(m.az[k], m.bz[k]) - 1e-4f && ez <= Math.Max(m.az[k], m.bz[k]) + 1e-4f)
                    next = m.edgeTo[k];
                else if (!vertical && viaZ && MathF.Abs(m.az[k] - ez) < 1e-3f && ex >= Math.Min(m.ax[k], m.bx[k]) - 1e-4f && ex <= Math.Max(m.ax[k], m.bx[k]) + 1e-4f)
                    next = m.edgeTo[k];
            }

            if (next < 0)
            {
                t = tExit;
                lastPoly = p;
                // Points back against the move along the axis of the side that was hit. At a
                // corner the X side wins.
                normal = viaX ? new Vector3(-MathF.Sign(dx), 0f, 0f) : new Vector3(0f, 0f, -MathF.Sign(dz));
                return false;
            }

            p = next;
        }

        t = Math.Max(reached, 0f);
        lastPoly = p;
        return false;
    }

    /// <summary>
    /// Returns true when something stops the ray. On a clear ray hit.hit stays false, but position,
    /// distance and mask are still filled; distance is measured horizontally.
    /// </summary>
    private bool RaycastPolygons(Probe start, Vector3 to, out NavMeshHit hit, int mask)
    {
        hit = default;
        var inst = start.Inst;
        var m = inst.poly;
        var a = start.Point - inst.offset;
        var b = to - inst.offset;
        bool clear = WalkPolygons(inst, start.Cell, a, b, mask, out float t, out int last, out var normal);
        var end = m.ClosestOn(last, a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t);
        hit.position = end + inst.offset;
        hit.distance = MathF.Sqrt((end.X - a.X) * (end.X - a.X) + (end.Z - a.Z) * (end.Z - a.Z));
        hit.mask = 1 << m.area[last];
        if (clear)
        {
            hit.normal = Vector3.Normalize(new Vector3(-m.sx[last], 1f, -m.sz[last]));
            return false;
        }

        hit.normal = normal;
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// Moves toward the target and, when stopped, slides once along the edge; a second stop ends
    /// the move. It returns true in either case.
    /// </summary>
    private bool MovePolygons(Probe start, Vector3 to, int mask, out Vector3 result)
    {
        var inst = start.Inst;
        var m = inst.poly;
        var a = start.Point - inst.offset;
        var b = to - inst.offset;
        if (WalkPolygons(inst, start.Cell, a, b, mask, out float t, out int last, out var normal))
        {
            result = m.ClosestOn(last, b.X, b.Z) + inst.offset;
            return true;
        }

        // Slide along the edge that stopped the move.
        var stop = a + (b - a) * Math.Max(0f, t - 1e-4f);
        // Puts the stopping point, taken slightly short of the edge, back on the last polygon,
        // since the second walk starts there.
        stop = m.ClosestOn(last, stop.X, stop.Z);
        var rest = b - stop;
        // Removes the part of the remaining move that runs into the edge. With normal (-1, 0, 0),
        // a rest of 1 in X and 0.5 in Z leaves only the 0.5 in Z.
        var along = rest - normal * Vector3.Dot(rest, normal);
        along.Y = 0f;
        var slide = stop + along;
        if (WalkPolygons(inst, last, stop, slide, mask, out float t2, out int last2, out _))
            result = m.ClosestOn(last2, slide.X, slide.Z) + inst.offset;
        else
        {
            var p = stop + along * Math.Max(0f, t2 - 1e-4f);
            result = m.ClosestOn(last2, p.X, p.Z) + inst.offset;
        }

        return true;
    }
}
