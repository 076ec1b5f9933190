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
}
