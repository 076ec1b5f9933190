using System.Diagnostics;
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Backends;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Bench;

/// <summary>
/// A measured run, not a BenchmarkDotNet job: the busiest level scene in a 1280x720 window with the thirty patrolling
/// first-generation monsters of <see cref="MonsterAIBenchmark"/>, the camera down their corridor. Reports the median,
/// 95th-percentile and worst frame time and the game logic's part (everything before drawing); writes the last
/// frame to a PNG. Target: logic under 1 ms median.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- monsters [frames] [shot.png]
/// </summary>
public static class MonstersWindowRun
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        string shot = args.Length > 1 ? args[1] : null;
        if (!RaylibBackend.HasDisplay)
        {
            Console.Error.WriteLine("needs a display: run under xvfb-run");
            return 1;
        }
        Log.ConsoleEnabled = false;
        ComponentRegistry.RegisterAssembly(typeof(Monster).Assembly);
        var backend = new RaylibBackend();
        using var engine = MonsterAIBenchmark.WindowEngine(backend);
        var player = MonsterAIBenchmark.Populate(engine);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(23f, 1.6f, 0f);
        camera.transform.rotation = QuaternionExt.Euler(8f, 90f, 0f);
        var meter = new PhaseMeter(engine);
        // The same ten seconds of walking as the headless run's settle, so both measure the same frames of the walk.
        for (int i = 0; i < 600; i++)
            Frame(engine, player, meter);

        var frame = new double[frames];
        var logic = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            if (shot != null && i == frames - 1)
                backend.RequestScreenshot(shot);
            long t0 = Stopwatch.GetTimestamp();
            Frame(engine, player, meter);
            frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            logic[i] = meter.LogicMilliseconds;
            meter.Sample();
        }
        var monsters = MonsterCtrl.Instance.curNodeMonsters;
        int walking = monsters.Count(m => Vector3.Distance(m.transform.position, m.monsterInfo.bronPoint) > 0.5f);
        Console.WriteLine($"{frames} frames, {monsters.Count} monsters ({walking} away from their spawn points), drawn {backend.LastDrawCount} meshes");
        Report("frame", frame);
        Report("logic", logic);
        meter.PrintPhaseMedians();
        Array.Sort(frame);
        Array.Sort(logic);
        Console.WriteLine($"logic share of the median frame: {logic[frames / 2] / frame[frames / 2]:P1}");
        if (shot != null)
            Console.WriteLine("last frame: " + (backend.LastScreenshotWritten ? Path.GetFullPath(shot) : "not written"));
        return 0;
    }

    private static void Frame(EngineHost engine, Player player, PhaseMeter meter)
    {
        MonsterHear.AddSound(SceneSoundType.PlayerWalk, player.transform.position, 3f);
        meter.Begin();
        engine.RunFrame();
    }

    private static void Report(string what, double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{what,-6} median {sorted[sorted.Length / 2]:F3} ms, 95th {sorted[(int)(sorted.Length * 0.95)]:F3} ms, " +
            $"worst {sorted[^1]:F3} ms, best {sorted[0]:F3} ms");
    }
}
