namespace Nightward.Engine;

/// <summary>A task with children: the built-in composites and decorators.</summary>
public abstract class ParentTask : BehaviorTask
{
    internal BehaviorTask[] children = Array.Empty<BehaviorTask>();

    /// <summary>Each child's last result in the current run of this task (Inactive: not run yet).</summary>
    internal BehaviorStatus[] childResults = Array.Empty<BehaviorStatus>();

    /// <summary>Position (in run order) of the child that runs now.</summary>
    internal int current;

    /// <summary>Set by an abort that re-enters this task: the position to begin at, and that child's result.</summary>
    internal int pendingPosition = -1;
    internal BehaviorStatus pendingResult;

    private protected ParentTask()
    {
    }

    internal virtual int MinChildren => 1;

    internal virtual int MaxChildren => int.MaxValue;

    /// <summary>Whether a conditional under this task keeps its meaning when re-evaluated alone.</summary>
    internal virtual bool PassesConditionThrough => false;

    /// <summary>The child index at a run-order position.</summary>
    internal virtual int ChildAt(int position) => position;

    /// <summary>The run-order position of a child index.</summary>
    internal virtual int PositionOf(int index) => index;

    /// <summary>Maps a child's result through this task, for re-evaluation (pass-through decorators only).</summary>
    internal virtual BehaviorStatus Map(BehaviorStatus childResult) => childResult;

    internal override void Begin()
    {
        current = pendingPosition >= 0 ? pendingPosition : 0;
        pendingPosition = -1;
        Array.Clear(childResults);
    }

    internal override void ResetState()
    {
        base.ResetState();
        current = 0;
        pendingPosition = -1;
        pendingResult = BehaviorStatus.Inactive;
        Array.Clear(childResults);
    }

    /// <summary>Ends (aborts) whatever runs below this task.</summary>
    internal virtual void EndRunningChildren(TreeRunner runner)
    {
        if (current < children.Length)
            runner.EndBranch(children[ChildAt(current)]);
    }
}

/// <summary>A parent that runs its children one after another.</summary>
public abstract class CompositeTask : ParentTask
{
    private protected CompositeTask()
    {
    }
}

/// <summary>
/// Runs children in order until one gives <see cref="StopOn"/>; conditionals among its direct children may abort
/// running tasks as <see cref="abortType"/> says.
/// </summary>
public abstract class OrderedCompositeTask : CompositeTask
{
    public AbortType abortType;

    private protected OrderedCompositeTask()
    {
    }

    /// <summary>The child result that ends this composite with that same result.</summary>
    internal abstract BehaviorStatus StopOn { get; }

    internal override BehaviorStatus Step(TreeRunner runner)
    {
        int version = runner.Version;
        while (true)
        {
            int child = ChildAt(current);
            BehaviorStatus s;
            if (pendingResult != BehaviorStatus.Inactive)
            {
                s = pendingResult;
                pendingResult = BehaviorStatus.Inactive;
            }
            else
            {
                s = runner.Run(children[child]);
                if (runner.Version != version)
                    return BehaviorStatus.Inactive;
                if (s == BehaviorStatus.Running)
                    return s;
            }

            childResults[child] = s;
            if (s == StopOn)
                return s;
            if (++current >= children.Length)
                return StopOn == BehaviorStatus.Failure ? BehaviorStatus.Success : BehaviorStatus.Failure;
        }
    }
}

/// <summary>Succeeds when every child succeeds; fails at the first failure.</summary>
public sealed class SequenceTask : OrderedCompositeTask
{
    internal override BehaviorStatus StopOn => BehaviorStatus.Failure;
}

/// <summary>Succeeds at the first child that succeeds; fails when every child fails.</summary>
public sealed class SelectorTask : OrderedCompositeTask
{
    internal override BehaviorStatus StopOn => BehaviorStatus.Success;
}

/// <summary>An ordered composite that shuffles its children each time it starts.</summary>
public abstract class ShuffledCompositeTask : OrderedCompositeTask
{
    /// <summary>0: a shared random source; any other value: a fixed sequence for this task.</summary>
    public int seed;

    private int[] order = Array.Empty<int>();
    private Random? random;

    private protected ShuffledCompositeTask()
    {
    }

