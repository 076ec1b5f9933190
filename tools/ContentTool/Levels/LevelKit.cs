using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// One prefab of the level kit: a root at the piece's floor point with primitive children. A child with a surface
/// is solid: it carries a collider that fits its mesh and a <c>SceneLayer</c> with that surface.
/// </summary>
internal sealed class KitPrefab
{
    public readonly string Name;
    private readonly List<JsonObject> children = new();

    public KitPrefab(string name) => Name = name;

    /// <summary>Asset path the scenes name, under the bundles folder.</summary>
    public string Path => "Level/" + Name + ".prefab";

    public KitPrefab Box(string name, Vector3 pos, Vector3 scale, uint color, string surface = null, Vector3 euler = default,
        Vector3? colliderSize = null) =>
        Piece(name, "Box", pos, scale, euler, color, surface, colliderSize);

    /// <summary>A box drawn as <paramref name="drawn"/> (centre, size) whose collider keeps the solid <paramref name="solid"/>.</summary>
    public KitPrefab DrawnBox(string name, (Vector3 pos, Vector3 scale) drawn, (Vector3 pos, Vector3 scale) solid, uint color, string surface) =>
        Piece(name, "Box", drawn.pos, drawn.scale, Vector3.Zero, color, surface, solid.scale / drawn.scale,
            colliderCenter: (solid.pos - drawn.pos) / drawn.scale);

    public KitPrefab Cylinder(string name, Vector3 pos, Vector3 scale, uint color, string surface = null, Vector3 euler = default,
        int layer = 0) =>
        Piece(name, "Cylinder", pos, scale, euler, color, surface, layer: layer);

    public KitPrefab Sphere(string name, Vector3 pos, float diameter, uint color, string surface = null) =>
        Piece(name, "Sphere", pos, new Vector3(diameter), Vector3.Zero, color, surface);

    public KitPrefab Light(string name, Vector3 pos, uint color, float intensity, float range)
    {
        children.Add(new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(pos, Vector3.Zero, Vector3.One),
            ["components"] = new JsonArray(Component("Light", new JsonObject
            {
                ["type"] = "Point",
                ["color"] = Hex(color),
                ["intensity"] = Num(intensity),
                ["range"] = Num(range),
            })),
        });
        return this;
    }

    /// <summary>An empty child (a hinge, an anchor) holding pieces of its own.</summary>
    public KitPrefab Group(string name, Vector3 pos, Action<KitPrefab> fill)
    {
        var inner = new KitPrefab(name);
        fill(inner);
        children.Add(new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(pos, Vector3.Zero, Vector3.One),
            ["children"] = new JsonArray(inner.children.Select(c => (JsonNode)c).ToArray()),
        });
        return this;
    }

    /// <summary>Another look's pieces under a child of their own, scaled and turned as one.</summary>
    public KitPrefab Nest(string name, Vector3 pos, float scale, KitPrefab inner, float yaw = 0, float pitch = 0)
    {
        children.Add(new JsonObject
        {
            ["name"] = name,
            ["transform"] = Transform(pos, new Vector3(pitch, yaw, 0), new Vector3(scale)),
            ["children"] = new JsonArray(inner.children.Select(c => c.DeepClone()).ToArray()),
        });
        return this;
    }

    private KitPrefab Piece(string name, string mesh, Vector3 pos, Vector3 scale, Vector3 euler, uint color, string surface,
        Vector3? colliderSize = null, int layer = 0, Vector3? colliderCenter = null)
    {
        var components = new JsonArray(Component("MeshRenderer", new JsonObject
        {
            ["mesh"] = mesh,
            ["material"] = new JsonObject { ["color"] = Hex(color) },
        }));
        if (surface != null)
        {
            components.Add(mesh switch
            {
                "Sphere" => Component("SphereCollider"),
                "Cylinder" => Component("BoxCollider", new JsonObject { ["size"] = Vec(new Vector3(1, 2, 1)) }),
                _ when colliderSize is { } size && colliderCenter is { } centre =>
                    Component("BoxCollider", new JsonObject { ["center"] = Vec(centre), ["size"] = Vec(size) }),
                _ when colliderSize is { } size => Component("BoxCollider", new JsonObject { ["size"] = Vec(size) }),
                _ => Component("BoxCollider"),
            });
            components.Add(Component("SceneLayer", new JsonObject { ["_material"] = surface }));
        }

        var piece = new JsonObject { ["name"] = name };
        if (layer != 0)
            piece["layer"] = layer;
        piece["transform"] = Transform(pos, euler, scale);
        piece["components"] = components;
        children.Add(piece);
        return this;
    }

    /// <summary>The root object (a fresh copy each call).</summary>
    public JsonObject Root() => new()
    {
        ["name"] = Name,
        ["children"] = new JsonArray(children.Select(c => c.DeepClone()).ToArray()),
    };

    public string FileText() => Write(new JsonObject { ["root"] = Root() });
}

/// <summary>The kit the wing is built from. Sizes in metres; every root stands on the floor at its centre.</summary>
internal static class LevelKit
{
    // Night palette: greens and greys that read under cold lamps. The wainscot is the wall a crouched player's eye
    // meets: darker, and a door seen at six metres sank into it.
    private const uint FloorColor = 0x4A524EFF, CeilingColor = 0x7E817AFF, WallColor = 0xA3AA9CFF, WainscotColor = 0x48665AFF;
    private const uint WoodColor = 0x6B4E36FF, DarkWood = 0x4A3424FF, MetalColor = 0x8C969AFF, DarkMetal = 0x4D5559FF;

    // A door's leaf is a lighter wood than the furniture's: seen down a corridor at six metres, the doors the route
    // opens were darker than the shadow beside them.
    private const uint DoorWood = 0xA8825EFF;
    // Its frame a mid wood: seen edge on down a corridor, the frame's depth was a black band as wide as the leaf.
    private const uint DoorFrame = 0x6E5238FF;
    private const uint ThresholdColor = 0xB4B9AEFF;
    private const uint LinenColor = 0xC9D3D6FF, BlanketColor = 0x7F9DB0FF, CurtainColor = 0x6F8A86FF, GlassColor = 0x26323CFF;
    private const uint LampColor = 0xF4F1DCFF, LampLight = 0xD8EEE0FF, ItemColor = 0xC8A23CFF;
    internal const uint PaperColor = 0xE6E1D0FF;

