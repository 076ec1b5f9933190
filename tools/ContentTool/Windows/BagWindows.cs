/*
 * Builds the node trees of the bag window and its two popups, and hands them out paired with the
 * prefab path each belongs to. All starts one builder per window, and each builder returns a root
 * node with its images, its component fields and its children. Component fields point at other
 * nodes by a path written as text, which starts at the root's name and follows the child names
 * down. Those paths must therefore be changed together with the names and nesting in Kids. BagUI
 * builds its grid through Cell, and BagInteractiveUI builds its buttons through ItemButton.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The bag and its detail and item-use popups.</summary>
internal static class BagWindows
{
    /// <summary>
    /// An iterator, so each tree is built only when the caller reaches it, and a second enumeration
    /// builds new trees. A window added to this class has to be yielded here to be handed out.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/BagUI.prefab", BagUI());
        yield return ("UI/BagDetailUI.prefab", BagDetailUI());
        yield return ("UI/BagInteractiveUI.prefab", BagInteractiveUI());
    }

    /// <summary>
    /// The grid has four columns, with 140 units between cell centres, which leaves 20 between
    /// cells of 120. Cell 6 is in column 2, row 1, so it stands at x = -420 + 280 = -140 and y =
    /// 120 - 140 = -20. The 16 given to RefRange must equal the number of cells made in grid. The
    /// renderTexture and modelScroll nodes share one rectangle: the texture has raycastTarget off,
    /// and the almost clear modelScroll image carries the ScrollDrag.
    /// </summary>
    private static UiNode BagUI() =>
        UiNode.Stretch("BagUI")
            .Image("#0C1014E6", true)
            .Add("BagUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["cellList"] = UiNode.RefRange("BagUI/panel/alaphCanvas/grid/cell", 16, "BagCell"),
                ["back"] = UiNode.Ref("BagUI/back", "UIBtnBase"),
                ["use"] = UiNode.Ref("BagUI/use", "UIBtnBase"),
                ["setting"] = UiNode.Ref("BagUI/setting", "UIBtnBase"),
                ["detail"] = UiNode.Ref("BagUI/detail", "UIBtnBase"),
                ["uiTitle"] = UiNode.Ref("BagUI/titlePanel/uiTitle", "Text"),
                ["detailPanle"] = UiNode.Ref("BagUI/detailPanle", "BagDetailUI"),
                ["modelScroll"] = UiNode.Ref("BagUI/modelScroll", "ScrollDrag"),
                ["renderTexture"] = UiNode.Ref("BagUI/renderTexture", "RawImage"),
                ["alaphCanvas"] = UiNode.Ref("BagUI/panel/alaphCanvas", "CanvasGroup"),
            }).Kids(
            UiNode.Box("heading", 0, -70, 600, 80, 0.5f, 1).Label(2611, 48),
            // The cells sit in a group that stays clear until their icons have loaded.
            UiNode.Stretch("panel").Kids(
                UiNode.Stretch("alaphCanvas").Component("CanvasGroup", new JsonObject()).Kids(
                    UiNode.Box("grid", -200, 0, 600, 580).Kids(Enumerable.Range(0, 16).Select(i => Cell(i, -420 + (i % 4) * 140, 120 - (i / 4) * 140))))),
            UiNode.Box("titlePanel", 420, 140, 520, 70).Image("#00000088").Inactive().Kids(
                UiNode.Stretch("uiTitle").Text("", 36)),
            UiNode.Box("use", 420, 20, 240, 70)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#5A7A48FF", "#3E5532FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2606, 30)),
            UiNode.Box("detail", 420, -80, 240, 70)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2607, 30)),
            UiNode.Box("setting", 780, 440, 200, 70)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2612, 30)),
            UiNode.Box("back", -800, 440, 180, 70)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2608, 30)),
            UiNode.Box("renderTexture", 420, 335, 300, 300)
                .Add("RawImage", new JsonObject { ["color"] = "#FFFFFFFF", ["raycastTarget"] = false }),
            UiNode.Box("modelScroll", 420, 335, 300, 300).Image("#00000001", true).Add("ScrollDrag"),
            UiNode.Box("detailPanle", 0, 0, 900, 560)
                .Image("#101820F8", true)
                .Add("BagDetailUI", new JsonObject
                {
                    ["back"] = UiNode.Ref("BagUI/detailPanle/close", "UIBtnBase"),
                    ["description"] = UiNode.Ref("BagUI/detailPanle/description", "Text"),
                })
                .Inactive().Kids(
                UiNode.Box("description", 0, 30, 800, 400).Text("", 30, Ink, "UpperLeft"),
                UiNode.Box("close", 0, -220, 220, 64)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(2608, 30))));

    /// <summary>
    /// The references spell out the full path from the window's root, so moving the grid means
    /// changing them here as well as the RefRange in BagUI. For i = 5 the count is found at
    /// BagUI/panel/alaphCanvas/grid/cell5/badge/count. Add first gives BagCell its tints, then Set
    /// names the same component to give it the references. The select, icon and badge nodes start
    /// inactive, and the count is hidden along with its badge.
    /// </summary>
    private static UiNode Cell(int i, int x, int y) =>
        UiNode.Box("cell" + i, x, y, 120, 120)
            .Image(White, true)
            .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
            .Set("BagCell", new JsonObject
            {
                ["icon"] = UiNode.Ref("BagUI/panel/alaphCanvas/grid/cell" + i + "/icon", "Image"),
                ["select"] = UiNode.Ref("BagUI/panel/alaphCanvas/grid/cell" + i + "/select", "Image"),
                ["count"] = UiNode.Ref("BagUI/panel/alaphCanvas/grid/cell" + i + "/badge/count", "Text"),
            }).Kids(
            UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
            UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
            UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                UiNode.Stretch("count").Text("", 24)));

    /// <summary>
    /// This repeats the size, texts and close button of the detailPanle node inside BagUI, but as a
    /// root of its own: its paths start at BagDetailUI and it does not start inactive. The two are
    /// built separately, so a change to the layout has to be made in both.
    /// </summary>
    private static UiNode BagDetailUI() =>
        UiNode.Box("BagDetailUI", 0, 0, 900, 560)
            .Image("#101820F8", true)
            .Add("BagDetailUI", new JsonObject
            {
                ["back"] = UiNode.Ref("BagDetailUI/close", "UIBtnBase"),
                ["description"] = UiNode.Ref("BagDetailUI/description", "Text"),
            }).Kids(
            UiNode.Box("description", 0, 30, 800, 400).Text("", 30, Ink, "UpperLeft"),
            UiNode.Box("close", 0, -220, 220, 64)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2608, 30)));

    /// <summary>
    /// The frame, the picture and the drag surface share one 520 by 520 rectangle and must be moved
    /// or resized together. The picture has raycastTarget off, and the ScrollDrag sits on the
    /// almost clear image that follows it.
    /// </summary>
    private static UiNode BagInteractiveUI() =>
        UiNode.Stretch("BagInteractiveUI")
            .Image("#0C1014D0", true)
            .Add("BagInteractiveUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["propDescribe"] = UiNode.Ref("BagInteractiveUI/propDescribe", "Text"),
                ["putToBag"] = UiNode.Ref("BagInteractiveUI/putToBag", "UIBtnBase"),
                ["tackBtn"] = UiNode.Ref("BagInteractiveUI/tackBtn", "UIBtnBase"),
                ["modelScroll"] = UiNode.Ref("BagInteractiveUI/modelScroll", "ScrollDrag"),
                ["rawImage"] = UiNode.Ref("BagInteractiveUI/rawImage", "RawImage"),
            }).Kids(
            UiNode.Box("modelFrame", 0, 120, 520, 520).Image("#1C242CFF"),
            UiNode.Box("rawImage", 0, 120, 520, 520)
                .Add("RawImage", new JsonObject { ["color"] = "#FFFFFFFF", ["raycastTarget"] = false }),
            UiNode.Box("modelScroll", 0, 120, 520, 520).Image("#00000001", true).Add("ScrollDrag"),
            UiNode.Box("propDescribe", 0, -240, 1100, 120).Text("", 32, Ink),
            ItemButton("tackBtn", "#5A7A48FF", "#3E5532FF", 2609),
            ItemButton("putToBag", "#3A4450FF", "#282F38FF", 2610));

    /// <summary>
    /// Position and size are fixed here, so tackBtn and putToBag occupy the same rectangle; showing
    /// them side by side would need an x argument. The name is also the last step of the path by
    /// which BagInteractiveUI refers to the button, so the two must agree.
    /// </summary>
    private static UiNode ItemButton(string name, string normal, string pressed, int label) =>
        UiNode.Box(name, 0, -380, 300, 80)
            .Image(White, true)
            .Add("UIBtnBase", Tints(normal, pressed, "#30363C80")).Kids(
            UiNode.Stretch("label").Label(label, 30));
}
