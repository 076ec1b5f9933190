/*
 * Pins down how the key-value store of LocalFileMgr behaves: its defaults, its typed values, its
 * text lists and its vectors. The typed setters and getters work over one text per key, which the
 * tests use by writing with one type and reading with another. The last test covers the helpers
 * that read whole files, which take a path instead of a key. A frame loop is held for each test
 * and supplies the log that the default-value test inspects.
 */
using System.Globalization;
using System.Numerics;
using Nightward.Framework.Data;

namespace Nightward.Tests.Framework;

public sealed class LocalFileMgrTests : IDisposable
{
    private readonly FrameLoop loop = new();

    public void Dispose() => loop.Dispose();

    [Fact]
    public void Absent_keys_read_as_their_defaults_and_only_float_bool_and_list_reads_log()
    {
        // These five reads must stay ahead of the empty-log check, which proves that they fall
        // back silently.
        Assert.Equal(0, LocalFileMgr.GetInt("none"));
        Assert.Equal(7, LocalFileMgr.GetInt("none", 7));
        Assert.Null(LocalFileMgr.GetString("none"));
        Assert.Equal(DateTime.MinValue, LocalFileMgr.GetDateTime("none"));
        Assert.Equal(Vector2.Zero, LocalFileMgr.GetVector2("none", ','));
        Assert.Empty(loop.Log.Errors);

        Assert.Equal(0f, LocalFileMgr.GetFloat("f"));
        Assert.False(LocalFileMgr.GetBool("b"));
        Assert.Null(LocalFileMgr.GetStringArray("list"));
        // The errors come in the order of the reads, and each message contains the key that was
        // missing.
        Assert.Equal(new[] { "本地不存在f的值", "本地不存在b的值", "本地不存在list的值" }, loop.Log.Errors);
    }

    [Fact]
    public void Values_read_back_as_they_were_stored()
    {
        LocalFileMgr.SetInt("i", -3);
        LocalFileMgr.SetFloat("f", 0.1f);
        LocalFileMgr.SetString("s", "text");
        LocalFileMgr.SetBool("on", true);
        LocalFileMgr.SetBool("off", false);
        // Whole seconds only, so the test claims nothing about fractions; DateTime equality
        // compares ticks and ignores the kind.
        var when = new DateTime(2026, 12, 31, 23, 59, 58, DateTimeKind.Local);
        LocalFileMgr.SetDateTime("d", when);

        Assert.Equal(-3, LocalFileMgr.GetInt("i", 5));
        Assert.Equal(0.1f, LocalFileMgr.GetFloat("f"));
        Assert.Equal("text", LocalFileMgr.GetString("s"));
        Assert.True(LocalFileMgr.GetBool("on"));
        Assert.False(LocalFileMgr.GetBool("off"));
        // A flag is kept as the text of the bool, so GetString sees "True".
        Assert.Equal("True", LocalFileMgr.GetString("on"));
        Assert.Equal(when, LocalFileMgr.GetDateTime("d"));
    }

    [Fact]
    public void An_unreadable_date_or_flag_reads_as_the_minimum_date_or_false()
    {
        LocalFileMgr.SetString("d", "not a date");
        LocalFileMgr.SetString("b", "yes");

        Assert.Equal(DateTime.MinValue, LocalFileMgr.GetDateTime("d"));
        Assert.False(LocalFileMgr.GetBool("b"));
    }

    [Fact]
    public void Record_makes_the_key_present_with_the_empty_text_and_remove_reports_whether_it_was_there()
    {
        LocalFileMgr.Record("tip");
        Assert.True(LocalFileMgr.ContainKey("tip"));
        // Present but empty differs from absent, which reads as null.
        Assert.Equal("", LocalFileMgr.GetString("tip"));

        Assert.True(LocalFileMgr.RemoveKey("tip"));
        Assert.False(LocalFileMgr.ContainKey("tip"));
        Assert.False(LocalFileMgr.RemoveKey("tip"));

        LocalFileMgr.SetInt("a", 1);
        LocalFileMgr.RemoveAllKey();
        Assert.False(LocalFileMgr.ContainKey("a"));
    }

