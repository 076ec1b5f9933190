/*
 * Sends an agent's navmesh to a target, reports progress through a callback and turns the body
 * itself. MoveTo and MoveToTarget store the callback and share Move, which sets the station to
 * Moving, copies the owner's speed and braking settings to the navmesh and asks for a path.
 * OnUpdate then watches path status and distance until it can set MoveComplete. Pause keys stop
 * the navmesh but keep target and station, so the same move goes on after the last Continue.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

public enum MoveStation
{
    Static = 0,
    Moving = 1,
    MoveComplete = 2,
}

public enum PathStatus
{
    /// <summary>
    /// The state before the first path request, and the result for a status ToPathStatus does not
    /// know.
    /// </summary>
    None = 0,
    PathInvalid = 1,
    PathComplete = 2,
    PathPartial = 3,
}

/// <summary>Moves an agent over the navigation mesh and turns its body toward the next path corner.</summary>
public class AgentMoveCtrl : AgentCtrlBase<IMoveObject>
{
    private const float TurnSeconds = 0.2f;
    private const float BornTurnSeconds = 0.5f;

    private readonly List<object> _pauseList = new();
    private MoveStation _station = MoveStation.Static;
    private Vector3 _target = Vector3.Zero;
    private PathStatus _pathStatus = PathStatus.None;
    private NavMeshPath? tempPath;
    private Action<PathStatus, bool>? callback;
    private float _moveParamater = 1f;
    private Tween? bornTurn;

    public event Action<MoveStation>? onStationChange;

    public event Action<bool>? onPause;

    public AgentMoveCtrl(IMoveObject owner)
        : base(owner)
    {
    }

    public MoveStation station
    {
        get => _station;
        set
        {
            // Setting the same value again raises no event. The field is written before the event,
            // so handlers already read the new station.
            if (_station == value)
                return;
            _station = value;
            onStationChange?.Invoke(value);
        }
    }

    public Vector3 target => _target;

    public bool isPause => _pauseList.Count > 0;

    /// <summary>Speed multiplier on the owner's move speed; takes effect at the next station notice or move.</summary>
    public float moveParamater
    {
        get => _moveParamater;
        set => _moveParamater = value;
    }

    public bool isMoveEnd
    {
        get
        {
            // Arrival needs a path that is no longer pending. With a targetDistance of 0.5, a
            // remaining distance of 0.3 ends the move and 0.8 does not.
            var nav = owner.navmesh;
            return nav != null && nav.isActiveAndEnabled && !nav.pathPending
                   && owner.targetDistance >= MathF.Abs(nav.remainingDistance);
        }
    }

    public static PathStatus ToPathStatus(NavMeshPathStatus status) => status switch
    {
        NavMeshPathStatus.PathComplete => PathStatus.PathComplete,
        NavMeshPathStatus.PathPartial => PathStatus.PathPartial,
        NavMeshPathStatus.PathInvalid => PathStatus.PathInvalid,
        _ => PathStatus.None,
    };

    public void MoveTo(Vector3 position, Action<PathStatus, bool>? callback)
    {
        this.callback = callback;
        Move(position);
    }

    public void MoveToTarget(Action<PathStatus, bool>? callback)
    {
        this.callback = callback;
        Move(owner.moveTarget);
    }

    /// <summary>
    /// Only a complete path counts; a partial one gives false. It calculates into its own reused
    /// path object, so the running move is not touched.
    /// </summary>
    public bool CanMoveTo(Vector3 point)
    {
        var nav = owner.navmesh;
        if (nav == null)
            return false;
        tempPath ??= new NavMeshPath();
        return nav.CalculatePath(point, tempPath) && tempPath.status == NavMeshPathStatus.PathComplete;
    }

    private void Move(Vector3 position)
    {
        // Same target as the last accepted move: nothing to ask of the mesh again.
        if (Vector3.DistanceSquared(position, _target) < 1e-10f)
            return;
        _target = position;
        // Station handlers run here, before the navmesh has received the new destination.
        station = MoveStation.Moving;
        ApplyOwnerState();
        var nav = owner.navmesh;
        if (nav == null)
            return;
        nav.SetDestination(position);
        _pathStatus = ToPathStatus(nav.pathStatus);
        // The first report comes inside the call itself; false means still under way, and OnUpdate
        // sends true on arrival.
        callback?.Invoke(_pathStatus, false);
    }

    private void ApplyOwnerState()
    {
        var nav = owner.navmesh;
        if (nav == null)
            return;
        // An owner speed of 4 with a multiplier of 0.5 gives 2.
        nav.speed = owner.moveSpeed * _moveParamater;
        nav.autoBraking = owner.autoBraking;
        nav.stoppingDistance = owner.stopDistance;
        // Keeps the navmesh stopped when a move or station notice comes during a pause.
        nav.isStopped = isPause;
    }

    public override void OnCreat()
    {
        SubscribeStation(ApplyOwnerState);
        var nav = owner.navmesh;
        // RotateToPath writes the rotation, so the navmesh must not turn the body as well.
        if (nav != null)
            nav.updateRotation = false;
    }

    public override void OnBorn()
    {
        var nav = owner.navmesh;
        var born = owner.bornPoint;
        if (nav != null)
        {
            // OnAgentDead disables the navmesh, so it is enabled again before the warp to the born
            // point.
            nav.enabled = true;
            nav.Warp(born.GetPostion());
        }

        var t = owner.transform;
        if (t == null)
            return;
        // A turn left from an earlier birth would write the same rotation as the new one.
        bornTurn?.Kill();
        var from = t.rotation;
        var to = born.GetRotation();
        bornTurn = Tweens.Value(0f, 1f, BornTurnSeconds, k =>
        {
            // The tween can outlive the transform, so this is tested at each step.
            if (t)
                t.rotation = QuaternionExt.Slerp(from, to, k);
        });
        t.localScale = born.GetScale();
    }

    public override void OnUpdate()
    {
        // A pause holds back status reports and the arrival check, but not the turning below.
        if (!isPause && _station == MoveStation.Moving)
        {
            var nav = owner.navmesh;
            if (owner.updatePathStatus && nav != null)
            {
                var now = ToPathStatus(nav.pathStatus);
                if (now != _pathStatus)
                {
                    callback?.Invoke(now, false);
                    _pathStatus = now;
                }
            }

            if (isMoveEnd)
            {
                // Set before the final callback, so a callback that starts another move leaves the
                // station at Moving.
                station = MoveStation.MoveComplete;
                callback?.Invoke(_pathStatus, true);
            }
        }

        RotateToPath();
    }

    private void RotateToPath()
    {
        if (!owner.rotateToPath)
            return;
        var t = owner.transform;
        var nav = owner.navmesh;
        if (t == null || nav == null)
            return;
        var normal = t.up;
        var direction = nav.steeringTarget - t.position;
        // Dropping the height keeps the heading level; slope comes only from the tilt below.
        direction.Y = 0f;
        // Within 0.1 of the corner the flat direction is too short to give a steady heading, so
        // the rotation is left as it is.
        if (direction.Length() <= 0.1f || normal.Length() <= 0.1f)
            return;
        var look = QuaternionExt.LookRotation(direction, Vector3.UnitY);
        var tilt = QuaternionExt.FromToRotation(Vector3.UnitY, normal);
        // The right-hand rotation applies first: the body faces the corner, then leans from world
        // up to its own up axis.
        var goal = tilt * look;
        // Covers a share of the remaining angle each frame: a delta of 0.02 over 0.2 gives 0.1, so
        // the turn slows as it nears the goal.
        t.rotation = QuaternionExt.Slerp(t.rotation, goal, GetDelatime(false) / TurnSeconds);
    }

    /// <summary>
    /// Each call raises onPause(true), even when the key is already held, while onPause(false)
    /// waits until no key is left.
    /// </summary>
    public override void Pause(object key)
    {
        if (!_pauseList.Contains(key))
            _pauseList.Add(key);
        var nav = owner.navmesh;
        if (nav != null)
            nav.isStopped = true;
        onPause?.Invoke(true);
    }

    public override void Continue(object key)
    {
        _pauseList.Remove(key);
        if (_pauseList.Count > 0)
            return;
        var nav = owner.navmesh;
        if (nav != null)
            nav.isStopped = false;
        onPause?.Invoke(false);
    }

    public override void OnAgentDead()
    {
        var nav = owner.navmesh;
        if (nav != null)
            nav.enabled = false;
    }

    /// <summary>
    /// The born turn runs outside this controller's updates, so it has to be killed here.
    /// </summary>
    public override void OnDestroy()
    {
        UnsubscribeStation(ApplyOwnerState);
        bornTurn?.Kill();
    }
}
