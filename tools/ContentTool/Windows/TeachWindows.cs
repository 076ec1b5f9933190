using System.Text.Json.Nodes;

namespace Nightward.UiBuilder;

/// <summary>
/// The first game's reduced game screen: the battle screen's own sticks, fire buttons, life bar and weapon panel
/// (built by the same code, so both look alike), without the top bar and the battle-only controls, plus the lesson's
/// dimming mask and its six texts.
/// </summary>
internal static class TeachWindows
{
    public const string Path = "UI/TeachGameUI.prefab";
    private const string Name = "TeachGameUI";

    // The lesson texts: look, move, shoot, weapon button, weapon choice, and the boss's walk (not a fight).
    public static readonly int[] TextIds = { 34130, 34131, 34132, 34133, 34134, 34135 };

    // The line over the black after the boss's kill, before the first mission: the player was caught.
    public const int CaughtLineId = 34161;

    private static readonly string[] OtherControls = { "rightJoyStick", "leftStick", "hideGroup", "attackBtn", "aimBtn", "reloadBtn", "crouchBtn" };

    public static IEnumerable<(string path, UiNode root)> All()
    {
        yield return (Path, null);
    }

    public static JsonObject Json()
    {
        var hud = HudWindow.GameUI().ToJson();
        var otherUI = Child(hud, "otherUI");
        var other = new JsonObject { ["name"] = "otherUI", ["components"] = Child(otherUI, "otherUI")["components"]!.DeepClone() };
        var otherKids = new JsonArray();
        foreach (string name in OtherControls)
        {
            // The lesson teaches the touch screen's stick and buttons, which the battle HUD keeps in a group of their own.
            var c = (ChildOrNull(otherUI, name) ?? Child(Child(otherUI, "touchControls"), name)).DeepClone().AsObject();
            if (name == "leftStick")
                Drop(c, "runRoot");
            otherKids.Add(c);
        }
        other["children"] = otherKids;

        var life = Child(hud, "lifeRoot").DeepClone().AsObject();
        foreach (string n in new[] { "energyBack", "maxEnergy", "currentEnergy", "maxEnergyLine" })
            Drop(life, n);
        var equip = Child(hud, "weaponEquipRoot").DeepClone().AsObject();
        Drop(equip, "pillBtn");

        var kids = new JsonArray
        {
            Child(hud, "lowHealthEffect").DeepClone(),
            Child(hud, "weaponSight").DeepClone(),
            life,
            other,
            equip,
            Mask(),
        };
        var texts = new JsonArray();
        for (int i = 0; i < TextIds.Length; i++)
        {
            kids.Add(Text("teachText" + i, TextIds[i], i));
            texts.Add(UiNode.Ref(Name + "/teachText" + i));
        }
        kids.Add(CaughtLine());

        var slots = new JsonArray();
        foreach (var s in equip["children"]!.AsArray())
        {
            if (((string)s!["name"]!).StartsWith("slot", StringComparison.Ordinal))
                slots.Add(UiNode.Ref(Name + "/weaponEquipRoot/" + (string)s["name"]!, "EquipWeapon"));
        }
        var view = new JsonObject
        {
            ["type"] = Name,
            ["fields"] = new JsonObject
            {
                ["tweenInterval"] = 0.2,
                ["delay"] = 0,
                ["canPhysicExit"] = false,
                ["iMaxLife"] = 600,
                ["lowColor"] = "#FF5040FF",
                ["normalColor"] = "#D8483CFF",
                ["mask"] = UiNode.Ref(Name + "/mask"),
                ["equipWeapons"] = slots,
                ["teachTexts"] = texts,
                ["caughtLine"] = UiNode.Ref(Name + "/caughtLine"),
            },
        };
        var root = new JsonObject
        {
            ["name"] = Name,
            ["components"] = new JsonArray { hud["components"]![0]!.DeepClone(), view },
            ["children"] = kids,
        };
        return (JsonObject)JsonNode.Parse(root.ToJsonString().Replace("\"GameUI/otherUI/touchControls/", "\"" + Name + "/otherUI/").Replace("\"GameUI/", "\"" + Name + "/"))!;
    }

