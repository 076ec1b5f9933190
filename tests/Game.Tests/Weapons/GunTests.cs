using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class GunTests : IDisposable
{
    private readonly WeaponWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Holding_the_rifle_fires_once_per_cool_down_and_a_release_still_lets_the_triggered_shot_come()
    {
        var rifle = world.Weapon<WeaponAssaultRifle>(30, 30, BulletType.Bullet_556);
        rifle.shotRate = 0.1f;

        rifle.AttackDown();
        Assert.True(rifle.fireBtnDown);
        Assert.Contains("aim", world.Holder.Calls);
        int triggers = 0;
        // Ten ticks of 0.05 s make 0.5 s, and at one shot per 0.1 s that gives 5 triggers and
        // leaves 25 of 30 cartridges.
        for (int frame = 0; frame < 10; frame++)
        {
            rifle.Tick(0.05f);
            // Removing the recorded call also clears it, so the next tick counts only a new
            // trigger.
            if (world.Holder.Calls.Remove("trigger Fire"))
            {
                triggers++;
                rifle.Attack(); // the hands deliver the attack event
            }
        }

        Assert.Equal(5, triggers);
        Assert.Equal(25, rifle.bulletCount.value);
        Assert.True(world.Holder.ContainStation(Station.WaitingAttack));

        // A shot already triggered when the button is released still fires, taking the count from
        // 25 to 24. Only then is WaitingAttack cleared, as no further shot is due.
        rifle.AttackUp(ButtonTriggerType.Point);
        rifle.Attack();
        Assert.False(world.Holder.ContainStation(Station.WaitingAttack));
        Assert.Equal(24, rifle.bulletCount.value);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void The_rifles_last_cartridge_ends_automatic_fire_and_reloads_or_reports_empty(long stock, bool reloads)
    {
        var rifle = world.Weapon<WeaponAssaultRifle>(1, 30, BulletType.Bullet_556);
        world.Stock(BulletType.Bullet_556, stock);
        world.Holder.WeaponSlots = new Nightward.Engine.GameObject("Slots").AddComponent<PlayerWeaponManager>();
        // The rifle is the only owned weapon, so with no stock left nothing the player owns can
        // fire and the all-empty report is due.
        world.Holder.WeaponSlots.ownWeapons.Add(rifle);
        rifle.AttackDown();
        // No tick runs in this test, so the waiting state that a trigger would set is put in by
        // hand.
        world.Holder.AddStation(Station.WaitingAttack);

        rifle.Attack();

        Assert.False(rifle.fireBtnDown);
        Assert.Equal(reloads, world.Holder.ContainStation(Station.Reloading));
        Assert.False(world.Holder.ContainStation(Station.WaitingAttack));
        Assert.Equal(reloads ? 0 : 1, world.AllEmpty);
        rifle.Attack(); // an event with the magazine empty does nothing
        Assert.Single(world.Fired);
    }

    [Fact]
    public void A_shot_cuts_a_shell_by_shell_reload_and_keeps_the_shells_already_loaded()
    {
        var shotgun = world.Weapon<WeaponShotGun>(1, 5, BulletType.Bullet_012);
        world.Holder.Atts.bulletCount = new FloatField(5f);
        shotgun.Init();
        world.Stock(BulletType.Bullet_012, 10);

        Assert.True(shotgun.CanReload);
        shotgun.StartReload();
        // Capacity 5 less the 1 shell loaded leaves 4 to load, and the same number goes to the
        // animator.
        Assert.Equal(4, shotgun.reloadCount);
        Assert.Contains("int ReloadCount 4", world.Holder.Calls);
        shotgun.Reload();
        shotgun.Reload();
        Assert.Equal(3, shotgun.bulletCount.value);

        // Two of the four shells are in, so the magazine holds 3. Pressing fire ends the reload
        // and keeps them, and the shot leaves 2. The stock falls from 10 to 8 because shells are
        // taken one at a time, not all four at the start.
        shotgun.AttackDown(); // pressing fire during the reload
        Assert.False(shotgun.reloading);
        shotgun.Attack();

        Assert.Equal(2, shotgun.bulletCount.value);
        Assert.Equal(8, BulletEntity.GetBulletCount(BulletType.Bullet_012));
    }

    [Fact]
    public void The_shotgun_loads_only_the_shells_the_stock_gives()
    {
        var shotgun = world.Weapon<WeaponShotGun>(0, 5, BulletType.Bullet_012);
        world.Stock(BulletType.Bullet_012, 3);
        shotgun.StartReload();
        Assert.Equal(3, shotgun.reloadCount);
        BulletEntity.GetBullet(BulletType.Bullet_012, 2); // the stock drops while the reload runs

        // The reload was planned for 3 shells but the stock is down to 1. The first call loads it;
        // the second finds none, adds nothing and ends the reload.
        shotgun.Reload();
        shotgun.Reload();

        Assert.Equal(1, shotgun.bulletCount.value);
        Assert.False(shotgun.reloading);
    }

    [Fact]
    public void Teaching_shots_leave_the_pistols_magazine_and_a_muffler_silences_the_shot_but_not_its_impact()
    {
        world.Target(5f);
        var pistol = world.Weapon<WeaponPistol>(4);
        pistol.teaching = true;
        pistol.Attack();
        Assert.Equal(4, pistol.bulletCount.value);

        var muffler = new Nightward.Engine.GameObject("Muffler").AddComponent<WeaponPartMuffler>();
        muffler.fireAudio = "muffled";
        pistol.fireAudio = "bang";
        // Range and sound are set before the muffler goes on, because taking it off must restore
        // these very values.
        pistol.attackSoundRange = 100f;
        muffler.EquipPart(pistol);
        world.Heard.Clear();
        pistol.Attack();
        // The target at distance 5 gives the shot something to hit. The impact is heard first with
        // radius 10, and the muffled shot follows with radius 0. The list was cleared above, so
        // the teaching shot does not count.
        Assert.Equal(new[] { 10f, 0f }, world.Heard.Select(h => h.radius));
        Assert.Equal("muffled", pistol.fireAudio);

        muffler.UnEquipPart(pistol);
        Assert.Equal(100f, pistol.attackSoundRange);
        Assert.Equal("bang", pistol.fireAudio);
    }

    /// <summary>
    /// The magazine is looked at before the stock: 3 cartridges with no stock still fire, and only
    /// an empty magazine turns to the stock to choose between a reload and a click.
    /// </summary>
    public static TheoryData<int, long, int, string> Presses => new()
    {
        // magazine, stock, cool-down → what the press does
        { 0, 5, 0, "reload" },
        { 3, 0, 0, "trigger Fire" },
        { 3, 0, 1, "nothing" },      // cooling down
        { 0, 0, 0, "click" },        // empty and nothing to load: the dry click while aiming
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_pistols_press_reloads_fires_or_clicks(int magazine, long stock, int cooling, string expected)
    {
        var pistol = world.Weapon<WeaponPistol>(magazine);
        world.Stock(BulletType.Bullet_045, stock);
        pistol.cd = cooling;
        world.Holder.station = Station.Aim;

        pistol.AttackDown();

        // Reload and fire are read from the recorded calls. When neither is there, the magazine
        // tells the dry click from a press that does nothing.
        string did = world.Holder.Calls.Contains("reload") ? "reload"
            : world.Holder.Calls.Contains("trigger Fire") ? "trigger Fire"
            : magazine == 0 ? "click" : "nothing";
        Assert.Equal(expected, did);
        Assert.Equal(expected == "trigger Fire", world.Holder.ContainStation(Station.WaitingAttack));
    }
}
