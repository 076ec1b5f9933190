using Nightward.Tests.Framework;
using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.LevelBuilder;

namespace Nightward.Tests.Level;

/// <summary>
/// With every door of a section standing open, no spot by a door is a pocket: the player's capsule standing there
/// walks on to the doors the route goes through. The baked mesh cannot tell (it is baked with the leaves shut), so
/// the floor is probed with the player's own capsule on a fine grid and flooded from the section's way in.
/// </summary>
public sealed class OpenDoorPocketTests : IDisposable
{
    private readonly GameHost world = new(GameParts.RealLevel);

    public void Dispose() => world.Dispose();

    // The sections with a door of their own (the stairwell's door stands on corridor C's wall line).
    public static TheoryData<string> SceneNames =>
        new(WingLayout.Scenes.Where(s => WingLayout.Props.Any(p => p.Look == LevelKit.Door && WingLayout.SceneOf(p.Position) == s)));

    // The player's capsule (C2Player's controller); its step climbs anything lower than the lowest probe.
    private const float Radius = 0.3f, Step = 0.1f, Near = 1.6f;
    private static readonly float[] ProbeHeights = { 0.65f, 1.05f, 1.5f };

    private static bool Free(Vector3 at) =>
        ProbeHeights.All(y => !Physics.CheckSphere(new Vector3(at.X, y, at.Z), Radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

    /// <summary>Every door of the scene turned or slid to its open place at once.</summary>
    private static List<NormalDoor> OpenAll(Scene scene)
    {
        var doors = scene.GetRootGameObjects().Single(g => g.name == "Props").GetComponentsInChildren<NormalDoor>(true).ToList();
        foreach (var d in doors)
        {
            foreach (var info in d.doorInfo)
            {
                if (info?.door == null)
                    continue;
                if (d.doorType == DoorType.Rotate)
                    info.door.localEulerAngles = info.openValue;
                else
                    info.door.localPosition = info.openValue;
            }
        }

        Physics.SyncTransforms();
        return doors;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void With_every_door_open_each_spot_by_a_door_walks_on_to_the_route(string name)
    {
        var scene = world.LoadScene(name);
        var doors = OpenAll(scene);
        Assert.NotEmpty(doors);
        var rooms = WingLayout.Rooms.Where(r => r.Scene == name).ToList();
        float x0 = rooms.Min(r => r.X0), x1 = rooms.Max(r => r.X1), z0 = rooms.Min(r => r.Z0), z1 = rooms.Max(r => r.Z1);
        int nx = (int)MathF.Round((x1 - x0) / Step) + 1, nz = (int)MathF.Round((z1 - z0) / Step) + 1;
        Vector3 Cell(int i, int k) => new(x0 + i * Step, 0, z0 + k * Step);
        (int, int) Index(Vector3 p) => ((int)MathF.Round((p.X - x0) / Step), (int)MathF.Round((p.Z - z0) / Step));

        var free = new bool[nx, nz];
        for (int i = 0; i < nx; i++)
        for (int k = 0; k < nz; k++)
        {
            var c = Cell(i, k);
            free[i, k] = rooms.Any(r => c.X >= r.X0 && c.X <= r.X1 && c.Z >= r.Z0 && c.Z <= r.Z1) && Free(c);
        }

        var start = scene.GetRootGameObjects().Single(g => g.name == "PlayerStart").transform.position;
        var (si, sk) = Index(start);
        Assert.True(free[si, sk], name + ": the way in at " + start + " has no room for the player");
        var reached = new bool[nx, nz];
        var queue = new Queue<(int, int)>();
        reached[si, sk] = true;
        queue.Enqueue((si, sk));
        while (queue.Count > 0)
        {
            var (i, k) = queue.Dequeue();
            foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int a = i + di, b = k + dk;
                if (a < 0 || b < 0 || a >= nx || b >= nz || !free[a, b] || reached[a, b])
                    continue;
                reached[a, b] = true;
                queue.Enqueue((a, b));
            }
        }

        // The route's next points: both sides of every doorway of the section.
        foreach (var c in WingLayout.Connections)
        {
            foreach (var (room, side) in new[] { (c.From, c.Door - c.Normal * WingLayout.LinkReach), (c.To, c.Door + c.Normal * WingLayout.LinkReach) })
            {
                if (WingLayout.RoomNamed(room).Scene != name)
                    continue;
                // The probes see the wall beside a doorway between two rooms of the scene, or every spot would pass
                // as free (the wall between two sections stands in one of them only).
                Vector3 beside = c.Door + Vector3.Cross(Vector3.UnitY, c.Normal) * 1.2f;
                bool inside = WingLayout.RoomNamed(c.From).Scene == name && WingLayout.RoomNamed(c.To).Scene == name;
                Assert.False(inside && Free(beside), name + ": the wall beside the " + c.From + " / " + c.To + " doorway at " + beside + " reads as free floor");
                var (i, k) = Index(side);
                Assert.True(reached[i, k], name + ": with the doors open the " + room + " side of the " + c.From + " / " + c.To + " doorway at " + side + " is cut off");
            }
        }

        // A spot by an open door that the capsule fits in but cannot leave is the pocket a player gets stuck in.
        foreach (var d in doors)
        {
            Vector3 at = d.transform.position;
            for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                var c = Cell(i, k);
                if (free[i, k] && !reached[i, k] && Vector3.Distance(c, new Vector3(at.X, 0, at.Z)) < Near)
                    Assert.Fail(name + ": the open " + d.gameObject.name + " leaves a pocket at " + c + " the player cannot walk out of");
            }
        }
    }

    // The washroom door swings into the washroom and stands open back along its wall: the leaf is out of the
    // corridor, out of the views through the doorway from along the corridor, out of the view from the doorway to
    // the shelf and out of the view from the sinks to the way out.
    [Fact]
    public void The_open_washroom_door_stands_in_the_washroom_clear_of_the_views_through_its_doorway()
    {
        var scene = world.LoadScene("C2Easy");
        var door = OpenAll(scene).Single(d => Vector3.Distance(d.transform.position, new Vector3(9, 0, 1.5f)) < 0.05f);
        var leaf = door.doorInfo[0].door!.Find(NormalDoor.LeafName)!.GetComponent<Collider>().bounds;
        Assert.True(leaf.min.Z > 1.3f, "the open leaf reaches into corridor A: " + leaf.min + " .. " + leaf.max);

        Vector3 hook = WingLayout.Props.Single(p => p.Uid == 107).Position;
        var sights = new (Vector3 From, Vector3 To, string What)[]
        {
            (new(8.7f, 1.6f, 0), new(8.7f, 1.6f, 5), "the washroom from the corridor, west side of the doorway"),
            (new(9.3f, 1.6f, 0), new(9.3f, 1.6f, 5), "the washroom from the corridor, east side of the doorway"),
            (new(6.5f, 1.6f, -1.2f), new(10.4f, 1.4f, 3.5f), "the washroom from along the corridor, west of the doorway"),
            (new(11.5f, 1.6f, -1.2f), new(7.6f, 1.4f, 3.5f), "the washroom from along the corridor, east of the doorway"),
            (new(9, 1.6f, 1.9f), hook + new Vector3(0.2f, 0, 0), "the hook from the doorway"),
            (new(5.5f, 1.6f, 6.2f), new(9, 1.2f, 1.7f), "the doorway from the sinks"),
            (new(5.5f, 1.6f, 4.5f), new(9, 1.2f, 1.7f), "the doorway from the shelf"),
        };
        foreach (var (from, to, what) in sights)
        {
            bool blocked = Physics.Linecast(from, to, out RaycastHit hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            Assert.False(blocked, "the view of " + what + " stops at " + hit.collider?.gameObject.name + " " + hit.point);
        }
    }

    // Open into corridor B, the intensive care door's leaf wedged players against its jamb: it swings into the room.
    [Fact]
    public void The_open_intensive_care_door_stands_in_its_room_clear_of_corridor_b()
    {
        var scene = world.LoadScene("C2Easy1");
        var door = OpenAll(scene).Single(d => Vector3.Distance(d.transform.position, new Vector3(37, 0, -1.5f)) < 0.05f);
        var leaf = door.doorInfo[0].door!.Find(NormalDoor.LeafName)!.GetComponent<Collider>().bounds;
        Assert.True(leaf.max.Z < -1.3f, "the open leaf reaches into corridor B: " + leaf.min + " .. " + leaf.max);
        bool blocked = Physics.Linecast(new Vector3(37, 1.6f, 0), new Vector3(37, 1.6f, -4), out RaycastHit hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.False(blocked, "the view into the room through the doorway stops at " + hit.collider?.gameObject.name + " " + hit.point);
    }
}
