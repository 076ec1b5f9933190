using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>A database that could not be opened: missing, wrong password, not encrypted, or no cipher support.</summary>
public sealed class SqlCipherException : Exception
{
    public SqlCipherException(string message, Exception? inner = null) : base(message, inner)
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
    // SQLCipher 4's defaults: the page key is PBKDF2-HMAC-SHA512 of the password over the file's 16-byte salt.
    private const int SaltBytes = 16;
    private const int KeyBytes = 32;
    private const int KdfIterations = 256000;

    private static int initialised;
    private static readonly object providerLock = new();

    // The key derivation costs about half a second by design; a file and its copies share a salt, so each
    // (password, salt) is derived once per process and the connection is keyed with the raw key.
    private static readonly ConcurrentDictionary<(string password, string salt), Lazy<string>> derivedKeys = new();

    // Files this process creates share one salt, so their key is derived once (and can be derived ahead).
    private static readonly byte[] newFileSalt = RandomNumberGenerator.GetBytes(SaltBytes);

    /// <summary>How many salts have a derived key for this password (tests: copies of a file share one).</summary>
    internal static int DerivedKeyCount(string password) => derivedKeys.Keys.Count(k => k.password == password);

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
            // Pooled handles would keep files open after Close, so copies over them and deletes would not be seen.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using (var key = connection.CreateCommand())
            {
                key.CommandText = "PRAGMA key = \"x'" + RawKey(path, password) + "'\"";
                key.ExecuteNonQuery();
            }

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

    // The raw key with its salt: the salt read from the file, or a new one for a file still to be made (SQLCipher
    // writes the given salt), so the file is the same as one keyed with the password.
    private static string RawKey(string path, string password)
    {
        byte[] salt = ReadSalt(path) ?? newFileSalt;
        string saltHex = Convert.ToHexString(salt);
        var key = derivedKeys.GetOrAdd((password, saltHex), k => new Lazy<string>(() =>
            Convert.ToHexString(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(k.password), salt, KdfIterations, HashAlgorithmName.SHA512, KeyBytes))));
        return key.Value + saltHex;
    }

    /// <summary>
    /// Derives the key <see cref="Open"/> will need for <paramref name="path"/> (a file to be made included) on a
    /// worker thread, so the open that follows does not wait for it. Failures are left to that open to report.
    /// </summary>
    public static Task Prepare(string path, string password)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(password))
            return Task.CompletedTask;
        return Task.Run(() =>
        {
            try
            {
                RawKey(path, password);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        });
    }

    private static byte[]? ReadSalt(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var salt = new byte[SaltBytes];
            return file.Read(salt, 0, SaltBytes) == SaltBytes ? salt : null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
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
        if (Volatile.Read(ref initialised) == 1)
            return;
        lock (providerLock)
        {
            if (initialised == 1)
                return;
            SQLitePCL.Batteries_V2.Init();
            // The library counts every allocation under one process-wide mutex; nothing here reads the counts,
            // and with databases open on several threads the waits on that mutex cost more than the queries.
            // Only possible before the first connection; later it refuses, and the counting just stays on.
            int rc = SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
            if (rc != SQLitePCL.raw.SQLITE_OK && rc != SQLitePCL.raw.SQLITE_MISUSE)
                Log.Warning("sqlite: allocation counting left on (error " + rc + ")");
            Volatile.Write(ref initialised, 1);
        }
    }
}
