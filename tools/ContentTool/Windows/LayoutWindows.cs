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

    // The HUD's movable controls as the HUD window places them (same anchors, places and sizes), so that a fresh
    // editor stores the HUD's own layout: the HUD reads these entries in battle.
    private static readonly (string name, int label, float ax, float x, float y, float w, float h)[] Controls =
    {
        ("leftStick", 33130, 0f, 250, 250, 300, 300), ("aimBtn", 33131, 1f, -410, 140, 130, 130), ("reloadBtn", 33132, 1f, -390, 320, 120, 120),
        ("crouchBtn", 33133, 1f, -190, 420, 120, 120), ("attackBtn", 33134, 1f, -190, 200, 190, 190),
        ("attackBtn01", 33134, 0f, 250, 470, 140, 140),
        ("weaponBtn", 33135, 1f, -640, 100, 210, 120), ("excuteBtn", 33136, 1f, -420, 500, 150, 150),
    };

    private static UiNode Control((string name, int label, float ax, float x, float y, float w, float h) c)
    {
        var light = UiNode.Stretch("bgLight", -8).Image("#C8A04080").Inactive();
        return UiNode.Box(c.name, c.x, c.y, c.w, c.h, c.ax, 0f).Group().Image("#2A3036C0", true)
            .Add("GameUISettingButton").Kids(light, UiNode.Stretch("label", 8).Label(c.label, 26))
            .Ref("GameUISettingButton", "bgLight", light, "Image");
    }

    private static UiNode Arrow(string name, float x, float y, string sign) => Sign(name, x, y, 80, 80, sign, Steel);

    private static UiNode Editor()
    {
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
        var drop = UiNode.Box("drop", 400, -45, 90, 90, 0.5f, 1f).Image(Steel, true).Add("UIToggle", new JsonObject { ["m_IsOn"] = true }).Kids(dropMark);
        // Two rows in the free space between the stick and the right-hand buttons (the weapon button starts at
        // x 1175, y 40): the arrows over the three buttons.
        var toolbar = UiNode.Box("toolbar", -170, 90, 700, 180, 0.5f, 0f).Kids(
            Arrow("left", -142, 45, "<"), Arrow("up", -47, 45, "^"), Arrow("down", 48, 45, "v"), Arrow("right", 143, 45, ">"),
            Button("unSelect", -235, -45, 220, 76, 33139, Steel, size: 30),
            Button("reset", 0, -45, 220, 76, 2508, Steel, size: 30),
            Button("save", 235, -45, 220, 76, 819, Blood, size: 30));
        return Window("GameUISetting", "GameUiSetting", "#0B0E12D0").Kids(
            area, panel, drop, toolbar,
            Sign("back", 80, -70, 100, 90, "<", Steel, 0f, 1f));
    }
}
