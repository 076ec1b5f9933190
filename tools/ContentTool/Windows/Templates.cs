/*
 * Builds the trees of small prefabs that other screens copy or place as instances, each returned
 * with its asset path. Unlike windows that link nodes through UiNode's instance Ref, these write
 * references by hand as path strings starting at the root's name, so renaming a node means
 * changing each string that names it. ExcuteBtn is a variant of AssBtn and holds only its
 * differences. Child names also matter outside this class: StoreWindows overrides the money
 * button's icon by name.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The templates the HUD and the windows make copies of: the interaction node, the assassinate and execute buttons, the pick-up notice, the popup label and the money button.</summary>
internal static class Templates
{
    /// <summary>
    /// Each enumeration builds new trees, one at a time as the caller advances.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UICompont/GameUi/UIInteractionNode.prefab", UIInteractionNode());
        yield return ("UICompont/GameUi/AssBtn.prefab", AssBtn());
        // ExcuteBtn names AssBtn's path from the line above as its base, so the two strings have
        // to stay identical.
        yield return ("UICompont/GameUi/ExcuteBtn.prefab", ExcuteBtn());
        yield return ("UICompont/GameUi/GetDaoJu.prefab", GetDaoJu());
        yield return ("UICompont/PopupLabel.prefab", PopupLabel());
        // StoreWindows places this prefab by the same path string; moving it means changing both.
        yield return ("UICompont/MoneyButton.prefab", MoneyButton());
    }

    /// <summary>
    /// The root's image is nearly transparent (alpha 01) but takes raycasts, and it is also the
    /// rayCastImage, so it forms the press area. The three state colours carry the same alpha 01,
    /// which keeps the area unseen in each state. The children do not take presses through their
    /// images, and each starts inactive, so a fresh copy shows nothing until something switches a
    /// child on.
    /// </summary>
    private static UiNode UIInteractionNode() =>
        UiNode.Box("UIInteractionNode", 0, 0, 120, 120)
            .Image("#00000001", true)
            .Add("UIInteractionNode", new JsonObject
            {
                ["icon"] = new JsonArray
                {
                    new JsonObject
                    {
                        // Each record ties a station name to the child called "icon_" plus that
                        // name, here icon_Handle. The path is plain text that UiNode.Ref does not
                        // check, so a new station needs both a record and a child whose names
                        // agree. Stations may share a picture, as HideDoor and HideToDesk do, but
                        // each still has its own node.
                        ["station"] = "Handle",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_Handle"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "HideDoor",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_HideDoor"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "Lockdead",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_Lockdead"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "Watch",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_Watch"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "HideToDesk",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_HideToDesk"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "WatchTV",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_WatchTV"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "ConnotWatchTV",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_ConnotWatchTV"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "noPickUp",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_noPickUp"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                    new JsonObject
                    {
                        ["station"] = "None",
                        ["icon"] = UiNode.Ref("UIInteractionNode/icon_None"),
                        ["audio"] = "",
                        ["mute"] = false,
                    },
                },
                ["circleIcon"] = UiNode.Ref("UIInteractionNode/circleIcon"),
                ["failTips"] = UiNode.Ref("UIInteractionNode/failTips", "Text"),
                ["showTips"] = UiNode.Ref("UIInteractionNode/showTips", "Text"),
                ["keyHint"] = UiNode.Ref("UIInteractionNode/keyHint", "Text"),
                ["rayCastImage"] = UiNode.Ref("UIInteractionNode", "Image"),
                ["maxShowTime"] = 1,
                ["normalColor"] = "#FFFFFF01",
                ["pressedColor"] = "#FFFFFF01",
                ["disabledColor"] = "#FFFFFF01",
            }).Kids(
            CircleIcon("circleIcon", 28, 28, "#E8DCC8AA", "Altas/GameUI/GameUI_Interact.png"),
            UiNode.Box("icon_Handle", 0, 0, 64, 64).Image(Ink, false, "Altas/GameUI/Interact_Handle.png").Inactive(),
            CircleIcon("icon_HideDoor", 64, 64, "#7FA8C8FF", "Altas/GameUI/Interact_Hide.png"),
            CircleIcon("icon_Lockdead", 64, 64, "#B03A2EFF", "Altas/GameUI/Interact_Lockdead.png"),
            CircleIcon("icon_Watch", 64, 64, "#C8B060FF", "Altas/GameUI/Interact_Watch.png"),
            CircleIcon("icon_HideToDesk", 64, 64, "#7FA8C8FF", "Altas/GameUI/Interact_Hide.png"),
            CircleIcon("icon_WatchTV", 64, 64, "#C8B060FF", "Altas/GameUI/Interact_WatchTV.png"),
            CircleIcon("icon_ConnotWatchTV", 64, 64, "#808080FF", "Altas/GameUI/Interact_CannotWatchTV.png"),
            CircleIcon("icon_noPickUp", 64, 64, "#808080FF", "Altas/GameUI/Interact_NoPickUp.png"),
            UiNode.Box("icon_None", 0, 0, 64, 64).Image("#00000000").Inactive(),
            UiNode.Box("keyHint", 0, -58, 60, 36).Image("#000000AA").Text("E", 26).Inactive(),
            // Written over the 3D view by the prop, on a pale wall as on a dark one: a see-through dark box and a
            // shadow under the letters (with the shadow alone, a tester still could not read one over a pale tank).
            UiNode.Box("showTips", 0, 70, 520, 44).Text("", 26).Set("Text", TipShadow).Inactive(),
            UiNode.Box("failTips", 0, 110, 620, 44).Text("", 26, "#FFB0A0FF").Set("Text", TipShadow).Inactive());

    /// <summary>
    /// Merged by Set into the fields of an existing Text component: text, size and colour stay, and
    /// these keys are added. Text must therefore be called before Set, which throws when the node
    /// has no such component. The box's alpha 8C is 140 of 255, about 55 percent, while the
    /// shadow's E0 is about 88 percent.
    /// </summary>
    private static JsonObject TipShadow => new()
    {
        ["shadowColor"] = "#000000E0", ["shadowDistance"] = new JsonArray(3, 3), ["backColor"] = "#0000008C", ["backPadding"] = new JsonArray(12, 4),
    };

    /// <summary>
    /// Any round shape comes from the sprite; the code only makes a tinted, centred box. Raycasts
    /// are off so that the icon does not catch a press meant for the root's image.
    /// </summary>
    private static UiNode CircleIcon(string name, int w, int h, string color, string sprite) =>
        UiNode.Box(name, 0, 0, w, h)
            .Image(color, false, sprite)
            .Inactive();

    /// <summary>
    /// The root has no image, so the press lands on Button, whose image takes raycasts and whose
    /// UIBtnBase is what btnBase refers to. The tints multiply the face colour: pressed, the red
    /// channel 7A (122) becomes 122 * 200 / 255, about 96, and disabled halves the alpha. The root
    /// and point both start inactive, so activating the root shows Button alone. Both hints are
    /// called keyHint and are told apart only by their parent in the path.
    /// </summary>
    private static UiNode AssBtn() =>
        UiNode.Box("AssBtn", 0, 0, 96, 96)
            .Add("AssExcuteBtn", new JsonObject
            {
                ["isAssBtn"] = true,
                ["btnBase"] = UiNode.Ref("AssBtn/Button", "UIBtnBase"),
                ["point"] = UiNode.Ref("AssBtn/point"),
            })
            .Inactive().Kids(
            UiNode.Box("Button", 0, 0, 84, 84)
                .Image("#7A1010DD", true)
                .Add("UIBtnBase", Tints(White, "#C8C8C8FF", "#FFFFFF80")).Kids(
                UiNode.Box("Blade", 0, 8, 10, 44).Image(Ink),
                UiNode.Box("keyHint", 0, -26, 84, 30).Text("V", 24)),
            // Out of reach: the button's dim shadow, so a player at the monster's back sees V is near.
            UiNode.Box("point", 0, 0, 48, 48).Image("#7A101088").Inactive().Kids(
                UiNode.Box("keyHint", 0, 0, 48, 30).Text("V", 18, "#E8DCC8AA")));

    /// <summary>
    /// Whatever is not overridden comes from AssBtn: the sizes, the tints, the V hints, the
    /// inactive root and the point with its own colour. A change made there therefore reaches this
    /// button too, except for isAssBtn and the face colour.
    /// </summary>
    private static UiNode ExcuteBtn() =>
        UiNode.Variant("ExcuteBtn", "UICompont/GameUi/AssBtn.prefab", new JsonArray
        {
            new JsonObject
            {
                // The empty path addresses the root, where AssExcuteBtn sits, while "Button" below
                // is a child's name in AssBtn and has to follow any rename there.
                ["path"] = "",
                ["component"] = "AssExcuteBtn",
                ["fields"] = new JsonObject { ["isAssBtn"] = false },
            },
            new JsonObject
            {
                ["path"] = "Button",
                ["component"] = "Image",
                ["fields"] = new JsonObject { ["color"] = "#5A3A08DD" },
            },
        });

    /// <summary>
    /// The background takes no raycasts, so the notice does not block presses on what lies beneath
    /// it. The icon is anchored to the left edge with its centre at 45, so its 56 units run from 17
    /// to 73. The count is empty here, and both parts are reached through the GetPropTip
    /// references. The root is left active, unlike PopupLabel's.
    /// </summary>
    private static UiNode GetDaoJu() =>
        UiNode.Box("GetDaoJu", 0, 0, 260, 70)
            .Image("#000000A8", false, "Altas/GameUI/GameUI_Panel.png")
            .Add("GetPropTip", new JsonObject
            {
                ["icon"] = UiNode.Ref("GetDaoJu/icon", "Image"),
                ["count"] = UiNode.Ref("GetDaoJu/count", "Text"),
            }).Kids(
            UiNode.Box("icon", 45, 0, 56, 56, 0, 0.5f).Image(White),
            UiNode.Span("count", 0, 0, 1, 1, 40, 0, -90).Line("", 30, "#FFE8A0FF", "MiddleLeft"));

    /// <summary>
    /// Text and PopupLabel sit on the same object, so no path reference is needed. The root is
    /// inactive, and a copy of an inactive object is inactive too, so whoever copies it has to
    /// activate the copy.
    /// </summary>
    private static UiNode PopupLabel() =>
        UiNode.Box("PopupLabel", 0, 0, 400, 60)
            .Text("", 34, "#FFE8A0FF")
            .Component("PopupLabel", new JsonObject())
            .Inactive();

    /// <summary>
    /// The type and the gold icon colour are defaults that StoreWindows replaces for each currency.
    /// Only bg takes raycasts, so it is the press area for the whole 260 x 72 button. The lack tip
    /// hangs from the bottom edge: centred at -40 and 50 high, it spans 15 to 65 below the button,
    /// and it stays hidden until lack is activated.
    /// </summary>
    private static UiNode MoneyButton() =>
        UiNode.Box("MoneyButton", 0, 0, 260, 72)
            .Add("MoneyButton", new JsonObject
            {
                ["type"] = "Element",
                ["playMode"] = "Story",
                ["lackAnimationTime"] = 1,
                ["text"] = UiNode.Ref("MoneyButton/text", "Text"),
                ["plus"] = UiNode.Ref("MoneyButton/plus", "Image"),
                ["lack"] = UiNode.Ref("MoneyButton/lack"),
            }).Kids(
            UiNode.Stretch("bg").Image("#101214D0", true),
            UiNode.Box("icon", 38, 0, 52, 52, 0, 0.5f).Image("#C9A14AFF"),
            UiNode.Span("text", 0, 0, 1, 1, 4, 0, -132).Text("0", 34, White, "MiddleRight"),
            UiNode.Box("plus", -30, 0, 40, 40, 1, 0.5f).Image("#3E8E41FF").Kids(
                UiNode.Stretch("label").Text("+", 34)),
            UiNode.Box("lack", 0, -40, 200, 50, 0.5f, 0).Inactive().Kids(
                UiNode.Stretch("tip").Image("#8A1F1FE6").Kids(
                    UiNode.Stretch("label").Label(27003, 28))));
}
