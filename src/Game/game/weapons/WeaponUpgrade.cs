using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Weapons;

// Part upgrades on the weapon in the hands: the fit, its save row, and whether any mount can be upgraded.
public partial class Weapon
{
    public const string SkinPath = "ArtWork/Weapon/{0}";
    public const int ElementCurrency = 210001;
    public const int AlloyCurrency = 210003;

    /// <summary>
    /// Fits a part on its mount: the old part's model is unequipped, the new models replace the mount's base
    /// models and take the equipped skin, the part is registered and the attributes refreshed; with
    /// <paramref name="updateData"/> the fit is saved and announced.
    /// </summary>
    public void UpgradeWeapon(WeaponPart part, bool updateData)
    {
        if (part?.weaponPartData == null)
            return;
        int index = part.weaponPartData.partType - 1;
        if (index < 0 || index >= weaponPartConfigs.Count || weaponPartConfigs[index] == null)
        {
            GameDebug.LogError("weapon " + weaponID + " has no mount for part " + part.weaponPartID);
            return;
        }

        WeaponPartConfig mount = weaponPartConfigs[index];
        mount.part?.weaponPartModel?.UnEquipPart(this);
        mount.part = part;
        mount.partid = part.weaponPartData.ID;

        for (int i = 0; i < part.partModel.Count; i++)
        {
            GameObject? instance = mount.Mount(part, i, transform);
            if (instance == null)
                continue;
            ApplyPartSkin(part, instance);
            instance.SetActive(true);
            instance.GetComponent<WeaponPartModel>()?.EquipPart(this);
        }

        WeaponManager.Instance.AddWeaponPart(part.weaponPartID, part);
        holder?.MarkAttsStale();
        RefeshWeaponAtt();

        if (!updateData)
            return;
        SetStockMax();
        var rows = new List<WeaponPartData>();
        foreach (var m in weaponPartConfigs)
        {
            if (m?.part?.weaponPartData != null)
                rows.Add(m.part.weaponPartData);
        }

        if (weaponEntity != null)
            weaponEntity.partIDs = rows;
        SavePartIDs(rows);
        EventCenter.Dispatch(UpgradeKey, this, part);
    }

    // A skin index without a path in the part leaves the part's own material; the fit itself goes on.
    private void ApplyPartSkin(WeaponPart part, GameObject instance) =>
        part.LoadSkin(weaponEntity?.equipSkin?.skinIndex ?? 0, m =>
        {
            if (!instance)
                return;
            foreach (var r in instance.GetComponentsInChildren<MeshRenderer>(true))
                r.material = m;
        }, () => GameDebug.LogError(string.Format("不能找到武器皮肤{0}", weaponID)));

    private void SavePartIDs(List<WeaponPartData> rows)
    {
        string ids = string.Join("|", rows.Select(r => r.ID));
        SqlService<WeaponSaveData>? saves = WeaponRows.SaveTable;
        if (saves == null)
            return;
        WeaponSaveData? row = saves.Where(r => r.weaponID == weaponID);
        if (row != null)
        {
            row.partIDs = ids;
            saves.Update(r => r.weaponID == weaponID, nameof(WeaponSaveData.partIDs), ids);
        }
        else
        {
            saves.Insert(new WeaponSaveData { weaponID = weaponID, partIDs = ids });
        }
    }

    public bool CanUpGrade => RefeshUpgradeStation();

    /// <summary>Whether some mount has a next part whose element and alloy costs can be paid now.</summary>
    public bool RefeshUpgradeStation()
    {
        WeaponManager registry = WeaponManager.Instance;
        for (int i = 0; i < weaponPartConfigs.Count; i++)
        {
            IReadOnlyList<WeaponPartData> list = registry.PartRows(weaponID, i + 1);
            WeaponPart? fitted = weaponPartConfigs[i]?.part;
            WeaponPartData candidate;
            if (fitted == null)
            {
                if (list.Count == 0)
                    continue;
                candidate = list[0];
            }
            else
            {
                int level = fitted.weaponPartData?.level ?? 0;
                if (list.Count < 3 || level - 1 >= list.Count || level - 1 < 0)
                    continue;
                candidate = list[level - 1];
            }

            if (registry.CanPay(ElementCurrency, candidate.Element) && registry.CanPay(AlloyCurrency, candidate.Alloy))
                return true;
        }

        return false;
    }
}
