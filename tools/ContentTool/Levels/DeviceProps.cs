using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The behaviours of the devices that open the service screens (tool stand, old TV, memory link, supply boxes):
/// their prop component with its editor record, the look point that offers the button, the locator mask and the
/// TV's screen. The looks come from the kit; this adds what makes them work.
/// </summary>
internal static class DeviceProps
{
    // PropsData rows of the devices.
    private static readonly Dictionary<string, int> Rows = new()
    {
        ["OldTV"] = 250304,
        ["SupplyBoxView"] = 250305,
        ["WeaponToolStand"] = 250306,
        ["MemoryLinkDevice"] = 250307,
    };

    /// <summary>Supply boxes by uid: their group (one box of a group stays), reward kind and amount.</summary>
    private static readonly Dictionary<int, (int Group, string Reward, int Count)> Boxes = new()
    {
        [103] = (1, "Element", 60),
        [128] = (1, "Element", 60),
        [415] = (2, "Alloy", 4),
        [423] = (2, "Alloy", 4),
    };

    public static bool IsDevice(string kind) => Rows.ContainsKey(kind);

    /// <summary>Adds the device's behaviour to its placed look; other props are left as they are.</summary>
    public static void Decorate(PropPlacement p, JsonObject placed)
    {
        if (!Rows.TryGetValue(p.Kind, out int row))
            return;
        string self = "Props/" + p.Kind + " " + p.Uid;
        var fields = new JsonObject { ["_editorData"] = Editor(p, row) };
        var children = new JsonArray();
        var components = new JsonArray();
        switch (p.Kind)
        {
            case "OldTV":
                children.Add(Spot("Picture", new(0, 0, 0.229f), new(0.54f, 0.38f, 0.004f), 0x101412FF,
                    Component("OldTvScreen", new JsonObject
                    {
                        ["render"] = Ref(self + "/Picture", "MeshRenderer"),
                        ["lookPoint"] = Ref(self + "/Picture", "LookPoint"),
                        ["blackPingmu"] = new JsonObject { ["color"] = Hex(0x101412FF) },
                        ["haveAdsMat"] = new JsonObject { ["color"] = Hex(0x6FA8C8FF) },
                    }),
                    Component("OldTvMask", new JsonObject { ["tar"] = new JsonObject { ["ref"] = self } })));
                fields["screen"] = Ref(self + "/Picture", "OldTvScreen");
                break;
            case "WeaponToolStand":
                children.Add(Spot("Panel", new(0, 1.25f, -0.215f), new(0.5f, 0.3f, 0.01f), 0x6C7A80FF, Component("WeaponToolStandMask")));
                // The kit's stand faces its local +z: the armory hands stand in front of it, turned to it.
                children.Add(new JsonObject { ["name"] = "PlayerPoint", ["transform"] = Transform(new(0, 0, 1.1f), new(0, 180, 0), Vector3.One) });
                children.Add(new JsonObject
                {
                    ["name"] = "Lights",
                    ["active"] = false,
                    ["transform"] = Transform(new(0, 2.2f, 0.6f), Vector3.Zero, Vector3.One),
                    ["components"] = new JsonArray(Component("Light", new JsonObject
                    {
                        ["type"] = "Point", ["color"] = Hex(0xFFE6C0FF), ["intensity"] = 1.4f, ["range"] = 3.5f,
                    })),
                });
                fields["playerPoint"] = new JsonObject { ["ref"] = self + "/PlayerPoint" };
                fields["lights"] = new JsonObject { ["ref"] = self + "/Lights" };
                break;
            case "MemoryLinkDevice":
                children.Add(Spot("Display", new(0, 0.95f, 0.259f), new(0.38f, 0.23f, 0.004f), 0x5A90F0FF,
                    // The locator sits on the display, not at the device's foot.
                    Component("MemLinkMask", new JsonObject { ["tar"] = new JsonObject { ["ref"] = self + "/Display" } })));
                break;
            case "SupplyBoxView":
                var box = Boxes.TryGetValue(p.Uid, out var b) ? b : (0, "Alloy", 1);
                children.Add(Spot("Latch", new(0, 0.45f, 0.254f), new(0.14f, 0.08f, 0.008f), 0xB8A060FF));
                children.Add(Piece("Lid", new(0, 0.615f, 0), Vector3.Zero, new(0.8f, 0.03f, 0.5f), 0x4E5C38FF, true));
                children.Add(Piece("Open Lid", new(0, 0.78f, -0.34f), new(-70, 0, 0), new(0.8f, 0.03f, 0.5f), 0x4E5C38FF, false));
                // A box starts closed; a resumed save then replays its opening.
                ((JsonObject)fields["_editorData"])["runtimeInit"] = true;
                ((JsonObject)fields["_editorData"])["initLogicModel"] = new JsonObject { ["responseID"] = "Off" };
                fields["_group"] = box.Item1;
                fields["rewardID"] = box.Item2;
                fields["rewardCount"] = box.Item3;
                fields["offObj"] = new JsonObject { ["ref"] = self + "/Lid" };
                fields["openObj"] = new JsonObject { ["ref"] = self + "/Open Lid" };
                break;
        }

        components.Add(Component(p.Kind, fields));
        Append(placed, "components", components);
        Append(placed, "children", children);
    }

