/*
 * Plays stretches of the game through a driver in a real window and checks what the player sees at
 * two doors, keeping a picture at each milestone. The ward wing tests that start at the wards go
 * through InTheWardsNode, which brings the story to that node, runs the steps the test hands it
 * and then checks the pictures. Shown is their shared wait: it turns the view and takes its
 * picture only once the expected door's prompt is up. Shots are copied out while the driver is
 * alive and checked after it is disposed. The name lists repeat the milestone names used in the
 * steps.
 */
using System.Numerics;
using Nightward.Engine.Backends;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The ward wing door in a real window: its prompt, with E on it, while the view rests on the leaf's upper corner
/// from 2 m, and pressed against the leaf, and to a player who walked up crouched; the goal line names the door
/// while it is locked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DoorPromptWindowTests
{
    private const int WardWingDoor = 201;
    private static readonly string[] Wanted = { "door prompt from 2 m", "door prompt pressed against it" };

    private readonly ITestOutputHelper output;

    public DoorPromptWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_ward_wing_doors_prompt_shows_with_its_key_off_the_handle_and_pressed_against_the_leaf() =>
        InTheWardsNode(Wanted, play =>
        {
            // The view aims at x 24, so stopping at x 21.9 leaves 2.1 m along the corridor, and
            // the later stop at 23.4 leaves 0.6 m.
            play.WalkTo(new Vector3(21.9f, 0, 0));
            // The leaf's upper corner on the hinge side, the handle at the other edge a metre lower.
            Shown(play, new Vector3(24, 1.9f, 0.4f), "door prompt from 2 m");
            play.WalkTo(new Vector3(23.4f, 0, 0));
            Shown(play, new Vector3(24, 1.5f, 0f), "door prompt pressed against it");
        });

    private static readonly string[] Crouched = { "door prompt crouched from 2 m" };

    [SkippableFact]
    public void The_ward_wing_doors_prompt_shows_to_a_crouched_player_2_m_off() =>
        InTheWardsNode(Crouched, play =>
        {
            // Crouched well up the corridor and walked up to the door so, as under the low duct.
            play.WalkTo(new Vector3(16.5f, 0, 0));
            // Read before the key is tapped: the crouch is recognised only as the eye falling more
            // than 0.5 below this height.
            float standing = PlaythroughDriver.Player.eye.position.Y;
            play.Input.Tap(Nightward.Engine.KeyCode.C);
            play.Expect("crouched", () => PlaythroughDriver.Player.eye.position.Y < standing - 0.5f, 120);
            play.WalkTo(new Vector3(21.9f, 0, 0));
            // Without this check a player who rose during the walk would still get the prompt, and
            // the picture would pass under a crouched name.
            Assert.True(PlaythroughDriver.Player.isSquat, "stood up on the way");
            Shown(play, new Vector3(24, 1.2f, 0.3f), "door prompt crouched from 2 m");
            output.WriteLine("crouched eye at " + PlaythroughDriver.Player.eye.position);
        });

    [SkippableFact]
    public void A_newcomer_who_stays_crouched_through_the_run_lesson_gets_the_doors_prompt_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "crouchdoor");
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures, teachings: true))
        {
            // The run lesson is played without standing up, so the next call reaches the door with
            // the player still crouched.
            FirstEncounterRoute.Play(play, standForTheRun: false);
            FirstEncounterRoute.CrouchedAtTheWardWingDoor(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, new[] { "teaching energy", "door prompt crouched" }, shots, 0);
    }

    /// <summary>
    /// Needs steps that reach every milestone named in wanted, since those names are looked for
    /// among the shots once the steps are done.
    /// </summary>
    private void InTheWardsNode(string[] wanted, Action<PlaythroughDriver> steps)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures))
        {
            play.StartStory(0);
            // The wards' node, as the developer's next-node key reports the first node's wait: the door is its first step.
            (NodeCondition condition, string[] args) = Nightward.Platform.DeveloperMission.NextReport(BattleController.Instance.ctrlProcedure.CurrentNode);
            // The report built from the current node is handed straight to the controller, so the
            // first node ends without its tasks being played.
            BattleController.Instance.TryNextNode(condition, args);
            // Both halves matter: the node number can change before the door is there to use. A
            // door not yet found gives null, which compares as not true, so the wait simply goes
            // on.
            play.Expect("the wards node", () => play.CurrentNode == "1" && PlaythroughDriver.Prop(WardWingDoor)?.isActive == true, 2000);
            play.Fights = true;
            steps(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, wanted, shots, 0);
    }

    private const int WashroomDoor = 108;
    private static readonly string[] Corridor = { "crouched", "washroom door named", "open doorway from up the corridor", "inside the washrooms" };

    [SkippableFact]
    public void The_washroom_door_names_itself_and_its_doorway_leads_in()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures))
        {
            play.StartStory(0);
            play.Fights = true;
            // C lowers the view and the legend says so.
            float standing = PlaythroughDriver.Player.eye.position.Y;
            play.Input.Tap(Nightward.Engine.KeyCode.C);
            play.Expect("crouched", () => PlaythroughDriver.Player.eye.position.Y < standing - 0.5f, 120);
            play.App.Frames(3);
            play.Milestone("crouched");
            play.Input.Tap(Nightward.Engine.KeyCode.C);
            // Standing counts from 0.05 below the first height, so a small remainder of the rise
            // does not hold up the test. The walk to the door starts only after this.
            play.Expect("stood up", () => PlaythroughDriver.Player.eye.position.Y > standing - 0.05f, 120);
            play.WalkTo(new Vector3(9, 0, -0.5f));
            Shown(play, new Vector3(9, 1.4f, 1.5f), "washroom door named", WashroomDoor);
            play.Use(WashroomDoor);
            // From where the corridor's start sees it, aslant: the open doorway must read as a way in.
            play.WalkTo(new Vector3(5.5f, 0, -0.5f));
            play.LookAt(new Vector3(9, 1.2f, 2f));
            play.App.Frames(3);
            play.Milestone("open doorway from up the corridor");
            play.WalkTo(new Vector3(9, 0, 4f));
            // The walk aims at z 4 and anything past z 3 passes, so stopping up to a metre short
            // still counts as inside.
            play.Expect("in the washrooms", () => PlaythroughDriver.Player.transform.position.Z > 3f, 60);
            play.TurnToward(new Vector3(9, 1.2f, 7f), true);
            play.App.Frames(3);
            play.Milestone("inside the washrooms");
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, Corridor, shots, 0);
    }

    /// <summary>
    /// Waits until the prompt of the given door is on screen with its key, then takes the picture.
    /// The door defaults to the ward wing's, so a test of another door must pass its uid.
    /// </summary>
    private static void Shown(PlaythroughDriver play, Vector3 lookAt, string milestone, int uid = WardWingDoor)
    {
        PropsBase door = PlaythroughDriver.Prop(uid);
        play.Expect(milestone, () =>
        {
            // Turning is part of the polled condition, so the view is steered again at each try
            // until it rests on the point.
            bool on = play.TurnToward(lookAt, true);
            // Takes just the first node that shows its key. If another prop holds the key, the
            // comparison below fails and the wait continues, even when the door's own node is in
            // the list.
            UIInteractionNode keyed = PropsCtrl.Instance.interList.FirstOrDefault(n => n != null && n.keyShown);
            return on && keyed != null && ReferenceEquals(keyed.lookPoint?.props, door) && keyed.tipShown;
        }, 300);
        play.App.Frames(3);
        play.Milestone(milestone);
    }
}
