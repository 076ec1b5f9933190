/*
 * Measures what the static event hub costs to dispatch with zero, one and three arguments, and to
 * queue events and release them later. Setup fills the hub with listeners that add to one shared
 * counter, and Cleanup empties it again because its registrations outlive the benchmark object.
 */
using BenchmarkDotNet.Attributes;
using Nightward.Framework.Core;

namespace Nightward.Bench;

/// <summary>Dispatch cost of the event hub with several handlers per key; allocations should read zero.</summary>
[MemoryDiagnoser]
public class EventCenterBenchmark
{
    private const string Key0 = "bench.zero";
    private const string Key1 = "bench.one";
    private const string Key3 = "bench.three";

    /// <summary>
    /// An enum argument, so that boxing a value type on the way through the hub would show up as
    /// allocated bytes.
    /// </summary>
    private enum Cause { Hurt = 1 }

    private int sink;

    [Params(4)]
    public int Handlers;

    [GlobalSetup]
    public void Setup()
    {
        EventCenter.Clear();
        for (int i = 0; i < Handlers; i++)
        {
            // Distinct delegates so each one is held.
            var owner = new Listener(this);
            EventCenter.Register(Key0, owner.On0);
            EventCenter.Register<int>(Key1, owner.On1);
            // The type arguments must match what Dispatch3 and QueueAndTrigger3 send under this
            // key.
            EventCenter.Register<int, string, Cause>(Key3, owner.On3);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EventCenter.Clear();

    [Benchmark(Baseline = true)]
    public void Dispatch0() => EventCenter.Dispatch(Key0);

    [Benchmark]
    public void Dispatch1() => EventCenter.Dispatch(Key1, 42);

    [Benchmark]
    public void Dispatch3() => EventCenter.Dispatch(Key3, 42, "text", Cause.Hurt);

    /// <summary>
    /// One call covers two queued events and their release, so its time is not that of a single
    /// dispatch.
    /// </summary>
    [Benchmark]
    public void QueueAndTrigger3()
    {
        EventCenter.WaitDispatch(Key3, 1, "a", Cause.Hurt);
        EventCenter.WaitDispatch(Key3, 2, "b", Cause.Hurt);
        EventCenter.TriggerDispatch(Key3);
    }

    private sealed class Listener
    {
        private readonly EventCenterBenchmark owner;

        public Listener(EventCenterBenchmark owner) => this.owner = owner;

        public void On0() => owner.sink++;

        public void On1(int a) => owner.sink += a;

        /// <summary>
        /// Uses all three arguments: Dispatch3 adds 42 + 4 + 1 = 47 per handler.
        /// </summary>
        public void On3(int a, string b, Cause c) => owner.sink += a + b.Length + (int)c;
    }
}
