using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Economy;
using Nightward.Game.Level;

namespace Nightward.Game.Battle;

/// <summary>One playable level at one difficulty: config row, progress row, level graph and the battle's nodes.</summary>
public class Mission : Nightward.Framework.UI.IRedPoint
{
    public const string SaveFile = "SaveData";
    public const string MissionCompleteTrigger = "MissionComplete";
    public const string CompleteMissionNotice = "CompleteMission";
    public const string NodeLostLog = "节点不能为空";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Mission? _speedMission;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Mission? _speedMission { get => Session._speedMission; set => Session._speedMission = value; }
    private CommonStation _station;
    private List<Node>? m_nodes;
    public MissionData? dbData;
    private LevelInfo? _editorData;
    public MissionDifficulte difficulte;
    private IapReward? _unlockIap;
    private bool _redPointIsOn;

    /// <summary>Raised with (new state is Unlocked) on every state change, and with the new mark when the "new" mark flips.</summary>
    public event Action<bool>? onSwitchRedPointStation;

    public Mission()
    {
    }

    public Mission(MissionData? row)
    {
        dbData = row;
        difficulte = (MissionDifficulte)(row?.GetDifficultyFlag() ?? 0);
        MissionSaveData? save = SaveRow;
        _station = save != null && Enum.IsDefined(typeof(CommonStation), save.station) ? (CommonStation)save.station : CommonStation.Locked;
    }

    /// <summary>The difficulty flag of the running battle's mission; 0 when no battle runs.</summary>
    public static int currModle => (int)(BattleController.Instance.ctrlProcedure?.currentMission?.difficulte ?? 0);

    /// <summary>The first speed-mode mission of the list, found once.</summary>
    public static Mission? speedMission
    {
        get
        {
            if (_speedMission == null || !MissionSystem.Instance.missionList.Contains(_speedMission))
                _speedMission = MissionSystem.Instance.missionList.Find(m => m.dbData != null && m.dbData.IsSpeed());
            return _speedMission;
        }
    }

    public LevelInfo? editorData => _editorData;

    public CommonStation station
    {
        get => _station;
        set
        {
            _station = value;
            onSwitchRedPointStation?.Invoke(value == CommonStation.Unlocked);
        }
    }

    public List<Node>? nodes => m_nodes;

    /// <summary>Speed for a speed-mode row, else Story.</summary>
    public PlayMode playMode => dbData != null && dbData.IsSpeed() ? PlayMode.Speed : PlayMode.Story;

    /// <summary>The offer that unlocks this mission; looked up on first read, since start-up builds offers after missions.</summary>
    public IapReward? unlockIap
    {
        get
        {
            if (_unlockIap == null && dbData != null)
                _unlockIap = Commercialize.GetGameIap(dbData.iapdata, 0);
            return _unlockIap;
        }
    }

    public bool isComplete => _station is CommonStation.NewComplete or CommonStation.Complete;

    public string? sceneName => _editorData?.SceneName.ToString();

    /// <summary>The best clear time in seconds; 0 without one.</summary>
    public float crossTime => SaveRow?.crossTime ?? 0;

    public bool redPointIsOn
    {
        get => _redPointIsOn;
        set
        {
            if (_redPointIsOn == value)
                return;
            _redPointIsOn = value;
            onSwitchRedPointStation?.Invoke(value);
        }
    }

    private int ID => dbData?.ID ?? 0;

    /// <summary>The progress table; none before the save database is open.</summary>
    internal static SqlService<MissionSaveData>? SaveTable =>
        DataMgr.Instance.TryGetValue<MissionSaveData>(out object? entry) ? entry as SqlService<MissionSaveData> : null;

    private MissionSaveData? SaveRow => dbData == null ? null : SaveTable?.Where(r => r.missionID == dbData.ID);

    /// <summary>Loads the level graph and hands it on; none when it cannot be loaded.</summary>
    public void GetEditorData(Action<LevelInfo?>? callback)
    {
        LevelInfo.GetLevelInfo(ID, info =>
        {
            _editorData = info;
            callback?.Invoke(info);
        });
    }

    /// <summary>Sets a loaded graph (level loader and tests).</summary>
    public void SetEditorData(LevelInfo? info) => _editorData = info;

    /// <summary>One run-time node per editor node in graph order, then each linked to its "outputPort" connections in order.</summary>
    public List<Node> GetNodes(EnterNodeType enterType)
    {
        var list = new List<Node>();
        if (_editorData == null)
            return list;
        foreach (GraphNode editor in _editorData.nodes)
        {
            if (editor is NodeBase nodeBase)
                list.Add(new Node(nodeBase, enterType, this));
            else
                GameDebug.LogError("关卡节点类型错误: " + ID + " " + editor);
        }

        foreach (Node node in list)
        {
            if (node.nodeBase == null)
                continue;
            foreach (GraphNode next in node.nodeBase.GetConnectedNodes(NodeBase.OutputPortName))
            {
                if (next is NodeBase nb && nb.RuntimeNode != null)
                    node.AddNextNode(nb.RuntimeNode);
            }
        }

        return list;
    }

