using System.Numerics;

namespace Nightward.Engine;

/// <summary>A number picked evenly between <see cref="min"/> and <see cref="max"/> (the same twice for a constant).</summary>
[Serializable]
public struct RangeFloat
{
    public float min;
    public float max;

    public RangeFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public RangeFloat(float constant)
        : this(constant, constant)
    {
    }

    public readonly float constantMax => Math.Max(min, max);

    internal readonly float Pick(float unit) => min + (max - min) * unit;
}

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}

public enum ParticleShape
{
    /// <summary>All from the object's origin, in every direction.</summary>
    Sphere,

    /// <summary>Along the object's forward axis, spread by <see cref="ShapeModule.angle"/>.</summary>
    Cone,

    /// <summary>Along the forward axis, no spread.</summary>
    Point,
}

[Serializable]
public sealed class MainModule
{
    /// <summary>Seconds the system emits for (one loop).</summary>
    public float duration = 1f;

    public bool loop;

    /// <summary>Seconds before emission starts.</summary>
    public RangeFloat startDelay;

    public RangeFloat startLifetime = new(1f);

    /// <summary>Metres per second along the emission direction.</summary>
    public RangeFloat startSpeed = new(2f);

    /// <summary>Billboard width in metres.</summary>
    public RangeFloat startSize = new(0.2f);

    /// <summary>Each particle's colour is picked between this and <see cref="startColorMax"/>.</summary>
    public Color startColor = Color.white;

    public Color startColorMax = Color.white;

    /// <summary>Share of the world's gravity (9.81 m/s² down) the particles fall with.</summary>
    public float gravityModifier;

    /// <summary>Speed lost per second, as a share (0 none, 1 all).</summary>
    public float drag;

    public int maxParticles = 100;

    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;

    /// <summary>Seed of the random picks; 0 picks one per instance.</summary>
    public int randomSeed;
}

[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
}

[Serializable]
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public List<ParticleBurst> bursts = new();
}

[Serializable]
public sealed class ShapeModule
{
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;

    /// <summary>Particles start anywhere within this distance of the origin.</summary>
    public float radius;
}

/// <summary>Size multiplier from birth (<see cref="start"/>) to death (<see cref="end"/>).</summary>
[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool enabled;
    public float start = 1f;
    public float end = 1f;
}

/// <summary>Colour multiplier from birth to death.</summary>
[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool enabled;
    public Color start = Color.white;
    public Color end = new(1f, 1f, 1f, 0f);
}

