/*
 * Tests particle systems by driving their clock by hand with Simulate, whose arguments are the
 * seconds to run, whether children follow, and whether to start over. Most expected counts are
 * plain arithmetic: rate times emitting time, less the particles that have outlived their
 * lifetime. MakeSystem builds the emitter that the timing tests adjust, while the prefab test
 * reads its settings from JSON. Engine frames advance no system here; they matter only for
 * drawing.
 */
using System.Numerics;
using System.Text;

namespace Nightward.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The lifetime is a range with a single value, so it does not vary between particles and
    /// counts can be worked out exactly. With the defaults, ten particles a second are emitted for
    /// one second and each lives one second.
    /// </summary>
    private static ParticleSystem MakeSystem(float rate = 10f, float lifetime = 1f, float duration = 1f)
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.main.duration = duration;
        ps.main.startLifetime = new RangeFloat(lifetime);
        ps.emission.rateOverTime = rate;
        return ps;
    }

    [Fact]
    public void NothingMovesUntilTold()
    {
        var ps = MakeSystem();
        // Passing frames must not start a system by themselves: both count and clock stay at 0.
        Frames(20);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0f, ps.time);

        ps.Simulate(0f, true, true);
        Assert.Equal(0, ps.particleCount);
        // Without a restart the clock goes on from 0, and 0.5 s at 10 a second gives 5 particles.
        ps.Simulate(0.5f, true, false);
        Assert.Equal(5, ps.particleCount);
        // A simulated system stays frozen where Simulate left it; frames neither emit nor age
        // particles.
        Frames(20);
        Assert.Equal(5, ps.particleCount);
        Assert.Equal(0.5f, ps.time, 4);
    }

    /// <summary>
    /// Each row holds a label, a change to the system, the seconds to run and the live count. At
    /// 1.5 s, ten were emitted and those from the first half second are dead, leaving 5. With the
    /// delay, only 0.4 s of 0.9 emits, giving 4. The loop at 3.05 s holds the last second's 10. The
    /// burst row has 6 from the rate plus 7.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, float, int> Timelines => new()
    {
        // 10 a second for a 1 s duration, each living 1 s.
        { "emits for its duration", _ => { }, 0.9f, 9 },
        { "first ones die after their lifetime", _ => { }, 1.5f, 5 },
        { "all dead after duration plus lifetime", _ => { }, 2.5f, 0 },
        { "waits out the start delay", ps => ps.main.startDelay = new RangeFloat(0.5f), 0.9f, 4 },
        { "a loop keeps going", ps => ps.main.loop = true, 3.05f, 10 },
        { "bursts add at their time", ps => ps.emission.bursts.Add(new ParticleBurst { time = 0.5f, count = 7 }), 0.6f, 13 },
        { "a burst at 0 fires at the first step", ps => { ps.emission.rateOverTime = 0; ps.emission.bursts.Add(new ParticleBurst { count = 3 }); }, 0.1f, 3 },
        { "max particles caps the buffer", ps => ps.main.maxParticles = 4, 0.9f, 4 },
        { "stopped systems keep their particles but emit no more", ps => { ps.Simulate(0.3f, false, true); ps.Stop(); }, 0.3f, 3 },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void ParticleCountsFollowTheClock(string _, Action<ParticleSystem> setUp, float seconds, int expected)
    {
        var ps = MakeSystem();
        setUp(ps);
        // Starts over only while the clock still reads 0. The stopped row has already run 0.3 s in
        // its set-up, and a restart would clear the three particles it is there to check.
        bool restart = ps.time == 0f;
        ps.Simulate(seconds, true, restart);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void ManySmallStepsMatchOneBigStep()
    {
        var a = MakeSystem(rate: 37f, lifetime: 0.8f);
        var b = MakeSystem(rate: 37f, lifetime: 0.8f);
        // Equal seeds keep random draws from making the two systems differ.
        a.main.randomSeed = b.main.randomSeed = 5;
        a.Simulate(1.2f, true, true);
        b.Simulate(0f, true, true);
        // Each step is 1/30 s and earns 37 / 30 = 1.23 particles, so the fraction left over has to
        // carry from one call to the next. Dropping it would leave this system with fewer
        // particles than the single big step.
        for (int i = 0; i < 36; i++)
            b.Simulate(1.2f / 36, true, false);
        Assert.Equal(a.particleCount, b.particleCount);
        Assert.Equal(a.time, b.time, 3);
    }

    [Fact]
    public void RestartWithChildrenResetsTheWholeEffect()
    {
        var root = MakeSystem();
        // The three levels use different rates, so each count shows which system it came from.
        var child = MakeSystem(rate: 20f);
        child.transform.SetParent(root.transform, false);
        var grandchild = MakeSystem(rate: 30f);
        grandchild.transform.SetParent(child.transform, false);

        root.Simulate(0.5f, true, true);
        Assert.Equal((5, 10, 15), (root.particleCount, child.particleCount, grandchild.particleCount));
        // Only the root starts over and runs 0.1 s, which gives 1 particle; both descendants keep
        // theirs untouched.
        root.Simulate(0.1f, withChildren: false, restart: true);
        Assert.Equal((1, 10, 15), (root.particleCount, child.particleCount, grandchild.particleCount));
        // A restart of zero length clears the whole tree, grandchild included, without emitting
        // anything.
        root.Simulate(0f, true, true);
        Assert.Equal((0, 0, 0), (root.particleCount, child.particleCount, grandchild.particleCount));
    }

    [Fact]
    public void ParticlesMoveGrowAndFadeOverTheirLife()
    {
        // With a 2 s lifetime, the 1 s simulated below puts the particle at exactly half its life.
        var ps = MakeSystem(rate: 0f, lifetime: 2f);
        ps.transform.position = new Vector3(0, 1, 0);
        ps.shape.shape = ParticleShape.Point;
        ps.main.startSpeed = new RangeFloat(3f);
        ps.main.startSize = new RangeFloat(0.5f);
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.end = 3f;
        ps.colorOverLifetime.enabled = true;
        ps.emission.bursts.Add(new ParticleBurst { count = 1 });

        ps.Simulate(1f, true, true);
        ps.GetParticle(0, out var pos, out var size, out var color);
        // Forward 3 m; about 4.9 m of fall in a second (stepped at 30 Hz, so a little more).
        Assert.Equal(3f, pos.Z, 1);
        // If speed is updated before position, 30 steps at 9.81 fall 9.81 * 465 / 900 = 5.07 m,
        // which the range still admits.
        Assert.InRange(pos.Y, 1f - 5.1f, 1f - 4.8f);
        // Halfway between a factor of 1 and the end factor of 3 is 2, applied to the start size of
        // 0.5.
        Assert.Equal(0.5f * 2f, size, 3);
        Assert.Equal(0.5f, color.a, 2);

        // World space: moving the emitter leaves the particle where it is; local space takes it along.
        ps.transform.position = new Vector3(10, 1, 0);
        ps.GetParticle(0, out var after, out _, out _);
        Assert.Equal(pos, after);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.Simulate(0.1f, true, true);
        // The position reported for a local system includes the emitter's own, hence X is 10.
        ps.GetParticle(0, out var local, out _, out _);
        Assert.Equal(10f, local.X, 3);
    }

    [Fact]
    public void SystemsLoadFromPrefabTextAndClonesRunApart()
    {
        const string json = """
            {
              "root": {
                "name": "Blood",
                "components": [
                  { "type": "ParticleSystem", "fields": {
                      "main": { "duration": 0.5, "startDelay": { "min": 0, "max": 0.25 }, "startLifetime": { "min": 0.4, "max": 0.6 },
                                "startSpeed": { "min": 1, "max": 3 }, "startColor": "#AA0000FF", "maxParticles": 50 },
                      "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 12 } ] },
                      "shape": { "shape": "Sphere" },
                      "material": { "shaderName": "Particles/Alpha Blended" } } }
                ]
              }
            }
            """;
        var template = ObjectFile.BuildPrefab(Encoding.UTF8.GetBytes(json), "Effect/Prefabs/Blood.prefab", Engine, null);
        var tps = template.GetComponent<ParticleSystem>();
        Assert.Equal(0.25f, tps.main.startDelay.constantMax);
        Assert.Equal(12, tps.emission.bursts[0].count);

        var a = EngineObject.Instantiate(template).GetComponent<ParticleSystem>();
        var b = EngineObject.Instantiate(template).GetComponent<ParticleSystem>();
        // The time is chosen to outlast the longest delay, 0.25 s, yet end before the shortest
        // lifetime, 0.4 s. All 12 particles of the burst are therefore alive whatever the random
        // draws.
        a.Simulate(0.3f, true, true);
        Assert.Equal(12, a.particleCount);
        Assert.Equal(0, b.particleCount);
        // Neither the other clone nor the template may gain particles from this run.
        Assert.Equal(0, tps.particleCount);
        Assert.Equal(Shader.ParticleName, b.material.shader.name);
    }

    [Fact]
    public void LiveParticlesInViewAreDrawnAndCounted()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var ps = MakeSystem(rate: 100f);
        ps.transform.position = new Vector3(0, 0, 5);
        Frames(1);
        // An empty system is not drawn at all.
        Assert.False(ps.isVisible);
        ps.Simulate(0.2f, true, true);
        // Visibility and the backend's count are read after a drawn frame, so one must pass after
        // Simulate. The 20 particles come from 0.2 s at 100 a second.
        Frames(1);
        Assert.True(ps.isVisible);
        Assert.Equal(20, ((NullRenderBackend)Engine.Renderer).LastParticleCount);
    }
}
