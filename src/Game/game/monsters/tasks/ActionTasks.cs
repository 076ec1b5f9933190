/*
 * Gives a monster's behaviour tree its actions on the spot: alerting, searching, playing
 * animations, rising, being born, using skills and switching trees. The tasks derive from MAction
 * and act on the monster through M. OnStart begins the action, OnUpdate answers Running until it
 * is over, and OnEnd, where overridden, clears up. The end is found by a countdown, by a start
 * time compared with TaskWorld.Now, or by an async wait that sets a flag for OnUpdate to read.
 * Tasks that overwrite their configured time while running mostly save it in OnAwake and restore
 * it in OnStart.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;

namespace Nightward.Game.Monsters.SecondChapter;

/// <summary>Turns to the player and roars once; later alerts of a monster with a quiet skill only turn.</summary>
public class Alert : MAction
{
    public float time;
    /// <summary>
    /// False while the turn toward the player is pending; Roar sets it once the turn is done.
    /// </summary>
    public bool canUpdate;
    public Tween? t;
    /// <summary>
    /// The configured value of time, kept because OnUpdate counts time down and Roar overwrites it.
    /// </summary>
    private float ownTime;

    public override void OnAwake()
    {
        base.OnAwake();
        ownTime = time;
    }

    public override void OnStart()
    {
        time = ownTime;
        M.MoveCtrl.Pause();
        canUpdate = false;
        // A monster with neither station turns and roars without touching hasNuHou, so this roar
        // does not count as the one remembered below.
        if (!Has(AIStation.Alert | AIStation.Chase))
        {
            t = M.TurnToPlayer(0.5f, Roar);
            return;
        }
        M.StationCtrl.AddStation(AIStation.Chase);
        var cur = M.SkillCtrl?.curSkill;
        // A skill without skillData also passes this test, since null differs from 1. With no
        // current skill, only the Onknees station skips the roar here.
        if ((M.hasNuHou && cur != null && cur.skillData?.nuhou != 1) || Has(AIStation.Onknees))
        {
            canUpdate = true;
            return;
        }
        if (!M.monsterAgent.alertNuhou || Has(AIStation.SHead | AIStation.SBody))
            canUpdate = true;
        else if (!M.isDead)
        {
            Play(M.IdleAnim, AIStation.None);
            t = M.TurnToPlayer(0.5f, Roar);
        }
        // Set even when the branch above played no roar, so a later alert with a quiet skill takes
        // the early return.
        M.hasNuHou = true;
    }

    private void Roar()
    {
        if (M.isDead)
            return;
        canUpdate = true;
        // With 0 the next OnUpdate brings time below zero and succeeds; otherwise the task lasts
        // as long as the roar animation.
        time = Has(AIStation.Onknees | AIStation.SHead | AIStation.SBody) ? 0f : Play(AIAnim.nuhou, AIStation.BN);
    }

    public override BehaviorStatus OnUpdate()
    {
        // Only monsters with AlertWaitsForTurn hold the countdown during the turn; for others time
        // already runs down, and Roar replaces what is left.
        if (!canUpdate && M.AlertWaitsForTurn)
            return BehaviorStatus.Running;
        time -= TimeHelper.deltaTime;
        if (time > 0f)
            return BehaviorStatus.Running;
        M.StationCtrl.RemoveStation(AIStation.Hurt);
        M.StationCtrl.RemoveStation(AIStation.BN);
        return BehaviorStatus.Success;
    }

    public override void OnEnd()
    {
        // The turn's callback is Roar, which would play an animation and change time after the
        // task had ended.
        t?.Kill();
        t = null;
    }
}

/// <summary>Looks around where it stands for a time set by the difficulty.</summary>
public class Look : MAction
{
    public float time;
    public float st;

    /// <summary>Seconds of looking around per difficulty; other difficulties keep the task's own value.</summary>
    public static float TimeFor(int difficulty, float own) => (MissionDifficulte)difficulty switch
    {
        MissionDifficulte.Easy => 10f,
        MissionDifficulte.Normal => 7f,
        MissionDifficulte.Hard => 5f,
        _ => own,
    };

    public override void OnStart()
    {
        time = TimeFor(Mission.currModle, time);
        M.MoveCtrl.Pause();
        Play(AIAnim.Look, AIStation.Check);
        st = TaskWorld.Now;
    }

    public override BehaviorStatus OnUpdate() => TaskWorld.Now - st >= time ? BehaviorStatus.Success : BehaviorStatus.Running;
}

/// <summary>Searches on the spot: back to patrol after its time, to the chase when it sees the player.</summary>
public class Check : MAction
{
    public float time = 7f;
    public float st;

    public override void OnStart()
    {
        M.SkillCtrl?.OnBreak();
        Play(AIAnim.Look, AIStation.None);
        M.StationCtrl.AddStation(AIStation.LookAround);
        st = TaskWorld.Now;
    }

    public override BehaviorStatus OnUpdate()
    {
        // Tested before sight, so a monster that sees the player in the very update its time runs
        // out still retreats.
        if (TaskWorld.Now - st >= time)
        {
            Switch(M.RetreatBT);
            return BehaviorStatus.Success;
        }
        if (Sees)
        {
            Switch(AIBT.Chase);
            return BehaviorStatus.Success;
        }
        // Another animation may have replaced the look; restarting it leaves st alone, so the
        // search does not get longer.
        if (M.AnimCtrl.curAnim != AIAnim.Look)
            Play(AIAnim.Look, AIStation.None);
        return BehaviorStatus.Running;
    }

    public override void OnEnd() => M.StationCtrl?.RemoveStation(AIStation.LookAround);
}

/// <summary>Plays one animation for its length (or a set time) with the movement paused.</summary>
public class PlayAnim : MAction
{
    public AIAnim anim;
    /// <summary>
    /// -1 means the length of the animation; another value is used as the wait in seconds.
    /// </summary>
    public float time = -1f;
    public bool flag;
    private float ownTime;

    public override void OnAwake()
    {
        base.OnAwake();
        ownTime = time;
    }

    public override void OnStart()
    {
        flag = false;
        time = ownTime;
        _ = Run();
    }

    private async AsyncTask Run()
    {
        // A BigBossMonster skips the task: nothing is played, movement is not paused, and the next
        // OnUpdate succeeds.
        if (M is BigBossMonster)
        {
            flag = true;
            return;
        }
        M.MoveCtrl.Pause();
        if (anim == AIAnim.Alert)
        {
            if (Has(AIStation.Alert))
            {
                flag = true;
                return;
            }
            if (time == -1f)
                time = Play(AIAnim.Alert, AIStation.Alert);
        }
        else
        {
            float length = Play(anim, AIStation.None);
            if (time == -1f)
                time = length;
        }
        // Passing this ties the wait to the task, which is what OnEnd hands to StopAsync.
        await Async.WaitforSeconds(time, this);
        M.MoveCtrl.Resume();
        flag = true;
    }

    public override BehaviorStatus OnUpdate() => flag ? BehaviorStatus.Success : BehaviorStatus.Running;

    public override void OnEnd() => Async.StopAsync(this);
}

public class PlayCasualAnim : MAction
{
    public float animTime;

    public override void OnStart()
    {
        ActionStartTime = TaskWorld.Now;
        animTime = Play(M.monsterInfo.casualAnim, AIStation.Idle);
    }

    public override BehaviorStatus OnUpdate()
    {
        // Holds the task while the object is inactive, but the clock runs on: a 3 s animation
        // hidden for 5 s ends at the first update after it shows again.
        if (!M.monsterAgent.gameObject.activeInHierarchy)
            return BehaviorStatus.Running;
        return TaskWorld.Now - ActionStartTime >= animTime ? BehaviorStatus.Success : BehaviorStatus.Running;
    }

    public override void OnEnd()
    {
        animTime = 0f;
        ActionStartTime = 0f;
    }
}

public class IdelNSecond : MAction
{
    public override void OnStart()
    {
        base.OnStart();
        Play(M.monsterInfo.idleAnim, AIStation.Idle);
    }

    public override BehaviorStatus OnUpdate()
    {
        if (!M.monsterAgent.gameObject.activeInHierarchy)
            return BehaviorStatus.Running;
        // The wait is the monster's idleTime, not the length of the idle animation, which Play
        // returns and OnStart ignores.
        return TaskWorld.Now - ActionStartTime >= M.monsterInfo.idleTime ? BehaviorStatus.Success : BehaviorStatus.Running;
    }
}

public class StandUp : MAction
{
    public bool flag;
    /// <summary>
    /// Number of the latest start. If the task starts again during a rise, run is 2 while the first
    /// wait holds 1, so only the second sets flag.
    /// </summary>
    private int run;

    public override void OnStart()
    {
        flag = false;
        _ = Run(++run);
    }

    private async AsyncTask Run(int mine)
    {
        await Async.WaitforSeconds(Play(M.monsterInfo.upAnim, AIStation.None));
        M.MoveCtrl?.Resume();
        // A rise begun by an earlier start does not finish a later one.
        if (mine == run)
            flag = true;
    }

    public override BehaviorStatus OnUpdate() => flag ? BehaviorStatus.Success : BehaviorStatus.Running;
}

/// <summary>The birth: an effect, the birth animation, then the birth station goes.</summary>
public class Bron : MAction
{
    public const string Effect = "Fire_boss_bron";

    public float time;
    public bool flag;
    private float ownTime;
    private int run;

    public override void OnAwake()
    {
        base.OnAwake();
        ownTime = time;
    }

    public override void OnStart()
    {
        flag = false;
        time = ownTime;
        // Raised before the activity check, so a birth still waiting from an earlier start cannot
        // complete this one even when no new birth begins.
        run++;
        if (!M.monsterAgent.gameObject.activeInHierarchy)
            return;
        _ = Run(run);
    }

    private async AsyncTask Run(int mine)
    {
        if (transform)
            EffectPlay.Play(Effect, transform.position, System.Numerics.Vector3.Zero, null);
        time = Play(AIAnim.Born, AIStation.Bron);
        await Async.WaitforSeconds(time);
        // The station goes before flag is set, so the tree does not move on from this birth with
        // the station still there.
        M.StationCtrl?.RemoveStation(AIStation.Bron);
        if (mine == run)
            flag = true;
    }

    public override BehaviorStatus OnUpdate() => flag ? BehaviorStatus.Success : BehaviorStatus.Running;
}

/// <summary>Uses the skill the attack test chose; against a hiding player close by it strikes at once.</summary>
public class ReleaseSkill : MAction
{
    public override void OnStart()
    {
        var s = M.SkillCtrl?.willReleaseSkill;
        s?.Use();
    }

    public override BehaviorStatus OnUpdate()
    {
        var cur = M.SkillCtrl?.curSkill;
        // A current skill with isBreak set keeps the task running unless the player hides; a
        // hiding player goes straight to the distance test.
        if (cur != null && cur.isBreak && !TaskWorld.PlayerHides)
            return BehaviorStatus.Running;
        // The range also applies when the player is not hiding: beyond 0.5 units the task keeps
        // running, whatever the skill.
        if (!transform || System.Numerics.Vector3.Distance(TaskWorld.PlayerPosition, transform.position) > 0.5f)
            return BehaviorStatus.Running;
        var p = TaskWorld.Player;
        // Only these two skill types hurt the player here; with another skill, or none, the task
        // succeeds without a hit.
        if (p && cur is QinBao)
            p.OnHurt(M, MonsterAttackType.Qinbao);
        else if (p && cur is ZhuaJi)
            p.OnHurt(M, MonsterAttackType.Zhuaji);
        return BehaviorStatus.Success;
    }
}

/// <summary>
/// Acts once in OnStart and leaves the status to the OnUpdate it inherits, as do the other tasks
/// below that override only OnStart.
/// </summary>
public class BreakSkill : MAction
{
    public override void OnStart() => M.SkillCtrl?.OnBreak();
}

/// <summary>
/// Answers Running rather than Failure while the monster cannot attack, so the tree waits here
/// instead of taking another branch.
/// </summary>
public class CanReleaseSkill : MAction
{
    public override BehaviorStatus OnUpdate() => M.CanAttack ? BehaviorStatus.Success : BehaviorStatus.Running;
}

/// <summary>
/// Writes to the shared monsterInfo, so the setting outlasts the task; nothing in this class turns
/// it off again.
/// </summary>
public class CanResponseFight : MAction
{
    public override void OnStart() => M.monsterInfo.responsFight = true;
}

/// <summary>
/// Hurts the player with the Qinbao attack from wherever the monster stands, without the distance
/// and skill tests of ReleaseSkill.
/// </summary>
public class OpenGZKillPlayer : MAction
{
    public override void OnStart()
    {
        var p = TaskWorld.Player;
        if (p)
            p.OnHurt(M, MonsterAttackType.Qinbao);
    }
}

public class SwitchBT : MAction
{
    public AIBT AIBT;

    public override void OnStart() => Switch(AIBT);
}

public class SwitchBTFromBronModel : MAction
{
    public override void OnStart()
    {
        var to = M.monsterInfo.switchBT;
        // None means that no tree is configured to follow the birth, so the current one stays on.
        if (to != AIBT.None)
            Switch(to);
    }
}

public class Back2LastBT : MAction
{
    public override void OnStart()
    {
        // Without a tree controller there is no last tree to read, and the task does nothing.
        if (M.BTCtrl is { } bt)
            Switch(bt.lastBT);
    }
}

public class SwitchBT2Chase : MAction
{
    public override void OnStart()
    {
    }
}
