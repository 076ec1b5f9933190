/*
 * Drives the story to node 1, puts the player near the dagger and checks that its prompt shows
 * from three standing views. The driver reports node conditions to the battle controller instead
 * of playing the first rooms. For each view the player then walks to the stand, is turned to the
 * dagger's look point and has the camera pitched, and frames run before the picture and the check.
 * It needs a display and a folder to keep the pictures in, or it is skipped.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The dagger in ward 3 in a real window, walked up to standing: its prompt, with E on it, at 2.5 m with the view
/// level and a little down, as a player walking up to it looks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PickupPromptWindowTests
{
    private const int Dagger = 209;
    private readonly ITestOutputHelper output;

    public PickupPromptWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_daggers_prompt_shows_to_a_standing_player_who_walked_up_to_it()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play this in the window");
        using var pictures = new WindowShots(output, under: "pickup-prompt");
        using var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures);
        play.StartStory(0);
        while (play.CurrentNode != "1")
        {
            (NodeCondition condition, string[] args) = Nightward.Platform.DeveloperMission.NextReport(PlaythroughDriver.Procedure.CurrentNode);
            // Reports the condition that ends the current node, then waits for node 1, so the loop
            // leaves as soon as that wait succeeds.
            BattleController.Instance.TryNextNode(condition, args);
            play.Expect("the wards' node", () => play.CurrentNode == "1", 2000);
        }
        play.Expect("the dagger's node started", () => PlaythroughDriver.Prop(Dagger)?.isActive == true, 2000);
        play.Fights = false;
        Nightward.Game.Players.Player player = PlaythroughDriver.Player;
        // The controller is off only while the position is written directly, and on again before
        // WalkTo needs it.
        player.characterController.enabled = false;
        player.transform.position = new Vector3(39.5f, 0, -3f);
        player.characterController.enabled = true;
        play.App.Frames(5);

        LookPoint spot = PlaythroughDriver.Prop(Dagger).GetComponentInChildren<LookPoint>(true);
        // The first two views share one stand, so only the pitch differs between them; a positive
        // pitch looks down.
        foreach (var (stand, pitch, moment) in new[]
                 {
                     (new Vector3(43, 0, -5.3f), 0f, "dagger 2.5 m level"),
                     (new Vector3(43, 0, -5.3f), 15f, "dagger 2.5 m 15 down"),
                     (new Vector3(42.2f, 0, -6.3f), 10f, "dagger 1.7 m 10 down"),
                 })
        {
            play.WalkTo(stand);
            Vector3 to = spot.position - player.transform.position;
            // Yaw is measured from +Z towards +X: an offset of (1, 0, 0) gives 90 degrees, (0, 0,
            // 1) gives 0. Height is left out, as the pitch comes from the view alone.
            player.transform.eulerAngles = new Vector3(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
            player.cameraRoot.localEulerAngles = new Vector3(pitch, 0, 0);
            play.App.Frames(10);
            play.Milestone(moment);
            UIInteractionNode node = spot.uiNode;
            // Written before the assertion and tolerant of a missing node, so a failing view still
            // leaves its figures in the output.
            output.WriteLine($"{moment}: eye {player.eye.position} button {(bool)node} circle {spot.onCircle} key {node?.keyShown} inCamera {spot.inCamera} reach {spot.reachDistance:0.00}"
                + $" at {node?.GetComponent<RectTransform>()?.anchoredPosition}");
            Assert.True(node && !spot.onCircle && node.keyShown, moment + ": no prompt with E on the dagger");
        }

        foreach (var (name, file) in play.Shots)
            output.WriteLine(name + ": " + file);
    }
}
