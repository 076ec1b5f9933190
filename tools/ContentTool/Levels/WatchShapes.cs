using System.Numerics;

namespace Nightward.LevelBuilder;

/// <summary>
/// Looks of their own for the small items the item view turns, so a hook, a card, a key or the music box's winder reads
/// as what it is rather than the level kit's plain slab. Built at the item's real size; the view enlarges them.
/// </summary>
internal static class WatchShapes
{
    private const uint Iron = 0x5E666BFF, Steel = 0xA9B2B6FF, Brass = 0xC9A43FFF, Gold = 0xE2B93BFF;
    private const uint CardWhite = 0xEDEFF0FF, Photo = 0x8A9AA8FF, Chip = 0xD4B050FF, Black = 0x202326FF;

    public static readonly Dictionary<string, KitPrefab> ByName = new()
    {
        ["SmallIronHook"] = Hook(),
        ["InpatientDepartmentCard"] = Card("InpatientDepartmentCard", 0x3C78B8FF),
        ["EntranceGuardCard"] = Card("EntranceGuardCard", 0xC04A3AFF),
        ["DoubleKeyWard"] = Key("DoubleKeyWard", Brass, 0x3C78B8FF),
        ["EmergencyRoomKey"] = Key("EmergencyRoomKey", Brass, 0xC03A34FF),
        ["AnesthesiaRoomKey"] = Key("AnesthesiaRoomKey", Steel, 0x4AA060FF),
        ["DoctorsOfficeKey"] = Key("DoctorsOfficeKey", Steel, 0xE0C040FF),
        ["SecurityRoomKey"] = Key("SecurityRoomKey", Brass, 0x303A44FF),
        ["FractureMusicBox"] = Crank(),
        ["WaterTap"] = TapHandle(),
        ["DoorHandle"] = Lever(),
        ["Token"] = Coin(),

        // The chapter's other items, which showed the kit's plain slab or case in the item view.
        ["Dagger"] = Dagger(),
        ["Medal"] = Medal(),
        ["CellPhone"] = Phone(),
        ["PoliceBadge"] = Badge(),
        ["NurseCertificate"] = Card("NurseCertificate", 0xD87890FF),
        ["InsulatingGloves"] = Gloves(),
        ["Pistol"] = Pistol(),
        ["AssaultRifle"] = Rifle(),
        ["Shotgun"] = Shotgun(),
        ["Bow"] = Bow(),

        // Its words say every name is crossed out but one: a tester saw a blank page and looked for the names.
        ["PatientList"] = PatientList(),

        // The other papers showed the same blank page: writing, a photo or a drawing, as their words say.
        ["AnonymousLetter"] = Written("AnonymousLetter", 7, heading: false),
        ["EvanHowardPrescription"] = Written("EvanHowardPrescription", 4, heading: true, signed: true),
        ["LinkRecords"] = Written("LinkRecords", 11, heading: true),
        ["Newspaper"] = Written("Newspaper", 9, heading: true, picture: 0x6E747AFF),
        ["NickLeeManuscript"] = Written("NickLeeManuscript", 10, heading: true),
        ["NickLeeMedicalRecordCard"] = Written("NickLeeMedicalRecordCard", 5, heading: true, signed: true),
        ["PatientInformation"] = Written("PatientInformation", 8, heading: true, picture: 0x8A9AA8FF),
        ["NurseNotes"] = Written("NurseNotes", 6, heading: false),
        ["MedicalJournal"] = Written("MedicalJournal", 10, heading: true),
        ["Memoir"] = Written("Memoir", 9, heading: false),
        ["NotebookWithPassword"] = Written("NotebookWithPassword", 6, heading: false),
        ["NickFamilyPhoto"] = Snapshot("NickFamilyPhoto", 0x7FA8C8FF, 0xD8C090FF, 4, scratched: 0),
        ["EvanHowardBirthdayPhoto"] = Snapshot("EvanHowardBirthdayPhoto", 0x9CC0D8FF, 0x5E8A4AFF, 3),
        ["EvanHowardPhoto"] = Snapshot("EvanHowardPhoto", 0xB8C4C8FF, 0x8E9CA0FF, 1),
        ["PictureOfDrHoward"] = Snapshot("PictureOfDrHoward", 0x6A5A48FF, 0x4A3E32FF, 1),
        ["LucyPicture"] = Drawing(),
        ["JamesPoliceCard"] = Card("JamesPoliceCard", 0x2C4C9CFF),

        // The floor plans: a folded sheet with rooms along a corridor (a tester saw a yellow slab).
        ["MapWardA"] = FloorPlan("MapWardA", 0x6A9A78FF, 3),
        ["MapWardB"] = FloorPlan("MapWardB", 0x6A84A8FF, 4),
        ["MapBasement"] = FloorPlan("MapBasement", 0xA88A5CFF, 2),
    };

