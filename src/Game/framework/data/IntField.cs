/*
 * Wraps an int so that it can be used in ordinary arithmetic and comparisons while its stored form
 * stays encoded. Writes pass through the value setter, which encodes with the current
 * PlayerInfo.pid, and reads decode again through the getter. The arithmetic operators decode their
 * operands, work on plain ints and build a new field, which encodes the result. Division and
 * remainder go through two shared helpers that handle the divisors 0 and -1 apart.
 */
using System.Globalization;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>A int that never stands in memory as a number: its text is kept XORed with the player id.</summary>
public struct IntField : IAntiCrackingField<int>, IEquatable<IntField>
{
    private FieldEncryption encryption;

    /// <summary>The stored form, for checks that nothing stands in the clear.</summary>
    internal readonly FieldEncryption Raw => encryption;

    public IntField(int value)
    {
        // Gives the struct's field a definite value before the setter below runs on it.
        encryption = default;
        this.value = value;
    }

    public int value
    {
        // Decodes on each call, so code that needs the number repeatedly should keep it in a
        // local.
        readonly get => encryption.Read<int>();
        set => encryption.Store(PlayerInfo.pid, value);
    }

    public override readonly string ToString() => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Conversion is implicit only towards int; going back needs the constructor. The mixed
    /// overloads below therefore matter: without them, field + 1 would compile as int addition and
    /// give a plain int.
    /// </summary>
    public static implicit operator int(IntField field) => field.value;

    /// <summary>
    /// Overflow wraps even in a checked build: int.MaxValue + 1 gives int.MinValue.
    /// </summary>
    public static IntField operator +(IntField a, IntField b) => new(unchecked(a.value + b.value));
    public static IntField operator +(int a, IntField b) => new(unchecked(a + b.value));
    public static IntField operator +(IntField a, int b) => new(unchecked(a.value + b));

    public static IntField operator -(IntField a, IntField b) => new(unchecked(a.value - b.value));
    public static IntField operator -(int a, IntField b) => new(unchecked(a - b.value));
    public static IntField operator -(IntField a, int b) => new(unchecked(a.value - b));

    /// <summary>
    /// Keeps the low 32 bits of the product, so 65536 * 65536 gives 0.
    /// </summary>
    public static IntField operator *(IntField a, IntField b) => new(unchecked(a.value * b.value));
    public static IntField operator *(int a, IntField b) => new(unchecked(a * b.value));
    public static IntField operator *(IntField a, int b) => new(unchecked(a.value * b));

    public static IntField operator &(IntField a, IntField b) => new(unchecked(a.value & b.value));
    public static IntField operator &(int a, IntField b) => new(unchecked(a & b.value));
    public static IntField operator &(IntField a, int b) => new(unchecked(a.value & b));

    public static IntField operator |(IntField a, IntField b) => new(unchecked(a.value | b.value));
    public static IntField operator |(int a, IntField b) => new(unchecked(a | b.value));
    public static IntField operator |(IntField a, int b) => new(unchecked(a.value | b));

    public static IntField operator ^(IntField a, IntField b) => new(unchecked(a.value ^ b.value));
    public static IntField operator ^(int a, IntField b) => new(unchecked(a ^ b.value));
    public static IntField operator ^(IntField a, int b) => new(unchecked(a.value ^ b));

    /// <summary>
    /// Truncates toward zero, so -7 / 2 gives -3.
    /// </summary>
    public static IntField operator /(IntField a, IntField b) => new(Divide(a.value, b.value));
    public static IntField operator /(int a, IntField b) => new(Divide(a, b.value));
    public static IntField operator /(IntField a, int b) => new(Divide(a.value, b));

    /// <summary>
    /// The result takes the sign of the left operand: -7 % 3 gives -1.
    /// </summary>
    public static IntField operator %(IntField a, IntField b) => new(Remainder(a.value, b.value));
    public static IntField operator %(int a, IntField b) => new(Remainder(a, b.value));
    public static IntField operator %(IntField a, int b) => new(Remainder(a.value, b));

    /// <summary>
    /// An int shift uses only the low five bits of the count, so &lt;&lt; 33 acts as &lt;&lt; 1.
    /// </summary>
    public static IntField operator <<(IntField a, int count) => new(a.value << count);
    /// <summary>
    /// Keeps the sign: -8 &gt;&gt; 1 gives -4.
    /// </summary>
    public static IntField operator >>(IntField a, int count) => new(a.value >> count);
    public static IntField operator ~(IntField a) => new(~a.value);
    public static IntField operator ++(IntField a) => new(unchecked(a.value + 1));
    public static IntField operator --(IntField a) => new(unchecked(a.value - 1));

    /// <summary>
    /// Compares the decoded numbers, so the stored forms need not match.
    /// </summary>
    public static bool operator ==(IntField a, IntField b) => a.value == b.value;
    public static bool operator ==(int a, IntField b) => a == b.value;
    public static bool operator ==(IntField a, int b) => a.value == b;

    public static bool operator !=(IntField a, IntField b) => a.value != b.value;
    public static bool operator !=(int a, IntField b) => a != b.value;
    public static bool operator !=(IntField a, int b) => a.value != b;

    public static bool operator <(IntField a, IntField b) => a.value < b.value;
    public static bool operator <(int a, IntField b) => a < b.value;
    public static bool operator <(IntField a, int b) => a.value < b;

    public static bool operator >(IntField a, IntField b) => a.value > b.value;
    public static bool operator >(int a, IntField b) => a > b.value;
    public static bool operator >(IntField a, int b) => a.value > b;

    public static bool operator <=(IntField a, IntField b) => a.value <= b.value;
    public static bool operator <=(int a, IntField b) => a <= b.value;
    public static bool operator <=(IntField a, int b) => a.value <= b;

    public static bool operator >=(IntField a, IntField b) => a.value >= b.value;
    public static bool operator >=(int a, IntField b) => a >= b.value;
    public static bool operator >=(IntField a, int b) => a.value >= b;

    public readonly bool Equals(IntField other) => value == other.value;

    /// <summary>
    /// A boxed int is not equal here: for a field holding 5, Equals(5) is false although field == 5
    /// is true.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is IntField other && Equals(other);

    /// <summary>
    /// Hashes the decoded number, which keeps equal fields on equal hash codes.
    /// </summary>
    public override readonly int GetHashCode() => value.GetHashCode();

    // Division by zero must not stop the game: it answers 0 and is logged. MinValue / -1 wraps as the
    // other operators do instead of throwing.
    private static int Divide(int a, int b)
    {
        if (b == 0)
        {
            GameDebug.LogError("IntField 除数为0: " + a.ToString(CultureInfo.InvariantCulture) + " / 0");
            return 0;
        }
        // Negating replaces the one quotient that does not fit: int.MinValue stays int.MinValue,
        // while 7 / -1 gives -7.
        return b == -1 ? unchecked(-a) : a / b;
    }

    private static int Remainder(int a, int b)
    {
        if (b == 0)
        {
            GameDebug.LogError("IntField 除数为0: " + a.ToString(CultureInfo.InvariantCulture) + " % 0");
            return 0;
        }
        // Dividing by -1 leaves no remainder, so 0 is exact, and int.MinValue % -1, which would
        // throw, is never evaluated.
        return b == -1 ? 0 : a % b;
    }
}
