/*
 * Opens the map in three places and checks both the markers it shows and the pictures taken of it.
 * Two runs share one picture folder: a new story walks to the washrooms and the nurse station,
 * then a continued save is placed in corridor B. ShootTheMap does the same work at each stop, and
 * each run's shots are gathered before its driver is disposed.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The map opened with M in the washrooms, the nurse station and corridor B, as the window draws it: the arrow on
/// the room the player stands in, pointing his way. Minutes at a software renderer's pace: it runs only when
/// NIGHTWARD_SHOTS names the pictures' folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MapMarkerWindowTests
{
    private readonly ITestOutputHelper output;

    public MapMarkerWindowTests(ITestOutputHelper output) => this.output = output;

    private void ShootTheMap(PlaythroughDriver play, string name, int area)
    {
        play.App.Frames(10);
        play.Input.Tap(KeyCode.M);
        // Waits for the view to be active and to have a current area, which the cast and the
        // lookup below depend on.
        play.Expect("the map open", () => UIController.Instance.Get(MapUI.Window)?.viewBase is MapUI { currentArea: not null } m && m.gameObject.activeInHierarchy, 120);
        play.App.Frames(20);
        // Flattens the current area's rooms into one (room index, marker space) pair for each
        // active marker.
        var shown = ((MapUI)UIController.Instance.Get(MapUI.Window).viewBase).currentArea!.areas
            .SelectMany(a => a.pointUI.Where(p => p.gameObject.activeInHierarchy).Select(p => (a.index, p.space))).ToList();
        play.Milestone(name);
        output.WriteLine($"{name}: player at {PlaythroughDriver.Player.transform.position} looking {MapMarkerTests.Heading():0}, markers shown: {string.Join(", ", shown)}");
        // The whole list is compared, so a second marker fails as surely as a missing one: in the
        // washrooms only (3, 0) passes.
        Assert.Equal(new[] { (area, 0) }, shown);
        // Closed without a tween, so the next walk and the next tap of M start with the map shut.
        UIController.Instance.Close(MapUI.Window, UITweenType.None);
        play.App.Frames(5);
    }

    [SkippableFact]
    public void The_map_in_the_washrooms_the_nurse_station_and_corridor_B_shows_the_arrow_there()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play these in the window");
        using var pictures = new WindowShots(output, under: "map-marker");
        var shots = new List<(string name, string file)>();
        using (var play = new PlaythroughDriver(new RaylibBackend(), pictures.Pictures))
        {
            play.StartStory(0);
            play.WalkAndUse(101, new Vector3(4.6f, 0, -0.5f)); // the lobby's map
            play.AnswerWindows();
            play.WalkAndUse(108, new Vector3(9, 0, 0.3f)); // the washroom door
            play.WalkTo(new Vector3(8, 0, 4));
            ShootTheMap(play, "map in the washrooms", 3);
            play.WalkTo(new Vector3(9, 0, 0));
            play.WalkTo(new Vector3(13, 0, 0));
            play.WalkTo(new Vector3(12, 0, -4.5f));
            ShootTheMap(play, "map in the nurse station", 2);
            shots.AddRange(play.Shots);
        }

        using (var play = BoilerRoomSaves.Easy.Continue(new RaylibBackend(), pictures.Pictures))
        {
            // This run does not walk to the lobby's map, so counts are raised here to at least
            // one: 0 becomes 1, 2 stays 2.
            foreach (MapEntity map in PropEntity.AllModels.OfType<MapEntity>())
                map.count = Math.Max(map.count, 1);
            PlaythroughDriver.Player.transform.position = new Vector3(30, 0, 0);
            play.LookAt(new Vector3(40, 1.6f, 0)); // east, down the corridor
            ShootTheMap(play, "map in corridor B", 4);
            shots.AddRange(play.Shots);
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        foreach (string name in new[] { "map in the washrooms", "map in the nurse station", "map in corridor B" })
            Assert.Contains(shots, s => s.name == name && new FileInfo(s.file).Length > 10_000);
    }
}
