/*
 * Checks how weapon parts are read from a save and fitted to a weapon, and then how a weapon is
 * granted and its skin changed. Config rows come from small tables that UseTable puts into
 * DataMgr.tableDic, which is static and shared, so PartTests.Dispose takes them out again. Fits,
 * grants and skin changes are observed through EventCenter handlers, which a test registers before
 * the action it wants to see.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Meta;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Weapons;

public sealed class PartTests : IDisposable
{
    private readonly WeaponWorld world = new();

    public void Dispose()
    {
        // Left in place, these rows would be found by later tests that read the same tables.
        // Removing a key that is absent does nothing, so tests that set up no table can end here
        // too.
        DataMgr.tableDic.Remove(typeof(WeaponPartData).FullName!);
        DataMgr.tableDic.Remove(typeof(AttributeTypeData).FullName!);
        world.Dispose();
    }

    /// <summary>
    /// Stores a service for T under the type's full name, replacing the one already there. The rows
    /// are added to its list by hand, so what a lookup finds is decided by the test; a call without
    /// rows gives a table that exists but is empty.
    /// </summary>
    private static void UseTable<T>(params T[] rows) where T : class, ISqlData, new()
    {
        var service = SqlService<T>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        service.tableList.AddRange(rows);
        DataMgr.tableDic[typeof(T).FullName!] = service;
    }

    [Fact]
    public void A_saved_part_id_without_a_row_is_skipped_with_a_log_and_empty_fields_are_ignored()
    {
        UseTable<AttributeTypeData>();
        UseTable(new WeaponPartData { ID = 1101, weaponID = 111, partType = 1, level = 1 },
            new WeaponPartData { ID = 1102, weaponID = 111, partType = 2, level = 1 });
        var entity = new WeaponEntity();

        // Splitting on the bar gives 1101, an empty field, 9999 and 1102. The empty field is
        // passed over, 9999 has no row and is logged, and the parts after it must still load.
        entity.WeaponInit(new WeaponSaveData { weaponID = 111, partIDs = "1101||9999|1102", slotID = 2 });

        Assert.Equal(new[] { 1101, 1102 }, entity.partIDs.Select(r => r.ID));
        Assert.True(WeaponManager.Instance.weaponPartDic.ContainsKey(1101));
        Assert.Equal(2, entity.slotid);
        Assert.Contains(world.Loop.Log.Errors, e => e.Contains("9999"));
    }

    [Fact]
    public void A_part_whose_skin_has_no_path_still_finishes_its_fit()
    {
        var pistol = world.Weapon<WeaponPistol>();
        var root = new GameObject("Root").transform;
        root.SetParent(pistol.transform, false);
        var baseModel = new GameObject("Base");
        pistol.weaponPartConfigs = new List<WeaponPartConfig> { new() { baseModel = baseModel, partRoot = root } };
        pistol.attackSoundRange = 100f;
        var skin = new SkinEntity();
        // Skin index 1 lies past the end of the part's skinPaths, which has a single entry at
        // index 0.
        skin.Init(new SkinData { ID = 902, skinIndex = 1 });
        pistol.weaponEntity = new WeaponEntity { equipSkin = skin };
        var template = new GameObject("MufflerModel");
        template.AddComponent<WeaponPartMuffler>();
        // The template is inactive, so the fit itself has to switch the fitted model on for the
        // check below to pass.
        template.SetActive(false);
        var part = new WeaponPart
        {
            weaponPartID = 1101,
            weaponPartData = new WeaponPartData { ID = 1101, partType = 1, level = 1, skins = "Pistol_Muffler_A" }, // no path for skin 1
            partModel = new List<GameObject> { template },
            skinPaths = new[] { "Pistol_Muffler_A" },
        };
        var upgrades = new List<Weapon>();
        EventCenter.Register<Weapon, WeaponPart>(Weapon.UpgradeKey, (w, _) => upgrades.Add(w));

        pistol.UpgradeWeapon(part, updateData: true);

        Assert.False(baseModel.activeSelf);
        // The config's baseModel now refers to the fitted model: the local variable still holds
        // the old base, which has just been found hidden.
        Assert.True(pistol.weaponPartConfigs[0].baseModel.activeSelf); // the fitted model is shown
        Assert.Equal(0f, pistol.attackSoundRange);                    // and equipped
        Assert.Same(part, WeaponManager.Instance.weaponPartDic[1101]); // registered
        Assert.Equal(new[] { 1101 }, pistol.weaponEntity.partIDs.Select(r => r.ID));
        Assert.Equal(new Weapon[] { pistol }, upgrades);
    }

    [Fact]
    public void In_speed_mode_a_fit_changes_the_weapon_but_records_and_announces_nothing()
    {
        var pistol = world.Weapon<WeaponPistol>();
        // This part has partType 2, so the weapon gets two configs; the type 1 part in the test
        // above does with one.
        pistol.weaponPartConfigs = new List<WeaponPartConfig> { new(), new() };
        pistol.weaponEntity = new WeaponEntity();
        var part = new WeaponPart { weaponPartID = 1202, weaponPartData = new WeaponPartData { ID = 1202, partType = 2, level = 1 } };
        part.baseAtt.bulletCount = new FloatField(3f);
        int upgrades = 0;
        EventCenter.Register<Weapon, WeaponPart>(Weapon.UpgradeKey, (_, _) => upgrades++);

        pistol.UpgradeWeapon(part, updateData: false);

        Assert.Equal(3f, pistol.BaseAtt.bulletCount.value);
        Assert.Empty(pistol.weaponEntity.partIDs);
        Assert.Equal(0, upgrades);
    }
}

/// <summary>
/// Covers the grant of a weapon to the player and the change of its equipped skin, without any part
/// tables.
/// </summary>
public sealed class RegistryTests : IDisposable
{
    private readonly WeaponWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_granted_weapon_reaches_the_player_a_tenth_of_a_second_of_real_time_later_with_its_notice()
    {
        var got = new List<int>();
        EventCenter.Register<int>(WeaponManager.GetWeaponKey, id => got.Add(id));
        WeaponManager.Instance.player = world.Holder;
        TimeHelper.isPause = true; // real time runs while the game is paused

        new WeaponEntity { weaponData = new WeaponData { ID = 111, Type = 2 } }.Acquire();
        world.Loop.Frame(0.05f);
        Assert.Empty(got);
        Assert.DoesNotContain("add 111", world.Holder.Calls);

        // Together with the frame before, 0.11 s have passed, just over the delay of 0.1 s; the
        // first frame alone stopped at 0.05 s, before the grant.
        world.Loop.Frame(0.06f);
        world.Loop.Frame(0.02f);
        Assert.Equal(new[] { 111 }, got);
        Assert.Contains("add 111", world.Holder.Calls);
    }

    [Fact]
    public void Choosing_the_equipped_skin_again_does_nothing_and_another_one_is_announced_once()
    {
        var first = new SkinEntity();
        first.Init(new SkinData { ID = 901, weaponID = 111 });
        var second = new SkinEntity();
        second.Init(new SkinData { ID = 902, weaponID = 111, skinIndex = 1 });
        var entity = new WeaponEntity();
        // The first of the two skins becomes the equipped one. The handler is registered after
        // this call, so the count covers just the two changes requested below.
        entity.Init(new WeaponData { ID = 111, skinIDs = "901_902" }, new[] { first, second });
        int changes = 0;
        EventCenter.Register<WeaponEntity>(WeaponEntity.ChangeSkinKey, _ => changes++);

        Assert.Same(first, entity.equipSkin);
        entity.ChangeSkin(first);
        entity.ChangeSkin(second);

        Assert.Equal(1, changes);
        Assert.Same(second, entity.equipSkin);
        // The skin that is replaced falls back to Get, so it stays owned while the new one takes
        // over Equip.
        Assert.Equal(SkinStation.Get, first.collectionStation);
        Assert.Equal(SkinStation.Equip, second.collectionStation);
    }
}
