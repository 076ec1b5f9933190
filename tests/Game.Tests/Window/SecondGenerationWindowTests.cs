using Nightward.Engine.Backends;
using Nightward.Game.Monsters;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The Easy story mission started with the second generation, in a real window (of the window runs' size): the creators' waste and
/// nurse met and shot on the way, the burning fire man walking up to the boiler room door, the sprinkler shot over
/// him, his fire out and the pistol killing him, then the stairwell's nurse and the won result. Each milestone leaves a screenshot that is not a flat fill. The
/// route takes minutes at a software renderer's pace, so it runs only when NIGHTWARD_SHOTS names the folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SecondGenerationWindowTests
{
    private static readonly string[] Wanted =
    {
        "fire man under the sprinkler", "fire man doused", "fire man hurt", "fire man killed", "stair door open", "Lisa on the stairs",
        "Lisa killed", "result 1",
    };

    private readonly ITestOutputHelper output;

    public SecondGenerationWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void The_second_generations_fire_man_is_put_out_by_the_sprinkler_and_Easy_is_won()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play the second generation's route in the window");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        var window = new RaylibBackend();
        var nurseShots = new List<string>();
        using (var play = new PlaythroughDriver(window, folder, launchScene: "LaunchRMonster"))
        {
            // The battle's end leaves routines waiting on the stopped game clock; they must not hold the runner.
            SynchronizationContext.SetSynchronizationContext(null);
            EasyRoute.ToTheBoilerRoomDoor(play);
            SecondGenerationRoute.KillTheFireMan(play);
            StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
            WatchTheLandingNurse(play, window, folder, nurseShots);
            StairwellRoute.PastLisaToTheLanding(play);
            shots = play.Shots.ToList();
        }
        foreach (string file in nurseShots)
            output.WriteLine("the landing's nurse in view: " + file);

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        Assert.Equal(Wanted, shots.Select(s => s.name).Where(Wanted.Contains));
        foreach (var (name, file) in shots.Where(s => Wanted.Contains(s.name)))
        {
            int shades = PlaythroughWindowTests.Pixels(file).Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count();
            Assert.True(shades > 50, name + " looks blank: " + shades + " colours");
        }
    }

    // The landing's nurse is shot at as soon as she is in sight, and a milestone's shot comes after the muzzle's
    // flash: three frames are written while she is first straight ahead and near, some frames apart.
    private static void WatchTheLandingNurse(PlaythroughDriver play, RaylibBackend window, string folder, List<string> written)
    {
        int frames = 0;
        play.App.Engine.AddSystem(Nightward.Engine.FramePhase.LateUpdate, "landing nurse in view", () =>
        {
            var nurse = SecondGenerationRoute.Creature(StairwellRoute.Lisa);
            var player = PlaythroughDriver.Player;
            if (written.Count >= 3 || !nurse || nurse.isDead || !player || !player.playerCamera)
                return;
            var eye = player.playerCamera.transform;
            var to = nurse.transform.position + new System.Numerics.Vector3(0, 1.2f, 0) - eye.position;
            bool ahead = to.Length() < PlaythroughDriver.GunReach && System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(to), eye.forward) > 0.97f;
            if (!ahead || frames++ % 9 != 0)
                return;
            string file = Path.Combine(folder, "nurse-in-view-" + written.Count + ".png");
            window.RequestScreenshot(file);
            written.Add(file);
        });
    }

    // The patrolling waste 7011 chases the player, who hides in the nurse station's cabinet out of its sight; it
    // gives up, searches and walks its patrol again.
    [SkippableFact]
    public void The_chasing_waste_loses_the_player_in_a_hiding_cabinet_and_goes_back()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play the second generation's route in the window");
        using var pictures = new WindowShots(output, under: "hiding");
        string folder = pictures.Pictures;
        string[] wanted = { "the waste chases", "hidden", "the waste lost the player", "the waste went back" };
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder, launchScene: "LaunchRMonster"))
        {
            SecondGenerationRoute.LoseTheWasteInTheCabinet(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        Assert.Equal(wanted, shots.Select(s => s.name).Where(wanted.Contains));
    }

    // Normal, opened by the stored Easy win and its advert card: the wards' creators (the waste 7011, the waste
    // 7013 and the crying nurse 7012 of ward 3) met and fought on the way to the dagger, and on to the won result.
    [SkippableFact]
    public void Normal_with_the_second_generation_won_in_the_window()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play the second generation's route in the window");
        using var pictures = new WindowShots(output, under: "normal");
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder, launchScene: "LaunchRMonster"))
        {
            // The battle's end leaves routines waiting on the stopped game clock; they must not hold the runner.
            SynchronizationContext.SetSynchronizationContext(null);
            SecondGenerationRoute.OpenNormal(play);
            SecondGenerationRoute.NormalToTheResult(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        string[] wanted = { "shotgun taken", "operation area", "fire man doused", "fire man killed", "Lisa on the stairs", "result 1" };
        Assert.Equal(wanted, shots.Select(s => s.name).Where(wanted.Contains));
    }
}
