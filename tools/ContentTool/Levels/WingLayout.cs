using System.Numerics;

namespace Nightward.LevelBuilder;

internal enum Side
{
    South,
    North,
    West,
    East,
}

/// <summary>One wall line of a room: door and window centres along it, and stretches another room builds.</summary>
internal sealed class WallSide
{
    public readonly List<float> Doors = new();
    public readonly List<float> Windows = new();
    public readonly List<(float From, float To)> Skip = new();
    public bool Open;
}

/// <summary>A rectangular room of the wing (x0..x1 by z0..z1 on the floor), the scene that holds it and its map area.</summary>
internal sealed class Room
{
    public readonly string Name;
    public readonly string Scene;
    public readonly int Area;
    public readonly float X0, X1, Z0, Z1;
    public readonly float Height;
    public readonly Dictionary<Side, WallSide> Sides = new();
    public readonly List<(KitPrefab Prefab, Vector3 Position, float Yaw, Vector3 Scale)> Furniture = new();
    public readonly List<Vector3> Lamps = new();

    public Room(string name, string scene, int area, float x0, float x1, float z0, float z1, float height = LevelKit.WallHeight)
    {
        Name = name;
        Scene = scene;
        Area = area;
        (X0, X1, Z0, Z1, Height) = (x0, x1, z0, z1, height);
        foreach (Side s in Enum.GetValues<Side>())
            Sides[s] = new WallSide();
    }

    public Vector3 Centre => new((X0 + X1) / 2, 0, (Z0 + Z1) / 2);

    /// <summary>
    /// The stretches of the room that the map tells apart, west to east from x0, each ending at its x: a map
    /// trigger and a marker each, numbered as their map space from 0. One stretch unless <see cref="Split"/>.
    /// </summary>
    public readonly List<(string Name, float X1)> Spaces = new();

    public IEnumerable<(int Space, string Name, float X0, float X1)> MapSpaces()
    {
        if (Spaces.Count == 0)
        {
            yield return (0, Name, X0, X1);
            yield break;
        }

        float from = X0;
        for (int i = 0; i < Spaces.Count; i++)
        {
            yield return (i, Spaces[i].Name, from, Spaces[i].X1);
            from = Spaces[i].X1;
        }
    }

    /// <summary>Marks the room's next map stretch as ending at <paramref name="x1"/>.</summary>
    public Room Split(string name, float x1)
    {
        Spaces.Add((name, x1));
        return this;
    }

    public Room Door(Side side, params float[] at)
    {
        Sides[side].Doors.AddRange(at);
        return this;
    }

    public Room Window(Side side, params float[] at)
    {
        Sides[side].Windows.AddRange(at);
        return this;
    }

    /// <summary>Leaves a stretch of a wall line to the neighbour that shares it.</summary>
    public Room Skip(Side side, float from, float to)
    {
        Sides[side].Skip.Add((from, to));
        return this;
    }

    public Room Open(Side side)
    {
        Sides[side].Open = true;
        return this;
    }

    public Room Put(KitPrefab prefab, float x, float z, float yaw = 0, float y = 0, Vector3? scale = null)
    {
        Furniture.Add((prefab, new Vector3(x, y, z), yaw, scale ?? Vector3.One));
        return this;
    }

    public Room Lamp(float x, float z, float? y = null)
    {
        Lamps.Add(new Vector3(x, y ?? Height, z));
        return this;
    }
}

/// <summary>
/// A prop of the design: its UID, its kind, the node it belongs to and the look it stands in. <paramref name="Swing"/> is
/// how far a door's leaf turns open, in degrees; a negative one turns it to the other side of its wall.
/// </summary>
internal sealed record PropPlacement(int Uid, string Kind, string Node, KitPrefab Look, Vector3 Position, float Yaw = 0, float Swing = 100);

/// <summary>A second-generation monster creator of the design.</summary>
internal sealed record CreatorPlacement(int Uid, string Model, string Node, Vector3 Position, float Yaw = 0);

/// <summary>A doorway between two rooms of the design, and the point on each side of it a walker must reach.</summary>
internal sealed record Connection(string From, string To, Vector3 Door, Vector3 Normal);

/// <summary>Everything the level scenes are built from: the rooms of content/README.md, what stands in them.</summary>
internal static class WingLayout
{
    static WingLayout() => Props.AddRange(TeachingProps.Placements);

    public static readonly string[] Scenes = { "C2Easy", "C2Easy1", "C2Easy2", "C2Easy3", "C2Easy4" };

