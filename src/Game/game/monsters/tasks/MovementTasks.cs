using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Level;

namespace Nightward.Game.Monsters.SecondChapter;

/// <summary>Walks the monster's patrol points, waiting at each and picking the next among its connections.</summary>
public class Patrol : MAction
{
    public const string NoPointsLog = "巡逻点没有: {0}";

    public List<PatrolItem>? patrolItems;
    public Clock? clock;

    // The point being walked to, and the arrival made once: a walking patrol allocates nothing per point.
    private PatrolItem? target;
    private Action? arrive;
    private const float AskAgainSeconds = 1f;
    private float nextAsk;

    public override void OnStart()
    {
        base.OnStart();
        target = null;
        nextAsk = 0f;
        clock?.Stop();
        clock = null;
        patrolItems = M.monsterInfo?.patrolItems;
        if (patrolItems != null && patrolItems.Count > 0)
            MoveToNext(patrolItems[0]);
        else
            GameDebug.LogError(string.Format(NoPointsLog, M.key));
    }

    public void MoveToNext(PatrolItem? item)
    {
        if (!M.CanMove || Has(AIStation.Alert))
            return;
        clock?.Stop();
        clock = null;
        if (item == null)
            return;
        Play(M.WalkAnim, AIStation.Patrol);
        target = item;
        arrive ??= () => Arrive(target);
        M.MoveCtrl.MoveTo(item.point, WalkSpeed, 0f, arrive, null);
    }

    private void Arrive(PatrolItem? item)
    {
        if (item == null)
            return;
        if (item.idleSecond == 0f)
            Choose(item);
        else
            Idle(item);
    }

    // Apart from the arrival: its closures capture the point, and a captured parameter's holder is made as the
    // method is entered, so a patrol that goes straight on would make one at every point.
    private void Idle(PatrolItem item)
    {
        var choices = M.IdleChoices;
        // A kind with no idle list plays its own idle, not the roar that an empty pick would give.
        Play(choices.Count > 0 ? choices[RandomHelper.Source.Range(0, choices.Count)] : M.IdleAnim, AIStation.None);
        var c = new Clock(item.idleSecond);
        c.SetID(gameObject);
        c.SetListener(() => Has(AIStation.Alert) || M.isDead);
        c.onComplete += () =>
        {
            if (clock == c)
                clock = null;
            Choose(item);
        };
        clock = c;
        c.StartTick();
    }

    private void Choose(PatrolItem item)
    {
        if (Has(AIStation.Assed | AIStation.Block | AIStation.Onknees) || patrolItems == null || patrolItems.Count == 0)
            return;
        if (item.connections == null || item.connections.Count == 0)
        {
            MoveToNext(patrolItems[0]);
            return;
        }
        int id = RandomHelper.Random(item.connections);
        PatrolItem? next = null;
        foreach (var p in patrolItems)
        {
            if (p.id == id)
            {
                next = p;
                break;
            }
        }
        MoveToNext(next);
    }

    public override BehaviorStatus OnUpdate()
    {
        if (patrolItems == null || patrolItems.Count == 0)
        {
            GameDebug.LogError(string.Format(NoPointsLog, M.key));
            return BehaviorStatus.Success;
        }
        // A walk refused (the game paused as the node began or a window held it, or the walker on its knees at a
        // point) is asked for again once it can go on; else the monster stood at its first point for good.
        // A walk refused again and again (no way to the point) is asked for once a second, not every frame.
        if (clock == null && !TimeHelper.isPause && !M.MoveCtrl.isWatching && M.CanMove && !Has(AIStation.Alert)
            && TaskWorld.Now >= nextAsk)
        {
            nextAsk = TaskWorld.Now + AskAgainSeconds;
            MoveToNext(target ?? patrolItems[0]);
        }
        if (!M.IsFaceDoor(out PropsBase? door))
            return BehaviorStatus.Running;
        if (!door || door.ContainStation(PropsStation.Locked))
            MoveToNext(patrolItems[0]);
        else
            door.Interactive();
        return BehaviorStatus.Running;
    }

