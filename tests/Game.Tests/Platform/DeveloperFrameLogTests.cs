using System.Diagnostics;
using Nightward.Tests.Framework;
using Nightward.Platform;

namespace Nightward.Tests.Platform;

/// <summary>The developer frame log: one line per stretch in a room, with the median and worst frame and the logic.</summary>
public sealed class DeveloperFrameLogTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Plays frames of the given lengths (ms), each with 1 ms of logic.</summary>
    private static long Play(DeveloperFrameLog log, long at, params double[] frames)
    {
        foreach (double ms in frames)
        {
            log.LogicEnded(at + Ms(1));
            at += Ms(ms);
            log.FrameStarted(at);
        }
        return at;
    }

    [Fact]
    public void EachRoomGetsItsOwnLineWhenThePlayerLeavesIt()
    {
        string room = "Test room A";
        var log = new DeveloperFrameLog(() => room);
        using var capture = new LogCapture();
        long at = Ms(1000);
        log.FrameStarted(at);
        at = Play(log, at, 10, 30, 20, 20);
        room = "Test room B";
        at = Play(log, at, 60);
        string lineA = Assert.Single(capture.Lines, l => l.Text.StartsWith("frames in Test room A")).Text;
        Assert.Equal("frames in Test room A: 4 frames, median 20.0 ms, worst 30.0 ms, logic median 1.00 ms (5 % of the median frame)", lineA);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("frames in Test room B"));
        Assert.Equal("frames in Test room B: 1 frames, median 60.0 ms, worst 60.0 ms, logic median 1.00 ms (2 % of the median frame)", log.Flush());
        Assert.Null(log.Flush());
    }

    [Fact]
    public void ALongStayIsCutIntoStretches()
    {
        var log = new DeveloperFrameLog(() => "Test room long");
        using var capture = new LogCapture();
        long at = Ms(5000);
        log.FrameStarted(at);
        // 25 s of 50 ms frames: two full stretches logged, the third still open.
        Play(log, at, Enumerable.Repeat(50.0, 500).ToArray());
        var lines = capture.Lines.Where(l => l.Text.StartsWith("frames in Test room long")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(": 200 frames, median 50.0 ms, worst 50.0 ms", l.Text));
        Assert.StartsWith("frames in Test room long: 100 frames", log.Flush());
    }
}
