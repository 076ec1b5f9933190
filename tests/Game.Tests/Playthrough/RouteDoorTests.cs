using System.Numerics;
using Nightward.Game.Level;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Easy's two doors that the route makes the player open onto a monster: ward 2's handle door onto the waste and the
/// operation door onto the nurse. Opened and then stood at without a key pressed, neither lets its monster strike
/// sooner than a beat after the door moves, and the door's cue reached the player before it opened.
/// </summary>
public sealed class RouteDoorTests
{
    // The least game time between a door opening and the first blow for a player who only stands there.
    private const float Beat = 3f;

    // How long the player stands in the doorway after it opens.
    private const float Stand = 8f;

    /// <summary>Opens the door from a step before it, then stands still; the game seconds to the first hurt, or null.</summary>
    private static float? FirstHurtAfterOpening(PlaythroughDriver play, int door, Vector3 standAt, out int openedAt)
    {
        play.Fights = false;
        play.WalkAndUse(door, standAt);
        play.Expect("the door moving", () =>
        {
            if (PlaythroughDriver.Prop(door).ContainStation(PropsStation.Off))
                play.Use(door);
            return !PlaythroughDriver.Prop(door).ContainStation(PropsStation.Off);
        }, 300);
        openedAt = play.Moments.Entries.Count;
        var player = PlaythroughDriver.Player;
        int life = player.life;
        float time = 0;
        while (time < Stand)
        {
            play.App.Frames(1);
            time += Nightward.Framework.Core.TimeHelper.deltaTime;
            if (player.life < life)
                return time;
        }
        return null;
    }

    private static void CueCameFirst(PlaythroughDriver play, int openedAt, string cue, int caption)
    {
        var before = play.Moments.Entries.Take(openedAt).ToList();
        Assert.Contains(before, m => m.Kind == MomentKind.Heard && m.Name.EndsWith(cue, StringComparison.Ordinal));
        Assert.Contains(before, m => m.Kind == MomentKind.Caption && m.Name == "caption " + caption);
    }

    private static string Why(PlaythroughDriver play) => PlaythroughDriver.Monsters() + "\n" + play.LastLog(12);

    public sealed class WardTwo : PlaythroughCase
    {
        public WardTwo() : base(WardsSaves.Easy.Continue())
        {
        }

        [Fact]
        public void Ward_2_opened_and_stood_at_the_waste_strikes_no_sooner_than_a_beat_and_shuffles_first()
        {
            SynchronizationContext.SetSynchronizationContext(null);
            EasyRoute.TakeWardTwosHandle(play);
            float? hurt = FirstHurtAfterOpening(play, 205, new Vector3(41, 0, 0.3f), out int openedAt);

            Assert.True(hurt is null or >= Beat, $"hurt {hurt:0.00} s after the door opened: {Why(play)}");
            CueCameFirst(play, openedAt, "Cue Shuffle", 20179);
        }
    }

    public sealed class OperationDoor : PlaythroughCase
    {
        [Fact]
        public void Operation_door_cut_and_stood_at_the_nurse_strikes_no_sooner_than_a_beat_and_sobs_first()
        {
            SynchronizationContext.SetSynchronizationContext(null);
            EasyRoute.ToTheOperationArea(play);
            play.WalkTo(new Vector3(37, 0, -3));
            play.WalkTo(new Vector3(37, 0, 0));
            float? hurt = FirstHurtAfterOpening(play, 301, new Vector3(47.2f, 0, 0), out int openedAt);

            Assert.True(hurt is null or >= Beat, $"hurt {hurt:0.00} s after the door opened: {Why(play)}");
            CueCameFirst(play, openedAt, "Cue Sobbing", 20173);
        }
    }
}
