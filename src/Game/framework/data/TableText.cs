using System.Globalization;

namespace Nightward.Framework.Data;

/// <summary>
/// Reading of the list columns of the config tables: "_" separates ids, counts and weights, "|" asset names
/// and per-mode values. Numbers in table text are culture-free; an unreadable entry reads as 0 so one bad cell
/// never stops a screen or a battle.
/// </summary>
public static class TableText
{
    public const char ListSeparator = '_';
    public const char AltSeparator = '|';

    /// <summary>The entries of a list column; an empty or missing text has none. Empty entries keep their place.</summary>
    public static string[] Split(string text, char separator = ListSeparator)
    {
        if (string.IsNullOrEmpty(text))
            return Array.Empty<string>();
        return text.Split(separator);
    }

    public static int[] SplitInts(string text, char separator = ListSeparator)
    {
        string[] parts = Split(text, separator);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = ToInt(parts[i]);
        return result;
    }

    public static float[] SplitFloats(string text, char separator = ListSeparator)
    {
        string[] parts = Split(text, separator);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = ToFloat(parts[i]);
        return result;
    }

    public static int ToInt(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0;
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    public static float ToFloat(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            return 0;
        return float.IsFinite(value) ? value : 0;
    }

    /// <summary>The entry at an index, or "" past the end.</summary>
    public static string At(string?[]? entries, int index) =>
        entries != null && index >= 0 && index < entries.Length ? entries[index] ?? "" : "";

    public static T? At<T>(T[]? entries, int index) =>
        entries != null && index >= 0 && index < entries.Length ? entries[index] : default;

    /// <summary>
    /// Index chosen by weight for a uniform roll in [0, 1): each entry owns a share of the total in list order.
    /// Negative or unreadable weights count as 0; -1 when no entry has weight.
    /// </summary>
    public static int PickWeighted(IReadOnlyList<float> weights, double roll)
    {
        if (weights == null)
            return -1;
        double total = 0;
        int last = -1;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] > 0 && float.IsFinite(weights[i]))
            {
                total += weights[i];
                last = i;
            }
        }

        if (last < 0)
            return -1;
        double target = Math.Clamp(roll, 0, 1) * total;
        double sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            if (!(weights[i] > 0) || !float.IsFinite(weights[i]))
                continue;
            sum += weights[i];
            if (target < sum)
                return i;
        }

        return last;
    }
}

/// <summary>A price or a spending: so many of one currency (an item row id).</summary>
public readonly record struct CostEntry(int currency, long count);

/// <summary>A reward named by its commodity id with a count, as the offer and reward engine takes it.</summary>
public readonly record struct RewardEntry(string id, float count);

/// <summary>Currencies named by the tables.</summary>
public static class CurrencyID
{
    public const int Element = 210001;
    public const int MemFragment = 210002;
    public const int Alloy = 210003;
    public const int Token = 210007;
}

/// <summary>State of an achievement or a daily task.</summary>
public enum TaskStation
{
    UnComplete = 0,
    CompleteUnReward = 1,
    Rewarded = 2,
}
