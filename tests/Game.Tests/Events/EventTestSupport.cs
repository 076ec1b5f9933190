using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Tests.Events;

/// <summary>Collects error lines of the engine log while alive.</summary>
internal sealed class ErrorLines : IDisposable
{
    public readonly List<string> Lines = new();

    public ErrorLines() => Log.MessageLogged += OnLine;

    public int Count => Lines.Count;

    private void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            Lines.Add(text);
    }

    public void Dispose() => Log.MessageLogged -= OnLine;
}

/// <summary>Base of tests that touch the static hubs: every test starts and ends with them empty.</summary>
public abstract class StaticStateTest : IDisposable
{
    protected StaticStateTest()
    {
        Log.ConsoleEnabled = false;
        Reset();
    }

    public void Dispose()
    {
        Reset();
        Log.ConsoleEnabled = true;
    }

    private static void Reset()
    {
        // Every hub and singleton lives in the game session: one call drops them all.
        GameSession.ResetCurrent();
    }
}
