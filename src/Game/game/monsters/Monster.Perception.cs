using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Monsters.SecondChapter;
using PlayerAgent = Nightward.Game.Players.Player;
using PlayerStation = Nightward.Game.Players.Station;
using PlayerCtrlType = Nightward.Game.Players.PlayerCtrl;

namespace Nightward.Game.Monsters;

/// <summary>
/// What a first-generation monster sees (the player, other monsters, a door ahead), when the player may
/// assassinate or execute it, and its side of an assassination, an execution and a hold.
/// </summary>
public abstract partial class Monster
{
    // Ray layer masks: each leaves out the layers that must not block that look.
    public const int SeePlayerMask = unchecked((int)0xffb7ffff);
    public const int ExceptTriggerMask = unchecked((int)0xffb7efff);
    public const int InHidingMask = unchecked((int)0xff97efff);
    public const int BarrierMask = unchecked((int)0xffbfefff);
    public const int HearSoundMask = unchecked((int)0xffa7efff);
    public const float SightLength = 1000f;
    public const string PlayerTag = "Player";
    public const string DoorTag = "Door";

    /// <summary>The battle's player, none outside a battle.</summary>
    public static PlayerAgent? Player => PlayerCtrlType.Instance.player;

    /// <summary>Where a monster goes when it gives up: its patrol when it has points, else back to its spawn.</summary>
    public AIBT RetreatBT => (monsterInfo?.patrolItems?.Count ?? 0) > 0 ? AIBT.Patrol : AIBT.Back2LastPosition;

    private bool AgentActive => monsterAgent && monsterAgent.isActiveAndEnabled;

    // The eye sits on the head, which the body's animations lean forward: a waste stopped by a shut door put its head
    // through it and saw the player behind. An eye past a wall looks from over the monster's own feet instead.
    private Vector3 Eye
    {
        get
        {
            if (!monsterAgent.eyePoint)
                return transform.position;
            Vector3 eye = monsterAgent.eyePoint.position;
            Vector3 neck = new(transform.position.X, eye.Y, transform.position.Z);
            return SolidBetween(neck, eye, null) ? neck : eye;
        }
    }

    /// <summary>Degrees between the monster's forward and the flattened direction to <paramref name="point"/>.</summary>
    public float AngleTo(Vector3 point)
    {
        var dir = Flat(point - transform.position);
        return Vector3Ext.Angle(transform.forward, dir);
    }

    /// <summary>The direction normalised first, then its height dropped.</summary>
    public static Vector3 Flat(Vector3 v)
    {
        var n = v.Normalized();
        return new Vector3(n.X, 0f, n.Z);
    }

    // The sight rays' hit buffer, one per game session.
    private sealed class SightHits
    {
        public readonly RaycastHit[] hits = new RaycastHit[16];
    }

