/*
 * Tests weapon equipping at two levels: the WeaponEquipUI screen, and the name and picture shown
 * by a single EquipWeapon. WeaponEquipTests gives a PlayerWeaponManager four slots and four owned
 * weapons, wires the screen's slots and list entries by hand, and then plays taps and drags. The
 * screen's equipWeapons show the result of a drag, and Back writes them to the manager's
 * weaponSlots. WheelSlotNameTests refreshes one slot from a weapon whose name and picture come
 * from data rows.
 */
using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Screens;
using Nightward.Game.Weapons;
using Nightward.Tests.Players;

namespace Nightward.Tests.UI;

public sealed class WeaponEquipTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealGame);
    private readonly PlayerWeaponManager slots;
    private readonly WeaponEquipUI screen;
    private readonly Weapon knife, pistol, shotgun, rifle;

    public WeaponEquipTests()
    {
        knife = Make("knife", 101);
        pistol = Make("pistol", 111);
        shotgun = Make("shotgun", 121);
        rifle = Make("rifle", 131);
        slots = new GameObject("wm").AddComponent<PlayerWeaponManager>();
        slots.weaponSlots = Enumerable.Range(0, 4).Select(_ => new WeaponSlotConfig()).ToArray();
        // The knife and the pistol start in slots 0 and 1, slots 2 and 3 are empty, and the
        // shotgun and the rifle are owned but in no slot.
        slots.weaponSlots[0].weapon = knife;
        slots.weaponSlots[1].weapon = pistol;
        slots.ownWeapons.AddRange(new[] { knife, pistol, shotgun, rifle });

        screen = new GameObject("WeaponEquipUI").AddComponent<WeaponEquipUI>();
        screen.manager = slots;
        screen.equipWeapons = Enumerable.Range(0, 4).Select(i =>
        {
            var e = new GameObject("slot" + i).AddComponent<EquipWeapon>();
            e.index = i;
            e.weaponInfoRoot = new GameObject("info");
            e.weaponInfoRoot.transform.SetParent(e.transform, false);
            return e;
        }).ToArray();
        // There is no entry for the knife (101), which stays in the locked first slot. Each index
        // equals the entry's place in the array: 111 is 0, 121 is 1, 131 is 2.
        screen.unEquipWeaponItems = new[] { 111, 121, 131 }.Select((id, i) =>
        {
            var u = new GameObject("entry" + i).AddComponent<UnEquipWeaponItem>();
            u.index = i;
            u.weaponID = id;
            return u;
        }).ToArray();
        // Called by hand, as no window controller opens the screen here. It has to wait until the
        // manager, slots and entries are wired; Refresh then fills them from the manager.
        screen.OnChildStart();
        screen.Refresh();
    }

    public void Dispose() => world.Dispose();

    private static Weapon Make(string name, int id)
    {
        var w = new GameObject(name).AddComponent<Weapon>();
        w.weaponID = id;
        return w;
    }

    /// <summary>
    /// Looks entries up by weapon id and throws for an id without one, such as 101.
    /// </summary>
    private UnEquipWeaponItem Entry(int id) => screen.unEquipWeaponItems.First(u => u.weaponID == id);


    /// <summary>Presses, drags and lets go over the slot (or nowhere with -1).</summary>
    private void Drag(Action press, int toSlot)
    {
        press();
        // Replaces the lookup of the slot under the pointer, so toSlot alone decides where the
        // drop lands and the coordinates passed below don't matter.
        screen.slotAt = _ => toSlot < 0 ? null : screen.equipWeapons[toSlot];
        screen.OnBeginDrag(Vector2.Zero);
        screen.OnDrag(Vector2.One);
        screen.OnEndDrag(Vector2.One);
    }

    /// <summary>
    /// Built anew at each read, so it shows the slots as they are at the assert, with null for an
    /// empty one.
    /// </summary>
    private Weapon[] Shown => screen.equipWeapons.Select(e => e.m_weawpon).ToArray();

    [Fact]
    public void Opening_lists_the_owned_weapons_in_no_slot_and_locks_the_first_slot()
    {
        // The entry for 111 is hidden because the pistol sits in slot 1.
        Assert.Equal(new[] { false, true, true }, screen.unEquipWeaponItems.Select(u => u.gameObject.activeSelf));
        Assert.Equal(new[] { knife, pistol, null, null }, Shown);
        Assert.False(screen.equipWeapons[0].weaponInfoRoot.activeSelf);
    }

    [Fact]
    public void A_list_weapon_dropped_on_an_occupied_slot_sends_the_occupant_back_to_the_list()
    {
        Drag(() => screen.SelectUnEquipWeapon(Entry(121).index), 1);

        Assert.Equal(new[] { knife, shotgun, null, null }, Shown);
        Assert.True(Entry(111).gameObject.activeSelf);
        Assert.False(Entry(121).gameObject.activeSelf);
    }

    [Fact]
    public void A_slot_weapon_dropped_outside_goes_back_to_the_list_and_leaving_empties_that_player_slot()
    {
        Drag(() => screen.SelectWeaponSlot(1), -1);

        Assert.Null(screen.equipWeapons[1].m_weawpon);
        Assert.True(Entry(111).gameObject.activeSelf);
        screen.Back();
        Assert.Null(slots.weaponSlots[1].weapon);
    }

    [Fact]
    public void Swapping_with_an_empty_slot_moves_the_weapon_and_the_back_button_applies_it()
    {
        // Slot 3 is empty, so the swap leaves slot 1 with null.
        Drag(() => screen.SelectWeaponSlot(1), 3);

        Assert.Equal(new[] { knife, null, null, pistol }, Shown);
        screen.Back();
        Assert.Equal(new[] { knife, null, null, pistol }, slots.weaponSlots.Select(s => s.weapon));
    }

    [Fact]
    public void A_tap_on_a_slot_then_on_an_entry_only_clears_the_slot_selection()
    {
        screen.SelectWeaponSlot(1);
        // With a slot selected and no drag begun, this tap clears the slot selection and selects
        // nothing itself. The same call repeated below finds no slot selected and picks the entry.
        screen.SelectUnEquipWeapon(Entry(121).index);
        Assert.Null(screen.selecEquipWeapon);
        Assert.Null(screen.selectUnequipWeapon);

        screen.SelectUnEquipWeapon(Entry(121).index);
        Assert.Same(Entry(121), screen.selectUnequipWeapon);
    }

    [Fact]
    public void The_first_slot_is_never_dragged_and_never_takes_a_drop()
    {
        screen.SelectWeaponSlot(0);
        // The tap on slot 0 selects nothing, which leaves a drag with nothing to carry.
        Assert.Null(screen.selecEquipWeapon);

        Drag(() => screen.SelectUnEquipWeapon(Entry(131).index), 0);
        Assert.Same(knife, screen.equipWeapons[0].m_weawpon);
        // The refused drop does not lose the rifle: its entry is still in the list.
        Assert.True(Entry(131).gameObject.activeSelf);
    }
}

