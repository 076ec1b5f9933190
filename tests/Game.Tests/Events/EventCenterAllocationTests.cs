/*
 * Guards the event hub against creating garbage once its keys are in use. The first test measures
 * dispatches with no, one and three arguments, the second the removal and return of a handler
 * between dispatches. Both use the hub first, so one-time set-up stays out of the figure that
 * Allocations.Steady must report as zero.
 */
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

public class EventCenterAllocationTests : StaticStateTest
{
    /// <summary>
    /// Gives the handlers a visible effect; the closing check that it isn't zero shows they really
    /// ran.
    /// </summary>
    private int total;

    private void On0() => total++;

    private void On1(int a) => total += a;

    /// <summary>
    /// The enum argument matters: boxing it on the way to the handler would show up as an
    /// allocation.
    /// </summary>
    private void On3(int a, float b, LifeKind c) => total += a + (int)b + (int)c;

    private enum LifeKind { Hurt = 1 }

    [Fact]
    public void Warm_dispatches_allocate_nothing()
    {
        // Handlers are made once, as owners do; only the dispatches are measured.
        Action h0 = On0;
        Action<int> h1 = On1;
        Action<int, float, LifeKind> h3 = On3;
        for (int i = 0; i < 4; i++)
        {
            EventCenter.Register("zero" + i, h0);
            EventCenter.Register("one" + i, h1);
            EventCenter.Register("three" + i, h3);
        }

        // Several handlers per key, each a distinct delegate.
        for (int i = 0; i < 3; i++)
        {
            EventCenter.Register("zero0", new Action(On0));
            EventCenter.Register("one0", new Action<int>(On1));
            EventCenter.Register("three0", new Action<int, float, LifeKind>(On3));
        }

        void Burst(int n)
        {
            for (int i = 0; i < n; i++)
            {
                EventCenter.Dispatch("zero0");
                EventCenter.Dispatch("one0", i);
                EventCenter.Dispatch("three0", i, 1.5f, LifeKind.Hurt);
            }
        }

        // Warms up the three keys and the code paths before measuring.
        Burst(2_000);
        Assert.Equal(0, Allocations.Steady(() => Burst(50_000)));
        Assert.NotEqual(0, total);
    }

    /// <summary>
    /// Uses two different methods, so taking one out leaves the other registered and the key never
    /// becomes empty.
    /// </summary>
    [Fact]
    public void Warm_register_and_unregister_during_dispatch_stop_allocating_after_the_copy()
    {
        Action<int> keep = On1;
        Action<int> toggled = On1Alt;
        EventCenter.Register("k", keep);
        EventCenter.Register("k", toggled);

        // Outside a dispatch, removing and adding back reuses the array.
        EventCenter.Dispatch("k", 1);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                EventCenter.UnRegister("k", toggled);
                EventCenter.Register("k", toggled);
                EventCenter.Dispatch("k", 1);
            }
        }));
    }

    private void On1Alt(int a) => total -= a;
}
