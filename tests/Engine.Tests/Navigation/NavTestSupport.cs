/*
 * Gives navigation tests their setup: the constructor starts collecting log warnings and Dispose
 * stops it, while static helpers fill the scene and check results. Boxes made by Floor become
 * walkable through Place; Path and AssertLegsClear query what is placed at that moment, so placing
 * comes first.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Navigation;

/// <summary>A headless engine with helpers to lay out floors, obstacles and agents.</summary>
public abstract class NavTest : EngineTest
{
    protected readonly List<string> Warnings = new();
    /// <summary>
    /// Kept in a field because unsubscribing in Dispose needs the same delegate that was
    /// subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> warnings;

    protected NavTest()
        : base(0.05f)
    {
        warnings = (level, text) =>
        {
            if (level == LogLevel.Warning)
                Warnings.Add(text);
        };
        Log.MessageLogged += warnings;
    }

    public override void Dispose()
    {
        Log.MessageLogged -= warnings;
        base.Dispose();
    }

    /// <summary>
    /// Turns two opposite corners into a centre and a size: (12, 0) to (16, 4) becomes a 4 by 4 m
    /// floor centred on (14, 2).
    /// </summary>
    protected static NavMeshBox Floor(float x0, float z0, float x1, float z1, float y = 0f, int area = 0)
        => NavMeshBox.Floor(new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2), x1 - x0, z1 - z0, area);

    protected static NavMeshDataInstance Place(params NavMeshBox[] boxes)
        => NavMesh.AddNavMeshData(NavMeshData.FromBoxes(boxes));

    protected static NavMeshObstacle Obstacle(Vector3 position, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = position;
        go.transform.rotation = QuaternionExt.Euler(0f, yaw, 0f);
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        return o;
    }

    protected static NavMeshAgent Agent(Vector3 position, Action<NavMeshAgent> setup = null)
    {
        var go = new GameObject("Agent");
        // The object stays inactive until setup has run, so the agent is first activated with its
        // settings and position already in place.
        go.SetActive(false);
        go.transform.position = position;
        var a = go.AddComponent<NavMeshAgent>();
        setup?.Invoke(a);
        go.SetActive(true);
        return a;
    }

    /// <summary>
    /// Drops the call's bool result; callers judge by the path's status.
    /// </summary>
    protected static NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var p = new NavMeshPath();
        NavMesh.CalculatePath(from, to, mask, p);
        return p;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; returns the frames run.</summary>
    protected int RunUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            // Tested before each frame, so a condition that already holds returns 0.
            if (done())
                return i;
            Engine.RunFrame();
        }
        Assert.Fail("condition not met within " + limit + " frames");
        // Assert.Fail throws, but the compiler still demands a return here.
        return limit;
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);

    /// <summary>Every leg of the path stays on open cells.</summary>
    protected static void AssertLegsClear(NavMeshPath p)
    {
        var c = p.corners;
        for (int i = 1; i < c.Length; i++)
        {
            // Start a hair inside the leg so a corner sitting on an edge does not count as blocked.
            var from = Vector3.Lerp(c[i - 1], c[i], 1e-3f);
            Assert.False(NavMesh.Raycast(from, c[i], out var hit, NavMesh.AllAreas), "leg " + i + " blocked at " + hit.position);
        }
    }
}
