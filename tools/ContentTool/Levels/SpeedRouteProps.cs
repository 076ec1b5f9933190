using System.Text.Json.Nodes;
using static Nightward.LevelBuilder.LevelJson;

namespace Nightward.LevelBuilder;

/// <summary>
/// The speed run's route down the corridor. The doors across it are story props, so a speed run finds their
/// doorways open (their objects go, as props of another play mode do); the run ends at a stair trigger of its own,
/// there from the start, where the story's waits for the last boss.
/// </summary>
internal static class SpeedRouteProps
{
    public const int EndTrigger = 509;

    private const int Story = 1, Speed = 2;

    // The ward wing door, the operation door, the stair door and the story's exit trigger.
    private static readonly HashSet<int> StoryOnly = new() { 201, 301, 501, 505 };

    public static readonly PropPlacement End = new(EndTrigger, "NormalTrigger", "4", null, new(63, 1.8f, 8.5f));

    /// <summary>Marks a prop of one play mode and gives its object the manager that removes it in the other.</summary>
    public static void Add(PropPlacement p, JsonObject placed)
    {
        int mode = p.Uid == EndTrigger ? Speed : StoryOnly.Contains(p.Uid) ? Story : 0;
        if (mode == 0 || placed["components"] is not JsonArray components)
            return;
        foreach (JsonNode c in components)
        {
            if (c?["fields"]?["_editorData"] is JsonObject data)
                data["mode"] = mode;
        }
        components.Add(Component("PropsManager"));
    }
}
