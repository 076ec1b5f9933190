/*
 * Exercises the content builder, which turns JSON table files into two encrypted databases, one
 * for configuration and one for saves. The base class gives every test its own folder with Tables
 * as input and Chapter2 as output. Most tests write sources, call Build and look at its errors or
 * open the databases through BuiltDatabase. The command-line tests call Run instead, which also
 * lints and so needs a fuller content folder. Password settings and Console.Error are
 * process-wide, so tests that swap them put them back in a finally block.
 */
using Microsoft.Data.Sqlite;
using Nightward.Framework.Data;
using Nightward.ContentBuild;

namespace Nightward.Tests.Data;

/// <summary>A content folder of its own for each test, with an empty table folder.</summary>
public abstract class ContentBuilderFolder : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, and the GUID keeps the folders apart even when
    /// tests run at the same time.
    /// </summary>
    protected readonly string root = Path.Combine(Path.GetTempPath(), "nw-builder-" + Guid.NewGuid().ToString("N"));

    protected ContentBuilderFolder()
    {
        // This creates the root as well. The output folder is left for the builder to make.
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
    }

    protected string Tables => Path.Combine(root, "Tables");

    protected string Output => Path.Combine(root, "Chapter2");

    public void Dispose()
    {
        // Deletes the sources and any built databases together, so a test must have closed its
        // connections by then.
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    /// <summary>
    /// Takes the table name without its extension. A second call for the same table replaces the
    /// file, which the command-line test uses to break a good source.
    /// </summary>
    protected void Write(string table, string json) => File.WriteAllText(Path.Combine(Tables, table + ".json"), json);
}

