/*
 * Builds the single prefab tree of a screen for arranging the HUD controls. Editor turns each row
 * of the Controls table into a node through Control, then adds the scale and alpha sliders, the
 * arrows and the unselect, reset and save buttons around them. The control names repeat the HUD's
 * own, so a rename there has to be repeated in the table.
 */
using System.Text.Json.Nodes;
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The HUD layout editor: copies of the HUD's controls, named as the HUD names them.</summary>
internal static class LayoutWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/GameUISetting.prefab", Editor());
    }

    // The HUD's movable controls where the HUD puts them by default (reference canvas, from the bottom left).
    private static readonly (string name, int label, float x, float y, float size)[] Controls =
    {
        ("leftStick", 33130, 300, 260, 300), ("aimBtn", 33131, 1500, 420, 140), ("reloadBtn", 33132, 1760, 560, 120),
        ("crouchBtn", 33133, 1760, 160, 120), ("attackBtn", 33134, 1680, 330, 190),
        ("weaponBtn", 33135, 1500, 150, 130), ("excuteBtn", 33136, 1300, 300, 120),
    };

    /// <summary>
    /// The anchor 0, 0 makes x and y the centre measured from the bottom left: attackBtn, 190 wide
    /// at 1680, 330, covers x 1585 to 1775.
    /// </summary>
    private static UiNode Control((string name, int label, float x, float y, float size) c)
    {
        // Kept in a local because the same node is both a child and the target of the bgLight
        // reference.
        var light = UiNode.Stretch("bgLight", -8).Image("#C8A04080").Inactive();
        return UiNode.Box(c.name, c.x, c.y, c.size, c.size, 0f, 0f).Group().Image("#2A3036C0", true)
            .Add("GameUISettingButton").Kids(light, UiNode.Stretch("label", 8).Label(c.label, 26))
            .Ref("GameUISettingButton", "bgLight", light, "Image");
    }

    private static UiNode Arrow(string name, float x, float y, string sign) => Sign(name, x, y, 80, 80, sign, Steel);

    private static UiNode Editor()
    {
        // ToArray runs Control once per row now, so later enumeration can't create a second set of
        // nodes.
        var controls = Controls.Select(Control).ToArray();
        var area = UiNode.Stretch("recTransform").Kids(controls);
        var scale = SettingWindows.Slider("scaleSlide", 60, 40, 380);
        var alpha = SettingWindows.Slider("alphaSlide", 60, -40, 380);
        var panel = UiNode.Box("dropPannle", 0, -90, 700, 180, 0.5f, 1f).Image(Panel, true).Kids(
            UiNode.Box("scaleName", -250, 40, 160, 50).Label(33137, 28, Grey, "MiddleLeft"), scale,
            UiNode.Box("scalePercent", 300, 40, 120, 50).Text("100%", 28),
            UiNode.Box("alphaName", -250, -40, 160, 50).Label(33138, 28, Grey, "MiddleLeft"), alpha,
            UiNode.Box("alphaPercent", 300, -40, 120, 50).Text("100%", 28));
        var dropMark = UiNode.Box("mark", 0, 0, 60, 60).Text(">", 40);
        // Its left edge is at 355, just clear of the panel, which ends at 350.
        var drop = UiNode.Box("drop", 400, -45, 90, 90, 0.5f, 1f).Image(Steel, true).Add("UIToggle", new JsonObject { ["m_IsOn"] = true }).Kids(dropMark);
        // One row along the bottom edge, under the items (the lowest, the weapon button, starts at 85): the arrows
        // in a column reached off the screen.
        var toolbar = UiNode.Box("toolbar", 0, 45, 1400, 90, 0.5f, 0f).Kids(
            Arrow("left", -590, 0, "<"), Arrow("up", -495, 0, "^"), Arrow("down", -400, 0, "v"), Arrow("right", -305, 0, ">"),
            Button("unSelect", -80, 0, 240, 76, 33139, Steel, size: 30),
            Button("reset", 180, 0, 240, 76, 2508, Steel, size: 30),
            Button("save", 440, 0, 240, 76, 819, Blood, size: 30));
        return Window("GameUISetting", "GameUiSetting", "#0B0E12D0").Kids(
            area, panel, drop, toolbar,
            Sign("back", 80, -70, 100, 90, "<", Steel, 0f, 1f));
    }
}
