using System.Numerics;
using System.Text.Json.Nodes;

namespace Nightward.LevelBuilder;

/// <summary>
/// Easy's two more pills and ammunition boxes (content/README.md, Difficulties): along corridor C's north wall short
/// of the boiler room door, out of the fire man's reach, where Easy's player fights him from the doorway. Only Easy
/// places them (their flags are in DifficultyProps).
/// </summary>
internal static class EasyExtras
{
    /// <summary>The props of WingLayout's Easy-only block.</summary>
    public static readonly int[] Uids = { 424, 425, 426, 427 };

    /// <summary>The rounds in each box, as the counter's box.</summary>
    private const int Rounds = 14;

    public static void Apply(PropPlacement p, JsonObject editorData)
    {
        if (!Uids.Contains(p.Uid))
            return;
        if (p.Kind == "PistolBullet")
            editorData["count"] = Rounds;
    }
}
