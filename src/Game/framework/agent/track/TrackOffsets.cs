using System.Numerics;
using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>An offset made of one curve per axis, each evaluated at the period's percent; a missing curve gives 0.</summary>
public struct XYZOffset : ITrackOffset
{
    public AnimationCurve xOffset;
    public AnimationCurve yOffset;
    public AnimationCurve zOffset;

    public XYZOffset(AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        xOffset = x;
        yOffset = y;
        zOffset = z;
    }

    /// <summary>Three flat curves from (0, 0) to (<paramref name="time"/>, 0): no offset.</summary>
    public static XYZOffset GetDefaultOffset(float time) =>
        new(AnimationCurve.Linear(0f, 0f, time, 0f), AnimationCurve.Linear(0f, 0f, time, 0f), AnimationCurve.Linear(0f, 0f, time, 0f));

    public readonly Vector3 GetTrackOffset(float percent) =>
        new(xOffset?.Evaluate(percent) ?? 0f, yOffset?.Evaluate(percent) ?? 0f, zOffset?.Evaluate(percent) ?? 0f);
}

/// <summary>One circle per period in the track's horizontal plane.</summary>
public struct CircleOffset : ITrackOffset
{
    private const float TwoPi = 6.2831855f;

    public float radius;

    public CircleOffset(float radius) => this.radius = radius;

    public readonly Vector3 GetTrackOffset(float percent) =>
        new Vector3(MathF.Cos(TwoPi * percent), 0f, MathF.Sin(TwoPi * percent)) * radius;
}

/// <summary>The sum of several offsets (zero when there are none).</summary>
public struct MultipleOffset : ITrackOffset
{
    public ITrackOffset[] offset;

    public MultipleOffset(ITrackOffset[] offset) => this.offset = offset;

    public readonly Vector3 GetTrackOffset(float percent)
    {
        var sum = Vector3.Zero;
        if (offset == null)
            return sum;
        foreach (var o in offset)
        {
            if (o != null)
                sum += o.GetTrackOffset(percent);
        }
        return sum;
    }
}
