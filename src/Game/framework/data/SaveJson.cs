using System.Globalization;
using System.Text;

namespace Nightward.Framework.Data;

/// <summary>
/// The JSON of the save files: one flat object of string (or null) values. The writer is compact and escapes only
/// the quotation mark, the backslash and \b \t \n \f \r; everything else is written as it is. The reader takes any
/// such object with the standard escapes, and also raw control characters inside strings.
/// </summary>
public static class SaveJson
{
    public static string Write(IEnumerable<KeyValuePair<string, string?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var buffer = new char[256];
        using var e = map.GetEnumerator();
        int length = Write(e, null, ref buffer);
        return new string(buffer, 0, length);
    }

    /// <summary>Writes the map into the buffer (grown when short, kept otherwise); the number of characters.</summary>
    public static int Write(Dictionary<string, string?> map, ref char[] buffer) => Write(map, null, ref buffer);

    /// <summary>As <see cref="Write(Dictionary{string, string?}, ref char[])"/>, a key with a pending text in <paramref name="texts"/> written with that text.</summary>
    public static int Write(Dictionary<string, string?> map, Dictionary<string, SaveTextSlot>? texts, ref char[] buffer)
    {
        ArgumentNullException.ThrowIfNull(map);
        // The dictionary's own enumerator: a struct, where the interface's would be a boxed copy.
        return Write(map.GetEnumerator(), texts, ref buffer);
    }

    private static int Write<TEnumerator>(TEnumerator e, Dictionary<string, SaveTextSlot>? texts, ref char[] buffer)
        where TEnumerator : IEnumerator<KeyValuePair<string, string?>>
    {
        int n = 0;
        Put(ref buffer, ref n, '{');
        bool first = true;
        while (e.MoveNext())
        {
            var (key, value) = e.Current;
            if (!first)
                Put(ref buffer, ref n, ',');
            first = false;
            WriteString(ref buffer, ref n, key);
            Put(ref buffer, ref n, ':');
            if (texts != null && texts.TryGetValue(key, out var slot) && slot.pending)
                WriteString(ref buffer, ref n, slot.Text);
            else if (value == null)
                Put(ref buffer, ref n, "null");
            else
                WriteString(ref buffer, ref n, value);
        }

        Put(ref buffer, ref n, '}');
        return n;
    }

    /// <summary>The object's members; throws <see cref="FormatException"/> for anything else.</summary>
    public static Dictionary<string, string?> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(text);
        var map = reader.ReadObject();
        reader.SkipWhitespace();
        if (!reader.AtEnd)
            throw reader.Error("text after the object");
        return map;
    }

    private static void WriteString(ref char[] buffer, ref int n, ReadOnlySpan<char> s)
    {
        Put(ref buffer, ref n, '"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': Put(ref buffer, ref n, "\\\""); break;
                case '\\': Put(ref buffer, ref n, "\\\\"); break;
                case '\b': Put(ref buffer, ref n, "\\b"); break;
                case '\t': Put(ref buffer, ref n, "\\t"); break;
                case '\n': Put(ref buffer, ref n, "\\n"); break;
                case '\f': Put(ref buffer, ref n, "\\f"); break;
                case '\r': Put(ref buffer, ref n, "\\r"); break;
                default: Put(ref buffer, ref n, c); break;
            }
        }

        Put(ref buffer, ref n, '"');
    }

    private static void Put(ref char[] buffer, ref int n, char c)
    {
        if (n == buffer.Length)
            Array.Resize(ref buffer, buffer.Length * 2);
        buffer[n++] = c;
    }

    private static void Put(ref char[] buffer, ref int n, string s)
    {
        if (n + s.Length > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, n + s.Length));
        s.CopyTo(buffer.AsSpan(n));
        n += s.Length;
    }

    private sealed class Reader
    {
        private readonly string text;
        private int pos;

        public Reader(string text) => this.text = text;

        public bool AtEnd => pos >= text.Length;

        public FormatException Error(string what) => new("save JSON: " + what + " at " + pos.ToString(CultureInfo.InvariantCulture));

        public void SkipWhitespace()
        {
            while (pos < text.Length && text[pos] is ' ' or '\t' or '\n' or '\r')
                pos++;
        }

        private char Next()
        {
            if (pos >= text.Length)
                throw Error("unexpected end");
            return text[pos++];
        }

        private void Expect(char c)
        {
            SkipWhitespace();
            if (Next() != c)
                throw Error("expected '" + c + "'");
        }

        public Dictionary<string, string?> ReadObject()
        {
            var map = new Dictionary<string, string?>();
            Expect('{');
            SkipWhitespace();
            if (pos < text.Length && text[pos] == '}')
            {
                pos++;
                return map;
            }

            while (true)
            {
                SkipWhitespace();
                if (Next() != '"')
                    throw Error("expected a key");
                string key = ReadStringBody();
                Expect(':');
                SkipWhitespace();
                string? value;
                if (pos < text.Length && text[pos] == '"')
                {
                    pos++;
                    value = ReadStringBody();
                }
                else if (string.CompareOrdinal(text, pos, "null", 0, 4) == 0)
                {
                    pos += 4;
                    value = null;
                }
                else
                {
                    throw Error("expected a string or null");
                }

                map[key] = value;
                SkipWhitespace();
                char c = Next();
                if (c == '}')
                    return map;
                if (c != ',')
                    throw Error("expected ',' or '}'");
            }
        }

        private string ReadStringBody()
        {
            var sb = new StringBuilder();
            while (true)
            {
                char c = Next();
                if (c == '"')
                    return sb.ToString();
                if (c != '\\')
                {
                    // Raw control characters are taken as they are.
                    sb.Append(c);
                    continue;
                }

                char e = Next();
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 't': sb.Append('\t'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'r': sb.Append('\r'); break;
                    case 'u':
                        if (pos + 4 > text.Length || !ushort.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                            throw Error("bad \\u escape");
                        pos += 4;
                        sb.Append((char)code);
                        break;
                    default:
                        throw Error("bad escape");
                }
            }
        }
    }
}

/// <summary>
/// A save entry's text set from a buffer and kept there: written to the file from the buffer, made a string only
/// when read. A record that changes at every save (a clock, a date) needs no new string each time.
/// </summary>
public sealed class SaveTextSlot
{
    private char[] chars = new char[32];
    private int length;

    /// <summary>True while the text is newer than the map's string for the key.</summary>
    public bool pending;

    public ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void Set(ReadOnlySpan<char> text)
    {
        if (chars.Length < text.Length)
            chars = new char[Math.Max(text.Length, chars.Length * 2)];
        text.CopyTo(chars);
        length = text.Length;
        pending = true;
    }
}
