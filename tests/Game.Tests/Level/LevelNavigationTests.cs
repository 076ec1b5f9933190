using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.LevelBuilder;

namespace Nightward.Tests.Level;

/// <summary>The baked meshes of the level scenes walk the connections of the design.</summary>
public sealed class LevelNavigationTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    public static TheoryData<string> SceneNames => new(WingLayout.Scenes);

    /// <summary>The connections that touch a room of the scene, with the side of the door in each of its rooms there.</summary>
    private static IEnumerable<(Connection Link, Vector3 Side)> DoorSides(string scene)
    {
        foreach (var c in WingLayout.Connections)
        {
            if (WingLayout.RoomNamed(c.From).Scene == scene)
                yield return (c, c.Door - c.Normal * WingLayout.LinkReach);
            if (WingLayout.RoomNamed(c.To).Scene == scene)
                yield return (c, c.Door + c.Normal * WingLayout.LinkReach);
        }
    }

    private static NavMeshPath PathTo(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        return path;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void From_the_start_point_every_door_and_walk_in_trigger_of_the_scene_is_reached(string name)
    {
        var scene = world.LoadScene(name);
        var roots = scene.GetRootGameObjects().ToDictionary(g => g.name);
        Assert.True(roots["Navigation"].GetComponent<NavMeshSurface>().isPlaced, name + " has no baked mesh");
        var start = roots["PlayerStart"].transform.position;

        var sides = DoorSides(name).ToList();
        Assert.NotEmpty(sides);
        foreach (var (link, side) in sides)
        {
            var path = PathTo(start, side);
            Assert.True(path.status == NavMeshPathStatus.PathComplete, name + ": no way from the start to the " + link.From + " / " + link.To + " door at " + side + " (" + path.status + ")");
        }

        // Walk-in triggers advance the story (the stair landing ends it): each must be reachable on foot.
        foreach (var trigger in WingLayout.Props.Where(p => p.Kind == "NormalTrigger" && WingLayout.SceneOf(p.Position) == name))
        {
            var path = PathTo(start, trigger.Position);
            Assert.True(path.status == NavMeshPathStatus.PathComplete, name + ": trigger " + trigger.Uid + " cannot be walked to (" + path.status + ")");
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_shut_door_cuts_the_way_into_the_room_behind_it(string name)
    {
        var scene = world.LoadScene(name);
        var roots = scene.GetRootGameObjects().ToDictionary(g => g.name);
        var start = roots["PlayerStart"].transform.position;
        var obstacles = roots["Props"].GetComponentsInChildren<NavMeshObstacle>(true);
        foreach (var o in obstacles)
            o.enabled = true;

        // A door the scene holds between two rooms of its mesh: one of its own, or the joined mesh's way into the next section.
        string[] mesh = WingLayout.MeshScenes(name);
        foreach (var c in WingLayout.Connections.Where(c => WingLayout.RoomNamed(c.From).Scene == name && mesh.Contains(WingLayout.RoomNamed(c.To).Scene)))
        {
            bool hasDoor = obstacles.Any(o => Vector3.Distance(o.transform.position, c.Door) < 0.1f);
            var status = PathTo(start, c.Door + c.Normal * WingLayout.LinkReach).status;
            Assert.True(hasDoor ? status == NavMeshPathStatus.PathPartial : status == NavMeshPathStatus.PathComplete,
                name + ": " + c.To + " with " + (hasDoor ? "its door shut" : "an open doorway") + " gave " + status);
        }
    }

    // The boss of the stairwell follows the player out of it: the stairwell's mesh, put in the world with its node,
    // takes in corridor C, the boiler room and corridor B, so from her place on the stairs she walks through the stair door,
    // across the corridor and into the boiler room; a shut door stops her. Until then the boiler room's own mesh
    // keeps its fire men in.
    [Fact]
    public void From_the_stairs_Lisa_reaches_the_boiler_room_through_the_open_stair_door()
    {
        // In the game's order: the wards are in the world long before the stairwell's mesh is put over them.
        var wards = world.LoadScene("C2Easy1");
        var operation = world.LoadScene("C2Easy2");
        world.LoadScene("C2Easy3");
        var doors = operation.GetRootGameObjects().Single(g => g.name == "Props").GetComponentsInChildren<NavMeshObstacle>(true);
        NavMeshObstacle Door(Vector3 at) => doors.Single(o => Vector3.Distance(o.transform.position, at) < 0.1f);
        NavMeshObstacle stairDoor = Door(new Vector3(63, 0, 1.5f)), boilerDoor = Door(new Vector3(63, 0, -1.5f));
        boilerDoor.enabled = false;
        Assert.Equal(NavMeshPathStatus.PathPartial, PathTo(new Vector3(62, 0, -7), new Vector3(60, 0, 0)).status);

        world.LoadScene("C2Easy4");
        Vector3 lisa = WingLayout.Creators.Single(c => c.Uid == 7041).Position;
        var cases = new (Vector3 To, string Where)[]
        {
            (new(63, 0, -1.0f), "the boiler room doorway"),
            (new(63, 0, -3), "just inside the boiler room"),
            (new(62.2f, 0, -7.6f), "the valve at the boiler front"),
            (new(66.6f, 0, -11.3f), "the stair pad by the power panel"),
            (new(55, 0, 3), "the doctors' office"),
            (new(50, 0, 0), "the west end of corridor C"),
        };
        foreach (var (to, where) in cases)
        {
            stairDoor.enabled = false;
            var open = PathTo(lisa, to);
            Assert.True(open.status == NavMeshPathStatus.PathComplete, "Lisa cannot walk from the stairs to " + where + " (" + open.status + ")");
            Assert.True(Vector3.Distance(open.corners[^1], to) < 0.3f, where + ": the path ends at " + open.corners[^1]);
            stairDoor.enabled = true;
            Assert.Equal(NavMeshPathStatus.PathPartial, PathTo(lisa, to).status);
        }

        // And back through the taped operation door, cut by then, to corridor B, where the node revives the player:
        // she comes for the revived player rather than stand in the doorway, still and out of reach.
        NavMeshObstacle operationDoor = wards.GetRootGameObjects().Single(g => g.name == "Props").GetComponentsInChildren<NavMeshObstacle>(true)
            .Single(o => Vector3.Distance(o.transform.position, new Vector3(48, 0, 0)) < 0.1f);
        var revivePoint = new Vector3(28, 0, 0);
        stairDoor.enabled = false;
        operationDoor.enabled = false;
        var revived = PathTo(lisa, revivePoint);
        Assert.True(revived.status == NavMeshPathStatus.PathComplete && Vector3.Distance(revived.corners[^1], revivePoint) < 0.3f,
            "Lisa cannot walk from the stairs to corridor B's revive point (" + revived.status + ")");
        operationDoor.enabled = true;
        Assert.Equal(NavMeshPathStatus.PathPartial, PathTo(lisa, revivePoint).status);
    }

    // The cubicle partitions are thinner than most solids: the bake once ran its mesh through them.
    [Theory]
    [InlineData(9f)]
    [InlineData(11f)]
    public void The_way_from_the_washroom_shelf_into_a_cubicle_goes_round_the_partitions(float cubicleX)
    {
        world.LoadScene("C2Easy");
        var path = PathTo(new Vector3(5.3f, 0, 4), new Vector3(cubicleX, 0, 5.8f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        for (int i = 1; i < path.corners.Length; i++)
        {
            Vector3 a = path.corners[i - 1] + Vector3.UnitY, b = path.corners[i] + Vector3.UnitY;
            bool blocked = Physics.Linecast(a, b, out RaycastHit hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            Assert.False(blocked, $"the path runs through {hit.collider?.gameObject.name} between {a} and {b}");
        }
    }
}
