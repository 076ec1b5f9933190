using System.Collections;
using System.Collections.Specialized;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nightward.Framework.Core;

/// <summary>
/// Small static utilities on plain values. The conversions are tolerant: whatever comes out of a table,
/// a save file or the preference store, they answer 0, false or the minimum date instead of failing.
/// </summary>
public static partial class ExtendUtil
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>How dates are written as text: ISO round-trip, the same on every machine and locale.</summary>
    public const string DateTextFormat = "o";

    #region Conversions of any value

    public static int ToInt(this object? value)
    {
        switch (value)
        {
            case null: return 0;
            case int i: return i;
            case long l: return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            case float f: return RoundToInt(f);
            case double d: return RoundToInt(d);
            case bool b: return b ? 1 : 0;
            case Enum e: return (int)Math.Clamp(EnumNumber(e), int.MinValue, int.MaxValue);
        }

        return int.TryParse(TextOf(value), NumberStyles.Integer, Invariant, out int result) ? result : 0;
    }

    public static long ToLong(this object? value)
    {
        switch (value)
        {
            case null: return 0;
            case int i: return i;
            case long l: return l;
            case float f: return RoundToLong(f);
            case double d: return RoundToLong(d);
            case bool b: return b ? 1 : 0;
            case Enum e: return EnumNumber(e);
        }

        return long.TryParse(TextOf(value), NumberStyles.Integer, Invariant, out long result) ? result : 0;
    }

    public static double ToDouble(this object? value)
    {
        switch (value)
        {
            case null: return 0;
            case int i: return i;
            case long l: return l;
            case float f: return f;
            case double d: return d;
            case bool b: return b ? 1 : 0;
            case Enum e: return EnumNumber(e);
        }

        return TryParseDouble(TextOf(value), out double result) ? result : 0;
    }

    public static float ToFloat(this object? value)
    {
        switch (value)
        {
            case null: return 0;
            case int i: return i;
            case long l: return l;
            case float f: return f;
            case double d: return (float)d;
        }

        // Flags and enumeration values go by their text ("True", a member name), which reads as 0.
        string? text = TextOf(value);
        if (text == null)
            return 0;
        return float.TryParse(text, NumberStyles.Float, Invariant, out float result)
               || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out result)
            ? result
            : 0;
    }

    public static bool ToBool(this object? value)
    {
        switch (value)
        {
            case null: return false;
            case int i: return i != 0;
            case long l: return l != 0;
        }

        // Only "True"/"False" in any case; "1" and "0" are not flags here.
        return bool.TryParse(TextOf(value), out bool result) && result;
    }

    /// <summary>
    /// Reads a date written by <see cref="ToDateText"/>; texts in the current culture's general form (older
    /// files) and in the invariant form are accepted too. Anything else gives <see cref="DateTime.MinValue"/>.
    /// </summary>
    public static DateTime ToDateTime(this object? value)
    {
        switch (value)
        {
            case null: return DateTime.MinValue;
            case DateTime dt: return dt;
            case DateTimeOffset dto: return dto.LocalDateTime;
        }

        string? text = TextOf(value);
        if (string.IsNullOrWhiteSpace(text))
            return DateTime.MinValue;
        text = text.Trim();
        if (DateTime.TryParseExact(text, DateTextFormat, Invariant, DateTimeStyles.RoundtripKind, out DateTime result))
            return result;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out result))
            return result;
        if (DateTime.TryParse(text, Invariant, DateTimeStyles.AllowWhiteSpaces, out result))
            return result;
        return DateTime.MinValue;
    }

    /// <summary>The text form dates are stored in; <see cref="ToDateTime"/> reads it back exactly.</summary>
    public static string ToDateText(this DateTime value) => value.ToString(DateTextFormat, Invariant);

    public static TEnum ToEnum<TEnum>(this object? value) where TEnum : struct, Enum
    {
        switch (value)
        {
            case null: return default;
            case TEnum e: return e;
        }

        Type underlying = Enum.GetUnderlyingType(typeof(TEnum));
        if (value.GetType() == underlying)
            return (TEnum)Enum.ToObject(typeof(TEnum), value);

        string? text = TextOf(value);
        if (string.IsNullOrEmpty(text))
            return default;
        return Enum.TryParse(text, true, out TEnum result) ? result : default;
    }

    #endregion

    #region Conversions of lists and texts

    public static List<int> ToIntList(this IList? list)
    {
        var result = new List<int>(list?.Count ?? 0);
        if (list == null)
            return result;
        foreach (object item in list)
            result.Add(item.ToInt());
        return result;
    }

    public static float[] ToFloatArray(this IList? list)
    {
        if (list == null)
            return Array.Empty<float>();
        var result = new float[list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = list[i].ToFloat();
        return result;
    }

    public static float[] ToFloatArray(this string? text, char separator)
    {
        if (text == null)
            return Array.Empty<float>();
        string[] pieces = text.Split(separator);
        var result = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = pieces[i].ToFloat();
        return result;
    }

    /// <summary>Up to four numbers split at <paramref name="separator"/> into x, y, z, w; missing ones are 0.</summary>
    public static Vector4 ToVector(this string? text, char separator)
    {
        if (string.IsNullOrEmpty(text))
            return Vector4.Zero;
        string[] pieces = text.Split(separator);
        float Piece(int i) => i < pieces.Length ? pieces[i].ToFloat() : 0f;
        return new Vector4(Piece(0), Piece(1), Piece(2), Piece(3));
    }

    /// <summary>Reads a bracketed vector text such as "(1.00, 2.50, -3.00)"; missing or bad pieces read as 0.</summary>
    public static Vector3 ToVector(this string? text)
    {
        if (text == null || text.Length < 2)
            return Vector3.Zero;
        string[] pieces = text.Substring(1, text.Length - 2).Split(',');
        float Piece(int i) => i < pieces.Length ? pieces[i].Trim().ToFloat() : 0f;
        return new Vector3(Piece(0), Piece(1), Piece(2));
    }

    /// <summary>
    /// The bracketed text <see cref="ToVector(string)"/> reads, such as "(1, 2.5, -3)": invariant culture and
    /// round-trip numbers, so a stored position reads back the same on any machine.
    /// </summary>
    public static string ToVectorText(this Vector3 v) =>
        "(" + v.X.ToString("R", Invariant) + ", " + v.Y.ToString("R", Invariant) + ", " + v.Z.ToString("R", Invariant) + ")";

    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0);

    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    #endregion

    #region Formatting

    /// <summary>Digits grouped by three with ",": 1234567 gives "1,234,567".</summary>
    public static string SpiteDot(this int value) => value.ToString("#,0", Invariant);

    /// <summary>Formats {0} seconds, {1} minutes and {2} hours of a duration; whole days are dropped.</summary>
    public static string ToTimeShow(this float second, string timeFormat)
    {
        double seconds = double.IsFinite(second) ? Math.Round((double)second, 3) : 0;
        seconds = Math.Clamp(seconds, -TimeSpan.MaxValue.TotalSeconds + 1, TimeSpan.MaxValue.TotalSeconds - 1);
        TimeSpan span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000));
        try
        {
            return string.Format(timeFormat ?? string.Empty, span.Seconds, span.Minutes, span.Hours);
        }
        catch (FormatException)
        {
            // A damaged language text must not take the screen down; show it as it stands.
            GameDebug.LogErrorFormat("时间格式错误: {0}", timeFormat);
            return timeFormat;
        }
    }

    /// <summary>The value in the current culture's currency format, with as many decimals as the value has.</summary>
    public static string ToPrice(this float value)
    {
        // Decimals are counted on the invariant text so a "," culture still keeps its cents.
        string general = value.ToString(Invariant);
        int dot = general.IndexOf('.');
        int decimals = 0;
        if (dot >= 0)
        {
            int end = dot + 1;
            while (end < general.Length && char.IsDigit(general[end]))
                end++;
            decimals = end - dot - 1;
        }
        return value.ToString("C" + decimals, CultureInfo.CurrentCulture);
    }

    #endregion

    #region Numbers

    /// <summary>The value limited to the range of the two bounds, given in either order.</summary>
    public static int Clamp(this int value, int from, int to)
    {
        int min = Math.Min(from, to), max = Math.Max(from, to);
        return value < min ? min : value > max ? max : value;
    }

    public static float Clamp(this float value, float from, float to)
    {
        float min = Math.Min(from, to), max = Math.Max(from, to);
        return value < min ? min : value > max ? max : value;
    }

    /// <summary>The nearer of the two bounds; a tie gives <paramref name="to"/>.</summary>
    public static float Spite(this float value, float from, float to) => to - value > value - from ? from : to;

    #endregion

    #region Texts and dates

    public static bool IsNullOrEmpty([NotNullWhen(false)] this string? text) => string.IsNullOrEmpty(text);

    /// <summary>True when the calendar date of <paramref name="newDay"/> is later than that of <paramref name="last"/>.</summary>
    public static bool IsNewDay(this DateTime newDay, DateTime last)
    {
        if (newDay.Year != last.Year)
            return newDay.Year > last.Year;
        if (newDay.Month != last.Month)
            return newDay.Month > last.Month;
        return newDay.Day > last.Day;
    }

    /// <summary>Names and values of a query string; names ignore case, repeated names join their values with ",".</summary>
    public static NameValueCollection GetQueryString(string? text)
    {
        var result = new NameValueCollection(StringComparer.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(text))
            return result;
        foreach (string piece in text.Replace("?", string.Empty).Split('&'))
        {
            if (piece.Length == 0)
                continue;
            string[] parts = piece.Split('=');
            result.Add(parts[0], parts.Length > 1 ? parts[1] : string.Empty);
        }
        return result;
    }

    /// <summary>Same as <see cref="GetQueryString(string)"/>; the encoding and the flag are not used.</summary>
    public static NameValueCollection GetQueryString(string? text, Encoding encoding, bool isEncoded) => GetQueryString(text);

    /// <summary>The value of <paramref name="key"/> in the query part of the address, or null.</summary>
    public static string? GetHttpArgs(string? url, string? key)
    {
        if (string.IsNullOrEmpty(url) || key == null)
            return null;
        int question = url.IndexOf('?');
        string query = question >= 0 ? url.Substring(question + 1) : url;
        return GetQueryString(query)[key];
    }

    #endregion

    #region Object serialization

    // JSON rather than a binary formatter: the binary one is gone from the runtime and unsafe on any input.
    private static readonly JsonSerializerOptions CopyOptions = new()
    {
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.Preserve,
    };

    /// <summary>The value serialized into bytes (exactly the written bytes); an empty array for null.</summary>
    public static byte[] ToBuffer(this object? value)
    {
        if (value == null)
            return Array.Empty<byte>();
        return JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), CopyOptions);
    }

    /// <summary>Reverses <see cref="ToBuffer"/>; null or empty bytes give the default.</summary>
    /// <exception cref="InvalidCastException">The bytes do not hold a <typeparamref name="T"/>.</exception>
    public static T? ToObject<T>(this byte[]? buffer)
    {
        if (buffer == null || buffer.Length == 0)
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(buffer, CopyOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            throw new InvalidCastException("buffer does not hold a " + typeof(T).Name, e);
        }
    }

    /// <summary>A copy of the value's public state (properties and fields), with nested objects copied too.</summary>
    public static T? DeepCopy<T>(this T value)
    {
        if (value == null)
            return default;
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), CopyOptions);
        return (T?)JsonSerializer.Deserialize(bytes, value.GetType(), CopyOptions);
    }

    #endregion

    #region Types

    /// <summary>The last base type before <see cref="object"/>, or the type itself.</summary>
    [return: NotNullIfNotNull(nameof(type))]
    public static Type? GetRoot(this Type? type)
    {
        if (type == null)
            return null;
        while (type.BaseType != null && type.BaseType != typeof(object))
            type = type.BaseType;
        return type;
    }

    /// <summary>True when <paramref name="target"/> is the type or one of its bases; <see cref="object"/> never matches.</summary>
    public static bool IsChild(this Type? type, Type? target)
    {
        if (target == null || target == typeof(object))
            return false;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (t == target)
                return true;
        }
        return false;
    }

    #endregion

    #region Helpers

    private static string? TextOf(object value)
    {
        try
        {
            return value switch
            {
                string s => s,
                IFormattable f => f.ToString(null, Invariant),
                _ => value.ToString(),
            };
        }
        catch (Exception)
        {
            // A value whose own text form fails reads as the fallback, like any unreadable text.
            return null;
        }
    }

    // Numbers are read in the invariant culture first (what we write), then in the current one (old texts).
    private static bool TryParseDouble(string? text, out double result)
    {
        if (text == null)
        {
            result = 0;
            return false;
        }
        return double.TryParse(text, NumberStyles.Float, Invariant, out result)
               || double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out result);
    }

    private static long EnumNumber(Enum e) => Convert.GetTypeCode(e) switch
    {
        TypeCode.UInt64 => (long)Math.Min(Convert.ToUInt64(e, Invariant), long.MaxValue),
        _ => Convert.ToInt64(e, Invariant),
    };

    // Out-of-range numbers saturate and NaN reads as 0, so a damaged value never throws.
    private static int RoundToInt(double d)
    {
        if (double.IsNaN(d))
            return 0;
        d = Math.Round(d, MidpointRounding.ToEven);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    private static long RoundToLong(double d)
    {
        if (double.IsNaN(d))
            return 0;
        d = Math.Round(d, MidpointRounding.ToEven);
        return d >= 9.2233720368547758E18 ? long.MaxValue : d <= -9.2233720368547758E18 ? long.MinValue : (long)d;
    }

    #endregion
}
