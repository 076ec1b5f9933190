using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>One headless frame with 2,000 objects that each tick Update. Expect 0 B allocated per frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private Nightward.Engine.EngineHost engine;

    [Params(2000)]
    public int Objects { get; set; }

    private sealed class Ticker : Behaviour
    {
        public float Total;

        protected override void Update() => Total += Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        for (int i = 0; i < Objects; i++)
            new GameObject("ticker" + i).AddComponent<Ticker>();
        // Past Awake/Start and list growth: what remains is the steady-state frame.
        for (int i = 0; i < 10; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "RunFrame, 2,000 Update behaviours")]
    public void Frame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
