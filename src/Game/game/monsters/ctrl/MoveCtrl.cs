using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Monsters.SecondChapter;

namespace Nightward.Game.Monsters;

/// <summary>
/// Drives the monster's navigation agent: starts moves, watches them once per frame on the game update and
/// calls back on arrival. At most one watch is subscribed; every new move replaces the old one silently.
/// </summary>
public class MoveCtrl : IMonsterCtrl
{
    public NavMeshAgent? meshAgent;
    public Action? OnMoveEnd;
    public Action? OnMoving;

    public Vector3 positionBefroeCheck;
    public Quaternion forwardBefroeCheck;
    public Vector3 positionBefroeChase;
    public Quaternion forwardBefroeChase;
    public Vector3 missPlayerPosition;
    public Vector3 soundPosition;

    private bool subscribed;

    public MoveCtrl(Monster monster)
    {
        this.monster = monster;
        meshAgent = monster.monsterAgent ? monster.monsterAgent.meshAgent : null;
    }

    public Monster monster { get; set; }

    /// <summary>Back as <see cref="MoveCtrl(Monster)"/> made it, for the monster made again over the same model.</summary>
    public MoveCtrl Renew()
    {
        Unsubscribe();
        meshAgent = monster.monsterAgent ? monster.monsterAgent.meshAgent : null;
        OnMoveEnd = null;
        OnMoving = null;
        positionBefroeCheck = default;
        forwardBefroeCheck = default;
        positionBefroeChase = default;
        forwardBefroeChase = default;
        missPlayerPosition = default;
        soundPosition = default;
        return this;
    }

    public NavMeshPath? path => meshAgent ? meshAgent.path : null;

    public float speed => meshAgent ? meshAgent.speed : 0f;

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(meshAgent))]

    private bool OnMesh => meshAgent && meshAgent.isOnNavMesh;

    public void MoveTo(Vector3 position, Action? callBack, Action? moving)
    {
        if (TimeHelper.isPause || monster.StationCtrl.ContainAny(AIStation.Assed | AIStation.Block | AIStation.BN))
            return;
        ClearUpdate();
        Enable(true);
        if (!OnMesh)
            return;
        OnMoveEnd = callBack;
        OnMoving = moving;
        meshAgent.isStopped = false;
        meshAgent.ResetPath();
        meshAgent.SetDestination(position);
        Subscribe();
    }

    public void MoveTo(Vector3 position, float newSpeed, float stopDis, Action? callBack, Action? onMoving)
    {
        if (TimeHelper.isPause || !monster.CanMove || monster.StationCtrl.ContainStation(AIStation.BN))
            return;
        ClearUpdate();
        Enable(true);
        if (!OnMesh)
            return;
        meshAgent.isStopped = false;
        meshAgent.speed = newSpeed;
        meshAgent.stoppingDistance = stopDis;
        meshAgent.SetDestination(position);
        OnMoveEnd = callBack;
        OnMoving = onMoving;
        Subscribe();
    }

    public void MoveTo(Transform target)
    {
        Unsubscribe();
        OnMoveEnd = null;
        OnMoving = null;
        if (OnMesh && target)
            meshAgent.SetDestination(target.position);
    }

    public void SetDestination(Transform target)
    {
        if (meshAgent && target)
            meshAgent.SetDestination(target.position);
    }

    public void SetSpeed(float value)
    {
        if (meshAgent)
            meshAgent.speed = value;
    }

    public void SetStopDis(float value)
    {
        if (meshAgent)
            meshAgent.stoppingDistance = value;
    }

    public bool IsMoveEnd()
    {
        if (!meshAgent || !meshAgent.isActiveAndEnabled || meshAgent.pathPending)
            return false;
        return MathF.Abs(meshAgent.remainingDistance) <= MathF.Max(meshAgent.stoppingDistance, 0f) + ArrivedWithin;
    }

    // A body pressed against a locked door comes to rest a hair short of its partial path's end, and an agent that
    // brakes to its stopping distance halts a rounding error beyond it (0.2000001 of 0.2): both must count as
    // arrived, or a chase waits there for ever and never searches, and a walk home never gives the tree back.
    private const float ArrivedWithin = 0.01f;

    // Reused by every path question: hearing asks once per monster for each step the player takes.
    private readonly NavMeshPath probe = new();

    public bool CanMoveTo(Vector3 point)
    {
        if (!meshAgent)
            return false;
        return NavMesh.CalculatePath(meshAgent.transform.position, point, NavMesh.AllAreas, probe) &&
               probe.status == NavMeshPathStatus.PathComplete;
    }

    /// <summary>Whether the mesh has a whole path from the monster to <paramref name="point"/>.</summary>
    public bool CanCalculatePath(Vector3 point) => CanMoveTo(point);

    public void Enable(bool enable)
    {
        if (meshAgent)
            meshAgent.enabled = enable;
    }

    public void ClearUpdate()
    {
        Unsubscribe();
        OnMoveEnd = null;
        OnMoving = null;
    }

    /// <summary>Whether a move is being watched.</summary>
    public bool isWatching => subscribed;

    // Made once: a method group makes a new delegate at each use.
    private Action? watch;

    private void Subscribe()
    {
        Unsubscribe();
        subscribed = true;
        var driver = EngineHost.Current?.GetService<GamePlay>();
        if (driver != null)
            driver.OnGameUpdate += watch ??= Watch;
    }

    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        var driver = EngineHost.Current?.GetService<GamePlay>();
        if (driver != null)
            driver.OnGameUpdate -= watch ??= Watch;
    }

    /// <summary>The per-frame watch of the current move.</summary>
    public void Watch()
    {
        if (!subscribed)
            return;
        if (!monster.CanMove || TimeHelper.isPause)
        {
            Pause();
            return;
        }
        if (IsMoveEnd())
        {
            Unsubscribe();
            OnMoveEnd?.Invoke();
        }
        else
        {
            OnMoving?.Invoke();
        }
    }

    public void Init() => Enable(false);

    public void Run()
    {
        if (!TimeHelper.isPause)
            Enable(true);
    }

    public void Pause()
    {
        if (OnMesh)
            meshAgent.isStopped = true;
    }

    public void Resume()
    {
        if (monster.CanMove && OnMesh)
            meshAgent.isStopped = false;
    }

    public void OnDie()
    {
        Pause();
        Enable(false);
        ClearUpdate();
    }

    public void Dispose()
    {
        Unsubscribe();
        Enable(false);
        OnMoveEnd = null;
    }

    public void OnHurt(Damage damage, MonsterPart? monsterPart) { }
}