    /// <summary>
    /// A section whose mesh takes in earlier ones, with those it takes in: the stairwell's, put in the world as its
    /// node begins, covers the operation area, the boiler room and the wards too, so Lisa follows the player out
    /// through the stair door, into the boiler room and back to corridor B, where the node revives the player (a
    /// later mesh over the same floor carries the walkers on it). Without corridor B she stood in the operation
    /// doorway, still and out of reach, while a revived player emptied a magazine into her. The earlier sections keep
    /// their own, so the boiler room's fire men stay in it until then.
    /// </summary>
    public static readonly string[][] JoinedMeshes = { new[] { "C2Easy4", "C2Easy2", "C2Easy3", "C2Easy1" } };

    /// <summary>The scenes baked into <paramref name="scene"/>'s mesh, the scene first.</summary>
    public static string[] MeshScenes(string scene) => JoinedMeshes.FirstOrDefault(j => j[0] == scene) ?? new[] { scene };

    /// <summary>Clearance of the walkers the meshes are baked for.</summary>
    public const float AgentRadius = 0.4f;

    /// <summary>How far a door's link reaches into each room from the wall line.</summary>
    public const float LinkReach = 0.8f;

    /// <summary>Where the player starts in each scene: the section's entry (the first node's spawn in C2Easy).</summary>
    public static readonly Dictionary<string, (Vector3 Position, float Yaw)> Starts = new()
    {
        ["C2Easy"] = (new(2, 0, 0), 90),
        ["C2Easy1"] = (new(25, 0, 0), 90),
        ["C2Easy2"] = (new(49, 0, 0), 90),
        ["C2Easy3"] = (new(63, 0, -2.5f), 180),
        ["C2Easy4"] = (new(63, 0, 2.5f), 0),
    };

    public static readonly List<Room> Rooms = BuildRooms();

