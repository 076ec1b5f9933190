using System.Runtime.CompilerServices;

namespace Nightward.Framework.Core;

/// <summary>
/// Routine driver of <c>async</c> methods that return <see cref="AsyncTask"/>. Runs the routine at once on the
/// caller's thread, suspends it at each unfinished wait and logs its failure instead of passing it on. It never
/// touches the synchronisation context or the thread pool: awaiters other than ours are resumed through the
/// waits' per-frame poll (see <see cref="Async.Posting"/>).
/// </summary>
public struct AsyncVoidMethodBuilder
{
    private RoutineRunner? runner;
    private AsyncTask? routineTask;

    public static AsyncVoidMethodBuilder Create() => default;

    /// <summary>What the routine's caller receives; awaiting it goes on when the routine ends.</summary>
    public AsyncTask Task => routineTask ?? AsyncTask.Finished;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        RoutineRunner.Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult() => Finish();

    public void SetException(Exception exception)
    {
        GameDebug.LogError(exception);
        Finish();
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        RoutineRunner.OnCompleted(ref awaiter, Resume(ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        RoutineRunner.UnsafeOnCompleted(ref awaiter, Resume(ref stateMachine));

    private Action Resume<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        // First suspension: the task is stored before the state moves into the runner, so the moved copy
        // carries it and the caller's copy hands it out.
        if (runner == null)
            routineTask = AsyncTask.ForRoutine();
        return RoutineRunner.Resume(ref runner, ref stateMachine);
    }

    private void Finish()
    {
        AsyncTask? task = routineTask;
        RoutineRunner.Ended(ref runner);
        task?.SetResult();
    }
}

/// <summary>
/// What a routine nobody waits for returns: it cannot be awaited, so it needs no task, and once warm such a
/// routine allocates nothing (its runner is pooled, our waits' awaiters are values). Runs as
/// <see cref="AsyncTask"/> routines do.
/// </summary>
[AsyncMethodBuilder(typeof(AsyncRoutineMethodBuilder))]
public readonly struct AsyncRoutine
{
}

/// <summary>Routine driver of <c>async</c> methods that return <see cref="AsyncRoutine"/>.</summary>
public struct AsyncRoutineMethodBuilder
{
    private RoutineRunner? runner;

    public static AsyncRoutineMethodBuilder Create() => default;

    public AsyncRoutine Task => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        RoutineRunner.Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public void SetResult() => RoutineRunner.Ended(ref runner);

    public void SetException(Exception exception)
    {
        GameDebug.LogError(exception);
        RoutineRunner.Ended(ref runner);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        RoutineRunner.OnCompleted(ref awaiter, RoutineRunner.Resume(ref runner, ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        RoutineRunner.UnsafeOnCompleted(ref awaiter, RoutineRunner.Resume(ref runner, ref stateMachine));
}

/// <summary>
/// Heap holder of one suspended routine until it ends or is abandoned. A routine that ended gives its holder back
/// to a pool of its method's, so the next run of the same method suspends without allocating; an abandoned one
/// (its wait dropped) keeps it, and it goes with the routine.
/// </summary>
public abstract class RoutineRunner
{
    /// <summary>Goes on with the routine; the same action for every run the holder serves.</summary>
    public readonly Action resume;

    private protected bool ended;
    private protected bool idle;

    private protected RoutineRunner() => resume = Run;

    private protected abstract void Run();

    internal static void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        // The generated state machine catches everything and reports through SetException; this guard only
        // covers a hand-written one.
        try
        {
            stateMachine.MoveNext();
        }
        catch (Exception e)
        {
            GameDebug.LogError(e);
        }
    }

    /// <summary>
    /// The action that goes on with the routine. <paramref name="slot"/> is the builder's own field inside
    /// <paramref name="stateMachine"/>: at the first suspension it is set before the state is copied into the holder,
    /// so the copy knows its holder and later suspensions reuse it.
    /// </summary>
    internal static Action Resume<TStateMachine>(ref RoutineRunner? slot, ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (slot != null)
            return slot.resume;
        var runner = MoveNextRunner<TStateMachine>.Rent();
        slot = runner;
        runner.stateMachine = stateMachine;
        return runner.resume;
    }

    /// <summary>The routine ended: its holder goes back once the step that ended it returns.</summary>
    internal static void Ended(ref RoutineRunner? slot)
    {
        if (slot != null)
            slot.ended = true;
        slot = null;
    }

    internal static void OnCompleted<TAwaiter>(ref TAwaiter awaiter, Action resume) where TAwaiter : INotifyCompletion
    {
        if (typeof(TAwaiter) == typeof(AsyncTask.Awaiter))
            Unsafe.As<TAwaiter, AsyncTask.Awaiter>(ref awaiter).OnCompleted(resume);
        else if (awaiter is Awaiter ours)
            ours.OnCompleted(resume);
        else
            awaiter.OnCompleted(Async.Posting(resume));
    }

    internal static void UnsafeOnCompleted<TAwaiter>(ref TAwaiter awaiter, Action resume) where TAwaiter : ICriticalNotifyCompletion
    {
        if (typeof(TAwaiter) == typeof(AsyncTask.Awaiter))
            Unsafe.As<TAwaiter, AsyncTask.Awaiter>(ref awaiter).OnCompleted(resume);
        else if (awaiter is Awaiter ours)
            ours.OnCompleted(resume);
        else
            awaiter.UnsafeOnCompleted(Async.Posting(resume));
    }
}

/// <summary>The holder of one method's suspended routine.</summary>
public sealed class MoveNextRunner<TStateMachine> : RoutineRunner where TStateMachine : IAsyncStateMachine
{
    // Per thread: tests run games on threads side by side, and a routine lives on its game's thread.
    [ThreadStatic]
    private static Stack<MoveNextRunner<TStateMachine>>? pool;

    public TStateMachine stateMachine = default!; // set by the builder before resume is handed out

    /// <summary>Holders of this method waiting for a run, on this thread (tests and diagnostics).</summary>
    public static int PoolCount => pool?.Count ?? 0;

    internal static MoveNextRunner<TStateMachine> Rent()
    {
        if (pool != null && pool.TryPop(out var runner))
        {
            runner.idle = false;
            runner.ended = false;
            return runner;
        }
        return new MoveNextRunner<TStateMachine>();
    }

    private protected override void Run()
    {
        if (idle)
        {
            // A resumption after the end would run a cleared state from its start.
            GameDebug.LogError("a routine went on after it ended: " + typeof(TStateMachine).Name);
            return;
        }
        stateMachine.MoveNext();
        if (!ended)
            return;
        // The step that ended the routine has returned: nothing of it runs on this state any more.
        stateMachine = default!;
        idle = true;
        (pool ??= new Stack<MoveNextRunner<TStateMachine>>()).Push(this);
    }
}
