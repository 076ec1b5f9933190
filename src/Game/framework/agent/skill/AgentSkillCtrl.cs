/*
 * Keeps the skills built by the owner and tracks the one being released in currSkill, which is the
 * only one stepped, paused or broken from here. OnCreat fills the list and OnBorn activates it;
 * until then every release is refused, because a skill starts inactive. A release hands the skill
 * a finish callback, and the skill calls it at its last stage or on a break, which clears
 * currSkill.
 */
namespace Nightward.Framework.Agent;

/// <summary>Holds an agent's skills: releases one by name or the first ready one, steps it and breaks it.</summary>
public class AgentSkillCtrl : AgentCtrlBase<ISkillObject>
{
    private readonly List<object> _pauseList = new();
    private List<SkillBase> _allSkill = new();

    public AgentSkillCtrl(ISkillObject owner)
        : base(owner)
    {
    }

    public IReadOnlyList<SkillBase> allSkill => _allSkill;

    /// <summary>The skill being released through this controller, or null.</summary>
    public SkillBase? currSkill { get; set; }

    /// <summary>
    /// Pauses are counted by key: with keys A and B held, continuing A leaves one and the skill
    /// stays paused until B goes too.
    /// </summary>
    public bool isPause => _pauseList.Count > 0;

    public override void OnCreat()
    {
        _allSkill = owner.CreatSkill() ?? new List<SkillBase>();
        SubscribeStation(OnSwitchStation);
    }

    public override void OnBorn()
    {
        foreach (SkillBase skill in _allSkill)
            skill.SetActive(true, false);
    }

    /// <summary>
    /// Cooldowns get no step here, since a skill forwards the step only to a running release stage.
    /// </summary>
    public override void OnUpdate() => currSkill?.OnUpdate();

    public override void Pause(object key)
    {
        if (!_pauseList.Contains(key))
            _pauseList.Add(key);
        currSkill?.Pause();
    }

    public override void Continue(object key)
    {
        _pauseList.Remove(key);
        if (_pauseList.Count == 0)
            currSkill?.Continue();
    }

    public override void OnAgentDead()
    {
    }

    public override void OnDestroy()
    {
        UnsubscribeStation(OnSwitchStation);
        foreach (SkillBase skill in _allSkill)
            skill.Dispose();
    }

    public bool CanUseSkill()
    {
        // Reading isActive also asks the owner's IsSkillValid, so the answer can change from one
        // call to the next.
        foreach (SkillBase skill in _allSkill)
        {
            if (skill.isActive && skill.station == SkillStation.Ready)
                return true;
        }

        return false;
    }

    /// <summary>Releases the first skill of that name; a release that succeeds breaks the one released before.</summary>
    public void ReleaseSkill(string name, Action? callback)
    {
        SkillBase? skill = _allSkill.Find(s => s.name == name);
        if (skill == null)
            return;
        LogFormat("{0} 开始释放技能 {1}", new object[] { owner, skill });
        bool released = skill.Release(() =>
        {
            LogFormat("{0} 技能 {1}释放结束", new object[] { owner, skill });
            callback?.Invoke();
            currSkill = null;
        });
        if (!released)
            return;
        // Break runs the older skill's finish callback before it returns, and that clears
        // currSkill, so the new skill must be assigned afterwards.
        currSkill?.Break(false);
        currSkill = skill;
    }

    /// <summary>Releases the first skill that accepts, unless one is being released.</summary>
    public SkillBase? TryLoopRelease(Action? callback)
    {
        if (currSkill != null)
            return null;
        Action finish = () =>
        {
            // The caller's callback runs while currSkill is still set, so calling TryLoopRelease
            // inside it returns null.
            callback?.Invoke();
            currSkill = null;
        };
        // List order is priority: a skill that is inactive, not ready or without stages refuses,
        // and the next is tried.
        foreach (SkillBase skill in _allSkill)
        {
            if (skill.Release(finish))
            {
                currSkill = skill;
                return skill;
            }
        }

        return null;
    }

    public bool BreakSkill(bool withAnimation)
    {
        SkillBase? skill = currSkill;
        if (skill == null)
            return false;
        bool broken = skill.Break(withAnimation);
        if (broken)
            LogFormat("{0} 技能 {1}被打断", new object[] { owner, skill });
        currSkill = null;
        return broken;
    }

    // Skills take nothing from the owner's station.
    private void OnSwitchStation()
    {
    }
}
