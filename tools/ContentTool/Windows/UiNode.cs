using System.Globalization;
using System.Text.Json.Nodes;
using Nightward.LevelBuilder;

namespace Nightward.UiBuilder;

/// <summary>
/// One object of a window asset, built in code: a rectangle on the 1920 x 1080 reference canvas, its components
/// and its children. Paths for references are the names from the file's top ("MainUI/panel/start").
/// </summary>
internal sealed partial class UiNode
{
    public readonly string Name;
    private readonly JsonObject rect;
    private readonly List<JsonObject> components = new();
    private readonly List<UiNode> children = new();
    private bool active = true;
    private UiNode parent;

    /// <summary>The object's path from the file's top, as references name it.</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    private UiNode(string name, float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size)
    {
        Name = name;
        rect = new JsonObject
        {
            ["anchorMin"] = Arr(anchorMin),
            ["anchorMax"] = Arr(anchorMax),
            ["pivot"] = Arr(pivot),
            ["anchoredPosition"] = Arr(position),
            ["sizeDelta"] = Arr(size),
        };
    }

    /// <summary>Stretched over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static UiNode Stretch(string name, float inset = 0) =>
        new(name, new[] { 0f, 0f }, new[] { 1f, 1f }, new[] { 0.5f, 0.5f }, new[] { 0f, 0f }, new[] { -2 * inset, -2 * inset });

    /// <summary>A box of <paramref name="w"/> x <paramref name="h"/> whose centre sits at (x, y) from the parent's anchor point (ax, ay).</summary>
    public static UiNode Box(string name, float x, float y, float w, float h, float ax = 0.5f, float ay = 0.5f) =>
        new(name, new[] { ax, ay }, new[] { ax, ay }, new[] { 0.5f, 0.5f }, new[] { x, y }, new[] { w, h });

    /// <summary>Moves the pivot, keeping the anchors and position.</summary>
    public UiNode Pivot(float x, float y)
    {
        rect["pivot"] = Arr(x, y);
        return this;
    }

    public UiNode Inactive()
    {
        active = false;
        return this;
    }

    /// <summary>Adds fields to the last component of <paramref name="type"/>.</summary>
    public UiNode Set(string type, JsonObject fields)
    {
        var c = components.LastOrDefault(x => (string)x["type"] == type) ?? throw new InvalidOperationException(Name + " has no " + type);
        if (c["fields"] is not JsonObject f)
            c["fields"] = f = new JsonObject();
        foreach (var (k, v) in fields)
            f[k] = v?.DeepClone();
        return this;
    }

    public UiNode Add(string type, JsonObject fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null && fields.Count > 0)
            c["fields"] = fields;
        components.Add(c);
        return this;
    }

    public UiNode Image(string color, bool raycast = false, string sprite = null)
    {
        var f = new JsonObject { ["color"] = color, ["raycastTarget"] = raycast };
        if (sprite != null)
            f["sprite"] = new JsonObject { ["asset"] = sprite };
        return Add("Image", f);
    }

    public UiNode Text(string text, int size, string color = "#FFFFFFFF", string align = "MiddleCenter") =>
        Add("Text", new JsonObject { ["text"] = text, ["fontSize"] = size, ["color"] = color, ["alignment"] = align, ["raycastTarget"] = false });

    /// <summary>A text shown in the current language, redrawn when the language changes.</summary>
    public UiNode Label(int key, int size, string color = "#FFFFFFFF", string align = "MiddleCenter") =>
        Text("", size, color, align).Add("Label", new JsonObject { ["Key"] = key });

    public UiNode Group(float alpha = 1f) => Add("CanvasGroup", new JsonObject { ["alpha"] = alpha });

    public UiNode Kids(params UiNode[] nodes)
    {
        foreach (var n in nodes.Where(n => n != null))
        {
            n.parent = this;
            children.Add(n);
        }
        return this;
    }

    public UiNode Kids(IEnumerable<UiNode> nodes) => Kids(nodes.ToArray());

    private readonly List<(string type, string field, UiNode[] targets, string component, bool array)> refs = new();

    /// <summary>A field of the last component of <paramref name="type"/> naming another object (or a component on it).</summary>
    public UiNode Ref(string type, string field, UiNode target, string component = null)
    {
        refs.Add((type, field, new[] { target ?? this }, component, false));
        return this;
    }

    /// <summary>An array field naming several objects (or components on them).</summary>
    public UiNode Refs(string type, string field, string component, params UiNode[] targets)
    {
        refs.Add((type, field, targets, component, true));
        return this;
    }

    private readonly List<(string type, string field, Func<JsonNode> value)> deferred = new();

    /// <summary>A field whose value names objects by path, made once the whole tree stands (arrays of records).</summary>
    public UiNode Defer(string type, string field, Func<JsonNode> value)
    {
        deferred.Add((type, field, value));
        return this;
    }

    /// <summary>A reference to this object (or a component on it), for records made in <see cref="Defer"/>.</summary>
    public JsonObject RefTo(string component = null) => RefJson(this, component);

    private static JsonObject RefJson(UiNode target, string component) =>
        component == null ? Ref(target.Path) : Ref(target.Path, component);

    public JsonObject ToJson()
    {
        if (variantOf != null)
            return VariantJson();
        foreach (var (type, field, targets, component, array) in refs)
        {
            JsonNode value = array ? new JsonArray(targets.Select(t => (JsonNode)RefJson(t, component)).ToArray()) : RefJson(targets[0], component);
            Set(type, new JsonObject { [field] = value });
        }
        refs.Clear();
        foreach (var (type, field, value) in deferred)
            Set(type, new JsonObject { [field] = value() });
        deferred.Clear();

        var o = new JsonObject { ["name"] = Name };
        if (!active)
            o["active"] = false;
        if (transform != null)
            o["transform"] = transform.DeepClone();
        var list = new JsonArray();
        if (rect != null)
            list.Add(new JsonObject { ["type"] = "RectTransform", ["fields"] = rect.DeepClone() });
        foreach (var c in components)
            list.Add(c.DeepClone());
        o["components"] = list;
        if (children.Count > 0)
        {
            var kids = new JsonArray();
            foreach (var c in children)
                kids.Add(c.ToJson());
            o["children"] = kids;
        }
        return o;
    }

    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonObject Ref(string path, string component) => new() { ["ref"] = path, ["component"] = component };

    public static JsonArray Arr(params float[] v)
    {
        var a = new JsonArray();
        foreach (float f in v)
            a.Add(LevelJson.Num(f));
        return a;
    }

    public static string Hex(string s) => s.StartsWith('#') ? s : "#" + s;

    public static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
}
