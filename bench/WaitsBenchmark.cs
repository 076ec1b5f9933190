/*
 * Measures what a frame spends on waits that stay pending. Setup installs a hand-stepped time
 * source, starts PendingWaits waits of four kinds under one owner and then 100 clocks. Both
 * benchmarks tick that same load, and Cleanup stops it again, the waits through their owner.
 */
using BenchmarkDotNet.Attributes;
using Nightward.Framework.Core;

namespace Nightward.Bench;

/// <summary>
/// One frame tick of the waits and timers while 1,000 waits are pending and none completes; it should allocate
/// nothing. Run: dotnet run -c Release --project bench/Nightward.Bench.csproj -- --filter "*WaitsBenchmark*"
/// </summary>
[MemoryDiagnoser]
public class WaitsBenchmark
{
    /// <summary>
    /// Reports isComplete as false at each poll, so the waits on it stay pending for the whole run.
    /// </summary>
    private sealed class Pending : IProcess
    {
        public Func<bool> listener { get; set; }

        public bool isComplete => false;

        public void SetListener(Func<bool> value) => listener = value;
    }

    private readonly ManualGameTimeSource time = new();
    private readonly object owner = new();

    [Params(1000)]
    public int PendingWaits;

    private static async AsyncTask Waiting(int kind, IProcess pending, object owner)
    {
        // Spreads the load evenly: with 1,000 waits, i % 4 gives 250 of each kind. 1e9 seconds is
        // about 31 years, so the timed ones do not end during a run.
        switch (kind % 4)
        {
            case 0: await Async.WaitforSeconds(1e9f, owner); break;
            case 1: await Async.WaitforSecondsRealTime(1e9f, owner); break;
            case 2: await Async.WaitUntil(static () => false, owner); break;
            default: await Async.WaitProcess(pending, owner); break;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Nightward.Engine.Log.ConsoleEnabled = false;
        TimeHelper.Source = time;
        time.Step(0.016f);
        var pending = new Pending();
        for (int i = 0; i < PendingWaits; i++)
            _ = Waiting(i, pending, owner);
        for (int i = 0; i < 100; i++)
            new Clock().StartTick();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Async.StopAsync(owner);
        Clock.KillAll();
    }

    [Benchmark]
    public void WaitsPoll() => Async.Update();

    [Benchmark]
    public void FrameTick()
    {
        Async.Update();
        Clock.Update();
        TimeHelper.Update();
    }
}
