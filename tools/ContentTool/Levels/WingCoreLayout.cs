using System.Numerics;

namespace Nightward.LevelBuilder;

/// <summary>What the player's own tests of the wing need in it: the low duct of corridor A.</summary>
internal static class WingCoreLayout
{
    /// <summary>Height of the duct's centre: its underside (1.25 m) stops a standing player, not a squatting one.</summary>
    public const float DuctY = 1.4f;

    /// <summary>The duct runs along corridor A's north wall, 4 m long and 0.8 m deep, leaving the walkers' way free.</summary>
    public static readonly Vector3 DuctCentre = new(14.2f, DuctY, 1.1f);

    public const float DuctFront = 0.7f, DuctLength = 4f;

    public static void Add(List<Room> rooms)
    {
        // A pipe piece flattened into a duct: the turned cylinder of the kit stretched on all three axes.
        rooms.First(r => r.Name == "Corridor A")
            .Put(LevelKit.Pipe, DuctCentre.X, DuctCentre.Z, 0, DuctY, new Vector3(DuctLength / 2, 1.5f, 4))
            .Put(LevelKit.LowMark, DuctCentre.X, DuctCentre.Z, 0, DuctY);
    }
}
