/*
 * Keeps an owner's BehaviorTree component running a private copy of one tree asset at a time.
 * SwitchBehavior stops the component, copies the asset, hands it arguments and options and starts
 * it again, remembering the tree it replaced so that SwitchLastBehavior can return to it. When the
 * component reports an end, OnTreeEnd passes success or failure to the current copy. A pause has
 * two sources, the held keys and the owner's isPauseBehavior, and resuming needs both to be clear.
 */
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>Decides which tree an agent runs: switches to fresh copies of named trees and back, and pauses by keys.</summary>
public class AgentBehaviorCtrl : AgentCtrlBase<IBehaviorObject>
{
    private const string CopySuffix = "(Clone)";

    private readonly List<object> pauseList = new();
    /// <summary>
    /// Stored as a name, not as a tree: going back looks the asset up again and makes a fresh copy
    /// with the old arguments.
    /// </summary>
    private string? lastBehavior;
    private object?[]? lastBehaviorArgs;

    public AgentBehaviorCtrl(IBehaviorObject owner)
        : base(owner)
    {
    }

    public string? lastBehaviorName => lastBehavior;

    public object?[]? lastArgs => lastBehaviorArgs;

    /// <summary>
    /// Null without a component, and also when the component runs something other than an
    /// AgentBehaviorTree.
    /// </summary>
    public AgentBehaviorTree? currBT => owner.behaviourTree ? owner.behaviourTree.ExternalBehavior as AgentBehaviorTree : null;

    public bool isPause => pauseList.Count > 0 || owner.isPauseBehavior;

    public AgentBehaviorTree? SwitchBehavior(string behavior, object?[]? args)
    {
        var asset = owner.GetBehaviorTree(behavior);
        if (asset == null)
        {
            // Leave the running tree alone: an unknown name changes nothing.
            GameDebug.LogErrorFormat("{0}: no behaviour tree named {1}", Name(), behavior);
            return null;
        }

        return SwitchBehavior(asset, args);
    }

    public const string SwitchLog = "{0} tree {1} -> {2}";

    public AgentBehaviorTree? SwitchBehavior(AgentBehaviorTree? behavoior, object?[]? args)
    {
        var bt = owner.behaviourTree;
        if (behavoior == null || !bt)
        {
            GameDebug.LogErrorFormat("{0}: cannot switch to a missing behaviour tree", Name());
            return null;
        }

        // Read before the component is given the new copy. With no current tree the remembered one
        // is kept.
        var old = currBT;
        if (old != null)
        {
            lastBehavior = old.name;
            lastBehaviorArgs = old.args;
        }

        bt.DisableBehavior();
        bt.enabled = false;

        var copy = EngineObject.Instantiate(behavoior);
        // The suffix must go because this name is later saved in lastBehavior and given to
        // GetBehaviorTree: "Patrol(Clone)" becomes "Patrol".
        if (copy.name != null && copy.name.EndsWith(CopySuffix, StringComparison.Ordinal))
            copy.name = copy.name.Substring(0, copy.name.Length - CopySuffix.Length);
        copy.args = args;
        copy.ClearFinish();

        // Runs before ExternalBehavior is replaced, so currBT is still the old tree inside its
        // OnExit.
        old?.OnExit();

        // The component takes its options from the copy and OnEnter runs before it is enabled, so
        // the tree starts with both in place.
        bt.StartWhenEnabled = copy.StartWhenEnabled;
        bt.PauseWhenDisabled = copy.pauseWhenDisabled;
        bt.RestartWhenComplete = copy.restartWhenComplete;
        bt.ResetValuesOnRestart = copy.resetValuesOnRestart;
        bt.ExternalBehavior = copy;
        copy.OnEnter();
        LogFormat("{0}切换行为树{1}", new object[] { Name(), behavoior.name });
        // The owners' own logs are silent; one line per switch is where a developer follows what an agent does.
        Log.Info(string.Format(SwitchLog, owner, old?.name ?? "none", copy.name));
        bt.enabled = true;
        bt.EnableBehavior();
        return copy;
    }

    /// <summary>
    /// The switch saves the tree it leaves, so repeated calls alternate: after A to B, the first
    /// call returns to A and the next to B.
    /// </summary>
    public AgentBehaviorTree? SwitchLastBehavior() =>
        lastBehavior == null ? null : SwitchBehavior(lastBehavior, lastBehaviorArgs);

    private string Name() => owner.gameObject ? owner.gameObject.name : "(agent)";

    /// <summary>
    /// Only Success and Failure reach the tree's hooks; another status is just logged.
    /// </summary>
    private void OnTreeEnd(BehaviorTree tree, BehaviorStatus status)
    {
        var bt = currBT;
        LogFormat("行为树{0}结束: {1}", new object[] { bt?.name ?? "", status });
        if (bt == null)
            return;
        if (status == BehaviorStatus.Success)
            bt.OnSuccess();
        else if (status == BehaviorStatus.Failure)
            bt.OnFail();
    }

    /// <summary>
    /// The owner's isPauseBehavior may differ after a station change, so the pause is worked out
    /// afresh here.
    /// </summary>
    private void OnOwnerSwithStation()
    {
        var bt = owner.behaviourTree;
        if (!bt)
            return;
        if (isPause)
        {
            LogFormat("暂停行为树", Array.Empty<object>());
            bt.DisableBehavior(true);
        }
        else
        {
            LogFormat("继续行为树", Array.Empty<object>());
            bt.EnableBehavior();
        }
    }

    public override void OnCreat()
    {
        var bt = owner.behaviourTree;
        if (bt)
            bt.OnBehaviorEnd += OnTreeEnd;
        SubscribeStation(OnOwnerSwithStation);
    }

    /// <summary>
    /// Enables the component again after OnAgentDead has switched it off, even if the born tree is
    /// missing and the switch only logged an error.
    /// </summary>
    public override void OnBorn()
    {
        SwitchBehavior(owner.bornBehavior, owner.bornBehaviorArg);
        var bt = owner.behaviourTree;
        if (bt)
            bt.enabled = true;
    }

    public override void OnUpdate()
    {
    }

    /// <summary>
    /// A key is held once however often it pauses, so a single Continue releases it, unlike in
    /// AgentAnimatorCtrl.
    /// </summary>
    public override void Pause(object key)
    {
        if (!pauseList.Contains(key))
            pauseList.Add(key);
        var bt = owner.behaviourTree;
        if (bt)
            bt.DisableBehavior(true);
    }

    public override void Continue(object key)
    {
        pauseList.Remove(key);
        if (pauseList.Count > 0 || owner.isPauseBehavior)
            return;
        var bt = owner.behaviourTree;
        if (bt)
            bt.EnableBehavior();
    }

    public override void OnAgentDead()
    {
        var bt = owner.behaviourTree;
        if (bt)
            bt.enabled = false;
    }

    public override void OnDestroy()
    {
        UnsubscribeStation(OnOwnerSwithStation);
        var bt = owner.behaviourTree;
        if (bt)
            bt.OnBehaviorEnd -= OnTreeEnd;
    }
}
