/*
 * Builds the node trees of three popup windows and pairs each with its prefab path. Enumerating
 * either class's All runs one private builder per entry, lazily, so a tree comes into being when
 * the caller reaches it. Each builder nests its boxes in a panel and hands that panel to Window;
 * boxes given empty text carry no wording of their own here.
 */
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The mission result popup and the rating prompt.</summary>
internal static class ResultWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/TaskResultUI.prefab", TaskResultUI());
        yield return ("UI/CommentPopupUI.prefab", CommentPopupUI());
    }

    // One figure row: its name on the left, the value on the right.
    private static UiNode Row(string name, int label, float y) =>
        UiNode.Box(name + "Row", 0, y, 700, 56).Kids(
            UiNode.Box("name", -170, 0, 360, 56).Label(label, 34, UiKit.Grey, "MiddleLeft"),
            UiNode.Box(name, 190, 0, 320, 56).Text("", 36, UiKit.White, "MiddleRight"));

    private static UiNode TaskResultUI()
    {
        // Each value box carries the plain name and its row the name with Row added, so gameTime
        // sits inside gameTimeRow. Rows are 56 high and 70 apart, leaving 14 units between them.
        var panel = Box("panel", 900, 760).Kids(
            UiNode.Box("level", 0, -60, 800, 50, 0.5f, 1f).Text("", 34, UiKit.Grey),
            UiNode.Box("tesult", 0, -130, 800, 90, 0.5f, 1f).Text("", 64, UiKit.Ink),
            Row("gameTime", 33050, 110),
            Row("bulltCount", 33051, 40),
            Row("enemyCount", 33052, -30),
            Row("deathCount", 33053, -100),
            Button("doneBtn", 0, 90, 320, 84, 2512, UiKit.Blood, ay: 0f));
        return Window("TaskResultUI", "TaskResultUI", UiKit.Shade).Kids(panel);
    }

    private static UiNode CommentPopupUI()
    {
        // The two 300-wide buttons sit 190 either side of the middle, which leaves 80 units
        // between them.
        var panel = Box("panel", 860, 420).Kids(
            UiNode.Box("title", 0, -70, 760, 70, 0.5f, 1f).Label(33054, 48, UiKit.Ink),
            UiNode.Box("content", 0, 20, 760, 100).Label(33055, 32),
            Button("backBtn", -190, 80, 300, 80, 33056, UiKit.Steel, ay: 0f),
            Button("commentBtn", 190, 80, 300, 80, 33057, UiKit.Blood, ay: 0f));
        return Window("CommentPopupUI", "CommentPopupUI", UiKit.Shade).Kids(panel);
    }
}

/// <summary>The paged teaching window.</summary>
internal static class TeachingWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/TeachingUI.prefab", Teaching());
    }

    private static UiNode Teaching()
    {
        // Kept in a local because the same node is needed twice: as a child of the panel and as
        // the target of the images reference below.
        var picture = UiNode.Box("picture", 0, 90, 640, 320).Image(UiKit.White).Inactive();
        var panel = UiKit.Box("panel", 1200, 820).Kids(
            UiNode.Box("title", 0, -60, 1000, 80, 0.5f, 1f).Text("", 52, UiKit.Ink),
            picture,
            UiNode.Box("label", 0, -160, 1000, 180).Text("", 34),
            UiKit.Sign("leftBtn", 80, 80, 110, 90, "<", UiKit.Steel, 0f, 0f),
            UiKit.Sign("rightBtn", -80, 80, 110, 90, ">", UiKit.Steel, 1f, 0f),
            UiKit.Button("closeBtn", 0, 80, 300, 84, 2512, UiKit.Blood, ay: 0f));
        return UiKit.Window("TeachingUI", "TeachingUI", UiKit.Shade).Kids(panel).Refs("TeachingUI", "images", "Image", picture);
    }
}