    public const float WallHeight = 3f, WallThickness = 0.2f, DoorWidth = 1.2f, DoorHeight = 2.2f;

    public static readonly KitPrefab FloorTile = new KitPrefab("FloorTile")
        .Box("Tile", new(0, -0.05f, 0), new(1, 0.1f, 1), FloorColor, "Stone");

    public static readonly KitPrefab CeilingTile = new KitPrefab("CeilingTile")
        .Box("Tile", new(0, 0.05f, 0), new(1, 0.1f, 1), CeilingColor, "Stone");

    /// <summary>One metre of wall along local x; scenes stretch it to the span.</summary>
    public static readonly KitPrefab Wall = new KitPrefab("Wall")
        .Box("Wall", new(0, 1.5f, 0), new(1, WallHeight, WallThickness), WallColor, "Stone")
        .Box("Wainscot Front", new(0, 0.5f, 0.105f), new(1, 1, 0.01f), WainscotColor)
        .Box("Wainscot Back", new(0, 0.5f, -0.105f), new(1, 1, 0.01f), WainscotColor);

    /// <summary>Two metres of wall with a door opening in the middle.</summary>
    /// <remarks>
    /// The jambs, their wainscot and the lintel are drawn stopping a little inside the frame (their colliders keep the
    /// opening as it was): flush with it, their faces and the frame's lay in one plane and fought over the depth
    /// buffer in stripes.
    /// </remarks>
    public static readonly KitPrefab WallDoor = new KitPrefab("WallDoor")
        .DrawnBox("Jamb Left", (new Vector3(-0.81f, 1.5f, 0), new Vector3(0.38f, WallHeight, WallThickness)), (new Vector3(-0.8f, 1.5f, 0), new Vector3(0.4f, WallHeight, WallThickness)), WallColor, "Stone")
        .DrawnBox("Jamb Right", (new Vector3(0.81f, 1.5f, 0), new Vector3(0.38f, WallHeight, WallThickness)), (new Vector3(0.8f, 1.5f, 0), new Vector3(0.4f, WallHeight, WallThickness)), WallColor, "Stone")
        .DrawnBox("Lintel", (new Vector3(0, 2.61f, 0), new Vector3(1.24f, 0.78f, WallThickness)), (new Vector3(0, 2.6f, 0), new Vector3(DoorWidth, 0.8f, WallThickness)), WallColor, "Stone")
        .Box("Wainscot Left", new(-0.805f, 0.5f, 0), new(0.39f, 1, 0.21f), WainscotColor)
        .Box("Wainscot Right", new(0.805f, 0.5f, 0), new(0.39f, 1, 0.21f), WainscotColor)
        .Box("Frame Left", new(-0.62f, 1.1f, 0), new(0.04f, DoorHeight, 0.24f), DoorFrame)
        .Box("Frame Right", new(0.62f, 1.1f, 0), new(0.04f, DoorHeight, 0.24f), DoorFrame)
        .Box("Frame Top", new(0, 2.22f, 0), new(1.28f, 0.04f, 0.24f), DoorFrame)
        // A pale sill across the opening: up against a wall, or with the leaf swung back along it, blind players
        // could not tell a doorway from the wall beside it; the floor's line shows where the way through is.
        .Box("Threshold", new(0, 0.006f, 0), new(DoorWidth, 0.012f, 0.32f), ThresholdColor);

    /// <summary>Two metres of wall with a window from 1 m to 2.2 m.</summary>
    public static readonly KitPrefab WallWindow = WindowOpening("WallWindow", pane: true);

    /// <summary>A window onto another room: the same opening with no pane, a counter's hatch.</summary>
    public static readonly KitPrefab WallHatch = WindowOpening("WallHatch", pane: false);

    private static KitPrefab WindowOpening(string name, bool pane)
    {
        var k = new KitPrefab(name)
            .Box("Jamb Left", new(-0.8f, 1.5f, 0), new(0.4f, WallHeight, WallThickness), WallColor, "Stone")
            .Box("Jamb Right", new(0.8f, 1.5f, 0), new(0.4f, WallHeight, WallThickness), WallColor, "Stone")
            .Box("Sill Wall", new(0, 0.5f, 0), new(DoorWidth, 1, WallThickness), WallColor, "Stone")
            .Box("Lintel", new(0, 2.6f, 0), new(DoorWidth, 0.8f, WallThickness), WallColor, "Stone")
            .Box("Wainscot", new(0, 0.5f, 0), new(2, 1, 0.21f), WainscotColor);
        if (pane)
            k = k.Box("Glass", new(0, 1.6f, 0), new(DoorWidth, 1.2f, 0.04f), GlassColor, "Glass");
        return k.Box("Sill", new(0, 1.0f, 0), new(1.3f, 0.04f, 0.3f), WoodColor);
    }

    /// <summary>
    /// A door leaf hung at the left edge of a 1.2 m opening; the leaf child is "door". Its collider is as thick as the
    /// wall, so a shut door closes the doorway to the navigation bake too.
    /// </summary>
    public static readonly KitPrefab Door = new KitPrefab("Door")
        .Group("Hinge", new(-0.6f, 0, 0), h => h
            // The leaf's collider reaches the lintel: a ray through the crack above a shut leaf met the room
            // behind it, which the shut door hides from drawing.
            .Box("door", new(0.59f, 1.09f, 0), new(1.16f, 2.16f, 0.06f), DoorWood, "Wood", colliderSize: new(1, 2.22f / 2.16f, WallThickness / 0.06f))
            .Box("Handle", new(1.05f, 1.0f, 0.06f), new(0.12f, 0.03f, 0.04f), MetalColor)
            .Box("Window", new(0.59f, 1.6f, 0.031f), new(0.3f, 0.45f, 0.01f), GlassColor)
            // The other face too: seen from its back, a door was a bare brown slab in a frame.
            .Box("Handle Back", new(1.05f, 1.0f, -0.06f), new(0.12f, 0.03f, 0.04f), MetalColor)
            .Box("Window Back", new(0.59f, 1.6f, -0.031f), new(0.3f, 0.45f, 0.01f), GlassColor)
            .Box("Kick Plate", new(0.59f, 0.12f, 0.031f), new(1.1f, 0.2f, 0.005f), MetalColor)
            .Box("Kick Plate Back", new(0.59f, 0.12f, -0.031f), new(1.1f, 0.2f, 0.005f), MetalColor));

