/*
 * Checks that navigation allocates nothing once its buffers have grown. Four Chasers ask for a new
 * path to a Mover each frame, while the Mover circles and toggles an obstacle so the mesh keeps
 * being cut again. Direct queries are mixed in every tenth frame. The warm-up must run the same
 * work as the measured part, or first-time buffer growth would count as a steady cost.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Navigation;

public sealed class NavAllocationTests : NavTest
{
    private sealed class Chaser : Behaviour
    {
        public NavMeshAgent Agent;
        public Transform Target;

        protected override void Update() => Agent.SetDestination(Target.position);
    }

    private sealed class Mover : Behaviour
    {
        public NavMeshObstacle Door;

        protected override void Update()
        {
            float t = Time.time;
            // A circle of radius 6 round (10, 10), one lap in 2π, about 6.28 seconds of game time.
            transform.position = new Vector3(10 + 6 * MathF.Cos(t), 0, 10 + 6 * MathF.Sin(t));
            // A door swinging shut and open again every half second re-cuts the mesh.
            Door.enabled = ((int)(t * 2) & 1) == 0;
        }
    }

    [Fact]
    public void SteadyChasesQueriesAndReCutsAllocateNothing()
    {
        Place(Floor(0, 0, 20, 20));
        Obstacle(new Vector3(5, 1, 8), new Vector3(0.2f, 2, 16));
        Obstacle(new Vector3(15, 1, 12), new Vector3(0.2f, 2, 16));
        var door = Obstacle(new Vector3(10, 1, 10), new Vector3(4, 2, 0.2f));
        var target = new GameObject("Target").AddComponent<Mover>();
        target.Door = door;
        for (int i = 0; i < 4; i++)
        {
            var agent = Agent(new Vector3(1 + i * 2.2f, 0, 1), a => a.autoBraking = i % 2 == 0);
            var chaser = agent.gameObject.AddComponent<Chaser>();
            chaser.Agent = agent;
            chaser.Target = target.transform;
        }
        // The path and the corner buffer are made once out here, so the measured queries only
        // refill them.
        var path = new NavMeshPath();
        var corners = new Vector3[64];
        void Queries()
        {
            NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(19, 0, 19), NavMesh.AllAreas, path);
            path.GetCornersNonAlloc(corners);
            // This goal lies off the 20 by 20 floor and the mask leaves out area 5, so an
            // unreachable goal and a filtered search are measured too.
            NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(40, 0, 19), ~(1 << 5), path);
            NavMesh.SamplePosition(new Vector3(5, 0.5f, 5), out _, 2f, NavMesh.AllAreas);
            NavMesh.Raycast(new Vector3(1, 0, 1), new Vector3(19, 0, 1), out _, NavMesh.AllAreas);
        }

        // A whole lap of the target and several door swings first: every buffer reaches its size.
        for (int i = 0; i < 130; i++)
        {
            // 130 frames of 0.05 s make 6.5 s, just over one lap.
            if (i % 10 == 0)
                Queries();
            Engine.RunFrame();
        }
        // The 60 measured frames are 3 s, long enough for several door changes and six rounds of
        // queries.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                if (i % 10 == 0)
                    Queries();
                Engine.RunFrame();
            }
        }));
    }
}
