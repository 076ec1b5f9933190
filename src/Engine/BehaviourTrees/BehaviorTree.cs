namespace Nightward.Engine;

/// <summary>
/// Runs a tree asset (<see cref="ExternalBehavior"/>) on its object, one tick per Update on the engine's time.
/// Options: start when enabled (first start waits for the component's Start), pause when disabled (resume at the
/// same task), restart when complete (the next tick begins a new pass), reset values on restart (fresh tasks and
/// the declared variable values). <see cref="OnBehaviorEnd"/> reports the root's success or failure, and a stop
/// with <see cref="BehaviorStatus.Inactive"/>.
/// </summary>
public sealed class BehaviorTree : Behaviour
{
    [SerializeField]
    private ExternalBehavior? externalBehavior;

    [SerializeField]
    private string behaviorName = "Behavior";

    [SerializeField]
    private string behaviorDescription = "";

    [SerializeField]
    private bool startWhenEnabled = true;

    [SerializeField]
    private bool pauseWhenDisabled;

    [SerializeField]
    private bool restartWhenComplete;

    [SerializeField]
    private bool resetValuesOnRestart;

    private enum State
    {
        Stopped,
        Running,
        Paused,
        Completed,
    }

    internal int version;
    private State state;
    private BehaviorStatus executionStatus;
    private TreeRunner? runner;
    private Dictionary<string, SharedVariable>? variables;
    private TreeTemplate? variablesFrom;
    private bool startHookRan;
    private bool startWhenActive;
    private bool stopping;
    private bool startAfterStop;

    /// <summary>Root success or failure, or Inactive for a stop.</summary>
    public event Action<BehaviorTree, BehaviorStatus>? OnBehaviorEnd;

    public event Action<BehaviorTree>? OnBehaviorStart;

    public event Action<BehaviorTree>? OnBehaviorRestart;

    /// <summary>The tree asset. Setting another one stops the running tree; the new one starts at once when the component runs and would start on enable (or the old one was running).</summary>
    [NotInFile]
    public ExternalBehavior? ExternalBehavior
    {
        get => externalBehavior;
        set
        {
            if (ReferenceEquals(externalBehavior, value))
                return;
            bool wasRunning = state == State.Running;
            if (state is State.Running or State.Paused)
                Stop();
            externalBehavior = value;
            runner = null;
            variables = null;
            variablesFrom = null;
            if (value is not null && isActiveAndEnabled && startHookRan && (startWhenEnabled || wasRunning))
                StartTree(quiet: true);
        }
    }

    [NotInFile]
    public string BehaviorName
    {
        get => behaviorName;
        set => behaviorName = value ?? "";
    }

    [NotInFile]
    public string BehaviorDescription
    {
        get => behaviorDescription;
        set => behaviorDescription = value ?? "";
    }

    [NotInFile]
    public bool StartWhenEnabled
    {
        get => startWhenEnabled;
        set => startWhenEnabled = value;
    }

    [NotInFile]
    public bool PauseWhenDisabled
    {
        get => pauseWhenDisabled;
        set => pauseWhenDisabled = value;
    }

    [NotInFile]
    public bool RestartWhenComplete
    {
        get => restartWhenComplete;
        set => restartWhenComplete = value;
    }

    [NotInFile]
    public bool ResetValuesOnRestart
    {
        get => resetValuesOnRestart;
        set => resetValuesOnRestart = value;
    }

    /// <summary>Running while the tree runs or is paused; the root's result once it completed; Inactive otherwise.</summary>
    public BehaviorStatus ExecutionStatus => executionStatus;

    public bool IsRunning => state == State.Running;

    public bool IsPaused => state == State.Paused;

    // ---------------------------------------------------------------- control

    /// <summary>Starts the tree, or resumes it when paused; also enables the component.</summary>
    public void EnableBehavior()
    {
        if (!enabled)
            enabled = true;
        if (!isActiveAndEnabled)
        {
            startWhenActive = true;
            return;
        }

        if (state == State.Paused)
            Resume();
        else if (state != State.Running)
            StartTree();
    }