    // Long things are enlarged less, so they still fit the preview's metre.
    private static readonly Dictionary<string, float> Scales = new()
    {
        ["Dagger"] = 3.2f, ["InsulatingGloves"] = 3.6f, ["Pistol"] = 4f, ["AssaultRifle"] = 1.2f, ["Shotgun"] = 1.05f, ["Bow"] = 1.15f,
    };

    // The guns and the bow are built standing in their side view: they only turn a little to show their depth.
    private static readonly HashSet<string> SideOn = new() { "Pistol", "AssaultRifle", "Shotgun", "Bow" };

    public static float ScaleOf(string name) => Scales.TryGetValue(name, out float s) ? s : Sheets.Contains(name) ? SheetScale : Scale;

    /// <summary>A paper's enlargement and turn in the view: a sheet of 21 by 30 cm stood up to face the camera.</summary>
    public const float SheetScale = 2.4f;

    public static readonly Vector3 SheetEuler = new(-75, 0, 0);

    /// <summary>Real-sized shapes are enlarged to fill the preview about as the slab did.</summary>
    public const float Scale = 5f;

    private static readonly HashSet<string> Upright = new() { "WaterTap" };

    /// <summary>Flat things tip toward the camera; the upright ones only turn a little.</summary>
    public static Vector3 Euler(string name) =>
        SideOn.Contains(name) ? new Vector3(0, 20, 0) : Upright.Contains(name) ? new Vector3(12, 25, 0)
        : Sheets.Contains(name) ? SheetEuler : new Vector3(-60, 20, 0);

    // Papers stand up to face the camera, as the plain sheet did.
    private static readonly HashSet<string> Sheets = new()
    {
        "PatientList", "AnonymousLetter", "EvanHowardPrescription", "LinkRecords", "Newspaper", "NickLeeManuscript",
        "NickLeeMedicalRecordCard", "PatientInformation", "NurseNotes", "MedicalJournal", "Memoir", "NotebookWithPassword",
        "NickFamilyPhoto", "EvanHowardBirthdayPhoto", "EvanHowardPhoto", "PictureOfDrHoward", "LucyPicture",
        "MapWardA", "MapWardB", "MapBasement",
    };

    public static Vector3 Offset(string name) => Upright.Contains(name) ? new Vector3(0, -0.25f, 0) : Vector3.Zero;

    // The ward list: a heading and ten names in ink, each struck through in red but the seventh.
    private static KitPrefab PatientList()
    {
        const uint Strike = 0xB02A2AFF;
        var list = new KitPrefab("PatientList")
            .Box("Sheet", new(0, 0.005f, 0), new(0.21f, 0.01f, 0.3f), LevelKit.PaperColor)
            .Box("Heading", new(-0.02f, 0.0105f, 0.122f), new(0.13f, 0.001f, 0.014f), Ink);
        float[] widths = { 0.12f, 0.09f, 0.14f, 0.1f, 0.13f, 0.08f, 0.11f, 0.12f, 0.095f, 0.135f };
        for (int i = 0; i < widths.Length; i++)
        {
            float z = 0.085f - i * 0.022f, x = -0.085f + widths[i] / 2f;
            list.Box($"Name {i + 1}", new(x, 0.0105f, z), new(widths[i], 0.001f, 0.006f), Ink);
            if (i != 6)
                list.Box($"Struck {i + 1}", new(x, 0.0112f, z), new(widths[i] + 0.014f, 0.0008f, 0.0035f), Strike, euler: new(0, i % 2 == 0 ? 3 : -3, 0));
        }
        return list;
    }

