/*
 * Exercises PlayerWeaponManager: which slot a weapon takes, how the current slot moves, and what
 * is saved and restored. The constructor builds one weapon per type and six slots: knife at 0,
 * guns at 1 and 2, a locked gun slot at 3, one without a type at 4 and the throw slot at 5. The
 * weapons are WeaponPistol components that differ by their weaponType flag, and they share one
 * bullet stock, so spare rounds of different guns add up in the same count. Tests add weapons by
 * config id and then read slots, stock, or the text the manager writes.
 */
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Players;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class SlotTests : IDisposable
{
    private readonly WeaponWorld world = new();
    private readonly PlayerWeaponManager slots;
    private readonly List<System.Numerics.Vector3> cupDrops = new();
    private readonly Dictionary<WeaponType, Weapon> weapons = new();

    public SlotTests()
    {
        slots = new GameObject("Slots").AddComponent<PlayerWeaponManager>();
        slots.holder = world.Holder;
        // The manager hands a dropped cup's position to this callback, so the list length is the
        // number of drops.
        slots.dropCup = cupDrops.Add;
        world.Holder.WeaponSlots = slots;
        var configs = new List<WeaponConfig>();
        int id = 100;
        foreach (var type in new[] { WeaponType.Knife, WeaponType.Pistol, WeaponType.ShotGun, WeaponType.AssaultRifle, WeaponType.Bow, WeaponType.Thrown })
        {
            var w = new GameObject(type.ToString()).AddComponent<WeaponPistol>();
            w.weaponType = type;
            w.holder = world.Holder;
            w.maxCount = 7;
            w.bulletType = BulletType.Bullet_045;
            weapons[type] = w;
            // The id is raised before it is stored, so the configs run 110 for the knife, 120 for
            // the pistol, up to 160 for the thrown cup.
            configs.Add(new WeaponConfig { weaponId = id += 10, weaponType = type, weapon = w });
        }

        slots.weaponConfigs = configs.ToArray();
        // Positions in this array are the slot indexes the tests expect, so inserting or
        // reordering entries changes their results.
        slots.weaponSlots = new[]
        {
            new WeaponSlotConfig { slotType = WeaponType.Knife },
            new WeaponSlotConfig { slotType = WeaponType.Pistol | WeaponType.ShotGun | WeaponType.AssaultRifle | WeaponType.Bow },
            new WeaponSlotConfig { slotType = WeaponType.Pistol | WeaponType.ShotGun | WeaponType.AssaultRifle | WeaponType.Bow },
            new WeaponSlotConfig { slotType = WeaponType.Pistol | WeaponType.ShotGun | WeaponType.AssaultRifle | WeaponType.Bow, locked = true },
            new WeaponSlotConfig(),
            new WeaponSlotConfig { slotType = WeaponType.Thrown },
        };
    }

    public void Dispose() => world.Dispose();

    private int Id(WeaponType type) => slots.GetWeaponConfig(type).weaponId;

    [Fact]
    public void Weapons_take_the_first_free_unlocked_slot_of_their_type_and_the_rest_are_owned_without_one()
    {
        Assert.NotNull(slots.AddWeapon(Id(WeaponType.Knife)));
        Assert.NotNull(slots.AddWeapon(Id(WeaponType.Pistol)));
        Assert.NotNull(slots.AddWeapon(Id(WeaponType.ShotGun)));
        Assert.Null(slots.AddWeapon(Id(WeaponType.AssaultRifle))); // slot 3 is locked

        Assert.Same(weapons[WeaponType.ShotGun], slots.weaponSlots[2].weapon);
        // The refused rifle leaves the current slot on the shotgun, and equip is set on that slot
        // alone.
        Assert.Equal(2, slots.currentSlotIndex);
        Assert.Equal(new[] { false, false, true, false, false, false }, slots.weaponSlots.Select(s => s.equip));
        Assert.Equal(new[] { weapons[WeaponType.AssaultRifle] }, slots.GetUnEquipWeapon());
        // Three weapons in slots plus the rifle, which is owned although AddWeapon answered null.
        Assert.Equal(4, slots.ownWeapons.Count);
    }

    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(12, 7, 5)]  // more than the magazine: full, and the rest to the stock
    public void A_new_gun_starts_with_its_first_bullets_and_a_second_pick_up_adds_them_to_the_stock(int first, int magazine, long stock)
    {
        Weapon pistol = weapons[WeaponType.Pistol];
        pistol.firstGetBullet = first;
        world.Stock(BulletType.Bullet_045, 0);
        var flags = new List<PutBagFlag>();
        // Subscribed after Stock, so that the set-up's own put cannot end up in the flags.
        BagPackCtrl.Instance.onPut += (_, _, flag) => flags.Add(flag);

        slots.AddWeapon(Id(WeaponType.Pistol));
        Assert.Equal(magazine, pistol.bulletCount.value);
        Assert.Equal(stock, BulletEntity.GetBulletCount(BulletType.Bullet_045));

        // Picking up an owned gun answers null and sends the whole first load to the stock: with
        // 12, the 5 left over become 17. The magazine gets nothing and the slot stays current.
        Assert.Null(slots.AddWeapon(Id(WeaponType.Pistol)));
        Assert.Equal(stock + first, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        Assert.Equal(1, slots.currentSlotIndex);
        // a gun's own rounds are not a prop the player found: no analytics event per stock put
        Assert.Equal(stock > 0 ? 2 : 1, flags.Count);
        Assert.All(flags, f => Assert.True((f & PutBagFlag.NotAnalystic) != 0));
    }

    [Fact]
    public void A_second_cup_drops_the_first_as_a_pick_up_and_throwing_returns_to_the_last_weapon()
    {
        slots.AddWeapon(Id(WeaponType.Pistol));
        // Set by hand because this is the weapon the manager falls back to when the cup leaves.
        slots.lastWeapon = weapons[WeaponType.Pistol];
        slots.AddWeapon(Id(WeaponType.Thrown));
        slots.AddWeapon(Id(WeaponType.Thrown));

        // The throw slot holds one cup with a count of 1; the second pick-up drops the first
        // instead of stacking, and a cup is not listed among the owned weapons.
        Assert.Single(cupDrops);
        Assert.Equal(5, slots.currentSlotIndex);
        Assert.Equal(1, weapons[WeaponType.Thrown].bulletCount.value);
        Assert.DoesNotContain(weapons[WeaponType.Thrown], slots.ownWeapons);
        // The save text holds whether a cup is carried, then the current slot index.
        Assert.Equal("True|5", slots.GetWriteDate());

        WeaponConfig back = slots.RemoveWeapon(weapons[WeaponType.Thrown]);
        Assert.Same(weapons[WeaponType.Pistol], back.weapon);
        Assert.Equal("False|1", slots.GetWriteDate());
    }

    [Fact]
    public void The_cycle_skips_the_throw_slot_and_answers_none_when_only_the_current_slot_holds_a_weapon()
    {
        slots.AddWeapon(Id(WeaponType.Pistol));
        slots.AddWeapon(Id(WeaponType.Thrown)); // slot 5 current

        // Slot 0 is empty, so the search goes on to the pistol in slot 1.
        WeaponConfig next = slots.NextWeaponConfig();
        Assert.Same(weapons[WeaponType.Pistol], next.weapon); // from the throw slot the cycle starts at 0
        Assert.Equal(1, slots.currentSlotIndex);

        Assert.Null(slots.NextWeaponConfig()); // the pistol's slot is the only filled one of the four
        // Finding nothing is not neutral: the current slot is cleared to -1, although the pistol
        // still sits in slot 1.
        Assert.Equal(-1, slots.currentSlotIndex);
        Assert.Null(slots.currentWeapon);
    }

    [Fact]
    public void A_slot_list_without_a_throw_slot_refuses_the_cup_with_a_log_instead_of_failing()
    {
        // Keeps slots 0 to 3, which removes the throw slot at index 5.
        slots.weaponSlots = slots.weaponSlots.Take(4).ToArray();
        Assert.Null(slots.AddWeapon(Id(WeaponType.Thrown)));
        Assert.Contains(world.Loop.Log.Errors, e => e.Contains("throw slot"));
        // The configs end at 160, so 999 matches none and must give null.
        Assert.Null(slots.AddWeapon(999));
        // The text claims a cup that has no slot to go to; the index after it must still be read.
        slots.ReadData("True|1");
        Assert.Equal(1, slots.currentSlotIndex);
    }

    public static TheoryData<string, int, bool> SavedTexts => new()
    {
        { "True|1", 1, true },
        { "False|-1", 2, false },   // -1 keeps the slot chosen at set-up
        { "False|x", 0, false },    // no number reads as slot 0
        { "False", 2, false },      // no field 1: unchanged
        { "", 2, false },
    };

    [Theory]
    [MemberData(nameof(SavedTexts))]
    public void Reading_the_save_restores_the_cup_and_the_current_slot(string text, int current, bool cup)
    {
        // Adding two guns leaves slot 2 current, which is the value the "unchanged" rows expect.
        slots.AddWeapon(Id(WeaponType.Pistol));
        slots.AddWeapon(Id(WeaponType.ShotGun));

        slots.ReadData(text);

        Assert.Equal(current, slots.currentSlotIndex);
        Assert.Equal(cup, slots.weaponSlots[5].weapon != null);
    }

    [Fact]
    public void A_saved_battle_restores_its_guns_rounds_and_a_gun_got_since_the_save_brings_its_first_rounds()
    {
        // The store on the menu gave a rifle between the save and the continue: it came into the battle 0/0.
        Nightward.Framework.Data.LocalSaveFile.ResetAll();
        Nightward.Framework.Data.LocalSaveFile.Init(new Nightward.Framework.Core.AsyncLoadProcess());
        // The constructor sets ids on the configs but not on the weapons; here both weapons get
        // theirs before anything is saved.
        foreach (WeaponType type in new[] { WeaponType.Pistol, WeaponType.ShotGun })
            weapons[type].weaponID = Id(type);
        weapons[WeaponType.Pistol].firstGetBullet = 5;
        weapons[WeaponType.ShotGun].firstGetBullet = 12;
        world.Stock(BulletType.Bullet_045, 0);
        slots.AddWeapon(Id(WeaponType.Pistol));
        // The pick-up loaded 5; changing it to 3 lets the test tell a restored magazine from a
        // fresh first load.
        weapons[WeaponType.Pistol].bulletCount = new IntField(3);
        // Saved while the pistol is the one owned gun, so the record knows nothing of the shotgun
        // added below.
        slots.Save();
        // Owned since, as the battle's set-up carries it: in its slot, nothing loaded.
        slots.ownWeapons.Add(weapons[WeaponType.ShotGun]);
        slots.weaponSlots[2].weapon = weapons[WeaponType.ShotGun];
        weapons[WeaponType.ShotGun].bulletCount = new IntField(0);

        // The pistol gets its saved 3 back. The shotgun has no record, so its 12 first bullets are
        // dealt out: 7 to the magazine and 5 to the stock, which was 0.
        slots.ReadData("False|1");

        Assert.Equal(3, weapons[WeaponType.Pistol].bulletCount.value);
        Assert.Equal(7, weapons[WeaponType.ShotGun].bulletCount.value);
        Assert.Equal(5, BulletEntity.GetBulletCount(BulletType.Bullet_045));
        Nightward.Framework.Data.LocalSaveFile.ResetAll();
    }

    [Fact]
    public void All_weapons_are_empty_only_when_no_owned_weapon_has_a_cartridge_in_magazine_or_stock()
    {
        // Owning nothing does not count as being out of ammunition.
        Assert.False(slots.AllWeaponEmpty()); // nothing owned
        slots.AddWeapon(Id(WeaponType.Pistol));
        weapons[WeaponType.Pistol].bulletCount = new IntField(0);
        world.Stock(BulletType.Bullet_045, 1);
        // One cartridge in the stock is enough, even with an empty magazine.
        Assert.False(slots.AllWeaponEmpty());

        world.Stock(BulletType.Bullet_045, 0);
        Assert.True(slots.AllWeaponEmpty());
        // The event count is still 1 after three calls, so the two false answers raised nothing.
        Assert.Equal(1, world.AllEmpty);

        slots.AddWeapon(Id(WeaponType.Knife));
        // With the shared stock at 0, this single round in the knife's magazine is what turns the
        // answer back to false.
        weapons[WeaponType.Knife].bulletCount = new IntField(1);
        Assert.False(slots.AllWeaponEmpty());
    }

    [Fact]
    public void Repairing_an_emptied_current_slot_moves_to_the_first_filled_one_and_tells_the_player()
    {
        slots.AddWeapon(Id(WeaponType.Knife));
        slots.AddWeapon(Id(WeaponType.Pistol));
        // Empties the current slot behind the manager's back, leaving index 1 pointing at nothing
        // until CheckWeaponSlot repairs it.
        slots.weaponSlots[1].weapon = null;

        slots.CheckWeaponSlot();

        Assert.Equal(0, slots.currentSlotIndex);
        Assert.Contains("change Knife", world.Holder.Calls);
    }
}
