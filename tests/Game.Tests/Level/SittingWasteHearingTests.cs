using System.Numerics;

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
        float step = (float)MissionGraphs.Table("PlayerData")[0]!["footstepRange"]!;
        var sits = MissionGraphs.Point(MissionGraphs.Monsters(mission).Single(m => (int)m.ai["uid"]! == 7001).ai["bronPoint"]!);
        // The door's whole width: a step through either side of it.
        foreach (float x in new[] { 12.4f, 13f, 13.6f })
            Assert.True(Vector3.Distance(sits, NurseStationDoor with { X = x }) > step, $"mission {mission}: heard at x {x}");
    }
}
