using System.Diagnostics;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// Time and managed bytes per frame phase: a step at the end of every phase (after the engine's and the game's own
/// steps) stamps the clock and the thread's allocation count. "Logic" is everything before drawing: input, fixed
/// steps, updates, coroutines, animation, timelines, tweens and late updates.
/// </summary>
internal sealed class PhaseMeter
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] ticks = new long[Phases.Length];
    private readonly long[] bytes = new long[Phases.Length];
    private long startTicks, startBytes;

    /// <summary>Per phase, the last frame's ticks and bytes spent in it.</summary>
    public readonly long[] PhaseTicks = new long[Phases.Length];
    public readonly long[] PhaseBytes = new long[Phases.Length];

    public PhaseMeter(EngineHost engine)
    {
        for (int i = 0; i < Phases.Length; i++)
        {
            int index = i;
            engine.AddSystem(Phases[i], "bench: end of " + Phases[i], () => Stamp(index));
        }
    }

    /// <summary>Call right before RunFrame.</summary>
    public void Begin()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    private void Stamp(int index)
    {
        ticks[index] = Stopwatch.GetTimestamp();
        bytes[index] = GC.GetAllocatedBytesForCurrentThread();
        long t0 = index == 0 ? startTicks : ticks[index - 1], b0 = index == 0 ? startBytes : bytes[index - 1];
        PhaseTicks[index] = ticks[index] - t0;
        PhaseBytes[index] = bytes[index] - b0;
    }

    /// <summary>Milliseconds of the last frame's logic (the phases before drawing).</summary>
    public double LogicMilliseconds
    {
        get
        {
            int end = Array.IndexOf(Phases, FramePhase.LateUpdate);
            return (ticks[end] - startTicks) * 1000.0 / Stopwatch.Frequency;
        }
    }

    public static string Name(int index) => Phases[index].ToString();

    public static int Count => Phases.Length;
}
