/*
 * Builds the two settings screens from one shared layout, differing in window name and in the
 * label of the exit button. Settings walks down the panel with a running y and adds a label and a
 * control for each row, taking the controls from Slider, Toggle, Group and LanguageList. Those
 * helpers make their parts first as locals, then both nest them and point component fields at the
 * same node objects, so no path strings need upkeep.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The battle's and the menu's settings screens.</summary>
internal static class SettingWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/SettingUI.prefab", Settings("SettingUI", 33074));
        yield return ("UI/MainSettingUI.prefab", Settings("MainSettingUI", 33075));
    }

    /// <summary>
    /// Centres of the two columns. Labels are 420 wide and end at -260; a 640-wide slider or group
    /// starts at -150.
    /// </summary>
    private const float LabelX = -470, ControlX = 170;

    private static UiNode RowLabel(int label, float y) =>
        UiNode.Box("name" + label, LabelX, y, 420, 60).Label(label, 34, Grey, "MiddleLeft");

    /// <summary>A slider 0..1 with its fill and handle.</summary>
    public static UiNode Slider(string name, float x, float y, float w = 640)
    {
        var fill = UiNode.Stretch("fill").Image(Blood);
        var handle = UiNode.Box("handle", 0, 0, 24, 40).Image(Ink);
        var area = UiNode.Stretch("fillArea").Kids(fill);
        var handleArea = UiNode.Stretch("handleArea").Kids(handle);
        return UiNode.Box(name, x, y, w, 22).Image(Steel, true).Add("Slider")
            .Kids(area, handleArea)
            .Ref("Slider", "fillRect", fill, "RectTransform")
            .Ref("Slider", "handleRect", handle, "RectTransform");
    }

    /// <summary>A toggle with its on and off pictures and a label over both; <paramref name="option"/> is a hidden text the screen reads.</summary>
    public static UiNode Toggle(string name, float x, float y, float w, UiNode group, int label = -1, string text = null, string option = null)
    {
        var on = UiNode.Stretch("on").Image(Blood);
        var off = UiNode.Stretch("off").Image(Steel);
        var caption = UiNode.Stretch("label");
        // A given text wins over the label number. With neither given, the default -1 is passed on
        // to Label, so callers should supply one of the two.
        caption = text != null ? caption.Text(text, 32) : caption.Label(label, 32);
        var node = UiNode.Box(name, x, y, w, 64).Image("#00000001", true).Add("SettingToggle")
            .Kids(on, off, caption)
            .Ref("SettingToggle", "on", on, "Image").Ref("SettingToggle", "off", off, "Image");
        // Null means a toggle that stands alone, as for fullScreen. The result is not assigned:
        // Ref and Kids change the node in place, and Kids adds to the children already there.
        if (group != null)
            node.Ref("SettingToggle", "m_Group", group, "UIToggleGroup");
        if (option != null)
            node.Kids(UiNode.Box("option", 0, 0, 10, 10).Inactive().Text(option, 10));
        return node;
    }

    /// <summary>The language drop-down: its options are languages by their system names.</summary>
    private static UiNode LanguageList(float y)
    {
        var caption = UiNode.Stretch("caption", 16).Text("", 32, White, "MiddleLeft");
        var itemText = UiNode.Stretch("itemText", 16).Text("", 30, White, "MiddleLeft");
        var mark = UiNode.Box("mark", -20, 0, 16, 16, 1f, 0.5f).Image(Blood);
        var item = UiNode.Box("item", 0, -32, 420, 64, 0.5f, 1f).Image(Steel, true).Add("Toggle").Kids(mark, itemText)
            .Ref("Toggle", "graphic", mark, "Image");
        // Unity's Dropdown copies the item under this inactive template for each option, and needs
        // a Toggle on it. Two items of 64 with 6 between take 134 of the 140 height; a third would
        // not fit.
        var template = UiNode.Box("template", 0, -104, 420, 140, 0.5f, 0f).Image(Panel, true)
            .Add("VerticalLayoutGroup", new JsonObject { ["spacing"] = 6, ["childAlignment"] = "UpperCenter" }).Inactive().Kids(item);
        var options = new JsonArray(new JsonObject { ["text"] = "English" }, new JsonObject { ["text"] = "Chinese" });
        // Centred on 60 and 420 wide, the box begins at -150, level with the left edge of the
        // sliders.
        return UiNode.Box("language", ControlX - 110, y, 420, 64).Image(Steel, true)
            .Add("Dropdown", new JsonObject { ["options"] = options })
            .Kids(caption, UiNode.Box("arrow", -30, 0, 40, 40, 1f, 0.5f).Text("v", 30), template)
            .Ref("Dropdown", "captionText", caption, "Text").Ref("Dropdown", "template", template, "RectTransform")
            .Ref("Dropdown", "itemText", itemText, "Text");
    }

    /// <summary>
    /// The toggles come from a callback because each one refers to the group node, which must exist
    /// before they are made.
    /// </summary>
    private static UiNode Group(string name, float y, Func<UiNode, UiNode[]> toggles)
    {
        var group = UiNode.Box(name, ControlX, y, 640, 64).Add("UIToggleGroup");
        return group.Kids(toggles(group));
    }

    private static UiNode Settings(string name, int exitLabel)
    {
        // The running height is shared by a row's label and control and lowered by 70 after each
        // row. Nine rows go from 300 down to -260. A tenth would lie at -330, and its 64-high
        // control would reach -362, over the bottom buttons whose tops are at -350.
        float y = 300;
        const float step = 70;
        var rows = new List<UiNode>();
        rows.Add(RowLabel(33063, y));
        rows.Add(Group("qulitity", y, g => new[]
        {
            Toggle("low", -215, 0, 200, g, 33060), Toggle("medium", 0, 0, 200, g, 33061), Toggle("high", 215, 0, 200, g, 33062),
        }));
        y -= step;
        rows.Add(RowLabel(33064, y));
        rows.Add(Slider("musicVolume", ControlX, y));
        y -= step;
        rows.Add(RowLabel(33065, y));
        rows.Add(Slider("sensitivity", ControlX, y));
        y -= step;
        rows.Add(RowLabel(33066, y));
        rows.Add(Slider("aimSensitivity", ControlX, y));
        y -= step;
        rows.Add(RowLabel(33076, y));
        rows.Add(LanguageList(y));
        y -= step;
        rows.Add(RowLabel(33067, y));
        rows.Add(Toggle("fullScreen", ControlX - 215, y, 200, null, 33077));
        y -= step;
        rows.Add(RowLabel(33068, y));
        rows.Add(Slider("brightness", ControlX, y).Add("BrighnessSettingUI").Ref("BrighnessSettingUI", "slider", null));
        y -= step;
        rows.Add(RowLabel(33069, y));
        rows.Add(Group("shake", y, g => new[] { Toggle("vibrateOn", -215, 0, 200, g, 33070), Toggle("vibrateOff", 0, 0, 200, g, 33078) }));
        // Shares the row with the vibration toggles, which end at 270, while this hidden note
        // starts at 410.
        rows.Add(UiNode.Box("shakeUnavailable", ControlX + 440, y, 400, 60).Label(33071, 26, Grey, "MiddleLeft").Inactive());
        y -= step;
        rows.Add(RowLabel(33079, y));
        // Uses the same label number as vibrateOn, so a change to that text shows in both places.
        rows.Add(Toggle("touchHud", ControlX - 215, y, 200, null, 33070));

        var panel = Box("panel", 1500, 940).Kids(UiNode.Box("title", 0, -60, 1200, 80, 0.5f, 1f).Label(33006, 52, Ink)).Kids(rows).Kids(
            Button("cdnBtn", -440, 80, 380, 80, 33072, Steel, ay: 0f, size: 32),
            Button("gameui", 0, 80, 380, 80, 33073, Steel, ay: 0f, size: 32),
            Button("exitGame", 440, 80, 380, 80, exitLabel, Blood, ay: 0f, size: 32),
            Sign("back", -60, -60, 90, 90, "X", Steel, 1f, 1f));
        return Window(name, name, Shade).Kids(panel);
    }
}
