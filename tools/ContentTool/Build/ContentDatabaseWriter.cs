/*
 * Creates the two database files of a content build, each opened fresh by OpenNew and closed
 * before its method returns. ContentBuilder passes temp paths and renames them only after both
 * methods succeed, so an exception here leaves the earlier databases in place.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;

namespace Nightward.ContentBuild;

/// <summary>Writes the built tables into fresh encrypted database files through the game's own SQL layer.</summary>
internal static class ContentDatabaseWriter
{
    /// <summary>The save tables, created empty in "Data_lock.db".</summary>
    public static readonly IReadOnlyList<Type> SaveTables = new[]
    {
        typeof(PlayerSaveData), typeof(GiftSaveData), typeof(WeaponSaveData), typeof(MissionSaveData),
        typeof(PropSaveData), typeof(AchievementSaveData), typeof(DailyTaskSaveData), typeof(SkinSaveData),
        typeof(GameServiceSave), typeof(MoneySpendSaveData), typeof(RacingSaveData),
    };

    public static void WriteConfig(string path, Dictionary<Type, List<object>> tables)
    {
        using SqliteConnection connection = OpenNew(path);
        foreach (var (type, rows) in tables)
        {
            // The table is made even when it has no rows, so a reader finds it empty rather than
            // missing.
            SqlMapper.CreateTable(connection, type);
            if (rows.Count > 0)
                SqlMapper.InsertAll(connection, rows, type);
            // Counting back turns a short insert into a failed build, for instance 9 rows stored
            // of 10.
            int stored = SqlMapper.Count(connection, type);
            if (stored != rows.Count)
                throw new InvalidOperationException($"table {type.Name} holds {stored} rows after writing {rows.Count}");
        }
    }

    public static void WriteSave(string path)
    {
        using SqliteConnection connection = OpenNew(path);
        foreach (Type type in SaveTables)
            SqlMapper.CreateTable(connection, type);
    }

    private static SqliteConnection OpenNew(string path)
    {
        // A file left by an interrupted build would otherwise be opened with its old tables still
        // inside.
        if (File.Exists(path))
            File.Delete(path);
        return SqlCipher.Open(path, AppConfig.Current.DatabasePassword, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
    }
}