    /// <summary>
    /// Whether the first collider on the ray from <paramref name="from"/> to <paramref name="to"/> carries the tag.
    /// Trigger volumes (a room's map volume, a door's monster trigger) are invisible and never hide what lies
    /// behind them; a trigger carrying the tag (the player's sensor points) is what the ray looks for.
    /// </summary>
    public static bool FirstHitTagged(Vector3 from, Vector3 to, int mask, string tag)
    {
        var dir = to - from;
        if (dir.LengthSquared() < 1e-10f)
            return false;
        dir = Vector3.Normalize(dir);
        RaycastHit[] hits = GameSession.Of<SightHits>().hits;
        int count = Physics.RaycastNonAlloc(from, dir, hits, SightLength, mask, QueryTriggerInteraction.Collide);
        if (count >= hits.Length)
        {
            hits = Physics.RaycastAll(from, dir, SightLength, mask, QueryTriggerInteraction.Collide);
            count = hits.Length;
        }
        Collider? first = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Collider c = hits[i].collider;
            if (!c || c.isTrigger && !c.CompareTag(tag) || hits[i].distance >= nearest)
                continue;
            first = c;
            nearest = hits[i].distance;
        }
        return first && first.CompareTag(tag);
    }

    public bool IsSeePlayer(bool igronCollider)
    {
        var p = Player;
        if (Hp <= 0 || !p || !monsterAgent || monsterData == null)
            return false;
        float d = Vector3.Distance(p.transform.position, transform.position);
        float a = AngleTo(p.transform.position);
        if (!(d < monsterData.viewDistance && a < monsterData.viewAngle * 0.5f))
            return false;
        return igronCollider || FirstHitTagged(Eye, Center(p), SeePlayerMask, PlayerTag);
    }

    private static Vector3 Center(PlayerAgent p) => p.playerCenter ? p.playerCenter.position : p.transform.position;

    public bool IsSeePlayerExceptTriggerLayer(Transform checkPoint, bool igronCollider)
    {
        if (Hp <= 0 || !checkPoint || !monsterAgent || monsterData == null)
            return false;
        var point = checkPoint.position;
        float d = Vector3.Distance(point, transform.position);
        float a = AngleTo(point);
        if (!(d < monsterData.viewDistance && a < monsterData.viewAngle * 0.5f))
            return false;
        return igronCollider || FirstHitTagged(Eye, point, ExceptTriggerMask, PlayerTag);
    }

    /// <summary>More than two of the player's check points of the current stance are in sight.</summary>
    public bool ConditionalRight()
    {
        var p = Player;
        if (!p)
            return false;
        int seen = 0;
        foreach (var point in p.CheckPoints)
            if (IsSeePlayerExceptTriggerLayer(point, false))
                seen++;
        return seen > 2;
    }

    public bool IsSeePlayerInGz()
    {
        var p = Player;
        if (Hp <= 0 || !p || !monsterAgent || monsterData == null)
            return false;
        return FirstHitTagged(Eye, Center(p), InHidingMask, PlayerTag) &&
               Vector3.Distance(p.transform.position, transform.position) < monsterData.viewDistance;
    }

    public bool IsSeePlayerOnHearSound()
    {
        var p = Player;
        if (Hp <= 0 || !p || !monsterAgent)
            return false;
        return FirstHitTagged(Eye, Center(p), HearSoundMask, PlayerTag);
    }

    public bool IsSeeMonster(Monster other)
    {
        if (Hp <= 0 || other == null || !other.monsterAgent || !monsterAgent || monsterData == null)
            return false;
        var target = other.transform.position;
        if (!(Vector3.Distance(target, transform.position) < monsterData.viewDistance && AngleTo(target) < monsterData.viewAngle * 0.5f))
            return false;
        var dir = target - Eye;
        if (dir.LengthSquared() < 1e-10f)
            return false;
        return Physics.Raycast(Eye, Vector3.Normalize(dir), out RaycastHit hit, SightLength, BarrierMask) && hit.collider &&
               (hit.collider.CompareTag("Doll") || hit.collider.CompareTag("MonsterPlayer"));
    }

    public bool IsSeePlayerAssing()
    {
        var p = Player;
        if (!p)
            return false;
        const PlayerStation watched = PlayerStation.Ass | PlayerStation.Excute | PlayerStation.Death | PlayerStation.Hurt;
        return (p.station & watched) != 0 && IsSeePlayer(false);
    }

    /// <summary>
    /// Whether something solid other than the player or a monster stands between the monster and the player's
    /// centre: a wall or a shut door, which a strike does not reach through. The line starts over the monster's
    /// feet, not at its eye: a big monster's head pokes into a wall it stands against.
    /// </summary>
    public bool WallToPlayer()
    {
        var p = Player;
        if (!p || !monsterAgent)
            return false;
        Vector3 to = Center(p);
        return SolidBetween(new Vector3(transform.position.X, to.Y, transform.position.Z), to, p.transform);
    }

    /// <summary>Whether a wall or a door (no monster, nor <paramref name="except"/>) stands between the two points.</summary>
    private static bool SolidBetween(Vector3 from, Vector3 to, Transform? except)
    {
        Vector3 dir = to - from;
        float length = dir.Length();
        if (length < 1e-5f)
            return false;
        RaycastHit[] hits = GameSession.Of<SightHits>().hits;
        int count = Physics.RaycastNonAlloc(from, dir / length, hits, length, BarrierMask, QueryTriggerInteraction.Ignore);
        if (count >= hits.Length)
        {
            hits = Physics.RaycastAll(from, dir / length, length, BarrierMask, QueryTriggerInteraction.Ignore);
            count = hits.Length;
        }
        for (int i = 0; i < count; i++)
        {
            Collider c = hits[i].collider;
            if (c && (except == null || !c.transform.IsChildOf(except)) && !c.GetComponentInParent<MonsterAgent>())
                return true;
        }
        return false;
    }

    /// <summary>True unless the first thing the ray meets is the tagged target.</summary>
    public bool HasBarrier(Transform from, Transform to, string tag) =>
        !from || !to || !FirstHitTagged(from.position, to.position, BarrierMask, tag);

    public bool HasBarrier(Transform from, Vector3 to, string tag) =>
        !from || !FirstHitTagged(from.position, to, ExceptTriggerMask, tag);

    public bool HasBarrierAss(Transform from, Transform to, string tag) =>
        !from || !to || !FirstHitTagged(from.position, to.position, InHidingMask, tag);

    /// <summary>A door right in front of the eye (1 m), for the patrol to use.</summary>
    public bool IsFaceDoor(out PropsBase? door)
    {
        door = null;
        if (!monsterAgent)
            return false;
        var eye = monsterAgent.eyePoint ? monsterAgent.eyePoint : transform;
        if (Physics.Raycast(eye.position, eye.forward, out RaycastHit hit, 1f) && hit.collider && hit.collider.CompareTag(DoorTag))
        {
            door = hit.collider.GetComponentInParent<PropsBase>();
            return true;
        }
        return false;
    }

    // ---- assassination and execution gates ----

    public virtual bool CanBeAss(bool ignoreDistance)
    {
        var p = Player;
        if (!p || StationCtrl == null)
            return false;
        ref readonly var att = ref p.AttsRef();
        bool hiding = p.ContainStation(PlayerStation.Hiding);
        bool fromHide = att.assFromHide;
        bool canAss = att.canAss;
        if (hiding && !fromHide)
            return false;
        bool lookAround = Has(AIStation.LookAround);
        if (Has(AIStation.BN | AIStation.Chase | AIStation.Onknees) && !lookAround)
            return false;
        if (!AgentActive || !(monsterInfo?.responsFight ?? false) || isDead)
            return false;
        if (!canAss || this is BigBossMonster)
            return false;
        if (!ignoreDistance)
        {
            var toMonster = transform.position - p.transform.position;
            float d = toMonster.Length();
            if (d > att.assRange * 2f)
                return false;
            if (Vector3Ext.Angle(p.transform.forward, Flat(toMonster)) > p.assassinateAngle)
                return false;
            if (d > (monsterData?.assDistance ?? 0f) * 2f)
                return false;
            float back = Vector3Ext.Angle(-transform.forward, Flat(p.transform.position - transform.position));
            if (back > monsterAgent.beAssAngle && !(lookAround && fromHide && hiding))
                return false;
        }
        if (HasBarrierAss(monsterAgent.beAssRayPoint, p.playerCenter, PlayerTag))
            return false;
        if (monsterFightState == 2 && !p.playerHideProps)
            return false;
        return !Has(AIStation.GetUp);
    }

    public virtual bool CanBeExecut()
    {
        var p = Player;
        if (!p || StationCtrl == null || !AgentActive || p.ContainStation(PlayerStation.Hiding))
            return false;
        if (Has(AIStation.BN))
            return false;
        bool execution = p.AttsRef().execution;
        if (!execution || isDead)
            return false;
        if (!Has(AIStation.Onknees))
            return false;
        if (Vector3.Distance(transform.position, p.transform.position) > p.executionDistance * 2f)
            return false;
        return !HasBarrier(monsterAgent.beCJRayPoint, p.playerCenter, PlayerTag);
    }

    // ---- the monster's side of the player's moves ----

    public virtual void OnAssOrExcute(DamageType damageType)
    {
        var agentObject = monsterAgent.gameObject;
        var anim = animator;
        AudioPlay.StopAudio(a => Equals(a.ID, agentObject) || (anim && Equals(a.ID, anim)));
        AnimCtrl?.StopKneelClock();
        MoveCtrl?.Enable(false);
        MoveCtrl?.ClearUpdate();
        StationCtrl?.AddStation(AIStation.Assed);
        BTCtrl?.RemoveBT();
        SkillCtrl?.OnBreak();
        AnimCtrl?.ClearClock();
        AnimCtrl?.Play(AIAnim.Idle1, AIStation.None);
    }

    public virtual void OnAssOrExcuteEnd(DamageType damageType) => _ = AssOrExcuteEnd(damageType);

    private async AsyncTask AssOrExcuteEnd(DamageType damageType)
    {
        if (Hp <= 0)
        {
            if (damageType == DamageType.Assassination)
                AnimCtrl?.Play(AIAnim.AssedStay, AIStation.None);
            else if (damageType == DamageType.Execution)
                AnimCtrl?.Play(AIAnim.KilledStay, AIStation.None);
            Die(PartType.Head, damageType);
            return;
        }
        var agentObject = monsterAgent ? monsterAgent.gameObject : null;
        if (damageType != DamageType.Assassination)
        {
            float t = AnimCtrl?.Play(AIAnim.kneel3, AIStation.None) ?? 0f;
            await Async.WaitforSeconds(t, agentObject);
        }
        StationCtrl?.AddStation(AIStation.BN);
        TurnToPlayer(0.5f, () =>
        {
            BTCtrl?.Pause();
            HardCtrl?.Clear();
            RemoveStations(AIStation.SHead, AIStation.SBody, AIStation.Onknees, AIStation.GetUp, AIStation.Assed, AIStation.Block);
            MoveCtrl?.Enable(true);
            BTCtrl?.SwitchBT(AIBT.Chase);
        });
    }

    public virtual void OnBlock()
    {
        MoveCtrl?.Enable(false);
        MoveCtrl?.ClearUpdate();
        StationCtrl?.AddStation(AIStation.Block);
        BTCtrl?.RemoveBT();
        SkillCtrl?.OnBreak();
        AnimCtrl?.ClearClock();
        AnimCtrl?.Play(AIAnim.Idle1, AIStation.None);
    }

    public virtual void OnBlockEnd(DamageType damageType)
    {
        var p = Player;
        if (p && monsterAgent)
            transform.rotation = QuaternionExt.LookRotation(Flat(p.transform.position - transform.position));
        BTCtrl?.Pause();
        if (RoarsAfterBlock && monsterAgent)
        {
            var agent = monsterAgent;
            agent.alertNuhou = true;
            _ = ClearAlertRoar(agent);
        }
        StationCtrl?.AddStation(AIStation.BN);
        HardCtrl?.Clear();
        RemoveStations(AIStation.SHead, AIStation.SBody, AIStation.Onknees, AIStation.GetUp, AIStation.Block);
        MoveCtrl?.Enable(true);
        BTCtrl?.SwitchBT(AIBT.Chase);
    }

    private static async AsyncTask ClearAlertRoar(MonsterAgent agent)
    {
        await Async.WaitforSecondsRealTime(3f, agent.gameObject);
        if (agent)
            agent.alertNuhou = false;
    }

    private void RemoveStations(params AIStation[] stations)
    {
        foreach (var s in stations)
            StationCtrl?.RemoveStation(s);
    }

    /// <summary>Turns the monster about the vertical axis to face the player over <paramref name="seconds"/> of real time.</summary>
    public Tween? TurnToPlayer(float seconds, Action? done)
    {
        var p = Player;
        var t = transform;
        if (!t || !p)
        {
            done?.Invoke();
            return null;
        }
        var from = t.rotation;
        var dir = Flat(p.transform.position - t.position);
        var to = dir.LengthSquared() > 1e-8f ? QuaternionExt.LookRotation(dir) : from;
        return Tweens.Value(0f, 1f, seconds, v =>
            {
                if (t)
                    t.rotation = QuaternionExt.Slerp(from, to, v);
            })
            .SetUpdate(true)
            .SetId(monsterAgent.gameObject)
            .OnComplete(() => done?.Invoke());
    }

    // ---- seeing an assassination, fight calls ----

    public virtual void OnGameUpdate()
    {
        if (StationCtrl == null || Has(AIStation.KJ) || !(monsterInfo?.responsFight ?? false))
            return;
        var p = Player;
        if (p && ReferenceEquals(p.assMonster, this))
            return;
        if (!IsSeePlayerAssing())
            return;
        MoveCtrl?.Dispose();
        BTCtrl?.RemoveBT();
        if (Has(AIStation.Onknees))
            StationCtrl.AddStation(AIStation.KJ);
        else
            AnimCtrl?.Play(AIAnim.nuhou, AIStation.KJ);
    }

    protected virtual void LeaveKJ(IRMonster monster, DamageType damageType)
    {
        if (isDead || StationCtrl == null || Has(AIStation.Die) || !Has(AIStation.KJ))
            return;
        MoveCtrl?.Resume();
        AnimCtrl?.StopGetUp();
        if (!Has(AIStation.Onknees))
            BTCtrl?.SwitchBT(AIBT.Chase);
        StationCtrl.RemoveStation(AIStation.KJ);
    }

    protected virtual void OnFight(MonsterAgent sender)
    {
        if (!(monsterInfo?.responsFight ?? false) || !sender || MoveCtrl == null)
            return;
        var p = Player;
        if (!p || !MoveCtrl.CanMoveTo(p.transform.position) || sender == monsterAgent || !AgentActive)
            return;
        if (Vector3.Distance(sender.transform.position, transform.position) > monsterAgent.fightEventDistance)
            return;
        if (FightCallReaches(sender, monsterAgent))
            BTCtrl?.SwitchBT(AIBT.Chase);
    }

    /// <summary>Whether a ray from the caller's fight point first meets the listener's own agent.</summary>
    public static bool FightCallReaches(MonsterAgent sender, MonsterAgent listener)
    {
        var from = sender.fightSendPoint ? sender.fightSendPoint.position : sender.transform.position;
        var to = listener.fightSendPoint ? listener.fightSendPoint.position : listener.transform.position;
        var dir = to - from;
        if (dir.LengthSquared() < 1e-10f)
            return false;
        return Physics.Raycast(from, Vector3.Normalize(dir), out RaycastHit hit, SightLength) && hit.collider &&
               hit.collider.GetComponentInParent<MonsterAgent>() == listener;
    }
}
