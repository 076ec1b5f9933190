/*
 * Checks the save files: string maps held in memory by LocalSaveFile, marked as changed when set,
 * and written encrypted by Update or by a pause, focus-loss or quit notice. Init must run before
 * entries can be set or read, and it needs the data folder, player ID and configuration, which are
 * static and therefore set and cleared around each test. Tests change entries, trigger a write,
 * then decrypt the file or reopen it to compare. SaveJsonTests covers the JSON text inside the
 * files on its own.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Data;

public class LocalSaveFileTests : IDisposable
{
    /// <summary>
    /// The key of a save file derives from this ID, so a file written under it can be read only
    /// under it. LocalClockTests shares the value.
    /// </summary>
    internal const string Pid = "0123456789abcdef0123456789abcdef";
    private readonly TempFolder dir = new();

    public LocalSaveFileTests()
    {
        // Clears maps left by an earlier test before the new folder and ID are set; each test then
        // opens the files itself.
        LocalSaveFile.ResetAll();
        DataFolders.persistentDataPath = dir.Path;
        PlayerInfo.pid = Pid;
        AppConfig.Use(AppConfig.Load(null, _ => null));
    }

    public void Dispose()
    {
        LocalSaveFile.ResetAll();
        AppConfig.Use(null);
        PlayerInfo.pid = null;
        dir.Dispose();
    }

    private static void Open() => LocalSaveFile.Init(new AsyncLoadProcess());

    /// <summary>Closes and reopens the files as a new run does.</summary>
    private static void Restart()
    {
        LocalSaveFile.ResetAll();
        Open();
    }

    private string PathOf(string name) => dir.File(name);

    /// <summary>
    /// Rebuilds the key as the MD5 of the player ID followed by the default save word. It matches
    /// what was written only while the default configuration from the constructor is in use.
    /// </summary>
    internal static string Decrypt(string path, string pid = Pid) =>
        EncryptionHelper.AesDecrypt(File.ReadAllText(path), EncryptionHelper.MD5Encrypt(pid + AppConfig.DefaultSaveFileWord));

    [Fact]
    public void Nothing_is_written_until_a_change_and_then_only_the_changed_file_once_per_pass()
    {
        Open();
        // This order is relied on elsewhere: tests reach the files as saveDic[0] for SaveData and
        // saveDic[2] for LocalSave.
        Assert.Equal(new[] { "SaveData", "LocalServerClock", "LocalSave" }, LocalSaveFile.saveDic.Select(p => p.Key));
        LocalSaveFile.Update();
        Assert.Empty(Directory.GetFiles(dir.Path));

        LocalSaveFile.SetString("a", "1", "LocalSave");
        LocalSaveFile.SetString("a", "2", "LocalSave");
        LocalSaveFile.Update();
        // Two sets before one pass end in a single file holding the last value, and the two
        // unchanged files are not created.
        Assert.Equal(new[] { PathOf("LocalSave") }, Directory.GetFiles(dir.Path));
        Assert.Equal("{\"a\":\"2\"}", Decrypt(PathOf("LocalSave")));
        // The encrypted bytes are stored as Base64 on a single line.
        Assert.Matches("^[A-Za-z0-9+/]+=*$", File.ReadAllText(PathOf("LocalSave")));

        var file = LocalSaveFile.saveDic[2].Value;
        Assert.False(file.isChanged);
        file.SetFileString("a", "2");
        Assert.True(file.isChanged); // the same value still counts as a change
        LocalSaveFile.Update();
        // Update has just cleared the flag, so this shows that removing a key that is not there
        // does not count as a change.
        file.RemoveFileKey("absent");
        Assert.False(file.isChanged);

        Restart();
        Assert.Equal("2", LocalSaveFile.GetString("a", "LocalSave"));
    }

    [Fact]
    public void Operations_on_unknown_names_or_before_opening_give_defaults_and_change_nothing()
    {
        Assert.False(LocalSaveFile.ContainKey("a", "SaveData"));
        Assert.Null(LocalSaveFile.GetString("a", "SaveData"));
        Assert.Equal(DateTime.MinValue, LocalSaveFile.GetDateTime("a", "SaveData"));
        // This set comes before Init and is dropped, not queued: the last assertion finds no entry
        // after opening.
        LocalSaveFile.SetString("a", "1", "SaveData");
        Open();
        // A name that matches no save file is ignored without creating one.
        LocalSaveFile.SetString("a", "1", "Nope");
        LocalSaveFile.Update();
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.Null(LocalSaveFile.GetString("a", "SaveData"));
    }

    [Fact]
    public void A_plain_json_file_is_read_and_its_next_write_is_encrypted()
    {
        // The text has a byte order mark, loose spacing, a null value and a trailing newline, and
        // all of them must be accepted.
        File.WriteAllText(PathOf("SaveData"), "\uFEFF { \"a\" : \"1\", \"n\": null }\n");
        Open();
        Assert.Equal("1", LocalSaveFile.GetString("a", "SaveData"));
        // A key with a null value still counts as present.
        Assert.True(LocalSaveFile.ContainKey("n", "SaveData"));
        LocalSaveFile.SetString("b", "2", "SaveData");
        LocalSaveFile.Update();
        // Entries read from the file keep their order and the new one goes last.
        Assert.Equal("{\"a\":\"1\",\"n\":null,\"b\":\"2\"}", Decrypt(PathOf("SaveData")));
        // A readable plain file is replaced in place, so no copy is set aside.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Another_players_file_reads_empty_and_is_kept_aside_before_the_first_write()
    {
        // The file is first written under a different player ID, so its key does not match the one
        // used after the restart.
        PlayerInfo.pid = "ffffffffffffffffffffffffffffffff";
        Open();
        LocalSaveFile.SetString("gold", "99", "SaveData");
        LocalSaveFile.Update();
        string original = File.ReadAllText(PathOf("SaveData"));

        PlayerInfo.pid = Pid;
        using var log = new LogCapture();
        Restart();
        Assert.False(LocalSaveFile.ContainKey("gold", "SaveData"));
        Assert.Contains(log.Lines, l => l.Text.Contains("unreadable") && l.Text.Contains("SaveData"));
        Assert.Equal(original, File.ReadAllText(PathOf("SaveData"))); // opening touches nothing

        LocalSaveFile.SetString("x", "1", "SaveData");
        LocalSaveFile.Update();
        // The copy is made by the first write, not by opening. It is identical to the old file,
        // and the other player's ID still decrypts it.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "SaveData.unreadable-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Equal("{\"gold\":\"99\"}", Decrypt(aside, "ffffffffffffffffffffffffffffffff"));
        // The new file holds only the new entry; nothing is merged from the unreadable one.
        Assert.Equal("{\"x\":\"1\"}", Decrypt(PathOf("SaveData")));
    }

    [Fact]
    public void Deleting_an_unreadable_file_keeps_it_aside_too()
    {
        // The text is neither a JSON object nor valid encrypted content. No entry is set here, so
        // DeleteAll itself has to make the copy before the file goes.
        File.WriteAllText(PathOf("LocalSave"), "garbage that is neither");
        Open();
        LocalSaveFile.DeleteAll();
        Assert.False(File.Exists(PathOf("LocalSave")));
        Assert.Single(Directory.GetFiles(dir.Path, "LocalSave.unreadable-*"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \r\n\t ")]
    public void Empty_files_read_as_empty_maps(string content)
    {
        File.WriteAllText(PathOf("SaveData"), content);
        Open();
        // A blank file counts as an empty map rather than an unreadable one, which is why the
        // write below leaves no copy aside.
        Assert.Empty(LocalSaveFile.saveDic[0].Value.saveFileDic);
        LocalSaveFile.SetString("a", "1", "SaveData");
        LocalSaveFile.Update();
        Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
    }

    /// <summary>
    /// The empty string and null are separate cases: each must come back as itself, not turn into
    /// the other.
    /// </summary>
    public static TheoryData<string> Values => new()
    {
        "quote \" and backslash \\",
        "lines\n\r\ttabs\b\f",
        "raw controls \u0001\u001f\u007f",
        "non-ASCII: 存档 ünïcødé 🎃",
        "",
        null,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_survive_a_write_and_a_fresh_opening(string value)
    {
        Open();
        // The key also contains a quote and a newline, so keys are tested for escaping along with
        // values.
        LocalSaveFile.SetString("k\"ey\n", value, "SaveData");
        LocalSaveFile.Update();
        Restart();
        Assert.True(LocalSaveFile.ContainKey("k\"ey\n", "SaveData"));
        Assert.Equal(value, LocalSaveFile.GetString("k\"ey\n", "SaveData"));
    }

    [Fact]
    public void DeleteAll_with_unwritten_changes_leaves_an_empty_object_after_the_next_pass()
    {
        Open();
        LocalSaveFile.SetString("x", "1", "LocalSave");
        LocalSaveFile.Update();
        LocalSaveFile.SetDateTime("saveTime", DateTime.Now, "SaveData");
        // LocalSave is already on disk here, while SaveData has a change that was never written.
        // Deleting empties both maps but leaves the pending change on SaveData, so the next pass
        // writes "{}" there and does not bring LocalSave back.
        LocalSaveFile.DeleteAll();
        Assert.False(File.Exists(PathOf("LocalSave")));
        LocalSaveFile.Update();
        Assert.Equal("{}", Decrypt(PathOf("SaveData")));
        Assert.False(File.Exists(PathOf("LocalSave")));
        Assert.False(LocalSaveFile.ContainKey("saveTime", "SaveData"));
    }

    [Fact]
    public void Date_times_are_written_invariant_to_the_second_and_old_culture_texts_still_read()
    {
        Open();
        // The 890 milliseconds are there to be lost: the stored text stops at whole seconds, so
        // 5:06:07 exactly is expected back.
        var when = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Local);
        using (new CultureScope("de-DE"))
            LocalSaveFile.SetDateTime("t", when, "SaveData");
        using (new CultureScope("en-US"))
            Assert.Equal(when.AddMilliseconds(-890), LocalSaveFile.GetDateTime("t", "SaveData"));

        using (new CultureScope("fr-FR"))
        {
            // The general format under French puts the day first. Reading it month first would
            // turn 4 March into 3 April, so the current culture has to be used for such text.
            LocalSaveFile.SetString("old", when.ToString("G"), "SaveData");
            Assert.Equal(when.AddMilliseconds(-890), LocalSaveFile.GetDateTime("old", "SaveData"));
        }

        LocalSaveFile.SetString("bad", "not a date", "SaveData");
        // Text that is no date gives the same MinValue as a missing key, without an exception.
        Assert.Equal(DateTime.MinValue, LocalSaveFile.GetDateTime("bad", "SaveData"));
        Assert.Equal(DateTime.MinValue, LocalSaveFile.GetDateTime("absent", "SaveData"));
    }

    [Fact]
    public void A_file_written_again_after_a_change_makes_no_garbage_on_linux()
    {
        Open();
        for (int i = 0; i < 200; i++)
            LocalSaveFile.SetString("prop_" + i, "value " + i, "SaveData");
        var file = LocalSaveFile.saveDic[0].Value;
        // One full write before measuring keeps the costs of the first write out of the count.
        file.WriteFileJson();

        long used = Allocations.Steady(() =>
        {
            file.SetFileString("prop_3", "changed");
            file.WriteFileJson();
        });

        if (OperatingSystem.IsLinux())
            Assert.Equal(0, used);
        // Writing goes through a temporary file that is renamed over the real one, so none may
        // remain afterwards.
        Assert.False(File.Exists(PathOf("SaveData.tmp")));
        Restart();
        Assert.Equal("changed", LocalSaveFile.GetString("prop_3", "SaveData"));
        // An entry that was not touched must survive the repeated rewriting as well.
        Assert.Equal("value 199", LocalSaveFile.GetString("prop_199", "SaveData"));
    }

    // Each step on one key, set as a string ("s"), from a buffer ("t"), removed ("r") or read ("g"), and the same
    // steps done with strings only: the file's bytes, the map and the reads must be the same.
    public static TheoryData<string, string[]> TextSteps => new()
    {
        { "a new key from a buffer", new[] { "t:42.5" } },
        { "a string key set again from a buffer", new[] { "s:1|7|2", "t:0|7|3" } },
        { "a buffer set again by a string", new[] { "t:0|7|3", "s:100|7|3" } },
        { "longer, then shorter, then read", new[] { "t:1", "t:" + new string('9', 90) + "_\"\u00e9\n", "t:22", "g" } },
        { "removed, then set again from a buffer", new[] { "t:5", "r", "t:6" } },
        { "read, then set again", new[] { "t:5", "g", "t:6", "g" } },
        { "empty", new[] { "t:" } },
    };

    /// <summary>
    /// Runs the same steps twice, once with strings only and once with "t" steps going through
    /// SetText, and compares the results. The string run is the reference.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextSteps))]
    public void An_entry_set_from_a_buffer_is_written_and_read_as_one_set_as_a_string(string _, string[] steps)
    {
        (string file, Dictionary<string, string> map, List<string> reads) Run(bool buffered)
        {
            Restart();
            LocalSaveFile.SetString("before", "b", "SaveData");
            var reads = new List<string>();
            foreach (var step in steps)
            {
                // A step is a letter, a colon and the value: "t:42.5" gives "42.5". The bare "r"
                // and "g" have no value, and "t:" sets an empty one.
                string value = step.Length > 2 ? step[2..] : "";
                switch (step[0])
                {
                    case 's': LocalSaveFile.SetString("key", value, "SaveData"); break;
                    // The guard applies only in the buffered run; otherwise the same step falls to
                    // the next case and sets a string.
                    case 't' when buffered: LocalSaveFile.SetText("key", value.AsSpan(), "SaveData"); break;
                    case 't': LocalSaveFile.SetString("key", value, "SaveData"); break;
                    case 'r': LocalSaveFile.RemoveKey("key", "SaveData"); break;
                    default: reads.Add(LocalSaveFile.GetString("key", "SaveData") ?? "null"); break;
                }
                // Setting another entry after every step gives the key neighbours on both sides,
                // so a value that grows or shrinks must not damage them.
                LocalSaveFile.SetString("after", "a", "SaveData");
            }
            LocalSaveFile.Update();
            string written = File.ReadAllText(PathOf("SaveData"));
            // This last read comes after the write, so without a "g" step a buffered value reaches
            // the file before anything has asked for it as a string.
            reads.Add(LocalSaveFile.GetString("key", "SaveData") ?? "null");
            // The map is copied so that the second run cannot alter the first run's result.
            return (written, new Dictionary<string, string>(LocalSaveFile.saveDic[0].Value.saveFileDic), reads);
        }

        var strings = Run(buffered: false);
        var buffers = Run(buffered: true);

        // Comparing the encrypted text works because equal content under the same key gives equal
        // files.
        Assert.Equal(strings.file, buffers.file);
        // As lists, the maps must agree in the order of their entries as well as in content.
        Assert.Equal(strings.map.ToList(), buffers.map.ToList());
        Assert.Equal(strings.reads, buffers.reads);
        Restart();
        Assert.Equal(strings.reads[^1], LocalSaveFile.GetString("key", "SaveData") ?? "null");
    }

    [Fact]
    public void A_changing_entry_and_the_save_date_written_again_make_no_garbage()
    {
        Open();
        var file = LocalSaveFile.saveDic[0].Value;
        int count = 0;
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        // Every call changes both the number and the date, so the measurement covers rewriting new
        // values and not just repeating old ones.
        void Save()
        {
            count++;
            // Sixteen characters are enough for any int, which needs at most eleven with its sign.
            // The span is formatted in place, so no string is made.
            Span<char> text = stackalloc char[16];
            count.TryFormat(text, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            file.SetFileText("count", text[..n]);
            file.SetFileDateTime("saveTime", when.AddSeconds(count));
            file.WriteFileJson();
        }

        Save();
        long used = Allocations.Steady(Save);

        if (OperatingSystem.IsLinux())
            Assert.Equal(0, used);
        Restart();
        // The counter itself gives the expected value, so the check holds however many times the
        // measurement ran Save.
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), LocalSaveFile.GetString("count", "SaveData"));
        Assert.Equal(when.AddSeconds(count), LocalSaveFile.GetDateTime("saveTime", "SaveData"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_pending_not_retried_every_pass_and_written_at_quit()
    {
        Open();
        // A directory at the file's path blocks the final rename while the folder itself stays
        // writable, so LocalSave can still be written.
        Directory.CreateDirectory(PathOf("SaveData")); // the rename over it fails
        LocalSaveFile.SetString("a", "1", "SaveData");
        LocalSaveFile.SetString("b", "2", "LocalSave");
        using (var log = new LogCapture())
        {
            // Over 120 passes the error must appear just once, not once per pass.
            for (int i = 0; i < 120; i++)
                LocalSaveFile.Update();
            Assert.Single(log.Errors, e => e.StartsWith("save file SaveData could not be written", StringComparison.Ordinal));
        }

        // The failed change stays pending, the other file was written regardless, and the
        // temporary file was cleaned up.
        Assert.True(LocalSaveFile.saveDic[0].Value.isChanged);
        Assert.True(File.Exists(PathOf("LocalSave")));
        Assert.False(File.Exists(PathOf("SaveData.tmp")));
        Directory.Delete(PathOf("SaveData"));
        // With the obstacle gone, quitting writes the pending change straight away, without a
        // further Update.
        LocalSaveFile.OnApplicationQuit();
        Assert.Equal("{\"a\":\"1\"}", Decrypt(PathOf("SaveData")));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    [InlineData("quit")]
    public void Pending_changes_are_written_when_the_game_pauses_loses_focus_or_quits(string notice)
    {
        Open();
        LocalSaveFile.SetString("a", "1", "SaveData");
        // Resuming and regaining focus use the same two methods with the opposite argument and
        // must not write anything.
        LocalSaveFile.OnApplicationPause(false);
        LocalSaveFile.OnApplicationFocus(true);
        Assert.False(File.Exists(PathOf("SaveData")));
        switch (notice)
        {
            case "pause": LocalSaveFile.OnApplicationPause(true); break;
            case "focus": LocalSaveFile.OnApplicationFocus(false); break;
            default: LocalSaveFile.OnApplicationQuit(); break;
        }

        Assert.Equal("{\"a\":\"1\"}", Decrypt(PathOf("SaveData")));
    }

    [Fact]
    public void The_engine_notices_write_pending_changes()
    {
        Open();
        // The engine gets a data folder of its own inside the test folder, apart from the save
        // files.
        using var engine = Nightward.Engine.EngineHost.CreateHeadless(new Nightward.Engine.EngineOptions { DataPath = dir.File("engine") });
        LocalSaveFile.ListenTo(engine);
        try
        {
            LocalSaveFile.SetString("a", "1", "SaveData");
            engine.SetPaused(true);
            Assert.Equal("{\"a\":\"1\"}", Decrypt(PathOf("SaveData")));
            LocalSaveFile.SetString("a", "2", "SaveData");
            // The second value shows that quitting writes by itself, after the pause has already
            // saved the first.
            engine.Quit();
            Assert.Equal("{\"a\":\"2\"}", Decrypt(PathOf("SaveData")));
        }
        finally
        {
            // LocalSaveFile is static and outlives the test, so it must let go of the engine even
            // when an assertion fails.
            LocalSaveFile.StopListening(engine);
        }
    }
}

/// <summary>
/// Checks the text format of a save file directly, without files or encryption: SaveJson.Write must
/// produce exact text, and SaveJson.Read must accept or refuse given input.
/// </summary>
public class SaveJsonTests
{
    /// <summary>
    /// Other control characters, the slash and non-ASCII text are written as they are. A strict
    /// JSON parser refuses raw control characters, so the reader has to accept them for saved
    /// values to come back.
    /// </summary>
    [Fact]
    public void The_writer_escapes_only_quote_backslash_and_the_five_short_escapes()
    {
        var map = new Dictionary<string, string> { ["k"] = "\"\\\b\t\n\f\r\u0001\u001f/é🎃", ["n"] = null };
        Assert.Equal("{\"k\":\"\\\"\\\\\\b\\t\\n\\f\\r\u0001\u001f/é🎃\",\"n\":null}", SaveJson.Write(map));
        Assert.Equal("{}", SaveJson.Write(new Dictionary<string, string>()));
    }

    [Theory]
    [InlineData("{\"a\":\"\\u0041\\u00e9\\ud83c\\udf83\\/\"}", "Aé🎃/")]
    [InlineData("{\"a\":\"raw\u0001\ttab\nline\"}", "raw\u0001\ttab\nline")]
    [InlineData(" {\r\n \"a\" : \"x\" ,\"a\":\"y\" } ", "y")]
    public void The_reader_takes_standard_escapes_and_raw_control_characters(string json, string expected) =>
        Assert.Equal(expected, SaveJson.Read(json)["a"]);

    /// <summary>
    /// Numbers, booleans, unquoted keys, unknown or short escapes, a missing brace and trailing
    /// text all throw FormatException. Empty text is refused too, although an empty save file opens
    /// as an empty map, so that case is handled outside Read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":true}")]
    [InlineData("{\"a\":\"x\"")]
    [InlineData("{\"a\":\"x\"} tail")]
    [InlineData("{\"a\":\"\\q\"}")]
    [InlineData("{\"a\":\"\\u12\"}")]
    [InlineData("{a:\"x\"}")]
    public void The_reader_refuses_anything_but_an_object_of_strings(string json) =>
        Assert.Throws<FormatException>(() => SaveJson.Read(json));
}
