using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The behaviour of each prop of the design on its placed look: the prop component of its kind with its editor
/// record (UID, props row, node, keys, start state, numbered events) and the look points the player uses it by.
/// The devices (TV, supply box, tool stand, memory link) get theirs with the devices.
/// </summary>
internal static class PropComponents
{
    static PropComponents() => TeachingProps.Register(RowOf, TypeOf);

    /// <summary>Numbered events between props of the design: 20000 + the sending prop's UID.</summary>
    public static uint EventOf(int uid) => (uint)(20000 + uid);

    public const string SafeKey = "OfficeSafe";

    /// <summary>The boiler room's power panel button and the stair door's code pad it powers.</summary>
    public const int PowerButton = 408, StairPad = 409;

    private static readonly HashSet<string> Devices = new() { "OldTV", "SupplyBoxView", "WeaponToolStand", "MemoryLinkDevice" };

    /// <summary>Component type of a design kind where the two names differ.</summary>
    private static readonly Dictionary<string, string> TypeOf = new()
    {
        ["Button"] = "PropsButton",
        ["TeachingMap"] = "Map1",
        ["OperationMap"] = "Map2",
        ["WardsMap"] = "Map3",
        ["Bow"] = "CrossBow",
    };

    /// <summary>Props rows of the kinds, as the props table holds them.</summary>
    private static readonly Dictionary<string, int> RowOf = new()
    {
        ["Element"] = 210001, ["MemFragment"] = 210002, ["Alloy"] = 210003, ["TokenCoin"] = 210007,
        ["PistolBullet"] = 230011, ["ShotgunBullet"] = 230012, ["AssaultRifleBullet"] = 230013, ["Arrow"] = 230014,
        ["WaterCup"] = 230015, ["TeachingMap"] = 230019, ["OperationMap"] = 230020, ["WardsMap"] = 230021, ["Pill"] = 230023,
        ["Pistol"] = 230003, ["Shotgun"] = 230004, ["AssaultRifle"] = 230016, ["Bow"] = 230005,
        ["InpatientDepartmentCard"] = 240101, ["SmallIronHook"] = 240102, ["DoubleKeyWard"] = 240103, ["DoorHandle"] = 240104,
        ["WaterTap"] = 240105, ["Dagger"] = 240106, ["EmergencyRoomKey"] = 240107, ["FractureMusicBox"] = 240108,
        ["AnesthesiaRoomKey"] = 240109, ["DoctorsOfficeKey"] = 240110, ["EntranceGuardCard"] = 240111, ["InsulatingGloves"] = 240112,
        ["Medal"] = 240113, ["NurseCertificate"] = 240114, ["SecurityRoomKey"] = 240115,
        ["NormalDoor"] = 250101, ["DoubleKeyDoor"] = 250102, ["WoodDoor"] = 250103, ["HandleDoor"] = 250104, ["ICUDoor"] = 250105,
        ["TapeDoor"] = 250106, ["AnaesthesiaDoor"] = 250107, ["DoctorDoor"] = 250108, ["SafeDoor"] = 250109,
        ["EntranceGuardDoor"] = 250110, ["ChainDoor"] = 250111, ["StairDoor"] = 250112, ["SafeBox"] = 250113,
        ["NormalTrigger"] = 250201, ["Toilet"] = 250301, ["WashBasin"] = 250302, ["TheDrawer"] = 250303,
        ["HidingCabinet"] = 250308, ["CellPhone"] = 250309, ["BrokenMusicBox"] = 250310, ["Valve"] = 250311,
        ["Sprinkler"] = 250312, ["BareWire"] = 250313, ["Button"] = 250314, ["PasswordInputer"] = 250315,
        ["NotebookWithPassword"] = 250316, ["Steam"] = 250317, ["Fire"] = 250318, ["Wall"] = 250319,
        ["Roadblocks"] = 250320, ["Eggs"] = 250321, ["_3dText"] = 250322,
        ["PatientList"] = 260001, ["NickFamilyPhoto"] = 260002, ["NurseNotes"] = 260003, ["PictureOfDrHoward"] = 260004,
        ["MedicalJournal"] = 260005, ["Memoir"] = 260006, ["AnonymousLetter"] = 260007, ["EvanHowardBirthdayPhoto"] = 260008,
        ["EvanHowardPhoto"] = 260009, ["EvanHowardPrescription"] = 260010, ["JamesPoliceCard"] = 260011, ["LinkRecords"] = 260012,
        ["LucyPicture"] = 260013, ["MysteryManbody"] = 260014, ["Newspaper"] = 260015, ["NickLeeManuscript"] = 260016,
        ["NickLeeMedicalRecordCard"] = 260017, ["PatientInformation"] = 260018, ["PoliceBadge"] = 260019, ["Trophy"] = 260020,
    };

