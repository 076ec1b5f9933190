/*
 * Times three navigation queries and one whole engine frame against a world that Setup builds
 * once. The queries go through the static NavMesh, so they rely on Setup having added the floor
 * and walls. In the frame, Circler moves the prey and each Chaser passes the prey's position to
 * its agent.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>
/// Path queries on a hand-written 40 x 40 m floor cut by four wall obstacles, and a frame of agents chasing a moving target.
/// Expect 0 B allocated per operation.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private Nightward.Engine.EngineHost engine;
    /// <summary>
    /// Reused by both path queries, so a call creates no new path object.
    /// </summary>
    private readonly NavMeshPath path = new();
    private Transform prey;

    private sealed class Chaser : Behaviour
    {
        public NavMeshAgent Agent;
        public Transform Target;

        protected override void Update() => Agent.SetDestination(Target.position);
    }

    private sealed class Circler : Behaviour
    {
        protected override void Update()
        {
            // At 0.3 rad/s one lap takes about 21 s, so the target differs every frame.
            float t = Time.time * 0.3f;
            transform.position = new Vector3(20 + 15 * MathF.Cos(t), 0, 20 + 15 * MathF.Sin(t));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = Nightward.Engine.EngineHost.CreateHeadless(new EngineOptions { Clock = new ManualFrameClock(1f / 60f) });
        NavMesh.AddNavMeshData(NavMeshData.FromBoxes(NavMeshBox.Floor(new Vector3(20, 0, 20), 40, 40)));
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Wall" + i);
            // Walls are 30 m long: even ones span z 0 to 30, odd ones 10 to 40. The gaps alternate
            // sides, forcing a zigzag.
            wall.transform.position = new Vector3(8 + i * 8, 1, i % 2 == 0 ? 15 : 25);
            wall.AddComponent<NavMeshObstacle>().size = new Vector3(0.3f, 2, 30);
        }
        prey = new GameObject("Prey").AddComponent<Circler>().transform;
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("Monster" + i);
            go.transform.position = new Vector3(2 + i * 6, 0, 2);
            var agent = go.AddComponent<NavMeshAgent>();
            var chase = go.AddComponent<Chaser>();
            chase.Agent = agent;
            chase.Target = prey;
        }
        // 300 frames of 1/60 s, five simulated seconds, keep start-up work out of the
        // measurements.
        for (int i = 0; i < 300; i++)
            engine.RunFrame();
    }

    [Benchmark(Description = "CalculatePath across the walls")]
    public bool AcrossTheWalls() => NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(38, 0, 38), NavMesh.AllAreas, path);

    /// <summary>
    /// Both ends lie at x below 8, where the first wall stands, so no wall separates them.
    /// </summary>
    [Benchmark(Description = "CalculatePath in the open")]
    public bool InTheOpen() => NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(7, 0, 29), NavMesh.AllAreas, path);

    [Benchmark(Description = "SamplePosition within 2 m")]
    public bool Sample() => NavMesh.SamplePosition(new Vector3(20, 0.5f, 20), out _, 2f, NavMesh.AllAreas);

    [Benchmark(Description = "RunFrame, 6 agents chasing")]
    public void ChaseFrame() => engine.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Log.ConsoleEnabled = true;
    }
}