    public Node? GetFirstNode(EnterNodeType enterType)
    {
        // No graph loaded: there is nothing to start from (the opener logs a graph that failed to load).
        if (_editorData == null && m_nodes == null)
            return null;
        m_nodes ??= GetNodes(enterType);
        if (enterType == EnterNodeType.FromSave)
        {
            Node? running = m_nodes.Find(n => n.station == CommonStation.Running);
            if (running != null)
                return running;
            GameDebug.LogError(NodeLostLog);
        }

        Node? start = m_nodes.Find(n => n.type == NodeType.Start);
        if (start == null)
        {
            // A graph without a Start node cannot be entered; say so rather than failing later.
            GameDebug.LogError("关卡没有开始节点: " + ID);
            return null;
        }

        return start.TryGetNextNode(true);
    }

    /// <summary>The level's process steps labelled "mission", or none when the graph has none.</summary>
    public List<IRunTime>? GetMissionProcess()
    {
        if (_editorData?.levelProcesses == null || _editorData.levelProcesses.Count == 0)
            return null;
        var steps = new List<IRunTime>();
        foreach (NodeProcessCollector p in _editorData.levelProcesses)
        {
            RunTimeAction? step = CommonTools.ConvertProcess("mission", p);
            if (step != null)
                steps.Add(step);
        }

        return steps;
    }

    /// <summary>The name a difficulty flag gives save keys: "Easy", "Normal", "Hard", "abyss", or the number.</summary>
    public static string DifficultyName(MissionDifficulte flag) => flag switch
    {
        // The members by name without boxing the flag (every node's key is made at every save).
        MissionDifficulte.Easy or MissionDifficulte.Normal or MissionDifficulte.Hard or MissionDifficulte.abyss => EnumText<MissionDifficulte>.Of(flag),
        _ => ((int)flag).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The key prefix of this mission's node states: its difficulty name and "Node".</summary>
    public string SaveKeyPrefix => DifficultyName(difficulte) + "Node";

    /// <summary>Writes the state of every normal node into the battle save.</summary>
    public void Save()
    {
        if (m_nodes == null)
            return;
        foreach (Node node in m_nodes)
        {
            if (node.type == NodeType.Normal)
                LocalSave.Write(node, true, SaveFile);
        }
    }

    public void Unlocked(bool trigger)
    {
        if (_station != CommonStation.Locked)
            return;
        redPointIsOn = true;
        station = CommonStation.Unlocked;
        SqlService<MissionSaveData>? table = SaveTable;
        MissionSaveData? row = SaveRow;
        if (row != null)
            table?.Update(new[] { new MissionSaveData { ID = row.ID, channel = row.channel, missionID = ID, station = (int)CommonStation.Unlocked, crossTime = 0 } });
        else
            table?.Insert(new MissionSaveData { missionID = ID, station = (int)CommonStation.Unlocked });
        if (trigger && difficulte > MissionDifficulte.Easy)
            GlobleTrigger.AddTrigger(MissionCompleteTrigger, new List<object> { this });
    }

    public void RunningMission()
    {
        station = CommonStation.Running;
        MissionSaveData? row = SaveRow;
        if (row == null)
            SaveTable?.Insert(new MissionSaveData { missionID = ID, station = (int)CommonStation.Running });
        else
            SaveTable?.Update(r => r.ID == row.ID, nameof(MissionSaveData.station), (int)CommonStation.Running);
    }

    /// <summary>Records a win in <paramref name="time"/> seconds; the stored best time only ever improves.</summary>
    public void Complete(float time, bool isEditor)
    {
        if (_station == CommonStation.Running || isEditor)
        {
            station = CommonStation.NewComplete;
            Record(CommonStation.NewComplete, time);
            if (!isEditor)
            {
                foreach (Mission m in MissionSystem.Instance.missionList.ToList())
                {
                    if (m == this || m.dbData == null || m.dbData.unlock != ID)
                        continue;
                    if (m.playMode == PlayMode.Speed)
                        m.RunningMission();
                    else
                        m.Unlocked(true);
                }
            }

            EventCenter.Dispatch(CompleteMissionNotice, this);
        }
        else if (isComplete)
        {
            station = CommonStation.Complete;
            Record(CommonStation.Complete, time);
        }
    }

    private void Record(CommonStation state, float time)
    {
        MissionSaveData? row = SaveRow;
        if (row == null)
        {
            SaveTable?.Insert(new MissionSaveData { missionID = ID, station = (int)state, crossTime = time });
            return;
        }

        if (time < row.crossTime || row.crossTime == 0)
            SaveTable?.UpdateAll(r => r.ID == row.ID, new[] { nameof(MissionSaveData.station), nameof(MissionSaveData.crossTime) }, new object[] { (int)state, time });
    }

    public void ResetTime()
    {
        MissionSaveData? row = SaveRow;
        if (row != null)
            SaveTable?.Update(new[] { new MissionSaveData { ID = row.ID, channel = row.channel, missionID = row.missionID, station = row.station, crossTime = 0 } });
    }

    /// <summary>Drops the battle's run-time nodes.</summary>
    public virtual void Dispose() => m_nodes = null;

    public override string ToString() => ID.ToString();

    public static int CacluteSaveMissionID(int id) => id * 2;
}
