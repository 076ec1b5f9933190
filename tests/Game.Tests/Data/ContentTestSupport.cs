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
}

/// <summary>Opens a database the builder wrote, read-only, with the database password.</summary>
internal static class BuiltDatabase
{
    public const string Password = "plumvexo";

    public static SqliteConnection Open(string path, string password = Password)
    {
        SQLitePCL.Batteries_V2.Init();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Password = password,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    public static long Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }
}

/// <summary>The repository's content built once into a temp folder, with the config database open.</summary>
public sealed class BuiltContentFixture : IDisposable
{
    public BuiltContentFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "nw-content-" + Guid.NewGuid().ToString("N"));
        Result = Nightward.Tools.ContentBuilder.ContentBuilder.Build(ContentPaths.Tables, Folder);
        Assert.True(Result.Success, string.Join("\n", Result.Errors));
        Config = BuiltDatabase.Open(Path.Combine(Folder, Nightward.Tools.ContentBuilder.ContentBuilder.ConfigFileName));
    }

    public string Folder { get; }

    public Nightward.Tools.ContentBuilder.ContentBuildResult Result { get; }

    public SqliteConnection Config { get; }

    public void Dispose()
    {
        Config.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
