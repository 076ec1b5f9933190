using System.Buffers;
using System.Globalization;

namespace Nightward.Framework.Data;

/// <summary>
/// A save record's text written into a buffer of the caller's (a stack one, taken from the shared pool when it
/// runs short), then given as the record's last text when it reads the same: an object saved unchanged at every
/// save makes no new string.
/// </summary>
public ref struct SaveText
{
    private Span<char> chars;
    private char[]? rented;
    private int length;

    public SaveText(Span<char> buffer)
    {
        chars = buffer;
        rented = null;
        length = 0;
    }

    public void Append(char c)
    {
        if (length == chars.Length)
            Grow(1);
        chars[length++] = c;
    }

    public void Append(string? s)
    {
        if (string.IsNullOrEmpty(s))
            return;
        if (length + s.Length > chars.Length)
            Grow(s.Length);
        s.CopyTo(chars[length..]);
        length += s.Length;
    }

    public void Append(int value)
    {
        int written;
        while (!value.TryFormat(chars[length..], out written, default, CultureInfo.InvariantCulture))
            Grow(11);
        length += written;
    }

    public void Append(long value)
    {
        int written;
        while (!value.TryFormat(chars[length..], out written, default, CultureInfo.InvariantCulture))
            Grow(20);
        length += written;
    }

    public void Append(float value)
    {
        int written;
        while (!value.TryFormat(chars[length..], out written, default, CultureInfo.InvariantCulture))
            Grow(32);
        length += written;
    }

    public void Append(DateTime value, string format)
    {
        int written;
        while (!value.TryFormat(chars[length..], out written, format, CultureInfo.InvariantCulture))
            Grow(64);
        length += written;
    }

    /// <summary>What was written so far; valid until the next append or <see cref="Release"/>.</summary>
    public readonly ReadOnlySpan<char> Written => chars[..length];

    /// <summary>Gives a buffer taken from the pool back, for a text used as <see cref="Written"/> only.</summary>
    public void Release()
    {
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
        rented = null;
        chars = default;
        length = 0;
    }

    /// <summary>The text written: <paramref name="last"/> itself when it reads the same, else a new string kept there.</summary>
    public string Keep(ref string? last)
    {
        var written = chars[..length];
        if (last == null || !written.SequenceEqual(last))
            last = new string(written);
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
        rented = null;
        return last;
    }

    private void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(chars.Length * 2, length + more));
        chars[..length].CopyTo(bigger);
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
        rented = bigger;
        chars = bigger;
    }
}
