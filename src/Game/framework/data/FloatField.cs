/*
 * Wraps a FieldEncryption so that a float can be used in arithmetic and comparisons while only its
 * encoded text is stored. Reading value decodes and parses that text with the key kept beside it;
 * writing value formats the number and encodes it under the current PlayerInfo.pid. Operators
 * decode their operands, work on plain floats and, where the result is a FloatField, encode it
 * anew. A field written under an earlier id therefore stays readable, and its next result carries
 * the current one.
 */
using System.Globalization;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>A float that never stands in memory as a number: its text is kept XORed with the player id.</summary>
public struct FloatField : IAntiCrackingField<float>, IEquatable<FloatField>
{
    private FieldEncryption encryption;

    /// <summary>The stored form, for checks that nothing stands in the clear.</summary>
    internal readonly FieldEncryption Raw => encryption;

    /// <summary>
    /// Goes through the value setter, so PlayerInfo.pid at the moment of construction becomes this
    /// field's key.
    /// </summary>
    public FloatField(float value)
    {
        encryption = default;
        this.value = value;
    }

    public float value
    {
        // Parses the text on each read, so keep the result in a local when it is needed
        // repeatedly. A default field has no text and reads as 0.
        readonly get => encryption.Read<float>();
        // Round-trip text in the invariant culture: the value reads back exactly, whatever the locale.
        set => encryption.Store(PlayerInfo.pid, value, "R");
    }

    public override readonly string ToString() => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only this direction is implicit for a plain float: storing one takes the constructor or the
    /// value setter.
    /// </summary>
    public static implicit operator float(FloatField field) => field.value;

    /// <summary>To the nearest float.</summary>
    public static implicit operator FloatField(IntField other) => new(other.value);

    /// <summary>To the nearest float.</summary>
    public static implicit operator FloatField(LongField other) => new(other.value);

    public static FloatField operator +(FloatField a, FloatField b) => new(a.value + b.value);
    public static FloatField operator +(float a, FloatField b) => new(a + b.value);
    public static FloatField operator +(FloatField a, float b) => new(a.value + b);

    public static FloatField operator -(FloatField a, FloatField b) => new(a.value - b.value);
    public static FloatField operator -(float a, FloatField b) => new(a - b.value);
    public static FloatField operator -(FloatField a, float b) => new(a.value - b);

    public static FloatField operator *(FloatField a, FloatField b) => new(a.value * b.value);
    public static FloatField operator *(float a, FloatField b) => new(a * b.value);
    public static FloatField operator *(FloatField a, float b) => new(a.value * b);

    /// <summary>
    /// Float division does not throw on zero: 1 / 0 gives Infinity, whose text fits the buffer and
    /// reads back as Infinity.
    /// </summary>
    public static FloatField operator /(FloatField a, FloatField b) => new(a.value / b.value);
    public static FloatField operator /(float a, FloatField b) => new(a / b.value);
    public static FloatField operator /(FloatField a, float b) => new(a.value / b);

    /// <summary>
    /// The remainder takes the sign of the left operand: -5.5 % 2 gives -1.5.
    /// </summary>
    public static FloatField operator %(FloatField a, FloatField b) => new(a.value % b.value);
    public static FloatField operator %(float a, FloatField b) => new(a % b.value);
    public static FloatField operator %(FloatField a, float b) => new(a.value % b);

    /// <summary>
    /// From 16777216 upwards a step of 1 can be lost to float rounding: 16777216 + 1 stays
    /// 16777216.
    /// </summary>
    public static FloatField operator ++(FloatField a) => new(a.value + 1);
    public static FloatField operator --(FloatField a) => new(a.value - 1);

    /// <summary>
    /// Compares decoded numbers, so equal values under different keys match. NaN equals nothing
    /// here, itself included.
    /// </summary>
    public static bool operator ==(FloatField a, FloatField b) => a.value == b.value;
    public static bool operator ==(float a, FloatField b) => a == b.value;
    public static bool operator ==(FloatField a, float b) => a.value == b;

    public static bool operator !=(FloatField a, FloatField b) => a.value != b.value;
    public static bool operator !=(float a, FloatField b) => a != b.value;
    public static bool operator !=(FloatField a, float b) => a.value != b;

    public static bool operator <(FloatField a, FloatField b) => a.value < b.value;
    public static bool operator <(float a, FloatField b) => a < b.value;
    public static bool operator <(FloatField a, float b) => a.value < b;

    public static bool operator >(FloatField a, FloatField b) => a.value > b.value;
    public static bool operator >(float a, FloatField b) => a > b.value;
    public static bool operator >(FloatField a, float b) => a.value > b;

    public static bool operator <=(FloatField a, FloatField b) => a.value <= b.value;
    public static bool operator <=(float a, FloatField b) => a <= b.value;
    public static bool operator <=(FloatField a, float b) => a.value <= b;

    public static bool operator >=(FloatField a, FloatField b) => a.value >= b.value;
    public static bool operator >=(float a, FloatField b) => a >= b.value;
    public static bool operator >=(FloatField a, float b) => a.value >= b;

    /// <summary>
    /// Unlike ==, float.Equals treats NaN as equal to NaN, which lets collections find such a value
    /// again.
    /// </summary>
    public readonly bool Equals(FloatField other) => value.Equals(other.value);

    public override readonly bool Equals(object? obj) => obj is FloatField other && Equals(other);

    /// <summary>
    /// Hashes the decoded number to agree with Equals whatever the key; writing a new value changes
    /// the hash.
    /// </summary>
    public override readonly int GetHashCode() => value.GetHashCode();
}
