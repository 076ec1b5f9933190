/*
 * Turns a checked tree template into live task objects and drives them tick by tick. Build creates
 * the tasks depth-first, binds their fields and collects the composites that have an abort type;
 * AwakeAll, Tick, Pause, EndAll and ResetAll then work on the finished result. A tick of a running
 * tree first lets Reevaluate ask earlier conditionals again, which may move a composite's
 * position, and then runs from the root so that the new position takes effect at once. Progress
 * lives in the tasks themselves (status, current, childResults and the pending fields), not in the
 * runner.
 */
using System.Reflection;

namespace Nightward.Engine;

/// <summary>
/// One tree component's tasks, built from a template, and the tick that runs them. Every call that may run game
/// code checks the tree's version afterwards: a stop, restart or swap from inside a task bumps it, and the tick
/// then unwinds without touching the tasks again.
/// </summary>
internal sealed class TreeRunner
{
    private readonly BehaviorTree tree;
    /// <summary>
    /// Composites with an abort type, inner ones before those that contain them, because Create
    /// adds a composite after its children. Reevaluate asks them in this order and stops at the
    /// first abort.
    /// </summary>
    private OrderedCompositeTask[] watchers = null!;

    public readonly TreeTemplate Template;
    public BehaviorTask Root = null!; // set by Build
    /// <summary>
    /// Depth-first order, a parent ahead of its children; AwakeAll, ResetAll and Pause follow it.
    /// </summary>
    public BehaviorTask[] Tasks = null!;

    private TreeRunner(BehaviorTree tree, TreeTemplate template)
    {
        this.tree = tree;
        Template = template;
    }

    public int Version => tree.version;

    // ---------------------------------------------------------------- building

    /// <summary>Builds the tasks and binds their fields; null with <paramref name="error"/> when a binding fails.</summary>
    public static TreeRunner? Build(BehaviorTree tree, TreeTemplate template, Dictionary<string, SharedVariable> variables, out string? error)
    {
        var runner = new TreeRunner(tree, template);
        var all = new List<BehaviorTask>(template.TaskCount);
        var watch = new List<OrderedCompositeTask>();
        try
        {
            runner.Root = runner.Create(template.Root!, null, 0, variables, all, watch); // trees without tasks are not built
        }
        catch (TreeBuildException e)
        {
            // The half-built runner is dropped here. No OnAwake has run yet, since building only
            // constructs and binds.
            error = template.AssetName + ": " + e.Message;
            return null;
        }

        runner.Tasks = all.ToArray();
        runner.watchers = watch.ToArray();
        error = null;
        return runner;
    }

    private sealed class TreeBuildException : Exception
    {
        public TreeBuildException(string message)
            : base(message)
        {
        }
    }

    /// <summary>
    /// Makes one task and, by recursion, its branch. Fields are bound before the children are made,
    /// and the task joins the list before them, which gives the parent-first order of Tasks.
    /// </summary>
    private BehaviorTask Create(TaskTemplate t, ParentTask? parent, int index, Dictionary<string, SharedVariable> variables,
        List<BehaviorTask> all, List<OrderedCompositeTask> watch)
    {
        BehaviorTask task;
        try
        {
            task = t.Entry.Create();
        }
        catch (Exception e)
        {
            // A constructor called through new T() can surface wrapped in a
            // TargetInvocationException, so the inner message is the useful one.
            throw new TreeBuildException(t.Label + ": could not be made: " + (e.InnerException ?? e).Message);
        }

        task.Owner = tree;
        task.Name = t.Name;
        task.parent = parent;
        task.childIndex = index;
        all.Add(task);

        foreach (var f in t.Fields)
            Bind(task, t, f, variables);
        FillSharedFields(task, t);

        if (task is ParentTask p)
        {
            p.children = new BehaviorTask[t.Children.Length];
            p.childResults = new BehaviorStatus[t.Children.Length];
            for (int i = 0; i < t.Children.Length; i++)
                p.children[i] = Create(t.Children[i], p, i, variables, all, watch);
            // Must follow the loop above, so that the children array is already filled.
            if (p is ShuffledCompositeTask shuffled)
                shuffled.PrepareOrder();
            if (p is OrderedCompositeTask o && o.abortType != AbortType.None)
                watch.Add(o);
        }

        return task;
    }

