using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// A scene point the eyes can see: joins the eyes' shared list while enabled and follows the leave order of
/// <see cref="ISensorTarget"/> when disabled. Subclasses decide when it can be perceived.
/// </summary>
public class SensorTarget : Behaviour, ISensorTarget
{
    /// <summary>Set on the object; perceivable while true.</summary>
    public bool senserable = true;

    public virtual bool isSenserable => senserable;

    public event Action<ISensorTarget>? onDisable;

    protected override void OnEnable() => AgentSee.AddTarget(this);

    protected override void OnDisable()
    {
        AgentSee.RemoveTarget(this);
        onDisable?.Invoke(this);
    }
}
