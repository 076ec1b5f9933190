/*
 * Writes rows held in memory to a new password-protected SQLite file. WriteConfig makes one table
 * per row type and fills it, all in one transaction; WriteSave makes a file without tables. Both
 * go through OpenNew, which deletes whatever was at the path. The same column list builds a
 * table's create and insert statements, so the two agree.
 */
using Microsoft.Data.Sqlite;

namespace Nightward.Tools.ContentBuilder;

/// <summary>Writes the built tables into fresh encrypted database files.</summary>
internal static class ContentDatabaseWriter
{
    // Stand-in until the shared SQL layer lands; replaced by its opener, mapper and password setting.
    private const string Password = "plumvexo";

    /// <summary>
    /// Set once per process: the native SQLite provider has to be initialised before the first
    /// connection opens.
    /// </summary>
    private static bool initialised;

    public static void WriteConfig(string path, Dictionary<Type, List<object>> tables)
    {
        using SqliteConnection connection = OpenNew(path);
        using SqliteTransaction transaction = connection.BeginTransaction();
        // Tables take the type's name without its namespace, so type names must differ within one
        // call.
        foreach (var (type, rows) in tables)
        {
            var columns = TableSource.StoredColumns(type);
            Execute(connection, transaction, CreateStatement(type.Name, columns, primaryKey: false));
            InsertAll(connection, transaction, type.Name, columns, rows);
        }

        // Reached only when every table is written; an exception before it disposes the
        // transaction and rolls all of them back.
        transaction.Commit();
    }

    public static void WriteSave(string path)
    {
        using SqliteConnection connection = OpenNew(path);
    }

    private static SqliteConnection OpenNew(string path)
    {
        if (!initialised)
        {
            SQLitePCL.Batteries_V2.Init();
            initialised = true;
        }

        if (File.Exists(path))
            File.Delete(path);
        // Without pooling, disposing the connection really closes the file, so it can be moved or
        // deleted straight afterwards.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Password = Password,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    private static string CreateStatement(string table, IReadOnlyList<TableColumn> columns, bool primaryKey)
    {
        var parts = columns.Select(c =>
        {
            string type = SqlType(c.Type);
            if (primaryKey && c.Name == "ID")
                type += " primary key autoincrement not null";
            return $"\"{c.Name}\" {type}";
        });
        return $"create table if not exists \"{table}\"({string.Join(", ", parts)})";
    }

    /// <summary>
    /// Types not listed become varchar, including enums and nullable numbers, since int? is not
    /// typeof(int).
    /// </summary>
    private static string SqlType(Type type) =>
        type == typeof(int) || type == typeof(bool) ? "integer"
        : type == typeof(long) ? "bigint"
        : type == typeof(float) || type == typeof(double) ? "float"
        : "varchar";

    private static void InsertAll(SqliteConnection connection, SqliteTransaction transaction, string table, IReadOnlyList<TableColumn> columns, List<object> rows)
    {
        // The table has already been created, so a type without rows still gets an empty one.
        if (rows.Count == 0)
            return;
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        // Columns ID and Name give ("ID", "Name") values($p0, $p1).
        command.CommandText = $"insert into \"{table}\"({string.Join(", ", columns.Select(c => $"\"{c.Name}\""))}) values({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
        // ToArray runs the Select at once, which is what adds the parameters to the command; each
        // row then only replaces their values.
        var parameters = columns.Select((_, i) => command.Parameters.Add(new SqliteParameter("$p" + i, null))).ToArray();
        foreach (object row in rows)
        {
            for (int i = 0; i < columns.Count; i++)
            {
                object value = columns[i].Property.GetValue(row);
                // A parameter needs DBNull to store a null, and bools become 1 or 0 to match their
                // integer column.
                parameters[i].Value = value switch
                {
                    null => DBNull.Value,
                    bool b => b ? 1 : 0,
                    _ => value,
                };
            }

            command.ExecuteNonQuery();
        }
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        // The connection has a transaction open, and the provider refuses a command that does not
        // carry it.
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