/// <summary>The game's weapons carry no name or picture of their own: the wheel reads them from the weapon's rows.</summary>
public sealed class WheelSlotNameTests : IDisposable
{
    /// <summary>
    /// Two item rows, found by ID through a weapon's propID. No row has 239999, which the third
    /// case needs.
    /// </summary>
    private readonly Nightward.Tests.Level.ItemWorld world = new(
        new Nightward.Framework.Data.PropsData { ID = 230001, icon = "Props/Icon_Knife.png" },
        new Nightward.Framework.Data.PropsData { ID = 230002, icon = "Props/Icon_Pistol.png" });

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(230001, 21000, "Props/Icon_Knife.png")]
    [InlineData(230002, 21001, "Props/Icon_Pistol.png")]
    // A row without an item row shows no picture rather than failing.
    [InlineData(239999, 21001, "")]
    public void A_wheel_slot_shows_the_weapons_name_and_picture_from_its_rows(int propID, int nameText, string icon)
    {
        var weapon = new GameObject("weapon").AddComponent<Weapon>();
        // weaponName and weaponIcon stay unset here, so the slot has to fall back on the rows:
        // propID 230001 leads to the knife's icon and name 21000 to its text.
        weapon.weaponData = new Nightward.Framework.Data.WeaponData { ID = 111, propID = propID, name = nameText };
        var slot = new GameObject("slot").AddComponent<EquipWeapon>();
        slot.weaponInfoRoot = new GameObject("info");
        slot.weaponName = new GameObject("name").AddComponent<Text>();
        slot.weaponIcon = new GameObject("icon").AddComponent<Image>();

        slot.Refresh(new WeaponSlotConfig { weapon = weapon });

        // Compared with the language lookup instead of fixed words, so a change to the text itself
        // does not break the test.
        Assert.Equal(Nightward.Framework.Data.Language.GetContent(nameText), slot.weaponName.text);
        Assert.True(slot.weaponInfoRoot.activeSelf);
        Assert.Equal(icon, weapon.iconPath);

        // A weapon's own name and picture, where it has them, stand.
        weapon.weaponName = "Old pipe";
        weapon.weaponIcon = "Props/Icon_Pipe.png";
        // No Refresh is needed: both properties read the weapon's current fields and prefer them
        // to the rows.
        Assert.Equal("Old pipe", weapon.displayName);
        Assert.Equal("Props/Icon_Pipe.png", weapon.iconPath);
    }
}
