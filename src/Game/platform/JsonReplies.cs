using System.Globalization;
using System.Text.Json;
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

    /// <summary>The record, or null for an empty body, text that is not JSON, a value that is not an object or a field of the wrong kind.</summary>
    public static T Read<T>(string text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            return document.RootElement.Deserialize<T>(Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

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

            string text = reader.GetString();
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
