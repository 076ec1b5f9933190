using System.Text.Json.Nodes;

namespace Nightward.UiBuilder;

/// <summary>The look shared by the windows: colours and the few widgets every screen is made of.</summary>
internal static partial class UiKit
{
    public const string Ink = "#E8DCC8FF";
    public const string White = "#FFFFFFFF";
    public const string Grey = "#8A9098FF";
    public const string Panel = "#101418E8";
    public const string Shade = "#000000B0";
    public const string Blood = "#6E2A22FF";
    public const string Steel = "#2A3036FF";
    public const string Dot = "#D83A2AFF";

    /// <summary>The root of a window asset: stretched over its layer, with its view and view settings.</summary>
    public static UiNode Window(string name, string view, string shade = "#00000000", bool raycast = true, JsonObject fields = null)
    {
        var f = new JsonObject { ["tweenInterval"] = 0.4, ["delay"] = 0, ["canPhysicExit"] = true };
        if (fields != null)
        {
            foreach (var (k, v) in fields)
                f[k] = v?.DeepClone();
        }
        return UiNode.Stretch(name).Image(shade, raycast).Add(view, f);
    }

    /// <summary>The state tints of a button: they multiply the button's own colour, so the normal one is white.</summary>
    public static JsonObject Tints() => new()
    {
        ["normalColor"] = "#FFFFFFFF",
        ["pressedColor"] = "#B4B4B4FF",
        ["disabledColor"] = "#80808080",
    };

    /// <summary>A button with a localised label.</summary>
    public static UiNode Button(string name, float x, float y, float w, float h, int label, string color = Steel, string type = "UIBtnBase", float ax = 0.5f, float ay = 0.5f, int size = 38) =>
        UiNode.Box(name, x, y, w, h, ax, ay).Image(color, true).Add(type, Tints())
            .Kids(UiNode.Stretch("label").Label(label, size));

    /// <summary>A button with a fixed text (a sign such as "&lt;" or "+").</summary>
    public static UiNode Sign(string name, float x, float y, float w, float h, string text, string color = Steel, float ax = 0.5f, float ay = 0.5f, int size = 44) =>
        UiNode.Box(name, x, y, w, h, ax, ay).Image(color, true).Add("UIBtnBase", Tints())
            .Kids(UiNode.Stretch("label").Text(text, size));

    /// <summary>
    /// A lock button: child 0 holds the picture and (child 1) the text, child 1 is the padlock shown while locked.
    /// </summary>
    public static UiNode LockButton(string name, float x, float y, float w, float h, int label, string color = Steel, float ax = 0.5f, float ay = 0.5f)
    {
        var padlock = UiNode.Box("lock", -30, 0, 40, 40, 1f, 0.5f).Image("#00000000")
            .Kids(UiNode.Stretch("mark").Text("\u25A0", 30, Grey));
        var node = UiNode.Box(name, x, y, w, h, ax, ay).Image(color, true).Add("LockButton", Tints())
            .Kids(UiNode.Stretch("content").Kids(UiNode.Stretch("bg"), UiNode.Stretch("text").Label(label, 38)), padlock);
        return node.Ref("LockButton", "lockIcon", padlock, "Image");
    }

    /// <summary>A red dot in the top right corner of its parent.</summary>
    public static UiNode RedDot(string name) =>
        UiNode.Box(name, -14, -14, 22, 22, 1f, 1f).Image(Dot).Add("RedPoint");

    public static UiNode Title(string name, int label, float y, int size = 56) =>
        UiNode.Box(name, 0, y, 1400, 90, 0.5f, 1f).Label(label, size, Ink);

    /// <summary>A centred panel.</summary>
    public static UiNode Box(string name, float w, float h, string color = Panel) =>
        UiNode.Box(name, 0, 0, w, h).Image(color, true);
}
