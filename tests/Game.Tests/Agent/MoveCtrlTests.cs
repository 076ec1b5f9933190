/*
 * Checks AgentMoveCtrl, which drives a NavMeshAgent for an owner: starting a move, reporting its
 * path status, ending it near the target, pausing it and placing the agent at birth. The
 * constructor lays out a small navigation mesh, builds a Walker on it and registers the controller
 * before CreateAll, which is what makes it listen to the owner. Tests then call the controller
 * directly, step frames until its station changes and read the callbacks gathered by Record.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Tests.Agent;

public sealed class MoveCtrlTests : AgentEngineTest
{
    /// <summary>
    /// Supplies the settings the controller reads from its owner. Its own MoveTo methods only note
    /// the request and move nothing, because the tests call the controller instead.
    /// </summary>
    private sealed class Walker : TestAgentOwner, IMoveObject
    {
        public bool updatePathStatus { get; set; } = true;
        public bool rotateToPath { get; set; }
        public Vector3 moveTarget { get; set; }
        /// <summary>
        /// Smaller than targetDistance, so the agent comes to rest at 0.3 inside the 0.4 within
        /// which a move counts as finished.
        /// </summary>
        public float stopDistance { get; set; } = 0.3f;
        public float targetDistance { get; set; } = 0.4f;
        public bool autoBraking { get; set; } = true;
        public NavMeshAgent navmesh { get; set; }
        public float moveSpeed { get; set; } = 4f;
        public Matrix4x4 bornPoint { get; set; } = Matrix4x4.Identity;
        public readonly List<(int type, Vector3 pos)> moves = new();

        public void MoveTo(int type, Vector3 position, Action<PathStatus, bool> callback) => moves.Add((type, position));

        public void MoveTo(int type, Action<PathStatus, bool> callback) => moves.Add((type, moveTarget));
    }

    private readonly NavMeshDataInstance mesh;
    private readonly Walker walker;
    private readonly AgentMoveCtrl move;
    private readonly List<(PathStatus status, bool complete)> calls = new();

    public MoveCtrlTests()
    {
        // A 10 x 4 floor and a separate 2 x 2 island that no path reaches.
        mesh = NavMesh.AddNavMeshData(NavMeshData.FromBoxes(
            NavMeshBox.Floor(new Vector3(5, 0, 2), 10, 4),
            NavMeshBox.Floor(new Vector3(20, 0, 2), 2, 2)));
        var go = new GameObject("Walker");
        // The object stays inactive until its position, owner and agent are all set, so nothing
        // wakes up half configured. The mesh is added earlier so that the agent finds ground under
        // it.
        go.SetActive(false);
        go.transform.position = new Vector3(1, 0, 2);
        walker = go.AddComponent<Walker>();
        walker.navmesh = go.AddComponent<NavMeshAgent>();
        go.SetActive(true);
        move = new AgentMoveCtrl(walker);
        // The controller must be in the list before CreateAll runs, since one that is never
        // created does not hear the owner's station notices.
        walker.ctrls.Add(move);
        walker.CreateAll();
        Frames(1);
    }

    public override void Dispose()
    {
        mesh.Remove();
        base.Dispose();
    }

    private void Record(PathStatus s, bool c) => calls.Add((s, c));

    [Fact]
    public void Arrives_within_stop_distance_and_reports_start_and_end()
    {
        var seen = new List<MoveStation>();
        move.onStationChange += seen.Add;
        var goal = new Vector3(8, 0, 2);
        move.MoveTo(goal, Record);

        // The station and the first callback are already there when MoveTo returns, with no frame
        // run in between.
        Assert.Equal(MoveStation.Moving, move.station);
        Assert.Equal((PathStatus.PathComplete, false), calls[0]);
        Assert.Equal(4f, walker.navmesh.speed);
        Assert.Equal(0.3f, walker.navmesh.stoppingDistance);
        Assert.False(walker.navmesh.updateRotation);

        RunUntil(() => move.station == MoveStation.MoveComplete);
        Assert.Equal((PathStatus.PathComplete, true), calls[^1]);
        Assert.Single(calls, c => c.complete);
        Assert.True(Vector3.Distance(walker.transform.position, goal) <= walker.targetDistance + 1e-3f);
        Assert.Equal(new[] { MoveStation.Moving, MoveStation.MoveComplete }, seen);

        // The end is reported once; later frames do not call back again.
        int count = calls.Count;
        Frames(5);
        Assert.Equal(count, calls.Count);
    }

    [Theory]
    [InlineData(5e-6f, false)]
    [InlineData(2e-5f, true)]
    public void A_target_within_float_noise_of_the_last_is_the_same_move(float offset, bool newMove)
    {
        // The limit for a repeated target lies between the two offsets. Below it the call is
        // swallowed: no callback comes and the station stays MoveComplete, so a caller cannot
        // count on a new report when asking for the same place.
        var goal = new Vector3(6, 0, 2);
        move.MoveTo(goal, Record);
        RunUntil(() => move.station == MoveStation.MoveComplete);
        calls.Clear();

        move.MoveTo(goal + new Vector3(offset, 0, 0), Record);
        Assert.Equal(newMove, calls.Count > 0);
        Assert.Equal(newMove ? MoveStation.Moving : MoveStation.MoveComplete, move.station);
    }

    [Fact]
    public void Without_status_updates_a_move_calls_back_exactly_twice()
    {
        // With status updates on, further callbacks may come during the walk, so the other tests
        // look only at the first and last. Off, just the start and the end are reported.
        walker.updatePathStatus = false;
        move.MoveTo(new Vector3(7, 0, 1), Record);
        RunUntil(() => move.station == MoveStation.MoveComplete);
        Frames(3);
        Assert.Equal(new[] { (PathStatus.PathComplete, false), (PathStatus.PathComplete, true) }, calls);
    }

    [Fact]
    public void The_move_does_not_end_while_the_path_is_pending()
    {
        // At 1000 the walker is within range from the first moment, so only the pending path keeps
        // the move open. OnUpdate is called by hand because running a frame could resolve the path
        // first.
        walker.targetDistance = 1000f;
        move.MoveTo(new Vector3(9, 0, 2), Record);
        Assert.True(walker.navmesh.pathPending);
        Assert.False(move.isMoveEnd);
        move.OnUpdate();
        Assert.Equal(MoveStation.Moving, move.station);
    }

    [Fact]
    public void Pause_freezes_the_agent_and_continue_finishes_the_move()
    {
        var pauses = new List<bool>();
        move.onPause += pauses.Add;
        var goal = new Vector3(9, 0, 2);
        move.MoveTo(goal, Record);
        Frames(5);
        move.Pause("story");
        // The position is taken right after Pause, so any drift in the next 20 frames would show.
        // The station stays Moving, since a pause does not end or cancel the move.
        var held = walker.transform.position;
        Frames(20);

        Near(held, walker.transform.position);
        Assert.True(walker.navmesh.isStopped);
        Assert.Equal(MoveStation.Moving, move.station);
        Assert.DoesNotContain(calls, c => c.complete);

        move.Continue("story");
        Assert.False(walker.navmesh.isStopped);
        RunUntil(() => move.station == MoveStation.MoveComplete);
        Assert.Equal(new[] { true, false }, pauses);
        Assert.True(Vector3.Distance(walker.transform.position, goal) <= walker.targetDistance + 1e-3f);
    }

    [Fact]
    public void A_move_asked_while_paused_starts_only_after_the_last_key()
    {
        move.Pause("a");
        move.Pause("b");
        // A key given twice is held once: a single Continue for it is enough, and b alone then
        // keeps the pause. An unknown key releases nothing.
        move.Pause("a");
        var start = walker.transform.position;
        move.MoveTo(new Vector3(8, 0, 2), Record);
        Assert.True(walker.navmesh.isStopped);
        Frames(20);
        Near(start, walker.transform.position);

        move.Continue("a");
        Assert.True(move.isPause);
        move.Continue("never-given");
        Assert.True(move.isPause);
        move.Continue("b");
        Assert.False(move.isPause);
        RunUntil(() => move.station == MoveStation.MoveComplete);
    }

    [Fact]
    public void A_partly_reachable_point_is_reported_partial_and_not_movable()
    {
        var island = new Vector3(20, 0, 2);
        // No path leads to the island, so CanMoveTo refuses it, yet MoveTo still accepts it. Such
        // a move does end, and only the partial status tells the caller that the goal was not
        // reached.
        Assert.False(move.CanMoveTo(island));
        Assert.True(move.CanMoveTo(new Vector3(9, 0, 3)));

        move.MoveTo(island, Record);
        Assert.Equal(PathStatus.PathPartial, calls[0].status);
        RunUntil(() => move.station == MoveStation.MoveComplete);
        Assert.Equal((PathStatus.PathPartial, true), calls[^1]);
    }

    [Fact]
    public void Station_notice_reapplies_speed_only_between_create_and_destroy()
    {
        // If it were listening, this controller would set 4 x 3 = 12 on the agent it shares with
        // the other one.
        var lone = new AgentMoveCtrl(walker);
        lone.moveParamater = 3f;
        walker.RaiseStation();
        Assert.NotEqual(4f * 3f, walker.navmesh.speed); // never created: not subscribed

        move.moveParamater = 0.5f;
        walker.moveSpeed = 2f;
        walker.SwitchStation(MoveStation.Moving);
        Frames(1);
        // Owner speed times the controller's factor: 2 x 0.5 = 1. After OnDestroy the same notice
        // would give 6 x 0.5 = 3, so a speed still at 1 shows that the controller let go of the
        // owner.
        Assert.Equal(1f, walker.navmesh.speed, 4);

        move.OnDestroy();
        walker.moveSpeed = 6f;
        walker.RaiseStation();
        Assert.Equal(1f, walker.navmesh.speed);
    }

    [Fact]
    public void Turns_toward_the_next_corner_also_while_paused()
    {
        walker.rotateToPath = true;
        walker.transform.rotation = Quaternion.Identity; // facing +Z
        move.MoveTo(new Vector3(9, 0, 2), Record); // heading +X
        // Pausing stops the walk but not the turn, so the walker faces its path while standing
        // still. A forward X above 0.99 means within about 8 degrees of the heading.
        move.Pause("hold");
        Frames(30);

        var forward = walker.transform.forward;
        Assert.True(forward.X > 0.99f, "forward " + forward);
    }

    [Fact]
    public void Birth_warps_to_the_born_point_and_takes_its_scale_and_rotation()
    {
        var rot = QuaternionExt.Euler(0, 90, 0);
        // Rotation comes first in the product, so the translation stays (3, 0, 1); the other order
        // would turn the position as well. The matrix has scale 1, which must replace the walker's
        // 2.
        walker.bornPoint = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(3, 0, 1);
        walker.transform.localScale = new Vector3(2, 2, 2);
        // Death switches the agent off, so the check after OnBorn proves that birth switches it on
        // again.
        move.OnAgentDead();
        Assert.False(walker.navmesh.enabled);

        move.OnBorn();
        Assert.True(walker.navmesh.enabled);
        Near(new Vector3(3, 0, 1), walker.transform.position, 0.05f);
        Near(Vector3.One, walker.transform.localScale);
        Frames(12);
        // Position and scale hold at once, while rotation is read only after 12 frames. The
        // absolute value is needed because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, walker.transform.rotation)) > 0.999f, walker.transform.rotation.ToString());
    }

    [Fact]
    public void Frame_time_is_the_owners()
    {
        Clock.Step(0.07f);
        Frames(1);
        Assert.Equal(walker.GetDelatime(false), move.GetDelatime(false));
        // The fixed value matters as well, since two times that were both 0 would also be equal.
        Assert.Equal(0.07f, move.GetDelatime(false), 4);
        Assert.True(move.isActive);
        Assert.Same(move, move.GetAgentCtrl<AgentMoveCtrl>());
    }
}
