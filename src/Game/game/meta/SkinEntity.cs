/*
 * Holds one weapon skin's ownership, its loaded assets and its icons. Init comes first, since it
 * binds the table row that the ID, paths and texts are read from, and it restores the station from
 * the save row. Acquire, Equip and Unload change the station in memory and in the save table,
 * while red point listeners hear of a skin being got or looked at. Icons are loaded when first
 * asked for and handed over by callback.
 */
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Weapons;

namespace Nightward.Game.Meta;

/// <summary>Saved state of a skin.</summary>
public enum SkinStation
{
    /// <summary>
    /// These numbers are written to the save rows and cast back in Init, so renumbering them would
    /// change the meaning of existing saves.
    /// </summary>
    UnGet = 0,
    Get = 1,
    Equip = 2,
    NewGet = 3,
}

public enum SkinIconType
{
    Collection = 0,
    Reward = 1,
    SpeedReward = 2,
}

/// <summary>
/// One weapon skin: a material laid over its weapon's model or a model in place of it. Owned, equipped or not
/// owned, with a mark for newly got skins; granted as a reward or unlocked after ten adverts of its offer.
/// </summary>
public class SkinEntity : IRewardObject, IRewardResult, IconObject, IShowObject, IRedPoint
{
    /// <summary>
    /// Basis of remainingAds: a total count of 4 leaves 6 to watch, and a count of 12 leaves 0.
    /// </summary>
    public const int unlockSkinAdsCount = 10;
    public const string MissingLog = "不能找到武器皮肤 ID=";

    public SkinStation collectionStation;
    public WeaponEntity? weaponEntity;
    public SkinData? data;
    /// <summary>
    /// PreloadMat fills either this or skinModel, depending on the row's skinType; both are null
    /// until the load succeeds.
    /// </summary>
    public Material? skinMat;
    public GameObject? skinModel;
    public Sprite? icon;
    public Sprite? hightIcon;
    public Sprite? rewardIcon;
    public Sprite? speedRewardIcon;
    public IapReward? ads;

    public event Action<bool>? onSwitchRedPointStation;

    public int skinIndex => data?.skinIndex ?? 0;

    public int ID => data?.ID ?? 0;

    /// <summary>Binds the row, reads the saved station and finds the advert offer that unlocks it.</summary>
    public void Init(SkinData row)
    {
        data = row;
        SkinSaveData? saved = DataInit.GetSqlService<SkinSaveData>()?.Where(s => s.skinID == row.ID);
        collectionStation = saved == null ? SkinStation.UnGet : (SkinStation)saved.station;
        // A row with adsUnlock 0 has no advert offer; ads is then null and remainingAds reads 0.
        ads = row.adsUnlock != 0 ? Commercialize.GetGameIap(row.adsUnlock, 0) : null;
    }

    /// <summary>Preloads the skin's material or model named at its index in the weapon's skin list.</summary>
    public void PreloadMat(string paths)
    {
        // The list is split at the bars, so "a|b|c" with skinIndex 1 loads "b". A null list gives
        // one blank part, and a blank part or an index past the end loads nothing.
        string[] parts = (paths ?? "").Split('|');
        if (data == null || skinIndex >= parts.Length || string.IsNullOrWhiteSpace(parts[skinIndex]))
            return;
        string path = string.Format(Weapon.SkinPath, parts[skinIndex].Trim());
        if (data.skinType == 0)
            AssetLoad.PreloadAsset<Material>(path, h => OnLoaded(h?.Result, m => skinMat = m));
        else
            AssetLoad.PreloadAsset<GameObject>(path, h => OnLoaded(h?.Result, m => skinModel = m));
    }

    private void OnLoaded<T>(T? asset, Action<T> keep) where T : class
    {
        // A failed load is logged with the skin's ID and leaves the field as it was.
        if (asset == null)
            GameDebug.LogError(MissingLog + ID.ToString(CultureInfo.InvariantCulture));
        else
            keep(asset);
    }

