using System.Numerics;

namespace Nightward.Engine;

/// <summary>Whether a query sees trigger colliders; UseGlobal follows <see cref="Physics.queriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared, applied over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Which sides of a <see cref="CharacterController"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalized(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => "Ray(" + origin + ", " + dir + ")";

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        SetMinMax(lo, hi);
    }

    public readonly bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a0 = min;
        var a1 = max;
        var b0 = o.min;
        var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public override readonly string ToString() => "Bounds(center " + center + ", size " + size + ")";
}

/// <summary>What a ray cast met first (or one of all it met).</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform? transform => collider is not null ? collider.transform : null;

    public readonly Rigidbody? rigidbody => collider is not null ? collider.attachedRigidbody : null;

    public readonly GameObject? gameObject => collider is not null ? collider.gameObject : null;
}

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 point;

    /// <summary>Points away from the other collider, towards the one that received the notice.</summary>
    public Vector3 normal;

    public Collider thisCollider;
    public Collider otherCollider;

    /// <summary>Negative while the two overlap.</summary>
    public float separation;
}

/// <summary>A collision notice, seen from the object that receives it.</summary>
public sealed class Collision
{
    internal ContactPoint[] contactList = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public Collider? collider { get; internal set; }

    public Rigidbody? rigidbody => collider is not null ? collider.attachedRigidbody : null;

    public GameObject? gameObject => collider is not null ? collider.gameObject : null;

    public Transform? transform => collider is not null ? collider.transform : null;

    /// <summary>Velocity of the receiver relative to the other at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse that kept the two apart during the step.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => contactList.Length;

    public ContactPoint[] contacts => (ContactPoint[])contactList.Clone();

    public ContactPoint GetContact(int index) => contactList[index];
}
