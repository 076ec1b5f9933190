using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Players;

namespace Nightward.Tests.Playthrough;

/// <summary>
/// Normal's nurse 7021 walks corridor C between x 50 and 62, past the storage doorway at x 53. The player follows her
/// crouched through the tape door while her back is turned, takes the storage key from the trolley, slips into
/// storage and hides in its cabinet 317 by the west wall; from inside, the view turned toward the open doorway, he
/// watches her walk back west across it, unalerted.
/// </summary>
internal static class HidingRoute
{
    public const int Nurse = 7021;
    public const int Cabinet = 317;

    public static Nightward.Game.Monsters.Monster TheNurse => Nightward.Game.Monsters.MonsterCtrl.Instance.Monsters
        .FirstOrDefault(m => m != null && m.key == Nurse && m.transform);

    private static bool Crouched => PlaythroughDriver.Player.ContainStation(Station.Crouch);

    // Where the cabinet's hidden view is turned: corridor C east of the doorway, past the storage door's open leaf,
    // where the line from inside the cabinet clears both jambs.
    private static readonly Vector3 ThroughTheDoorway = new(55.7f, 1.1f, 0);

    /// <summary>
    /// Null when the nurse is on the hidden player's screen with nothing in between: at her waist and her head, on her
    /// middle and a shoulder's width to either side as the camera sees her, each point is inside the frame, in front
    /// of the camera, and nothing solid but her stands on the line to it. Otherwise what keeps her out of sight.
    /// </summary>
    public static string WhyNotInSight(Nightward.Game.Monsters.Monster nurse)
    {
        Camera cam = PlaythroughDriver.Player.playerCamera;
        if (!cam)
            return "no player camera";
        var ui = UISystem.Current;
        int w = ui?.ScreenWidth ?? Screen.width, h = ui?.ScreenHeight ?? Screen.height;
        Vector3 eye = cam.transform.position;
        Vector3 side = cam.transform.right;
        foreach (float height in new[] { 0.9f, 1.45f })
        foreach (float across in new[] { -0.2f, 0f, 0.2f })
        {
            Vector3 point = nurse.transform.position + new Vector3(0, height, 0) + side * across;
            Vector3 screen = RectTransformUtility.WorldToScreenPoint(cam, point);
            if (screen.Z <= 0 || screen.X < 0 || screen.X > w || screen.Y < 0 || screen.Y > h)
                return $"her point {height},{across} m is off the screen at {screen.X:0},{screen.Y:0} (depth {screen.Z:0.0})";
            Vector3 to = point - eye;
            var first = Physics.RaycastAll(eye, Vector3.Normalize(to), to.Length(), ~0, QueryTriggerInteraction.Ignore)
                .Where(hit => hit.collider && !hit.collider.transform.IsChildOf(PlaythroughDriver.Player.transform))
                .OrderBy(hit => hit.distance)
                .FirstOrDefault();
            if (first.collider && !first.collider.transform.IsChildOf(nurse.transform))
                return $"her point {height},{across} m is behind {first.collider.name} at {first.distance:0.00} m";
        }
        return null;
    }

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
    // Her patrol's turn nearest the tape door, a few steps into corridor C.
    private const float WestEnd = 52f;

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
            wasWest |= nurse.transform.position.X < WestEnd + 0.5f;
            return wasWest && nurse.transform.position.X > x && nurse.transform.forward.X > 0.7f;
        }

        try
        {
            play.Expect("the nurse leaving her west end", () => LeavingEast(WestEnd + 0.5f), 3600);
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
            play.WalkAndUse(Cabinet, new Vector3(51.2f, 0, -3f));
            play.Expect("inside the cabinet", () => PlaythroughDriver.Player.ContainStation(Station.Hiding), 120);
            Note("hidden");
            play.LookAt(ThroughTheDoorway);
            Note("looking out");
        }
        catch (Exception e)
        {
            throw new Exception(string.Join(" | ", steps), e);
        }

        Assert.True(nurse.BTCtrl.curAIBT != Nightward.Game.Monsters.AIBT.Chase, "she chases: " + string.Join(" | ", steps) + "\n" + play.LastLog(12));
        play.Milestone("hidden in the storage cabinet");

        // She comes back west across the doorway, in the hidden player's view, then goes on to her west end, never
        // alerted.
        bool passed = false;
        string lastWhy = null;
        play.Expect("the nurse walking back west across the hidden view", () =>
        {
            Assert.False(nurse.StationCtrl.ContainAny(Nightward.Game.Monsters.AIStation.Alert | Nightward.Game.Monsters.AIStation.Chase), "the nurse noticed the hidden player");
            if (!passed && nurse.transform.forward.X < -0.7f && nurse.transform.position.X < 58f)
            {
                lastWhy = $"at {nurse.transform.position.X:0.0}: " + WhyNotInSight(nurse);
                if (WhyNotInSight(nurse) == null)
                {
                    passed = true;
                    play.Milestone("the nurse passes the storage doorway");
                }
            }
            if (!passed && nurse.transform.position.X < 53f)
                throw new Xunit.Sdk.XunitException("she crossed the doorway out of the hidden view; last seen " + lastWhy);
            return passed && nurse.transform.position.X < WestEnd + 0.5f;
        }, 3600);
        Assert.True(PlaythroughDriver.Player.ContainStation(Station.Hiding));
        Assert.Equal(Nightward.Game.Monsters.AIBT.Patrol, nurse.BTCtrl.curAIBT);
        play.Milestone("the nurse walked on");
    }
}
