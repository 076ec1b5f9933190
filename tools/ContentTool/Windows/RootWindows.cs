/*
 * Builds the scene tree that holds the whole interface, plus a sample window and a sample popup.
 * UIRoot joins the canvas, a camera and a 3D preview corner; Canvas in turn stacks the layers for
 * windows, masks, loading, notices and the common popup. Components in the root tree find their
 * targets by path strings that start at UIRoot, so renaming or moving a node means changing each
 * path that runs through it. Sibling order matters as well, since Unity draws later siblings of a
 * canvas over earlier ones.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The interface's root scene and the two sample windows.</summary>
internal static class RootWindows
{
    /// <summary>
    /// An iterator: each tree is built when the caller reaches its entry, and a second enumeration
    /// builds fresh trees. The path is the prefab's name in the content, and the root node of each
    /// tree has the same name as its file.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/UIRoot.prefab", UIRoot());
        yield return ("UI/SampleWindow.prefab", SampleWindow());
        yield return ("UI/SamplePopup.prefab", SamplePopup());
    }

    /// <summary>
    /// The 3D corner sits at y -500, away from the root's own origin, and UI3DShow on it holds the
    /// preview camera, light and probe. Things are switched off at two levels: PreviewCamera and
    /// LightProbe are inactive nodes, while the 2D camera and the light are disabled components on
    /// active nodes, so turning them on takes a different step for each kind. CreatPoint and
    /// PreviewCamera share a parent, which puts them about 1.61 units apart (0.15 up, 1.6 back),
    /// well inside the clip planes of 0.05 and 10. The camera draws into a render texture, not to
    /// the screen.
    /// </summary>
    private static UiNode UIRoot() =>
        UiNode.Placed("UIRoot").Kids(
            Canvas(),
            UiNode.Placed("Camera").Kids(
                UiNode.Placed("2D").Component("Camera", new JsonObject(), enabled: false)),
            UiNode.Placed("3DParent", new JsonObject { ["position"] = UiNode.Arr(0, -500, 0) })
                .Add("UI3DShow", new JsonObject
                {
                    ["camera"] = UiNode.Ref("UIRoot/3DParent/PreviewCamera", "Camera"),
                    ["realtimeLight"] = new JsonArray { UiNode.Ref("UIRoot/3DParent/PreviewLight", "Light") },
                    ["lightProbe"] = UiNode.Ref("UIRoot/3DParent/LightProbe"),
                }).Kids(
                UiNode.Placed("CreatPoint", new JsonObject { ["position"] = UiNode.Arr(0, 0, 0) }),
                UiNode.Placed("PreviewCamera", new JsonObject { ["position"] = UiNode.Arr(0, 0.15f, -1.6f), ["euler"] = UiNode.Arr(4, 0, 0) })
                    .Add("Camera", new JsonObject
                    {
                        ["fieldOfView"] = 35,
                        ["nearClipPlane"] = 0.05,
                        ["farClipPlane"] = 10,
                        ["clearColor"] = "#14171BFF",
                        ["depth"] = -10,
                        ["targetTexture"] = new JsonObject { ["asset"] = "Assets/Bundles/RenderTexture/Bag.rendertexture" },
                    })
                    .Inactive(),
                UiNode.Placed("PreviewLight", new JsonObject { ["position"] = UiNode.Arr(1.2f, 1.5f, -1.5f) })
                    .Component("Light", new JsonObject { ["range"] = 8, ["intensity"] = 1.6, ["color"] = "#FFF2E0FF" }, enabled: false),
                UiNode.Placed("LightProbe").Inactive()));

    /// <summary>
    /// A 10 by 10 marker for a position outside the view. The offsets used are one full reference
    /// screen, 1920 by 1080, so a full-width window centred on Left spans -2880 to -960 and ends
    /// just at the screen's left edge. If the reference resolution changes, these offsets have to
    /// follow.
    /// </summary>
    private static UiNode Anchor(string name, int x, int y) =>
        UiNode.Box(name, x, y, 10, 10);

    /// <summary>
    /// One button of the common popup, anchored to the panel's bottom edge. The name is Slot plus
    /// the index, and the popup's reference paths rely on it, as they do on the child names subIcon
    /// and label. Both children sit at the centre, so they overlap if the icon is shown while the
    /// layout group is still disabled; once enabled, that group lines them up with 12 units
    /// between.
    /// </summary>
    private static UiNode Slot(int i, int x) =>
        UiNode.Box("Slot" + i, x, 80, 260, 90, 0.5f, 0)
            .Image("#34403BFF", true)
            .Add("Button", new JsonObject { ["transition"] = "ColorTint" })
            .Component("HorizontalLayoutGroup", new JsonObject
            {
                ["spacing"] = 12,
                ["childAlignment"] = "MiddleCenter",
                ["childControlWidth"] = true,
            }, enabled: false).Kids(
            UiNode.Box("subIcon", 0, 0, 48, 48).Image(White).Inactive(),
            UiNode.Box("label", 0, 0, 200, 80).Text("", 32, "#E8E4DAFF"));

    /// <summary>
    /// Layers from back to front: Windows, TopWindow, PrefabUI, TeachMask, CommonPopup, Mask. The
    /// popup therefore covers ordinary windows, and Mask covers the popup; inside PrefabUI the same
    /// rule puts Loading over the black and white masks and AdsFail over LockUI. Most overlays
    /// start inactive. Two names occur in two roles: BlackMaskChange and WhiteMaskChange are
    /// components on BlackMask and WhiteMask, and also separate sibling nodes with a plain image.
    /// Loading's canvasGroup reference depends on the Group call on that node, and its title starts
    /// inactive inside an inactive parent, so both must be activated before it shows.
    /// </summary>
    private static UiNode Canvas() =>
        UiNode.Stretch("Canvas")
            .Add("Canvas", new JsonObject { ["sortingOrder"] = 0 })
            .Add("CanvasScaler", new JsonObject { ["referenceResolution"] = UiNode.Arr(1920, 1080), ["matchByAspect"] = true }).Kids(
            UiNode.Stretch("Windows"),
            UiNode.Stretch("TopWindow").Kids(
                UiNode.Span("TopMenu", 0, 1, 1, 1, 0, 0, 0, 120).Pivot(0.5f, 1),
                UiNode.Span("MenuBar", 0, 0, 1, 0, 0, 0, 0, 120).Pivot(0.5f, 0)),
            UiNode.Stretch("PrefabUI").Kids(
                UiNode.Stretch("WinPos").Kids(
                    Anchor("Left", -1920, 0),
                    Anchor("Right", 1920, 0),
                    Anchor("Up", 0, 1080),
                    Anchor("Down", 0, -1080)),
                UiNode.Stretch("BlackMask")
                    .Image("#000000FF", true)
                    .Add("BlackMaskChange", new JsonObject
                    {
                        ["maskImage"] = UiNode.Ref("UIRoot/Canvas/PrefabUI/BlackMask", "Image"),
                        ["text"] = UiNode.Ref("UIRoot/Canvas/PrefabUI/BlackMask/text", "Text"),
                    })
                    .Inactive().Kids(
                    UiNode.Span("text", 0.1f, 0.4f, 0.9f, 0.6f)
                        .Add("Text", new JsonObject
                        {
                            ["text"] = "",
                            ["fontSize"] = 44,
                            ["color"] = "#FFFFFF00",
                            ["alignment"] = "MiddleCenter",
                            ["raycastTarget"] = false,
                            ["richText"] = true,
                        })),
                UiNode.Stretch("WhiteMask")
                    .Image("#FFFFFF00")
                    .Add("WhiteMaskChange", new JsonObject { ["maskImage"] = UiNode.Ref("UIRoot/Canvas/PrefabUI/WhiteMask", "Image") })
                    .Inactive(),
                UiNode.Stretch("Loading")
                    .Group(0)
                    .Image("#05070AE6", true)
                    .Add("UILoading", new JsonObject
                    {
                        ["canvasGroup"] = UiNode.Ref("UIRoot/Canvas/PrefabUI/Loading", "CanvasGroup"),
                        ["title"] = UiNode.Ref("UIRoot/Canvas/PrefabUI/Loading/title", "Text"),
                    })
                    .Inactive().Kids(
                    UiNode.Span("title", 0, 0, 1, 0, 0, 160, 0, 80).Text("", 40).Inactive()),
                UiNode.Stretch("LowHealth").Image("#8A00004C").Inactive(),
                UiNode.Stretch("BlackMaskChange").Group(0).Image("#000000FF").Inactive(),
                UiNode.Stretch("WhiteMaskChange").Group(0).Image(White).Inactive(),
                UiNode.Stretch("LockUI")
                    .Add("CanvasGroup", new JsonObject { ["alpha"] = 0, ["blocksRaycasts"] = false })
                    .Add("LockUI", new JsonObject { ["content"] = UiNode.Ref("UIRoot/Canvas/PrefabUI/LockUI/panel/content", "Text") })
                    .Inactive().Kids(
                    UiNode.Box("panel", 0, -300, 900, 120).Image("#101214E0").Kids(
                        UiNode.Span("content", 0, 0, 1, 1, 0, 0, -40).Text("", 38, Ink))),
                UiNode.Stretch("AdsFail")
                    .Add("CanvasGroup", new JsonObject { ["alpha"] = 0, ["blocksRaycasts"] = false })
                    .Inactive().Kids(
                    UiNode.Box("panel", 0, -200, 760, 120).Image("#3A0E0EE6").Kids(
                        UiNode.Span("text", 0, 0, 1, 1, 0, 0, -40).Label(27001, 38, "#F0D8D0FF")))),
            TeachMask("TeachMask", "#00000070"),
            UiNode.Stretch("CommonPopup")
                .Image("#000000B4", true)
                .Add("CommonPopup", new JsonObject
                {
                    ["buttons"] = new JsonArray
                    {
                        new JsonObject
                        {
                            // These entries are written out by hand while the slots come from the
                            // range of three further down, so the two must change together. The
                            // slot positions are -300, 0 and 300; at 260 wide they leave 40 units
                            // between them and stay within the 960-wide panel. A fourth slot by
                            // the same formula would be centred on 600, past the panel's right
                            // edge at 480.
                            ["button"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot0", "Button"),
                            ["content"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot0/label", "Text"),
                            ["subIcon"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot0/subIcon", "Image"),
                        },
                        new JsonObject
                        {
                            ["button"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot1", "Button"),
                            ["content"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot1/label", "Text"),
                            ["subIcon"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot1/subIcon", "Image"),
                        },
                        new JsonObject
                        {
                            ["button"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot2", "Button"),
                            ["content"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot2/label", "Text"),
                            ["subIcon"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/Slot2/subIcon", "Image"),
                        },
                    },
                    ["title"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/title", "Text"),
                    ["icon"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/icon", "Image"),
                    ["content"] = UiNode.Ref("UIRoot/Canvas/CommonPopup/panel/content", "Text"),
                })
                .Inactive().Kids(
                UiNode.Box("panel", 0, 0, 960, 560).Image("#16191BF2", true).Kids(
                    UiNode.Span("title", 0, 1, 1, 1, 0, -50, 0, 80).Text("", 44, "#E8E4DAFF"),
                    UiNode.Box("icon", 0, 90, 120, 120).Image(White).Inactive(),
                    UiNode.Span("content", 0, 0, 1, 1, 0, 20, -80, -260).Text("", 32, "#E8E4DAFF"))
                    .Kids(Enumerable.Range(0, 3).Select(i => Slot(i, -300 + i * 300)))),
            UiNode.Stretch("Mask")
                .Image("#00000000", true)
                .Add("UIMask", new JsonObject
                {
                    ["bg"] = UiNode.Ref("UIRoot/Canvas/Mask", "Image"),
                    ["dot"] = UiNode.Ref("UIRoot/Canvas/Mask/dot"),
                    ["maskColor"] = "#00000080",
                    ["normalColor"] = "#00000000",
                })
                .Inactive().Kids(
                UiNode.Box("dot", 0, 0, 48, 48).Image("#E0D0B0FF").Inactive()));

    /// <summary>
    /// Exercises rich text, filled images and tweens in one window. The size tag makes the first
    /// word 56 high while the rest keeps 40. Image comes before Set, which names that same
    /// component to give it its fill: three quarters of a circle for badge, and half of 300, so 150
    /// units, for glow. Both tweens give endValue as three numbers; Fade puts its goal of 0.3 in
    /// the first and leaves the others zero. Glow asks to play by itself, whereas badge sets no
    /// autoPlay.
    /// </summary>
    private static UiNode SampleWindow() =>
        UiNode.Stretch("SampleWindow")
            .Image("#1A2026F0", true)
            .Add("PlainView", new JsonObject { ["tweenInterval"] = 0.3, ["delay"] = 0, ["canPhysicExit"] = true }).Kids(
            UiNode.Span("title", 0, 1, 1, 1, 0, -40, 0, 100).Pivot(0.5f, 1).Text("<size=56>Sample</size> window", 40),
            UiNode.Box("badge", 0, 0, 200, 200)
                .Image("#B03A2EFF", true)
                .Set("Image", new JsonObject { ["type"] = "Filled", ["fillMethod"] = "Radial360", ["fillAmount"] = 0.75 })
                .Add("TweenAnimation", new JsonObject
                {
                    ["animationType"] = "Scale",
                    ["endValue"] = UiNode.Arr(1.1f, 1.1f, 1),
                    ["duration"] = 0.2,
                    ["loops"] = 1,
                }),
            UiNode.Box("glow", 0, -200, 300, 20)
                .Image(Ink, true)
                .Set("Image", new JsonObject { ["type"] = "Filled", ["fillMethod"] = "Horizontal", ["fillAmount"] = 0.5 })
                .Add("TweenAnimation", new JsonObject
                {
                    ["animationType"] = "Fade",
                    ["endValue"] = UiNode.Arr(0.3f, 0, 0),
                    ["duration"] = 0.8,
                    ["loops"] = -1,
                    ["loopType"] = "Yoyo",
                    ["autoPlay"] = true,
                }));

    /// <summary>
    /// Shows clipping at work. The panel's right edge is at 320, and the overflow box, centred on
    /// 400 and 300 wide, runs from 250 to 550. RectMask2D on the panel leaves the strip from 250 to
    /// 320 visible and cuts the rest; without it the box would stick out over the backdrop. The
    /// message mixes Latin and Chinese characters, so its font has to cover both.
    /// </summary>
    private static UiNode SamplePopup() =>
        UiNode.Stretch("SamplePopup")
            .Image("#00000060", true)
            .Add("PlainView", new JsonObject { ["tweenInterval"] = 0.25, ["delay"] = 0, ["canPhysicExit"] = true }).Kids(
            UiNode.Box("panel", 0, 0, 640, 360).Image("#2B3138FF", true).Component("RectMask2D", new JsonObject()).Kids(
                UiNode.Stretch("message", 20).Text("A sample popup. \u793a\u4f8b\u5f39\u7a97", 36),
                UiNode.Box("overflow", 400, 0, 300, 300).Image(White, true)));
}