    /// <summary>Stops the tree (running tasks end), or with <paramref name="pause"/> holds it where it is.</summary>
    public void DisableBehavior(bool pause = false)
    {
        startWhenActive = false;
        // Held before its first tick, a tree due to start would start at its start hook all the same: a monster
        // brought to its knees in the frame its chase was switched on chased on its knees.
        if (pause && state == State.Stopped && !startHookRan)
            startWhenEnabled = false;
        if (pause && state == State.Running)
            Pause();
        else if (!pause && state is State.Running or State.Paused)
            Stop();
    }

    /// <summary>
    /// Builds the tree's tasks now (their awake included), so that its first start only resets them: a tree made
    /// ready as its owner loads costs nothing when it first runs. Left as it is when it runs, is paused or is built
    /// already; false when there is nothing to build.
    /// </summary>
    public bool Prepare()
    {
        var ext = externalBehavior;
        if (ext is null || !ext.HasTasks)
            return false;
        if (state != State.Stopped || runner != null && runner.Template == ext.template)
            return runner != null;
        return Build(ext.template) && runner != null;
    }

    /// <summary>Stops and starts again from the root.</summary>
    public void RestartBehavior()
    {
        if (state is State.Running or State.Paused)
            Stop();
        if (isActiveAndEnabled)
            StartTree();
    }

    // ---------------------------------------------------------------- variables

    /// <summary>The tree's variable of that name (declared in the asset or set from code), or null.</summary>
    public SharedVariable? GetVariable(string name)
    {
        var vars = Variables();
        return name != null && vars.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Sets a variable's value (tasks bound to it see it). An undeclared name is added, with a warning; a value of the wrong kind is logged.</summary>
    public void SetVariableValue(string name, object? value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("behaviour tree " + Describe() + ": no variable name given");
            return;
        }

        var vars = Variables();
        if (!vars.TryGetValue(name, out var v))
        {
            Log.Warning("behaviour tree " + Describe() + ": variable \"" + name + "\" is not declared; adding it");
            v = SharedVariableTypes.Create(SharedVariableTypes.ForValue(value?.GetType() ?? typeof(object)), name, false);
            vars[name] = v;
        }

        try
        {
            v.SetValue(value);
        }
        catch (InvalidCastException e)
        {
            Log.Error("behaviour tree " + Describe() + ": " + e.Message);
        }
    }

    /// <summary>Copies <paramref name="variable"/>'s value into the variable of that name, or adds it.</summary>
    public void SetVariable(string name, SharedVariable variable)
    {
        if (string.IsNullOrEmpty(name) || variable == null)
            return;
        var vars = Variables();
        if (vars.TryGetValue(name, out var v) && !ReferenceEquals(v, variable))
        {
            SetVariableValue(name, variable.GetValue());
            return;
        }

        variable.Name = name;
        vars[name] = variable;
    }

    /// <summary>The first task of type <typeparamref name="T"/> in the running tree (depth first), or null.</summary>
    public T? FindTask<T>() where T : BehaviorTask
    {
        if (runner == null)
            return null;
        foreach (var t in runner.Tasks)
        {
            if (t is T found)
                return found;
        }

        return null;
    }

    public List<T> FindTasks<T>() where T : BehaviorTask
    {
        var list = new List<T>();
        if (runner != null)
        {
            foreach (var t in runner.Tasks)
            {
                if (t is T found)
                    list.Add(found);
            }
        }

        return list;
    }

    public BehaviorTask? FindTaskWithName(string taskName)
    {
        if (runner == null)
            return null;
        foreach (var t in runner.Tasks)
        {
            if (t.Name == taskName)
                return t;
        }

        return null;
    }

    private Dictionary<string, SharedVariable> Variables()
    {
        var template = externalBehavior is not null ? externalBehavior.template : null;
        if (variables != null && (variablesFrom == template || template == null))
            return variables;
        variables = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        variablesFrom = template;
        if (template != null)
        {
            foreach (var d in template.Variables)
            {
                var v = SharedVariableTypes.Create(d.Kind, d.Name, false);
                if (d.Value != null)
                    v.SetValue(TemplateValues.Copy(d.Value));
                variables[d.Name] = v;
            }
        }

        return variables;
    }

    /// <summary>Sets every variable the tree's asset declares back to the asset's value, as a new tree would have it.</summary>
    public void ResetValues() => ResetVariableValues();

