using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides along what it meets, climbs steps up to
/// <see cref="stepOffset"/> and no slope steeper than <see cref="slopeLimit"/>; <see cref="SimpleMove"/> adds its own
/// gravity. Casts and triggers see it like any collider.
/// </summary>
public sealed class CharacterController : Collider
{
    [SerializeField, NotInFile] private Vector3 centerValue;
    [SerializeField, NotInFile] private float heightValue = 2f;
    [SerializeField, NotInFile] private float radiusValue = 0.5f;

    /// <summary>Steepest walkable slope, degrees.</summary>
    public float slopeLimit = 45f;

    /// <summary>Highest step climbed without help, metres.</summary>
    public float stepOffset = 0.3f;

    public float skinWidth = 0.08f;

    /// <summary>Moves shorter than this are not made.</summary>
    public float minMoveDistance = 0.001f;

    /// <summary>Whether other controllers and bodies are blocked by this one.</summary>
    public bool detectCollisions = true;

    /// <summary>Layers whose colliders never block this controller (a bit per layer), as a layer pair switched off.</summary>
    public int excludeLayers;

    private bool Passes(Collider other) =>
        ReferenceEquals(other, this) || other.isTrigger || (excludeLayers & (1 << (other.gameObject.layer & 31))) != 0;

    private CollisionFlags flags;
    private Vector3 lastVelocity;
    private float fallSpeed;
    private readonly List<int> near = new();

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Changed();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            Changed();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Changed();
        }
    }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded => (flags & CollisionFlags.Below) != 0;

    public CollisionFlags collisionFlags => flags;

    /// <summary>The speed of the last move, metres per second.</summary>
    public Vector3 velocity => lastVelocity;

    internal override WorldShape BuildShape(Transform t) => ShapeAt(t.TransformPoint(centerValue), t);

    private WorldShape ShapeAt(Vector3 worldCenter, Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        return CapsuleCollider.CapsuleShape(worldCenter, Vector3.UnitY, MathF.Abs(radiusValue) * MathF.Max(s.X, s.Z), MathF.Abs(heightValue) * s.Y);
    }

    /// <summary>Moves at <paramref name="speed"/> (metres per second, height ignored) for this frame, falling under gravity.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        var g = world?.gravity.Y ?? PhysicsWorld.Current?.gravity.Y ?? -9.81f;
        if (isGrounded)
            fallSpeed = 0f;
        fallSpeed += g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (isGrounded)
            fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> (world metres), stopped and turned by what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || world == null)
        {
            Log.Warning("CharacterController.Move called on an inactive controller: " + name);
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return flags;
        world.Sync();
        var t = transform;
        var startCenter = t.TransformPoint(centerValue);
        var pos = startCenter;
        var result = CollisionFlags.None;
        if (motion.Length() >= minMoveDistance)
        {
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            bool stepping = horizontal.LengthSquared() > 1e-10f && motion.Y <= 0f && stepOffset > 0f;
            pos = Attempt(startCenter, motion, stepping, t, out result, out bool valid);
            if (!valid)
                pos = Attempt(startCenter, motion, false, t, out result, out _);
            else if (stepping && Across(pos - startCenter) < Across(horizontal) - 1e-4f)
            {
                // Lifted by the step offset the head can meet a beam that a walk on the level passes under.
                var flat = Attempt(startCenter, motion, false, t, out var flatResult, out _);
                if (Across(flat - startCenter) > Across(pos - startCenter) + 1e-4f)
                {
                    pos = flat;
                    result = flatResult;
                }
            }
        }
        if ((result & CollisionFlags.Below) == 0 && motion.Y <= 0f && Probe(pos, t))
            result |= CollisionFlags.Below;

        flags = result;
        float dt = Time.deltaTime;
        lastVelocity = dt > 0f ? (pos - startCenter) / dt : Vector3.Zero;
        if (pos != startCenter)
            t.position += pos - startCenter;
        return result;
    }

    private static float Across(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private float highestGround;

    /// <summary>
    /// Up by the step offset (when stepping), across, then down by what was climbed plus the fall asked for. A step
    /// is refused when it stood on something higher than the step offset above the feet, or on a slope too steep.
    /// </summary>
    private Vector3 Attempt(Vector3 start, Vector3 motion, bool stepping, Transform t, out CollisionFlags result, out bool valid)
    {
        result = CollisionFlags.None;
        var pos = start;
        float climbed = 0f;
        var startShape = ShapeAt(start, t);
        float feet = MathF.Min(startShape.A.Y, startShape.B.Y) - startShape.Radius;
        highestGround = float.NegativeInfinity;
        if (stepping)
        {
            pos = Pass(pos, new Vector3(0f, stepOffset, 0f), t, PassKind.Up, ref result);
            climbed = pos.Y - start.Y;
        }
        pos = Pass(pos, new Vector3(motion.X, 0f, motion.Z), t, PassKind.Side, ref result);
        var ground = CollisionFlags.None;
        float down = climbed + MathF.Max(-motion.Y, 0f);
        if (motion.Y > 0f)
            pos = Pass(pos, new Vector3(0f, motion.Y, 0f), t, PassKind.Up, ref result);
        else if (down > 0f)
            pos = Pass(pos, new Vector3(0f, -down, 0f), t, PassKind.Down, ref ground);
        result |= ground;
        valid = true;
        if (stepping && (ground & CollisionFlags.Below) != 0)
        {
            if (highestGround > feet + stepOffset + 0.01f)
                valid = false;
            else if (pos.Y > start.Y + 1e-4f && !GroundWalkable())
                valid = false;
        }
        return pos;
    }

    private enum PassKind
    {
        Up,
        Side,
        Down,
    }

    private Vector3 lastGround = Vector3.UnitY;
    private Vector3 lastGroundPoint;
    private Collider? lastGroundCollider;

    /// <summary>
    /// Whether the surface last stood on is walkable. A capsule resting on an edge touches it at a slant, so the
    /// surface is read by a short ray straight down at the contact instead.
    /// </summary>
    private bool GroundWalkable()
    {
        var c = lastGroundCollider;
        if (c is null || c.world == null)
            return Walkable(lastGround);
        if (ShapeMath.Ray(c.shape, lastGroundPoint + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, 0.1f, out _, out var n))
            return Walkable(n);
        return true;
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad) - 1e-4f;

    private Vector3 Pass(Vector3 pos, Vector3 delta, Transform t, PassKind kind, ref CollisionFlags result)
        => Pass(pos, delta, t, kind, ref result, out _);

    /// <summary>Moves in small steps, pushing out of whatever is entered after each.</summary>
    private Vector3 Pass(Vector3 pos, Vector3 delta, Transform t, PassKind kind, ref CollisionFlags result, out Vector3 groundNormal)
    {
        groundNormal = Vector3.Zero;
        float length = delta.Length();
        if (length < 1e-7f)
            return pos;
        float r = MathF.Max(ShapeAt(pos, t).Radius, 0.01f);
        int steps = Math.Clamp((int)MathF.Ceiling(length / (r * 0.5f)), 1, 64);
        var step = delta / steps;
        var dir = delta / length;
        for (int i = 0; i < steps; i++)
        {
            var before = pos;
            pos = Resolve(pos + step, t, kind, ref result, out var n);
            if (n != Vector3.Zero)
                groundNormal = n;
            // Held back by what is in the way: the rest of this pass would only push into it again.
            if (Vector3.Dot(pos - before, dir) < Vector3.Dot(step, dir) * 0.05f)
                break;
        }
        return pos;
    }

    private Vector3 Resolve(Vector3 pos, Transform t, PassKind kind, ref CollisionFlags result, out Vector3 groundNormal)
    {
        groundNormal = Vector3.Zero;
        for (int iter = 0; iter < 4; iter++)
        {
            var probe = ShapeAt(pos, t);
            near.Clear();
            world!.Candidates(probe.Min, probe.Max, near); // only reached from Move, which needs a world
            bool pushed = false;
            for (int i = 0; i < near.Count; i++)
            {
                var other = world.colliders[near[i]];
                if (Passes(other) || (other is CharacterController cc && !cc.detectCollisions))
                    continue;
                float sep = ShapeMath.Contact(probe, other.shape, out var n, out var contactPoint);
                if (sep >= 0f)
                    continue;
                float depth = -sep;
                Vector3 push;
                if (n.Y > 0.1f && kind == PassKind.Down)
                {
                    push = new Vector3(0f, depth / n.Y, 0f);
                    result |= CollisionFlags.Below;
                    groundNormal = n;
                    lastGround = n;
                    lastGroundPoint = contactPoint;
                    lastGroundCollider = other;
                    highestGround = MathF.Max(highestGround, contactPoint.Y);
                }
                else if (n.Y < -0.1f && kind == PassKind.Up)
                {
                    push = new Vector3(0f, depth / n.Y, 0f);
                    result |= CollisionFlags.Above;
                }
                else
                {
                    var flat = new Vector3(n.X, 0f, n.Z);
                    float fl = flat.Length();
                    if (fl < 0.05f)
                    {
                        if (kind != PassKind.Side)
                            push = n * depth;
                        else
                            continue; // floor or ceiling under a sideways move: the vertical passes handle it
                    }
                    else
                    {
                        // Sideways by what clears a slanted contact, not just its depth along the normal.
                        push = flat / fl * (depth / MathF.Max(fl, 0.3f));
                        if (MathF.Abs(n.Y) < 0.7f)
                            result |= CollisionFlags.Sides;
                    }
                }
                pos += push;
                probe = ShapeAt(pos, t);
                pushed = true;
            }
            if (!pushed)
                break;
        }
        return pos;
    }

    /// <summary>Ground within a hair below, without moving.</summary>
    private bool Probe(Vector3 pos, Transform t)
    {
        var probe = ShapeAt(pos - new Vector3(0f, 0.02f, 0f), t);
        near.Clear();
        world!.Candidates(probe.Min, probe.Max, near);
        for (int i = 0; i < near.Count; i++)
        {
            var other = world.colliders[near[i]];
            if (Passes(other))
                continue;
            float sep = ShapeMath.Contact(probe, other.shape, out var n, out _);
            if (sep < 0f && n.Y > 0.1f)
            {
                lastGround = n;
                return true;
            }
        }
        return false;
    }
}
