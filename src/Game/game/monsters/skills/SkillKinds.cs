/*
 * Implements three monster attacks on top of Skill: a grab that first runs the player down, a claw
 * made on the spot and a straight charge. Use marks the skill as current and starts its sequence,
 * either a per-frame handler on the game update or a coroutine on the agent. The sequence plays
 * animations whose returned lengths time the waits, deals damage, starts the cool-down and finally
 * hands control back to a behaviour tree. OnBreak cuts a sequence short, and Renew readies the
 * same instance for the monster's next life.
 */
using System.Collections;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Monsters.SecondChapter;
using Nightward.Game.Players;

namespace Nightward.Game.Monsters;

/// <summary>The grab: run at the player, turn, grab inside the animation's window, idle, chase again.</summary>
public class QinBao : Skill
{
    public Coroutine? damageCor;
    private bool subscribed;

    /// <summary>
    /// The window is a share of the animation, both ends excluded: with 0.3 and 0.5 on a 2 second
    /// clip, the grab can land between 0.6 and 1.0 seconds.
    /// </summary>
    public override float min => agent.qinbaoPDMin;

    public override float max => agent.qinbaoPDMax;

    public override float damageDistance => agent.qinbaoPDDistance;

    public override float damageAngle => agent.qinbaoPDAngle;

    protected override MonsterAttackType attackType => MonsterAttackType.Qinbao;

    public override bool CanUse()
    {
        if (isInCD || monster.Hp <= 0)
            return false;
        var (d, a) = ToPlayer();
        var p = Player;
        if (!p || monster.HasBarrier(agent.beAssRayPoint, p.KneePos, Monster.PlayerTag))
            return false;
        // The configured angle is the full cone, so 60 allows less than 30 degrees to either side.
        return skillData.minAttackDistance < d && d < skillData.maxAttackDistance && a < skillData.maxAttackAngle * 0.5f;
    }

    /// <summary>
    /// Approach asks this every frame to decide when the run becomes the grab. With no player,
    /// ToPlayer gives the largest float as distance and the test fails.
    /// </summary>
    public override bool CanUseSecond()
    {
        if (monster.Hp <= 0 || !agent)
            return false;
        var (d, a) = ToPlayer();
        return d < skillData.secondAttackDistance && a < skillData.secondAttackAngle * 0.5f;
    }

    public override void Use()
    {
        base.Use();
        GameDebug.LogError("擒抱开始使用:注册OnGameUpdate");
        Subscribe();
    }

    private static GamePlay? Driver => EngineHost.Current?.GetService<GamePlay>();

    // Made once: a method group makes a new delegate at each use.
    private Action? approach;

    private void Subscribe()
    {
        // Taking the handler off first keeps it to one subscription when Use comes twice;
        // otherwise Approach would run twice a frame.
        Unsubscribe();
        subscribed = true;
        var d = Driver;
        if (d != null)
            d.OnGameUpdate += approach ??= Approach;
    }

    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        var d = Driver;
        if (d != null)
            d.OnGameUpdate -= approach ??= Approach;
    }

    /// <summary>One frame of the run at the player.</summary>
    public void Approach()
    {
        if (isBreak)
        {
            Unsubscribe();
            return;
        }
        if (monster.Hp <= 0)
        {
            monster.MoveCtrl?.Dispose();
            monster.MoveCtrl?.ClearUpdate();
            Unsubscribe();
            return;
        }
        if (CanUseSecond())
        {
            Unsubscribe();
            Stop(ref damageCor);
            damageCor = agent.StartCorout(Grab());
            return;
        }
        if (monster.AnimCtrl.curAnim != AIAnim.Run)
            monster.AnimCtrl.Play(AIAnim.Run, AIStation.None);
        var p = Player;
        // Ordered anew each frame to follow a moving player. No callbacks are passed because
        // CanUseSecond, not arrival, ends the run.
        if (p)
            monster.MoveCtrl.MoveTo(p.transform.position, monster.monsterData?.runSpeed ?? 1f, 0f, null, null);
        var nav = agent.meshAgent;
        // A finished but partial path means the player can't be reached, so the monster stops,
        // roars and goes back to its retreat tree.
        if (nav && !nav.pathPending && nav.pathStatus == NavMeshPathStatus.PathPartial)
        {
            Unsubscribe();
            monster.MoveCtrl.Pause();
            float roar = monster.AnimCtrl.Play(AIAnim.nuhou, AIStation.None);
            _ = GiveUp(roar);
        }
    }

    private async AsyncTask GiveUp(float roar)
    {
        await Async.WaitforSeconds(roar, agent ? agent.gameObject : null);
        ReturnToRetreat();
    }

    private IEnumerator Grab()
    {
        // Turns within a single frame, as nothing is yielded: at 12 degrees a step even a half
        // turn needs 15 steps, and 32 bounds the loop.
        for (int i = 0; i < 32 && !TurnStep(); i++)
        {
        }
        while (TimeHelper.isPause)
            yield return null;
        // Navigation is switched off so that it can't move the body during the grab;
        // MoveCtrl.MoveTo to a position switches it on again.
        if (agent.meshAgent)
            agent.meshAgent.enabled = false;
        float t = monster.AnimCtrl.Play(AIAnim.qinbao, AIStation.Attack);
        // Counted from the start of the animation: a 5 second cool-down over a 2 second grab
        // leaves 3 seconds after it.
        CD();
        DamagePD(t);
        yield return WaitGame(t);
        monster.AnimCtrl.Play(monster.IdleAnim, AIStation.Chase);
        yield return WaitGame(skillData.idleTime);
        monster.MoveCtrl?.Resume();
        monster.MoveCtrl?.ClearUpdate();
        monster.BTCtrl?.SwitchBT(AIBT.Chase);
    }

    public override void OnBreak()
    {
        GameDebug.LogError("擒抱中断了:注销OnGameUpdate");
        Unsubscribe();
        monster.MoveCtrl?.ClearUpdate();
        // Ends the damage window too, since its clock listens for this flag.
        isBreak = true;
        Stop(ref damageCor);
        // A break during the run also costs a cool-down. If one is already running, the earlier
        // one decides: begun at 0 and again at 2 with 5 seconds each, the skill is ready at 5.
        CD();
        monster.BTCtrl?.SwitchBT(AIBT.Chase);
    }

    public override void OnPlayerAddStation(Station station)
    {
        if (!agent)
            return;
        // Only the monster the player is acting on pauses; SkillCtrl passes the station to each of
        // its skills.
        if (station == Station.Death)
            agent.ResetAgent();
        else if (station is Station.Ass or Station.Excute && Player && ReferenceEquals(Player.assMonster, monster))
            monster.MoveCtrl?.Pause();
    }

    public override void Clear() => Unsubscribe();

    public override void Renew()
    {
        base.Renew();
        // SkillCtrl reuses this instance, so a handler left from the life before would go on
        // running at the player in the new one.
        Unsubscribe();
        damageCor = null;
    }
}

