using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Meta;

namespace Nightward.Game.Weapons;

/// <summary>
/// The registry of what the game knows about weapons outside a battle: one weapon item per weapon row, the part
/// rows of each weapon by part type, the parts fitted to owned weapons, and the skins. Built once at start-up.
/// </summary>
public class WeaponManager : Singleton<WeaponManager>
{
    public const string GetWeaponKey = "OnPlayerGetWeapon";

    /// <summary>weapon id → part type → the part rows of that weapon and type, in table order.</summary>
    public readonly Dictionary<int, Dictionary<int, List<WeaponPartData>>> weaponAllPartDataDic = new();
    public readonly Dictionary<int, WeaponEntity> weaponAllEntitys = new();

    /// <summary>The parts fitted to owned weapons by part row id.</summary>
    public readonly Dictionary<int, WeaponPart> weaponPartDic = new();
    public readonly Dictionary<int, SkinEntity> allSkins = new();

    /// <summary>Who receives granted weapons in the running battle, or none.</summary>
    public IWeaponHolder? player;

    /// <summary>Whether an amount of a currency can be paid now; the currencies answer it once they are set up.</summary>
    public Func<int, long, bool> canPay = (currency, amount) => amount <= 0;

    public bool CanPay(int currency, long amount) => canPay(currency, amount);

    /// <summary>Start-up step: builds the registry and hands the progress object back untouched.</summary>
    public AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        Build();
        return process;
    }

    public void Build()
    {
        allSkins.Clear();
        weaponAllEntitys.Clear();
        weaponAllPartDataDic.Clear();
        // Listed before they read their rows: a skin's unlock offer names skins as its goods.
        foreach (SkinData row in WeaponRows.All<SkinData>())
            allSkins[row.ID] = new SkinEntity { data = row };
        foreach (SkinEntity skin in allSkins.Values.ToList())
            if (skin.data != null)
                skin.Init(skin.data);

        IReadOnlyList<WeaponPartData> parts = WeaponRows.All<WeaponPartData>();
        SqlService<PropsData> props = DataInit.GetSqlService<PropsData>();
        foreach (WeaponData row in WeaponRows.All<WeaponData>())
        {
            // The weapon is the item model of its props row: the bag, the collection and the rewards reach this object.
            PropsData? item = props?.WhereID(row.propID);
            WeaponEntity entity = (item != null ? PropEntity.GetEntity<WeaponEntity>(item) : null) ?? new WeaponEntity();
            entity.Init(row, allSkins.Values);
            weaponAllEntitys[row.ID] = entity;
            var byType = new Dictionary<int, List<WeaponPartData>>();
            foreach (WeaponPartData part in parts)
            {
                if (part.weaponID != row.ID)
                    continue;
                if (!byType.TryGetValue(part.partType, out var list))
                    byType[part.partType] = list = new List<WeaponPartData>();
                list.Add(part);
            }

            weaponAllPartDataDic[row.ID] = byType;
        }

        SqlService<WeaponSaveData>? saves = WeaponRows.SaveTable;
        if (saves == null)
            return;
        foreach (WeaponSaveData save in saves.tableList)
        {
            if (weaponAllEntitys.TryGetValue(save.weaponID, out WeaponEntity? entity))
                entity.WeaponInit(save);
        }
    }

    public WeaponEntity? GetEntity(int weaponID) => weaponAllEntitys.TryGetValue(weaponID, out var e) ? e : null;

    /// <summary>The part rows of a weapon and part type; empty when there are none.</summary>
    public IReadOnlyList<WeaponPartData> PartRows(int weaponID, int partType) =>
        weaponAllPartDataDic.TryGetValue(weaponID, out var byType) && byType.TryGetValue(partType, out var list)
            ? list
            : Array.Empty<WeaponPartData>();

    public void AddWeaponPart(int partID, WeaponPart part) => weaponPartDic.TryAdd(partID, part);

    /// <summary>Grants a weapon: at once in speed mode; otherwise with its first save row, 0.1 s of real time later.</summary>
    public void AddWeapon(int weaponID) => _ = AddWeaponLater(weaponID);

    // The framework's own task, not an async void: a wait dropped with its battle leaves nothing behind to wait on.
    private async AsyncTask AddWeaponLater(int weaponID)
    {
        if (BattleController.Instance.playMode == PlayMode.Speed)
        {
            player?.AddWeapon(weaponID);
            return;
        }

        WeaponEntity? entity = GetEntity(weaponID);
        SqlService<WeaponSaveData>? saves = WeaponRows.SaveTable;
        if (entity != null && entity.weaponData != null && entity.weaponData.Type != WeaponData.NoSaveType
            && entity.saveData == null && saves != null && saves.Where(r => r.weaponID == weaponID) == null)
        {
            SkinEntity? first = entity.weaponSkins.Count > 0 ? entity.weaponSkins[0] : null;
            var row = new WeaponSaveData { weaponID = weaponID, partIDs = "", slotID = 0, equipSkin = first?.data?.ID ?? 0 };
            saves.Insert(row);
            first?.Acquire();
            entity.equipSkin?.Equip();
            entity.WeaponInit(row);
        }

        await Async.WaitforSecondsRealTime(0.1f);
        EventCenter.Dispatch(GetWeaponKey, weaponID);
        player?.AddWeapon(weaponID);
    }
}