    public static readonly KitPrefab Lamp = new KitPrefab("Lamp")
        .Box("Panel", new(0, -0.03f, 0), new(1.2f, 0.05f, 0.3f), LampColor)
        .Light("Light", new(0, -0.4f, 0), LampLight, 1.05f, 8f);

    public static readonly KitPrefab ExitSign = new KitPrefab("ExitSign")
        .Box("Sign", new(0, 0, 0), new(0.4f, 0.14f, 0.03f), 0x40C060FF)
        .Light("Glow", new(0, -0.1f, 0.2f), 0x40FF70FF, 0.4f, 2.5f);

    public static readonly KitPrefab Bed = new KitPrefab("Bed")
        .Box("Frame", new(0, 0.3f, 0), new(0.95f, 0.6f, 2.0f), MetalColor, "Mental")
        .Box("Mattress", new(0, 0.67f, 0.02f), new(0.9f, 0.14f, 1.92f), LinenColor)
        .Box("Blanket", new(0, 0.75f, 0.35f), new(0.92f, 0.04f, 1.2f), BlanketColor)
        .Box("Pillow", new(0, 0.79f, -0.72f), new(0.6f, 0.1f, 0.35f), LinenColor)
        .Box("Headboard", new(0, 0.55f, -1.0f), new(0.95f, 1.1f, 0.06f), DarkMetal, "Mental");

    public static readonly KitPrefab BedsideCabinet = new KitPrefab("BedsideCabinet")
        .Box("Body", new(0, 0.4f, 0), new(0.45f, 0.8f, 0.45f), MetalColor, "Mental")
        .Box("Drawer", new(0, 0.62f, 0.23f), new(0.38f, 0.12f, 0.01f), DarkMetal);

    public static readonly KitPrefab Cabinet = new KitPrefab("Cabinet")
        .Box("Body", new(0, 0.9f, 0), new(0.8f, 1.8f, 0.45f), MetalColor, "Mental")
        .Box("Door Line", new(0, 0.9f, 0.226f), new(0.01f, 1.7f, 0.005f), DarkMetal)
        .Box("Handle Left", new(-0.06f, 1.0f, 0.235f), new(0.02f, 0.15f, 0.02f), DarkMetal)
        .Box("Handle Right", new(0.06f, 1.0f, 0.235f), new(0.02f, 0.15f, 0.02f), DarkMetal);

    public static readonly KitPrefab Desk = new KitPrefab("Desk")
        .Box("Top", new(0, 0.75f, 0), new(1.4f, 0.05f, 0.7f), WoodColor, "Wood")
        .Box("Side Left", new(-0.67f, 0.36f, 0), new(0.05f, 0.72f, 0.66f), WoodColor, "Wood")
        .Box("Drawers", new(0.45f, 0.36f, 0), new(0.45f, 0.72f, 0.66f), DarkWood, "Wood");

    public static readonly KitPrefab Counter = new KitPrefab("Counter")
        .Box("Body", new(0, 0.5f, 0), new(1, 1.0f, 0.6f), WoodColor, "Wood")
        .Box("Top", new(0, 1.02f, 0.05f), new(1, 0.04f, 0.75f), PaperColor);

    public static readonly KitPrefab Trolley = new KitPrefab("Trolley")
        .Box("Top Tray", new(0, 0.85f, 0), new(0.9f, 0.04f, 0.5f), MetalColor, "Mental")
        .Box("Low Tray", new(0, 0.25f, 0), new(0.9f, 0.04f, 0.5f), MetalColor, "Mental")
        .Box("Post FL", new(-0.42f, 0.45f, 0.22f), new(0.03f, 0.85f, 0.03f), DarkMetal)
        .Box("Post FR", new(0.42f, 0.45f, 0.22f), new(0.03f, 0.85f, 0.03f), DarkMetal)
        .Box("Post BL", new(-0.42f, 0.45f, -0.22f), new(0.03f, 0.85f, 0.03f), DarkMetal)
        .Box("Post BR", new(0.42f, 0.45f, -0.22f), new(0.03f, 0.85f, 0.03f), DarkMetal);

    /// <summary>Hangs along local z from a ceiling rail; cloth, so shots and walkers pass.</summary>
    public static readonly KitPrefab Curtain = new KitPrefab("Curtain")
        .Box("Rail", new(0, 2.6f, 0), new(0.03f, 0.03f, 1.9f), MetalColor)
        .Box("Cloth", new(0, 1.5f, 0), new(0.02f, 2.1f, 1.8f), CurtainColor);

    /// <summary>
    /// The layer of fittings a sound goes round (pipes, corridor A's duct): a monster's hearing ray passes it, its sight
    /// and the shots do not. A monster sitting past the duct heard nothing of a shot down the open corridor.
    /// </summary>
    public const int SoundPassesLayer = 20;

    /// <summary>Two metres of pipe along local x.</summary>
    public static readonly KitPrefab Pipe = new KitPrefab("Pipe")
        .Cylinder("Pipe", Vector3.Zero, new(0.2f, 1, 0.2f), 0x6E6A5EFF, "Mental", new(0, 0, 90), SoundPassesLayer);

    /// <summary>
    /// Yellow and black stripes on the front and the end of something low overhead: a bare grey duct at head height
    /// read as part of the wall, and players walked into it standing. Drawn only; the duct is the solid.
    /// </summary>
    public static readonly KitPrefab LowMark = Stripes(new KitPrefab("LowMark"), WingCoreLayout.DuctLength, 0.26f);

