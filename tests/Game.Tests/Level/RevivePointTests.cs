using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// A revived player comes back out of reach of the monsters made again at their birth points: the stairwell node
/// revived beside the stair door, a step from Lisa's, who chases as she is born, and a blind player was clawed to
/// death within seconds of each revival, advert after advert.
/// </summary>
public sealed class RevivePointTests
{
    // A revived player's fade, a look round and the first shots: at Lisa's run, 10 m was 2.4 s, and a blind player
    // revived there was clawed before the picture came back.
    private const float ClearSeconds = 3.5f;

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    [InlineData(1004)]
    public void Each_nodes_revive_point_is_clear_of_the_monsters_that_chase_as_they_are_born(int mission)
    {
        var run = MissionGraphs.Table("MonsterData").ToDictionary(r => (int)r!["ID"]!, r => (float)r!["runSpeed"]!);
        var near = new List<string>();
        foreach (var (node, ai) in MissionGraphs.Monsters(mission))
        {
            // A fire man on the boss's tree waits until he sees the player; the others chase as they are born.
            if (node["reBronDatas"] is not JsonArray revives || (string)ai["BT"]! != "BossBron" || ((string)ai["type"]!).StartsWith("FireMan", StringComparison.Ordinal))
                continue;
            Vector3 born = MissionGraphs.Point(ai["bronPoint"]!);
            foreach (JsonNode r in revives)
            {
                float d = Vector3.Distance(born, MissionGraphs.Point(r!["point"]!));
                float seconds = d / run[(int)ai["dataID"]!];
                if (seconds < ClearSeconds)
                    near.Add($"node {node["name"]}: {ai["type"]} {ai["uid"]} born {d:0.0} m from the revive point, {seconds:0.0} s at her run");
            }
        }
        Assert.True(near.Count == 0, $"mission {mission}: " + string.Join("; ", near));
    }

    // The revival puts the player where the revive cutscene nearest to the node's point stands, not on the point:
    // node "4"'s point was moved down corridor B without its cutscene, and revived players came back at node "1"'s,
    // in corridor A past the end of Lisa's mesh, where she stood in the doorway and could not reach them.
    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    [InlineData(1004)]
    [InlineData(2001)]
    public void Each_nodes_revive_point_has_its_revive_cutscene_standing_on_it_and_facing_its_way(int mission)
    {
        var cutscenes = ReviveCutscenes().ToList();
        var off = new List<string>();
        foreach (JsonNode node in MissionGraphs.Nodes(mission))
        {
            if (node!["reBronDatas"] is not JsonArray { Count: > 0 } revives)
                continue;
            Vector3 point = MissionGraphs.Point(revives[0]!["point"]!);
            float yaw = (float)revives[0]!["forward"]![1]!;
            var (at, turn, name) = cutscenes.MinBy(c => Vector3.Distance(c.at, point));
            if (Vector3.Distance(at, point) > 0.01f || MathF.Abs(turn - yaw) > 0.5f)
                off.Add($"node {node["name"]}: revive point {point} facing {yaw}, nearest cutscene \"{name}\" at {at} facing {turn}");
        }
        Assert.True(off.Count == 0, $"mission {mission}: " + string.Join("; ", off));
    }

    // Every revive cutscene placed in the level's scenes: where it stands (the kit places them unturned under
    // unturned parents) and its turn about the vertical.
    private static IEnumerable<(Vector3 at, float yaw, string name)> ReviveCutscenes()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(ContentPaths.Content, "Bundles", "Scenes"), "*.scene"))
        {
            var stack = new Stack<(JsonNode node, Vector3 origin)>();
            foreach (JsonNode root in JsonNode.Parse(File.ReadAllText(file))!["objects"]!.AsArray())
                stack.Push((root!, Vector3.Zero));
            while (stack.Count > 0)
            {
                var (o, origin) = stack.Pop();
                JsonNode? t = o["transform"];
                Vector3 at = origin + (t?["position"] is JsonNode p ? MissionGraphs.Point(p) : Vector3.Zero);
                if ((string?)o["prefab"] == "Timeline/Cutscenes/Revive.prefab")
                    yield return (at, t?["euler"] is JsonNode e ? (float)e[1]! : 0f, (string)o["name"]!);
                foreach (JsonNode? c in o["children"]?.AsArray() ?? new JsonArray())
                    stack.Push((c!, at));
            }
        }
    }
}