/// <summary>
/// Camera-facing particles. The system never runs by itself: its owner advances it with
/// <see cref="Simulate(float, bool, bool)"/> (effects follow their own clock that way). Particles live in a buffer
/// made once per system, so running it allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public ColorOverLifetimeModule colorOverLifetime = new();

    public ParticleSystem()
    {
        material = new Material(Shader.Lookup(Shader.ParticleName)!); // a built-in shader
    }

    internal struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    [NonSerialized]
    // Allocated before the first spawn: alive > 0 means it is set.
    private Particle[]? particles;

    [NonSerialized]
    private int alive;

    [NonSerialized]
    private float systemTime;

    [NonSerialized]
    private float delay;

    [NonSerialized]
    private float emitCarry;

    [NonSerialized]
    private uint random;

    [NonSerialized]
    private bool stopped;

    [NonSerialized]
    private bool begun;

    /// <summary>Seconds simulated since the last restart.</summary>
    public float time => systemTime;

    public int particleCount => alive;

    /// <summary>Still emitting or with alive particles.</summary>
    public bool isPlaying => begun && !stopped && (main.loop || systemTime < delay + main.duration || alive > 0);

    /// <summary>Finished emitting and every particle has died.</summary>
    public bool isStopped => !begun || (stopped || !main.loop && systemTime >= delay + main.duration) && alive == 0;

    // The longest a step may be: slower frames are cut into several so bursts and ageing stay in order.
    private const float MaxStep = 1f / 30f;

    /// <summary>
    /// Advances by <paramref name="t"/> seconds; <paramref name="restart"/> first empties the system and goes back to
    /// time 0 (so Simulate(0, true, true) leaves it standing at the start). <paramref name="withChildren"/> does the
    /// same for the particle systems below this object.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        SimulateSelf(t, restart);
        if (withChildren)
            SimulateChildren(transform, t, restart);
    }

    private static void SimulateChildren(Transform parent, float t, bool restart)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var ps = child.GetComponent<ParticleSystem>();
            if (ps is not null && ps)
                ps.SimulateSelf(t, restart);
            SimulateChildren(child, t, restart);
        }
    }

    private void SimulateSelf(float t, bool restart)
    {
        if (restart || !begun)
            Restart();
        if (!(t > 0f) || float.IsInfinity(t))
            return;
        while (t > 0f)
        {
            float step = Math.Min(t, MaxStep);
            Step(step);
            t -= step;
        }
    }

    /// <summary>Starts emitting again from time 0 (particles alive stay).</summary>
    public void Play()
    {
        if (!begun)
            Restart();
        stopped = false;
    }

    /// <summary>Stops emitting; alive particles keep going until they die.</summary>
    public void Stop() => stopped = true;

    /// <summary>Removes every alive particle.</summary>
    public void Clear() => alive = 0;

    /// <summary>Adds <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var world = transform.localToWorldMatrix;
        for (int i = 0; i < count; i++)
            Spawn(world);
    }

    private void Restart()
    {
        EnsureBuffer();
        begun = true;
        stopped = false;
        alive = 0;
        systemTime = 0f;
        emitCarry = 0f;
        random = (uint)(main.randomSeed != 0 ? main.randomSeed : GetInstanceID()) * 2654435761u | 1u;
        delay = main.startDelay.Pick(NextUnit());
    }

    private void EnsureBuffer()
    {
        int max = Math.Clamp(main.maxParticles, 0, 100_000);
        if (particles == null || particles.Length != max)
        {
            var next = new Particle[max];
            if (particles != null)
                Array.Copy(particles, next, Math.Min(alive, max));
            alive = Math.Min(alive, max);
            particles = next;
        }
    }

    private void Step(float dt)
    {
        // Born first, so a particle born in this step moves with it.
        Emit(dt);

        var gravity = new Vector3(0f, -9.81f * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && main.gravityModifier != 0f)
            gravity = transform.InverseTransformVector(gravity);
        float keep = Math.Clamp(1f - main.drag * dt, 0f, 1f);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles![i];
            p.age += dt;
            if (p.age > p.lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.velocity = p.velocity * keep + gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    /// <summary>Emission over the part of this step that falls inside the emitting window.</summary>
    private void Emit(float dt)
    {
        float before = systemTime;
        systemTime += dt;
        if (stopped || !emission.enabled)
            return;
        float from = before - delay, to = systemTime - delay;
        if (to <= 0f)
            return;
        float duration = Math.Max(0.0001f, main.duration);
        if (!main.loop)
            to = Math.Min(to, duration);
        from = Math.Max(0f, from);
        if (to <= from)
            return;
        var world = transform.localToWorldMatrix;
        emitCarry += emission.rateOverTime * (to - from);
        // A hair over, so rounding in the sum does not lose a particle.
        int count = (int)(emitCarry + 1e-3f);
        emitCarry -= count;
        for (int i = 0; i < count; i++)
            Spawn(world);
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            // A burst at t fires when the loop's clock passes t (t = 0 fires on the first step).
            float bt = bursts[b].time;
            bool fires = main.loop ? CrossesInLoop(from, to, bt, duration) : bt >= from && bt < to;
            if (fires)
            {
                for (int i = 0; i < bursts[b].count; i++)
                    Spawn(world);
            }
        }
    }

    private static bool CrossesInLoop(float from, float to, float at, float duration)
    {
        float loopStart = MathF.Floor(from / duration) * duration;
        for (float start = loopStart; start < to; start += duration)
        {
            float t = start + at;
            if (t >= from && t < to)
                return true;
        }
        return false;
    }

    private void Spawn(in Matrix4x4 world)
    {
        if (alive >= particles!.Length)
            return;
        Vector3 dir;
        switch (shape.shape)
        {
            case ParticleShape.Sphere:
                dir = RandomDirection();
                break;
            case ParticleShape.Point:
                dir = Vector3.UnitZ;
                break;
            default:
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * MathF.PI / 180f);
                float a = NextUnit() * MathF.Tau, r = MathF.Sqrt(NextUnit()) * spread;
                dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 1f));
                break;
        }
        var pos = shape.radius > 0f ? RandomDirection() * (shape.radius * NextUnit()) : Vector3.Zero;
        var velocity = dir * main.startSpeed.Pick(NextUnit());
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            velocity = Vector3.TransformNormal(velocity, world);
        }
        ref var p = ref particles[alive++];
        p.position = pos;
        p.velocity = velocity;
        p.age = 0f;
        p.lifetime = Math.Max(0.001f, main.startLifetime.Pick(NextUnit()));
        p.size = main.startSize.Pick(NextUnit());
        p.color = Color.Lerp(main.startColor, main.startColorMax, NextUnit());
    }

    private Vector3 RandomDirection()
    {
        float z = NextUnit() * 2f - 1f, a = NextUnit() * MathF.Tau;
        float s = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    private float NextUnit()
    {
        // xorshift32: small, repeatable per seed, no allocation.
        uint x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Where particle <paramref name="index"/> is drawn now (world space), how wide and in what colour.</summary>
    public void GetParticle(int index, out Vector3 worldPosition, out float size, out Color color)
    {
        ref readonly var p = ref particles![index];
        worldPosition = main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);
        float life = p.age / p.lifetime;
        size = p.size * (sizeOverLifetime.enabled ? sizeOverLifetime.start + (sizeOverLifetime.end - sizeOverLifetime.start) * life : 1f);
        color = p.color;
        if (colorOverLifetime.enabled)
        {
            var k = Color.Lerp(colorOverLifetime.start, colorOverLifetime.end, life);
            color = new Color(color.r * k.r, color.g * k.g, color.b * k.b, color.a * k.a);
        }
    }

    /// <summary>The box around the alive particles (an empty box at the object without any).</summary>
    public override Bounds bounds
    {
        get
        {
            if (alive == 0)
                return new Bounds(transform.position, Vector3.Zero);
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            float maxSize = 0f;
            for (int i = 0; i < alive; i++)
            {
                lo = Vector3.Min(lo, particles![i].position);
                hi = Vector3.Max(hi, particles[i].position);
                maxSize = Math.Max(maxSize, particles[i].size);
            }
            var b = new Bounds();
            b.SetMinMax(lo, hi);
            if (main.simulationSpace == ParticleSystemSimulationSpace.Local)
                b = Culling.WorldBounds(b, transform.localToWorldMatrix);
            float grow = maxSize * Math.Max(1f, sizeOverLifetime.enabled ? Math.Max(sizeOverLifetime.start, sizeOverLifetime.end) : 1f);
            b.extents += new Vector3(grow);
            return b;
        }
    }

    protected override void OnEnable() => RenderRegistry.Enlist(RenderRegistry.Current?.particleSystems, this);

    protected override void OnDisable()
    {
        RenderRegistry.Delist(RenderRegistry.Current?.particleSystems, this);
        base.OnDisable();
    }
}
