using System.Collections.Concurrent;
using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>
/// Base of the frame-polled waits. A routine asks for a wait and awaits its task; <see cref="Update"/> polls
/// every active wait once per frame on the main thread and completes the task of each wait that is over,
/// which resumes the waiting routine inside the poll. <see cref="StopAsync"/> drops an owner's waits, so the
/// routines on them never go on.
/// </summary>
public abstract class Async
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<Async> asyncList = new();
        public ConcurrentQueue<Action> posted = new();
        public int pollIndex = -1;
        public bool polledRemoved;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static List<Async> asyncList => Session.asyncList;

    // Continuations of foreign awaiters (a Task awaited inside a routine), run inside the next poll.
    private static ConcurrentQueue<Action> posted => Session.posted;

    // Index of the wait being polled, kept right while routines resumed by the poll start or stop waits.
    private static int pollIndex { get => Session.pollIndex; set => Session.pollIndex = value; }
    private static bool polledRemoved { get => Session.polledRemoved; set => Session.polledRemoved = value; }

    private bool completing;

    private AsyncTask? current;

    /// <summary>The task of a running wait; an idle wait in its pool has none.</summary>
    public AsyncTask task => current ?? throw new InvalidOperationException("an idle wait has no task");

    public object? key { get; protected set; }

    /// <summary>Active waits, in start order.</summary>
    public static int ActiveCount => asyncList.Count;

    public abstract bool isComplete { get; }

    /// <summary>One poll of this wait: seconds waits count their frame time here.</summary>
    public virtual void AsyncUpdate()
    {
    }

    /// <summary>Called after a poll that found the wait not complete (an end-of-frame wait marks itself).</summary>
    protected virtual void Pending()
    {
    }

    /// <summary>The wait is over: its task completes, which resumes the routine waiting on it.</summary>
    protected virtual void Complete() => task.SetResult();

    /// <summary>Empties the idle pool of this wait's kind.</summary>
    public abstract void Clear();

    /// <summary>Puts a completed wait back into its kind's pool.</summary>
    protected abstract void Recycle();

    /// <summary>A wait whose task no routine awaits goes back to its pool when dropped, not only when it completes.</summary>
    protected virtual bool PooledWhenDropped => false;

    /// <summary>Drops references to what the wait watched, so an idle or dropped wait keeps nothing alive.</summary>
    protected abstract void Release();

    protected void Begin(object? owner)
    {
        completing = false;
        current = AsyncTask.GetTask();
        key = owner;
        asyncList.Add(this);
    }

    public static AsyncTask WaitforSeconds(float time, object? key = null) => WaitForSecondsClass.GetClass(key, time).task;

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="time"/> seconds of game time,
    /// like a routine awaiting <see cref="WaitforSeconds"/> but with no routine: a cached callback makes the call
    /// allocation-free. <see cref="StopAsync"/> of the key drops it uncalled.
    /// </summary>
    public static void DelayCall(float time, object? key, Action<object?> callback, object? state = null) => DelayedCallClass.Start(key, time, callback, state);

    /// <summary>As <see cref="DelayCall"/> in unscaled time, like <see cref="WaitforSecondsRealTime"/>.</summary>
    public static void DelayCallRealTime(float time, object? key, Action<object?> callback, object? state = null) =>
        DelayedCallClass.Start(key, time, callback, state, realTime: true);

    public static AsyncTask WaitforSecondsRealTime(float time, object? key = null) => WaitForSecondsRealtimeClass.GetClass(key, time).task;

    public static AsyncTask WaitUntil(Func<bool>? predicate, object? key = null) => WaitUntilClass.GetClass(key, predicate).task;

    public static AsyncTask WaitForEndOfFrame(object? key = null) => WaitForEndOfFrameClass.GetClass(key).task;

    public static AsyncTask WaitForWWW(IDownloadHandle? www, object? key = null) => WaitForWWWClass.GetClass(key, www).task;

    public static AsyncTask WaitForAsyncOption(AsyncOperation? option, object? key = null) => WaitForAsyncOptionClass.GetClass(key, option).task;

    public static AsyncTask WaitProcess(IProcess? request, object? key = null) => AssetProcessClass.GetClass(key, request).task;

    /// <summary>Drops every active wait whose owner is that very object (the empty key matches the waits started without one).</summary>
    public static void StopAsync(object? key) => Drop(key, all: false);

    /// <summary>Drops every active wait (a new game, a test); their routines are abandoned.</summary>
    public static void StopAll() => Drop(null, all: true);

    private static void Drop(object? key, bool all)
    {
        int write = 0;
        int newPollIndex = pollIndex;
        for (int read = 0; read < asyncList.Count; read++)
        {
            Async wait = asyncList[read];
            // The wait whose completion is running leaves through the poll and goes back to its pool.
            if ((all || ReferenceEquals(wait.key, key)) && !wait.completing)
            {
                wait.Release();
                if (wait.PooledWhenDropped)
                {
                    // Nobody awaits its task: both go back to their pools, or each drop cost a new pair.
                    wait.current?.SetResult();
                    wait.key = null;
                    wait.current = null;
                    wait.Recycle();
                }
                if (read < pollIndex)
                    newPollIndex--;
                else if (read == pollIndex)
                    polledRemoved = true;
                continue;
            }

            asyncList[write++] = wait;
        }

        if (write < asyncList.Count)
            asyncList.RemoveRange(write, asyncList.Count - write);
        pollIndex = newPollIndex;
    }

    /// <summary>The per-frame poll; the framework's frame tick calls it once per frame on the main thread.</summary>
    public static void Update()
    {
        if (pollIndex >= 0)
        {
            // A routine resumed by the poll must not start a nested poll.
            GameDebug.LogError("Async.Update called while the waits are being polled");
            return;
        }

        RunPosted();
        if (asyncList.Count == 0)
            return;

        try
        {
            pollIndex = 0;
            while (pollIndex < asyncList.Count)
            {
                Async wait = asyncList[pollIndex];
                polledRemoved = false;
                bool done;
                try
                {
                    wait.AsyncUpdate();
                    done = wait.isComplete;
                }
                catch (Exception e)
                {
                    // What the wait watched failed: log it and drop only this wait.
                    GameDebug.LogError(e);
                    if (!polledRemoved)
                    {
                        asyncList.RemoveAt(pollIndex);
                        wait.Release();
                    }

                    continue;
                }

                if (polledRemoved)
                    continue;
                if (!done)
                {
                    wait.Pending();
                    pollIndex++;
                    continue;
                }

                wait.completing = true;
                try
                {
                    wait.Complete();
                }
                catch (Exception e)
                {
                    GameDebug.LogError(e);
                }

                // Starts and stops during the continuation kept pollIndex on this wait.
                asyncList.RemoveAt(pollIndex);
                wait.completing = false;
                // An idle wait must not keep its owner or its (reused) task alive.
                wait.key = null;
                wait.current = null;
                wait.Recycle();
            }
        }
        finally
        {
            pollIndex = -1;
            polledRemoved = false;
        }
    }

    /// <summary>Empties the idle pools of every kind.</summary>
    public static void ClearPools()
    {
        WaitForSecondsClass.classPool.Clear();
        WaitForSecondsRealtimeClass.classPool.Clear();
        WaitUntilClass.classPool.Clear();
        WaitForEndOfFrameClass.classPool.Clear();
        WaitForWWWClass.classPool.Clear();
        AssetProcessClass.classPool.Clear();
        WaitForAsyncOptionClass.classPool.Clear();
        DelayedCallClass.classPool.Clear();
    }

    /// <summary>Wraps a continuation so that it runs inside the next poll, on the main thread, whichever thread completes it.</summary>
    internal static Action Posting(Action resume) => () => posted.Enqueue(resume);

    /// <summary>Runs <paramref name="resume"/> inside the next poll, on the main thread.</summary>
    internal static void Post(Action resume) => posted.Enqueue(resume);

    private static void RunPosted()
    {
        if (posted.IsEmpty)
            return;
        // Only what was posted before this poll: a continuation that posts again waits for the next frame.
        int count = posted.Count;
        while (count-- > 0 && posted.TryDequeue(out Action? resume))
        {
            try
            {
                resume();
            }
            catch (Exception e)
            {
                GameDebug.LogError(e);
            }
        }
    }
}
