/*
 * Builds the tool stand's four windows as UiNode trees, which UiWriter turns into prefab text. All
 * pairs each root with its asset path, and each window method nests its boxes, pictures and texts
 * and attaches the window's component with its settings. Components point at other objects by full
 * path from the window's root, written as strings apart from the tree itself, so an object that is
 * renamed or moved needs its paths changed too. Repeated pieces come from helpers that derive
 * names and paths from an index or a parent path. The class keeps no state besides one colour
 * constant.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The tool stand's windows: the stand's menu, weapon upgrade and equip, ammunition crafting.</summary>
internal static class WeaponWindows
{
    /// <summary>
    /// An iterator: a window is built only when the caller reaches it, and built anew on each
    /// enumeration. Each file name equals the name of the root object inside, and that root name
    /// also begins the reference paths, so renaming a window touches all three.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/ToolsChoose.prefab", ToolsChoose());
        yield return ("UI/WeaponUpgradeUI.prefab", WeaponUpgradeUI());
        yield return ("UI/WeaponEquipUI.prefab", WeaponEquipUI());
        yield return ("UI/BulletCreatUI.prefab", BulletCreatUI());
    }

    /// <summary>
    /// The three rows are 100 high and stand 120 apart (110, -10, -130), which leaves gaps of 20
    /// between them. The component gets three settings and no references to the rows, so no path in
    /// this method would show that a row had been renamed. The bulletCreat row uses the same text
    /// key, 31108, as the title of the window built by BulletCreatUI.
    /// </summary>
    private static UiNode ToolsChoose() =>
        UiNode.Stretch("ToolsChoose")
            .Image("#05070AD8", true)
            .Add("ToolsChoose", new JsonObject { ["tweenInterval"] = 0.3, ["delay"] = 0, ["canPhysicExit"] = true }).Kids(
            UiNode.Box("menu", 0, 0, 620, 560).Image("#161B22F0", true).Kids(
                UiNode.Box("title", 0, 220, 560, 60).Label(31118, 40, Ink),
                WeaponUpgrade("weaponUpgrade", 110, 31111, "weaponUpgradeLock"),
                WeaponUpgrade("weaponSelection", -10, 31112, "weaponSelectionLock"),
                WeaponUpgrade("bulletCreat", -130, 31108, "bulletCreatLock"),
                UiNode.Box("back", 0, -230, 220, 64)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31103, 30))));

    /// <summary>
    /// One row of the stand's menu, used for all three choices and not just the upgrade. The last
    /// parameter is the object name of the row's lock picture, so each row has a differently named
    /// lock. The lock starts inactive and has to be switched on at run time. At x 220 and 50 wide
    /// it covers 195 to 245, inside the row's right edge at 260.
    /// </summary>
    private static UiNode WeaponUpgrade(string name, int y, int label, string weaponUpgradeLock) =>
        UiNode.Box(name, 0, y, 520, 100)
            .Image(White, true)
            .Add("UIBtnBase", Tints("#2E3A46FF", "#282F38FF", "#30363C80")).Kids(
            UiNode.Stretch("label").Label(label, 30),
            UiNode.Box(weaponUpgradeLock, 220, 0, 50, 50).Image(White, false, "Altas/GameUI/GameUI_Lock.png").Inactive());

    // Nearly solid: the tool board's handles seen through the panels read as marks beside the prices.
    private const string UpgradePanel = "#10151BF6";

    /// <summary>
    /// The canvas is a column 820 wide along the right edge, as high as the window; its pivot on
    /// the right side keeps it 20 inside that edge, where a centred pivot would push about half of
    /// it out. RefRange names part0 to part4, so its 5 must equal the count of Part calls below.
    /// The element and token prices share one place (-320), as do their counters (-250, -40), so
    /// the row reads clearly only while one of the two is shown. The counters' parent path must end
    /// in a slash, because names are appended directly.
    /// </summary>
    private static UiNode WeaponUpgradeUI() =>
        UiNode.Stretch("WeaponUpgradeUI")
            .Image("#00000000", true)
            .Add("WeaponUpgradeUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["partItems"] = UiNode.RefRange("WeaponUpgradeUI/canvas/parts/part", 5, "WeaponUpgradeUIItem"),
            }).Kids(
            UiNode.Span("canvas", 1, 0, 1, 1, -20, 0, 820).Pivot(1, 0.5f).Group().Kids(
                UiNode.Box("title", 0, 480, 780, 60).Label(31123, 44, Ink),
                UiNode.Box("parts", 0, 300, 780, 250).Image(UpgradePanel, true).Kids(Enumerable.Range(0, 5).Select(i => Part(i, 40 + i * 150))),
                UiNode.Box("partInfoRoot", 0, 40, 780, 240).Image(UpgradePanel, true).Kids(
                    UiNode.Box("partInfoName", 0, 80, 740, 50).Text("", 34, "#F0E0B0FF"),
                    UiNode.Box("partInfoLevel", 0, 30, 740, 40).Text("", 26, Ink),
                    UiNode.Box("partInfo", 0, -50, 740, 110).Text("", 24, Ink, "UpperLeft")),
                UiNode.Box("upgradeRoot", 0, -170, 780, 150).Image(UpgradePanel, true).Kids(
                    PriceIcon("upgradeElement", -320, "Element"),
                    CurrencyCounter("WeaponUpgradeUI/canvas/upgradeRoot/", "elementMoney", -250, -40, "Element"),
                    PriceIcon("upgradeAlloy", -100, "Alloy"),
                    CurrencyCounter("WeaponUpgradeUI/canvas/upgradeRoot/", "alloyMoney", -30, -40, "Alloy"),
                    PriceIcon("upgradeToken", -320, "Token"),
                    CurrencyCounter("WeaponUpgradeUI/canvas/upgradeRoot/", "tokenMoney", -250, -40, "Token"),
                    UiNode.Box("upgradeBtn", 250, 20, 220, 72)
                        .Image(White, true)
                        .Add("UIBtnBase", Tints("#7A5A20FF", "#282F38FF", "#30363C80")).Kids(
                        UiNode.Stretch("label").Label(31101, 30))),
                UiNode.Box("nextBtn", -200, -380, 340, 90)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#2E3A46FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Box("nextWeapinIcon", -110, 0, 90, 60).Image(White),
                    UiNode.Box("nextWeaponName", 50, 12, 220, 40).Text("", 26, Ink),
                    UiNode.Box("nextHint", 50, -22, 220, 30).Label(31102, 20, Ink)),
                UiNode.Box("backBtn", 250, -380, 220, 72)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31103, 30))));

    /// <summary>
    /// One weapon part as a toggle. Anchor and pivot are both the top left corner, so x is the left
    /// edge: the caller's 40 + i * 150 gives 40, 190, 340, 490 and 640, and the last part, 140
    /// wide, ends at 780, the full width of the row. References without a component name (maxImage,
    /// upEffect) point at the object itself, and both objects start inactive. Unlike Kind, the
    /// toggle names no group, so its fields do not tie it to the other parts.
    /// </summary>
    private static UiNode Part(int i, int x) =>
        UiNode.Box("part" + i, x, -40, 140, 170, 0, 1).Pivot(0, 1)
            .Image("#222A33FF", true)
            .Add("UIToggle", new JsonObject { ["graphic"] = UiNode.Ref("WeaponUpgradeUI/canvas/parts/part" + i + "/selected", "Image") })
            .Add("WeaponUpgradeUIItem", new JsonObject
            {
                ["toggleIndex"] = i,
                ["toggle"] = UiNode.Ref("WeaponUpgradeUI/canvas/parts/part" + i, "UIToggle"),
                ["partName"] = UiNode.Ref("WeaponUpgradeUI/canvas/parts/part" + i + "/partName", "Text"),
                ["partIcon"] = UiNode.Ref("WeaponUpgradeUI/canvas/parts/part" + i + "/partIcon", "Image"),
                ["maxImage"] = UiNode.Ref("WeaponUpgradeUI/canvas/parts/part" + i + "/maxImage"),
                ["upEffect"] = UiNode.Ref("WeaponUpgradeUI/canvas/parts/part" + i + "/upEffect"),
            }).Kids(
            UiNode.Stretch("selected").Image("#C8A04840"),
            UiNode.Box("partIcon", 0, 20, 90, 90).Image(White),
            UiNode.Box("partName", 0, -60, 136, 40).Text("", 20, Ink),
            UiNode.Box("maxImage", 36, 65, 64, 24).Image("#C8A048FF").Inactive().Kids(
                UiNode.Stretch("max").Label(928, 16, Ink)),
            UiNode.Stretch("upEffect").Image("#F0D06060").Inactive());

    /// <summary>
    /// The price text, empty until it is filled at run time. PriceIcon passes x + 90 to make room
    /// for the picture: for -320 the text is centred on -230 and spans -285 to -175, while the
    /// icon, 80 to the left at -310, ends at -288. The icon is a child of the text object, so
    /// hiding the price hides both.
    /// </summary>
    private static UiNode Price(string name, int x) =>
        UiNode.Box(name, x, 20, 110, 50).Text("", 32, Ink, "MiddleLeft");

    // A price with its currency's picture before it: the price's object is the text the screen fills and hides.
    private static UiNode PriceIcon(string name, int x, string currency) =>
        Price(name, x + 90).Kids(UiNode.Box("icon", -80, 0, 44, 44).Image(White, sprite: StoreWindows.MoneyIcon(currency)));

    /// <summary>
    /// Four slots stand 320 apart (-480, -160, 160, 480) and three entries 330 apart (-330, 0,
    /// 330). The counts given to RefRange must match the two Range calls that create them.
    /// EquipSlot appends the slot's name to its parent path, so that path ends in a slash; false
    /// marks the slots as not being on the HUD. The entries receive weapon numbers 111, 121 and
    /// 131. The dragIcon object is referenced twice, for its picture and its rectangle, and comes
    /// last among the children because later siblings are drawn over earlier ones in Unity's UI.
    /// </summary>
    private static UiNode WeaponEquipUI() =>
        UiNode.Stretch("WeaponEquipUI")
            .Image("#05070AE0", true)
            .Add("WeaponEquipUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["m_rt"] = UiNode.Ref("WeaponEquipUI", "RectTransform"),
                ["equipWeapons"] = UiNode.RefRange("WeaponEquipUI/slots/slot", 4, "EquipWeapon"),
                ["unEquipWeaponItems"] = UiNode.RefRange("WeaponEquipUI/list/entry", 3, "UnEquipWeaponItem"),
                ["dragIcon"] = UiNode.Ref("WeaponEquipUI/dragIcon", "Image"),
                ["dragIconRT"] = UiNode.Ref("WeaponEquipUI/dragIcon", "RectTransform"),
            }).Kids(
            UiNode.Box("title", 0, -70, 900, 60, 0.5f, 1).LineLabel(29124, 40, Ink),
            UiNode.Box("hint", 0, -125, 900, 40, 0.5f, 1).LineLabel(29133, 24, "#B0B8C0FF"),
            UiNode.Stretch("slots").Kids(Enumerable.Range(0, 4).Select(i => EquipSlot("WeaponEquipUI/slots/", i, -480 + i * 320, 120, 280, 170, false))),
            UiNode.Stretch("list").Kids(Enumerable.Range(0, 3).Select(i => Entry(i, -330 + i * 330, 111 + i * 10))),
            UiNode.Box("backBtn", -100, -70, 150, 70, 1, 1)
                .Image(White, true, "Altas/GameUI/GameUI_Button.png")
                .Add("UIBtnBase", Tints("#2E3A44FF", "#2E3A44FF", "#30363C80")).Kids(
                UiNode.Stretch("label").LineLabel(29125, 26, Ink)),
            UiNode.Box("dragIcon", 0, 0, 200, 80).Image(White).Inactive());

    /// <summary>
    /// A weapon slot of the equip window or of the HUD's weapon wheel (<paramref name="onHud"/>), under the object
    /// <paramref name="parent"/>, with its number key in the corner.
    /// </summary>
    public static UiNode EquipSlot(string parent, int i, float x, float y, float w, float h, bool onHud) =>
        UiNode.Box("slot" + i, x, y, w, h)
            .Image(White, true, "Altas/GameUI/GameUI_Panel.png")
            .Add("UIBtnBase", Tints(White, "#B0B0B0FF", "#80808080"))
            .Add("EquipWeapon", new JsonObject
            {
                ["index"] = i,
                ["gameuiItme"] = onHud,
                ["selectBtn"] = UiNode.Ref(parent + "slot" + i, "UIBtnBase"),
                ["selectImage"] = UiNode.Ref(parent + "slot" + i + "/selectImage"),
                ["lockImage"] = UiNode.Ref(parent + "slot" + i + "/lockImage"),
                ["unGetImage"] = UiNode.Ref(parent + "slot" + i + "/unGetImage"),
                ["weaponInfoRoot"] = UiNode.Ref(parent + "slot" + i + "/weaponInfoRoot"),
                ["weaponIcon"] = UiNode.Ref(parent + "slot" + i + "/weaponInfoRoot/weaponIcon", "Image"),
                ["weaponName"] = UiNode.Ref(parent + "slot" + i + "/weaponInfoRoot/weaponName", "Text"),
                ["weaponBullet"] = UiNode.Ref(parent + "slot" + i + "/weaponInfoRoot/weaponBullet", "Text"),
                ["weaponBagBullet"] = UiNode.Ref(parent + "slot" + i + "/weaponInfoRoot/weaponBagBullet", "Text"),
            }).Kids(
            UiNode.Span("selectImage", 0, 0, 1, 1, 0, 0, 8, 8)
                .Image("#FFD87070", false, "Altas/GameUI/GameUI_Panel.png")
                .Inactive(),
            UiNode.Box("lockImage", -22, -22, 34, 34, 1, 1)
                .Image(White, false, "Altas/GameUI/GameUI_Lock.png")
                .Inactive(),
            UiNode.Stretch("unGetImage").Line("\u2014", 40, "#8890A0FF"),
            UiNode.Stretch("weaponInfoRoot").Inactive().Kids(
                UiNode.Box("weaponIcon", 0, 14, 150, 70).Image(White),
                UiNode.Span("weaponName", 0, 1, 1, 1, 0, -14, 0, 26).Pivot(0.5f, 1).Line("", 20, Ink),
                UiNode.Box("weaponBullet", 40, 18, 70, 28, 0, 0).Line("", 22, White),
                UiNode.Box("weaponBagBullet", -40, 18, 70, 28, 1, 0).Line("", 20, "#A0A8B0FF")),
            UiNode.Box("slotKey", 18, -18, 30, 30, 0, 1).Image("#000000A0").Line((i + 1).ToString(CultureInfo.InvariantCulture), 20, "#FFD870FF"));

    /// <summary>
    /// A weapon that can be picked for a slot. Its number is fixed when the asset is built,
    /// separately from the index, so entry1 carries index 1 and weapon 121. The whole entry starts
    /// inactive and stays unseen until it is switched on. Its paths are written for
    /// WeaponEquipUI/list, so unlike EquipSlot it cannot be placed under another parent unchanged.
    /// The name is anchored along the bottom edge and covers 7 to 37 above it, clear of the icon.
    /// </summary>
    private static UiNode Entry(int i, int x, int weaponID) =>
        UiNode.Box("entry" + i, x, -200, 280, 150)
            .Image(White, true, "Altas/GameUI/GameUI_Panel.png")
            .Add("UIBtnBase", Tints(White, "#C0C0C0FF", "#80808080"))
            .Add("UnEquipWeaponItem", new JsonObject
            {
                ["index"] = i,
                ["weaponID"] = weaponID,
                ["selectBtn"] = UiNode.Ref("WeaponEquipUI/list/entry" + i, "UIBtnBase"),
                ["weaponicon"] = UiNode.Ref("WeaponEquipUI/list/entry" + i + "/icon", "Image"),
                ["weaponName"] = UiNode.Ref("WeaponEquipUI/list/entry" + i + "/name", "Text"),
            })
            .Inactive().Kids(
            UiNode.Box("icon", 0, 14, 200, 80).Image(White),
            UiNode.Span("name", 0, 0, 1, 0, 0, 22, 0, 30).Line("", 22, Ink));

    /// <summary>
    /// The kinds box has the panel's size and centre, so positions inside it read as panel
    /// positions; it also holds the ToggleGroup that every Kind refers to. SelectBullet follows the
    /// index in the object names, not the text keys, which run 5101, 5105, 5103, 5107. Costs of a
    /// single make stand on the left at -240 above the make button, those of a group make on the
    /// right at 240 above groupMake. The counters share the rows of the costs (-80 and -150).
    /// makeEffect surrounds ownCount by 10 on each side and starts inactive.
    /// </summary>
    private static UiNode BulletCreatUI() =>
        UiNode.Stretch("BulletCreatUI")
            .Image("#05070AD8", true)
            .Add("BulletCreatUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["SelectBullet"] = UiNode.RefRange("BulletCreatUI/panel/kinds/kind", 4, "UIToggle"),
            }).Kids(
            UiNode.Box("panel", 0, 0, 960, 760).Image("#161B22F0", true).Kids(
                UiNode.Box("title", 0, 340, 900, 50).Label(31108, 40, Ink),
                UiNode.Box("kinds", 0, 0, 960, 760).Component("ToggleGroup", new JsonObject()).Kids(
                    Kind(0, -300, 5101),
                    Kind(1, -100, 5105),
                    Kind(2, 100, 5103),
                    Kind(3, 300, 5107)),
                UiNode.Box("renderTexure", -240, 75, 320, 240)
                    .Add("RawImage", new JsonObject { ["color"] = "#FFFFFFFF" }),
                UiNode.Box("ownCount", 200, 150, 360, 90).Text("", 40, Ink),
                UiNode.Box("mackCount", 200, 60, 360, 60).Text("", 34, Ink),
                Stock("elementObj", -240, -80, "elementIcon", "element"),
                Stock("alloyObj", -240, -150, "alloyIcon", "alloy"),
                Stock("elementGroupObj", 240, -80, "elementIcon", "elementGroup"),
                Stock("alloyGroupObj", 240, -150, "alloyIcon", "alloyGroup"),
                // What the player owns, after the price of one make: a tester could not tell how many makes he could afford.
                CurrencyCounter("BulletCreatUI/panel/", "elementMoney", -40, -80, "Element"),
                CurrencyCounter("BulletCreatUI/panel/", "alloyMoney", -40, -150, "Alloy"),
                UiNode.Box("make", -240, -290, 280, 80)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#7A5A20FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31104, 30)),
                UiNode.Box("groupMake", 240, -290, 280, 80)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#7A5A20FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31105, 30)),
                UiNode.Box("makeEffect", 200, 150, 380, 110).Image("#F0D06040").Inactive(),
                UiNode.Box("back", 380, 335, 160, 60)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31103, 30))));

    // A currency's counter: the amount owned, and the store's "+" for it, as on the store's own counters (a bare
    // orange square beside a price told players nothing). Clicked, it opens the store on that currency; "lack"
    // bounces while there is too little.
    private static UiNode CurrencyCounter(string parent, string name, int x, int y, string type) =>
        UiNode.Box(name, x, y, 150, 48)
            .Image("#0E1216E0", true)
            .Add("MoneyButton", new JsonObject
            {
                ["type"] = type,
                ["text"] = UiNode.Ref(parent + name + "/text", "Text"),
                ["plus"] = UiNode.Ref(parent + name + "/plus", "Image"),
                ["lack"] = UiNode.Ref(parent + name + "/lack"),
                ["normalColor"] = "#FFFFFFFF",
                ["pressedColor"] = "#C0C0C0FF",
                ["disabledColor"] = "#30363C80",
            }).Kids(
            UiNode.Span("text", 0, 0, 1, 1, -24, 0, -60).Text("0", 28, Ink, "MiddleRight"),
            UiNode.Box("plus", -24, 0, 40, 40, 1, 0.5f).Image("#3E8E41FF").Kids(UiNode.Stretch("label").Text("+", 30)),
            UiNode.Box("lack", 0, 60, 60, 40).Inactive().Kids(
                UiNode.Box("arrow", 0, 0, 40, 30).Image("#E04040FF")));

    /// <summary>
    /// One ammunition kind, 180 wide; the caller's steps of 200 leave gaps of 20. All kinds name
    /// the same ToggleGroup, which is what ties them into a single choice. The index goes into both
    /// the object name and the path of its selected mark, and SelectBullet finds the toggles by the
    /// same names, so a fifth kind also needs the count there raised.
    /// </summary>
    private static UiNode Kind(int i, int x, int label) =>
        UiNode.Box("kind" + i, x, 255, 180, 70)
            .Image("#2E3A46FF", true)
            .Add("UIToggle", new JsonObject
            {
                ["graphic"] = UiNode.Ref("BulletCreatUI/panel/kinds/kind" + i + "/selected", "Image"),
                ["group"] = UiNode.Ref("BulletCreatUI/panel/kinds", "ToggleGroup"),
            }).Kids(
            UiNode.Stretch("selected").Image("#C8A04860"),
            UiNode.Stretch("label").Label(label, 24));

    /// <summary>
    /// A currency picture with an amount beside it, empty until filled. The last two parameters are
    /// object names, and the first of them also picks the picture: "alloyIcon" gives Alloy and any
    /// other name gives Element. So alloyGroupObj, called with "alloyIcon" and "alloyGroup", shows
    /// the alloy picture beside a text object named alloyGroup. Renaming the icon object therefore
    /// changes the picture too. Both element rows can use the name elementIcon because each has a
    /// parent of its own.
    /// </summary>
    private static UiNode Stock(string name, int x, int y, string elementIcon, string element) =>
        UiNode.Box(name, x, y, 260, 60).Kids(
            UiNode.Box(elementIcon, -90, 0, 50, 50).Image(White, sprite: StoreWindows.MoneyIcon(elementIcon == "alloyIcon" ? "Alloy" : "Element")),
            UiNode.Box(element, 30, 0, 160, 50).Text("", 32, Ink, "MiddleLeft"));
}
