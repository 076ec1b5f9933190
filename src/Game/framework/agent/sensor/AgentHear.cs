using Nightward.Framework.Core;
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// An ear. A sound source asks <see cref="TrySensor(Vector3, float, Predicate{AgentHear})"/> which ears the sound
/// reaches unblocked, then hands what was heard to the ears it picks through <see cref="Sensor"/>.
/// </summary>
public class AgentHear : AgentSensor
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<AgentHear> agentHears = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Every enabled ear, in the order they were enabled.</summary>
    public static List<AgentHear> agentHears => Session.agentHears;

    /// <summary>Reach of this ear beyond a sound's radius.</summary>
    public float hearRange;

    /// <summary>Distance from the source of the last sound this ear was found to hear.</summary>
    public float hearDistance;

    /// <summary>Raised by <see cref="Sensor"/>: the target that made the sound, where it was made, the source's arguments.</summary>
    public event Action<ISensorTarget, Vector3, object[]>? onHearTarget;

    protected override void OnEnable()
    {
        if (!agentHears.Contains(this))
            agentHears.Add(this);
    }

    protected override void OnDisable() => agentHears.Remove(this);

    /// <summary>The ears a sound of <paramref name="radius"/> at <paramref name="fromPoint"/> reaches, each ray against the ear's own mask; null when none.</summary>
    public static List<AgentHear>? TrySensor(Vector3 fromPoint, float radius, Predicate<AgentHear>? predicate = null)
        => TrySensor(fromPoint, radius, 0, false, predicate);

    /// <summary>As the other form, with <paramref name="obstaleMask"/> blocking the rays to every ear.</summary>
    public static List<AgentHear>? TrySensor(Vector3 fromPoint, float radius, int obstaleMask, Predicate<AgentHear>? predicate = null)
        => TrySensor(fromPoint, radius, obstaleMask, true, predicate);

    private static List<AgentHear>? TrySensor(Vector3 fromPoint, float radius, int mask, bool sharedMask, Predicate<AgentHear>? predicate)
    {
        List<AgentHear>? result = null;
        for (int i = 0; i < agentHears.Count; i++)
        {
            var ear = agentHears[i];
            if (ear == null || (predicate != null && !predicate(ear)))
                continue;
            Vector3 at = ear.transform.position;
            float d = Vector3.Distance(fromPoint, at);
            if (!(d <= ear.hearRange + radius))
                continue;
            if (Physics.Raycast(fromPoint, at - fromPoint, d, sharedMask ? mask : ear.layerMask))
                continue;
            ear.hearDistance = d;
            (result ??= new List<AgentHear>()).Add(ear);
        }
        return result;
    }

    /// <summary>Delivers a sound made by <paramref name="target"/>; nothing when it is missing or cannot be perceived now.</summary>
    public void Sensor(ISensorTarget? target, Vector3 fromPoint, object[] args)
    {
        if (target != null && target.isSenserable)
            onHearTarget?.Invoke(target, fromPoint, args);
    }
}
