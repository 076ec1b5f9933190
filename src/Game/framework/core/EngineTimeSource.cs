using Nightward.Engine;

namespace Nightward.Framework.Core;

/// <summary>The game clock's default source: the running engine's <see cref="Time"/> and the local date.</summary>
public sealed class EngineTimeSource : IGameTimeSource
{
    private readonly Func<DateTime> now;

    /// <param name="now">The local date and time; tests pass a scripted one.</param>
    public EngineTimeSource(Func<DateTime>? now = null)
    {
        this.now = now ?? (() => DateTime.Now);
    }

    public float deltaTime => Time.deltaTime;

    public float unscaledDeltaTime => Time.unscaledDeltaTime;

    public float fixedDeltaTime
    {
        get => Time.fixedDeltaTime;
        set
        {
            if (Nightward.Engine.EngineHost.Current != null)
                Time.fixedDeltaTime = value;
        }
    }

    public float fixedUnscaledDeltaTime => Time.fixedUnscaledDeltaTime;

    public float timeScale
    {
        get => Time.timeScale;
        set
        {
            if (Nightward.Engine.EngineHost.Current != null)
                Time.timeScale = value;
        }
    }

    public DateTime Now => now();
}
