using System.Numerics;
using Nightward.Engine.Tests.IO;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>The kinds of effect the game shows, each a particle prefab loaded from a file and run on a manual clock.</summary>
public sealed class EffectKitTests : IoTest
{
    public static TheoryData<string, bool, int, bool> Kit => new()
    {
        // name, keeps going, which way it drifts (+1 up, -1 down, 0 either), additive
        { "MuzzleFlash", false, 0, true },
        { "Blood", false, -1, false },
        { "Dust", false, 0, false },
        { "Sparks", false, -1, true },
        { "Water", true, -1, false },
        { "Fire", true, 1, true },
        { "Steam", true, 1, false },
    };

    [Theory]
    [MemberData(nameof(Kit))]
    public void EachEffectLoadsRunsAndEndsAsItShould(string name, bool loops, int drift, bool additive)
    {
        AssetHandle<GameObject> handle = Assets.LoadAsync<GameObject>("Effect/Particles/" + name + ".prefab");
        Frames(2);
        Assert.NotNull(handle.Result);
        var effect = EngineObject.Instantiate(handle.Result, new Vector3(0, 2, 0), handle.Result.transform.rotation);
        var ps = effect.GetComponent<ParticleSystem>();
        // A fixed seed, so the run does not depend on the instance ids the other tests used up.
        ps.main.randomSeed = 11;
        Assert.Equal(additive, ps.material.shader.kind == ShaderKind.Additive);

        ps.Simulate(0f, true, true);
        ps.Simulate(0.05f, true, false);
        Assert.True(ps.particleCount > 0, name + " shows nothing at first");
        float startY = MeanHeight(ps);
        ps.Simulate(0.25f, true, false);
        float laterY = MeanHeight(ps);
        if (drift != 0 && ps.particleCount > 0)
            Assert.True(Math.Sign(laterY - startY) == drift, name + " drifts the wrong way: " + startY + " -> " + laterY);

        ps.Simulate(5f, true, false);
        Assert.Equal(loops, ps.particleCount > 0);
        Assert.Equal(!loops, ps.isStopped);
        Assert.Empty(Errors);
    }

    private static float MeanHeight(ParticleSystem ps)
    {
        float sum = 0f;
        for (int i = 0; i < ps.particleCount; i++)
        {
            ps.GetParticle(i, out var p, out _, out _);
            sum += p.Y;
        }
        return ps.particleCount > 0 ? sum / ps.particleCount : 0f;
    }
}
