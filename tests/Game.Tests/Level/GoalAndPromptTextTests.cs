/*
 * Checks shipped text against the data that refers to it, reading the JSON files straight from
 * disk without a running game. Texts and Props load the language and prop tables; the tests then
 * follow mission node names through ObjectiveLine.TextFor, and prop rows through UITip, to the
 * text each one shows.
 */
using System.Text.Json;
using Nightward.Game.Screens;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// The texts a new player steers by: a goal line for every node of every story mission, and prompts over key items
/// and locked doors that name what they are ("Ward wing door: two locks") instead of one line for all.
/// </summary>
public sealed class GoalAndPromptTextTests
{
    /// <summary>
    /// Lets the parser accept comments and trailing commas in the tables.
    /// </summary>
    private static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A null string becomes "", which the blank check then catches, and a repeated ID throws in
    /// ToDictionary.
    /// </summary>
    private static Dictionary<int, (string En, string Cn)> Texts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "Config", "LanguageInfo.json")), Loose);
        return doc.RootElement.EnumerateArray().ToDictionary(t => t.GetProperty("ID").GetInt32(),
            t => (t.GetProperty("EN").GetString() ?? "", t.GetProperty("CN").GetString() ?? ""));
    }

    /// <summary>
    /// Each row is cloned because the document is disposed on return, which would invalidate its
    /// elements.
    /// </summary>
    private static List<JsonElement> Props()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, "PropsData.json")), Loose);
        return doc.RootElement.GetProperty("rows").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    [InlineData(1004)]
    public void Every_node_of_a_story_mission_has_a_goal_line_in_both_languages(int mission)
    {
        var texts = Texts();
        string graph = File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "LevelData", mission + ".asset"));
        // The pattern depends on the exact spacing and on "kind" coming right before "name". If
        // the format changes it matches nothing, and Assert.All passes on an empty list, hence the
        // check that follows.
        var nodes = System.Text.RegularExpressions.Regex.Matches(graph, "\"kind\": \"NewNode\", \"name\": \"(\\w+)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(nodes);
        Assert.All(nodes, n =>
        {
            int id = ObjectiveLine.TextFor(n);
            Assert.True(texts.TryGetValue(id, out var t), "node " + n + " has no goal text " + id);
            Assert.False(string.IsNullOrWhiteSpace(t.En) || string.IsNullOrWhiteSpace(t.Cn), "node " + n + " lacks a language");
            Assert.InRange(t.En.Length, 10, 140);
        });
    }

    /// <summary>
    /// "4" gives FirstText + 4, while names, negatives, numbers past the range, empty and null all
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData("0", ObjectiveLine.FirstText)]
    [InlineData("4", ObjectiveLine.FirstText + 4)]
    [InlineData("End", 0)]
    [InlineData("-1", 0)]
    [InlineData("12", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Only_node_numbers_in_range_have_a_goal(string key, int id) => Assert.Equal(id, ObjectiveLine.TextFor(key));

    [Fact]
    public void Key_items_and_shut_doors_name_themselves_in_their_prompt()
    {
        var texts = Texts();
        // Takes rows with a nonzero UITip that are either keys or have a prefab name ending in
        // "Door".
        var named = Props().Where(p => p.TryGetProperty("UITip", out var tip) && tip.GetInt32() != 0
                && p.TryGetProperty("prefab", out var prefab)
                && ((p.TryGetProperty("isKey", out var key) && key.GetInt32() == 1) || prefab.GetString()!.EndsWith("Door", StringComparison.Ordinal)))
            .Select(p => (Prefab: p.GetProperty("prefab").GetString(), Tip: p.GetProperty("UITip").GetInt32())).ToList();
        // One known door and one known key item show that the filter still finds both kinds.
        Assert.Contains(named, n => n.Prefab == "DoubleKeyDoor");
        Assert.Contains(named, n => n.Prefab == "SmallIronHook");
        Assert.All(named, n =>
        {
            var (en, cn) = texts[n.Tip];
            // A missing colon gives -1 and fails too; otherwise the name needs at least three
            // characters.
            int colon = en.IndexOf(": ", StringComparison.Ordinal);
            Assert.True(colon > 2, n.Prefab + "'s prompt names nothing: " + en);
            Assert.Contains("：", cn);
        });
        // Key items may not share a tip; doors may.
        var items = named.Where(n => !n.Prefab!.EndsWith("Door", StringComparison.Ordinal)).ToList();
        Assert.Equal(items.Count, items.Select(n => n.Tip).Distinct().Count());
        Assert.StartsWith("Ward wing door: two locks", texts[named.Single(n => n.Prefab == "DoubleKeyDoor").Tip].En);
    }
}
