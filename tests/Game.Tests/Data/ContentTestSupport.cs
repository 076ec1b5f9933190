using Microsoft.Data.Sqlite;

namespace Nightward.Tests.Data;

/// <summary>Where the repository's content is, seen from the test assembly.</summary>
internal static class ContentPaths
{
    public static string Content
    {
        get
        {
            for (DirectoryInfo dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Tables")))
                    return candidate;
            }

            throw new DirectoryNotFoundException("content/Tables not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Tables => Path.Combine(Content, "Tables");

    private static readonly Lazy<(Dictionary<Type, List<object>> tables, List<Nightward.ContentBuild.ContentError> errors)> sources = new(() =>
    {
        var errors = new List<Nightward.ContentBuild.ContentError>();
        return (Nightward.ContentBuild.ContentBuilder.ReadSources(Tables, errors), errors);
    });

    /// <summary>
    /// The repository's table sources, read once per run (several classes list their cases from them while the
    /// tests are found, one thread reading them all). The rows are shared: tests only read them.
    /// </summary>
    public static Dictionary<Type, List<object>> Sources => sources.Value.tables;

    /// <summary>What reading <see cref="Sources"/> reported.</summary>
    public static IReadOnlyList<Nightward.ContentBuild.ContentError> SourceErrors => sources.Value.errors;
}

/// <summary>Opens a database the builder wrote, read-only, with the database password.</summary>
internal static class BuiltDatabase
{
    /// <summary>The password the builder writes with: the run's setting.</summary>
    public static string Password => Nightward.Framework.Data.AppConfig.Current.DatabasePassword;

    public static SqliteConnection Open(string path, string password = null) =>
        Nightward.Framework.Data.SqlCipher.Open(path, password ?? Password, Nightward.Framework.Data.SQLiteOpenFlags.ReadOnly);

    public static long Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }
}

/// <summary>
/// The repository's content built once per test run into a temp folder (read-only for every class that reads it),
/// with the config database opened once per class.
/// </summary>
public sealed class BuiltContentFixture : IDisposable
{
    private static readonly Lazy<(string folder, Nightward.ContentBuild.ContentBuildResult result)> shared = new(Build);

    public BuiltContentFixture()
    {
        (Folder, Result) = shared.Value;
        Assert.True(Result.Success, string.Join("\n", Result.Errors));
        Config = BuiltDatabase.Open(Path.Combine(Folder, Nightward.ContentBuild.ContentBuilder.ConfigFileName));
    }

    public string Folder { get; }

    public Nightward.ContentBuild.ContentBuildResult Result { get; }

    public SqliteConnection Config { get; }

    public void Dispose() => Config.Dispose();

    private static (string, Nightward.ContentBuild.ContentBuildResult) Build()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nw-content-" + Guid.NewGuid().ToString("N"));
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
        return (folder, Nightward.ContentBuild.ContentBuilder.Build(ContentPaths.Tables, folder));
    }
}
