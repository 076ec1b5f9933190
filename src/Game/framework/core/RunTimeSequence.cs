using System.Collections;

namespace Nightward.Framework.Core;

/// <summary>One step of a run-time sequence.</summary>
public interface IRunTime
{
    bool isComplete { get; }

    int index { get; set; }

    void BeginAction();

    void Complete();
}

/// <summary>A step around an action; it never ends by itself, its sequence's NextAction ends it.</summary>
public class RunTimeAction : IRunTime
{
    protected bool m_isComplete;
    protected readonly Action? action;
    private int m_index;

    public RunTimeAction(Action? action)
    {
        this.action = action;
    }

    public virtual bool isComplete => m_isComplete;

    public virtual int index
    {
        get => m_index;
        set => m_index = value;
    }

    public virtual void BeginAction() => action?.Invoke();

    public virtual void Complete() => m_isComplete = true;
}

/// <summary>A step that carries an argument for its action.</summary>
public class RunTimeAction<T> : RunTimeAction
{
    private readonly Action<T>? typedAction;

    public RunTimeAction(T arg, Action? action) : base(action)
    {
        this.arg = arg;
    }

    public RunTimeAction(T arg, Action<T>? action) : base(null)
    {
        this.arg = arg;
        typedAction = action;
    }

    public T arg { get; }

    public override void BeginAction()
    {
        if (typedAction != null)
            typedAction(arg);
        else
            base.BeginAction();
    }
}

/// <summary>
/// Ordered queue of steps that runs one step at a time; only <see cref="NextAction"/> moves it on. As an
/// enumerator it keeps a routine waiting until it is complete.
/// </summary>
public class RunTimeSequence : IProcess, IEnumerator
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public int totalCount;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static int totalCount { get => Session.totalCount; set => Session.totalCount = value; }

    public readonly int ID;
    private bool m_isComplete;
    private int totalChild;
    private IRunTime? m_run;
    private readonly Queue<IRunTime> m_queue = new();
    public bool autoDestroy = true;
    private Func<bool>? m_listener;

    public RunTimeSequence()
    {
        ID = ++totalCount;
    }

    public event Action? onComplete;
    public event Action? onStart;
    public event Action<IRunTime>? onNextAction;

    public int count => m_queue.Count;

    public IRunTime? run => m_run;

    public virtual Func<bool>? listener
    {
        get => m_listener;
        set => m_listener = value;
    }

    public virtual bool isComplete => (m_queue.Count == 0 && m_isComplete) || (m_listener != null && m_listener());

    public virtual void SetListener(Func<bool> listener) => m_listener = listener;

    public RunTimeSequence Add(IRunTime? step)
    {
        if (step == null)
            return this;
        m_queue.Enqueue(step);
        totalChild++;
        step.index = totalChild;
        return this;
    }

    public RunTimeSequence AddRange(IEnumerable<IRunTime>? steps)
    {
        if (steps == null)
            return this;
        foreach (var step in steps)
            Add(step);
        return this;
    }

    public RunTimeSequence AddSequence(RunTimeSequence? other)
    {
        if (other == null || other == this)
            return this;
        while (other.m_queue.Count > 0)
            Add(other.m_queue.Dequeue());
        return this;
    }

    public RunTimeSequence OnComplete(Action? handler)
    {
        onComplete += handler;
        return this;
    }

    public RunTimeSequence OnStart(Action? handler)
    {
        onStart += handler;
        return this;
    }

    public RunTimeSequence OnNextAction(Action<IRunTime>? handler)
    {
        onNextAction += handler;
        return this;
    }

    /// <summary>Completes the current step and begins the next one, or completes the sequence.</summary>
    public void NextAction()
    {
        if (m_queue.Count == totalChild && !m_isComplete)
            onStart?.Invoke();
        m_run?.Complete();
        if (m_isComplete)
            return;
        if (m_queue.Count == 0)
        {
            onComplete?.Invoke();
            m_isComplete = true;
            // Read after the handlers: one of them may have switched it.
            if (autoDestroy)
                Clear();
            return;
        }

        m_run = m_queue.Dequeue();
        m_run.BeginAction();
        // The step may have advanced the sequence itself; report whatever is current now.
        var handlers = onNextAction;
        handlers?.Invoke(m_run);
    }

    public void Clear()
    {
        m_queue.Clear();
        onComplete = null;
        onStart = null;
        onNextAction = null;
        totalChild = 0;
        m_run = null;
        m_isComplete = false;
    }

    /// <summary>Wait protocol: keep waiting while not complete.</summary>
    public bool MoveNext() => !isComplete;

    public object? Current => m_run;

    public void Reset() => Clear();
}
