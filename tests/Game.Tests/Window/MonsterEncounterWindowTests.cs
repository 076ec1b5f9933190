using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// Close encounters with the first-generation monsters in a real window (of the window runs' size), each through the same route as
/// its headless run: the patrolling waste assassinated from behind, Normal's nurse walking her patrol across the
/// doorway of the storage room whose cabinet the player hides in, and the chasing waste opening the door the player
/// shut behind him. Each wanted screenshot must show a picture, not a flat fill, and differ from the one before by
/// more than the case allows. The hiding route itself checks that the nurse is on the hidden player's screen,
/// unoccluded, when her shot is taken.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MonsterEncounterWindowTests
{
    // minChanged: how many pixels must change plainly between one wanted screenshot and the next, for a case whose
    // pictures differ only where a figure comes or goes.
    private sealed record Encounter(Action<PlaythroughDriver> play, string[] wanted, double minDifference, int minChanged = 0);

    private static readonly Dictionary<string, Encounter> Encounters = new()
    {
        ["assassination"] = new(play =>
        {
            EasyRoute.IntoTheWards(play);
            AssassinationRoute.LetTheWasteOut(play);
            AssassinationRoute.AssassinateThePatrollingWaste(play);
            Assert.True(AssassinationRoute.TheWaste.isDead);
        }, new[] { "waiting in ward 2's doorway as the waste turns back", "behind the waste, V showing", "assassination cutscene", "the waste killed" }, 1.0),
        // From inside the cabinet, the view turned to the open doorway: empty, with her crossing it, empty again. She
        // is a small dark figure in the frame: the pictures differ little on the whole, but plainly where she stands.
        ["hiding"] = new(play =>
        {
            HidingRoute.ToTheTapeDoor(play);
            HidingRoute.HideAsTheNursePasses(play);
        }, new[] { "hidden in the storage cabinet", "the nurse passes the storage doorway", "the nurse walked on" }, 0.02, minChanged: 1500),
        ["door"] = new(play =>
        {
            EasyRoute.IntoTheWards(play);
            DoorChaseRoute.ShutWardOneOnTheChasingWaste(play);
        }, new[] { "the waste chases", "ward 1's door shut on the waste", "the waste opened ward 1's door" }, 0.5),
    };

    private readonly ITestOutputHelper output;

    public MonsterEncounterWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableTheory]
    [InlineData("assassination")]
    [InlineData("hiding")]
    [InlineData("door")]
    public void The_encounter_played_in_the_window_leaves_its_screenshots(string name)
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        // Each is a playthrough of minutes in the window; the headless runs of the same routes are in every test run.
        WindowShots.SkipUnlessKept("play the encounters in the window");
        SynchronizationContext.SetSynchronizationContext(null);
        Encounter encounter = Encounters[name];
        using var folder = new WindowShots(output, under: name);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder.Pictures))
        {
            encounter.play(play);
            shots = play.Shots.ToList();
        }

        foreach (var (shot, file) in shots)
            output.WriteLine(shot + ": " + file);
        Assert.Equal(encounter.wanted, shots.Select(s => s.name).Where(encounter.wanted.Contains));
        var pictures = shots.Where(s => encounter.wanted.Contains(s.name)).Select(s => (s.name, pixels: PlaythroughWindowTests.Pixels(s.file))).ToList();
        foreach (var (shot, pixels) in pictures)
            Assert.True(pixels.Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count() > 50, shot + " looks blank");
        for (int i = 1; i < pictures.Count; i++)
        {
            Assert.True(PlaythroughWindowTests.MeanDifference(pictures[i - 1].pixels, pictures[i].pixels) > encounter.minDifference,
                $"{pictures[i - 1].name} and {pictures[i].name} look alike");
            int changed = Changed(pictures[i - 1].pixels, pictures[i].pixels);
            Assert.True(changed >= encounter.minChanged, $"{pictures[i - 1].name} and {pictures[i].name} differ in only {changed} pixels");
        }
    }

    // Pixels whose red, green or blue differs by more than a twentieth of the range.
    private static int Changed(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        int changed = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > 12 || Math.Abs(a[i].G - b[i].G) > 12 || Math.Abs(a[i].B - b[i].B) > 12)
                changed++;
        return changed;
    }
}
