using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Moves its object over the navigation meshes toward a destination, in Update on the engine's scaled time (nothing
/// moves while the time scale is 0). A destination's path is worked out at once but counts as pending for the rest of
/// the frame it was asked in: movement starts on the next frame. The agent follows the path's corners at
/// <see cref="speed"/>, reaching it and slowing down at <see cref="acceleration"/>; with <see cref="autoBraking"/> it
/// slows so that it stops at <see cref="stoppingDistance"/> from the end, without it, it runs on until within that
/// distance. It re-plans when the meshes or obstacles change. Agents do not steer around each other.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second, used while <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed = 120f;

    /// <summary>Gain and loss of speed per second; 0 or less changes speed at once.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far (along the path) from its end.</summary>
    public float stoppingDistance;

    public bool autoBraking = true;

    /// <summary>Whether the agent writes its position into the transform (else only <see cref="nextPosition"/> moves).</summary>
    public bool updatePosition = true;

    /// <summary>Whether the agent turns the transform toward where it goes.</summary>
    public bool updateRotation = true;

    /// <summary>Height of the transform's origin over the surface.</summary>
    public float baseOffset;

    /// <summary>Areas the agent may walk (bit per area index).</summary>
    public int areaMask = NavMesh.AllAreas;

    public float radius = 0.5f;

    public float height = 2f;

    /// <summary>Whether a path is planned again when the meshes or obstacles change.</summary>
    public bool autoRepath = true;

    private readonly NavMeshPath current = new();
    private readonly NavMeshPath snapshot = new();
    private NavMeshWorld? world;
    private int seenVersion = -1;
    private bool onMesh;
    private Vector3 simulated;
    private Vector3 written;
    private bool hasWritten;
    private bool warnedOffMesh;
    private bool stopped;
    private bool hasDestination;
    private Vector3 target;
    private bool following;
    private int cornerIndex;
    private int requestFrame = -1;
    private float currentSpeed;
    private Vector3 moveVelocity;
    private Vector3 wantedVelocity;
    private NavMeshPathStatus lastStatus = NavMeshPathStatus.PathComplete;
    private bool waitingForBudget;

    /// <summary>True while enabled, active and standing on a mesh.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && onMesh;

    /// <summary>Movement halts (at once) while set; the path is kept.</summary>
    [NotInFile]
    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value)
            {
                currentSpeed = 0f;
                moveVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The destination last asked for (as given), or the agent's position when there is none.</summary>
    [NotInFile]
    public Vector3 destination
    {
        get => hasDestination ? target : simulated;
        set => SetDestination(value);
    }

    /// <summary>
    /// True for the rest of the frame in which a destination was asked for, and while the request waits for the
    /// frame's search budget (<see cref="NavMesh.pathfindingIterationsPerFrame"/>).
    /// </summary>
    public bool pathPending => hasDestination && ((requestFrame == Time.frameCount && requestFrame >= 0) || waitingForBudget);

    /// <summary>Whether the agent has corners left to follow.</summary>
    public bool hasPath => following;

    /// <summary>Status of the last path worked out (complete before any; kept when the end is reached).</summary>
    public NavMeshPathStatus pathStatus => lastStatus;

    /// <summary>
    /// Distance along the path to its end (a partial path's end, not the destination); 0 without a path; infinity when
    /// a destination was asked for and no path could be made.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (following)
                return DistanceLeft();
            if (hasDestination && lastStatus == NavMeshPathStatus.PathInvalid)
                return float.PositiveInfinity;
            return 0f;
        }
    }

    /// <summary>The corner the agent heads for; its own position without a path.</summary>
    public Vector3 steeringTarget => following ? current.points[cornerIndex] : simulated;

    /// <summary>Where the path ends (the agent's position without a path).</summary>
    public Vector3 pathEndPosition => following ? current.points[^1] : simulated;

    /// <summary>How the agent moved over the last frame, in metres per second. Setting it sets the speed along the path.</summary>
    [NotInFile]
    public Vector3 velocity
    {
        get => moveVelocity;
        set
        {
            currentSpeed = Math.Min(value.Length(), Math.Max(speed, 0f));
            moveVelocity = value;
        }
    }

    /// <summary>The velocity the agent wants: toward the steering target at the speed it aims for.</summary>
    public Vector3 desiredVelocity => wantedVelocity;

    /// <summary>The agent's own position on the surface (the transform's, less <see cref="baseOffset"/>, while it follows).</summary>
    [NotInFile]
    public Vector3 nextPosition
    {
        get => simulated;
        set => Move(value - simulated);
    }

    /// <summary>The path being followed, from the agent's position on (a copy: changing it does not steer the agent).</summary>
    [NotInFile]
    public NavMeshPath path
    {
        get
        {
            snapshot.points.Clear();
            if (following)
            {
                snapshot.points.Add(simulated);
                for (int i = cornerIndex; i < current.points.Count; i++)
                    snapshot.points.Add(current.points[i]);
            }
            snapshot.status = lastStatus;
            snapshot.Changed();
            return snapshot;
        }
        set => SetPath(value);
    }

    protected override void OnEnable()
    {
        world = NavMesh.World;
        seenVersion = world?.version ?? -1;
        hasWritten = false;
        PlaceFromTransform();
    }

    protected override void OnDisable()
    {
        CancelWait();
        DropPath();
        hasDestination = false;
        onMesh = false;
        world = null;
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false (logged) when the agent is not active on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnNavMesh || world == null)
        {
            // Once until the agent stands on a mesh again: callers often retry every frame.
            if (!warnedOffMesh)
                Log.Warning("NavMeshAgent '" + name + "': a destination needs an active agent placed on a navigation mesh");
            warnedOffMesh = true;
            return false;
        }
        warnedOffMesh = false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning("NavMeshAgent '" + name + "': destination is not a finite point");
            return false;
        }
        this.target = target;
        hasDestination = true;
        requestFrame = Time.frameCount;
        if (!Retarget())
            Plan();
        return true;
    }

    /// <summary>A destination that moved a little (a chase) keeps the path when its last leg still runs straight.</summary>
    private bool Retarget()
    {
        if (!following || lastStatus != NavMeshPathStatus.PathComplete || world!.version != seenVersion) // the callers checked the world
            return false;
        var anchor = cornerIndex >= current.points.Count - 1 ? simulated : current.points[^2];
        return world.TryRetarget(current, anchor, target, areaMask);
    }

    /// <summary>Follows a path made elsewhere (its last corner becomes the destination).</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (newPath == null || newPath.points.Count == 0 || newPath.status == NavMeshPathStatus.PathInvalid || !isOnNavMesh)
        {
            ResetPath();
            return false;
        }
        CancelWait();
        current.CopyFrom(newPath);
        lastStatus = newPath.status;
        target = current.points[^1];
        hasDestination = true;
        following = current.points.Count > 1;
        cornerIndex = Math.Min(1, current.points.Count - 1);
        return true;
    }

    /// <summary>Works out a path from the agent to <paramref name="targetPosition"/> without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        if (result == null)
            throw new ArgumentNullException(nameof(result));
        if (!isOnNavMesh || world == null)
        {
            result.ClearCorners();
            return false;
        }
        return world.CalculatePath(simulated, targetPosition, areaMask, result);
    }

    /// <summary>Drops the path and the destination; the agent comes to rest.</summary>
    public void ResetPath()
    {
        CancelWait();
        DropPath();
        hasDestination = false;
        lastStatus = NavMeshPathStatus.PathComplete;
        currentSpeed = 0f;
        moveVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the mesh point at <paramref name="newPosition"/> without a path; false when there is none.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var w = world ?? NavMesh.World;
        if (w == null || !w.TryPlace(newPosition, areaMask, out var placed))
            return false;
        ResetPath();
        simulated = placed;
        onMesh = isActiveAndEnabled;
        WriteTransform(force: true);
        return true;
    }

    /// <summary>Moves by <paramref name="offset"/> along the surface, stopping at (sliding along) its edges.</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh || world == null)
        {
            Log.Warning("NavMeshAgent '" + name + "': Move needs an active agent placed on a navigation mesh");
            return;
        }
        if (world.MoveAlong(simulated, simulated + offset, areaMask, out var moved))
        {
            simulated = moved;
            WriteTransform(force: false);
        }
    }

    protected override void Update()
    {
        if (world == null)
            return;
        world.Sync();
        world.Serve();
        if (world.version != seenVersion)
        {
            seenVersion = world.version;
            MeshChanged();
        }
        FollowTransform();
        float dt = Time.deltaTime;
        if (dt <= 0f || !onMesh)
        {
            // Held in place (time stopped, or nowhere to stand).
            moveVelocity = Vector3.Zero;
            return;
        }
        if (!following || pathPending)
        {
            wantedVelocity = Vector3.Zero;
            moveVelocity = Vector3.Zero;
            return;
        }
        Step(dt);
    }

    private void Step(float dt)
    {
        float left = DistanceLeft();
        if (left <= 1e-5f)
        {
            // Already at the end (a destination where the agent stands).
            simulated = current.points[^1];
            DropPath();
            currentSpeed = 0f;
            moveVelocity = Vector3.Zero;
            return;
        }
        float aim = Math.Max(speed, 0f);
        float stopAt = Math.Max(stoppingDistance, 0f);
        if (stopped || left <= stopAt + 1e-4f)
            aim = 0f;
        else if (autoBraking && acceleration > 0f)
            aim = Math.Min(aim, MathF.Sqrt(2f * acceleration * (left - stopAt)));

        var toCorner = current.points[cornerIndex] - simulated;
        var dir = toCorner.LengthSquared() > 1e-12f ? Vector3.Normalize(toCorner) : Vector3.Zero;
        wantedVelocity = dir * aim;

        if (stopped)
        {
            currentSpeed = 0f;
            moveVelocity = Vector3.Zero;
            return;
        }

        currentSpeed = acceleration > 0f ? Mathf.MoveTowards(currentSpeed, aim, acceleration * dt) : aim;
        float travel = currentSpeed * dt;
        if (autoBraking)
        {
            // Braking stops exactly at the stopping distance; without it the agent coasts on while it slows.
            travel = Math.Min(travel, Math.Max(0f, left - stopAt));
            if (travel <= 0f)
                currentSpeed = 0f;
        }

        var before = simulated;
        var heading = dir;
        while (travel > 0f && following)
        {
            var corner = current.points[cornerIndex];
            var d = corner - simulated;
            float len = d.Length();
            if (len > 1e-6f)
                heading = d / len;
            if (travel < len)
            {
                simulated += d / len * travel;
                travel = 0f;
                break;
            }
            simulated = corner;
            travel -= len;
            if (cornerIndex == current.points.Count - 1)
            {
                // The end: the path is done; its status stays readable.
                DropPath();
                currentSpeed = 0f;
            }
            else
            {
                cornerIndex++;
            }
        }

        moveVelocity = (simulated - before) / dt;
        if (updateRotation && transform != null)
        {
            var flat = new Vector3(heading.X, 0f, heading.Z);
            if (flat.LengthSquared() > 1e-8f && moveVelocity.LengthSquared() > 0f)
            {
                var goal = QuaternionExt.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                transform.rotation = QuaternionExt.RotateTowards(transform.rotation, goal, Math.Max(angularSpeed, 0f) * dt);
            }
        }
        WriteTransform(force: false);
    }

    private float DistanceLeft()
    {
        if (!following)
            return 0f;
        float sum = Vector3.Distance(simulated, current.points[cornerIndex]);
        for (int i = cornerIndex + 1; i < current.points.Count; i++)
            sum += Vector3.Distance(current.points[i - 1], current.points[i]);
        return sum;
    }

    /// <summary>Plans now when the frame's search budget allows, else waits in line for a later frame.</summary>
    private void Plan()
    {
        if (world!.MayPlan(this)) // the callers checked the world
        {
            CancelWait();
            PlanNow();
            return;
        }

        waitingForBudget = true;
        world.Wait(this);
    }

    internal void PlanWaiting()
    {
        waitingForBudget = false;
        if (world != null && hasDestination && isActiveAndEnabled)
            PlanNow();
    }

    private void CancelWait()
    {
        if (!waitingForBudget)
            return;
        waitingForBudget = false;
        world?.StopWaiting(this);
    }

    private void PlanNow()
    {
        world!.CalculatePath(simulated, target, areaMask, current);
        lastStatus = current.status;
        following = current.status != NavMeshPathStatus.PathInvalid && current.points.Count > 1;
        cornerIndex = following ? 1 : 0;
        if (!following)
        {
            current.points.Clear();
            current.Changed();
        }
    }

    private void DropPath()
    {
        following = false;
        cornerIndex = 0;
        current.points.Clear();
        current.Changed();
        wantedVelocity = Vector3.Zero;
    }

    private void MeshChanged()
    {
        if (!world!.TryPlace(simulated, areaMask, out var placed))
        {
            // The mesh under the agent went (unloaded, or an obstacle covers it).
            if (!onMesh)
                PlaceFromTransform();
            else
            {
                onMesh = false;
                DropPath();
            }
            return;
        }
        bool shifted = Vector3.DistanceSquared(simulated, placed) > 1e-10f;
        simulated = placed;
        onMesh = true;
        if (shifted)
            WriteTransform(force: false);
        if (autoRepath && hasDestination && (following || lastStatus != NavMeshPathStatus.PathComplete))
            Plan();
    }

    private void PlaceFromTransform()
    {
        if (world == null || transform == null)
            return;
        var p = transform.position - new Vector3(0f, baseOffset, 0f);
        onMesh = world.TryPlace(p, areaMask, out var placed);
        simulated = onMesh ? placed : p;
        if (onMesh)
            WriteTransform(force: false);
    }

    /// <summary>Picks up a transform moved by other code: the agent goes there (on the mesh) and re-plans.</summary>
    private void FollowTransform()
    {
        if (!updatePosition || !hasWritten || transform == null)
            return;
        var now = transform.position;
        if (Vector3.DistanceSquared(now, written) < 1e-8f)
            return;
        PlaceFromTransform();
        if (onMesh && hasDestination && (following || lastStatus != NavMeshPathStatus.PathComplete))
            Plan();
        else if (!onMesh)
            DropPath();
    }

    private void WriteTransform(bool force)
    {
        if (transform == null || (!updatePosition && !force))
            return;
        var p = simulated + new Vector3(0f, baseOffset, 0f);
        transform.position = p;
        written = transform.position;
        hasWritten = true;
    }
}
