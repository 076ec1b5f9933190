using System.Globalization;
using System.Text.Json;

namespace Nightward.Engine;

/// <summary>
/// A graph of nodes kept as an asset (a JSON ".asset" file loaded through <see cref="Assets"/>, e.g.
/// <c>Assets.LoadAsync&lt;LevelInfo&gt;("LevelData/1.asset")</c>, or text given to <see cref="FromJson{T}"/>). The game
/// derives its graph type; the type's public fields are the file's top-level keys, and "nodes" lists the nodes in
/// creation order:
/// <code>
/// { "levelID": 1, "bronPoint": [0, 0, 2],
///   "nodes": [ { "kind": "StartNode", "name": "Start", "ports": { "outputPort": [ { "node": "Hall", "port": "inputPort" } ] } },
///              { "kind": "NewNode", "name": "Hall", "bgm": "night", "ports": { "inputPort": [], "outputPort": [] } } ] }
/// </code>
/// A node's other keys are the fields of its kind (<see cref="NodeTypeRegistry"/>). Faults in one node are logged and
/// cost only that node, field or connection: an unknown kind skips the node, a connection to a node that is not in
/// the graph is dropped.
/// </summary>
public class NodeGraph : EngineObject, IReadsRecordRest
{
    private readonly List<GraphNode> nodeList = new();

    /// <summary>The nodes in creation order.</summary>
    public IReadOnlyList<GraphNode> nodes => nodeList;

    /// <summary>The first node named <paramref name="nodeName"/>, or null.</summary>
    public GraphNode? FindNode(string nodeName)
    {
        foreach (var n in nodeList)
        {
            if (n.name == nodeName)
                return n;
        }

        return null;
    }

    /// <summary>The nodes of type <typeparamref name="T"/>, in creation order.</summary>
    public IEnumerable<T> GetNodes<T>() where T : GraphNode => nodeList.OfType<T>();

    public static NodeGraph? FromJson(string json, string? assetName = null) => FromJson<NodeGraph>(json, assetName);

    /// <summary>Reads a graph; null when the text is not a graph at all (the fault is logged with <paramref name="assetName"/>).</summary>
    public static T? FromJson<T>(string json, string? assetName = null) where T : NodeGraph, new() =>
        RecordAssets.FromJson<T>(json, assetName);

    void IReadsRecordRest.ReadRest(JsonElement record, ValueCodec codec)
    {
        var owner = codec.Owner;
        try
        {
            NodeGraphFile.Read(this, record, codec, nodeList);
        }
        finally
        {
            codec.Owner = owner;
        }
    }
}

/// <summary>A node of a <see cref="NodeGraph"/>: its kind's fields, a name, and named ports joined to other nodes' ports.</summary>
public abstract class GraphNode
{
    internal readonly List<NodePort> portList = new();

    /// <summary>The node's name in the graph (its key).</summary>
    public string name { get; internal set; } = "";

    /// <summary>The registered kind the file named.</summary>
    public string kind { get; internal set; } = "";

    public NodeGraph? graph { get; internal set; }

    /// <summary>The ports in file order.</summary>
    public IReadOnlyList<NodePort> Ports => portList;

    /// <summary>The port named <paramref name="fieldName"/>, or null.</summary>
    public NodePort? GetPort(string fieldName)
    {
        foreach (var p in portList)
        {
            if (p.fieldName == fieldName)
                return p;
        }

        return null;
    }

    public NodePort? GetInputPort(string fieldName) => GetPort(fieldName);

    public NodePort? GetOutputPort(string fieldName) => GetPort(fieldName);

    /// <summary>The nodes joined to the port, in connection order (empty for a missing port).</summary>
    public List<GraphNode> GetConnectedNodes(string fieldName) => GetPort(fieldName)?.GetConnectedNodes() ?? new List<GraphNode>();

    internal NodePort PortOrAdd(string fieldName)
    {
        var p = GetPort(fieldName);
        if (p == null)
        {
            p = new NodePort(this, fieldName);
            portList.Add(p);
        }

        return p;
    }

    public override string ToString() => kind + " \"" + name + "\"";
}

/// <summary>One named port of a node and its connections to other ports, in the order the file lists them.</summary>
public sealed class NodePort
{
    private readonly List<NodePort> connections = new();

    internal NodePort(GraphNode node, string fieldName)
    {
        this.node = node;
        this.fieldName = fieldName;
    }

    public GraphNode node { get; }

    public string fieldName { get; }

    public int ConnectionCount => connections.Count;

    public bool IsConnected => connections.Count > 0;

    /// <summary>The first connected port, or null.</summary>
    public NodePort? Connection => connections.Count > 0 ? connections[0] : null;

    public NodePort? GetConnection(int index) => index >= 0 && index < connections.Count ? connections[index] : null;

    /// <summary>A copy of the connected ports, in order.</summary>
    public List<NodePort> GetConnections() => new(connections);

    public List<GraphNode> GetConnectedNodes() => connections.ConvertAll(c => c.node);

    public bool IsConnectedTo(NodePort other) => connections.Contains(other);

    internal void Connect(NodePort other)
    {
        if (!connections.Contains(other))
            connections.Add(other);
    }

    public override string ToString() => node.name + "." + fieldName;
}

