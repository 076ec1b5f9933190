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
    private const string StampName = "bench: end of ";
    private readonly EngineHost engine;
    private long startTicks, lastTicks, lastBytes, logicEndTicks;

    /// <summary>Per phase, the last frame's ticks and bytes spent in it.</summary>
    public readonly long[] PhaseTicks = new long[Phases.Length];
    public readonly long[] PhaseBytes = new long[Phases.Length];

    public PhaseMeter(EngineHost engine)
    {
        this.engine = engine;
        for (int i = 0; i < Phases.Length; i++)
        {
            int index = i;
            engine.AddSystem(Phases[i], StampName + Phases[i], () => Stamp(index));
        }
    }

    /// <summary>
    /// A step the game adds after the meter (a system registered when its first prop appears) runs after the
    /// phase's stamp and would count in the next phase: each such step gets a stamp of its own phase after it.
    /// Call between frames; it reads the whole pipeline.
    /// </summary>
    public void FollowLateSteps()
    {
        var all = engine.Pipeline;
        for (int i = 0; i < all.Count; i++)
        {
            bool lastOfPhase = i + 1 == all.Count || all[i + 1].Phase != all[i].Phase;
            if (lastOfPhase && !all[i].Name.StartsWith(StampName, StringComparison.Ordinal))
            {
                int index = (int)all[i].Phase;
                engine.AddSystem(all[i].Phase, StampName + all[i].Phase + " after " + all[i].Name, () => Stamp(index));
            }
        }
    }

    /// <summary>Call right before RunFrame.</summary>
    public void Begin()
    {
        Array.Clear(PhaseTicks);
        Array.Clear(PhaseBytes);
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = lastTicks = logicEndTicks = Stopwatch.GetTimestamp();
    }

    // A phase can run zero times in a frame (no fixed step fell due) or several (more than one fixed step): each
    // stamp counts from the one before it, whichever phase that was, and adds to its own phase.
    private void Stamp(int index)
    {
        long now = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        PhaseTicks[index] += now - lastTicks;
        PhaseBytes[index] += allocated - lastBytes;
        lastTicks = now;
        lastBytes = allocated;
        if (Phases[index] <= FramePhase.LateUpdate)
            logicEndTicks = now;
    }

    /// <summary>The clock and the thread's allocation count at the last stamp (the end of the last frame run).</summary>
    public long LastStampTicks => lastTicks;

    public long LastStampBytes => lastBytes;

    /// <summary>Milliseconds of the last frame's logic (the phases before drawing).</summary>
    public double LogicMilliseconds
    {
        get { return (logicEndTicks - startTicks) * 1000.0 / Stopwatch.Frequency; }
    }

    public static string Name(int index) => Phases[index].ToString();

    private List<double>[]? samples;

    /// <summary>Keeps the last frame's time per logic phase, for <see cref="PrintPhaseMedians"/>.</summary>
    public void Sample()
    {
        samples ??= Enumerable.Range(0, Phases.Length).Select(_ => new List<double>()).ToArray();
        for (int p = 0; p < Phases.Length; p++)
            samples[p].Add(PhaseTicks[p] * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>The median time of each logic phase over the sampled frames.</summary>
    public void PrintPhaseMedians()
    {
        if (samples == null)
            return;
        for (int p = 0; p < Phases.Length && Phases[p] <= FramePhase.LateUpdate; p++)
        {
            var sorted = samples[p].ToArray();
            Array.Sort(sorted);
            Console.WriteLine($"  {Phases[p],-12} median {sorted[sorted.Length / 2]:F3} ms, mean {sorted.Average():F3} ms");
        }
    }

    public static int Count => Phases.Length;
}