    public override void OnEnd()
    {
        M.MoveCtrl?.ClearUpdate();
        // The wait at a point ends with the patrol: run out after a switch to the chase, it sent the monster on to its
        // next point at walking speed with the patrol's station, the chase tree still on.
        clock?.Stop();
        clock = null;
    }
}

/// <summary>Runs after the player, follows the real position for 10 s after losing sight, then searches.</summary>
public class Chase : MAction
{
    public float time = 10f;
    public float missTime;
    public Vector3 lastPlayerPoint;
    public bool in10S;
    public Clock? lookClock;

    // A run refused (the monster heard the player while a window held the game, or while it got up) is asked for
    // again once it can go on, at most once a second; else it walked on along its patrol's path at walking speed
    // with the chase tree on.
    // The same holds for its walks to where the player was last seen and to the hiding place: the walk last asked
    // for is the one asked again.
    private bool refused;
    private float nextAsk;
    private const float AskAgainSeconds = 1f;
    private Action? lastWalk;

    // Made once: a chase asks for its run again and again.
    private Action? runEnd;
    private Action? running;
    private Action? moving;
    private Action? runAtPlayer;
    private Action? runToHide;
    private Action? runToHideThenLook;
    private Action? runToLastSeen;
    private Action? check;

    public override void OnStart()
    {
        M.MoveCtrl.forwardBefroeChase = M.transform.rotation;
        refused = false;
        lastWalk = null;
        nextAsk = 0f;
        missTime = 0f;
        lastPlayerPoint = Vector3.Zero;
        in10S = false;
        lookClock?.Stop();
        lookClock = null;
        ChasePlayer();
    }

    public void ChasePlayer()
    {
        M.monsterInfo.responsFight = true;
        Play(M.ChaseAnim, AIStation.Chase);
        Walk(runAtPlayer ??= () => M.MoveCtrl.MoveTo(M.GetPlayerZhuajiPos(), RunSpeed, 0f, runEnd ??= OnChasePlayerEnd, running ??= OnChasePlayerMoving));
    }

    private void Walk(Action walk)
    {
        lastWalk = walk;
        walk();
        refused = !M.MoveCtrl.isWatching;
    }

    // A hiding place left between the ask and its answer: the walk goes where the player was last seen.
    private Vector3 HidePosition => TaskWorld.Player?.playerHideProps is { } hidden ? hidden.transform.position : lastPlayerPoint;

    private void OnChasePlayerMoving()
    {
        bool sees = Sees;
        if (missTime != 0f && sees)
        {
            ChasePlayer();
            missTime = 0f;
        }
        else if (missTime == 0f && sees && TaskWorld.PlayerHides)
        {
            Walk(runToHide ??= () => M.MoveCtrl.MoveTo(HidePosition, RunSpeed, 0f, null, moving ??= OnMoving));
        }
        else if (missTime == 0f && !sees)
        {
            missTime = TaskWorld.Now;
        }
    }

    public override BehaviorStatus OnUpdate()
    {
        if (refused && !TimeHelper.isPause && M.CanMove && TaskWorld.Now >= nextAsk)
        {
            nextAsk = TaskWorld.Now + AskAgainSeconds;
            if (lastWalk == null || lastWalk == runAtPlayer)
                ChasePlayer();
            else if (!TaskWorld.PlayerHides && (lastWalk == runToHide || lastWalk == runToHideThenLook))
                Walk(runToLastSeen ??= () => M.MoveCtrl.MoveTo(lastPlayerPoint, RunSpeed, 0f, check ??= Check, moving ??= OnMoving));
            else
                Walk(lastWalk);
        }
        if (missTime != 0f)
        {
            if (TaskWorld.Now - missTime < time)
            {
                in10S = true;
                lastPlayerPoint = TaskWorld.PlayerPosition;
            }
            else
            {
                in10S = false;
            }
        }
        return BehaviorStatus.Running;
    }

    internal void OnChasePlayerEnd()
    {
        if (in10S && !TaskWorld.PlayerHides)
            ChasePlayer();
        else if (in10S)
            Walk(runToHideThenLook ??= () => M.MoveCtrl.MoveTo(HidePosition, RunSpeed, 0f, check ??= Check, moving ??= OnMoving));
        else
            Walk(runToLastSeen ??= () => M.MoveCtrl.MoveTo(lastPlayerPoint, RunSpeed, 0f, check ??= Check, moving ??= OnMoving));
    }