    private static List<Room> BuildRooms()
    {
        var rooms = new List<Room>();

        // C2Easy: lift lobby and corridor A, nurse station, washrooms.
        rooms.Add(new Room("Corridor A", "C2Easy", 1, 0, 24, -1.5f, 1.5f)
            // The lobby is the corridor's west end: shown apart on the map, so the marker leaves it with the player.
            .Split("Lobby", 4).Split("Corridor A", 24)
            .Skip(Side.North, 4, 12).Skip(Side.South, 6, 14).Door(Side.East, 0)
            .Put(LevelKit.Bench, 2, 1.15f, 180)
            // Ahead and to the right of the spawn, where the first view falls: behind the bench no one found the map.
            .Put(LevelKit.NoticeBoard, 5, -1.38f)
            .Put(LevelKit.Trolley, 16, -1.1f, 0).Put(LevelKit.Bench, 21.6f, 1.15f, 180)
            .Put(LevelKit.ExitSign, 0.12f, 0, 90, 2.5f)
            .Lamp(5, 0).Lamp(8, 0).Lamp(14, 0).Lamp(21.5f, 0));
        rooms.Add(new Room("Nurse Station", "C2Easy", 2, 6, 14, -7.5f, -1.5f)
            .Window(Side.North, 7, 9, 11).Door(Side.North, 13)
            .Put(LevelKit.Counter, 9, -2.1f, 0, 0, new Vector3(5.6f, 1, 1))
            .Put(LevelKit.Desk, 8, -6.8f, 180).Put(LevelKit.Cabinet, 6.4f, -4, 90)
            .Put(LevelKit.Trolley, 12, -5, 90).Put(LevelKit.Shelf, 13.6f, -4.6f, -90)
            .Lamp(8, -4.5f).Lamp(12, -4.5f));
        rooms.Add(new Room("Washrooms", "C2Easy", 3, 4, 12, 1.5f, 7.5f)
            .Door(Side.South, 9)
            .Put(LevelKit.Partition, 8, 6.5f).Put(LevelKit.Partition, 10, 6.5f)
            .Put(LevelKit.Toilet, 9, 7.1f, 180).Put(LevelKit.Toilet, 11, 7.1f, 180)
            .Put(LevelKit.Sink, 5, 7.2f, 180).Put(LevelKit.Sink, 6.5f, 7.2f, 180)
            .Put(LevelKit.Shelf, 4.3f, 4, 90)
            // A lit sign over the way out: among the mirrors and cubicles the doorway reads as the exit.
            .Put(LevelKit.ExitSign, 9, 1.62f, 0, 2.5f)
            .Lamp(6, 4.5f).Lamp(10, 4));

        // C2Easy1: corridor B and the wards.
        // The long corridors are shown in stretches, so the map's pin walks along them with the player: one pin in the
        // middle of 24 m told testers nothing of which door they stood by.
        rooms.Add(new Room("Corridor B", "C2Easy1", 4, 24, 48, -1.5f, 1.5f)
            .Split("Corridor B", 32).Split("Corridor B", 40).Split("Corridor B", 48)
            .Skip(Side.West, -1.5f, 1.5f).Skip(Side.North, 26, 34).Skip(Side.North, 36, 46).Skip(Side.South, 28, 44)
            .Door(Side.East, 0)
            .Put(LevelKit.NoticeBoard, 27, -1.38f).Put(LevelKit.Trolley, 46.5f, 1.1f)
            .Put(LevelKit.Bed, 26, -0.9f, 90)
            .Lamp(26, 0).Lamp(32, 0).Lamp(36.5f, 0).Lamp(41, 0).Lamp(45.5f, 0));
        rooms.Add(new Room("Ward 1", "C2Easy1", 5, 26, 34, 1.5f, 9.5f)
            .Door(Side.South, 31).Window(Side.North, 29, 33)
            .Put(LevelKit.Bed, 27.5f, 8.4f, 180).Put(LevelKit.Bed, 30, 8.4f, 180).Put(LevelKit.Bed, 32.5f, 8.4f, 180)
            .Put(LevelKit.BedsideCabinet, 28.75f, 9.1f, 180).Put(LevelKit.BedsideCabinet, 31.25f, 9.1f, 180)
            .Put(LevelKit.Curtain, 28.75f, 7.6f).Put(LevelKit.Curtain, 31.25f, 7.6f)
            .Put(LevelKit.Pipe, 33.8f, 7, 90, 0.4f, new Vector3(0.6f, 1, 1))
            .Lamp(28, 5.5f).Lamp(32, 5.5f));
        rooms.Add(new Room("Ward 2", "C2Easy1", 6, 36, 46, 1.5f, 9.5f)
            .Door(Side.South, 41).Window(Side.North, 39, 43)
            .Put(LevelKit.Bed, 38, 8.4f, 180).Put(LevelKit.Bed, 40.5f, 8.4f, 180).Put(LevelKit.Bed, 44.4f, 5, -90)
            .Put(LevelKit.BedsideCabinet, 39.25f, 9.1f, 180).Put(LevelKit.Curtain, 42.5f, 7.6f)
            .Put(LevelKit.Sink, 37, 9.25f, 180).Put(LevelKit.Trolley, 37, 3, 90)
            .Lamp(38.5f, 5.5f).Lamp(43.5f, 5.5f));
        rooms.Add(new Room("Ward 3", "C2Easy1", 7, 28, 44, -9.5f, -1.5f)
            .Door(Side.North, 37).Window(Side.South, 31, 35, 39, 43)
            .Put(LevelKit.Bed, 30, -8.4f).Put(LevelKit.Bed, 33, -8.4f).Put(LevelKit.Bed, 40, -8.4f).Put(LevelKit.Bed, 43, -8.4f)
            .Put(LevelKit.Curtain, 31.5f, -7.6f).Put(LevelKit.Curtain, 41.5f, -7.6f)
            .Put(LevelKit.Desk, 36.5f, -8.6f).Put(LevelKit.Cabinet, 29, -2, 180)
            .Put(LevelKit.Device, 34.5f, -9, 0).Put(LevelKit.Trolley, 38, -5, 90)
            .Lamp(31, -5.5f).Lamp(36, -5.5f).Lamp(41, -5.5f));

        // C2Easy2: corridor C, doctors' office, storage.
        // Its walls onto the boiler room and the stairwell are its own: those sections load later, and until then a
        // wall left to them was a hole onto nothing.
        rooms.Add(new Room("Corridor C", "C2Easy2", 8, 48, 64, -1.5f, 1.5f)
            .Split("Corridor C", 56).Split("Corridor C", 64)
            .Skip(Side.West, -1.5f, 1.5f).Skip(Side.North, 50, 58).Skip(Side.South, 50, 56).Door(Side.North, 63).Door(Side.South, 63)
            .Put(LevelKit.Trolley, 50, 1.1f).Put(LevelKit.NoticeBoard, 50.8f, -1.38f).Put(LevelKit.Pipe, 56, 1.2f, 0, 2.75f, new Vector3(8, 1, 1))
            .Put(LevelKit.ExitSign, 63.88f, 0, -90, 2.5f)
            .Lamp(50, 0).Lamp(53.5f, 0).Lamp(58, 0).Lamp(63, 0));
        rooms.Add(new Room("Doctors' Office", "C2Easy2", 9, 50, 58, 1.5f, 9.5f)
            .Door(Side.South, 55).Window(Side.North, 53)
            .Put(LevelKit.Desk, 55, 8.5f, 180).Put(LevelKit.Shelf, 51, 9.2f, 180)
            .Put(LevelKit.Cabinet, 50.3f, 5, 90).Put(LevelKit.Cabinet, 50.3f, 6, 90)
            .Put(LevelKit.Bed, 57, 4).Put(LevelKit.Curtain, 56, 4)
            .Lamp(53, 5.5f).Lamp(56, 6.5f));
        rooms.Add(new Room("Storage", "C2Easy2", 10, 50, 56, -7.5f, -1.5f)
            .Door(Side.North, 53)
            .Put(LevelKit.Shelf, 51.5f, -7.2f).Put(LevelKit.Shelf, 53, -7.2f).Put(LevelKit.Shelf, 54.5f, -7.2f)
            .Put(LevelKit.Shelf, 50.3f, -4.5f, 90).Put(LevelKit.Crate, 54.8f, -5).Put(LevelKit.Crate, 55.2f, -5.8f, 20)
            .Lamp(53, -4.5f));

        // C2Easy3: the boiler room behind the operation area.
        rooms.Add(new Room("Boiler Room", "C2Easy3", 11, 56, 68, -13.5f, -1.5f)
            .Skip(Side.North, 56, 64).Skip(Side.West, -7.5f, -1.5f)
            .Put(LevelKit.Boiler, 59.5f, -9.5f).Put(LevelKit.Boiler, 59.5f, -12, 180)
            .Put(LevelKit.Pipe, 62, -13.2f, 0, 2.6f, new Vector3(5.5f, 1, 1))
            .Put(LevelKit.Pipe, 67.7f, -7.5f, 90, 2.6f, new Vector3(5.5f, 1, 1))
            .Put(LevelKit.Pipe, 60, -5, 0, 0.6f, new Vector3(1.6f, 1, 1))
            .Put(LevelKit.Shelf, 66.5f, -2, 180).Put(LevelKit.Trolley, 65, -12.5f)
            .Lamp(60, -4).Lamp(64, -8).Lamp(60, -11.5f).Lamp(66, -12));

        // C2Easy4: the stairwell, two floors high.
        rooms.Add(new Room("Stairwell", "C2Easy4", 12, 58, 66, 1.5f, 9.5f, 6)
            .Skip(Side.South, 58, 64).Skip(Side.West, 1.5f, 9.5f)
            .Put(LevelKit.Stairs, 63, 3.5f)
            .Lamp(60, 5).Lamp(63, 4, 3.2f).Lamp(63, 9.2f, 4.6f));

        WingCoreLayout.Add(rooms);
        return rooms;
    }