    private void ResetVariableValues()
    {
        if (variables == null || variablesFrom == null)
            return;
        foreach (var d in variablesFrom.Variables)
        {
            if (variables.TryGetValue(d.Name, out var v))
            {
                try
                {
                    v.SetValue(d.Value != null ? TemplateValues.Copy(d.Value) : (v.ValueType.IsValueType ? Activator.CreateInstance(v.ValueType) : null));
                }
                catch (InvalidCastException e)
                {
                    Log.Error("behaviour tree " + Describe() + ": " + e.Message);
                }
            }
        }
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        if (state == State.Paused)
            Resume();
        else if (state != State.Running && (startWhenActive || (startHookRan && startWhenEnabled)))
            StartTree(quiet: !startWhenActive);
    }

    protected override void Start()
    {
        startHookRan = true;
        if (state == State.Stopped && (startWhenEnabled || startWhenActive) && externalBehavior is not null)
            StartTree();
    }

    protected override void Update()
    {
        if (state == State.Running)
            runner!.Tick(); // a running tree has its runner
    }

    protected override void OnDisable()
    {
        if (state != State.Running)
            return;
        if (pauseWhenDisabled)
            Pause();
        else
            Stop();
    }

    protected override void OnDestroy()
    {
        if (state is State.Running or State.Paused)
            Stop();
        OnBehaviorEnd = null;
        OnBehaviorStart = null;
        OnBehaviorRestart = null;
    }

    // ---------------------------------------------------------------- states

    private string Describe() => (gameObject is not null ? gameObject.name : "?") + "/" + (externalBehavior is not null ? externalBehavior.name : behaviorName);

    private void StartTree(bool quiet = false)
    {
        startWhenActive = false;
        if (stopping)
        {
            startAfterStop = true;
            return;
        }

        var ext = externalBehavior;
        if (ext is null)
        {
            if (!quiet)
                Log.Warning("behaviour tree " + Describe() + ": no tree to run");
            return;
        }

        if (!ext.HasTasks)
        {
            Log.Error("behaviour tree " + Describe() + ": " + ext.name + " holds no tasks; not started");
            return;
        }

        version++;
        if (runner == null || runner.Template != ext.template)
        {
            if (!Build(ext.template))
                return;
        }
        else
        {
            runner.ResetAll();
        }

        int v = version;
        state = State.Running;
        executionStatus = BehaviorStatus.Running;
        Raise(OnBehaviorStart);
        if (version != v)
            return;
    }

    private bool Build(TreeTemplate template)
    {
        runner = TreeRunner.Build(this, template, Variables(), out var error);
        if (runner == null)
        {
            Log.Error(error + "; behaviour tree " + Describe() + " not started");
            return false;
        }

        int v = version;
        runner.AwakeAll();
        return version == v;
    }

    private void Pause()
    {
        state = State.Paused;
        runner?.Pause(true);
    }

    private void Resume()
    {
        state = State.Running;
        runner?.Pause(false);
    }

    private void Stop()
    {
        if (stopping)
            return;
        stopping = true;
        version++;
        state = State.Stopped;
        executionStatus = BehaviorStatus.Inactive;
        try
        {
            if (runner != null)
            {
                runner.EndAll();
                runner.ResetAll();
            }
        }
        finally
        {
            stopping = false;
        }

        int v = version;
        Raise(OnBehaviorEnd, BehaviorStatus.Inactive);
        if (startAfterStop && version == v)
        {
            startAfterStop = false;
            if (isActiveAndEnabled)
                StartTree();
        }

        startAfterStop = false;
    }

    internal void OnRootFinished(BehaviorStatus result)
    {
        executionStatus = result;
        int v = version;
        if (!restartWhenComplete)
            state = State.Completed;
        Raise(OnBehaviorEnd, result);
        if (version != v || !restartWhenComplete || state != State.Running)
            return;

        version++;
        if (resetValuesOnRestart)
        {
            ResetVariableValues();
            if (!Build(runner!.Template)) // its root just finished
            {
                state = State.Stopped;
                executionStatus = BehaviorStatus.Inactive;
                return;
            }
        }
        else
        {
            runner!.ResetAll();
        }

        executionStatus = BehaviorStatus.Running;
        Raise(OnBehaviorRestart);
    }

    private void Raise(Action<BehaviorTree>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Raise(Action<BehaviorTree, BehaviorStatus>? handler, BehaviorStatus status)
    {
        try
        {
            handler?.Invoke(this, status);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
