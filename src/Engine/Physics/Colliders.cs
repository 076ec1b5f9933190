using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// A shape that ray casts, overlaps, triggers, character controllers and rigid bodies see. It takes part while
/// enabled on an active object; a trigger is passed through and reports enter/stay/exit instead.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField, NotInFile] private bool trigger;

    internal PhysicsWorld? world;
    internal int slot = -1;
    internal WorldShape shape;
    internal Matrix4x4 syncedMatrix;
    internal int syncedVersion;
    internal int shapeVersion; // raised each time the world shape is rebuilt
    internal bool shapeDirty = true;
    internal Rigidbody? attached;
    internal bool everSynced;
    internal bool hasMoved;

    private protected Collider()
    {
    }

    /// <summary>Passed through by bodies and controllers; reports OnTriggerEnter/Stay/Exit to both objects.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
                return;
            trigger = value;
            Changed();
            world?.TriggersChanged();
        }
    }

    /// <summary>The enabled rigid body this collider moves with (on its object or the nearest parent), or null.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindBody(this);

    /// <summary>World-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var s = CurrentShape();
            var b = new Bounds();
            b.SetMinMax(s.Min, s.Max);
            return b;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = CurrentShape();
        float d = ShapeMath.Distance(s, position, out _, out var surface);
        return d <= 0f ? position : surface;
    }

    /// <summary>A ray against this collider alone (layers and trigger settings do not matter).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f))
            return false;
        var s = CurrentShape();
        if (!ShapeMath.Ray(s, ray.origin, ray.direction, maxDistance, out float t, out var n))
            return false;
        hitInfo = new RaycastHit { collider = this, distance = t, normal = n, point = ray.GetPoint(t) };
        return true;
    }

    internal WorldShape CurrentShape()
    {
        if (world != null)
        {
            world.Sync();
            return shape;
        }
        return BuildShape(transform);
    }

    /// <summary>The shape at the transform's current placement.</summary>
    internal abstract WorldShape BuildShape(Transform t);

    /// <summary>Volume of the shape in local units, for a body's centre of mass.</summary>
    internal virtual float Volume(in WorldShape s) => (s.Max - s.Min).X * (s.Max - s.Min).Y * (s.Max - s.Min).Z;

    private protected void Changed()
    {
        shapeDirty = true;
        world?.ShapeChanged(this);
    }

    protected override void OnEnable()
    {
        var engine = gameObject?.engine;
        if (engine != null && !engine.IsDisposed)
            PhysicsWorld.For(engine).Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>An oriented box: <see cref="size"/> around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField, NotInFile] private Vector3 centerValue;
    [SerializeField, NotInFile] private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Changed();
        }
    }

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            Changed();
        }
    }

    internal override WorldShape BuildShape(Transform t)
        => WorldShape.Box(t.TransformPoint(centerValue), t.rotation, Vector3.Abs(sizeValue) * 0.5f * t.axisScale);

    internal override float Volume(in WorldShape s) => 8f * s.Extents.X * s.Extents.Y * s.Extents.Z;
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField, NotInFile] private Vector3 centerValue;
    [SerializeField, NotInFile] private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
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

    internal override WorldShape BuildShape(Transform t)
    {
        var s = t.axisScale;
        return WorldShape.Sphere(t.TransformPoint(centerValue), radiusValue * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
    }

    internal override float Volume(in WorldShape s) => 4.18879f * s.Radius * s.Radius * s.Radius;
}

/// <summary>
/// A capsule <see cref="height"/> long (caps included) along <see cref="direction"/> (0 = X, 1 = Y, 2 = Z) of the
/// object's space, with <see cref="radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField, NotInFile] private Vector3 centerValue;
    [SerializeField, NotInFile] private float radiusValue = 0.5f;
    [SerializeField, NotInFile] private float heightValue = 2f;
    [SerializeField, NotInFile] private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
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

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            Changed();
        }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            directionValue = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = t.axisScale;
        var localAxis = directionValue == 0 ? Vector3.UnitX : directionValue == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float axisScale = directionValue == 0 ? s.X : directionValue == 2 ? s.Z : s.Y;
        float radiusScale = directionValue == 0 ? MathF.Max(s.Y, s.Z) : directionValue == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        return CapsuleShape(t.TransformPoint(centerValue), Vector3.Transform(localAxis, t.rotation), MathF.Abs(radiusValue) * radiusScale,
            MathF.Abs(heightValue) * axisScale);
    }

    internal static WorldShape CapsuleShape(Vector3 c, Vector3 axis, float r, float h)
    {
        float half = MathF.Max(h * 0.5f - r, 0f);
        return WorldShape.Capsule(c - axis * half, c + axis * half, r);
    }

    internal override float Volume(in WorldShape s)
        => 4.18879f * s.Radius * s.Radius * s.Radius + MathF.PI * s.Radius * s.Radius * Vector3.Distance(s.A, s.B);
}
