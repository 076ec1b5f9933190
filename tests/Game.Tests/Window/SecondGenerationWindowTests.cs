using Nightward.Engine.Backends;
using Nightward.Game.Monsters;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The Easy story mission started with the second generation, in a real 1280x720 window: the creators' waste and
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
        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS");
        Skip.If(folder == null, "set NIGHTWARD_SHOTS to a folder to play the second generation's route in the window");
        Directory.CreateDirectory(folder);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder, launchScene: "LaunchRMonster"))
        {
            // The battle's end leaves routines waiting on the stopped game clock; they must not hold the runner.
            SynchronizationContext.SetSynchronizationContext(null);
            EasyRoute.ToTheBoilerRoomDoor(play);
            SecondGenerationRoute.KillTheFireMan(play);
            StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
            StairwellRoute.PastLisaToTheLanding(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        Assert.Equal(Wanted, shots.Select(s => s.name).Where(Wanted.Contains));
        foreach (var (name, file) in shots.Where(s => Wanted.Contains(s.name)))
        {
            int shades = PlaythroughWindowTests.Pixels(file).Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count();
            Assert.True(shades > 50, name + " looks blank: " + shades + " colours");
        }
    }

    // The patrolling waste 7011 chases the player, who hides in the nurse station's cabinet out of its sight; it
    // gives up, searches and walks its patrol again.
    [SkippableFact]
    public void The_chasing_waste_loses_the_player_in_a_hiding_cabinet_and_goes_back()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS");
        Skip.If(folder == null, "set NIGHTWARD_SHOTS to a folder to play the second generation's route in the window");
        folder = Path.Combine(folder, "hiding");
        Directory.CreateDirectory(folder);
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
    // 7013 and the crying nurse 7012 of ward 3) met and fought on the way to the dagger.
    [SkippableFact]
    public void Normal_with_the_second_generation_through_the_wards_node()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        string folder = Environment.GetEnvironmentVariable("NIGHTWARD_SHOTS");
        Skip.If(folder == null, "set NIGHTWARD_SHOTS to a folder to play the second generation's route in the window");
        folder = Path.Combine(folder, "normal");
        Directory.CreateDirectory(folder);
        List<(string name, string file)> shots;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder, launchScene: "LaunchRMonster"))
        {
            SecondGenerationRoute.OpenNormal(play);
            SecondGenerationRoute.NormalThroughTheWards(play);
            shots = play.Shots.ToList();
        }

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        Assert.Contains(shots, s => s.name == "operation area");
    }
}