    private static JsonObject Mask() => UiKit.TeachMask("mask", "#00000060").ToJson();

    // Black over the whole screen with the line in its middle, in the lesson texts' colour.
    private static JsonObject CaughtLine() => new()
    {
        ["name"] = "caughtLine",
        ["active"] = false,
        ["components"] = new JsonArray
        {
            Rect(0, 0, 1, 1, 0, 0, 0, 0),
            new JsonObject { ["type"] = "Image", ["fields"] = new JsonObject { ["color"] = "#000000FF", ["raycastTarget"] = true } },
        },
        ["children"] = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "line",
                ["components"] = new JsonArray
                {
                    Rect(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 1400, 200),
                    new JsonObject
                    {
                        ["type"] = "Text",
                        ["fields"] = new JsonObject { ["text"] = "", ["fontSize"] = 40, ["alignment"] = "MiddleCenter", ["color"] = "#FFD870FF", ["raycastTarget"] = false },
                    },
                    new JsonObject { ["type"] = "Label", ["fields"] = new JsonObject { ["Key"] = CaughtLineId } },
                },
            },
        },
    };

    // The hints sit where the taught control is: look to the right, move to the left, the rest over the buttons;
    // the boss's line high in the middle, clear of the boss walking up. The shooting line stands above the targets'
    // heads: level with them, it hid the right one's head from a tester aiming at it. The choice's line stands clear
    // over the weapon wheel's title.
    private static JsonObject Text(string name, int key, int index)
    {
        float[][] at =
        {
            new[] { 0.7f, 0.62f }, new[] { 0.2f, 0.5f }, new[] { 0.72f, 0.76f }, new[] { 0.5f, 0.45f }, new[] { 0.5f, 0.87f },
            new[] { 0.5f, 0.85f },
        };
        return new JsonObject
        {
            ["name"] = name,
            ["active"] = false,
            ["components"] = new JsonArray
            {
                Rect(at[index][0], at[index][1], at[index][0], at[index][1], 0, 0, 760, 120),
                new JsonObject { ["type"] = "Image", ["fields"] = new JsonObject { ["color"] = "#000000C0", ["raycastTarget"] = false } },
                new JsonObject
                {
                    ["type"] = "Text",
                    ["fields"] = new JsonObject { ["text"] = "", ["fontSize"] = 34, ["alignment"] = "MiddleCenter", ["color"] = "#FFD870FF", ["raycastTarget"] = false },
                },
                new JsonObject { ["type"] = "Label", ["fields"] = new JsonObject { ["Key"] = key } },
            },
        };
    }

    private static JsonObject Rect(float minX, float minY, float maxX, float maxY, float x, float y, float w, float h) => new()
    {
        ["type"] = "RectTransform",
        ["fields"] = new JsonObject
        {
            ["anchorMin"] = UiNode.Arr(minX, minY),
            ["anchorMax"] = UiNode.Arr(maxX, maxY),
            ["pivot"] = UiNode.Arr(0.5f, 0.5f),
            ["anchoredPosition"] = UiNode.Arr(x, y),
            ["sizeDelta"] = UiNode.Arr(w, h),
        },
    };

    private static JsonObject ChildOrNull(JsonObject node, string name) =>
        node["children"]?.AsArray().OfType<JsonObject>().FirstOrDefault(o => (string)o["name"]! == name);

    private static JsonObject Child(JsonObject node, string name)
    {
        if ((string)node["name"]! == name)
            return node;
        foreach (var c in node["children"]?.AsArray() ?? new JsonArray())
        {
            if (c is JsonObject o && (string)o["name"]! == name)
                return o;
        }
        throw new InvalidOperationException("the battle screen has no " + name + " under " + node["name"]);
    }

    private static void Drop(JsonObject node, string name)
    {
        var list = node["children"]?.AsArray();
        var hit = list?.FirstOrDefault(c => (string)c!["name"]! == name);
        if (hit != null)
            list!.Remove(hit);
    }
}
