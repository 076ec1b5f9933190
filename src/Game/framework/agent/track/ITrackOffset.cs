using System.Numerics;

namespace Nightward.Framework.Agent;

/// <summary>A periodic offset in a track's own frame (x sideways, y up, z along the line).</summary>
public interface ITrackOffset
{
    /// <param name="percent">0 to 1 over one period.</param>
    Vector3 GetTrackOffset(float percent);
}
