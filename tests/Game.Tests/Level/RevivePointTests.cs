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
    // Farther than a chaser covers before a revived player has looked round.
    private const float Clear = 10f;

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    [InlineData(1004)]
    public void Each_nodes_revive_point_is_clear_of_the_monsters_that_chase_as_they_are_born(int mission)
    {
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
                if (d < Clear)
                    near.Add($"node {node["name"]}: {ai["type"]} {ai["uid"]} born {d:0.0} m from the revive point");
            }
        }
        Assert.True(near.Count == 0, $"mission {mission}: " + string.Join("; ", near));
    }
}
