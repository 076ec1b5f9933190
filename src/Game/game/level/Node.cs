using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

/// <summary>
/// One node of a mission's graph during a battle: wraps its editor node, knows its successors in port order, and
/// gives the steps of entering and leaving it. Normal nodes keep their state in the battle save.
/// </summary>
public class Node : IEventCallback, ILocalSave
{
    public const string NoNextNodeLog = "cannot find next node";

    public List<Node>? nextNode;
    public NodeBase? nodeBase;
    public NewNode? editorData;
    public NodeType type;
    public CommonStation station;

    // The mission whose difficulty names the save keys; the running battle's when none was given.
    private readonly Mission? owner;

    protected Node()
    {
    }

    public Node(NodeBase objNode, EnterNodeType enterType, Mission? mission = null)
    {
        owner = mission;
        nodeBase = objNode;
        switch (objNode)
        {
            case StartNode:
                type = NodeType.Start;
                break;
            case EndNode:
                type = NodeType.End;
                break;
            default:
                type = NodeType.Normal;
                editorData = objNode as NewNode;
                break;
        }

        if (objNode != null)
            objNode.RuntimeNode = this;
        if (enterType == EnterNodeType.FromSave && type == NodeType.Normal)
            LocalSave.Read(this, Mission.SaveFile);
    }

    /// <summary>The editor node's name; none for start and end nodes.</summary>
    public string? key => type == NodeType.Normal ? nodeBase?.name : null;

    // Made again only when the difficulty's name or the node's name changes: every save asks every node.
    public string localUid
    {
        get
        {
            string difficulty = DifficultyName;
            string? name = key;
            if (uidText == null || !ReferenceEquals(uidDifficulty, difficulty) || !ReferenceEquals(uidName, name))
            {
                uidText = difficulty + "Node" + name;
                uidDifficulty = difficulty;
                uidName = name;
            }
            return uidText;
        }
    }

    private string? uidText, uidDifficulty, uidName;

    private string DifficultyName
    {
        get
        {
            Mission? m = owner ?? BattleController.Instance.ctrlProcedure?.currentMission;
            return m == null ? "0" : Mission.DifficultyName(m.difficulte);
        }
    }

    public void AddNextNode(Node node) => (nextNode ??= new List<Node>()).Add(node);

    /// <summary>Marks the node running, plays its music, and (unless restored) raises its enter events; its enter steps.</summary>
    public virtual List<IRunTime>? OnEnter(EnterNodeType enterType)
    {
        if (type != NodeType.Normal)
            return null;
        station = CommonStation.Running;
        if (!string.IsNullOrEmpty(editorData?.bgm))
            AudioPlay.PlayBackGroundMusic(editorData.bgm);
        if (enterType == EnterNodeType.FromSave)
            return null;
        Send(editorData?.eventSendOnEnter);
        return Steps(editorData?.nodeEnterProcesses);
    }

    /// <summary>Marks the node complete and raises its end events; its exit steps.</summary>
    public virtual List<IRunTime>? OnExit()
    {
        if (type != NodeType.Normal)
            return null;
        station = CommonStation.Complete;
        Send(editorData?.eventSendOnEnd);
        return Steps(editorData?.nodeExitProcesses);
    }

    private void Send(uint[]? ids)
    {
        if (ids == null)
            return;
        foreach (uint id in ids)
            EventCenter.Dispatch<uint, string?, IEventCallback?>(EventID.SenderKey, id, null, this);
    }

    private List<IRunTime> Steps(List<NodeProcessCollector>? records)
    {
        var list = new List<IRunTime>();
        if (records == null)
            return list;
        foreach (NodeProcessCollector record in records)
        {
            RunTimeAction? step = CommonTools.ConvertProcess(key, record);
            if (step != null)
                list.Add(step);
        }

        return list;
    }

    /// <summary>
    /// The scene steps of entering this node. A restored battle loads what every reached node loaded, less what they
    /// unloaded; a first load that leaves a single scene replaces every loaded scene.
    /// </summary>
    public virtual List<IRunTime> LoadScene(List<Node>? missionNode, EnterNodeType enterType, bool isfirst) =>
        LoadScene(missionNode, enterType, isfirst, GameScene.refCount);

