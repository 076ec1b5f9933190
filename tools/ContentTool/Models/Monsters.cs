/*
 * Builds monster prefabs, animator controllers, clips and behaviour trees from a table of bodies.
 * Write takes each body and emits a first and a second generation: Build makes the object tree,
 * Anim the clips and Tree2 the behaviour trees. Rig joins them, since its bones give both the
 * nodes' rest pose and the data the clips are converted with. References are plain string paths,
 * so a renamed node must be renamed wherever its path is spelt out. Build also depends on order,
 * because drawn shapes are moved under the part meshes partway through. Write must run inside
 * J.Collect.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>
/// Monster bodies from primitives: head, body, two arms and two legs, each its own hit part with a collider and
/// a mesh named the way the parts look their mesh up; dark silhouettes with a few colours and glowing eyes.
/// </summary>
internal static class Monsters
{
    /// <summary>How long a doused fire man kneels before he gets up.</summary>
    public const float FireManKneelSeconds = 12f;

    /// <summary>First-generation body parts: hit by shots, left out of the monsters' own sight rays.</summary>
    public const int MonsterPartLayer = 19;

    /// <summary>The sitting waste's cone behind it in which it can be assassinated, degrees either way.</summary>
    public const float SittingBackCone = 60f;

    /// <summary>A body: overall scale and width, colours, forward hunch, arm reach, extras.</summary>
    public sealed record Body(string Model, float S, float W, uint Skin, uint Cloth, uint Eye, float Hunch, float Reach, string Kind2);

    /// <summary>
    /// S scales heights and W widths, while Hunch and Reach are angles that Rig turns into X
    /// rotations of the body and arms. Waste2, for example, has its hips at 0.9 * 0.95 = 0.855 and
    /// its shoulders 0.25 * 1.45 = 0.3625 to each side. Model is also the key of the special cases
    /// in Features, Sounds and Build and part of the file paths, so it must be unique; Kind2 ends
    /// the second generation's component type.
    /// </summary>
    public static readonly Body[] Bodies =
    {
        new("Waste", 1.0f, 1.0f, 0x6E7A5EFF, 0x3A3631FF, 0xFFC830FF, 24, -28, "Waste"),
        new("Waste2", 0.95f, 1.45f, 0x7A6A55FF, 0x463B31FF, 0xFF9A28FF, 14, -18, "Waste"),
        new("Waste3", 1.05f, 0.8f, 0x8A8C7EFF, 0x2C3136FF, 0xB8FF40FF, 34, -40, "Waste"),
        new("Nurse", 1.0f, 0.9f, 0xD6CCC4FF, 0xE6E2D8FF, 0xFF2418FF, 10, -12, "Nurse"),
        new("Lisa", 0.76f, 0.74f, 0xE2D8D2FF, 0x6A2230FF, 0xDDF0FFFF, 4, -6, "Monster"),
        // Charred but a man's shape in the dark: doused, his near-black body read as "a dark leaf on a stick".
        new("FireMan", 1.35f, 1.5f, 0x7A5A44FF, 0x4E4038FF, 0xFF6A00FF, 14, -20, "FireMan"),
    };

    /// <summary>The first generation's animations in their enumeration order.</summary>
    public static readonly string[] AIAnims =
    {
        "nuhou", "Idle1", "Walk", "qinbao", "zhuaji", "Stiff1", "Stiff2", "kneel1", "NoAssed", "Run", "Look", "Alert", "Idle2", "Idle3",
        "Assed", "chong1", "chong2", "chong3", "Headdead", "Bodydead", "AssedStay", "KilledStay", "kneel2Stay", "Walk2", "kneel3", "Killed",
        "Born", "Crawl", "CrawlUp", "CrawlDown", "SitIdle", "Stand", "NoKill", "Idle4", "SitIdle1", "GetM1911", "GetM1911idle",
    };

    /// <summary>The second generation's layers: moves, actions, kneeling, death.</summary>
    public static (string Layer, string[] Anims)[] Layers2(string model) => new[]
    {
        ("Base Layer", model == "Nurse"
            ? new[] { "Idle1", "Idle2", "Idle3", "Walk1", "Walk2", "Run1", "Run2", "WalkCry1", "WalkCry2", "WalkFight1", "WalkFight2" }
            : new[] { "Idle1", "Idle2", "Idle3", "Walk1", "Walk2", "Run1", "Run2" }),
        ("Action", new[] { "Idle1", "Idle2", "Idle3", "nuhou", "qinbao", "zhuaji", "Look", "kneel3", "Stand", "GetM1911" }),
        ("Knee", new[] { "kneel1", "kneel2Stay", "Stiff1", "Stiff2" }),
        ("Dead", new[] { "Headdead", "Bodydead", "AssedStay", "KilledStay" }),
    };

    /// <summary>
    /// The state (and clip) of an animation on a layer: an animation that an earlier layer already has gets a copy
    /// named "{prefix}@{anim}@{layer}", so each clip plays on one layer only (its short name stays the animation's).
    /// </summary>
    public static string State2(string prefix, string anim, int layer, ISet<string> earlier) =>
        earlier.Contains(anim) ? prefix + "@" + anim + "@" + layer : prefix + "@" + anim;

    /// <summary>The trees every second-generation model carries, by the names the monster switches to.</summary>
    public static readonly string[] Trees2 = { "Idle", "Chase", "Parallel", "InvaildChase", "LosePlayer", "KillPlayerInHide", "MoveCheck" };

    /// <summary>
    /// Prefixes the task with "RMonster." and omits "children" for a leaf. The children become
    /// owned by the new array, so pass freshly built nodes.
    /// </summary>
    private static JsonObject T(string task, params JsonNode[] children)
    {
        var o = new JsonObject { ["task"] = "RMonster." + task };
        if (children.Length > 0)
            o["children"] = new JsonArray(children);
        return o;
    }

    /// <summary>
    /// Unlike T, this writes the task name without a prefix and always writes a "children" array.
    /// </summary>
    private static JsonObject C(string composite, JsonObject extra, params JsonNode[] children)
    {
        var o = new JsonObject { ["task"] = composite };
        // The values still belong to extra, and a JsonNode can have only one parent, so clones are
        // stored here. A null value stays null.
        foreach (var kv in extra)
            o[kv.Key] = kv.Value?.DeepClone();
        o["children"] = new JsonArray(children);
        return o;
    }

    // Attack when a skill is ready (re-asked every tick), else keep after the player: a skill that stops being
    // ready, released or out of reach, hands back to the chase at once instead of waiting in the attack.
    private static JsonObject Fight(string fallback) => C("Repeater", new JsonObject { ["repeatForever"] = true },
        C("Selector", new JsonObject(),
            C("Sequence", new JsonObject { ["abortType"] = "Both" }, T("CanUseSkill"), T("Attack")),
            T(fallback)));

    /// <summary>
    /// Builds new nodes on each call, so the same tree can be written for every model. Each name in
    /// Trees2 needs an arm here, or Write stops with the exception. Chase and InvaildChase share
    /// the same root and differ only in description, as do LosePlayer and MoveCheck. In
    /// KillPlayerInHide the Selector reaches the switch to Chase only when WalkToHidePoint fails.
    /// </summary>
    public static JsonObject Tree2(string name) => name switch
    {
        "Idle" => new JsonObject { ["description"] = "Stand on the spot", ["root"] = C("Sequence", new JsonObject(), T("Idle"), T("Empty")) },
        "Parallel" => new JsonObject
        {
            ["description"] = "Walk the patrol points in order, idling at each",
            ["root"] = C("Repeater", new JsonObject { ["repeatForever"] = true }, T("Parallel")),
        },
        "Chase" => new JsonObject { ["description"] = "Follow the player and attack in reach", ["root"] = Fight("Chase") },
        "InvaildChase" => new JsonObject { ["description"] = "No full path to the player: get as near as the mesh allows", ["root"] = Fight("Chase") },
        "LosePlayer" => new JsonObject
        {
            ["description"] = "Search where the player was last seen, then go home",
            ["root"] = C("Sequence", new JsonObject(), T("WalkToCheckPoint"), T("BackToBornPoint")),
        },
        "MoveCheck" => new JsonObject
        {
            ["description"] = "Go and look where the noise came from, then go home",
            ["root"] = C("Sequence", new JsonObject(), T("WalkToCheckPoint"), T("BackToBornPoint")),
        },
        "KillPlayerInHide" => new JsonObject
        {
            ["description"] = "Pull the player out of the hiding place; chase when the player comes out",
            ["root"] = C("Selector", new JsonObject(), T("WalkToHidePoint"),
                new JsonObject { ["task"] = "RMonster.SwitchBehavior", ["switchName"] = "Chase" }),
        },
        _ => throw new ArgumentException("no tree " + name),
    };

    /// <summary>
    /// Used both for writing the tree files and for the prefab's list of tree assets, which keeps
    /// the two in step.
    /// </summary>
    public static string TreePath(string model, string tree) => "Monster/" + model + "/BT/" + tree + ".asset";

    /// <summary>States are named after the model, except that every waste model uses "Waste".</summary>
    public static string Prefix(string model) => model.Contains("Waste") ? "Waste" : model;

    private const uint Blood = 0x5A0A0AFF, GoreRed = 0x8A1010FF;

    /// <summary>
    /// Positions and angles are local to the parent bone. Poses name a bone by its key, such as
    /// "ArmL", while Path gives its place below the root. The head turns back by 0.7 of the hunch
    /// so the face stays nearly level: Waste leans 24 degrees forward, the head takes back 16.8,
    /// and 7.2 remain.
    /// </summary>
    private static Dictionary<string, Bone> Rig(Body b)
    {
        float s = b.S, w = b.W;
        return new Dictionary<string, Bone>
        {
            ["Hips"] = new("Hips", new Vector3(0, 0.9f * s, 0), Vector3.Zero),
            ["Body"] = new("Hips/Body", Vector3.Zero, new Vector3(b.Hunch, 0, 0)),
            ["Head"] = new("Hips/Body/Head", new Vector3(0, 0.72f * s, 0.02f * s), new Vector3(-b.Hunch * 0.7f, 0, 0)),
            ["ArmL"] = new("Hips/Body/ArmL", new Vector3(-0.25f * w, 0.56f * s, 0), new Vector3(b.Reach, 0, -6)),
            ["ArmR"] = new("Hips/Body/ArmR", new Vector3(0.25f * w, 0.56f * s, 0), new Vector3(b.Reach, 0, 6)),
            ["LegL"] = new("Hips/LegL", new Vector3(-0.11f * w, -0.04f * s, 0), Vector3.Zero),
            ["LegR"] = new("Hips/LegR", new Vector3(0.11f * w, -0.04f * s, 0), Vector3.Zero),
        };
    }

    /// <summary>One monster model; <paramref name="second"/> picks the second generation's components.</summary>
    public static Node Build(Body b, bool second)
    {
        float s = b.S, w = b.W;
        var rig = Rig(b);
        var name = b.Model;
        var root = new Node(name) { Tag = "Monster", Layer = 12 };
        // Makes a bone's node at its rest pose, named by the last step of its path:
        // "Hips/Body/Head" gives "Head". The parent passed in must be the one the path names, or
        // the references written with that path miss the node.
        Node Bone(Node parent, string key)
        {
            var bone = rig[key];
            return parent.Add(new Node(bone.Path.Split('/').Last(), bone.Position, bone.Euler));
        }

        var hips = Bone(root, "Hips");
        var body = Bone(hips, "Body");
        // The names "shenti", "tou", "_gebo" and "_tui" are looked up again further down, for the
        // renderer list, the part components and Attach. Rename one here and those must follow.
        body.Shape("shenti", "Capsule", new Vector3(0, 0.32f * s, 0), new Vector3(0.44f * w, 0.31f * s, 0.3f * w), b.Cloth);
        body.Shape("Chest", "Box", new Vector3(0, 0.42f * s, 0.1f * w), new Vector3(0.3f * w, 0.22f * s, 0.08f), Darker(b.Cloth, 0.8f));
        body.Shape("Wound", "Sphere", new Vector3(0.08f * w, 0.25f * s, 0.13f * w), new Vector3(0.09f, 0.07f, 0.04f) * s, Blood);
        // The collider goes on the bone's node and not on the mesh, as for the head, arms and
        // legs, so it belongs to the same object as the part component added later. Its centre is
        // that of the shenti mesh.
        body.With(J.CapsuleCol(0.2f * w, 0.66f * s, 1, new Vector3(0, 0.32f * s, 0)));

        var head = Bone(body, "Head");
        head.Shape("tou", "Sphere", Vector3.Zero, new Vector3(0.24f, 0.27f, 0.25f) * s, b.Skin);
        head.Shape("Neck", "Cylinder", new Vector3(0, -0.12f * s, 0), new Vector3(0.1f, 0.05f, 0.1f) * s, b.Skin);
        head.Shape("Mouth", "Box", new Vector3(0, -0.06f * s, 0.11f * s), new Vector3(0.08f, 0.022f, 0.02f) * s, 0x1A0606FF);
        // Minus one is the left eye, plus one the right. The socket is wider than the eye and set
        // 0.01 * s further back, so it shows as a dark rim around the glowing colour.
        foreach (var x in new[] { -1f, 1f })
        {
            head.Shape(x < 0 ? "EyeL" : "EyeR", "Sphere", new Vector3(x * 0.05f * s, 0.025f * s, 0.105f * s), new Vector3(0.045f, 0.035f, 0.03f) * s, b.Eye);
            head.Shape(x < 0 ? "SocketL" : "SocketR", "Sphere", new Vector3(x * 0.05f * s, 0.03f * s, 0.095f * s), new Vector3(0.07f, 0.055f, 0.03f) * s, 0x0C0A0AFF);
        }

        // This node has a component, so Attach moves it under the head mesh and the glow goes when
        // that mesh is hidden. EyePoint carries nothing at that time and stays on the bone.
        head.Add(new Node("EyeGlow", new Vector3(0, 0.03f * s, 0.22f * s))).With(J.PointLight(b.Eye, 1.6f, 0.5f * s));
        head.Add(new Node("EyePoint", new Vector3(0, 0.03f * s, 0.14f * s)));
        head.With(J.SphereCol(0.14f * s));
        // Has to come before the Attach calls, so that caps, hair, masks and the like on the head
        // also move under its mesh. What it adds to the body stays where it is, since Attach is
        // not called for the body.
        Features(b, head, body);

        var arms = new List<Node>();
        foreach (var side in new[] { "L", "R" })
        {
            // "Arm" + side is the rig key, and the same letter starts the mesh name, giving ArmL
            // with L_gebo. The arm's origin is the shoulder, so everything on it is placed at
            // negative Y.
            var arm = Bone(body, "Arm" + side);
            arm.Shape(side + "_gebo", "Capsule", new Vector3(0, -0.33f * s, 0), new Vector3(0.12f * w, 0.31f * s, 0.12f * w), side == "L" ? b.Skin : Darker(b.Skin, 0.92f));
            arm.Shape("Hand", "Box", new Vector3(0, -0.7f * s, 0.01f), new Vector3(0.09f * w, 0.13f * s, 0.05f * w), Darker(b.Skin, 0.8f));
            arm.Shape("Claws", "Box", new Vector3(0, -0.79f * s, 0.02f), new Vector3(0.08f * w, 0.06f * s, 0.02f), 0x2A2218FF);
            arm.With(J.CapsuleCol(0.07f * w, 0.84f * s, 1, new Vector3(0, -0.38f * s, 0)));
            // The stump sits at the joint itself, the arm's origin. It is a child of the arm and
            // not of the mesh, so it can still show once the mesh is hidden.
            Gore(arm, Vector3.Zero, 0.1f * w);
            arms.Add(arm);
        }

        var legs = new List<Node>();
        foreach (var side in new[] { "L", "R" })
        {
            var leg = Bone(hips, "Leg" + side);
            leg.Shape(side + "_tui", "Capsule", new Vector3(0, -0.42f * s, 0), new Vector3(0.16f * w, 0.4f * s, 0.16f * w), Darker(b.Cloth, 0.7f));
            // The leg joint is at 0.9 - 0.04 = 0.86 of s above the root and the foot's centre 0.84
            // below that, which puts the foot at 0.02 * s. Changing the hip height in Rig or the
            // leg length here lifts the feet or sinks them.
            leg.Shape("Foot", "Box", new Vector3(0, -0.84f * s, 0.05f * s), new Vector3(0.1f * w, 0.06f * s, 0.2f * s), 0x1C1A18FF);
            leg.With(J.CapsuleCol(0.09f * w, 0.86f * s, 1, new Vector3(0, -0.43f * s, 0)));
            Gore(leg, Vector3.Zero, 0.12f * w);
            legs.Add(leg);
        }

        // The head breaks off at the neck, so its stump is set 0.12 * s below the head's origin,
        // the same height as the Neck shape.
        Gore(head, new Vector3(0, -0.12f * s, 0), 0.09f * s);

        // Anchors, ray origins and sound points on the root, at this model's size.
        float reach = Math.Max(0.8f, 0.6f * w + 0.2f);
        // Reach grows with the width but not below 0.8: Lisa's 0.6 * 0.74 + 0.2 = 0.644 is raised
        // to 0.8, while FireMan gets 1.1. Negative Z is behind the monster, so this anchor lies at
        // its back.
        root.Add(new Node("anSha", new Vector3(0, 0, -reach)));
        // Lies in front, 0.1 beyond reach, and is turned by 180 degrees to face the monster.
        root.Add(new Node("chujue", new Vector3(0, 0, reach + 0.1f), new Vector3(0, 180, 0)));
        root.Add(new Node("UIShowAss", new Vector3(0, 1.45f * s, -0.25f)));
        root.Add(new Node("UIShowExcute", new Vector3(0, 1.0f * s, 0.25f)));
        root.Add(new Node("BeAssRayPoint", new Vector3(0, 1.2f * s, -0.3f * w)));
        root.Add(new Node("BeCJRayPoint", new Vector3(0, 0.9f * s, 0.3f * w)));
        root.Add(new Node("FightSendPoint", new Vector3(0, 1.5f * s, 0)));
        root.Add(new Node("AttackRayPoint", new Vector3(0, 1.2f * s, 0.3f * w)));
        root.Add(new Node("ChargeRayPoint", new Vector3(0, 0.8f * s, 0.4f * w)));
        var headSound = head.Add(new Node("HeadSound"));
        var footSound = root.Add(new Node("FootSound", new Vector3(0, 0.05f, 0)));
        // The path in each entry is written out by hand and must match where the node was added.
        // It becomes the reference from the sound component to the AudioSource on the same node.
        foreach (var (node, path, key) in new[] { (headSound, "Hips/Body/Head/HeadSound", "Head"), (footSound, "FootSound", "Foot") })
        {
            // From here on HeadSound has a component, so Attach would move it under the head mesh
            // and break its path. That is why its name is among those kept there.
            node.With(J.Comp("AudioSource", new JsonObject { ["spatialBlend"] = 1 }));
            // The second generation's sound points are keyed, so its kinds can pick the head or the feet.
            if (second)
                node.With(J.Comp("AgentAudio", new JsonObject { ["audioSource"] = J.Ref(name + "/" + path, "AudioSource"), ["_key"] = key }));
            else
                node.With(J.Comp("Audio", new JsonObject { ["audioSource"] = J.Ref(name + "/" + path, "AudioSource") }));
        }

        // These must be the paths under which Write stores the two controllers.
        var controller = second ? "Animation/Monster2/" + name + ".controller" : "Animation/Monster/" + name + ".controller";
        root.With(J.Comp("Animator", new JsonObject { ["runtimeAnimatorController"] = J.Asset(controller) }));
        // Radius follows the width and height the scale, so FireMan gets 0.525 and 2.43. The speed
        // is the same for all bodies.
        root.With(J.Comp("NavMeshAgent", new JsonObject { ["radius"] = J.R(0.35f * w), ["height"] = J.R(1.8f * s), ["speed"] = 1.5 }));
        // One box around the whole figure, apart from the parts' own colliders. Its centre is at
        // half its height, so it stands on the root's origin.
        root.With(J.Box(new Vector3(0.7f * w, 1.8f * s, 0.6f * w), new Vector3(0, 0.9f * s, 0)));

        // A broken part hides its mesh object, so everything that belongs to the part's look hangs below that mesh.
        Attach(head, head.Find("tou"), "EyePoint", "Blood", "HeadSound");
        // Runs after the arm's shapes are in place, because only children present at this time are
        // moved. The hand and claws go under the mesh; Blood stays on the arm.
        foreach (var arm in arms)
            Attach(arm, arm.Children.First(c => c.Name.EndsWith("_gebo", StringComparison.Ordinal)), "Blood");
        foreach (var leg in legs)
            Attach(leg, leg.Children.First(c => c.Name.EndsWith("_tui", StringComparison.Ordinal)), "Blood");

        // References start with the root's own name, unlike the paths for Find, which start below
        // it. The root itself is referenced by name alone.
        string P(string path) => name + "/" + path;
        const string HeadPath = "Hips/Body/Head";
        // Only one of the two branches below uses this array, as it must, since a JsonArray cannot
        // have two parents. The six paths still hold after Attach, which leaves each mesh directly
        // under its bone.
        var renderers = new JsonArray();
        foreach (var m in new[] { "Hips/Body/shenti", HeadPath + "/tou", "Hips/Body/ArmL/L_gebo", "Hips/Body/ArmR/R_gebo", "Hips/LegL/L_tui", "Hips/LegR/R_tui" })
            renderers.Add(J.Ref(P(m), "MeshRenderer"));
        // The order is shared by index with kinds and types in the first branch and with kinds and
        // dirs in the second. Entry 2, for instance, is ArmL, "ArmPart" and "Left". Reordering one
        // array means reordering them all.
        var partPaths = new[] { (HeadPath, "tou"), ("Hips/Body", "shenti"), ("Hips/Body/ArmL", "L_gebo"), ("Hips/Body/ArmR", "R_gebo"), ("Hips/LegL", "L_tui"), ("Hips/LegR", "R_tui") };

        if (!second)
        {
            var kinds = new[] { "HeadPart", "BodyPart", "ArmPart", "ArmPart", "LegPart", "LegPart" };
            var types = new[] { "Head", "Body", "Arm", "Arm", "Leg", "Leg" };
            var parts = new JsonArray();
            for (int i = 0; i < partPaths.Length; i++)
            {
                // Find throws if the path no longer fits the tree, so a renamed bone is noticed
                // here. The paths given to J.Ref are not checked while building.
                var (path, mesh) = partPaths[i];
                var f = new JsonObject { ["partType"] = types[i], ["skinnedMeshRenderer"] = J.Ref(P(path + "/" + mesh), "MeshRenderer") };
                // Index 1 is the body, which has no Blood node: Gore is called for the head, arms
                // and legs only.
                if (i != 1)
                    f["bloodEffectParent"] = J.Ref(P(path + "/Blood"), "Transform");
                // Body parts sit on the layer that shots hit and monsters' sight rays pass through.
                var partNode = root.Find(path);
                partNode.Layer = MonsterPartLayer;
                partNode.With(J.Comp(kinds[i], f));
                parts.Add(J.Ref(P(path), kinds[i]));
            }

            // The tumour is not in partPaths, so its layer, component and entry in parts are set
            // by hand. It starts inactive, and rouliu_glow and rouliu_Exp have inactive flags of
            // their own, so activating the tumour shows only the plain lump.
            var tumour = body.Add(new Node("Tumour", new Vector3(-0.1f * w, 0.46f * s, 0.15f * w)) { Active = false, Layer = MonsterPartLayer });
            tumour.Shape("rouliu", "Sphere", Vector3.Zero, new Vector3(0.14f, 0.12f, 0.1f) * s, 0x7A2A4AFF);
            var glow = tumour.Add(new Node("rouliu_glow") { Active = false });
            glow.Shape("Glow", "Sphere", new Vector3(0, 0, 0.02f), new Vector3(0.1f, 0.09f, 0.08f) * s, 0xFF60A0FF);
            glow.With(J.PointLight(0xFF4090FF, 1.2f, 0.6f));
            var exp = tumour.Add(new Node("rouliu_Exp") { Active = false });
            // Spreads four bits evenly about the centre: X runs -0.06, -0.02, 0.02, 0.06 while Y
            // alternates between 0 and 0.05.
            for (int i = 0; i < 4; i++)
                exp.Shape("Bit" + i, "Sphere", new Vector3((i - 1.5f) * 0.04f, (i % 2) * 0.05f, 0.04f), new Vector3(0.05f, 0.05f, 0.05f), GoreRed);
            tumour.With(J.SphereCol(0.08f * s));
            tumour.With(J.Comp("TumourPart", new JsonObject { ["partType"] = "Tumour", ["meshRender"] = J.Ref(P("Hips/Body/Tumour/rouliu"), "MeshRenderer") }));
            // Added after the loop, so the tumour is the seventh and last part.
            parts.Add(J.Ref(P("Hips/Body/Tumour"), "TumourPart"));

            // A reference names a component type as well as a path, so that component must be on
            // that node: AssExcutePart relies on the BodyPart the loop above put on Hips/Body. The
            // object is not finished here; the sounds, StrikeReach and the model cases below work
            // on it before it becomes the MonsterAgent component.
            var agent = new JsonObject
            {
                ["animator"] = J.Ref(name, "Animator"),
                ["meshAgent"] = J.Ref(name, "NavMeshAgent"),
                ["monsterParts"] = parts,
                ["killPlayerVector3"] = J.V(0, 0, reach),
                ["beAssRayPoint"] = J.Ref(P("BeAssRayPoint"), "Transform"),
                ["beCJRayPoint"] = J.Ref(P("BeCJRayPoint"), "Transform"),
                ["eyePoint"] = J.Ref(P(HeadPath + "/EyePoint"), "Transform"),
                ["fightSendPoint"] = J.Ref(P("FightSendPoint"), "Transform"),
                ["attackRayPoint"] = J.Ref(P("AttackRayPoint"), "Transform"),
                ["chargeRayPoint"] = J.Ref(P("ChargeRayPoint"), "Transform"),
                ["AssExcutePart"] = J.Ref(P("Hips/Body"), "BodyPart"),
                ["meshRenderer"] = renderers,
                ["head"] = J.Ref(P(HeadPath + "/tou"), "MeshRenderer"),
                ["anSha"] = J.Ref(P("anSha"), "Transform"),
                ["chujue"] = J.Ref(P("chujue"), "Transform"),
                ["UIShowAss"] = J.Ref(P("UIShowAss"), "Transform"),
                ["UIShowExcute"] = J.Ref(P("UIShowExcute"), "Transform"),
                ["audio"] = J.Ref(P(HeadPath + "/HeadSound"), "Audio"),
                ["collider"] = J.Ref(name, "BoxCollider"),
            };
            // The lesson's waste sits against corridor A's wall: a player creeping up the corridor's middle comes at
            // its back 35-40 degrees off straight behind, and the default cone showed the button only from afar.
            if (b.Model == "Waste2")
                agent["beAssAngle"] = SittingBackCone;
            Sounds(b, agent);
            StrikeReach.Apply(b.Model, agent);
            if (b.Model == "Nurse")
            {
                // Added to the root, so its path is just P("CryAudio"), which both the Audio
                // component and the agent's field use. It starts inactive, with a looping source.
                var cry = root.Add(new Node("CryAudio", new Vector3(0, 1.6f, 0)) { Active = false });
                cry.With(J.Comp("AudioSource", new JsonObject { ["spatialBlend"] = 1, ["loop"] = true }));
                cry.With(J.Comp("Audio", new JsonObject { ["audioSource"] = J.Ref(P("CryAudio"), "AudioSource") }));
                agent["cryAudio"] = J.Ref(P("CryAudio"), "Audio");
            }

            if (b.Model == "FireMan")
            {
                // P is handed over so that Fire writes its references with the same root name.
                Fire(b, root, agent, P);
                // Doused and on his knees he is finished by V from in front: newcomers who shot the sprinkler from
                // the corridor and then walked up found him standing again after the default 5 s.
                agent["kneelTime"] = FireManKneelSeconds;
            }
            root.With(J.Comp("MonsterAgent", agent));
        }
        else
        {
            var kinds = new[] { "MonsterHead", "MonsterBody", "MonsterArm", "MonsterArm", "MonsterLeg", "MonsterLeg" };
            var dirs = new[] { "Middle", "Middle", "Left", "Right", "Left", "Right" };
            var parts = new JsonArray();
            // This full type name is used for the component added at the end and for every
            // reference to it from the parts and sensor points. The three waste bodies share
            // "Waste", while Lisa uses the plain "Monster".
            var kind = "Nightward.Game.Monsters.RMonster." + b.Kind2;
            for (int i = 0; i < partPaths.Length; i++)
            {
                var (path, mesh) = partPaths[i];
                var f = new JsonObject { ["monster"] = J.Ref(name, kind), ["dir"] = dirs[i], ["skinmesh"] = J.Ref(P(path + "/" + mesh), "MeshRenderer") };
                // Only the head's stump is referenced in this generation, although the arms and
                // legs have a Blood node too. With no component named, the reference is to the
                // object itself.
                if (i == 0)
                    f["blood"] = J.Ref(P(path + "/Blood"));
                // Body parts sit on the layer that shots hit and monsters' sight rays pass through.
                var partNode = root.Find(path);
                partNode.Layer = MonsterPartLayer;
                partNode.With(J.Comp(kinds[i], f));
                parts.Add(J.Ref(P(path), kinds[i]));
            }

            // Found directly under the head because Attach was told to keep EyePoint there.
            var eye = head.Find("EyePoint");
            // Walls (the default layer) block both senses; the monster's own parts stand on the monsters' layer.
            eye.With(J.Comp("AgentSee", new JsonObject { ["viewAngle"] = 90, ["viewDistance"] = 12, ["layerMask"] = new JsonObject { ["value"] = 1 } }));
            // A mask value of 1 has only bit 0 set, so it covers layer 0 alone. The parts on layer
            // 19 and the root on layer 12 fall outside it.
            eye.With(J.Comp("AgentHear", new JsonObject { ["hearRange"] = 0, ["layerMask"] = new JsonObject { ["value"] = 1 } }));
            root.With(J.Comp("BehaviorTree"));
            // Added after Attach, so it stays on the head bone and is not moved under the mesh,
            // although it has a component. The hips get a node of the same name; the different
            // parents keep the paths apart.
            head.Add(new Node("SensorPoint", new Vector3(0, 0, 0))).With(J.Comp("MonsterSensorPoint", new JsonObject { ["monster"] = J.Ref(name, kind) }));
            hips.Add(new Node("SensorPoint")).With(J.Comp("MonsterSensorPoint", new JsonObject { ["monster"] = J.Ref(name, kind) }));
            // Sight and hearing are both on EyePoint, so _eye and _ear share a path and are told
            // apart by component type. The behaviorTrees list follows the order of Trees2 and uses
            // the paths Write stores the trees under.
            var f2 = new JsonObject
            {
                ["_animator"] = J.Ref(name, "Animator"),
                ["_navMeshAgent"] = J.Ref(name, "NavMeshAgent"),
                ["_eye"] = J.Ref(P(HeadPath + "/EyePoint"), "AgentSee"),
                ["_ear"] = J.Ref(P(HeadPath + "/EyePoint"), "AgentHear"),
                ["collider"] = J.Ref(name, "BoxCollider"),
                ["monsterPart"] = parts,
                ["uiAssPoint"] = J.Ref(P("UIShowAss"), "Transform"),
                ["uiExcPoint"] = J.Ref(P("UIShowExcute"), "Transform"),
                ["_ansha"] = J.Ref(P("anSha"), "Transform"),
                ["_chuju"] = J.Ref(P("chujue"), "Transform"),
                ["_killPlayer"] = J.V(0, 0, reach),
                ["skinRender"] = renderers,
                ["_agentAudio"] = new JsonArray(J.Ref(P(HeadPath + "/HeadSound"), "AgentAudio"), J.Ref(P("FootSound"), "AgentAudio")),
                ["_behaviorTree"] = J.Ref(name, "BehaviorTree"),
                ["behaviorTrees"] = J.Arr(Trees2.Select(t => (JsonNode)J.Asset(TreePath(name, t)))),
            };
            // Here the parts are under "monsterPart", not "monsterParts", and Fire uses that
            // difference to leave out the music component.
            if (b.Model == "FireMan")
                Fire(b, root, f2, P);
            root.With(J.Comp(kind, f2));
        }

        return root;
    }

    /// <summary>
    /// Adds the four sound fields to the first generation's agent. Lisa and FireMan get an empty
    /// idle list and empty names, so the keys are present for every model. The default arm serves
    /// the three waste bodies, and a new model without an arm of its own would sound like them.
    /// </summary>
    private static void Sounds(Body b, JsonObject agent)
    {
        var (idles, claw, grab, roar) = b.Model switch
        {
            "Nurse" => (new[] { "hushi_idle1", "hushi_idle2" }, "hushi_zhuaji", "hushi_qinbao", "hushi_nuhou"),
            "Lisa" or "FireMan" => (Array.Empty<string>(), "", "", ""),
            _ => (new[] { "waste_idle1", "waste_idle2", "waste_idle3" }, "waste_zhuaji", "waste_qinbao", "waste_nuhou"),
        };
        agent["idles"] = J.Arr(idles.Select(i => (JsonNode)i));
        agent["zhauji"] = claw;
        agent["qinbao"] = grab;
        agent["nuhou"] = roar;
    }

    /// <summary>The fire boss's burning and extinguished looks and its music switch.</summary>
    private static void Fire(Body b, Node root, JsonObject fields, Func<string, string> P)
    {
        float s = b.S;
        var body = root.Find("Hips/Body");
        var fire = body.Add(new Node("FireEffect"));
        // Six flames stand 60 degrees apart on an ellipse around the body, wider in X than in Z.
        // Heights repeat every three flames (0.55, 0.63, 0.71 of s) and the two colours alternate.
        // Flame 1, at 60 degrees with W 1.5 and s 1.35, sits at X 0.165 and Y 0.85.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * MathF.PI / 180f;
            fire.Shape("Flame" + i, "Sphere", new Vector3(MathF.Cos(a) * 0.22f * b.W, (0.55f + 0.08f * (i % 3)) * s, MathF.Sin(a) * 0.16f * b.W),
                new Vector3(0.12f, 0.2f, 0.12f) * s, i % 2 == 0 ? 0xFF7A10FFu : 0xFFC030FFu);
        }

        fire.Add(new Node("FireLight", new Vector3(0, 0.8f * s, 0.3f))).With(J.PointLight(0xFF7020FF, 2.2f, 3.5f));
        // The burning eyes go with the head's mesh when the head breaks off.
        var tou = root.Find("Hips/Body/Head/tou");
        var eyes = tou.Add(new Node("FireEyeEffect"));
        // The flames hang below the scaled head mesh, so offsets and sizes are divided by its
        // scale to come out at the intended size. For Z, 0.11 * s / (0.25 * s) = 0.44, which the
        // mesh's scale turns back into 0.11 * s.
        foreach (var x in new[] { -1f, 1f })
            eyes.Shape(x < 0 ? "EyeFlameL" : "EyeFlameR", "Sphere", new Vector3(x * 0.05f, 0.05f, 0.11f) * s / tou.Scale, new Vector3(0.05f, 0.08f, 0.03f) * s / tou.Scale, 0xFFE060FF);
        // The doused look starts inactive, the opposite of FireEffect. The ash capsule is a little
        // wider than the body mesh, 0.46 against 0.44 of W, so that it shows around it.
        var off = body.Add(new Node("FireManFireOff") { Active = false });
        off.Shape("Ash", "Capsule", new Vector3(0, 0.34f * s, 0.01f), new Vector3(0.46f * b.W, 0.3f * s, 0.3f * b.W), 0x4A4A48FF);
        // Hangs on the root above the head and not on a bone, so poses do not tilt it.
        var smoke = root.Add(new Node("FireSmoke", new Vector3(0, 2.0f * s, 0)) { Active = false });
        for (int i = 0; i < 3; i++)
            smoke.Shape("Puff" + i, "Sphere", new Vector3((i - 1) * 0.2f, i * 0.15f, 0), new Vector3(0.35f, 0.3f, 0.35f), 0x5C5C5CFF);
        var bgm = root.Add(new Node("FireManBgm") { Active = false });
        // The references without a component name point to whole objects, and each path must match
        // the node added above. FireEyeEffect lies below the tou mesh, so its path has one step
        // more.
        fields["fireEffect"] = J.Ref(P("Hips/Body/FireEffect"));
        fields["fireEyeEffect"] = J.Ref(P("Hips/Body/Head/tou/FireEyeEffect"));
        fields["fireManFireOff"] = J.Ref(P("Hips/Body/FireManFireOff"));
        fields["fireSmoke"] = J.Ref(P("FireSmoke"));
        fields["bossMeshRender"] = J.Ref(P("Hips/Body/shenti"), "MeshRenderer");
        fields["EmissionColor"] = J.Hex(0xFF5A10FF);
        fields["wenliColor"] = J.Hex(0xFF9A30FF);
        fields["fresnelColor"] = J.Hex(0xFFD080FF);
        // Only the first generation's fields contain "monsterParts", so only there does the music
        // node get its component and a reference. In the second generation the bare, inactive node
        // remains.
        if (fields.ContainsKey("monsterParts"))
        {
            bgm.With(J.Comp("FireManBgm"));
            fields["fireManBgm"] = J.Ref(P("FireManBgm"), "FireManBgm");
        }
    }

    /// <summary>
    /// Positions are measured from the head or body bone; Attach later converts those on the head
    /// to its mesh. The default case serves "Waste", and any new body without a case would get its
    /// rag and scar too.
    /// </summary>
    private static void Features(Body b, Node head, Node body)
    {
        float s = b.S, w = b.W;
        switch (b.Model)
        {
            case "Nurse":
                head.Shape("Cap", "Box", new Vector3(0, 0.13f * s, 0.02f), new Vector3(0.2f, 0.06f, 0.16f) * s, 0xF2F0EAFF, new Vector3(-10, 0, 0));
                head.Shape("CapCross", "Box", new Vector3(0, 0.14f * s, 0.1f * s), new Vector3(0.05f, 0.03f, 0.01f) * s, 0xC01818FF);
                head.Shape("Hair", "Box", new Vector3(0, -0.02f * s, -0.08f * s), new Vector3(0.24f, 0.26f, 0.12f) * s, 0x1A1412FF);
                head.Shape("Bandage", "Box", new Vector3(0, 0.03f * s, 0.118f * s), new Vector3(0.2f, 0.025f, 0.01f) * s, 0xC8B8A8FF);
                body.Shape("Skirt", "Cylinder", new Vector3(0, -0.05f * s, 0), new Vector3(0.5f * w, 0.15f * s, 0.38f * w), 0xDCD6CAFF);
                body.Shape("Stain", "Box", new Vector3(-0.06f * w, 0.18f * s, 0.15f * w), new Vector3(0.12f, 0.18f, 0.01f) * s, 0x6A1010FF);
                break;
            case "Lisa":
                head.Shape("Hair", "Box", new Vector3(0, -0.08f * s, 0.02f * s), new Vector3(0.27f, 0.42f, 0.27f) * s, 0x0A0A0CFF);
                head.Shape("HairFront", "Box", new Vector3(0, -0.14f * s, 0.125f * s), new Vector3(0.16f, 0.3f, 0.02f) * s, 0x0A0A0CFF);
                body.Shape("Dress", "Cylinder", new Vector3(0, -0.02f * s, 0), new Vector3(0.56f * w, 0.22f * s, 0.44f * w), 0x5A1A26FF);
                break;
            case "FireMan":
                body.Shape("Cracks", "Box", new Vector3(0, 0.35f * s, 0.15f * w), new Vector3(0.32f * w, 0.05f * s, 0.01f), 0xFF5A10FF);
                body.Shape("Cracks2", "Box", new Vector3(0.05f, 0.5f * s, 0.148f * w), new Vector3(0.05f, 0.22f * s, 0.01f), 0xFF8A20FF);
                body.Shape("Tank", "Cylinder", new Vector3(0, 0.4f * s, -0.2f * w), new Vector3(0.18f, 0.2f, 0.18f) * s, 0x4A4036FF);
                head.Shape("Mask", "Box", new Vector3(0, -0.02f * s, 0.1f * s), new Vector3(0.2f, 0.14f, 0.06f) * s, 0x2A2622FF);
                break;
            case "Waste2":
                // The belly is wider and deeper than the body mesh, 0.5 and 0.42 of w against 0.44
                // and 0.3, so it bulges out of it on all sides.
                body.Shape("Belly", "Sphere", new Vector3(0, 0.2f * s, 0.08f * w), new Vector3(0.5f * w, 0.45f * s, 0.42f * w), 0x8A7660FF);
                break;
            case "Waste3":
                head.Shape("Jaw", "Box", new Vector3(0, -0.1f * s, 0.07f * s), new Vector3(0.12f, 0.05f, 0.1f) * s, 0x5A5C50FF, new Vector3(20, 0, 0));
                body.Shape("Spine", "Box", new Vector3(0, 0.35f * s, -0.15f * w), new Vector3(0.05f, 0.5f, 0.05f) * s, 0xB8B4A0FF);
                break;
            default:
                body.Shape("Rag", "Box", new Vector3(0.1f * w, 0.05f * s, 0.14f * w), new Vector3(0.16f, 0.22f, 0.02f) * s, 0x2A2622FF);
                head.Shape("Scar", "Box", new Vector3(0.04f * s, 0.08f * s, 0.115f * s), new Vector3(0.02f, 0.1f, 0.01f) * s, 0x4A0C0CFF, new Vector3(0, 0, 30));
                break;
        }
    }

    /// <summary>Moves the drawing children of <paramref name="part"/> under its (scaled, unrotated) mesh, keeping where they show.</summary>
    private static void Attach(Node part, Node mesh, params string[] keep)
    {
        // Loops over a copy of the list, because children are removed from it on the way.
        foreach (var c in part.Children.ToList())
        {
            // Left on the bone are the mesh itself, the named exceptions and nodes without
            // components. Such a bare node stays even if its own children draw something, since
            // only direct children are examined.
            if (c == mesh || keep.Contains(c.Name) || c.Components.Count == 0)
                continue;
            part.Children.Remove(c);
            // Turns a position relative to the bone into one relative to the mesh. As the mesh is
            // not rotated, subtracting and dividing is enough, and the child's angles need no
            // change. For Waste's hand, Y becomes (-0.7 + 0.33) / 0.31, about -1.19; multiplied by
            // 0.31 and moved by -0.33 it is -0.7 again.
            c.Position = (c.Position - mesh.Position) / mesh.Scale;
            c.Scale /= mesh.Scale;
            mesh.Children.Add(c);
        }
    }

    /// <summary>"Blood" holds, as its first child, the stump shown when the part breaks off.</summary>
    private static void Gore(Node part, Vector3 at, float size)
    {
        var blood = part.Add(new Node("Blood", at));
        // With returns the Gore node, so the scale is set on the sphere and not on Blood. A size
        // of 0.1 gives a sphere 0.16 across, hidden until it is activated.
        blood.Add(new Node("Gore") { Active = false }).With(J.Mesh("Sphere", GoreRed)).Scale = new Vector3(size * 1.6f);
    }

    /// <summary>
    /// Scales the three colour bytes, drops fractions and keeps alpha. Darker(0x3A3631FF, 0.7f)
    /// gives 40, 37 and 34, that is 0x282522FF. Keep k between 0 and 1: a larger factor can push a
    /// byte past 255 and into its neighbour.
    /// </summary>
    private static uint Darker(uint rgba, float k)
    {
        uint r = (uint)(((rgba >> 24) & 0xFF) * k), g = (uint)(((rgba >> 16) & 0xFF) * k), bl = (uint)(((rgba >> 8) & 0xFF) * k);
        return (r << 24) | (g << 16) | (bl << 8) | (rgba & 0xFF);
    }

    // ------------------------------------------------------------------ animation

    private static Pose P() => new();

    /// <summary>
    /// One stride cycle as phase goes from 0 to 1, in offsets from the rest pose. Legs swing
    /// against each other, and each arm against the leg of its side at 60 percent. At phase 0.25
    /// and amp 22, LegL is at 22, LegR at -22 and ArmL at -13.2. The hips sink by the sine's
    /// absolute value, so they dip twice per cycle, here by 0.033.
    /// </summary>
    private static Pose Walk(float phase, float amp, float lean)
    {
        float a = MathF.Sin(phase * 2 * MathF.PI);
        return P().Turn("LegL", a * amp).Turn("LegR", -a * amp).Turn("ArmL", -a * amp * 0.6f).Turn("ArmR", a * amp * 0.6f)
            .Move("Hips", 0, -MathF.Abs(a) * amp * 0.0015f, 0).Turn("Body", lean, a * 4).Turn("Head", 0, -a * 3);
    }

    /// <summary>
    /// The drop grows with the body's scale: hips resting at 0.9 * s come down to 0.48 * s. The
    /// same pose ends kneel1, is held by kneel2Stay and starts kneel3, so a change here keeps those
    /// clips joined.
    /// </summary>
    private static Pose Kneel(float s) => P().Move("Hips", 0, -0.42f * s, -0.05f).Turn("LegL", 70).Turn("LegR", 65).Turn("Body", 22).Turn("Head", 25).Turn("ArmL", 25, 0, -6).Turn("ArmR", 25, 0, 6);

    // Lying, the body's hunch is taken out of it so the back lies along the floor instead of the head going into it.
    private static Pose LyingBack(float s, float hunch) => P().Move("Hips", 0, -0.78f * s, -0.35f * s).Turn("Hips", -84).Turn("Body", -hunch).Turn("LegL", 10, 0, -8).Turn("LegR", 4, 0, 10).Turn("Head", -20, 30).Turn("ArmL", -40, 0, -50).Turn("ArmR", -30, 0, 60);

    /// <summary>
    /// The counterpart of LyingBack: the hips turn 84 degrees the other way and shift forward
    /// instead of back. Both lower the hips by 0.78 * s, leaving them 0.12 * s above the root.
    /// </summary>
    private static Pose LyingFront(float s, float hunch) => P().Move("Hips", 0, -0.78f * s, 0.35f * s).Turn("Hips", 84).Turn("Body", -hunch).Turn("LegL", -6).Turn("LegR", 2, 0, 8).Turn("Head", -40, -30).Turn("ArmL", -150, 0, -20).Turn("ArmR", -60, 0, 30);

    private static Pose Sit(float s) => P().Move("Hips", 0, -0.45f * s, 0.1f).Turn("LegL", -85).Turn("LegR", -80).Turn("Body", 18).Turn("Head", 20).Turn("ArmL", 30).Turn("ArmR", 35);

    /// <summary>
    /// Phase works as in Walk, but the swing is added to a bent base pose: arms 25 degrees about
    /// -40, legs 20 about 60. The arm and leg of one side move in opposite directions.
    /// </summary>
    private static Pose Crawl(float s, float phase)
    {
        float a = MathF.Sin(phase * 2 * MathF.PI);
        return P().Move("Hips", 0, -0.55f * s, 0).Turn("Body", 68, a * 5).Turn("Head", -60).Turn("ArmL", -40 + a * 25).Turn("ArmR", -40 - a * 25).Turn("LegL", 60 - a * 20).Turn("LegR", 60 + a * 20);
    }

    /// <summary>The clip of one animation, by what it shows.</summary>
    public static Clip Anim(string prefix, string anim, float s, float hunch)
    {
        var name = prefix + "@" + anim;
        var rest = P();
        // The clip is marked as looping, so callers give the same pose at time 0 and at the full
        // length; otherwise it would jump at each repeat.
        Clip Loop(float length, params (float, Pose)[] keys)
        {
            var c = new Clip(name, length, true);
            foreach (var (t, p) in keys)
                c.Key(t, p);
            return c;
        }

        Clip Once(float length, params (float, Pose)[] keys)
        {
            var c = new Clip(name, length, false);
            foreach (var (t, p) in keys)
                c.Key(t, p);
            return c;
        }

        // Five keys at quarter steps cover a whole stride; with a length of 1.3 they fall at 0,
        // 0.325, 0.65, 0.975 and 1.3. The sine there is 0, 1, 0, -1, 0, so the keys catch both
        // full swings and the last one closes the loop.
        Clip Cycle(float length, float amp, float lean) => Loop(length, Enumerable.Range(0, 5).Select(i => (length * i / 4f, Walk(i / 4f, amp, lean))).ToArray());

        // Several names can share one motion. Times are in order and the last key falls on the
        // clip's length. Moves that need the body's size pass s on, and the lying poses need hunch
        // as well.
        switch (anim)
        {
            case "Idle1" or "Idle4":
                return Loop(2.4f, (0, rest), (1.2f, P().Turn("Body", 3).Turn("Head", -4, 5).Turn("ArmL", 4).Turn("ArmR", 3)), (2.4f, rest));
            case "Idle2" or "Alert":
                return Loop(1.6f, (0, P().Turn("ArmL", -25).Turn("ArmR", -30).Turn("Head", -8)), (0.8f, P().Turn("ArmL", -32).Turn("ArmR", -24).Turn("Head", -12, 10).Turn("Body", -3)),
                    (1.6f, P().Turn("ArmL", -25).Turn("ArmR", -30).Turn("Head", -8)));
            case "Idle3":
                return Loop(3f, (0, rest), (0.8f, P().Turn("Head", 0, 0, 22)), (1.6f, P().Turn("Head", 5, 0, 28).Turn("Body", 0, 0, 4)), (3f, rest));
            case "SitIdle" or "SitIdle1" or "GetM1911idle":
                return Loop(2.4f, (0, Sit(s)), (1.2f, Sit(s).Turn("Body", 22).Turn("Head", 28, 8)), (2.4f, Sit(s)));
            case "Walk" or "Walk1" or "WalkCry1" or "WalkCry2":
                return Cycle(1.3f, 22, 6);
            case "Walk2" or "WalkFight1" or "WalkFight2":
                return Cycle(1.0f, 28, 12);
            case "Run" or "Run1" or "Run2" or "chong2":
                return Cycle(0.7f, 42, 22);
            case "Crawl":
                return Loop(1.2f, (0, Crawl(s, 0)), (0.3f, Crawl(s, 0.25f)), (0.6f, Crawl(s, 0.5f)), (0.9f, Crawl(s, 0.75f)), (1.2f, Crawl(s, 1)));
            case "CrawlUp":
                return Once(1.0f, (0, Crawl(s, 0)), (1.0f, rest));
            case "CrawlDown":
                return Once(1.0f, (0, rest), (1.0f, Crawl(s, 0)));
            // The right arm is drawn back until 0.35 s and brought through by 0.5 s, when the hips
            // also push 0.15 forward. The remaining half second returns to rest.
            case "zhuaji":
                return Once(1.0f, (0, rest), (0.35f, P().Turn("ArmR", -150, 0, 20).Turn("Body", -8, -20)), (0.5f, P().Turn("ArmR", -30, 0, -20).Turn("Body", 15, 20).Move("Hips", 0, 0, 0.15f)), (1.0f, rest));
            case "qinbao":
                return Once(1.2f, (0, rest), (0.3f, P().Turn("ArmL", -95, 0, -25).Turn("ArmR", -95, 0, 25).Turn("Body", -5)), (0.55f, P().Turn("ArmL", -85, 0, 10).Turn("ArmR", -85, 0, -10).Turn("Body", 20).Move("Hips", 0, -0.05f, 0.3f)), (1.2f, rest));
            case "nuhou":
                return Once(1.8f, (0, rest), (0.4f, P().Turn("Body", -18).Turn("Head", -35).Turn("ArmL", -20, 0, -60).Turn("ArmR", -20, 0, 60)),
                    (0.9f, P().Turn("Body", -22).Turn("Head", -40, 8).Turn("ArmL", -25, 0, -70).Turn("ArmR", -25, 0, 70)), (1.8f, rest));
            // Ends bent forward by 35 degrees and not at rest. The run cycle chong2 also leans,
            // and chong3 starts from a lean of 30, so the three can follow one another.
            case "chong1":
                return Once(0.8f, (0, rest), (0.8f, P().Move("Hips", 0, -0.15f * s, 0).Turn("Body", 35).Turn("LegL", -30).Turn("LegR", 20).Turn("ArmL", 20).Turn("ArmR", 20)));
            case "chong3":
                return Once(1.2f, (0, P().Turn("Body", 30)), (0.15f, P().Turn("Body", -25).Turn("Head", -30).Move("Hips", 0, 0, -0.2f)), (1.2f, rest));
            case "Stiff1":
                return Once(0.7f, (0, rest), (0.12f, P().Turn("Body", -28).Turn("ArmL", 20).Turn("ArmR", 20).Move("Hips", 0, 0, -0.08f)), (0.7f, rest));
            case "Stiff2":
                return Once(0.7f, (0, rest), (0.1f, P().Turn("Head", -45, 10).Turn("Body", -10)), (0.7f, rest));
            // Goes a little too deep at 0.5 s and then settles in the kneeling pose that
            // kneel2Stay begins with.
            case "kneel1":
                return Once(0.9f, (0, rest), (0.5f, Kneel(s).Turn("Body", 30)), (0.9f, Kneel(s)));
            case "kneel2Stay":
                return Loop(2f, (0, Kneel(s)), (1f, Kneel(s).Turn("Head", 32, 6)), (2f, Kneel(s)));
            case "kneel3" or "Born" or "Stand":
                // Stand gets up from sitting, the other two from kneeling. The dip at 0.6 s is
                // made on a copy, so the first key keeps the unchanged pose.
                var from = anim == "Stand" ? Sit(s) : Kneel(s);
                return Once(1.2f, (0, from), (0.6f, from.Copy().Move("Hips", 0, -0.2f * s, 0)), (1.2f, rest));
            // The body is down by 1.1 s and the repeated pose holds it still until 1.4 s. Bodydead
            // uses the same timing but falls on its front.
            case "Headdead":
                return Once(1.4f, (0, rest), (0.2f, P().Turn("Head", -50).Turn("Body", -15)), (1.1f, LyingBack(s, hunch)), (1.4f, LyingBack(s, hunch)));
            case "Bodydead":
                return Once(1.4f, (0, rest), (0.3f, P().Turn("Body", 35).Move("Hips", 0, -0.2f * s, 0)), (1.1f, LyingFront(s, hunch)), (1.4f, LyingFront(s, hunch)));
            // Ends in the pose AssedStay holds, lying on the front. Killed likewise ends in
            // KilledStay's pose on the back, so each pair must be changed together.
            case "Assed":
                return Once(2.0f, (0, rest), (0.3f, P().Turn("Head", -35).Turn("Body", -12).Turn("ArmL", -40).Turn("ArmR", -40)), (1.2f, Kneel(s)), (2.0f, LyingFront(s, hunch)));
            case "AssedStay":
                return Loop(2f, (0, LyingFront(s, hunch)), (2f, LyingFront(s, hunch)));
            case "Killed":
                return Once(2.0f, (0, Kneel(s)), (0.6f, Kneel(s).Turn("Head", -40).Turn("Body", -10)), (2.0f, LyingBack(s, hunch)));
            case "KilledStay":
                return Loop(2f, (0, LyingBack(s, hunch)), (2f, LyingBack(s, hunch)));
            case "NoAssed" or "NoKill":
                return Once(1.0f, (0, rest), (0.3f, P().Turn("Body", 0, 35).Turn("ArmR", -70, 0, 40)), (1.0f, rest));
            case "Look":
                return Once(2.0f, (0, rest), (0.6f, P().Turn("Head", 0, -50).Turn("Body", 0, -10)), (1.4f, P().Turn("Head", 0, 50).Turn("Body", 0, 10)), (2.0f, rest));
            case "GetM1911":
                return Once(1.2f, (0, Sit(s)), (0.5f, Sit(s).Turn("ArmR", 60)), (1.2f, Sit(s).Turn("ArmR", -70)));
            // A name added to AIAnims or Layers2 needs a case above, or the whole run stops here.
            default:
                throw new ArgumentException("no clip for " + anim);
        }
    }

    /// <summary>State scripts of a first-generation state: footsteps, idle sounds, cry, kneel and get-up.</summary>
    private static IEnumerable<JsonObject> Scripts1(string model, string anim)
    {
        // Used in the walk and run cases, where Nurse and Lisa are matched first and the fire boss
        // is told from the waste bodies in the fallback arm.
        bool boss = model == "FireMan";
        switch (anim)
        {
            case "Walk" or "Walk2":
                yield return new JsonObject { ["type"] = model switch { "Nurse" => "NurseWalkAudio", "Lisa" => "LisaWalk", _ => boss ? "BossWalkAudio" : "MonsterWalkAudio" } };
                if (model == "Nurse")
                    yield return new JsonObject { ["type"] = "NurseCry" };
                break;
            case "Run" or "chong2":
                yield return new JsonObject { ["type"] = model switch { "Nurse" => "NurseRunAudio", "Lisa" => "LIsaRun", _ => boss ? "BossRunAudio" : "WastRunAudio" } };
                break;
            // Nurse has two idle sounds, so Idle1 and Idle3 share hushi_idle1. Waste bodies derive
            // theirs from the state, Idle3 giving "waste_idle3". Lisa and FireMan get none, and
            // Idle4 has no script for any model.
            case "Idle1" or "Idle2" or "Idle3":
                if (model == "Nurse")
                    yield return new JsonObject { ["type"] = "MonsterIdeStation", ["audio"] = anim == "Idle2" ? "hushi_idle2" : "hushi_idle1", ["autoPlay"] = false };
                else if (model.Contains("Waste"))
                    yield return new JsonObject { ["type"] = "MonsterIdeStation", ["audio"] = "waste_" + anim.ToLowerInvariant() };
                break;
            case "kneel3":
                yield return new JsonObject { ["type"] = "OnMonsterGetUp" };
                break;
            case "kneel2Stay":
                yield return new JsonObject { ["type"] = "OnMonsterKneel2" };
                break;
        }
    }

    public static void Write(string root)
    {
        // Each body makes 11 files: a controller and a prefab per generation and seven trees. The
        // paths contain the model's name, so two bodies with one name would write to the same
        // paths.
        foreach (var b in Bodies)
        {
            // Clips and states carry the prefix while files carry the model. Waste2 therefore has
            // its own controller, but the states in it are called "Waste@...".
            var prefix = Prefix(b.Model);

            // First generation: every animation on the base layer as "Base.{prefix}@{anim}".
            // The life controller keeps "HP" up to date for the states that test it.
            var c1 = new Controller(b.Model).Param("HP", "Int", 0);
            // The default has to be one of the states added below, so "Idle1" must stay in
            // AIAnims.
            var layer = new Layer("Base", 1f) { DefaultState = prefix + "@Idle1" };
            // Both generations' clips are converted with this rig, and Build makes its nodes from
            // an equal one, so clips and prefab agree on bone paths and rest pose.
            var rig = Rig(b);
            foreach (var anim in AIAnims)
            {
                var clip = Anim(prefix, anim, b.S, b.Hunch);
                c1.Clips.Add(clip.ToJson(rig));
                var st = layer.Add(new State(clip.Name, clip.Name));
                // Scripts depend on the model and the bare animation name, not on the prefixed
                // state name. For most animations the sequence is empty.
                st.Behaviours.AddRange(Scripts1(b.Model, anim));
            }

            c1.Layers.Add(layer);
            J.Write(root, "Animation/Monster/" + b.Model + ".controller", c1.ToJson());
            J.Write(root, "Agent/Monster/" + b.Model + "/" + b.Model + ".prefab", new JsonObject { ["root"] = Build(b, false).ToJson() });

            // Second generation: moves, actions, kneeling and death on their own layers; a speed per animation.
            var c2 = new Controller(b.Model);
            // Holds the animations of the layers already finished. With it, "Idle1" becomes
            // "Waste@Idle1" on layer 0 and "Waste@Idle1@1" on the Action layer.
            var earlier = new HashSet<string>();
            var layers2 = Layers2(b.Model);
            for (int li = 0; li < layers2.Length; li++)
            {
                var (layerName, anims) = layers2[li];
                var l = new Layer(layerName, layerName == "Base Layer" ? 1f : 0f);
                foreach (var anim in anims)
                {
                    var clip = Anim(prefix, anim, b.S, b.Hunch);
                    // Renamed before ToJson, so the clip is written under the name its state
                    // refers to. Without this, two layers would give clips of the same name.
                    clip.Name = State2(prefix, anim, li, earlier);
                    c2.Clips.Add(clip.ToJson(rig));
                    // The speed parameter is named after the bare animation and declared the first
                    // time it appears. A copy on a later layer uses the same parameter, so setting
                    // it changes the speed of both states.
                    if (!earlier.Contains(anim))
                        c2.Param(anim, "Float", 1);
                    var st = l.Add(new State(clip.Name, clip.Name) { SpeedParameter = anim });
                    st.Behaviours.Add(new JsonObject { ["type"] = "OnAnimationTranslate" });
                }

                // Added only once the layer is complete, so the tests above see earlier layers and
                // never the current one.
                foreach (var anim in anims)
                    earlier.Add(anim);
                c2.Layers.Add(l);
            }

            // The content is the same for each model, but every model gets its own files, because
            // its prefab refers to trees under its own folder.
            foreach (var t in Trees2)
                J.Write(root, TreePath(b.Model, t), Tree2(t));

            J.Write(root, "Animation/Monster2/" + b.Model + ".controller", c2.ToJson());
            J.Write(root, "Monster/" + b.Model + "/" + b.Model + ".prefab", new JsonObject { ["root"] = Build(b, true).ToJson() });
        }
    }
}
