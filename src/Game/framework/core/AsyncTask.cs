using System.Runtime.CompilerServices;

namespace Nightward.Framework.Core;

public interface IAwaiter
{
    bool IsCompleted { get; }

    void GetResult();

    void SetResult();
}

/// <summary>
/// Holds the step with which a suspended routine goes on. A waiter is always handed out fresh, so a routine
/// never goes on at the moment it asks for a wait.
/// </summary>
public class Awaiter : IAwaiter, INotifyCompletion
{
    protected bool m_isComplete;
    protected Action? callback;

    public static Awaiter GetAwaiter() => new();

    public virtual bool IsCompleted => m_isComplete;

    public virtual void GetResult()
    {
        callback = null;
        m_isComplete = false;
    }

    public virtual void SetResult()
    {
        Action? next = callback;
        try
        {
            next?.Invoke();
        }
        finally
        {
            // Marked even when the continuation failed, so the waiter never looks pending again.
            m_isComplete = true;
        }
    }

    public virtual void OnCompleted(Action continuation) => callback = continuation;
}

/// <summary>Typed variant kept for callers that want one; it stores no value.</summary>
public class Awaiter<T> : Awaiter
{
    public static new Awaiter<T> GetAwaiter() => new();
}

/// <summary>
/// The awaitable task of a frame-polled wait. A wait completes it once; completed tasks go back to a
/// first-in first-out pool at once. <c>async</c> methods returning it run on <see cref="AsyncVoidMethodBuilder"/>:
/// they resume only inside the waits' per-frame poll and their failures go to the error log.
/// </summary>
[AsyncMethodBuilder(typeof(AsyncVoidMethodBuilder))]
public sealed class AsyncTask
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Queue<AsyncTask> taskFactory = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static Queue<AsyncTask> taskFactory => Session.taskFactory;

    /// <summary>Given to the caller of a routine that ended without waiting: awaiting it goes on at once.</summary>
    internal static readonly AsyncTask Finished = new(pooled: false) { finished = true };

    private readonly bool pooled;
    private bool finished;
    private bool idle;

    // Counts the task's turns out of the pool: an awaiter of an earlier turn reads it as done, so a task handed to
    // the next wait never looks pending to the one before, and a wait just begun never looks done.
    private int turn;
    private Action? continuation;

    private AsyncTask(bool pooled) => this.pooled = pooled;

    /// <summary>Idle tasks in the pool (tests and diagnostics).</summary>
    public static int PoolCount => taskFactory.Count;

    public static AsyncTask GetTask()
    {
        if (taskFactory.Count > 0)
        {
            AsyncTask task = taskFactory.Dequeue();
            task.idle = false;
            task.turn++;
            task.continuation = null;
            return task;
        }

        return new AsyncTask(pooled: true);
    }

    /// <summary>The task a suspended routine hands its caller; completed when the routine ends.</summary>
    internal static AsyncTask ForRoutine() => new(pooled: false);

    /// <summary>A value: awaiting allocates nothing.</summary>
    public Awaiter GetAwaiter() => new(this, turn);

    private bool Done(int of) => finished || idle || of != turn;

    public void SetResult()
    {
        if (idle)
        {
            // Completed twice: queuing it again would hand one task to two waits.
            GameDebug.LogError("AsyncTask completed while idle in the pool");
            return;
        }

        // Back in the pool first: a wait started by the continuation may be given this very task.
        if (pooled)
        {
            idle = true;
            taskFactory.Enqueue(this);
        }
        else
        {
            finished = true;
        }

        Action? next = continuation;
        continuation = null;
        next?.Invoke();
    }

    /// <summary>Empties the pool of idle tasks.</summary>
    public static void ClearPool() => taskFactory.Clear();

    /// <summary>
    /// Waits for one turn of its task. The last routine to await a task is the one that goes on (as one wait
    /// serves one routine); asking whether it is done changes nothing.
    /// </summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly AsyncTask task;
        private readonly int turn;

        internal Awaiter(AsyncTask task, int turn)
        {
            this.task = task;
            this.turn = turn;
        }

        public bool IsCompleted => task.Done(turn);

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation)
        {
            if (task.Done(turn))
                Async.Post(continuation); // done meanwhile: at the next poll, never inside the caller
            else
                task.continuation = continuation;
        }

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
