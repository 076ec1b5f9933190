using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The navigation state of one engine: placed meshes, obstacles and the scratch space of the path search. Searches
/// reuse their buffers, so steady queries allocate nothing.
/// </summary>
internal sealed partial class NavMeshWorld
{
    internal sealed class Instance
    {
        public NavMeshWorld world;
        public NavMeshData data;
        public NavGrid grid;
        public Vector3 offset;
        public bool live;

        /// <summary>Obstacles covering each cell.</summary>
        public ushort[] blocked;

        /// <summary>Connected group of each open cell (-1 for covered cells); rebuilt when the cover changes.</summary>
        public int[] group;
        public bool groupsValid;

        /// <summary>A baked mesh as cut by the carving obstacles now (null for a grid).</summary>
        public NavPolyMesh poly;

        /// <summary>Passages of <see cref="poly"/> closed by blocking obstacles.</summary>
        public bool[] closed;
    }

    /// <summary>Polygons or cells a frame's agent path requests may expand; later requests wait for the next frame.</summary>
    public int iterationsPerFrame = 20000;

    private readonly List<NavMeshAgent> waiting = new();
    private int budgetFrame = -1;
    private int spent;

    private readonly List<Instance> instances = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    private bool obstaclesDirty;
    private int cutBy;

    // Search scratch, grown to the largest mesh.
    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int stamp;
    private readonly MinHeap open = new();
    private readonly List<int> cellPath = new();
    private readonly List<int> turns = new();
    private readonly Queue<int> flood = new();
    private readonly List<int> covered = new();

    /// <summary>Raised count of mesh changes (added, removed, obstacles moved); agents re-plan when it moves.</summary>
    public int version { get; private set; }

    public static NavMeshWorld Require() => EngineHost.RequireCurrent().GetOrAddService(() => new NavMeshWorld());

    public Instance Add(NavMeshData data, Vector3 offset)
    {
        if (data.isBaked)
        {
            var baked = new Instance { world = this, data = data, offset = offset, live = true, poly = data.Polygons };
            baked.closed = new bool[baked.poly.edgeTo.Length];
            ReservePolygons(baked.poly.Count);
            instances.Add(baked);
            obstaclesDirty = true;
            version++;
            return baked;
        }

        var grid = data.Grid;
        var inst = new Instance
        {
            world = this,
            data = data,
            grid = grid,
            offset = offset,
            live = true,
            blocked = new ushort[grid.CellCount],
            group = new int[grid.CellCount],
        };
        instances.Add(inst);
        if (cost.Length < grid.CellCount)
        {
            // Sized once for the largest mesh, so searches never grow their buffers mid-game.
            cost = new float[grid.CellCount];
            parent = new int[grid.CellCount];
            seen = new int[grid.CellCount];
            closed = new int[grid.CellCount];
            stamp = 0;
            open.Reserve(grid.CellCount * 2);
            cellPath.Capacity = Math.Max(cellPath.Capacity, grid.CellCount);
            turns.Capacity = Math.Max(turns.Capacity, grid.CellCount);
        }
        obstaclesDirty = true;
        version++;
        return inst;
    }

    public void Remove(Instance inst)
    {
        if (inst == null || !inst.live)
            return;
        inst.live = false;
        instances.Remove(inst);
        version++;
    }

    public int InstanceCount => instances.Count;

    public void AddObstacle(NavMeshObstacle o)
    {
        if (!obstacles.Contains(o))
            obstacles.Add(o);
        obstaclesDirty = true;
    }

    public void RemoveObstacle(NavMeshObstacle o)
    {
        if (obstacles.Remove(o))
            obstaclesDirty = true;
    }

