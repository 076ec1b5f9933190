/*
 * Runs iterator routines in steps: Start runs a new one at once up to its first wait, and the
 * Resume methods later continue those whose wait is over. Step advances the iterators and turns
 * each yielded value into a wait kind, with a deadline or an object to wait on, stored on the
 * Coroutine; the Resume walks decide from those fields who is due. A routine ends in Finish, which
 * blanks its place in the shared list, and Compact closes the gaps once no walk is under way.
 */
using System.Collections;

namespace Nightward.Engine;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    FixedUpdate,
    Routine,
    Custom,
}

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>; yield it to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    /// <summary>
    /// The innermost iterator is last: a yielded IEnumerator is pushed, and popped when it ends so
    /// the one below goes on.
    /// </summary>
    internal readonly List<IEnumerator> stack = new(2);
    internal readonly CoroutineScheduler scheduler;
    internal WaitKind wait;
    /// <summary>
    /// A deadline in game time for Seconds but on the engine clock for Realtime; the other kinds
    /// leave an old value here.
    /// </summary>
    internal double until;
    internal object? waitOn;
    internal int yieldFrame;
    internal long yieldSerial;
    internal bool done;
    /// <summary>
    /// Index in the scheduler's running list, so Finish needs no search there; -1 once finished.
    /// </summary>
    internal int slot = -1;

    internal Coroutine(CoroutineScheduler scheduler, Behaviour owner, IEnumerator root)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        this.root = root;
        stack.Add(root);
    }

    /// <summary>True once the routine ended, failed or was stopped.</summary>
    public bool isDone => done;

    internal void Stop() => scheduler.Finish(this);
}

/// <summary>Steps routines at their points in the frame; allocation-free once routines are running.</summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineHost engine;
    private readonly List<Coroutine?> running = new(); // null: finished while walked
    private int holes;
    /// <summary>
    /// Depth of walks in progress; while above zero, entries of running must not move.
    /// </summary>
    private int iterating;
    private long serial;

    public CoroutineScheduler(EngineHost engine)
    {
        this.engine = engine;
    }

    public int Count => running.Count - holes;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(this, owner, routine);
        (owner.routines ??= new List<Coroutine>()).Add(c);
        // The slot must be set before Step, because a routine that ends in its first step is
        // finished inside this call.
        c.slot = running.Count;
        running.Add(c);
        Step(c);
        return c;
    }

    public void Finish(Coroutine c)
    {
        if (c.done)
            return;
        c.done = true;
        c.waitOn = null;
        c.stack.Clear();
        c.owner.routines?.Remove(c);
        if (c.slot >= 0)
        {
            // Blanked, not removed: a removal would shift later entries under a walk and make
            // their slots wrong.
            running[c.slot] = null;
            c.slot = -1;
            holes++;
        }
    }

    /// <summary>Runs the routine until its next wait (nested routines run at once, depth first).</summary>
    private void Step(Coroutine c)
    {
        var t = engine.time;
        while (!c.done)
        {
            // Checked before each MoveNext, so an inactive owner ends the routine rather than
            // pausing it; started on an inactive object, its body never runs.
            if (!EngineObject.Alive(c.owner) || !c.owner.gameObjectRef.activeInHierarchy)
            {
                Finish(c);
                return;
            }
            var top = c.stack[c.stack.Count - 1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throw in a nested iterator ends the whole routine; the outer iterators get no
                // chance to catch it.
                Log.Exception(e);
                Finish(c);
                return;
            }
            // The body may have stopped its own routine, which empties the stack that the code
            // below indexes.
            if (c.done)
                return;
            if (!moved)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                continue;
            }

            object y = top.Current;
            c.yieldFrame = t.frameCount;
            c.yieldSerial = serial;
            c.waitOn = null;
            switch (y)
            {
                case null:
                    c.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.wait = WaitKind.Seconds;
                    c.until = t.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.wait = WaitKind.Realtime;
                    c.until = engine.Clock.Elapsed + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    c.wait = WaitKind.FixedUpdate;
                    return;
                case Coroutine other:
                    // A finished routine costs no frame, and a routine waiting for itself would
                    // never wake, so both go straight on.
                    if (other.done || ReferenceEquals(other, c))
                        continue;
                    c.wait = WaitKind.Routine;
                    c.waitOn = other;
                    return;
                // Tested before IEnumerator, so an object that is both is polled through
                // keepWaiting, not stepped.
                case CustomYieldInstruction custom:
                    c.wait = WaitKind.Custom;
                    c.waitOn = custom;
                    return;
                case IEnumerator nested:
                    c.stack.Add(nested);
                    continue;
                default:
                    c.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>After Update: next-frame, timed, routine and custom waits that are due.</summary>
    public void ResumeFramePhase()
    {
        if (running.Count == 0)
            return;
        serial++;
        var t = engine.time;
        int frame = t.frameCount;
        iterating++;
        // Routines started during the walk lie beyond n; Start has already run them to their first
        // wait.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // A wait made in frame 10 is first examined in frame 11, so even a wait of zero
            // seconds takes a frame.
            if (c is null || c.done || c.yieldFrame >= frame)
                continue;
            bool due;
            switch (c.wait)
            {
                case WaitKind.NextFrame:
                    due = true;
                    break;
                case WaitKind.Seconds:
                    due = t.time + TimeState.Slack >= c.until;
                    break;
                case WaitKind.Realtime:
                    due = engine.Clock.Elapsed + TimeState.Slack >= c.until;
                    break;
                case WaitKind.Routine:
                    // If the awaited routine stands later in the list and ends in this walk, the
                    // waiter sees it only next frame.
                    due = ((Coroutine)c.waitOn!).done; // the wait kind says what waitOn holds
                    break;
                case WaitKind.Custom:
                    try
                    {
                        due = !((CustomYieldInstruction)c.waitOn!).keepWaiting;
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        Finish(c);
                        continue;
                    }
                    break;
                default:
                    due = false;
                    break;
            }
            if (due)
                Step(c);
        }
        iterating--;
        Compact();
    }

    public void ResumeEndOfFrame() => ResumeKind(WaitKind.EndOfFrame);

    public void ResumeFixed() => ResumeKind(WaitKind.FixedUpdate);

    private void ResumeKind(WaitKind kind)
    {
        if (running.Count == 0)
            return;
        // With serial at 7 this phase is 8: waits stamped 7 or less resume, while one made during
        // the walk is stamped 8 and stays for the next phase.
        long phase = ++serial;
        iterating++;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c is null || c.done || c.wait != kind || c.yieldSerial >= phase)
                continue;
            Step(c);
        }
        iterating--;
        Compact();
    }

    private void Compact()
    {
        if (holes == 0 || iterating > 0)
            return;
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var c = running[r];
            if (c is null)
                continue;
            // Order is kept: [A, null, C] becomes [A, C], and C's slot goes from 2 to 1.
            running[w] = c;
            c.slot = w;
            w++;
        }
        running.RemoveRange(w, running.Count - w);
        holes = 0;
    }
}
