/*
 * Checks that a log subscriber which throws does not keep a later one from getting the line.
 */
namespace Nightward.Engine.Tests;

public class LogTests
{
    [Fact]
    public void SubscriberThatThrowsDoesNotStopOthers()
    {
        var seen = new List<string>();
        Action<LogLevel, string> bad = (_, _) => throw new InvalidOperationException();
        // Other log lines can reach this handler, so only the probe text counts.
        Action<LogLevel, string> good = (l, t) => { if (t == "probe-line") seen.Add(l + ":" + t); };
        // The throwing handler subscribes first, so it runs before the good one.
        Log.MessageLogged += bad;
        Log.MessageLogged += good;
        try
        {
            Log.Error("probe-line");
        }
        finally
        {
            Log.MessageLogged -= bad;
            Log.MessageLogged -= good;
        }

        Assert.Equal(new[] { "Error:probe-line" }, seen);
    }
}
