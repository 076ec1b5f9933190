using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Weapons;

/// <summary>The weapon, part and save rows as the weapons read them; a table that cannot be read logs once and reads as empty.</summary>
public static class WeaponRows
{
    public static WeaponData? Find(int weaponID)
    {
        WeaponData? row = Table<WeaponData>()?.WhereID(weaponID);
        if (row == null)
            GameDebug.LogError("weapon row not found: " + weaponID);
        return row;
    }

    public static IReadOnlyList<T> All<T>() where T : class, ISqlData, new() =>
        Table<T>()?.tableList ?? (IReadOnlyList<T>)Array.Empty<T>();

    public static WeaponPartData? Part(int partID) => Table<WeaponPartData>()?.WhereID(partID);

    /// <summary>The base attributes of a weapon row; empty without one.</summary>
    public static GameAttribute BaseOf(WeaponData? row) =>
        row == null ? new GameAttribute() : AttributesOf(row.ID, row, AttributeColumns.Base);

    public static GameAttribute AttributesOf(int id, IAttribute<float, bool> row, int type)
    {
        try
        {
            return GameAttribute.GetAttributeByType(id, row, type);
        }
        catch (Exception e)
        {
            // Without the attribute type table every attribute of the row counts as base.
            GameDebug.LogError("attribute types could not be read: " + e.Message);
            return GameAttribute.GetAttributeByType((AttributeTypeData?)null, row, type);
        }
    }

    /// <summary>The weapons' save table, or null before the save database is open.</summary>
    public static SqlService<WeaponSaveData>? SaveTable =>
        DataMgr.Instance.TryGetValue<WeaponSaveData>(out object? entry) ? entry as SqlService<WeaponSaveData> : null;

    private static SqlService<T>? Table<T>() where T : class, ISqlData, new()
    {
        try
        {
            return DataInit.GetSqlService<T>();
        }
        catch (Exception e)
        {
            GameDebug.LogError(typeof(T).Name + " could not be read: " + e.Message);
            return null;
        }
    }
}
