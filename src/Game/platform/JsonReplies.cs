using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Nightward.Platform;

/// <summary>Reads typed reply records from JSON by key name; anything unreadable gives null, never an error.</summary>
public static class JsonReplies
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new TolerantDateTimeConverter() },
        MaxDepth = 32,
    };

    // A member named twice is garbled: JsonNode would throw only when the object is first read, inside the
    // caller's handler, so such text is refused while it is parsed.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>The text as a JSON object, or null when it is empty, not JSON, not an object or names a member twice.</summary>
    public static JsonObject? ParseObject(string? text) => ParseNode(text) as JsonObject;

    /// <summary>The text as a JSON value, or null when it is empty, not JSON or names a member twice at any depth.</summary>
    public static JsonNode? ParseNode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: Strict);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The member as a <typeparamref name="T"/>; false when it is missing, of another kind or text that is not valid UTF-16.</summary>
    public static bool TryGet<T>(JsonNode? node, [NotNullWhen(true)] out T? value)
    {
        value = default;
        try
        {
            return node is JsonValue v && v.TryGetValue(out value);
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape ("\ud800") parses but cannot be read as text.
            return false;
        }
    }

    /// <summary>The record, or null for an empty body, text that is not JSON, a value that is not an object or a field of the wrong kind.</summary>
    public static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            return Deserialize<T>(document.RootElement);
        }
        catch (Exception e) when (IsReadError(e))
        {
            return null;
        }
    }

    /// <summary>
    /// A reply record (code, msg, data): as <see cref="Read{T}"/>, except that a payload or message of the wrong kind
    /// (a refusal with "data": null, say) is left at its default rather than losing the reply's own code.
    /// </summary>
    public static TReply? ReadReply<TReply>(string? text) where TReply : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            TReply? whole = Deserialize<TReply>(document.RootElement);
            if (whole != null)
                return whole;
            // An object element always gives an object.
            if (JsonObject.Create(document.RootElement) is not { } members)
                return null;
            members.Remove("data");
            TReply? withoutData = Deserialize<TReply>(members);
            if (withoutData != null)
                return withoutData;
            members.Remove("msg");
            return Deserialize<TReply>(members);
        }
        catch (Exception e) when (IsReadError(e))
        {
            return null;
        }
    }

    private static T? Deserialize<T>(JsonElement element) where T : class
    {
        try
        {
            return element.Deserialize<T>(Options);
        }
        catch (Exception e) when (IsReadError(e))
        {
            return null;
        }
    }

    private static T? Deserialize<T>(JsonNode node) where T : class
    {
        try
        {
            return node.Deserialize<T>(Options);
        }
        catch (Exception e) when (IsReadError(e))
        {
            return null;
        }
    }

    private static bool IsReadError(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException;

    /// <summary>Date-times as text in ISO form or the invariant general form; an unreadable text is the minimum date.</summary>
    private sealed class TolerantDateTimeConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
            {
                reader.Skip();
                return DateTime.MinValue;
            }

            string? text = reader.GetString();
            if (reader.TryGetDateTime(out DateTime iso))
                return iso;
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime invariant))
                return invariant;
            return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime local) ? local : DateTime.MinValue;
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString("O", CultureInfo.InvariantCulture));
    }
}
