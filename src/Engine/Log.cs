namespace Nightward.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log. Everything the game reports ends up here; it prints to the console and
/// hands each line to the subscribers of <see cref="MessageLogged"/> (tests capture through it).
/// </summary>
public static class Log
{
    private static readonly object gate = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string> MessageLogged;

    /// <summary>Lowest level printed to the console; lines below it still reach subscribers.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is printed (benchmarks, noisy tests); subscribers still get every line.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(object message) => Write(LogLevel.Info, message);

    public static void Warning(object message) => Write(LogLevel.Warning, message);

    public static void Error(object message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e?.ToString() ?? "null exception");

    public static void Write(LogLevel level, object message)
    {
        string text;
        try
        {
            text = message?.ToString() ?? "Null";
        }
        catch (Exception e)
        {
            text = "<message failed to format: " + e.GetType().Name + ">";
        }

        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            lock (gate)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(level switch
                {
                    LogLevel.Warning => "[warn] " + text,
                    LogLevel.Error => "[error] " + text,
                    _ => "[info] " + text,
                });
            }
        }

        var handlers = MessageLogged;
        if (handlers == null)
            return;
        foreach (Action<LogLevel, string> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(level, text);
            }
            catch
            {
                // A broken subscriber must not take the logger (or its caller) down with it.
            }
        }
    }
}
