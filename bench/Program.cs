/*
 * Chooses a bench run by the first argument, matched exactly and case-sensitively, and returns
 * that run's exit code. Runs with options receive the arguments after the name, so "physics 500"
 * passes on just "500". Anything else, an empty command line included, falls through to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Nightward.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "startup-bare")
            return StartupRun.BareWindow();
        if (args.Length > 0 && args[0] == "startup")
            return StartupRun.Run(args[1..]);
        // Further arguments are ignored here, as this run takes none.
        if (args.Length > 0 && args[0] == "rooms")
            return QualityDrawRun.Rooms();
        if (args.Length > 0 && args[0] == "quality")
            return QualityDrawRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "scenes")
            return SceneCount.Run();
        if (args.Length > 0 && args[0] == "monsters")
            return MonstersWindowRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ai")
            return MonsterAIBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "playthrough")
            return PlaythroughFrameRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "physics")
            return PhysicsStepBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fight")
            return FightRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "battle")
            return BattleFrameBenchmark.Run(args[1..]);
        // The switcher gets the whole command line, so its own options such as --filter work.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
