/*
 * Checks how weapon skins are granted, equipped, saved, counted down by adverts and preloaded,
 * against a small set of table rows instead of the shipped ones. The constructor starts a battle
 * and builds the weapon manager, after which the tests fetch skins by ID from that shared manager.
 * Saved state is read back from the skin save table, so both the live object and what a restart
 * would load are covered.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Weapons;
using Nightward.Tests.Economy;

namespace Nightward.Tests.Meta;

public sealed class SkinTests : IDisposable
{
    /// <summary>
    /// Weapon 111 lists two materials, so skin indexes 0 and 1 are in range while skin 903 with
    /// index 5 is past the end. Skin 902 points at purchase row 9611, which is paid in adverts and
    /// grants "902" in return.
    /// </summary>
    private readonly EconomyWorld world = new(
        new WeaponData { ID = 111, propID = 220001, skins = "Pistol_Standard.mat|Pistol_Rust.mat", skinIDs = "901_902" },
        new PropsData { ID = 220001, isCollection = 1 },
        new SkinData { ID = 901, weaponID = 111, skinIndex = 0 },
        new SkinData { ID = 902, weaponID = 111, skinIndex = 1, adsUnlock = 9611, getDes = 1 },
        new SkinData { ID = 903, weaponID = 111, skinIndex = 5 },
        new IapData { ID = 9611, consume = IapData.ConsumeAds, propID = "902", propCount = "1" });

    public SkinTests()
    {
        world.StartBattle();
        WeaponManager.Instance.Build();
    }

    public void Dispose() => world.Dispose();

    private static SkinEntity Skin(int id) => WeaponManager.Instance.allSkins[id];

    /// <summary>
    /// Null means that no row is saved for the skin, which keeps it apart from a saved station of
    /// 0.
    /// </summary>
    private static int? Saved(int id) => DataInit.GetSqlService<SkinSaveData>().Where(s => s.skinID == id)?.station;

    [Fact]
    public void A_skin_is_owned_once_from_not_owned_and_a_reward_grants_it_through_its_id()
    {
        SkinEntity rust = Skin(902);
        var dots = new List<bool>();
        rust.onSwitchRedPointStation += dots.Add;
        Assert.True(rust.IsShow(0));

        Assert.Equal(1f, Commercialize.GetCommodity("902", 1).GetReward(1f));
        Assert.Equal(SkinStation.NewGet, rust.collectionStation);
        Assert.Equal(3, Saved(902));
        Assert.False(rust.IsShow(0));
        // A second grant of an owned skin must raise no further event, so the list still holds the
        // single true.
        rust.Acquire();
        Assert.Equal(new[] { true }, dots);

        // The weapon is not owned yet: no dot until it is.
        Assert.False(rust.redPointIsOn);
        rust.weaponEntity.collectionStation = CollectionStation.Get;
        Assert.True(rust.redPointIsOn);
        rust.Check();
        Assert.Equal(SkinStation.Get, rust.collectionStation);
        Assert.Equal(new[] { true, false }, dots);
    }

    [Fact]
    public void Changing_skins_equips_the_new_one_saves_both_and_survives_a_restart()
    {
        Skin(901).Acquire();
        Skin(902).Acquire();
        WeaponEntity pistol = WeaponManager.Instance.GetEntity(111);
        pistol.ChangeSkin(Skin(902));

        // The replaced skin drops to 1 and the new one goes to 2; after the restart these load as
        // Get and Equip.
        Assert.Equal((1, 2), (Saved(901), Saved(902)));
        world.Restart();
        world.StartBattle();
        WeaponManager.Instance.Build();
        Assert.Equal(SkinStation.Equip, Skin(902).collectionStation);
        Assert.Equal(SkinStation.Get, Skin(901).collectionStation);
    }

    [Fact]
    public void Adverts_still_to_watch_count_down_from_ten_and_never_below_zero()
    {
        SkinEntity rust = Skin(902);
        Assert.Equal(10, rust.remainingAds);
        Assert.Equal(0, Skin(901).remainingAds);
        // Ten adverts are needed: 9 watched leaves 1, and 14 watched gives 0, not -4.
        rust.ads.iap.totalCount = 9;
        Assert.Equal(1, rust.remainingAds);
        rust.ads.iap.totalCount = 14;
        Assert.Equal(0, rust.remainingAds);
    }

    [Fact]
    public void A_skin_index_past_the_weapon_list_preloads_nothing_and_a_missing_asset_is_logged()
    {
        world.Run(0.5f);
        Assert.Null(Skin(903).skinMat);
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("ID=903"));
        // This world's content has no skin files.
        Assert.Contains(world.Log.Errors, e => e.Contains(SkinEntity.MissingLog + "901"));
    }
}
