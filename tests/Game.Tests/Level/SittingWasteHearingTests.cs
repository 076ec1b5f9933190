using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.Tests.Data;

namespace Nightward.Tests.Level;

/// <summary>
/// Corridor A's sitting waste does not hear a newcomer who walks, standing, up to the nurse station's door: the
/// key in its drawer takes every player there. At 5.6 m it heard those steps and clawed them in the doorway.
/// </summary>
public sealed class SittingWasteHearingTests
{
    private static readonly Vector3 NurseStationDoor = new(13, 0, -1.5f);

    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    [InlineData(1004)]
    public void A_step_at_the_nurse_station_door_is_out_of_the_sitting_wastes_hearing(int mission)
    {
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var player = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Tables", "PlayerData.json")), documentOptions: options)!;
        float step = (float)player.AsArray()[0]!["footstepRange"]!;
        var graph = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "LevelData", mission + ".asset")))!;
        var waste = graph["nodes"]!.AsArray()
            .SelectMany(n => n!["aiGroup"]?.AsArray() ?? new JsonArray())
            .SelectMany(g => g!["aiList"]!.AsArray())
            .Single(a => (int)a!["uid"]! == 7001)!;
        var at = waste["bronPoint"]!.AsArray();
        var sits = new Vector3((float)at[0]!, (float)at[1]!, (float)at[2]!);
        // The door's whole width: a step through either side of it.
        foreach (float x in new[] { 12.4f, 13f, 13.6f })
            Assert.True(Vector3.Distance(sits, NurseStationDoor with { X = x }) > step, $"mission {mission}: heard at x {x}");
    }
}
