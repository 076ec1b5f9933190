/*
 * Builds the node trees for three bag screens and pairs each with the prefab path it belongs to.
 * All is the entry point: it calls one builder per prefab, and BagUI in turn calls Grid for its
 * sixteen item cells. Each builder nests UiNode calls, adds components by name with JSON settings,
 * and wires them to child nodes through UiNode.Ref, which takes a slash-separated path from the
 * root plus a component name. Those paths are plain strings that the C# compiler can't check, so a
 * renamed or moved node needs its references edited by hand. The builders share no mutable state
 * here, and nothing in them writes to disk.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The bag and its detail and item-use popups.</summary>
internal static class BagWindows
{
    /// <summary>
    /// This is an iterator, so no tree is built until a caller enumerates it, and enumerating it a
    /// second time builds new trees. Each step runs one builder and hands back its root before the
    /// next builder starts, so an exception in a later one surfaces only after the earlier pairs
    /// have been delivered. In each pair the file name without its extension, the root node's name
    /// and the name of the component on the root are the same word. The references inside the tree
    /// begin with that word too, so renaming a screen means changing all four together.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        // The component on this root gets its cells as an ordered array: entry i of cellList
        // points to the node named cell plus i, so entry 5 is BagUI/grid/cell5. Adding or removing
        // a cell therefore takes two edits, one in this array and one in Grid, and the numbering
        // has to stay in step. The spelling detailPanle is used as the settings key, as the node
        // name and inside the reference paths of the panel's own children, so correcting it in
        // just one of those places would break the link between them.
        yield return ("UI/BagUI.prefab", BagUI());
        // The same detail panel exists twice: here as a prefab of its own, and inside BagUI as the
        // child detailPanle. The two are separate literals that share no code, so a change of
        // size, colour, text or button has to be made in both. They differ in two ways. The nested
        // one starts inactive while this one doesn't, and the reference paths start from different
        // roots: the close button is BagDetailUI/close here but BagUI/detailPanle/close there.
        // Copying the settings from one to the other without changing that prefix would leave them
        // pointing at nodes that don't exist in the tree.
        yield return ("UI/BagDetailUI.prefab", BagDetailUI());
        // This root carries the same three opening settings as BagUI, tweenInterval 0.3, delay 0
        // and canPhysicExit true, while BagDetailUI has none of them. The values are written out
        // in both builders, so changing the timing for both screens takes two edits. The picture
        // node is called rawImage here but renderTexture in BagUI, and the settings keys differ in
        // the same way, so the reference lines can't be copied between the two builders unchanged.
        yield return ("UI/BagInteractiveUI.prefab", BagInteractiveUI());
    }

    /// <summary>
    /// Boxes are placed by their centre, so the right-hand column at x 420 can be checked by
    /// halves: the model picture covers y 185 to 485, titlePanel 105 to 175, use -15 to 55 and
    /// detail -115 to -45. Making one taller means moving its neighbours. The modelScroll box
    /// repeats the rectangle of renderTexture exactly; the picture has raycastTarget off, and the
    /// nearly transparent image over the same area carries ScrollDrag, so the two must be moved and
    /// resized together. titlePanel and detailPanle start inactive, and uiTitle and description
    /// start with empty text, so an untouched prefab shows neither.
    /// </summary>
    private static UiNode BagUI() =>
        UiNode.Stretch("BagUI")
            .Image("#0C1014E6", true)
            .Add("BagUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["cellList"] = new JsonArray
                {
                    UiNode.Ref("BagUI/grid/cell0", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell1", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell2", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell3", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell4", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell5", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell6", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell7", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell8", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell9", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell10", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell11", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell12", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell13", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell14", "BagCell"),
                    UiNode.Ref("BagUI/grid/cell15", "BagCell"),
                },
                ["back"] = UiNode.Ref("BagUI/back", "UIBtnBase"),
                ["use"] = UiNode.Ref("BagUI/use", "UIBtnBase"),
                ["setting"] = UiNode.Ref("BagUI/setting", "UIBtnBase"),
                ["detail"] = UiNode.Ref("BagUI/detail", "UIBtnBase"),
                ["uiTitle"] = UiNode.Ref("BagUI/titlePanel/uiTitle", "Text"),
                ["detailPanle"] = UiNode.Ref("BagUI/detailPanle", "BagDetailUI"),
                ["modelScroll"] = UiNode.Ref("BagUI/modelScroll", "ScrollDrag"),
                ["renderTexture"] = UiNode.Ref("BagUI/renderTexture", "RawImage"),
            }).Kids(
            UiNode.Box("heading", 0, -70, 600, 80, 0.5f, 1).Label(2611, 48),
            Grid(),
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
    /// Cells run row by row, four to a row, with centres 140 apart: 120 of cell and 20 of gap. Cell
    /// i sits at x = -420 + 140 * (i % 4) and y = 120 - 140 * (i / 4), so cell6 is column 2 of row
    /// 1, at -140, -20. Within a cell the 96 wide icon leaves 12 on each side, and the badge hangs
    /// from the bottom right corner. BagCell is added with its tints first and then given its
    /// references by Set under the same name. Select, icon and badge all start inactive, and count
    /// lies inside badge, so it stays hidden until badge is activated.
    /// </summary>
    private static UiNode Grid() =>
        UiNode.Box("grid", -200, 0, 600, 580).Kids(
            UiNode.Box("cell0", -420, 120, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell0/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell0/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell0/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell1", -280, 120, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell1/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell1/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell1/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell2", -140, 120, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell2/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell2/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell2/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell3", 0, 120, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell3/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell3/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell3/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell4", -420, -20, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell4/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell4/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell4/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell5", -280, -20, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell5/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell5/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell5/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell6", -140, -20, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell6/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell6/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell6/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell7", 0, -20, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell7/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell7/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell7/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell8", -420, -160, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell8/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell8/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell8/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell9", -280, -160, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell9/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell9/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell9/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell10", -140, -160, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell10/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell10/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell10/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell11", 0, -160, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell11/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell11/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell11/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell12", -420, -300, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell12/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell12/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell12/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell13", -280, -300, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell13/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell13/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell13/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell14", -140, -300, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell14/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell14/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell14/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))),
            UiNode.Box("cell15", 0, -300, 120, 120)
                .Image(White, true)
                .Add("BagCell", Tints("#2A323CFF", "#1C2228FF", "#1A1F25FF"))
                .Set("BagCell", new JsonObject
                {
                    ["icon"] = UiNode.Ref("BagUI/grid/cell15/icon", "Image"),
                    ["select"] = UiNode.Ref("BagUI/grid/cell15/select", "Image"),
                    ["count"] = UiNode.Ref("BagUI/grid/cell15/badge/count", "Text"),
                }).Kids(
                UiNode.Span("select", 0, 0, 1, 1, 0, 0, 8, 8).Image(Ink).Inactive(),
                UiNode.Box("icon", 0, 0, 96, 96).Image(White).Inactive(),
                UiNode.Box("badge", -18, 18, 40, 32, 1, 0).Image("#000000CC").Inactive().Kids(
                    UiNode.Stretch("count").Text("", 24))));

    /// <summary>
    /// The description is 400 high around y 30, so it covers -170 to 230, and the close button is
    /// 64 high around -220, so it covers -252 to -188. That leaves 18 between them and 28 below the
    /// button in a panel whose half height is 280, so a taller text box soon runs into the button.
    /// The text starts at the upper left, which keeps its first line in place however long it gets.
    /// The settings key is back although the node is called close, so a search for one name misses
    /// the other. Label 2608 is also used by the back button in BagUI, so both follow the same
    /// text.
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
    /// The frame, the picture and the drag area share one 520 square around y 120, and have to be
    /// moved or resized as a set of three. Below it, propDescribe covers -300 to -180 and the
    /// buttons -420 to -340, which leaves a gap of 40 each time. The buttons tackBtn and putToBag
    /// have the same rectangle, and neither starts inactive, so this tree doesn't settle which of
    /// them the player sees; that depends on whatever handles the references to them. Keep both
    /// positions equal if the button row moves, and keep both references, since each is looked up
    /// under its own key.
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
            UiNode.Box("tackBtn", 0, -380, 300, 80)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#5A7A48FF", "#3E5532FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2609, 30)),
            UiNode.Box("putToBag", 0, -380, 300, 80)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2610, 30)));
}
