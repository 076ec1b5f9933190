/*
 * Lets game code calculate with a protected long as if it were a plain number. The only state is
 * one FieldEncryption, which the value setter fills and the getter decodes. Arithmetic operators
 * decode their operands, compute on plain longs and wrap the result in a new LongField, so a
 * result is stored afresh and the operands stay unchanged. Comparisons, equality and hashing also
 * decode but store nothing. Division and remainder go through two helpers that replace the
 * runtime's exceptions with defined results.
 */
using System.Globalization;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>A long that never stands in memory as a number: its text is kept XORed with the player id.</summary>
public struct LongField : IAntiCrackingField<long>, IEquatable<LongField>
{
    private FieldEncryption encryption;

    /// <summary>The stored form, for checks that nothing stands in the clear.</summary>
    internal readonly FieldEncryption Raw => encryption;

    public LongField(long value)
    {
        // The setter below works on the struct itself, so the field gets a defined state before
        // Store is called on it.
        encryption = default;
        this.value = value;
    }

    /// <summary>
    /// Writing passes the player id current at that moment, which is null until start-up sets it;
    /// reading passes no id. The setter changes this struct in place, so setting it on a copy
    /// leaves the source as it was.
    /// </summary>
    public long value
    {
        readonly get => encryption.Read<long>();
        set => encryption.Store(PlayerInfo.pid, value);
    }

    public override readonly string ToString() => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A plain long has no implicit way back: it must enter through the constructor or the value
    /// setter.
    /// </summary>
    public static implicit operator long(LongField field) => field.value;

    /// <summary>Widens through the plain values.</summary>
    public static implicit operator LongField(IntField other) => new(other.value);

    /// <summary>
    /// The overloads taking a plain long keep the result a LongField; without them the implicit
    /// conversion would make the sum an unprotected long. Overflow wraps even in a checked build:
    /// long.MaxValue + 1 gives long.MinValue.
    /// </summary>
    public static LongField operator +(LongField a, LongField b) => new(unchecked(a.value + b.value));
    public static LongField operator +(long a, LongField b) => new(unchecked(a + b.value));
    public static LongField operator +(LongField a, long b) => new(unchecked(a.value + b));

    public static LongField operator -(LongField a, LongField b) => new(unchecked(a.value - b.value));
    public static LongField operator -(long a, LongField b) => new(unchecked(a - b.value));
    public static LongField operator -(LongField a, long b) => new(unchecked(a.value - b));

    public static LongField operator *(LongField a, LongField b) => new(unchecked(a.value * b.value));
    public static LongField operator *(long a, LongField b) => new(unchecked(a * b.value));
    public static LongField operator *(LongField a, long b) => new(unchecked(a.value * b));

    public static LongField operator &(LongField a, LongField b) => new(unchecked(a.value & b.value));
    public static LongField operator &(long a, LongField b) => new(unchecked(a & b.value));
    public static LongField operator &(LongField a, long b) => new(unchecked(a.value & b));

    public static LongField operator |(LongField a, LongField b) => new(unchecked(a.value | b.value));
    public static LongField operator |(long a, LongField b) => new(unchecked(a | b.value));
    public static LongField operator |(LongField a, long b) => new(unchecked(a.value | b));

    public static LongField operator ^(LongField a, LongField b) => new(unchecked(a.value ^ b.value));
    public static LongField operator ^(long a, LongField b) => new(unchecked(a ^ b.value));
    public static LongField operator ^(LongField a, long b) => new(unchecked(a.value ^ b));

    public static LongField operator /(LongField a, LongField b) => new(Divide(a.value, b.value));
    public static LongField operator /(long a, LongField b) => new(Divide(a, b.value));
    public static LongField operator /(LongField a, long b) => new(Divide(a.value, b));

    public static LongField operator %(LongField a, LongField b) => new(Remainder(a.value, b.value));
    public static LongField operator %(long a, LongField b) => new(Remainder(a, b.value));
    public static LongField operator %(LongField a, long b) => new(Remainder(a.value, b));

    /// <summary>
    /// C# uses only the low six bits of the count for a long, so shifting by 64 changes nothing.
    /// The right shift keeps the sign: -8 &gt;&gt; 1 is -4.
    /// </summary>
    public static LongField operator <<(LongField a, int count) => new(a.value << count);
    public static LongField operator >>(LongField a, int count) => new(a.value >> count);
    public static LongField operator ~(LongField a) => new(~a.value);
    public static LongField operator ++(LongField a) => new(unchecked(a.value + 1));
    public static LongField operator --(LongField a) => new(unchecked(a.value - 1));

    /// <summary>
    /// Compares the decoded numbers, not their stored forms.
    /// </summary>
    public static bool operator ==(LongField a, LongField b) => a.value == b.value;
    public static bool operator ==(long a, LongField b) => a == b.value;
    public static bool operator ==(LongField a, long b) => a.value == b;

    public static bool operator !=(LongField a, LongField b) => a.value != b.value;
    public static bool operator !=(long a, LongField b) => a != b.value;
    public static bool operator !=(LongField a, long b) => a.value != b;

    public static bool operator <(LongField a, LongField b) => a.value < b.value;
    public static bool operator <(long a, LongField b) => a < b.value;
    public static bool operator <(LongField a, long b) => a.value < b;

    public static bool operator >(LongField a, LongField b) => a.value > b.value;
    public static bool operator >(long a, LongField b) => a > b.value;
    public static bool operator >(LongField a, long b) => a.value > b;

    public static bool operator <=(LongField a, LongField b) => a.value <= b.value;
    public static bool operator <=(long a, LongField b) => a <= b.value;
    public static bool operator <=(LongField a, long b) => a.value <= b;

    public static bool operator >=(LongField a, LongField b) => a.value >= b.value;
    public static bool operator >=(long a, LongField b) => a >= b.value;
    public static bool operator >=(LongField a, long b) => a.value >= b;

    public readonly bool Equals(LongField other) => value == other.value;

    /// <summary>
    /// A boxed plain long is not equal here: field.Equals(5L) is false even where field == 5L is
    /// true.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is LongField other && Equals(other);

    /// <summary>
    /// Hashes the decoded number, so fields that are equal share a hash code.
    /// </summary>
    public override readonly int GetHashCode() => value.GetHashCode();

    // Division by zero must not stop the game: it answers 0 and is logged. MinValue / -1 wraps as the
    // other operators do instead of throwing.
    private static long Divide(long a, long b)
    {
        if (b == 0)
        {
            GameDebug.LogError("LongField 除数为0: " + a.ToString(CultureInfo.InvariantCulture) + " / 0");
            return 0;
        }
        // Negating long.MinValue gives long.MinValue again; other quotients truncate toward zero,
        // so -7 / 2 is -3.
        return b == -1 ? unchecked(-a) : a / b;
    }

    /// <summary>
    /// Follows Divide for a zero divisor, so a result of 0 alone does not tell an exact division
    /// from a failed one. Otherwise the sign follows the dividend: -7 % 2 is -1.
    /// </summary>
    private static long Remainder(long a, long b)
    {
        if (b == 0)
        {
            GameDebug.LogError("LongField 除数为0: " + a.ToString(CultureInfo.InvariantCulture) + " % 0");
            return 0;
        }
        // Any long divides by -1 without remainder, so 0 is exact, and long.MinValue never reaches
        // the % that could throw.
        return b == -1 ? 0 : a % b;
    }
}
