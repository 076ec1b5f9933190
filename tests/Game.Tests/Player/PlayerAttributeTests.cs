/*
 * Checks how a player's attributes are composed from the base record, a weapon and the buff list,
 * and how a new maximum moves life and energy. The constructor gives each test a fresh world and
 * player and records attribute and life events in two lists, which the tests compare with the
 * player's own state. Whole compositions go through Compose, which raises the refresh flag before
 * GetAtts; the typed GetAtts, GetBuffAtts and KnifeAtts are called directly to test one part of
 * the sum.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Players;

public sealed class PlayerAttributeTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly Player player;
    private readonly List<GameAttribute> changes = new();
    private readonly List<(int life, int change, LifeChangeType type)> lifeChanges = new();

    public PlayerAttributeTests()
    {
        player = world.NewPlayer();
        player.weaponManager = player.gameObject.AddComponent<PlayerWeaponManager>();
        // Registered after NewPlayer, so events raised while the player is being made are not in
        // the lists.
        EventCenter.Register<GameAttribute>(Player.AttChangeKey, a => changes.Add(a));
        EventCenter.Register<int, int, LifeChangeType>(Player.LifeChangeKey, (l, c, t) => lifeChanges.Add((l, c, t)));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Values not passed are zero, which suits either role: a zero base adds nothing, and a zero
    /// growth multiplies by 1 + 0.
    /// </summary>
    private static GameAttribute Att(float hp = 0, float energy = 0, float walk = 0)
    {
        var a = new GameAttribute();
        a.Hp = new FloatField(hp);
        a.energy = new FloatField(energy);
        a.walkSpeed = new FloatField(walk);
        return a;
    }

    /// <summary>
    /// Setting baseAtt does not by itself cause a new composition, so the flag is raised by hand
    /// before GetAtts.
    /// </summary>
    private void Compose(GameAttribute baseAtt)
    {
        player.baseAtt = baseAtt;
        PlayerCtrl.Instance.refeshAtt = true;
        player.GetAtts();
    }

    /// <summary>
    /// Hands out records set by the test in place of the weapon's own, so the expected sums can be
    /// worked out by hand.
    /// </summary>
    private sealed class TestWeapon : Weapon
    {
        public GameAttribute baseRecord;
        public GameAttribute growRecord;

        public override GameAttribute BaseAtt => baseRecord;

        public override GameAttribute GrowAtt => growRecord;
    }

    private sealed class TestEndless : EndlessBuff
    {
    }

    /// <summary>
    /// Lists the weapon under its type but does not put it in the player's hand; a test that needs
    /// that sets currentPossessWeapon itself.
    /// </summary>
    private TestWeapon AddWeapon(WeaponType type, GameAttribute baseRecord, GameAttribute growRecord)
    {
        var w = new GameObject(type.ToString()).AddComponent<TestWeapon>();
        w.weaponType = type;
        w.baseRecord = baseRecord;
        w.growRecord = growRecord;
        player.weaponManager.weaponConfigs = player.weaponManager.weaponConfigs.Append(new WeaponConfig { weapon = w, weaponType = type }).ToArray();
        return w;
    }

    [Fact]
    public void Attributes_are_composed_again_only_after_the_refresh_flag_is_set()
    {
        Compose(Att(hp: 100, energy: 30));
        Assert.Equal(100, player.maxHp);
        Assert.Single(changes);
        Assert.False(PlayerCtrl.Instance.refeshAtt);
        Assert.Equal(1, BulletBase.refreshCount);

        // The flag is down now, so this new base of 150 must stay unseen: the maximum remains 100
        // and no second event comes until the flag is raised.
        player.baseAtt = Att(hp: 150, energy: 30);
        var again = player.GetAtts();

        Assert.Equal(100f, again.Hp.value);
        Assert.Equal(100, player.maxHp);
        Assert.Single(changes);

        PlayerCtrl.Instance.refeshAtt = true;
        Assert.Equal(150f, player.GetAtts().Hp.value);
        Assert.Equal(150, player.maxHp);
        Assert.Equal(2, changes.Count);
    }

    [Theory]
    // old Hp, new Hp, life before, life after, reported change (0: none)
    [InlineData(100, 120, 30, 120, 90)]
    [InlineData(120, 100, 115, 115, 0)]
    [InlineData(100, 100, 40, 40, 0)]
    public void A_higher_maximum_raises_life_to_it_and_a_lower_one_leaves_life_alone(float oldHp, float newHp, int lifeBefore, int lifeAfter, int change)
    {
        // This first composition may itself raise life and report it, so life is set and the list
        // cleared only afterwards.
        Compose(Att(hp: oldHp));
        player.life = lifeBefore;
        lifeChanges.Clear();

        // Going from 100 to 120 lifts life from 30 to the full 120, a reported change of 90 and
        // not 20. Going from 120 to 100 leaves 115 standing above the new maximum, with no event.
        Compose(Att(hp: newHp));

        Assert.Equal(lifeAfter, player.life);
        if (change == 0)
            Assert.Empty(lifeChanges);
        else
            Assert.Equal((lifeAfter, change, LifeChangeType.AttChange), Assert.Single(lifeChanges));
    }

    [Theory]
    // old maximum, new maximum, energy before, weak before, energy after, weak after
    [InlineData(100f, 80f, 90f, false, 80f, false)]
    [InlineData(100f, 80f, 50f, true, 50f, true)]
    [InlineData(100f, 120f, 10f, true, 120f, false)]
    // A float product just above a whole number still counts as that number: no refill.
    [InlineData(550.00006f, 550.00006f, 20f, true, 20f, true)]
    [InlineData(30.7f, 31f, 5f, false, 31f, false)]
    public void A_raised_energy_maximum_refills_and_ends_weak_and_a_lower_one_caps(float oldMax, float newMax, float before, bool weak, float after, bool weakAfter)
    {
        Compose(Att(energy: oldMax));
        player.energy = before;
        if (weak)
            player.AddStation(Station.Weak);

        // Lowering 100 to 80 cuts 90 down to 80, but 50 already fits and keeps its weak state.
        // Raising 30.7 to 31 is a real increase, however small, so energy goes from 5 to 31.
        Compose(Att(energy: newMax));

        Assert.Equal(after, player.energy, 3);
        Assert.Equal(weakAfter, player.ContainStation(Station.Weak));
    }

    [Fact]
    public void Each_buff_scales_everything_before_it_in_list_order()
    {
        // A buff first adds its base, then multiplies by one plus its growth: growth 1 doubles and
        // growth 0.5 gives 1.5 times.
        var b1 = new TestEndless { baseAttribute = Att(walk: 1), growAttribute = Att(walk: 1) };
        var b2 = new TestEndless { baseAttribute = Att(walk: 2), growAttribute = Att(walk: 0.5f) };
        player.buffList.Add(b1);
        player.buffList.Add(b2);

        // ((3 + 1) × 2 + 2) × 1.5
        Assert.Equal(15f, player.GetBuffAtts(Att(walk: 3)).walkSpeed.value, 4);
        // The same two buffs give a different sum in the other order, so the order of buffList
        // must be kept.
        player.buffList.Reverse();
        // ((3 + 2) × 1.5 + 1) × 2
        Assert.Equal(17f, player.GetBuffAtts(Att(walk: 3)).walkSpeed.value, 4);
    }

    [Fact]
    public void The_weapon_in_hand_adds_its_base_and_growth_and_other_types_are_composed_without_buffs()
    {
        player.baseAtt = Att(walk: 2);
        var pistol = AddWeapon(WeaponType.Pistol, Att(walk: 1), Att(walk: 0.5f));
        // A base of 10 makes a leak obvious: the Bow query would give 12 instead of 2 if buffs
        // were counted.
        player.buffList.Add(new TestEndless { baseAttribute = Att(walk: 10), growAttribute = new GameAttribute() });

        // No weapon of that type: the weapon terms are empty, never a failure.
        Assert.Equal(2f, player.GetAtts(WeaponType.Bow).walkSpeed.value, 4);
        // (2 + 1) × (1 + 0.5), no buffs
        Assert.Equal(4.5f, player.GetAtts(WeaponType.Pistol).walkSpeed.value, 4);

        // The untyped composition counts the weapon in hand, so it has to be set before Compose.
        player.currentPossessWeapon = pistol;
        Compose(player.baseAtt);
        // ((2 + 1) × 1.5 + 10) × 1
        Assert.Equal(14.5f, player.playerAtt.walkSpeed.value, 4);
    }

    [Fact]
    public void The_assassination_knife_leaves_out_its_own_growth()
    {
        player.baseAtt = Att(walk: 2);
        var knife = new GameObject("Knife").AddComponent<TestWeapon>();
        knife.baseRecord = Att(walk: 1);
        knife.growRecord = Att(walk: 5);
        player.weaponManager.assKnife = knife;

        // Base 2 plus the knife's 1 gives 3; with its growth of 5 applied it would be 18. Without
        // a knife the base stands alone.
        Assert.Equal(3f, player.KnifeAtts().walkSpeed.value, 4);
        player.weaponManager.assKnife = null;
        Assert.Equal(2f, player.KnifeAtts().walkSpeed.value, 4);
    }

    [Theory]
    [InlineData(90, 50, 100, 100, 10)]
    [InlineData(90, -500, 100, 0, -90)]
    [InlineData(10, 5, 0, 0, -10)]
    public void Life_changes_stay_within_zero_and_the_maximum(int before, int change, int max, int after, int reported)
    {
        player.maxHp = max;
        player.life = before;

        // The event carries the change that took effect, not the one asked for: 90 + 50 is held at
        // 100 and reports 10. With a maximum of 0, even a gain of 5 takes life from 10 to 0 and
        // reports -10.
        player.ChangeLife(change, LifeChangeType.UsePill);

        Assert.Equal(after, player.life);
        Assert.Equal((after, reported, LifeChangeType.UsePill), Assert.Single(lifeChanges));
    }
}
