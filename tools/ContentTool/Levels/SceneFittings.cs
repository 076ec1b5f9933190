using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The pieces the fitted locks switch that their kit looks have not: the wash basin's tap handle and blood, the
/// music box's doll and winder, the cage's chain that a blade or a bullet breaks.
/// </summary>
internal static class SceneFittings
{
    private const uint BloodColor = 0x5A0A0CFF;
    private const uint MetalColor = 0xA8ADB0FF;

    /// <summary>Adds the kind's fields, children and events to its placed object; other kinds are left alone.</summary>
    public static void Add(PropPlacement p, JsonObject fields, JsonArray children, string path)
    {
        var data = (JsonObject)fields["_editorData"];
        SprinklerFittings.Add(p, fields, children, path);
        switch (p.Kind)
        {
            case "WashBasin":
                children.Add(Piece("Handle", "Box", new(0, 1.09f, -0.15f), new(0.12f, 0.02f, 0.03f), MetalColor, active: false));
                children.Add(Group("Blood Level", Piece("Blood", "Box", new(0, 0.92f, 0), new(0.5f, 0.01f, 0.37f), BloodColor)));
                children.Add(Piece("Blood Stain", "Box", new(0, 0.79f, 0), new(0.3f, 0.005f, 0.22f), 0x3A0608FF, active: false));
                fields["handle"] = Ref(path + "/Handle");
                fields["blood"] = Ref(path + "/Blood Level/Blood");
                fields["blood2"] = Ref(path + "/Blood Stain");
                fields["downBlood"] = new JsonArray(Ref(path + "/Blood Level", "Transform"));
                break;
            case "BrokenMusicBox":
                children.Add(Group("Doll", new Vector3(0, 0.04f, 0), false,
                    Piece("Skirt", "Cylinder", new(0, 0.02f, 0), new(0.05f, 0.02f, 0.05f), 0xD8A0B0FF),
                    Piece("Head", "Sphere", new(0, 0.06f, 0), new(0.03f, 0.03f, 0.03f), 0xF0D8C8FF)));
                children.Add(Piece("Winder", "Box", new(0, 0.02f, 0), new(0.015f, 0.03f, 0.015f), MetalColor));
                fields["doll"] = Ref(path + "/Doll");
                fields["stam"] = Ref(path + "/Winder", "Transform");
                // The box plays once the doll is back: the token coin beside it shows.
                AddTo(data, "eventSenders", PropComponents.Sender("RemoveStation", "Locked", PropComponents.EventOf(p.Uid)));
                break;
            case "TokenCoin" when p.Uid == 312:
                data["bornHide"] = true;
                AddTo(data, "eventRecivers", PropComponents.Receiver(PropComponents.EventOf(311), "Show"));
                break;
            case "ChainDoor":
                // Chained shut until the chain is cut; in a speed run it breaks by itself.
                data["initLogicModel"] = new JsonObject { ["responseID"] = "Lock" };
                // On the mesh's front (local -z faces the room): behind it, the mesh took every blade and shot.
                var chain = Piece("Chain", "Box", new(0.45f, 1.1f, -0.06f), new(0.08f, 0.3f, 0.04f), 0xB0B0A0FF);
                ((JsonArray)chain["components"]).Add(Component("BoxCollider"));
                // No SceneLayer: a hit takes the first hurt object on the collider, and that one swallowed every cut.
                ((JsonArray)chain["components"]).Add(Component("Chain", new JsonObject
                {
                    ["weapon"] = "Pistol, ShotGun, AssaultRifle, Knife",
                    ["door"] = Ref(path, "ChainDoor"),
                }));
                children.Add(chain);
                fields["chain"] = Ref(path + "/Chain", "Chain");
                break;
        }
    }

    private static void AddTo(JsonObject data, string list, JsonObject entry)
    {
        if (data[list] is not JsonArray items)
            data[list] = items = new JsonArray();
        items.Add(entry);
    }

    private static JsonObject Ref(string target, string component = null)
    {
        var r = new JsonObject { ["ref"] = target };
        if (component != null)
            r["component"] = component;
        return r;
    }

    internal static JsonObject Piece(string name, string mesh, Vector3 at, Vector3 scale, uint color, bool active = true)
    {
        var piece = new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(at, Vector3.Zero, scale),
            ["components"] = new JsonArray(Component("MeshRenderer", new JsonObject
            {
                ["mesh"] = mesh,
                ["material"] = new JsonObject { ["color"] = Hex(color) },
            })),
        };
        if (!active)
            piece["active"] = false;
        return piece;
    }

    private static JsonObject Group(string name, params JsonObject[] pieces) => Group(name, Vector3.Zero, true, pieces);

    private static JsonObject Group(string name, Vector3 at, bool active, params JsonObject[] pieces)
    {
        var group = new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(at, Vector3.Zero, Vector3.One),
            ["children"] = new JsonArray(pieces.Select(p => (JsonNode)p).ToArray()),
        };
        if (!active)
            group["active"] = false;
        return group;
    }
}