/// <summary>A weapon as an item: its weapon row, save row, fitted part rows and skins.</summary>
public class WeaponEntity : PropEntity
{
    public const string ChangeSkinKey = "ChagneWeaponSkin";

    public WeaponData? weaponData;
    public WeaponSaveData? saveData;
    public List<WeaponPartData> partIDs = new();
    public List<SkinEntity> weaponSkins = new();
    public SkinEntity? equipSkin;
    public int slotid;

    public void Init(WeaponData row, IEnumerable<SkinEntity> skins)
    {
        weaponData = row;
        weaponSkins.Clear();
        equipSkin = null;
        if (string.IsNullOrEmpty(row.skinIDs))
            return;
        foreach (SkinEntity skin in skins)
        {
            if (skin.data?.weaponID != row.ID)
                continue;
            skin.PreloadMat(row.skins);
            weaponSkins.Add(skin);
            skin.weaponEntity = this;
        }

        equipSkin = weaponSkins.Count > 0 ? weaponSkins[0] : null;
    }

    /// <summary>Applies a save row: slot, count and fitted parts; a part id without a row is skipped.</summary>
    public void WeaponInit(WeaponSaveData row)
    {
        saveData = row;
        slotid = row.slotID;
        count = 1;
        partIDs = new List<WeaponPartData>();
        foreach (string field in (row.partIDs ?? "").Split('|'))
        {
            if (field.Length == 0)
                continue;
            WeaponPartData? partRow = int.TryParse(field, out int id) ? WeaponRows.Part(id) : null;
            if (partRow == null)
            {
                GameDebug.LogError("weapon " + row.weaponID + " names part " + field + " that has no row; skipped");
                continue;
            }

            var part = new WeaponPart();
            part.Init(partRow);
            partIDs.Add(partRow);
            WeaponManager.Instance.weaponPartDic[partRow.ID] = part;
        }

        foreach (SkinEntity skin in weaponSkins)
        {
            if (skin.collectionStation == SkinStation.Equip)
            {
                equipSkin = skin;
                break;
            }
        }
    }

    /// <summary>Taken into the bag, whatever the amount: the weapon goes to the player.</summary>
    public override long Acquire(long amount) => Acquire();

    /// <summary>The item is acquired: the weapon goes to the player.</summary>
    public long Acquire()
    {
        count = 1;
        if (BattleController.Instance.playMode != PlayMode.Speed)
            Nightward.Game.Meta.Collection.AddCollection(this);
        if (weaponData != null)
            WeaponManager.Instance.AddWeapon(weaponData.ID);
        return 1;
    }

    /// <summary>
    /// Whether the weapon is fully upgraded: all five part kinds fitted and none of them with a further level
    /// among its kind's rows (a part at level L of a kind with at least 3 rows and more than L−1 rows can still grow).
    /// </summary>
    public bool IsMax()
    {
        if (partIDs.Count != 5 || weaponData == null)
            return false;
        foreach (WeaponPartData part in partIDs)
        {
            int rows = WeaponManager.Instance.PartRows(weaponData.ID, part.partType).Count;
            if (part.level >= 2 && rows >= 3 && part.level - 1 < rows)
                return false;
        }

        return true;
    }

    /// <summary>Uses up part of the item (a thrown cup).</summary>
    public void Spend(long amount) => count = Math.Max(0, count - amount);

    public void ChangeSkin(SkinEntity skin)
    {
        if (skin == null || skin == equipSkin)
            return;
        equipSkin?.Unload();
        equipSkin = skin;
        skin.Equip();
        EventCenter.Dispatch(ChangeSkinKey, this);
        SqlService<WeaponSaveData>? saves = WeaponRows.SaveTable;
        int weaponID = skin.data?.weaponID ?? 0;
        if (saves == null || skin.data == null)
            return;
        foreach (var row in saves.tableList)
        {
            if (row.weaponID == weaponID)
                row.equipSkin = skin.data.ID;
        }

        saves.Update(r => r.weaponID == weaponID, nameof(WeaponSaveData.equipSkin), skin.data.ID);
    }
}