    private void OnMoving()
    {
        if (Sees)
            ChasePlayer();
    }

    private void Check()
    {
        float length = Play(AIAnim.Look, AIStation.None);
        lookClock?.Stop();
        var c = new Clock(length);
        c.SetID(gameObject);
        c.SetListener(() => M.isDead);
        c.onUpdate += _ =>
        {
            if (!Sees)
                return;
            c.Stop();
            ChasePlayer();
        };
        c.onComplete += () => Switch(M.RetreatBT);
        lookClock = c;
        c.StartTick();
    }

    public override void OnEnd()
    {
        M.MoveCtrl?.ClearUpdate();
        lookClock?.Stop();
        lookClock = null;
    }
}

/// <summary>Walks to the player's grab point; an unreachable player gets one roar, then the monster gives up.</summary>
public class ChasePlayer : MAction
{
    public float nuhouTime = -1f;
    public float startNH;
    private float ownNuhouTime;

    public override void OnAwake()
    {
        base.OnAwake();
        ownNuhouTime = nuhouTime;
    }

    public override void OnStart()
    {
        nuhouTime = ownNuhouTime;
        startNH = 0f;
        if (Has(AIStation.SHead | AIStation.SBody | AIStation.Onknees))
            return;
        Play(M.WalkAnim, AIStation.Chase);
        M.MoveCtrl.positionBefroeCheck = M.transform.position;
        M.MoveCtrl.forwardBefroeChase = M.transform.rotation;
        M.MoveCtrl.forwardBefroeCheck = M.transform.rotation;
    }

    public override BehaviorStatus OnUpdate()
    {
        if (nuhouTime >= 0f)
        {
            if (TaskWorld.Now - startNH < nuhouTime)
                return BehaviorStatus.Running;
            M.StationCtrl.RemoveStation(AIStation.BN);
            Switch(M.RetreatBT);
            return BehaviorStatus.Failure;
        }
        var nav = M.monsterAgent.meshAgent;
        if (nav && !nav.pathPending && nav.hasPath && nav.pathStatus == NavMeshPathStatus.PathPartial)
        {
            M.MoveCtrl.Pause();
            nuhouTime = Play(AIAnim.nuhou, AIStation.None);
            startNH = TaskWorld.Now;
        }
        else
        {
            M.MoveCtrl.MoveTo(M.GetPlayerZhuajiPos(), WalkSpeed, 1f, null, null);
        }
        return BehaviorStatus.Running;
    }
}

/// <summary>The fire bosses' chase: keeps walking at the player between skills.</summary>
public class ChaseFireMan : MAction
{
    private bool started;

    public override void OnStart()
    {
        started = !Has(AIStation.BN | AIStation.SHead | AIStation.SBody | AIStation.Onknees);
        if (!started)
            return;
        Play(M.WalkAnim, AIStation.Chase);
        Move();
    }

    private void Move() => M.MoveCtrl.MoveTo(M.GetPlayerZhuajiPos(), WalkSpeed, 0.2f, null, null);

    public override BehaviorStatus OnUpdate()
    {
        if (M.SkillCtrl != null && !M.SkillCtrl.isUseSkill)
            Move();
        return BehaviorStatus.Running;
    }

    public override void OnEnd() => M.MoveCtrl?.ClearUpdate();
}

/// <summary>Walks to the heard sound, or to the nearest reachable point of a small circle around it.</summary>
public class MoveToSound : MAction
{
    public const float CircleRadius = 1.2f;
    public const int CircleStep = 20;

    public Vector3 target;
    private Func<Vector3, bool>? reachable;

    public override void OnStart()
    {
        base.OnStart();
        M.MoveCtrl.ClearUpdate();
        Play(M.WalkAnim, AIStation.Alert);
        target = PickTarget(M.MoveCtrl.soundPosition, M.transform.position, reachable ??= p => M.MoveCtrl.CanCalculatePath(p));
        M.MoveCtrl.SetSpeed(WalkSpeed);
        M.MoveCtrl.MoveTo(target, null, null);
    }

