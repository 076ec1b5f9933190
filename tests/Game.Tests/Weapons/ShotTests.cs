/*
 * Fires a pistol or a shotgun in a WeaponWorld and checks what the shot does to the thing in its
 * line and what it reports. A typical test puts a target on the z axis, calls Attack and reads the
 * lists the world has gathered: HitMonster for the notice about a hurt monster, Fired for the
 * monster a shot ends with, Effects for the surface effect, Heard and Heard2 for noise. A shot
 * that meets no monster still adds an entry to Fired, and that entry is null.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class ShotTests : IDisposable
{
    private readonly WeaponWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The third column is nullable because there are three outcomes: the monster survives, it
    /// dies, or no notice is raised. Life is not clamped, so 0 minus 10 is expected to be -10.
    /// </summary>
    public static TheoryData<long, int, bool?, long> MonsterHits => new()
    {
        // monster life, damage (HPAttack) → "HitMonster" survives (none: not raised), life after
        { 11, 10, true, 1 },
        { 10, 10, false, 0 },   // exactly the remaining life kills
        { 0, 10, null, -10 },   // already at 0: no notice, still the shot's monster
    };

    [Theory]
    [MemberData(nameof(MonsterHits))]
    public void A_hit_tells_whether_the_monster_outlives_it_and_the_shot_carries_the_monster(long life, int attack, bool? survives, long after)
    {
        var monster = new TestMonster { life = life };
        world.Target(5f, LayerMaterial.Meat, monster);
        world.Holder.Atts.HPAttack = new FloatField(attack);
        var pistol = world.Weapon<WeaponPistol>();
        // Set before the shot so that the last assertion means something: Attack has to clear the
        // pending flag itself.
        world.Holder.AddStation(Station.WaitingAttack);

        pistol.Attack();

        Assert.Equal(survives.HasValue ? 1 : 0, world.HitMonster.Count);
        if (survives.HasValue)
            Assert.Equal(survives.Value, world.HitMonster[0].survives);
        Assert.Equal(after, monster.life);
        Assert.Same(monster, Assert.Single(world.Fired));
        Assert.False(world.Holder.ContainStation(Station.WaitingAttack));
    }

    [Fact]
    public void A_trigger_volume_in_the_line_of_fire_lets_the_shot_through_to_the_monster_behind_it()
    {
        var monster = new TestMonster { life = 100 };
        world.Target(5f, LayerMaterial.Meat, monster);
        // A story trigger across the corridor, on the layer the level puts its triggers on.
        var trigger = new Nightward.Engine.GameObject("NormalTrigger") { layer = 2 };
        trigger.transform.position = new Vector3(0f, 0f, 2f);
        var volume = trigger.AddComponent<Nightward.Engine.BoxCollider>();
        volume.size = new Vector3(4f, 4f, 1f);
        // The volume fills z 1.5 to 2.5, in front of the monster at z 5, so a ray that stopped at
        // triggers would leave its life at 100.
        volume.isTrigger = true;
        world.Holder.Atts.HPAttack = new FloatField(10);
        var pistol = world.Weapon<WeaponPistol>();
        world.Holder.AddStation(Station.WaitingAttack);

        pistol.Attack();

        Assert.Equal(90, monster.life);
        Assert.Same(monster, Assert.Single(world.Fired));
    }

    public static TheoryData<Vector3> ShotDirections => new()
    {
        new Vector3(0f, 0f, 1f),
        new Vector3(0f, 0f, -1f),
        new Vector3(1f, -0.2f, 0.3f),
        new Vector3(0f, -1f, 0f),
    };

    /// <summary>
    /// The angles are turned back into a forward vector and compared with the shot. A dot product
    /// of -1 between unit vectors means exactly opposite, also for shots straight down, where an
    /// upright reference direction would be parallel to the shot.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShotDirections))]
    public void A_hit_effect_faces_back_toward_the_shooter_whichever_way_the_shot_went(Vector3 shot)
    {
        Vector3 angles = Weapon.FacingBack(shot);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Nightward.Engine.QuaternionExt.Euler(angles));
        Assert.Equal(-1f, Vector3.Dot(forward, Vector3.Normalize(shot)), 2);
    }

    /// <summary>
    /// Glass and eggs have no effect of their own here and share the wall's. None plays no effect,
    /// but its noise is still checked.
    /// </summary>
    public static TheoryData<LayerMaterial, string> Surfaces => new()
    {
        { LayerMaterial.Mental, "Hit_Metal" },
        { LayerMaterial.Wood, "Hit_Wood" },
        { LayerMaterial.Meat, "Hit_blood" },
        { LayerMaterial.Stone, "Hit_Wall" },
        { LayerMaterial.Glass, "Hit_Wall" },
        { LayerMaterial.Eggs, "Hit_Wall" },
        { LayerMaterial.None, null },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_hit_plays_its_surface_effect_and_always_makes_the_impact_noise(LayerMaterial surface, string effect)
    {
        Target target = world.Target(5f, surface);
        var pistol = world.Weapon<WeaponPistol>();
        pistol.hitSoundRange = 10f;
        pistol.attackSoundRange = 100f;

        pistol.Attack();

        Assert.Single(target.Hits);
        Assert.Equal(effect == null ? Array.Empty<string>() : new[] { effect }, world.Effects);
        // The impact first (at the hit point, radius 10), then the shot itself (at the weapon, radius 100); both generations.
        Assert.Equal(new[] { 10f, 100f }, world.Heard.Select(h => h.radius));
        Assert.Equal(new[] { 10f, 100f }, world.Heard2.Select(h => h.radius));
        // The target is centred at z 5 and the shot meets its near face at 4.9, so the impact
        // noise comes from the hit point and not from the target's centre.
        Assert.Equal(4.9f, world.Heard[0].at.Z, 2);
        Assert.All(world.Heard, h => Assert.Equal(SceneSoundType.PlayerFire, h.type));
    }

    [Fact]
    public void A_shot_passes_through_a_trigger_volume_to_the_monster_behind_it()
    {
        var monster = new TestMonster { life = 50 };
        world.Target(6f, LayerMaterial.Meat, monster);
        // A node trigger across the corridor, on the layer the level gives its volumes.
        var trigger = new GameObject("NormalTrigger");
        trigger.layer = 2;
        trigger.transform.position = new Vector3(0f, 0f, 2f);
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 1f);
        box.isTrigger = true;
        world.Holder.Atts.HPAttack = new FloatField(10);
        var pistol = world.Weapon<WeaponPistol>();
        world.Holder.AddStation(Station.WaitingAttack);

        pistol.Attack();

        Assert.Equal(40, monster.life);
        Assert.Same(monster, Assert.Single(world.Fired));
    }

    [Fact]
    public void A_ray_into_nothing_or_a_plain_wall_hurts_nothing_but_the_shot_still_counts()
    {
        // Three rounds: the shot into nothing and the shot at the wall use one each, which leaves
        // the single round checked below.
        var pistol = world.Weapon<WeaponPistol>(3);
        pistol.Attack();
        world.Wall(5f);
        // Clears the wait between shots, since no time passes between the two Attack calls.
        pistol.cd = 0f;
        pistol.Attack();

        Assert.Equal(1, pistol.bulletCount.value);
        Assert.Equal(new IRMonster[] { null, null }, world.Fired);
        Assert.Empty(world.Effects);
        Assert.Equal(new[] { 100f, 100f }, world.Heard.Select(h => h.radius)); // the shots' own noise only
        Assert.Equal(2, world.Holder.Shots);
    }

    /// <summary>
    /// The pellets count separately for hits and damage, 5 times 10 taking the life from 100 to 50,
    /// but they are one shot, so Fired gets a single entry.
    /// </summary>
    [Fact]
    public void Five_pellets_on_one_monster_raise_five_hits_each_with_one_pellets_damage()
    {
        var monster = new TestMonster { life = 100 };
        PartTarget part = (PartTarget)world.Target(5f, LayerMaterial.Meat, monster);
        var shotgun = world.Weapon<WeaponShotGun>(5, 5, BulletType.Bullet_012);

        shotgun.Attack();

        Assert.Equal(5, world.HitMonster.Count);
        Assert.All(part.Hits, d => Assert.Equal(10, d.value));
        Assert.Equal(50, monster.life);
        Assert.Same(monster, Assert.Single(world.Fired));
    }

    [Fact]
    public void Spread_moves_the_shot_only_while_the_spread_has_not_sunk_below_zero()
    {
        // A narrow target straight ahead: the centre hits it, a full-spread draw misses it.
        var go = world.Target(5f).gameObject;
        ((Nightward.Engine.BoxCollider)go.GetComponent<Nightward.Engine.Collider>()).size = new Vector3(0.05f, 0.05f, 0.2f);
        var pistol = world.Weapon<WeaponPistol>();
        // Fixed draws make the spread repeatable. The first value, 1, is the full-spread draw that
        // carries the shot past a target 0.05 wide.
        Nightward.Framework.Core.RandomHelper.Source = new ScriptedRandom(1f, 0.5f, 0.5f);
        pistol.maxAccurate = 70f;

        pistol.allGrow = 60f;
        pistol.Attack();
        // Below zero the spread is not applied at all, so this shot goes straight and hits
        // whatever the random source returns.
        pistol.allGrow = -1f;
        pistol.Attack();

        Assert.Equal(new IRMonster[] { null, null }, world.Fired);
        Assert.Single(go.GetComponent<Target>().Hits); // only the second, unspread shot
    }
}
