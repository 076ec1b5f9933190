using System.Text.Json.Nodes;

namespace Nightward.UiBuilder;

/// <summary>The rarer shapes of a window object: rectangles with spread anchors, objects placed in the world.</summary>
internal sealed partial class UiNode
{
    private readonly JsonObject transform;

    // A world object (a camera, a light, the model stage) has a transform and no rectangle.
    private UiNode(string name, JsonObject transform)
    {
        Name = name;
        this.transform = transform;
    }

    private readonly string variantOf;
    private readonly JsonArray overrides;

    private UiNode(string name, string variantOf, JsonArray overrides)
    {
        Name = name;
        this.variantOf = variantOf;
        this.overrides = overrides;
    }

    /// <summary>A copy of the template <paramref name="prefab"/> with some of its fields changed.</summary>
    public static UiNode Variant(string name, string prefab, JsonArray overrides) => new(name, prefab, overrides);

    private JsonObject VariantJson() => new()
    {
        ["prefab"] = variantOf,
        ["name"] = Name,
        ["overrides"] = overrides.DeepClone(),
    };

    /// <summary>Anchored from (minX, minY) to (maxX, maxY) of its parent, offset by (x, y) and grown by (w, h).</summary>
    public static UiNode Span(string name, float minX, float minY, float maxX, float maxY, float x = 0, float y = 0, float w = 0, float h = 0) =>
        new(name, new[] { minX, minY }, new[] { maxX, maxY }, new[] { 0.5f, 0.5f }, new[] { x, y }, new[] { w, h });

    /// <summary>An object with no rectangle: the scene root, the cameras, the model stage and its light.</summary>
    public static UiNode Placed(string name, JsonObject transform = null) => new(name, transform);

    /// <summary>References to the numbered objects <paramref name="path"/>0 .. (count - 1) (or a component on each).</summary>
    public static JsonArray RefRange(string path, int count, string component = null) =>
        new(Enumerable.Range(0, count).Select(i => (JsonNode)(component == null ? Ref(path + i) : Ref(path + i, component))).ToArray());

    /// <summary>A text kept on one line (no wrapping), as the battle's and the devices' windows draw theirs.</summary>
    public UiNode Line(string text, int size, string color, string align = "MiddleCenter") =>
        Add("Text", new JsonObject { ["text"] = text, ["fontSize"] = size, ["alignment"] = align, ["color"] = color, ["raycastTarget"] = false, ["wrap"] = false });

    /// <summary>A one-line text in the current language.</summary>
    public UiNode LineLabel(int key, int size, string color, string align = "MiddleCenter") =>
        Line("", size, color, align).Add("Label", new JsonObject { ["Key"] = key });

    /// <summary>A component written as it stands: switched off, or with an empty field list the loader still sees.</summary>
    public UiNode Component(string type, JsonObject fields, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled)
            c["enabled"] = false;
        c["fields"] = fields ?? new JsonObject();
        components.Add(c);
        return this;
    }
}