    /// <summary>Re-cuts the meshes when an obstacle was added, removed, moved or resized.</summary>
    public void Sync()
    {
        bool dirty = obstaclesDirty;
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].RefreshShape())
                dirty = true;
        }
        if (!dirty)
            return;
        obstaclesDirty = false;
        // Nothing was cut and nothing is: the meshes are as they were, and agents need not re-plan.
        bool noChange = obstacles.Count == 0 && cutBy == 0;
        cutBy = obstacles.Count;
        for (int n = 0; n < instances.Count; n++)
        {
            var inst = instances[n];
            if (inst.poly != null)
            {
                CutPolygons(inst);
                continue;
            }

            Array.Clear(inst.blocked);
            inst.groupsValid = false;
            for (int k = 0; k < obstacles.Count; k++)
            {
                obstacles[k].GetFootprint(out var c, out var u, out var v, out float bottom, out float top);
                c -= new Vector2(inst.offset.X, inst.offset.Z);
                var blocked = inst.blocked;
                covered.Clear();
                inst.grid.CollectOverlapping(c, u, v, bottom - inst.offset.Y, top - inst.offset.Y, covered);
                foreach (int cell in covered)
                {
                    if (blocked[cell] < ushort.MaxValue)
                        blocked[cell]++;
                }
            }
        }
        if (!noChange)
            version++;
    }

    private void Spend(int expanded)
    {
        RollBudget();
        spent += expanded;
    }

    private void RollBudget()
    {
        int frame = Time.frameCount;
        if (frame != budgetFrame)
        {
            budgetFrame = frame;
            spent = 0;
        }
    }

    /// <summary>Whether an agent's path request may search now: budget left this frame and nobody waiting before it.</summary>
    public bool MayPlan(NavMeshAgent agent)
    {
        RollBudget();
        return spent < iterationsPerFrame && (waiting.Count == 0 || waiting[0] == agent);
    }

    public void Wait(NavMeshAgent agent)
    {
        if (!waiting.Contains(agent))
            waiting.Add(agent);
    }

    public void StopWaiting(NavMeshAgent agent) => waiting.Remove(agent);

    /// <summary>Plans waiting requests in the order they came while this frame's budget lasts.</summary>
    public void Serve()
    {
        RollBudget();
        while (waiting.Count > 0 && spent < iterationsPerFrame)
        {
            var agent = waiting[0];
            waiting.RemoveAt(0);
            agent.PlanWaiting();
        }
    }

    public int WaitingCount => waiting.Count;

    private static bool Open(Instance inst, int cell, int mask)
        => inst.blocked[cell] == 0 && (mask & (1 << inst.grid.cellArea[cell])) != 0;

    // ------------------------------------------------------------------ sampling

    private struct Probe
    {
        public Instance Inst;
        public int Cell;
        public Vector3 Point;
        public float Distance;
    }

    /// <summary>
    /// The open cell nearest to <paramref name="p"/> whose square lies within <paramref name="sideways"/> and whose
    /// surface is at most <paramref name="above"/> under the point and <paramref name="below"/> over it.
    /// </summary>
    private bool Nearest(Vector3 p, float sideways, float above, float below, float maxDistance, int mask, out Probe best, Instance only = null)
    {
        best = default;
        best.Cell = -1;
        best.Distance = float.MaxValue;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !(sideways >= 0f))
            return false;
        for (int n = 0; n < instances.Count; n++)
        {
            var inst = only ?? instances[n];
            if (only != null && n > 0)
                break;
            var lp = p - inst.offset;
            if (inst.poly != null)
            {
                NearestPolygon(inst, lp, sideways, above, below, maxDistance, mask, ref best);
                continue;
            }

            var g = inst.grid;
            if (g.CellCount == 0)
                continue;
            float cs = g.cellSize;
            float reach = Math.Min(sideways, (g.width + g.depth) * cs);
            int i0 = Math.Max(0, (int)MathF.Floor((lp.X - reach - g.originX) / cs));
            int i1 = Math.Min(g.width - 1, (int)MathF.Floor((lp.X + reach - g.originX) / cs));
            int j0 = Math.Max(0, (int)MathF.Floor((lp.Z - reach - g.originZ) / cs));
            int j1 = Math.Min(g.depth - 1, (int)MathF.Floor((lp.Z + reach - g.originZ) / cs));
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    int col = j * g.width + i;
                    for (int m = g.columnStart[col]; m < g.columnStart[col + 1]; m++)
                    {
                        if (!Open(inst, m, mask))
                            continue;
                        var q = g.ClosestOnCell(m, lp.X, lp.Z);
                        float dy = lp.Y - q.Y;
                        if (dy > above || -dy > below)
                            continue;
                        float side = MathF.Sqrt((q.X - lp.X) * (q.X - lp.X) + (q.Z - lp.Z) * (q.Z - lp.Z));
                        if (side > sideways)
                            continue;
                        float d = Vector3.Distance(q, lp);
                        if (d > maxDistance || d >= best.Distance)
                            continue;
                        best = new Probe { Inst = inst, Cell = m, Point = q + inst.offset, Distance = d };
                    }
                }
            }
        }
        return best.Cell >= 0;
    }

    /// <summary>Pulls a path end or an agent onto the mesh (the mesh's snap radius sideways, its agent height from above).</summary>
    private bool Snap(Vector3 p, int mask, out Probe probe)
    {
        probe = default;
        probe.Cell = -1;
        bool found = false;
        // Each mesh has its own reach; the nearest cell over all of them wins.
        foreach (var inst in instances)
        {
            float snapRadius = inst.poly?.snapRadius ?? inst.grid.snapRadius;
            float agentHeight = inst.poly?.agentHeight ?? inst.grid.agentHeight;
            float stepHeight = inst.poly?.stepHeight ?? inst.grid.stepHeight;
            if (!NearestIn(inst, p, snapRadius, agentHeight, stepHeight + 0.05f, mask, out var one))
                continue;
            if (!found || one.Distance < probe.Distance)
            {
                probe = one;
                found = true;
            }
        }
        return found;
    }

    private bool NearestIn(Instance only, Vector3 p, float sideways, float above, float below, int mask, out Probe probe)
        => Nearest(p, sideways, above, below, float.MaxValue, mask, out probe, only);

    public bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance, int mask)
    {
        hit = default;
        Sync();
        if (!(maxDistance >= 0f))
            return false;
        if (!Nearest(p, maxDistance, maxDistance, maxDistance, maxDistance, mask, out var probe))
        {
            hit.position = new Vector3(float.PositiveInfinity);
            hit.distance = float.PositiveInfinity;
            return false;
        }
        hit.position = probe.Point;
        hit.distance = probe.Distance;
        if (probe.Inst.poly is { } m)
        {
            hit.normal = Vector3.Normalize(new Vector3(-m.sx[probe.Cell], 1f, -m.sz[probe.Cell]));
            hit.mask = 1 << m.area[probe.Cell];
        }
        else
        {
            hit.normal = SurfaceNormal(probe.Inst.grid, probe.Cell);
            hit.mask = 1 << probe.Inst.grid.cellArea[probe.Cell];
        }

        hit.hit = true;
        return true;
    }

    /// <summary>Where an agent at <paramref name="p"/> stands on the mesh, if it does.</summary>
    public bool TryPlace(Vector3 p, int mask, out Vector3 placed)
    {
        Sync();
        if (Snap(p, mask, out var probe))
        {
            placed = probe.Point;
            return true;
        }
        placed = p;
        return false;
    }

    private static Vector3 SurfaceNormal(NavGrid g, int cell)
        => Vector3.Normalize(new Vector3(-g.slopeX[cell], 1f, -g.slopeZ[cell]));

    // ------------------------------------------------------------------ paths

    public bool CalculatePath(Vector3 from, Vector3 to, int mask, NavMeshPath path)
    {
        Sync();
        path.points.Clear();
        path.Changed();
        if (!Snap(from, mask, out var start))
        {
            path.status = NavMeshPathStatus.PathInvalid;
            return false;
        }

        if (start.Inst.poly != null)
            return CalculatePolygonPath(start, to, mask, path);
        var inst = start.Inst;
        var g = inst.grid;
        var localTo = to - inst.offset;
        bool onTarget = Snap(to, mask, out var goal) && goal.Inst == inst;
        bool complete;
        int goalCell;
        Vector3 endPoint;

        bool useGroups = (mask & g.areasPresent) == g.areasPresent;
        if (useGroups)
        {
            EnsureGroups(inst);
            if (onTarget && inst.group[goal.Cell] == inst.group[start.Cell])
            {
                goalCell = goal.Cell;
                complete = true;
            }
            else
            {
                goalCell = NearestInGroup(inst, inst.group[start.Cell], localTo);
                complete = false;
            }
            Search(inst, start.Cell, goalCell, mask, localTo, out _);
        }
        else
        {
            // Areas left out change what connects: search, and fall back to the closest cell met.
            int target = onTarget ? goal.Cell : -1;
            bool reached = Search(inst, start.Cell, target, mask, localTo, out int closest, trackClosest: true);
            complete = reached;
            goalCell = reached ? target : closest;
            if (!reached)
                Search(inst, start.Cell, goalCell, mask, localTo, out _);
        }

        endPoint = complete ? goal.Point - inst.offset : g.ClosestOnCell(goalCell, localTo.X, localTo.Z);
        BuildCorners(inst, start.Point - inst.offset, start.Cell, goalCell, endPoint, mask, path);
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>
    /// Moves the end of a complete path to <paramref name="target"/> when the last leg, from <paramref name="anchor"/>,
    /// still runs straight over open cells: a chase that re-targets every frame skips the search.
    /// </summary>
    public bool TryRetarget(NavMeshPath path, Vector3 anchor, Vector3 target, int mask)
    {
        Sync();
        if (path.status != NavMeshPathStatus.PathComplete || path.points.Count < 2)
            return false;
        if (!Snap(target, mask, out var goal) || !Snap(anchor, mask, out var from) || from.Inst != goal.Inst)
            return false;
        var inst = from.Inst;
        bool straight = inst.poly != null
            ? WalkPolygons(inst, from.Cell, from.Point - inst.offset, goal.Point - inst.offset, mask, out _, out _, out _)
            : Walk(inst, from.Cell, from.Point - inst.offset, goal.Point - inst.offset, mask, out _, out _);
        if (!straight)
            return false;
        path.points[^1] = goal.Point;
        path.Changed();
        return true;
    }

    private void EnsureGroups(Instance inst)
    {
        if (inst.groupsValid)
            return;
        var g = inst.grid;
        Array.Fill(inst.group, -1);
        int next = 0;
        for (int c = 0; c < g.CellCount; c++)
        {
            if (inst.group[c] >= 0 || inst.blocked[c] != 0)
                continue;
            inst.group[c] = next;
            flood.Enqueue(c);
            while (flood.Count > 0)
            {
                int x = flood.Dequeue();
                for (int d = 0; d < 8; d++)
                {
                    int n = g.links[x * 8 + d];
                    if (n >= 0 && inst.group[n] < 0 && inst.blocked[n] == 0)
                    {
                        inst.group[n] = next;
                        flood.Enqueue(n);
                    }
                }
            }
            next++;
        }
        inst.groupsValid = true;
    }

    private static int NearestInGroup(Instance inst, int group, Vector3 target)
    {
        var g = inst.grid;
        int best = -1;
        float bestD = float.MaxValue;
        for (int c = 0; c < g.CellCount; c++)
        {
            if (inst.group[c] != group)
                continue;
            float d = Vector3.DistanceSquared(g.ClosestOnCell(c, target.X, target.Z), target);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// A* from <paramref name="startCell"/> to <paramref name="goalCell"/> (or a flood when it is -1), leaving the cell
    /// chain in <see cref="cellPath"/>. <paramref name="closest"/> is the visited cell nearest to <paramref name="target"/>.
    /// </summary>
    private bool Search(Instance inst, int startCell, int goalCell, int mask, Vector3 target, out int closest, bool trackClosest = false)
    {
        var g = inst.grid;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        open.Clear();
        cellPath.Clear();
        closest = startCell;
        float closestD = float.MaxValue;
        Vector3 goalCenter = goalCell >= 0 ? g.Center(goalCell) : target;
        bool aimed = goalCell >= 0;

        cost[startCell] = 0f;
        parent[startCell] = -1;
        seen[startCell] = stamp;
        open.Push(startCell, aimed ? Estimate(g.centerX[startCell], g.centerZ[startCell], goalCenter) : 0f);
        bool reached = false;
        int expanded = 0;
        var links = g.links;
        var linkCost = g.linkCost;
        var cx = g.centerX;
        var cz = g.centerZ;
        while (open.Count > 0)
        {
            int c = open.Pop();
            // A cell pushed again by a cheaper way leaves stale entries behind; the first pop settles it.
            if (closed[c] == stamp)
                continue;
            closed[c] = stamp;
            expanded++;
            if (c == goalCell)
            {
                reached = true;
                closest = c;
                break;
            }
            if (!aimed || trackClosest)
            {
                float dTarget = Vector3.DistanceSquared(g.ClosestOnCell(c, target.X, target.Z), target);
                if (dTarget < closestD)
                {
                    closestD = dTarget;
                    closest = c;
                }
            }
            float here = cost[c];
            int baseIndex = c * 8;
            for (int d = 0; d < 8; d++)
            {
                int n = links[baseIndex + d];
                if (n < 0 || closed[n] == stamp || !Open(inst, n, mask))
                    continue;
                float step = here + linkCost[baseIndex + d];
                if (seen[n] == stamp && step >= cost[n])
                    continue;
                seen[n] = stamp;
                cost[n] = step;
                parent[n] = c;
                open.Push(n, step + (aimed ? Estimate(cx[n], cz[n], goalCenter) : 0f));
            }
        }

        Spend(expanded);
        if (!reached && goalCell >= 0)
            return false;
        int end = reached ? goalCell : closest;
        for (int c = end; c >= 0; c = parent[c])
            cellPath.Add(c);
        cellPath.Reverse();
        return reached;
    }

    /// <summary>
    /// Octile distance seen from above, nudged up by a thousandth: among equally good ways the one nearer the goal is
    /// taken first, which spares most of the search on open floors. The chain is pulled tight afterwards anyway.
    /// </summary>
    private static float Estimate(float x, float z, Vector3 b)
    {
        float dx = MathF.Abs(x - b.X), dz = MathF.Abs(z - b.Z);
        float lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + 0.41421356f * lo) * 1.001f;
    }

    /// <summary>Pulls the cell chain tight: keeps only the cells where a straight walk would leave the open cells.</summary>
    private void BuildCorners(Instance inst, Vector3 startPoint, int startCell, int goalCell, Vector3 endPoint, int mask, NavMeshPath path)
    {
        var g = inst.grid;
        if (cellPath.Count == 0 || cellPath[^1] != goalCell)
        {
            cellPath.Clear();
            cellPath.Add(startCell);
        }

        // Candidate corners: cells where the chain turns, then the end point.
        turns.Clear();
        for (int k = 1; k < cellPath.Count - 1; k++)
        {
            int a = cellPath[k - 1], b = cellPath[k], c = cellPath[k + 1];
            int d1x = g.ColumnX(b) - g.ColumnX(a), d1z = g.ColumnZ(b) - g.ColumnZ(a);
            int d2x = g.ColumnX(c) - g.ColumnX(b), d2z = g.ColumnZ(c) - g.ColumnZ(b);
            if (d1x != d2x || d1z != d2z || MathF.Abs(g.slopeX[b] - g.slopeX[a]) > 1e-5f || MathF.Abs(g.slopeZ[b] - g.slopeZ[a]) > 1e-5f)
                turns.Add(b);
        }

        var offset = inst.offset;
        path.points.Add(startPoint + offset);
        Vector3 anchor = startPoint;
        int anchorCell = startCell;
        int lastCell = -1;
        Vector3 lastPoint = default;
        for (int k = 0; k <= turns.Count; k++)
        {
            bool isEnd = k == turns.Count;
            Vector3 p = isEnd ? endPoint : g.Center(turns[k]);
            if (!Walk(inst, anchorCell, anchor, p, mask, out _, out _) && lastCell >= 0)
            {
                path.points.Add(lastPoint + offset);
                anchor = lastPoint;
                anchorCell = lastCell;
            }
            if (!isEnd)
            {
                lastCell = turns[k];
                lastPoint = p;
            }
        }
        if (Vector3.DistanceSquared(path.points[^1], endPoint + offset) > 1e-10f || path.points.Count == 1)
            path.points.Add(endPoint + offset);
        path.Changed();
    }

    /// <summary>
    /// Steps cell by cell along the straight line (seen from above) from <paramref name="from"/> in
    /// <paramref name="startCell"/> to <paramref name="to"/>. False when the line leaves the open cells; then
    /// <paramref name="t"/> is the fraction of the way where it does and <paramref name="lastCell"/> the last open cell.
    /// </summary>
    internal bool Walk(Instance inst, int startCell, Vector3 from, Vector3 to, int mask, out float t, out int lastCell)
    {
        var g = inst.grid;
        float cs = g.cellSize;
        lastCell = startCell;
        t = 1f;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int i = g.ColumnX(startCell), j = g.ColumnZ(startCell);
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = sx == 0 ? float.PositiveInfinity : ((g.originX + (i + (sx > 0 ? 1 : 0)) * cs) - from.X) / dx;
        float tMaxZ = sz == 0 ? float.PositiveInfinity : ((g.originZ + (j + (sz > 0 ? 1 : 0)) * cs) - from.Z) / dz;
        float tDx = sx == 0 ? float.PositiveInfinity : cs / MathF.Abs(dx);
        float tDz = sz == 0 ? float.PositiveInfinity : cs / MathF.Abs(dz);
        int cell = startCell;
        const float eps = 1e-5f;
        int guard = g.width + g.depth + 4;
        while (guard-- > 0)
        {
            float tNext = Math.Min(tMaxX, tMaxZ);
            if (tNext >= 1f - eps)
                return true;
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) <= eps)
            {
                dir = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
                tMaxX += tDx;
                tMaxZ += tDz;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = sx > 0 ? 0 : 2;
                tMaxX += tDx;
            }
            else
            {
                dir = sz > 0 ? 1 : 3;
                tMaxZ += tDz;
            }
            int n = g.links[cell * 8 + dir];
            if (n < 0 || !Open(inst, n, mask))
            {
                t = Math.Max(0f, tNext);
                lastCell = cell;
                return false;
            }
            cell = n;
            lastCell = n;
        }
        return true;
    }

    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int mask)
    {
        hit = default;
        Sync();
        if (!Snap(from, mask, out var start))
        {
            hit.position = from;
            hit.hit = true;
            return true;
        }
        if (start.Inst.poly != null)
            return RaycastPolygons(start, to, out hit, mask);
        var inst = start.Inst;
        var g = inst.grid;
        var a = start.Point - inst.offset;
        var b = to - inst.offset;
        bool clear = Walk(inst, start.Cell, a, b, mask, out float t, out int last);
        float x = a.X + (b.X - a.X) * t, z = a.Z + (b.Z - a.Z) * t;
        var end = g.ClosestOnCell(last, x, z);
        hit.position = end + inst.offset;
        hit.distance = MathF.Sqrt((end.X - a.X) * (end.X - a.X) + (end.Z - a.Z) * (end.Z - a.Z));
        hit.mask = 1 << g.cellArea[last];
        if (clear)
        {
            hit.normal = SurfaceNormal(g, last);
            return false;
        }
        var flat = new Vector2(b.X - a.X, b.Z - a.Z);
        hit.normal = flat.LengthSquared() > 0 ? -Vector3.Normalize(new Vector3(flat.X, 0f, flat.Y)) : Vector3.UnitY;
        hit.hit = true;
        return true;
    }

    /// <summary>Where a straight move along the surface from an agent's point ends (stopped at edges, sliding along them).</summary>
    public bool MoveAlong(Vector3 from, Vector3 to, int mask, out Vector3 result)
    {
        Sync();
        result = from;
        if (!Snap(from, mask, out var start))
            return false;
        if (start.Inst.poly != null)
            return MovePolygons(start, to, mask, out result);
        var inst = start.Inst;
        var a = start.Point - inst.offset;
        var b = to - inst.offset;
        if (Walk(inst, start.Cell, a, b, mask, out float t, out int last))
        {
            result = FinishAt(inst, a, b, 1f, a) + inst.offset;
            return true;
        }
        // Slide: keep the part of the move along each axis that stays on the mesh.
        var stopped = FinishAt(inst, a, b, t, a);
        var rest = b - stopped;
        var bx = new Vector3(stopped.X + rest.X, b.Y, stopped.Z);
        var bz = new Vector3(stopped.X, b.Y, stopped.Z + rest.Z);
        var best = stopped;
        for (int axis = 0; axis < 2; axis++)
        {
            var target = axis == 0 ? bx : bz;
            if (Walk(inst, last, stopped, target, mask, out float t2, out int _))
            {
                best = FinishAt(inst, stopped, target, 1f, stopped);
                break;
            }
        }
        result = best + inst.offset;
        return true;
    }

    private Vector3 FinishAt(Instance inst, Vector3 a, Vector3 b, float t, Vector3 fallback)
    {
        var p = Vector3.Lerp(a, b, t);
        if (NearestIn(inst, p + inst.offset, inst.grid.cellSize, inst.grid.agentHeight, inst.grid.agentHeight, NavMesh.AllAreas, out var probe))
            return probe.Point - inst.offset;
        return fallback;
    }

    /// <summary>A binary heap of cells by priority. Its order depends only on what was pushed, so searches repeat exactly.</summary>
    private sealed class MinHeap
    {
        private int[] cells = new int[64];
        private float[] keys = new float[64];

        public int Count { get; private set; }

        public void Reserve(int size)
        {
            if (size <= cells.Length)
                return;
            Array.Resize(ref cells, size);
            Array.Resize(ref keys, size);
        }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == cells.Length)
                Reserve(Count * 2);
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (keys[p] <= key)
                    break;
                cells[i] = cells[p];
                keys[i] = keys[p];
                i = p;
            }
            cells[i] = cell;
            keys[i] = key;
        }

        public int Pop()
        {
            int top = cells[0];
            int last = --Count;
            int lc = cells[last];
            float lk = keys[last];
            int i = 0;
            while (true)
            {
                int l = i * 2 + 1;
                if (l >= last)
                    break;
                int r = l + 1;
                int m = r < last && keys[r] < keys[l] ? r : l;
                if (keys[m] >= lk)
                    break;
                cells[i] = cells[m];
                keys[i] = keys[m];
                i = m;
            }
            cells[i] = lc;
            keys[i] = lk;
            return top;
        }
    }
}
