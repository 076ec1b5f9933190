using BenchmarkDotNet.Attributes;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Bench;

/// <summary>
/// What a facade pays to find its engine: the current engine is an AsyncLocal (so it follows a test's awaits),
/// answered first by the [ThreadStatic] engine running a frame. Compare both raw reads with the engine's answer
/// outside a frame and the game session lookup the game's static hubs make. Expect 0 B everywhere.
/// </summary>
[MemoryDiagnoser]
public class CurrentEngineBenchmark
{
    private static readonly AsyncLocal<object> flow = new();

    [ThreadStatic]
    private static object thread;

    private EngineHost engine;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        flow.Value = engine;
        thread = engine;
        _ = GameSession.Current;
    }

    [Benchmark(Baseline = true, Description = "[ThreadStatic] read")]
    public object ThreadStaticRead() => thread;

    [Benchmark(Description = "AsyncLocal read")]
    public object AsyncLocalRead() => flow.Value;

    [Benchmark(Description = "EngineHost.Current outside a frame")]
    public object Current() => EngineHost.Current;

    [Benchmark(Description = "GameSession.Current")]
    public object Session() => GameSession.Current;

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
