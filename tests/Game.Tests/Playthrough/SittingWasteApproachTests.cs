using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// The lesson's waste sits against corridor A's north wall, and a newcomer creeps up on it down the corridor's
/// middle, not along the wall. Blind players got within a metre and a half of its back and never saw the
/// assassinate button: it showed for a moment at 2.4 m and went as they came closer, their line 35 degrees off
/// straight behind. From any line down the corridor, crouched, the button holds from close up.
/// </summary>
public sealed class SittingWasteApproachTests : IDisposable
{
    private readonly PlaythroughDriver play = new();

    public void Dispose() => play.Dispose();

    //             the line's z    (the waste sits at z 1, the corridor runs from z -1.5 to 1.5)
    [Theory]
    [InlineData(-0.6f)] // along the south side
    [InlineData(0f)]    // down the middle
    [InlineData(0.9f)]  // along the wall, under the duct
    public void Crept_up_on_crouched_from_a_line_down_the_corridor_the_waste_can_be_assassinated_close_behind(float z)
    {
        play.Fights = false;
        play.StartStory(0);
        Monster waste = MonsterCtrl.Instance.Monsters.First(m => m.monsterInfo?.UID == FirstEncounterRoute.Waste);
        Player player = PlaythroughDriver.Player;
        play.Input.Tap(KeyCode.C);
        play.Expect("crouched", () => player.ContainStation(Station.Crouch), 60);
        play.WalkTo(new Vector3(11f, 0, z));

        // East along the line, facing down the corridor, a step at a time, as far as 1.1 m from it.
        Vector3 at = waste.transform.position;
        var seen = new List<string>();
        bool offeredClose = false;
        for (int i = 0; i < 600; i++)
        {
            Vector3 eye = player.transform.position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(eye.X, eye.Z));
            if (d < 1.1f || eye.X > at.X - 0.9f)
                break;
            play.TurnToward(new Vector3(at.X + 6f, eye.Y + 1f, z), false, 10f);
            play.Input.Press(KeyCode.W);
            play.App.Frames(2);
            play.Input.Release(KeyCode.W);
            play.App.Frames(1);
            if (d < 1.8f)
            {
                offeredClose |= waste.CanBeAss(false);
                if (!waste.CanBeAss(false))
                    seen.Add($"no button at {d:0.00} m from {player.transform.position}");
            }
        }
        Assert.Equal(0, waste.monsterFightState);
        Assert.True(offeredClose && seen.Count == 0, string.Join("; ", seen));
    }
}
