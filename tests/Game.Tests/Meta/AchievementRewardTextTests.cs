/*
 * Reads the achievement, skin and language tables as raw JSON and holds each achievement's claim
 * text against its reward columns. AchievementIds hands both theories one row ID per case; the
 * case parses the tables again, finds its row and follows getDes to the text. The first theory
 * compares placeholder indexes with positions in the reward list, and the second fills the English
 * text and checks the plural of one item name. Cases share no parsed data.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Nightward.Tests.Data;

namespace Nightward.Tests.Meta;

/// <summary>
/// A claimed achievement shows one reward popup whose line is the row's claim text filled with every reward's count:
/// a text that leaves a reward out shows the player only part of what the claim paid.
/// </summary>
public sealed class AchievementRewardTextTests
{
    /// <summary>
    /// Without these options a comment or a trailing comma in a table would make the parse throw.
    /// </summary>
    private static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly Regex Placeholder = new(@"\{(\d+)\}", RegexOptions.Compiled);

    public static TheoryData<int> AchievementIds()
    {
        var data = new TheoryData<int>();
        foreach (JsonElement row in Rows())
            data.Add(row.GetProperty("ID").GetInt32());
        return data;
    }

    private static List<JsonElement> Rows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, "AchievementData.json")), Loose);
        // Elements are views into the document, which is disposed on return; without the clone,
        // reading a row afterwards would throw.
        return doc.RootElement.EnumerateArray().Select(r => r.Clone()).ToList();
    }

    private static HashSet<int> SkinIds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, "SkinData.json")), Loose);
        return doc.RootElement.EnumerateArray().Select(r => r.GetProperty("ID").GetInt32()).ToHashSet();
    }

    private static Dictionary<int, JsonElement> Texts()
    {
        string path = Path.Combine(ContentPaths.Content, "Bundles", "Config", "LanguageInfo.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), Loose);
        // ToDictionary throws on a repeated ID, so a duplicate text fails the test here.
        return doc.RootElement.EnumerateArray().ToDictionary(t => t.GetProperty("ID").GetInt32(), t => t.Clone());
    }

    [Theory]
    [MemberData(nameof(AchievementIds))]
    public void The_claim_text_names_every_reward_of_its_row_in_both_languages(int id)
    {
        JsonElement row = Rows().Single(r => r.GetProperty("ID").GetInt32() == id);
        // The two columns are parallel lists split at underscores: position i in one belongs to
        // position i in the other, and that position is also the placeholder index.
        string[] rewards = row.GetProperty("reward").GetString()!.Split('_');
        string[] counts = row.GetProperty("rewardCount").GetString()!.Split('_');
        Assert.Equal(rewards.Length, counts.Length);
        Assert.True(Texts().TryGetValue(row.GetProperty("getDes").GetInt32(), out JsonElement text), "no claim text for " + id);
        HashSet<int> skins = SkinIds();
        foreach (string language in new[] { "EN", "CN" })
        {
            // "{0} and {1}" gives the set 0 and 1; order and repeats do not matter. Only a bare
            // number in braces matches.
            var used = Placeholder.Matches(text.GetProperty(language).GetString()!).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            // A skin is one thing and is named by the text; every counted reward shows its count.
            var counted = Enumerable.Range(0, rewards.Length).Where(i => !skins.Contains(int.Parse(rewards[i]))).ToHashSet();
            // With three rewards of which the last is a skin, counted is 0 and 1, so a text
            // holding just {0} fails.
            Assert.True(counted.IsSubsetOf(used), language + " text of " + id + " leaves out a reward's count");
            // An index past the last reward would make string.Format throw when the text is
            // filled. A skin's own index is allowed.
            Assert.All(used, i => Assert.InRange(i, 0, rewards.Length - 1));
        }
    }

    // "5 Memory Fragment" read wrong on the claim popup: a count above one takes the plural.
    [Theory]
    [MemberData(nameof(AchievementIds))]
    public void The_english_claim_text_reads_each_counted_reward_in_its_number(int id)
    {
        JsonElement row = Rows().Single(r => r.GetProperty("ID").GetInt32() == id);
        object[] counts = row.GetProperty("rewardCount").GetString()!.Split('_').Select(c => (object)int.Parse(c)).ToArray();
        string format = Texts()[row.GetProperty("getDes").GetInt32()].GetProperty("EN").GetString()!;
        // ChooseCounts runs first and its result is the format to fill, so the check below sees
        // the finished sentence.
        string said = string.Format(System.Globalization.CultureInfo.InvariantCulture, Nightward.Framework.Data.Language.ChooseCounts(format, counts), counts);
        // A text without this item passes with no match. "1" needs the bare name, while any other
        // number, 0 included, needs the s.
        foreach (Match m in Regex.Matches(said, @"\b(\d+) Memory Fragment(s?)\b"))
            Assert.True(m.Groups[1].Value == "1" ? m.Groups[2].Value == "" : m.Groups[2].Value == "s", id + ": \"" + said + "\"");
    }
}
