/*
 * Exercises navigation mesh queries: computing paths, sampling the nearest walkable point and
 * casting rays across the floor. A typical test lays out floors as boxes through the NavTest
 * helpers, adds obstacles if needed, runs a query and compares the result with positions worked
 * out from the layout. Meshes and obstacles are not passed to the query, which sees what has been
 * set up so far, so the order of steps matters and some tests change the scene between two
 * queries. Expected cell counts rest on 16 cells to the square metre.
 */
using System.Numerics;

namespace Nightward.Engine.Tests.Navigation;

public class NavMeshQueryTests : NavTest
{
    // Main floor x 0..10, z 0..4; an island x 12..16 two metres away.
    private void MainAndIsland()
    {
        // Both boxes go into one mesh, so what separates the island is the gap between x = 10 and
        // x = 12, not a difference of mesh.
        Place(Floor(0, 0, 10, 4), Floor(12, 0, 16, 4));
    }

    /// <summary>
    /// Columns are the target, the expected status and the expected last corner. The targets 0.3 m
    /// and 1 m past the edge at x = 10 bracket the snap radius: the first still counts as reached,
    /// the second does not, though both paths end at the same point.
    /// </summary>
    public static TheoryData<Vector3, NavMeshPathStatus, Vector3> Targets => new()
    {
        { new Vector3(5, 0, 2), NavMeshPathStatus.PathComplete, new Vector3(5, 0, 2) },
        // Within the snap radius of the edge: pulled onto it.
        { new Vector3(10.3f, 0, 2), NavMeshPathStatus.PathComplete, new Vector3(10, 0, 2) },
        // The island, the gap beyond the snap radius, and high above the floor: as near as the floor allows.
        { new Vector3(14, 0, 2), NavMeshPathStatus.PathPartial, new Vector3(10, 0, 2) },
        { new Vector3(11, 0, 2), NavMeshPathStatus.PathPartial, new Vector3(10, 0, 2) },
        { new Vector3(5, 5, 3), NavMeshPathStatus.PathPartial, new Vector3(5, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void PathStatusAndEndDependOnWhereTheTargetIs(Vector3 target, NavMeshPathStatus status, Vector3 end)
    {
        MainAndIsland();
        var path = new NavMeshPath();

        // The call returns true for partial paths as well, so a true result alone does not mean
        // that the target was reached; the status tells the two apart.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 2), target, NavMesh.AllAreas, path));

        Assert.Equal(status, path.status);
        Near(new Vector3(1, 0, 2), path.corners[0]);
        Near(end, path.corners[^1]);
        AssertLegsClear(path);
    }

    /// <summary>
    /// Runs the partial case from the other side: the path leaves x = 15 and stops at the island's
    /// near edge, x = 12, keeping z = 1 because that is the edge point closest to the target.
    /// </summary>
    [Fact]
    public void StartingOnTheIslandReachesOnlyTheIsland()
    {
        MainAndIsland();

        var back = Path(new Vector3(15, 0, 1), new Vector3(1, 0, 1));

        Assert.Equal(NavMeshPathStatus.PathPartial, back.status);
        Near(new Vector3(12, 0, 1), back.corners[^1]);
    }

    /// <summary>
    /// The first query must come before MainAndIsland, as it covers the case with no mesh at all.
    /// The second starts at z = 8, 4 m past the floor's edge at z = 4, and shows that a failed call
    /// leaves the path with no corners and zero length.
    /// </summary>
    [Fact]
    public void StartOffTheMeshOrWithoutAMeshIsInvalid()
    {
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);

        MainAndIsland();
        Assert.False(NavMesh.CalculatePath(new Vector3(5, 0, 8), new Vector3(5, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
        Assert.Equal(0f, path.length);
    }

    [Fact]
    public void PathBendsRoundTheInsideCornerOfAnL()
    {
        Place(Floor(0, 0, 2, 10), Floor(2, 8, 10, 10));

        var path = Path(new Vector3(1, 0, 1), new Vector3(9, 0, 9));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertLegsClear(path);
        // Pulled tight: start, one bend next to the inside corner (2, 8), end.
        Assert.Equal(3, path.cornerCount);
        Assert.True(Vector3.Distance(path.corners[1], new Vector3(2, 0, 8)) < 0.25f, "bend at " + path.corners[1]);
        // The tightest route is (1, 1) to (2, 8) to (9, 9), two legs of sqrt(50), about 14.14 m
        // together. The upper bound leaves room for a bend slightly off the corner.
        Assert.InRange(path.length, 14.1f, 14.5f);
    }

    /// <summary>
    /// The wall starts at z = 0, since its centre lies at half its length. At 8 m it leaves a 2 m
    /// opening before the floor ends at z = 10; at 10 m it cuts the floor in two.
    /// </summary>
    [Theory]
    [InlineData(8f, NavMeshPathStatus.PathComplete)]
    [InlineData(10f, NavMeshPathStatus.PathPartial)]
    public void AWallObstacleForcesADetourOrEndsThePathAtIt(float wallLength, NavMeshPathStatus expected)
    {
        Place(Floor(0, 0, 10, 10));
        Obstacle(new Vector3(5, 1, wallLength / 2), new Vector3(0.2f, 2, wallLength));

        var path = Path(new Vector3(2, 0, 2), new Vector3(8, 0, 2));

        Assert.Equal(expected, path.status);
        AssertLegsClear(path);
        if (expected == NavMeshPathStatus.PathComplete)
        {
            // Round the wall's end: the pulled-tight path touches the corner of the cut.
            Assert.Contains(path.corners, c => c.Z >= 8f - 1e-3f);
            // The straight line would be 6 m. Going by way of (5, 8) takes two legs of about 6.7
            // m, roughly 13.4 m, so anything over 12 m shows a real detour.
            Assert.True(path.length > 12f, "length " + path.length);
        }
        else
        {
            // Stopped on the near side, right at the wall.
            Assert.InRange(path.corners[^1].X, 4.5f, 4.9f);
        }
    }

    /// <summary>
    /// One wall is switched off, on, moved, resized and destroyed, with no frame run in between, so
    /// each query has to pick up the obstacle's state at the time of the call. The steps build on
    /// each other: the resize acts on the wall at its moved position.
    /// </summary>
    [Fact]
    public void ObstaclesCutOnlyWhileEnabledAndWhereTheyAreNow()
    {
        Place(Floor(0, 0, 10, 10));
        var wall = Obstacle(new Vector3(5, 1, 5), new Vector3(0.2f, 2, 10));
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(8, 0, 2);
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(from, to).status);

        wall.enabled = false;
        var open = Path(from, to);
        Assert.Equal(NavMeshPathStatus.PathComplete, open.status);
        // Two corners mean a straight line from start to end, so no trace of the disabled wall is
        // left to bend the path.
        Assert.Equal(2, open.cornerCount);

        wall.enabled = true;
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(from, to).status);

        // At x = 9.5 the wall still crosses the whole floor, but start (x = 2) and target (x = 8)
        // are now on the same side of it.
        wall.transform.position = new Vector3(9.5f, 1, 5);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(from, to).status);

        // The wall now runs along x from -0.5 to 19.5 at z = 5. Points that share z = 2 stay
        // joined, while z = 2 and z = 8 are parted, hence the two different results that follow.
        wall.size = new Vector3(20, 2, 0.2f);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(from, to).status);
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(from, new Vector3(2, 0, 8)).status);

        EngineObject.DestroyImmediate(wall.gameObject);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(from, new Vector3(2, 0, 8)).status);
    }

    [Fact]
    public void ATurnedObstacleCutsAlongItsOwnLength()
    {
        Place(Floor(0, 0, 10, 10));
        // Turned 45 degrees its long side runs along x = z, splitting the floor corner to corner.
        Obstacle(new Vector3(5, 1, 5), new Vector3(0.3f, 2, 16), yaw: 45f);

        // (1, 4) and (4, 1) lie on opposite sides of the line x = z, whereas (1, 4) and (3, 9)
        // both have z greater than x. At 16 m the obstacle outreaches the floor's diagonal of
        // about 14.1 m, leaving no way round its ends.
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(1, 0, 4), new Vector3(4, 0, 1)).status);
        Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(1, 0, 4), new Vector3(3, 0, 9)).status);
    }

    [Fact]
    public void AnObstacleAboveTheStandingRoomDoesNotCut()
    {
        Place(Floor(0, 0, 10, 10));
        // Centred at y = 3 and 1 m tall, the box has its underside 2.5 m above the floor. It spans
        // the full depth of the floor, so if it did cut, the path could not be complete.
        Obstacle(new Vector3(5, 3, 5), new Vector3(0.2f, 1, 10));

        Assert.Equal(NavMeshPathStatus.PathComplete, Path(new Vector3(2, 0, 2), new Vector3(8, 0, 2)).status);
    }

    /// <summary>
    /// Columns are the point, the search distance, the area mask and the expected hit, null for
    /// none. The point at x = 11 is 1 m from the floor, so 1.5 finds it and 0.9 does not. In the
    /// last row the mask ~(1 &lt;&lt; 3) hides the high floor, and the low one is found sqrt(3² +
    /// 3.2²), about 4.39 m, away.
    /// </summary>
    public static TheoryData<Vector3, float, int, Vector3?> Samples => new()
    {
        { new Vector3(5, 1, 2), 2f, NavMesh.AllAreas, new Vector3(5, 0, 2) },
        { new Vector3(11, 0, 2), 1.5f, NavMesh.AllAreas, new Vector3(10, 0, 2) },
        { new Vector3(11, 0, 2), 0.9f, NavMesh.AllAreas, null },
        // Between the floors: the low one is a metre away, the high one more than three.
        { new Vector3(5, 0, 5), 1.5f, NavMesh.AllAreas, new Vector3(5, 0, 4) },
        { new Vector3(5, 3.2f, 7), 1f, NavMesh.AllAreas, new Vector3(5, 3, 7) },
        { new Vector3(5, 3.2f, 7), 1f, ~(1 << 3), null },
        { new Vector3(5, 3.2f, 7), 5f, ~(1 << 3), new Vector3(5, 0, 4) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePositionFindsTheNearestWalkablePointWithinTheDistance(Vector3 point, float maxDistance, int mask, Vector3? expected)
    {
        Place(Floor(0, 0, 10, 4), Floor(0, 6, 10, 10, y: 3, area: 3));

        bool found = NavMesh.SamplePosition(point, out var hit, maxDistance, mask);

        Assert.Equal(expected.HasValue, found);
        Assert.Equal(found, hit.hit);
        if (expected is { } e)
        {
            Near(e, hit.position);
            Assert.Equal(Vector3.Distance(point, e), hit.distance, 3);
            // A hit's mask has the one bit of its area set. The high floor has area 3, giving 1 <<
            // 3 = 8, and the low one has area 0, giving 1; the hit's height tells which floor it
            // was.
            Assert.Equal(e.Y > 1 ? 1 << 3 : 1, hit.mask);
        }
    }

    [Fact]
    public void SamplePositionSkipsCellsAnObstacleCovers()
    {
        Place(Floor(0, 0, 10, 4));
        // The box covers x 4 to 6 and sticks out past both long sides of the floor, so the nearest
        // free points are 1 m away at x = 4 and x = 6. The test expects the lower one of this tie,
        // and a 0.5 m search finds neither.
        Obstacle(new Vector3(5, 1, 2), new Vector3(2, 2, 6));

        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 2), out var hit, 2f, NavMesh.AllAreas));
        Near(new Vector3(4, 0, 2), hit.position, 0.01f);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 2), out _, 0.5f, NavMesh.AllAreas));
    }

    /// <summary>
    /// A clear ray still fills in the hit: its position is the target and its distance the full
    /// length, 9 - 1 = 8. A blocked one stops at the edge, x = 10, after 9 m, with a normal
    /// pointing back towards the start.
    /// </summary>
    [Theory]
    [InlineData(9f, false, 9f)]
    [InlineData(13f, true, 10f)]
    public void RaycastStopsAtTheEdge(float toX, bool blocked, float endX)
    {
        MainAndIsland();

        Assert.Equal(blocked, NavMesh.Raycast(new Vector3(1, 0, 2), new Vector3(toX, 0, 2), out var hit, NavMesh.AllAreas));

        Assert.Equal(blocked, hit.hit);
        Near(new Vector3(endX, 0, 2), hit.position);
        Assert.Equal(endX - 1f, hit.distance, 3);
        if (blocked)
            Near(new Vector3(-1, 0, 0), hit.normal);
    }

    [Fact]
    public void RaycastIsStoppedByAnObstacle()
    {
        Place(Floor(0, 0, 10, 4));
        Obstacle(new Vector3(5, 1, 2), new Vector3(0.2f, 2, 10));

        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 2), new Vector3(9, 0, 2), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.X, 4.5f, 4.9f);
    }

    /// <summary>
    /// A 0.3 m step joins two touching floors and a 0.6 m step does not. The 1 m rise needs the
    /// ramp, which fills the gap from x = 4 to x = 6 between the floors.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true, NavMeshPathStatus.PathComplete)]
    [InlineData(0.3f, false, NavMeshPathStatus.PathComplete)]
    [InlineData(0.6f, false, NavMeshPathStatus.PathPartial)]
    public void FloorsAtDifferentHeightsJoinByARampOrAStepLowEnough(float high, bool ramp, NavMeshPathStatus expected)
    {
        var boxes = new List<NavMeshBox> { Floor(0, 0, 4, 4), Floor(ramp ? 6 : 4, 0, 10, 4, y: high) };
        // Turned a quarter, the ramp's length (its own Z) runs along +X from the low floor to the high one.
        if (ramp)
            boxes.Add(new NavMeshBox(new Vector3(5, high / 2, 2), new Vector3(4, 0, 2), yaw: 90f, rise: high));
        Place(boxes.ToArray());

        var path = Path(new Vector3(1, 0, 2), new Vector3(9, high, 2));

        Assert.Equal(expected, path.status);
        if (expected == NavMeshPathStatus.PathComplete)
            Near(new Vector3(9, high, 2), path.corners[^1]);
        if (ramp)
        {
            // The sample point hangs 0.4 m above the middle of the ramp. The closest point of a
            // slope lies square to it rather than straight below, here about 0.36 m away, so the
            // hit's height is checked at the hit's own x.
            Assert.True(NavMesh.SamplePosition(new Vector3(5, high / 2 + 0.4f, 2), out var onRamp, 0.5f, NavMesh.AllAreas));
            // On the sloped surface, and no farther than the point straight below.
            Assert.Equal((onRamp.position.X - 4) * high / 2, onRamp.position.Y, 3);
            Assert.InRange(onRamp.distance, 0.2f, 0.4f);
        }
    }

    [Fact]
    public void AFloorAboveAnotherKeepsBothWhenThereIsRoomUnderIt()
    {
        // A gallery 3 m over the hall; the hall floor under it stays walkable, a shelf 1 m over it would not.
        Place(Floor(0, 0, 10, 10), Floor(0, 0, 4, 10, y: 3), Floor(6, 0, 10, 10, y: 1));

        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0.1f, 5), out var under, 0.5f, NavMesh.AllAreas));
        Near(new Vector3(2, 0, 5), under.position);
        // The shelf is 0.9 m above this point and so out of reach of the 0.5 m search; finding
        // nothing shows that the hall floor beneath it was cut.
        Assert.False(NavMesh.SamplePosition(new Vector3(8, 0.1f, 5), out _, 0.5f, NavMesh.AllAreas));
        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(2, 0, 5), new Vector3(2, 3, 5)).status);
    }

    [Fact]
    public void AreaMasksLeaveAreasOut()
    {
        // A corridor of area 4 joins two rooms; without it the rooms are apart.
        Place(Floor(0, 0, 4, 4), Floor(4, 1, 6, 3, area: 4), Floor(6, 0, 10, 4));
        var from = new Vector3(1, 0, 2);
        var to = new Vector3(9, 0, 2);

        Assert.Equal(NavMeshPathStatus.PathComplete, Path(from, to).status);
        // The mask clears only bit 4, so the rooms (area 0) stay walkable and the path ends where
        // the corridor begins, at x = 4.
        var without = Path(from, to, ~(1 << 4));
        Assert.Equal(NavMeshPathStatus.PathPartial, without.status);
        Near(new Vector3(4, 0, 2), without.corners[^1]);
    }

    [Fact]
    public void BlockersInTheDataCutCellsOutWhenBuilt()
    {
        var data = NavMeshData.FromBoxes(Floor(0, 0, 10, 4));
        data.blockers.Add(new NavMeshBox(new Vector3(5, 1, 2), new Vector3(1, 2, 4)));
        NavMesh.AddNavMeshData(data);

        Assert.Equal(NavMeshPathStatus.PathPartial, Path(new Vector3(1, 0, 2), new Vector3(9, 0, 2)).status);
        // The blocker takes x 4.5 to 5.5 over the full 4 m depth. That leaves 9 * 4 = 36 square
        // metres at 16 cells each, 576 of the floor's 640 cells.
        Assert.Equal((10 - 1) * 4 * 16, data.cellCount);
    }

    // A room's own mesh, x 0..4, and a wider one over the same room and the hall beyond it, x 0..12: of meshes
    // over the same floor the one placed last carries walkers, so the order decides whether the hall is reached.
    [Theory]
    [InlineData(true, NavMeshPathStatus.PathComplete, 10f)]
    [InlineData(false, NavMeshPathStatus.PathPartial, 4f)]
    public void OfTwoMeshesOverTheSameFloorTheOnePlacedLastIsWalked(bool widerLast, NavMeshPathStatus status, float endX)
    {
        if (widerLast)
        {
            Place(Floor(0, 0, 4, 4));
            Place(Floor(0, 0, 12, 4));
        }
        else
        {
            Place(Floor(0, 0, 12, 4));
            Place(Floor(0, 0, 4, 4));
        }

        var path = Path(new Vector3(1, 0, 2), new Vector3(10, 0, 2));

        Assert.Equal(status, path.status);
        Near(new Vector3(endX, 0, 2), path.corners[^1]);
    }

    /// <summary>
    /// The offset (100, 5, 0) puts the 4 m floor at x 100 to 104 and y = 5. Sampling at its
    /// unshifted place finds nothing, and after Remove the shifted place is empty too.
    /// </summary>
    [Fact]
    public void APlacedMeshMovesWithItsPositionAndCanBeTakenOut()
    {
        var handle = NavMesh.AddNavMeshData(NavMeshData.FromBoxes(Floor(0, 0, 4, 4)), new Vector3(100, 5, 0));

        Assert.True(NavMesh.SamplePosition(new Vector3(102, 5.5f, 2), out var hit, 1f, NavMesh.AllAreas));
        Near(new Vector3(102, 5, 2), hit.position);
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 0, 2), out _, 1f, NavMesh.AllAreas));

        Assert.True(handle.valid);
        handle.Remove();
        Assert.False(handle.valid);
        Assert.False(NavMesh.SamplePosition(new Vector3(102, 5, 2), out _, 1f, NavMesh.AllAreas));
    }

    /// <summary>
    /// Three boxes are unusable, one with no width, one with a NaN centre and one with area 40,
    /// beyond the 32 bits of a mask. Each gives a warning, while the 1 m floor beside them still
    /// yields its 16 cells. The huge floor would need 1.6e11 cells and ends as an empty mesh with
    /// an error.
    /// </summary>
    [Fact]
    public void BadBoxesAreSkippedAndAnOversizedGridIsRefused()
    {
        var data = NavMeshData.FromBoxes(
            new NavMeshBox(Vector3.Zero, new Vector3(0, 0, 3)),
            new NavMeshBox(new Vector3(float.NaN, 0, 0), Vector3.One),
            new NavMeshBox(Vector3.Zero, Vector3.One, area: 40),
            Floor(0, 0, 1, 1));
        Assert.Equal(16, data.cellCount);
        Assert.Equal(3, Warnings.Count);

        var huge = NavMeshData.FromBoxes(Floor(0, 0, 100_000, 100_000));
        Assert.Equal(0, huge.cellCount);
        Assert.Contains(Errors, e => e.Contains("too large"));
        Errors.Clear();
    }

    [Fact]
    public void ThePlaceholderRoomMeshLoadsFromTheContentFolder()
    {
        var handle = Assets.LoadAsync<NavMeshData>("Navigation/PlaceholderRoom.json");
        // The handle's result is read only after a frame has run, and the status check comes first
        // so that a failed load shows up here and not as a missing mesh later.
        Frames(1);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        NavMesh.AddNavMeshData(handle.Result);

        // From the window corner to the door, round the bed and the drip stand.
        var path = Path(new Vector3(-2.4f, 0, -3.2f), new Vector3(1.6f, 0, 3.5f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertLegsClear(path);
        Assert.False(NavMesh.SamplePosition(new Vector3(-1.9f, 0, 1.4f), out _, 0.4f, NavMesh.AllAreas));
        Assert.Empty(Errors);
    }
}
