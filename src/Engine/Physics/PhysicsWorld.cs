using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The physics state of one engine: its enabled colliders and rigid bodies, their shapes in world space, the
/// tree that casts walk, and the trigger and collision pairs. Stepped after FixedUpdate in every fixed step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineHost engine;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();
    private readonly ColliderTree tree = new();
    private Vector3[] boxMin = new Vector3[16];
    private Vector3[] boxMax = new Vector3[16];
    // The transforms with colliders here that moved since the last sync, each once.
    private readonly List<Transform> movedTransforms = new();
    private bool rebuild = true;
    private bool attachmentsDirty = true;
    private int reattachedStamp = int.MinValue;
    private int dirtyShapes;
    private int syncedStamp = int.MinValue;
    private int refitsSinceBuild;
    private readonly List<int> scratch = new();
    internal readonly List<Collider> overlapScratch = new();

    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;
    public bool autoSyncTransforms = true;

    internal PhysicsWorld(EngineHost engine)
    {
        this.engine = engine;
    }

    /// <summary>The world of <paramref name="engine"/>, made on first use; null without an engine.</summary>
    [return: NotNullIfNotNull(nameof(engine))]
    public static PhysicsWorld? For(EngineHost? engine)
    {
        if (engine == null)
            return null;
        // Looked up first, and made elsewhere: a closure here would be allocated on every cast.
        return engine.GetService<PhysicsWorld>() ?? Create(engine);
    }

    private static PhysicsWorld Create(EngineHost engine) => engine.GetOrAddService(static e => new PhysicsWorld(e));

    internal static PhysicsWorld? Current => For(EngineHost.Current);

    public int ColliderCount => colliders.Count;

    // ---------------------------------------------------------------- membership

    internal void Add(Collider c)
    {
        if (c.world == this)
            return;
        c.world = this;
        c.slot = colliders.Count;
        c.shapeDirty = true;
        c.everSynced = false;
        c.hasMoved = false;
        colliders.Add(c);
        triggersDirty = true;
        var t = c.transform;
        if (t.physicsWatch is null)
        {
            t.physicsWatch = this;
            t.physicsColliders = 0;
        }
        if (ReferenceEquals(t.physicsWatch, this))
            t.physicsColliders++;
        // A transform is queued once between syncs: room for every one, so no queue grows in play.
        movedTransforms.EnsureCapacity(colliders.Count);
        rebuild = true;
        attachmentsDirty = true;
        FindNotices(c);
    }

    /// <summary>A behaviour added to a live object that touches (a monster's new tree): its notices are found now.</summary>
    internal static void FindNoticesOfAdded(GameObject go, Behaviour b)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider or Rigidbody)
            {
                PhysicsMessages.For(b.GetType());
                return;
            }
        }
    }

    // The notices the collider's object and the objects above it (its body's) handle are found as it joins (a level
    // loaded, a pooled object taken), not by reflection, tens of kilobytes a type, at its first contact in play.
    private static void FindNotices(Collider c)
    {
        for (var t = c.gameObjectRef?.transformRef; t != null; t = t.parentRef)
        {
            var list = t.gameObjectRef.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b)
                    PhysicsMessages.For(b.GetType());
            }
        }
    }

    internal void Remove(Collider c)
    {
        if (c.world != this)
            return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        triggersDirty = true;
        c.world = null;
        var t = c.transform;
        if (ReferenceEquals(t.physicsWatch, this) && --t.physicsColliders == 0)
            t.physicsWatch = null;
        c.slot = -1;
        rebuild = true;
        EndPairsOf(c);
    }

    internal void AddBody(Rigidbody b)
    {
        if (!bodies.Contains(b))
            bodies.Add(b);
        attachmentsDirty = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        bodies.Remove(b);
        attachmentsDirty = true;
    }

    internal void ShapeChanged(Collider c) => dirtyShapes++;

    // The triggers in slot order, remade after a collider joins, leaves or turns into or out of a trigger: a level
    // has thousands of colliders and a handful of triggers, which every step walks.
    private readonly List<Collider> triggers = new();
    private bool triggersDirty = true;

    internal void TriggersChanged() => triggersDirty = true;

    private List<Collider> Triggers()
    {
        if (triggersDirty)
        {
            triggers.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].isTrigger)
                    triggers.Add(colliders[i]);
            }
            triggersDirty = false;
        }
        return triggers;
    }

    internal void RefreshAttachments()
    {
        if (!attachmentsDirty)
            return;
        attachmentsDirty = false;
        for (int i = 0; i < colliders.Count; i++)
            colliders[i].attached = FindBody(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].massDirty = true;
    }

    /// <summary>Follows re-parenting: a collider moved under (or out from) a body changes body.</summary>
    private void ReattachMoved()
    {
        // Every parent chain is walked only when a re-parent, a component or a body's switch could have changed one.
        if (reattachedStamp == engine.hierarchyStamp)
            return;
        reattachedStamp = engine.hierarchyStamp;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = FindBody(c);
            if (!ReferenceEquals(body, c.attached))
            {
                if (c.attached is not null)
                    c.attached.massDirty = true;
                if (body is not null)
                    body.massDirty = true;
                c.attached = body;
            }
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parentRef)
        {
            var list = t.gameObjectRef.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && !rb.destroyed && rb.live)
                    return rb;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- transform sync

    /// <summary>Brings every collider's world shape up to date with its transform and fields.</summary>
    public void SyncTransforms()
    {
        syncedStamp = int.MinValue;
        Sync();
    }

    /// <summary>Cheap when nothing moved: one counter compare.</summary>
    internal void Sync()
    {
        RefreshAttachments();
        if (!rebuild && dirtyShapes == 0 && syncedStamp == engine.transformStamp)
            return;
        int n = colliders.Count;
        if (boxMin.Length < n)
        {
            Array.Resize(ref boxMin, Math.Max(n, boxMin.Length * 2));
            Array.Resize(ref boxMax, boxMin.Length);
        }
        bool moved = false;
        if (!rebuild && dirtyShapes == 0)
        {
            // No collider new, gone or reshaped: only those on the transforms that moved since the last sync can
            // differ (the others' world counts are the ones synced).
            for (int k = 0; k < movedTransforms.Count; k++)
            {
                var t = movedTransforms[k];
                t.physicsQueued = false;
                var list = t.gameObjectRef.components;
                for (int j = 0; j < list.Count; j++)
                {
                    if (list[j] is Collider c && ReferenceEquals(c.world, this) && t.worldVersion != c.syncedVersion)
                        moved |= SyncShape(c, t);
                }
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                var t = c.transform;
                // Most colliders stand still: when its transform's world count is the one last synced, nothing moved.
                if (!c.shapeDirty && !rebuild && c.everSynced && t.worldVersion == c.syncedVersion)
                    continue;
                moved |= SyncShape(c, t);
            }
            for (int k = 0; k < movedTransforms.Count; k++)
                movedTransforms[k].physicsQueued = false;
        }
        movedTransforms.Clear();
        dirtyShapes = 0;
        syncedStamp = engine.transformStamp;
        if (rebuild || refitsSinceBuild > 256)
        {
            tree.Build(boxMin, boxMax, n);
            rebuild = false;
            refitsSinceBuild = 0;
        }
        else if (moved)
        {
            tree.Refit();
            refitsSinceBuild++;
        }
    }

    /// <summary>The collider's world shape and box from its transform; true when its box changed.</summary>
    private bool SyncShape(Collider c, Transform t)
    {
        var m = t.localToWorldMatrix;
        c.syncedVersion = t.worldVersion;
        if (!c.shapeDirty && m == c.syncedMatrix && !rebuild)
            return false;
        if (c.everSynced && m != c.syncedMatrix)
            c.hasMoved = true;
        c.everSynced = true;
        c.syncedMatrix = m;
        c.shapeDirty = false;
        c.shape = c.BuildShape(t);
        c.shapeVersion++;
        int i = c.slot;
        if (boxMin[i] == c.shape.Min && boxMax[i] == c.shape.Max)
            return false;
        boxMin[i] = c.shape.Min;
        boxMax[i] = c.shape.Max;
        if (!rebuild)
            tree.Moved(i);
        return true;
    }

    /// <summary>A transform carrying colliders of this world moved: the next sync looks at them.</summary>
    internal void TransformMoved(Transform t)
    {
        t.physicsQueued = true;
        movedTransforms.Add(t);
    }

    /// <summary>Sync before a query when the automatic sync is on.</summary>
    private void SyncForQuery()
    {
        if (autoSyncTransforms || rebuild)
            Sync();
    }

    // ---------------------------------------------------------------- queries

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private struct NearestVisitor : IRayVisitor
    {
        public List<Collider> Colliders;
        public Vector3 Origin;
        public Vector3 Dir;
        public int Mask;
        public bool Triggers;
        public Collider? Ignore;
        public RaycastHit Hit;
        public bool Found;

        public void Visit(int slot, ref float maxT)
        {
            var c = Colliders[slot];
            if ((Mask & (1 << c.gameObjectRef.layer)) == 0 || (!Triggers && c.isTrigger) || ReferenceEquals(c, Ignore))
                return;
            if (ShapeMath.Ray(c.shape, Origin, Dir, maxT, out float t, out var n) && (!Found || t < Hit.distance))
            {
                Found = true;
                Hit = new RaycastHit { collider = c, distance = t, normal = n, point = Origin + Dir * t };
                maxT = t;
            }
        }
    }

    private struct AllVisitor : IRayVisitor
    {
        public List<Collider> Colliders;
        public Vector3 Origin;
        public Vector3 Dir;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit>? Hits;
        public RaycastHit[]? Buffer;
        public int Count;

        public void Visit(int slot, ref float maxT)
        {
            var c = Colliders[slot];
            if ((Mask & (1 << c.gameObjectRef.layer)) == 0 || (!Triggers && c.isTrigger))
                return;
            if (!ShapeMath.Ray(c.shape, Origin, Dir, maxT, out float t, out var n))
                return;
            var hit = new RaycastHit { collider = c, distance = t, normal = n, point = Origin + Dir * t };
            if (Hits != null)
                Hits.Add(hit);
            else if (Count < Buffer!.Length) // a visitor has hits or a buffer
                Buffer[Count] = hit;
            Count++;
        }
    }

    private static bool Usable(ref Vector3 direction, ref float maxDistance)
    {
        if (!(maxDistance >= 0f) || float.IsNaN(maxDistance))
            return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
            return false;
        direction /= len;
        if (float.IsPositiveInfinity(maxDistance))
            maxDistance = float.MaxValue;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q,
        Collider? ignore = null)
    {
        hit = default;
        if (!Usable(ref direction, ref maxDistance))
            return false;
        SyncForQuery();
        var v = new NearestVisitor { Colliders = colliders, Origin = origin, Dir = direction, Mask = mask, Triggers = HitsTriggers(q), Ignore = ignore };
        float maxT = maxDistance;
        tree.Ray(origin, direction, ref maxT, ref v);
        hit = v.Hit;
        return v.Found;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit>? into,
        RaycastHit[]? buffer)
    {
        if (!Usable(ref direction, ref maxDistance))
            return 0;
        SyncForQuery();
        var v = new AllVisitor { Colliders = colliders, Origin = origin, Dir = direction, Mask = mask, Triggers = HitsTriggers(q), Hits = into, Buffer = buffer };
        float maxT = maxDistance;
        tree.Ray(origin, direction, ref maxT, ref v);
        return Math.Min(v.Count, buffer?.Length ?? int.MaxValue);
    }

    /// <summary>Colliders (mask and trigger rules applied) whose shape meets the given shape; sorted nowhere, in tree order.</summary>
    internal void Overlap(in WorldShape probe, int mask, QueryTriggerInteraction q, List<Collider> results)
    {
        SyncForQuery();
        bool triggers = HitsTriggers(q);
        scratch.Clear();
        tree.Overlap(probe.Min, probe.Max, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = colliders[scratch[i]];
            if ((mask & (1 << c.gameObjectRef.layer)) == 0 || (!triggers && c.isTrigger))
                continue;
            if (ShapeMath.Contact(probe, c.shape, out _, out _) <= 0f)
                results.Add(c);
        }
    }

    /// <summary>Slots of colliders whose boxes meet the given box (shapes synced by the caller).</summary>
    internal void Candidates(Vector3 min, Vector3 max, List<int> results) => tree.Overlap(min, max, results);
}
