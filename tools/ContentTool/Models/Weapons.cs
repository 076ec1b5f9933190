/*
 * Builds small node trees of primitive shapes for the weapons and a cup, and the interchangeable
 * pieces that fit onto them. A builder makes a root node, hangs coloured shapes and named marker
 * points under it, and returns the tree. The three firearms also pass through a shared mount step
 * and return a model whose path list must match the node names after any renaming; the mount
 * fields are later built from that list. Mount order is the shared key: the part type names, the
 * part kinds, the mount positions and the path lists are matched by index alone. The only state is
 * constants and tables, so the builders can run in any order.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>The weapon models held in the hands and the part models that can replace their pieces.</summary>
internal static class Weapons
{
    /// <summary>
    /// The shade sits in the upper three bytes and the low byte is FF. PartModels relies on this
    /// layout when it adds its tint, so a new colour used there has to keep it.
    /// </summary>
    public const uint Metal = 0x3B3F45FF, Dark = 0x23262AFF, Wood = 0x6B4A2FFF, Steel = 0xC8CDD2FF, Black = 0x151515FF;

    /// <summary>The five part mounts in part type order (mount index = part type - 1).</summary>
    public static readonly string[] PartTypes = { "Muzzle", "BulletClip", "GunBarrel", "ShootingHammer", "GunStock" };

    /// <summary>A weapon model: its object under the hand and the paths (below it) of each mount's base piece.</summary>
    public sealed record Model(Node Node, string[] MountBases);

    /// <summary>
    /// Puts the holder's check points and a visible look on one node. Both calls must get the same
    /// length, or the points no longer line up with the blade.
    /// </summary>
    public static Node Knife(string name, uint blade, float length)
    {
        var n = KnifeHolder(name, length);
        KnifeLook(n, blade, length, Wood, Dark);
        return n;
    }

    /// <summary>The knife in the hand without a look of its own: the equipped skin's model is put in it.</summary>
    public static Node KnifeHolder(string name, float length)
    {
        // The three points run along the blade from near the guard. KnifeLook centres the blade at
        // 0.05 + length / 2, so CheckMid shares its centre and CheckTip lies half a length further
        // on. For a length of 0.17 they stand at z 0.06, 0.135 and 0.22.
        var n = new Node(name, new Vector3(0, 0.01f, 0.02f));
        n.Add(new Node("CheckBase", new Vector3(0, 0, 0.06f)));
        n.Add(new Node("CheckMid", new Vector3(0, 0, 0.05f + length / 2)));
        n.Add(new Node("CheckTip", new Vector3(0, 0, 0.05f + length)));
        return n;
    }

    /// <summary>
    /// Adds only shapes and no check points, so the same look serves a complete knife and a skin
    /// that is put into a holder. The pieces are placed along z for a holder whose blade starts at
    /// 0.05.
    /// </summary>
    private static void KnifeLook(Node n, uint blade, float length, uint handle, uint guard, float depth = 0.028f)
    {
        n.Shape("Handle", "Box", new Vector3(0, 0, -0.01f), new Vector3(0.024f, 0.03f, 0.1f), handle);
        n.Shape("Guard", "Box", new Vector3(0, 0, 0.045f), new Vector3(0.05f, 0.012f, 0.012f), guard);
        // The y offset grows by half of any extra depth, which keeps the lower edge in place while
        // the blade widens upwards. At depth 0.028 the centre is 0.004 and the edge 0.004 - 0.014
        // = -0.01; at 0.045 the centre is 0.0125 and the edge 0.0125 - 0.0225 = -0.01 again.
        n.Shape("Blade", "Box", new Vector3(0, 0.004f + (depth - 0.028f) / 2, 0.05f + length / 2), new Vector3(0.007f, depth, length), blade);
    }

    /// <summary>The knife's length in the hand; its skins are whole models of that size.</summary>
    public const float KnifeLength = 0.17f;

    /// <summary>
    /// The knife's skins ("ArtWork/Weapon/{name}.prefab", as the weapon row lists them): whole models that the hand's
    /// knife and the knife's inspection model put in place, the steel one and the bone one.
    /// </summary>
    public static IEnumerable<(string Name, Node Root)> KnifeSkins()
    {
        // The skin root has no offset and no check points, because KnifeHolder supplies both. Its
        // node name repeats the yielded name, and both should change together.
        var steel = new Node("Knife_Steel");
        KnifeLook(steel, Steel, KnifeLength, Wood, Dark);
        yield return ("Knife_Steel", steel);
        var bone = new Node("Knife_Bone");
        // A broad pale blade on a pale handle: told from the steel one at a glance.
        KnifeLook(bone, 0xF4ECD8FF, KnifeLength, 0xC8B48CFF, 0x6A5A44FF, 0.045f);
        yield return ("Knife_Bone", bone);
    }

    public static Model Pistol()
    {
        var n = new Node("Pistol", new Vector3(0, 0.03f, 0.0f));
        n.Shape("Frame", "Box", new Vector3(0, 0, 0.05f), new Vector3(0.032f, 0.03f, 0.16f), Dark);
        n.Shape("Slide", "Box", new Vector3(0, 0.025f, 0.055f), new Vector3(0.034f, 0.028f, 0.17f), Metal);
        n.Shape("GripBody", "Box", new Vector3(0, -0.045f, -0.005f), new Vector3(0.03f, 0.08f, 0.04f), Black, new Vector3(-12, 0, 0));
        // The positions follow PartTypes: muzzle, clip, barrel, hammer, stock. Swapping two of
        // them compiles but puts the base pieces in the wrong places.
        Mounts(n, new Vector3(0, 0.02f, 0.15f), new Vector3(0, -0.06f, -0.01f), new Vector3(0, 0.025f, 0.13f), new Vector3(0, 0.035f, -0.03f), new Vector3(0, -0.05f, -0.03f));
        // Mounts names the piece after its part type, so this lookup works only after that call.
        // The path list returned below uses the new name; changing one without the other leaves
        // MountFields referring to a node that does not exist.
        n.Find("Mount_BulletClip/BulletClip").Name = "Magazine";
        n.Add(new Node("FirePoint", new Vector3(0, 0.02f, 0.16f)));
        n.Add(new Node("ShellPos", new Vector3(0.02f, 0.035f, 0.04f)));
        return new Model(n, new[] { "Mount_Muzzle/Muzzle", "Mount_BulletClip/Magazine", "Mount_GunBarrel/GunBarrel", "Mount_ShootingHammer/ShootingHammer", "Mount_GunStock/GunStock" });
    }

    public static Model ShotGun()
    {
        var n = new Node("ShotGun", new Vector3(0, 0.035f, 0.0f));
        n.Shape("Receiver", "Box", new Vector3(0, 0, 0.05f), new Vector3(0.045f, 0.06f, 0.2f), Dark);
        // The shape is turned 90 degrees about X, so its Y scale runs along the gun's z axis. To
        // lengthen the barrel, change the Y scale and then move the centre, the muzzle mount and
        // FirePoint to suit.
        n.Shape("Barrel", "Cylinder", new Vector3(0, 0.015f, 0.35f), new Vector3(0.03f, 0.2f, 0.03f), Metal, new Vector3(90, 0, 0));
        n.Shape("Tube", "Cylinder", new Vector3(0, -0.015f, 0.3f), new Vector3(0.026f, 0.15f, 0.026f), Metal, new Vector3(90, 0, 0));
        n.Shape("Pump", "Box", new Vector3(0, -0.018f, 0.28f), new Vector3(0.05f, 0.045f, 0.12f), Wood);
        Mounts(n, new Vector3(0, 0.015f, 0.55f), new Vector3(0, -0.035f, 0.08f), new Vector3(0, 0.04f, 0.3f), new Vector3(0, 0.035f, 0.0f), new Vector3(0, -0.03f, -0.14f));
        // Replaces the small shared stock size from Mounts with a longer one for this gun; the
        // mount itself stays where it was.
        n.Find("Mount_GunStock/GunStock").Scale = new Vector3(0.035f, 0.05f, 0.12f);
        // Sits 0.01 in front of the muzzle mount at z 0.55, the same gap as on the other two
        // firearms.
        n.Add(new Node("FirePoint", new Vector3(0, 0.015f, 0.56f)));
        n.Add(new Node("ShellPos", new Vector3(0.03f, 0.02f, 0.06f)));
        n.Add(new Node("ShellTrans", new Vector3(0, -0.03f, 0.1f)));
        return new Model(n, new[] { "Mount_Muzzle/Muzzle", "Mount_BulletClip/BulletClip", "Mount_GunBarrel/GunBarrel", "Mount_ShootingHammer/ShootingHammer", "Mount_GunStock/GunStock" });
    }

    public static Model AssaultRifle()
    {
        var n = new Node("AssaultRifle", new Vector3(0, 0.035f, 0.0f));
        n.Shape("Receiver", "Box", new Vector3(0, 0, 0.06f), new Vector3(0.045f, 0.07f, 0.26f), Dark);
        n.Shape("Handguard", "Box", new Vector3(0, 0.005f, 0.27f), new Vector3(0.05f, 0.05f, 0.18f), Metal);
        n.Shape("Barrel", "Cylinder", new Vector3(0, 0.01f, 0.42f), new Vector3(0.018f, 0.08f, 0.018f), Black, new Vector3(90, 0, 0));
        n.Shape("GripBody", "Box", new Vector3(0, -0.06f, 0.0f), new Vector3(0.03f, 0.08f, 0.04f), Black, new Vector3(-15, 0, 0));
        n.Shape("Sight", "Box", new Vector3(0, 0.05f, 0.05f), new Vector3(0.02f, 0.025f, 0.06f), Black);
        Mounts(n, new Vector3(0, 0.01f, 0.51f), new Vector3(0, -0.08f, 0.12f), new Vector3(0, 0.005f, 0.27f), new Vector3(0, 0.04f, -0.04f), new Vector3(0, -0.01f, -0.17f));
        n.Find("Mount_BulletClip/BulletClip").Name = "Magazine";
        // The piece already has its new name here, so the path must say Magazine. Moving this line
        // above the rename would break the lookup.
        n.Find("Mount_BulletClip/Magazine").Scale = new Vector3(0.03f, 0.1f, 0.05f);
        n.Find("Mount_GunStock/GunStock").Scale = new Vector3(0.035f, 0.05f, 0.12f);
        n.Add(new Node("FirePoint", new Vector3(0, 0.01f, 0.52f)));
        n.Add(new Node("ShellPos", new Vector3(0.03f, 0.02f, 0.08f)));
        return new Model(n, new[] { "Mount_Muzzle/Muzzle", "Mount_BulletClip/Magazine", "Mount_GunBarrel/GunBarrel", "Mount_ShootingHammer/ShootingHammer", "Mount_GunStock/GunStock" });
    }

    /// <summary>The bow, held in the left hand: limbs, string, a nocked arrow, one mount for the sight.</summary>
    public static Node Bow()
    {
        var n = new Node("Bow", new Vector3(0, 0.0f, 0.03f));
        n.Shape("Riser", "Box", Vector3.Zero, new Vector3(0.03f, 0.14f, 0.035f), Wood);
        // The limbs mirror each other in y and in tilt, -12 against 12 degrees, so an edit to one
        // needs the opposite edit in the other.
        n.Shape("UpperLimb", "Capsule", new Vector3(0, 0.2f, -0.03f), new Vector3(0.02f, 0.14f, 0.02f), Dark, new Vector3(-12, 0, 0));
        n.Shape("LowerLimb", "Capsule", new Vector3(0, -0.2f, -0.03f), new Vector3(0.02f, 0.14f, 0.02f), Dark, new Vector3(12, 0, 0));
        n.Shape("String", "Box", new Vector3(0, 0, -0.08f), new Vector3(0.004f, 0.62f, 0.004f), 0xD8D0C0FF);
        // The arrow is a node of its own, and its pieces are placed relative to it. The head at
        // 0.19 therefore lies at 0.1 + 0.19 = 0.29 in the bow's space, just behind FirePoint at
        // 0.3 and at the same height.
        var arrow = n.Add(new Node("Arrow", new Vector3(0.0f, 0.02f, 0.1f)));
        arrow.Shape("Shaft", "Cylinder", Vector3.Zero, new Vector3(0.008f, 0.18f, 0.008f), 0xA08060FF, new Vector3(90, 0, 0));
        arrow.Shape("Head", "Box", new Vector3(0, 0, 0.19f), new Vector3(0.014f, 0.014f, 0.03f), Steel);
        arrow.Shape("Fletch", "Box", new Vector3(0, 0, -0.16f), new Vector3(0.002f, 0.025f, 0.05f), 0xB83020FF);
        // The bow does not use Mounts and returns a bare node, so MountFields cannot describe this
        // mount.
        var mount = n.Add(new Node("Mount_Sight", new Vector3(0.025f, 0.05f, 0)));
        mount.Shape("SightBase", "Box", Vector3.Zero, new Vector3(0.01f, 0.02f, 0.02f), Black);
        n.Add(new Node("FirePoint", new Vector3(0, 0.02f, 0.3f)));
        return n;
    }

    public static Node Cup()
    {
        var n = new Node("Cup", new Vector3(0, 0.02f, 0.03f));
        n.Shape("Body", "Cylinder", Vector3.Zero, new Vector3(0.06f, 0.045f, 0.06f), 0xE8F0F5FF);
        // Narrower than the body, 0.052 against 0.06, and raised by 0.03 so that it sits in the
        // upper part of the cup.
        n.Shape("Water", "Cylinder", new Vector3(0, 0.03f, 0), new Vector3(0.052f, 0.012f, 0.052f), 0x4F98D0FF);
        n.Add(new Node("ThrowPoint", new Vector3(0, 0.05f, 0.05f)));
        return n;
    }

    /// <summary>Adds the five mounts, each a root holding its base piece.</summary>
    private static void Mounts(Node weapon, params Vector3[] at)
    {
        // Sizes and colours are read by the same index as PartTypes, as are the positions passed
        // in. Fewer than five positions throws an index error, and extra ones are ignored.
        var sizes = new[] { new Vector3(0.026f, 0.026f, 0.02f), new Vector3(0.024f, 0.07f, 0.035f), new Vector3(0.02f, 0.02f, 0.05f), new Vector3(0.012f, 0.018f, 0.015f), new Vector3(0.028f, 0.03f, 0.03f) };
        var colours = new uint[] { Black, Dark, Metal, Steel, 0x4A3020FF };
        for (int i = 0; i < PartTypes.Length; i++)
        {
            var root = weapon.Add(new Node("Mount_" + PartTypes[i], at[i]));
            root.Shape(PartTypes[i], "Box", Vector3.Zero, sizes[i], colours[i]);
        }
    }

    /// <summary>
    /// Entry i describes part type i + 1. For the pistol, entry 1 gets the base path
    /// weaponPath/Mount_BulletClip/Magazine and the root path weaponPath/Mount_BulletClip. The
    /// mount part is rebuilt from PartTypes, so it must keep the prefix that Mounts uses, and
    /// weaponPath must lead to the weapon's own node.
    /// </summary>
    public static JsonArray MountFields(string weaponPath, Model m)
    {
        var a = new JsonArray();
        for (int i = 0; i < PartTypes.Length; i++)
        {
            a.Add(new JsonObject
            {
                ["baseModel"] = J.Ref(weaponPath + "/" + m.MountBases[i]),
                ["partRoot"] = J.Ref(weaponPath + "/Mount_" + PartTypes[i], "Transform"),
            });
        }

        return a;
    }

    /// <summary>The firearms' part names as the part rows give them: weapon name, then part kind by mount.</summary>
    public static readonly (string Weapon, bool Muffler)[] PartWeapons = { ("Pistol", true), ("Shotgun", false), ("Rifle", true) };

    /// <summary>
    /// Matched with PartTypes by index, though the words differ: Sight goes on the GunBarrel mount
    /// and Grip on the ShootingHammer mount. PartModels picks the shape by this index too, so
    /// reordering the names gives them other shapes.
    /// </summary>
    public static readonly string[] PartKinds = { "Barrel", "Magazine", "Sight", "Grip", "Frame" };

    /// <summary>Levels of each part kind in the part rows.</summary>
    public const int PartLevels = 2;

    /// <summary>
    /// Part models that replace a mount's base piece, named as the part rows name them ("{weapon}_{kind}{level}"); a
    /// gun whose first-mount rows are silencers gets a muffler with its own muzzle point there. The second level is
    /// the first one larger and lighter.
    /// </summary>
    public static IEnumerable<(string Name, Node Root)> PartModels()
    {
        // Three weapons, five kinds and two levels give 30 models, from Pistol_Barrel1 to
        // Rifle_Frame2, and the bow sight follows as the last. The nodes are built while the
        // caller enumerates, so a second pass creates new ones.
        foreach (var (w, muffler) in PartWeapons)
        {
            for (int i = 0; i < PartKinds.Length; i++)
            {
                for (int level = 1; level <= PartLevels; level++)
                {
                    var name = w + "_" + PartKinds[i] + level;
                    float k = level == 1 ? 1f : 1.2f;
                    // Adds 0x10 to each of the three shade bytes and leaves the low byte alone:
                    // 0x151515FF becomes 0x252525FF. A shade byte above 0xEF would carry into its
                    // neighbour, so base colours here must stay below that.
                    uint tint = level == 1 ? 0u : 0x10101000u;
                    var root = new Node(name);
                    switch (i)
                    {
                        // The guarded case takes the first mount of the Pistol and the Rifle; the
                        // Shotgun falls through to the plain case 0 and gets a long barrel.
                        case 0 when muffler:
                            root.Shape("Muffler", "Cylinder", new Vector3(0, 0, 0.06f * k), new Vector3(0.032f, 0.06f * k, 0.032f), Black + tint, new Vector3(90, 0, 0));
                            root.Add(new Node("FirePoint", new Vector3(0, 0, 0.13f * k)));
                            // The reference path starts with the root's own name, so it must match
                            // the name given to the node and the FirePoint child added just above.
                            root.With(J.Comp("WeaponPartMuffler", new JsonObject { ["firePoint"] = J.Ref(name + "/FirePoint", "Transform") }));
                            break;
                        case 0:
                            root.Shape("LongBarrel", "Cylinder", new Vector3(0, 0, 0.05f * k), new Vector3(0.03f, 0.05f * k, 0.03f), 0x5A6068FFu + tint, new Vector3(90, 0, 0));
                            root.With(J.Comp("WeaponPartModel"));
                            break;
                        case 1:
                            root.Shape("ExtendedClip", "Box", new Vector3(0, -0.03f * k, 0), new Vector3(0.026f, 0.12f * k, 0.038f), 0x4A3A20FFu + tint);
                            root.With(J.Comp("WeaponPartModel"));
                            break;
                        case 2:
                            root.Shape("Scope", "Box", Vector3.Zero, new Vector3(0.03f, 0.03f, 0.07f * k), 0x5A6068FFu + tint);
                            root.With(J.Comp("WeaponPartModel"));
                            break;
                        case 3:
                            root.Shape("Grip", "Box", Vector3.Zero, new Vector3(0.016f, 0.024f * k, 0.02f), 0xB09040FFu + tint);
                            root.With(J.Comp("WeaponPartModel"));
                            break;
                        default:
                            root.Shape("Stock", "Box", new Vector3(0, 0, -0.03f * k), new Vector3(0.035f, 0.05f, 0.1f * k), 0x3C2A1AFFu + tint);
                            root.With(J.Comp("WeaponPartModel"));
                            break;
                    }

                    yield return (name, root);
                }
            }
        }

        // Stands outside the loops because the bow has a single sight mount and no levels, and it
        // carries its own component type.
        var sight = new Node("Bow_Sight");
        sight.Shape("Pin", "Box", new Vector3(0.01f, 0, 0), new Vector3(0.03f, 0.004f, 0.004f), 0x40E060FF);
        sight.Shape("Ring", "Cylinder", new Vector3(0.025f, 0, 0), new Vector3(0.02f, 0.002f, 0.02f), Black, new Vector3(90, 0, 0));
        sight.With(J.Comp("WeaponPartBowSight"));
        yield return ("Bow_Sight", sight);
    }
}
