/*
 * Keeps a double in encoded form while letting it be used almost like a plain number. The only
 * state is one FieldEncryption, written through the value setter with the player id current at
 * that moment and decoded afresh by each read of value. Arithmetic operators decode their
 * operands, compute in ordinary double arithmetic and encode the result into a new field.
 * Comparisons, hashing and text also work on the decoded number, never on the stored form.
 */
using System.Globalization;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>A double that never stands in memory as a number: its text is kept XORed with the player id.</summary>
public struct DoubleField : IAntiCrackingField<double>, IEquatable<DoubleField>
{
    private FieldEncryption encryption;

    /// <summary>The stored form, for checks that nothing stands in the clear.</summary>
    internal readonly FieldEncryption Raw => encryption;

    public DoubleField(double value)
    {
        // Gives the struct's only field a value before the property setter below runs on this
        // instance.
        encryption = default;
        // The this qualifier selects the property; without it the parameter would be assigned to
        // itself and nothing stored.
        this.value = value;
    }

    public double value
    {
        readonly get => encryption.Read<double>();
        // Round-trip text in the invariant culture: the value reads back exactly, whatever the locale.
        set => encryption.Store(PlayerInfo.pid, value, "R");
    }

    public override readonly string ToString() => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The result is a plain double. No implicit conversion leads back, so storing one takes the
    /// constructor or the value setter.
    /// </summary>
    public static implicit operator double(DoubleField field) => field.value;

    /// <summary>Widens the float exactly.</summary>
    public static implicit operator DoubleField(FloatField other) => new(other.value);

    /// <summary>Widens exactly (no detour through a float).</summary>
    public static implicit operator DoubleField(IntField other) => new(other.value);

    /// <summary>To the nearest double (no detour through a float).</summary>
    public static implicit operator DoubleField(LongField other) => new(other.value);

    public static DoubleField operator +(DoubleField a, DoubleField b) => new(a.value + b.value);
    /// <summary>
    /// The mixed overloads keep the result encoded: without them the field would convert to double
    /// and the sum would be a plain double.
    /// </summary>
    public static DoubleField operator +(double a, DoubleField b) => new(a + b.value);
    public static DoubleField operator +(DoubleField a, double b) => new(a.value + b);

    public static DoubleField operator -(DoubleField a, DoubleField b) => new(a.value - b.value);
    public static DoubleField operator -(double a, DoubleField b) => new(a - b.value);
    public static DoubleField operator -(DoubleField a, double b) => new(a.value - b);

    public static DoubleField operator *(DoubleField a, DoubleField b) => new(a.value * b.value);
    public static DoubleField operator *(double a, DoubleField b) => new(a * b.value);
    public static DoubleField operator *(DoubleField a, double b) => new(a.value * b);

    /// <summary>
    /// A zero divisor does not throw: 5 / 0 gives infinity and 0 / 0 gives NaN.
    /// </summary>
    public static DoubleField operator /(DoubleField a, DoubleField b) => new(a.value / b.value);
    public static DoubleField operator /(double a, DoubleField b) => new(a / b.value);
    public static DoubleField operator /(DoubleField a, double b) => new(a.value / b);

    /// <summary>
    /// The remainder takes the sign of the left operand, so -7.5 % 2 is -1.5.
    /// </summary>
    public static DoubleField operator %(DoubleField a, DoubleField b) => new(a.value % b.value);
    public static DoubleField operator %(double a, DoubleField b) => new(a % b.value);
    public static DoubleField operator %(DoubleField a, double b) => new(a.value % b);

    /// <summary>
    /// From 2^53 upwards adding 1 can be lost to rounding: 9007199254740992 stays the same.
    /// </summary>
    public static DoubleField operator ++(DoubleField a) => new(a.value + 1);
    public static DoubleField operator --(DoubleField a) => new(a.value - 1);

    /// <summary>
    /// Exact comparison with no tolerance, so 0.1 + 0.2 does not equal 0.3; NaN is unequal even to
    /// itself.
    /// </summary>
    public static bool operator ==(DoubleField a, DoubleField b) => a.value == b.value;
    public static bool operator ==(double a, DoubleField b) => a == b.value;
    public static bool operator ==(DoubleField a, double b) => a.value == b;

    public static bool operator !=(DoubleField a, DoubleField b) => a.value != b.value;
    public static bool operator !=(double a, DoubleField b) => a != b.value;
    public static bool operator !=(DoubleField a, double b) => a.value != b;

    /// <summary>
    /// Every ordering test against NaN is false, so !(a &lt; b) does not imply a &gt;= b.
    /// </summary>
    public static bool operator <(DoubleField a, DoubleField b) => a.value < b.value;
    public static bool operator <(double a, DoubleField b) => a < b.value;
    public static bool operator <(DoubleField a, double b) => a.value < b;

    public static bool operator >(DoubleField a, DoubleField b) => a.value > b.value;
    public static bool operator >(double a, DoubleField b) => a > b.value;
    public static bool operator >(DoubleField a, double b) => a.value > b;

    public static bool operator <=(DoubleField a, DoubleField b) => a.value <= b.value;
    public static bool operator <=(double a, DoubleField b) => a <= b.value;
    public static bool operator <=(DoubleField a, double b) => a.value <= b;

    public static bool operator >=(DoubleField a, DoubleField b) => a.value >= b.value;
    public static bool operator >=(double a, DoubleField b) => a >= b.value;
    public static bool operator >=(DoubleField a, double b) => a.value >= b;

    /// <summary>
    /// Unlike ==, double.Equals treats NaN as equal to NaN, which lets a NaN key be found again in
    /// a hash table.
    /// </summary>
    public readonly bool Equals(DoubleField other) => value.Equals(other.value);

    /// <summary>
    /// A boxed plain double is not a match: Equals(5.0) is false on a field holding 5, although ==
    /// is true.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is DoubleField other && Equals(other);

    /// <summary>
    /// Follows the current number, so changing a field while it serves as a hash key makes it
    /// unfindable.
    /// </summary>
    public override readonly int GetHashCode() => value.GetHashCode();
}
