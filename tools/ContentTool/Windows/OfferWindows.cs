/*
 * Builds the node trees of three battle popups in code: each window method nests UiNode calls
 * under one root, and All pairs that root with a prefab path. Window scripts are attached as a
 * component name plus a JsonObject of fields, and fields that point at other nodes hold Ref
 * values, which are node names joined by slashes from the root down. Those paths are plain strings
 * that the compiler cannot check against the names given to Box, Span and Stretch, so renaming or
 * moving a node means changing its Refs too. HeldIcon, Item, Good and OkBtn supply the repeated
 * pieces.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The battle's offers: the memory link, the timed offer and the purchase notice.</summary>
internal static class OfferWindows
{
    /// <summary>
    /// Runs as an iterator: a tree is built only when the caller reaches its entry, and a second
    /// enumeration builds new trees. The root node has the same name as the prefab file without its
    /// extension, and any Ref in that tree starts with this name, so rename them together.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/BuffSelect.prefab", BuffSelect());
        yield return ("UI/TimingRewardUI.prefab", TimingRewardUI());
        yield return ("UI/IapGetUI.prefab", IapGetUI());
    }

    /// <summary>
    /// Range(0, 2) yields the two cards: i = 0 gives x = -260 and id 9711, i = 1 gives x = 260 and
    /// id 9712. Cards 440 wide and 520 apart leave 80 between them. The items array names item0 and
    /// item1 by hand, so a different card count needs matching entries there. Each buffIcons entry
    /// pairs a buffID with the held node of the same number. The buffPannle strip starts inactive,
    /// as do the icons in it, so an icon shows only once both are switched on.
    /// </summary>
    private static UiNode BuffSelect() =>
        UiNode.Stretch("BuffSelect")
            .Image("#05070AD8", true)
            .Add("BuffSelect", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["items"] = new JsonArray
                {
                    UiNode.Ref("BuffSelect/content/item0", "BuffItem"),
                    UiNode.Ref("BuffSelect/content/item1", "BuffItem"),
                },
                ["buffIcons"] = new JsonArray
                {
                    new JsonObject { ["buffID"] = 203, ["icon"] = UiNode.Ref("BuffSelect/content/buffPannle/held203") },
                    new JsonObject { ["buffID"] = 204, ["icon"] = UiNode.Ref("BuffSelect/content/buffPannle/held204") },
                    new JsonObject { ["buffID"] = 205, ["icon"] = UiNode.Ref("BuffSelect/content/buffPannle/held205") },
                    new JsonObject { ["buffID"] = 206, ["icon"] = UiNode.Ref("BuffSelect/content/buffPannle/held206") },
                    new JsonObject { ["buffID"] = 207, ["icon"] = UiNode.Ref("BuffSelect/content/buffPannle/held207") },
                },
            }).Kids(
            UiNode.Box("content", 0, 0, 1200, 760).Kids(
                    UiNode.Box("title", 0, -40, 800, 60, 0.5f, 1).LineLabel(29126, 40, Ink))
                .Kids(Enumerable.Range(0, 2).Select(i => Item(i, -260 + i * 520, 9711 + i)))
                .Kids(
                UiNode.Box("buffPannle", 0, 70, 520, 90, 0.5f, 0)
                    .Image("#12181DC0", false, "Altas/GameUI/GameUI_Panel.png")
                    .Inactive().Kids(
                    UiNode.Span("heldTitle", 0, 1, 1, 1, 0, 20, 0, 30).Pivot(0.5f, 0).LineLabel(29134, 22, "#B0B8C0FF"),
                    HeldIcon("held203", 60, "Altas/Buff/Icon_Fury.png"),
                    HeldIcon("held204", 140, "Altas/Buff/Icon_Prowl.png"),
                    HeldIcon("held205", 220, "Altas/Buff/Icon_SecondWind.png"),
                    HeldIcon("held206", 300, "Altas/Buff/Icon_NightEyes.png"),
                    HeldIcon("held207", 380, "Altas/Buff/Icon_Shadow.png")),
                UiNode.Box("back", -80, -50, 130, 64, 1, 1)
                    .Image(White, true, "Altas/GameUI/GameUI_Button.png")
                    .Add("UIBtnBase", Tints("#2E3A44FF", "#2E3A44FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").LineLabel(29125, 26, Ink))),
            UiNode.Box("see", 0, 0, 0, 0, 0, 0)
                .Add("BuffSelectIconSee", new JsonObject
                {
                    ["go"] = new JsonArray { UiNode.Ref("BuffSelect/see/Story"), UiNode.Ref("BuffSelect/see/Speed") },
                }).Kids(
                UiNode.Box("Story", 0, 0, 100, 100),
                UiNode.Box("Speed", 0, 0, 100, 100)));

    /// <summary>
    /// Places one 64 by 64 icon against the left middle of its parent. Callers step x by 80, from
    /// 60 to 380, which leaves 16 between neighbours. The name has to match a Ref in buffIcons,
    /// since that is how the window script finds the icon to activate.
    /// </summary>
    private static UiNode HeldIcon(string name, int x, string sprite) =>
        UiNode.Box(name, x, 0, 64, 64, 0, 0.5f)
            .Image(White, false, sprite)
            .Inactive();

    /// <summary>
    /// The index goes into the node name and into the Refs, so i = 1 yields item1 and
    /// BuffSelect/content/item1/icon; the card therefore has to stay a direct child of content. Add
    /// attaches BuffItem before Set addresses it by name, so keep that order. adsId differs per
    /// card, while speedAdsId is 9712 on both. The icon starts with alpha 00 and the title and des
    /// texts are empty, so they show nothing until filled at run time.
    /// </summary>
    private static UiNode Item(int i, int x, int adsId) =>
        UiNode.Box("item" + i, x, 40, 440, 420)
            .Image(White, true, "Altas/GameUI/GameUI_Panel.png")
            .Add("BuffItem", Tints(White, "#C0C0C0FF", "#808080A0"))
            .Set("BuffItem", new JsonObject
            {
                ["randomBuff"] = true,
                ["adsId"] = adsId,
                ["speedAdsId"] = 9712,
                ["icon"] = UiNode.Ref("BuffSelect/content/item" + i + "/icon", "Image"),
                ["title"] = UiNode.Ref("BuffSelect/content/item" + i + "/title", "Text"),
                ["des"] = UiNode.Ref("BuffSelect/content/item" + i + "/des", "Text"),
                ["adsIcon"] = UiNode.Ref("BuffSelect/content/item" + i + "/take/adsIcon", "Image"),
                ["buttonText"] = UiNode.Ref("BuffSelect/content/item" + i + "/take/label", "Label"),
            }).Kids(
            UiNode.Box("icon", 0, -110, 140, 140, 0.5f, 1).Image("#FFFFFF00"),
            UiNode.Span("title", 0, 1, 1, 1, 0, -210, -20, 40).Pivot(0.5f, 1).Line("", 30, Ink),
            UiNode.Span("des", 0, 0, 1, 1, 0, -40, -40, -300)
                .Add("Text", new JsonObject
                {
                    ["text"] = "",
                    ["fontSize"] = 22,
                    ["alignment"] = "MiddleCenter",
                    ["color"] = "#B0B8C0FF",
                    ["raycastTarget"] = false,
                    ["wrap"] = true,
                }),
            UiNode.Box("take", 0, 50, 240, 64, 0.5f, 0)
                .Image("#5A7A3AFF", false, "Altas/GameUI/GameUI_Button.png").Kids(
                UiNode.Box("adsIcon", 30, 0, 36, 36, 0, 0.5f)
                    .Image(White, false, "Altas/GameUI/GameUI_guanggao.png"),
                UiNode.Stretch("label").LineLabel(2715, 26, Ink)));

    /// <summary>
    /// popupWin follows panel in the child list, so once activated it is drawn over the window. The
    /// second argument of Ref has to name a component the node really carries: backBtn and adBtn
    /// have UIBtnBase, while okBtn and cancleBtn get Button from OkBtn. The middle slot, good1, is
    /// written out in place with the same sizes and colours as Good, so a layout change in Good has
    /// to be repeated there.
    /// </summary>
    private static UiNode TimingRewardUI() =>
        UiNode.Stretch("TimingRewardUI")
            .Image("#05070AD0", true)
            .Add("TimingRewardUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["rewardItems"] = new JsonArray
                {
                    new JsonObject
                    {
                        // This Ref has no component name, so it points at the slot node itself,
                        // while icon and count name the Image and Text on its children. The array
                        // order good0, good1, good2 is also left to right on screen, at x = -200,
                        // 0 and 200.
                        ["item"] = UiNode.Ref("TimingRewardUI/panel/goods/good0"),
                        ["icon"] = UiNode.Ref("TimingRewardUI/panel/goods/good0/icon", "Image"),
                        ["count"] = UiNode.Ref("TimingRewardUI/panel/goods/good0/count", "Text"),
                    },
                    new JsonObject
                    {
                        ["item"] = UiNode.Ref("TimingRewardUI/panel/goods/good1"),
                        ["icon"] = UiNode.Ref("TimingRewardUI/panel/goods/good1/icon", "Image"),
                        ["count"] = UiNode.Ref("TimingRewardUI/panel/goods/good1/count", "Text"),
                    },
                    new JsonObject
                    {
                        ["item"] = UiNode.Ref("TimingRewardUI/panel/goods/good2"),
                        ["icon"] = UiNode.Ref("TimingRewardUI/panel/goods/good2/icon", "Image"),
                        ["count"] = UiNode.Ref("TimingRewardUI/panel/goods/good2/count", "Text"),
                    },
                },
                ["backBtn"] = UiNode.Ref("TimingRewardUI/panel/backBtn", "UIBtnBase"),
                ["adBtn"] = UiNode.Ref("TimingRewardUI/panel/adBtn", "UIBtnBase"),
                ["title"] = UiNode.Ref("TimingRewardUI/panel/title", "Text"),
                ["timing"] = UiNode.Ref("TimingRewardUI/panel/timing", "Text"),
                ["iapIcon"] = UiNode.Ref("TimingRewardUI/panel/iapIcon", "Image"),
                ["popupWin"] = UiNode.Ref("TimingRewardUI/popupWin"),
                ["okBtn"] = UiNode.Ref("TimingRewardUI/popupWin/box/okBtn", "Button"),
                ["cancleBtn"] = UiNode.Ref("TimingRewardUI/popupWin/box/cancleBtn", "Button"),
                ["popContent"] = UiNode.Ref("TimingRewardUI/popupWin/box/popContent", "Text"),
            }).Kids(
            UiNode.Box("panel", 0, 0, 900, 700).Image(White, false, "Altas/GameUI/GameUI_Panel.png").Kids(
                UiNode.Box("title", 0, -60, 800, 60, 0.5f, 1).Line("", 40, Ink),
                UiNode.Box("iapIcon", 0, -190, 160, 160, 0.5f, 1).Image(White),
                UiNode.Box("goods", 0, -40, 700, 180).Kids(
                    Good("good0", -200),
                    UiNode.Box("good1", 0, 0, 170, 170).Image(White, false, "Altas/GameUI/GameUI_Panel.png").Inactive().Kids(
                        UiNode.Box("icon", 0, 16, 110, 110).Image(White),
                        UiNode.Span("count", 0, 0, 1, 0, 0, 22, 0, 34).Line("", 26, "#FFE8A0FF")),
                    Good("good2", 200)),
                UiNode.Box("timing", 0, 190, 400, 50, 0.5f, 0).Line("", 34, "#FFD870FF"),
                UiNode.Box("adBtn", 0, 90, 300, 80, 0.5f, 0)
                    .Image(White, true, "Altas/GameUI/GameUI_Button.png")
                    .Add("UIBtnBase", Tints("#5A7A3AFF", "#5A7A3AFF", "#30363C80")).Kids(
                    UiNode.Stretch("label").LineLabel(2715, 26, Ink),
                    UiNode.Box("ads", 34, 0, 40, 40, 0, 0.5f).Image(White, false, "Altas/GameUI/GameUI_guanggao.png")),
                UiNode.Box("backBtn", -60, -50, 90, 60, 1, 1)
                    .Image(White, true, "Altas/GameUI/GameUI_Button.png")
                    .Add("UIBtnBase", Tints("#2E3A44FF", "#2E3A44FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").LineLabel(29125, 26, Ink))),
            UiNode.Stretch("popupWin").Image("#000000A0", true).Inactive().Kids(
                UiNode.Box("box", 0, 0, 700, 360).Image(White, false, "Altas/GameUI/GameUI_Panel.png").Kids(
                    UiNode.Span("popContent", 0, 0, 1, 1, 0, 50, -60, -160)
                        .Add("Text", new JsonObject
                        {
                            ["text"] = "",
                            ["fontSize"] = 30,
                            ["alignment"] = "MiddleCenter",
                            ["color"] = "#E8DCC8FF",
                            ["raycastTarget"] = false,
                            ["wrap"] = true,
                        }),
                    OkBtn("okBtn", -150, "#5A7A3AFF", "#5A7A3AFF", 29128),
                    OkBtn("cancleBtn", 150, "#5A2A24FF", "#5A2A24FF", 29129))));

    /// <summary>
    /// Slots 170 wide at steps of 200 leave 30 between them. The child names icon and count are
    /// fixed because the rewardItems Refs end in them. A slot starts inactive, so rewards fewer
    /// than the slots need no clearing: a slot stays hidden unless it is activated.
    /// </summary>
    private static UiNode Good(string name, int x) =>
        UiNode.Box(name, x, 0, 170, 170)
            .Image(White, false, "Altas/GameUI/GameUI_Panel.png")
            .Inactive().Kids(
            UiNode.Box("icon", 0, 16, 110, 110).Image(White),
            UiNode.Span("count", 0, 0, 1, 0, 0, 22, 0, 34).Line("", 26, "#FFE8A0FF"));

    /// <summary>
    /// Sits at the bottom centre of the box; x = -150 and 150 with a width of 240 leave 60 between
    /// the two buttons. Both calls pass one colour as normal and pressed, so a press does not
    /// change the tint. The third tint is fixed here for both.
    /// </summary>
    private static UiNode OkBtn(string name, int x, string normal, string pressed, int label) =>
        UiNode.Box(name, x, 70, 240, 76, 0.5f, 0)
            .Image(White, true, "Altas/GameUI/GameUI_Button.png")
            .Add("Button", Tints(normal, pressed, "#30363C80")).Kids(
            UiNode.Stretch("label").LineLabel(label, 28, Ink));

    /// <summary>
    /// The component receives only tween and exit settings and no Refs, so nothing here shows which
    /// nodes its script looks up; check that script before renaming one. The done node has no Image
    /// of its own: its child bg supplies the face and is listed before label so that the text is
    /// drawn on top.
    /// </summary>
    private static UiNode IapGetUI() =>
        UiNode.Stretch("IapGetUI")
            .Image("#000000A0", true)
            .Add("IapGetUI", new JsonObject { ["tweenInterval"] = 0.25, ["delay"] = 0, ["canPhysicExit"] = true }).Kids(
            UiNode.Box("canvas", 0, 0, 720, 460).Group(0).Image("#1C2026F2", true).Kids(
                UiNode.Span("head", 0, 1, 1, 1, 0, -40, 0, 60).Pivot(0.5f, 1).Label(27002, 40, Ink),
                UiNode.Box("icon", 0, 40, 160, 160).Image(White),
                UiNode.Span("des", 0, 0, 1, 0, 0, 130, -60, 110).Text("", 28), // room for a line per good of a bag
                UiNode.Box("done", 0, -180, 240, 72).Component("Button", new JsonObject()).Kids(
                    UiNode.Stretch("bg").Image("#5A1F1FFF", true),
                    UiNode.Stretch("label").Label(407, 34))));
}