    /// <summary>
    /// The room's area counter on its map trigger: it counts every prop of the room the player uses (pick-ups, doors,
    /// puzzles, notes, triggers and the devices); a doorway's door counts for the room it stands in first.
    /// </summary>
    public static void Counters(Room room, JsonObject trigger)
    {
        var counted = new JsonArray();
        foreach (PropPlacement p in WingLayout.Props)
        {
            if ((IsDevice(p.Kind) || PropComponents.IsUsed(p)) && WingLayout.RoomOf(p.Position) == room)
                counted.Add(new JsonObject { ["ref"] = "Props/" + p.Kind + " " + p.Uid });
        }

        Append(trigger, "components", new JsonArray(Component("Area", new JsonObject
        {
            ["ID"] = room.Area,
            ["needInteractive"] = counted,
        })));
    }

    private static JsonObject Editor(PropPlacement p, int row) => new()
    {
        ["UID"] = p.Uid,
        ["DataID"] = row,
        ["node"] = p.Node,
        // Devices stand at every difficulty, abyss included.
        ["missionDifficult"] = 15,
    };

    private static JsonObject Ref(string path, string component) => new() { ["ref"] = path, ["component"] = component };

    /// <summary>The device's interaction spot: a small lit face with the look point on it.</summary>
    private static JsonObject Spot(string name, Vector3 pos, Vector3 scale, uint color, params JsonObject[] more)
    {
        var components = new JsonArray(
            Component("MeshRenderer", new JsonObject { ["mesh"] = "Box", ["material"] = new JsonObject { ["color"] = Hex(color) } }),
            Component("LookPoint"));
        foreach (JsonObject c in more)
            components.Add(c);
        return new JsonObject { ["name"] = name, ["transform"] = Transform(pos, Vector3.Zero, scale), ["components"] = components };
    }

    private static JsonObject Piece(string name, Vector3 pos, Vector3 euler, Vector3 scale, uint color, bool active)
    {
        var o = new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(pos, euler, scale),
            ["components"] = new JsonArray(Component("MeshRenderer", new JsonObject
            {
                ["mesh"] = "Box", ["material"] = new JsonObject { ["color"] = Hex(color) },
            })),
        };
        if (!active)
            o["active"] = false;
        return o;
    }

    private static void Append(JsonObject placed, string key, JsonArray items)
    {
        if (items.Count == 0)
            return;
        if (placed[key] is not JsonArray list)
            placed[key] = list = new JsonArray();
        foreach (JsonNode item in items.ToList())
        {
            items.Remove(item);
            list.Add(item);
        }
    }
}
