using System;

namespace Nightward;

/// Bytes a warm piece of work allocates on this thread.
static class Allocations
{
    /// The least of a few rounds: the runtime's own tier-up and call-counting work
    /// lands on the calling thread now and then, and is not the code's allocation.
    public static long Steady(Action work, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int round = 0; round < rounds && least != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
