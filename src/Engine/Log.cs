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

    // Subscribers of one async flow: two engines (or two tests) running at once each hear only their own lines.
    private static readonly AsyncLocal<Action<LogLevel, string>[]?> flowListeners = new();
    private static readonly AsyncLocal<bool?> flowConsole = new();

    /// <summary>
    /// Raised for every line logged on the async flow that subscribed (and the tasks it starts afterwards), on the
    /// thread that logged it. Two engines or tests running at once each hear only their own lines.
    /// </summary>
    public static event Action<LogLevel, string> MessageLogged
    {
        add
        {
            if (value != null)
                flowListeners.Value = [.. flowListeners.Value ?? [], value];
        }
        remove
        {
            var list = flowListeners.Value;
            int at = list == null ? -1 : Array.LastIndexOf(list, value);
            if (at < 0)
                return;
            flowListeners.Value = list!.Length == 1 ? null : [.. list[..at], .. list[(at + 1)..]];
        }
    }

    /// <summary>Lowest level printed to the console; lines below it still reach subscribers.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// When false nothing is printed (benchmarks, noisy tests); subscribers still get every line. It holds for the
    /// async flow that sets it and what that flow starts afterwards, so a quiet test does not silence another.
    /// </summary>
    public static bool ConsoleEnabled
    {
        get => flowConsole.Value ?? true;
        set => flowConsole.Value = value;
    }

    public static void Info(object message) => Write(LogLevel.Info, message);

    /// <summary>Whether a line of this level goes anywhere: lines made often can skip building their text.</summary>
    public static bool Heard(LogLevel level) => (ConsoleEnabled && level >= ConsoleLevel) || flowListeners.Value != null;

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

        var listeners = flowListeners.Value;
        if (listeners != null)
        {
            foreach (var listener in listeners)
                Deliver(listener, level, text);
        }
    }

    private static void Deliver(Action<LogLevel, string> handler, LogLevel level, string text)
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