    private static KitPrefab Stripes(KitPrefab mark, float length, float height)
    {
        const uint yellow = 0xE0B420FF, black = 0x1C1C1CFF;
        const float band = 0.25f;
        int n = (int)MathF.Round(length / band);
        for (int i = 0; i < n; i++)
            mark.Box("Stripe " + i, new(-length / 2 + band * (i + 0.5f), 0, -0.41f), new(band, height, 0.01f), i % 2 == 0 ? yellow : black);
        return mark.Box("End", new(-length / 2 - 0.005f, 0, 0), new(0.01f, height, 0.8f), yellow)
            .Box("End Band", new(-length / 2 - 0.01f, 0, 0), new(0.005f, height * 0.4f, 0.8f), black);
    }

    // The boards run between the uprights, not through them: a board's end in the plane of an upright's outer face
    // drew as flickering stripes across it.
    public static readonly KitPrefab Shelf = new KitPrefab("Shelf")
        .Box("Upright Left", new(-0.58f, 0.9f, 0), new(0.04f, 1.8f, 0.4f), DarkMetal, "Mental")
        .Box("Upright Right", new(0.58f, 0.9f, 0), new(0.04f, 1.8f, 0.4f), DarkMetal, "Mental")
        .Box("Board Low", new(0, 0.3f, 0), new(1.12f, 0.03f, 0.4f), MetalColor, "Mental")
        .Box("Board Middle", new(0, 0.9f, 0), new(1.12f, 0.03f, 0.4f), MetalColor, "Mental")
        .Box("Board High", new(0, 1.4f, 0), new(1.12f, 0.03f, 0.4f), MetalColor, "Mental")
        .Box("Boxes", new(-0.2f, 1.02f, 0), new(0.5f, 0.2f, 0.3f), 0x9C8460FF, "Paper");

    // Thicker than the navigation bake's 0.1 m cell: a thinner panel falls between the cells' centres, the mesh runs
    // through it and walkers are led into its end.
    public static readonly KitPrefab Partition = new KitPrefab("Partition")
        .Box("Panel", new(0, 1.05f, 0), new(0.12f, 1.9f, 2.0f), 0x8FA7A0FF, "Plastic");

    public static readonly KitPrefab Sink = new KitPrefab("Sink")
        .Box("Basin", new(0, 0.85f, 0), new(0.55f, 0.15f, 0.42f), 0xDDE3E0FF, "Stone")
        .Box("Pedestal", new(0, 0.4f, -0.05f), new(0.15f, 0.8f, 0.15f), 0xDDE3E0FF, "Stone")
        .Box("Tap", new(0, 1.0f, -0.15f), new(0.04f, 0.15f, 0.04f), MetalColor)
        .Box("Mirror", new(0, 1.6f, -0.2f), new(0.5f, 0.6f, 0.02f), GlassColor, "Glass");

    /// <summary>
    /// A toilet facing local +z: the pedestal under a round rim, the seat's ring round the dark water, the lid up
    /// against the tank and the tank's flush lever; two white boxes read as a stool or a crate.
    /// </summary>
    public static readonly KitPrefab Toilet = new KitPrefab("Toilet")
        // Its solid stays the old block's, so the walkers' mesh round it does not move.
        .DrawnBox("Bowl", (new(0, 0.18f, 0.08f), new(0.3f, 0.36f, 0.42f)), (new(0, 0.2f, 0.1f), new(0.4f, 0.4f, 0.55f)), 0xDDE3E0FF, "Stone")
        // The seat's top stays at the old bowl's height, under the card that lies on it.
        .Cylinder("Rim", new(0, 0.36f, 0.12f), new(0.42f, 0.04f, 0.52f), 0xDDE3E0FF)
        .Cylinder("Seat", new(0, 0.405f, 0.12f), new(0.44f, 0.008f, 0.54f), 0xEEF0EAFF)
        .Cylinder("Water", new(0, 0.414f, 0.13f), new(0.27f, 0.002f, 0.34f), 0x5A7078FF)
        .Box("Lid", new(0, 0.66f, -0.085f), new(0.4f, 0.44f, 0.025f), 0xEEF0EAFF, euler: new(-8, 0, 0))
        .Box("Tank", new(0, 0.6f, -0.2f), new(0.42f, 0.4f, 0.18f), 0xDDE3E0FF, "Stone")
        .Box("Flush", new(-0.16f, 0.74f, -0.1f), new(0.07f, 0.02f, 0.02f), 0xB8C0C4FF);

    public static readonly KitPrefab Bench = new KitPrefab("Bench")
        .Box("Seat", new(0, 0.45f, 0), new(1.6f, 0.06f, 0.42f), WoodColor, "Wood")
        .Box("Legs", new(0, 0.21f, 0), new(1.4f, 0.42f, 0.3f), DarkMetal, "Mental");

    public static readonly KitPrefab NoticeBoard = new KitPrefab("NoticeBoard")
        .Box("Board", new(0, 1.5f, 0), new(1.2f, 0.8f, 0.03f), 0x7A5C3AFF, "Wood")
        .Box("Sheet A", new(-0.3f, 1.6f, 0.02f), new(0.21f, 0.3f, 0.005f), PaperColor)
        .Box("Sheet B", new(0.15f, 1.45f, 0.02f), new(0.3f, 0.21f, 0.005f), PaperColor);

    public static readonly KitPrefab Boiler = new KitPrefab("Boiler")
        .Cylinder("Drum", new(0, 1.2f, 0), new(1.6f, 1.2f, 1.6f), 0x5F5248FF, "Mental")
        .Box("Burner", new(0, 0.3f, 0.85f), new(0.6f, 0.5f, 0.2f), DarkMetal, "Mental")
        .Cylinder("Flue", new(0, 2.7f, 0), new(0.35f, 0.3f, 0.35f), DarkMetal);

    /// <summary>Ten steps rising 1.8 m along local z onto a 2 m landing.</summary>
    public static readonly KitPrefab Stairs = BuildStairs();

