using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Level;

// Stand-in: the mission graph's run-time node of the level subsystem replaces it.
/// <summary>A run-time node of a mission's graph.</summary>
public class Node
{
    public LevelNodeData editorNode;
    public NodeType nodeType;
    public CommonStation station;
    public readonly List<Node> nextNodes = new();

    public Node()
    {
    }

    /// <summary>A normal node entered from a save takes its saved state under <paramref name="savePrefix"/> and its key.</summary>
    public Node(LevelNodeData data, EnterNodeType enterType, string savePrefix)
    {
        editorNode = data;
        nodeType = data?.nodeType ?? NodeType.Normal;
        if (nodeType == NodeType.Normal && enterType == EnterNodeType.FromSave)
        {
            string saved = LocalSave.Read(savePrefix + key, Mission.SaveFile);
            if (!string.IsNullOrEmpty(saved))
            {
                if (TryReadStation(saved, out CommonStation s))
                    station = s;
                else
                    GameDebug.LogError("节点存档无效: " + key + " " + saved);
            }
        }
    }

    // By name, whatever its case; a number or any other text is no station.
    private static bool TryReadStation(string saved, out CommonStation station)
    {
        string name = saved.Trim();
        foreach (CommonStation s in Enum.GetValues<CommonStation>())
        {
            if (string.Equals(name, s.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                station = s;
                return true;
            }
        }
        station = CommonStation.Locked;
        return false;
    }

    /// <summary>The node's save key: its editor node's name.</summary>
    public string key => editorNode?.name ?? "";

    /// <summary>The first successor, or none.</summary>
    public Node TryGetNextNode(bool skip) => nextNodes.Count > 0 ? nextNodes[0] : null;
}

// Stand-in: the level's shown-node records replace it.
/// <summary>The records of the nodes shown to the player.</summary>
public static class NodeShow
{
    public static void Save()
    {
    }
}

// Stand-in: the level's per-battle props controller replaces it.
public class PropsCtrl : BattleSystemCtrl<PropsCtrl>
{
}

// Stand-in: the level's per-battle UI controller replaces it.
public class UICtrl : BattleSystemCtrl<UICtrl>
{
}

// Stand-in: the level's per-battle cutscene controller replaces it.
public class TimelineCtrl : BattleSystemCtrl<TimelineCtrl>
{
}

// Stand-in: the level's per-battle progress controller replaces it.
public class ProgressCtrl : BattleSystemCtrl<ProgressCtrl>
{
    /// <summary>The progress hint shown now; none between hints.</summary>
    public object currentProgress;
}

// Stand-in: the level's area controller replaces it.
/// <summary>The areas' controller outlives the battle: its dispose only forgets its areas.</summary>
public class AreaCtrl : BattleSystemCtrl<AreaCtrl>
{
    public readonly List<object> areas = new();

    public override void Dispose() => areas.Clear();
}

// Stand-in: the level's hiding-place prop replaces it.
/// <summary>A hiding place the player can be inside.</summary>
public class HideProps : Behaviour
{
}