/// <summary>The claw: stop, turn step by step, swipe, idle, then chase or claw again.</summary>
public class ZhuaJi : Skill
{
    public Coroutine? damapgCor;

    public override float min => agent.zhuajiPDMin;

    public override float max => agent.zhuajiPDMax;

    public override float damageDistance => agent.zhuajiPDDistance;

    public override float damageAngle => agent.zhuajiPDAngle;

    public override bool CanUse()
    {
        if (isInCD || monster.Hp <= 0)
            return false;
        // Neither angle nor minimum distance is asked, because Claw turns to the player before it
        // strikes.
        return ToPlayer().d < skillData.maxAttackDistance;
    }

    public override void Use()
    {
        base.Use();
        Stop(ref damapgCor);
        monster.MoveCtrl?.Pause();
        damapgCor = agent.StartCorout(Claw());
    }

    private bool PlayerBeyondReach() => ToPlayer().d > agent.zhuajiPDDistance;

    private IEnumerator Claw()
    {
        // One step a frame towards where the player is now, so a player standing 90 degrees off is
        // faced after 8 steps.
        while (!TurnStep())
            yield return null;
        if (monster.isDead)
            yield break;
        // The big boss only borrows the grab's animation; window, reach and attack type stay the
        // claw's.
        var anim = monster is BigBossMonster ? AIAnim.qinbao : AIAnim.zhuaji;
        float t = monster.AnimCtrl.Play(anim, AIStation.Attack);
        DamagePD(t);
        CD();
        yield return WaitGame(t);
        if (monster.isDead)
            yield break;
        if (PlayerBeyondReach())
            monster.AnimCtrl.Play(monster.IdleAnim, AIStation.None);
        // From here SkillCtrl.OnBreak finds no current skill, so a stagger during the idle doesn't
        // reach this skill's OnBreak.
        if (monster.SkillCtrl != null)
            monster.SkillCtrl.curSkill = null;
        yield return WaitGame(skillData.idleTime);
        if (monster.isDead)
            yield break;
        monster.MoveCtrl?.Resume();
        // Distance is measured again after the idle, as the player may have moved meanwhile.
        monster.BTCtrl?.SwitchBT(PlayerBeyondReach() ? AIBT.Chase : AIBT.Attack);
    }

    public override void OnBreak()
    {
        Stop(ref damapgCor);
        monster.MoveCtrl?.ClearUpdate();
        // While the player has playerHideProps set, the tree is left as it is instead of being
        // sent to chase.
        if (!(Player && Player.playerHideProps))
            monster.BTCtrl?.SwitchBT(AIBT.Chase);
        isBreak = true;
    }

    public override void OnPlayerAddStation(Station station)
    {
        if (station == Station.Death && agent)
            agent.ResetAgent();
    }

    public override void Renew()
    {
        base.Renew();
        damapgCor = null;
    }
}