    public static readonly List<PropPlacement> Props = new()
    {
        // Node "0": lobby, corridor A, nurse station, washrooms.
        // The maps are pinned on notice boards at eye height where their area is first seen (see ItemLooks).
        new(101, "TeachingMap", "0", LevelKit.SmallItem, new(5.3f, 1.35f, -1.35f)),
        new(102, "OldTV", "0", LevelKit.Television, new(0.45f, 1.6f, -1), 90),
        new(103, "SupplyBoxView", "0", LevelKit.Crate, new(3.4f, 0, -1.1f)),
        new(104, "_3dText", "0", null, new(6, 1.8f, -1.35f)),
        new(105, "Toilet", "0", LevelKit.Toilet, new(11, 0, 7.1f), 180),
        new(106, "InpatientDepartmentCard", "0", LevelKit.SmallItem, new(11, 0.42f, 7.2f)),
        // On the shelf's middle board, below the eye and facing the doorway: on the top board players walked past it.
        new(107, "SmallIronHook", "0", LevelKit.SmallItem, new(4.3f, 0.92f, 3.7f)),
        // Hung at the east jamb, swinging into the washroom and back along its wall: hung at the west one, the open
        // leaf stood across the view of the shelf from the doorway and hid the doorway from the sinks; standing
        // square to the wall, it filled the doorway seen from along the corridor as if shut.
        new(108, "NormalDoor", "0", LevelKit.Door, new(9, 0, 1.5f), 180, 165),
        new(109, "WashBasin", "0", LevelKit.Sink, new(4.35f, 0, 6.2f), 90),
        new(110, "Alloy", "0", LevelKit.Coin, new(4.4f, 0.93f, 6.2f)),
        new(111, "TheDrawer", "0", LevelKit.Drawer, new(8.45f, 0.6f, -6.45f)),
        new(112, "DoubleKeyWard", "0", LevelKit.SmallItem, new(8.45f, 0.66f, -6.7f)),
        new(113, "Pistol", "0", LevelKit.PistolPickup, new(9, 1.04f, -2), 180),
        new(114, "PistolBullet", "0", LevelKit.AmmoBox, new(10, 1.04f, -2.1f)),
        new(115, "WaterCup", "0", LevelKit.Cup, new(11.8f, 0.87f, -5)),
        new(116, "WaterCup", "0", LevelKit.Cup, new(12.1f, 0.87f, -4.8f)),
        new(117, "Pill", "0", LevelKit.Bottle, new(13.6f, 0.915f, -4.2f)), // on the shelf's middle board
        new(118, "PatientList", "0", LevelKit.Paper, new(8, 1.04f, -2.1f)),
        new(119, "WeaponToolStand", "0", LevelKit.ToolStand, new(10.5f, 0, -7)),
        new(120, "MemoryLinkDevice", "0", LevelKit.Device, new(13.4f, 0, -6.9f)),
        new(121, "HidingCabinet", "0", LevelKit.Cabinet, new(6.4f, 0, -6.6f), 90),
        new(122, "Element", "0", LevelKit.Coin, new(2.5f, 0.48f, 1.15f)),
        new(123, "Eggs", "0", LevelKit.Egg, new(4.5f, 0, 7.1f)),
        new(124, "NormalTrigger", "0", null, new(5, 0, 0)),
        new(125, "Newspaper", "0", LevelKit.Paper, new(20, 0.48f, 1.15f), 20),
        new(126, "AnonymousLetter", "0", LevelKit.Paper, new(7.6f, 0.78f, -6.8f)),
        new(127, "NurseCertificate", "0", LevelKit.SmallItem, new(12.2f, 0.87f, -5.3f)),

        // Node "1": the ward wing. Its door is a prop of node "0": the corridor's player walks up to it holding one
        // key, and a door of a later node offered nothing at all, while E took the supply box beside it.
        new(201, "DoubleKeyDoor", "0", LevelKit.Door, new(24, 0, 0), 90),
        new(202, "WardsMap", "1", LevelKit.SmallItem, new(27.3f, 1.35f, -1.35f)),
        // The side doors open into their rooms and back along the wall beside the doorway, as the washroom's does:
        // standing square into the room, a leaf hid the doorway from along the corridor; swinging out, it blocked it.
        // Ward 1's at the west jamb, the side its boarded twin is nailed up on.
        new(203, "WoodDoor", "1", LevelKit.Door, new(31, 0, 1.5f), 0, 165),
        new(204, "DoorHandle", "1", LevelKit.SmallItem, new(31.25f, 0.82f, 9.1f)),
        new(205, "HandleDoor", "1", LevelKit.Door, new(41, 0, 1.5f), 0, 165),
        new(206, "Shotgun", "1", LevelKit.WeaponPickup, new(44.4f, 0.75f, 5), 90),
        new(207, "ShotgunBullet", "1", LevelKit.AmmoBox, new(43.7f, 0.75f, 5.1f)),
        new(208, "WaterTap", "1", LevelKit.SmallItem, new(37, 0.95f, 9.25f)),
        new(209, "Dagger", "1", LevelKit.SmallItem, new(43, 0.78f, -7.8f)),
        // Swung into the intensive care room and back along its wall: standing out into corridor B, the open leaf
        // wedged players between it and the jamb.
        new(210, "ICUDoor", "1", LevelKit.Door, new(37, 0, -1.5f), 0, -165),
        new(211, "EmergencyRoomKey", "1", LevelKit.SmallItem, new(40.5f, 0.82f, 7.7f)),
        new(212, "CellPhone", "1", LevelKit.SmallItem, new(30, 0.78f, -7.8f)),
        new(213, "NickFamilyPhoto", "1", LevelKit.Paper, new(28.75f, 0.81f, 9.1f)),
        new(214, "NurseNotes", "1", LevelKit.Paper, new(36.5f, 0.78f, -8.6f)),
        new(215, "FractureMusicBox", "1", LevelKit.SmallItem, new(29, 1.02f, 9.42f)),
        new(216, "HidingCabinet", "1", LevelKit.Cabinet, new(43.4f, 0, -3), -90),
        new(217, "MemFragment", "1", LevelKit.Coin, new(37, 0.87f, 3)),
        new(218, "Eggs", "1", LevelKit.Egg, new(32.5f, 0, 6.9f)),
        new(219, "DoorHandle", "1", LevelKit.SmallItem, new(4.3f, 1.42f, 4.2f)),
        new(220, "NormalTrigger", "0", null, new(22, 0, 0), 90), // the speed run's threshold into node "1": a prop of the node it is walked in from
        new(221, "NickLeeMedicalRecordCard", "1", LevelKit.Paper, new(27.5f, 0.8f, 7.7f)),
        new(222, "PatientInformation", "1", LevelKit.Paper, new(36, 0.78f, -8.5f)),
        new(223, "LucyPicture", "1", LevelKit.Paper, new(39.25f, 0.82f, 9.1f)),
        new(224, "SecurityRoomKey", "1", LevelKit.SmallItem, new(29, 1.82f, -2)),
        new(225, "NickLeeManuscript", "1", LevelKit.Paper, new(38, 0.8f, 7.6f)),

        // Node "2": the operation area.
        // Open as far as corridor C's north wall lets it (at 165 its leaf would go through that wall): at 100 it stood
        // out across the corridor and hid the storage key on the trolley beyond it from the doorway, and a tester
        // aiming at the key's glow beside the leaf's edge shut the door.
        new(301, "TapeDoor", "2", LevelKit.Door, new(48, 0, 0), 90, 130),
        // Its leaf lies west of the doorway, below the line from the hiding cabinet out to corridor C.
        new(302, "AnaesthesiaDoor", "2", LevelKit.Door, new(53, 0, -1.5f), 0, -165),
        new(303, "AnesthesiaRoomKey", "2", LevelKit.SmallItem, new(50, 0.87f, 1.1f)),
        // Hung at the east jamb: west of the doorway the leaf would lie over the hidden egg.
        new(304, "DoctorDoor", "2", LevelKit.Door, new(55, 0, 1.5f), 180, 165),
        new(305, "DoctorsOfficeKey", "2", LevelKit.SmallItem, new(54.5f, 1.42f, -7.2f)),
        new(306, "EntranceGuardCard", "2", LevelKit.SmallItem, new(57.4f, 0.05f, 8.8f)),
        new(307, "SafeBox", "2", LevelKit.Safe, new(57.4f, 0, 8.8f), 180),
        new(308, "NotebookWithPassword", "2", LevelKit.Paper, new(55.3f, 0.78f, 8.5f)),
        new(309, "SafeDoor", "2", LevelKit.Cabinet, new(50.3f, 0, 7), 90),
        new(310, "AssaultRifleBullet", "2", LevelKit.AmmoBox, new(50.3f, 0.92f, 7)),
        new(311, "BrokenMusicBox", "2", LevelKit.SmallItem, new(50.8f, 1.42f, 9.2f)),
        new(312, "TokenCoin", "2", LevelKit.Coin, new(51.2f, 1.42f, 9.2f)),
        new(313, "OperationMap", "2", LevelKit.SmallItem, new(51.1f, 1.35f, -1.35f)),
        new(314, "InsulatingGloves", "2", LevelKit.SmallItem, new(51.5f, 0.92f, -7.2f)),
        new(315, "PictureOfDrHoward", "2", LevelKit.Paper, new(54, 1.6f, 9.38f)),
        new(316, "MedicalJournal", "2", LevelKit.Paper, new(54.7f, 0.78f, 8.6f)),
        // Against storage's west wall, south of the doorway: from inside, the view turned toward the doorway reaches
        // corridor C east of the open leaf, where the nurse walks her round.
        new(317, "HidingCabinet", "2", LevelKit.Cabinet, new(50.35f, 0, -3f), 90),
        new(318, "Pill", "2", LevelKit.Bottle, new(50.3f, 0.92f, -4.5f)),
        new(319, "Eggs", "2", LevelKit.Egg, new(53.8f, 0, 2)),
        new(320, "NormalTrigger", "1", null, new(46, 0, 0), 90), // the speed run's threshold into node "2": a prop of the node it is walked in from
        new(321, "EvanHowardPhoto", "2", LevelKit.Paper, new(51.4f, 0.93f, 9.2f)),
        new(322, "EvanHowardPrescription", "2", LevelKit.Paper, new(55.65f, 0.78f, 8.4f)),
        new(323, "EvanHowardBirthdayPhoto", "2", LevelKit.Paper, new(50.3f, 1.82f, 5)),
        new(324, "LinkRecords", "2", LevelKit.Paper, new(53, 0.93f, -7.2f)),
        new(325, "Trophy", "2", LevelKit.Bottle, new(50.7f, 0.33f, 9.2f)),

        // Node "3": the boiler room.
        // Hung at the east jamb, its leaf back along the room's wall east of the doorway: hung west, the open leaf
        // lay where the doused fire man kneels, between him and a player at the door, and no execution went through.
        new(401, "EntranceGuardDoor", "3", LevelKit.Door, new(63, 0, -1.5f), 180, -165),
        new(402, "Steam", "3", LevelKit.SteamJet, new(61.5f, 0, -5.5f)),
        new(403, "Valve", "3", LevelKit.Valve, new(60.6f, 1.2f, -8.8f)),
        new(404, "Fire", "3", LevelKit.FireDrum, new(66, 0, -9)),
        new(405, "Sprinkler", "3", LevelKit.Sprinkler, new(66, 3, -9)),
        // Over the door on corridor C's side, its water over the doorway where the fire man stands and comes no
        // farther: inside, his body filled the doorway between the sprinkler and a player out of his reach.
        new(406, "Sprinkler", "3", LevelKit.Sprinkler, new(63, 2.6f, -0.8f)),
        // Over the way in, inside: its water reaches the pump end where the second generation's fire man paces.
        new(428, "Sprinkler", "3", LevelKit.Sprinkler, new(63, 3, -3.6f)),
        new(407, "BareWire", "3", LevelKit.Cable, new(67.5f, 1.2f, -12)),
        new(408, "Button", "3", LevelKit.PowerPanel, new(67.8f, 0, -13), -90),
        new(409, "PasswordInputer", "3", LevelKit.Keypad, new(67.85f, 0, -11.3f), -90),
        new(410, "_3dText", "3", null, new(64, 2, -13.35f)),
        new(411, "ChainDoor", "3", LevelKit.Cage, new(66.2f, 0, -4), 90),
        new(412, "AssaultRifle", "3", LevelKit.WeaponPickup, new(67.2f, 0.9f, -4.3f), 90),
        new(413, "AssaultRifleBullet", "3", LevelKit.AmmoBox, new(67.2f, 0.9f, -3.5f)),
        new(414, "Wall", "3", LevelKit.Wall, new(57, 0, -12), 90),
        new(415, "SupplyBoxView", "3", LevelKit.Crate, new(56.6f, 0, -12.6f), 90),
        new(416, "Roadblocks", "3", LevelKit.Trolley, new(62, 0, -3), 30),
        new(417, "Eggs", "3", LevelKit.Egg, new(67, 0, -10)),
        // The speed run's thresholds lie across the corridor, so no way along it passes beside them: corridor C's two lay
        // side by side, and a runner who took neither into the open stairwell walked onto a floor not yet loaded.
        new(418, "NormalTrigger", "2", null, new(58, 0, 0), 90), // the speed run's threshold into node "3": a prop of the node it is walked in from
        new(419, "MysteryManbody", "3", LevelKit.BodyBag, new(65, 0, -6), 70),
        new(420, "Medal", "3", LevelKit.SmallItem, new(67.3f, 0.02f, -10.3f)),
        new(421, "JamesPoliceCard", "3", LevelKit.Paper, new(65.8f, 0.02f, -6.9f)),
        new(422, "PoliceBadge", "3", LevelKit.SmallItem, new(64.3f, 0.02f, -5.6f)),

        // Node "4": the stairwell.
        new(501, "StairDoor", "4", LevelKit.Door, new(63, 0, 1.5f), 0, 165),
        new(502, "Bow", "4", LevelKit.WeaponPickup, new(59.5f, 0, 3)),
        new(503, "Arrow", "4", LevelKit.AmmoBox, new(59.5f, 0, 3.6f)),
        new(504, "Memoir", "4", LevelKit.Paper, new(65.5f, 0, 2.2f)),
        new(505, "NormalTrigger", "4", null, new(63, 1.8f, 8.5f)),
        new(506, "Pill", "4", LevelKit.Bottle, new(60.2f, 0, 2.2f)),
        new(507, "PistolBullet", "4", LevelKit.AmmoBox, new(60.6f, 0, 2.2f)),
        new(508, "NormalTrigger", "3", null, new(61, 0, 0), 90), // the speed run's threshold into node "4": a prop of the node it is walked in from

        // Devices: the second supply box of each group (of the boxes of a group one stays).
        new(128, "SupplyBoxView", "0", LevelKit.Crate, new(22.6f, 0, -1.1f)),
        new(423, "SupplyBoxView", "3", LevelKit.Crate, new(57.4f, 0, -2.3f)),

        // Easy only: its two more pills and ammunition boxes, in corridor C short of the boiler room (see EasyExtras).
        // Corridor C's own node: of the boiler room's, they lay in view and could not be taken until the guard card
        // was, and a newcomer at 2 of 100 after the nurse found pills on the floor that gave no prompt.
        new(424, "Pill", "2", LevelKit.Bottle, new(59.2f, 0, 1.25f)),
        new(425, "PistolBullet", "2", LevelKit.AmmoBox, new(58.6f, 0, 1.25f)),
        new(426, "Pill", "2", LevelKit.Bottle, new(58.0f, 0, 1.25f)),
        new(427, "PistolBullet", "2", LevelKit.AmmoBox, new(57.4f, 0, 1.25f)),

        // The speed run's start prop.
        SpeedStartProp.Placement,

        // The nurse station's gun rack: the weapon equip screen.
        WeaponRackProp.Placement,

        // The speed run's own end on the stairs.
        SpeedRouteProps.End,

        // Ward 1's door boarded up at Hard and abyss.
        DifficultyProps.BoardedWardDoor,
    };