    private static KitPrefab BuildStairs()
    {
        var p = new KitPrefab("Stairs");
        for (int i = 0; i < 10; i++)
        {
            float h = 0.18f * (i + 1);
            p.Box("Step " + (i + 1), new(0, h / 2, 0.15f + 0.3f * i), new(3, h, 0.3f), 0x6A6E68FF, "Stone");
        }

        return p.Box("Landing", new(0, 0.9f, 4.0f), new(3, 1.8f, 2.0f), 0x6A6E68FF, "Stone")
            .Box("Rail", new(-1.45f, 1.2f, 1.5f), new(0.05f, 0.05f, 3.2f), DarkMetal, euler: new(-31, 0, 0));
    }

    // The look of the props the design places; the prop behaviours go on these objects.

    public static readonly KitPrefab SmallItem = new KitPrefab("SmallItem")
        .Box("Item", new(0, 0.02f, 0), new(0.18f, 0.04f, 0.1f), ItemColor);

    /// <summary>A desk drawer, its front on the root and its body behind; it slides out toward the front.</summary>
    public static readonly KitPrefab Drawer = new KitPrefab("Drawer")
        .Box("Front", new(0, 0, 0.01f), new(0.42f, 0.12f, 0.02f), WoodColor)
        .Box("Body", new(0, -0.01f, -0.21f), new(0.38f, 0.08f, 0.4f), DarkWood)
        .Box("Handle", new(0, 0, 0.03f), new(0.14f, 0.022f, 0.02f), ItemColor);

    /// <summary>How far a drawer slides out.</summary>
    public const float DrawerTravel = 0.3f;

    public static readonly KitPrefab Paper = new KitPrefab("Paper")
        .Box("Sheet", new(0, 0.005f, 0), new(0.21f, 0.01f, 0.3f), PaperColor);

    /// <summary>A pistol lying on its side, a little larger than life so it reads on a counter at night.</summary>
    public static readonly KitPrefab PistolPickup = new KitPrefab("PistolPickup")
        .Box("Slide", new(0.0195f, 0.0195f, -0.0390f), new(0.2470f, 0.0390f, 0.0416f), 0x9AA2AAFF)
        .Box("Serrations", new(-0.0715f, 0.0208f, -0.0390f), new(0.0390f, 0.0416f, 0.0442f), 0x6E767EFF)
        .Box("Frame", new(0.0195f, 0.0169f, -0.0078f), new(0.2080f, 0.0338f, 0.0234f), 0x4A5058FF)
        .Box("Grip", new(-0.0650f, 0.0195f, 0.0546f), new(0.0546f, 0.0390f, 0.1235f), 0x6A4328FF, euler: new(0, 14, 0))
        .Box("Grip Base", new(-0.0806f, 0.0208f, 0.1170f), new(0.0598f, 0.0416f, 0.0130f), 0x2A2E33FF, euler: new(0, 14, 0))
        .Box("Guard Bottom", new(0.0052f, 0.0078f, 0.0312f), new(0.0598f, 0.0156f, 0.0078f), 0x4A5058FF)
        .Box("Guard Front", new(0.0338f, 0.0078f, 0.0156f), new(0.0078f, 0.0156f, 0.0286f), 0x4A5058FF)
        .Box("Trigger", new(-0.0026f, 0.0039f, 0.0143f), new(0.0078f, 0.0078f, 0.0208f), 0x151515FF)
        .Box("Hammer", new(-0.1014f, 0.0065f, -0.0546f), new(0.0156f, 0.0130f, 0.0208f), 0x2A2E33FF);

    public static readonly KitPrefab WeaponPickup = new KitPrefab("WeaponPickup")
        .Box("Case", new(0, 0.04f, 0), new(0.55f, 0.08f, 0.16f), 0x30363AFF)
        .Box("Grip", new(-0.15f, 0.09f, 0), new(0.08f, 0.03f, 0.14f), 0x1E2224FF);

    /// <summary>
    /// A military ammunition can: olive steel with a latched lid, a carry handle, a stencilled band and rounds
    /// standing in the open end; the plain olive box read as any box.
    /// </summary>
    public static readonly KitPrefab AmmoBox = new KitPrefab("AmmoBox")
        .Box("Box", new(0, 0.06f, 0), new(0.25f, 0.12f, 0.15f), 0x55603AFF)
        .Box("Lid", new(0.025f, 0.125f, 0), new(0.2f, 0.014f, 0.155f), 0x47512FFF)
        .Box("Handle", new(0.025f, 0.138f, 0), new(0.1f, 0.012f, 0.02f), 0x2A2E22FF)
        .Box("Latch", new(0.125f, 0.1f, 0), new(0.012f, 0.04f, 0.05f), 0x8A9078FF)
        .Box("Band", new(0, 0.06f, 0.0755f), new(0.2f, 0.03f, 0.001f), 0xE0C840FF)
        .Box("Band Back", new(0, 0.06f, -0.0755f), new(0.2f, 0.03f, 0.001f), 0xE0C840FF)
        .Cylinder("Round 1", new(-0.105f, 0.15f, -0.035f), new(0.022f, 0.03f, 0.022f), 0xD8A840FF)
        .Cylinder("Round 2", new(-0.105f, 0.15f, 0), new(0.022f, 0.03f, 0.022f), 0xD8A840FF)
        .Cylinder("Round 3", new(-0.105f, 0.15f, 0.035f), new(0.022f, 0.03f, 0.022f), 0xD8A840FF)
        .Sphere("Tip 1", new(-0.105f, 0.183f, -0.035f), 0.02f, 0xB07030FF)
        .Sphere("Tip 2", new(-0.105f, 0.183f, 0), 0.02f, 0xB07030FF)
        .Sphere("Tip 3", new(-0.105f, 0.183f, 0.035f), 0.02f, 0xB07030FF);

