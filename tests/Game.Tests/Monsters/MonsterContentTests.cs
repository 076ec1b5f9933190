/*
 * Checks the game's content files against the code that loads them, without starting a test world.
 * The first test flattens a mission graph into its monster records and looks up each one's row,
 * tree, kind, model and patrol links. The second follows the skill ids in the monster table to the
 * skill table and on to the known skill kinds.
 */
using System.Text.Json;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Tests.Data;

namespace Nightward.Tests.Monsters;

/// <summary>The story graphs' AI groups name monsters the game can make, with trees, rows and models that exist.</summary>
public sealed class MonsterContentTests
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default, so each table is parsed with
    /// these options.
    /// </summary>
    private static readonly JsonDocumentOptions Loose = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static HashSet<int> Ids(string table)
    {
        // The set is filled before the document is disposed, because its elements cannot be read
        // afterwards.
        using var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, table)), Loose);
        return rows.RootElement.EnumerateArray().Select(r => r.GetProperty("ID").GetInt32()).ToHashSet();
    }

    [Theory]
    [InlineData(1001, 5)]
    [InlineData(1002, 7)]
    [InlineData(1003, 8)]
    [InlineData(1004, 9)]
    public void Every_story_node_has_monsters_that_can_be_made(int mission, int monsters)
    {
        string path = string.Format(LevelInfo.PathFormat, mission);
        var graph = NodeGraph.FromJson<LevelInfo>(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", path)), path);
        var rows = Ids("MonsterData.json");
        var records = graph.GetNodes<NewNode>().SelectMany(n => n.aiGroup).SelectMany(g => g.aiList).ToList();
        // The exact total keeps the checks below from passing on an empty list; adding or removing
        // a monster in a mission means changing its InlineData.
        Assert.Equal(monsters, records.Count);
        Assert.All(records, r =>
        {
            Assert.Contains(r.dataID, rows);
            Assert.NotEqual(AIBT.None, r.BT);
            Assert.NotNull(MonsterFactory.CreateKind(r.type));
            Assert.True(File.Exists(Path.Combine(ContentPaths.Content, "Bundles", MonsterFactory.ModelPath(r.model))));
            Assert.True(File.Exists(Path.Combine(ContentPaths.Content, "Bundles", BTMgr.Folder + r.BT + ".asset")));
            Assert.All(r.patrolItems, p => Assert.All(p.connections, c => Assert.Contains(r.patrolItems, q => q.id == c)));
        });
        // A uid must be unique within its mission, since a monster's death id is formed from it.
        Assert.Equal(records.Count, records.Select(r => r.uid).Distinct().Count());
    }

    [Fact]
    public void Every_skill_a_monster_row_lists_has_a_row_of_a_known_kind()
    {
        using var monsters = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, "MonsterData.json")), Loose);
        using var skills = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Tables, "SkillData.json")), Loose);
        var kinds = skills.RootElement.EnumerateArray().ToDictionary(s => s.GetProperty("ID").GetInt32(), s => s.GetProperty("skillFiled").GetString());
        // The skill column holds ids joined by underscores, so "3_5" is looked up as 3 and 5. An
        // empty column or an id without a skill row throws and fails the test.
        foreach (var row in monsters.RootElement.EnumerateArray())
            foreach (var id in row.GetProperty("skill").GetString()!.Split('_'))
                Assert.Contains(kinds[int.Parse(id)], Skill.Kinds.Names);
    }
}