    private const uint Ink = 0x2A2E3AFF;

    // A page of writing: lines of ink of uneven length, a heading above them, a picture beside the first lines, a
    // signature under the last.
    private static KitPrefab Written(string name, int lines, bool heading, bool signed = false, uint picture = 0)
    {
        var page = new KitPrefab(name).Box("Sheet", new(0, 0.005f, 0), new(0.21f, 0.01f, 0.3f), LevelKit.PaperColor);
        if (heading)
            page.Box("Heading", new(-0.01f, 0.0105f, 0.122f), new(0.15f, 0.001f, 0.014f), Ink);
        if (picture != 0)
            page.Box("Picture", new(0.05f, 0.0105f, 0.06f), new(0.07f, 0.001f, 0.06f), picture);
        float top = heading ? 0.095f : 0.12f, step = (top + 0.11f) / lines;
        for (int i = 0; i < lines; i++)
        {
            float z = top - i * step;
            float width = (picture != 0 && z > 0.025f ? 0.095f : 0.17f) * (i % 3 == 2 ? 0.7f : i % 3 == 1 ? 0.9f : 1f);
            page.Box($"Line {i + 1}", new(-0.085f + width / 2f, 0.0105f, z), new(width, 0.001f, 0.004f), Ink);
        }
        if (signed)
            page.Box("Signature", new(0.04f, 0.0105f, -0.125f), new(0.07f, 0.001f, 0.006f), 0x23408CFF, euler: new(0, -8, 0));
        return page;
    }

    // A photo in its white border: sky over ground (sea and sand, a garden, a wall) and the people standing in it,
    // one face perhaps scratched out.
    private static KitPrefab Snapshot(string name, uint sky, uint ground, int people, int scratched = -1)
    {
        var photo = new KitPrefab(name)
            .Box("Border", new(0, 0.005f, 0), new(0.2f, 0.01f, 0.26f), 0xF2F0E8FF)
            .Box("Sky", new(0, 0.0105f, 0.045f), new(0.17f, 0.001f, 0.12f), sky)
            .Box("Ground", new(0, 0.0105f, -0.06f), new(0.17f, 0.001f, 0.09f), ground);
        uint[] clothes = { 0x9C3A34FF, 0x2C4C6CFF, 0xD8A040FF, 0x4E7A44FF };
        float spacing = 0.16f / (people + 1);
        for (int i = 0; i < people; i++)
        {
            float x = -0.08f + spacing * (i + 1), tall = people == 1 ? 0.11f : i % 2 == 0 ? 0.09f : 0.06f;
            photo.Box($"Person {i + 1}", new(x, 0.0112f, -0.07f + tall / 2f), new(0.026f, 0.001f, tall), clothes[i % clothes.Length])
                .Box($"Head {i + 1}", new(x, 0.0112f, -0.07f + tall + 0.012f), new(0.018f, 0.001f, 0.02f), i == scratched ? 0x3A3632FF : 0xE0B898FF);
        }
        return photo;
    }

    // A folded floor plan: a corridor along the sheet, rooms off both sides in the plan's colour, the folds, and a
    // red mark where the map hung.
    private static KitPrefab FloorPlan(string name, uint rooms, int perSide)
    {
        var plan = new KitPrefab(name)
            .Box("Sheet", new(0, 0.005f, 0), new(0.3f, 0.01f, 0.21f), LevelKit.PaperColor)
            .Box("Corridor", new(0, 0.0105f, 0), new(0.26f, 0.001f, 0.03f), 0x8A8F88FF)
            .Box("Fold Across", new(0, 0.0104f, 0), new(0.002f, 0.0008f, 0.21f), 0xB8B2A0FF)
            .Box("Here", new(-0.11f, 0.0112f, 0), new(0.012f, 0.001f, 0.012f), 0xC83030FF);
        float width = 0.24f / perSide;
        for (int i = 0; i < perSide; i++)
        {
            float x = -0.12f + width * (i + 0.5f);
            plan.Box($"Room North {i + 1}", new(x, 0.0105f, 0.055f), new(width - 0.01f, 0.001f, 0.06f), rooms)
                .Box($"Room South {i + 1}", new(x, 0.0105f, -0.055f), new(width - 0.01f, 0.001f, 0.06f), rooms);
        }
        return plan;
    }

