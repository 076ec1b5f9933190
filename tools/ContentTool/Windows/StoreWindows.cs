/*
 * Builds the widget trees for the store, its money card and the recommendation popup, and pairs
 * each with its asset path. Private methods compose UiNode objects, while Ref and Refs record
 * links between them as nodes. Those links turn into path strings only when ToJson runs, so a tree
 * must be fully attached by then. The store has a second route: StoreJson serialises the same tree
 * and appends the currency buttons, which exist only as JSON and so are absent from what All
 * yields.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The store with its offer card, and the recommendation popup.</summary>
internal static class StoreWindows
{
    /// <summary>
    /// An iterator, so each tree is built when the enumeration reaches it, and enumerating again
    /// builds new ones.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/StoreUI.prefab", StoreUI());
        yield return ("UICompont/StoryUI/MoneyItem.prefab", MoneyItem());
        yield return ("UI/StoreRecommendUI.prefab", StoreRecommendUI());
    }

    /// <summary>
    /// In screen order from left to right. Each name ends the node name, is the button's type value
    /// and, through MoneyIcon, picks the sprite, so a new entry needs its own badge: Alloy gives
    /// moneyAlloy and GameUI_MoneyAlloy.png.
    /// </summary>
    private static readonly string[] Currencies = { "Element", "Alloy", "MemFrag" };

    /// <summary>
    /// An instance of the prefab from Templates.MoneyButton, changed only through overrides. The
    /// empty path addresses the prefab's root, and "icon" has to match the child's name there. x
    /// counts from the top right corner, so it is negative to stay on screen. The icon turns white
    /// because an Image multiplies its sprite by its colour.
    /// </summary>
    private static JsonObject MoneyButton(string name, string type, float x) => new()
    {
        ["prefab"] = "UICompont/MoneyButton.prefab",
        ["name"] = name,
        ["overrides"] = new JsonArray(
            new JsonObject { ["path"] = "", ["component"] = "MoneyButton", ["fields"] = new JsonObject { ["type"] = type } },
            new JsonObject { ["path"] = "", ["component"] = "RectTransform", ["fields"] = new JsonObject
            {
                ["anchorMin"] = UiNode.Arr(1, 1), ["anchorMax"] = UiNode.Arr(1, 1), ["anchoredPosition"] = UiNode.Arr(x, -70),
            } },
            // The currency's own badge in place of the prefab's plain square.
            new JsonObject { ["path"] = "icon", ["component"] = "Image", ["fields"] = new JsonObject
            {
                ["color"] = "#FFFFFFFF", ["sprite"] = new JsonObject { ["asset"] = MoneyIcon(type) },
            } }),
    };

    /// <summary>The badge of a currency (MoneyType name) on its money button.</summary>
    public static string MoneyIcon(string type) => "Altas/GameUI/GameUI_Money" + type + ".png";

    /// <summary>
    /// The label comes after both backgrounds so that it draws over them, and only the tab's own
    /// nearly transparent image takes presses. The group can be passed in before the tab hangs
    /// under it, because Ref keeps the node and not its path.
    /// </summary>
    private static UiNode Tab(string name, float x, int label, UiNode group, bool ignoreMoney)
    {
        var on = UiNode.Stretch("on").Image(Blood);
        var off = UiNode.Stretch("off").Image(Steel);
        return UiNode.Box(name, x, 0, 300, 70).Image("#00000001", true)
            .Add("StoreToggle", new JsonObject { ["ignoreMoney"] = ignoreMoney })
            .Kids(on, off, UiNode.Stretch("label").Label(label, 32))
            .Ref("StoreToggle", "m_Group", group, "UIToggleGroup")
            .Ref("StoreToggle", "onGo", on).Ref("StoreToggle", "offGo", off);
    }

    private static UiNode StoreUI()
    {
        var group = UiNode.Box("group", 0, -200, 1600, 70, 0.5f, 1f).Add("UIToggleGroup");
        // Tabs are 300 wide at steps of 320, which leaves gaps of 20; the outer ones end at 640 +
        // 150 = 790, inside the group's half width of 800.
        group.Kids(
            Tab("hot", -640, 33080, group, false), Tab("element", -320, 33081, group, false), Tab("alloy", 0, 33082, group, false),
            Tab("memFrag", 320, 33083, group, false), Tab("weapon", 640, 33084, group, false));
        // Five cards of MoneyItem's width need 5 * 340 + 4 * 24 = 1796 of these 1860; a sixth
        // would not fit.
        var content = UiNode.Box("content", 0, -40, 1860, 560).Add("HorizontalLayoutGroup", new JsonObject { ["spacing"] = 24, ["childAlignment"] = "MiddleCenter" });
        // Alpha 0 keeps the row invisible until something raises it.
        var itemCanvas = UiNode.Stretch("itemCanvas").Group(0f).Kids(content);
        // The same nodes become children of weaponPage and targets of the root's rewardContent.
        // Separate copies would have no parent, and their paths would shrink to "line0".
        var lines = Enumerable.Range(0, 3).Select(i => UiNode.Box("line" + i, 0, 60 - i * 60, 900, 56).Text("", 34)).ToArray();
        var buyText = UiNode.Stretch("text").Text("", 36);
        // ToJson looks for ArrowWeaponItem on this very node when it writes the reference, and
        // throws if the component is not there.
        var weaponBuy = UiNode.Box("weaponBuy", 0, -170, 360, 84).Image(Blood, true).Add("ArrowWeaponItem", Tints()).Kids(buyText)
            .Ref("ArrowWeaponItem", "text", buyText, "Text");
        var weaponPage = UiNode.Box("newWeaponContent", 0, -40, 1100, 520).Image(Panel, true).Inactive()
            .Kids(UiNode.Box("title", 0, -60, 900, 70, 0.5f, 1f).Label(33085, 44, Ink)).Kids(lines).Kids(weaponBuy);
        // Window merges these fields over its defaults on the view component. The three keys stand
        // beside the three lines, so keep both counts equal.
        var root = Window("StoreUI", "StoreUI", "#0B0E12F4", fields: new JsonObject { ["rewardContentIndex"] = new JsonArray(33086, 33087, 33088) })
            .Kids(
                UiNode.Box("title", 460, -70, 600, 90, 0f, 1f).Label(33005, 56, Ink, "MiddleLeft"),
                group, itemCanvas, weaponPage,
                Sign("back", 80, -70, 100, 90, "<", Steel, 0f, 1f),
                UiNode.Stretch("mask").Image("#00000060", true).Inactive())
            .Refs("StoreUI", "rewardContent", "Text", lines);
        return root;
    }

    /// <summary>The root's JSON with the currency buttons placed as instances of their own prefab.</summary>
    public static JsonObject StoreJson()
    {
        // ToJson returns a fresh JSON tree, so appending to it leaves the nodes alone. The
        // children array is there because StoreUI has kids; ToJson omits it for a childless node.
        JsonObject root = StoreUI().ToJson();
        var kids = (JsonArray)root["children"];
        // Counting back from the last entry pins that one at -180: the three land at -780, -480
        // and -180, with gaps of 40 between 260-wide buttons. Being added after the mask, they
        // draw above it.
        for (int i = 0; i < Currencies.Length; i++)
            kids.Add(MoneyButton("money" + Currencies[i], Currencies[i], -180 - (Currencies.Length - 1 - i) * 300));
        return root;
    }

    /// <summary>
    /// Rows are 56 high at steps of 58, so i = 0, 1, 2 gives y = 40, -18, -76.
    /// </summary>
    private static UiNode Good(int i)
    {
        var icon = UiNode.Box("icon", -100, 0, 56, 56).Image(White);
        var text = UiNode.Box("text", 40, 0, 200, 56).Text("", 32, White, "MiddleLeft");
        return UiNode.Box("good" + i, 0, 40 - i * 58, 300, 56).Add("StoreCommodyItem").Kids(icon, text)
            .Ref("StoreCommodyItem", "icon", icon, "Image").Ref("StoreCommodyItem", "text", text, "Text");
    }

    private static UiNode MoneyItem()
    {
        var icon = UiNode.Box("icon", 0, -120, 170, 170, 0.5f, 1f).Image(White);
        var title = UiNode.Box("title", 0, -235, 320, 50, 0.5f, 1f).Label(-1, 30, Ink);
        var goods = Enumerable.Range(0, 3).Select(Good).ToArray();
        var goodsBox = UiNode.Box("goods", 0, -50, 320, 200).Kids(goods);
        var price = UiNode.Box("price", 0, 45, 280, 60, 0.5f, 0f).Text("", 32);
        var ads = UiNode.Box("ads", -100, 45, 56, 40, 0.5f, 0f).Image("#C8A040FF").Kids(UiNode.Stretch("ad").Text("AD", 24, "#101418FF"));
        var cutoffText = UiNode.Stretch("cutoffText").Text("", 26);
        var cutoff = UiNode.Box("cutoff", -40, -30, 110, 44, 1f, 1f).Image(Dot).Kids(cutoffText);
        var doubleText = UiNode.Stretch("doubleText").Text("", 28, "#101418FF");
        var firstDouble = UiNode.Box("firstDouble", 40, -30, 80, 44, 0f, 1f).Image("#C8A040FF").Kids(doubleText);
        // The price bar precedes price and ads among the kids so that it lies behind them. A Ref
        // without a component name points at the object itself, as for ads, cutoff and
        // firstDouble.
        return UiNode.Box("MoneyItem", 0, 0, 340, 540).Image("#1C2228FF", true).Add("StoreMoneyItem", Tints())
            .Kids(icon, title, goodsBox, UiNode.Box("priceBar", 0, 45, 300, 70, 0.5f, 0f).Image(Blood), price, ads, cutoff, firstDouble)
            .Ref("StoreMoneyItem", "icon", icon, "Image")
            .Ref("StoreMoneyItem", "title", title, "Label")
            .Refs("StoreMoneyItem", "reward", "StoreCommodyItem", goods)
            .Ref("StoreMoneyItem", "price", price, "Text")
            .Ref("StoreMoneyItem", "ads", ads)
            .Ref("StoreMoneyItem", "cutoff", cutoff)
            .Ref("StoreMoneyItem", "cutoffText", cutoffText, "Text")
            .Ref("StoreMoneyItem", "firstDouble", firstDouble)
            .Ref("StoreMoneyItem", "doubleText", doubleText, "Text");
    }

    /// <summary>
    /// Cards 380 wide at steps of 420 sit at x = -420, 0 and 420; the outer edges reach 610, within
    /// the 700 half width of the popup's panel.
    /// </summary>
    private static UiNode Offer(int i)
    {
        var title = UiNode.Box("title", 0, -40, 340, 50, 0.5f, 1f).Text("", 30, Ink);
        var icon = UiNode.Box("icon", 0, 40, 160, 160).Image(White);
        var rewardIcon = UiNode.Box("rewardIcon", -50, 0, 50, 50).Image(White);
        var realCount = UiNode.Box("realCount", 40, 0, 120, 50).Text("", 30);
        var rewardBox = UiNode.Box("reward", 0, -70, 300, 50).Kids(rewardIcon, realCount);
        var price = UiNode.Box("price", 0, 45, 260, 60, 0.5f, 0f).Text("", 30);
        var adsIcon = UiNode.Box("adsIcon", -100, 45, 56, 40, 0.5f, 0f).Image("#C8A040FF").Kids(UiNode.Stretch("ad").Text("AD", 24, "#101418FF"));
        return UiNode.Box("item" + i, -420 + i * 420, -20, 380, 460).Image("#1C2228FF", true).Add("StoreItemButton", Tints())
            .Kids(title, icon, rewardBox, price, adsIcon)
            .Ref("StoreItemButton", "title", title, "Text")
            .Ref("StoreItemButton", "realCount", realCount, "Text")
            .Ref("StoreItemButton", "icon", icon, "Image")
            .Ref("StoreItemButton", "price", price, "Text")
            .Ref("StoreItemButton", "rewardIcon", rewardIcon, "Image")
            .Ref("StoreItemButton", "adsIcon", adsIcon);
    }

    private static UiNode StoreRecommendUI()
    {
        var items = Enumerable.Range(0, 3).Select(Offer).ToArray();
        // The unqualified Box is UiKit's, which adds the panel colour and blocks presses. The
        // shade belongs to the root, outside this group, so alpha 0 hides the panel but not the
        // shade.
        var canvas = UiNode.Stretch("canvasGroup").Group(0f).Kids(
            Box("panel", 1400, 700).Kids(UiNode.Box("title", 0, -60, 1200, 70, 0.5f, 1f).Label(33089, 44, Ink)).Kids(items)
                .Kids(Sign("back", -60, -60, 90, 90, "X", Steel, 1f, 1f)));
        return Window("StoreRecommendUI", "StoreRecommendUI", Shade).Kids(canvas).Refs("StoreRecommendUI", "item", "StoreItemButton", items);
    }
}
