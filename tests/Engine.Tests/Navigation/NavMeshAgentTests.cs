/*
 * Drives single agents over flat floors and checks how they plan, walk, stop and replan. Each test
 * places a floor first, since an agent off the mesh refuses destinations, then adds an agent,
 * gives it a destination and runs frames. Frames runs a fixed number and RunUntil waits for a
 * condition, often that hasPath turns false, which marks arrival. Caller runs a test's code inside
 * a frame's Update, for behaviour that depends on when in the frame a request is made.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Navigation;

public class NavMeshAgentTests : NavTest
{
    private static readonly Vector3 Start = new(1, 0, 2);

    // A long hall x 0..20, z 0..4.
    private void Hall() => Place(Floor(0, 0, 20, 4));

    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// May stay null, in which case Update does nothing.
        /// </summary>
        public Action Run;

        protected override void Update() => Run?.Invoke();
    }

    [Fact]
    public void ADestinationIsPendingForTheRestOfItsFrameThenFollowed()
    {
        Hall();
        var agent = Agent(Start);
        var seen = new List<bool>();
        var caller = new GameObject("Caller").AddComponent<Caller>();
        // The request is made only in the first Update, but the flag is recorded in each one,
        // giving true in the frame of the request and false in the next.
        caller.Run = () =>
        {
            if (seen.Count == 0)
                agent.SetDestination(new Vector3(9, 0, 2));
            seen.Add(agent.pathPending);
        };
        Frames(1);

        // Pending until the next frame starts; the path itself is known at once.
        Assert.True(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // From x = 1 to x = 9 in a straight line.
        Assert.Equal(8f, agent.remainingDistance, 3);
        Assert.Equal(agent.path.length, agent.remainingDistance, 3);
        Near(Start, agent.transform.position);

        Frames(1);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(agent.pathPending);
        Assert.True(agent.transform.position.X > Start.X);
        Assert.True(agent.remainingDistance < 8f);
        // On a straight path the next corner to steer for is already the destination.
        Near(new Vector3(9, 0, 2), agent.steeringTarget);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    public void RemainingDistanceReachesTheStoppingDistanceAndTheAgentStops(float stoppingDistance, bool autoBraking)
    {
        Hall();
        var agent = Agent(Start, a =>
        {
            a.stoppingDistance = stoppingDistance;
            a.autoBraking = autoBraking;
        });
        Assert.True(agent.SetDestination(new Vector3(15, 0, 2)));
        float previous = agent.remainingDistance;
        bool moved = false;

        RunUntil(() =>
        {
            float now = agent.remainingDistance;
            Assert.True(now <= previous + 1e-4f, "remaining distance grew: " + previous + " -> " + now);
            previous = now;
            // Velocity is also zero before the agent sets off, so without this flag the wait would
            // end on its first check.
            moved |= agent.velocity.LengthSquared() > 0;
            return moved && agent.velocity == Vector3.Zero;
        });
        // A few frames more show that the agent stays at rest and does not creep on.
        Frames(5);

        Assert.True(agent.remainingDistance <= stoppingDistance + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        var rest = agent.transform.position;
        Assert.True(rest.X <= 15f + 1e-4f);
        // With braking and a stopping distance of 2 the agent rests at x = 13. Without it, slowing
        // begins only 2 m from the goal, and about 0.77 m of coasting leaves roughly 1.23 m,
        // inside the range allowed below.
        if (autoBraking)
        {
            // Braking stops right at the distance.
            Assert.Equal(stoppingDistance, agent.remainingDistance, 3);
            Assert.Equal(15f - stoppingDistance, rest.X, 3);
        }
        else if (stoppingDistance > 0)
        {
            // Coasting on at full speed, it slows only once inside the distance (3.5 m/s at 8 m/s² takes ~0.77 m).
            Assert.InRange(agent.remainingDistance, 0.9f, 1.6f);
        }
        // A path is finished only when its end is reached. Stopping 2 m short leaves the agent at
        // rest but still holding its path.
        Assert.Equal(stoppingDistance == 0, !agent.hasPath);
    }

    [Fact]
    public void AgentsDoNotMoveWhileTheTimeScaleIsZero()
    {
        Hall();
        var agent = Agent(Start);
        agent.SetDestination(new Vector3(15, 0, 2));
        Frames(3);
        var before = agent.transform.position;
        float left = agent.remainingDistance;

        Time.timeScale = 0f;
        Frames(20);
        // The tolerance is zero because a paused agent must not drift at all, even though 20
        // frames ran.
        Near(before, agent.transform.position, 0f);
        Assert.Equal(left, agent.remainingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);

        Time.timeScale = 1f;
        Frames(1);
        Assert.True(agent.transform.position.X > before.X);
    }

    [Fact]
    public void WarpMovesWithoutAPath()
    {
        Hall();
        var agent = Agent(Start);
        agent.SetDestination(new Vector3(15, 0, 2));
        Frames(2);

        // The target is 1 above the floor, and the agent lands on the mesh beneath it at height 0.
        Assert.True(agent.Warp(new Vector3(12, 1, 3)));
        Near(new Vector3(12, 0, 3), agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(0f, agent.remainingDistance);
        Frames(10);
        Near(new Vector3(12, 0, 3), agent.transform.position);

        // z = 10 is 6 beyond the hall's edge, so the warp returns false and leaves the agent in
        // place, still on the mesh.
        Assert.False(agent.Warp(new Vector3(12, 0, 10)));
        Near(new Vector3(12, 0, 3), agent.transform.position);
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void ADestinationOnAnIslandEndsAtTheNearestEdge()
    {
        // The two floors are separated by a gap from x = 10 to x = 12.
        Place(Floor(0, 0, 10, 4), Floor(12, 0, 16, 4));
        var agent = Agent(Start);
        var probe = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(14, 0, 2), probe));
        Assert.Equal(NavMeshPathStatus.PathPartial, probe.status);
        // CalculatePath fills only the path passed in; the agent does not start to follow it.
        Assert.False(agent.hasPath);

        agent.SetDestination(new Vector3(14, 0, 2));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // The distance is measured to the end of the partial path at x = 10, which is 9 away, not
        // to the requested point 13 away.
        Assert.Equal(9f, agent.remainingDistance, 3);
        RunUntil(() => !agent.hasPath);

        Near(new Vector3(10, 0, 2), agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance);
        // After arrival the status still says partial and the destination is still the requested
        // point, so a caller can tell this from a real arrival.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Near(new Vector3(14, 0, 2), agent.destination);
    }

    [Fact]
    public void AnObstacleOnTheWayMakesTheAgentReplanAndGoOnOnceItGoes()
    {
        Hall();
        var agent = Agent(Start, a => a.autoBraking = false);
        agent.SetDestination(new Vector3(19, 0, 2));
        Frames(3);
        // The door spans z 0 to 4, the full width of the hall, so there is no way round it.
        var door = Obstacle(new Vector3(10, 1, 2), new Vector3(0.2f, 2.5f, 4));

        Frames(1);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        RunUntil(() => !agent.hasPath);
        // The door's near face is at 10 - 0.1 = 9.9, so the agent has to halt before that, close
        // to the door.
        Assert.InRange(agent.transform.position.X, 9.4f, 9.9f);
        Frames(10);
        Assert.InRange(agent.transform.position.X, 9.4f, 9.9f);

        // No new SetDestination follows. The agent remembers where it was sent and replans by
        // itself when the mesh changes, even though its partial path had already ended.
        door.enabled = false;
        Frames(1);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.True(agent.hasPath);
        RunUntil(() => !agent.hasPath);
        Near(new Vector3(19, 0, 2), agent.transform.position);
    }

    [Fact]
    public void AnAgentGoesRoundAnObstacleInItsWay()
    {
        Place(Floor(0, 0, 10, 10));
        // The wall runs from z = 0 to z = 8 on a floor 10 deep, leaving the only opening at the
        // top.
        Obstacle(new Vector3(5, 1, 4), new Vector3(0.2f, 2, 8));
        var agent = Agent(new Vector3(2, 0, 2), a => a.speed = 6f);
        agent.SetDestination(new Vector3(8, 0, 2));
        float maxZ = 0;

        RunUntil(() =>
        {
            var p = agent.transform.position;
            maxZ = Math.Max(maxZ, p.Z);
            // Never inside the wall's cut (x 4.75..5.25 below z 8).
            Assert.False(p.X > 4.75f + 1e-3f && p.X < 5.25f - 1e-3f && p.Z < 8f - 1e-3f, "inside the wall at " + p);
            return !agent.hasPath;
        });

        Near(new Vector3(8, 0, 2), agent.transform.position);
        // Reaching z = 8 proves that the agent went round the wall's end and did not pass through
        // it unseen between two frames.
        Assert.True(maxZ >= 8f - 1e-3f);
    }

    [Fact]
    public void IsStoppedHoldsTheAgentAndKeepsItsPath()
    {
        Hall();
        var agent = Agent(Start);
        agent.SetDestination(new Vector3(15, 0, 2));
        Frames(5);

        // The hold takes effect at once, with no braking distance, and drops the speed but not the
        // path, so clearing the flag is enough to go on.
        agent.isStopped = true;
        var held = agent.transform.position;
        Frames(10);
        Near(held, agent.transform.position, 0f);
        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);

        agent.isStopped = false;
        RunUntil(() => !agent.hasPath);
        Near(new Vector3(15, 0, 2), agent.transform.position);
    }

    [Fact]
    public void AnAgentOffTheMeshRefusesDestinationsUntilAMeshArrives()
    {
        // The agent is made before any mesh exists, on purpose.
        var agent = Agent(new Vector3(3, 0, 3));
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));
        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));
        // Two refused requests give a single warning, so a caller that retries each frame does not
        // flood the log.
        Assert.Single(Warnings, w => w.Contains("Agent") && w.Contains("navigation mesh"));

        Hall();
        // The waiting agent joins a newly placed mesh during a frame, not at the moment the mesh
        // is added.
        Frames(1);
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 3)));

        agent.enabled = false;
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(new Vector3(12, 0, 3)));
        // Enabling puts the agent back on the mesh straight away, but the path it lost when
        // disabled does not return.
        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void WithUpdatePositionOffOnlyTheNextPositionMoves()
    {
        Hall();
        var agent = Agent(Start, a => a.updatePosition = false);
        agent.SetDestination(new Vector3(15, 0, 2));
        Frames(10);

        Near(Start, agent.transform.position, 0f);
        Assert.True(agent.nextPosition.X > 2f);
        // The remaining distance follows the simulated position, not the transform, which stays at
        // the start.
        Assert.Equal(15f - agent.nextPosition.X, agent.remainingDistance, 3);
    }

    [Fact]
    public void MovingTheTransformByHandMovesTheAgentThere()
    {
        Hall();
        var agent = Agent(Start);
        agent.SetDestination(new Vector3(15, 0, 2));
        Frames(2);

        agent.transform.position = new Vector3(12, 0, 3);
        Frames(1);
        Assert.True(agent.hasPath);
        // The straight distance from the new place is sqrt(10), about 3.16. Less than that means
        // the agent replanned from there and has already taken a step.
        Assert.True(agent.remainingDistance < Vector3.Distance(new Vector3(12, 0, 3), new Vector3(15, 0, 2)));
        RunUntil(() => !agent.hasPath);
        Near(new Vector3(15, 0, 2), agent.transform.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UpdateRotationTurnsTowardTheWayAtTheAngularSpeed(bool updateRotation)
    {
        Hall();
        var agent = Agent(Start, a => a.updateRotation = updateRotation);
        agent.SetDestination(new Vector3(19, 0, 2));
        Frames(1);

        if (!updateRotation)
        {
            Frames(40);
            Assert.Equal(Quaternion.Identity, agent.transform.rotation);
            return;
        }
        // One moving frame of 0.05 s at 120 degrees per second.
        Assert.Equal(6f, QuaternionExt.Angle(Quaternion.Identity, agent.transform.rotation), 2);
        // A quarter turn at 6 degrees a frame needs 15 frames, so 40 are plenty.
        Frames(40);
        Near(Vector3.UnitX, agent.transform.forward, 1e-3f);
    }

    [Fact]
    public void MoveStopsAtTheEdgeAndSlidesAlongIt()
    {
        Hall();
        var agent = Agent(Start);

        // From z = 2 this would end at z = 7; the hall's edge stops it at 4.
        agent.Move(new Vector3(0, 0, 5));
        Near(new Vector3(1, 0, 4), agent.transform.position, 1e-3f);

        // The part of the move across the edge is lost, while the part along it still carries x
        // from 1 to 2.
        agent.Move(new Vector3(1, 0, 5));
        Near(new Vector3(2, 0, 4), agent.transform.position, 1e-3f);

        agent.nextPosition = new Vector3(3, 0, 3);
        Near(new Vector3(3, 0, 3), agent.transform.position, 1e-3f);
    }

    [Fact]
    public void ResetPathStopsTheAgentWhereItIs()
    {
        Hall();
        var agent = Agent(Start);
        agent.SetDestination(new Vector3(15, 0, 2));
        Frames(5);

        // Unlike a normal arrival there is no slowing down: the position read right after the call
        // must still hold five frames later.
        agent.ResetPath();
        var at = agent.transform.position;
        Frames(5);

        Near(at, agent.transform.position, 0f);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        // Without a path the status reads as complete, so it cannot be used alone to tell whether
        // the agent has one.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void ChasingATargetThatMovesEveryFrameStillGoesRoundWalls()
    {
        Place(Floor(0, 0, 10, 10));
        Obstacle(new Vector3(5, 1, 4), new Vector3(0.2f, 2, 8));
        var agent = Agent(new Vector3(2, 0, 9), a => a.speed = 4f);
        var prey = new GameObject("Prey");
        prey.transform.position = new Vector3(2, 0, 9.5f);
        var caller = new GameObject("Chase").AddComponent<Caller>();
        // The prey walks right along the top, then down behind the wall; the chaser re-targets every frame.
        caller.Run = () =>
        {
            var p = prey.transform.position;
            // The prey moves 0.1 a frame, or 2 m/s at 0.05 s a frame, half the chaser's speed. It
            // takes about 60 frames to reach x = 8 and some 85 more to come down to z = 1, well
            // within the limit of 600.
            prey.transform.position = p.X < 8 ? p + new Vector3(0.1f, 0, 0) : p.Z > 1 ? p + new Vector3(0, 0, -0.1f) : p;
            agent.SetDestination(prey.transform.position);
        };

        RunUntil(() =>
        {
            var p = agent.transform.position;
            Assert.False(p.X > 4.75f + 1e-3f && p.X < 5.25f - 1e-3f && p.Z < 8f - 1e-3f, "inside the wall at " + p);
            // The chase counts as won only once the prey has stopped low behind the wall, so the
            // agent must have gone round to get there.
            return prey.transform.position.Z <= 1 && Vector3.Distance(p, prey.transform.position) < 0.3f;
        }, 600);
    }

    [Fact]
    public void ADestinationWhereTheAgentStandsEndsAtOnce()
    {
        Hall();
        var agent = Agent(Start);

        // The path has no length, and it must still end by itself and not leave hasPath set for
        // ever.
        Assert.True(agent.SetDestination(Start));
        Assert.Equal(0f, agent.remainingDistance);
        Frames(2);

        Assert.False(agent.hasPath);
        Near(Start, agent.transform.position, 0f);
    }
}
