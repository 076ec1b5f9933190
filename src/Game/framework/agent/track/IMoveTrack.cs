using System.Numerics;

namespace Nightward.Framework.Agent;

/// <summary>A movement path the caller advances with its own frame time.</summary>
public interface IMoveTrack
{
    bool isActive { get; }

    /// <summary>Number of offset periods over the whole duration.</summary>
    float loop { get; set; }

    /// <summary>Keep moving past the end point.</summary>
    bool noEnd { get; set; }

    event Action? onComplete;

    Vector3 UpdatePosition(float detaTime);

    /// <summary>Aims at <paramref name="endValue"/> first, then advances.</summary>
    Vector3 UpdatePosition(float detaTime, Vector3 endValue);

    Vector3 GetPointInWorld();
}
