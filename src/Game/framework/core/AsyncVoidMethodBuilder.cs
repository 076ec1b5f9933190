using System.Runtime.CompilerServices;

namespace Nightward.Framework.Core;

/// <summary>
/// Routine driver of <c>async</c> methods that return <see cref="AsyncTask"/>. Runs the routine at once on the
/// caller's thread, suspends it at each unfinished wait and logs its failure instead of passing it on. It never
/// touches the synchronisation context or the thread pool: awaiters other than ours are resumed through the
/// waits' per-frame poll (see <see cref="Async.Post"/>).
/// </summary>
public struct AsyncVoidMethodBuilder
{
    private Action? moveNext;
    private AsyncTask? routineTask;

    public static AsyncVoidMethodBuilder Create() => default;

    /// <summary>What the routine's caller receives; awaiting it goes on when the routine ends.</summary>
    public AsyncTask Task => routineTask ?? AsyncTask.Finished;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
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
        where TStateMachine : IAsyncStateMachine
    {
        Action resume = GetResumeAction(ref stateMachine);
        if (awaiter is Awaiter ours)
            ours.OnCompleted(resume);
        else
            awaiter.OnCompleted(Async.Posting(resume));
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine
    {
        Action resume = GetResumeAction(ref stateMachine);
        if (awaiter is Awaiter ours)
            ours.OnCompleted(resume);
        else
            awaiter.UnsafeOnCompleted(Async.Posting(resume));
    }

    private Action GetResumeAction<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (moveNext != null)
            return moveNext;

        // First suspension: the action and the routine's task are stored before the state moves into the
        // runner, so the moved copy carries them and later suspensions reuse them.
        var runner = new MoveNextRunner<TStateMachine>();
        moveNext = runner.Run;
        routineTask = AsyncTask.ForRoutine();
        runner.stateMachine = stateMachine;
        return moveNext;
    }

    private void Finish()
    {
        AsyncTask? task = routineTask;
        moveNext = null;
        task?.SetResult();
    }
}

/// <summary>Heap holder of one suspended routine until it ends or is abandoned.</summary>
public sealed class MoveNextRunner<TStateMachine> where TStateMachine : IAsyncStateMachine
{
    public TStateMachine stateMachine = default!; // set by the builder before Run is handed out

    public void Run() => stateMachine.MoveNext();
}
