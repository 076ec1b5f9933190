/*
 * Gives tests an IBuffData row whose values are set at creation, both times staying 0 by default.
 */
using Nightward.Framework.Data;

namespace Nightward.Tests.Players;

/// <summary>A buff row without a lifetime.</summary>
internal sealed class TestBuffRow : IBuffData
{
    public int ID { get; init; } = 202;
    public int maxCount { get; init; } = 1;
    public float totalTime { get; init; }
    public float interval { get; init; }
}
