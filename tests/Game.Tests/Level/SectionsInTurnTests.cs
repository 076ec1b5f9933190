using System.Numerics;
using Nightward.Engine;
using Nightward.LevelBuilder;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Level;

/// <summary>
/// The wing's sections loaded one by one as the mission's nodes load them. With only those loaded, every room has its
/// four walls closed at knee height wherever no doorway opens, so no player walks out of a room into a section that
/// is not there yet (no floor, nothing drawn: a black void); and through every open doorway between loaded rooms the
/// eye sees the room beyond, a section loaded after the rooms were first listed too.
/// </summary>
public sealed class SectionsInTurnTests : IDisposable
{
    private const float Knee = 0.5f, Step = 0.1f;

    // The narrowest gap a player walks through (its body is 0.6 m across); a seam between two pieces is no way out.
    private const float Body = 0.5f;

    private readonly GameHost world = new(GameParts.RealLevel);

    private const float Eye = 1.6f;

    public void Dispose() => world.Dispose();

    // Points along each wall line of a room, 0.3 m inside it, with the way out: none within a doorway's width.
    private static IEnumerable<List<(Vector3 From, Vector3 Out)>> WallLines(VisibilityRoom room, List<(Vector3 At, float Half)> doorways)
    {
        var min = room.center - room.size / 2;
        var max = room.center + room.size / 2;
        var sides = new[]
        {
            (new Vector3(min.X, Knee, min.Z), Vector3.UnitX, max.X - min.X, -Vector3.UnitZ),
            (new Vector3(min.X, Knee, max.Z), Vector3.UnitX, max.X - min.X, Vector3.UnitZ),
            (new Vector3(min.X, Knee, min.Z), Vector3.UnitZ, max.Z - min.Z, -Vector3.UnitX),
            (new Vector3(max.X, Knee, min.Z), Vector3.UnitZ, max.Z - min.Z, Vector3.UnitX),
        };
        foreach (var (start, along, length, outward) in sides)
        {
            var line = new List<(Vector3, Vector3)>();
            // The corners are left to the other side's line.
            for (float t = 0.4f; t < length - 0.35f; t += Step)
            {
                var onLine = start + along * t;
                if (doorways.Any(d => MathF.Abs(Vector3.Dot(d.At - onLine, outward)) < 0.2f && MathF.Abs(Vector3.Dot(d.At - onLine, along)) < d.Half + 0.1f))
                {
                    yield return line;
                    line = new();
                    continue;
                }
                line.Add((onLine - outward * 0.3f, outward));
            }
            yield return line;
        }
    }

    // The open stretches of a run of points at least a body wide: from, to.
    private static IEnumerable<(Vector3 From, Vector3 To)> Gaps(List<(Vector3 From, Vector3 Out)> line)
    {
        int first = -1;
        for (int i = 0; i <= line.Count; i++)
        {
            bool open = i < line.Count && !Physics.Raycast(line[i].From, line[i].Out, 0.6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            if (open && first < 0)
                first = i;
            if (!open && first >= 0)
            {
                if ((i - first) * Step >= Body)
                    yield return (line[first].From + line[first].Out * 0.3f, line[i - 1].From + line[i - 1].Out * 0.3f);
                first = -1;
            }
        }
    }

    [Fact]
    public void Each_room_is_walled_in_with_only_the_sections_loaded_so_far()
    {
        var problems = new List<string>();
        foreach (var scene in WingLayout.Scenes)
        {
            world.LoadScene(scene);
            world.Frames(1);
            var doorways = EngineObject.FindObjectsOfType<VisibilityPortal>()
                .Where(p => p.transform.position.Y - p.size.Y / 2 < 0.1f)
                .Select(p => (new Vector3(p.transform.position.X, Knee, p.transform.position.Z), p.size.X / 2)).ToList();
            foreach (var room in EngineObject.FindObjectsOfType<VisibilityRoom>())
            {
                foreach (var (from, to) in WallLines(room, doorways).SelectMany(Gaps))
                    problems.Add($"{room.name} with {scene} loaded last: open from {from} to {to}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void Through_each_open_doorway_the_room_beyond_is_seen_from_either_side_as_the_sections_load()
    {
        var go = new GameObject("Eye") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.farClipPlane = 100f;
        var rooms = RoomCulling.For(world.Engine);
        var problems = new List<string>();
        int looked = 0;
        foreach (var scene in WingLayout.Scenes)
        {
            world.LoadScene(scene);
            world.Frames(1);
            var loaded = EngineObject.FindObjectsOfType<VisibilityRoom>().Select(r => r.name).ToHashSet();
            var doorways = EngineObject.FindObjectsOfType<VisibilityPortal>()
                .Where(p => p.transform.position.Y - p.size.Y / 2 < 0.1f && loaded.Contains(p.from) && loaded.Contains(p.to)).ToList();
            // Every door open first: a doorway with a door of each difficulty is shut by either.
            foreach (var door in doorways.Select(p => p.door).Where(d => d))
                door.open = true;
            foreach (var portal in doorways)
            {
                var t = portal.transform;
                var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.localToWorldMatrix));
                var at = new Vector3(t.position.X, Eye, t.position.Z);
                float yaw = MathF.Atan2(normal.X, normal.Z) * 180f / MathF.PI;
                foreach (var (eye, facing) in new[] { (at - normal * 1.2f, yaw), (at + normal * 1.2f, yaw + 180) })
                {
                    camera.transform.position = eye;
                    camera.transform.eulerAngles = new Vector3(0, facing, 0);
                    world.Frames(1);
                    looked++;
                    var seen = rooms.SeenRooms.ToList();
                    if (!seen.Contains(portal.from) || !seen.Contains(portal.to))
                        problems.Add($"{portal.name} with {scene} loaded last, from {eye}: seen {string.Join(", ", seen)}");
                }
            }
        }
        Assert.True(looked > 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
