using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>Error-log front of the game: failures are written to the engine's error log and the caller carries on.</summary>
public static class GameDebug
{
    public static void LogError(object msg) => Log.Error(msg);

    public static void LogErrorFormat(string msg, params object[] param)
    {
        string text;
        try
        {
            text = param == null || param.Length == 0 ? msg : string.Format(msg ?? string.Empty, param);
        }
        catch (FormatException)
        {
            // A bad format string still gets its text logged rather than lost.
            text = msg + " " + string.Join(", ", param ?? Array.Empty<object>());
        }

        Log.Error(text);
    }
}