public class ContentBuilderTests : ContentBuilderFolder
{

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
        // lists read position by position
        { "DropData", """[{"ID": 1, "propID": "1_2", "min": "1_1", "max": "2", "weight": "1_1"}]""", 1, "max", "has 1" },
        { "DropData", """[{"ID": 1, "propID": "1", "min": "one", "max": "2", "weight": "1"}]""", 1, "min", "not a whole number" },
        { "PropsData", """[{"ID": 1, "costType": "210001_210003", "costCount": "5"}]""", 1, "costCount", "has 1" },
        { "PropsData", """[{"ID": 1, "MakeNum": "1_3"}]""", 1, "MakeNum", "not a whole number" },
        { "DailyTaskData", """[{"ID": 1, "rate": "1_1", "taskComplete": "3_5", "rewardCount": "1|2_3", "reward": "a_b", "rewardRate": "1_1", "getDes": "1_2"}]""", 1, "rewardCount", "one count per reward" },
        { "AchievementData", """[{"ID": 1, "reward": "210001_210002", "rewardCount": "5"}]""", 1, "rewardCount", "has 1" },
        { "IapData", """[{"ID": 1, "propID": "210001_210002", "propCount": "5"}]""", 1, "propCount", "has 1" },
    };

    /// <summary>
    /// Each case holds one mistake. Some are about a single value, some about two columns that must
    /// agree: propID "1_2" names two entries, so a max of "2" is reported as having only 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void Bad_source_fails_naming_file_row_and_column(string table, string json, int row, string column, string word)
    {
        Write(table, json);
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);

        Assert.False(result.Success);
        // Exactly one error is expected, so one mistake must not set off further messages.
        ContentError error = Assert.Single(result.Errors);
        Assert.EndsWith(table + ".json", error.File);
        // Rows count from 1, and a repeated ID is reported where it comes again: 202, 203, 202
        // gives row 3. Row 0 means the defaults or the file as a whole.
        Assert.Equal(row, error.Row);
        // The column is null when the error concerns a whole row or file, such as a row that is
        // the number 5.
        Assert.Equal(column, error.Column);
        Assert.Contains(word, error.Message);
        // The folder may exist after a failed build, but it must be empty.
        Assert.False(Directory.Exists(Output) && Directory.EnumerateFileSystemEntries(Output).Any());
    }

    [Theory]
    [InlineData("Propsdata.json", "unknown table Propsdata (did you mean PropsData?)")]
    [InlineData("Weapons.json", "unknown table Weapons")]
    [InlineData("PropsData.txt", "must be a .json file")]
    public void File_that_names_no_table_is_an_error(string fileName, string message)
    {
        // An empty array is a valid table, so the only thing wrong is the file's name.
        File.WriteAllText(Path.Combine(Tables, fileName), "[]");
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);
        Assert.Contains(message, Assert.Single(result.Errors).Message);
    }

    [Fact]
    public void Error_text_has_the_build_error_form()
    {
        var error = new ContentError("content/Tables/PropsData.json", 3, "costType", "wrong type: expected text, found number 5");
        Assert.Equal("error NW001: content/Tables/PropsData.json(row 3, column costType): wrong type: expected text, found number 5", error.ToString());
        // With row 0 and no column, the whole bracketed position is left out.
        Assert.Equal("error NW001: a.json: bad", new ContentError("a.json", 0, null, "bad").ToString());
    }

    [Fact]
    public void All_errors_of_all_files_are_reported_together()
    {
        Write("PropsData", """[{"ID": 1, "a": 1}, {"ID": 1}]""");
        Write("BuffData", """[{"ID": "x"}]""");
        // The bad ID in the first row must not stop the second from being checked. There propID
        // names two entries, while min, max and weight have one value each, which makes three more
        // errors.
        Write("DropData", """[{"ID": "x", "propID": "1", "min": "1", "max": "1", "weight": "1"}, {"ID": 2, "propID": "1_2", "min": "1", "max": "1", "weight": "1"}]""");
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);
        // Two from PropsData (unknown column, repeated ID), one from BuffData and four from
        // DropData make seven.
        Assert.Equal(7, result.Errors.Count);
        // Rows are counted in the source, whatever happened to the rows before them.
        Assert.Equal(new[] { (1, "ID"), (2, "min") }, result.Errors.Where(e => e.File.EndsWith("DropData.json")).Select(e => (e.Row, e.Column)).Take(2));
    }

    [Fact]
    public void Built_database_is_encrypted_and_holds_the_rows_with_defaults()
    {
        // Each row overrides one default and takes the other: 230012 sets its own MakeNum and gets
        // putBag 1, while 230013 sets putBag to 0 and gets MakeNum "1|1".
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
        // This maxHP does not fit in 32 bits, so the column must be stored and read as a 64-bit
        // number.
        Write("MonsterData", """[{"ID": 9, "maxHP": 5000000000, "attack": 12.5, "skill": "12_13"}]""");
        // A flag may be written as true or as 1, and both forms are used here.
        Write("BuffData", """[{"ID": 202, "canRun": true, "execution": 1, "totalTime": 5}]""");
        ContentBuildResult result = ContentBuilder.Build(Tables, Output);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        Assert.Equal(2, result.RowCounts["PropsData"]);
        // A table with no source file is still counted, with zero rows.
        Assert.Equal(0, result.RowCounts["DailyTaskData"]);

        string config = Path.Combine(Output, ContentBuilder.ConfigFileName);
        // An unencrypted SQLite file starts with these 15 characters, so finding them would mean
        // the file was written in plain form.
        byte[] header = File.ReadAllBytes(config).Take(15).ToArray();
        Assert.NotEqual("SQLite format 3"u8.ToArray(), header);
        Assert.Throws<SqlCipherException>(() => BuiltDatabase.Open(config, "wrongpass"));

        using SqliteConnection connection = BuiltDatabase.Open(config);
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "select ID, costType, costCount, MakeNum, putBag, icon, title from PropsData order by rowid";
            using SqliteDataReader reader = command.ExecuteReader();
            Assert.True(reader.Read());
            // The source gives neither icon nor title, so they come back as an empty string and 0.
            Assert.Equal((230012L, "210001_210003", "30_2", "6|8", 1L, "", 0L),
                (reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4), reader.GetString(5), reader.GetInt64(6)));
            Assert.True(reader.Read());
            Assert.Equal((230013L, "1|1", 0L), (reader.GetInt64(0), reader.GetString(3), reader.GetInt64(4)));
        }

        Assert.Equal(5000000000L, BuiltDatabase.Scalar(connection, "select maxHP from MonsterData where ID = 9"));
        // Both flags are stored as 1, so the sum is 2, and taking away 1 leaves 1. If either were
        // stored as 0, this would fail.
        Assert.Equal(1L, BuiltDatabase.Scalar(connection, "select canRun + execution from BuffData where ID = 202") - 1);
        using SqliteConnection save = BuiltDatabase.Open(Path.Combine(Output, ContentBuilder.SaveFileName));
        // One table for each of the eleven save row types. They are created empty, as the next
        // check shows for the player's.
        Assert.Equal(11, SqlCipher.TableNames(save).Count);
        Assert.Equal(0, BuiltDatabase.Scalar(save, "select count(*) from PlayerSaveData"));
    }

    [Fact]
    public void Databases_are_written_with_the_password_setting()
    {
        // The current configuration is shared by the whole process, so it is kept here and
        // restored below even if an assertion fails.
        AppConfig previous = AppConfig.Current;
        Assert.Equal("plumvexo", AppConfig.DefaultDatabasePassword);
        // The builder is not given a password; it has to pick this one up from the current
        // configuration.
        AppConfig.Use(previous.With(databasePassword: "otherword"));
        try
        {
            Write("AudioData", """[{"ID": 1, "name": "a", "path": "b"}]""");
            Assert.True(ContentBuilder.Build(Tables, Output).Success);
            foreach (string file in new[] { ContentBuilder.ConfigFileName, ContentBuilder.SaveFileName })
            {
                string path = Path.Combine(Output, file);
                // The default password must no longer open the file, while the new one must.
                // Without this half, a builder that ignored the setting could not be told apart so
                // clearly.
                Assert.Throws<SqlCipherException>(() => BuiltDatabase.Open(path, AppConfig.DefaultDatabasePassword));
                using SqliteConnection connection = BuiltDatabase.Open(path, "otherword");
                Assert.NotEmpty(SqlCipher.TableNames(connection));
            }
        }
        finally
        {
            AppConfig.Use(previous);
        }
    }
}