    /// <summary>As above with <paramref name="loadedScenes"/> scenes loaded through the scene front.</summary>
    internal List<IRunTime> LoadScene(List<Node>? missionNode, EnterNodeType enterType, bool isfirst, int loadedScenes)
    {
        var load = new List<SceneName>();
        var unload = new List<SceneName>();
        if (enterType == EnterNodeType.FromSave)
        {
            foreach (Node n in missionNode ?? new List<Node>())
            {
                // The entered node counts as running even when its saved state was lost, so its scenes still load.
                if (n.type != NodeType.Normal || (n != this && n.station is not (CommonStation.Complete or CommonStation.Running)))
                    continue;
                load.AddRange(n.editorData?.nodeScene ?? Array.Empty<SceneName>());
                foreach (SceneName s in n.editorData?.unloadScene ?? Array.Empty<SceneName>())
                {
                    if (!load.Remove(s))
                        unload.Add(s);
                }
            }
        }
        else
        {
            load.AddRange(editorData?.nodeScene ?? Array.Empty<SceneName>());
            unload.AddRange(editorData?.unloadScene ?? Array.Empty<SceneName>());
        }

        var steps = new List<IRunTime>();
        for (int i = 0; i < load.Count; i++)
        {
            if (load[i] == SceneName.None)
                continue;
            if (i == 0 && isfirst && loadedScenes + load.Count - unload.Count == 1)
            {
                steps.Add(new SceneStep(key, load[i], SceneStep.Mode.Single));
                return steps;
            }

            steps.Add(new SceneStep(key, load[i], SceneStep.Mode.Additive));
        }

        foreach (SceneName s in unload)
        {
            if (s != SceneName.None)
                steps.Add(new SceneStep(key, s, SceneStep.Mode.Unload));
        }

        return steps;
    }

    /// <summary>With <paramref name="skip"/> the first successor; else the first whose enter condition is <paramref name="condition"/> and is met.</summary>
    public Node? TryGetNextNode(bool skip, NodeCondition condition, string[]? args)
    {
        if (nextNode == null)
        {
            Log.Warning(NoNextNodeLog);
            return null;
        }

        if (nextNode.Count == 0)
            return null;
        if (skip)
            return nextNode[0];
        return nextNode.Find(n => n.IsSuccess(condition, args));
    }

    public Node? TryGetNextNode(bool skip) => TryGetNextNode(skip, NodeCondition.AlwaysTrue, null);

    /// <summary>Whether the graph may advance into this node on a report of <paramref name="condition"/>.</summary>
    public bool IsSuccess(NodeCondition condition, string[]? args)
    {
        switch (type)
        {
            case NodeType.Start:
                return true;
            case NodeType.End:
                var end = nodeBase as EndNode;
                NodeCondition c = end?.enterCondition ?? NodeCondition.AlwaysTrue;
                return condition == c && CommonTools.IsConditionReached(c, end?.argsEnter, args);
            default:
                NodeCondition nc = editorData?.enterCondition ?? NodeCondition.AlwaysTrue;
                return condition == nc && CommonTools.IsConditionReached(nc, editorData?.argsEnter, args);
        }
    }

    /// <summary>Whether the battle is lost while this node is current, whatever the report.</summary>
    public bool IsFail(string[]? args) =>
        type == NodeType.Normal && editorData != null && CommonTools.IsConditionReached(editorData.failedCondition, editorData.argsFailed, args);

    public override string? ToString() => type switch
    {
        NodeType.Start => "Start",
        NodeType.End => "End",
        _ => key,
    };

    public virtual void EventCallback(uint eventID, IEventCallback? receiver)
    {
    }

    /// <summary>A saved state by name, whatever its case; no record leaves Locked, any other text reads as Locked.</summary>
    public virtual void ReadData(string? data)
    {
        if (data == null)
            return;
        string name = data.Trim();
        station = CommonStation.Locked;
        foreach (CommonStation s in Enum.GetValues<CommonStation>())
        {
            if (string.Equals(name, s.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                station = s;
                return;
            }
        }

        GameDebug.LogError("节点存档无效: " + key + " " + data);
    }

    public virtual string GetWriteDate() => EnumText<CommonStation>.Of(station);
}

/// <summary>One scene load or unload of a node entry; ends its step when the scene front reports back.</summary>
public sealed class SceneStep : RunTimeAction
{
    public enum Mode
    {
        Single,
        Additive,
        Unload,
    }

    public SceneStep(string? nodeKey, SceneName scene, Mode mode) : base(null)
    {
        this.nodeKey = nodeKey;
        this.scene = scene;
        this.mode = mode;
    }

    public string? nodeKey { get; }

    public SceneName scene { get; }

    public Mode mode { get; }

    public override void BeginAction()
    {
        string name = scene.ToString();
        switch (mode)
        {
            case Mode.Single:
                GameScene.Load(name, ok => Loaded(name, ok));
                break;
            case Mode.Additive:
                GameScene.LoadAdditive(name, ok => Loaded(name, ok));
                break;
            default:
                GameScene.UnLoad(name, () => BattleController.Instance.NextFinishAction(nodeKey, "UnLoadNodeScene==>" + name));
                break;
        }
    }

    private void Loaded(string name, bool ok)
    {
        // The node's next steps would run in a level that is not there.
        if (!ok)
            BattleController.Instance.AbandonBattle("the mission cannot go on: its scene " + name + " did not load (node " + nodeKey + ")");
        else
            BattleController.Instance.NextFinishAction(nodeKey, "LoadNodeScene==>" + name);
    }

    public override string ToString() => mode + " " + scene;
}
