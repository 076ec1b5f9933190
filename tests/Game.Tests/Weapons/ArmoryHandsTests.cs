/*
 * Checks the armory stand's hands, which show a display model of an owned weapon and fit a paid
 * part to the real one. Own gives the player a weapon, and Hands builds the display models, linked
 * to weapons only by id. A test sets the weapon in hand, calls EnterToolStand to pick a display,
 * and then switches or upgrades. Entering must come before those calls, because it chooses the
 * current config they work on.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Battle;
using Nightward.Tests.Level;

namespace Nightward.Tests.Weapons;

public sealed class ArmoryHandsTests : IDisposable
{
    private readonly ItemWorld world = new(ItemWorld.Row(900));
    private readonly Player player;

    public ArmoryHandsTests()
    {
        player = new GameObject("Player").AddComponent<Player>();
        player.weaponManager = player.gameObject.AddComponent<PlayerWeaponManager>();
        PlayerCtrl.Instance.player = player;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Registers the weapon both as owned and in the weapon configs, since the manager keeps the
    /// two apart. The one blank part config gives a fitting a slot to write its part id into.
    /// </summary>
    private Weapon Own(int id, WeaponType type)
    {
        Weapon w = new GameObject(type.ToString()).AddComponent<Weapon>();
        (w.weaponID, w.weaponType) = (id, type);
        w.weaponPartConfigs.Add(new WeaponPartConfig());
        player.weaponManager.ownWeapons.Add(w);
        player.weaponManager.weaponConfigs = player.weaponManager.weaponConfigs.Append(new WeaponConfig { weaponId = id, weaponType = type, weapon = w }).ToArray();
        return w;
    }

    /// <summary>
    /// Displays start inactive, so a model seen active later was switched on by the hands. The
    /// layer is read before the entry is added, so ids 111 and 121 get layers 1 and 2.
    /// </summary>
    private static PlayerWeaponUp Hands(params int[] ids)
    {
        PlayerWeaponUp hands = new GameObject("hands").AddComponent<PlayerWeaponUp>();
        foreach (int id in ids)
        {
            UpgradeWeapon display = new GameObject("display" + id).AddComponent<UpgradeWeapon>();
            display.weaponid = id;
            display.upgradeAnimation = new List<int> { 3 };
            display.gameObject.SetActive(false);
            hands.weapons.Add(new PlayerWeaponUp.WeaponConfig { weapon = display, layer = hands.weapons.Count + 1 });
        }

        return hands;
    }

    /// <summary>
    /// The knife, 101, has no display among the hands, so entering falls back to 111, the first
    /// owned weapon that has one. Switching must hide the old model as it shows the new one, and
    /// leaving hides both.
    /// </summary>
    [Fact]
    public void Holding_the_knife_the_hands_show_the_first_upgradable_weapon_and_switch_to_another_on_request()
    {
        player.currentPossessWeapon = Own(101, WeaponType.Knife);
        Own(111, WeaponType.Pistol);
        Weapon shotgun = Own(121, WeaponType.ShotGun);
        PlayerWeaponUp hands = Hands(111, 121);

        hands.EnterToolStand(null);
        Assert.Equal(111, hands.currentConfig.weapon.weaponid);
        Assert.True(hands.currentConfig.weapon.gameObject.activeSelf);

        hands.ChangeWeapon(shotgun);
        Assert.Equal(new[] { false, true }, hands.weapons.Select(c => c.weapon.gameObject.activeSelf));
        hands.ExitToolStand();
        Assert.All(hands.weapons, c => Assert.False(c.weapon.gameObject.activeSelf));
    }

    [Fact]
    public void A_fitting_fits_the_paid_part_on_the_weapon_in_the_hands_and_completes_once_on_a_doubled_event()
    {
        Weapon pistol = Own(111, WeaponType.Pistol);
        player.currentPossessWeapon = pistol;
        PlayerWeaponUp hands = Hands(111);
        hands.EnterToolStand(null);
        var row = new WeaponPartData { ID = 1101, weaponID = 111, partType = 1, level = 1 };
        int done = 0;

        // Only hands over the part and the callback; the part is fitted by the calls that follow.
        hands.UpgradeWeapon(0, row, () => done++);
        // Upgrade and FixComplete are called twice to mimic an event that arrives doubled. The
        // callback must still run once, or whatever the caller does on completion would be
        // repeated.
        hands.Upgrade();
        hands.Upgrade();
        hands.FixComplete();
        hands.FixComplete();

        Assert.Equal(1, done);
        // The part id lands on the player's own pistol, not just on the display model.
        Assert.Equal(1101, pistol.weaponPartConfigs[0].partid);
    }
}
