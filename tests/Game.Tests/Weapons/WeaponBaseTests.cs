/*
 * Covers behaviour of a single weapon, using a WeaponPistol from WeaponWorld: reload, spread,
 * cool-down, recoil and the save record. A reload has two steps: StartReload fades in the
 * animation and sets the Reloading station, and Reload later moves the cartridges and clears the
 * station. The tests call both by hand and pass time with Tick, so each result follows from the
 * numbers given.
 */
using Nightward.Framework.Data;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class WeaponBaseTests : IDisposable
{
    private readonly WeaponWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A magazine that is not empty fills to 8: with 3 loaded it takes 5, leaving 15 of 20. In the
    /// last row 3 are wanted but the stock has 1, so 5 becomes 6.
    /// </summary>
    public static TheoryData<int, long, int, long> Reloads => new()
    {
        // magazine, stock before → magazine, stock after (7-cartridge weapon)
        { 3, 20, 8, 15 },   // cartridges left: one more goes into the chamber
        { 7, 20, 8, 19 },   // a full magazine still takes the chambered one
        { 0, 20, 7, 13 },   // empty: no chambered extra
        { 0, 3, 3, 0 },     // the stock gives what it has
        { 5, 1, 6, 0 },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void Reload_loads_from_the_stock_with_the_chambered_cartridge_only_when_not_empty(int magazine, long stock, int after, long stockAfter)
    {
        var pistol = world.Weapon<WeaponPistol>(magazine);
        world.Stock(BulletType.Bullet_045, stock);

        Assert.True(pistol.CanReload);
        pistol.StartReload();
        // The magazine count picks the animation, so an empty weapon plays a different state from
        // a partly loaded one.
        Assert.Contains(magazine > 0 ? "fade Reload" : "fade EmptyReload", world.Holder.Calls);
        pistol.Reload();

        Assert.Equal(after, pistol.bulletCount.value);
        Assert.Equal(stockAfter, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        Assert.False(world.Holder.ContainStation(Station.Reloading));
    }

    /// <summary>
    /// Eight is a full magazine of 7 plus the chambered cartridge, so there is no room left. The
    /// last two rows have room and stock, and are refused because of the station alone.
    /// </summary>
    [Theory]
    [InlineData(8, 20, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(3, 20, (int)Station.Reloading)]
    [InlineData(3, 20, (int)Station.WeaponChanging)]
    public void Reload_is_refused_when_over_full_without_stock_or_while_busy(int magazine, long stock, int busy)
    {
        var pistol = world.Weapon<WeaponPistol>(magazine);
        world.Stock(BulletType.Bullet_045, stock);
        world.Holder.station = (Station)busy;

        Assert.False(pistol.CanReload);
    }

    [Fact]
    public void A_reload_event_without_the_reloading_station_loads_nothing()
    {
        var pistol = world.Weapon<WeaponPistol>(2);
        world.Stock(BulletType.Bullet_045, 20);
        pistol.StartReload();
        world.Holder.RemoveStation(Station.Reloading); // cancelled by aiming, a switch or a hurt

        // Reload checks the station again, since it may have been removed after StartReload;
        // cartridges stay where they were.
        pistol.Reload();

        Assert.Equal(2, pistol.bulletCount.value);
        Assert.Equal(20, BulletEntity.GetBulletCount(BulletType.Bullet_045));
    }

    [Fact]
    public void Spread_grows_per_shot_decays_at_its_rate_and_settles_below_zero()
    {
        var pistol = world.Weapon<WeaponPistol>();
        // Both shots count without a tick between them, adding 20 each.
        pistol.Attack();
        pistol.Attack();
        Assert.Equal(40f, pistol.allGrow);

        // The decay is 80 per second: 0.25 s takes 20 off, and 0.3 s takes 24 off the remaining
        // 20, giving -4. Decay stops once the value is below zero, and it is not reset to zero, so
        // the next shot starts from -4 and reaches 16.
        pistol.Tick(0.25f);
        Assert.Equal(20f, pistol.allGrow, 3);
        pistol.Tick(0.3f);
        Assert.Equal(-4f, pistol.allGrow, 3);
        pistol.Tick(1f);
        Assert.Equal(-4f, pistol.allGrow, 3); // stays until the next shot

        pistol.Attack();
        Assert.Equal(16f, pistol.allGrow, 3);
    }

    /// <summary>
    /// Moving doubles the spread and crouching halves it, but both together give 1.5 times, not the
    /// product of the two. The limit comes after scaling: 60 while moving would be 120 and becomes
    /// 70.
    /// </summary>
    public static TheoryData<float, bool, bool, float> Accuracies => new()
    {
        // accurate + allGrow, crouched, moving → spread (max 70)
        { 20f, false, false, 20f },
        { 20f, false, true, 40f },
        { 20f, true, true, 30f },
        { 20f, true, false, 10f },
        { 60f, false, true, 70f },   // clamped at the maximum
        { -10f, false, false, 0f },  // never below zero
    };

    [Theory]
    [MemberData(nameof(Accuracies))]
    public void Spread_is_scaled_by_stance_and_clamped(float grow, bool crouched, bool moving, float expected)
    {
        var pistol = world.Weapon<WeaponPistol>();
        pistol.allGrow = grow;
        world.Holder.IsCrouched = crouched;
        world.Holder.IsMoving = moving;

        Assert.Equal(expected, pistol.GetAccurate(), 3);
    }

    [Fact]
    public void Cool_down_and_recoil_recover_only_while_the_weapon_ticks()
    {
        var pistol = world.Weapon<WeaponPistol>();
        pistol.cd = 0.2f;
        pistol.allRise = 5f;
        pistol.gameObject.SetActive(false); // put away: no ticks
        // Ten frames of 0.02 s would use up the whole 0.2 s cool-down if the inactive weapon were
        // ticked.
        world.Loop.Frames(10);
        Assert.Equal(0.2f, pistol.cd);

        // A direct Tick works on the inactive object; 0.2 minus 0.25 takes the cool-down below
        // zero, and the recoil halves from 5 to 2.5.
        pistol.Tick(0.25f);
        Assert.True(pistol.cd < 0f);
        Assert.Equal(2.5f, pistol.allRise, 3);
        Assert.Equal(2.5f, pistol.GetRise(), 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Ammunition_arriving_for_an_empty_held_weapon_starts_its_reload(bool held, bool reloads)
    {
        var pistol = world.Weapon<WeaponPistol>(0);
        pistol.Init();
        if (!held)
            world.Holder.HeldWeapon = null;

        // The arrival of rounds is the trigger here; the test itself never asks for a reload. With
        // no held weapon the pistol's magazine stays empty.
        BulletEntity.OwnBullet(BulletType.Bullet_045, 7, PutBagFlag.None);

        Assert.Equal(reloads, world.Holder.ContainStation(Station.Reloading));
    }

    [Fact]
    public void The_save_record_is_the_magazine_and_unreadable_text_reads_as_empty()
    {
        var pistol = world.Weapon<WeaponPistol>(5);
        Assert.Equal("5", pistol.GetWriteDate());

        // Text that is no number gives 0 and replaces the 5 that was loaded, instead of keeping it
        // or throwing.
        pistol.ReadData("x");
        Assert.Equal(0, pistol.bulletCount.value);
        pistol.ReadData("6");
        Assert.Equal(6, pistol.bulletCount.value);
    }
}
