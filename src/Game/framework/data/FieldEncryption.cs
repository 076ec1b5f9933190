using System.Globalization;
using System.Runtime.CompilerServices;

namespace Nightward.Framework.Data;

public enum FieldAesType
{
    Aes = 0,
    Xor = 1,
}

/// <summary>A protected value: the value is read back through its plain type.</summary>
public interface IAntiCrackingField<out T>
{
    T value { get; }
}

/// <summary>
/// The core of a protected value: the value's text XORed with a key, kept together with that key.
/// Keeping the key per value means a value written before the player id was known (no key, plain text)
/// or under an earlier id still reads back; the next write uses the current id.
/// The XORed text lives inside the value itself, so reads and writes allocate nothing: battle attributes are
/// read and combined every frame.
/// </summary>
public struct FieldEncryption
{
    /// <summary>The longest text a value may have: a double's round-trip form ("-1.7976931348623157E+308").</summary>
    public const int Capacity = 24;

    private Chars _encryptionValue;
    private byte _length;
    private string? _key;

    public const FieldAesType aesType = FieldAesType.Xor;

    [InlineArray(Capacity)]
    private struct Chars
    {
        private char first;
    }

    /// <summary>Keeps <paramref name="key"/> and stores <paramref name="value"/> XORed with it.</summary>
    public void SetKey(string? key, string value) => SetKey(key, value.AsSpan());

    /// <inheritdoc cref="SetKey(string, string)"/>
    public void SetKey(string? key, ReadOnlySpan<char> value)
    {
        if (value.Length > Capacity)
            throw new ArgumentException("a protected value's text is at most " + Capacity + " characters", nameof(value));
        _key = key;
        _length = (byte)value.Length;
        Xor(value, key, _encryptionValue);
    }

    /// <summary>Stores the value's invariant text in <paramref name="format"/> under <paramref name="key"/>.</summary>
    internal void Store<T>(string? key, T value, ReadOnlySpan<char> format = default) where T : ISpanFormattable
    {
        Span<char> text = stackalloc char[Capacity];
        if (!value.TryFormat(text, out int length, format, CultureInfo.InvariantCulture))
            throw new ArgumentException("a protected value's text is at most " + Capacity + " characters", nameof(value));
        SetKey(key, text[..length]);
    }

    /// <summary>The value read back from its text; the type's default for no text or text that does not read.</summary>
    internal readonly T Read<T>() where T : struct, ISpanParsable<T>
    {
        Span<char> text = stackalloc char[Capacity];
        int length = CopyPlain(text);
        return T.TryParse(text[..length], CultureInfo.InvariantCulture, out T value) ? value : default;
    }

    /// <summary>Only "True" reads as true, in any case.</summary>
    internal readonly bool ReadBool()
    {
        Span<char> text = stackalloc char[Capacity];
        int length = CopyPlain(text);
        return bool.TryParse(text[..length], out bool value) && value;
    }

    /// <summary>The plain text (null when there is none). Allocates: for checks and the debug console.</summary>
    public readonly string? encryptionValue
    {
        get
        {
            Span<char> text = stackalloc char[Capacity];
            int length = CopyPlain(text);
            return length == 0 ? null : new string(text[..length]);
        }
    }

    public readonly string? key => _key;

    /// <summary>The text as held in memory (null when there is none).</summary>
    internal readonly string? storedText
    {
        get
        {
            ReadOnlySpan<char> stored = _encryptionValue;
            return _length == 0 ? null : new string(stored[.._length]);
        }
    }

    private readonly int CopyPlain(Span<char> into)
    {
        ReadOnlySpan<char> stored = _encryptionValue;
        Xor(stored[.._length], _key, into);
        return _length;
    }

    // Position-wise 16-bit XOR with the key repeated, as EncryptionHelper.Xor; no key leaves the text plain.
    private static void Xor(ReadOnlySpan<char> text, string? key, Span<char> into)
    {
        if (string.IsNullOrEmpty(key))
        {
            text.CopyTo(into);
            return;
        }
        for (int i = 0; i < text.Length; i++)
            into[i] = (char)(text[i] ^ key[i % key.Length]);
    }
}
