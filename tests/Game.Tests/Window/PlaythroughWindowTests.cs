using Nightward.Engine.Backends;
using Nightward.Tests.Playthrough;
using Raylib_cs;
using Xunit.Abstractions;

namespace Nightward.Tests.Window;

/// <summary>
/// The Easy playthrough in a real window (of the window runs' size): the same driver and route as the headless run, with a
/// screenshot at each milestone (first room, door opened, key taken, a fight, the result screen). Each must show
/// a picture, not a flat fill, and differ from the others. The frames' wall times are written out (median, worst).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlaythroughWindowTests
{
    private static readonly string[] Wanted = { "first room", "door opened", "key taken", "a fight", "result 0" };

    private readonly ITestOutputHelper output;

    public PlaythroughWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void Easy_played_in_the_window_leaves_a_screenshot_at_each_milestone()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        List<double> frames;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            play.App.TimeFrames = true;
            EasyRoute.IntoTheWards(play);
            EasyRoute.OpenWardTwo(play);
            EasyRoute.ShowYourselfInWardTwo(play);
            EasyRoute.LoseOnPurpose(play, fightFirst: true);
            shots = play.Shots.ToList();
            frames = play.App.FrameMs.ToList();
        }

        // Figures only, no limit: they depend on the machine and its load, which the line names.
        WriteTiming(folder, frames, "");
        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        CheckPictures(output, Wanted, shots, 2.0);
    }

    // The whole Easy route in the window, won: the fire man doused at the boiler room door, kneeling under the water
    // and executed from the doorway, the boiler room's puzzle, Lisa come out of the stairwell and the won result. Frame
    // times are taken from the boiler room on, the busiest part of the route.
    private static readonly string[] BoilerWanted = { "first room", "door opened", "key taken", "a fight", "fire man doused", "fire man kneels", "fire man execution", "fire man executed", "code 0417", "Lisa out of the stairwell", "Lisa killed", "result 1" };

    [SkippableFact]
    public void Easy_won_in_the_window_leaves_a_screenshot_at_each_milestone()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        List<double> room;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            play.App.TimeFrames = true;
            EasyRoute.ToTheBoilerRoomDoor(play);
            int from = play.App.FrameMs.Count;
            EasyFireManRoute.ExecuteTheFireMan(play);
            play.App.Frames(120);
            EasyFireManRoute.TakeCorridorSupplies(play);
            NormalRoute.TakeTheCageRifle(play);
            StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
            // Well into the room, where she comes at the player past the boilers.
            play.MilestoneWhen("Lisa across the boiler room", () => PlaythroughDriver.LivingMonsters().FirstOrDefault(m => m.key == StairwellRoute.Lisa) is { } lisa
                && lisa.transform.position.Z < -6f);
            StairwellRoute.PastLisaToTheLanding(play);
            shots = play.Shots.ToList();
            room = play.App.FrameMs.Skip(from).ToList();
        }

        WriteTiming(folder, room, "boiler room and stairwell: ");
        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        // Doused and kneeling are moments apart at the same door: they differ less than the rooms do.
        CheckPictures(output, BoilerWanted, shots, 1.0);
    }

    // Normal won in the window, from its offer card behind the stored Easy win: the wards' three wastes and the
    // nurse, the fire man at the boiler room door, the rifle out of the pump cage, Lisa in the boiler room and the
    // won result. It takes minutes at a software renderer's pace, so it runs only when NIGHTWARD_SHOTS names the folder.
    // Lisa follows the player into the boiler room and is killed there; the stair door is seen open after, on the way up.
    private static readonly string[] NormalWanted = { "first room", "door opened", "key taken", "a fight", "fire man doused", "fire man kneels", "fire man executed", "cage open", "rifle taken", "Lisa killed", "stair door open", "result 1" };

    [SkippableFact]
    public void Normal_won_in_the_window_leaves_a_screenshot_at_each_milestone()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play Normal's won route in the window");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        SynchronizationContext.SetSynchronizationContext(null);
        List<(string name, string file)> shots;
        List<double> frames, room;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            NormalRoute.Start(play);
            play.App.TimeFrames = true;
            EasyRoute.ToTheBoilerRoomDoor(play, _ => { });
            int from = play.App.FrameMs.Count;
            NormalRoute.FromTheBoilerRoomDoorToTheResult(play);
            shots = play.Shots.ToList();
            frames = play.App.FrameMs.ToList();
            room = frames.Skip(from).ToList();
        }

        ReportWonRun(folder, "Normal", frames, room, shots, NormalWanted);
    }

    // Hard in the window as far as its route is played: the washroom handle, ward 1 boarded, the burning fire man
    // doused and executed at the boiler room door, the fire man nothing hurts walking his round, and the pad worked
    // behind his back into the stairwell (the stairwell begins in the same view as the pad: that one is checked).
    private static readonly string[] HardWanted = { "first room", "washroom handle", "ward 1 boarded", "fire man doused", "fire man executed", "the walking fire man", "wire dead", "code 0417" };

    [SkippableFact]
    public void Hard_boiler_room_in_the_window_leaves_a_screenshot_at_each_milestone()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        // Minutes at a software renderer's pace, as Normal's: it runs only when NIGHTWARD_SHOTS names the folder.
        WindowShots.SkipUnlessKept("play Hard's route in the window");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        List<double> room;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            int from = HardToThePad(play);
            shots = play.Shots.ToList();
            room = play.App.FrameMs.Skip(from).ToList();
        }

        WriteTiming(folder, room, "Hard boiler room: ");
        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        CheckPictures(output, HardWanted, shots, 1.0);
    }

    // Hard won in the window: the burning fire man executed at the door, the walker watched on his round, the pad
    // worked behind his back, the rifle out of the pump cage once he has gone with his node, Lisa fought with it
    // and the won result, the stair door seen open after her death. Minutes at a software renderer's pace: it runs
    // only when NIGHTWARD_SHOTS names the folder.
    private static readonly string[] HardWonWanted = { "first room", "ward 1 boarded", "fire man doused", "fire man executed", "the walking fire man", "code 0417", "cage open", "rifle taken", "Lisa fought", "Lisa killed", "stair door open", "result 1" };

    [SkippableFact]
    public void Hard_won_in_the_window_leaves_a_screenshot_at_each_milestone()
    {
        Skip.IfNot(RaylibBackend.HasDisplay, "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run");
        WindowShots.SkipUnlessKept("play Hard's won route in the window");
        using var pictures = new WindowShots(output);
        string folder = pictures.Pictures;
        List<(string name, string file)> shots;
        List<double> frames, room;
        using (var play = new PlaythroughDriver(new RaylibBackend(), folder))
        {
            int from = HardToThePad(play);
            play.LeftAlone = null;
            HardBoilerRoute.TakeTheRifleOnceTheWalkerIsGone(play);
            // Halfway through the fight, with a third of her life gone.
            long? full = null;
            play.MilestoneWhen("Lisa fought", () => PlaythroughDriver.LivingMonsters().FirstOrDefault(m => m.key == StairwellRoute.Lisa) is { } lisa
                && (full ??= lisa.Hp) - lisa.Hp >= full / 3);
            StairwellRoute.PastLisaToTheLanding(play);
            shots = play.Shots.ToList();
            frames = play.App.FrameMs.ToList();
            room = frames.Skip(from).ToList();
        }

        ReportWonRun(folder, "Hard", frames, room, shots, HardWonWanted);
    }

    // The whole battle's frame times and the boiler room's, the whole battle's line last, then the pictures.
    private void ReportWonRun(string folder, string mission, List<double> frames, List<double> room, List<(string name, string file)> shots, string[] wanted)
    {
        WriteTiming(folder, frames, mission + ", the whole battle: ");
        string whole = File.ReadAllText(Path.Combine(folder, "frames.txt"));
        WriteTiming(folder, room, mission + ", boiler room and stairwell: ");
        File.AppendAllText(Path.Combine(folder, "frames.txt"), whole);
        foreach (var (name, file) in shots)
            output.WriteLine(name + ": " + file);
        CheckPictures(output, wanted, shots, 1.0);
    }

    // Hard to the open boiler room door, then the burning fire man executed, the walker watched from the doorway for
    // his picture, and the pad worked behind his back; gives the frame count where the boiler room begins.
    private static int HardToThePad(PlaythroughDriver play)
    {
        play.App.TimeFrames = true;
        EasyRoute.ToTheBoilerRoomDoor(play, p => HardRoute.StartFromTheMenu(p, HardRoute.Hard), HardRoute.Hard);
        int from = play.App.FrameMs.Count;
        HardBoilerRoute.ExecuteTheBurningFireMan(play);
        play.Fights = false;
        play.WalkTo(new System.Numerics.Vector3(63, 0, 0.4f));
        HardBoilerRoute.WatchTheWalker(play);
        HardBoilerRoute.PastTheWalkerToThePad(play);
        return from;
    }

    private void WriteTiming(string folder, List<double> frames, string what)
    {
        frames.Sort();
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        string timing = $"{what}{frames.Count} frames at {WindowScale.Describe()}: median {frames[frames.Count / 2]:0.0} ms, 99th {frames[(int)(frames.Count * 0.99)]:0.0} ms, worst {frames[^1]:0.0} ms (load {load}, {Environment.ProcessorCount} cores)";
        output.WriteLine(timing);
        File.WriteAllText(Path.Combine(folder, "frames.txt"), timing + "\n");
    }

    // Each wanted milestone has its screenshot, in order; each shows a picture, not a flat fill, and differs from the others.
    internal static void CheckPictures(ITestOutputHelper output, string[] wanted, List<(string name, string file)> shots, double minDifference)
    {
        Assert.Equal(wanted, shots.Select(s => s.name).Where(wanted.Contains));
        var pictures = shots.Where(s => wanted.Contains(s.name)).Select(s => (s.name, pixels: Pixels(s.file))).ToList();
        foreach (var (name, pixels) in pictures)
        {
            int shades = pixels.Select(c => c.R << 16 | c.G << 8 | c.B).Distinct().Count();
            output.WriteLine($"{name}: {shades} colours");
            Assert.True(shades > 50, name + " looks blank: " + shades + " colours");
        }
        for (int i = 0; i < pictures.Count; i++)
        for (int j = i + 1; j < pictures.Count; j++)
        {
            double diff = MeanDifference(pictures[i].pixels, pictures[j].pixels);
            Assert.True(diff > minDifference, $"{pictures[i].name} and {pictures[j].name} look alike (mean difference {diff:0.00})");
        }
    }

    /// <param name="size">The picture's size when not the window runs' own.</param>
    internal static unsafe Raylib_cs.Color[] Pixels(string file, (int Width, int Height)? size = null)
    {
        Image image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal(size ?? (WindowScale.Width, WindowScale.Height), (image.Width, image.Height));
            Raylib_cs.Color* colors = Raylib.LoadImageColors(image);
            try
            {
                return new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static double MeanDifference(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
            sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        return sum / (3.0 * a.Length);
    }
}
