/*
 * Generates the first-person hands: a node tree with every weapon, and for each weapon a set of
 * clips and a state machine. Write is the entry point; it runs BuildLayer for each entry of
 * Layers, saves the clips, then writes the controller, the event configuration and the prefab from
 * BuildRig. BuildLayer makes the states shared by all layers and hands over to Firearm or Knife
 * for the rest. Poses start from Stance and are varied with Off and Kick. The order of Layers sets
 * the layer indices, and its paths, the bone paths in Rig and the node names must agree.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>
/// The first-person hands: both arms, every weapon model under the hand that holds it, and the hands animator
/// with one layer per weapon. Every event of a weapon's clip carries that weapon's type number, so the player
/// can drop the events of a layer that is still fading out.
/// </summary>
internal static class Hands
{
    /// <summary>
    /// Used both as the file Write creates and as the reference BuildRig puts on the animator.
    /// Inside this class the bare name means this string, while "new Controller(...)" still means
    /// the class.
    /// </summary>
    public const string Controller = "Animation/Hands.controller";
    public const string EventConfig = "Agent/Player/PlayerEventConfig.asset";
    public const string Prefab = "Agent/Player/Hands.prefab";

    /// <summary>The layers in index order: name, weapon type number, weapon component, object path below the hands.</summary>
    public static readonly (string Layer, int Type, string Component, string Model)[] Layers =
    {
        ("Base Layer", 32, null, null),
        ("Pistol", 2, "WeaponPistol", "RightArm/Grip/Pistol"),
        ("ShotGun", 4, "WeaponShotGun", "RightArm/Grip/ShotGun"),
        ("AssaultRifle", 8, "WeaponAssaultRifle", "RightArm/Grip/AssaultRifle"),
        ("Bow", 64, "WeaponBow", "LeftArm/Grip/Bow"),
        ("Cup", 1, "WeaponCup", "RightArm/Grip/Cup"),
        ("Knife", 16, "WeaponKnife", "RightArm/Grip/Knife"),
        ("AssKnife", 16, "WeaponAssKnife", "RightArm/Grip/AssKnife"),
    };

    /// <summary>Weapon row ids as the weapon table numbers them.</summary>
    private static readonly Dictionary<string, int> Ids = new()
    {
        ["Pistol"] = 111, ["ShotGun"] = 121, ["AssaultRifle"] = 131, ["Cup"] = 151, ["Bow"] = 161, ["Knife"] = 101, ["AssKnife"] = 181,
    };

    /// <summary>
    /// Clips store rest plus offset as absolute values, so each rest pose here has to equal the
    /// node's pose in the rig, or the part jumps when a clip plays. BuildRig places the arms from
    /// "R" and "L"; the weapon parts are placed by the weapon models and have to be kept in step by
    /// hand.
    /// </summary>
    private static readonly Dictionary<string, Bone> Rig = new()
    {
        ["R"] = new Bone("RightArm", new Vector3(0.16f, -0.18f, 0.42f), Vector3.Zero),
        ["L"] = new Bone("LeftArm", new Vector3(-0.2f, -0.28f, 0.35f), Vector3.Zero),
        ["Slide"] = new Bone("RightArm/Grip/Pistol/Slide", new Vector3(0, 0.025f, 0.055f), Vector3.Zero),
        ["Mag"] = new Bone("RightArm/Grip/Pistol/Mount_BulletClip", new Vector3(0, -0.06f, -0.01f), Vector3.Zero),
        ["Pump"] = new Bone("RightArm/Grip/ShotGun/Pump", new Vector3(0, -0.018f, 0.28f), Vector3.Zero),
        ["RifleMag"] = new Bone("RightArm/Grip/AssaultRifle/Mount_BulletClip", new Vector3(0, -0.08f, 0.12f), Vector3.Zero),
        ["String"] = new Bone("LeftArm/Grip/Bow/String", new Vector3(0, 0, -0.08f), Vector3.Zero),
        ["Arrow"] = new Bone("LeftArm/Grip/Bow/Arrow", new Vector3(0, 0.02f, 0.1f), Vector3.Zero),
    };

    private const uint Sleeve = 0x27303CFF, Skin = 0xC29C84FF;

    /// <summary>
    /// Adds arms and weapons first, because the loop over Layers then finds each weapon by path and
    /// gives it its component. Only the weapon named by shownWeapon stays active; null matches
    /// none, so all are hidden.
    /// </summary>
    public static Node BuildRig(string shownWeapon)
    {
        var hands = new Node("Hands") { Layer = 14 };
        hands.With(J.Comp("Animator", new JsonObject { ["runtimeAnimatorController"] = J.Asset(Controller) }));
        hands.With(J.Comp("PlayerAnimationCenter", new JsonObject { ["eventConfig"] = J.Asset(EventConfig) }));
        foreach (var side in new[] { "R", "L" })
        {
            var bone = Rig[side];
            // The bone path serves as the node name, which works because both arms sit directly
            // below the root.
            var arm = hands.Add(new Node(bone.Path, bone.Position));
            arm.Shape("Sleeve", "Capsule", new Vector3(0, -0.03f, -0.24f), new Vector3(0.08f, 0.22f, 0.08f), Sleeve, new Vector3(80, 0, 0));
            arm.Shape("Cuff", "Cylinder", new Vector3(0, -0.005f, -0.05f), new Vector3(0.085f, 0.015f, 0.085f), 0x1A2028FF, new Vector3(80, 0, 0));
            arm.Shape("Hand", "Box", Vector3.Zero, new Vector3(0.07f, 0.075f, 0.1f), Skin);
            // The sign of x mirrors the thumb, so on each hand it points towards the other.
            arm.Shape("Thumb", "Capsule", new Vector3(side == "R" ? -0.04f : 0.04f, 0.02f, 0.03f), new Vector3(0.022f, 0.03f, 0.022f), Skin, new Vector3(70, 0, 0));
            // Weapons hang from this node. Its name is part of the paths in Layers and Rig.
            arm.Add(new Node("Grip", new Vector3(0, 0.03f, 0.03f)));
        }

        var rGrip = hands.Find("RightArm/Grip");
        var lGrip = hands.Find("LeftArm/Grip");
        rGrip.Add(Weapons.KnifeHolder("Knife", Weapons.KnifeLength));
        rGrip.Add(Weapons.Knife("AssKnife", 0x2A2D33FF, 0.2f));
        var pistol = Weapons.Pistol();
        var shotgun = Weapons.ShotGun();
        var rifle = Weapons.AssaultRifle();
        rGrip.Add(pistol.Node);
        rGrip.Add(shotgun.Node);
        rGrip.Add(rifle.Node);
        lGrip.Add(Weapons.Bow());
        rGrip.Add(Weapons.Cup());

        // Only these three weapons have mounts described by a model, so only they get the shared
        // gun fields below.
        var models = new Dictionary<string, Weapons.Model> { ["Pistol"] = pistol, ["ShotGun"] = shotgun, ["AssaultRifle"] = rifle };
        foreach (var (layer, type, component, model) in Layers)
        {
            if (component == null)
                continue;
            // References in the prefab start at its root, "Hands", whereas Find takes a path below
            // it.
            var path = "Hands/" + model;
            var node = hands.Find(model);
            node.Active = node.Name == shownWeapon;
            // The node name is the key here, so a weapon without an entry in Ids throws.
            var f = new JsonObject { ["weaponID"] = Ids[node.Name], ["weaponType"] = type };
            if (models.TryGetValue(node.Name, out var m))
            {
                f["firePoint"] = J.Ref(path + "/FirePoint", "Transform");
                f["shellCasePos"] = J.Ref(path + "/ShellPos", "Transform");
                f["weaponPartConfigs"] = Weapons.MountFields(path, m);
            }

            // Adds what a single component type needs. Pistol, rifle and assassin's knife have no
            // case and keep the fields set above.
            switch (component)
            {
                case "WeaponKnife":
                    var points = new JsonArray();
                    foreach (var p in new[] { "CheckBase", "CheckMid", "CheckTip" })
                        points.Add(new JsonObject { ["point"] = J.Ref(path + "/" + p, "Transform") });
                    f["norCheckPoint"] = points;
                    // Both lists hold the same three points; the clone is needed because a JSON
                    // node cannot sit under two parents.
                    f["invertCheckPoint"] = points.DeepClone();
                    break;
                case "WeaponShotGun":
                    f["shellTrans"] = J.Ref(path + "/ShellTrans", "Transform");
                    break;
                case "WeaponBow":
                    // The bow is not in models, so its fire point and mounts are set here instead.
                    f["firePoint"] = J.Ref(path + "/FirePoint", "Transform");
                    f["arrowModel"] = J.Ref(path + "/Arrow");
                    f["weaponPartConfigs"] = BowMounts(path);
                    break;
                case "WeaponCup":
                    f["shellCasePos"] = J.Ref(path + "/ThrowPoint", "Transform");
                    break;
            }

            node.With(J.Comp(component, f));
        }

        return hands;
    }

    /// <summary>The bow takes only a sight, on the first mount.</summary>
    private static JsonArray BowMounts(string path)
    {
        var a = new JsonArray { new JsonObject { ["baseModel"] = J.Ref(path + "/Mount_Sight/SightBase"), ["partRoot"] = J.Ref(path + "/Mount_Sight", "Transform") } };
        // Empty objects fill the remaining places, so the list has one entry per part type and
        // entry 0 stays the sight.
        for (int i = 1; i < Weapons.PartTypes.Length; i++)
            a.Add(new JsonObject());
        return a;
    }

    // ------------------------------------------------------------------ animation

    private static Pose P() => new();

    /// <summary>
    /// Rest pose and aimed pose of each layer, as offsets from the rig's rest. The aimed guns sit a little under the
    /// view's centre: raised to it, their blocks covered the floor ahead, where a crawling monster comes.
    /// </summary>
    private static (Pose Idle, Pose Aim) Stance(string layer) => layer switch
    {
        "Base Layer" => (P().Move("R", 0.03f, -0.14f, -0.06f).Move("L", -0.02f, -0.08f, -0.04f), null),
        "Pistol" => (P().Turn("R", 0, -7).Move("L", 0, -0.12f, 0), P().Move("R", -0.16f, 0.03f, 0).Move("L", 0.17f, 0.14f, 0.09f).Turn("L", 0, 20)),
        "ShotGun" => (P().Turn("R", 0, -6).Move("L", 0.33f, 0.07f, 0.3f), P().Move("R", -0.16f, 0.01f, -0.06f).Move("L", 0.2f, 0.08f, 0.27f)),
        "AssaultRifle" => (P().Turn("R", 0, -6).Move("L", 0.33f, 0.06f, 0.27f), P().Move("R", -0.16f, 0.01f, -0.06f).Move("L", 0.2f, 0.07f, 0.24f)),
        "Bow" => (P().Move("L", 0.12f, 0.1f, 0.1f).Turn("L", 0, 0, -20).Move("R", 0, -0.14f, 0), P().Move("L", 0.18f, 0.22f, 0.2f).Turn("L", 0, 0, -5).Move("R", -0.1f, 0.04f, -0.1f).Turn("R", 0, -20).Move("String", 0, 0, -0.1f).Move("Arrow", 0, 0, -0.1f)),
        "Cup" => (P().Turn("R", -5).Move("L", 0, -0.12f, 0), null),
        "Knife" => (P().Turn("R", -40, -30, -10).Move("L", 0, -0.12f, 0), P().Turn("R", 95, 0, 10).Move("R", 0, 0.03f, 0).Move("L", 0, -0.12f, 0)),
        _ => (P().Turn("R", -20, -10).Move("L", 0, -0.12f, 0), null),
    };

    /// <summary>
    /// Shifts and tilts both arms together, on top of what the pose holds; an arm without an entry
    /// starts from zero. It works on a copy, since idle and aim are reused by many keys. For the
    /// pistol's idle, Off(idle, -0.25f, -0.1f, 40) gives the right arm a move of (0, -0.25, -0.1)
    /// and a turn of (40, -7, 0).
    /// </summary>
    private static Pose Off(Pose p, float dy, float dz, float tilt)
    {
        var q = p.Copy();
        var r = q.TryGetValue("R", out var rv) ? rv : default;
        var l = q.TryGetValue("L", out var lv) ? lv : default;
        q.Set("R", r.Move + new Vector3(0, dy, dz), r.Turn + new Vector3(tilt, 0, 0));
        q.Set("L", l.Move + new Vector3(0, dy, dz), l.Turn + new Vector3(tilt, 0, 0));
        return q;
    }

    /// <summary>
    /// Adds to one bone and leaves the others alone, again on a copy. Calls nest to move several
    /// bones in one key: with the pistol aimed at x -0.16, y 0.03, a kick of y 0.012 puts the right
    /// arm's offset at y 0.042.
    /// </summary>
    private static Pose Kick(Pose p, string bone, Vector3 move, Vector3 turn)
    {
        var q = p.Copy();
        var v = q.TryGetValue(bone, out var b) ? b : default;
        q.Set(bone, v.Move + move, v.Turn + turn);
        return q;
    }

    /// <summary>
    /// One frame at 30 per second. The same rate stands as a number in Clip.ToJson and in the frame
    /// index in Write, so all three have to change together.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>The clips and states of one layer; clip names are "{layer}@{state}" with "NoWeapon" for the base layer.</summary>
    public static (List<Clip> Clips, Layer Layer) BuildLayer(int index)
    {
        var (name, type, _, _) = Layers[index];
        var prefix = index == 0 ? "NoWeapon" : name;
        var (idle, aim) = Stance(name);
        var clips = new List<Clip>();
        // Only the base layer starts with weight 1. The default state is named here and added
        // further down.
        var layer = new Layer(name, index == 0 ? 1f : 0f) { DefaultState = "standardIdle" };

        // Registers the clip before it has any keys; the chained Key and Event calls then fill
        // that same object.
        Clip C(string state, float length, bool loop)
        {
            var c = new Clip(prefix + "@" + state, length, loop);
            clips.Add(c);
            return c;
        }

        // Ties a state to its clip by name. Firearm and Knife receive C and S as delegates and so
        // add to this layer's lists.
        State S(string state, Clip clip) => layer.Add(new State(state, clip.Name));

        // Take out and put away, then the idle, walk and run every layer has.
        var down = Off(idle, -0.25f, -0.1f, 40);
        // Raises the arms from the lowered pose, slightly past idle at 0.35 s, then settles. The
        // event comes one frame before the end, at 0.467 s or frame 14, ahead of the exit to idle.
        S("Takeout", C("Takeout", 0.5f, false).Key(0, down).Key(0.35f, Off(idle, 0.01f, 0, -3)).Key(0.5f, idle).Event("WeaponUp", 0.5f - Frame, type))
            .After("standardIdle", 0.05f);
        // No transition leaves this state, so the arms stay lowered until the state is changed
        // from outside the graph.
        S("Takeback", C("Takeback", 0.4f, false).Key(0, idle).Key(0.4f, down).Event("WeaponDown", 0.4f - Frame, type));
        // First and last key are the same pose, so the loop closes without a jump; the other
        // looping clips do likewise.
        var idleState = S("standardIdle", C("standardIdle", 2f, true).Key(0, idle).Key(1f, Off(idle, -0.006f, 0, 1)).Key(2f, idle));
        var walk = S("Walk", C("Walk", 0.8f, true).Key(0, idle).Key(0.2f, Off(idle, -0.015f, 0, 2)).Key(0.4f, idle).Key(0.6f, Off(idle, -0.015f, 0, -1)).Key(0.8f, idle));
        walk.SpeedParameter = "MoveSpeed";
        // Two dips per loop, with the tilt swinging from 18 up to 24, back, down to 12 and back.
        var run = S("Run", C("Run", 0.5f, true).Key(0, Off(idle, -0.06f, -0.03f, 18)).Key(0.125f, Off(idle, -0.09f, -0.03f, 24)).Key(0.25f, Off(idle, -0.06f, -0.03f, 18))
            .Key(0.375f, Off(idle, -0.09f, -0.03f, 12)).Key(0.5f, Off(idle, -0.06f, -0.03f, 18)));
        idleState.To("Walk", 0.15f, ("Move", "If", 0));
        walk.To("Run", 0.15f, ("Runing", "If", 0));
        // The knife has two idles, so stopping has to pick one: a KnifeState of 1 leads to the
        // inverted idle, 0 to the standard one.
        if (name == "Knife")
        {
            // Back to the idle of the grip held.
            walk.To("InvertIdle", 0.15f, ("Move", "IfNot", 0), ("KnifeState", "Greater", 0.5f));
            walk.To("standardIdle", 0.15f, ("Move", "IfNot", 0), ("KnifeState", "Less", 0.5f));
        }
        else
        {
            walk.To("standardIdle", 0.15f, ("Move", "IfNot", 0));
        }

        // Both transitions belong to Run, since To returns the state it was called on.
        run.To("Walk", 0.15f, ("Runing", "IfNot", 0)).To("standardIdle", 0.2f, ("Move", "IfNot", 0));

        // The base layer matches no case and keeps just the five states made above.
        switch (name)
        {
            case "Pistol":
            case "ShotGun":
            case "AssaultRifle":
            case "Bow":
                // Needs an aimed pose; Stance supplies one for these four weapons and for the
                // knife.
                Firearm(name, type, idle, aim, C, S);
                // A gun drawn while the player still aims (the aim outlives a switch) goes straight to its aimed idle.
                idleState.To("collimationIdle", 0.1f, ("isAim", "If", 0));
                break;
            case "Cup":
                // The arm goes back until 0.2 s and is forward at 0.33 s, where the event at frame
                // 10 falls. The clip ends lowered, and the blend to idle raises the arm again.
                var throwClip = C("Fire", 0.6f, false).Key(0, idle).Key(0.2f, Kick(idle, "R", new Vector3(0.05f, 0.08f, -0.12f), new Vector3(-50, 0, 0)))
                    .Key(0.33f, Kick(idle, "R", new Vector3(-0.08f, 0.06f, 0.2f), new Vector3(30, 0, 0))).Key(0.6f, down).Event("Attack", 10 * Frame, type);
                Attack(S("Fire", throwClip), type).After("standardIdle", 0.1f);
                // There is no aimed idle for the cup, so it throws straight from the standard one.
                idleState.To("Fire", 0.05f, ("Fire", "If", 0), Held(type));
                break;
            case "Knife":
                Knife(type, idle, aim, C, S);
                break;
            case "AssKnife":
                // Neither of this layer's two strikes has an event or a transition in or out, so
                // whoever plays them must also switch the state afterwards.
                S("Assassinate", C("Assassinate", 1.2f, false).Key(0, idle).Key(0.4f, Kick(idle, "R", new Vector3(-0.1f, 0.12f, -0.05f), new Vector3(-70, 0, 0)))
                    .Key(0.6f, Kick(idle, "R", new Vector3(-0.12f, -0.05f, 0.22f), new Vector3(40, 0, 0))).Key(1.2f, idle));
                S("Execute", C("Execute", 1.4f, false).Key(0, idle).Key(0.5f, Kick(idle, "R", new Vector3(-0.1f, 0.2f, 0), new Vector3(-110, 0, 0)))
                    .Key(0.75f, Kick(idle, "R", new Vector3(-0.12f, -0.15f, 0.2f), new Vector3(60, 0, 0))).Key(1.4f, idle));
                break;
        }

        return (clips, layer);
    }

    // Every layer's machine runs, also at weight 0, and the layers share one "Fire" trigger: a layer takes it only
    // while its own weapon is the one held, or an idle layer already in its aimed idle swallows the held gun's shot.
    private static (string, string, float) Held(int type) => ("WeaponType", "Equals", type);

    /// <summary>
    /// Marks a state as an attack. The index is the weapon type number and not the layer index, so
    /// both knives pass 16.
    /// </summary>
    private static State Attack(State s, int type)
    {
        s.Behaviours.Add(new JsonObject { ["type"] = "ExitAttackState", ["index"] = type });
        s.Behaviours.Add(new JsonObject { ["type"] = "ExitStopAudio" });
        return s;
    }

    /// <summary>
    /// Adds the aiming, firing and reloading states of one gun or the bow. Firing starts from the
    /// aimed idle and returns to it, while reloading is posed around the unaimed idle and ends
    /// there.
    /// </summary>
    private static void Firearm(string name, int type, Pose idle, Pose aim, Func<string, float, bool, Clip> C, Func<string, Clip, State> S)
    {
        // The event falls at frame 5 of 6. Write leaves it out of the event configuration, so it
        // exists only in the clip.
        S("ToAim", C("ToAim", 0.2f, false).Key(0, idle).Key(0.2f, aim).Event("ToAim", 0.2f - Frame, type)).After("collimationIdle", 0.05f);
        S("NoAim", C("NoAim", 0.2f, false).Key(0, aim).Key(0.2f, idle).Event("NoAim", 0.2f - Frame, type)).After("standardIdle", 0.05f);
        var aimIdle = S("collimationIdle", C("collimationIdle", 2f, true).Key(0, aim).Key(1f, Off(aim, -0.003f, 0, 0.5f)).Key(2f, aim));
        // The only way into Fire: the standard idle has no such transition, so a gun has to be
        // aimed first.
        aimIdle.To("Fire", 0.02f, ("Fire", "If", 0), Held(type));

        Clip fire;
        switch (name)
        {
            case "Pistol":
                // Arm and slide are kicked in the same key; the slide's offset is relative to the
                // pistol and comes on top of the arm's recoil.
                fire = C("Fire", 0.25f, false).Key(0, aim).Key(0.04f, Kick(Kick(aim, "R", new Vector3(0, 0.012f, -0.04f), new Vector3(-9, 0, 0)), "Slide", new Vector3(0, 0, -0.04f), Vector3.Zero))
                    .Key(0.25f, aim).Event("Attack", Frame, type);
                break;
            case "ShotGun":
                // Recoil first, then the pump at 0.45 s. Left arm and pump move back by the same
                // 0.08, which keeps the hand on the pump.
                fire = C("Fire", 0.75f, false).Key(0, aim).Key(0.05f, Kick(aim, "R", new Vector3(0, 0.02f, -0.07f), new Vector3(-14, 0, 0)))
                    .Key(0.3f, aim).Key(0.45f, Kick(Kick(aim, "L", new Vector3(0, 0, -0.08f), Vector3.Zero), "Pump", new Vector3(0, 0, -0.08f), Vector3.Zero))
                    .Key(0.6f, aim).Key(0.75f, aim).Event("Attack", Frame, type);
                break;
            case "AssaultRifle":
                fire = C("Fire", 0.1f, false).Key(0, aim).Key(0.03f, Kick(aim, "R", new Vector3(0, 0.008f, -0.025f), new Vector3(-4, 0, 0))).Key(0.1f, aim).Event("Attack", Frame, type);
                break;
            default:
                // The bow's shot ends with the string forward and the arrow away, not back in the
                // aimed pose. With the aim's -0.1 the string ends at an offset of 0.05 and the
                // arrow at 0.5.
                fire = C("Fire", 0.4f, false).Key(0, aim).Key(0.05f, Kick(Kick(Kick(aim, "String", new Vector3(0, 0, 0.15f), Vector3.Zero), "Arrow", new Vector3(0, 0, 0.6f), Vector3.Zero), "R", new Vector3(0.05f, 0, -0.05f), Vector3.Zero))
                    .Key(0.4f, Kick(Kick(aim, "String", new Vector3(0, 0, 0.15f), Vector3.Zero), "Arrow", new Vector3(0, 0, 0.6f), Vector3.Zero)).Event("Attack", Frame, type);
                break;
        }

        Attack(S("Fire", fire), type).After("collimationIdle", 0.05f);

        // The lowered pose that reloads work from; it derives from idle, so aim offsets play no
        // part in it.
        var low = Off(idle, -0.06f, -0.02f, 25);
        if (name == "ShotGun")
        {
            // One shell per pass; the weapon counts the shells down in "ReloadCount".
            var shell = C("Reload", 0.6f, true).Key(0, low).Key(0.2f, Kick(low, "L", new Vector3(-0.1f, -0.12f, -0.2f), Vector3.Zero)).Key(0.4f, Kick(low, "L", new Vector3(-0.02f, -0.04f, -0.1f), Vector3.Zero))
                .Key(0.6f, low).Event("WeaponReload", 0.4f, type);
            var reload = S("Reload", shell);
            reload.Behaviours.Add(new JsonObject { ["type"] = "ExitStopAudio" });
            // 0.95 of the 0.6 s clip is 0.57 s, after the reload event at 0.4 s, so the count is
            // tested once that event has passed. ReloadCount is an integer, so "less than 0.5"
            // means none left.
            reload.After("standardIdle", 0.15f, 0.95f, ("ReloadCount", "Less", 0.5f)); // below 1: tested at the end of every pass
            // Loads one shell as the normal pass does, then works the pump at 0.7 s to chamber it.
            var empty = S("EmptyReload", C("EmptyReload", 1.0f, false).Key(0, low).Key(0.2f, Kick(low, "L", new Vector3(-0.1f, -0.12f, -0.2f), Vector3.Zero))
                .Key(0.4f, Kick(low, "L", new Vector3(-0.02f, -0.04f, -0.1f), Vector3.Zero)).Key(0.7f, Kick(Kick(low, "L", new Vector3(0, 0, -0.08f), Vector3.Zero), "Pump", new Vector3(0, 0, -0.08f), Vector3.Zero))
                .Key(1.0f, low).Event("WeaponReload", 0.4f, type));
            empty.Behaviours.Add(new JsonObject { ["type"] = "ExitStopAudio" });
            // With shells left to load it goes on into the looping Reload, otherwise straight to
            // idle. The two conditions exclude each other.
            empty.After("Reload", 0.1f, 1f, ("ReloadCount", "Greater", 0.5f)).After("standardIdle", 0.15f, 1f, ("ReloadCount", "Less", 0.5f));
            return;
        }

        // The arrow starts 0.3 below its rest place and is back by 0.6 s, when the reload event
        // fires and the right hand is at the string.
        if (name == "Bow")
        {
            // Nocking an arrow is the bow's only reload.
            var nock = S("EmptyReload", C("EmptyReload", 0.8f, false).Key(0, Kick(idle, "Arrow", new Vector3(0, -0.3f, 0), Vector3.Zero))
                .Key(0.3f, Kick(Kick(idle, "R", new Vector3(-0.05f, 0.1f, 0.05f), Vector3.Zero), "Arrow", new Vector3(0, -0.3f, 0), Vector3.Zero))
                .Key(0.6f, Kick(idle, "R", new Vector3(-0.1f, 0.12f, 0), Vector3.Zero)).Key(0.8f, idle).Event("WeaponReload", 0.6f, type));
            nock.Behaviours.Add(new JsonObject { ["type"] = "ExitStopAudio" });
            nock.After("standardIdle", 0.1f);
            return;
        }

        // Each gun has its own magazine bone; the name must be a key of Rig, or writing the clip
        // fails.
        var mag = name == "Pistol" ? "Mag" : "RifleMag";
        // The magazine drops by 0.25, comes up with the left hand at 0.9 s and is seated at 1.2 s,
        // which is when the event fires. Keys that don't name the bone hold it at rest.
        var full = S("Reload", C("Reload", 1.5f, false).Key(0, idle).Key(0.3f, low).Key(0.5f, Kick(low, mag, new Vector3(0, -0.25f, 0), Vector3.Zero))
            .Key(0.9f, Kick(Kick(low, mag, new Vector3(0, -0.2f, 0), Vector3.Zero), "L", new Vector3(0.1f, 0.02f, 0.05f), Vector3.Zero))
            .Key(1.2f, low).Key(1.5f, idle).Event("WeaponReload", 1.2f, type));
        // Same course up to 1.2 s, then a pull at 1.5 s, with the event moved there. The pistol
        // pulls its slide; the rifle has no such bone in Rig, so its right arm moves instead.
        var empty2 = S("EmptyReload", C("EmptyReload", 2.0f, false).Key(0, idle).Key(0.3f, low).Key(0.5f, Kick(low, mag, new Vector3(0, -0.25f, 0), Vector3.Zero))
            .Key(0.9f, Kick(Kick(low, mag, new Vector3(0, -0.2f, 0), Vector3.Zero), "L", new Vector3(0.1f, 0.02f, 0.05f), Vector3.Zero))
            .Key(1.2f, low).Key(1.5f, Kick(low, name == "Pistol" ? "Slide" : "R", new Vector3(0, 0, -0.04f), Vector3.Zero)).Key(2.0f, idle).Event("WeaponReload", 1.5f, type));
        foreach (var s in new[] { full, empty2 })
        {
            s.Behaviours.Add(new JsonObject { ["type"] = "ExitStopAudio" });
            s.After("standardIdle", 0.1f);
        }
    }

    /// <summary>
    /// Here the second pose of the stance is the inverted grip, so ToAim and NoAim turn the knife
    /// over instead of aiming. Each grip has its own idle and its own pair of swings.
    /// </summary>
    private static void Knife(int type, Pose idle, Pose invert, Func<string, float, bool, Clip> C, Func<string, Clip, State> S)
    {
        S("InvertIdle", C("InvertIdle", 2f, true).Key(0, invert).Key(1f, Off(invert, -0.005f, 0, 1)).Key(2f, invert)).To("Walk", 0.15f, ("Move", "If", 0));
        S("ToAim", C("ToAim", 0.2f, false).Key(0, idle).Key(0.2f, invert).Event("ToAim", 0.2f - Frame, type)).After("InvertIdle", 0.05f);
        S("NoAim", C("NoAim", 0.2f, false).Key(0, invert).Key(0.2f, idle).Event("NoAim", 0.2f - Frame, type)).After("standardIdle", 0.05f);

        // Builds one swing: rest, wind-up at 0.08 s, follow-through at 0.22 s, rest again. A hit
        // at 5 frames, 0.167 s, falls between the last two poses. It returns the state so that the
        // caller can add a follow-up.
        State Swing(string state, Pose from, Pose to, Pose rest, float hit, string back)
        {
            var clip = C(state, 0.45f, false).Key(0, rest).Key(0.08f, from).Key(0.22f, to).Key(0.45f, rest).Event("Attack", hit, type);
            var s = S(state, clip);
            s.Tag = "CombeAttack";
            s.SpeedParameter = "AttackSpeed";
            Attack(s, type);
            s.After(back, 0.1f);
            return s;
        }

        var zFrom = Kick(idle, "R", new Vector3(0.06f, 0.1f, -0.02f), new Vector3(-40, -35, -20));
        var zTo = Kick(idle, "R", new Vector3(-0.28f, -0.06f, 0.12f), new Vector3(25, 45, 10));
        // Pressing fire during the first swing cuts into the second without waiting for an exit
        // time. The second runs the same poses backwards, starting where the first one ended.
        Swing("ZAttack", zFrom, zTo, idle, 5 * Frame, "standardIdle").To("ZAttack2", 0.05f, ("Fire", "If", 0), Held(type));
        Swing("ZAttack2", zTo, zFrom, idle, 5 * Frame, "standardIdle");
        var fFrom = Kick(invert, "R", new Vector3(0, 0.05f, -0.08f), new Vector3(-10, 0, 0));
        var fTo = Kick(invert, "R", new Vector3(-0.1f, -0.02f, 0.2f), new Vector3(15, 20, 0));
        // The same pairing for the inverted grip, resting in and returning to InvertIdle.
        Swing("FAttack", fFrom, fTo, invert, 5 * Frame, "InvertIdle").To("FAttack2", 0.05f, ("Fire", "If", 0), Held(type));
        Swing("FAttack2", fTo, fFrom, invert, 5 * Frame, "InvertIdle");

        // A held press winds up and waits; the release ("Fire") swings with the charge.
        var wind = Kick(idle, "R", new Vector3(0.08f, 0.16f, -0.1f), new Vector3(-70, -20, -30));
        // Loops with a slight sway for as long as the press is held, and has no exit but the
        // release below.
        var charge = S("ChargeAttak", C("ChargeAttak", 0.6f, true).Key(0, wind).Key(0.3f, Kick(wind, "R", new Vector3(0, 0.01f, -0.01f), new Vector3(-3, 0, 0))).Key(0.6f, wind));
        charge.Tag = "CombeAttack";
        charge.To("ChargeRelease", 0.03f, ("Fire", "If", 0), Held(type));
        // Starts from the wound-up pose, so the change from the charge does not jump. The event at
        // frame 3, 0.1 s, comes just before the far end of the swing at 0.15 s.
        var release = S("ChargeRelease", C("ChargeRelease", 0.5f, false).Key(0, wind).Key(0.15f, Kick(idle, "R", new Vector3(-0.3f, -0.1f, 0.18f), new Vector3(40, 50, 20))).Key(0.5f, idle)
            .Event("Attack", 3 * Frame, type));
        release.SpeedParameter = "AttackSpeed";
        Attack(release, type);
        // Both exits wait for the end of the clip, and KnifeState picks the idle of the grip held.
        release.After("InvertIdle", 0.1f, 1f, ("KnifeState", "Greater", 0.5f)).After("standardIdle", 0.1f, 1f, ("KnifeState", "Less", 0.5f));
    }

    /// <summary>
    /// Builds all layers and writes one file per clip, then the three assets that refer to them or
    /// to each other by path.
    /// </summary>
    public static void Write(string root)
    {
        var c = new Controller("Hands");
        // Every parameter named in a condition or as a state's speed has to be declared here under
        // the same spelling. The two speeds default to 1, so clips run at normal pace until
        // something sets them.
        c.Param("Fire", "Trigger").Param("Reload", "Trigger").Param("WeaponType", "Int", 0).Param("ReloadCount", "Int", 0)
            .Param("isAim", "Bool").Param("Move", "Bool").Param("Rotate", "Bool").Param("Runing", "Bool")
            .Param("MoveV", "Float", 0).Param("MoveH", "Float", 0).Param("RotateV", "Float", 0).Param("RotateH", "Float", 0)
            .Param("MoveSpeed", "Float", 1).Param("KnifeState", "Float", 0).Param("AttackSpeed", "Float", 1);
        var eventLayers = new JsonArray();
        for (int i = 0; i < Layers.Length; i++)
        {
            var (clips, layer) = BuildLayer(i);
            c.Layers.Add(layer);
            var configs = new JsonArray();
            foreach (var clip in clips)
            {
                // Clip names begin with the layer's prefix, so "Pistol@Fire" and "Bow@Fire" become
                // separate files; a repeated name within a layer would overwrite the earlier clip.
                var file = "Animation/Hands/" + clip.Name + ".anim";
                J.Write(root, file, clip.ToJson(Rig));
                c.Clips.Add(J.Asset(file));
                foreach (var e in clip.Events)
                {
                    // Only these four events go into the configuration. Rounding matters because
                    // float times rarely multiply out exactly: 0.5 s less one frame should give
                    // 14, and a plain cast could yield 13.
                    if (e.Function is "WeaponDown" or "WeaponUp" or "Attack" or "WeaponReload")
                        configs.Add(new JsonObject { ["clip"] = J.Asset(file), ["frameIndex"] = (int)Math.Round(e.Time * 30), ["eventName"] = e.Function });
                }
            }

            // The loop index is the layer index in the controller, as both lists are filled in the
            // same pass.
            eventLayers.Add(new JsonObject { ["layer"] = i, ["eventConfigs"] = configs });
        }

        J.Write(root, Controller, c.ToJson());
        J.Write(root, EventConfig, new JsonObject { ["layerEvents"] = eventLayers });
        // Null leaves all weapons inactive in the saved prefab.
        J.Write(root, Prefab, new JsonObject { ["root"] = BuildRig(null).ToJson() });
    }
}
