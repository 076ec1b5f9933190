using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.LevelBuilder;

/// <summary>
/// The speed run's start prop: a panel by the lift lobby whose button the player presses to start the run clock.
/// It is a button prop with the start-clock behaviour on it; a story battle puts it away.
/// </summary>
internal static class SpeedStartProp
{
    public const string Kind = "StartClock";
    public const int Uid = 129;

    // The panel's own props row: sharing the boiler room switch's, it offered "press it once the live wire beside it
    // is dead" at the start of every run.
    private const int Row = 250324;

    public static readonly PropPlacement Placement = new(Uid, Kind, "0", LevelKit.PowerPanel, new(4f, 0, 1.42f), 180);

    /// <summary>Adds the behaviour to the placed start prop; false for every other prop.</summary>
    public static bool Add(PropPlacement p, JsonObject placed)
    {
        if (p.Kind != Kind)
            return false;
        // Used once: the press that started the clock.
        PropComponents.AddPressProp(p, placed, Row, 1, "StartClock", new Vector3(0, 1.3f, 0.2f));
        return true;
    }
}