    /// <summary>The lock groups of the keys and of what they open.</summary>
    private static readonly Dictionary<string, string[]> KeysOf = new()
    {
        ["InpatientDepartmentCard"] = new[] { "WardA" }, ["DoubleKeyWard"] = new[] { "WardB" }, ["DoubleKeyDoor"] = new[] { "WardA", "WardB" },
        ["SmallIronHook"] = new[] { "Hook" }, ["Toilet"] = new[] { "Hook" },
        ["WaterTap"] = new[] { "Tap" }, ["WashBasin"] = new[] { "Tap" },
        ["DoorHandle"] = new[] { "Handle" }, ["HandleDoor"] = new[] { "Handle" },
        ["Dagger"] = new[] { "Tape" }, ["TapeDoor"] = new[] { "Tape" },
        ["EmergencyRoomKey"] = new[] { "Icu" }, ["ICUDoor"] = new[] { "Icu" },
        ["FractureMusicBox"] = new[] { "Music" }, ["BrokenMusicBox"] = new[] { "Music" },
        ["AnesthesiaRoomKey"] = new[] { "Anaes" }, ["AnaesthesiaDoor"] = new[] { "Anaes" },
        ["DoctorsOfficeKey"] = new[] { "Office" }, ["DoctorDoor"] = new[] { "Office" },
        ["EntranceGuardCard"] = new[] { "Guard" }, ["EntranceGuardDoor"] = new[] { "Guard" },
        ["InsulatingGloves"] = new[] { "Wire" }, ["BareWire"] = new[] { "Wire" },
        ["SecurityRoomKey"] = new[] { "Security" }, ["SafeDoor"] = new[] { "Security" },
    };

    /// <summary>How many of a pick-up one placement holds (ammunition boxes).</summary>
    private static readonly Dictionary<int, int> CountOf = new()
    {
        [114] = 14, [207] = 8, [310] = 30, [413] = 30, [503] = 10, [507] = 14,
    };

    /// <summary>Kinds that start locked in their node; the rest of the doors start shut.</summary>
    private static readonly HashSet<string> StartLocked = new()
    {
        "DoubleKeyDoor", "HandleDoor", "ICUDoor", "TapeDoor", "AnaesthesiaDoor", "DoctorDoor", "SafeDoor", "EntranceGuardDoor",
        "StairDoor", "SafeBox", "Toilet", "WashBasin", "BrokenMusicBox", "BareWire",
    };

    private static readonly HashSet<string> Doors = new()
    {
        "NormalDoor", "DoubleKeyDoor", "WoodDoor", "HandleDoor", "ICUDoor", "TapeDoor", "AnaesthesiaDoor", "DoctorDoor",
        "EntranceGuardDoor", "StairDoor", "SafeDoor", "ChainDoor", "SafeBox",
    };

