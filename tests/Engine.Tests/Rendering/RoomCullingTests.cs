using System.Numerics;

namespace Nightward.Engine.Tests.Rendering;

/// <summary>
/// Three rooms in a row along x, A (0..4), B (4..8) and C (8..12), 4 m deep, with a doorway in each wall between
/// them and a door in each; the camera stands in A looking down the row through both doorways.
/// </summary>
public sealed class RoomCullingTests : EngineTest
{
    private readonly Camera camera;
    private readonly OcclusionPortal doorAB, doorBC;
    private readonly Dictionary<string, MeshRenderer> boxes = new();

    public RoomCullingTests()
    {
        var a = Room("A", 2);
        var b = Room("B", 6);
        var c = Room("C", 10);
        doorAB = Doorway("A", "B", 4);
        doorBC = Doorway("B", "C", 8);
        Box("in A", new Vector3(3, 1, 1), a);
        Box("in B", new Vector3(6, 1, 0), b);
        Box("in C, through both doorways", new Vector3(10.5f, 1, 0), c);
        // In the camera's view, but not through the far doorway.
        Box("in C, beside the far doorway", new Vector3(10.5f, 1, 1.8f), c);
        // The wall B and C share, built under C: B sees its face.
        Box("wall of B and C", new Vector3(8, 1.5f, -1.2f), c).gameObject.AddComponent<RoomMember>().rooms = new[] { "B", "C" };
        // Something that walks about: no room above it, its box says where it is.
        Box("walker in C", new Vector3(10.5f, 1, -0.3f), null);
        Box("outside every room", new Vector3(20, 1, 0), null);

        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(1, 1.6f, 0);
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        camera = go.AddComponent<Camera>();
        camera.farClipPlane = 100f;
    }

    private static Transform Room(string name, float x)
    {
        var go = new GameObject(name);
        var room = go.AddComponent<VisibilityRoom>();
        room.center = new Vector3(x, 1.5f, 0);
        room.size = new Vector3(4, 3, 4);
        return go.transform;
    }

    private static OcclusionPortal Doorway(string from, string to, float x)
    {
        var door = new GameObject("Door " + from + to).AddComponent<OcclusionPortal>();
        var go = new GameObject("Doorway " + from + to);
        go.transform.position = new Vector3(x, 1.1f, 0);
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        var portal = go.AddComponent<VisibilityPortal>();
        portal.from = from;
        portal.to = to;
        portal.size = new Vector2(1.2f, 2.2f);
        portal.door = door;
        return door;
    }

    private MeshRenderer Box(string name, Vector3 at, Transform? parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        return boxes[name] = go.AddComponent<MeshRenderer>();
    }

    private string[] Drawn()
    {
        Frames(1);
        return boxes.Where(kv => kv.Value.isVisible).Select(kv => kv.Key).OrderBy(n => n).ToArray();
    }

    private static readonly string[] Everything =
    {
        "in A", "in B", "in C, through both doorways", "in C, beside the far doorway", "wall of B and C", "walker in C", "outside every room",
    };

    public static TheoryData<string, bool, bool, string[]> Doors => new()
    {
        { "both open", true, true, new[] { "in A", "in B", "in C, through both doorways", "wall of B and C", "walker in C", "outside every room" } },
        { "the far door shut", true, false, new[] { "in A", "in B", "wall of B and C", "outside every room" } },
        { "the near door shut", false, true, new[] { "in A", "outside every room" } },
        { "both shut", false, false, new[] { "in A", "outside every room" } },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void A_shut_door_hides_the_rooms_behind_it_and_an_open_one_shows_what_its_doorway_frames(string _, bool ab, bool bc, string[] drawn)
    {
        doorAB.open = ab;
        doorBC.open = bc;
        Assert.Equal(drawn.OrderBy(n => n), Drawn());
        var rooms = RoomCulling.For(Engine);
        Assert.Equal(ab ? bc ? new[] { "A", "B", "C" } : new[] { "A", "B" } : new[] { "A" }, rooms.SeenRooms.OrderBy(n => n));
    }

    [Fact]
    public void Doors_opening_and_shutting_at_run_time_show_and_hide_the_far_room_the_next_frame()
    {
        doorAB.open = true;
        doorBC.open = false;
        Assert.DoesNotContain("in C, through both doorways", Drawn());

        doorBC.open = true;
        Assert.Contains("in C, through both doorways", Drawn());

        // A door switched off (or gone) closes nothing.
        doorBC.open = false;
        doorBC.enabled = false;
        Assert.Contains("in C, through both doorways", Drawn());
        EngineObject.Destroy(doorBC.gameObject);
        Frames(1);
        Assert.Contains("in C, through both doorways", Drawn());
    }

    [Fact]
    public void A_camera_outside_every_room_is_left_to_its_view()
    {
        doorAB.open = false;
        doorBC.open = false;
        camera.transform.position = new Vector3(-3, 1.6f, 0);
        Assert.Equal(Everything.OrderBy(n => n), Drawn());
        Assert.False(RoomCulling.For(Engine).Active);
    }

    [Fact]
    public void A_camera_in_the_doorway_sees_both_rooms_and_a_room_moved_away_takes_its_renderers_along()
    {
        doorAB.open = false;
        doorBC.open = false;
        // On the wall line between A and B: in both, so B's box is drawn though the door beside the camera is shut.
        camera.transform.position = new Vector3(4.1f, 1.6f, 0);
        Assert.Contains("in B", Drawn());
        Assert.Equal(new[] { "A", "B" }, RoomCulling.For(Engine).SeenRooms.OrderBy(n => n));

        // A renderer re-parented under another room is drawn with that room.
        camera.transform.position = new Vector3(1, 1.6f, 0);
        var walker = boxes["walker in C"];
        Assert.DoesNotContain("walker in C", Drawn());
        walker.transform.SetParent(GameObject.Find("A")!.transform, true);
        Assert.Contains("walker in C", Drawn());
    }

    [Fact]
    public void A_view_narrowed_to_the_right_quarter_of_the_screen_passes_only_boxes_on_the_right()
    {
        var world = Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.2f, 0f) * Matrix4x4.CreateTranslation(3, 1, -2);
        var whole = Frustum.FromCamera(world, 60, 16f / 9f, 0.3f, 50);
        var right = Frustum.FromCamera(world, 60, 16f / 9f, 0.3f, 50, 0.5f, 1, -1, 1);
        var random = new Random(7);
        int inRight = 0;
        for (int i = 0; i < 400; i++)
        {
            var box = new Bounds(new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 10 - 5, random.NextSingle() * 40 - 20), new Vector3(0.5f));
            if (right.Intersects(box))
            {
                inRight++;
                Assert.True(whole.Intersects(box));
                // A box in the right quarter of the screen lies to the camera's right.
                var local = Vector3.Transform(box.center, Matrix4x4.Invert(world, out var inv) ? inv : default);
                Assert.True(local.X > -0.5f, "box at " + local + " passed the right quarter");
            }
        }
        Assert.InRange(inRight, 1, 399);
    }
}
