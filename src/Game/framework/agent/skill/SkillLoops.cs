using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

public enum SkillStation
{
    Ready = 0,
    OnRelease = 1,
    CD = 2,
}

/// <summary>One stage of a skill: it ends by itself (a timer runs out, a condition holds) or is broken.</summary>
public interface ISkillLoop
{
    int index { get; }

    float remainValue { get; }

    event Action<ISkillLoop>? onStart;

    event Action<ISkillLoop>? onEnd;

    event Action<ISkillLoop>? onBreak;

    event Action<ISkillLoop, float>? onUpdate;

    void Start();

    void End();

    void Break();

    void Pause();

    void Continue();

    void Dispose();

    void OnUpdate();
}

/// <summary>A stage that ends when its timer, running on the owner's clock, reaches its length.</summary>
public sealed class TimeLoop : ISkillLoop
{
    private readonly Clock timeClock;
    private readonly int _index;

    // Only a timer paused while running may tick again: continuing an idle stage must not start it.
    private bool paused;

    public event Action<ISkillLoop>? onStart;

    public event Action<ISkillLoop>? onEnd;

    public event Action<ISkillLoop>? onBreak;

    public event Action<ISkillLoop, float>? onUpdate;

    public TimeLoop(int index, float loop, ITimeCtrl? owner)
    {
        _index = index;
        // The stage starts again after a stop, so the timer must keep its handlers.
        timeClock = new Clock(loop) { owner = owner, autoKill = false };
        timeClock.onComplete += End;
        timeClock.onStop += OnClockStop;
    }

    public int index => _index;

    public float remainValue => timeClock.remainTime;

    public void Start()
    {
        paused = false;
        timeClock.Restart();
        onStart?.Invoke(this);
    }

    public void End() => onEnd?.Invoke(this);

    public void Break()
    {
        paused = false;
        timeClock.Stop();
    }

    public void Pause()
    {
        if (!timeClock.isActive)
            return;
        paused = true;
        timeClock.Pause();
    }

    public void Continue()
    {
        if (!paused)
            return;
        paused = false;
        timeClock.SetActive(true);
    }

    public void Dispose()
    {
        timeClock.onComplete -= End;
        timeClock.onStop -= OnClockStop;
    }

    public void OnUpdate() => onUpdate?.Invoke(this, timeClock.currentTime);

    private void OnClockStop() => onBreak?.Invoke(this);
}

/// <summary>A stage that ends at the first step in which its condition holds; it only counts while stepped.</summary>
public sealed class PredicateLoop : ISkillLoop
{
    private Func<bool>? predicate;
    private bool isStart;
    private bool isPause;
    private float currTime;
    private readonly int _index;

    public event Action<ISkillLoop>? onStart;

    public event Action<ISkillLoop>? onEnd;

    public event Action<ISkillLoop>? onBreak;

    public event Action<ISkillLoop, float>? onUpdate;

    public PredicateLoop(int index, Func<bool>? predicate)
    {
        _index = index;
        this.predicate = predicate;
    }

    public int index => _index;

    public float remainValue => 0f;

    /// <summary>Seconds on the game clock since the stage started.</summary>
    public float time => currTime;

    public void Start()
    {
        isStart = true;
        onStart?.Invoke(this);
        currTime = 0;
    }

    public void End()
    {
        isStart = false;
        onEnd?.Invoke(this);
    }

    public void Break()
    {
        isStart = false;
        onBreak?.Invoke(this);
        currTime = 0;
    }

    public void Pause() => isPause = true;

    public void Continue() => isPause = false;

    public void Dispose()
    {
        predicate = null;
        isStart = false;
        isPause = false;
    }

    public void OnUpdate()
    {
        if (!isStart || isPause)
            return;
        currTime += TimeHelper.deltaTime;
        if (predicate != null && predicate())
            End();
        onUpdate?.Invoke(this, currTime);
    }
}