    /// <summary>Adds the behaviour of <paramref name="p"/> to its placed object; devices and unknown kinds stay looks.</summary>
    public static void Add(PropPlacement p, JsonObject placed)
    {
        if (SpeedStartProp.Add(p, placed) || WeaponRackProp.Add(p, placed))
            return;
        if (Devices.Contains(p.Kind) || !RowOf.TryGetValue(p.Kind, out int row))
            return;
        string path = "Props/" + (string)placed["name"];
        var components = placed["components"] as JsonArray ?? new JsonArray();
        var children = placed["children"] as JsonArray ?? new JsonArray();

        if (p.Kind == "Eggs")
        {
            // A shot hurts the first hurt object the collider it meets carries: on the egg's drawn ball beneath, the
            // collider's surface was that, and no shot ever collected an egg. The egg is its own surface (Eggs). The
            // ball a shot takes is 30 cm across about the 12 cm egg, so a shot from the hip that strays a little
            // still collects it.
            components.Add(Component("SphereCollider", new JsonObject { ["center"] = Vec(new Vector3(0, LevelKit.EggHeight, 0)), ["radius"] = 0.15f }));
            components.Add(Component("Eggs", new JsonObject { ["id"] = p.Uid }));
            Set(placed, components, children);
            return;
        }

        var fields = new JsonObject { ["_editorData"] = EditorData(p, row) };
        KindFields(p, fields, path);
        components.Add(Component(TypeOf.GetValueOrDefault(p.Kind, p.Kind), fields));

        // A shot looks for the hurt object on the collider it hits: the sprinkler's own object carries the box of its
        // head, frame and deflector and a hand's breadth round them. The head's own 10 cm took the shots of no
        // newcomer with a pistol at the boiler room door: they hit the ceiling beside it, and no water came.
        if (p.Kind == "Sprinkler")
            components.Add(Component("BoxCollider", new JsonObject { ["center"] = Vec(new Vector3(0, -0.11f, 0)), ["size"] = Vec(new Vector3(0.34f, 0.3f, 0.34f)) }));

        foreach (var (at, i) in LookPoints(p).Select((a, i) => (a, i)))
            children.Add(LookPointObject(i == 0 ? "LookPoint" : "LookPoint " + (i + 1), at));
        foreach (var extra in KindChildren(p))
            children.Add(extra);
        SceneFittings.Add(p, fields, children, path);
        Set(placed, components, children);
        SpeedRouteProps.Add(p, placed);
        DifficultyProps.Add(p, placed);
    }

    private static void Set(JsonObject placed, JsonArray components, JsonArray children)
    {
        if (components.Count > 0)
            placed["components"] = components;
        if (children.Count > 0)
            placed["children"] = children;
    }

    private static JsonObject EditorData(PropPlacement p, int row)
    {
        var data = new JsonObject
        {
            ["UID"] = p.Uid,
            ["DataID"] = row,
            ["node"] = p.Node,
        };
        if (KeysOf.TryGetValue(p.Kind, out var keys))
            data["matchInfo"] = new JsonArray(keys.Select(k => (JsonNode)k).ToArray());
        if (CountOf.TryGetValue(p.Uid, out int count))
            data["count"] = count;
        EasyExtras.Apply(p, data);

        string start = StartLocked.Contains(p.Kind) ? "Lock" : Doors.Contains(p.Kind) ? "Off" : null;
        if (start != null)
        {
            // A prop hears only the starts of nodes after its own: its start state is its initial response.
            data["runtimeInit"] = true;
            data["initLogicModel"] = new JsonObject { ["responseID"] = start };
        }

        var senders = new JsonArray();
        var receivers = new JsonArray();
        switch (p.Kind)
        {
            // The card lies in the toilet until the hook fishes it out; the exit trigger waits for the last boss.
            case "InpatientDepartmentCard":
            case "Alloy" when p.Uid == 110:
                data["bornHide"] = true;
                break;
            case "NormalTrigger" when p.Uid == 505:
                data["bornHide"] = true;
                // A dying monster sends "1004" followed by its own id: Lisa, 7041, sends 10047041.
                receivers.Add(Receiver(10047041, "Show"));
                // The way out won: the rating is asked once the result is up (the result's own ask makes it one).
                senders.Add(Sender("Interactive", null, Nightward.Game.Tutorial.TeachingManager.CommentEvent, RatingDelay));
                break;
            case "Valve":
                senders.Add(Sender("AddStation", "Off", EventOf(p.Uid)));
                break;
            case "Steam":
                receivers.Add(Receiver(EventOf(403), "Off"));
                break;
            case "WashBasin":
                senders.Add(Sender("RemoveStation", "Locked", EventOf(p.Uid)));
                break;
            case "PasswordInputer":
                // The right code takes Off away; a touch that opens the pad is not yet the code.
                senders.Add(Sender("RemoveStation", "Off", EventOf(p.Uid)));
                // Only the right code counts a use: once typed, the pad offers nothing more.
                data["maxInteractiveCount"] = 1;
                if (p.Uid == StairPad)
                {
                    // Dark until the power panel's button is pressed: no button, nothing to type.
                    data["runtimeInit"] = true;
                    data["initLogicModel"] = new JsonObject { ["responseID"] = "Lock" };
                    receivers.Add(Receiver(EventOf(PowerButton), "RemoveLock"));
                }

                break;
            case "Button" when p.Uid == PowerButton:
                // The power panel's button: restores the power the stair door's pad needs.
                senders.Add(Sender("Interactive", null, EventOf(p.Uid)));
                break;
            case "StairDoor":
                receivers.Add(Receiver(EventOf(409), "RemoveLock"));
                // The code's event also starts the stairwell's node, whose props listen only once it has begun:
                // the door would miss it and stay locked. The node's start takes the lock off as well.
                data["nodeLogical"] = new JsonArray(new JsonObject
                {
                    ["nodeID"] = p.Node,
                    ["logical"] = new JsonObject { ["responseID"] = "RemoveLock", ["record"] = true },
                });
                break;
        }

        TeachingProps.Senders(p, senders, (c, a, i) => Sender(c, a, i));
        if (p.Kind == "Alloy" && p.Uid == 110)
            receivers.Add(Receiver(EventOf(109), "Show"));
        if (senders.Count > 0)
            data["eventSenders"] = senders;
        if (receivers.Count > 0)
            data["eventRecivers"] = receivers;
        return data;
    }