    // A child's crayon drawing: a girl, a nurse in white and a door with no handle.
    private static KitPrefab Drawing() => new KitPrefab("LucyPicture")
        .Box("Sheet", new(0, 0.005f, 0), new(0.3f, 0.01f, 0.21f), 0xF4F1E4FF)
        .Box("Girl", new(-0.09f, 0.0105f, -0.02f), new(0.03f, 0.001f, 0.07f), 0xD04A8AFF)
        .Box("Girl Head", new(-0.09f, 0.0105f, 0.03f), new(0.026f, 0.001f, 0.026f), 0xE8B060FF)
        .Box("Nurse", new(-0.02f, 0.0105f, -0.01f), new(0.036f, 0.001f, 0.09f), 0xC8CCD0FF)
        .Box("Nurse Head", new(-0.02f, 0.0105f, 0.052f), new(0.026f, 0.001f, 0.026f), 0xE8B060FF)
        .Box("Cross", new(-0.02f, 0.0112f, 0.01f), new(0.012f, 0.001f, 0.004f), 0xC83030FF)
        .Box("Door", new(0.08f, 0.0105f, -0.005f), new(0.06f, 0.001f, 0.12f), 0x6A4A2AFF)
        .Box("Floor Line", new(0, 0.0105f, -0.07f), new(0.26f, 0.001f, 0.004f), 0x3A8A3AFF);

    // A wooden grip, an iron shaft and its bent end.
    private static KitPrefab Hook() => new KitPrefab("SmallIronHook")
        .Cylinder("Grip", new(-0.07f, 0.012f, 0), new(0.024f, 0.03f, 0.024f), 0x6B4E36FF, euler: new(0, 0, 90))
        .Box("Shaft", new(0.02f, 0.012f, 0), new(0.13f, 0.008f, 0.008f), Iron)
        .Box("Bend", new(0.085f, 0.03f, 0), new(0.008f, 0.044f, 0.008f), Iron)
        .Box("Tip", new(0.07f, 0.05f, 0), new(0.034f, 0.008f, 0.008f), Iron, euler: new(0, 0, -25));

    // A plastic card: a coloured band, a photo and a chip.
    private static KitPrefab Card(string name, uint band) => new KitPrefab(name)
        .Box("Card", new(0, 0.002f, 0), new(0.086f, 0.003f, 0.054f), CardWhite)
        .Box("Band", new(0, 0.0036f, -0.019f), new(0.086f, 0.001f, 0.014f), band)
        .Box("Photo", new(-0.026f, 0.0036f, 0.008f), new(0.022f, 0.001f, 0.026f), Photo)
        .Box("Chip", new(0.02f, 0.0036f, 0.008f), new(0.014f, 0.001f, 0.011f), Chip);

    // A round bow with its hole, a shaft with teeth and a coloured tag on the ring.
    private static KitPrefab Key(string name, uint metal, uint tag) => new KitPrefab(name)
        .Cylinder("Bow", new(-0.035f, 0.003f, 0), new(0.03f, 0.003f, 0.03f), metal)
        .Cylinder("Hole", new(-0.04f, 0.004f, 0), new(0.009f, 0.003f, 0.009f), Black)
        .Box("Shaft", new(0.01f, 0.003f, 0), new(0.06f, 0.005f, 0.008f), metal)
        .Box("Tooth 1", new(0.022f, 0.003f, 0.007f), new(0.006f, 0.005f, 0.008f), metal)
        .Box("Tooth 2", new(0.032f, 0.003f, 0.006f), new(0.005f, 0.005f, 0.006f), metal)
        .Box("Tooth 3", new(0.038f, 0.003f, 0.008f), new(0.004f, 0.005f, 0.01f), metal)
        .Box("Tag", new(-0.065f, 0.003f, 0), new(0.026f, 0.004f, 0.018f), tag);

