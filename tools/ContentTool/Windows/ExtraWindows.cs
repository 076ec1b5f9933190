/*
 * Builds the node trees of four UI prefabs and pairs each with its asset path. All is the way in,
 * and as an iterator it builds a tree only when the caller reaches it. Each builder returns a
 * fresh tree and keeps no state; only the credits read a table, Roll.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The extras: the concept-art gallery and its item, the credits and the new-version notice.</summary>
internal static class ExtraWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/ConceptualDesign.prefab", Gallery());
        yield return ("UICompont/ConceptualDesign/Item.prefab", Item());
        yield return ("UI/ProductionUI.prefab", Credits());
        yield return ("UI/NewVersionUI.prefab", NewVersion());
    }

    private static UiNode Gallery()
    {
        // Five boxes of the item's 340 width with four gaps of 24 take 1796 of the 1800; a sixth
        // would run over.
        var content = UiNode.Box("content", 0, 0, 1800, 300).Add("HorizontalLayoutGroup", new JsonObject { ["spacing"] = 24, ["childAlignment"] = "MiddleCenter" });
        // Later siblings draw on top, so the big picture covers the row while both signs stay
        // above it.
        return Window("ConceptualDesign", "ConceptualDesign", "#0B0E12F4").Kids(
            UiNode.Box("title", 0, -80, 1200, 90, 0.5f, 1f).Label(33020, 56, Ink),
            content,
            UiNode.Box("bigDes", 0, 80, 1200, 60, 0.5f, 0f).Text("", 36, Ink),
            UiNode.Box("bigIcon", 0, 0, 1280, 720).Image(White),
            Sign("back", -80, -70, 100, 90, "X", Steel, 1f, 1f).Inactive(),
            Sign("backToMain", 80, -70, 100, 90, "<", Steel, 0f, 1f));
    }

    private static UiNode Item()
    {
        var icon = UiNode.Box("icon", 0, 20, 320, 180).Image(White);
        var title = UiNode.Box("title", 0, -100, 320, 50).Label(-1, 28, Ink);
        // Both refs find their component by name, so the string must match the one added above.
        return UiNode.Box("Item", 0, 0, 340, 260).Image("#1C2228FF", true).Add("ConceptualDesignItem", Tints())
            .Kids(icon, title)
            .Ref("ConceptualDesignItem", "icon", icon, "Image").Ref("ConceptualDesignItem", "title", title, "Label");
    }

    /// <summary>
    /// Order matters: a row's index sets its height in the list.
    /// </summary>
    private static readonly (int label, int size, string color)[] Roll =
    {
        (33100, 80, Ink), (33101, 34, Grey), (33102, 40, Blood), (33103, 34, White), (33104, 40, Blood), (33105, 34, White),
        (33106, 40, Blood), (33107, 34, White), (33108, 40, Blood), (33109, 34, White), (33110, 48, Ink),
    };

    private static UiNode Credits()
    {
        // Rows step down by 110: the first sits at -60, the eleventh at -1160. More rows need a
        // taller listRoot and a higher endPos.
        var lines = Roll.Select((r, i) => UiNode.Box("line" + i, 0, -60 - i * 110, 1400, 90, 0.5f, 1f).Label(r.label, r.size, r.color)).ToArray();
        // The list starts below the screen and rolls up until its last line has passed the middle.
        var list = UiNode.Box("listRoot", 0, -1080, 1600, 1300, 0.5f, 0.5f).Kids(lines);
        // The nearly clear button comes last, so it lies over the rolling list and takes clicks
        // across the whole window.
        return Window("ProductionUI", "ProductionUI", "#050607FF", fields: new JsonObject
        {
            ["animtionTime"] = 14, ["endPos"] = UiNode.Arr(0, 1500),
        }).Kids(
            UiNode.Stretch("view").Add("RectMask2D").Kids(list),
            UiNode.Stretch("bgBtn").Image("#00000001", true).Add("UIBtnBase", Tints()));
    }

    private static UiNode NewVersion()
    {
        // The sign is anchored to the panel's top right corner and moves with its size.
        var panel = Box("pannel", 1100, 620).Kids(
            UiNode.Box("title", 0, -70, 900, 80, 0.5f, 1f).Label(33111, 52, Ink),
            UiNode.Stretch("content", 120).Label(33112, 34, White, "UpperLeft"),
            Sign("back", -60, -60, 90, 90, "X", Steel, 1f, 1f));
        return Window("NewVersionUI", "Nightward.Game.Screens.NewVersion.NewVersionUI", Shade).Kids(panel);
    }
}
