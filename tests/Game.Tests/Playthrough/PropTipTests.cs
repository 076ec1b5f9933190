using System.Numerics;
using Nightward.Game.Level;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A prop with two look points, one on each side of a door, writes its tip once on the screen: ward 2's locked
/// door showed "The handle is missing." twice, a little apart.
/// </summary>
public sealed class PropTipTests : IDisposable
{
    private const int WardTwoDoor = 205;
    private readonly PlaythroughDriver play = WardsSaves.Easy.Continue();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Ward_twos_door_writes_its_tip_once_while_both_its_spots_have_buttons()
    {
        play.WalkTo(new Vector3(31, 0, 0));
        play.WalkTo(new Vector3(41, 0, 0.3f));
        PropsBase door = PlaythroughDriver.Prop(WardTwoDoor);
        Assert.True(door.ContainStation(PropsStation.Locked), "ward 2's door is not waiting for its handle");
        Vector3 spot = door.GetComponentInChildren<LookPoint>(true).position;
        UIInteractionNode[] doorButtons = Array.Empty<UIInteractionNode>();
        play.Expect("both of the door's spots with a button", () =>
        {
            play.TurnToward(spot, true);
            doorButtons = PropsCtrl.Instance.interList.Where(n => n != null && ReferenceEquals(n.lookPoint?.props, door)).ToArray();
            return doorButtons.Length >= 2 && doorButtons.Any(n => n.tipShown);
        }, 300);
        play.App.Frames(5);
        Assert.Single(doorButtons, n => n.tipShown);
    }
}
