using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The boiler room keeps its fire men on a walk mesh of its own, so from corridor C no walk reaches the valve: the
/// partial way ended at the storage room's back wall, the nearest point, and a blind player followed the marker
/// round the storage room for minutes. Past the door, the marker leads by the boiler room's door.
/// </summary>
public sealed class HintToTheBoilerRoomTests
{
    private const int Valve = 403, BoilerRoomDoor = 401;

    //               from (corridor C, the storage room)
    [Theory]
    [InlineData(55f, 0f, 0f)]      // by the office door
    [InlineData(50f, 0f, 0f)]      // at the operation door's end
    [InlineData(54f, 0f, -4.5f)]   // in the storage room, the boiler room behind its back wall
    [InlineData(61f, 0f, 0.5f)]    // before the boiler room's door
    public void From_outside_the_marker_leads_by_the_boiler_rooms_door_to_the_valve(float x, float y, float z)
    {
        using PlaythroughDriver play = BoilerRoomSaves.Easy.Continue();
        Assert.Equal("3", play.CurrentNode);
        Vector3 valve = PlaythroughDriver.Prop(Valve).progressPos;
        Vector3 door = PlaythroughDriver.Prop(BoilerRoomDoor).progressPos;
        // The marker takes its door from the node's first entry.
        Progress step = ProgressCtrl.Instance.progressData.progress.Single(p => p.progressId == Valve);
        Assert.Equal(door, ProgressTips.NodeDoor(step));
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        var from = new Vector3(x, y, z);

        tips.Lead(from, valve, door);

        string seen = $"from {from}: aims at {tips.aimPoint}, way {tips.wayLength:0.0} m (door {door}, valve {valve})";
        Assert.True(tips.leading, seen);
        // The way goes out of the storage room and east along corridor C, never deeper into the storage room.
        Assert.False(tips.aimPoint.Z < -1.6f && tips.aimPoint.X < 58f && tips.aimPoint.Z < from.Z - 0.1f, seen);
        Assert.True(tips.wayLength >= Vector3.Distance(Flat(from), Flat(door)) + Vector3.Distance(Flat(door), Flat(valve)) - 1f, seen);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
