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
