using System.Collections;

namespace Nightward.Framework.Core;

/// <summary>
/// The progress object handed from one start-up step to the next. A coroutine that yields it waits while
/// it is not done; every completion adds one to a step count that stops at <see cref="maxProcess"/>.
/// </summary>
/// <remarks>
/// A plain enumerator rather than a custom yield instruction: the engine runs a yielded enumerator at once,
/// so a step that is already done lets the start-up routine go straight on in the same frame.
/// </remarks>
public class AsyncLoadProcess : IEnumerator, IProcess
{
    private bool m_IsDone;
    private int process1;
    private Func<bool>? m_listener;

    public int maxProcess = 100;

    public bool IsDone
    {
        get => m_IsDone;
        set => m_IsDone = value;
    }

    /// <summary>The step count over the ceiling, 0 to 1.</summary>
    public float Process => maxProcess <= 0 ? 1f : Math.Clamp((float)process1 / maxProcess, 0f, 1f);

    private float currentProcess => process1;

    /// <summary>True while the current step is not done.</summary>
    public bool keepWaiting => !m_IsDone;

    /// <summary>Always empty: the waiting routine looks again next frame.</summary>
    public object? Current => null;

    /// <summary>Marks the current step as not done; the count stays.</summary>
    public void Reset() => m_IsDone = false;

    public bool MoveNext() => keepWaiting;

    /// <summary>Marks the step done and adds one to the count, whatever <paramref name="p"/> is.</summary>
    public void SetComplete(int p = 1)
    {
        m_IsDone = true;
        process1 = Math.Clamp(process1 + 1, 0, Math.Max(0, maxProcess));
    }

    Func<bool>? IProcess.listener
    {
        get => m_listener;
        set => m_listener = value;
    }

    // A wait on it ends when the current step is done; the listener is kept but not consulted.
    bool IProcess.isComplete => m_IsDone;

    void IProcess.SetListener(Func<bool> listener) => m_listener = listener;
}
