using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

/// <summary>How a run-time node takes part in the graph.</summary>
public enum NodeType
{
    Normal = 0,
    Start = 1,
    End = 2,
}

/// <summary>The level scenes a node may load or unload; a scene is loaded by the value's name.</summary>
public enum SceneName
{
    None = 0,
    C2Easy = 1,
    C2Easy1 = 2,
    C2Easy2 = 3,
    C2Easy3 = 4,
    C2Easy4 = 5,
    C2StartRoom = 6,
}

/// <summary>The engine's fog modes as level data names them.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The fog a normal node sets on entry.</summary>
[Serializable]
public class fogSetting
{
    public bool fog;
    public Color fogColor = new(0f, 0f, 0f, 1f);
    public FogMode FogMode = FogMode.Linear;
    public float Start;
    public float End = 300f;
}

/// <summary>
/// A mission's graph: the mission-wide data and the editor nodes, joined from "outputPort" to "inputPort". Read from
/// "LevelData/{id}.asset" through the engine's node-graph assets.
/// </summary>
public class LevelInfo : NodeGraph
{
    public const string PathFormat = "LevelData/{0}.asset";
    public const string LoadFailedLog = "ID = {0} 的关卡加载失败，请检查路径是否正确";

    public uint levelID;
    public SceneName SceneName;
    public List<NodeProcessCollector> levelProcesses = new();
    public List<NodeProcessCollector> successProcesses = new();
    public List<NodeProcessCollector> failProcesses = new();
    public Vector3 bronPoint;
    public Vector3 bronForword;
    public string? LevelTitle;
    public string? levelDes;
    public string[] textOnDie = Array.Empty<string>();

    static LevelInfo() => RegisterNodeKinds();

    /// <summary>Makes the three node kinds known to graph files; safe to call more than once.</summary>
    public static void RegisterNodeKinds()
    {
        NodeTypeRegistry.Register<StartNode>();
        NodeTypeRegistry.Register<NewNode>();
        NodeTypeRegistry.Register<EndNode>();
    }

    /// <summary>A graph of one normal node named <paramref name="nodeName"/> and nothing else (developer walks, tests).</summary>
    public static LevelInfo SingleNode(string nodeName) =>
        NodeGraph.FromJson<LevelInfo>("{ \"nodes\": [ { \"kind\": \"NewNode\", \"name\": " + System.Text.Json.JsonSerializer.Serialize(nodeName) + " } ] }", "one-node graph")
        ?? throw new InvalidOperationException("the one-node graph did not read");

    /// <summary>The single graph's normal node.</summary>
    public NewNode? FirstNormalNode => GetNodes<NewNode>().FirstOrDefault();

    /// <summary>The editor nodes that are <see cref="NodeBase"/>s, in creation order.</summary>
    public IEnumerable<NodeBase> editorNodes => GetNodes<NodeBase>();

    /// <summary>Loads the graph of mission <paramref name="id"/>; calls back with none when it does not load.</summary>
    public static void GetLevelInfo(int id, Action<LevelInfo?> callback)
    {
        RegisterNodeKinds();
        string path = string.Format(PathFormat, id);
        AssetHandle<LevelInfo> handle;
        try
        {
            handle = Assets.LoadAsync<LevelInfo>(path);
        }
        catch (Exception e)
        {
            GameDebug.LogError(string.Format(LoadFailedLog, id) + " " + e.Message);
            callback?.Invoke(null);
            return;
        }

        handle.Completed += h =>
        {
            if (h.Result == null)
                GameDebug.LogError(string.Format(LoadFailedLog, id));
            callback?.Invoke(h.Result);
        };
    }
}

/// <summary>An editor node of a level graph; its "outputPort" connections are its successors.</summary>
public abstract class NodeBase : GraphNode
{
    public const string OutputPortName = "outputPort";

    public int inputPort;
    public int outputPort;

    /// <summary>The run-time node that wraps this one during a battle; never stored.</summary>
    [NonSerialized] public Node? RuntimeNode;
}

/// <summary>Where the graph begins; the first one in the list is used.</summary>
public class StartNode : NodeBase
{
}

/// <summary>Reaching it wins the battle.</summary>
public class EndNode : NodeBase
{
    public NodeCondition enterCondition = NodeCondition.AlwaysTrue;
    public string[]? argsEnter;
}

/// <summary>A normal node: scenes, fog, processes and numbered events of one stretch of the level.</summary>
public class NewNode : NodeBase
{
    public string? bgm;
    public fogSetting frog = new();
    public bool isTeach;
    public uint teachBindNoTeachNodeUID;
    public SceneName[] nodeScene = Array.Empty<SceneName>();
    public float farCamera;
    public SceneName[] unloadScene = Array.Empty<SceneName>();
    public string? onenterGa;
    public List<NodeProcessCollector> nodeEnterProcesses = new();
    public List<NodeProcessCollector> nodeExitProcesses = new();
    public uint[]? eventSendOnEnter;
    public uint[]? eventSendOnEnd;
    public string? title;
    public string? describe;
    public bool isRefreshNewAIGroup;

    /// <summary>The node's possible sets of first-generation monsters; one is picked at entry.</summary>
    public List<Nightward.Game.Monsters.AIGroup> aiGroup = new();

    public List<ReBronData> reBronDatas = new();
    public bool useLastNode;
    public Vector3 bronPoint;
    public Vector3 bronForword;
    public Vector2 horLimit = new(-30f, 30f);
    public Vector2 verLimit = new(-30f, 30f);
    public NodeCondition enterCondition = NodeCondition.AlwaysTrue;
    public string[]? argsEnter;
    public NodeCondition failedCondition = NodeCondition.PlayerDead;
    public string[]? argsFailed;
}
