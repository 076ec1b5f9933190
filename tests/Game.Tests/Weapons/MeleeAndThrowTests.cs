/*
 * Drives the knife, the thrown cup and the bow's arrow inside a WeaponWorld, without starting the
 * game. Input is simulated by calling AttackDown, Tick and AttackUp by hand, while Attack stands
 * for the moment a swing takes effect and Step moves a projectile by a given time. Results are
 * read from the weapon's own state, from the holder's recorded calls and station flags, and from
 * the world's lists of hits, effects and noises. The knife tests share a hand-set clock, so
 * holding a button for a time means changing a field between two calls.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Monsters;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class MeleeAndThrowTests : IDisposable
{
    private readonly WeaponWorld world = new();
    /// <summary>
    /// The knife's clock in seconds. Knife() hands the weapon a delegate that reads this field, so
    /// an assignment here moves the weapon's time at once; it starts at 0 because xUnit makes a new
    /// instance of the class for each test case.
    /// </summary>
    private float now;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The charge attribute belongs to the holder and not to the knife, so it is set on the world's
    /// Holder before the first press.
    /// </summary>
    private WeaponKnife Knife(bool canCharge = true)
    {
        var knife = world.Weapon<WeaponKnife>(1, 1, BulletType.Knife);
        knife.now = () => now;
        world.Holder.Atts.canXuli = new BoolField(canCharge);
        return knife;
    }

    /// <summary>
    /// The rows fit 0.5 + (held - 0.5) * 0.5, capped at 1: a hold of 1.0 s gives 0.5 + 0.25 = 0.75,
    /// 1.5 s reaches 1, and 3 s stays there.
    /// </summary>
    public static TheoryData<float, float> ChargeHolds => new()
    {
        // seconds held → strength of the charged swing
        { 0.5f, 0.5f },
        { 1.0f, 0.75f },
        { 1.5f, 1f },
        { 3f, 1f },
    };

    /// <summary>
    /// Checks both sides of the threshold before the release: at 0.49 s a Tick leaves the station
    /// at None, and at exactly 0.5 s it starts the charge. The switch therefore happens in Tick
    /// while the button is down, and the release fires what has been charged.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChargeHolds))]
    public void Holding_starts_the_charged_swing_and_the_release_fires_it_with_a_strength_by_the_hold(float held, float ratio)
    {
        var knife = Knife();
        knife.AttackDown();
        now = 0.49f;
        knife.Tick(0.02f);
        Assert.Equal(KnifeStation.None, knife.knifeStation);
        now = 0.5f;
        knife.Tick(0.02f);
        Assert.Equal(KnifeStation.ChargeAttack, knife.knifeStation);
        Assert.Contains("fade ChargeAttak", world.Holder.Calls);

        // No Tick follows this change, so the strength has to be worked out from the clock at the
        // moment of release.
        now = held;
        knife.AttackUp(ButtonTriggerType.Point);

        Assert.Equal(ratio, knife.damageRatio, 3);
        Assert.True(knife.waitAttack);
        Assert.Contains("trigger Fire", world.Holder.Calls);
    }

    [Fact]
    public void While_the_knife_is_being_taken_out_a_press_neither_swings_nor_charges()
    {
        var knife = Knife();
        world.Holder.station = Station.WeaponChanging;
        knife.AttackDown();
        // Well past the 0.5 s threshold, so a press that had been accepted would turn into a
        // charge on the next Tick.
        now = 1f;
        knife.Tick(0.02f);
        knife.AttackUp(ButtonTriggerType.Point);

        Assert.Equal(KnifeStation.None, knife.knifeStation);
        Assert.DoesNotContain(world.Holder.Calls, c => c.StartsWith("fade", StringComparison.Ordinal));
        Assert.False(world.Holder.ContainStation(Station.WaitingAttack));

        // Once the knife is in the hands the next press swings.
        world.Holder.station = 0;
        // The clock stays at 1 from here on, so press and release fall on the same instant and the
        // hold is zero seconds long, which gives the normal swing.
        knife.AttackDown();
        knife.AttackUp(ButtonTriggerType.Point);
        Assert.Equal(KnifeStation.NormalAttak, knife.knifeStation);
    }

    [Fact]
    public void Without_the_charge_attribute_a_long_hold_swings_normally_on_release()
    {
        var knife = Knife(canCharge: false);
        knife.AttackDown();
        // Four times the charge threshold, so the missing attribute is what keeps Tick from
        // charging.
        now = 2f;
        knife.Tick(0.02f);
        knife.AttackUp(ButtonTriggerType.Point);

        Assert.Equal(KnifeStation.NormalAttak, knife.knifeStation);
        Assert.Contains("fade ZAttack", world.Holder.Calls);
    }

    /// <summary>
    /// A normal swing costs 7 and a reversed one 10; charging doubles either, to 14 and 20.
    /// Weakness brings the cost to 0.
    /// </summary>
    public static TheoryData<bool, bool, bool, float> SwingCosts => new()
    {
        // reversed grip, charged, weak → energy spent
        { false, false, false, 7f },
        { true, false, false, 10f },
        { false, true, false, 14f },
        { true, true, false, 20f },
        { false, false, true, 0f },
    };

    [Theory]
    [MemberData(nameof(SwingCosts))]
    public void Each_swing_costs_energy_by_grip_and_charge_and_a_weak_player_spends_nothing(bool invert, bool charged, bool weak, float cost)
    {
        var knife = Knife();
        knife.isInvert = invert;
        // The station is set directly, which skips the press and release, because Attack takes the
        // cost from the station and grip it finds.
        knife.knifeStation = charged ? KnifeStation.ChargeAttack : KnifeStation.NormalAttak;
        world.Holder.IsWeak = weak;

        knife.Attack();

        Assert.Equal(100f - cost, world.Holder.Energy);
        Assert.True(knife.needCheckAttack);
        Assert.Empty(world.Fired); // a swing raises no shot notice
    }

    /// <summary>
    /// Three points cross the same part within one Tick, yet it must take a single hit. The second
    /// Tick shows that the finished swing does not strike again.
    /// </summary>
    [Fact]
    public void A_swing_hits_one_part_once_however_many_blade_points_cross_it()
    {
        var monster = new TestMonster { life = 100 };
        PartTarget part = (PartTarget)world.Target(1f, LayerMaterial.Meat, monster);
        var knife = Knife();
        var points = new List<CheckPoint>();
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("P" + i);
            p.transform.position = new Vector3(i * 0.1f, 0f, 0.5f);
            points.Add(new CheckPoint { point = p.transform });
        }

        knife.norCheckPoint = points;
        knife.knifeStation = KnifeStation.NormalAttak;
        knife.Attack();
        // The points are moved after Attack has opened the hit check. They go from z 0.5 to z 1.5,
        // so the part at z 1 lies between their old and new positions, and Tick has to test the
        // path and not just the end point.
        foreach (var p in points)
            p.point.position += new Vector3(0f, 0f, 1f); // every point passes through the part
        knife.Tick(0.02f);
        knife.Tick(0.02f);

        Assert.Single(part.Hits);
        Assert.False(knife.needCheckAttack);
        Assert.Single(world.HitMonster);
    }

    [Fact]
    public void Switching_grips_during_a_swing_cancels_it_and_is_saved_with_the_battle()
    {
        var knife = Knife();
        // A release without a press before it is enough to begin a normal swing, so the cancel
        // below has something to undo.
        knife.AttackUp(ButtonTriggerType.Point);
        knife.Attack();
        world.Holder.AddStation(Station.WaitingAttack);

        knife.ChangeWeaponState();

        Assert.True(knife.isInvert);
        Assert.Equal(KnifeStation.None, knife.knifeStation);
        Assert.Equal(0, knife.attackCount);
        Assert.False(world.Holder.ContainStation(Station.WaitingAttack));
        // The grip is saved as a string, "1" for reversed and "0" for normal, and ReadData must
        // accept what GetWriteDate returns.
        Assert.Equal("1", knife.GetWriteDate());
        knife.ReadData("0");
        Assert.False(knife.isInvert);
        knife.ReadData("1");
        Assert.True(knife.isInvert);
    }

    [Theory]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 0.95f, false)]   // outside the combo window
    [InlineData(false, 0.5f, false)]   // the state carries no combo tag
    public void A_release_inside_the_swings_window_chains_a_combo(bool tagged, float time, bool chains)
    {
        var knife = Knife();
        // The window runs from 0.3 to 0.8 of the swing's state, so a time of 0.5 is inside it and
        // 0.95 is too late.
        knife.normalCombeAttack = new List<CombeAttackTime> { new() { startTime = 0.3f, endTime = 0.8f } };
        knife.AttackUp(ButtonTriggerType.Point);
        knife.Attack();
        world.Holder.ComboTagged = tagged;
        world.Holder.ComboTime = time;

        // The first release began the swing; this second one is judged against the combo tag and
        // the window. When either does not fit, the station stays at the normal swing.
        knife.AttackUp(ButtonTriggerType.Point);

        Assert.Equal(chains ? KnifeStation.NorCombeAttack : KnifeStation.NormalAttak, knife.knifeStation);
    }

    [Fact]
    public void A_thrown_cup_flies_straight_for_a_second_then_falls_and_breaks_with_a_bottle_noise()
    {
        var go = new GameObject("CupBullet");
        var bullet = go.AddComponent<WeaponCupBullet>();
        var cup = world.Weapon<WeaponCup>(1, 1, BulletType.Other);
        cup.attackSoundRange = 30f;
        var origin = new GameObject("Origin").transform;
        bullet.Throw(origin, new Vector3(0f, 0f, 20f), cup);

        // Fifty steps of 0.02 s make one second. The cup is then at z 10, so it flies at 10 units
        // per second and the 20 given to Throw is not its speed.
        for (int i = 0; i < 50; i++)
            bullet.Step(0.02f);
        Assert.Equal(10f, bullet.transform.position.Z, 2);
        Assert.False(bullet.useGravity);
        bullet.Step(0.02f);
        Assert.True(bullet.useGravity);
        // The step above was the first one with gravity, so these 49 complete fifty steps, or one
        // second, of falling.
        for (int i = 0; i < 49; i++)
            bullet.Step(0.02f);
        // One second of fall: speed 10 at the end, about 5 units down.
        Assert.Equal(-10f, bullet.GritySpeed.Y, 1);
        Assert.InRange(bullet.transform.position.Y, -5.5f, -4.9f);

        var target = world.Target(bullet.transform.position.Z + 0.5f, LayerMaterial.Glass);
        // The cup has dropped about 5 units by now, so the target is lowered to the same height to
        // stand in its way.
        target.transform.position = new Vector3(0f, bullet.transform.position.Y, target.transform.position.Z);
        bullet.Step(0.02f);

        Assert.False(bullet.isThrow);
        Assert.Single(target.Hits);
        Assert.Contains("Effect_cup", world.Effects);
        Assert.Equal((SceneSoundType.Bottom, 30f), (world.Heard.Single().type, world.Heard.Single().radius));
        Assert.Equal(SoundType.Bottle, world.Heard2.Single().type);
        Assert.Empty(world.HitMonster);
    }

    /// <summary>
    /// NaN marks a height that is not compared: over a drop no shards are expected, and the test
    /// returns before it reads the value.
    /// </summary>
    public static TheoryData<string, bool, float> CupBreaks => new()
    {
        // what it meets, whether a floor lies under the break, the height the shards lie at
        { "wall above a floor", true, 0.02f },
        { "the floor itself", true, 0.02f },
        { "wall over a drop", false, float.NaN },
    };

    [Theory]
    [MemberData(nameof(CupBreaks))]
    public void A_broken_cup_splashes_back_toward_the_thrower_and_leaves_its_shards_on_the_floor_below(string what, bool floorBelow, float shardsAt)
    {
        var bullet = new GameObject("CupBullet").AddComponent<WeaponCupBullet>();
        var cup = world.Weapon<WeaponCup>(1, 1, BulletType.Other);
        var origin = new GameObject("Origin").transform;
        origin.position = new Vector3(0f, 1.5f, 0f);
        if (floorBelow)
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.1f, 0f);
            // Centred at y -0.1 and 0.2 thick, the floor has its top at y 0, so shards at 0.02 lie
            // just above the surface.
            floor.AddComponent<BoxCollider>().size = new Vector3(40f, 0.2f, 40f);
        }

        if (what == "the floor itself")
        {
            // Straight down from 1.5 m: it meets the floor.
            bullet.Throw(origin, new Vector3(0f, -20f, 0.01f), cup);
        }
        else
        {
            world.Wall(3f);
            bullet.Throw(origin, new Vector3(0f, 1.5f, 20f), cup);
        }

        // At most two seconds of flight; the loop ends early once the cup breaks, and the
        // assertion after it catches a cup that met nothing.
        for (int i = 0; i < 100 && bullet.isThrow; i++)
            bullet.Step(0.02f);

        Assert.False(bullet.isThrow);
        var splash = world.Played.Single(p => p.name == WeaponCupBullet.BreakEffect);
        // Angles facing back along the flight, not the flight's vector read as angles.
        Vector3 back = Vector3.Transform(Vector3.UnitZ, QuaternionExt.Euler(splash.angles));
        Vector3 flight = what == "the floor itself" ? -Vector3.UnitY : Vector3.UnitZ;
        Assert.True(Vector3.Dot(back, -flight) > 0.95f, what + ": the splash faces " + back);
        var shards = world.Played.Where(p => p.name == WeaponCupBullet.ShardsEffect).ToList();
        if (!floorBelow)
        {
            Assert.Empty(shards);
            return;
        }

        var (_, at, angles) = Assert.Single(shards);
        Assert.Equal(shardsAt, at.Y, 2);
        // The shards land under the point of the break: near z 0 for the straight drop, and a
        // little in front of the wall at z 3 otherwise.
        Assert.InRange(at.Z, what == "the floor itself" ? -0.1f : 2.7f, what == "the floor itself" ? 0.1f : 2.95f);
        Assert.True(Vector3.Transform(Vector3.UnitZ, QuaternionExt.Euler(angles)).Y > 0.99f, "the shards burst along the floor, up from it");
    }

    /// <summary>
    /// No pool has been prepared here, so the press must leave the cup as it was: still visible,
    /// still owned by the holder, and with no attack pending.
    /// </summary>
    [Fact]
    public void The_cup_cannot_be_thrown_before_its_projectile_pool_is_ready()
    {
        var cup = world.Weapon<WeaponCup>(1, 1, BulletType.Other);
        cup.AttackDown();
        Assert.False(world.Holder.ContainStation(Station.WaitingAttack));
        Assert.True(cup.gameObject.activeSelf);
        Assert.DoesNotContain("remove Thrown", world.Holder.Calls);
    }

    [Fact]
    public void A_stuck_arrow_follows_an_unscaled_target_and_returns_to_its_pool_after_five_seconds_of_real_time()
    {
        var monster = new TestMonster { life = 100 };
        PartTarget part = (PartTarget)world.Target(5f, LayerMaterial.Meat, monster);
        var arrow = new GameObject("Arrow").AddComponent<WeaponBowBullet>();
        var damage = new Nightward.Game.Battle.Damage { position = new Vector3(0f, 0f, 4.9f), direction = Vector3.UnitZ };

        arrow.Hit(damage, part);

        Assert.Same(part.transform, arrow.transform.parent);
        Assert.Contains(arrow.gameObject, part.Stuck);
        TimeHelper.isPause = true; // real time still runs
        // The return falls between 4.9 s, where the arrow is still active, and 5.1 s after the
        // next frame. The short third frame leaves room for the return to be carried out.
        world.Loop.Frame(4.9f);
        Assert.True(arrow.gameObject.activeSelf);
        world.Loop.Frame(0.2f);
        world.Loop.Frame(0.02f);
        Assert.False(arrow.gameObject.activeSelf);
    }
}