    /// <summary>
    /// The sound point when a path reaches it; else the reachable point of the 1.2 m circle nearest to the
    /// monster (the first on a tie); else the sound point all the same.
    /// </summary>
    public static Vector3 PickTarget(Vector3 sound, Vector3 from, Func<Vector3, bool> reachable)
    {
        if (reachable(sound))
            return sound;
        Vector3 best = sound;
        float bestDistance = float.MaxValue;
        for (int a = 0; a <= 360; a += CircleStep)
        {
            float rad = (a - 90f) * MathF.PI / 180f;
            var point = sound + new Vector3(CircleRadius * MathF.Cos(rad), 0f, CircleRadius * MathF.Sin(rad));
            if (!reachable(point))
                continue;
            float d = Vector3.Distance(point, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = point;
            }
        }
        return best;
    }

    public override BehaviorStatus OnUpdate() => M.MoveCtrl.IsMoveEnd() ? BehaviorStatus.Success : BehaviorStatus.Running;
}

/// <summary>Walks to the front of the player's hiding place; without one the task fails.</summary>
public class MoveToHidePlayerPoint : MAction
{
    private bool moving;

    public override void OnStart() => moving = false;

    public override BehaviorStatus OnUpdate()
    {
        var hide = TaskWorld.Player ? TaskWorld.Player.playerHideProps : null;
        // Started with the player out of any hiding place there is nowhere to go.
        if (!hide)
            return BehaviorStatus.Failure;
        if (moving && M.MoveCtrl.IsMoveEnd())
            return BehaviorStatus.Success;
        if (Sees)
        {
            Switch(AIBT.Chase);
            return BehaviorStatus.Success;
        }
        if (M.AnimCtrl.curAnim != M.WalkAnim)
            Play(M.WalkAnim, AIStation.None);
        M.MoveCtrl.MoveTo(hide.outPoint ? hide.outPoint.position : hide.transform.position, WalkSpeed, 0.2f, null, null);
        moving = true;
        return BehaviorStatus.Running;
    }
}

/// <summary>Walks to where the player was lost (or to the hiding place the player went into).</summary>
public class MoveToMissPlayerPoint : MAction
{
    public override void OnStart()
    {
        base.OnStart();
        var hide = TaskWorld.Player ? TaskWorld.Player.playerHideProps : null;
        var to = hide ? (hide.outPoint ? hide.outPoint.position : hide.transform.position) : M.MoveCtrl.missPlayerPosition;
        M.MoveCtrl.MoveTo(to, WalkSpeed, 0.2f, null, null);
    }

    public override BehaviorStatus OnUpdate()
    {
        if (Sees)
        {
            Switch(AIBT.Chase);
            return BehaviorStatus.Success;
        }
        return M.MoveCtrl.IsMoveEnd() ? BehaviorStatus.Success : BehaviorStatus.Running;
    }
}

/// <summary>Walks to the hiding place the player is in; without one the task fails.</summary>
public class MoveToPGZPoint : MAction
{
    private bool hasTarget;

    public override void OnStart()
    {
        base.OnStart();
        var hide = TaskWorld.Player ? TaskWorld.Player.playerHideProps : null;
        hasTarget = hide;
        if (!hide)
            return;
        Play(M.WalkAnim, AIStation.None);
        M.MoveCtrl.MoveTo(hide.outPoint ? hide.outPoint.position : hide.transform.position, WalkSpeed, 0.2f, null, null);
    }

    public override BehaviorStatus OnUpdate()
    {
        if (!hasTarget)
            return BehaviorStatus.Failure;
        if (M.MoveCtrl.IsMoveEnd())
            return BehaviorStatus.Success;
        if (Sees)
        {
            Switch(AIBT.Chase);
            return BehaviorStatus.Success;
        }
        if (M.AnimCtrl.curAnim != M.WalkAnim)
            Play(M.WalkAnim, AIStation.None);
        return BehaviorStatus.Running;
    }
}

/// <summary>Walks back to the spawn point, turns to its facing, and goes back to its own tree.</summary>
public class Back2BeforeChase : MAction
{
    public bool flag;
    public Quaternion quaternion;
    private Action? arrived;