    // The music box's winder: a square stem, the crank arm and its knob.
    private static KitPrefab Crank() => new KitPrefab("FractureMusicBox")
        .Box("Stem", new(-0.03f, 0.005f, 0), new(0.05f, 0.008f, 0.008f), Brass)
        .Box("Arm", new(0.0f, 0.005f, 0.018f), new(0.008f, 0.008f, 0.044f), Brass)
        .Cylinder("Knob", new(0.0f, 0.014f, 0.038f), new(0.014f, 0.012f, 0.014f), 0x6B4E36FF)
        .Box("Collar", new(-0.052f, 0.005f, 0), new(0.008f, 0.014f, 0.014f), Brass);

    // A cross-head tap handle on its spindle.
    private static KitPrefab TapHandle() => new KitPrefab("WaterTap")
        .Cylinder("Spindle", new(0, 0.015f, 0), new(0.014f, 0.015f, 0.014f), Steel)
        .Box("Bar", new(0, 0.032f, 0), new(0.08f, 0.01f, 0.012f), Steel)
        .Box("Cross", new(0, 0.032f, 0), new(0.012f, 0.01f, 0.08f), Steel)
        .Cylinder("Cap", new(0, 0.04f, 0), new(0.016f, 0.004f, 0.016f), 0x3070C0FF);

    // A door lever: the round rose and the bent grip.
    private static KitPrefab Lever() => new KitPrefab("DoorHandle")
        .Cylinder("Rose", new(-0.05f, 0.005f, 0), new(0.05f, 0.005f, 0.05f), Steel)
        .Cylinder("Neck", new(-0.05f, 0.02f, 0), new(0.014f, 0.015f, 0.014f), Steel)
        .Box("Grip", new(0, 0.035f, 0), new(0.11f, 0.012f, 0.018f), Steel)
        .Box("End", new(0.05f, 0.035f, 0.008f), new(0.012f, 0.012f, 0.03f), Steel);

    // A gold token with a raised face.
    private static KitPrefab Coin() => new KitPrefab("Token")
        .Cylinder("Coin", new(0, 0.002f, 0), new(0.05f, 0.002f, 0.05f), Gold)
        .Cylinder("Face", new(0, 0.0045f, 0), new(0.034f, 0.001f, 0.034f), 0xB88F2AFF);

    // A steel blade with its fuller and point, a brass guard, a bound grip and a round pommel; it lies along x.
    private static KitPrefab Dagger() => new KitPrefab("Dagger")
        .Box("Blade", new(0.06f, 0.006f, 0), new(0.15f, 0.004f, 0.03f), Steel)
        .Box("Point", new(0.135f, 0.006f, 0), new(0.021f, 0.004f, 0.021f), Steel, euler: new(0, 45, 0))
        .Box("Fuller", new(0.05f, 0.0085f, 0), new(0.11f, 0.001f, 0.006f), 0x7E878CFF)
        .Box("Guard", new(-0.018f, 0.006f, 0), new(0.012f, 0.012f, 0.075f), Brass)
        .Cylinder("Grip", new(-0.065f, 0.006f, 0), new(0.022f, 0.04f, 0.022f), 0x3A2A1EFF, euler: new(0, 0, 90))
        .Cylinder("Binding 1", new(-0.045f, 0.006f, 0), new(0.025f, 0.003f, 0.025f), Black, euler: new(0, 0, 90))
        .Cylinder("Binding 2", new(-0.085f, 0.006f, 0), new(0.025f, 0.003f, 0.025f), Black, euler: new(0, 0, 90))
        .Sphere("Pommel", new(-0.112f, 0.006f, 0), 0.03f, Brass);

    // A round gold medal hung from a striped ribbon.
    private static KitPrefab Medal() => new KitPrefab("Medal")
        .Box("Ribbon", new(0, 0.002f, -0.035f), new(0.034f, 0.002f, 0.05f), 0x2C4C9CFF)
        .Box("Stripe", new(0, 0.0032f, -0.035f), new(0.01f, 0.001f, 0.05f), 0xC03A34FF)
        .Box("Bar", new(0, 0.003f, -0.009f), new(0.038f, 0.004f, 0.006f), Gold)
        .Cylinder("Disc", new(0, 0.003f, 0.02f), new(0.046f, 0.003f, 0.046f), Gold)
        .Cylinder("Face", new(0, 0.0062f, 0.02f), new(0.03f, 0.001f, 0.03f), 0xB88F2AFF);

