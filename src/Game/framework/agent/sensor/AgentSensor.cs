using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>Base of the senses: the layers whose colliders block this sensor's ray.</summary>
public abstract class AgentSensor : Behaviour
{
    public LayerMask layerMask;
}
