/*
 * Measures what one warm frame of framework ticking allocates while 1,000 async waits and 100
 * running clocks are pending. Everything is set up on a frame loop, warmed for ten frames and then
 * ticked directly through Async, Clock and TimeHelper. The closing assertions show that the load
 * was still live, so the zero is not that of an idle tick.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Framework;

public sealed class FrameTickAllocationTests : IDisposable
{
    private readonly FrameLoop loop = new(0.016f);

    public void Dispose() => loop.Dispose();

    private sealed class Pending : IProcess, IDownloadHandle
    {
        public Func<bool> listener { get; set; }

        public bool isComplete => false;

        public bool isDone => false;

        public void SetListener(Func<bool> value) => listener = value;
    }

    private static async AsyncTask Waiting(int kind, Pending pending, object owner)
    {
        // Indices 0 to 999 give each of the five wait kinds 200 times; the huge delays and
        // constant false answers keep them all pending.
        switch (kind % 5)
        {
            case 0: await Async.WaitforSeconds(1e6f, owner); break;
            case 1: await Async.WaitforSecondsRealTime(1e6f, owner); break;
            case 2: await Async.WaitUntil(static () => false, owner); break;
            case 3: await Async.WaitProcess(pending, owner); break;
            default: await Async.WaitForWWW(pending, owner); break;
        }
    }

    [Fact]
    public void Warm_frame_ticks_with_pending_waits_and_timers_allocate_nothing()
    {
        var pending = new Pending();
        var owner = new object();
        for (int i = 0; i < 1000; i++)
            _ = Waiting(i, pending, owner);
        float counted = 0;
        Action<float> onUpdate = t => counted = t;
        for (int i = 0; i < 100; i++)
        {
            var clock = new Clock(1000) { ignorePause = i % 2 == 0 };
            clock.onUpdate += onUpdate;
            clock.onInterval += static _ => { };
            clock.SetInterval(0.5f);
            clock.StartTick();
        }

        // First-use costs have to fall here, before the measurement starts.
        loop.Frames(10);
        // Only the framework's tick is measured; the engine's own frame is not this test's business.
        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                Async.Update();
                Clock.Update();
                TimeHelper.Update();
            }
        });

        Assert.Empty(loop.Log.Errors);
        Assert.Equal(0, allocated);
        // Had any wait completed, the ticks would have been measured under a lighter load.
        Assert.Equal(1000, Async.ActiveCount);
        Assert.True(counted > 0);
    }
}
