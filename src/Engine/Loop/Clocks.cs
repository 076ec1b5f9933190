using System.Diagnostics;

namespace Nightward.Engine;

/// <summary>Where the frame loop gets its time from.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Elapsed { get; }

    /// <summary>Called once at the start of every frame; returns the seconds since the previous frame.</summary>
    double BeginFrame();
}

/// <summary>The wall clock.</summary>
public sealed class RealFrameClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public double Elapsed => watch.Elapsed.TotalSeconds;

    public double BeginFrame()
    {
        double now = Elapsed;
        double delta = now - last;
        last = now;
        return delta;
    }
}

/// <summary>
/// The clock of headless runs: every frame lasts exactly <see cref="FrameSeconds"/>, however long it took, so a
/// scripted run goes as fast as the machine allows and its waits end on the same frames every time.
/// </summary>
public sealed class FixedFrameClock : IFrameClock
{
    private long frames;

    public FixedFrameClock(double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds > 0 && double.IsFinite(frameSeconds) ? frameSeconds : 1.0 / 60.0;
    }

    public double FrameSeconds { get; }

    // Counted, not summed, so 36,000 frames are exactly 600 s.
    public double Elapsed => frames * FrameSeconds;

    public double BeginFrame()
    {
        frames++;
        return FrameSeconds;
    }
}

/// <summary>
/// A clock for tests: each frame lasts <see cref="FrameDelta"/> seconds unless <see cref="Step"/>
/// set the next frame's length.
/// </summary>
public sealed class ManualFrameClock : IFrameClock
{
    private double elapsed;
    private double pending;
    private bool hasPending;

    public ManualFrameClock(float frameDelta = 1f / 60f)
    {
        FrameDelta = frameDelta;
    }

    /// <summary>Length of a frame when no step is pending.</summary>
    public float FrameDelta { get; set; }

    public double Elapsed => elapsed;

    /// <summary>Makes the next frame <paramref name="seconds"/> long (several calls add up).</summary>
    public void Step(float seconds)
    {
        pending += Math.Max(0f, seconds);
        hasPending = true;
    }

    public double BeginFrame()
    {
        double delta = hasPending ? pending : FrameDelta;
        pending = 0;
        hasPending = false;
        elapsed += delta;
        return delta;
    }
}
