using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Moves its object under gravity, forces and contacts in every fixed step. The colliders on its object and on
/// children without a body of their own move with it. A kinematic body is moved by code and only pushes others.
/// Disabling the component leaves the object where it is and its colliders static.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField, NotInFile] internal float massValue = 1f;

    /// <summary>Linear drag: the share of velocity lost per second (0 keeps it).</summary>
    public float drag;

    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Moved by code only: no gravity, forces or contact response of its own.</summary>
    public bool isKinematic;

    /// <summary>Keeps the rotation as it is (contacts and torques do not turn the body).</summary>
    public bool freezeRotation;

    /// <summary>Radians per second the spin is capped at.</summary>
    public float maxAngularVelocity = 7f;

    internal PhysicsWorld? world;
    internal int index;
    internal readonly List<Collider> ownColliders = new();
    internal Vector3 linearVelocity;
    internal Vector3 angularVel;
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal bool massDirty = true;
    internal Vector3 comOffset;        // centre of mass in the body's rotated frame, world units
    internal Vector3 inertiaLocal = Vector3.One;
    internal Vector3 worldCom;
    private Quaternion poseRotation;
    private bool inertiaSet;

    /// <summary>Kilograms (at least a tiny positive amount).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning("Rigidbody.mass must be a positive number; kept " + massValue + " on " + name);
                return;
            }
            massValue = value;
            massDirty = true;
        }
    }

    internal float InverseMass => isKinematic ? 0f : 1f / massValue;

    [NotInFile]
    public Vector3 velocity
    {
        get => linearVelocity;
        set => linearVelocity = Finite(value);
    }

    /// <summary>Radians per second, world axes.</summary>
    [NotInFile]
    public Vector3 angularVelocity
    {
        get => angularVel;
        set => angularVel = Finite(value);
    }

    [NotInFile]
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    [NotInFile]
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Centre of mass in the object's space (from the colliders unless set).</summary>
    [NotInFile]
    public Vector3 centerOfMass
    {
        get
        {
            UpdateMass();
            return Vector3.Transform(comOffset, Quaternion.Conjugate(transform.rotation)) / SafeScale(transform.lossyScale);
        }
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            UpdateMass();
            return transform.position + Vector3.Transform(comOffset, transform.rotation);
        }
    }

    /// <summary>Diagonal inertia in the body's own axes (from the colliders unless set).</summary>
    [NotInFile]
    public Vector3 inertiaTensor
    {
        get
        {
            UpdateMass();
            return inertiaLocal;
        }
        set
        {
            inertiaLocal = Vector3.Max(Finite(value), new Vector3(1e-6f));
            inertiaSet = true;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * massValue;
                break;
            case ForceMode.Impulse:
                linearVelocity += force / massValue;
                break;
            case ForceMode.VelocityChange:
                linearVelocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, transform.rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - worldCenterOfMass, Finite(force)), mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Finite(torque);
        if (mode == ForceMode.Impulse)
            UpdateMass();
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingTorque += Inertia(torque);
                break;
            case ForceMode.Impulse:
                angularVel += InverseInertia(torque);
                break;
            case ForceMode.VelocityChange:
                angularVel += torque;
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the object's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to a place (a kinematic body sweeps others out of the way on the next step).</summary>
    public void MovePosition(Vector3 worldPosition) => transform.position = Finite(worldPosition);

    public void MoveRotation(Quaternion worldRotation) => transform.rotation = worldRotation;

    /// <summary>Velocity of the body at a world point (spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        UpdateMass();
        return linearVelocity + Vector3.Cross(angularVel, worldPoint - worldCenterOfMass);
    }

    public void Sleep()
    {
        linearVelocity = Vector3.Zero;
        angularVel = Vector3.Zero;
    }

    public void WakeUp()
    {
    }

    protected override void OnEnable()
    {
        var engine = gameObject?.engine;
        EngineHost.HierarchyChanged(engine);
        if (engine == null || engine.IsDisposed)
            return;
        world = PhysicsWorld.For(engine);
        world.AddBody(this);
        massDirty = true;
    }

    /// <summary>A body switched off (or pooled away) comes back at rest, with no force left over.</summary>
    protected override void OnDisable()
    {
        EngineHost.HierarchyChanged(gameObject?.engine);
        world?.RemoveBody(this);
        world = null;
        linearVelocity = Vector3.Zero;
        angularVel = Vector3.Zero;
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
    }

    // ---------------------------------------------------------------- simulation (called by the world)

    internal Vector3 PointVelocity(Vector3 p) => isKinematic ? Vector3.Zero : linearVelocity + Vector3.Cross(angularVel, p - worldCom);

    internal Vector3 InverseInertia(Vector3 worldVector)
    {
        if (isKinematic || freezeRotation)
            return Vector3.Zero;
        var q = poseRotation == default ? transform.rotation : poseRotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        local /= inertiaLocal;
        return Vector3.Transform(local, q);
    }

    private Vector3 Inertia(Vector3 worldVector)
    {
        UpdateMass();
        var q = transform.rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q)) * inertiaLocal;
        return Vector3.Transform(local, q);
    }

    /// <summary>Centre of mass and inertia from the attached colliders, weighted by volume.</summary>
    internal void UpdateMass()
    {
        world?.RefreshAttachments();
        var t = transform;
        poseRotation = t.rotation;
        if (massDirty)
        {
            massDirty = false;
            world?.Sync();
            var inv = Quaternion.Conjugate(poseRotation);
            var pos = t.position;
            float total = 0f;
            var com = Vector3.Zero;
            var list = ownColliders.Count > 0 ? ownColliders : CollectColliders();
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                var s = c.world != null ? c.shape : c.BuildShape(c.transform);
                float vol = MathF.Max(c.Volume(s), 1e-9f);
                total += vol;
                com += Vector3.Transform(s.Center - pos, inv) * vol;
            }
            comOffset = total > 0f ? Vector3.Transform(com / total, poseRotation) : Vector3.Zero;
            if (!inertiaSet)
            {
                var inertia = Vector3.Zero;
                var localCom = total > 0f ? com / total : Vector3.Zero;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    var s = c.world != null ? c.shape : c.BuildShape(c.transform);
                    float m = massValue * MathF.Max(c.Volume(s), 1e-9f) / total;
                    var d = Vector3.Transform(s.Center - pos, inv) - localCom;
                    Vector3 own;
                    if (s.Kind == ShapeKind.Sphere)
                    {
                        own = new Vector3(0.4f * m * s.Radius * s.Radius);
                    }
                    else
                    {
                        var h = HalfSizeIn(s, inv);
                        own = m / 3f * new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y);
                    }
                    inertia += own + m * new Vector3(d.Y * d.Y + d.Z * d.Z, d.X * d.X + d.Z * d.Z, d.X * d.X + d.Y * d.Y);
                }
                if (list.Count == 0)
                    inertia = new Vector3(0.1f * massValue);
                inertiaLocal = Vector3.Max(inertia, new Vector3(1e-6f));
            }
        }
        worldCom = t.position + Vector3.Transform(comOffset, poseRotation);
    }

    private List<Collider> CollectColliders()
    {
        var found = new List<Collider>();
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (!c.isTrigger && ReferenceEquals(PhysicsWorld.FindBody(c), this))
                found.Add(c);
        }
        return found;
    }

    private static Vector3 HalfSizeIn(in WorldShape s, Quaternion inv)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var rel = inv * s.Rotation;
            var m = Matrix4x4.CreateFromQuaternion(rel);
            var e = s.Extents;
            return new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        }
        var axis = Vector3.Abs(Vector3.Transform(s.B - s.A, inv)) * 0.5f;
        return axis + new Vector3(s.Radius);
    }

    internal void Integrate(float dt)
    {
        worldCom += linearVelocity * dt;
        var w = angularVel;
        if (w.LengthSquared() > 1e-14f)
        {
            float angle = w.Length() * dt;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            poseRotation = Quaternion.Normalize(turn * poseRotation);
        }
    }

    internal void Shift(Vector3 delta) => worldCom += delta;

    internal void WritePose()
    {
        transform.SetPositionAndRotation(worldCom - Vector3.Transform(comOffset, poseRotation), poseRotation);
    }

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    private static Vector3 SafeScale(Vector3 s) => new(MathF.Abs(s.X) < 1e-9f ? 1f : s.X, MathF.Abs(s.Y) < 1e-9f ? 1f : s.Y, MathF.Abs(s.Z) < 1e-9f ? 1f : s.Z);
}