    public override void OnStart()
    {
        flag = false;
        M.StationCtrl.AddStation(AIStation.Idle);
        Play(M.WalkAnim, AIStation.None);
        M.MoveCtrl.SetSpeed(WalkSpeed);
        M.MoveCtrl.MoveTo(M.monsterInfo.bronPoint, arrived ??= () => flag = true, null);
        quaternion = QuaternionExt.Euler(M.monsterInfo.bronForward);
    }

    public override BehaviorStatus OnUpdate()
    {
        if (!flag)
            return BehaviorStatus.Running;
        if (!TaskWorld.TurnTowards(M.transform, quaternion, 5f, 0.1f))
            return BehaviorStatus.Running;
        if (M.monsterInfo.isSit)
        {
            Play(AIAnim.Idle1, AIStation.None);
            return BehaviorStatus.Success;
        }
        M.MoveCtrl.positionBefroeCheck = Vector3.Zero;
        M.MoveCtrl.positionBefroeChase = Vector3.Zero;
        Switch(M.monsterInfo.AIBT);
        return BehaviorStatus.Success;
    }

    public override void OnEnd() => M.MoveCtrl?.ClearUpdate();
}

/// <summary>Walks back to the spawn point (unless within 2 m), turns to its facing, then returns to the tree before.</summary>
public class Back2LastPosition : MAction
{
    public bool flag;
    private Action? arrived;

    public override void OnStart()
    {
        flag = false;
        M.MoveCtrl.Resume();
        Play(M.WalkAnim, AIStation.Idle);
        if (Vector3.Distance(M.transform.position, M.monsterInfo.bronPoint) > 2f)
        {
            M.MoveCtrl.SetStopDis(0.2f);
            M.MoveCtrl.MoveTo(M.monsterInfo.bronPoint, arrived ??= () => flag = true, null);
        }
        else
        {
            flag = true;
        }
    }

    public override BehaviorStatus OnUpdate()
    {
        if (!flag)
            return BehaviorStatus.Running;
        if (!TaskWorld.TurnTowards(M.transform, QuaternionExt.Euler(M.monsterInfo.bronForward), 5f, 0.5f))
            return BehaviorStatus.Running;
        if (M.SitsAtSpawn)
            Play(AIAnim.Idle1, AIStation.None);
        if (M.BTCtrl is { } bt)
            Switch(bt.lastBT);
        return BehaviorStatus.Success;
    }

    public override void OnEnd() => M.MoveCtrl?.ClearUpdate();
}

/// <summary>Base of the turns: toward a facing at <see cref="speed"/> degrees per second of game time.</summary>
public abstract class RotateTask : MAction
{
    public float speed = 200f;
    public Quaternion rotation;

    protected bool Turned()
    {
        return TaskWorld.TurnTowards(M.transform, rotation, speed * TimeHelper.deltaTime, 0.5f);
    }

    public override BehaviorStatus OnUpdate() => Turned() ? BehaviorStatus.Success : BehaviorStatus.Running;
}

public class Rotate2Bron : RotateTask
{
    public override void OnStart() => rotation = M.MoveCtrl.forwardBefroeCheck;

    public override BehaviorStatus OnUpdate()
    {
        if (!Turned())
            return BehaviorStatus.Running;
        Play(AIAnim.Idle1, AIStation.Idle);
        return BehaviorStatus.Success;
    }
}

public class Rotate2Player : RotateTask
{
    public override void OnStart()
    {
        M.MoveCtrl.Pause();
        Play(M.WalkAnim, AIStation.Idle);
        rotation = TaskWorld.FacingTo(M.transform.position, TaskWorld.PlayerPosition, M.transform.rotation);
    }
}

public class Rotate2Sound : RotateTask
{
    public override void OnStart()
    {
        M.MoveCtrl.Pause();
        Play(M.WalkAnim, AIStation.Alert);
        M.StationCtrl.AddStation(AIStation.Check);
        M.MoveCtrl.forwardBefroeCheck = M.transform.rotation;
        rotation = TaskWorld.FacingTo(M.transform.position, M.MoveCtrl.soundPosition, M.transform.rotation);
    }
}

/// <summary>One crawl passage of the level: its start faces the crawl direction.</summary>
[Serializable]
public class ObstacleData
{
    // Filled by the scene loader.
    public Transform startPoint = null!;
    public Transform endPoint = null!;
    public float speed = 2f;
}

