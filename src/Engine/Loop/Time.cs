namespace Nightward.Engine;

internal sealed class TimeState
{
    // Frame times arrive as floats; waits that end within this many seconds count as done.
    public const double Slack = 1e-5;

    public int frameCount;
    public double unscaledDelta;
    public double scaledDelta;
    public double time;
    public double unscaledTime;
    public double realtime;
    public double fixedDelta = 0.02;
    public double fixedTime;
    public double fixedAccumulator;
    public long fixedStepCount;
    public bool inFixedStep;
    public double maximumDelta = 1.0 / 3.0;
    public double timeScale = 1.0;
}

/// <summary>Frame time of the current engine. Inside FixedUpdate, deltaTime and time are the fixed step's.</summary>
public static class Time
{
    private static TimeState? State => EngineHost.Current?.time;

    /// <summary>Scaled seconds of this frame (capped by maximumDeltaTime); the fixed step inside FixedUpdate.</summary>
    public static float deltaTime
    {
        get
        {
            var s = State;
            if (s == null)
                return 0f;
            return s.inFixedStep ? (float)s.fixedDelta : (float)s.scaledDelta;
        }
    }

    public static float unscaledDeltaTime
    {
        get
        {
            var s = State;
            if (s == null)
                return 0f;
            return s.inFixedStep ? fixedUnscaledDeltaTime : (float)s.unscaledDelta;
        }
    }

    /// <summary>Smallest fixed step; smaller values (0 included, as callers set while paused) are raised to it.</summary>
    public const float MinimumFixedDeltaTime = 0.0001f;

    /// <summary>Seconds between fixed steps (scaled time).</summary>
    public static float fixedDeltaTime
    {
        get => (float)(State?.fixedDelta ?? 0.02);
        set
        {
            var s = EngineHost.RequireCurrent().time;
            if (float.IsNaN(value) || float.IsInfinity(value))
            {
                Log.Warning("fixedDeltaTime must be a finite number; kept " + s.fixedDelta);
                return;
            }
            if (value < 0f)
                Log.Warning("fixedDeltaTime cannot be negative; using " + MinimumFixedDeltaTime);
            s.fixedDelta = Math.Max(value, MinimumFixedDeltaTime);
        }
    }

    public static float fixedUnscaledDeltaTime
    {
        get
        {
            var s = State;
            if (s == null)
                return 0.02f;
            return s.timeScale > 0 ? (float)(s.fixedDelta / s.timeScale) : (float)s.fixedDelta;
        }
    }

    /// <summary>Speed of scaled time, at least 0; 0 stops scaled time and fixed steps.</summary>
    public static float timeScale
    {
        get => (float)(State?.timeScale ?? 1.0);
        set
        {
            var s = EngineHost.RequireCurrent().time;
            if (float.IsNaN(value) || float.IsInfinity(value))
            {
                Log.Warning("timeScale must be a finite number; kept " + s.timeScale);
                return;
            }
            if (value < 0f)
            {
                Log.Warning("timeScale cannot be negative; using 0");
                value = 0f;
            }
            s.timeScale = value;
        }
    }

    /// <summary>Upper bound for one frame's scaled delta (and so for fixed steps per frame).</summary>
    public static float maximumDeltaTime
    {
        get => (float)(State?.maximumDelta ?? 1.0 / 3.0);
        set
        {
            var s = EngineHost.RequireCurrent().time;
            if (!(value > 0f))
            {
                Log.Warning("maximumDeltaTime must be positive; kept " + s.maximumDelta);
                return;
            }
            s.maximumDelta = value;
        }
    }

    public static int frameCount => State?.frameCount ?? 0;

    /// <summary>Scaled seconds since start (the fixed time inside FixedUpdate).</summary>
    public static float time
    {
        get
        {
            var s = State;
            if (s == null)
                return 0f;
            return s.inFixedStep ? (float)s.fixedTime : (float)s.time;
        }
    }

    public static double timeAsDouble => State?.time ?? 0.0;

    public static float unscaledTime => (float)(State?.unscaledTime ?? 0.0);

    public static float realtimeSinceStartup
    {
        get
        {
            var e = EngineHost.Current;
            return e == null ? 0f : (float)e.Clock.Elapsed;
        }
    }

    public static double realtimeSinceStartupAsDouble => EngineHost.Current?.Clock.Elapsed ?? 0.0;

    public static float fixedTime => (float)(State?.fixedTime ?? 0.0);

    public static bool inFixedTimeStep => State?.inFixedStep ?? false;
}