    /// <summary>A chemist's pill bottle: amber with a white paper label and a white child-proof cap.</summary>
    public static readonly KitPrefab Bottle = new KitPrefab("Bottle")
        .Cylinder("Body", new(0, 0.06f, 0), new(0.07f, 0.06f, 0.07f), 0xC0701CFF)
        .Cylinder("Label", new(0, 0.055f, 0), new(0.073f, 0.032f, 0.073f), 0xF2EEE0FF)
        .Cylinder("Label Stripe", new(0, 0.07f, 0), new(0.074f, 0.006f, 0.074f), 0xC04030FF)
        .Cylinder("Cap", new(0, 0.13f, 0), new(0.075f, 0.012f, 0.075f), 0xF0F0ECFF)
        .Cylinder("Cap Ridge", new(0, 0.118f, 0), new(0.079f, 0.004f, 0.079f), 0xD8D8D0FF);

    public static readonly KitPrefab Cup = new KitPrefab("Cup")
        .Cylinder("Body", new(0, 0.05f, 0), new(0.08f, 0.05f, 0.08f), 0xF0F0F0FF);

    public static readonly KitPrefab Coin = new KitPrefab("Coin")
        .Sphere("Gem", new(0, 0.06f, 0), 0.12f, 0x4FA8E0FF);

    /// <summary>
    /// A steel safe: a heavy door with its hinges, a chrome dial and handle, and a lit code pad whose keys show;
    /// the dark pad on a dark body read as a plain green cube.
    /// </summary>
    public static readonly KitPrefab Safe = BuildSafe();

    private static KitPrefab BuildSafe()
    {
        // A lighter steel: in the office's far corner the darker one was barely lit enough where first seen.
        const uint steel = 0x737C83FF, door = 0x646D74FF, chrome = 0xC8CED2FF, key = 0xD8DCD0FF;
        // The front hangs on its hinges as one piece, so the opened safe stands open: its keypad alone slid out and
        // testers saw a shut safe with the card taken from inside it.
        var k = new KitPrefab("Safe")
            .Box("Body", new(0, 0.3f, 0), new(0.55f, 0.6f, 0.5f), steel, "Mental")
            .Box("Hinge Top", new(-0.245f, 0.47f, 0.26f), new(0.03f, 0.07f, 0.03f), chrome)
            .Box("Hinge Bottom", new(-0.245f, 0.13f, 0.26f), new(0.03f, 0.07f, 0.03f), chrome)
            .Group("Front", new(-0.235f, 0, 0.265f), h =>
            {
                h.Box("Door", new(0.235f, 0.3f, -0.01f), new(0.47f, 0.52f, 0.02f), door)
                    .Cylinder("Dial", new(0.175f, 0.33f, 0.01f), new(0.1f, 0.012f, 0.1f), chrome, euler: new(90, 0, 0))
                    .Cylinder("Dial Centre", new(0.175f, 0.33f, 0.02f), new(0.035f, 0.01f, 0.035f), 0x2A2E32FF, euler: new(90, 0, 0))
                    .Box("Handle", new(0.175f, 0.18f, 0.015f), new(0.16f, 0.025f, 0.03f), chrome)
                    .Box("Keypad", new(0.385f, 0.36f, 0.005f), new(0.11f, 0.17f, 0.015f), 0x1E2226FF)
                    .Box("Display", new(0.385f, 0.425f, 0.014f), new(0.08f, 0.025f, 0.004f), 0x40D070FF);
                for (int row = 0; row < 4; row++)
                for (int col = 0; col < 3; col++)
                    h.Box($"Key {row * 3 + col + 1}", new(0.36f + col * 0.025f, 0.39f - row * 0.025f, 0.014f), new(0.018f, 0.018f, 0.004f), key);
            });
        return k;
    }

    public static readonly KitPrefab Keypad = new KitPrefab("Keypad")
        .Box("Pad", new(0, 1.3f, 0), new(0.16f, 0.22f, 0.04f), 0x202428FF, "Plastic")
        .Box("Screen", new(0, 1.37f, 0.021f), new(0.12f, 0.04f, 0.005f), 0x30C060FF)
        // The display without power: the lit screen above hides it while the pad has power.
        .Box("Screen Off", new(0, 1.37f, 0.0205f), new(0.118f, 0.038f, 0.005f), 0x0C1012FF);

    public static readonly KitPrefab PowerPanel = new KitPrefab("PowerPanel")
        .Box("Panel", new(0, 1.3f, 0), new(0.6f, 0.8f, 0.15f), 0x5A6A58FF, "Mental")
        .Box("Button", new(0, 1.3f, 0.09f), new(0.1f, 0.1f, 0.04f), 0xD03020FF);

