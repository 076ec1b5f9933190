using System.Diagnostics;
using Nightward.Engine;
using Nightward.Tests.Playthrough;

namespace Nightward.Bench;

/// <summary>
/// `playthrough [runs]`: the won Easy mission played from the menu to the result through the tests' own driver and
/// routes (the test assembly lets the bench see them), headless on the tests' 0.02 s clock, each run a fresh driver
/// as each test makes one. Per frame: the wall time and bytes of each engine phase, and of what the driver and the
/// test do between two frames (their watches, the player's position, the window on top, button lookups, checks).
/// The first run pays the JIT and the first loads; the table sums the runs after it. Run it as the tests run
/// (`DOTNET_TieredCompilation=0`) to see the code they see.
/// </summary>
internal static class PlaythroughFrameRun
{
    private static readonly int DriverRow = PhaseMeter.Count;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3;
        var ticks = new long[PhaseMeter.Count + 1];
        var bytes = new long[PhaseMeter.Count + 1];
        long frames = 0, wall = 0;
        for (int run = 0; run < runs; run++)
        {
            var runTicks = new long[ticks.Length];
            var runBytes = new long[bytes.Length];
            long start = Stopwatch.GetTimestamp();
            var play = new PlaythroughDriver();
            long upTicks = Stopwatch.GetTimestamp() - start;
            int runFrames = 0;
            EngineHost metered = null;
            PhaseMeter meter = null;
            bool framed = false;
            // What lies between the end of one frame and the start of the next is the driver's and the test's.
            void BeforeFrame()
            {
                if (framed)
                {
                    for (int p = 0; p < PhaseMeter.Count; p++)
                    {
                        runTicks[p] += meter.PhaseTicks[p];
                        runBytes[p] += meter.PhaseBytes[p];
                    }
                    runTicks[DriverRow] += Stopwatch.GetTimestamp() - meter.LastStampTicks;
                    runBytes[DriverRow] += GC.GetAllocatedBytesForCurrentThread() - meter.LastStampBytes;
                    runFrames++;
                }
                if (!ReferenceEquals(metered, play.App.Engine))
                {
                    metered = play.App.Engine;
                    meter = new PhaseMeter(metered);
                }
                // A step the game adds shows within 50 frames (the pipeline read is kept out of the frames).
                if (runFrames % 50 == 0)
                    meter.FollowLateSteps();
                meter.Begin();
                framed = true;
            }
            play.App.BeforeFrame = BeforeFrame;
            long routeStart = Stopwatch.GetTimestamp();
            try
            {
                EasyRoute.ToTheBoilerRoomDoor(play);
                EasyFireManRoute.ExecuteTheFireMan(play);
                EasyFireManRoute.TakeCorridorSupplies(play);
                StairwellRoute.ThroughTheBoilerRoomPuzzle(play);
                StairwellRoute.PastLisaToTheLanding(play);
                if (play.Milestones.Last(m => m.StartsWith("result")) != "result 1" || !Game.Battle.MissionSystem.Instance.GetMission(1001).isComplete)
                    throw new InvalidOperationException("Easy was not won: " + string.Join("; ", play.Milestones));
            }
            finally
            {
                if (Environment.GetEnvironmentVariable("NIGHTWARD_BENCH_PIPELINE") == "1")
                    Console.WriteLine(string.Join("\n", play.App.Engine.Pipeline.Select(s => "  " + s.Phase + ": " + s.Name)));
                play.App.BeforeFrame = null;
                play.Dispose();
            }
            long routeTicks = Stopwatch.GetTimestamp() - routeStart;
            Console.WriteLine($"run {run + 1}: start-up to the menu {Ms(upTicks):F0} ms, route {Ms(routeTicks):F0} ms, {runFrames} frames, " +
                $"{Ms(routeTicks) * 1000 / runFrames:F1} us per frame");
            if (run == 0 && runs > 1)
                continue;
            for (int p = 0; p < ticks.Length; p++)
            {
                ticks[p] += runTicks[p];
                bytes[p] += runBytes[p];
            }
            frames += runFrames;
            wall += routeTicks;
        }
        Print(ticks, bytes, frames, wall);
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void Print(long[] ticks, long[] bytes, long frames, long wall)
    {
        double perFrame = Ms(wall) * 1000 / frames;
        Console.WriteLine($"{frames} frames measured, {perFrame:F1} us per frame (wall, driver included)");
        Console.WriteLine($"| {"phase",-34} | {"us per frame",12} | {"share",6} | {"B per frame",11} |");
        Console.WriteLine($"|{new string('-', 36)}|{new string('-', 13)}:|{new string('-', 7)}:|{new string('-', 12)}:|");
        long logic = 0, logicBytes = 0;
        for (int p = 0; p <= (int)FramePhase.LateUpdate; p++)
        {
            logic += ticks[p];
            logicBytes += bytes[p];
        }
        void Row(string name, long t, long b) =>
            Console.WriteLine($"| {name,-34} | {Ms(t) * 1000 / frames,12:F1} | {Ms(t) / Ms(wall) * 100,5:F1}% | {b / (double)frames,11:F0} |");
        Row("logic (frame start to late update)", logic, logicBytes);
        for (int p = (int)FramePhase.Draw; p < PhaseMeter.Count; p++)
            Row(PhaseMeter.Name(p), ticks[p], bytes[p]);
        Row("driver and checks between frames", ticks[DriverRow], bytes[DriverRow]);
        long all = 0, allBytes = 0;
        for (int p = 0; p < ticks.Length; p++)
        {
            all += ticks[p];
            allBytes += bytes[p];
        }
        Row("all of the above", all, allBytes);
        Console.WriteLine("logic by phase:");
        for (int p = 0; p <= (int)FramePhase.LateUpdate; p++)
            Row("  " + PhaseMeter.Name(p), ticks[p], bytes[p]);
    }
}
