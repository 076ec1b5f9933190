using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.LevelBuilder;

/// <summary>
/// What the in-battle teachings need in the Easy route's first node: the bag lesson's item on the lobby bench and
/// the trigger volumes that raise the crouch (7000), run (7002) and talent (7003) lessons' level events.
/// </summary>
internal static class TeachingProps
{
    public const int BagTeachItem = 230022;

    public static readonly PropPlacement[] Placements =
    {
        new(133, "VisitorPass", "0", LevelKit.SmallItem, new(3.2f, 0.48f, 1.15f)),
        // Crossing the corridor: the run lesson in the lobby's open stretch, crouching before the low duct.
        new(130, "NormalTrigger", "0", null, new(7, 0, 0), 90),
        new(131, "NormalTrigger", "0", null, new(11, 0, 0), 90),
        // Inside the nurse station's door: the talent lesson.
        new(132, "NormalTrigger", "0", null, new(13, 0, -3.2f)),
    };

    /// <summary>The level event each trigger raises once the player walks in.</summary>
    public static readonly Dictionary<int, uint> Events = new() { [130] = 7002, [131] = 7000, [132] = 7003 };

    public static void Register(Dictionary<string, int> rowOf, Dictionary<string, string> typeOf)
    {
        rowOf.TryAdd("VisitorPass", BagTeachItem);
        typeOf.TryAdd("VisitorPass", "InteractiveToBag");
    }

    /// <summary>Adds the trigger's level event to the prop's senders.</summary>
    public static void Senders(PropPlacement p, JsonArray senders, Func<string, string, uint, JsonObject> sender)
    {
        if (Events.TryGetValue(p.Uid, out uint id))
            senders.Add(sender("Interactive", null, id));
    }
}
