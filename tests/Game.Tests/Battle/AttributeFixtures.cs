using System.Reflection;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Tests.Battle;

/// <summary>Reads and writes the 43 attributes of records and rows by name, so tests can cover every column.</summary>
internal static class Attr
{
    public static readonly IReadOnlyList<string> Names = AttributeColumns.Names;

    public static bool IsFlag(string name) => AttributeColumns.Flags.Contains(name);

    public static float Number(GameAttribute record, string name) =>
        ((FloatField)typeof(GameAttribute).GetProperty(name)!.GetValue(record)!).value;

    public static bool Flag(GameAttribute record, string name) =>
        ((BoolField)typeof(GameAttribute).GetProperty(name)!.GetValue(record)!).value;

    /// <summary>A row whose numbers are <paramref name="number"/>(column index) and flags <paramref name="flag"/>(column index).</summary>
    public static T Row<T>(Func<int, float> number, Func<int, bool> flag) where T : IAttribute<float, bool>, new()
    {
        object row = new T();
        for (int i = 0; i < Names.Count; i++)
        {
            PropertyInfo p = typeof(T).GetProperty(Names[i])!;
            p.SetValue(row, IsFlag(Names[i]) ? flag(i) : number(i));
        }

        return (T)row;
    }

    /// <summary>A type row giving every attribute <paramref name="type"/>(name).</summary>
    public static AttributeTypeData TypeRow(int targetID, Func<string, int> type)
    {
        var row = new AttributeTypeData { targetID = targetID };
        foreach (string name in Names)
            typeof(AttributeTypeData).GetProperty(name)!.SetValue(row, type(name));
        return row;
    }

    /// <summary>Makes <paramref name="rows"/> the cached attribute type table.</summary>
    public static void UseTypeTable(params AttributeTypeData[] rows)
    {
        DataMgr.tableDic.Remove(typeof(AttributeTypeData).FullName!);
        var service = SqlService<AttributeTypeData>.Detached(DataInit.ConfigDb, SQLiteOpenFlags.ReadOnly);
        service.tableList.AddRange(rows);
        DataMgr.tableDic[typeof(AttributeTypeData).FullName!] = service;
    }

    public static void ClearTypeTable() => DataMgr.tableDic.Remove(typeof(AttributeTypeData).FullName!);
}