    internal static JsonObject Sender(string condition, string arg, uint id, string eventArgs = "") => new()
    {
        ["conditionModel"] = new JsonObject
        {
            ["sendEventCondition"] = condition,
            ["args"] = arg == null ? new JsonArray() : new JsonArray(arg),
        },
        ["sendEventID"] = new JsonArray(new JsonObject { ["sendEventID"] = id, ["eventArgs"] = eventArgs }),
    };

    /// <summary>Seconds after the way out before the rating is asked: the result window is up by then.</summary>
    public const string RatingDelay = "2";

    internal static JsonObject Receiver(uint id, string response) => new()
    {
        ["eventID"] = id,
        ["count"] = 1,
        ["responseModels"] = new JsonArray(new JsonObject { ["responseID"] = response, ["record"] = true }),
    };

    private static JsonObject Ref(string path, string component = null)
    {
        var r = new JsonObject { ["ref"] = path };
        if (component != null)
            r["component"] = component;
        return r;
    }

    private static void KindFields(PropPlacement p, JsonObject fields, string path)
    {
        switch (p.Kind)
        {
            case "SafeBox":
                fields["targetID"] = 306;
                fields["passwordHelper"] = new JsonObject { ["isRandom"] = true, ["randomKey"] = SafeKey, ["figure"] = 6 };
                fields["doorInfo"] = new JsonArray(DoorLeaf(path + "/Front", new Vector3(0, -100, 0), Vector3.Zero));
                break;
            case "PasswordInputer":
                fields["passwordHelper"] = new JsonObject { ["password"] = "0417", ["figure"] = 4 };
                fields["screen"] = Ref(path + "/Screen");
                break;
            case "NotebookWithPassword":
                fields["passwordKey"] = SafeKey;
                break;
            case "TheDrawer":
                // It slides out toward the room; without the two ends it slid to the scene's origin and was gone.
                fields["closePosition"] = Vec(p.Position);
                fields["openPosition"] = Vec(p.Position + new Vector3(0, 0, LevelKit.DrawerTravel));
                break;
            case "Toilet":
                fields["target"] = Ref("Props/InpatientDepartmentCard 106", "InpatientDepartmentCard");
                break;
            case "Valve":
                fields["handle"] = Ref(path + "/Wheel", "Transform");
                // About the wheel's own axis: about y the disc turned edge-on and looked shrunk.
                fields["openValue"] = Vec(new Vector3(0, 0, 90));
                fields["closeValue"] = Vec(new Vector3(0, 0, -90));
                break;
            case "Steam":
                fields["steam"] = Ref(path + "/Plume");
                fields["colider"] = Ref(path + "/Scald");
                break;
            case "Fire":
                fields["onfire"] = Ref(path + "/Flames");
                break;
            // Hiding places: where the player stands inside and where it steps out.
            case "HidingCabinet":
                fields["hidePoint"] = Ref(path + "/HidePoint", "Transform");
                fields["outPoint"] = Ref(path + "/OutPoint", "Transform");
                break;
            case "SafeDoor":
            case "ChainDoor":
                // The cage's front slides up clear of a standing player's eye: lifted less, its lower edge stood in
                // the line from the room to the rifle inside and no button came.
                fields["doorType"] = "Move";
                fields["doorInfo"] = new JsonArray(DoorLeaf(path + (p.Kind == "SafeDoor" ? "/Door Line" : "/Mesh Front"),
                    p.Kind == "SafeDoor" ? new Vector3(0, 0, 0.05f) : new Vector3(0, 3f, 0), p.Kind == "SafeDoor" ? new Vector3(0, 0.9f, 0.226f) : new Vector3(0, 1.1f, 0)));
                break;
            default:
                if (Doors.Contains(p.Kind))
                {
                    fields["doorInfo"] = new JsonArray(DoorLeaf(path + "/Hinge", new Vector3(0, SwingOf(p), 0), Vector3.Zero));
                    fields["obstacle"] = Ref(path, "NavMeshObstacle");
                    // The door whose handle is missing shows its leaf's handles only once one is fitted.
                    if (p.Kind == "HandleDoor")
                        fields["handle"] = new JsonArray(Ref(path + "/Hinge/Handle"), Ref(path + "/Hinge/Handle Back"));
                    if (p.Kind == "TapeDoor")
                        fields["tape"] = Ref(path + "/Tape");
                    if (p.Look == LevelKit.Door)
                        fields["occlus"] = Ref(path, "OcclusionPortal");
                }

                break;
        }
    }

