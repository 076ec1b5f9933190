using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The navigation state of one engine: placed meshes, obstacles, waiting path requests and the scratch space of the
/// path search. Searches reuse their buffers, so steady queries allocate nothing.
/// </summary>
internal sealed partial class NavMeshWorld
{
    internal sealed class Instance
    {
        public required NavMeshWorld world;
        public required NavMeshData data;
        public Vector3 offset;
        public bool live;

        /// <summary>Holders of a shared placement (<see cref="AddShared"/>); 0 for one added on its own.</summary>
        public int shared;

        /// <summary>The mesh as cut by the carving obstacles now.</summary>
        public NavPolyMesh poly = null!;

        /// <summary>Passages of <see cref="poly"/> closed by blocking obstacles.</summary>
        public bool[] closed = null!;

        /// <summary>Passage flags of the uncut mesh.</summary>
        public bool[]? baseClosed;

        /// <summary>Recent cuts: the holes, the mesh they left and its passage flags.</summary>
        public readonly List<(NavPolyMesh.Hole[] Holes, NavPolyMesh Mesh, bool[] Closed)> carved = new();
    }

    /// <summary>Polygons a frame's agent path requests may expand; later requests wait for the next frame.</summary>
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

    /// <summary>Raised count of mesh changes (added, removed, obstacles moved); agents re-plan when it moves.</summary>
    public int version { get; private set; }

    public static NavMeshWorld Require() => EngineHost.RequireCurrent().GetOrAddService(() => new NavMeshWorld());

    public Instance Add(NavMeshData data, Vector3 offset)
    {
        var inst = new Instance { world = this, data = data, offset = offset, live = true, poly = data.Polygons };
        inst.closed = inst.baseClosed = new bool[inst.poly.edgeTo.Length];
        ReservePolygons(inst.poly.Count);
        instances.Add(inst);
        obstaclesDirty = true;
        version++;
        return inst;
    }

    /// <summary>
    /// The same data at the same place as a live shared placement is that placement, held once more: surfaces of
    /// scenes that share one mesh put it in the world once.
    /// </summary>
    public Instance AddShared(NavMeshData data, Vector3 offset)
    {
        foreach (var inst in instances)
        {
            if (inst.shared > 0 && ReferenceEquals(inst.data, data) && inst.offset == offset)
            {
                inst.shared++;
                return inst;
            }
        }

        var made = Add(data, offset);
        made.shared = 1;
        return made;
    }

    public void Remove(Instance inst)
    {
        if (inst == null || !inst.live)
            return;
        if (inst.shared > 1)
        {
            inst.shared--;
            return;
        }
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
        foreach (var inst in instances)
            CutPolygons(inst);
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

    // ------------------------------------------------------------------ sampling

    private struct Probe
    {
        public Instance Inst;
        public int Cell;
        public Vector3 Point;
        public float Distance;
    }

    /// <summary>
    /// The open polygon point nearest to <paramref name="p"/> within <paramref name="sideways"/> seen from above,
    /// at most <paramref name="above"/> under the point and <paramref name="below"/> over it.
    /// </summary>
    private bool Nearest(Vector3 p, float sideways, float above, float below, float maxDistance, int mask, out Probe best, Instance? only = null)
    {
        best = default;
        best.Cell = -1;
        best.Distance = float.MaxValue;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !(sideways >= 0f))
            return false;
        if (only != null)
            NearestPolygon(only, p - only.offset, sideways, above, below, maxDistance, mask, ref best);
        else
        {
            foreach (var inst in instances)
                NearestPolygon(inst, p - inst.offset, sideways, above, below, maxDistance, mask, ref best);
        }

        return best.Cell >= 0;
    }

    // Two meshes' points this close are the same floor.
    private const float SameFloor = 0.05f;

    /// <summary>Pulls a path end or an agent onto the mesh (the mesh's snap radius sideways, its agent height from above).</summary>
    private bool Snap(Vector3 p, int mask, out Probe probe)
    {
        probe = default;
        probe.Cell = -1;
        bool found = false;
        // Each mesh has its own reach; the nearest point over all of them wins, and of meshes over the same floor the
        // one placed last: a later section's mesh that takes in the earlier ones carries walkers across them.
        foreach (var inst in instances)
        {
            var m = inst.poly;
            if (!Nearest(p, m.snapRadius, m.agentHeight, m.stepHeight + 0.05f, float.MaxValue, mask, out var one, inst))
                continue;
            if (!found || one.Distance <= probe.Distance + SameFloor)
            {
                probe = one;
                found = true;
            }
        }

        return found;
    }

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

        var m = probe.Inst.poly;
        hit.position = probe.Point;
        hit.distance = probe.Distance;
        hit.normal = Vector3.Normalize(new Vector3(-m.sx[probe.Cell], 1f, -m.sz[probe.Cell]));
        hit.mask = 1 << m.area[probe.Cell];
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

    // ------------------------------------------------------------------ paths and walks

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

        return CalculatePolygonPath(start, to, mask, path);
    }

    /// <summary>
    /// Moves the end of a complete path to <paramref name="target"/> when the last leg, from <paramref name="anchor"/>,
    /// still runs straight over open polygons: a chase that re-targets every frame skips the search.
    /// </summary>
    public bool TryRetarget(NavMeshPath path, Vector3 anchor, Vector3 target, int mask)
    {
        Sync();
        if (path.status != NavMeshPathStatus.PathComplete || path.points.Count < 2)
            return false;
        if (!Snap(target, mask, out var goal) || !Snap(anchor, mask, out var from) || from.Inst != goal.Inst)
            return false;
        var inst = from.Inst;
        if (!WalkPolygons(inst, from.Cell, from.Point - inst.offset, goal.Point - inst.offset, mask, out _, out _, out _))
            return false;
        path.points[^1] = goal.Point;
        path.Changed();
        return true;
    }

    /// <summary>
    /// Walks the surface in a straight line (seen from above). True when an edge stops it; a source off the mesh counts
    /// as blocked at once.
    /// </summary>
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

        return RaycastPolygons(start, to, out hit, mask);
    }

    /// <summary>Where a straight move along the surface from an agent's point ends (stopped at edges, sliding along them).</summary>
    public bool MoveAlong(Vector3 from, Vector3 to, int mask, out Vector3 result)
    {
        Sync();
        result = from;
        if (!Snap(from, mask, out var start))
            return false;
        return MovePolygons(start, to, mask, out result);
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
