using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;
using Nightward.Tests.Agent;

namespace Nightward.Tests.Weapons;

/// <summary>Where a hit's effect stays once the thing it hit moves: on a body it rides along, on a wall it stays.</summary>
public sealed class HitMarkTests : IDisposable
{
    private readonly EffectWorld world = new(Data.ContentPaths.Content);

    public void Dispose() => world.Dispose();

    public static TheoryData<LayerMaterial, string, bool> Surfaces => new()
    {
        // surface, effect, rides on the hit body
        { LayerMaterial.Meat, "Hit_blood", true },
        { LayerMaterial.Stone, "Hit_Wall", false },
        { LayerMaterial.Mental, "Hit_Metal", false },
        { LayerMaterial.Wood, "Hit_Wood", false },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_flesh_splat_moves_with_the_body_it_hit_and_other_marks_stay_where_they_struck(LayerMaterial surface, string name, bool rides)
    {
        // A chest collider on a monster that is scaled down, as model parts often are.
        var monster = new GameObject("Monster").transform;
        monster.position = new Vector3(0f, 0f, 5f);
        var chest = new GameObject("Chest").transform;
        chest.SetParent(monster, false);
        chest.localPosition = new Vector3(0f, 1.3f, 0f);
        chest.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var pistol = new GameObject("Pistol").AddComponent<WeaponPistol>();
        var hitPoint = new Vector3(0f, 1.4f, 4.8f);
        var damage = new Damage { value = 10, position = hitPoint, direction = new Vector3(0f, 0f, 1f) };

        pistol.PlayHurtEffect(surface, damage, chest);
        world.Frames(2);
        EffectBase shown = FindShown(name);
        Assert.NotNull(shown);
        Assert.Equal(hitPoint, shown.transform.position, new Vec3Near(1e-3f));

        // The monster jumps aside.
        monster.position += new Vector3(1.5f, 0f, 0.5f);
        world.Frames(2);

        Vector3 expected = rides ? hitPoint + new Vector3(1.5f, 0f, 0.5f) : hitPoint;
        Assert.Equal(expected, shown.transform.position, new Vec3Near(1e-3f));
        if (rides)
        {
            Assert.Equal(2f, shown.transform.lossyScale.X, 3); // its size in the world, not shrunk by the chest's scale
            // The mark itself, not only its object: the splat's particles are where the chest now is.
            ParticleSystem splat = shown.GetComponentsInChildren<ParticleSystem>().Single(p => p.gameObject.name == "Splat");
            Assert.True(splat.particleCount > 0);
            for (int i = 0; i < splat.particleCount; i++)
            {
                splat.GetParticle(i, out Vector3 at, out _, out _);
                Assert.True(Vector3.Distance(at, expected) < 0.2f, $"splat particle at {at}, the hit point is now {expected}");
            }
        }
    }

    [Fact]
    public void A_splat_on_a_body_goes_back_to_its_pool_off_the_body_when_it_ends()
    {
        var chest = new GameObject("Chest").transform;
        var pistol = new GameObject("Pistol").AddComponent<WeaponPistol>();
        pistol.PlayHurtEffect(LayerMaterial.Meat, new Damage { value = 10, position = Vector3.UnitZ, direction = Vector3.UnitZ }, chest);
        world.Frames(30); // three seconds: the splat is over

        Assert.Equal(1, EffectWorld.Free("Hit_blood"));
        Assert.Empty(chest.GetComponentsInChildren<EffectBase>(true));
        Assert.Empty(world.Log.Errors);
    }

    private static EffectBase FindShown(string name)
    {
        ObjectPool pool = EffectWorld.PoolOf(name);
        GameObject go = pool?.Entries.FirstOrDefault(e => e.instance && e.instance.activeSelf)?.instance;
        return go ? go.GetComponent<EffectBase>() : null;
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
