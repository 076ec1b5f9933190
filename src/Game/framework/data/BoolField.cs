/*
 * Holds a bool in encrypted form and lets it be used much like a plain one. Writing goes through
 * the value setter, which stores the text "True" or "False" under the current dynamic key, and
 * reading goes through ReadBool. The operators read plain values, compute, and wrap any BoolField
 * result anew.
 */
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>A flag kept as its text XORed with the player id.</summary>
public struct BoolField : IAntiCrackingField<bool>, IEquatable<BoolField>
{
    private FieldEncryption encryption;

    /// <summary>The stored form, for checks that nothing stands in the clear.</summary>
    internal readonly FieldEncryption Raw => encryption;

    public BoolField(bool value)
    {
        // The value setter works on this, so the field gets a value before it is called.
        encryption = default;
        this.value = value;
    }

    public bool value
    {
        readonly get => encryption.ReadBool();
        // The key is fetched anew on each write.
        set => encryption.SetKey(EncryptionHelper.GetDynamicKey(), value ? "True" : "False");
    }

    public override readonly string ToString() => value ? "True" : "False";

    /// <summary>
    /// Only this direction is implicit; a bool becomes a BoolField through the constructor.
    /// </summary>
    public static implicit operator bool(BoolField field) => field.value;

    public static BoolField operator &(BoolField a, BoolField b) => new(a.value & b.value);
    public static BoolField operator &(bool a, BoolField b) => new(a & b.value);
    public static BoolField operator &(BoolField a, bool b) => new(a.value & b);
    public static BoolField operator |(BoolField a, BoolField b) => new(a.value | b.value);
    public static BoolField operator |(bool a, BoolField b) => new(a | b.value);
    public static BoolField operator |(BoolField a, bool b) => new(a.value | b);
    public static BoolField operator ^(BoolField a, BoolField b) => new(a.value ^ b.value);
    public static BoolField operator ^(bool a, BoolField b) => new(a ^ b.value);
    public static BoolField operator ^(BoolField a, bool b) => new(a.value ^ b);

    /// <summary>
    /// Compares the decoded values, not the stored forms.
    /// </summary>
    public static bool operator ==(BoolField a, BoolField b) => a.value == b.value;
    public static bool operator ==(bool a, BoolField b) => a == b.value;
    public static bool operator ==(BoolField a, bool b) => a.value == b;
    public static bool operator !=(BoolField a, BoolField b) => a.value != b.value;
    public static bool operator !=(bool a, BoolField b) => a != b.value;
    public static bool operator !=(BoolField a, bool b) => a.value != b;

    public static BoolField operator !(BoolField a) => new(!a.value);

    // With & and | these make && and || of two protected flags give a protected flag.
    public static bool operator true(BoolField a) => a.value;
    /// <summary>
    /// For a &amp;&amp; b this is asked first: when a is false, b is not evaluated.
    /// </summary>
    public static bool operator false(BoolField a) => !a.value;

    public readonly bool Equals(BoolField other) => value == other.value;

    /// <summary>
    /// A boxed plain bool gives false here.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is BoolField other && Equals(other);

    /// <summary>
    /// Hashes the decoded value, so equal flags hash alike.
    /// </summary>
    public override readonly int GetHashCode() => value.GetHashCode();
}
