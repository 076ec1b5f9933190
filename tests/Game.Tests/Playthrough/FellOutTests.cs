using System.Numerics;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// A player who gets past a wall onto a section that is not loaded yet (no floor there) falls; it comes back at the
/// node's revive point with a warning instead of falling through nothing for good.
/// </summary>
public sealed class FellOutTests : PlaythroughCase
{
    public FellOutTests() : base(BoilerRoomSaves.Hard.Continue())
    {
    }

    [Fact]
    public void Fallen_out_of_the_level_the_player_is_back_at_the_revive_point()
    {
        var player = PlaythroughDriver.Player;
        var (point, _) = player.RevivePoint();
        // The stairwell's section loads with the next node: nothing stands there now.
        player.transform.position = new Vector3(62, 0, 6);
        // A step there: standing still the player is not told the floor has gone.
        play.Input.Press(Nightward.Engine.KeyCode.W);
        play.Expect("a fall where no section stands", () => player.transform.position.Y < -0.5f, 120);
        play.Input.Release(Nightward.Engine.KeyCode.W);
        play.Expect("back from the fall", () => Vector3.Distance(player.transform.position, point) < 0.5f, 1200);
        Assert.Contains(play.App.Log.Lines.ToArray(), l => l.Text.StartsWith(Player.FellOutLog, StringComparison.Ordinal));
        Assert.False(player.ContainStation(Station.Death));
        // Still standing there a moment later: on the floor, not falling again.
        play.App.Frames(60);
        Assert.True(Vector3.Distance(player.transform.position, point) < 0.5f, "after the fall at " + player.transform.position);
    }
}
