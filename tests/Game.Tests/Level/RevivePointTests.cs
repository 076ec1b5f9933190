using System.Numerics;
using System.Text.Json.Nodes;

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
}
