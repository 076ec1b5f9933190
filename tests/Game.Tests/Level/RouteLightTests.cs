using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.Engine;
using Nightward.Game.Level;
using Nightward.Tests.Data;
using Nightward.LevelBuilder;
using Nightward.Tests.Playthrough;

namespace Nightward.Tests.Level;

/// <summary>
/// Every prop a step of the Easy route needs stands in light that shows it where the player first sees it: a
/// headless estimate at each prop's look point from the scenes' own lights with the shader's falloff
/// (1 - d / range)², the ambient, the player's light from 6 m away, the lamps at half their strength (they shine
/// from above) and the node's fog at that distance. A light of 0.25 shows the light colours of keys, cards and
/// doors at a mean of about 40 of 255; before, most of the route's props stood at about half that.
/// </summary>
public sealed class RouteLightTests
{
    // The props the Easy route walks to and uses, in the order it meets them.
    internal static readonly int[] EasyRoute =
    {
        108, 107, 105, 111, 112, 113, 114, 201, 203, 204, 205, 211, 210, 209, 301, 303, 302, 305, 304, 308, 307, 306, 314, 401, 406,
    };

    // The areas' maps, which no route needs but a new player has to find: each on its notice board.
    private static readonly int[] Maps = { 101, 202, 313 };

    public const float Seen = 0.25f, SeenFrom = 6f, Facing = 0.5f;

