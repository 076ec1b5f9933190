/*
 * Builds the node trees of three menu prefabs and hands each out with its path. All is a lazy
 * iterator, so MainUI, NewDifficulty and StoryUI each run only when the caller reaches their
 * entry. MainUI lays its panels over each other under one node and calls DifficultyToggle for each
 * row of Difficulties, then links the toggles to one another by index. Nodes are made first as
 * locals and wired with Ref and Refs, which take the node itself, so a node can be referenced
 * before it has a parent.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The main menu, its difficulty choice, the new-difficulty popup and the story texts.</summary>
internal static class MenuWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/MainUI.prefab", MainUI());
        yield return ("UI/NewDifficulty.prefab", NewDifficulty());
        yield return ("UI/StoryUI.prefab", StoryUI());
    }

    /// <summary>
    /// One row per toggle, left to right: its mission id, and the index in this same table of the
    /// row whose toggle becomes its lastMission. -1 means there is none. Since last is an index,
    /// inserting or reordering rows means renumbering it.
    /// </summary>
    private static readonly (int mission, int last)[] Difficulties = { (1001, -1), (1002, 0), (1003, 1), (1004, 2) };

    private static UiNode MainUI()
    {
        var root = Window("MainUI", "MainUI", "#00000050", fields: new JsonObject
        {
            ["normalDifficultyColor"] = White,
            ["lockedDifficultyColor"] = Grey,
        });

        var logo = UiNode.Stretch("logo").Group(0f).Add("TweenAnimation", new JsonObject
        {
            ["animationType"] = "Fade", ["endValue"] = UiNode.Arr(1, 0, 0), ["duration"] = 2.5, ["autoPlay"] = true,
        }).Kids(
            UiNode.Box("logoIcon", 0, -150, 1400, 200, 0.5f, 1f).Text("NIGHTWARD", 150, Ink)
                .Kids(UiNode.Box("line", 0, -105, 900, 6).Image(Blood)),
            UiNode.Box("subtitle", 0, -290, 1400, 50, 0.5f, 1f).Label(33030, 34, Grey));

        // Panel 0.
        var startGame = Button("startGame", 0, 110, 560, 88, 33001, Blood).Kids(RedDot("enterGameRedPoint"));
        var continueGame = Button("continueGame", 0, 10, 560, 88, 33002);
        var extButton = LockButton("extButton", 0, -90, 560, 88, 33003);
        var speed = LockButton("speed", 0, -190, 560, 88, 33004).Kids(RedDot("speedRed"));
        var store = Button("store", 0, -290, 560, 88, 33005);
        var setting = Button("setting", 0, -390, 560, 88, 33006);
        var collect = LockButton("collect", 170, 80, 280, 80, 33007, Steel, 0f, 0f).Kids(RedDot("collectRedpoint"));
        var normal = UiNode.Stretch("normal").Group().Kids(startGame, continueGame, extButton, speed, store, setting, collect);

        // Panel 1: one toggle per difficulty.
        var group = UiNode.Box("difficulty", 0, -90, 1760, 600).Add("UIToggleGroup");
        var toggles = new List<UiNode>();
        // The toggles stand 440 apart, centred on the group: x is -660, -220, 220 and 660, and at
        // 400 wide they leave gaps of 40. A fifth row would be centred on 1100, outside the 1760
        // wide group.
        for (int i = 0; i < Difficulties.Length; i++)
            toggles.Add(DifficultyToggle(i, -660 + i * 440, group));
        // A second pass, because lastMission needs the other toggle to exist already; this way
        // last may point at any row. For i = 3, last is 2, so toggle 3 refers to toggle 2, while
        // row 0 has -1 and gets no reference.
        for (int i = 0; i < Difficulties.Length; i++)
        {
            if (Difficulties[i].last >= 0)
                toggles[i].Ref("DifficulteChooseButton", "lastMission", toggles[Difficulties[i].last], "DifficulteChooseButton");
        }
        group.Kids(toggles);
        var difficultDes = UiNode.Box("difficultDes", 0, 70, 1400, 60, 0.5f, 0f).Label(33013, 32, Grey);

        // Panel 2: extras.
        var ext = UiNode.Stretch("ext").Group().Kids(
            Title("extTitle", 33003, -420),
            Button("conceptual", 0, 110, 560, 88, 33020),
            Button("maker", 0, 10, 560, 88, 33021),
            Button("story", 0, -90, 560, 88, 33022),
            Button("yuGao", 0, -190, 560, 88, 33023));

        // Panel 3: the story entries, each open once its mission is complete.
        var entries = new List<UiNode>();
        // Text and mission ids are counted up from the first entry, so both runs must stay
        // unbroken: i = 2 gives text 33026, mission 1003 and y -90.
        for (int i = 0; i < 3; i++)
        {
            var label = UiNode.Stretch("label").Label(33024 + i, 38);
            var lockMark = UiNode.Box("lock", -40, 0, 40, 40, 1f, 0.5f).Text("\u25A0", 30, Grey);
            entries.Add(UiNode.Box("story" + i, 0, 110 - i * 100, 560, 88).Image(Steel, true)
                .Add("StoryButton", Tints()).Set("StoryButton", new JsonObject
                {
                    ["missionID"] = 1001 + i, ["normalDifficultyColor"] = White, ["lockedDifficultyColor"] = Grey,
                })
                .Kids(label, lockMark)
                .Ref("StoryButton", "colorText", label, "Text").Ref("StoryButton", "lockIcon", lockMark));
        }
        var storyPanel = UiNode.Stretch("storyUI").Group().Kids(entries).Kids(Title("storyTitle", 33022, -420));

        var back = Sign("back", 90, -70, 110, 80, "<", Steel, 0f, 1f);

        // The daily side panel slides in from the right edge to its anchor.
        var dailyTask = LockButton("dailyTask", 0, 40, 300, 76, 33008).Kids(RedDot("dailyTaskRedpoint"));
        var achievement = LockButton("achievement", 0, -50, 300, 76, 33009).Kids(RedDot("achievementRedPoint"));
        // Measured from the right edge, the 340 wide panel is centred 200 outside it, so its left
        // side starts 30 beyond the screen and nothing shows at first. At the anchor's x of -200
        // it ends 30 inside. Keep both y values equal, or the slide will not be level.
        var daily = UiNode.Box("dailyTaskPanle", 200, -150, 340, 240, 1f, 1f).Image(Panel, true).Kids(dailyTask, achievement);
        var anchor = UiNode.Box("dailyTaskAnchor", -200, -150, 10, 10, 1f, 1f);

        // The panels share the same space and none is set inactive here, so this tree does not
        // decide which one shows. The back sign comes last and is therefore drawn over them.
        var selfCanvas = UiNode.Stretch("selfCanvas").Group(0f).Kids(anchor, daily, normal, group, difficultDes, ext, storyPanel, back);
        var skip = UiNode.Stretch("skipAnm").Image("#00000001", true).Add("UIBtnBase", Tints())
            .Kids(UiNode.Box("label", 0, 60, 800, 50, 0.5f, 0f).Label(33012, 28, Grey));

        // Sibling order is drawing order: skip covers the whole window and must stay last to lie
        // in front of the menu.
        root.Kids(logo, selfCanvas, skip);
        // This list is kept by hand: extButton and speed are also made by LockButton but are not
        // part of it.
        root.Refs("MainUI", "comingLater", "LockButton", collect, dailyTask, achievement);
        root.Refs("MainUI", "storyBtn", "StoryButton", entries.ToArray());
        return root;
    }

    /// <summary>
    /// Builds one difficulty card. The group is only referenced as m_Group here; the caller makes
    /// the card its child.
    /// </summary>
    private static UiNode DifficultyToggle(int i, float x, UiNode group)
    {
        // The index of the earlier row is dropped because MainUI sets lastMission itself once
        // every toggle exists.
        var (mission, _) = Difficulties[i];
        var icon = UiNode.Box("icon", 0, 120, 230, 230).Image(White);
        var title = UiNode.Box("title", 0, -30, 380, 60).Label(-1, 40);
        // Same place and size as the icon and added after it, so its half-transparent black
        // darkens the picture beneath the lock text.
        var suoLock = UiNode.Box("suoLock", 0, 120, 230, 230).Image("#000000A0").Kids(UiNode.Stretch("text").Label(33011, 34, Grey));
        var canvasGroup = UiNode.Stretch("canvasGroup").Group(0f).Image("#222A32FF").Kids(icon, title, suoLock);
        var des = UiNode.Stretch("des", 12).Label(-1, 24, Grey);
        var desParent = UiNode.Box("desParent", 0, -110, 400, 100).Kids(des);
        var record = UiNode.Box("record", 0, -175, 400, 36).Text("", 26, Ink);
        var adsIcon = UiNode.Box("adsIcon", -100, 0, 56, 40).Image("#C8A040FF").Kids(UiNode.Stretch("ad").Text("AD", 24, "#101418FF"));
        var buttonText = UiNode.Stretch("buttonText").Text("", 34);
        var enter = UiNode.Box("enterButton", 0, -240, 320, 80).Image(Blood, true).Add("UIBtnBase", Tints()).Kids(adsIcon, buttonText);
        var lightBg = UiNode.Stretch("lightBg", -6).Image("#C8A04060");
        var redLight = UiNode.Box("redLight", 0, -4, 400, 8, 0.5f, 1f).Image(Dot);
        return UiNode.Box("level" + i, x, 0, 400, 580).Image("#161B20FF", true)
            .Add("DifficulteChooseButton", new JsonObject { ["missionId"] = mission })
            .Kids(lightBg, canvasGroup, desParent, record, enter, redLight)
            .Ref("DifficulteChooseButton", "m_Group", group, "UIToggleGroup")
            .Ref("DifficulteChooseButton", "title", title, "Label")
            .Ref("DifficulteChooseButton", "des", des, "Label")
            .Ref("DifficulteChooseButton", "icon", icon, "Image")
            .Ref("DifficulteChooseButton", "suoLock", suoLock)
            .Ref("DifficulteChooseButton", "canvasGroup", canvasGroup, "CanvasGroup")
            .Ref("DifficulteChooseButton", "desParent", desParent)
            .Ref("DifficulteChooseButton", "record", record, "Text")
            .Ref("DifficulteChooseButton", "enterButton", enter, "UIBtnBase")
            .Ref("DifficulteChooseButton", "adsIcon", adsIcon)
            .Ref("DifficulteChooseButton", "buttonText", buttonText, "Text")
            .Ref("DifficulteChooseButton", "lightBg", lightBg, "Image")
            .Ref("DifficulteChooseButton", "redLight", redLight);
    }

    private static UiNode NewDifficulty()
    {
        var adsIcon = UiNode.Box("adsIcon", -110, 0, 56, 40).Image("#C8A040FF").Kids(UiNode.Stretch("ad").Text("AD", 24, "#101418FF"));
        // One button carries two captions, and neither is hidden here. The first is moved 30 to
        // the right to make room for the icon on its left; the confirm caption fills the whole
        // button.
        var button = UiNode.Box("button", 0, -150, 340, 84).Image(Blood, true).Add("UIBtnBase", Tints()).Kids(
            adsIcon,
            UiNode.Stretch("buttonText", 0).Kids(UiNode.Box("text", 30, 0, 260, 70).Label(443, 34)),
            UiNode.Stretch("buttonTextConfirm").Label(2403, 34));
        var panel = Box("panel", 900, 460).Kids(
            UiNode.Box("head", 0, -60, 800, 60, 0.5f, 1f).Label(33040, 34, Grey),
            UiNode.Box("title", 0, 40, 800, 90).Label(-1, 64, Ink),
            button,
            Sign("back", -50, -50, 80, 80, "X", Steel, 1f, 1f));
        return Window("NewDifficulty", "NewDifficulty", Shade).Kids(panel);
    }

    private static UiNode StoryUI()
    {
        var panel = Box("panel", 1400, 860).Kids(
            UiNode.Box("title", 0, -80, 1200, 80, 0.5f, 1f).Label(-1, 56, Ink),
            UiNode.Stretch("content", 110).Label(-1, 34, White, "UpperLeft"),
            Sign("back", -60, -60, 90, 90, "X", Steel, 1f, 1f));
        return Window("StoryUI", "StoryUI", Shade).Kids(panel);
    }
}
