using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Game.Monsters;

namespace Nightward.Bench;

/// <summary>
/// The physics fixed step alone in the ward section with its thirty patrolling monsters and the player
/// (<see cref="MonsterAIBenchmark.Populate"/>), after ten seconds of walking. The BenchmarkDotNet job steps the
/// world as it stands (nothing moves between its steps); `physics [frames]` times the step inside each played
/// frame, so the monsters' moves are synced too. Expect 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Nightward.Engine.EngineHost engine;
    private PhysicsWorld world;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f), ContentRoot = MonsterAIBenchmark.FindContent() });
        MonsterAIBenchmark.Populate(engine);
        for (int i = 0; i < 600; i++)
            engine.RunFrame();
        world = PhysicsWorld.For(engine);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "one physics step, ward section, 30 monsters and the player, standing")]
    public void Step()
    {
        world.Step();
    }

    /// <summary>`physics [frames]`: per played frame, the time of its physics steps (median, 95th, worst) and their bytes.</summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        try
        {
            var world = bench.world;
            var us = new double[frames * 2];
            long bytes = 0, cpu = 0;
            int steps = 0;
            // The engine's own physics step, timed in place: the frame runs as it always does.
            ReplaceSystem(bench.engine, "physics", () =>
            {
                long b = GC.GetAllocatedBytesForCurrentThread(), c = ThreadCpuNanoseconds(), t = Stopwatch.GetTimestamp();
                world.Step();
                long spent = Stopwatch.GetTimestamp() - t;
                cpu += ThreadCpuNanoseconds() - c;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b;
                if (steps < us.Length)
                    us[steps++] = spent * 1e6 / Stopwatch.Frequency;
            });
            long frameCpu = ThreadCpuNanoseconds();
            for (int i = 0; i < frames; i++)
                bench.engine.RunFrame();
            frameCpu = ThreadCpuNanoseconds() - frameCpu;
            var taken = us.AsSpan(0, steps);
            double mean = 0;
            foreach (var x in taken)
                mean += x;
            mean /= steps;
            taken.Sort();
            Console.WriteLine($"{frames} frames, {steps} physics steps, {world.ColliderCount} colliders: a step median {taken[steps / 2]:F1} us, " +
                $"mean {mean:F1} us, 95th {taken[steps * 95 / 100]:F1} us, worst {taken[^1]:F1} us; thread CPU mean {cpu / 1000.0 / steps:F1} us; " +
                $"whole frame (the monsters' casts and their syncs too) thread CPU mean {frameCpu / 1000.0 / frames:F1} us; " +
                $"{bytes / (double)steps:F1} B per step");
        }
        finally
        {
            bench.Cleanup();
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockTime
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out ClockTime time);

    // The thread's own CPU time: what the machine's other users take does not count, unlike the wall clock.
    internal static long ThreadCpuNanoseconds()
    {
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }

    private static void ReplaceSystem(Nightward.Engine.EngineHost engine, string name, Action run)
    {
        var field = typeof(Nightward.Engine.EngineHost).GetField("pipeline", BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (var phase in (List<FrameSystem>[])field.GetValue(engine)!)
        {
            for (int i = 0; i < phase.Count; i++)
            {
                if (phase[i].Name == name)
                {
                    phase[i] = phase[i] with { Run = run };
                    return;
                }
            }
        }
        throw new InvalidOperationException("no frame system " + name);
    }
}
