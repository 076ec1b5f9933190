using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;
using Nightward.Tools.ContentBuilder;

namespace Nightward.Tests.Data;

public class ContentBuilderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "nw-builder-" + Guid.NewGuid().ToString("N"));

    public ContentBuilderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
    }

    private string Tables => Path.Combine(root, "Tables");

    private string Output => Path.Combine(root, "Chapter2");

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    private void Write(string table, string json) => File.WriteAllText(Path.Combine(Tables, table + ".json"), json);

    // file, source, expected row, expected column (null: none), a word of the message
    public static readonly TheoryData<string, string, int, string, string> BadSources = new()
    {
        { "PropsData", """[{"ID": 1}, {"ID": 2, "Icon": "x"}]""", 2, "Icon", "unknown column" },
        { "PropsData", """[{"ID": 1, "nosuch": 3}]""", 1, "nosuch", "unknown column" },
        { "PropsData", """[{"ID": 1, "title": "12"}]""", 1, "title", "wrong type" },
        { "PropsData", """[{"ID": 1, "title": 1.5}]""", 1, "title", "wrong type" },
        { "PropsData", """[{"ID": 1, "costType": 210001}]""", 1, "costType", "wrong type" },
        { "PropsData", """[{"ID": 1, "icon": null}]""", 1, "icon", "wrong type" },
        { "PropsData", """[{"ID": 3000000000}]""", 1, "ID", "wrong type" },
        { "MonsterData", """[{"ID": 1, "maxHP": "lots"}]""", 1, "maxHP", "wrong type" },
        { "BuffData", """[{"ID": 202, "canRun": 2}]""", 1, "canRun", "wrong type" },
        { "BuffData", """[{"ID": 202, "totalTime": 1e40}]""", 1, "totalTime", "float range" },
        { "BuffData", """[{"ID": 202}, {"ID": 203}, {"ID": 202}]""", 3, "ID", "duplicate ID 202" },
        { "BuffData", """[{"ID": 202, "totalTime": 1, "totalTime": 2}]""", 1, "totalTime", "given twice" },
        { "AudioData", """[{"ID": 1, "name": "a"}]""", 1, "path", "missing column" },
        { "AudioData", """[{"name": "a", "path": "b"}]""", 1, "ID", "missing column" },
        { "AttributeTypeData", """[{"ID": 1, "targetID": 1, "shotinterval": 1}]""", 1, "shotinterval", "shotInterval" },
        { "MissionData", """[{"ID": 1, "difficulty": 0, "mode": 0}, 5]""", 2, null, "must be an object" },
        { "PropsData", """{"defaults": {"titel": 1}, "rows": []}""", 0, "titel", "unknown column" },
        { "PropsData", """{"defaults": {"ID": 1}, "rows": []}""", 0, "ID", "default" },
        { "PropsData", """{"rows": {}}""", 0, null, "must be an array" },
        { "PropsData", """[{"ID": 1,]""", 0, null, "not readable JSON" },
        { "PropsData", """{"ID": 1}""", 0, null, "unknown entry" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourceFailsNamingFileRowAndColumn(string table, string json, int row, string column, string word)
    {
        Write(table, json);
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);

        Assert.False(result.Success);
        ContentError error = Assert.Single(result.Errors);
        Assert.EndsWith(table + ".json", error.File);
        Assert.Equal(row, error.Row);
        Assert.Equal(column, error.Column);
        Assert.Contains(word, error.Message);
        Assert.False(Directory.Exists(Output) && Directory.EnumerateFileSystemEntries(Output).Any());
    }

    [Theory]
    [InlineData("Propsdata.json", "unknown table Propsdata (did you mean PropsData?)")]
    [InlineData("Weapons.json", "unknown table Weapons")]
    [InlineData("PropsData.txt", "must be a .json file")]
    public void FileThatNamesNoTableIsAnError(string fileName, string message)
    {
        File.WriteAllText(Path.Combine(Tables, fileName), "[]");
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);
        Assert.Contains(message, Assert.Single(result.Errors).Message);
    }

    [Fact]
    public void ErrorTextHasTheBuildErrorForm()
    {
        var error = new ContentError("content/Tables/PropsData.json", 3, "costType", "wrong type: expected text, found number 5");
        Assert.Equal("error NW001: content/Tables/PropsData.json(row 3, column costType): wrong type: expected text, found number 5", error.ToString());
        Assert.Equal("error NW001: a.json: bad", new ContentError("a.json", 0, null, "bad").ToString());
    }

    [Fact]
    public void AllErrorsOfAllFilesAreReportedTogether()
    {
        Write("PropsData", """[{"ID": 1, "a": 1}, {"ID": 1}]""");
        Write("BuffData", """[{"ID": "x"}]""");
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);
        Assert.Equal(3, result.Errors.Count);
    }

    [Fact]
    public void CommandLineFailsWithBuildErrorsAndKeepsThePreviousDatabase()
    {
        Write("PropsData", """[{"ID": 1, "title": 7}]""");
        Assert.Equal(0, ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content", root }));
        string config = Path.Combine(Output, ContentBuilder.ConfigFileName);
        byte[] before = File.ReadAllBytes(config);

        Write("PropsData", """[{"ID": 1, "title": "seven"}]""");
        var stderr = new StringWriter();
        TextWriter original = Console.Error;
        Console.SetError(stderr);
        int code;
        try
        {
            code = ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content", root });
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.NotEqual(0, code);
        Assert.Contains("error NW001: " + Path.Combine(Tables, "PropsData.json") + "(row 1, column title): wrong type", stderr.ToString());
        Assert.Equal(before, File.ReadAllBytes(config));
        Assert.Empty(Directory.GetFiles(Output, "*.tmp"));
    }

    [Fact]
    public void MissingContentFolderIsAnError()
    {
        TextWriter original = Console.Error;
        Console.SetError(new StringWriter());
        try
        {
            Assert.NotEqual(0, ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content", Path.Combine(root, "nothing") }));
            Assert.NotEqual(0, ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content" }));
        }
        finally
        {
            Console.SetError(original);
        }
    }

    [Fact]
    public void BuiltDatabaseIsEncryptedAndHoldsTheRowsWithDefaults()
    {
        Write("PropsData", """
            // comments and trailing commas are fine
            {
              "defaults": { "putBag": 1, "MakeNum": "1|1" },
              "rows": [
                { "ID": 230012, "costType": "210001_210003", "costCount": "30_2", "MakeNum": "6|8", },
                { "ID": 230013, "putBag": 0 },
              ],
            }
            """);
        Write("MonsterData", """[{"ID": 9, "maxHP": 5000000000, "attack": 12.5, "skill": "12_13"}]""");
        Write("BuffData", """[{"ID": 202, "canRun": true, "execution": 1, "totalTime": 5}]""");
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        Assert.Equal(2, result.RowCounts["PropsData"]);
        Assert.Equal(0, result.RowCounts["DailyTaskData"]);

        string config = Path.Combine(Output, ContentBuilder.ConfigFileName);
        byte[] header = File.ReadAllBytes(config).Take(15).ToArray();
        Assert.NotEqual("SQLite format 3"u8.ToArray(), header);
        Assert.ThrowsAny<SqliteException>(() =>
        {
            using SqliteConnection wrong = BuiltDatabase.Open(config, "wrongpass");
            BuiltDatabase.Scalar(wrong, "select count(*) from PropsData");
        });

        using SqliteConnection connection = BuiltDatabase.Open(config);
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "select ID, costType, costCount, MakeNum, putBag, icon, title from PropsData order by rowid";
            using SqliteDataReader reader = command.ExecuteReader();
            Assert.True(reader.Read());
            Assert.Equal((230012L, "210001_210003", "30_2", "6|8", 1L, "", 0L),
                (reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4), reader.GetString(5), reader.GetInt64(6)));
            Assert.True(reader.Read());
            Assert.Equal((230013L, "1|1", 0L), (reader.GetInt64(0), reader.GetString(3), reader.GetInt64(4)));
        }

        Assert.Equal(5000000000L, BuiltDatabase.Scalar(connection, "select maxHP from MonsterData where ID = 9"));
        Assert.Equal(1L, BuiltDatabase.Scalar(connection, "select canRun + execution from BuffData where ID = 202") - 1);
        Assert.True(File.Exists(Path.Combine(Output, ContentBuilder.SaveFileName)));
    }
}
