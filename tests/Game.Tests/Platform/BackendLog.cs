/*
 * Subscribes to the engine's static log event and stores each line with its level under a lock, so
 * that tests can read copies while other threads still log. Dispose ends the subscription and puts
 * the console level back.
 */
using Nightward.Engine;

namespace Nightward.Tests.Platform;

/// <summary>Collects engine log lines from any thread and keeps the console quiet meanwhile.</summary>
internal sealed class BackendLog : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> lines = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level from before it
    /// is changed.
    /// </summary>
    private readonly LogLevel consoleLevel = Log.ConsoleLevel;

    public BackendLog()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Log.MessageLogged += OnLine;
    }

    public List<(LogLevel Level, string Text)> Lines
    {
        get
        {
            // The copy is made under the lock, so a caller can enumerate it while OnLine adds
            // more.
            lock (lines)
                return lines.ToList();
        }
    }

    public List<string> All => Lines.Select(l => l.Text).ToList();

    public List<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    private void OnLine(LogLevel level, string text)
    {
        lock (lines)
            lines.Add((level, text));
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLine;
        Log.ConsoleLevel = consoleLevel;
    }
}