    // A black phone with its screen still lit and a crack across it: the item view showed nothing at all.
    private static KitPrefab Phone() => new KitPrefab("CellPhone")
        .Box("Body", new(0, 0.005f, 0), new(0.07f, 0.01f, 0.142f), Black)
        .Box("Screen", new(0, 0.0105f, -0.004f), new(0.062f, 0.001f, 0.118f), 0x5C9EC8FF)
        .Box("Crack", new(0.008f, 0.0112f, 0.01f), new(0.002f, 0.0006f, 0.09f), 0xDDE8F0FF, euler: new(0, 28, 0))
        .Box("Button", new(0, 0.0105f, 0.064f), new(0.014f, 0.001f, 0.006f), 0x3A3F44FF);

    // A shield of brass with a pointed foot, a round crest and a silver seal with a star.
    private static KitPrefab Badge() => new KitPrefab("PoliceBadge")
        .Box("Shield", new(0, 0.003f, -0.006f), new(0.06f, 0.004f, 0.05f), Brass)
        .Box("Foot", new(0, 0.003f, 0.018f), new(0.042f, 0.004f, 0.042f), Brass, euler: new(0, 45, 0))
        .Cylinder("Crest", new(0, 0.003f, -0.032f), new(0.026f, 0.004f, 0.026f), Brass)
        .Cylinder("Seal", new(0, 0.0055f, 0.002f), new(0.032f, 0.001f, 0.032f), Steel)
        .Box("Star", new(0, 0.0065f, 0.002f), new(0.016f, 0.001f, 0.016f), Gold, euler: new(0, 45, 0))
        .Box("Star Across", new(0, 0.0066f, 0.002f), new(0.016f, 0.001f, 0.016f), Gold);

    // A pair of thick rubber gloves side by side, each a palm, four fingers, a thumb and a cuff.
    private static KitPrefab Gloves()
    {
        var k = new KitPrefab("InsulatingGloves");
        foreach ((string side, float x, float thumb) in new[] { ("Left", -0.055f, 1f), ("Right", 0.055f, -1f) })
        {
            k.Box(side + " Palm", new(x, 0.012f, 0), new(0.085f, 0.02f, 0.09f), 0xD9B22EFF)
                .Box(side + " Cuff", new(x, 0.013f, 0.075f), new(0.095f, 0.024f, 0.06f), 0xB8921EFF);
            for (int f = 0; f < 4; f++)
                k.Box(side + " Finger " + (f + 1), new(x - 0.03f + f * 0.02f, 0.011f, -0.072f + (f is 1 or 2 ? -0.006f : 0)),
                    new(0.017f, 0.016f, 0.055f), 0xD9B22EFF);
            k.Box(side + " Thumb", new(x + thumb * 0.05f, 0.011f, -0.02f), new(0.018f, 0.016f, 0.045f), 0xD9B22EFF, euler: new(0, thumb * 35, 0));
        }

        return k;
    }

    // Side views: the barrel along x, up along y.
    // Steel slide over a darker frame, a brown grip at its rake, the trigger in an open guard, a hammer and sights:
    // in the dark colours of the hand model it read as one black block on the counter and in the item view.
    private static KitPrefab Pistol() => new KitPrefab("Pistol")
        .Box("Slide", new(0.015f, 0.05f, 0), new(0.19f, 0.032f, 0.03f), 0x9AA2AAFF)
        .Box("Serrations", new(-0.055f, 0.05f, 0), new(0.03f, 0.034f, 0.032f), 0x6E767EFF)
        .Box("Frame", new(0.015f, 0.026f, 0), new(0.16f, 0.018f, 0.026f), 0x4A5058FF)
        .Cylinder("Muzzle", new(0.111f, 0.05f, 0), new(0.014f, 0.004f, 0.014f), Black, euler: new(0, 0, 90))
        .Box("Grip", new(-0.05f, -0.022f, 0), new(0.042f, 0.095f, 0.03f), 0x6A4328FF, euler: new(0, 0, 14))
        .Box("Grip Base", new(-0.062f, -0.07f, 0), new(0.046f, 0.01f, 0.032f), 0x2A2E33FF, euler: new(0, 0, 14))
        .Box("Guard Bottom", new(0.004f, -0.004f, 0), new(0.046f, 0.006f, 0.012f), 0x4A5058FF)
        .Box("Guard Front", new(0.026f, 0.008f, 0), new(0.006f, 0.022f, 0.012f), 0x4A5058FF)
        .Box("Trigger", new(-0.002f, 0.009f, 0), new(0.006f, 0.016f, 0.006f), Black)
        .Box("Hammer", new(-0.078f, 0.062f, 0), new(0.012f, 0.016f, 0.01f), 0x2A2E33FF)
        .Box("Front Sight", new(0.1f, 0.07f, 0), new(0.008f, 0.008f, 0.006f), Black)
        .Box("Rear Sight", new(-0.06f, 0.07f, 0), new(0.01f, 0.008f, 0.02f), Black);

