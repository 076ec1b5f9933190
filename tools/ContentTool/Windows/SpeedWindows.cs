/*
 * Builds the speed-mode screens and two smaller prefabs, a ranking row and a reward box, that are
 * kept apart from the lobby. The lobby leaves empty layout containers, rankParent and
 * rewardParent, sized to suit such rows and boxes. Builders create nodes bottom-up, keep the ones
 * that components refer to in locals, and attach the references last. Where a component takes an
 * array, its order is the index order of the nodes, so parallel arrays such as pages and dots must
 * stay in step.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The speed-mode lobby with its ranking row and reward widget, the rules popup and the three result windows.</summary>
internal static class SpeedWindows
{
    private const string Gold = "#C8A040FF";
    private const string Silver = "#A8B0B8FF";
    private const string Bronze = "#A0643CFF";
    /// <summary>
    /// A background colour for ranking rows, not a method that builds a row.
    /// </summary>
    private const string Row = "#1A2026F0";

    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/SpeedModeUI.prefab", SpeedModeUI());
        yield return ("UICompont/SpeedMode/speedItem.prefab", SpeedItem());
        yield return ("UICompont/SpeedMode/reward.prefab", RewardItem());
        yield return ("UI/SpeedDetailUI.prefab", SpeedDetailUI());
        yield return ("UI/EnterRankListUI.prefab", EnterRankListUI());
        yield return ("UI/SpeedFailUI.prefab", SpeedFailUI());
        yield return ("UI/RankSuccessUI.prefab", RankSuccessUI());
    }

    private static UiNode SpeedModeUI()
    {
        // Thirty rows do not fit the panel: they scroll under a clipping viewport.
        var rankParent = UiNode.Box("rankParent", 0, 0, 860, 600, 0.5f, 1f)
            .Add("VerticalLayoutGroup", new JsonObject { ["spacing"] = 6, ["childAlignment"] = "UpperCenter" })
            .Add("ContentSizeFitter", new JsonObject { ["verticalFit"] = "PreferredSize" });
        // Top anchor and top pivot together pin the list's upper edge, so when ContentSizeFitter
        // changes the height it grows downwards. With a centred pivot it would also grow up, out
        // of the viewport.
        rankParent.Pivot(0.5f, 1f);
        var viewport = UiNode.Stretch("viewport").Image("#00000001", true).Add("RectMask2D").Kids(rankParent);
        // The 600-high view shows nine whole rows: nine of 56 with gaps of 6 take 552, and a tenth
        // brings it to 614. ScrollRect needs both references, to the clipping viewport and to the
        // content it moves.
        var scroll = UiNode.Box("rankScroll", 0, -30, 860, 600).Add("ScrollRect", new JsonObject { ["horizontal"] = false, ["vertical"] = true })
            .Kids(viewport)
            .Ref("ScrollRect", "viewport", viewport, "RectTransform")
            .Ref("ScrollRect", "content", rankParent, "RectTransform");
        // Group puts the list under one CanvasGroup. The onLoad and notice boxes are siblings of
        // group1, not children, so they can be seen whatever state the list is in.
        var group1 = UiNode.Stretch("group1").Group(0f).Kids(scroll);
        var rankPanel = UiNode.Box("rankPanel", -440, 20, 920, 760).Image(Panel, true).Kids(
            UiNode.Box("rankTitle", 0, -45, 860, 60, 0.5f, 1f).Label(3254, 40, Ink),
            group1,
            UiNode.Box("onLoad", 0, 0, 600, 60).Label(3266, 32, Grey),
            UiNode.Box("notice", 0, -70, 800, 120).Text("", 32, Ink).Inactive());
        var own = UiNode.Box("own", -440, 70, 920, 90, 0.5f, 0f).Image(Row).Kids(
            UiNode.Box("ownTitle", 110, 0, 200, 60, 0f, 0.5f).Label(3262, 30, Grey, "MiddleLeft"),
            UiNode.Box("playerName", 420, 0, 360, 60, 0f, 0.5f).Text("", 34, Ink, "MiddleLeft"),
            UiNode.Box("playerCrossTime", -110, 0, 200, 60, 1f, 0.5f).Text("", 34, White, "MiddleRight"));
        var rewardParent = UiNode.Box("rewardParent", 0, -40, 760, 260)
            .Add("HorizontalLayoutGroup", new JsonObject { ["spacing"] = 20, ["childAlignment"] = "MiddleCenter" });
        // The title and the reward boxes share this group, while the panel image behind them stays
        // outside it.
        var group2 = UiNode.Box("group2", 0, 0, 820, 420).Group(0f).Kids(
            UiNode.Box("rewardTitle", 0, -45, 760, 60, 0.5f, 1f).Label(3255, 40, Ink), rewardParent);
        var rewardPanel = UiNode.Box("rewardPanel", 500, 190, 820, 420).Image(Panel, true).Kids(group2);
        var content = UiNode.Stretch("content").Kids(
            UiNode.Box("title", 520, -70, 700, 90, 0f, 1f).Label(3253, 56, Ink, "MiddleLeft"),
            Sign("back", 80, -70, 100, 90, "<", Steel, 0f, 1f),
            rankPanel, own, rewardPanel,
            Button("speedDetain", 500, -120, 400, 90, 3257, Steel),
            Button("enterGame", 500, -260, 520, 110, 3256, Blood, size: 44));
        return Window("SpeedModeUI", "SpeedModeUI", "#0B0E12F4").Kids(content);
    }

    /// <summary>
    /// The index counts from zero and the printed place from one, so Medal(0, Gold) gives node
    /// rank0 showing 1. Invariant culture keeps the digits independent of the machine's settings.
    /// It starts inactive, like the number box for other places.
    /// </summary>
    private static UiNode Medal(int i, string color) =>
        UiNode.Box("rank" + i, 50, 0, 46, 46, 0f, 0.5f).Image(color).Inactive()
            .Kids(UiNode.Stretch("n").Text((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28, "#101418FF"));

    private static UiNode SpeedItem()
    {
        var medals = new[] { Medal(0, Gold), Medal(1, Silver), Medal(2, Bronze) };
        var number = UiNode.Box("rank3", 50, 0, 80, 46, 0f, 0.5f).Text("", 30, Grey).Inactive();
        // With the left pivot set below, x 130 is the box's left edge and it spans 130 to 550,
        // clear of the rank box, which ends at 90. A centred pivot would start it at -80 and cover
        // the place.
        var name = UiNode.Box("name", 130, 0, 420, 50, 0f, 0.5f).Text("", 32, Ink, "MiddleLeft");
        name.Pivot(0f, 0.5f);
        var time = UiNode.Box("time", -120, 0, 220, 50, 1f, 0.5f).Text("", 32, White, "MiddleRight");
        // The rank array has four entries: 0 to 2 are the medals and 3 is the plain number box.
        // The component name is null because the entries are whole nodes to switch on or off; the
        // number has a Text and no Image, unlike the medals.
        return UiNode.Box("speedItem", 0, 0, 860, 56).Image(Row).Add("SpeedModeRankItem")
            .Kids(medals).Kids(number, name, time)
            .Refs("SpeedModeRankItem", "rank", null, medals.Append(number).ToArray())
            .Ref("SpeedModeRankItem", "name", name, "Text")
            .Ref("SpeedModeRankItem", "time", time, "Text");
    }

    private static UiNode RewardItem()
    {
        var icon = UiNode.Box("icon", 0, 30, 110, 110).Image(White);
        var count = UiNode.Stretch("count").Text("", 28, Ink);
        var countRoot = UiNode.Box("countRoot", 50, -10, 90, 40).Image("#000000A0").Kids(count);
        var timeLimit = UiNode.Box("timeLimit", 0, -75, 220, 44).Text("", 32, Ink);
        var hasGet = UiNode.Box("hasGet", 0, 30, 120, 44).Image(Blood).Inactive().Kids(UiNode.Stretch("t").Label(3263, 26, White));
        // Three boxes of 220 with the lobby's spacing of 20 take 700 of the 760 in rewardParent; a
        // fourth would overrun it. The hasGet reference names no component and so points at the
        // node itself, while the other three name an Image or a Text.
        return UiNode.Box("reward", 0, 0, 220, 230).Image("#1C2228FF", true).Add("SpeedRewardItem", Tints())
            .Kids(icon, countRoot, timeLimit, hasGet)
            .Ref("SpeedRewardItem", "icon", icon, "Image")
            .Ref("SpeedRewardItem", "count", count, "Text")
            .Ref("SpeedRewardItem", "hasGet", hasGet)
            .Ref("SpeedRewardItem", "timeLimit", timeLimit, "Text");
    }

    /// <summary>
    /// The value box takes the plain name and the row adds a suffix, so normalKill lies inside
    /// normalKillRow and the two names stay distinct.
    /// </summary>
    private static UiNode Kill(string name, int label, float y) =>
        UiNode.Box(name + "Row", 0, y, 640, 56).Kids(
            UiNode.Box("what", -120, 0, 400, 56).Label(label, 32, Grey, "MiddleLeft"),
            UiNode.Box(name, 220, 0, 160, 56).Text("", 36, Gold, "MiddleRight"));

    private static UiNode SpeedDetailUI()
    {
        const float w = 1000;
        // Pages lie side by side, one page width apart, in a strip that the viewport clips to a
        // single width. Moving the strip to x -1000 brings page1 into view. Page width, spacing
        // and viewport share the constant w, so they change together.
        var pages = new[]
        {
            UiNode.Box("page0", 0, 0, w, 480).Kids(UiNode.Box("text", 0, 0, 880, 400).Label(3264, 34, Ink)),
            UiNode.Box("page1", w, 0, w, 480).Kids(
                UiNode.Box("text", 0, 165, 880, 80).Label(3265, 34, Ink),
                Kill("normalKill", 3267, 70), Kill("headKill", 3268, 0), Kill("assKill", 3269, -70), Kill("excKill", 3270, -140)),
            UiNode.Box("page2", 2 * w, 0, w, 480).Kids(UiNode.Box("text", 0, 0, 880, 400).Label(3271, 34, Ink)),
        };
        var strip = UiNode.Box("panleContent", 0, -20, w, 480).Kids(pages);
        // One dot per page, at -40, 0 and 40. The 1 subtracted from the index centres exactly
        // three dots, so another page count needs another offset.
        var dots = Enumerable.Range(0, pages.Length).Select(i => UiNode.Box("dot" + i, (i - 1) * 40, 60, 22, 22, 0.5f, 0f).Image(White)).ToArray();
        var panel = Box("panel", 1100, 720, "#101418FF").Kids(
            UiNode.Box("title", 0, -50, 900, 70, 0.5f, 1f).Label(3257, 46, Ink),
            UiNode.Box("viewport", 0, 0, w, 720).Add("RectMask2D").Kids(strip))
            .Kids(dots).Kids(
            Sign("left", 60, 0, 80, 120, "<", Steel, 0f, 0.5f),
            Sign("right", -60, 0, 80, 120, ">", Steel, 1f, 0.5f),
            Sign("back", -60, -60, 90, 90, "X", Steel, 1f, 1f));
        // Entry i of both arrays belongs to the same page. The field names are plain strings, so
        // they have to be spelled as the component spells them.
        return Window("SpeedDetailUI", "SpeedDetailUI", Shade)
            .Kids(panel)
            .Refs("SpeedDetailUI", "panles", "Transform", pages)
            .Refs("SpeedDetailUI", "dots", "Image", dots);
    }

    private static UiNode EnterRankListUI()
    {
        var input = UiNode.Box("input", 0, 0, 560, 80).Image("#0B0E12FF", true).Add("UIBtnBase", Tints()).Kids(
            UiNode.Stretch("inputText", 16).Text("", 42, White),
            UiNode.Stretch("placholder", 16).Label(3261, 34, Grey));
        // The input and the inactive pcInput have the same place and size, so either can stand in
        // the row. Both hang under inputRoot, and moving that one node raises or lowers the two
        // together.
        var inputRoot = UiNode.Box("inputRoot", 0, -27, 560, 80).Kids(input, UiNode.Box("pcInput", 0, 0, 560, 80).Inactive());
        // The place and the time stand above both places of the input row, raised while typing (y 180) and at
        // rest (y -27): between them, they were covered by the row as soon as a name was typed.
        var panel = Box("panel", 960, 880).Kids(
            UiNode.Box("title", 0, -55, 860, 70, 0.5f, 1f).Label(3253, 44, Ink),
            UiNode.Box("rankText", 0, 320, 860, 56).Text("", 38, Gold),
            UiNode.Box("successTime", 0, 260, 860, 56).Text("", 48, White),
            inputRoot,
            Button("okBtn", 0, 120, 320, 84, 407, Blood, ay: 0f));
        return Window("EnterRankListUI", "EnterRankListUI", Shade).Kids(panel);
    }

    private static UiNode SpeedFailUI()
    {
        // The group wraps the whole panel, so its CanvasGroup governs title, reward and button as
        // one, while the backdrop from Window stays outside.
        var cg = UiNode.Stretch("cg").Group(0f).Kids(Box("panel", 860, 560).Kids(
            UiNode.Box("title", 0, -60, 760, 80, 0.5f, 1f).Label(3260, 54, Ink),
            UiNode.Box("des", 0, -140, 760, 50, 0.5f, 1f).Label(3272, 30, Grey),
            UiNode.Box("rewardICon", 0, 10, 150, 150).Image(White),
            UiNode.Box("rewardCount", 0, -100, 760, 50).Text("", 34, White),
            Button("ok", 0, 60, 320, 84, 407, Blood, ay: 0f)));
        return Window("SpeedFailUI", "SpeedFailUI", Shade).Kids(cg);
    }

    private static UiNode SuccessReward(int i)
    {
        var icon = UiNode.Box("rewardIcon", 0, 10, 100, 100).Image(White);
        var count = UiNode.Stretch("rewardCount").Text("", 26, Ink);
        var countRoot = UiNode.Box("countRoot", 40, -35, 90, 36).Image("#000000A0").Kids(count);
        var getIcon = UiNode.Box("getIcon", 0, 10, 110, 40).Image(Steel).Inactive().Kids(UiNode.Stretch("t").Label(3263, 24, White));
        var effect = UiNode.Box("effect", 0, 10, 130, 130).Image("#C8A04050").Inactive();
        // The three boxes are centred on 96, 288 and 480, the middles of the 192-wide stretches
        // between limits, and leave 32 units between them. The effect is the first child and so is
        // drawn behind the icon, showing 15 units around it once activated.
        return UiNode.Box("reward" + i, 192 * (i + 1) - 96, 90, 160, 150, 0f, 0.5f).Image("#1C2228FF").Add("RankSuccessReward")
            .Kids(effect, icon, countRoot, getIcon)
            .Ref("RankSuccessReward", "rewardIcon", icon, "Image")
            .Ref("RankSuccessReward", "rewardCount", count, "Text")
            .Ref("RankSuccessReward", "countRoot", countRoot)
            .Ref("RankSuccessReward", "getIcon", getIcon)
            .Ref("RankSuccessReward", "effect", effect);
    }

    private static UiNode RankSuccessUI()
    {
        // Drives the track, marks, times and rewards alike. Four limits would make the bar 808
        // wide, still inside the 1000-wide panel.
        const int limits = 3;
        // The best time's bar above this run's, so both show when they reach the same limit.
        var last = UiNode.Box("lastSlider", 0, 6, 0, 8, 0f, 0.5f).Image(Grey);
        last.Pivot(0f, 0.5f);
        // Both fills start at width 0 with a left pivot, so setting a width stretches them
        // rightwards from the start of the track: 192 reaches the first mark and 576 the last.
        // This one covers y -11 to 1 and the other 2 to 10, so they do not overlap.
        var fresh = UiNode.Box("newSlider", 0, -5, 0, 12, 0f, 0.5f).Image(Blood);
        fresh.Pivot(0f, 0.5f);
        var times = Enumerable.Range(0, limits).Select(i => UiNode.Box("time" + i, 192 * (i + 1), -40, 140, 40, 0f, 0.5f).Text("", 28, Grey)).ToArray();
        var marks = Enumerable.Range(0, limits).Select(i => UiNode.Box("mark" + i, 192 * (i + 1), 0, 4, 34, 0f, 0.5f).Image(Ink)).ToArray();
        var rewards = Enumerable.Range(0, limits).Select(SuccessReward).ToArray();
        // The track comes first so that the two fills are drawn over it, and the marks follow so
        // that a fill does not hide them.
        var bar = UiNode.Box("bar", 0, -60, 192 * limits + 40, 260).Kids(
            UiNode.Box("track", 0, 0, 192 * limits, 18, 0f, 0.5f).Image("#30363CFF").Pivot(0f, 0.5f), last, fresh)
            .Kids(marks).Kids(times).Kids(rewards);
        var panel = Box("panel", 1000, 760).Kids(
            UiNode.Box("title", 0, -55, 900, 80, 0.5f, 1f).Label(3258, 54, Ink),
            UiNode.Box("timeLabel", 0, -150, 900, 80, 0.5f, 1f).Text("", 60, White),
            UiNode.Box("legend", 0, 200, 900, 40, 0.5f, 0f).Label(3273, 26, Grey),
            UiNode.Box("rankNote", 0, 165, 900, 40, 0.5f, 0f).Text("", 28, Gold).Inactive(),
            bar,
            Button("getBtn", 0, 70, 340, 90, 3259, Blood, ay: 0f));
        // Both arrays run in limit order, so time i stands under mark i and reward i belongs to
        // the stretch that ends there. The second array refers to the RankSuccessReward component
        // that SuccessReward put on each box.
        return Window("RankSuccessUI", "RankSuccessUI", Shade).Kids(panel)
            .Refs("RankSuccessUI", "times", "Text", times)
            .Refs("RankSuccessUI", "successRewards", "RankSuccessReward", rewards);
    }
}
