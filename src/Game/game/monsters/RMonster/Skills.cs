/*
 * Runs a monster's attacks as staged skills on top of SkillBase. Constructors push the stages that
 * pace an attack, and hooks on release, update, stage end and break drive movement, animation and
 * station flags. A strike is decided in a frame callback partway through the clip, which
 * re-measures the player and reports a hit through RMonsterWorld.target. The station flag taken
 * before the clip plays marks the attack as running and must be given back when it ends or is
 * broken.
 */
using Nightward.Framework.Agent;
using Nightward.Framework.Data;

namespace Nightward.Game.Monsters.RMonster;

/// <summary>A second-generation monster's attack: stages read from its skill row, then the row's cooldown.</summary>
public abstract class Skill : SkillBase
{
    /// <summary>The strike lands within this angle of the monster's facing, in degrees.</summary>
    public const float StrikeAngle = 30f;

    public readonly SkillData dbData;

    /// <summary>
    /// A null row gives a zero cooldown, and InSecondWindow then stays false, so a closing stage
    /// can end only through its arrival flag.
    /// </summary>
    protected Skill(SkillData row, ISkillObject owner, float releaseTime)
        : base(owner, releaseTime)
    {
        dbData = row;
        SetCD(new TimeLoop(0, row?.CD ?? 0f, owner as Nightward.Framework.Core.ITimeCtrl));
    }

    public Monster? monster => owner as Monster;

    /// <summary>
    /// Zero when the owner is not a Monster or has no animator controller, which leaves the timed
    /// stage with no length.
    /// </summary>
    protected float ClipLength(string clip) => monster?.animatorCtrl?.GetAnimationDuation(clip) ?? 0f;

    /// <summary>Within the second window of the row (grab and charge close in until this holds).</summary>
    protected bool InSecondWindow()
    {
        // The row's angle is a full cone, so it is halved to compare with the angle off facing: 90
        // admits up to 45 degrees either side. StrikeAngle is already a half angle and is compared
        // as it is.
        var m = monster;
        return m != null && dbData != null && m.toPlayerDistance <= dbData.secondAttackDistance
               && m.toPlayerAngle <= dbData.secondAttackAngle * 0.5f;
    }

    protected bool InStrike(float distance)
    {
        var m = monster;
        return m != null && m.toPlayerDistance <= distance && m.toPlayerAngle <= StrikeAngle;
    }
}

/// <summary>The grab: runs in until close, then a grab that holds the player when it lands at 30 % of its clip.</summary>
public class Qinbao : Skill
{
    public const float StrikeAt = 0.3f;
    public const float StrikeDistance = 2f;

    /// <summary>
    /// Set by a completed walk so the closing stage can end even if the window was never met;
    /// cleared at each release, or the next grab would skip its run.
    /// </summary>
    public bool isWalkDestanation;
    private readonly Action<PathStatus, bool> onArrive;

    public Qinbao(SkillData row, ISkillObject owner, float releaseTime)
        : base(row, owner, releaseTime)
    {
        PushLoop(new PredicateLoop(0, () => InSecondWindow() || isWalkDestanation));
        PushLoop(new TimeLoop(1, ClipLength("qinbao"), owner as Nightward.Framework.Core.ITimeCtrl));
        onArrive = (_, complete) =>
        {
            if (complete)
                isWalkDestanation = true;
        };
    }

    public override string name => "qinbao";

    protected override void OnReleaseStart()
    {
        base.OnReleaseStart();
        isWalkDestanation = false;
    }

    protected override void OnLoopUpdate(ISkillLoop stage, float time)
    {
        var m = monster;
        // Walks only while the closing stage is the current one and no grab is held; the target is
        // read again on each call, so the run follows it.
        if (m == null || stage.index != 0 || !ReferenceEquals(onReleaseLoop, stage) || m.ContainStation(MonsterStation.QinBao))
            return;
        m.MoveTo(1, m.moveTarget, onArrive);
    }

    protected override void OnEndLoop(ISkillLoop stage)
    {
        var m = monster;
        if (m == null || stage.index != 0)
            return;
        // Sight is checked once closing ends: without it no grab is played, and the monster turns
        // to the hiding place or gives up the player.
        if (!m.isSeePlayer)
        {
            if (m.ContainStation(MonsterStation.FindPlayerHide))
                m.FindePlayerInHide();
            else
                m.LosePlayer();
            return;
        }

        // A refused station means no clip and no strike.
        if (!m.AddStation(MonsterStation.QinBao))
            return;
        m.Idle(0, 0);
        var play = m.PlayAnimation("qinbao", 1, AnimationFlag.None);
        bool hit = false;
        play?.SetFrameCallback(StrikeAt, () =>
        {
            if (InStrike(StrikeDistance))
            {
                RMonsterWorld.target.OnHurt(m, MonsterAttackType.Qinbao);
                hit = true;
            }
        });
        MonsterWhen.Ends(play, () =>
        {
            // Only a miss releases the station here. After a hit it stays, because the grab still
            // holds the player when the clip ends.
            if (!hit && m.isActive)
                m.RemoveStation(MonsterStation.QinBao);
        });
    }

    protected override void OnBreak(bool withAnimation) => monster?.RemoveStation(MonsterStation.QinBao);
}

/// <summary>The claw: one swipe that hurts at half its clip.</summary>
public class Zhuaji : Skill
{
    public const float StrikeAt = 0.5f;
    public const float StrikeDistance = 2.3f;

    public Zhuaji(SkillData row, ISkillObject owner, float releaseTime)
        : base(row, owner, releaseTime)
    {
        PushLoop(new TimeLoop(0, ClipLength("zhuaji"), owner as Nightward.Framework.Core.ITimeCtrl));
    }

    public override string name => "zhuaji";

    protected override void OnReleaseStart()
    {
        var m = monster;
        if (m == null || !m.AddStation(MonsterStation.Zhuaji))
            return;
        var play = m.PlayAnimation("zhuaji", 1, AnimationFlag.None);
        // Range is judged at mid-clip, not at the start: a player 2.5 away when the swipe begins
        // but 2.2 away at the callback is hit, if within the strike angle.
        play?.SetFrameCallback(StrikeAt, () =>
        {
            if (InStrike(StrikeDistance))
                RMonsterWorld.target.OnHurt(m, MonsterAttackType.Zhuaji);
        });
        MonsterWhen.Ends(play, () =>
        {
            if (m.isActive)
                m.RemoveStation(MonsterStation.Zhuaji);
        });
    }

    protected override void OnBreak(bool withAnimation) => monster?.RemoveStation(MonsterStation.Zhuaji);
}

/// <summary>The charge: its stages only spend time (closing window, a grab's length, the cooldown).</summary>
public class Charge : Skill
{
    public bool isWalkDestanation;

    public Charge(SkillData row, ISkillObject owner, float releaseTime)
        : base(row, owner, releaseTime)
    {
        PushLoop(new PredicateLoop(0, () => InSecondWindow() || isWalkDestanation));
        // Borrows the grab clip's length as a duration; no clip is played here.
        PushLoop(new TimeLoop(1, ClipLength("qinbao"), owner as Nightward.Framework.Core.ITimeCtrl));
    }

    public override string name => "Charge";
}
