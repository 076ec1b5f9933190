/*
 * Builds the redeem-code popup as one node tree: Redeem lays out the panel and calls PcInput for
 * the typed field, and All hands out the finished root with its prefab path.
 */
using static Nightward.UiBuilder.UiKit;

namespace Nightward.UiBuilder;

/// <summary>The redeem-code popup.</summary>
internal static class RedeemWindows
{
    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return ("UI/CDKPopupUI.prefab", Redeem());
    }

    // The in-engine field: its text and its placeholder.
    private static UiNode PcInput()
    {
        var text = UiNode.Stretch("text", 16).Text("", 40, White, "MiddleLeft");
        var hint = UiNode.Stretch("placeholder", 16).Label(33122, 34, Grey, "MiddleLeft");
        // Input stops at 16 characters. The text and hint nodes are built first because the child
        // list and the two Refs must use the same nodes.
        return UiNode.Box("pcInput", 0, 10, 640, 90).Image("#0B0E12FF", true)
            .Add("InputField", new System.Text.Json.Nodes.JsonObject { ["characterLimit"] = 16 }).Kids(text, hint)
            .Ref("InputField", "textComponent", text, "Text").Ref("InputField", "placeholder", hint, "Text");
    }

    private static UiNode Redeem()
    {
        // Shares its position and size with pcInput, so move or resize the two together.
        var input = UiNode.Box("input", 0, 10, 640, 90).Image("#0B0E12FF", true).Add("UIBtnBase", Tints()).Kids(
            UiNode.Stretch("inputText", 16).Text("", 40, White),
            UiNode.Stretch("placholder", 16).Label(33120, 34, Grey));
        // The mask is the last child, so it covers the other controls once activated.
        var panel = Box("popupTrans", 860, 460).Kids(
            UiNode.Box("title", 0, -60, 760, 70, 0.5f, 1f).Label(33072, 48, Ink),
            input,
            UiNode.Box("hint", 0, -70, 760, 40).Label(33123, 26, Grey),
            Button("okBtn", 0, 80, 320, 84, 2512, Blood, ay: 0f),
            Sign("closeBtn", -60, -60, 90, 90, "X", Steel, 1f, 1f),
            PcInput(),
            UiNode.Stretch("mask").Image("#00000080", true).Inactive());
        return Window("CDKPopupUI", "CDKPopupUI", Shade).Kids(panel);
    }
}
