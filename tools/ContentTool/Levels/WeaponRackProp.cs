using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.LevelBuilder;

/// <summary>
/// The gun rack on the nurse station's south wall, between the tool stand and the memory link: a press there opens
/// the weapon equip screen, where the carried guns go into the weapon slots. It is a plain prop with the rack
/// behaviour on it, used any number of times.
/// </summary>
internal static class WeaponRackProp
{
    public const string Kind = "WeaponRack";
    public const int Uid = 134;

    /// <summary>The rack's props row: its title and "Arrange weapons" hint.</summary>
    public const int Row = 250323;

    public static readonly PropPlacement Placement = new(Uid, Kind, "0", LevelKit.GunRack, new(12.2f, 0, -7.37f));

    /// <summary>Adds the behaviour to the placed rack; false for every other prop.</summary>
    public static bool Add(PropPlacement p, JsonObject placed)
    {
        if (p.Kind != Kind)
            return false;
        PropComponents.AddPressProp(p, placed, Row, null, "WeaponRack", new Vector3(0, 1.35f, 0.15f));
        return true;
    }
}
