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
    private const float HintWidth = 1000f;
    private const float TalentWidth = 780f;

    // Per teaching: per step the text and where the hint sits (anchor on the screen), away from the taught control.
    private static readonly (string id, (int text, float x, float y, float w)[] steps)[] Teachings =
    {
        ("PillTeach", new[] { (34140, 0.5f, 0.62f, HintWidth), (34141, 0.5f, 0.62f, HintWidth), (34142, 0.5f, 0.86f, HintWidth) }),
        // The talent screen's hints sit on its right panel, narrower, clear of the tree tabs along the top left, over
        // the clip preview below the study button: over the radar they hid its labels, and testers read neither.
        ("GiftTeach", new[] { (34143, 0.5f, 0.62f, HintWidth), (34144, 0.5f, 0.86f, HintWidth),
            (34145, 0.75f, 0.19f, TalentWidth), (34146, 0.75f, 0.19f, TalentWidth) }),
        ("CrouchTeach", new[] { (34147, 0.5f, 0.62f, HintWidth) }),
        ("AssTeach", new[] { (34148, 0.5f, 0.5f, HintWidth) }),
        ("CreateTeach", new[] { (34149, 0.5f, 0.62f, HintWidth), (34150, 0.5f, 0.86f, HintWidth), (34151, 0.5f, 0.9f, HintWidth) }),
        ("UpgradeTeach", new[] { (34152, 0.5f, 0.9f, HintWidth) }),
        ("BagTeach", new[] { (34153, 0.5f, 0.62f, HintWidth) }),
        ("RunTeach", new[] { (34154, 0.5f, 0.62f, HintWidth), (34155, 0.5f, 0.62f, HintWidth) }),
        ("WeakTeach", new[] { (34156, 0.5f, 0.62f, HintWidth) }),
        ("TipTeach", new[] { (34157, 0.5f, 0.62f, HintWidth), (34158, 0.5f, 0.12f, HintWidth) }),
    };

    public static IEnumerable<(string path, UiNode root)> All()
    {
        foreach (var (id, steps) in Teachings)
        {
            var hints = steps.Select((s, i) => UiNode.Box("hint" + i, 0, 0, s.w, 110, s.x, s.y).Image(HintBack).Label(s.text, 32, HintInk).Inactive());
            yield return (Folder + id + ".prefab", UiNode.Stretch(id).Kids(hints).Inactive());
        }
    }
}