/// <summary>
/// The node kinds a graph file may name, each under a fixed name (default: the type's short name). The game registers
/// its node types at start-up, before it loads graphs.
/// </summary>
public static class NodeTypeRegistry
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, (Type Type, Func<GraphNode> Create)> byKind = new(StringComparer.Ordinal);

    public static void Register<T>(string? kind = null) where T : GraphNode, new()
    {
        kind ??= typeof(T).Name;
        if (string.IsNullOrWhiteSpace(kind))
            throw new ArgumentException("a node kind needs a name", nameof(kind));
        lock (gate)
        {
            if (byKind.TryGetValue(kind, out var known))
            {
                if (known.Type == typeof(T))
                    return;
                throw new InvalidOperationException("node kind \"" + kind + "\" is already taken by " + known.Type.FullName);
            }

            byKind[kind] = (typeof(T), static () => new T());
        }
    }

    public static bool IsRegistered(string kind)
    {
        lock (gate)
            return kind != null && byKind.ContainsKey(kind);
    }

    internal static bool TryCreate(string kind, [NotNullWhen(true)] out GraphNode? node)
    {
        lock (gate)
        {
            if (kind != null && byKind.TryGetValue(kind, out var e))
            {
                node = e.Create();
                return true;
            }
        }

        node = null;
        return false;
    }
}

internal static class NodeGraphFile
{
    private readonly record struct PendingLink(NodePort From, string Node, string Port, string Where);

    public static void Read(NodeGraph graph, JsonElement record, ValueCodec codec, List<GraphNode> into)
    {
        into.Clear();
        if (record.ValueKind != JsonValueKind.Object)
            throw codec.Fail(null, "a graph is a JSON object");
        if (!record.TryGetProperty("nodes", out var list) || list.ValueKind == JsonValueKind.Null)
            return;
        if (list.ValueKind != JsonValueKind.Array)
            throw codec.Fail("nodes", "expected a list of nodes");

        var links = new List<PendingLink>();
        int index = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = "node " + (index++).ToString(CultureInfo.InvariantCulture);
            var node = ReadNode(e, codec, at, links);
            if (node == null)
                continue;
            node.graph = graph;
            into.Add(node);
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in into)
        {
            if (!seen.Add(node.name))
                Log.Warning(codec.File + ": two nodes are named \"" + node.name + "\"; connections to that name reach the first");
        }

        // Links after every node exists, so a node may point forward in the list. Each port first takes the
        // connections it lists itself, in file order; the far ends learn of them afterwards.
        var made = new List<(NodePort From, NodePort To)>();
        foreach (var link in links)
        {
            var target = into.Find(n => n.name == link.Node);
            if (target == null)
            {
                Log.Error(codec.File + ": " + link.Where + ": connection to \"" + link.Node + "\", which is not in the graph; dropped");
                continue;
            }

            var to = target.PortOrAdd(link.Port);
            link.From.Connect(to);
            made.Add((link.From, to));
        }

        foreach (var (from, to) in made)
            to.Connect(from);
    }

    private static GraphNode? ReadNode(JsonElement e, ValueCodec codec, string at, List<PendingLink> links)
    {
        var file = codec.File;
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error(file + ": " + at + ": a node is an object; skipped");
            return null;
        }

        string? kind = e.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        at += " \"" + name + "\"";
        if (string.IsNullOrEmpty(kind) || !NodeTypeRegistry.TryCreate(kind, out var node))
        {
            Log.Error(file + ": " + at + ": unknown node kind \"" + (kind ?? "") + "\" (not registered); skipped");
            return null;
        }

        node.kind = kind;
        node.name = name;
        var type = node.GetType();
        codec.Owner = at;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind":
                case "name":
                case "comment":
                    continue;
                case "ports":
                    ReadPorts(node, p.Value, file, at, links);
                    continue;
            }

            var slot = SerializedMembers.Find(type, p.Name);
            if (slot == null)
            {
                Log.Warning(file + ": " + at + ": " + kind + " has no field \"" + p.Name + "\"; ignored");
                continue;
            }

            try
            {
                slot.Set(node, codec.Read(p.Value, slot.Type, p.Name));
            }
            catch (ObjectFileException x)
            {
                Log.Error(x.Message + " (the field keeps its default)");
            }
            catch (Exception x) when (x is ArgumentException or System.Reflection.TargetInvocationException)
            {
                Log.Error(file + ": " + at + ": field \"" + p.Name + "\" could not be set: " + (x.InnerException ?? x).Message);
            }
        }

        return node;
    }

    private static void ReadPorts(GraphNode node, JsonElement ports, string? file, string at, List<PendingLink> links)
    {
        if (ports.ValueKind != JsonValueKind.Object)
        {
            Log.Error(file + ": " + at + ": \"ports\" is an object of port names; ignored");
            return;
        }

        foreach (var p in ports.EnumerateObject())
        {
            var port = node.PortOrAdd(p.Name);
            if (p.Value.ValueKind == JsonValueKind.Null)
                continue;
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                Log.Error(file + ": " + at + ": port \"" + p.Name + "\" lists its connections; ignored");
                continue;
            }

            int i = 0;
            foreach (var c in p.Value.EnumerateArray())
            {
                var where = at + " port \"" + p.Name + "\" connection " + (i++).ToString(CultureInfo.InvariantCulture);
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("node", out var target) || target.ValueKind != JsonValueKind.String
                    || !c.TryGetProperty("port", out var targetPort) || targetPort.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(targetPort.GetString()))
                {
                    Log.Error(file + ": " + where + ": a connection is {\"node\": name, \"port\": name}; dropped");
                    continue;
                }

                links.Add(new PendingLink(port, target.GetString()!, targetPort.GetString()!, where));
            }
        }
    }
}
