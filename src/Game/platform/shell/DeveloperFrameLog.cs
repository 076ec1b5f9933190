using System.Diagnostics;
using System.Globalization;
using Nightward.Engine;
using Nightward.Game.Level;

namespace Nightward.Platform;

/// <summary>
/// <c>--frame-log</c>: the frame time a player feels, per room. Every frame's length (one frame start to the next,
/// the frame pacing's wait included) and its logic (frame start to the end of the late updates) are kept for the
/// room the player last walked into (or "the loading screen" while it shows); each stretch in one room is logged as "frames in ROOM: ..." with its median and
/// worst frame and the logic's median, when the player leaves the room, every <see cref="StretchSeconds"/> and at quit.
/// The frames go into fixed buffers, so the log itself allocates only its line.
/// </summary>
public sealed class DeveloperFrameLog
{
    public const double StretchSeconds = 10;
    private const int Capacity = 4096;

    private readonly double[] frames = new double[Capacity];
    private readonly double[] logic = new double[Capacity];
    private readonly double[] sorted = new double[Capacity];
    private readonly Func<string> whereNow;
    private int count;
    private string room = "";
    private long frameStart, stretchStart;
    private double lastLogic = double.NaN;

    /// <param name="whereNow">the room the frame belongs to; by default the map trigger the player last entered.</param>
    public DeveloperFrameLog(Func<string>? whereNow = null) => this.whereNow = whereNow ?? CurrentRoom;

    /// <summary>Adds the log's two steps to <paramref name="engine"/>'s frame and its last stretch to the quit.</summary>
    public static DeveloperFrameLog Register(EngineHost engine)
    {
        var log = new DeveloperFrameLog();
        engine.AddSystem(FramePhase.FrameStart, "DeveloperFrameLog", () => log.FrameStarted(Stopwatch.GetTimestamp()));
        engine.AddSystem(FramePhase.LateUpdate, "DeveloperFrameLog logic", () => log.LogicEnded(Stopwatch.GetTimestamp()));
        engine.Quitting += () => log.Flush();
        return log;
    }

    // The loading screen's frames are a stretch of their own, so the first after it is the first seconds of play.
    private static string CurrentRoom()
    {
        if (Nightward.Framework.UI.UICommpont.isLoading)
            return "the loading screen";
        MapPlayerTrigger? trigger = MapPlayerTrigger.currTrigger;
        return trigger != null && trigger ? trigger.gameObject.name : "no room";
    }

    /// <summary>A frame starts at <paramref name="now"/> (stopwatch ticks): the one before it ended.</summary>
    public void FrameStarted(long now)
    {
        if (frameStart != 0)
        {
            double ms = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
            string where = whereNow();
            if (where != room || count == Capacity || frameStart - stretchStart >= StretchSeconds * Stopwatch.Frequency)
            {
                Flush();
                room = where;
                stretchStart = frameStart;
            }
            frames[count] = ms;
            logic[count] = double.IsNaN(lastLogic) ? 0 : lastLogic;
            count++;
        }
        frameStart = now;
        lastLogic = double.NaN;
    }

    /// <summary>The frame's logic (everything before drawing) ended at <paramref name="now"/>.</summary>
    public void LogicEnded(long now)
    {
        if (frameStart != 0)
            lastLogic = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The line of the stretch so far (null when it holds no frame); the stretch starts again.</summary>
    public string? Flush()
    {
        if (count == 0)
            return null;
        string line = Describe(room, frames.AsSpan(0, count), logic.AsSpan(0, count), sorted);
        count = 0;
        Log.Info(line);
        return line;
    }

    /// <summary>"frames in ROOM: N frames, median M ms, worst W ms, logic median L ms (S % of the median frame)".</summary>
    public static string Describe(string room, ReadOnlySpan<double> frameMs, ReadOnlySpan<double> logicMs, double[] scratch)
    {
        double frameMedian = Median(frameMs, scratch, out double worst);
        double logicMedian = Median(logicMs, scratch, out _);
        double share = frameMedian > 0 ? logicMedian / frameMedian * 100 : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames in {room}: {frameMs.Length} frames, median {frameMedian:0.0} ms, worst {worst:0.0} ms, logic median {logicMedian:0.00} ms ({share:0} % of the median frame)");
    }

    private static double Median(ReadOnlySpan<double> values, double[] scratch, out double worst)
    {
        Span<double> s = scratch.AsSpan(0, values.Length);
        values.CopyTo(s);
        s.Sort();
        worst = s[^1];
        int mid = s.Length / 2;
        return s.Length % 2 == 1 ? s[mid] : (s[mid - 1] + s[mid]) / 2;
    }
}
