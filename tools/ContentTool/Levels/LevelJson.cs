/*
 * Builds the JSON nodes of the level's object files and turns a finished tree into text. The
 * builders give plain values, vectors, transforms, components and colours one common form, and
 * leave out parts that hold their default. Write then walks the tree through the recursive
 * WriteNode, which appends to one StringBuilder and carries the nesting depth as an argument, so
 * no state outlasts a call.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Nightward.LevelBuilder;

/// <summary>Small helpers that build object-file nodes and write them the way the hand-made files look.</summary>
internal static class LevelJson
{
    public static JsonArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    // Adding zero turns a negative zero into zero, so files never say "-0".
    public static JsonNode Num(float f) => JsonValue.Create(MathF.Round(f, 4) + 0f);

    /// <summary>
    /// Each part equal to its default is omitted, so an unmoved, unturned, unscaled object gives
    /// {}. The test is exact and runs before rounding: a position of 0.00001 is still written, as
    /// zeros.
    /// </summary>
    public static JsonObject Transform(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var t = new JsonObject();
        if (position != Vector3.Zero)
            t["position"] = Vec(position);
        if (euler != Vector3.Zero)
            t["euler"] = Vec(euler);
        if (scale != Vector3.One)
            t["scale"] = Vec(scale);
        return t;
    }

    /// <summary>
    /// The fields object becomes a child of the result; a JsonNode has one parent, so passing the
    /// same object twice throws.
    /// </summary>
    public static JsonObject Component(string type, JsonObject fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null && fields.Count > 0)
            c["fields"] = fields;
        return c;
    }

    /// <summary>
    /// X8 pads to eight digits, keeping leading zeros: 0x101412FF gives "#101412FF".
    /// </summary>
    public static string Hex(uint rgba) => "#" + rgba.ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>Indented JSON with number arrays kept on one line, ending in a newline.</summary>
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        WriteNode(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already indented the node's first line; depth serves the lines after it.
    /// </summary>
    private static void WriteNode(StringBuilder sb, JsonNode node, int depth)
    {
        switch (node)
        {
            // System.Text.Json.Nodes represents a JSON null as a C# null.
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                if (o.Count == 0)
                {
                    sb.Append("{}");
                    break;
                }

                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    Indent(sb, depth + 1);
                    sb.Append(JsonValue.Create(key).ToJsonString()).Append(": ");
                    WriteNode(sb, value, depth + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }

                Indent(sb, depth);
                sb.Append('}');
                break;
            case JsonArray a:
                // A null element is no JsonValue, so an array holding one takes the multi-line
                // branch, and ToJsonString is not called on null here.
                if (a.Count == 0 || a.All(x => x is JsonValue))
                {
                    sb.Append('[').Append(string.Join(", ", a.Select(x => x.ToJsonString()))).Append(']');
                    break;
                }

                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    Indent(sb, depth + 1);
                    WriteNode(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }

                Indent(sb, depth);
                sb.Append(']');
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }

    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