    /// <summary>Owns the skin (only from not owned), newly got.</summary>
    public void Acquire()
    {
        // Being granted the same skin again must not turn an equipped or already seen one back
        // into a new one.
        if (collectionStation != SkinStation.UnGet)
            return;
        collectionStation = SkinStation.NewGet;
        onSwitchRedPointStation?.Invoke(true);
        SqlService<SkinSaveData> saves = DataInit.GetSqlService<SkinSaveData>();
        // The row is inserted only when none exists, which keeps one row per skin; later changes
        // go through SetSaved as updates.
        if (saves != null && saves.Where(s => s.skinID == ID) == null)
            saves.Insert(new SkinSaveData { skinID = ID, station = (int)SkinStation.NewGet });
    }

    public void Equip() => SetSaved(SkinStation.Equip);

    /// <summary>
    /// Taking the skin off leaves it owned.
    /// </summary>
    public void Unload() => SetSaved(SkinStation.Get);

    private void SetSaved(SkinStation station)
    {
        collectionStation = station;
        int id = ID;
        DataInit.GetSqlService<SkinSaveData>()?.Update(s => s.skinID == id, "station", (int)station);
    }

    /// <summary>The player has seen the skin: a new one becomes merely owned.</summary>
    public void Check()
    {
        if (collectionStation == SkinStation.NewGet)
            collectionStation = SkinStation.Get;
        // Raised whatever the station was, so listeners may be told false more than once.
        onSwitchRedPointStation?.Invoke(false);
    }

    public bool isOwned => collectionStation != SkinStation.UnGet;

    /// <summary>
    /// The mark waits until the weapon itself is owned; without a weaponEntity the comparison with
    /// true fails and the mark stays off.
    /// </summary>
    public bool redPointIsOn => collectionStation == SkinStation.NewGet && weaponEntity?.isGet == true;

    /// <summary>Adverts still to watch before the skin unlocks; never below 0.</summary>
    public int remainingAds => ads?.iap == null ? 0 : Math.Max(0, unlockSkinAdsCount - ads.iap.totalCount);

    // ---------------------------------------------------------------- reward object

    public string rewardDes => data == null ? "" : Language.GetContent(data.getDes);

    /// <summary>
    /// Grants the skin whatever the count, and hands the count back unchanged.
    /// </summary>
    public float GetReward(float count)
    {
        Acquire();
        return count;
    }

    /// <summary>
    /// Offered only while not owned; the type plays no part.
    /// </summary>
    public bool IsShow(int type) => collectionStation == SkinStation.UnGet;

    public void GetIcon(SkinIconType type, Action<Sprite?> callback)
    {
        switch (type)
        {
            case SkinIconType.Collection:
                Cached(data?.icon, () => icon, s => icon = s, callback);
                break;
            case SkinIconType.Reward:
                Cached(data?.rewardIcon, () => rewardIcon, s => rewardIcon = s, callback);
                break;
            default:
                // Speed rewards draw the row's lockIcon, kept apart from the normal reward icon.
                Cached(data?.lockIcon, () => speedRewardIcon, s => speedRewardIcon = s, callback);
                break;
        }
    }

    public void GetIcon(RewardIconType type, Action<Sprite?> callback)
    {
        switch (type)
        {
            case RewardIconType.Normal:
                GetIcon(SkinIconType.Reward, callback);
                break;
            case RewardIconType.Locked:
                GetIcon(SkinIconType.SpeedReward, callback);
                break;
            default:
                IconLoader.LoadIcon(data?.highIcon, s =>
                {
                    // A failed load keeps the icon from an earlier success, so the callback
                    // receives that one, or null if there was none.
                    if (s != null)
                        hightIcon = s;
                    callback?.Invoke(hightIcon);
                });
                break;
        }
    }

    /// <summary>
    /// Answers at once when the icon is already held or the row names no path, otherwise after the
    /// load. The field is passed as a getter and a setter because a lambda cannot capture a ref
    /// parameter. The callback gets null when nothing could be loaded.
    /// </summary>
    private static void Cached(string? path, Func<Sprite?> field, Action<Sprite> store, Action<Sprite?> callback)
    {
        if (field() != null || string.IsNullOrEmpty(path))
        {
            callback?.Invoke(field());
            return;
        }

        IconLoader.LoadIcon(path, s =>
        {
            if (s != null)
                store(s);
            callback?.Invoke(field());
        });
    }

    public override string ToString() => ID.ToString(CultureInfo.InvariantCulture);
}
