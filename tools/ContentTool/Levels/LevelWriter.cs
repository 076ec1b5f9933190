using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// Writes the level kit's prefabs and the level scenes of the wing. A kit piece goes into a scene as a prefab
/// instance, or, with <see cref="ExpandInstances"/>, as a copy of the prefab's tree.
/// </summary>
internal sealed class LevelWriter
{
    public bool ExpandInstances { get; init; }

    /// <summary>
    /// Every file this writer makes, by path under the bundles folder, with its text. The second-generation
    /// launch scene is the launch scene of <paramref name="bundles"/> with the generation switch on.
    /// </summary>
    public IEnumerable<(string Path, string Text)> Files(string bundles)
    {
        foreach (var p in LevelKit.All.Concat(ItemLooks.All))
            yield return (p.Path, p.FileText());
        foreach (var s in WingLayout.Scenes)
            yield return ("Scenes/" + s + ".scene", Write(Scene(s)));
        yield return (StartRoomScene.Path, StartRoomScene.Write(bundles));
        yield return ("Scenes/LaunchRMonster.scene", SecondGenerationLaunch(File.ReadAllText(System.IO.Path.Combine(bundles, "Scenes", "Launch.scene"))));
        foreach (var w in WatchModels.Files())
            yield return w;
    }

    public static string SecondGenerationLaunch(string launch)
    {
        var doc = JsonNode.Parse(launch, documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        });
        var gamePlay = doc["objects"].AsArray().SelectMany(o => o["components"]?.AsArray() ?? new JsonArray())
            .Single(c => (string)c["type"] == "GamePlay");
        gamePlay["fields"]["RMonster"] = true;
        return Write(doc);
    }

    public JsonObject Scene(string scene)
    {
        var objects = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "Lighting",
                ["components"] = new JsonArray(Component("SceneLighting", new JsonObject
                {
                    ["ambientLight"] = "#181E22FF",
                    ["fog"] = true,
                    ["fogColor"] = "#05070AFF",
                    ["fogStart"] = 4.5f,
                    ["fogEnd"] = 22,
                    ["cameraLightColor"] = "#FFE8C8FF",
                    ["cameraLightIntensity"] = 1.0f,
                    ["cameraLightRange"] = 8,
                    // Pale walls at arm's length under a lamp washed out to flat white (210 of 255) and testers
                    // pressed against them lost their way: light past 0.8 gains less and less.
                    ["lightShoulder"] = 0.8f,
                }), BakedLight(scene, WingLayout.Rooms.Where(r => r.Scene == scene).Select(r => r.Name))),
            },
        };
        var (start, yaw) = WingLayout.Starts[scene];
        objects.Add(Empty("PlayerStart", start, new Vector3(0, yaw, 0)));
        objects.Add(Navigation(scene));

        foreach (var room in WingLayout.Rooms.Where(r => r.Scene == scene))
            objects.Add(RoomObject(room));

        var props = new JsonArray();
        foreach (var p in WingLayout.Props.Where(p => WingLayout.SceneOf(p.Position) == scene))
            props.Add(PropObject(p));
        objects.Add(new JsonObject
        {
            ["name"] = "Props",
            ["components"] = new JsonArray(Component("PropsParent")),
            ["children"] = props,
        });

        var creators = new JsonArray();
        foreach (var c in WingLayout.Creators.Where(c => WingLayout.SceneOf(c.Position) == scene))
            foreach (var creator in Creators2.Objects(c))
                creators.Add(creator);
        objects.Add(new JsonObject { ["name"] = "MonsterRoot", ["children"] = creators });

        objects.Add(new JsonObject
        {
            ["name"] = "BattleController",
            ["children"] = new JsonArray(new JsonObject { ["name"] = "PropsRoot" }, new JsonObject { ["name"] = "HeroRoot" },
                new JsonObject { ["name"] = "TimelineRoot" }),
        });

        var triggers = new JsonArray();
        foreach (var room in WingLayout.Rooms.Where(r => r.Scene == scene))
        {
            foreach (var (space, name, x0, x1) in room.MapSpaces())
            {
                var centre = new Vector3((x0 + x1) / 2, room.Height / 2, (room.Z0 + room.Z1) / 2);
                var trigger = new JsonObject
                {
                    ["name"] = "Area " + room.Area + (space > 0 ? "." + space : "") + " " + name,
                    ["layer"] = 2,
                    ["transform"] = Transform(centre, Vector3.Zero, new Vector3(x1 - x0, room.Height, room.Z1 - room.Z0)),
                    ["components"] = new JsonArray(
                        Component("BoxCollider", new JsonObject { ["isTrigger"] = true }),
                        Component("MapPlayerTrigger", new JsonObject { ["triggerIndex"] = room.Area, ["space"] = space })),
                };
                triggers.Add(trigger);
                // The room's counter lives once, on its first stretch.
                if (space == 0)
                    DeviceProps.Counters(room, trigger);
            }
        }

        objects.Add(new JsonObject { ["name"] = "MapTriggers", ["children"] = triggers });
        objects.Add(Portals(scene));
        if (CrawlPassages.For(scene) is { } crawl)
            objects.Add(crawl);
        objects.Add(LevelCutscenes.Object(scene));
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>
    /// The rooms (walls, furniture, lamps) never move and the props stand still until used: the content build bakes
    /// the rooms' lamps into both, into "{scene}.light".
    /// </summary>
    public static JsonObject BakedLight(string scene, IEnumerable<string> staticRoots) => Component("BakedLighting", new JsonObject
    {
        ["bake"] = true,
        ["staticRoots"] = new JsonArray(staticRoots.Select(r => (JsonNode)new JsonObject { ["ref"] = r }).ToArray()),
        ["stillRoots"] = new JsonArray(new JsonObject { ["ref"] = "Props" }),
        ["data"] = new JsonObject { ["asset"] = "Scenes/" + scene + ".light" },
    });

    /// <summary>
    /// The surface the content build bakes the scene's mesh for, and a link through every door between two rooms of
    /// the mesh (the shut leaves are solid to the bake; a door's obstacle closes its link). Doorways without a door
    /// bake open. A mesh that takes in other sections bakes their scenes with it.
    /// </summary>
    private static JsonObject Navigation(string scene)
    {
        string[] mesh = WingLayout.MeshScenes(scene);
        var links = new JsonArray();
        foreach (var c in WingLayout.Connections)
        {
            string from = WingLayout.RoomNamed(c.From).Scene, to = WingLayout.RoomNamed(c.To).Scene;
            // Each baked scene brings its own links; this one adds those into it and between the others.
            bool ours = from == scene || to == scene || from != to;
            if (!mesh.Contains(from) || !mesh.Contains(to) || !ours || WingLayout.DoorAt(c) == null)
                continue;
            links.Add(new JsonObject
            {
                ["name"] = "Link " + c.From + " - " + c.To,
                ["transform"] = Transform(c.Door, Vector3.Zero, Vector3.One),
                ["components"] = new JsonArray(Component("NavMeshLink", new JsonObject
                {
                    ["startPoint"] = Vec(-c.Normal * WingLayout.LinkReach),
                    ["endPoint"] = Vec(c.Normal * WingLayout.LinkReach),
                })),
            });
        }

        var surface = new JsonObject
        {
            ["bake"] = true,
            ["settings"] = new JsonObject
            {
                ["agentRadius"] = WingLayout.AgentRadius,
                ["agentHeight"] = 1.8f,
                ["agentClimb"] = 0.4f,
                ["agentSlope"] = 45,
                ["voxelSize"] = 0.1f,
            },
        };
        if (mesh.Length > 1)
            surface["bakeWith"] = new JsonArray(mesh.Skip(1).Select(s => (JsonNode)("Scenes/" + s + ".scene")).ToArray());
        surface["navMeshData"] = new JsonObject { ["asset"] = "Scenes/" + scene + ".navmesh.json" };
        return new JsonObject
        {
            ["name"] = "Navigation",
            ["components"] = new JsonArray(Component("NavMeshSurface", surface)),
            ["children"] = links,
        };
    }

    private JsonObject RoomObject(Room room)
    {
        var children = new JsonArray();
        var size = new Vector3(room.X1 - room.X0, 1, room.Z1 - room.Z0);
        children.Add(Instance(LevelKit.FloorTile, "Floor", room.Centre, 0, size));
        children.Add(Instance(LevelKit.CeilingTile, "Ceiling", room.Centre + new Vector3(0, room.Height, 0), 0, size));

        var walls = new JsonArray();
        foreach (var (side, wall) in room.Sides)
        {
            if (wall.Open)
                continue;
            foreach (var piece in WallPieces(room, side, wall))
                walls.Add(piece);
        }

        children.Add(new JsonObject { ["name"] = "Walls", ["children"] = walls });

        var furniture = new JsonArray();
        var names = new Dictionary<string, int>();
        foreach (var (prefab, pos, yaw, scale) in room.Furniture)
        {
            int n = names[prefab.Name] = names.GetValueOrDefault(prefab.Name) + 1;
            furniture.Add(Instance(prefab, prefab.Name + " " + n, pos, yaw, scale));
        }

        children.Add(new JsonObject { ["name"] = "Furniture", ["children"] = furniture });

        var lamps = new JsonArray();
        for (int i = 0; i < room.Lamps.Count; i++)
            lamps.Add(Instance(LevelKit.Lamp, "Lamp " + (i + 1), room.Lamps[i], 0, Vector3.One));
        children.Add(new JsonObject { ["name"] = "Lamps", ["children"] = lamps });
        foreach (var extra in Ambience.RoomExtras(room))
            children.Add(extra);
        foreach (var sign in WallSigns.For(room))
            children.Add(sign);
        foreach (var scrawl in WallSigns.ScrawlsFor(room))
            children.Add(scrawl);

        return new JsonObject
        {
            ["name"] = room.Name,
            ["components"] = new JsonArray(Component("VisibilityRoom", new JsonObject
            {
                ["center"] = Vec(room.Centre + new Vector3(0, room.Height / 2, 0)),
                ["size"] = Vec(new Vector3(room.X1 - room.X0, room.Height, room.Z1 - room.Z0)),
            })),
            ["children"] = children,
        };
    }

    /// <summary>The rooms whose floor holds a point (two on a shared wall line), in the order of the design.</summary>
    public static List<Room> RoomsAt(Vector3 p) =>
        WingLayout.Rooms.Where(r => p.X >= r.X0 - 0.01f && p.X <= r.X1 + 0.01f && p.Z >= r.Z0 - 0.01f && p.Z <= r.Z1 + 0.01f).ToList();

    private static JsonObject Member(IEnumerable<Room> rooms) =>
        Component("RoomMember", new JsonObject { ["rooms"] = new JsonArray(rooms.Select(r => (JsonNode)r.Name).ToArray()) });

    /// <summary>
    /// Every opening between a room of the scene and another room: the doorways (closed by their door's occlusion
    /// portal when the door stands in this scene) and the windows in walls two rooms share. A section lists the
    /// openings onto its neighbours too, so each loaded section sees through them.
    /// </summary>
    private static JsonObject Portals(string scene)
    {
        var children = new JsonArray();
        var openings = new List<(Room From, Room To, Vector3 At, Vector3 Normal, float Bottom, float Height, PropPlacement Door)>();
        foreach (var c in WingLayout.Connections)
        {
            // A doorway with a door of each difficulty (ward 1's, boarded at Hard) is listed once for each: whichever
            // stands in the battle shuts it.
            var doors = WingLayout.Props.Where(p => p.Look == LevelKit.Door && Vector3.Distance(p.Position, c.Door) < 0.05f).ToList();
            foreach (var door in doors.Count > 0 ? doors : new List<PropPlacement> { null })
                openings.Add((WingLayout.RoomNamed(c.From), WingLayout.RoomNamed(c.To), c.Door, c.Normal, 0, LevelKit.DoorHeight, door));
        }
        foreach (var room in WingLayout.Rooms)
        {
            foreach (var (side, wall) in room.Sides)
            {
                foreach (float t in wall.Windows)
                {
                    var (at, normal) = OnLine(room, side, t);
                    var beyond = RoomsAt(at + normal * 0.3f).FirstOrDefault(r => r != room);
                    if (beyond != null)
                        openings.Add((room, beyond, at, normal, 1.0f, 1.2f, null));
                }
            }
        }

        foreach (var (from, to, at, normal, bottom, height, door) in openings)
        {
            if (from.Scene != scene && to.Scene != scene)
                continue;
            var fields = new JsonObject
            {
                ["from"] = from.Name,
                ["to"] = to.Name,
                ["size"] = new JsonArray(Num(LevelKit.DoorWidth), Num(height)),
            };
            if (door != null && WingLayout.SceneOf(door.Position) == scene)
                fields["door"] = new JsonObject { ["ref"] = "Props/" + door.Kind + " " + door.Uid, ["component"] = "OcclusionPortal" };
            float yaw = MathF.Abs(normal.X) > 0.5f ? 90 : 0;
            children.Add(new JsonObject
            {
                ["name"] = "Portal " + from.Name + " - " + to.Name + (bottom > 0 ? " window " + Num(MathF.Abs(normal.X) > 0.5f ? at.Z : at.X) : "")
                    + (door != null && openings.Count(o => o.At == at && o.Door != null) > 1 ? " " + door.Uid : ""),
                ["transform"] = Transform(at + new Vector3(0, bottom + height / 2, 0), new Vector3(0, yaw, 0), Vector3.One),
                ["components"] = new JsonArray(Component("VisibilityPortal", fields)),
            });
        }

        return new JsonObject { ["name"] = "Portals", ["children"] = children };
    }

    /// <summary>A point on a room's wall line and the way out of the room there.</summary>
    private static (Vector3 At, Vector3 Out) OnLine(Room room, Side side, float t) => side switch
    {
        Side.South => (new Vector3(t, 0, room.Z0), -Vector3.UnitZ),
        Side.North => (new Vector3(t, 0, room.Z1), Vector3.UnitZ),
        Side.West => (new Vector3(room.X0, 0, t), -Vector3.UnitX),
        _ => (new Vector3(room.X1, 0, t), Vector3.UnitX),
    };

    /// <summary>The wall line of one side cut into kit pieces: openings 2 m wide, plain wall in between.</summary>
    private IEnumerable<JsonObject> WallPieces(Room room, Side side, WallSide wall)
    {
        bool alongX = side is Side.South or Side.North;
        float a = alongX ? room.X0 : room.Z0, b = alongX ? room.X1 : room.Z1;
        float line = side switch { Side.South => room.Z0, Side.North => room.Z1, Side.West => room.X0, _ => room.X1 };
        // Local x of a wall piece runs along +x, or along -z once turned a quarter to face across x.
        float yaw = alongX ? 0 : 90;
        Vector3 At(float t, float y) => alongX ? new Vector3(t, y, line) : new Vector3(line, y, t);
        var outward = OnLine(room, side, 0).Out;

        // A piece of a wall another room stands behind is drawn with that room too: seen from either side.
        JsonObject Shared(JsonObject piece, float from, float to)
        {
            var behind = new[] { from + 0.05f, (from + to) / 2, to - 0.05f }
                .SelectMany(t => RoomsAt(At(t, 0) + outward * 0.3f)).Where(r => r != room).Distinct().ToList();
            if (behind.Count > 0)
                piece["components"] = new JsonArray(Member(behind.Prepend(room)));
            return piece;
        }

        string label = side.ToString();
        int count = 0;

        // A window onto another room (the nurse station's counter) is an open hatch: behind dark glass the pistol
        // on the counter was taken through what looked like a wall.
        var openings = wall.Doors.Select(c => (c, LevelKit.WallDoor))
            .Concat(wall.Windows.Select(c => (c, RoomsAt(At(c, 0) + outward * 0.3f).Any(r => r != room) ? LevelKit.WallHatch : LevelKit.WallWindow)))
            .OrderBy(o => o.c).ToList();
        var spans = new List<(float, float)> { (a, b) };
        foreach (var (from, to) in wall.Skip)
            spans = spans.SelectMany(s => Cut(s, from, to)).ToList();

        foreach (var (s0, s1) in spans)
        {
            float cursor = s0;
            foreach (var (c, prefab) in openings.Where(o => o.c > s0 && o.c < s1))
            {
                foreach (var w in Plain(cursor, c - 1))
                    yield return w;
                yield return Shared(Instance(prefab, label + " " + ++count, At(c, 0), yaw, Vector3.One), c - 1, c + 1);
                cursor = c + 1;
            }

            foreach (var w in Plain(cursor, s1))
                yield return w;
        }

        // Tall rooms get a plain upper course over the whole line.
        for (float y = LevelKit.WallHeight; y < room.Height - 0.01f; y += LevelKit.WallHeight)
        {
            foreach (var w in Plain(a, b, y))
                yield return w;
        }

        IEnumerable<JsonObject> Plain(float from, float to, float y = 0)
        {
            for (float t = from; t < to - 0.01f; t += 2)
            {
                float len = MathF.Min(2, to - t);
                yield return Shared(Instance(LevelKit.Wall, label + " " + ++count, At(t + len / 2, y), yaw, new Vector3(len, 1, 1)), t, t + len);
            }
        }
    }

    private static IEnumerable<(float, float)> Cut((float From, float To) span, float from, float to)
    {
        if (to <= span.From || from >= span.To)
        {
            yield return span;
            yield break;
        }

        if (from > span.From)
            yield return (span.From, from);
        if (to < span.To)
            yield return (to, span.To);
    }

    private JsonObject PropObject(PropPlacement p)
    {
        string name = p.Kind + " " + p.Uid;
        var euler = new Vector3(0, p.Yaw, 0);
        if (p.Kind == "NormalTrigger")
        {
            var trigger = new JsonObject
            {
                ["name"] = name,
                ["layer"] = 2,
                ["transform"] = Transform(p.Position + new Vector3(0, 1, 0), euler, new Vector3(2.4f, 2, 1)),
                ["components"] = new JsonArray(Component("BoxCollider", new JsonObject { ["isTrigger"] = true })),
            };
            PropComponents.Add(p, trigger);
            return trigger;
        }

        var look = p.Look == LevelKit.SmallItem ? ItemLooks.For(p.Kind) ?? p.Look : p.Look;
        var placed = look == null ? Empty(name, p.Position, euler) : Instance(look, name, p.Position, p.Yaw, Vector3.One);
        // Drawn with the room it stands in; a door on a wall line with both rooms.
        var rooms = RoomsAt(p.Position);
        if (rooms.Count > 0)
            placed["components"] = new JsonArray(Member(rooms));
        if (p.Look == LevelKit.Door)
        {
            // A door hides what is behind it until it opens (it starts shut to the view, open to the mesh).
            if (placed["components"] is not JsonArray components)
                placed["components"] = components = new JsonArray();
            components.Add(Component("OcclusionPortal", new JsonObject { ["open"] = false }));
            // The door switches this on while it is shut to walkers; it starts open to the mesh.
            components.Add(new JsonObject
            {
                ["type"] = "NavMeshObstacle",
                ["enabled"] = false,
                ["fields"] = new JsonObject
                {
                    ["center"] = Vec(new Vector3(0, 1.1f, 0)),
                    ["size"] = Vec(new Vector3(LevelKit.DoorWidth, LevelKit.DoorHeight, 0.4f)),
                    ["carving"] = false,
                },
            });
        }

        PropComponents.Add(p, placed);
        DeviceProps.Decorate(p, placed);
        MonsterProps.Decorate(p, placed);
        Ambience.Highlight(p, placed);
        return placed;
    }

    private JsonObject Instance(KitPrefab prefab, string name, Vector3 position, float yaw, Vector3 scale)
    {
        var transform = Transform(position, new Vector3(0, yaw, 0), scale);
        if (!ExpandInstances)
            return new JsonObject { ["prefab"] = prefab.Path, ["name"] = name, ["transform"] = transform };
        var root = prefab.Root();
        root["name"] = name;
        var copy = new JsonObject { ["name"] = name };
        if (transform.Count > 0)
            copy["transform"] = transform;
        foreach (var (k, v) in root.ToList())
        {
            if (k != "name")
            {
                root.Remove(k);
                copy[k] = v;
            }
        }

        return copy;
    }

    private static JsonObject Empty(string name, Vector3 position, Vector3 euler) =>
        new() { ["name"] = name, ["transform"] = Transform(position, euler, Vector3.One) };
}