    /// <summary>
    /// A hand wheel on the pipe it shuts: a red ring and spokes over a dark backing disc (the solid a shot meets),
    /// so it shows as a wheel with gaps, not a red plate with a cross.
    /// </summary>
    public static readonly KitPrefab Valve = new KitPrefab("Valve")
        .Cylinder("Pipe", new(0, -0.1f, -0.02f), new(0.12f, 1.1f, 0.12f), DarkMetal)
        .Cylinder("Stem", new(0, 0, 0.08f), new(0.06f, 0.08f, 0.06f), DarkMetal, euler: new(90, 0, 0))
        // The wheel is a pivot facing the room: a turn spins it about its own axis (local z), never tips the disc over.
        .Group("Wheel", new(0, 0, 0.17f), w =>
        {
            w.Cylinder("Rim", Vector3.Zero, new(0.4f, 0.02f, 0.4f), 0x1A1C1EFF, "Mental", new(90, 0, 0))
                .Box("Spoke", new(0, 0, 0.015f), new(0.34f, 0.035f, 0.015f), 0xB03028FF)
                .Box("Spoke Across", new(0, 0, 0.015f), new(0.035f, 0.34f, 0.015f), 0xB03028FF)
                .Cylinder("Hub", new(0, 0, 0.02f), new(0.07f, 0.02f, 0.07f), DarkMetal, euler: new(90, 0, 0));
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30f;
                float r = a * MathF.PI / 180f;
                w.Box("Ring " + (i + 1), new(0.18f * MathF.Cos(r), 0.18f * MathF.Sin(r), 0.016f), new(0.04f, 0.1f, 0.03f), 0xB03028FF, euler: new(0, 0, a));
            }
        });

    // The head is a look only: its collider sits on the prop itself (see PropComponents), so a shot finds the
    // sprinkler and not a plain metal surface.
    /// <summary>
    /// A ceiling sprinkler under the pipe that feeds it: the brass drop, the frame's two arms, the red glass bulb
    /// between them and the wide deflector plate; the lone brass stub read as a bolt in the dark.
    /// </summary>
    public static readonly KitPrefab Sprinkler = new KitPrefab("Sprinkler")
        .Cylinder("Main", new(0, -0.05f, 0), new(0.07f, 0.8f, 0.07f), 0xB0202AFF, euler: new(0, 0, 90))
        .Cylinder("Pipe", new(0, -0.06f, 0), new(0.06f, 0.06f, 0.06f), 0xB0202AFF)
        .Cylinder("Escutcheon", new(0, -0.01f, 0), new(0.16f, 0.01f, 0.16f), 0xD8D4C8FF)
        .Cylinder("Head", new(0, -0.13f, 0), new(0.05f, 0.02f, 0.05f), 0xD0A838FF)
        .Box("Arm Left", new(-0.025f, -0.18f, 0), new(0.012f, 0.08f, 0.014f), 0xD0A838FF)
        .Box("Arm Right", new(0.025f, -0.18f, 0), new(0.012f, 0.08f, 0.014f), 0xD0A838FF)
        .Cylinder("Bulb", new(0, -0.18f, 0), new(0.018f, 0.03f, 0.018f), 0xFF3020FF)
        .Cylinder("Deflector", new(0, -0.225f, 0), new(0.11f, 0.006f, 0.11f), 0xD0A838FF);

    /// <summary>A broken pipe end and the plume it blows across an alley along local z.</summary>
    public static readonly KitPrefab SteamJet = new KitPrefab("SteamJet")
        .Cylinder("Nozzle", new(0, 1.2f, -1.2f), new(0.16f, 0.1f, 0.16f), 0x6E6A5EFF, euler: new(90, 0, 0))
        .Group("Plume", Vector3.Zero, g => g
            .Sphere("Plume 1", new(0, 1.2f, -0.8f), 0.35f, 0xB8C4C8FF)
            .Sphere("Plume 2", new(0, 1.25f, -0.2f), 0.6f, 0xA8B4B8FF)
            .Sphere("Plume 3", new(0, 1.35f, 0.6f), 0.9f, 0x98A4A8FF));

    public static readonly KitPrefab FireDrum = new KitPrefab("FireDrum")
        .Cylinder("Drum", new(0, 0.45f, 0), new(0.6f, 0.45f, 0.6f), 0x5A4030FF, "Mental")
        .Box("Flames", new(0, 1.1f, 0), new(0.5f, 0.5f, 0.5f), 0xFF7A20FF)
        .Light("Fire Light", new(0, 1.4f, 0), 0xFF8A30FF, 1.2f, 5f);

    // Solid, a little thicker than it is drawn, so the view on it is on it: without a shape of its own the power
    // panel behind it was what the crosshair met, and E pressed the switch.
    public static readonly KitPrefab Cable = new KitPrefab("Cable")
        .Box("Cable", new(0, 0, 0), new(0.03f, 0.03f, 1.6f), 0xE0C020FF, "Mental", colliderSize: new(2.5f, 2.5f, 1f));

    public static readonly KitPrefab Television = new KitPrefab("Television")
        .Box("Body", new(0, 0, 0), new(0.7f, 0.5f, 0.45f), 0x2A2A2AFF, "Plastic")
        .Box("Screen", new(0, 0, 0.226f), new(0.56f, 0.4f, 0.005f), 0x3A5A50FF);

    /// <summary>
    /// A supply chest: olive wood with dark corner straps, rope handles at the ends and a white stencilled cross on
    /// both long faces, so it reads as a box of supplies rather than any crate.
    /// </summary>
    public static readonly KitPrefab Crate = new KitPrefab("Crate")
        .Box("Crate", new(0, 0.3f, 0), new(0.8f, 0.6f, 0.5f), 0x5E6E44FF, "Wood")
        .Box("Lid Band", new(0, 0.61f, 0), new(0.82f, 0.03f, 0.1f), 0x3A4430FF)
        .Box("Strap Left", new(-0.36f, 0.3f, 0), new(0.05f, 0.61f, 0.51f), 0x3A4430FF)
        .Box("Strap Right", new(0.36f, 0.3f, 0), new(0.05f, 0.61f, 0.51f), 0x3A4430FF)
        .Box("Handle Left", new(-0.41f, 0.42f, 0), new(0.03f, 0.04f, 0.18f), 0x2A2A24FF)
        .Box("Handle Right", new(0.41f, 0.42f, 0), new(0.03f, 0.04f, 0.18f), 0x2A2A24FF)
        .Box("Cross Front", new(0, 0.3f, 0.251f), new(0.2f, 0.06f, 0.004f), 0xE8E8E0FF)
        .Box("Cross Front Upright", new(0, 0.3f, 0.251f), new(0.06f, 0.2f, 0.004f), 0xE8E8E0FF)
        .Box("Cross Back", new(0, 0.3f, -0.251f), new(0.2f, 0.06f, 0.004f), 0xE8E8E0FF)
        .Box("Cross Back Upright", new(0, 0.3f, -0.251f), new(0.06f, 0.2f, 0.004f), 0xE8E8E0FF);

    /// <summary>
    /// A work bench with its tools: a wooden top with a vice, a pegboard of hanging spanners, a hammer, a saw and
    /// screwdrivers, and a tool box; the bare grey bench and board read as a machine.
    /// </summary>
    public static readonly KitPrefab ToolStand = BuildToolStand();

    private static KitPrefab BuildToolStand()
    {
        const uint steel = 0xA9B2B6FF, red = 0xB83A2CFF, handle = 0x6B4E36FF;
        var k = new KitPrefab("ToolStand")
            .Box("Bench", new(0, 0.43f, 0), new(1.4f, 0.86f, 0.6f), 0x4B5A62FF, "Mental")
            .Box("Top", new(0, 0.88f, 0.02f), new(1.46f, 0.05f, 0.66f), 0x8A6A44FF)
            .Box("Rack", new(0, 1.5f, -0.25f), new(1.4f, 1.0f, 0.05f), 0xA08860FF, "Mental")
            .Box("Vice", new(-0.5f, 0.96f, 0.22f), new(0.16f, 0.1f, 0.14f), 0x2F5C9AFF)
            .Box("Vice Jaw", new(-0.5f, 0.99f, 0.31f), new(0.16f, 0.06f, 0.03f), 0x2F5C9AFF)
            .Box("Vice Screw", new(-0.5f, 0.97f, 0.37f), new(0.02f, 0.02f, 0.1f), steel)
            .Box("Tool Box", new(0.42f, 0.97f, 0.05f), new(0.4f, 0.14f, 0.2f), red)
            .Box("Tool Box Handle", new(0.42f, 1.06f, 0.05f), new(0.2f, 0.02f, 0.02f), 0x202326FF)
            // Around the panel the stand shows its upgrades on (x -0.25 .. 0.25, y 1.1 .. 1.4), never over it.
            .Box("Hammer Handle", new(-0.56f, 1.45f, -0.21f), new(0.03f, 0.3f, 0.02f), handle)
            .Box("Hammer Head", new(-0.56f, 1.61f, -0.21f), new(0.12f, 0.04f, 0.03f), 0x3A3E42FF)
            .Box("Saw Blade", new(0.05f, 1.72f, -0.215f), new(0.44f, 0.12f, 0.006f), steel)
            .Box("Saw Handle", new(-0.2f, 1.73f, -0.21f), new(0.08f, 0.12f, 0.02f), red)
            .Box("Screwdriver 1", new(0.36f, 1.3f, -0.21f), new(0.012f, 0.2f, 0.012f), steel)
            .Box("Screwdriver 1 Grip", new(0.36f, 1.43f, -0.21f), new(0.03f, 0.08f, 0.03f), 0xE0B030FF)
            .Box("Screwdriver 2", new(0.44f, 1.3f, -0.21f), new(0.012f, 0.2f, 0.012f), steel)
            .Box("Screwdriver 2 Grip", new(0.44f, 1.43f, -0.21f), new(0.03f, 0.08f, 0.03f), red);
        for (int i = 0; i < 3; i++)
            k.Box($"Spanner {i + 1}", new(-0.44f + i * 0.06f, 1.24f - i * 0.02f, -0.215f), new(0.022f, 0.2f - i * 0.03f, 0.01f), steel)
                .Cylinder($"Spanner {i + 1} Ring", new(-0.44f + i * 0.06f, 1.35f - i * 0.035f, -0.215f), new(0.045f, 0.005f, 0.045f), steel, euler: new(90, 0, 0));
        return k;
    }

    public static readonly KitPrefab Device = new KitPrefab("Device")
        .Box("Body", new(0, 0.6f, 0), new(0.6f, 1.2f, 0.5f), 0x3C4450FF, "Mental")
        .Box("Screen", new(0, 0.95f, 0.255f), new(0.4f, 0.25f, 0.005f), 0x4070D0FF);

    public static readonly KitPrefab Cage = new KitPrefab("Cage")
        .Box("Mesh Front", new(0, 1.1f, 0), new(1.2f, 2.2f, 0.04f), 0x6A7076FF, "Mental");

    /// <summary>A body under a sheet, lying along local z.</summary>
    public static readonly KitPrefab BodyBag = new KitPrefab("BodyBag")
        .Cylinder("Body", new(0, 0.15f, 0), new(0.45f, 0.85f, 0.3f), 0x3A3E3CFF, "Meat", new(90, 0, 0))
        .Sphere("Head", new(0, 0.13f, 0.95f), 0.26f, 0x3A3E3CFF);

    // The egg's look only: its collider goes on the placed egg itself, with the behaviour a shot hurts.
    public const float EggHeight = 0.06f;

    public static readonly KitPrefab Egg = new KitPrefab("Egg")
        .Sphere("Egg", new(0, EggHeight, 0), 0.12f, 0xE8D8B0FF);

    /// <summary>A wall board with two guns on pegs: where the player rearranges the carried guns.</summary>
    public static readonly KitPrefab GunRack = new KitPrefab("GunRack")
        .Box("Board", new(0, 1.35f, 0), new(1.1f, 0.7f, 0.05f), 0x4A3424FF, "Wood")
        .Box("Peg", new(-0.42f, 1.35f, 0.06f), new(0.03f, 0.5f, 0.06f), DarkMetal)
        .Box("Peg Right", new(0.42f, 1.35f, 0.06f), new(0.03f, 0.5f, 0.06f), DarkMetal)
        .Box("Gun", new(0, 1.5f, 0.1f), new(0.9f, 0.07f, 0.04f), 0x23262AFF)
        .Box("Gun Stock", new(-0.38f, 1.46f, 0.1f), new(0.2f, 0.11f, 0.04f), 0x6B4A2FFF)
        .Box("Gun Lower", new(0.05f, 1.22f, 0.1f), new(0.7f, 0.06f, 0.04f), 0x3B3F45FF);

    public static IReadOnlyList<KitPrefab> All { get; } = new[]
    {
        FloorTile, CeilingTile, Wall, WallDoor, WallWindow, WallHatch, Door, Lamp, ExitSign, Bed, BedsideCabinet, Cabinet, Desk,
        Counter, Trolley, Curtain, Pipe, Shelf, Partition, Sink, Toilet, Bench, NoticeBoard, Boiler, Stairs,
        SmallItem, Drawer, Paper, WeaponPickup, PistolPickup, AmmoBox, Bottle, Cup, Coin, Safe, Keypad, PowerPanel, Valve, Sprinkler,
        SteamJet, FireDrum, Cable, Television, Crate, ToolStand, Device, Cage, BodyBag, Egg, GunRack, LowMark,
    };
}
