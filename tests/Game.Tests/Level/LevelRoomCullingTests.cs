/*
 * Checks room culling by brute force, comparing what physics rays hit with what the renderer drew.
 * The constructor loads the scenes and creates the one camera that the culling test moves about.
 * Spots proposes eye positions, and Unseen places the camera at each, runs a frame, then casts a
 * grid of rays and records enabled renderers that were hit but not drawn. One test runs this
 * twice, with doors shut and then open, and the other checks the links between doors and portals
 * that the culling relies on.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

/// <summary>
/// The wing's five sections loaded together, the camera at the player's eye on each side of every doorway and in the
/// middle of every room: whatever a ray from the eye first meets (a collider on a drawn piece) is drawn, with the
/// doors shut as the scenes start and with every door open.
/// </summary>
public sealed class LevelRoomCullingTests : IDisposable
{
    private static readonly string[] Scenes = { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" };
    /// <summary>
    /// Rays are cast through cell centres, so a piece narrower than a cell can slip between them;
    /// raising these counts costs Columns * Rows raycasts per spot.
    /// </summary>
    private const int Columns = 24, Rows = 14;
    private const float Eye = 1.6f;

    private readonly GameHost world = new(GameParts.RealLevel);
    private readonly Camera camera;

    public LevelRoomCullingTests()
    {
        foreach (var s in Scenes)
            world.LoadScene(s);
        var go = new GameObject("Eye") { tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
        // This is also the length of the rays in Unseen, so nothing beyond the clip plane can be
        // reported.
        camera.farClipPlane = 100f;
    }

    public void Dispose() => world.Dispose();

    private IEnumerable<(string Where, Vector3 At, float Yaw)> Spots()
    {
        foreach (var portal in EngineObject.FindObjectsOfType<VisibilityPortal>())
        {
            var t = portal.transform;
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.localToWorldMatrix));
            var at = new Vector3(t.position.X, Eye, t.position.Z);
            // Yaw is measured from +Z towards +X, in degrees: a normal of (1, 0, 0) gives 90, so
            // the camera looks along the normal through the doorway.
            float yaw = MathF.Atan2(normal.X, normal.Z) * 180f / MathF.PI;
            yield return (portal.name + ", before it", at - normal * 1.2f, yaw);
            yield return (portal.name + ", behind it", at + normal * 1.2f, yaw + 180);
            // Three metres back and one to the side puts the doorway about 18 degrees off the
            // normal, so the 20 degree turn brings it near the middle of the view.
            yield return (portal.name + ", 3 m before it, aslant", at - normal * 3f + Vector3.Cross(normal, Vector3.UnitY) * 1f, yaw + 20);
        }
        foreach (var room in EngineObject.FindObjectsOfType<VisibilityRoom>())
        {
            for (int yaw = 0; yaw < 360; yaw += 90)
                yield return (room.name + " middle, facing " + yaw, new Vector3(room.center.X, Eye, room.center.Z), yaw);
        }
    }

    /// <summary>
    /// Appends to the caller's list and returns that same list, so findings from several calls add
    /// up.
    /// </summary>
    private List<string> Unseen(List<string> problems, bool open)
    {
        var pass = ScenePass.For(world.Engine);
        var rooms = EngineObject.FindObjectsOfType<VisibilityRoom>();
        foreach (var (where, at, yaw) in Spots())
        {
            // Where a player can stand: not inside a wall (the player's body keeps the eye 0.3 m from one).
            if (!rooms.Any(r => MathF.Abs(at.X - r.center.X) < r.size.X / 2 - 0.3f && MathF.Abs(at.Z - r.center.Z) < r.size.Z / 2 - 0.3f))
                continue;
            camera.transform.position = at;
            camera.transform.eulerAngles = new Vector3(0, yaw, 0);
            // The frame must run after the camera moves and before the views are read, or the
            // drawn set would belong to the previous spot.
            world.Frames(1);
            var drawn = pass.Views[^1].meshes.ToHashSet();
            var m = camera.transform.localToWorldMatrix;
            var forward = Vector3.TransformNormal(Vector3.UnitZ, m);
            var right = Vector3.TransformNormal(Vector3.UnitX, m);
            var up = Vector3.TransformNormal(Vector3.UnitY, m);
            // fieldOfView is the full vertical angle in degrees, so pi / 360 gives half of it in
            // radians; the horizontal tangent is widened by the 640 by 360 aspect.
            float tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360f), tanH = tanV * 640f / 360f;
            for (int i = 0; i < Columns; i++)
            {
                for (int j = 0; j < Rows; j++)
                {
                    // Maps cell centres to -1..1 across the view: with 24 columns, x runs from
                    // about -0.958 to 0.958.
                    float x = (i + 0.5f) / Columns * 2 - 1, y = (j + 0.5f) / Rows * 2 - 1;
                    var dir = Vector3.Normalize(forward + right * (x * tanH) + up * (y * tanV));
                    if (!Physics.Raycast(at, dir, out var hit, camera.farClipPlane, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                        continue;
                    // Only a renderer on the collider's own object is judged; a hit on a collider
                    // without one is passed over.
                    var r = hit.collider.GetComponent<MeshRenderer>();
                    if (r != null && r.isActiveAndEnabled && !drawn.Contains(r))
                        problems.Add((open ? "open: " : "shut: ") + where + ": " + Path(r.transform) + " at " + hit.point);
                }
            }
        }
        return problems;
    }

    private static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;

    [Fact]
    public void Every_door_between_two_rooms_shuts_the_portal_of_its_doorway()
    {
        var portals = EngineObject.FindObjectsOfType<VisibilityPortal>();
        // Only doors with an occlusion portal on their own object are checked, and the NotEmpty
        // below stops the loop from passing on an empty list.
        var doors = EngineObject.FindObjectsOfType<Nightward.Game.Level.NormalDoor>().Where(d => d.GetComponent<OcclusionPortal>() != null).ToList();
        Assert.NotEmpty(doors);
        foreach (var door in doors)
        {
            Assert.Same(door.GetComponent<OcclusionPortal>(), door.occlus);
            Assert.True(portals.Any(p => p.door == door.occlus), door.name + " shuts no doorway");
        }
        // The openings without a door in any section's list of them: corridor A's doorway to the nurse station and the
        // counter windows beside it.
        Assert.Equal(new[] { "Portal Corridor A - Nurse Station", "Portal Nurse Station - Corridor A window 11", "Portal Nurse Station - Corridor A window 7",
            "Portal Nurse Station - Corridor A window 9" }, portals.GroupBy(p => p.name).Where(g => g.All(p => p.door == null)).Select(g => g.Key).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Whatever_the_eye_meets_along_the_route_is_drawn_with_the_doors_shut_and_open()
    {
        var rooms = RoomCulling.For(world.Engine);
        var problems = Unseen(new List<string>(), open: false);

        camera.transform.position = new Vector3(2, Eye, 0);
        camera.transform.eulerAngles = new Vector3(0, 90, 0);
        world.Frames(1);
        // These checks prove that culling is at work: if it were off and everything were drawn,
        // Unseen would find no problems and prove nothing.
        Assert.True(rooms.Active);
        Assert.DoesNotContain("Corridor B", rooms.SeenRooms);
        Assert.True(rooms.HiddenCount > 0, "the shut ward wing door hid nothing");

        // Every door open, its leaf swung as the door opens it: each to its own side and angle.
        int swung = 0;
        foreach (var door in EngineObject.FindObjectsOfType<OcclusionPortal>())
        {
            door.open = true;
            foreach (var leaf in door.GetComponent<Nightward.Game.Level.NormalDoor>()?.doorInfo ?? Array.Empty<Nightward.Game.Level.DoorInfo>())
            {
                // The portal flag alone is not enough, since a leaf left shut would still stop the
                // rays and the rooms behind it would go untested.
                leaf.door.localEulerAngles = leaf.openValue;
                swung++;
            }
        }
        Assert.True(swung > 0, "no door leaf swung open");
        // Lets the culling see the opened doors from the same camera position before SeenRooms is
        // read again.
        world.Frames(1);
        Assert.Contains("Corridor B", rooms.SeenRooms);
        Unseen(problems, open: true);

        Assert.True(problems.Count == 0, problems.Count + " pieces seen but not drawn: " + string.Join("; ", problems.Take(12)));
    }
}