    /// <summary>
    /// The hinge's open turn. A door turned half round hangs at the other jamb; turning its leaf the other way keeps
    /// it swinging to the same side of the wall, into the room behind.
    /// </summary>
    private static float SwingOf(PropPlacement p) => MathF.Abs(p.Yaw - 180) < 0.5f ? p.Swing : -p.Swing;

    private static JsonObject DoorLeaf(string leaf, Vector3 open, Vector3 close) => new()
    {
        ["door"] = Ref(leaf, "Transform"),
        ["openValue"] = Vec(open),
        ["closeValue"] = Vec(close),
    };

    /// <summary>Where on the look the player's eye must fall, in the placed object's own space.</summary>
    /// <summary>
    /// Whether the player uses a prop of the design: by its look point, or by walking into it (the triggers). The
    /// map areas count these.
    /// </summary>
    public static bool IsUsed(PropPlacement p) =>
        RowOf.ContainsKey(p.Kind) && p.Kind != "Eggs" && (p.Kind == "NormalTrigger" || LookPoints(p).Any());

    private static IEnumerable<Vector3> LookPoints(PropPlacement p)
    {
        if (p.Kind is "Steam" or "Fire" or "Wall" or "Roadblocks" or "_3dText" or "NormalTrigger" or "Sprinkler")
            yield break;
        if (p.Look == LevelKit.Door)
        {
            // Both faces: the leaf hides a spot from the other side.
            yield return new Vector3(0.3f, 1.1f, 0.18f);
            yield return new Vector3(0.3f, 1.1f, -0.18f);
            yield break;
        }

        yield return p.Look?.Name switch
        {
            "Cabinet" => new Vector3(0, 1.0f, 0.35f),
            "Safe" => new Vector3(0, 0.45f, 0.38f),
            "Keypad" => new Vector3(0, 1.3f, 0.12f),
            "PowerPanel" => new Vector3(0, 1.3f, 0.2f),
            "Valve" => new Vector3(0, 0, 0.3f),
            "Toilet" => new Vector3(0, 0.55f, 0.5f),
            "Sink" => new Vector3(0, 1.0f, 0.35f),
            "Cable" => new Vector3(0.12f, 0, 0),
            // On the room's side (local -z), by the chain: behind the mesh the spot never saw the player's eye.
            "Cage" => new Vector3(0.45f, 1.1f, -0.2f),
            "BodyBag" => new Vector3(0, 0.45f, 0),
            "Trolley" => new Vector3(0, 1.1f, 0),
            _ => new Vector3(0, 0.1f, 0),
        };
    }

