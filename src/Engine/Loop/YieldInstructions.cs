using System.Collections;

namespace Nightward.Engine;

/// <summary>Base of the values a coroutine yields to wait.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits a number of scaled seconds (stalls while timeScale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resumes after drawing, before the destroy queue.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes after the next fixed step's FixedUpdate calls.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>A wait decided by <see cref="keepWaiting"/>, checked once per frame.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset()
    {
    }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitUntil(Func<bool> predicate)
    {
        this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitWhile(Func<bool> predicate)
    {
        this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public override bool keepWaiting => predicate();
}

/// <summary>
/// Work that finishes on a later frame (scene and asset loads). <see cref="completed"/> handlers added
/// after it finished are called on the next frame, never synchronously.
/// </summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? completedHandlers;
    private bool done;

    public bool isDone => done;

    public float progress { get; protected internal set; }

    public int priority { get; set; }

    /// <summary>When false a scene load stops at 0.9 progress until set back to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public override bool keepWaiting => !done;

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (value == null)
                return;
            if (done)
            {
                var engine = EngineHost.Current;
                if (engine != null)
                    engine.RunAtFrameEnd(() => SafeInvoke(value));
                else
                    SafeInvoke(value);
                return;
            }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    /// <summary>Marks the operation done and calls its handlers (loaders call this from the completion step).</summary>
    protected internal void Complete()
    {
        if (done)
            return;
        done = true;
        progress = 1f;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null)
            return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
            SafeInvoke(h);
    }

    private void SafeInvoke(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