    /// <summary>
    /// Sets one field from its binding. The kind decides whether the task gets a private copy of a
    /// value or the very variable object that other tasks hold.
    /// </summary>
    private static void Bind(BehaviorTask task, TaskTemplate t, FieldBinding f, Dictionary<string, SharedVariable> variables)
    {
        object? value;
        switch (f.Kind)
        {
            case BindingKind.Value:
                // The template serves many trees, so a list or record is copied before a task can
                // change it.
                value = TemplateValues.Copy(f.Value);
                break;
            case BindingKind.SharedValue:
            {
                // A variable the task's constructor already put in the field is kept and only
                // given the asset's value; otherwise a nameless one is made.
                var shared = f.Slot.Get(task) as SharedVariable ?? SharedVariableTypes.Create(f.Slot.Type, null, false);
                shared.SetValue(TemplateValues.Copy(f.Value));
                value = shared;
                break;
            }
            case BindingKind.TreeVariable:
                if (!variables.TryGetValue(f.Variable!, out var local) || !f.Slot.Type.IsInstanceOfType(local))
                    throw new TreeBuildException(t.Label + ": field \"" + f.Member + "\": variable \"" + f.Variable + "\" is missing or of another kind");
                // The same instance goes to each task that names the variable, which is how a
                // value set by one is seen by another.
                value = local;
                break;
            default:
                // Bind makes a missing global on the spot, so null here means that one exists
                // under this name but does not fit the field's type.
                value = GlobalVariables.Instance.Bind(f.Variable!, f.Slot.Type)
                    ?? throw new TreeBuildException(t.Label + ": field \"" + f.Member + "\": global variable \"" + f.Variable + "\" is a "
                        + GlobalVariables.Instance.GetVariable(f.Variable!)?.GetType().Name + ", but the field is " + f.Slot.Type.Name);
                break;
        }

        try
        {
            f.Slot.Set(task, value);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidCastException)
        {
            throw new TreeBuildException(t.Label + ": field \"" + f.Member + "\": could not be set: " + (e.InnerException ?? e).Message);
        }
    }

    /// <summary>Shared fields the asset left empty get a value of their own, so tasks never meet null there.</summary>
    private static void FillSharedFields(BehaviorTask task, TaskTemplate t)
    {
        foreach (var slot in SerializedMembers.Get(task.GetType()))
        {
            // Runs after the bindings, so a field set by the asset or by the constructor is not
            // null and keeps its variable.
            if (!typeof(SharedVariable).IsAssignableFrom(slot.Type) || slot.Type.IsAbstract || slot.Get(task) != null)
                continue;
            slot.Set(task, SharedVariableTypes.Create(slot.Type, null, false));
        }
    }

