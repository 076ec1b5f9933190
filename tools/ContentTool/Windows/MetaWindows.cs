/*
 * Builds the node trees of the talent, collection and task windows, and of the row and cell
 * prefabs that belong to them. All yields each tree with its path, building it only when the
 * caller gets there. GiftUI calls TreePanel for each entry of Trees, and TreePanel calls Slot for
 * each node; DailyTaskUI gets its toggles from Tab and its scrolling page from ScrollList. Several
 * lists and tables run in parallel and are joined by index, so their order matters. Plain
 * references are set with Ref and Refs, while arrays of records go through Defer, whose lambda
 * makes the references when it is invoked.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The meta progression's windows: tasks and achievements, talents, the collection, and their items.</summary>
internal static class MetaWindows
{
    /// <summary>
    /// The UI paths hold whole windows, the UICompont paths single entries. The odd spellings are
    /// part of the paths, so a change here must be matched wherever they are loaded.
    /// </summary>
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/DailyTaskUI.prefab", DailyTaskUI());
        yield return ("UICompont/DailyTask/DailyTask.prefab", DailyTaskItem());
        yield return ("UICompont/DailyTask/AchievementItem.prefab", AchievementItem());
        yield return ("UI/GiftUI.prefab", GiftUI());
        yield return ("UI/CollectionUI.prefab", CollectionUI());
        yield return ("UICompont/UICollection/Item.prefab", CollectionItem());
        yield return ("UICompont/UICollection/SkinItem.prefab", SkinItem());
    }

    /// <summary>
    /// The name is used for the tab and panel node names, the type field and the icon's file name,
    /// so renaming a tree touches them all. The order sets the tab positions and the chart's axes.
    /// The layout is made for four: a fifth tab would be centred at x 530, past the left panel's
    /// edge at 510.
    /// </summary>
    private static readonly (string name, int label)[] Trees =
    {
        ("Assassination", 34111), ("Fight", 34112), ("Survival", 34113), ("Melee", 34114),
    };

    /// <summary>
    /// Runs in parallel with the tints in Slot. The first entry is the look a slot starts with; the
    /// others begin inactive.
    /// </summary>
    private static readonly string[] Stations = { "Locked", "Running", "Owned" };

    private static UiNode GiftUI()
    {
        var root = Window("GiftUI", "GiftUI", "#000000D8");
        var tabs = new List<UiNode>();
        var panels = new List<UiNode>();
        // Adds one tab and one panel per turn, so tabs[t], panels[t] and Trees[t] belong together;
        // giftInfo below relies on that. Tabs are centred at x -270, -70, 130 and 330, 30 apart.
        for (int t = 0; t < Trees.Length; t++)
        {
            var selectObj = UiNode.Stretch("selectObj", -8).Image("#C8A04080").Inactive();
            var icon = UiNode.Stretch("icon", 10).Image(White, sprite: "Altas/Gift/Icon_" + Trees[t].name + "1.png");
            // Clear of the back button in the panel's top left corner, also when chosen (drawn larger).
            var tab = UiNode.Box("tab" + Trees[t].name, -270 + t * 200, 380, 170, 110).Image(Steel, true)
                .Add("GiftItem", With(Tints(), "type", Trees[t].name))
                .Kids(selectObj, icon, UiNode.Box("caption", 0, -80, 200, 40).Label(Trees[t].label, 28, Ink))
                .Ref("GiftItem", "icon", icon, "Image")
                .Ref("GiftItem", "selectObj", selectObj);
            tabs.Add(tab);
            panels.Add(TreePanel(Trees[t].name, t));
        }

        // The full shape of every tree behind the progress, so the chart reads as a share.
        var full = UiNode.Box("radarFull", 0, 290, 340, 340).Add("RadarChart", new JsonObject { ["color"] = "#FFFFFF18", ["m_Values"] = new JsonArray(1, 1, 1, 1) });
        // Same place and size as the full shape and added after it, so the progress is drawn on
        // top. Move both charts and the axis names together.
        var radar = UiNode.Box("raderMap", 0, 290, 340, 340).Add("RadarChart", new JsonObject { ["color"] = "#C03428D0" });
        // The top name inside the panel (at 200 it sat across the panel's top edge); the bottom one beside its corner,
        // since under it, right over the talent's name, it read as that talent's tree.
        var axes = Trees.Select((t, i) => UiNode.Box("axis" + t.name, i == 1 ? 220 : i == 3 ? -220 : i == 2 ? 110 : 0, 290 + (i == 0 ? 185 : i == 2 ? -150 : 0), 220, 36).Label(t.label, 24, Grey)).ToArray();
        var titleNode = UiNode.Box("title", 0, 40, 700, 60).Label(-1, 42, Ink);
        var desNode = UiNode.Box("des", 0, -20, 700, 70).Label(-1, 28, Grey);
        // The amount starts just right of its currency's picture.
        var costLabel = UiNode.Box("cost", 50, 0, 180, 50).Text("", 36, Gold, "MiddleLeft");
        // The price's currency, by play mode: memory fragments in a story battle, tokens in a speed run.
        var coins = new[] { ("Story", "MemFrag"), ("Speed", "Token") }
            .Select(c => UiNode.Box(c.Item1, -70, 0, 44, 44).Image(White, sprite: StoreWindows.MoneyIcon(c.Item2))).ToArray();
        // Both currency pictures lie on the same spot and both are left active here; GiftUI
        // receives them as coinIcon, in the order Story, Speed. A picture ends at x -48 and the
        // amount begins at -40, which leaves 8 between them.
        var costBox = UiNode.Box("costBox", 0, -70, 320, 60).Kids(coins).Kids(costLabel);
        var studyBg = UiNode.Stretch("studyBg").Image(Blood);
        var studyText = UiNode.Stretch("studyText").Label(34115, 38, Ink);
        var studied = UiNode.Stretch("studied").Label(34116, 38, Grey);
        // The button's own image is fully transparent, so what is seen comes from its three
        // stacked children. All three are left active here.
        var study = UiNode.Box("study", 0, -150, 360, 90).Image("#00000000", true).Add("UIBtnBase", Tints()).Kids(studyBg, studyText, studied);
        var picRaw = UiNode.Box("picRaw", 0, -330, 400, 180).Image(White).Inactive();
        // Shares its place with picRaw, and both start inactive, so that either a still picture or
        // a video can fill the space. The player neither starts by itself nor stops at the end of
        // the clip.
        var videoRaw = UiNode.Box("videoRaw", 0, -330, 400, 180).Add("RawImage", new JsonObject { ["color"] = White })
            .Add("VideoPlayer", new JsonObject { ["playOnAwake"] = false, ["isLooping"] = true }).Inactive();
        // A bar just under the video, which ends at y -420. As a Filled image with fillAmount 0 it
        // starts out empty.
        var loading = UiNode.Box("loadingVideo", 0, -440, 400, 8).Image(Grey).Set("Image", new JsonObject { ["type"] = "Filled", ["fillAmount"] = 0 });
        // The balance the prices are paid from, in the panel's top right corner, by play mode as the price's picture.
        var counters = new[] { ("Story", "MemFrag"), ("Speed", "Token") }.Select(c => UiNode.Variant("money" + c.Item2, "UICompont/MoneyButton.prefab", new JsonArray(
            new JsonObject { ["path"] = "", ["component"] = "MoneyButton", ["fields"] = new JsonObject { ["type"] = c.Item2, ["playMode"] = c.Item1 } },
            new JsonObject { ["path"] = "", ["component"] = "RectTransform", ["fields"] = new JsonObject
            {
                ["anchorMin"] = UiNode.Arr(1, 1), ["anchorMax"] = UiNode.Arr(1, 1), ["anchoredPosition"] = UiNode.Arr(-150, -60),
            } },
            new JsonObject { ["path"] = "icon", ["component"] = "Image", ["fields"] = new JsonObject
            {
                ["color"] = "#FFFFFFFF", ["sprite"] = new JsonObject { ["asset"] = StoreWindows.MoneyIcon(c.Item2) },
            } }))).ToArray();
        // Both counters are variants of the same MoneyButton prefab, moved by their overrides to
        // one spot in the top right corner. In an override, an empty path means the prefab's root
        // and "icon" its child.
        var right = UiNode.Box("rightPanle", 480, 0, 820, 980).Image(Panel, true)
            .Kids(full, radar).Kids(axes).Kids(titleNode, desNode, costBox, study, picRaw, videoRaw, loading).Kids(counters);
        var left = UiNode.Box("leftPanle", -430, 0, 1020, 980).Image(Panel, true).Kids(tabs).Kids(panels)
            .Kids(Sign("back", 70, -60, 90, 90, "<", Steel, 0f, 1f));
        root.Kids(left, right).Ref("GiftUI", "_videoPlayer", videoRaw, "VideoPlayer").Refs("GiftUI", "coinIcon", null, coins);
        // The mode is worked out from the position alone: entry 0 is Story and any other is Speed.
        // It must agree with the order of the counters array, whose overrides carry the same mode
        // in playMode.
        root.Defer("GiftUI", "moneyButton", () => new JsonArray(counters.Select((n, i) => (JsonNode)new JsonObject
        {
            ["mode"] = i == 0 ? "Story" : "Speed",
            ["button"] = n.RefTo("MoneyButton"),
        }).ToArray()));
        // Joins the three parallel lists into one record per tree: its type, its tab and its
        // panel. The references are made inside the lambda, from the nodes themselves, so no
        // lookup by name is involved.
        return root.Defer("GiftUI", "giftInfo", () => new JsonArray(Enumerable.Range(0, Trees.Length).Select(t => (JsonNode)new JsonObject
        {
            ["type"] = Trees[t].name,
            ["item"] = tabs[t].RefTo("GiftItem"),
            ["panle"] = panels[t].RefTo("GiftPanle"),
        }).ToArray()));
    }

    /// <summary>A tree's panel: five node slots in a column, with a line segment after each.</summary>
    private static UiNode TreePanel(string name, int index)
    {
        // The panel is also the group of its slots: each slot gets it as m_Group. startSetDefault
        // is false here, as it is on the toggle groups of the collection.
        var panel = UiNode.Box("panle" + name, 0, -130, 1000, 760).Group(0f).Add("GiftPanle", new JsonObject { ["startSetDefault"] = false });
        // Only the first tree's panel starts active, which avoids five columns of slots lying over
        // each other.
        if (index > 0)
            panel.Inactive();
        var segments = new List<UiNode>();
        var slots = new List<UiNode>();
        for (int i = 0; i < 5; i++)
        {
            // Slots step down by 140 and swing from side to side: (-120, 290), (120, 150), (-120,
            // 10), (120, -130), (-120, -270).
            float y = 290 - i * 140;
            float x = i % 2 == 0 ? -120 : 120;
            // Five slots have four gaps, so the last one gets no segment. With its frame, a slot
            // at x -120 ends at -45 and one at 120 starts at 45; the 70 wide segment spans -35 to
            // 35 and so stays 10 clear of each.
            if (i < 4)
            {
                // Between two nodes' selection frames (10 beyond each 130 slot), clear of both.
                var seg = UiNode.Box("segment" + i, 0, y - 70, 70, 10).Image(White);
                segments.Add(seg);
            }
            slots.Add(Slot(i, x, y, panel));
        }

        // lineImage lists the segments from top to bottom: entry i lies between slots i and i + 1.
        var line = UiNode.Stretch("line").Add("GiftLine", new JsonObject { ["ownedColor"] = "#B03428FF" }).Kids(segments)
            .Refs("GiftLine", "lineImage", "Image", segments.ToArray());
        // The line goes in before the slots so that it is drawn behind them.
        panel.Kids(line).Kids(slots)
            .Ref("GiftPanle", "canvasGroup", panel, "CanvasGroup")
            .Ref("GiftPanle", "line", line, "GiftLine");
        return panel;
    }

    /// <summary>
    /// A slot holds one complete look per station, stacked in the same place, rather than one look
    /// that is recoloured. The slot's own image is almost invisible, so what the player sees comes
    /// from these children.
    /// </summary>
    private static UiNode Slot(int i, float x, float y, UiNode panel)
    {
        var looks = new List<(string station, UiNode icon, UiNode frame)>();
        var slot = UiNode.Box("slot" + i, x, y, 130, 130).Image("#00000001", true).Add("GiftItemLvUp")
            .Ref("GiftItemLvUp", "m_Group", panel, "GiftPanle");
        // One tint per entry of Stations, in the same order. A new station needs a tint here too,
        // or the loop runs past the end of the array.
        string[] tints = { "#50565CFF", White, "#D8B060FF" };
        for (int s = 0; s < Stations.Length; s++)
        {
            // Every look has a child called Select and one called icon, so a name alone cannot
            // tell them apart. The looks list keeps the nodes for the references made below.
            var frame = UiNode.Stretch("Select", -10).Image("#C8A040C0").Inactive();
            var icon = UiNode.Stretch("icon", 8).Image(tints[s]);
            var look = UiNode.Stretch(Stations[s].ToLowerInvariant()).Kids(frame, icon);
            // Only the Locked look starts active.
            if (s > 0)
                look.Inactive();
            slot.Kids(look);
            looks.Add((Stations[s], icon, frame));
        }

        // Reaches 20 beyond the slot on each side and is added after the looks, so once it is
        // switched on it covers them and their frames.
        var effect = UiNode.Stretch("PoSuijiesuo", -20).Image("#FFFFFF90").Inactive();
        slot.Kids(effect).Ref("GiftItemLvUp", "lockPosui", effect);
        // One record per station. The station keeps the spelling used in Stations, capital letter
        // included, while the node of the same look is named in lower case.
        return slot.Defer("GiftItemLvUp", "sss", () => new JsonArray(looks.Select(l => (JsonNode)new JsonObject
        {
            ["station"] = l.station,
            ["normalIcon"] = l.icon.RefTo("Image"),
            ["selectSceneObject"] = l.frame.RefTo(),
        }).ToArray()));
    }

    /// <summary>
    /// The type goes into the tab's field as it stands, while the position in the table sets the
    /// tab's place. The two match now, but they are separate values.
    /// </summary>
    private static readonly (string name, int type, int label)[] Categories = { ("Props", 0, 34117), ("Weapons", 1, 34118), ("Resources", 2, 34119) };

    private static UiNode CollectionUI()
    {
        var root = Window("CollectionUI", "CollectionUI", "#000000E0");
        var preview = UiNode.Box("weaponmodel", -300, 40, 900, 720).Add("RawImage", new JsonObject { ["color"] = "#FFFFFFFF" });
        // Lies exactly over the preview, almost invisible, to take the drags made on it. Keep its
        // place and size equal to the preview's.
        var drag = UiNode.Box("scrollBase", -300, 40, 900, 720).Image("#00000001", true).Add("ScrollDrag");
        var titleText = UiNode.Stretch("weaponTitle").Text("", 44, Ink);
        var titleBar = UiNode.Box("titleGo", -300, 430, 700, 80).Image(Steel).Kids(titleText);
        var detail = Button("detail", -300, -380, 300, 80, 34121);
        var description = UiNode.Box("description", 0, 0, 700, 300).Text("", 30, Ink);
        var detailBack = Sign("back", -40, -40, 70, 70, "X", Steel, 1f, 1f);
        // Starts inactive over the preview. It gets its own back button, referenced explicitly,
        // since the window has another node of that name.
        var detailPanle = UiNode.Box("detailPanle", -300, 40, 760, 420).Image(Panel, true).Add("BagDetailUI").Kids(description, detailBack).Inactive()
            .Ref("BagDetailUI", "description", description, "Text")
            .Ref("BagDetailUI", "back", detailBack, "UIBtnBase");

        // No tab is on before the opening turns the remembered one on, so its turning on always lays it out.
        var group = UiNode.Box("rightPanle", 560, 0, 760, 1000).Image(Panel, true).Group().Add("UIToggleGroup", new JsonObject { ["startSetDefault"] = false });
        // The skin row sits clear of the detail button below it, its chosen frame too.
        var skinGroup = UiNode.Box("skinGroup", -300, -270, 900, 120).Group(0f).Add("UIToggleGroup", new JsonObject { ["startSetDefault"] = false })
            .Add("HorizontalLayoutGroup", new JsonObject { ["spacing"] = 24, ["childAlignment"] = "MiddleCenter" });
        // Sits directly on top of the skin row: the title's box ends at y -210, where the row
        // begins. It starts hidden and is handed to every tab below.
        var skinTitle = UiNode.Box("skinTitle", -300, -190, 400, 40).Label(34122, 30, Grey).Inactive();
        // Said over the empty preview of a tab with nothing found yet.
        var emptyHint = UiNode.Box("emptyHint", -300, 40, 760, 140).Label(34190, 34, Grey).Inactive();
        var tabs = new List<UiNode>();
        for (int c = 0; c < Categories.Length; c++)
        {
            // The list is grid, toggle group and scroll content in one. It starts with height 0
            // and the fitter gives it the height of its rows; the pivot at the top makes it grow
            // downwards. Four cells of 150 and three gaps of 16 take 648 of its 700 width.
            var list = UiNode.Box("list", 0, 0, 700, 0, 0.5f, 1f).Pivot(0.5f, 1f).Add("UIToggleGroup", new JsonObject { ["startSetDefault"] = false })
                .Add("GridLayoutGroup", new JsonObject { ["cellSize"] = UiNode.Arr(150, 150), ["spacing"] = UiNode.Arr(16, 16), ["constraint"] = "FixedColumnCount", ["constraintCount"] = 4 })
                .Add("ContentSizeFitter", new JsonObject { ["verticalFit"] = "PreferredSize" });
            var viewport = UiNode.Stretch("viewport").Image("#00000001", true).Add("RectMask2D").Kids(list);
            // Tabs are centred at -240, 0 and 240. For the first, the page's x of 240 inside the
            // tab brings it back to the panel's centre. The tab's centre is at y 440, so a page
            // 560 lower is centred at -120 and runs from 260 down to -500, the panel's bottom
            // edge.
            float tabX = -240 + c * 240;
            // The page hangs under its tab: set it back by the tab's offset so every page fills the panel alike.
            var page = UiNode.Box("page" + Categories[c].name, -tabX, -560, 720, 760).Add("ScrollRect", new JsonObject { ["horizontal"] = false }).Kids(viewport)
                .Ref("ScrollRect", "viewport", viewport, "RectTransform")
                .Ref("ScrollRect", "content", list, "RectTransform");
            var dot = RedDot("redpoint");
            // Each tab has its own page, list and red dot, but the skin row, its title and the
            // preview are the same nodes for all three. Whatever one tab leaves in them is still
            // there when another is turned on.
            var tab = UiNode.Box("tab" + Categories[c].name, tabX, -60, 220, 80, 0.5f, 1f).Image(Steel, true)
                .Add("UITogglePannle", new JsonObject { ["type"] = Categories[c].type })
                .Kids(UiNode.Stretch("label").Label(Categories[c].label, 32, Ink), dot, page)
                .Ref("UITogglePannle", "m_Group", group, "UIToggleGroup")
                .Ref("UITogglePannle", "selfGroup", list, "UIToggleGroup")
                .Ref("UITogglePannle", "skinGroup", skinGroup, "UIToggleGroup")
                .Ref("UITogglePannle", "skinTitle", skinTitle, "Label")
                .Ref("UITogglePannle", "root", list)
                .Ref("UITogglePannle", "_3dShow", preview, "RawImage")
                .Ref("UITogglePannle", "redpoint", dot, "RedPoint");
            tabs.Add(tab);
        }

        group.Kids(tabs);
        // Named by reference: bound by name, the field took the detail panel's own "back" first and "<" did nothing.
        var back = Sign("back", 70, -60, 90, 90, "<", Steel, 0f, 1f);
        root.Kids(preview, drag, titleBar, emptyHint, skinTitle, skinGroup, detail, detailPanle, group, back)
            .Ref("CollectionUI", "back", back, "UIBtnBase");
        return root;
    }

    /// <summary>
    /// The cell is 150 square, as is the grid cell in CollectionUI; the grid sets the size of its
    /// children, so change both together.
    /// </summary>
    private static UiNode CollectionItem()
    {
        var icon = UiNode.Stretch("icon", 12).Image(White);
        // Covers the same area as the icon and comes after it, so while it is active the picture
        // cannot be seen behind its opaque fill.
        var lockIcon = UiNode.Stretch("lockIcon", 12).Image("#30363CFF").Kids(UiNode.Stretch("mark").Text("?", 60, Grey));
        var cornor = UiNode.Stretch("cornor").Text("", 24, Ink);
        var badge = UiNode.Box("badge", -26, 22, 60, 36, 1f, 0f).Image("#000000B0").Kids(cornor);
        // The chosen frame is the first child, so it lies behind the icon, and it reaches 4 beyond
        // the cell.
        var frame = UiNode.Stretch("on", -4).Image("#C8A04080").Inactive();
        var dot = RedDot("redPoint");
        return UiNode.Box("Item", 0, 0, 150, 150).Image(Row, true).Add("CollectionItem")
            .Kids(frame, icon, lockIcon, badge, dot)
            .Ref("CollectionItem", "onGo", frame)
            .Ref("CollectionItem", "icon", icon, "Image")
            .Ref("CollectionItem", "lockIcon", lockIcon, "Image")
            .Ref("CollectionItem", "cornor", cornor, "Text")
            .Ref("CollectionItem", "redPoint", dot, "RedPoint");
    }

    /// <summary>
    /// The cell is 110 wide. With the spacing of 24 used by the skin row in CollectionUI, six of
    /// them take 780 of its 900, and seven would need 914.
    /// </summary>
    private static UiNode SkinItem()
    {
        var icon = UiNode.Stretch("icon", 8).Image(White);
        // A padlock of two boxes over a dark cover.
        var lockGo = UiNode.Stretch("lockGo").Image("#000000B0").Kids(
            UiNode.Box("shackle", 0, 12, 26, 22).Image(Grey), UiNode.Box("body", 0, -8, 40, 30).Image(Grey));
        // An almost invisible button over the whole cell, added after the padlock so that it lies
        // in front of it. While it is active, it comes before the cell's own toggle for a press.
        var tips = UiNode.Stretch("showtips").Image("#00000001", true).Add("UIBtnBase", Tints());
        var frame = UiNode.Stretch("on", -4).Image("#C8A040C0").Inactive();
        var dot = RedDot("redPoint");
        return UiNode.Box("SkinItem", 0, 0, 110, 110).Image(Row, true).Add("SkinButton")
            .Kids(frame, icon, lockGo, tips, dot)
            .Ref("SkinButton", "onGo", frame)
            .Ref("SkinButton", "icon", icon, "Image")
            .Ref("SkinButton", "lockGo", lockGo)
            .Ref("SkinButton", "showtips", tips, "UIBtnBase")
            .Ref("SkinButton", "redPoint", dot, "RedPoint");
    }

    private const string Row = "#1A2026F0";

    /// <summary>
    /// Changes the object it is given and returns that same one, replacing any value already under
    /// the key. Pass a freshly made object. The value must not already belong to another JSON
    /// object, since a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject With(JsonObject o, string key, JsonNode value)
    {
        o[key] = value;
        return o;
    }
    private const string Gold = "#C8A040FF";

    /// <summary>A tab of a window: a toggle in its group whose page shows while it is on.</summary>
    private static UiNode Tab(string name, string type, float x, float y, int label, UiNode group, UiNode page, out UiNode title, out UiNode dot)
    {
        // Title and dot are handed back because each toggle type has its own further fields, which
        // the caller must reference itself.
        title = UiNode.Stretch("title").Label(label, 40, Ink);
        dot = RedDot("redpoint");
        // The type serves both as the component's name and as the target of the references, so it
        // must be a component with the fields m_Group and onGo. The page is only referenced, not
        // made a child; the caller has to place it.
        return UiNode.Box(name, x, y, 440, 86).Image(Steel, true).Add(type).Kids(title, dot)
            .Ref(type, "m_Group", group, "UIToggleGroup")
            .Ref(type, "onGo", page);
    }

    /// <summary>A vertical scroll list: the viewport clips, the content grows with its rows.</summary>
    private static UiNode ScrollList(string name, float x, float y, float w, float h, out UiNode content)
    {
        // The given height is only a start: the fitter replaces it with the preferred height of
        // the rows. The content is handed back so that the caller can reference it as the parent
        // for them.
        content = UiNode.Box("content", 0, 0, w, h, 0.5f, 1f)
            .Add("VerticalLayoutGroup", new JsonObject { ["spacing"] = 16, ["childAlignment"] = "UpperCenter" })
            .Add("ContentSizeFitter", new JsonObject { ["verticalFit"] = "PreferredSize" });
        // With the pivot at the top edge the content grows downwards, and its first row stays at
        // the top of the viewport.
        content.Pivot(0.5f, 1f);
        var viewport = UiNode.Stretch("viewport").Image("#00000001", true).Add("RectMask2D").Kids(content);
        return UiNode.Box(name, x, y, w, h).Add("ScrollRect", new JsonObject { ["horizontal"] = false, ["vertical"] = true })
            .Kids(viewport)
            .Ref("ScrollRect", "viewport", viewport, "RectTransform")
            .Ref("ScrollRect", "content", content, "RectTransform");
    }

    private static UiNode DailyTaskUI()
    {
        var root = Window("DailyTaskUI", "DailyTaskUI", "#000000C8");
        // Under the window's title, not across it.
        var tabs = UiNode.Box("toggleGroupl", 0, 340, 960, 100).Add("UIToggleGroup");

        // Unlike ScrollList, this list has a fixed height and no fitter, so it suits a set number
        // of rows. Three rows of 190 and two gaps of 16 take 602 of the 640. A taller DailyTask
        // row has to be weighed against this.
        var list = UiNode.Box("itemParent", 0, -20, 1480, 640, 0.5f, 1f).Pivot(0.5f, 1f).Group()
            .Add("VerticalLayoutGroup", new JsonObject { ["spacing"] = 16, ["childAlignment"] = "UpperCenter" });
        // Below the three rows (3 x 190 and two gaps), not over the last one.
        var refresh = Button("refresh", 0, 10, 420, 80, 34103, Steel, ay: 0f);
        // The list's rows end 622 below the page's top, and the refresh button starts at 670, so
        // 48 remain between them.
        var dailyPage = UiNode.Box("dailyPage", 0, -60, 1500, 720).Kids(list, refresh);

        var scroll = ScrollList("scrollBar", 0, 0, 1500, 720, out UiNode content);
        // Starts inactive so that the two pages, which share one place, do not show together. At
        // 150 a row with gaps of 16, four whole achievements fit its 720 height.
        var achievementPage = UiNode.Box("achievementPage", 0, -60, 1500, 720).Kids(scroll).Inactive();

        // The list is referenced twice: once as the parent for the rows and once through its
        // CanvasGroup, so that it can be faded as a whole.
        var daily = Tab("dailyTaskToggle", "DailyTaskToggle", -230, 0, 34101, tabs, dailyPage, out UiNode dailyTitle, out UiNode dailyDot)
            .Ref("DailyTaskToggle", "title", dailyTitle, "Text")
            .Ref("DailyTaskToggle", "redpoint", dailyDot, "RedPoint")
            .Ref("DailyTaskToggle", "itemParent", list)
            .Ref("DailyTaskToggle", "alpha", list, "CanvasGroup")
            .Ref("DailyTaskToggle", "refresh", refresh, "UIBtnBase");
        // Only the daily toggle references its title, so here it is discarded.
        var achievements = Tab("achievementToggle", "AchievementToggle", 230, 0, 34102, tabs, achievementPage, out _, out UiNode achievementDot)
            .Ref("AchievementToggle", "contentParent", content)
            .Ref("AchievementToggle", "redpoint", achievementDot, "RedPoint")
            .Ref("AchievementToggle", "scrollBar", scroll, "ScrollRect");
        tabs.Kids(daily, achievements);

        var panle = Box("panle", 1600, 960).Kids(
            Sign("back", 70, -60, 90, 90, "<", Steel, 0f, 1f),
            UiNode.Box("windowTitle", 0, -40, 800, 70, 0.5f, 1f).Label(34100, 48, Ink),
            tabs, dailyPage, achievementPage);
        return root.Kids(panle);
    }

    private static UiNode DailyTaskItem()
    {
        var icon = UiNode.Box("icon", 90, 0, 120, 120, 0f, 0.5f).Image(White);
        // The pivot set on the next line makes x 200 the left edge of the text. With the usual
        // centre pivot, the 700 wide box would start at -150, outside the row. It now ends at 900,
        // and the reward count begins at 940.
        var iconTitle = UiNode.Box("iconTitle", 200, 30, 700, 56, 0f, 0.5f).Text("", 38, Ink, "MiddleLeft");
        iconTitle.Pivot(0f, 0.5f);
        var iconDes = UiNode.Box("iconDes", 200, -30, 700, 48, 0f, 0.5f).Text("", 28, Grey, "MiddleLeft");
        iconDes.Pivot(0f, 0.5f);
        var rewardIcon = UiNode.Box("rewardIcon", -420, 10, 90, 90, 1f, 0.5f).Image(White);
        var rewardCount = UiNode.Box("rewardCount", -420, -52, 160, 40, 1f, 0.5f).Text("", 30, Gold);
        var fill = UiNode.Stretch("fill").Image(Blood);
        // The progress text sits under the bar so it moves with it.
        var taskProcessText = UiNode.Box("taskProcessText", 0, -40, 260, 40).Text("", 28, Ink);
        // A slider used purely as a progress bar: it cannot be dragged, and Unity moves the fill
        // by its value. It shares its place with the getReward button, and neither is hidden here.
        var process = UiNode.Box("process", -170, 0, 260, 30, 1f, 0.5f).Image("#30363CFF").Add("Slider", new JsonObject { ["interactable"] = false })
            .Kids(fill, taskProcessText)
            .Ref("Slider", "fillRect", fill, "RectTransform");
        var getrewardText = UiNode.Stretch("getrewardText").Text("", 34, Ink);
        var getReward = UiNode.Box("getReward", -170, 0, 260, 84, 1f, 0.5f).Image(Blood, true).Add("UIBtnBase", Tints()).Kids(getrewardText);
        // One CanvasGroup around the bar and the button, so both can be faded together.
        var buttons = UiNode.Stretch("buttonGroup").Group().Kids(process, getReward);
        var dot = RedDot("redpoint");
        return UiNode.Box("DailyTask", 0, 0, 1440, 190).Image(Row, true).Add("DailyTaskItem", Tints())
            .Kids(icon, iconTitle, iconDes, rewardIcon, rewardCount, buttons, dot)
            .Ref("DailyTaskItem", "icon", icon, "Image")
            .Ref("DailyTaskItem", "iconTitle", iconTitle, "Text")
            .Ref("DailyTaskItem", "iconDes", iconDes, "Text")
            .Ref("DailyTaskItem", "rewardIcon", rewardIcon, "Image")
            .Ref("DailyTaskItem", "rewardCount", rewardCount, "Text")
            .Ref("DailyTaskItem", "getReward", getReward, "UIBtnBase")
            .Ref("DailyTaskItem", "getrewardText", getrewardText, "Text")
            .Ref("DailyTaskItem", "process", process, "Slider")
            .Ref("DailyTaskItem", "taskProcessText", taskProcessText, "Text")
            .Ref("DailyTaskItem", "redpoint", dot, "RedPoint")
            .Ref("DailyTaskItem", "buttonGroup", buttons, "CanvasGroup");
    }

    private static UiNode AchievementItem()
    {
        var icon = UiNode.Box("icon", 80, 0, 110, 110, 0f, 0.5f).Image(White);
        var title = UiNode.Box("title", 180, 26, 760, 54, 0f, 0.5f).Label(-1, 36, Ink, "MiddleLeft");
        // As in DailyTaskItem, the left pivot makes x the left edge, so title and description line
        // up at 180 whatever their widths.
        title.Pivot(0f, 0.5f);
        var des = UiNode.Box("des", 180, -28, 760, 44, 0f, 0.5f).Text("", 28, Grey, "MiddleLeft");
        des.Pivot(0f, 0.5f);
        var jiangliTitle = UiNode.Box("jiangliTitle", -560, 44, 200, 36, 1f, 0.5f).Label(34104, 26, Grey);
        var reward0 = UiNode.Box("reward0", -610, -10, 70, 70, 1f, 0.5f).Image(White);
        var reward1 = UiNode.Box("reward1", -530, -10, 70, 70, 1f, 0.5f).Image(White);
        var rewardCount = UiNode.Box("rewardCount", -450, -10, 120, 40, 1f, 0.5f).Text("", 28, Gold);
        // Takes the same stretch of the row as the reward pictures, so the two are meant as
        // alternatives; both are active in the prefab.
        var rewardedText = UiNode.Box("rewardedText", -540, 0, 240, 50, 1f, 0.5f).Label(34105, 30, Grey);
        // This node and the two after it have the same place and size, one for each state of an
        // achievement. All three are left active here, so whatever fills the row must choose
        // between them.
        var unreward = UiNode.Box("unreward", -170, 0, 240, 70, 1f, 0.5f).Image(Blood).Kids(UiNode.Stretch("text").Label(34107, 32, Ink));
        var rewarded = UiNode.Box("rewarded", -170, 0, 240, 70, 1f, 0.5f).Image("#30363CFF").Kids(UiNode.Stretch("text").Label(2152, 32, Grey));
        var unComplete = UiNode.Box("UnComplete", -170, 0, 240, 70, 1f, 0.5f).Kids(UiNode.Stretch("text").Label(34106, 30, Grey));
        var dot = RedDot("redpoint");
        // The row has exactly two reward pictures, referenced in order as rewardIcon, but only one
        // count text for both.
        return UiNode.Box("AchievementItem", 0, 0, 1440, 150).Image(Row, true).Add("AchievementToggleItem", Tints())
            .Kids(icon, title, des, jiangliTitle, reward0, reward1, rewardCount, rewardedText, unreward, rewarded, unComplete, dot)
            .Ref("AchievementToggleItem", "icon", icon, "Image")
            .Ref("AchievementToggleItem", "title", title, "Label")
            .Ref("AchievementToggleItem", "des", des, "Text")
            .Refs("AchievementToggleItem", "rewardIcon", "Image", reward0, reward1)
            .Ref("AchievementToggleItem", "rewardCount", rewardCount, "Text")
            .Ref("AchievementToggleItem", "rewardedText", rewardedText)
            .Ref("AchievementToggleItem", "unreward", unreward)
            .Ref("AchievementToggleItem", "rewarded", rewarded)
            .Ref("AchievementToggleItem", "UnComplete", unComplete)
            .Ref("AchievementToggleItem", "jiangliTitle", jiangliTitle)
            .Ref("AchievementToggleItem", "redpoint", dot, "RedPoint");
    }
}
