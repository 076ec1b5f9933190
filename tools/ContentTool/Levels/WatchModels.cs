using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The inspection models the item view turns ("Props/Watch/{name}.prefab"): each item's look from the level kit,
/// enlarged and centred for the preview camera, which frames about a metre at the stage's origin.
/// </summary>
internal static class WatchModels
{
    private static readonly string[] Papers =
    {
        "AnonymousLetter", "EvanHowardBirthdayPhoto", "EvanHowardPhoto", "EvanHowardPrescription", "JamesPoliceCard",
        "LinkRecords", "LucyPicture", "Newspaper", "NickLeeManuscript", "NickLeeMedicalRecordCard", "PatientInformation",
        "PatientList", "NickFamilyPhoto", "NurseNotes", "PictureOfDrHoward", "MedicalJournal", "Memoir",
        "NotebookWithPassword",
    };

    private static readonly string[] Coins = { "Element", "MemFragment", "Alloy", "Token" };

    private static readonly string[] Ammunition = { "PistolBullet", "ShotgunBullet", "AssaultRifleBullet", "Arrow" };

    private static readonly string[] Weapons = { "Knife", "AssassinationKnife", "Pistol", "Shotgun", "AssaultRifle", "Bow", "SpeedKnife" };

    private static readonly string[] Bottles = { "Pill", "Trophy" };

    private static readonly string[] SmallItems =
    {
        "Medal", "NurseCertificate", "SecurityRoomKey", "PoliceBadge", "DropBag", "MapWardA", "MapWardB", "MapBasement",
        "InpatientDepartmentCard", "SmallIronHook", "DoubleKeyWard", "DoorHandle", "WaterTap", "Dagger", "EmergencyRoomKey",
        "FractureMusicBox", "AnesthesiaRoomKey", "DoctorsOfficeKey", "EntranceGuardCard", "InsulatingGloves", "CellPhone",
    };

    public static IEnumerable<(string Path, string Text)> Files()
    {
        // Flat things are stood up to face the camera; the rest turn a little to show their depth.
        foreach (var n in Papers)
            yield return Model(n, LevelKit.Paper, WatchShapes.SheetScale, WatchShapes.SheetEuler, Vector3.Zero);
        foreach (var n in Coins)
            yield return Model(n, LevelKit.Coin, 3f, Vector3.Zero, new Vector3(0, -0.18f, 0));
        foreach (var n in Ammunition)
            yield return Model(n, LevelKit.AmmoBox, 2.5f, new Vector3(15, 30, 0), new Vector3(0, -0.15f, 0));
        foreach (var n in Weapons)
        {
            yield return n == "Knife"
                ? Knife()
                : Model(n, LevelKit.WeaponPickup, 1.4f, new Vector3(0, 20, 0), new Vector3(0, -0.08f, 0));
        }
        foreach (var n in Bottles)
            yield return Model(n, LevelKit.Bottle, 3f, Vector3.Zero, new Vector3(0, -0.2f, 0));
        yield return Model("WaterCup", LevelKit.Cup, 3f, Vector3.Zero, new Vector3(0, -0.15f, 0));
        yield return Model("MysteryManbody", LevelKit.BodyBag, 0.45f, new Vector3(0, 70, 0), new Vector3(0, -0.1f, 0));
        foreach (var n in SmallItems)
            yield return Model(n, LevelKit.SmallItem, 2.6f, new Vector3(-60, 20, 0), Vector3.Zero);
    }

    /// <summary>The knife's weapon row, whose skins are whole models.</summary>
    public const int KnifeWeapon = 101;

    /// <summary>
    /// The knife lies on its open case; the knife itself is the equipped skin's model, which the display
    /// (<c>UpgradeWeaponKinfe</c>) puts under "Skin" and swaps when the skin changes in the collection.
    /// </summary>
    private static (string, string) Knife()
    {
        var (path, text) = Model("Knife", LevelKit.WeaponPickup, 1.4f, new Vector3(0, 20, 0), new Vector3(0, -0.08f, 0));
        var root = (JsonObject)JsonNode.Parse(text)["root"].DeepClone();
        var model = (JsonObject)root["children"][0];
        var pieces = (JsonArray)model["children"];
        foreach (var piece in pieces.Where(c => (string)c["name"] != "Case").ToList())
            pieces.Remove(piece);
        // Standing along the case, its flat side to the camera (the blade runs along the model's z).
        ((JsonArray)root["children"]).Add(new JsonObject
        {
            ["name"] = "Skin",
            ["transform"] = Transform(new Vector3(-0.14f, 0.1f, -0.05f), new Vector3(0, 110, 0), new Vector3(2f)),
        });
        root["components"] = new JsonArray(Component("UpgradeWeaponKinfe", new JsonObject
        {
            ["weaponid"] = KnifeWeapon,
            ["weaponType"] = "Knife",
            ["modelRoot"] = new JsonObject { ["ref"] = "Knife/Skin", ["component"] = "Transform" },
        }));
        return (path, Write(new JsonObject { ["root"] = root }));
    }

    private static (string, string) Model(string name, KitPrefab look, float scale, Vector3 euler, Vector3 offset)
    {
        if (WatchShapes.ByName.TryGetValue(name, out KitPrefab shaped))
            (look, scale, euler, offset) = (shaped, WatchShapes.ScaleOf(name), WatchShapes.Euler(name), WatchShapes.Offset(name));
        var model = look.Root();
        model["name"] = "Model";
        model["transform"] = Transform(offset, euler, new Vector3(scale));
        var root = new JsonObject { ["name"] = name, ["children"] = new JsonArray(model) };
        return ("Props/Watch/" + name + ".prefab", Write(new JsonObject { ["root"] = root }));
    }
}