/// <summary>The charge: wind up, aim at the wall ahead and rush to just before it, hurting the player passed.</summary>
public class Charge : Skill
{
    public Coroutine? t;
    public Vector3 targetPoint;

    /// <summary>How far before the wall the rush stops.</summary>
    public const float WallGap = 2f;

    public override float min => 0f;

    public override float max => 1f;

    protected override MonsterAttackType attackType => MonsterAttackType.Charge;

    public override bool CanUse()
    {
        if (isInCD || monster.Hp <= 0 || monster.StationCtrl.ContainAny(AIStation.SHead | AIStation.SBody | AIStation.Onknees))
            return false;
        var p = Player;
        if (!p || monster.HasBarrier(agent.attackRayPoint, p.KneePos, Monster.PlayerTag))
            return false;
        var (d, a) = ToPlayer();
        return skillData.minAttackDistance < d && d < skillData.maxAttackDistance && a < skillData.maxAttackAngle * 0.5f;
    }

    public override void Use()
    {
        base.Use();
        // The tree is taken away so it can't steer the monster during the rush; Recover or OnBreak
        // gives one back.
        monster.BTCtrl?.RemoveBT();
        monster.MoveCtrl?.ClearUpdate();
        Stop(ref t);
        t = agent.StartCorout(Rush());
        CD();
    }

    /// <summary>
    /// Where the rush ends: 2 m before the wall the ray meets, or, with no wall ahead, the ray's full reach
    /// snapped to the walkable mesh (never the world origin).
    /// </summary>
    public Vector3 AimTarget()
    {
        var ray = agent.chargeRayPoint ? agent.chargeRayPoint : agent.transform;
        var origin = ray.position;
        var forward = ray.forward;
        int walls = LayerMask.GetMask("Building", "Building1");
        // A wall met 10 m ahead gives a target 8 m ahead. A mask of 0 means neither layer exists,
        // and the ray is skipped.
        if (walls != 0 && Physics.Raycast(origin, forward, out RaycastHit hit, Monster.SightLength, walls))
            return hit.point - forward * WallGap;
        var far = origin + forward * skillData.maxAttackDistance;
        return NavMesh.SamplePosition(far, out NavMeshHit onMesh, skillData.maxAttackDistance, NavMesh.AllAreas) ? onMesh.position : far;
    }

    private IEnumerator Rush()
    {
        while (!TurnStep())
        {
            yield return null;
            if (monster.isDead)
                yield break;
        }
        float windUp = monster.AnimCtrl.Play(AIAnim.chong1, AIStation.Attack);
        // Fixed before the wind-up is waited out, so a player who steps aside meanwhile isn't
        // followed.
        targetPoint = AimTarget();
        yield return WaitGame(windUp);
        if (monster.isDead)
            yield break;
        monster.AnimCtrl.Play(AIAnim.chong2, AIStation.Attack);
        monster.MoveCtrl.MoveTo(targetPoint, monster.monsterData?.runSpeed ?? 1f, 0.2f, OnMoveEnd, OnCharging);
    }

    /// <summary>
    /// MoveCtrl.Watch calls this on each unpaused frame until arrival, in place of the damage clock
    /// the other skills use.
    /// </summary>
    public void OnCharging()
    {
        var (d, a) = ToPlayer();
        if (d <= agent.chargePDDistance && a <= agent.chargePDAngle * 0.5f && !WallBetween())
            HurtPlayer(MonsterAttackType.Charge);
    }

    public void OnMoveEnd() => _ = Recover();

    public void OnChargeEnd() => _ = Recover();

    private async AsyncTask Recover()
    {
        // Drops the watch and its callbacks first, so that a recovery begun by OnChargeEnd isn't
        // followed by a second one on arrival.
        monster.MoveCtrl?.ClearUpdate();
        float stop = monster.AnimCtrl.Play(AIAnim.chong3, AIStation.Attack);
        await Async.WaitforSeconds(stop, agent ? agent.gameObject : null);
        if (monster.isDead)
            return;
        monster.AnimCtrl.Play(AIAnim.Idle1, AIStation.None);
        await Async.WaitforSeconds(skillData.idleTime, agent ? agent.gameObject : null);
        if (monster.isDead)
            return;
        monster.MoveCtrl?.Resume();
        monster.BTCtrl?.SwitchBT(AIBT.Chase);
    }

    public override void OnBreak()
    {
        Stop(ref t);
        monster.MoveCtrl?.ClearUpdate();
        monster.MoveCtrl?.Resume();
        // A monster on its knees gets no chase tree here, which would set it moving during the
        // stagger.
        if (!monster.StationCtrl.ContainStation(AIStation.Onknees))
            monster.BTCtrl?.SwitchBT(AIBT.Chase);
    }

    public override void OnPlayerAddStation(Station station)
    {
        if (station != Station.Death || !agent)
            return;
        monster.MoveCtrl?.Pause();
        agent.ResetAgent();
    }

    public override void Renew()
    {
        base.Renew();
        t = null;
        targetPoint = default;
    }
}
