namespace Nightward.UiBuilder;

/// <summary>
/// The hint labels of the in-battle teachings, one asset per teaching under "UICompont/GameTeach/": a root laid over
/// the teaching mask with one hidden label per step, which the teaching shows while that step waits.
/// </summary>
internal static class GameTeachLabels
{
    public const string Folder = "UICompont/GameTeach/";
    private const string HintInk = "#FFD870FF";
    private const string HintBack = "#000000C8";

    // Per teaching: per step the text and where the hint sits (anchor on the screen), away from the taught control.
    private static readonly (string id, (int text, float x, float y)[] steps)[] Teachings =
    {
        ("PillTeach", new[] { (34140, 0.5f, 0.62f), (34141, 0.5f, 0.62f), (34142, 0.5f, 0.86f) }),
        ("GiftTeach", new[] { (34143, 0.5f, 0.62f), (34144, 0.5f, 0.86f), (34145, 0.5f, 0.9f), (34146, 0.5f, 0.9f) }),
        ("CrouchTeach", new[] { (34147, 0.5f, 0.62f) }),
        ("AssTeach", new[] { (34148, 0.5f, 0.5f) }),
        ("CreateTeach", new[] { (34149, 0.5f, 0.62f), (34150, 0.5f, 0.86f), (34151, 0.5f, 0.9f) }),
        ("UpgradeTeach", new[] { (34152, 0.5f, 0.9f) }),
        ("BagTeach", new[] { (34153, 0.5f, 0.62f) }),
        ("RunTeach", new[] { (34154, 0.5f, 0.62f), (34155, 0.5f, 0.62f) }),
        ("WeakTeach", new[] { (34156, 0.5f, 0.62f) }),
        ("TipTeach", new[] { (34157, 0.5f, 0.62f), (34158, 0.5f, 0.3f) }),
    };

    public static IEnumerable<(string path, UiNode root)> All()
    {
        foreach (var (id, steps) in Teachings)
        {
            var hints = steps.Select((s, i) => UiNode.Box("hint" + i, 0, 0, 1000, 110, s.x, s.y).Image(HintBack).Label(s.text, 32, HintInk).Inactive());
            yield return (Folder + id + ".prefab", UiNode.Stretch(id).Kids(hints).Inactive());
        }
    }
}
