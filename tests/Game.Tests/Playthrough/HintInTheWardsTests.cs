using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Game.Screens;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Past the ward wing door, the hint to ward 1's handle leads on into the wards: a way cut short inside the wards is
/// no reason to lead the player back to the node's own door (a blind player was sent back into corridor A).
/// </summary>
public sealed class HintInTheWardsTests : IDisposable
{
    private const int WardOnesHandle = 204, WardWingDoor = 201;
    private readonly PlaythroughDriver play = WardsSaves.Easy.Continue();

    public void Dispose() => play.Dispose();

    [Fact]
    public void In_corridor_B_the_marker_for_ward_ones_handle_never_leads_back_to_the_ward_wing_door()
    {
        Assert.Equal("1", play.CurrentNode);
        Vector3 handle = PlaythroughDriver.Prop(WardOnesHandle).progressPos;
        Vector3 door = PlaythroughDriver.Prop(WardWingDoor).progressPos;
        Progress step = ProgressCtrl.Instance.progressData.progress.Single(p => p.progressId == WardOnesHandle);
        var tips = new GameObject("tips").AddComponent<ProgressTips>();
        foreach (Vector3 from in new[] { new Vector3(26f, 0, 0), new Vector3(30f, 0, 0), new Vector3(34f, 0, 0) })
        {
            tips.Lead(from, handle, ProgressTips.NodeDoor(step));
            string seen = $"from {from}: aims at {tips.aimPoint} (ward wing door {door}, handle {handle})";
            Assert.True(tips.aimPoint.X > door.X + 0.5f, seen);
        }
    }
}
