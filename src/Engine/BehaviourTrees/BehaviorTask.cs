namespace Nightward.Engine;

/// <summary>What a task (or a whole tree) reports. Not named TaskStatus, which the implicit usings already bring in.</summary>
public enum BehaviorStatus
{
    Inactive,
    Failure,
    Success,
    Running,
}

/// <summary>
/// Which running tasks a composite's conditionals may interrupt when they change their answer: its own later
/// children (<see cref="Self"/>), tasks to its right in the tree (<see cref="LowerPriority"/>), or both.
/// </summary>
public enum AbortType
{
    None = 0,
    Self = 1,
    LowerPriority = 2,
    Both = 3,
}

/// <summary>
/// A node of a behaviour tree. Every tree component gets its own task objects, built from the tree asset, so a
/// task's fields are its own state. Hooks: <see cref="OnAwake"/> once when the tree is built, <see cref="OnStart"/>
/// each time the task begins, <see cref="OnUpdate"/> on every tick while it runs, <see cref="OnEnd"/> when it
/// finishes or is aborted, <see cref="OnPause"/> when the tree pauses or resumes.
/// </summary>
public abstract class BehaviorTask
{
    internal BehaviorStatus status;
    internal ParentTask? parent;
    internal int childIndex;

    /// <summary>The tree component that runs this task.</summary>
    public BehaviorTree? Owner { get; internal set; }

    /// <summary>The name given in the asset, else the task's registered name.</summary>
    public string? Name { get; internal set; }

    /// <summary>Running while the task runs; afterwards its last result until its parent starts again.</summary>
    public BehaviorStatus Status => status;

    public GameObject? gameObject => Owner?.gameObject;

    public Transform? transform => Owner?.transform;

    protected T? GetComponent<T>() => Owner!.GetComponent<T>(); // tasks run only inside their tree

    public virtual void OnAwake()
    {
    }

    public virtual void OnStart()
    {
    }

    /// <summary>A task that does not say otherwise succeeds at its first update.</summary>
    public virtual BehaviorStatus OnUpdate() => BehaviorStatus.Success;

    public virtual void OnEnd()
    {
    }

    public virtual void OnPause(bool paused)
    {
    }

    /// <summary>Runs the task for one tick (leaves update; parents drive their children).</summary>
    internal virtual BehaviorStatus Step(TreeRunner runner) => runner.CallUpdate(this);

    /// <summary>Resets the task's own run state before <see cref="OnStart"/>.</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>Clears run state between passes of the tree.</summary>
    internal virtual void ResetState() => status = BehaviorStatus.Inactive;

    public override string ToString() => Name + " (" + GetType().Name + ")";
}

/// <summary>Base of the game's action tasks (they do things and may run over many ticks).</summary>
public abstract class ActionTask : BehaviorTask
{
}

/// <summary>
/// Base of the game's conditional tasks (they answer a question). A composite with an abort type re-evaluates its
/// conditional children each tick by calling <see cref="BehaviorTask.OnUpdate"/> alone, without start or end.
/// </summary>
public abstract class ConditionalTask : BehaviorTask
{
}
