namespace Nightward.Game.Battle;

/// <summary>A value kept within its own range; sums and differences span both operands' ranges.</summary>
public struct FloatAttribute : IEquatable<FloatAttribute>
{
    public float value;
    public float minValue;
    public float maxValue;

    public FloatAttribute(float value, float minValue, float maxValue)
    {
        this.value = value;
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    /// <summary>Takes <paramref name="target"/> clamped to the range.</summary>
    public void SetValue(float target) => value = target > maxValue ? maxValue : target < minValue ? minValue : target;

    /// <summary>The range of <paramref name="result"/> becomes the one spanning both operands; its value stays.</summary>
    public static void SetMinMax(FloatAttribute left, FloatAttribute right, ref FloatAttribute result)
    {
        result.minValue = MathF.Min(left.minValue, right.minValue);
        result.maxValue = MathF.Max(left.maxValue, right.maxValue);
    }

    public static FloatAttribute operator +(FloatAttribute a, FloatAttribute b)
    {
        var r = new FloatAttribute { value = a.value + b.value };
        SetMinMax(a, b, ref r);
        return r;
    }

    public static FloatAttribute operator -(FloatAttribute a, FloatAttribute b)
    {
        var r = new FloatAttribute { value = a.value - b.value };
        SetMinMax(a, b, ref r);
        return r;
    }

    public static FloatAttribute operator *(FloatAttribute a, float n) => new(a.value * n, a.minValue, a.maxValue);

    public static FloatAttribute operator *(float n, FloatAttribute a) => a * n;

    // Equality looks at the value only; the ranges are ignored.
    public static bool operator ==(FloatAttribute a, FloatAttribute b) => a.value == b.value;

    public static bool operator !=(FloatAttribute a, FloatAttribute b) => a.value != b.value;

    public static bool operator ==(FloatAttribute a, float b) => a.value == b;

    public static bool operator !=(FloatAttribute a, float b) => a.value != b;

    public static bool operator ==(float a, FloatAttribute b) => a == b.value;

    public static bool operator !=(float a, FloatAttribute b) => a != b.value;

    public bool Equals(FloatAttribute other) => value == other.value;

    public override bool Equals(object? obj) => obj is FloatAttribute other && Equals(other);

    public override int GetHashCode() => value.GetHashCode();
}
