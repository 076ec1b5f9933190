/*
 * Bakes small levels out of boxes and checks the polygons, then the paths, samples and raycasts on
 * them. Most tests follow one path: Solid describes boxes by their corners, Bake turns them into
 * mesh data, NavMesh.AddNavMeshData places it, and Path or an agent asks for a way. Expected
 * numbers come from the floor's size less the agent radius. Obstacles and links are then switched
 * or crossed on the placed mesh without baking again.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Navigation;

/// <summary>Meshes baked from level solids: the bake itself, then paths, links, obstacles and queries on the polygons.</summary>
public sealed class BakedMeshTests : NavTest
{
    private static readonly NavMeshBuildSettings Agent03 = new() { agentRadius = 0.3f, agentHeight = 2f, agentClimb = 0.4f, agentSlope = 45f, voxelSize = 0.1f };

    /// <summary>
    /// Turns two opposite corners into the centre and size that Box wants. Corners (0, -1, 0) and
    /// (10, 0, 6) give centre (5, -0.5, 3) and size (10, 1, 6), a floor slab whose top is at height
    /// 0.
    /// </summary>
    private static NavMeshBuildSource Solid(float x0, float y0, float z0, float x1, float y1, float z1)
        => NavMeshBuildSource.Box(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, y1 - y0, z1 - z0));

    /// <summary>
    /// Null links stand for none. With no solids given the params array is empty, which the fault
    /// test uses to bake nothing.
    /// </summary>
    private static NavMeshData Bake(NavMeshBuildSettings settings, List<NavMeshLinkData> links, params NavMeshBuildSource[] solids)
        => NavMeshBaker.Bake(solids, links ?? new List<NavMeshLinkData>(), settings);

    private static NavMeshObstacle Door(Vector3 at, Vector3 size, bool carving)
    {
        var o = Obstacle(at, size);
        o.carving = carving;
        return o;
    }

    [Fact]
    public void FloorShrinksByTheRadiusAndAWallsEndIsRoundedTightly()
    {
        // A 10 x 6 floor with a wall from the near side to z = 3: the way from one side to the other turns round the
        // wall's end, kept the radius off it.
        var data = Bake(new NavMeshBuildSettings { agentRadius = 0.5f, voxelSize = 0.1f }, null,
            Solid(0, -1, 0, 10, 0, 6), Solid(4.9f, 0, 0, 5.1f, 2, 3));
        Assert.True(data.isBaked);
        Assert.InRange(data.polygons.Count, 3, 6);
        // The radius of 0.5 comes off each outer side: x 0..10 becomes 0.5..9.5 and z ends at 6 -
        // 0.5 = 5.5. The polygons' bounds are flat, so max.Y holds the world z.
        Assert.Equal(0.5f, data.polygons.Min(p => p.min.X), 3);
        Assert.Equal(9.5f, data.polygons.Max(p => p.max.X), 3);
        Assert.Equal(5.5f, data.polygons.Max(p => p.max.Y), 3);
        Assert.All(data.polygons, p => Assert.Equal(0f, p.height, 4));

        NavMesh.AddNavMeshData(data);
        var p = Path(new Vector3(1, 0, 1), new Vector3(9, 0, 1));
        Assert.Equal(NavMeshPathStatus.PathComplete, p.status);
        // Start, one corner at each side of the wall's end, and the goal.
        Assert.Equal(4, p.cornerCount);
        // Round the wall's end the raster keeps the radius, give or take a cell.
        var wallEnds = new[] { new Vector3(4.9f, 0, 3), new Vector3(5.1f, 0, 3) };
        for (int i = 1; i <= 2; i++)
        {
            // The wall ends at z = 3, and the radius of 0.5 puts both turns at z = 3.5.
            Assert.Equal(3.5f, p.corners[i].Z, 2);
            Assert.InRange(Vector3.Distance(p.corners[i], wallEnds[i - 1]), 0.5f, 0.75f);
        }
        AssertLegsClear(p);
    }

    [Theory]
    [InlineData(45f, NavMeshPathStatus.PathComplete)]
    [InlineData(10f, NavMeshPathStatus.PathPartial)]
    public void ARampJoinsTwoLevelsOnlyWhenNoSteeperThanTheAgentsSlope(float agentSlope, NavMeshPathStatus expected)
    {
        // Lower floor to x = 6 at height 0, a 14 degree ramp up to x = 10, the upper floor at height 1.
        float angle = MathF.Atan2(1, 4);
        // A rise of 1 over a run of 4 gives a slope of sqrt(1 + 16), about 4.12, and an angle of
        // about 14 degrees, between the two tested limits of 10 and 45.
        float length = MathF.Sqrt(17f);
        var up = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        // The box is 0.2 thick, so its centre sinks 0.1 along the surface normal. That lets the
        // top face pass through (8, 0.5), halfway between (6, 0) and (10, 1), and meet both floors
        // without a step.
        var rampCentre = new Vector3(8, 0.5f, 2) - up * 0.1f;
        // Rotation comes first in the product, so the box turns about its own centre and is then
        // moved into place.
        var ramp = new NavMeshBuildSource(Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(rampCentre), Vector3.Zero, new Vector3(length, 0.2f, 4));
        var settings = new NavMeshBuildSettings { agentRadius = 0.3f, agentSlope = agentSlope, voxelSize = 0.1f };
        NavMesh.AddNavMeshData(Bake(settings, null, Solid(0, -1, 0, 6, 0, 4), ramp, Solid(10, 0, 0, 16, 1, 4)));

        var p = Path(new Vector3(1, 0, 2), new Vector3(15, 1, 2));
        Assert.Equal(expected, p.status);
        if (expected == NavMeshPathStatus.PathComplete)
        {
            Near(new Vector3(15, 1, 2), p.corners[^1], 0.02f);
            // Success on the goal alone would not show where the way ran; the sample proves there
            // is mesh on the ramp, at half height in its middle.
            Assert.True(NavMesh.SamplePosition(new Vector3(8, 1, 2), out var onRamp, 1f, NavMesh.AllAreas));
            Assert.Equal(0.5f, onRamp.position.Y, 1);
        }
        else
        {
            Assert.True(p.corners[^1].X < 6.5f, "a partial path ends at the foot of the ramp, not at " + p.corners[^1]);
        }
    }

    [Fact]
    public void ADoorLinkJoinsTwoRoomsAndAnObstacleAcrossItClosesIt()
    {
        // A wall from x = 5 to 6 splits the floor; the link runs through the doorway in it.
        var link = new NavMeshLinkData { start = new Vector3(4.6f, 0, 2), end = new Vector3(6.4f, 0, 2), bidirectional = false };
        NavMesh.AddNavMeshData(Bake(Agent03, new List<NavMeshLinkData> { link }, Solid(0, -1, 0, 11, 0, 4), Solid(5, 0, 0, 6, 3, 4)));

        var through = Path(new Vector3(1, 0, 1), new Vector3(10, 0, 3));
        Assert.Equal(NavMeshPathStatus.PathComplete, through.status);
        Assert.Contains(through.corners, c => Vector3.Distance(c, new Vector3(4.7f, 0, 2)) < 0.15f);
        Assert.Contains(through.corners, c => Vector3.Distance(c, new Vector3(6.3f, 0, 2)) < 0.15f);
        // The link is not bidirectional, so the same trip backwards gets only a partial path.
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(10, 0, 3), new Vector3(1, 0, 1)).status);

        // The box covers x 4.9 to 6.1 and z 1.5 to 2.5, across the link's line at z = 2. It does
        // not carve, yet it must still close the link.
        var door = Door(new Vector3(5.5f, 1, 2), new Vector3(1.2f, 2, 1), carving: false);
        var shut = Path(new Vector3(1, 0, 1), new Vector3(10, 0, 3));
        Assert.Equal(NavMeshPathStatus.PathPartial, shut.status);
        Assert.True(shut.corners[^1].X < 5f);

        // Disabling the obstacle reopens the link on the same mesh, with no new bake.
        door.enabled = false;
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(1, 0, 1), new Vector3(10, 0, 3)).status);
    }

    [Theory]
    [InlineData(2.5f, NavMeshPathStatus.PathComplete)]
    [InlineData(5f, NavMeshPathStatus.PathPartial)]
    public void ACarvingObstacleForcesADetourOrEndsThePathAtIt(float wallLength, NavMeshPathStatus expected)
    {
        NavMesh.AddNavMeshData(Bake(Agent03, null, Solid(0, -1, 0, 10, 0, 4)));
        // Centred at half its length, the wall always starts at z = 0. A length of 2.5 leaves room
        // on the far side of the 4 deep floor, while 5 reaches past its edge and cuts the floor in
        // two.
        var wall = Door(new Vector3(5, 1, wallLength / 2), new Vector3(0.2f, 2, wallLength), carving: true);

        var p = Path(new Vector3(1, 0, 1), new Vector3(9, 0, 1));
        Assert.Equal(expected, p.status);
        AssertLegsClear(p);
        if (expected == NavMeshPathStatus.PathPartial)
            Assert.True(p.corners[^1].X < 5f);

        wall.enabled = false;
        var open = Path(new Vector3(1, 0, 1), new Vector3(9, 0, 1));
        // Two corners are just start and goal, so the cut has gone completely and the way is
        // straight again.
        Assert.Equal(2, open.cornerCount);
    }

    [Fact]
    public void SamplePositionAndRaycastWorkOnThePolygons()
    {
        NavMesh.AddNavMeshData(Bake(new NavMeshBuildSettings { agentRadius = 0.5f }, null, Solid(0, -1, 0, 10, 0, 4)));

        // The point is beyond the shrunken edge at z = 4 - 0.5 = 3.5, about 0.86 away and so
        // within the range of 1.5. The second point, at z = 20, is far outside its range of 1.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0.5f, 4.2f), out var near, 1.5f, NavMesh.AllAreas));
        Near(new Vector3(5, 0, 3.5f), near.position);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0.5f, 20), out _, 1f, NavMesh.AllAreas));

        // Raycast returns true when an edge stops the ray, here at x = 9.5, with a normal pointing
        // back into the mesh. A clear ray returns false and reports its own end as the position.
        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 2), new Vector3(12, 0, 2), out var edge, NavMesh.AllAreas));
        Near(new Vector3(9.5f, 0, 2), edge.position);
        Near(new Vector3(-1, 0, 0), edge.normal);
        Assert.False(NavMesh.Raycast(new Vector3(1, 0, 2), new Vector3(8, 0, 3), out var clear, NavMesh.AllAreas));
        Near(new Vector3(8, 0, 3), clear.position);
    }

    [Fact]
    public void AnAgentWalksABakedMeshThroughTheDoorLink()
    {
        var link = new NavMeshLinkData { start = new Vector3(4.6f, 0, 2), end = new Vector3(6.4f, 0, 2) };
        NavMesh.AddNavMeshData(Bake(Agent03, new List<NavMeshLinkData> { link }, Solid(0, -1, 0, 11, 0, 4), Solid(5, 0, 0, 6, 3, 4)));
        var agent = Agent(new Vector3(1, 0, 1), a => a.speed = 4);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 3)));
        // Both flags are needed: an agent whose request still waits can have no path yet, and
        // testing hasPath alone could end the run before it starts.
        RunUntil(() => !agent.pathPending && !agent.hasPath);
        Near(new Vector3(10, 0, 3), agent.transform.position, 0.01f);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void PathRequestsOverTheFramesBudgetWaitTheirTurn()
    {
        NavMesh.AddNavMeshData(Bake(Agent03, null, Solid(0, -1, 0, 10, 0, 4), Solid(4.9f, 0, 0, 5.1f, 2, 3)));
        // The smallest budget makes three requests take more than one frame.
        NavMesh.pathfindingIterationsPerFrame = 1;
        var agents = Enumerable.Range(0, 3).Select(i => Agent(new Vector3(1, 0, 0.5f + i))).ToArray();
        foreach (var a in agents)
            a.SetDestination(new Vector3(9, 0, 1));
        Assert.All(agents, a => Assert.True(a.pathPending));

        Engine.RunFrame();
        // The state of all three agents goes into one string, so a failure shows the whole line
        // and not just one flag. After one frame the first two are answered, and the third is
        // still pending without a path.
        var state = string.Join(" ", agents.Select(a => a.pathPending + (a.hasPath ? "" : "(no path)")));
        Assert.True(state == "False False True(no path)", state);
        Assert.True(agents[1].hasPath);
        Engine.RunFrame();
        Assert.False(agents[2].pathPending);
        Assert.True(agents[2].hasPath);

        // A request dropped while it waits leaves the line.
        foreach (var a in agents)
            a.SetDestination(new Vector3(9, 0, 2 + a.transform.position.Z * 0.1f));
        // Two ways of leaving the line are covered, dropping the path and disabling the agent. A
        // request left behind by either would still be counted as waiting.
        agents[1].ResetPath();
        agents[2].enabled = false;
        Engine.RunFrame();
        Assert.Equal(0, NavMesh.World.WaitingCount);
    }

    [Fact]
    public void BakeFaultsGiveAnEmptyMeshOrSkipTheBadLinkWithALogLine()
    {
        var errors = new List<string>();
        // Every level lands in this list with its name in front, so the checks below can tell an
        // error from a warning.
        Action<LogLevel, string> capture = (level, text) => errors.Add(level + " " + text);
        Log.MessageLogged += capture;
        try
        {
            Assert.False(Bake(Agent03, null).isBaked);
            // At 0.02 per cell this floor needs 50,000 cells a side, 2.5 billion in all. The bake
            // must refuse with an error and return unbaked data.
            var huge = Bake(new NavMeshBuildSettings { voxelSize = 0.02f }, null, Solid(0, -1, 0, 1000, 0, 1000));
            Assert.False(huge.isBaked);
            Assert.Contains(errors, e => e.StartsWith("Error") && e.Contains("too large"));

            // The end at (50, 50) is far off the 10 by 4 floor. Only the link is dropped, with a
            // warning; the floor itself still bakes and carries a path.
            var stray = new NavMeshLinkData { start = new Vector3(2, 0, 2), end = new Vector3(50, 0, 50) };
            var data = Bake(Agent03, new List<NavMeshLinkData> { stray }, Solid(0, -1, 0, 10, 0, 4));
            NavMesh.AddNavMeshData(data);
            Assert.Contains(errors, e => e.StartsWith("Warning") && e.Contains("link"));
            Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(1, 0, 1), new Vector3(9, 0, 3)).status);
        }
        finally
        {
            Log.MessageLogged -= capture;
        }
    }
}
