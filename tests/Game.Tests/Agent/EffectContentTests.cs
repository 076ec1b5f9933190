using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;

namespace Nightward.Tests.Agent;

/// <summary>The game's own effect assets, played by the names the weapons, monsters and props use.</summary>
public sealed class EffectContentTests : IDisposable
{
    private readonly EffectWorld world = new(Data.ContentPaths.Content);

    public void Dispose() => world.Dispose();

    public static TheoryData<string, float> Effects => new()
    {
        // name, seconds it runs (-1: until stopped)
        { "Hit_Metal", 3f }, // the hit marks stay a while
        { "Hit_Wood", 3f },
        { "Hit_blood", 1.4f }, // the splat holds long enough to be seen on a moving monster
        { "Hit_Wall", 3f },
        { "Effect_cup", 1f },
        { "Effect_cup_shards", 10f }, // long enough for a monster drawn to the noise to walk up to them
        { "Penxue", 1.5f },
        { "Fire_Pistol", 0.8f },
        { "Fire_ShotGun", 0.8f },
        { "Fire_AssaultRifle", 0.8f },
        { "ShellSmoke", 1.2f },
        { "Water", -1f },
        { "Fire", -1f },
        { "Steam", -1f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_shows_particles_while_it_runs_and_goes_back_to_its_pool(string name, float seconds)
    {
        var parent = new GameObject("Point").transform;
        parent.position = new Vector3(0, 1.5f, 2);
        int completions = 0;
        EffectPlay play = EffectPlay.Play(name, parent, 2f, null).OnComplete(() => completions++);
        world.Frames(3);
        var effect = Assert.IsAssignableFrom<ParticleEffect>(play.Current);
        Assert.True(effect.particle, name + " drives no particle system");
        int shown = effect.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount);
        Assert.True(shown > 0, name + " shows nothing");

        if (seconds < 0)
        {
            world.Frames(100);
            Assert.False(play.isStopped);
            play.Stop(true);
        }
        else
        {
            int frames = world.FramesUntilStopped(play);
            Assert.InRange((frames + 3) * 0.1f, seconds - 0.15f, seconds + 0.25f);
        }

        Assert.Equal(1, completions);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(Vector3.One, effect.transform.localScale);
        Assert.Equal(1, EffectWorld.Free(name));
        Assert.Empty(world.Log.Errors);
    }
    [Theory]
    [InlineData("Hit_Wall", true)]
    [InlineData("Hit_Metal", false)] // bright scratched metal: the beds, trolleys and cabinets are dark grey
    [InlineData("Hit_Wood", false)] // splintered raw wood, pale on the dark doors and desks
    public void A_hit_leaves_a_mark_after_its_burst_is_gone(string name, bool dark)
    {
        EffectPlay play = EffectPlay.Play(name, new Vector3(0, 1.5f, 2), Vector3.Zero, 1f, null);
        world.Frames(20); // two seconds: the dust and sparks are gone
        var effect = Assert.IsAssignableFrom<ParticleEffect>(play.Current);
        bool mark = false;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>())
        {
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetParticle(i, out _, out float size, out Color c);
                // Against its surface's colour (pale walls, dark wood) at 1280x720, and not a speck.
                float light = c.r + c.g + c.b;
                mark |= (dark ? light < 0.6f : light > 1.5f) && c.a > 0.2f && size >= 0.05f;
            }
        }

        Assert.True(mark, name + " leaves no visible mark");
    }
}
