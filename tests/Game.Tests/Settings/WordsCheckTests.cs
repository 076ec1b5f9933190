/*
 * Checks names against a comma-separated list of banned entries read from the content folder.
 * CheckWord answers through a callback: the first call starts loading the list, calls made
 * meanwhile wait, and frames must run before they are answered. Once the list is in, the answer
 * comes inside the call. The tests therefore write the list, ask, and then run a few frames.
 */
using Nightward.Framework.Data;

namespace Nightward.Tests.Settings;

public class WordsCheckTests : IDisposable
{
    private readonly SettingsWorld world = new();

    public void Dispose() => world.Dispose();

    private void WriteList(string text) => world.WriteAsset("Config/chinese_dictionary.txt", text);

    /// <summary>
    /// Null means that no answer came within three frames, which fails a comparison with either
    /// true or false.
    /// </summary>
    private bool? Check(string name)
    {
        bool? answer = null;
        WordsCheck.CheckWord(name, ok => answer = ok);
        world.Frames(3);
        return answer;
    }

    /// <summary>
    /// An entry matches anywhere in the name, so "a" refuses "xay". Empty entries have to be
    /// dropped, because every string contains the empty string and one of them would refuse all
    /// names.
    /// </summary>
    [Theory]
    [InlineData("a,b", "xay", false)]
    [InlineData("a,b", "b", false)]
    [InlineData("a,b", "cc", true)]
    [InlineData("a,b", "A", true)] // case-sensitive
    [InlineData("a,b,", "cc", true)] // a trailing comma bans nothing extra
    [InlineData("a,,b", "cc", true)]
    [InlineData("a,b\n", "cc", true)]
    [InlineData(" a", "xa", true)] // entries are not trimmed
    [InlineData(" a", "x a", false)]
    [InlineData("a,b", "", true)]
    public void A_name_is_refused_when_it_contains_a_listed_entry(string list, string name, bool allowed)
    {
        WriteList(list);
        Assert.Equal(allowed, Check(name));
    }

    [Fact]
    public void Checks_made_before_the_list_arrives_are_answered_in_order_from_one_load()
    {
        WriteList("ghost,wraith");
        var answers = new List<string>();
        WordsCheck.CheckWord("a ghost", ok => answers.Add("first " + ok));
        WordsCheck.CheckWord("Nurse", ok => answers.Add("second " + ok));
        Assert.Empty(answers);
        Assert.False(WordsCheck.isInit);

        world.Frames(3);
        Assert.Equal(new[] { "first False", "second True" }, answers);
        Assert.Equal(new[] { "ghost", "wraith" }, WordsCheck.content);

        // Loaded: answered at once.
        WordsCheck.CheckWord("wraith", ok => answers.Add("third " + ok));
        Assert.Equal("third False", answers[^1]);
    }

    [Fact]
    public void A_missing_list_refuses_the_waiting_checks_with_one_logged_load_and_a_later_check_loads_again()
    {
        var answers = new List<bool>();
        WordsCheck.CheckWord("Nurse", answers.Add);
        WordsCheck.CheckWord("Doctor", answers.Add);
        world.Frames(3);
        // Without a list the answer is a refusal, and two waiting checks share one load and so one
        // logged error.
        Assert.Equal(new[] { false, false }, answers);
        Assert.Single(world.Log.Errors, l => l.StartsWith("敏感词库加载失败", StringComparison.Ordinal) && l.Contains("Config/chinese_dictionary.txt"));

        // The failure is not remembered: once the file exists, the next check loads it.
        WriteList("ghost");
        Assert.True(Check("Nurse"));
    }

    [Fact]
    public void The_shipped_list_has_no_empty_entry_and_lets_ordinary_names_through()
    {
        // Reads the raw file, since Parse drops empty entries and would hide a doubled, leading or
        // trailing comma.
        string text = File.ReadAllText(Path.Combine(Data.ContentPaths.Content, "Bundles", "Config", "chinese_dictionary.txt"));
        Assert.DoesNotContain(",,", text);
        Assert.False(text.TrimEnd('\r', '\n').EndsWith(',') || text.StartsWith(','));
        string[] entries = WordsCheck.Parse(text);
        Assert.NotEmpty(entries);
        Assert.True(WordsCheck.IsAllowed(entries, "Night Nurse 07"));
        Assert.False(WordsCheck.IsAllowed(entries, "x" + entries[0] + "y"));
    }
}
