namespace Nightward.Framework.Agent;

/// <summary>What skills and the skill controller need of their agent.</summary>
public interface ISkillObject
{
    /// <summary>Whether the skill may be released now (range, angle, the agent's state).</summary>
    bool IsSkillValid(SkillBase skill);

    /// <summary>The agent's skills, built once when the controller is created.</summary>
    List<SkillBase> CreatSkill();

    bool CanBreakSkill(string name);
}

/// <summary>
/// A skill run as stages one after another; after the last one it finishes and, with a cooldown stage, waits in
/// cooldown until that stage ends. A break still finishes the release and starts the cooldown.
/// </summary>
public abstract class SkillBase : ILogObject
{
    private int _currIndex;
    private SkillStation _station = SkillStation.Ready;
    private bool _active;
    private Action? onFinish;
    private ISkillLoop? _cdLoop;
    private readonly List<ISkillLoop> loops = new();
    private readonly ISkillObject _owner;

    /// <param name="releaseTime">Kept by the kinds that want it; the base does not use it.</param>
    protected SkillBase(ISkillObject owner, float releaseTime)
    {
        _owner = owner;
    }

    public abstract string name { get; }

    public ISkillObject owner => _owner;

    public SkillStation station => _station;

    public bool isActive => _active && _owner != null && _owner.IsSkillValid(this);

    public float remainCd => _cdLoop?.remainValue ?? 0f;

    /// <summary>The running stage while releasing, else null.</summary>
    public ISkillLoop? onReleaseLoop => _station == SkillStation.OnRelease && _currIndex < loops.Count ? loops[_currIndex] : null;

    public IReadOnlyList<ISkillLoop> releaseLoops => loops;

    public ISkillLoop? cdLoop => _cdLoop;

    public override string ToString() => GetType().Name;

    public virtual void LogFormat(string format, object[] args) => (_owner as ILogObject)?.LogFormat(format, args);

    protected void SetCD(ISkillLoop stage)
    {
        if (stage == null)
            return;
        _cdLoop = stage;
        stage.onEnd += OnCdEnd;
    }

    protected void PushLoop(ISkillLoop stage)
    {
        if (stage == null)
            return;
        loops.Add(stage);
        stage.onEnd += OnStageEnd;
        stage.onUpdate += OnLoopUpdate;
    }

    public bool Release(Action? callback)
    {
        string kind = GetType().FullName ?? GetType().Name;
        if (!isActive)
        {
            LogFormat("{0}技能未激活", new object[] { kind });
            return false;
        }

        if (_station != SkillStation.Ready)
        {
            LogFormat("{0}技能未就绪", new object[] { kind });
            return false;
        }

        if (loops.Count == 0)
        {
            LogFormat("技能循环不能为空: {0}", new object[] { this });
            return false;
        }

        _station = SkillStation.OnRelease;
        _currIndex = 0;
        onFinish = () =>
        {
            LogFormat("{0}技能{1}结束", new object[] { _owner, GetType().Name });
            callback?.Invoke();
        };
        loops[0].Start();
        OnReleaseStart();
        LogFormat("{0} 开始释放技能 {1}", new object[] { _owner, GetType().Name });
        return true;
    }

    public bool Break(bool withAnimation)
    {
        ISkillLoop? running = onReleaseLoop;
        if (running == null)
            return false;
        if (!_owner.CanBreakSkill(name))
            return false;
        running.Break();
        // Broken or not, the release finishes: its callback runs and the cooldown starts.
        if (_station == SkillStation.OnRelease)
            OnStageEnd(loops[loops.Count - 1]);
        OnBreak(withAnimation);
        return true;
    }

    public void SetActive(bool active, bool withAnimation)
    {
        _active = active;
        if (!active)
            Break(withAnimation);
    }

    public void OnUpdate() => onReleaseLoop?.OnUpdate();

    private void OnStageEnd(ISkillLoop stage)
    {
        // A stage that ends outside a release (a late timer) must not finish it a second time.
        if (_station != SkillStation.OnRelease || loops.Count == 0)
            return;
        if (!ReferenceEquals(stage, loops[loops.Count - 1]))
        {
            OnEndLoop(loops[_currIndex]);
            _currIndex++;
            loops[_currIndex].Start();
            OnEnterLoop(loops[_currIndex]);
            return;
        }

        Action? finish = onFinish;
        onFinish = null;
        finish?.Invoke();
        OnFinishRelease();
        _currIndex = 0;
        if (_cdLoop == null)
        {
            _station = SkillStation.Ready;
            return;
        }

        _station = SkillStation.CD;
        _cdLoop.Start();
        OnCdStart();
        LogFormat("{0}开技能{1}进入CD", new object[] { _owner, GetType().Name });
    }

    private void OnCdEnd(ISkillLoop stage)
    {
        _station = SkillStation.Ready;
        LogFormat("{0} 开技能 {1} Cd 结束", new object[] { _owner, GetType().Name });
    }

    protected virtual void OnReleaseStart() { }

    protected virtual void OnEndLoop(ISkillLoop stage) { }

    protected virtual void OnEnterLoop(ISkillLoop stage) { }

    protected virtual void OnFinishRelease() { }

    protected virtual void OnCdStart() { }

    protected virtual void OnLoopUpdate(ISkillLoop stage, float time) { }

    protected virtual void OnBreak(bool withAnimation) { }

    public virtual void Pause() { }

    public virtual void Continue() { }

    public virtual void Dispose()
    {
        foreach (ISkillLoop stage in loops)
        {
            stage.onEnd -= OnStageEnd;
            stage.onUpdate -= OnLoopUpdate;
            stage.Dispose();
        }
    }
}
