/*
 * Builds JSON for object trees and gathers the finished texts in memory. The static helpers return
 * new reference, asset and component objects, while Node holds a mutable tree that turns itself
 * and its descendants into JSON, leaving out values equal to the defaults. Output passes through
 * Collect, which sets an ambient list, runs the caller's action and returns what Write appended
 * during it. Write throws when no Collect is running.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nightward.ModelBuild;

/// <summary>Small builders for the object-tree, controller and clip files.</summary>
internal static class J
{
    public static JsonArray V(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    public static JsonArray V(float x, float y, float z) => new(R(x), R(y), R(z));

    /// <summary>
    /// Widens to double before rounding to four decimals, so 0.1f is written as 0.1 and not as
    /// 0.10000000149011612.
    /// </summary>
    public static double R(float f) => Math.Round(f, 4);

    /// <summary>
    /// Eight digits keep the leading zeros: 0x0C0A0AFF becomes "#0C0A0AFF", with alpha last.
    /// </summary>
    public static string Hex(uint rgba) => "#" + rgba.ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a component the key is left out, and the reference names the object alone.
    /// </summary>
    public static JsonObject Ref(string path, string component = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (component != null)
            o["component"] = component;
        return o;
    }

    public static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>
    /// Null leaves a key out, so enabled: false is written but an unset one is not. The fields
    /// object gets this component as its parent and cannot be put in a second one.
    /// </summary>
    public static JsonObject Comp(string type, JsonObject fields = null, bool? enabled = null)
    {
        var o = new JsonObject { ["type"] = type };
        if (enabled != null)
            o["enabled"] = enabled.Value;
        if (fields != null)
            o["fields"] = fields;
        return o;
    }

    public static JsonObject Mesh(string mesh, uint rgba) =>
        Comp("MeshRenderer", new JsonObject { ["mesh"] = mesh, ["material"] = new JsonObject { ["color"] = Hex(rgba) } });

    public static JsonObject Box(Vector3 size, Vector3 center = default) =>
        Comp("BoxCollider", new JsonObject { ["center"] = V(center), ["size"] = V(size) });

    public static JsonObject SphereCol(float radius, Vector3 center = default) =>
        Comp("SphereCollider", new JsonObject { ["center"] = V(center), ["radius"] = R(radius) });

    public static JsonObject CapsuleCol(float radius, float height, int direction, Vector3 center = default) =>
        Comp("CapsuleCollider", new JsonObject { ["center"] = V(center), ["radius"] = R(radius), ["height"] = R(height), ["direction"] = direction });

    public static JsonObject PointLight(uint rgba, float intensity, float range) =>
        Comp("Light", new JsonObject { ["type"] = "Point", ["color"] = Hex(rgba), ["intensity"] = R(intensity), ["range"] = R(range) });

    /// <summary>
    /// Items must have no parent yet, because adding a JsonNode that already sits in another object
    /// or array throws.
    /// </summary>
    public static JsonArray Arr(IEnumerable<JsonNode> items)
    {
        var a = new JsonArray();
        foreach (var i in items)
            a.Add(i);
        return a;
    }

    // The files of the run in progress: the caller decides whether they go to disk or are compared.
    private static readonly AsyncLocal<List<(string Path, string Text)>> collected = new();

    /// <summary>Runs <paramref name="write"/> and returns the files it wrote, by path under the bundles folder.</summary>
    public static List<(string Path, string Text)> Collect(Action write)
    {
        var files = new List<(string Path, string Text)>();
        collected.Value = files;
        try
        {
            write();
        }
        finally
        {
            // Clearing in finally makes a later stray Write throw even after a failed run. It also
            // means calls must not be nested: the inner one would end the outer one's collecting.
            collected.Value = null;
        }

        return files;
    }

    public static void Write(string root, string relative, JsonNode node)
    {
        var files = collected.Value ?? throw new InvalidOperationException("model files are written through J.Collect");
        // The text is made at once, so later changes to the node do not reach it.
        files.Add((relative, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
    }
}

/// <summary>One object of a tree: a name, a local transform, components and children.</summary>
internal sealed class Node
{
    public string Name;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public string Tag;
    public int? Layer;
    public bool Active = true;
    public readonly List<JsonObject> Components = new();
    public readonly List<Node> Children = new();

    public Node(string name, Vector3 position = default, Vector3 euler = default)
    {
        Name = name;
        Position = position;
        Euler = euler;
    }

    /// <summary>
    /// Returns the child, whereas With returns the node itself, so Add(x).With(c) puts the
    /// component on x.
    /// </summary>
    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    public Node With(JsonObject component)
    {
        Components.Add(component);
        return this;
    }

    /// <summary>A child that only draws: a primitive of the given size and colour.</summary>
    public Node Shape(string name, string mesh, Vector3 position, Vector3 scale, uint rgba, Vector3 euler = default)
    {
        var n = new Node(name, position, euler) { Scale = scale };
        n.Components.Add(J.Mesh(mesh, rgba));
        return Add(n);
    }

    /// <summary>
    /// The path starts below this node and leaves out its own name. The first sibling with a
    /// matching name wins, and a missing one throws.
    /// </summary>
    public Node Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/'))
            n = n.Children.First(c => c.Name == part);
        return n;
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject { ["name"] = Name };
        if (Tag != null)
            o["tag"] = Tag;
        if (Layer != null)
            o["layer"] = Layer.Value;
        if (!Active)
            o["active"] = false;
        var t = new JsonObject();
        if (Position != Vector3.Zero)
            t["position"] = J.V(Position);
        if (Euler != Vector3.Zero)
            t["euler"] = J.V(Euler);
        if (Scale != Vector3.One)
            t["scale"] = J.V(Scale);
        if (t.Count > 0)
            o["transform"] = t;
        // Cloning leaves the stored components without a parent, so ToJson can be called again on
        // the same tree.
        if (Components.Count > 0)
            o["components"] = J.Arr(Components.Select(c => (JsonNode)c.DeepClone()));
        if (Children.Count > 0)
            o["children"] = J.Arr(Children.Select(c => (JsonNode)c.ToJson()));
        return o;
    }
}
