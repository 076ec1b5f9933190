/*
 * Builds the node trees of seven windows and hands them out from All with their prefab paths. In
 * most windows component fields refer to nodes by a text path from the root's name down through
 * the child names, so names, nesting and paths have to change together. The map is the part that
 * calculates: MapUI calls the page methods, MapPage makes a MapArea per tuple, and MapArea looks
 * up the matching room in WingLayout to place door marks and player markers. Each panel is scaled
 * from its room's floor, so a change to the level layout moves the marks without an edit here,
 * while panel positions and sizes are typed in by hand.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Nightward.LevelBuilder;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The level's other service windows: the speed mode's TV and armory, the save station, the supply box, the advert TV, the keypad and the map.</summary>
internal static class DeviceWindows
{
    /// <summary>
    /// An iterator: a tree is built when the caller reaches it, and enumerating again builds it
    /// again. A window that is not yielded here is not handed out by this class.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/ArmsUI.prefab", ArmsUI());
        yield return ("UI/ArmoryUI.prefab", ArmoryUI());
        yield return ("UI/GiftAndSave.prefab", GiftAndSave());
        yield return ("UI/SupplyBoxUI.prefab", SupplyBoxUI());
        yield return ("UI/OldTVUI.prefab", OldTVUI());
        yield return ("UI/PasswordUI.prefab", PasswordUI());
        yield return ("UI/MapUI.prefab", MapUI());
    }

    /// <summary>
    /// The component gets only timing and exit settings and no references, so nothing here but the
    /// node names tells junhuo, gift and back apart. Keep those names when changing the layout.
    /// </summary>
    private static UiNode ArmsUI() =>
        UiNode.Stretch("ArmsUI")
            .Image("#05070AD8", true)
            .Add("ArmsUI", new JsonObject { ["tweenInterval"] = 0.3, ["delay"] = 0, ["canPhysicExit"] = true }).Kids(
            UiNode.Box("menu", 0, 0, 620, 440).Image("#161B22F0", true).Kids(
                UiNode.Box("title", 0, 160, 560, 60).Label(31121, 40, Ink),
                MenuButton("junhuo", 50, 520, 100, "#2E3A46FF", 31109),
                MenuButton("gift", -70, 520, 100, "#2E3A46FF", 31107),
                MenuButton("back", -170, 220, 64, "#3A4450FF", 31103)));

    /// <summary>
    /// Shared by ArmsUI and GiftAndSave. The button is centred in its parent's width, and only the
    /// normal tint varies; the other two are fixed here.
    /// </summary>
    private static UiNode MenuButton(string name, int y, int w, int h, string normal, int label) =>
        UiNode.Box(name, 0, y, w, h)
            .Image(White, true)
            .Add("UIBtnBase", Tints(normal, "#282F38FF", "#30363C80")).Kids(
            UiNode.Stretch("label").Label(label, 30));

    /// <summary>
    /// Items stand 260 apart, at x = -390, -130, 130 and 390, so cards of 240 leave gaps of 20 and
    /// the outer edges reach 510 either way in a panel whose half width is 560. The count of 4 in
    /// RefRange and in Enumerable.Range must agree. Kids is called three times on the panel because
    /// the items come as a sequence and the title and back button as single nodes; the items have
    /// to stay direct children of the panel for their paths to hold.
    /// </summary>
    private static UiNode ArmoryUI() =>
        UiNode.Stretch("ArmoryUI")
            .Image("#05070AD8", true)
            .Add("ArmoryUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["uiTtems"] = UiNode.RefRange("ArmoryUI/panel/item", 4, "ArmoryUIItem"),
            }).Kids(
            UiNode.Box("panel", 0, 0, 1120, 640).Image("#161B22F0", true).Kids(
                    UiNode.Box("title", 0, 270, 1000, 60).Label(31109, 40, Ink))
                .Kids(Enumerable.Range(0, 4).Select(i => Item(i, -390 + i * 260)))
                .Kids(UiNode.Box("backBtn", 0, -270, 220, 64)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31103, 30))));

    /// <summary>
    /// The price text is one level deeper than the others, inside the cost row beside its token
    /// icon, hence cost/itemCost in the path. The spelling itmeIcon appears as field, path and node
    /// name, and the path and node have to match. The ownCount text starts inactive.
    /// </summary>
    private static UiNode Item(int i, int x) =>
        UiNode.Box("item" + i, x, 0, 240, 420)
            .Image("#222A33FF", true)
            .Add("ArmoryUIItem", new JsonObject
            {
                ["buyBtn"] = UiNode.Ref("ArmoryUI/panel/item" + i + "/buyBtn", "UIBtnBase"),
                ["itmeIcon"] = UiNode.Ref("ArmoryUI/panel/item" + i + "/itmeIcon", "Image"),
                ["itemName"] = UiNode.Ref("ArmoryUI/panel/item" + i + "/itemName", "Text"),
                ["ownCount"] = UiNode.Ref("ArmoryUI/panel/item" + i + "/ownCount", "Text"),
                ["itemCost"] = UiNode.Ref("ArmoryUI/panel/item" + i + "/cost/itemCost", "Text"),
            }).Kids(
            UiNode.Box("itmeIcon", 0, 100, 180, 140).Image(White),
            UiNode.Box("itemName", 0, 0, 220, 50).Text("", 28, Ink),
            UiNode.Box("ownCount", 0, -45, 220, 40).Text("", 26, Ink).Inactive(),
            UiNode.Box("cost", 0, -100, 220, 50).Kids(
                UiNode.Box("tokenIcon", -50, 0, 40, 40).Image("#C8A048FF"),
                UiNode.Box("itemCost", 30, 0, 120, 44).Text("", 30, Ink, "MiddleLeft")),
            UiNode.Box("buyBtn", 0, -170, 200, 60)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#7A5A20FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(31113, 30)));

    /// <summary>
    /// The three large buttons are 120 apart and 100 high, leaving gaps of 20. The talent and
    /// bulletCreat buttons come from Talent because they carry a lock and an effect; file is a
    /// plain MenuButton of the same size. As in ArmsUI, the component holds no references to its
    /// buttons.
    /// </summary>
    private static UiNode GiftAndSave() =>
        UiNode.Stretch("GiftAndSave")
            .Image("#05070AD8", true)
            .Add("GiftAndSave", new JsonObject { ["tweenInterval"] = 0.3, ["delay"] = 0, ["canPhysicExit"] = true }).Kids(
            UiNode.Box("menu", 0, 0, 620, 560).Image("#161B22F0", true).Kids(
                UiNode.Box("title", 0, 220, 560, 60).Label(31117, 40, Ink),
                Talent("talent", 110, 31107, "giftCreatLock", "giftUnlockEffect"),
                MenuButton("file", -10, 520, 100, "#2E3A46FF", 31106),
                Talent("bulletCreat", -130, 31108, "bulletCreatLock", "bulletUnlockEffec"),
                MenuButton("back", -230, 220, 64, "#3A4450FF", 31103)));

    /// <summary>
    /// The names of the lock and effect nodes are passed in because they differ between the two
    /// buttons, and bulletUnlockEffec is used exactly as spelled. The lock starts visible and the
    /// effect inactive, so a button looks locked until something changes it.
    /// </summary>
    private static UiNode Talent(string name, int y, int label, string giftCreatLock, string giftUnlockEffect) =>
        UiNode.Box(name, 0, y, 520, 100)
            .Image(White, true)
            .Add("UIBtnBase", Tints("#2E3A46FF", "#282F38FF", "#30363C80")).Kids(
            UiNode.Stretch("label").Label(label, 30),
            UiNode.Box(giftCreatLock, 220, 0, 50, 50).Image(White, false, "Altas/GameUI/GameUI_Lock.png"),
            UiNode.Stretch(giftUnlockEffect).Image("#F0D06040").Inactive());

    /// <summary>
    /// Story and Speed are two pages over the same rectangle, each with its own count text at the
    /// same spot, while title, icon and titleIcon belong to content and serve both. Neither page is
    /// made inactive here. The node five carries two components, UIBtnBase and AdsButton, so the
    /// AdsButton's button reference points back to its own node.
    /// </summary>
    private static UiNode SupplyBoxUI() =>
        UiNode.Stretch("SupplyBoxUI")
            .Image("#05070AD8", true)
            .Add("SupplyBoxUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["rewardCount"] = new JsonArray
                {
                    new JsonObject
                    {
                        // Each model string equals the name of the page node its text lies under,
                        // and rewardCount lists the pages in the same order as mode. Keep both in
                        // step when adding or renaming a page.
                        ["model"] = "Story",
                        ["text"] = UiNode.Ref("SupplyBoxUI/content/Story/storyCount", "Text"),
                    },
                    new JsonObject
                    {
                        ["model"] = "Speed",
                        ["text"] = UiNode.Ref("SupplyBoxUI/content/Speed/speedCount", "Text"),
                    },
                },
                ["mode"] = new JsonArray { UiNode.Ref("SupplyBoxUI/content/Story"), UiNode.Ref("SupplyBoxUI/content/Speed") },
                ["adsButton"] = UiNode.Ref("SupplyBoxUI/content/Story/five", "AdsButton"),
            }).Kids(
            UiNode.Box("content", 0, 0, 760, 620).Image("#161B22F0", true).Kids(
                UiNode.Box("title", 0, 260, 700, 60).Label(31115, 40, Ink),
                UiNode.Box("icon", 0, 110, 220, 180).Image(White),
                UiNode.Box("titleIcon", -60, -30, 70, 70).Image(White),
                UiNode.Box("Story", 0, 0, 760, 620).Kids(
                    UiNode.Box("storyCount", 110, -30, 200, 70).Text("", 44, Ink, "MiddleLeft"),
                    UiNode.Box("doubleRewardText", 0, -110, 700, 50).Text("", 28, Ink),
                    UiNode.Box("single", -170, -220, 280, 80)
                        .Image(White, true)
                        .Add("UIBtnBase", Tints("#2E3A46FF", "#282F38FF", "#30363C80")).Kids(
                        UiNode.Stretch("label").Label(31110, 30)),
                    UiNode.Box("five", 170, -220, 280, 80)
                        .Image(White, true)
                        .Add("UIBtnBase", Tints("#7A5A20FF", "#282F38FF", "#30363C80"))
                        .Add("AdsButton", new JsonObject
                        {
                            ["icon"] = UiNode.Ref("SupplyBoxUI/content/Story/five/adsIcon"),
                            ["text"] = UiNode.Ref("SupplyBoxUI/content/Story/five/label", "Text"),
                            ["button"] = UiNode.Ref("SupplyBoxUI/content/Story/five", "UIBtnBase"),
                        }).Kids(
                        UiNode.Box("adsIcon", -110, 0, 44, 44).Image(White, false, "Altas/GameUI/GameUI_guanggao.png"),
                        UiNode.Span("label", 0, 0, 1, 1, 30, 0, -70).Text("", 24))),
                UiNode.Box("Speed", 0, 0, 760, 620).Kids(
                    UiNode.Box("speedCount", 110, -30, 200, 70).Text("", 44, Ink, "MiddleLeft"),
                    UiNode.Box("speedReward", 0, -220, 280, 80)
                        .Image(White, true)
                        .Add("UIBtnBase", Tints("#2E3A46FF", "#282F38FF", "#30363C80")).Kids(
                        UiNode.Stretch("label").Label(31110, 30)))));

    /// <summary>
    /// The offers stand 260 apart, as the armory's cards do. Their label numbers do not rise evenly
    /// (22199, 22202, 22205, then 22211), so each is passed in rather than worked out from the
    /// index. The buttons node has the size and centre of vh, so offer positions can be read as
    /// positions in vh.
    /// </summary>
    private static UiNode OldTVUI() =>
        UiNode.Stretch("OldTVUI")
            .Image("#05070AD8", true)
            .Add("OldTVUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["tvBtns"] = UiNode.RefRange("OldTVUI/vh/buttons/tv", 4, "ShotTvBtn"),
            }).Kids(
            UiNode.Box("vh", 0, 0, 1120, 600).Image("#161B22F0", true).Group(0).Kids(
                UiNode.Box("title", 0, 250, 1000, 60).Label(31114, 40, Ink),
                UiNode.Box("buttons", 0, 0, 1120, 600).Kids(
                    Offer(0, -390, 22199),
                    Offer(1, -130, 22202),
                    Offer(2, 130, 22205),
                    Offer(3, 390, 22211)),
                UiNode.Box("closeBtn", 0, -250, 220, 64)
                    .Image(White, true)
                    .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                    UiNode.Stretch("label").Label(31103, 30))));

    /// <summary>
    /// The whole card is the button, through ShotTvBtn, so the AdsButton on the ads strip gets no
    /// button reference, unlike the one in SupplyBoxUI. The adsIcon node is referred to twice: as
    /// an Image by the card, and as a plain node by the AdsButton. The title is referred to as a
    /// Label and the count as a Text. Tints come with Add, and Set then gives the same component
    /// its references.
    /// </summary>
    private static UiNode Offer(int i, int x, int label) =>
        UiNode.Box("tv" + i, x, 0, 240, 360)
            .Image(White, true)
            .Add("ShotTvBtn", Tints("#222A33FF", "#151A20FF", "#30363C80"))
            .Set("ShotTvBtn", new JsonObject
            {
                ["title"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/title", "Label"),
                ["titleICon"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/titleICon", "Image"),
                ["icon"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/icon", "Image"),
                ["count"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/count", "Text"),
                ["adsIcon"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/ads/adsIcon", "Image"),
                ["adsButton"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/ads", "AdsButton"),
            }).Kids(
            UiNode.Box("titleICon", 0, 110, 120, 100).Image(White),
            UiNode.Box("title", 0, 30, 220, 44).Label(label, 24, Ink),
            UiNode.Box("icon", -40, -40, 60, 60).Image(White),
            UiNode.Box("count", 40, -40, 100, 50).Text("", 32, Ink),
            UiNode.Box("ads", 0, -130, 200, 60)
                .Image("#7A5A20FF")
                .Add("AdsButton", new JsonObject
                {
                    ["icon"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/ads/adsIcon"),
                    ["text"] = UiNode.Ref("OldTVUI/vh/buttons/tv" + i + "/ads/label", "Text"),
                }).Kids(
                UiNode.Box("adsIcon", -70, 0, 40, 40).Image(White, false, "Altas/GameUI/GameUI_guanggao.png"),
                UiNode.Span("label", 0, 0, 1, 1, 30, 0, -60).Text("", 24)));

    /// <summary>
    /// The digit keys are named n0 to n9, so a key's number in its name is its digit; the
    /// references go by name, and the order of the keys in Kids follows the drawn rows instead. The
    /// six slots stand 100 apart from x = -250 to 250, and their count must match the RefRange on
    /// shower. Both title and hint start inactive.
    /// </summary>
    private static UiNode PasswordUI() =>
        UiNode.Stretch("PasswordUI")
            .Image("#080A0CE0", true)
            .Add("PasswordUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["numberButton"] = UiNode.RefRange("PasswordUI/keybord/n", 10, "UIBtnBase"),
                ["Confirm"] = UiNode.Ref("PasswordUI/keybord/Confirm", "UIBtnBase"),
                ["exit"] = UiNode.Ref("PasswordUI/exit", "UIBtnBase"),
                ["back"] = UiNode.Ref("PasswordUI/keybord/back", "UIBtnBase"),
                ["passwordShower"] = UiNode.Ref("PasswordUI/shower", "PasswordShower"),
                ["title"] = UiNode.Ref("PasswordUI/title", "Text"),
                ["pass"] = UiNode.Ref("PasswordUI/hint/pass", "Text"),
                ["keybord"] = UiNode.Ref("PasswordUI/keybord", "RectTransform"),
            }).Kids(
            UiNode.Box("shower", 0, 330, 620, 110)
                .Image("#1C242CFF")
                .Add("PasswordShower", new JsonObject { ["inputText"] = UiNode.RefRange("PasswordUI/shower/slot", 6, "Text") })
                .Kids(Enumerable.Range(0, 6).Select(i => Slot(i, -250 + i * 100))),
            UiNode.Box("title", 0, 250, 600, 50).Label(2605, 30, "#FF8070FF").Inactive(),
            UiNode.Box("hint", 520, 330, 360, 60).Image("#00000088").Inactive().Kids(
                UiNode.Stretch("pass").Text("", 26, Ink)),
            UiNode.Box("keybord", 0, -60, 420, 520).Kids(
                Key("n1", -130, 140, "#3A4450FF", "#282F38FF", "1"),
                Key("n2", 0, 140, "#3A4450FF", "#282F38FF", "2"),
                Key("n3", 130, 140, "#3A4450FF", "#282F38FF", "3"),
                Key("n4", -130, 30, "#3A4450FF", "#282F38FF", "4"),
                Key("n5", 0, 30, "#3A4450FF", "#282F38FF", "5"),
                Key("n6", 130, 30, "#3A4450FF", "#282F38FF", "6"),
                Key("n7", -130, -80, "#3A4450FF", "#282F38FF", "7"),
                Key("n8", 0, -80, "#3A4450FF", "#282F38FF", "8"),
                Key("n9", 130, -80, "#3A4450FF", "#282F38FF", "9"),
                Key("n0", 0, -190, "#3A4450FF", "#282F38FF", "0"),
                Key("back", -130, -190, "#3A4450FF", "#282F38FF", "\u2190"),
                Key("Confirm", 130, -190, "#5A7A48FF", "#3E5532FF", "OK")),
            UiNode.Box("exit", -800, 440, 180, 70)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(2608, 30)));

    /// <summary>
    /// Empty and inactive at the start. At 80 wide and 100 apart, neighbouring slots leave a gap of
    /// 20.
    /// </summary>
    private static UiNode Slot(int i, int x) =>
        UiNode.Box("slot" + i, x, 0, 80, 90).Text("", 56).Inactive();

    /// <summary>
    /// The caption is the literal text, where the other windows' buttons pass a number to Label. It
    /// is separate from the name because the back key shows an arrow and Confirm shows OK, while
    /// the paths in PasswordUI need the names.
    /// </summary>
    private static UiNode Key(string name, int x, int y, string normal, string pressed, string text) =>
        UiNode.Box(name, x, y, 110, 95)
            .Image(White, true)
            .Add("UIBtnBase", Tints(normal, pressed, "#30363C80")).Kids(
            UiNode.Stretch("label").Text(text, 30));

    /// <summary>
    /// The pages map0 to map2 lie on top of each other at the same centre, and none is made
    /// inactive here. The runing colour equals the one MapArea gives each panel at first, so change
    /// both together. The weizhi panel, with its single message, starts inactive.
    /// </summary>
    private static UiNode MapUI() =>
        UiNode.Stretch("MapUI")
            .Image("#05070AD8", true)
            .Add("MapUI", new JsonObject
            {
                ["tweenInterval"] = 0.3,
                ["delay"] = 0,
                ["canPhysicExit"] = true,
                ["area"] = UiNode.RefRange("MapUI/yizhi/map", 3, "BigArea"),
                ["runing"] = "#3C4450FF",
                ["complete"] = "#4C9A60FF",
            }).Kids(
            UiNode.Box("yizhi", 0, 0, 1500, 860).Image("#10151BF0", true).Kids(
                UiNode.Box("title", 0, 390, 900, 60).Text("", 40, Ink),
                UiNode.Box("titleContain", 520, 390, 300, 50).Label(31120, 26, "#F04040FF"),
                UiNode.Box("currentTitle", -520, 390, 360, 50).Text("", 28, Ink),
                Map0(),
                Map1(),
                Map2(),
                // Grey read as "not visited" to newcomers standing in the room.
                UiNode.Box("legend", 0, -395, 1400, 40).Label(20792, 24, Ink)),
            UiNode.Box("weizhi", 0, 0, 900, 300).Image("#10151BF0", true).Inactive().Kids(
                UiNode.Box("none", 0, 0, 860, 120).Label(31116, 34, Ink)),
            UiNode.Box("back", 760, 440, 200, 64)
                .Image(White, true)
                .Add("UIBtnBase", Tints("#3A4450FF", "#282F38FF", "#30363C80")).Kids(
                UiNode.Stretch("label").Label(31103, 30)));

    // The map's three pages, each with the nodes it shows and its areas: (index, x, y, width, height).
    private static UiNode Map0() => MapPage("map0", new[] { "0" }, (1, 0, 0, 1018, 122), (2, -85, -192, 335, 250), (3, -171, 192, 335, 250));

    /// <summary>
    /// The node values are not page numbers: map1 lists 2 and 3, while map2 lists 1 and 4. Area 8
    /// is the strip that the others stand along, with gaps of about 6: its top edge is at 56 + 38.5
    /// = 94.5 and area 9 starts at 209 - 108.5 = 100.5.
    /// </summary>
    private static UiNode Map1() => MapPage("map1", new[] { "2", "3" },
        (8, -56, 56, 439, 77), (9, -111, 209, 217, 217), (10, -139, -70, 161, 161), (11, 111, -153, 328, 328));

    /// <summary>
    /// Area 4 is the strip here, with 5 and 6 above it and 7 below, while 12 stands apart on the
    /// right. The page reaches from x = -647.5, the left edge of 4, to 647, the right edge of 12,
    /// within the 700 either way that MapPage allows.
    /// </summary>
    private static UiNode Map2() => MapPage("map2", new[] { "1", "4" },
        (4, -279, 0, 737, 87), (5, -464, 170, 242, 242), (6, -124, 170, 304, 242), (7, -279, -170, 489, 242), (12, 526, 170, 242, 242));

    /// <summary>
    /// The areas argument feeds both the component's list and the children, so references and nodes
    /// stay in the same order. The strings are cast to JsonNode because the JsonArray constructor
    /// takes an array of that type.
    /// </summary>
    private static UiNode MapPage(string page, string[] nodes, params (int index, int x, int y, int w, int h)[] areas) =>
        UiNode.Box(page, 0, 0, 1400, 700)
            .Add("BigArea", new JsonObject
            {
                ["areas"] = new JsonArray(areas.Select(a => (JsonNode)UiNode.Ref(AreaPath(page, a.index), "MapArea")).ToArray()),
                ["node"] = new JsonArray(nodes.Select(n => (JsonNode)n).ToArray()),
            }).Kids(areas.Select(a => MapArea(page, a.index, a.x, a.y, a.w, a.h)));

    /// <summary>
    /// The single place that spells an area's path, used by the page's list and by the area's own
    /// fields; it must follow the nesting in MapUI. AreaPath("map1", 9) gives
    /// MapUI/yizhi/map1/area9.
    /// </summary>
    private static string AreaPath(string page, int index) => "MapUI/yizhi/" + page + "/area" + index;

    // An area of a page: its picture for every difficulty, its title across it and the player's point on it.
    private static UiNode MapArea(string page, int index, int x, int y, int w, int h)
    {
        string path = AreaPath(page, index);
        // Worked out once and used twice, for the pointUI references and for the marker nodes, so
        // that names and order agree.
        var points = PointsOf(index, w);
        return UiNode.Box("area" + index, x, y, w, h)
            .Image("#3C4450FF")
            .Add("MapArea", new JsonObject
            {
                ["index"] = index,
                ["title"] = UiNode.Ref(path + "/title", "Text"),
                ["mapDatas"] = new JsonArray
                {
                    new JsonObject
                    {
                        ["difficulte"] = 7,
                        ["map"] = new JsonArray { UiNode.Ref(path, "Image") },
                    },
                },
                ["pointUI"] = new JsonArray(points.Select(p => (JsonNode)UiNode.Ref(path + "/" + PointName(p.space), "PlayerPointUI")).ToArray()),
            }).Kids(new[] { UiNode.Box("title", 0, 0, w - 10, 40).Text("", 20, Ink) }.Concat(DoorMarks(index, w, h)).Concat(points.Select(p =>
                // A drop whose point is the heading, large enough to read at a glance: testers took the heading of an
                // arrowhead, squat or narrow, the wrong way round.
                UiNode.Box(PointName(p.space), p.x, 0, 72, 72)
                    .Image("#F04040FF", sprite: MarkerSprite)
                    // The pages draw north up and east right, as the level runs: no turn between world and map.
                    .Add("PlayerPointUI", PointFields(index, p.space, path)))).ToArray());
    }

    // The marker's fields; on a panel drawn to its room, the room's floor, so the marker stands where the player does.
    private static JsonObject PointFields(int index, int space, string path)
    {
        var fields = new JsonObject { ["space"] = space, ["area"] = UiNode.Ref(path, "MapArea"), ["offset"] = 0 };
        if (RoomOfArea(index) is { } room)
        {
            // World X and Z in that order, the lower corner here and the upper one below. An area
            // without a room gets neither field.
            fields["roomMin"] = new JsonArray(room.X0, room.Z0);
            fields["roomMax"] = new JsonArray(room.X1, room.Z1);
        }
        return fields;
    }

    /// <summary>A doorway's mark across its panel's edge.</summary>
    public const string DoorColor = "#E8C25AFF";

    // Testers who read the plain boxes could not find a room's way out: every doorway on the room's walls, its own
    // and its neighbours', is a bright bar on the panel's edge, where it stands along the wall.
    private static IEnumerable<UiNode> DoorMarks(int index, int w, int h)
    {
        // Without a room there is no scale to place doors by, so the panel gets no marks.
        if (RoomOfArea(index) is not { } room)
            yield break;
        // Panel units per world unit, separately for each direction, since width and height are
        // typed in by hand and need not keep the room's proportions. The room must have some
        // extent in both directions for the divisions to make sense.
        float sx = w / (room.X1 - room.X0), sz = h / (room.Z1 - room.Z0);
        // Counts only the marks that are drawn, so names run door0, door1 and so on without gaps.
        int n = 0;
        // Goes through the connections of the whole wing, not a list kept by the room, so one
        // doorway can be marked on the panels of both rooms it joins.
        foreach (Connection c in WingLayout.Connections)
        {
            // Tolerance in world units, so that a door counts as on a wall despite small
            // differences between the coordinates.
            const float On = 0.05f;
            // The vector's Y holds the world's Z from here on.
            var door = new Vector2(c.Door.X, c.Door.Z);
            // Lying on the line of a wall is not enough, because another room's door may share
            // that line further along; the door must also fall within this room's stretch.
            bool alongX = door.X >= room.X0 - On && door.X <= room.X1 + On;
            bool alongZ = door.Y >= room.Z0 - On && door.Y <= room.Z1 + On;
            // Distance from the room's middle, scaled to the panel. For a room from X 0 to 10 on a
            // panel 200 wide, sx is 20, and a door at 2.5 lands at (2.5 - 5) * 20 = -50.
            float x = (door.X - (room.X0 + room.X1) / 2) * sx, y = (door.Y - (room.Z0 + room.Z1) / 2) * sz;
            // A door on a wall of constant Z gets a bar lying along the panel's width, and one on
            // a wall of constant X gets an upright bar. A door at a corner can meet both tests,
            // and the else keeps it to one mark.
            if (alongX && (MathF.Abs(door.Y - room.Z0) < On || MathF.Abs(door.Y - room.Z1) < On))
                yield return UiNode.Box("door" + n++, x, y, LevelKit.DoorWidth * sx, DoorMark).Image(DoorColor);
            else if (alongZ && (MathF.Abs(door.X - room.X0) < On || MathF.Abs(door.X - room.X1) < On))
                yield return UiNode.Box("door" + n++, x, y, DoorMark, LevelKit.DoorWidth * sz).Image(DoorColor);
        }
    }

    /// <summary>
    /// Thickness of a mark in panel units. It is not scaled, so bars are equally thick on large and
    /// small rooms; only their length follows the door width.
    /// </summary>
    private const float DoorMark = 14f;

    /// <summary>
    /// If several rooms had the same Area, the first in WingLayout.Rooms would be used. Callers
    /// treat null as an area with no room.
    /// </summary>
    private static Room? RoomOfArea(int index) => WingLayout.Rooms.FirstOrDefault(r => r.Area == index);

    /// <summary>The player's marker: a drop pointing up, turned to the way he faces.</summary>
    public const string MarkerSprite = "Altas/GameUI/GameUI_MapArrow.png";

    /// <summary>
    /// Space 0 has no number, so the names run point, point1, point2. References and nodes both
    /// take their names from here. Spaces within one area must differ, or two markers would share a
    /// name.
    /// </summary>
    private static string PointName(int space) => space == 0 ? "point" : "point" + space;

    // Where on its panel each marker of an area stands (space, x from the panel's middle): over the middle of its
    // room's stretch, as the panel is drawn to the room's length.
    private static (int space, float x)[] PointsOf(int index, int w)
    {
        // An area without a room still gets one marker, for space 0, in the middle of its panel.
        if (RoomOfArea(index) is not { } room)
            return new[] { (0, 0f) };
        // The same scaling as in DoorMarks, along X only, because the markers are placed at
        // mid-height.
        float centre = (room.X0 + room.X1) / 2, scale = w / (room.X1 - room.X0);
        // For a room from X 0 to 20 on a panel 400 wide, the scale is 20 and the centre 10; a
        // space from 0 to 8 has its middle at 4, so its marker stands at (4 - 10) * 20 = -120.
        // Rounding keeps the positions whole numbers.
        return room.MapSpaces().Select(m => (m.Space, MathF.Round(((m.X0 + m.X1) / 2 - centre) * scale))).ToArray();
    }
}
