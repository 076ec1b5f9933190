using System.Text.Json.Nodes;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Easy's monsters strike softer than Normal's same monsters: a new player who misjudges one fight lives to learn
/// from it (blind players of Easy died to the nurse's four blows from full life), and the fire man has less life. The
/// others keep Normal's strength.
/// </summary>
public sealed class DifficultyStrikeTests
{
    private static JsonArray Rows() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Tables", "MonsterData.json")),
            documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsArray();

    private static Dictionary<int, int> Spawns(int mission)
    {
        var graph = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "LevelData", mission + ".asset")))!;
        var rows = new Dictionary<int, int>();
        foreach (JsonNode node in graph["nodes"]!.AsArray())
            foreach (JsonNode group in node!["aiGroup"]?.AsArray() ?? new JsonArray())
                foreach (JsonNode ai in group!["aiList"]!.AsArray())
                    rows[(int)ai!["uid"]!] = (int)ai["dataID"]!;
        return rows;
    }

    //          uid   Easy's share of Normal's attack
    [Theory]
    [InlineData(7001, 0.5f)] // the waste sitting in corridor A: a newcomer who stands up beside it
    [InlineData(7011, 7f / 22f)] // the waste of ward 2: it patrols the beds a newcomer searches with his back to it (two blind players died there twice each at half)
    [InlineData(7021, 0.5f)] // the nurse of corridor C
    [InlineData(7031, 0.2f)] // the fire man at the door: three blows of 40, then five of 20, then nine of 12 killed newcomers still learning that bullets pass through his flames
    [InlineData(7041, 1f)]   // Lisa: the last fight stays a fight
    public void Easy_strikes_with_its_share_of_Normals_attack(int uid, float share)
    {
        var attack = Rows().ToDictionary(r => (int)r!["ID"]!, r => (float)r!["attack"]!);
        float easy = attack[Spawns(1001)[uid]], normal = attack[Spawns(1002)[uid]];
        Assert.Equal(normal * share, easy, 3);
    }

    // Doused, Easy's fire man stood in the doorway through forty pistol shots of a newcomer who missed his kneel:
    // Easy's takes a dozen. Every other monster keeps its life.
    [Theory]
    [InlineData(7001, 1f)]
    [InlineData(7011, 1f)]
    [InlineData(7021, 1f)]
    [InlineData(7031, 0.3f)]
    [InlineData(7041, 1f)]
    public void Easy_monsters_have_their_share_of_Normals_life(int uid, float share)
    {
        var life = Rows().ToDictionary(r => (int)r!["ID"]!, r => (float)r!["maxHP"]!);
        float easy = life[Spawns(1001)[uid]], normal = life[Spawns(1002)[uid]];
        Assert.Equal(normal * share, easy, 3);
    }

    // A newcomer who stepped through the boiler room door was rushed across the room and clawed before the
    // caption of the fire man's fire was read: Easy's comes at half Normal's run and never charges.
    [Fact]
    public void Easys_fire_man_comes_slower_than_Normals_and_never_charges()
    {
        var rows = Rows().ToDictionary(r => (int)r!["ID"]!);
        JsonNode easy = rows[Spawns(1001)[7031]]!, normal = rows[Spawns(1002)[7031]]!;
        Assert.Equal((float)normal["runSpeed"]! / 2, (float)easy["runSpeed"]!, 3);
        var charges = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Tables", "SkillData.json")),
                documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsArray()
            .Where(r => (string)r!["skillFiled"]! == "Charge").Select(r => (int)r!["ID"]!).ToHashSet();
        Assert.DoesNotContain(((string)easy["skill"]!).Split('_').Select(int.Parse), charges.Contains);
        Assert.Contains(((string)normal["skill"]!).Split('_').Select(int.Parse), charges.Contains);
    }
}
