using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The abyss mission in a real window (of the window runs' size), on the headless run's won route: the nurse coming west on
/// corridor C behind the shut tape door, the nurse and Lisa killed, the boiler room's door and its burning fire man
/// doused and executed, the pad's code, the cage's rifle, Lisa shot in the boiler room, where she follows, and the
/// won result. Each screenshot shows a picture and differs from the others; the frame times go to frames.txt.
/// Played only with NIGHTWARD_SHOTS set (a long run).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AbyssPlaythroughWindowTests
{
    private static readonly string[] Wanted = { "the nurse comes west", "nurse killed", "Lisa killed in corridor C", "boiler room door opened", "fire man doused", "fire man executed",
        "stairwell node", "rifle taken", "Lisa in the boiler room", "Lisa shot with the rifle", "Lisa killed", "result 1" };

    private readonly ITestOutputHelper output;

    public AbyssPlaythroughWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Abyss_won_in_the_window_shows_Lisa_in_corridor_C_how_she_is_passed_and_Lisa_in_the_boiler_room()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play the abyss route in the window");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        List<double> frames, stairs;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            play.App.TimeFrames = true;
            EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Abyss), HardRoute.Abyss,
                AbyssRoute.PastTheTapeDoor, AbyssRoute.WaitAtTheTapeDoor, AbyssRoute.TakeTheShotgun);
            AbyssRoute.DouseFromTheDoorAndExecute(play);
            AbyssRoute.ThroughTheBoilerRoomPuzzle(play);
            int from = play.App.FrameMs.Count;
            AbyssRoute.TakeTheCageRifleOnTheStairwellNode(play);
            AbyssRoute.FightLisaWithTheRifleToTheLanding(play);
            shots = play.Shots.ToList();
            frames = play.App.FrameMs.ToList();
            stairs = frames.Skip(from).ToList();
        }

        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        string timing = string.Join("\n", new[] { ("abyss, the whole battle", frames), ("abyss, the rifle and the stairwell", stairs) }.Select(t =>
        {
            var sorted = t.Item2.OrderBy(ms => ms).ToList();
            return $"{t.Item1}: {sorted.Count} frames at {WindowScale.Describe()}: median {sorted[sorted.Count / 2]:0.0} ms, 99th {sorted[(int)(sorted.Count * 0.99)]:0.0} ms, worst {sorted[^1]:0.0} ms (load {load})";
        }));
        output.WriteLine(timing);
        File.WriteAllText(Path.Combine(folder, "frames.txt"), timing + "\n");

        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        PlaythroughWindowTests.CheckPictures(output, Wanted, shots, 2.0);
    }
}
