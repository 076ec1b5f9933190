using Nightward.Engine;

namespace Nightward.Framework.Agent;

// The two task bases share their services; the runtime's task hierarchy keeps them apart.
internal static class AgentTaskSupport
{
    public static IBehaviorObject? FindOwner(BehaviorTask task) =>
        task.gameObject ? task.gameObject.GetComponent<IBehaviorObject>() : null;

    public static object? GetArgs(BehaviorTask task, int index)
    {
        var args = (task.Owner ? task.Owner.ExternalBehavior : null) is AgentBehaviorTree t ? t.args : null;
        return args != null && index >= 0 && index < args.Length ? args[index] : null;
    }
}

/// <summary>Base of an agent's action tasks: the agent, its controllers and the running tree's arguments.</summary>
public abstract class AgentAction : ActionTask, IAgentAction, ILogObject
{
    protected IBehaviorObject? owner;

    public override void OnAwake()
    {
        base.OnAwake();
        owner = AgentTaskSupport.FindOwner(this);
    }

    public virtual object? GetArgs(int index) => AgentTaskSupport.GetArgs(this, index);

    public T? GetOwner<T>() where T : class => owner as T;

    public T? GetOwnerCtrl<T>() where T : class => (owner as IAgentObject)?.GetAgentCtrl<T>();

    public virtual void LogFormat(string format, object[] args) => (owner as ILogObject)?.LogFormat(format, args);
}

/// <summary>Base of an agent's conditional tasks, with the same services as <see cref="AgentAction"/>.</summary>
public abstract class AgentConditional : ConditionalTask, IAgentAction, ILogObject
{
    protected IBehaviorObject? owner;

    public override void OnAwake()
    {
        base.OnAwake();
        owner = AgentTaskSupport.FindOwner(this);
    }

    public virtual object? GetArgs(int index) => AgentTaskSupport.GetArgs(this, index);

    public T? GetOwner<T>() where T : class => owner as T;

    public T? GetOwnerCtrl<T>() where T : class => (owner as IAgentObject)?.GetAgentCtrl<T>();

    public virtual void LogFormat(string format, object[] args) => (owner as ILogObject)?.LogFormat(format, args);
}