// Swaps the console's error writer to read the builder's messages, so it runs alone.
[Collection(Nightward.Tests.Framework.ProcessWideCollection.Name)]
public class ContentBuilderCommandLineTests : ContentBuilderFolder
{
    [Fact]
    public void Command_line_fails_with_build_errors_and_keeps_the_previous_database()
    {
        // The full build lints too: the text and the game's sounds must resolve for the first run to pass.
        File.Copy(Path.Combine(ContentPaths.Tables, "AudioData.json"), Path.Combine(Tables, "AudioData.json"));
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Config"));
        // Text 7 is the one the PropsData row below uses as its title, so the lint can resolve it.
        File.WriteAllText(Path.Combine(root, "Bundles", "Config", "LanguageInfo.json"), """[{"ID": 7, "EN": "seven", "CN": "七"}]""");
        // The assets the game loads by name.
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "BT"));
        // Going through the enum means that a new behaviour tree value gets its stub asset here by
        // itself.
        foreach (var tree in Enum.GetValues<Nightward.Game.Monsters.AIBT>())
            File.WriteAllText(Path.Combine(root, "Bundles", "BT", tree + ".asset"), "{}");
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Scenes"));
        File.WriteAllText(Path.Combine(root, "Bundles", "Scenes", "C2StartRoom.scene"), """{"objects": []}""");
        Directory.CreateDirectory(Path.Combine(root, "Bundles", "Altas", "GameUI"));
        File.Copy(Path.Combine(ContentPaths.Content, "Bundles", "Altas", "GameUI", "GameUI_guanggao.png"), Path.Combine(root, "Bundles", "Altas", "GameUI", "GameUI_guanggao.png"));
        // The sounds already made are taken along with their stamps, so the build does not render them again.
        string sounds = Path.Combine(ContentPaths.Content, SoundSynth.OutputFolder);
        Directory.CreateDirectory(Path.Combine(root, SoundSynth.OutputFolder));
        foreach (string file in Directory.GetFiles(sounds))
            File.Copy(file, Path.Combine(root, SoundSynth.OutputFolder, Path.GetFileName(file)));
        Write("PropsData", """[{"ID": 1, "title": 7}]""");
        // This run must succeed, because the database it leaves is the one the failing run has to
        // preserve.
        Assert.Equal(0, ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content", root }));
        string config = Path.Combine(Output, ContentBuilder.ConfigFileName);
        byte[] before = File.ReadAllBytes(config);

        // The title column takes a number, so this text breaks the same row that was just built.
        Write("PropsData", """[{"ID": 1, "title": "seven"}]""");
        var stderr = new StringWriter();
        // Kept so that the finally block can put it back even if Run throws; otherwise later tests
        // would write to this buffer.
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
        // Compared byte by byte, so rebuilding the file with the same rows would not be a sure
        // pass; the failed run has to leave it alone.
        Assert.Equal(before, File.ReadAllBytes(config));
        // No temporary file may be left beside the databases after a failure.
        Assert.Empty(Directory.GetFiles(Output, "*.tmp"));
    }

    [Fact]
    public void The_builder_is_a_tool_of_its_own_and_not_part_of_the_game()
    {
        // The builder must be in another assembly, and the next check makes sure that none of its
        // namespace's types are in the game's assembly either.
        Assert.NotSame(typeof(Nightward.Platform.GameLaunch).Assembly, typeof(ContentBuilder).Assembly);
        Assert.DoesNotContain(typeof(Nightward.Platform.GameLaunch).Assembly.GetTypes(), t => t.Namespace == typeof(ContentBuilder).Namespace);
    }

    [Fact]
    public void Missing_content_folder_is_an_error()
    {
        TextWriter original = Console.Error;
        // The error text is not checked here, so it goes to a throwaway writer and stays out of
        // the test output.
        Console.SetError(new StringWriter());
        try
        {
            // Two ways to have no content folder: a path that does not exist, and the option given
            // without a path after it. Both must return a nonzero code and not throw.
            Assert.NotEqual(0, ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content", Path.Combine(root, "nothing") }));
            Assert.NotEqual(0, ContentBuilder.Run(new[] { ContentBuilder.Flag, "--content" }));
        }
        finally
        {
            Console.SetError(original);
        }
    }
}
