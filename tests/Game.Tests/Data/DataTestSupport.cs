namespace Nightward.Tests.Data;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nightward-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A packaged config database with every config table and no rows, made once per run and password and copied for
/// each test: creating the tables one statement at a time was a good part of the database fixtures' set-up.
/// </summary>
internal static class EmptyConfigDatabase
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<string>> templates = new();

    /// <summary>Puts the empty database at <paramref name="path"/> (over any file there) and opens it for writing.</summary>
    public static Microsoft.Data.Sqlite.SqliteConnection Create(string path, string password)
    {
        string template = templates.GetOrAdd(password, p => new Lazy<string>(() => Make(p))).Value;
        // A new file, not the old one truncated: a connection may still hold the old one open.
        File.Delete(path);
        File.Copy(template, path);
        return Nightward.Framework.Data.SqlCipher.Open(path, password, Nightward.Framework.Data.SQLiteOpenFlags.ReadWrite);
    }

    private static string Make(string password)
    {
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nightward-config-template-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        };
        string path = System.IO.Path.Combine(folder, "config.db");
        using (var c = Nightward.Framework.Data.SqlCipher.Open(path, password, Nightward.Framework.Data.SQLiteOpenFlags.ReadWrite | Nightward.Framework.Data.SQLiteOpenFlags.Create))
        {
            foreach (Type table in Nightward.Framework.Data.ConfigTables.All)
                Nightward.Framework.Data.SqlMapper.CreateTable(c, table);
        }
        return path;
    }
}
