using Microsoft.Data.Sqlite;

namespace Nightward.Framework.Data;

/// <summary>A database that could not be opened: missing, wrong password, not encrypted, or no cipher support.</summary>
public sealed class SqlCipherException : Exception
{
    public SqlCipherException(string message, Exception inner = null) : base(message, inner)
    {
    }
}

/// <summary>
/// Opens encrypted SQLite databases (SQLCipher 4 defaults). Every connection of the game goes through
/// <see cref="Open"/>, which refuses to hand out a connection whose library does not encrypt, so no database
/// is ever written in the clear by accident.
/// </summary>
public static class SqlCipher
{
    private static int initialised;

    /// <summary>
    /// Opens <paramref name="path"/> with the password and SQLite open flags (ReadOnly 1, ReadWrite 2, Create 4),
    /// then proves the key by reading the schema. Throws <see cref="SqlCipherException"/> with the file name
    /// (never the password) when that fails.
    /// </summary>
    public static SqliteConnection Open(string path, string password, SQLiteOpenFlags flags)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (string.IsNullOrEmpty(password))
            throw new SqlCipherException("database password is empty: " + Path.GetFileName(path));
        EnsureProvider();

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = ModeOf(flags),
            Password = password,
            // Pooled handles would keep files open after Close, so copies over them and deletes would not be seen.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            string version = CipherVersion(connection);
            if (string.IsNullOrEmpty(version))
                throw new SqlCipherException("the SQLite library has no encryption (cipher_version is empty); refusing to open " + Path.GetFileName(path));
            using (var check = connection.CreateCommand())
            {
                // The key is only tested when the first page is read.
                check.CommandText = "select count(*) from sqlite_master";
                check.ExecuteScalar();
            }

            return connection;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new SqlCipherException(
                (e.SqliteErrorCode == 26 ? "wrong password or not an encrypted database: " : "cannot open database: ") +
                Path.GetFileName(path) + " (SQLite error " + e.SqliteErrorCode + ")", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The SQLCipher version the connection runs on; empty when the library does not encrypt.</summary>
    public static string CipherVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA cipher_version";
        return command.ExecuteScalar() as string ?? string.Empty;
    }

    /// <summary>Names of the user tables in the database.</summary>
    public static List<string> TableNames(SqliteConnection connection)
    {
        var names = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "select name from sqlite_master where type = 'table' and name not like 'sqlite_%' order by name";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>SQLite's open flags as the connection mode they stand for.</summary>
    public static SqliteOpenMode ModeOf(SQLiteOpenFlags flags)
    {
        if ((flags & SQLiteOpenFlags.ReadWrite) == 0)
            return SqliteOpenMode.ReadOnly;
        return (flags & SQLiteOpenFlags.Create) != 0 ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite;
    }

    private static void EnsureProvider()
    {
        if (Interlocked.Exchange(ref initialised, 1) == 0)
            SQLitePCL.Batteries_V2.Init();
    }
}