    /// <summary>A look point: its own tiny mesh, so the camera's visibility test reaches it.</summary>
    /// <summary>
    /// A plain button prop whose look point's press goes to a behaviour of its own (<paramref name="behaviour"/>,
    /// which takes the look point), used at most <paramref name="maxCount"/> times when that is given.
    /// </summary>
    internal static void AddPressProp(PropPlacement p, JsonObject placed, int row, int? maxCount, string behaviour, Vector3 lookAt)
    {
        string self = "Props/" + (string)placed["name"];
        var components = placed["components"] as JsonArray ?? new JsonArray();
        var children = placed["children"] as JsonArray ?? new JsonArray();
        var data = new JsonObject { ["UID"] = p.Uid, ["DataID"] = row, ["node"] = p.Node };
        if (maxCount is int max)
            data["maxInteractiveCount"] = max;
        components.Add(Component("PropsButton", new JsonObject { ["_editorData"] = data }));
        components.Add(Component(behaviour, new JsonObject { ["lookPoint"] = new JsonObject { ["ref"] = self + "/LookPoint", ["component"] = "LookPoint" } }));
        children.Add(LookPointObject("LookPoint", lookAt));
        placed["components"] = components;
        placed["children"] = children;
    }

    internal static JsonObject LookPointObject(string name, Vector3 at) => new()
    {
        ["name"] = name,
        ["transform"] = Transform(at, Vector3.Zero, new Vector3(0.01f)),
        ["components"] = new JsonArray(
            Component("MeshRenderer", new JsonObject { ["mesh"] = "Sphere", ["material"] = new JsonObject { ["color"] = Hex(0x202020FF) } }),
            Component("LookPoint")),
    };

    private const uint TapeYellow = 0xE8C22EFF;

    /// <summary>
    /// Pieces a kind's behaviour switches that its look has not: the steam's scalding volume; a hiding cabinet's
    /// points inside (facing its doors) and in front of it; the taped door's tape, which goes when it is cut.
    /// </summary>
    private static IEnumerable<JsonObject> KindChildren(PropPlacement p)
    {
        if (p.Kind == "TapeDoor")
        {
            // Two strips crossed over the shut leaf and one across, on both faces: the door said it was sealed with
            // tape and a tester saw a plain door.
            var tape = new KitPrefab("Tape");
            foreach (float face in new[] { 0.045f, -0.045f })
            {
                string side = face > 0 ? "" : " Back";
                tape.Box("Strip Up" + side, new(-0.01f, 1.15f, face), new(1.45f, 0.07f, 0.004f), TapeYellow, euler: new(0, 0, 52))
                    .Box("Strip Down" + side, new(-0.01f, 1.15f, face), new(1.45f, 0.07f, 0.004f), TapeYellow, euler: new(0, 0, -52))
                    .Box("Strip Across" + side, new(-0.01f, 1.45f, face * 1.05f), new(1.2f, 0.07f, 0.004f), TapeYellow);
            }
            JsonObject root = tape.Root();
            root["transform"] = Transform(Vector3.Zero, Vector3.Zero, Vector3.One);
            yield return root;
        }

        if (p.Kind == "HidingCabinet")
        {
            yield return new JsonObject { ["name"] = "HidePoint", ["transform"] = Transform(new Vector3(0, 0, 0.02f), Vector3.Zero, Vector3.One) };
            yield return new JsonObject { ["name"] = "OutPoint", ["transform"] = Transform(new Vector3(0, 0, 0.8f), Vector3.Zero, Vector3.One) };
        }

        if (p.Kind == "Steam")
        {
            yield return new JsonObject
            {
                ["name"] = "Scald",
                ["layer"] = 2,
                ["transform"] = Transform(new Vector3(0, 1.2f, 0), Vector3.Zero, new Vector3(1, 1.6f, 2.4f)),
                ["components"] = new JsonArray(Component("BoxCollider", new JsonObject { ["isTrigger"] = true })),
            };
        }
    }
}