    private static KitPrefab Rifle() => new KitPrefab("AssaultRifle")
        .Box("Receiver", new(0, 0, 0), new(0.3f, 0.07f, 0.045f), 0x23262AFF)
        .Box("Handguard", new(0.23f, 0.005f, 0), new(0.18f, 0.05f, 0.05f), 0x3B3F45FF)
        .Cylinder("Barrel", new(0.37f, 0.012f, 0), new(0.018f, 0.08f, 0.018f), Black, euler: new(0, 0, 90))
        .Box("Stock", new(-0.26f, -0.012f, 0), new(0.22f, 0.06f, 0.04f), 0x151515FF)
        .Box("Magazine", new(0.06f, -0.085f, 0), new(0.045f, 0.11f, 0.03f), 0x151515FF, euler: new(0, 0, 10))
        .Box("Grip", new(-0.08f, -0.065f, 0), new(0.035f, 0.075f, 0.03f), 0x151515FF, euler: new(0, 0, 15))
        .Box("Carry Handle", new(0.02f, 0.055f, 0), new(0.14f, 0.02f, 0.02f), 0x3B3F45FF)
        .Box("Front Sight", new(0.3f, 0.045f, 0), new(0.01f, 0.035f, 0.01f), Black);

    private static KitPrefab Shotgun() => new KitPrefab("Shotgun")
        .Box("Receiver", new(0, 0, 0), new(0.2f, 0.065f, 0.045f), 0x23262AFF)
        .Cylinder("Barrel", new(0.33f, 0.018f, 0), new(0.02f, 0.24f, 0.02f), 0x3B3F45FF, euler: new(0, 0, 90))
        .Cylinder("Tube", new(0.27f, -0.014f, 0), new(0.017f, 0.18f, 0.017f), 0x3B3F45FF, euler: new(0, 0, 90))
        .Box("Pump", new(0.27f, -0.016f, 0), new(0.13f, 0.042f, 0.05f), 0x6B4A2FFF)
        .Box("Stock", new(-0.25f, -0.03f, 0), new(0.3f, 0.065f, 0.04f), 0x6B4A2FFF, euler: new(0, 0, 6))
        .Box("Trigger Guard", new(-0.04f, -0.04f, 0), new(0.04f, 0.008f, 0.012f), 0x23262AFF);

    // The string behind the riser, the limbs bending back to its ends.
    private static KitPrefab Bow() => new KitPrefab("Bow")
        .Box("Riser", new(0, 0, 0), new(0.035f, 0.22f, 0.03f), 0x4A3424FF)
        .Box("Grip", new(-0.004f, 0, 0), new(0.04f, 0.07f, 0.034f), 0x151515FF)
        .Box("Upper Limb", new(-0.03f, 0.26f, 0), new(0.024f, 0.33f, 0.016f), 0x6B4A2FFF, euler: new(0, 0, 10.6f))
        .Box("Lower Limb", new(-0.03f, -0.26f, 0), new(0.024f, 0.33f, 0.016f), 0x6B4A2FFF, euler: new(0, 0, -10.6f))
        .Box("String", new(-0.06f, 0, 0), new(0.003f, 0.84f, 0.003f), 0xE8E4D8FF)
        .Box("Rest", new(0.02f, 0.04f, 0), new(0.02f, 0.006f, 0.01f), Black);
}