    [Fact]
    public void Text_lists_append_split_and_remove_by_index()
    {
        LocalFileMgr.AddStringArray("names", "a");
        LocalFileMgr.AddStringArray("names", "b");
        Assert.Equal("a,b", LocalFileMgr.GetString("names"));
        Assert.Equal(new[] { "a", "b" }, LocalFileMgr.GetStringArray("names"));

        // An index past the end or below zero leaves the list as it was and does not throw.
        LocalFileMgr.RemoveStringArrayAtIndex("names", 5);
        LocalFileMgr.RemoveStringArrayAtIndex("names", -1);
        Assert.Equal("a,b", LocalFileMgr.GetString("names"));

        LocalFileMgr.RemoveStringArrayAtIndex("names", 0);
        Assert.Equal("b", LocalFileMgr.GetString("names"));

        LocalFileMgr.Record("empty");
        // Splitting the empty text gives one empty entry, not an empty list, so a recorded key
        // counts as a list of one.
        Assert.Equal(new[] { "" }, LocalFileMgr.GetStringArray("empty"));
        LocalFileMgr.SetString("gaps", "x,,y");
        // Empty entries between commas are kept, so the later ones do not change index.
        Assert.Equal(new[] { "x", "", "y" }, LocalFileMgr.GetStringArray("gaps"));
    }

    [Fact]
    public void Vectors_round_trip_with_the_callers_separator_and_in_the_invariant_culture()
    {
        // French writes 1.5 as "1,5"; the expected text "1.5;-0.25" therefore holds only if the
        // current culture is ignored.
        using var culture = new CultureScope("fr-FR");
        LocalFileMgr.SetVector2Int("slot", (3, -4), '|');
        // This setter takes its separator as a string, while the getters take a char.
        LocalFileMgr.SetVector2("pos", new Vector2(1.5f, -0.25f), ";");

        Assert.Equal("3|-4", LocalFileMgr.GetString("slot"));
        Assert.Equal((3, -4), LocalFileMgr.GetVector2Int("slot", '|'));
        Assert.Equal("1.5;-0.25", LocalFileMgr.GetString("pos"));
        Assert.Equal(new Vector2(1.5f, -0.25f), LocalFileMgr.GetVector2("pos", ';'));
    }

    [Fact]
    public void A_vector_text_with_one_part_gives_zero_for_the_missing_one()
    {
        LocalFileMgr.SetString("pos", "2.5");
        LocalFileMgr.SetString("slot", "7");

        // The separator never occurs in "2.5", so the whole text becomes the first part and the
        // second stays 0.
        Assert.Equal(new Vector2(2.5f, 0), LocalFileMgr.GetVector2("pos", ','));
        Assert.Equal((7, 0), LocalFileMgr.GetVector2Int("slot", ','));
    }

    [Fact]
    public void Whole_files_are_read_as_bytes_or_base64_and_a_missing_file_fails_to_the_caller()
    {
        // The random suffix keeps parallel or repeated runs out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "nightward-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "pic.png");
            File.WriteAllBytes(file, new byte[] { 1, 2, 3, 250 });

            Assert.Equal(new byte[] { 1, 2, 3, 250 }, LocalFileMgr.GetBuffer(file));
            // Four bytes make one full group of three, "AQID", and one byte left over, "+g" with
            // two padding signs.
            Assert.Equal("AQID+g==", LocalFileMgr.PicToBase64(file));
            // Nothing keeps the file open.
            File.Delete(file);
            // The exception reaches the caller; there is no null or empty buffer for a missing
            // file.
            Assert.Throws<FileNotFoundException>(() => LocalFileMgr.GetBuffer(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