/// <summary>The level's crawl passages, found in the loaded scenes.</summary>
public class ObstacleAIConfig : Behaviour
{
    public List<ObstacleData> obstacleDatas = new();

    public static ObstacleAIConfig? Find() => FindObjectOfType<ObstacleAIConfig>();
}

/// <summary>
/// Crawls through the nearest passage: down at its start, through, up at its end, then chases. It waits at its
/// side until the player comes near the far end, so the player is there to see it come out.
/// </summary>
public class MoveToCrawlStartPoint : MAction
{
    /// <summary>How near the player comes to the passage's far end before the monster starts through (metres).</summary>
    public const float WakeDistance = 5f;

    // Taken from the passage chosen at the start.
    public Transform start = null!;
    public Transform end = null!;
    public bool flag;
    private bool waiting;
    private float speed;
    private int run;

    public override void OnStart()
    {
        base.OnStart();
        flag = false;
        waiting = false;
        run++;
        var config = ObstacleAIConfig.Find();
        ObstacleData? best = null;
        float bestDistance = float.MaxValue;
        if (config != null)
        {
            foreach (var o in config.obstacleDatas)
            {
                if (o == null || !o.startPoint || !o.endPoint)
                    continue;
                float d = Vector3.Distance(o.startPoint.position, M.transform.position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = o;
                }
            }
        }
        // A level without passages has nothing to crawl through: the monster chases instead.
        if (best == null)
        {
            flag = true;
            Switch(AIBT.Chase);
            return;
        }
        start = best.startPoint;
        end = best.endPoint;
        speed = best.speed > 0f ? best.speed : 2f;
        waiting = !PlayerNearEnd();
        int mine = run;
        if (!waiting)
            M.MoveCtrl.MoveTo(start.position, () => _ = Crawl(mine), null);
    }

    private bool PlayerNearEnd() => TaskWorld.Player && Vector3.Distance(TaskWorld.PlayerPosition, end.position) <= WakeDistance;

    private async AsyncTask Crawl(int mine)
    {
        var agent = M.monsterAgent;
        agent.transform.rotation = TaskWorld.FacingTo(Vector3.Zero, start.forward, agent.transform.rotation);
        await Async.WaitforSeconds(Play(AIAnim.CrawlDown, AIStation.None));
        if (!agent || M.isDead)
            return;
        Play(AIAnim.Crawl, AIStation.None);
        await CrawlThrough(agent);
        if (!agent || M.isDead)
            return;
        _ = CrawlUp(mine);
    }

    // The passage runs through a wall, off the mesh: a move along the mesh would go round by the doors, or stop
    // short at a shut one and never come out at the far end. The body goes straight through at the passage's speed.
    private AsyncTask CrawlThrough(MonsterAgent agent)
    {
        M.MoveCtrl.ClearUpdate();
        M.MoveCtrl.Enable(false);
        return Async.WaitUntil(() =>
        {
            if (!agent || M.isDead)
                return true;
            Vector3 at = agent.transform.position;
            Vector3 to = end.position - at;
            float step = speed * TimeHelper.deltaTime;
            if (to.Length() > step)
            {
                agent.transform.position = at + Vector3.Normalize(to) * step;
                return false;
            }
            agent.transform.position = end.position;
            M.MoveCtrl.Enable(true);
            agent.meshAgent?.Warp(end.position);
            return true;
        }, gameObject);
    }

    private async AsyncTask CrawlUp(int mine)
    {
        await Async.WaitforSeconds(Play(AIAnim.CrawlUp, AIStation.None), gameObject);
        Switch(AIBT.Chase);
        // A crawl begun by an earlier start does not finish a later one.
        if (mine == run)
            flag = true;
    }

    public override BehaviorStatus OnUpdate()
    {
        if (waiting && PlayerNearEnd())
        {
            waiting = false;
            int mine = run;
            M.MoveCtrl.MoveTo(start.position, () => _ = Crawl(mine), null);
        }
        return flag ? BehaviorStatus.Success : BehaviorStatus.Running;
    }
}

public class CrawlToEndPoint : MAction
{
    public override void OnStart()
    {
    }
}
