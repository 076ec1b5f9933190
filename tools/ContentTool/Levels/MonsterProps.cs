using System.Numerics;
using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// What the monsters need of the placed props: a volume by every hinged door that opens the door for a monster
/// walking into it. (A hiding cabinet's out point, where a monster stands to pull the player out, is one of the
/// cabinet's own pieces.)
/// </summary>
internal static class MonsterProps
{
    public const string TriggerName = "MonsterTrigger";

    // Across the doorway and 0.9 m into each room: a monster at the shut leaf stands in it, one walking down the
    // middle of a 3 m corridor past the door does not.
    private static readonly Vector3 TriggerSize = new(LevelKit.DoorWidth, 2f, 1.8f);

    public static void Decorate(PropPlacement p, JsonObject placed)
    {
        if (p.Look == LevelKit.Door)
        {
            Children(placed).Add(new JsonObject
            {
                ["name"] = TriggerName,
                ["layer"] = 2,
                ["transform"] = Transform(new Vector3(0, 1, 0), Vector3.Zero, TriggerSize),
                ["components"] = new JsonArray(
                    Component("BoxCollider", new JsonObject { ["isTrigger"] = true }),
                    Component("DoorMonsterTrigger")),
            });
        }
    }

    private static JsonArray Children(JsonObject placed)
    {
        if (placed["children"] is not JsonArray children)
            placed["children"] = children = new JsonArray();
        return children;
    }
}
