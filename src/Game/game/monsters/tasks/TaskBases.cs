/*
 * Gives monster behaviour trees their tasks: registration by name, helpers for reading the monster
 * and player, two base classes and the conditional tasks. A task finds its monster once, in
 * OnAwake, through TaskWorld.OwnerOf; after that OnStart clears what the last run left, OnUpdate
 * answers, and OnEnd cleans up where a task needs it. The conditionals shown answer Success or
 * Failure, never a running state, so those that measure time keep it in fields between updates.
 * Some also act when they succeed: IfCanUseSkill picks the skill, IfMissPlayer stores a position,
 * and IfSeePlayer sends the fight call that IfFight listens for.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Game.Monsters.SecondChapter;

/// <summary>The first-generation tree tasks, under the names the tree assets use.</summary>
public static class MonsterTasks
{
    // Qualified like the classes, so the second generation's tasks of the same short names never collide.
    public const string Prefix = "SecondChapter.";

    public static void Register()
    {
        Add<AIHorizonBase>();
        Add<IfCanUseSkill>();
        Add<IfFight>();
        Add<IfFireMan>();
        Add<IfHearSound>();
        Add<IfHurt>();
        Add<IfMissPlayer>();
        Add<IfPlayerAssExcute>();
        Add<IfPlayerInGZ>();
        Add<IfSeePlayer>();
        Add<IfSeePlayerInGZ>();
        Add<Patrol>();
        Add<Chase>();
        Add<ChasePlayer>();
        Add<ChaseFireMan>();
        Add<MoveToSound>();
        Add<MoveToHidePlayerPoint>();
        Add<MoveToMissPlayerPoint>();
        Add<MoveToPGZPoint>();
        Add<Back2BeforeChase>();
        Add<Back2LastPosition>();
        Add<Rotate2Bron>();
        Add<Rotate2Player>();
        Add<Rotate2Sound>();
        Add<MoveToCrawlStartPoint>();
        Add<CrawlToEndPoint>();
        Add<Alert>();
        Add<Look>();
        Add<Check>();
        Add<PlayAnim>();
        Add<PlayCasualAnim>();
        Add<IdelNSecond>();
        Add<StandUp>();
        Add<Bron>();
        Add<ReleaseSkill>();
        Add<BreakSkill>();
        Add<CanReleaseSkill>();
        Add<CanResponseFight>();
        Add<OpenGZKillPlayer>();
        Add<SwitchBT>();
        Add<SwitchBTFromBronModel>();
        Add<Back2LastBT>();
        Add<SwitchBT2Chase>();
    }

    /// <summary>
    /// The key is the prefix plus the class name, for example "SecondChapter.IfFight", so renaming
    /// a task class also changes the name a tree asset must use.
    /// </summary>
    private static void Add<T>() where T : BehaviorTask, new() => TaskRegistry.Register<T>(Prefix + typeof(T).Name);
}

/// <summary>What every first-generation task reads of its monster and the player.</summary>
internal static class TaskWorld
{
    public static Player? Player => Monster.Player;

    /// <summary>
    /// Without a player this is the world origin, which a caller cannot tell from a real position;
    /// check Player first where that matters.
    /// </summary>
    public static Vector3 PlayerPosition => Player ? Player.transform.position : Vector3.Zero;

    public static bool PlayerHides => Player && Player.playerHideProps;

    public static float Now => Time.time;

    /// <summary>
    /// Null when the task has no transform, the object has no MonsterAgent, or the agent has no
    /// monster yet.
    /// </summary>
    public static Monster? OwnerOf(BehaviorTask task)
    {
        var agent = task.transform ? task.transform.GetComponent<MonsterAgent>() : null;
        return agent ? agent.monster : null;
    }

    /// <summary>Turns <paramref name="t"/> towards <paramref name="target"/> by at most <paramref name="degrees"/>; true once within <paramref name="within"/>.</summary>
    public static bool TurnTowards(Transform t, Quaternion target, float degrees, float within)
    {
        // The angle is tested before turning, so the call that makes the last turn still returns
        // false. Starting 10 degrees off with a step of 4 and a tolerance of 3, two calls turn to
        // 6 and then 2 degrees, and the third returns true without turning.
        if (QuaternionExt.Angle(t.rotation, target) <= within)
            return true;
        t.rotation = QuaternionExt.RotateTowards(t.rotation, target, degrees);
        return false;
    }

    /// <summary>The facing along the flattened direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FacingTo(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var dir = Monster.Flat(to - from);
        // Two points at nearly the same flat position (closer than about 0.0001) give no direction
        // to look along, so the fallback is used.
        return dir.LengthSquared() > 1e-8f ? QuaternionExt.LookRotation(dir) : fallback;
    }
}

/// <summary>
/// Base of the monster's action tasks: binds the monster at load and notes the start time. A monster keeps its trees
/// and starts them again, so each task's start resets what it changes while it runs, as a new task would have it.
/// </summary>
public abstract class MAction : ActionTask
{
    // Bound in OnAwake; an action task only runs on a monster's tree.
    public Monster? ActionOwner;
    public float ActionStartTime;

    /// <summary>
    /// A subclass that overrides this must call the base, or M throws on first use.
    /// </summary>
    public override void OnAwake() => ActionOwner = TaskWorld.OwnerOf(this);

    public override void OnStart() => ActionStartTime = TaskWorld.Now;

    /// <summary>
    /// Throws rather than returning null, so the helpers below need no check of the monster itself,
    /// only of its controllers and data.
    /// </summary>
    protected Monster M => ActionOwner ?? throw new InvalidOperationException("action task not on a monster: " + GetType().Name);

    protected bool Sees => M.IsSeePlayer(false);

    protected void Switch(AIBT bt) => M.BTCtrl?.SwitchBT(bt);

    /// <summary>
    /// Returns 0 when the monster has no animation controller, so a caller that waits for the
    /// returned time does not wait at all.
    /// </summary>
    protected float Play(AIAnim anim, AIStation station) => M.AnimCtrl?.Play(anim, station) ?? 0f;

    protected float WalkSpeed => M.monsterData?.walkSpeed ?? 1f;

    protected float RunSpeed => M.monsterData?.runSpeed ?? 1f;

    protected bool Has(AIStation any) => M.StationCtrl != null && M.StationCtrl.ContainAny(any);
}

/// <summary>Base of the monster's conditional tasks: binds the monster at load.</summary>
public abstract class MConditional : ConditionalTask
{
    public Monster? ConditionalOwner;

    public override void OnAwake() => ConditionalOwner = TaskWorld.OwnerOf(this);

    /// <summary>
    /// May be null, unlike the action tasks' M, so a condition has to check it and answer Failure.
    /// </summary>
    protected Monster? M => ConditionalOwner;
}

// ---- conditionals ----

public class AIHorizonBase : MConditional
{
    public SharedFloat fieldOfViewAngle = 120f;
    public SharedFloat viewDistance = 20f;
    public SharedFloat viewRange = 0f;

    public override void OnAwake()
    {
        // The base call comes first because it binds M, which the next line reads.
        base.OnAwake();
        var row = M?.monsterData;
        // Without a data row the field values stay as they were.
        if (row == null)
            return;
        fieldOfViewAngle.Value = row.viewAngle;
        viewDistance.Value = row.viewDistance;
    }
}

public class IfCanUseSkill : MConditional
{
    public override BehaviorStatus OnUpdate()
    {
        if (M == null || TaskWorld.PlayerHides || M.Hp <= 0 || M.SkillCtrl == null)
            return BehaviorStatus.Failure;
        // The first usable skill in list order wins, so the order of the list is the priority.
        foreach (var skill in M.SkillCtrl.skills)
        {
            if (!skill.CanUse())
                continue;
            // The choice is left on the skill controller, and the movement update is cleared; a
            // Success therefore changes the monster as well as answering.
            M.SkillCtrl.willReleaseSkill = skill;
            M.MoveCtrl?.ClearUpdate();
            return BehaviorStatus.Success;
        }
        return BehaviorStatus.Failure;
    }
}

public class IfFight : MConditional
{
    /// <summary>
    /// Latched by a fight call and held until the task ends or restarts; calls sent while the task
    /// is not running are missed.
    /// </summary>
    public bool flag;

    public override void OnStart()
    {
        flag = false;
        EventCenter.Register<MonsterAgent>(Monster.FightKey, OnFightCall);
    }

    public override void OnEnd()
    {
        // Must pair with the Register in OnStart, or the handler would stay subscribed after the
        // task ends.
        EventCenter.UnRegister<MonsterAgent>(Monster.FightKey, OnFightCall);
        flag = false;
    }

    private void OnFightCall(MonsterAgent sender)
    {
        // A monster without monsterInfo counts as one that does not respond.
        if (M == null || !(M.monsterInfo?.responsFight ?? false) || !sender || !M.monsterAgent)
            return;
        if (Monster.FightCallReaches(sender, M.monsterAgent))
            flag = true;
    }

    public override BehaviorStatus OnUpdate() => flag ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

public class IfFireMan : MConditional
{
    public override BehaviorStatus OnUpdate() => M is BigBossMonster ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

public class IfHearSound : MConditional
{
    public override BehaviorStatus OnUpdate() => BehaviorStatus.Success;
}

public class IfHurt : MConditional
{
    public override BehaviorStatus OnUpdate() => BehaviorStatus.Failure;
}

public class IfMissPlayer : MConditional
{
    /// <summary>
    /// The time sight was lost; -1 means the player is not being missed.
    /// </summary>
    public float missTime = -1f;
    public float seconds = 1f;

    public override void OnStart() => missTime = -1f;

    public override BehaviorStatus OnUpdate()
    {
        if (M == null || M.KeepsChasing)
            return BehaviorStatus.Failure;
        bool sees = M.IsSeePlayer(false);
        if (missTime != -1f)
        {
            if (sees)
            {
                missTime = -1f;
                return BehaviorStatus.Failure;
            }
            // With seconds at 1 and sight lost at 10.0, an update at 10.5 fails and one at 11.2
            // succeeds. If a listed station is active at 11.2 the clock is kept, so success comes
            // on the first unseen update after it ends.
            if (TaskWorld.Now - missTime > seconds &&
                !M.StationCtrl.ContainAny(AIStation.LookAround | AIStation.Onknees | AIStation.GetUp))
            {
                M.MoveCtrl.missPlayerPosition = TaskWorld.PlayerPosition;
                return BehaviorStatus.Success;
            }
            return BehaviorStatus.Failure;
        }
        // The first update without sight only starts the clock.
        if (!sees)
            missTime = TaskWorld.Now;
        return BehaviorStatus.Failure;
    }

    public override void OnEnd() => missTime = -1f;
}

public class IfPlayerAssExcute : MConditional
{
    public override BehaviorStatus OnUpdate()
    {
        var p = TaskWorld.Player;
        // Either flag is enough, since the mask is tested for any common bit.
        bool acting = p && (p.station & (Station.Ass | Station.Excute)) != 0;
        return M != null && acting && M.IsSeePlayer(false) ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }
}

public class IfPlayerInGZ : MConditional
{
    public override BehaviorStatus OnUpdate() =>
        M != null && !M.KeepsChasing && TaskWorld.PlayerHides ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

public class IfSeePlayer : MConditional
{
    /// <summary>Seconds of continuous sight before the monster is sure.</summary>
    public const float SureAfter = 1f;

    /// <summary>
    /// The time of the first sighting; 0 means none is being timed.
    /// </summary>
    public float st;

    public override void OnStart() => st = 0f;

    public override void OnEnd() => st = 0f;

    /// <summary>One of the current stance's check points is in clear line, and the monster sees the player.</summary>
    private bool Sighting()
    {
        var p = TaskWorld.Player;
        if (M == null || !p || !M.monsterAgent)
            return false;
        bool point = false;
        // One clear point is enough, and stopping there saves the remaining barrier tests.
        foreach (var c in p.CheckPoints)
        {
            if (c && !M.HasBarrier(M.monsterAgent.eyePoint, c.position, Monster.PlayerTag))
            {
                point = true;
                break;
            }
        }
        return point && M.IsSeePlayer(false);
    }

    public override BehaviorStatus OnUpdate()
    {
        float now = TaskWorld.Now;
        if (Sighting() && st == 0f)
            st = now;
        if (st == 0f)
            return BehaviorStatus.Failure;
        bool again = Sighting();
        // First seen at 5.0 and still seen at 5.4, the answer is Failure; still seen at 6.0, it is
        // Success. Losing sight at 5.4 sets st back to 0, and the second must be earned again.
        if (now - st >= SureAfter)
        {
            if (!again)
                return BehaviorStatus.Failure;
            // Reached only after a true Sighting, which has already checked the monster and its
            // agent.
            EventCenter.Dispatch(Monster.FightKey, M?.monsterAgent);
            return BehaviorStatus.Success;
        }
        if (!again)
            st = 0f;
        return BehaviorStatus.Failure;
    }
}

public class IfSeePlayerInGZ : MConditional
{
    public float delay = 2f;
    /// <summary>
    /// Elapsed seconds here, not a time stamp as in IfSeePlayer.
    /// </summary>
    public float st;

    public override void OnStart() => st = 0f;

    public override BehaviorStatus OnUpdate()
    {
        if (M == null || M.KeepsChasing || !TaskWorld.PlayerHides)
            return BehaviorStatus.Failure;
        // Only updates with the player hidden and the monster not bound to keep chasing add time;
        // the return above leaves st as it is.
        st += TimeHelper.deltaTime;
        if (st <= delay && M.IsSeePlayerInGz())
        {
            st = 0f;
            return BehaviorStatus.Success;
        }
        return BehaviorStatus.Failure;
    }
}
