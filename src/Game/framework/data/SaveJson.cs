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
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in map)
        {
            if (!first)
                sb.Append(',');
            first = false;
            WriteString(sb, key);
            sb.Append(':');
            if (value == null)
                sb.Append("null");
            else
                WriteString(sb, value);
        }

        return sb.Append('}').ToString();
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

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }

        sb.Append('"');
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
