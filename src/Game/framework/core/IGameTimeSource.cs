namespace Nightward.Framework.Core;

/// <summary>
/// Where the game clock reads the engine's frame times and the local date. Swapped for a scripted one in tests.
/// </summary>
public interface IGameTimeSource
{
    /// <summary>Frame time already scaled by <see cref="timeScale"/>.</summary>
    float deltaTime { get; }

    float unscaledDeltaTime { get; }

    float fixedDeltaTime { get; set; }

    float fixedUnscaledDeltaTime { get; }

    float timeScale { get; set; }

    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}

/// <summary>A time source moved by hand, for code that runs without an engine: <see cref="Step"/> sets the frame time.</summary>
public sealed class ManualGameTimeSource : IGameTimeSource
{
    private float scale = 1f;

    public float unscaledDeltaTime { get; private set; }

    public float deltaTime => unscaledDeltaTime * scale;

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float fixedUnscaledDeltaTime => fixedDeltaTime;

    public float timeScale
    {
        get => scale;
        set => scale = value >= 0 ? value : 0;
    }

    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Makes <paramref name="seconds"/> the frame time of the next reads.</summary>
    public void Step(float seconds) => unscaledDeltaTime = seconds;
}
