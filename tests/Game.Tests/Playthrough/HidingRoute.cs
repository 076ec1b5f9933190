using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Player;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Normal's nurse 7021 walks corridor C between x 50 and 62, past the storage doorway at x 53. The player follows her
/// crouched through the tape door while her back is turned, takes the storage key from the trolley, slips into
/// storage and hides in its cabinet 317; she walks back past the doorway and on, unalerted.
/// </summary>
internal static class HidingRoute
{
    public const int Nurse = 7021;
    public const int Cabinet = 317;

    public static Nightward.Game.Monsters.Monster TheNurse => Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
        .FirstOrDefault(m => m != null && m.key == Nurse && m.transform);

    private static bool Crouched => PlaythroughDriver.Player.ContainStation(Station.Crouch);

    /// <summary>Normal through the wards to the dagger, fighting its wastes, up to the shut tape door.</summary>
    public static void ToTheTapeDoor(PlaythroughDriver play)
    {
        EasyRoute.IntoTheWards(play, armed: true, NormalRoute.Start);
        EasyRoute.OpenWardTwo(play);
        play.WalkTo(new Vector3(41, 0, -0.8f));
        play.HoldAndFight(new Vector3(41, 0, 5), 8f);
        EasyRoute.IntensiveCareToTheDagger(play);
        play.WalkTo(new Vector3(37, 0, -3));
        play.WalkTo(new Vector3(37, 0, 0));
        play.Fights = false;
        Crouch(play, true);
        play.WalkTo(new Vector3(45.8f, 0, 0));
    }

    private static void Crouch(PlaythroughDriver play, bool down)
    {
        if (Crouched != down)
            play.Input.Tap(KeyCode.C);
        play.Expect(down ? "crouched" : "standing", () => Crouched == down, 60);
    }

    /// <summary>
    /// As she walks east from her west end, the tape door is cut behind her back; the player follows her crouched,
    /// takes the key from the trolley, opens storage and hides before she turns at her east end.
    /// </summary>
    public static void HideAsTheNursePasses(PlaythroughDriver play)
    {
        var nurse = TheNurse;
        Assert.NotNull(nurse);
        Assert.Equal(Nightward.Game.Monsters.AIBT.Patrol, nurse.BTCtrl.curAIBT);
        var steps = new List<string>();
        void Note(string step) => steps.Add($"{step}: nurse {nurse.transform.position.X:0.0} f{nurse.transform.forward.X:0.0} {nurse.BTCtrl?.curAIBT}, player {PlaythroughDriver.Player.transform.position.X:0.0},{PlaythroughDriver.Player.transform.position.Z:0.0} cr{Crouched}");
        bool wasWest = false;
        bool LeavingEast(float x)
        {
            wasWest |= nurse.transform.position.X < 50.5f;
            return wasWest && nurse.transform.position.X > x && nurse.transform.forward.X > 0.7f;
        }

        try
        {
            play.Expect("the nurse leaving her west end", () => LeavingEast(50.5f), 3600);
            Note("leaving");
            play.Use(301);
            play.App.Frames(40);
            if (PlaythroughDriver.Prop(301).ContainStation(Nightward.Game.Level.PropsStation.Off))
                play.Use(301);
            Note("tape cut");
            play.WalkTo(new Vector3(49.5f, 0, 0));
            play.Use(303); // the storage key on the trolley
            Note("key");
            play.WalkAndUse(302, new Vector3(53, 0, -0.3f));
            play.App.Frames(30);
            if (PlaythroughDriver.Prop(302).ContainStation(Nightward.Game.Level.PropsStation.Off))
                play.Use(302);
            Note("storage door");
            play.WalkTo(new Vector3(53, 0, -2.6f));
            play.WalkAndUse(Cabinet, new Vector3(54.4f, 0, -2.2f));
            play.Expect("inside the cabinet", () => PlaythroughDriver.Player.ContainStation(Station.Hiding), 120);
            Note("hidden");
        }
        catch (Exception e)
        {
            throw new Exception(string.Join(" | ", steps), e);
        }

        Assert.True(nurse.BTCtrl.curAIBT != Nightward.Game.Monsters.AIBT.Chase, "she chases: " + string.Join(" | ", steps) + "\n" + play.LastLog(12));
        play.Milestone("hidden in the storage cabinet");

        // She comes back west past the doorway, then goes on to her west end, never alerted.
        bool passed = false;
        play.Expect("the nurse walking back west past the storage doorway", () =>
        {
            Assert.False(nurse.StationCtrl.ContainAny(Nightward.Game.Monsters.AIStation.Alert | Nightward.Game.Monsters.AIStation.Chase), "the nurse noticed the hidden player");
            if (!passed && nurse.transform.position.X < 54f && nurse.transform.forward.X < -0.7f)
            {
                passed = true;
                play.Milestone("the nurse passes the storage doorway");
            }
            return passed && nurse.transform.position.X < 51f;
        }, 3600);
        Assert.True(PlaythroughDriver.Player.ContainStation(Station.Hiding));
        Assert.Equal(Nightward.Game.Monsters.AIBT.Patrol, nurse.BTCtrl.curAIBT);
        play.Milestone("the nurse walked on");
    }
}
