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
        new(133, "VisitorPass", "0", LevelKit.SmallItem, new(1.6f, 0.48f, 1.15f)),
        // Lessons in the order the corridor shows their subjects: crouching just out of the lobby, before the
        // washroom door and out of the sitting waste's hearing (a walking step carries 6 m, a run 12), so the
        // player comes up behind it crouched and is offered the assassination; the run lesson only past the
        // waste, where a run towards the ward wing door wakes nothing that still sits.
        new(130, "NormalTrigger", "0", null, new(21, 0, 0), 90),
        new(131, "NormalTrigger", "0", null, new(6, 0, 0), 90),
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
