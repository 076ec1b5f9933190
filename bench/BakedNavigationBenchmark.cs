using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// A 160 x 160 m floor cut by nine long walls (a winding way from one side to the other), baked for a 0.5 m agent:
/// one path across it, and a frame of 30 agents of which each re-plans once a second (one every other frame at 60
/// frames a second). Targets: under 1 ms for the path, under 1 ms for the frame on average.
/// </summary>
[MemoryDiagnoser]
public class BakedNavigationBenchmark
{
    private Nightward.Engine.EngineHost engine;
    private readonly NavMeshPath path = new();

    private sealed class Wanderer : Behaviour
    {
        public NavMeshAgent Agent;
        public int Slot;
        private bool far;

        protected override void Update()
        {
            // Each agent asks once a second, in its own frame of the second.
            if (Time.frameCount % 60 != Slot * 2)
                return;
            far = !far;
            Agent.SetDestination(far ? new Vector3(155, 0, 5 + Slot * 5) : new Vector3(5, 0, 155 - Slot * 5));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        var solids = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(80, -0.5f, 80), new Vector3(160, 1, 160)) };
        for (int i = 0; i < 9; i++)
        {
            // Walls 140 m long, open at alternate ends.
            float x = 16 * (i + 1);
            float z = i % 2 == 0 ? 70 : 90;
            solids.Add(NavMeshBuildSource.Box(new Vector3(x, 1.5f, z), new Vector3(0.4f, 3, 140)));
        }

        var data = NavMeshBaker.Bake(solids, new List<NavMeshLinkData>(), new NavMeshBuildSettings { agentRadius = 0.5f, voxelSize = 0.2f });
        NavMesh.AddNavMeshData(data);
        if (!NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(158, 0, 158), NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException("the bench floor has no way across");
        Console.WriteLine("baked polygons: " + data.polygons.Count + ", path corners: " + path.cornerCount + ", length " + path.length.ToString("F1") + " m");

        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Agent" + i);
            go.transform.position = new Vector3(3 + i * 5, 0, 3);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 3.5f;
            var w = go.AddComponent<Wanderer>();
            w.Agent = agent;
            w.Slot = i;
        }

        for (int i = 0; i < 240; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "CalculatePath across a 160 m floor with walls")]
    public bool AcrossTheFloor() => NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(158, 0, 158), NavMesh.AllAreas, path);

    [Benchmark(Description = "RunFrame, 30 agents re-planning once a second")]
    public void AgentsFrame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
