/*
 * Gives agent controllers a typed owner and answers their agent, log and time calls by forwarding
 * them to it. The owner need not implement those interfaces: each is found by a cast, and a failed
 * cast leads to a neutral result instead of an exception. Derived controllers supply the lifecycle
 * methods, and can pair SubscribeStation in OnCreat with UnsubscribeStation in OnDestroy to follow
 * the owner's station.
 */
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// The members every agent controller forwards to its owner. A controller's time and log lines are always its
/// agent's, so nothing here asks the engine.
/// </summary>
public abstract class AgentCtrlBase<TOwner> : IAgentCtrl, IAgentObject, ILogObject, ITimeCtrl where TOwner : class
{
    private readonly TOwner ownerRef;

    protected AgentCtrlBase(TOwner owner)
    {
        // Checked before a derived constructor's body runs, so that body can use owner at once.
        ownerRef = owner ?? throw new ArgumentNullException(nameof(owner));
    }

    public TOwner owner => ownerRef;

    protected IAgentObject? agentOwner => ownerRef as IAgentObject;

    protected ILogObject? logOwner => ownerRef as ILogObject;

    protected ITimeCtrl? timeOwner => ownerRef as ITimeCtrl;

    protected ISwitchStation? stationOwner => ownerRef as ISwitchStation;

    public abstract void OnCreat();

    public abstract void OnBorn();

    public abstract void OnUpdate();

    public abstract void Pause(object key);

    public abstract void Continue(object key);

    public abstract void OnAgentDead();

    public abstract void OnDestroy();

    /// <summary>
    /// An owner that is no IAgentObject counts as inactive.
    /// </summary>
    public virtual bool isActive => agentOwner?.isActive ?? false;

    public virtual T? GetAgentCtrl<T>() where T : class => agentOwner?.GetAgentCtrl<T>();

    public virtual void LogFormat(string format, object[] args) => logOwner?.LogFormat(format, args);

    private readonly List<Action<float>> timeScaleHandlers = new();

    /// <summary>Kept for subscribers; controllers never raise it.</summary>
    public event Action<float>? onTimeScale
    {
        add { if (value != null) timeScaleHandlers.Add(value); }
        remove { if (value != null) timeScaleHandlers.Remove(value); }
    }

    /// <summary>
    /// Without a time owner the scale is 1 but both delta times below are 0, so anything stepped by
    /// them stands still.
    /// </summary>
    public virtual float timeScale => timeOwner?.timeScale ?? 1f;

    public virtual float GetUnscaleDelatime(bool ignorePause) => timeOwner?.GetUnscaleDelatime(ignorePause) ?? 0f;

    public virtual float GetDelatime(bool ignorePause) => timeOwner?.GetDelatime(ignorePause) ?? 0f;

    public virtual void SetTimescale(float timeScale) => timeOwner?.SetTimescale(timeScale);

    public virtual Tween? SetTimescale(float timeScale, float time) => timeOwner?.SetTimescale(timeScale, time);

    // Station notice plumbing: subscribed in OnCreat, dropped in OnDestroy.
    protected void SubscribeStation(Action handler)
    {
        var s = stationOwner;
        if (s != null)
            s.onSwitchStation += handler;
    }

    /// <summary>
    /// Delegates compare by target and method, so passing the same method again removes the handler
    /// added earlier.
    /// </summary>
    protected void UnsubscribeStation(Action handler)
    {
        var s = stationOwner;
        if (s != null)
            s.onSwitchStation -= handler;
    }
}
