using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>An agent's tree asset: the arguments of the switch that made this copy, runtime options and hooks.</summary>
public class AgentBehaviorTree : ExternalBehavior
{
    public object?[]? args;
    public bool StartWhenEnabled = true;
    public bool pauseWhenDisabled;
    public bool restartWhenComplete;
    public bool resetValuesOnRestart;

    private Action<bool>? finishHandlers;

    /// <summary>One-shot: cleared once a success or failure has been reported.</summary>
    public event Action<bool> onFinish
    {
        add => finishHandlers += value;
        remove => finishHandlers -= value;
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public virtual void OnSuccess() => Finish(true);

    public virtual void OnFail() => Finish(false);

    private void Finish(bool success)
    {
        var handlers = finishHandlers;
        finishHandlers = null;
        handlers?.Invoke(success);
    }

    /// <summary>A copy made by a switch starts with no finish listeners of the asset it came from.</summary>
    internal void ClearFinish() => finishHandlers = null;
}

/// <summary>What the behaviour controller needs of its agent.</summary>
public interface IBehaviorObject
{
    GameObject gameObject { get; }

    bool isPauseBehavior { get; }

    BehaviorTree? behaviourTree { get; }

    AgentBehaviorTree? bornBehavior { get; }

    object?[]? bornBehaviorArg { get; }

    AgentBehaviorTree? GetBehaviorTree(string name);
}

/// <summary>A tree task's access to the arguments of the tree it runs in.</summary>
public interface IAgentAction
{
    object? GetArgs(int index);
}
