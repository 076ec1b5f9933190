using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>
/// Where a first-generation monster's strikes land: the reach (metres), the cone (degrees) and the part of the
/// attack clip (fractions) in which a player within them is hit. The agent's own defaults (5 m over the whole
/// clip) let a claw land on a player who had stepped well back during the wind-up; a strike reaches a short step
/// beyond the range its attack starts at, in the middle of the swing.
/// </summary>
internal static class StrikeReach
{
    public static void Apply(string kind, JsonObject agent)
    {
        bool fireMan = kind == "FireMan";
        agent["zhuajiPDMin"] = 0.3f;
        agent["zhuajiPDMax"] = 0.7f;
        agent["zhuajiPDDistance"] = fireMan ? 2.8f : 2.2f;
        agent["zhuajiPDAngle"] = 70f;
        agent["qinbaoPDMin"] = 0.2f;
        agent["qinbaoPDMax"] = 0.6f;
        agent["qinbaoPDDistance"] = 2.2f;
        agent["qinbaoPDAngle"] = 70f;
        agent["chargePDDistance"] = 1.6f;
        agent["chargePDAngle"] = 70f;
    }
}