    public static readonly List<CreatorPlacement> Creators = new()
    {
        new(7001, "Waste", "0", new(19.5f, 0, 1.0f), 90),
        new(7011, "Waste", "1", new(41, 0, 0), -90),
        new(7012, "Nurse", "1", new(33, 0, -5), 0),
        new(7013, "Waste", "1", new(42, 0, -4), -90),
        new(7021, "Nurse", "2", new(60, 0, 0), -90),
        new(7031, "FireMan", "3", new(66, 0, -11), -90),
        new(7041, "Nurse", "4", new(63, 1.8f, 8), 180),
    };

    /// <summary>The walkable connections of the design: door centre and the way the door faces.</summary>
    public static readonly List<Connection> Connections = new()
    {
        new("Corridor A", "Washrooms", new(9, 0, 1.5f), Vector3.UnitZ),
        new("Corridor A", "Nurse Station", new(13, 0, -1.5f), -Vector3.UnitZ),
        new("Corridor A", "Corridor B", new(24, 0, 0), Vector3.UnitX),
        new("Corridor B", "Ward 1", new(31, 0, 1.5f), Vector3.UnitZ),
        new("Corridor B", "Ward 2", new(41, 0, 1.5f), Vector3.UnitZ),
        new("Corridor B", "Ward 3", new(37, 0, -1.5f), -Vector3.UnitZ),
        new("Corridor B", "Corridor C", new(48, 0, 0), Vector3.UnitX),
        new("Corridor C", "Doctors' Office", new(55, 0, 1.5f), Vector3.UnitZ),
        new("Corridor C", "Storage", new(53, 0, -1.5f), -Vector3.UnitZ),
        new("Corridor C", "Boiler Room", new(63, 0, -1.5f), -Vector3.UnitZ),
        new("Corridor C", "Stairwell", new(63, 0, 1.5f), Vector3.UnitZ),
    };

    public static Room RoomNamed(string name) => Rooms.First(r => r.Name == name);

    /// <summary>The door prop that closes a connection, or null for an open doorway.</summary>
    public static PropPlacement DoorAt(Connection c) =>
        Props.FirstOrDefault(p => p.Look == LevelKit.Door && Vector3.Distance(p.Position, c.Door) < 0.05f);

    /// <summary>The room a prop stands in: the first that holds its position, as for its scene.</summary>
    public static Room RoomOf(Vector3 p) =>
        Rooms.FirstOrDefault(r => p.X >= r.X0 - 0.01f && p.X <= r.X1 + 0.01f && p.Z >= r.Z0 - 0.01f && p.Z <= r.Z1 + 0.01f);

    /// <summary>The scene a prop stands in: the one whose room holds its position.</summary>
    public static string SceneOf(Vector3 p)
    {
        foreach (var r in Rooms)
        {
            if (p.X >= r.X0 - 0.01f && p.X <= r.X1 + 0.01f && p.Z >= r.Z0 - 0.01f && p.Z <= r.Z1 + 0.01f)
                return r.Scene;
        }

        throw new InvalidOperationException("no room holds " + p);
    }
}