    private static readonly string[] Scenes = { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" };

    private sealed record Lamp(Vector3 At, float Strength, float Range);

    private static JsonNode Bundle(string path) => JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", path)))!;

    private static Vector3 Position(JsonNode node) =>
        node["transform"]?["position"] is JsonArray p ? new((float)p[0]!, (float)p[1]!, (float)p[2]!) : Vector3.Zero;

    private static float Luma(string hex) =>
        (0.299f * int.Parse(hex.Substring(1, 2), NumberStyles.HexNumber) + 0.587f * int.Parse(hex.Substring(3, 2), NumberStyles.HexNumber)
            + 0.114f * int.Parse(hex.Substring(5, 2), NumberStyles.HexNumber)) / 255f;

    // Rooms, lamps and props carry no turn that matters here: positions add up the tree.
    private static void Collect(JsonNode node, Vector3 parent, List<Lamp> lamps, Dictionary<int, Vector3> props, int owner = 0)
    {
        Vector3 at = parent + Position(node);
        foreach (var c in node["components"]?.AsArray() ?? new JsonArray())
        {
            if ((string)c!["type"] == "Light" && c["fields"] is { } f)
                lamps.Add(new Lamp(at, (float)f["intensity"]! * Luma((string)f["color"]!), (float)f["range"]!));
        }
        if ((string)node["prefab"] is { } prefab)
            Collect(Bundle(prefab)["root"]!, at, lamps, props);
        string name = (string)node["name"] ?? "";
        int space = name.LastIndexOf(' ');
        if (space > 0 && int.TryParse(name[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int uid) && uid is >= 100 and < 1000)
        {
            owner = uid;
            props.TryAdd(uid, at);
        }
        // Where the player's eye goes: a door's spot is at its handle, not at its foot.
        if (name == "LookPoint" && owner != 0)
            props[owner] = at;
        foreach (var child in node["children"]?.AsArray() ?? new JsonArray())
            Collect(child!, at, lamps, props, owner);
    }

    // Every node of the Easy graph has the same fog.
    private static (float Start, float End) FogOfEasy()
    {
        string graph = File.ReadAllText(Path.Combine(ContentPaths.Content, "Bundles", "LevelData", "1001.asset"));
        var m = System.Text.RegularExpressions.Regex.Match(graph, "\"Start\": ([0-9.]+), \"End\": ([0-9.]+)");
        Assert.True(m.Success, "no fog in the Easy graph");
        return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static float Falloff(float d, float range) => MathF.Pow(Math.Clamp(1f - d / range, 0f, 1f), 2);

    [Fact]
    public void Every_prop_the_easy_route_needs_stands_in_light_that_shows_it()
    {
        var dark = new List<string>();
        var props = new Dictionary<int, Vector3>();
        var lampsOf = new Dictionary<string, List<Lamp>>();
        var lighting = new Dictionary<string, (float Ambient, float Carried, float Range)>();
        var fog = FogOfEasy();
        foreach (string scene in Scenes)
        {
            var lamps = new List<Lamp>();
            var found = new Dictionary<int, Vector3>();
            var objects = Bundle("Scenes/" + scene + ".scene")["objects"]!.AsArray();
            foreach (var o in objects)
            {
                if ((string)o!["name"] == "Lighting")
                {
                    var f = o["components"]![0]!["fields"]!;
                    lighting[scene] = (Luma((string)f["ambientLight"]!), (float)f["cameraLightIntensity"]!, (float)f["cameraLightRange"]!);
                    continue;
                }
                Collect(o, Vector3.Zero, lamps, found);
            }
            lampsOf[scene] = lamps;
            foreach (var (uid, at) in found)
            {
                if (props.TryAdd(uid, at))
                    lampsOf["#" + uid] = lamps;
            }
            lighting["#" + scene] = lighting[scene];
        }

        foreach (int uid in EasyRoute.Concat(Maps))
        {
            Assert.True(props.TryGetValue(uid, out Vector3 at), "no prop " + uid + " in the scenes");
            string scene = Scenes.First(s => lampsOf[s] == lampsOf["#" + uid]);
            var (ambient, carried, range) = lighting[scene];
            float lit = ambient + carried * Falloff(SeenFrom, range)
                + Facing * lampsOf[scene].Sum(l => l.Strength * Falloff(Vector3.Distance(l.At, at), l.Range));
            // The battle's fog (the node's, not the scene's) takes its share at that distance.
            float light = lit * Math.Clamp((fog.End - SeenFrom) / (fog.End - fog.Start), 0f, 1f);
            if (light < Seen)
                dark.Add(uid + " at " + at + ": " + light.ToString("0.00", CultureInfo.InvariantCulture));
        }

        Assert.True(dark.Count == 0, "props in the dark: " + string.Join("; ", dark));
    }

    // The spawn's first view: the Easy battle just begun, the player's own camera not yet turned.
    [Fact]
    public void The_teaching_map_is_on_screen_facing_the_player_in_the_first_view()
    {
        using var play = new PlaythroughDriver();
        play.StartStory(0);
        play.App.Frames(5);
        var camera = PlaythroughDriver.Player.playerCamera;
        Assert.NotNull(camera);
        // The driver's first mouse move turns the view; a player's first view is the spawn's facing, level.
        var (spawn, yaw) = WingLayout.Starts["C2Easy"];
        Assert.Equal(spawn.X, camera.transform.position.X, 2);
        Assert.Equal(spawn.Z, camera.transform.position.Z, 2);
        camera.transform.rotation = QuaternionExt.Euler(0, yaw, 0);
        var map = PlaythroughDriver.Prop(101);
        Assert.NotNull(map);
        var pieces = map.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.name != Ambience.GlowName && !r.name.StartsWith("LookPoint")).ToArray();
        Assert.NotEmpty(pieces);
        Vector3 eye = camera.transform.position;

        // Every corner of the sheet in the frame, clear of its edges, and big enough to see from the spawn.
        var corners = pieces.SelectMany(r => Corners(r.bounds)).Select(c => RectTransformUtility.WorldToScreenPoint(camera, c)).ToArray();
        int w = Screen.width, h = Screen.height;
        Assert.All(corners, c => Assert.True(c.Z > 0 && c.X > 0.02f * w && c.X < 0.98f * w && c.Y > 0.1f * h && c.Y < 0.9f * h,
            "a corner of the map at " + c + " is off the " + w + "x" + h + " frame"));
        float across = corners.Max(c => c.X) - corners.Min(c => c.X);
        Assert.True(across >= 0.04f * w, "the map is " + across + " px across");

        // Its drawn face turns to the eye, not to the board behind it.
        var route = pieces.Single(r => r.name == "Route").transform;
        Assert.True(Vector3.Dot(route.up, Vector3.Normalize(eye - route.position)) > 0.3f, "the map faces away from the spawn");

        // Nothing solid stands between: the board it hangs on is behind it.
        Vector3 centre = pieces.Select(r => r.bounds.center).Aggregate(Vector3.Zero, (a, b) => a + b) / pieces.Length;
        Vector3 towards = centre - eye;
        bool blocked = Physics.Raycast(eye, Vector3.Normalize(towards), out RaycastHit hit, towards.Length() - 0.05f, LookPoint.SightMask, QueryTriggerInteraction.Ignore);
        Assert.False(blocked, "the view of the map is blocked by " + (blocked ? hit.collider.name : ""));

        // And it glows like the things the route needs.
        Assert.Contains(map.GetComponentsInChildren<BilingBiling>(true), g => g.isProps);
    }

    internal static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
    }
}
