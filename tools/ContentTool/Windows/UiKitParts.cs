using System.Text.Json.Nodes;

namespace Nightward.UiBuilder;

internal static partial class UiKit
{
    /// <summary>The state tints of a button whose own colour is its face (the level's service windows).</summary>
    public static JsonObject Tints(string normal, string pressed, string disabled) => new()
    {
        ["normalColor"] = normal,
        ["pressedColor"] = pressed,
        ["disabledColor"] = disabled,
    };

    /// <summary>
    /// A teaching's mask, hidden: a darkening over the whole screen with a hole the game keeps over the taught control
    /// (a reverse mask), through which the control shows and takes its press. The darkening hangs under the hole, made
    /// far larger than the screen so it covers it wherever the hole is. Light, so the dark rooms still read behind it.
    /// </summary>
    public static UiNode TeachMask(string name, string color) =>
        UiNode.Stretch(name).Inactive().Kids(
            UiNode.Box("hole", 0, 0, 0, 0).Component("ReverseMask", new JsonObject(), enabled: false).Add("TeachHole").Kids(
                UiNode.Stretch("dark", -4000).Add("ReverseMaskedImage", new JsonObject { ["color"] = color, ["raycastTarget"] = true })));
}
