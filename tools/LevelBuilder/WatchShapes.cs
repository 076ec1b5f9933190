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
    };

    /// <summary>Real-sized shapes are enlarged to fill the preview about as the slab did.</summary>
    public const float Scale = 5f;

    private static readonly HashSet<string> Upright = new() { "WaterTap" };

    /// <summary>Flat things tip toward the camera; the upright ones only turn a little.</summary>
    public static Vector3 Euler(string name) => Upright.Contains(name) ? new Vector3(12, 25, 0) : new Vector3(-60, 20, 0);

    public static Vector3 Offset(string name) => Upright.Contains(name) ? new Vector3(0, -0.25f, 0) : Vector3.Zero;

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
}