    public void AwakeAll()
    {
        int v = Version;
        foreach (var t in Tasks)
        {
            try
            {
                t.OnAwake();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (Version != v)
                return;
        }
    }

    // ---------------------------------------------------------------- running

    public void Tick()
    {
        int v = Version;
        // A root that is not running is about to start afresh, so there is no running branch to
        // abort.
        if (Root.status == BehaviorStatus.Running)
        {
            Reevaluate();
            if (Version != v)
                return;
        }

        var s = Run(Root);
        if (Version != v || s == BehaviorStatus.Running)
            return;
        tree.OnRootFinished(s);
    }

    /// <summary>
    /// Starts the task if it is not running yet, steps it once and finishes it when it is done.
    /// Inactive as a return value tells the caller that the version changed and that it must unwind
    /// too.
    /// </summary>
    internal BehaviorStatus Run(BehaviorTask t)
    {
        int v = Version;
        if (t.status != BehaviorStatus.Running)
        {
            // Set before OnStart, so that an EndBranch reaching the task from inside that call
            // finds it running and calls its OnEnd.
            t.status = BehaviorStatus.Running;
            t.Begin();
            bool started = CallStart(t);
            if (Version != v)
                return BehaviorStatus.Inactive;
            // A task whose OnStart threw is not stepped, but it still gets OnEnd and counts as
            // failed.
            if (!started)
                return Finish(t, BehaviorStatus.Failure, v);
        }

        var s = t.Step(this);
        if (Version != v)
            return BehaviorStatus.Inactive;
        if (s == BehaviorStatus.Running)
            return s;
        // Inactive with an unchanged version is no valid result; it becomes Failure so that
        // callers can keep reading Inactive as "unwind".
        return Finish(t, s == BehaviorStatus.Inactive ? BehaviorStatus.Failure : s, v);
    }

    private BehaviorStatus Finish(BehaviorTask t, BehaviorStatus s, int v)
    {
        // The final status is stored before OnEnd, so an EndBranch from inside OnEnd sees a
        // finished task and does not call OnEnd twice.
        t.status = s;
        CallEnd(t);
        return Version != v ? BehaviorStatus.Inactive : s;
    }

    internal BehaviorStatus CallUpdate(BehaviorTask t)
    {
        try
        {
            return t.OnUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // A throwing update counts as Failure. Evaluate comes through here as well, so a
            // conditional that throws can cause an abort if it last succeeded.
            return BehaviorStatus.Failure;
        }
    }

    private static bool CallStart(BehaviorTask t)
    {
        try
        {
            t.OnStart();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    private static void CallEnd(BehaviorTask t)
    {
        try
        {
            t.OnEnd();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Ends a running task and everything running below it, deepest first.</summary>
    internal void EndBranch(BehaviorTask t)
    {
        if (t.status != BehaviorStatus.Running)
            return;
        if (t is ParentTask p)
            p.EndRunningChildren(this);
        // An OnEnd below may have ended this task already, so the status is checked again before
        // its own OnEnd is called.
        if (t.status != BehaviorStatus.Running)
            return;
        t.status = BehaviorStatus.Inactive;
        // Clears the result the parent holds; Reevaluate skips a child whose result is neither
        // Success nor Failure.
        if (t.parent != null)
            t.parent.childResults[t.childIndex] = BehaviorStatus.Inactive;
        CallEnd(t);
    }

    public void EndAll() => EndBranch(Root);

    public void ResetAll()
    {
        foreach (var t in Tasks)
            t.ResetState();
    }

    public void Pause(bool paused)
    {
        int v = Version;
        foreach (var t in Tasks)
        {
            try
            {
                t.OnPause(paused);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            if (Version != v)
                return;
        }
    }

    // ---------------------------------------------------------------- conditional aborts

    /// <summary>
    /// Asks the watched conditionals again. A conditional that now answers differently aborts what runs under the
    /// abort's anchor and hands its new answer to its composite, which carries on from there in this same tick.
    /// </summary>
    private void Reevaluate()
    {
        int v = Version;
        foreach (var c in watchers)
        {
            // Self applies while the composite itself runs, LowerPriority only once it has
            // finished and a later branch runs instead. A composite is therefore in at most one of
            // the two cases per tick.
            bool selfActive = (c.abortType & AbortType.Self) != 0 && c.status == BehaviorStatus.Running;
            ParentTask? lower = null;
            if ((c.abortType & AbortType.LowerPriority) != 0 && c.status != BehaviorStatus.Running)
                lower = LowerPriorityAnchor(c);
            if (!selfActive && lower == null)
                continue;

            for (int k = 0; k < c.children.Length; k++)
            {
                var last = c.childResults[k];
                if (last is not (BehaviorStatus.Success or BehaviorStatus.Failure) || !Reevaluable(c.children[k]))
                    continue;
                ParentTask? anchor;
                if (selfActive)
                {
                    // Only children before the current position have been passed in this run. With
                    // current at 2, those at positions 0 and 1 are asked and the rest are skipped.
                    if (c.PositionOf(k) >= c.current)
                        continue;
                    anchor = c;
                }
                else
                {
                    anchor = lower;
                }

                var s = Evaluate(c.children[k]);
                if (Version != v)
                    return;
                // Running or Inactive is not an answer, so only a switch between Success and
                // Failure aborts.
                if (s == last || s is not (BehaviorStatus.Success or BehaviorStatus.Failure))
                    continue;
                Abort(c, k, anchor!, s);
                // One abort per tick: it has changed positions and statuses that the remaining
                // checks would rely on.
                return;
            }
        }
    }

    /// <summary>
    /// Follows single-child decorators that pass conditions through, down to a leaf, which must be
    /// a ConditionalTask. Evaluate relies on this when it takes children[0].
    /// </summary>
    private static bool Reevaluable(BehaviorTask t)
    {
        while (t is ParentTask p)
        {
            if (!p.PassesConditionThrough || p.children.Length != 1)
                return false;
            t = p.children[0];
        }

        return t is ConditionalTask;
    }

    /// <summary>
    /// Updates the conditional without OnStart or OnEnd, then lets each decorator on the way back
    /// up map the answer, so that it compares with the child's stored result.
    /// </summary>
    private BehaviorStatus Evaluate(BehaviorTask t) => t is ParentTask p ? p.Map(Evaluate(p.children[0])) : CallUpdate(t);

    /// <summary>The running composite above <paramref name="c"/> whose running child lies after c's branch, or null.</summary>
    private static ParentTask? LowerPriorityAnchor(OrderedCompositeTask c)
    {
        BehaviorTask node = c;
        for (var p = c.parent; p != null; node = p, p = p.parent)
        {
            // Children of a parallel do not wait for one another, so no branch below it has a
            // lower priority to abort.
            if (p is ParallelTask)
                return null;
            // The first running ancestor decides: if it has not moved past this branch, higher
            // ones are not tried.
            if (p.status == BehaviorStatus.Running)
                return p is CompositeTask && p.current > p.PositionOf(node.childIndex) ? p : null;
        }

        return null;
    }

    /// <summary>
    /// Ends what runs under the anchor and rewinds positions, so that the Run that follows reaches
    /// the conditional's composite. For example, a selector runs child 1 while child 0, a sequence,
    /// failed on its first conditional. When that conditional succeeds, child 1 is ended, the
    /// sequence gets pending position 0 with Success, and the selector's current returns to 0.
    /// </summary>
    private void Abort(OrderedCompositeTask c, int k, ParentTask anchor, BehaviorStatus result)
    {
        int v = Version;
        anchor.EndRunningChildren(this);
        if (Version != v)
            return;
        if (anchor == c)
        {
            // The composite stays running, so it is not started again; it only moves back to the
            // conditional's position, with the new answer waiting.
            c.current = c.PositionOf(k);
            c.pendingResult = result;
            return;
        }

        // Re-enter every task from the anchor's child down to c at the branch that leads to the conditional.
        c.status = BehaviorStatus.Inactive;
        c.pendingPosition = c.PositionOf(k);
        c.pendingResult = result;
        BehaviorTask node = c;
        var p = c.parent;
        for (; p != anchor; node = p, p = p.parent)
        {
            p!.status = BehaviorStatus.Inactive; // the anchor is above c: the walk meets it before the root's parent
            p.pendingPosition = p.PositionOf(node.childIndex);
        }

        // After the walk, node is the anchor's direct child on the path to c. The anchor keeps
        // running and only its position changes.
        anchor.current = anchor.PositionOf(node.childIndex);
    }
}
