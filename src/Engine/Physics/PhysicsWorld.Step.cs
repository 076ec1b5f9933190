using System.Numerics;

namespace Nightward.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Gap under which two shapes count as touching.</summary>
    public float contactOffset = 0.01f;

    /// <summary>Friction between bodies and what they rest on (0 slides forever, 1 holds fast).</summary>
    public float friction = 0.5f;

    private const int SolverIterations = 8;

    private struct PairKey : IEquatable<PairKey>
    {
        public int Low;
        public int High;

        public PairKey(Collider a, Collider b)
        {
            int x = a.GetInstanceID(), y = b.GetInstanceID();
            Low = Math.Min(x, y);
            High = Math.Max(x, y);
        }

        public bool Equals(PairKey o) => Low == o.Low && High == o.High;

        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(Low, High);
    }

    private sealed class Pair
    {
        // Set by NewPair, which makes or reuses every pair.
        public Collider A = null!;
        public Collider B = null!;
        public long Step;
        public Vector3 Point;
        public Vector3 Normal; // from B towards A
        public float Separation;
        public Vector3 RelativeVelocity; // of A against B
        public Vector3 Impulse; // on A
        // A trigger pair's last touch test: the side tested first and both sides' shape counts then.
        public Collider? TestedFirst;
        public int FirstShapes;
        public int SecondShapes;
    }

    private enum EventKind : byte
    {
        Trigger,
        Collision,
    }

    private struct PendingEvent
    {
        public EventKind Kind;
        public TriggerMessage Message;
        public PairKey Key;
        public Pair Pair;
        public Collider A;
        public Collider B;
    }

    private struct Contact
    {
        public Rigidbody A;
        public Rigidbody? B; // null: static, kinematic or a controller
        public Collider CA;
        public Collider CB;
        public Vector3 Point;
        public Vector3 Normal; // from B towards A
        public float Separation;
        public float NormalImpulse;
        public float TangentImpulse;
        public Vector3 RelativeVelocity;
    }

    private readonly Dictionary<PairKey, Pair> triggerPairs = new();
    private readonly Dictionary<PairKey, Pair> collisionPairs = new();
    private readonly Stack<Pair> freePairs = new();
    private int pairsMade;
    private readonly List<PendingEvent> pending = new();
    private readonly List<Contact> contacts = new();
    private readonly List<int> candidates = new();
    private bool[] live = new bool[16];
    // The marked slots in the order the tree's walk meets them, found once a step for every still trigger.
    private readonly List<int> liveInOrder = new();
    private long stepIndex;
    private bool stepping;

    /// <summary>One simulation step of <see cref="Time.fixedDeltaTime"/>: bodies, then trigger and collision notices.</summary>
    internal void Step()
    {
        if (engine.IsDisposed || stepping)
            return;
        stepping = true;
        try
        {
            float dt = (float)engine.time.fixedDelta;
            stepIndex++;
            RefreshAttachments();
            ReattachMoved();
            Sync();
            SimulateBodies(dt);
            Sync();
            FindTriggerPairs();
            CollectEnded(triggerPairs, EventKind.Trigger);
            CollectEnded(collisionPairs, EventKind.Collision);
        }
        finally
        {
            stepping = false;
        }
        Dispatch();
    }

    // ---------------------------------------------------------------- bodies

    private static bool IsDynamic(Rigidbody? b) => b is not null && !b.isKinematic && b.live;

    private void SimulateBodies(float dt)
    {
        if (bodies.Count == 0)
            return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ownColliders.Clear();
            b.index = i;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.attached is not null && !c.isTrigger && c.attached.world == this)
                c.attached.ownColliders.Add(c);
        }

        // Velocities from gravity, forces and drag.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!IsDynamic(b))
                continue;
            b.UpdateMass();
            var v = b.linearVelocity;
            if (b.useGravity)
                v += gravity * dt;
            v += b.pendingForce * (dt / b.massValue);
            v *= 1f / (1f + MathF.Max(b.drag, 0f) * dt);
            var w = b.angularVel + b.InverseInertia(b.pendingTorque) * dt;
            w *= 1f / (1f + MathF.Max(b.angularDrag, 0f) * dt);
            if (b.freezeRotation)
                w = Vector3.Zero;
            float wl = w.Length();
            if (wl > b.maxAngularVelocity && wl > 0f)
                w *= b.maxAngularVelocity / wl;
            b.linearVelocity = v;
            b.angularVel = w;
            b.pendingForce = Vector3.Zero;
            b.pendingTorque = Vector3.Zero;
        }

        GatherContacts(dt);
        Solve(dt);

        // Positions, then push out of what is still overlapped.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!IsDynamic(b))
                continue;
            b.Integrate(dt);
        }
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            float depth = -c.Separation - 0.005f;
            if (depth <= 0f)
                continue;
            if (c.B is null)
                c.A.Shift(c.Normal * (depth * 0.8f));
            else
            {
                float share = c.A.InverseMass / (c.A.InverseMass + c.B.InverseMass);
                c.A.Shift(c.Normal * (depth * 0.8f * share));
                c.B.Shift(-c.Normal * (depth * 0.8f * (1f - share)));
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (IsDynamic(bodies[i]))
                bodies[i].WritePose();
        }

        // Touching pairs become collision pairs.
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (c.Separation > contactOffset && c.NormalImpulse <= 0f)
                continue;
            var key = new PairKey(c.CA, c.CB);
            if (!collisionPairs.TryGetValue(key, out var pair))
            {
                pair = NewPair(c.CA, c.CB);
                collisionPairs[key] = pair;
                pair.Step = 0;
            }
            bool first = pair.Step != stepIndex;
            bool entering = pair.Step == 0;
            if (first)
            {
                pair.Step = stepIndex;
                pair.Point = c.Point;
                pair.Normal = ReferenceEquals(pair.A, c.CA) ? c.Normal : -c.Normal;
                pair.Separation = c.Separation;
                pair.RelativeVelocity = ReferenceEquals(pair.A, c.CA) ? c.RelativeVelocity : -c.RelativeVelocity;
                pair.Impulse = Vector3.Zero;
                Queue(EventKind.Collision, entering ? TriggerMessage.Enter : TriggerMessage.Stay, key, pair);
            }
            pair.Impulse += (ReferenceEquals(pair.A, c.CA) ? c.Normal : -c.Normal) * c.NormalImpulse;
            if (c.Separation < pair.Separation)
            {
                pair.Separation = c.Separation;
                pair.Point = c.Point;
            }
        }
    }

    private Pair NewPair(Collider a, Collider b)
    {
        if (freePairs.Count == 0)
        {
            // Made by the lot, not one at a time: the count of pairs wanders around its level (monsters walking in
            // and out of a door's volume) and made a pair at each new high. A pair for each collider in the world,
            // or as many again as are alive, whichever is more.
            int more = Math.Max(16, Math.Max(triggerPairs.Count + collisionPairs.Count, colliders.Count - pairsMade));
            pairsMade += more;
            // Room for every pair made, so the pool never grows as they come back.
            freePairs.EnsureCapacity(pairsMade);
            for (int i = 0; i < more; i++)
                freePairs.Push(new Pair());
        }
        var p = freePairs.Pop();
        p.A = a;
        p.B = b;
        p.Step = 0;
        p.TestedFirst = null;
        return p;
    }

    private void GatherContacts(float dt)
    {
        contacts.Clear();
        Span<ManifoldPoint> points = stackalloc ManifoldPoint[12];
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!IsDynamic(body))
                continue;
            float margin = contactOffset + body.linearVelocity.Length() * dt + gravity.Length() * dt * dt;
            var own = body.ownColliders;
            for (int k = 0; k < own.Count; k++)
            {
                var ca = own[k];
                var m = new Vector3(margin + ca.shape.Radius * 0f);
                candidates.Clear();
                tree.Overlap(ca.shape.Min - m, ca.shape.Max + m, candidates);
                for (int j = 0; j < candidates.Count; j++)
                {
                    var cb = colliders[candidates[j]];
                    if (cb.isTrigger || ReferenceEquals(cb.attached, body) || ReferenceEquals(cb, ca))
                        continue;
                    var other = IsDynamic(cb.attached) ? cb.attached : null;
                    if (other is not null && other.index < body.index)
                        continue; // the other body gathers this pair
                    int count = Manifold(ca.shape, cb.shape, margin, points);
                    for (int p = 0; p < count; p++)
                    {
                        var mp = points[p];
                        var c = new Contact { A = body, B = other, CA = ca, CB = cb, Point = mp.Point, Normal = mp.Normal, Separation = mp.Separation };
                        c.RelativeVelocity = body.PointVelocity(c.Point) - (other?.PointVelocity(c.Point) ?? Vector3.Zero);
                        contacts.Add(c);
                    }
                }
            }
        }
    }

    private void Solve(float dt)
    {
        if (contacts.Count == 0)
            return;
        float mu = Math.Clamp(friction, 0f, 2f);
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            for (int i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                var a = c.A;
                var b = c.B;
                var n = c.Normal;
                var ra = c.Point - a.worldCom;
                var rb = b is null ? Vector3.Zero : c.Point - b.worldCom;
                var vrel = a.PointVelocity(c.Point) - (b?.PointVelocity(c.Point) ?? Vector3.Zero);
                float vn = Vector3.Dot(vrel, n);
                float kn = a.InverseMass + Vector3.Dot(n, Vector3.Cross(a.InverseInertia(Vector3.Cross(ra, n)), ra));
                if (b is not null)
                    kn += b.InverseMass + Vector3.Dot(n, Vector3.Cross(b.InverseInertia(Vector3.Cross(rb, n)), rb));
                if (kn <= 1e-12f)
                    continue;
                // A gap may be closed this step, no more (speculative contact).
                float allowed = c.Separation > 0f ? c.Separation / dt : 0f;
                float delta = -(vn + allowed) / kn;
                float total = MathF.Max(c.NormalImpulse + delta, 0f);
                delta = total - c.NormalImpulse;
                c.NormalImpulse = total;
                if (delta != 0f)
                    ApplyImpulse(a, b, ra, rb, n * delta);

                // Friction against the sliding direction, bounded by the normal impulse.
                vrel = a.PointVelocity(c.Point) - (b?.PointVelocity(c.Point) ?? Vector3.Zero);
                var vt = vrel - n * Vector3.Dot(vrel, n);
                float vtl = vt.Length();
                if (vtl > 1e-6f && c.NormalImpulse > 0f)
                {
                    var t = vt / vtl;
                    float kt = a.InverseMass + Vector3.Dot(t, Vector3.Cross(a.InverseInertia(Vector3.Cross(ra, t)), ra));
                    if (b is not null)
                        kt += b.InverseMass + Vector3.Dot(t, Vector3.Cross(b.InverseInertia(Vector3.Cross(rb, t)), rb));
                    float dtau = -vtl / kt;
                    float limit = mu * c.NormalImpulse;
                    float newT = Math.Clamp(c.TangentImpulse + dtau, -limit, limit);
                    dtau = newT - c.TangentImpulse;
                    c.TangentImpulse = newT;
                    ApplyImpulse(a, b, ra, rb, t * dtau);
                }
                contacts[i] = c;
            }
        }
    }

    private static void ApplyImpulse(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 j)
    {
        a.linearVelocity += j * a.InverseMass;
        a.angularVel += a.InverseInertia(Vector3.Cross(ra, j));
        if (b is null)
            return;
        b.linearVelocity -= j * b.InverseMass;
        b.angularVel -= b.InverseInertia(Vector3.Cross(rb, j));
    }

    internal struct ManifoldPoint
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
    }

    /// <summary>Contact points of a (the moving shape) against b within <paramref name="margin"/>; normals point from b to a.</summary>
    internal static int Manifold(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        float sep = ShapeMath.Contact(a, b, out var normal, out var point);
        if (sep > margin)
            return 0;
        int count = 0;
        if (a.Kind == ShapeKind.Capsule)
        {
            // Both ends as well, so a capsule lying on a floor rests on two points.
            count = AddCore(a.A, a.Radius, b, margin, points, count);
            count = AddCore(a.B, a.Radius, b, margin, points, count);
            if (count > 0)
                return count;
        }
        else if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            Span<Vector3> corners = stackalloc Vector3[8];
            float rb = ShapeMath.HalfWidth(b, normal);
            float ra = ShapeMath.HalfWidth(a, normal);
            ShapeMath.Corners(a, corners);
            float planeB = Vector3.Dot(b.Center, normal) + rb;
            for (int i = 0; i < 8 && count < points.Length; i++)
            {
                float s = Vector3.Dot(corners[i], normal) - planeB;
                if (s < margin && ShapeMath.BoxDistance(b, corners[i], out _, out _) < margin + 0.05f)
                    points[count++] = new ManifoldPoint { Point = corners[i], Normal = normal, Separation = s };
            }
            ShapeMath.Corners(b, corners);
            float planeA = Vector3.Dot(a.Center, normal) - ra;
            for (int i = 0; i < 8 && count < points.Length; i++)
            {
                float s = planeA - Vector3.Dot(corners[i], normal);
                if (s < margin && ShapeMath.BoxDistance(a, corners[i], out _, out _) < margin + 0.05f)
                    points[count++] = new ManifoldPoint { Point = corners[i], Normal = normal, Separation = s };
            }
            if (count > 0)
                return count;
        }
        points[0] = new ManifoldPoint { Point = point, Normal = normal, Separation = sep };
        return 1;
    }

    private static int AddCore(Vector3 core, float radius, in WorldShape b, float margin, Span<ManifoldPoint> points, int count)
    {
        var probe = WorldShape.Sphere(core, radius);
        float s = ShapeMath.Contact(probe, b, out var n, out var p);
        if (s <= margin && count < points.Length)
            points[count++] = new ManifoldPoint { Point = p, Normal = n, Separation = s };
        return count;
    }

    // ---------------------------------------------------------------- triggers

    /// <summary>
    /// A trigger pair starts only when one side moves: a rigid body, a character controller, or a collider whose
    /// object has moved since it was enabled (an agent walked by code). Still level geometry never triggers.
    /// Once started, a pair lasts while the two overlap.
    /// </summary>
    private static bool Moves(Collider c) => c.attached is not null || c is CharacterController || c.hasMoved;

    private void FindTriggerPairs()
    {
        bool marked = false;
        var stepTriggers = Triggers();
        for (int i = 0; i < stepTriggers.Count; i++)
        {
            var t = stepTriggers[i];
            candidates.Clear();
            if (Moves(t))
            {
                tree.Overlap(t.shape.Min, t.shape.Max, candidates);
            }
            else
            {
                // A still trigger (a room's volume) meets only what moves or is paired already: the still level
                // geometry inside it is passed over below anyway, so subtrees of nothing else are not entered.
                if (!marked)
                {
                    MarkLive();
                    liveInOrder.Clear();
                    tree.OverlapMarked(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity), live, liveInOrder);
                    marked = true;
                }
                // The few live colliders tested against the trigger's box, in the order a walk of the tree would
                // find them (the tree's boxes hold their colliders', so the walk finds no other).
                tree.Touching(liveInOrder, t.shape.Min, t.shape.Max, candidates);
            }
            for (int j = 0; j < candidates.Count; j++)
            {
                var o = colliders[candidates[j]];
                if (ReferenceEquals(o, t) || (o.attached is not null && ReferenceEquals(o.attached, t.attached)))
                    continue;
                var key = new PairKey(t, o);
                triggerPairs.TryGetValue(key, out var pair);
                if (pair is not null && pair.Step == stepIndex)
                    continue; // two triggers find each other twice
                if (pair is null && !Moves(t) && !Moves(o))
                    continue;
                // A pair whose two shapes are the ones it was last found touching with still touches.
                bool same = pair is not null && ReferenceEquals(pair.TestedFirst, t) && pair.FirstShapes == t.shapeVersion &&
                    pair.SecondShapes == o.shapeVersion;
                if (!same && !ShapeMath.Touches(t.shape, o.shape))
                    continue;
                bool entering = pair is null;
                if (entering)
                {
                    pair = NewPair(t, o);
                    triggerPairs[key] = pair;
                }
                pair!.Step = stepIndex; // made above when entering
                pair.TestedFirst = t;
                pair.FirstShapes = t.shapeVersion;
                pair.SecondShapes = o.shapeVersion;
                Queue(EventKind.Trigger, entering ? TriggerMessage.Enter : TriggerMessage.Stay, key, pair);
            }
        }
    }

    /// <summary>
    /// Marks the colliders a still trigger can have a pair with this step: the moving ones and those in a trigger pair
    /// as the step's search starts. A pair made during the search has a moving side, so it is marked already.
    /// </summary>
    private void MarkLive()
    {
        int n = colliders.Count;
        if (live.Length < n)
            live = new bool[Math.Max(n, live.Length * 2)];
        for (int i = 0; i < n; i++)
            live[i] = Moves(colliders[i]);
        foreach (var kv in triggerPairs)
        {
            MarkLive(kv.Value.A);
            MarkLive(kv.Value.B);
        }
        tree.Mark(live);
    }

    private void MarkLive(Collider c)
    {
        if (ReferenceEquals(c.world, this) && (uint)c.slot < (uint)colliders.Count)
            live[c.slot] = true;
    }

    private void CollectEnded(Dictionary<PairKey, Pair> pairs, EventKind kind)
    {
        // Removing while walking is allowed for a dictionary and needs no list of the ended keys (which grew with
        // each new high of pairs ending in one step).
        foreach (var kv in pairs)
        {
            if (kv.Value.Step == stepIndex)
                continue;
            var pair = kv.Value;
            pairs.Remove(kv.Key);
            pending.Add(new PendingEvent { Kind = kind, Message = TriggerMessage.Exit, Key = kv.Key, Pair = pair, A = pair.A, B = pair.B });
        }
    }

    /// <summary>Ends every pair of a collider leaving the world, telling both sides at once.</summary>
    private void EndPairsOf(Collider c)
    {
        EndPairsOf(c, triggerPairs, EventKind.Trigger);
        EndPairsOf(c, collisionPairs, EventKind.Collision);
    }

    private void EndPairsOf(Collider c, Dictionary<PairKey, Pair> pairs, EventKind kind)
    {
        if (pairs.Count == 0)
            return;
        // A kept list (a collider switched off in a delivery below takes a new one): a death or a revival
        // switches many off.
        var gone = spareGone ?? new List<Pair>();
        spareGone = null;
        foreach (var kv in pairs)
        {
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c))
                gone.Add(kv.Value);
        }
        try
        {
            foreach (var p in gone)
                pairs.Remove(new PairKey(p.A, p.B));
            foreach (var p in gone)
                Deliver(new PendingEvent { Kind = kind, Message = TriggerMessage.Exit, Pair = p, A = p.A, B = p.B });
        }
        finally
        {
            gone.Clear();
            spareGone = gone;
        }
    }

    private List<Pair>? spareGone;

    // ---------------------------------------------------------------- notices

    /// <summary>
    /// Queues an enter or stay for delivery after the step, only when a behaviour on either side handles it: every
    /// part of every monster inside a room's volume is a pair that stays each step, and nobody handles a stay.
    /// Exits are queued always (their pairs go back to the pool after delivery).
    /// </summary>
    private void Queue(EventKind kind, TriggerMessage message, PairKey key, Pair pair)
    {
        if (!Handles(pair.A, kind, message) && !Handles(pair.B, kind, message))
            return;
        pending.Add(new PendingEvent { Kind = kind, Message = message, Key = key, Pair = pair, A = pair.A, B = pair.B });
    }

    /// <summary>Whether a behaviour that gets notices, on the collider's object or its body's, handles this one.</summary>
    private static bool Handles(Collider c, EventKind kind, TriggerMessage m)
    {
        var go = c.gameObjectRef;
        if (go is not null && !go.destroyed && Handles(go, kind, m))
            return true;
        var body = c.attached;
        return body is not null && body.gameObjectRef is { } bgo && !ReferenceEquals(bgo, go) && !bgo.destroyed && Handles(bgo, kind, m);
    }

    private static bool Handles(GameObject go, EventKind kind, TriggerMessage m)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !PhysicsMessages.Receives(b))
                continue;
            var table = PhysicsMessages.Of(b);
            if (kind == EventKind.Trigger ? table.Trigger[(int)m] != null : table.Collision[(int)m] != null)
                return true;
        }
        return false;
    }

    private void Dispatch()
    {
        if (pending.Count == 0)
            return;
        // Handlers may change the world (and end pairs, which tells them at once), so walk a settled list.
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Message != TriggerMessage.Exit)
            {
                var pairs = e.Kind == EventKind.Trigger ? triggerPairs : collisionPairs;
                if (!pairs.TryGetValue(e.Key, out var live) || !ReferenceEquals(live, e.Pair))
                    continue; // ended by an earlier handler
            }
            Deliver(e);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Message == TriggerMessage.Exit)
                freePairs.Push(e.Pair);
        }
        pending.Clear();
    }

    private void Deliver(in PendingEvent e)
    {
        if (e.Kind == EventKind.Trigger)
        {
            SendTrigger(e.A, e.Message, e.B);
            if (StillLive(e, triggerPairs))
                SendTrigger(e.B, e.Message, e.A);
        }
        else
        {
            SendCollision(e.A, e.Message, e.B, e.Pair, true);
            if (StillLive(e, collisionPairs))
                SendCollision(e.B, e.Message, e.A, e.Pair, false);
        }
    }

    /// <summary>An exit always goes to both sides; an enter or stay only while the first side's handlers left the pair alone.</summary>
    private static bool StillLive(in PendingEvent e, Dictionary<PairKey, Pair> pairs)
    {
        if (e.Message == TriggerMessage.Exit)
            return true;
        return pairs.TryGetValue(e.Key, out var live) && ReferenceEquals(live, e.Pair);
    }

    private static void SendTrigger(Collider self, TriggerMessage m, Collider other)
    {
        var go = self.gameObjectRef;
        if (go is null || go.destroyed)
            return;
        SendTriggerTo(go, m, other);
        var body = self.attached;
        if (body is not null && body.gameObjectRef is { } bgo && !ReferenceEquals(bgo, go) && !bgo.destroyed)
            SendTriggerTo(bgo, m, other);
    }

    private static void SendTriggerTo(GameObject go, TriggerMessage m, Collider other)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !PhysicsMessages.Receives(b))
                continue;
            var call = PhysicsMessages.Of(b).Trigger[(int)m];
            if (call == null)
                continue;
            try
            {
                call(b, other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static void SendCollision(Collider self, TriggerMessage m, Collider other, Pair pair, bool isA)
    {
        var go = self.gameObjectRef;
        if (go is null || go.destroyed)
            return;
        Collision? made = null;
        SendCollisionTo(go, m, self, other, pair, isA, ref made);
        var body = self.attached;
        if (body is not null && body.gameObjectRef is { } bgo && !ReferenceEquals(bgo, go) && !bgo.destroyed)
            SendCollisionTo(bgo, m, self, other, pair, isA, ref made);
    }

    private static void SendCollisionTo(GameObject go, TriggerMessage m, Collider self, Collider other, Pair pair, bool isA, ref Collision? made)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !PhysicsMessages.Receives(b))
                continue;
            var call = PhysicsMessages.Of(b).Collision[(int)m];
            if (call == null)
                continue;
            made ??= MakeCollision(self, other, pair, isA);
            try
            {
                call(b, made);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static Collision MakeCollision(Collider self, Collider other, Pair pair, bool isA)
    {
        var n = isA ? pair.Normal : -pair.Normal;
        return new Collision
        {
            collider = other,
            relativeVelocity = isA ? pair.RelativeVelocity : -pair.RelativeVelocity,
            impulse = isA ? pair.Impulse : -pair.Impulse,
            contactList = new[] { new ContactPoint { point = pair.Point, normal = n, thisCollider = self, otherCollider = other, separation = pair.Separation } },
        };
    }
}
