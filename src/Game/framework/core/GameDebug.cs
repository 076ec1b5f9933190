using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>Error-log front of the game: failures are written to the engine's error log and the caller carries on.</summary>
public static class GameDebug
{
    // The engine's log writes an absent message as "Null"; the same text here.
    public static void LogError(object? msg) => Log.Error(msg ?? "Null");

    public static void LogErrorFormat(string? msg, params object?[]? param)
    {
        string text;
        try
        {
            text = param == null || param.Length == 0 ? msg ?? "Null" : string.Format(msg ?? string.Empty, param);
        }
        catch (Exception)
        {
            // A bad format string (or an argument whose text fails) still gets its text logged rather than lost.
            text = msg + " " + JoinSafely(param);
        }

        Log.Error(text);
    }

    private static string JoinSafely(object?[]? param)
    {
        if (param == null)
            return string.Empty;
        var parts = new string[param.Length];
        for (int i = 0; i < param.Length; i++)
        {
            try
            {
                parts[i] = param[i]?.ToString() ?? string.Empty;
            }
            catch (Exception e)
            {
                parts[i] = "<" + e.GetType().Name + ">";
            }
        }
        return string.Join(", ", parts);
    }
}
