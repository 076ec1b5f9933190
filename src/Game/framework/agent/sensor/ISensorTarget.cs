using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>
/// Something eyes and ears perceive. While enabled it is in <see cref="AgentSee.target"/>; when disabled it leaves
/// that list first and then raises <see cref="onDisable"/> with itself.
/// </summary>
public interface ISensorTarget
{
    /// <summary>Its position is the point that is seen or heard.</summary>
    Transform transform { get; }

    /// <summary>Whether it can be perceived now.</summary>
    bool isSenserable { get; }

    event Action<ISensorTarget>? onDisable;
}