    internal void PrepareOrder()
    {
        order = new int[children.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        random = seed != 0 ? new Random(seed) : null;
    }

    internal override int ChildAt(int position) => order[position];

    internal override int PositionOf(int index) => Array.IndexOf(order, index);

    internal override void Begin()
    {
        // Re-entered by an abort: keep the order the abort's positions refer to.
        if (pendingPosition < 0)
        {
            var r = random ?? Random.Shared;
            for (int i = order.Length - 1; i > 0; i--)
            {
                int j = r.Next(i + 1);
                (order[i], order[j]) = (order[j], order[i]);
            }
        }

        base.Begin();
    }
}

/// <summary>A selector over its children in a random order.</summary>
public sealed class RandomSelectorTask : ShuffledCompositeTask
{
    internal override BehaviorStatus StopOn => BehaviorStatus.Success;
}

/// <summary>A sequence over its children in a random order.</summary>
public sealed class RandomSequenceTask : ShuffledCompositeTask
{
    internal override BehaviorStatus StopOn => BehaviorStatus.Failure;
}

/// <summary>Runs every child on each tick; fails as soon as one fails (ending the rest), succeeds when all have.</summary>
public sealed class ParallelTask : CompositeTask
{
    internal override BehaviorStatus Step(TreeRunner runner)
    {
        int version = runner.Version;
        bool running = false;
        for (int i = 0; i < children.Length; i++)
        {
            if (childResults[i] == BehaviorStatus.Success)
                continue;
            var s = runner.Run(children[i]);
            if (runner.Version != version)
                return BehaviorStatus.Inactive;
            childResults[i] = s;
            if (s == BehaviorStatus.Failure)
            {
                EndRunningChildren(runner);
                return BehaviorStatus.Failure;
            }

            if (s == BehaviorStatus.Running)
                running = true;
        }

        return running ? BehaviorStatus.Running : BehaviorStatus.Success;
    }

    internal override void EndRunningChildren(TreeRunner runner)
    {
        for (int i = 0; i < children.Length; i++)
            runner.EndBranch(children[i]);
    }
}

/// <summary>A parent of exactly one child that changes how it runs or what it reports.</summary>
public abstract class DecoratorTask : ParentTask
{
    private protected DecoratorTask()
    {
    }

    internal override int MaxChildren => 1;

    internal BehaviorTask Child => children[0];
}

/// <summary>Success becomes failure and failure success.</summary>
public sealed class InverterTask : DecoratorTask
{
    internal override bool PassesConditionThrough => true;

    internal override BehaviorStatus Map(BehaviorStatus s) => s switch
    {
        BehaviorStatus.Success => BehaviorStatus.Failure,
        BehaviorStatus.Failure => BehaviorStatus.Success,
        _ => s,
    };

    internal override BehaviorStatus Step(TreeRunner runner) => Map(runner.Run(Child));
}

/// <summary>Succeeds whatever the child's result.</summary>
public sealed class ReturnSuccessTask : DecoratorTask
{
    internal override bool PassesConditionThrough => true;

    internal override BehaviorStatus Map(BehaviorStatus s) => s is BehaviorStatus.Failure ? BehaviorStatus.Success : s;

    internal override BehaviorStatus Step(TreeRunner runner) => Map(runner.Run(Child));
}

/// <summary>Fails whatever the child's result.</summary>
public sealed class ReturnFailureTask : DecoratorTask
{
    internal override bool PassesConditionThrough => true;

    internal override BehaviorStatus Map(BehaviorStatus s) => s is BehaviorStatus.Success ? BehaviorStatus.Failure : s;

    internal override BehaviorStatus Step(TreeRunner runner) => Map(runner.Run(Child));
}

/// <summary>
/// Runs its child again after each result, at most once per tick: <see cref="count"/> times, or for ever with
/// <see cref="repeatForever"/>; with <see cref="endOnFailure"/> a failure ends it at once.
/// </summary>
public sealed class RepeaterTask : DecoratorTask
{
    public int count = 1;
    public bool repeatForever;
    public bool endOnFailure;

    private int runs;

    internal override void Begin()
    {
        base.Begin();
        runs = 0;
    }

    internal override void ResetState()
    {
        base.ResetState();
        runs = 0;
    }

    internal override BehaviorStatus Step(TreeRunner runner)
    {
        var s = runner.Run(Child);
        if (s is BehaviorStatus.Running or BehaviorStatus.Inactive)
            return s;
        runs++;
        if (endOnFailure && s == BehaviorStatus.Failure)
            return BehaviorStatus.Failure;
        if (!repeatForever && runs >= count)
            return s;
        return BehaviorStatus.Running;
    }
}

/// <summary>Runs its child until it succeeds (one try per tick).</summary>
public sealed class UntilSuccessTask : DecoratorTask
{
    internal override BehaviorStatus Step(TreeRunner runner)
    {
        var s = runner.Run(Child);
        return s == BehaviorStatus.Failure ? BehaviorStatus.Running : s;
    }
}

/// <summary>Runs its child until it fails (one try per tick); then succeeds.</summary>
public sealed class UntilFailureTask : DecoratorTask
{
    internal override BehaviorStatus Step(TreeRunner runner)
    {
        var s = runner.Run(Child);
        return s switch
        {
            BehaviorStatus.Success => BehaviorStatus.Running,
            BehaviorStatus.Failure => BehaviorStatus.Success,
            _ => s,
        };
    }
}

/// <summary>Waits for <see cref="waitTime"/> seconds of engine time (time spent paused does not count).</summary>
public sealed class WaitTask : ActionTask
{
    public SharedFloat waitTime = 1f;

    private float startTime;
    private float pausedAt;

    public override void OnStart() => startTime = Time.time;

    public override BehaviorStatus OnUpdate() => Time.time - startTime >= waitTime.Value ? BehaviorStatus.Success : BehaviorStatus.Running;

    public override void OnPause(bool paused)
    {
        if (paused)
            pausedAt = Time.time;
        else if (status == BehaviorStatus.Running)
            startTime += Time.time - pausedAt;
    }
}
