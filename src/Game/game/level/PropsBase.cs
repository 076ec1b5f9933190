using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Players;
using Nightward.Platform;
using Transform = Nightward.Engine.Transform;

namespace Nightward.Game.Level;

/// <summary>Station flags of a prop.</summary>
[Flags]
public enum PropsStation
{
    None = 0,
    Locked = 1,
    Off = 2,
    Hide = 4,
    LockDead = 8,
}

/// <summary>The icon of a prop's interaction button.</summary>
public enum InterActiveStyle
{
    Handle = 0,
    HideDoor = 1,
    Lockdead = 2,
    Watch = 3,
    HideToDesk = 4,
    WatchTV = 5,
    ConnotWatchTV = 6,
    noPickUp = 7,
    None = 8,
}

/// <summary>What an interaction did, with an optional text id to show.</summary>
public readonly struct InteractiveResult
{
    public enum ResultType
    {
        Fail = 0,
        Success = 1,
        ShowTips = 2,
        LockDead = 3,
    }

    public readonly ResultType type;
    public readonly int tips;

    public InteractiveResult(ResultType type, int tips = 0)
    {
        this.type = type;
        this.tips = tips;
    }

    public static readonly InteractiveResult success = new(ResultType.Success);
    public static readonly InteractiveResult fail = new(ResultType.Fail);
    public static readonly InteractiveResult lockDead = new(ResultType.LockDead);

    public static InteractiveResult ShowTips(PropsData? row) =>
        row != null && row.interactiveTip != 0 ? new InteractiveResult(ResultType.ShowTips, row.interactiveTip) : success;

    public static InteractiveResult LockDead(PropsData? row) =>
        row != null && row.interactiveTip != 0 ? new InteractiveResult(ResultType.LockDead, row.interactiveTip) : lockDead;

    public override string ToString() => type + (tips != 0 ? ":" + tips.ToString(CultureInfo.InvariantCulture) : "");
}

/// <summary>Editor record of a scene prop; <see cref="UID"/> is unique in its mission.</summary>
[Serializable]
public class PropEditorData
{
    public bool bornHide;
    public bool runtimeInit;
    public MissionDifficulte missionDifficult = MissionDifficulte.Easy | MissionDifficulte.Normal | MissionDifficulte.Hard;
    public int mode = -1;
    public int initLocalCount = -1;
    public string node = "";
    public int UID;
    public int DataID;
    public bool save = true;
    public InitLogicModel initLogicModel = new();
    public string[] matchInfo = Array.Empty<string>();
    public InitNodeLogicalModel[] nodeLogical = Array.Empty<InitNodeLogicalModel>();
    public List<EventSenderModel> eventSenders = new();
    public List<EventReciverModel> eventRecivers = new();
    public int maxInteractiveCount = -1;
    public int count = 1;
    public float progressIndex = -1;
    public CompleteProgressPredicate completePredicate;
    public bool recordAll = true;

    /// <summary>The node whose entry initialises the prop; empty means the first one.</summary>
    public string nodeKey => string.IsNullOrEmpty(node) ? "0" : node;

    /// <summary>
    /// Texts that would break the prop's save record: it joins fields with "_" and lists with "|". Answers the first
    /// such text, or none when the record is clean.
    /// </summary>
    public string? FindUnsafeArgument()
    {
        IEnumerable<string> all = (initLogicModel?.args ?? Array.Empty<string>())
            .Concat(nodeLogical?.Where(n => n?.logical != null).SelectMany(n => n.logical.args ?? Array.Empty<string>()) ?? Enumerable.Empty<string>())
            .Concat(eventRecivers?.Where(r => r?.responseModels != null).SelectMany(r => r.responseModels ?? Array.Empty<ResponseModel>())
                .Where(m => m != null).SelectMany(m => m.args ?? Array.Empty<string>()) ?? Enumerable.Empty<string>());
        return all.FirstOrDefault(a => a != null && (a.Contains('_') || a.Contains('|')));
    }
}

/// <summary>
/// Base of every prop: its editor record and row, station flags, an interaction count with a limit, numbered-event
/// receivers and senders, node-start responses and a record in the battle save. Kinds give the responses their
/// meaning in <see cref="OnRunLogical"/> (applied at once, when restoring) and <see cref="OnRunPerformance"/> (played out).
/// </summary>
public class PropsBase : Behaviour, ILocalSave, IEventReceiver<ResponseID>, IEventSender<SendEventCondition>, IProgressObject
{
    public const string ScenePropsFolder = "Props/SceneProps/";
    public const float IdleSeconds = 180;
    public const string NoStationArgsLog = "无法拿到状态";

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class IdleState
    {
        public float unInteractiveTime;
        public bool isCountTime = true;
        public Action<bool>? onUnInteractiveProp;
    }

    private static IdleState Idle => GameSession.Of<IdleState>();

    /// <summary>The idle notice: true after three minutes of play without a completed progress step, false when one completes.</summary>
    public static event Action<bool> OnUnInteractiveProp
    {
        add => Idle.onUnInteractiveProp += value;
        remove => Idle.onUnInteractiveProp -= value;
    }

    public static float unInteractiveTime => Idle.unInteractiveTime;

    /// <summary>Whether the idle time counts; the HUD's hint popup stops it until the next key interaction.</summary>
    public static bool isCountTime { get => Idle.isCountTime; set => Idle.isCountTime = value; }

    private PropEntity? _entity;
    public ResponseID lastLogical;
    public string[] lastArgs = Array.Empty<string>();
    public PropEditorData _editorData = new();
    public bool dontShowUI;
    private PropsStation _station;
    public bool isActive;
    public int interactiveCount;
    public event Action<PropsBase>? onInteractive;
    public event Action? OnInit;
    private PropsData? _dbData;
    public bool isDrop;
    public EventReceiver<ResponseID>[]? receivers;
    public EventSender<SendEventCondition>[]? senders;
    public InterActiveStyle _interActiveStyle = InterActiveStyle.Handle;
    public event Action<PropsStation>? onAddStation;
    public event Action<PropsStation>? onRemoveStation;
    public event Action? onSwitchStation;
    public Transform? ProgressPoint;
    public EnterNodeType enterType;

    private Action<Node, EnterNodeType>? nodeStartHandler;

    public virtual PropEditorData editorData => _editorData;

    public virtual PropsData? dbData => _dbData;

    public virtual PropEntity? entity => _entity ??= PropEntity.GetEntity(dbData);

    public virtual long count => editorData?.count ?? 0;

    public void SetCount(int value)
    {
        if (editorData != null)
            editorData.count = value;
    }

    public PropsStation station => _station;

    public int key => editorData?.UID ?? 0;

    public List<EventReceiver<ResponseID>> receiver => receivers?.ToList() ?? new List<EventReceiver<ResponseID>>();

    public List<EventSender<SendEventCondition>> sender => senders?.ToList() ?? new List<EventSender<SendEventCondition>>();

    public virtual string localUid => uidText.Get("Props", key);

    private SaveKeyText uidText;

    public virtual InterActiveStyle interActiveStyle => _interActiveStyle;

    public virtual bool isShowTips => dbData != null && dbData.UITip != 0;

    public virtual int tipsContent => dbData?.UITip ?? 0;

    /// <summary>The name a tip shared by a kind of prop ("Look closer") is shown under; none: the tip names its prop.</summary>
    public virtual int tipsName => 0;

    /// <summary>A press now opens the bag to use an item on the prop (a lock that a bag item fits).</summary>
    public virtual bool takesAnItem => false;

    /// <summary>The bag item that would work here now, or null when the bag holds none (or the prop takes none).</summary>
    public virtual PropEntity? ItemThatFits() => null;

    public virtual bool interactiveButton => true;

    public bool hasEnoughInteractiveCount =>
        editorData == null || editorData.maxInteractiveCount == -1 || interactiveCount < editorData.maxInteractiveCount;

    public virtual bool canInteractive => PlayerCanAct() && isActive && hasEnoughInteractiveCount;

    /// <summary>Whether a living player is there to use props; the player's controller answers it.</summary>
    public static Func<bool> PlayerCanAct
    {
        get => GameSession.Of<PlayerGate>().canAct;
        set => GameSession.Of<PlayerGate>().canAct = value ?? (() => true);
    }

    private sealed class PlayerGate
    {
        // Asked by every look point every frame: the scene-wide search runs only while no player is known.
        private Player? player;
        private int searched = -1;

        public Func<bool> canAct;

        public PlayerGate() => canAct = CanAct;

        private bool CanAct()
        {
            if ((player == null || !player.gameObject.activeInHierarchy || !player.CompareTag("Player")) && searched != Time.frameCount)
            {
                // With no player about, one search a frame answers every spot.
                searched = Time.frameCount;
                player = GameObject.FindWithTag("Player")?.GetComponent<Player>();
            }
            var p = player;
            return p != null && !p.ContainStation(Station.Death);
        }
    }

    public bool isEffective => isActive;

    public static string GetPropsPath(string name) => ScenePropsFolder + name + ".prefab";

    /// <summary>Where progress hints point: the authored point, else the first look point, else the prop itself.</summary>
    public Vector3 progressPos
    {
        get
        {
            if (ProgressPoint)
                return ProgressPoint.position;
            LookPoint? look = gameObject?.GetComponentInChildren<LookPoint>(true);
            if (look != null)
            {
                ProgressPoint = look.transform;
                return ProgressPoint.position;
            }

            return transform != null ? transform.position : Vector3.Zero;
        }
    }

    /// <summary>How often this prop was initialised on this device.</summary>
    public int localInitCount
    {
        get => LocalFileMgr.GetInt(key.ToString(CultureInfo.InvariantCulture) + "LocalInit");
        set => LocalFileMgr.SetInt(key.ToString(CultureInfo.InvariantCulture) + "LocalInit", value);
    }

    /// <summary>Whether the prop exists in this battle: its difficulty, its device init limit and its play mode.</summary>
    public bool HaveDifficulty()
    {
        PropEditorData data = editorData;
        if (data == null)
            return false;
        if (((int)data.missionDifficult & Mission.currModle) == 0)
            return false;
        if (data.initLocalCount != -1 && localInitCount >= data.initLocalCount)
            return false;
        return (data.mode & (int)BattleController.Instance.playMode) != 0;
    }

    protected override void Awake() => RunRuntimeInit();

    private bool runtimeInitRun;

    /// <summary>
    /// The prop's start state (a locked door), once. A level loaded before its battle knew its difficulty (the
    /// developer walk loads it from the menus) runs it again once the battle is set up.
    /// </summary>
    public void RunRuntimeInit()
    {
        PropEditorData data = editorData;
        if (runtimeInitRun || data == null || !data.runtimeInit || !HaveDifficulty())
            return;
        runtimeInitRun = true;
        RunLogical(data.initLogicModel?.responseID ?? ResponseID.None, null, false, false, data.initLogicModel?.args?.ToList());
    }

    protected override void Start()
    {
        if (editorData?.bornHide == true)
            gameObject.SetActive(false);
    }

    /// <summary>The prop's node was entered (or completed in a resumed save): it becomes usable.</summary>
    public virtual bool Init(EnterNodeType type, PropsData? row)
    {
        // A prop spawned by the battle (loot, a thrown cup) exists by being made; only placed props are filtered.
        if (!isDrop && !HaveDifficulty())
            return false;
        PropEditorData data = editorData ?? new PropEditorData();
        string? bad = data.FindUnsafeArgument();
        if (bad != null)
        {
            // Such a text would corrupt the save record; the prop stays out of play rather than break the save.
            GameDebug.LogError("物品参数含有分隔符: " + name + " UID " + data.UID + " \"" + bad + "\"");
            return false;
        }

        if (data.initLocalCount >= 1)
            localInitCount++;
        enterType = type;
        _dbData = row;
        if (!isDrop)
        {
            receivers = CreatReceivers(data.eventRecivers);
            senders = CreatSenders(data.eventSenders);
            nodeStartHandler ??= OnNodeStart;
            EventCenter.Register(BattleEventKeys.NodeStart, nodeStartHandler);
            // The node's start was announced before its props were initialised: its logical (a door shut, a
            // lock set) is applied here, before a save's record replays over it.
            OnNodeStart(BattleController.Instance.ctrlProcedure?.CurrentNode, type);
            if (type == EnterNodeType.FromSave && data.recordAll)
                LocalSave.Read(this);
        }

        isActive = true;
        OnInit?.Invoke();
        return true;
    }

    private EventReceiver<ResponseID>[]? CreatReceivers(List<EventReciverModel> models)
    {
        if (models == null)
            return null;
        var result = new EventReceiver<ResponseID>[models.Count];
        for (int i = 0; i < models.Count; i++)
        {
            EventReciverModel m = models[i];
            var r = new EventReceiver<ResponseID>
            {
                eventKey = m?.eventID ?? 0,
                receiveCount = m?.count ?? 1,
                logical = m?.responseModels?.Where(x => x != null)
                    .Select(x => new EventReceiverArgs<ResponseID> { logical = x.responseID, record = x.record, args = x.args?.ToList() ?? new List<string>() })
                    .ToList() ?? new List<EventReceiverArgs<ResponseID>>(),
            };
            r.InitReceiver(this);
            result[i] = r;
        }

        return result;
    }

    private EventSender<SendEventCondition>[]? CreatSenders(List<EventSenderModel> models)
    {
        if (models == null)
            return null;
        var result = new EventSender<SendEventCondition>[models.Count];
        for (int i = 0; i < models.Count; i++)
        {
            EventSenderModel m = models[i];
            var s = new EventSender<SendEventCondition>
            {
                predicate = m?.conditionModel?.sendEventCondition ?? SendEventCondition.None,
                predicateArgs = m?.conditionModel?.args?.ToList() ?? new List<string>(),
                eventKey = m?.sendEventID?.Where(e => e != null).Select(e => new EventID(e.sendEventID, e.eventArgs)).ToList() ?? new List<EventID>(),
            };
            s.InitSender(this);
            result[i] = s;
        }

        return result;
    }

    /// <summary>Applies a response: the kind's meaning first, then Show, Hide and Destroy as every prop has them.</summary>
    public void RunLogical(ResponseID logical, IEventCallback? sender, bool withPerformance, bool record, List<string>? args)
    {
        string[] argArray = args?.ToArray() ?? Array.Empty<string>();
        if (record && editorData?.recordAll == true)
        {
            lastLogical = logical;
            lastArgs = argArray;
        }

        if (withPerformance)
            OnRunPerformance(logical, sender, argArray);
        else
            OnRunLogical(logical, argArray);

        switch (logical)
        {
            case ResponseID.Show:
                gameObject.SetActive(true);
                RemoveStation(PropsStation.Hide);
                break;
            case ResponseID.Hide:
                gameObject.SetActive(false);
                AddStation(PropsStation.Hide);
                break;
            case ResponseID.Destroy:
                PropsCtrl.Instance.DestroyProps(this);
                break;
        }
    }

    protected virtual void OnRunPerformance(ResponseID logical, IEventCallback? sender, string[] args)
    {
    }

    protected virtual void OnRunLogical(ResponseID logical, string[] args)
    {
    }

    public virtual void EventCallback(uint eventID, IEventCallback? receiver)
    {
    }

    private void OnNodeStart(Node? node, EnterNodeType type)
    {
        if (editorData?.nodeLogical == null || node == null)
            return;
        foreach (InitNodeLogicalModel entry in editorData.nodeLogical)
        {
            if (entry?.logical != null && entry.nodeID == node.key)
                RunLogical(entry.logical.responseID, this, true, entry.logical.record, entry.logical.args?.ToList());
        }
    }

    public bool ContainStation(PropsStation flags) => (_station & flags) == flags;

    public bool AddStation(PropsStation flags)
    {
        if (ContainStation(flags))
            return false;
        _station |= flags;
        onAddStation?.Invoke(flags);
        OnAddStation(flags);
        TrySendEvent(SendEventCondition.AddStation, new List<string> { flags.ToString() });
        if (flags == PropsStation.Off)
            ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.AddOff);
        return true;
    }

    /// <summary>For props whose only state is Off: an Off response adds it, an On response takes it away.</summary>
    protected void FollowOnOff(ResponseID logical)
    {
        if (logical == ResponseID.Off)
            AddStation(PropsStation.Off);
        else if (logical == ResponseID.On)
            RemoveStation(PropsStation.Off);
    }

    public bool RemoveStation(PropsStation flags)
    {
        if (!ContainStation(flags) || flags == PropsStation.None)
            return false;
        _station &= ~flags;
        onRemoveStation?.Invoke(flags);
        OnRemoveStation(flags);
        TrySendEvent(SendEventCondition.RemoveStation, new List<string> { flags.ToString() });
        if (flags == PropsStation.Locked)
            ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.Unlock);
        else if (flags == PropsStation.Off)
            ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.RemoveOff);
        BattleController.Instance.TryNextNode(NodeCondition.changeStation, new[] { key.ToString(CultureInfo.InvariantCulture), flags.ToString() });
        return true;
    }

    /// <summary>Replaces the whole set; no events, progress or node offer.</summary>
    public bool SwitchStation(PropsStation value)
    {
        _station = value;
        onSwitchStation?.Invoke();
        return true;
    }

    protected virtual void OnAddStation(PropsStation flags)
    {
    }

    protected virtual void OnRemoveStation(PropsStation flags)
    {
        if ((flags & PropsStation.Locked) != 0)
            Analytics.SendEvent(AnalyticsType.Unlock, this);
    }

    /// <summary>The player uses the prop: counted, handled by the kind, reported to the graph, hints and senders.</summary>
    public InteractiveResult Interactive()
    {
        if (BattleController.Instance.ctrlProcedure?.isResult == true || !hasEnoughInteractiveCount)
            return InteractiveResult.fail;
        int before = interactiveCount;
        PropEntity? item = entity;
        if (item != null)
        {
            item.interactiveCount++;
            Meta.Collection.AddCollection(item);
        }
        AddInteractiveCount();
        InteractiveResult result = OnInteractive();
        TrySendEvent(SendEventCondition.Interactive, new List<string>());
        onInteractive?.Invoke(this);
        BattleController.Instance.TryNextNode(NodeCondition.Interactive,
            new[] { key.ToString(CultureInfo.InvariantCulture), before.ToString(CultureInfo.InvariantCulture) });
        ProgressCtrl.Instance.TryNextProgress(key, ProgressType.PropsProgress, CompleteProgressPredicate.Interactive);
        if (result.type is InteractiveResult.ResultType.Success or InteractiveResult.ResultType.ShowTips)
            Analytics.SendEvent(AnalyticsType.Interactive, this);
        return result;
    }

    public virtual void AddInteractiveCount() => interactiveCount++;

    protected virtual InteractiveResult OnInteractive() => InteractiveResult.success;

    public virtual void DestroyThis()
    {
    }

    public void TrySendEvent(SendEventCondition condition, List<string> args)
    {
        if (senders == null)
            return;
        foreach (EventSender<SendEventCondition> s in senders)
        {
            if (s != null && s.predicate == condition)
                s.TrySendEvent(args);
        }
    }

    public virtual bool TryPredicate(SendEventCondition condition, List<string> sendArg, List<string> args)
    {
        switch (condition)
        {
            case SendEventCondition.None:
            case SendEventCondition.Interactive:
                return true;
            case SendEventCondition.AddStation:
            case SendEventCondition.RemoveStation:
                if (sendArg == null || sendArg.Count == 0 || args == null || args.Count == 0)
                {
                    GameDebug.LogError(NoStationArgsLog + name);
                    return false;
                }

                return sendArg[0] == args[0];
            default:
                return false;
        }
    }

    // Record: "{last}_{args|}_{counts|}_{interactions}", e.g. "Off__0|-1_2".
    public virtual string GetWriteDate()
    {
        // The response, its arguments, the receivers' counts and the interactions, "_" between; "|" within.
        var text = new SaveText(stackalloc char[128]);
        text.Append(EnumText<ResponseID>.Of(lastLogical));
        text.Append('_');
        var args = lastArgs ?? Array.Empty<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
                text.Append('|');
            text.Append(args[i]);
        }
        text.Append('_');
        if (receivers != null)
        {
            for (int i = 0; i < receivers.Length; i++)
            {
                if (i > 0)
                    text.Append('|');
                text.Append(receivers[i]?.receiveCount ?? 0);
            }
        }
        text.Append('_');
        text.Append(interactiveCount);
        return text.Keep(ref writeText);
    }

    // The record as last written: a prop saved unchanged gives it again.
    private string? writeText;

    public virtual void ReadData(string? data)
    {
        if (string.IsNullOrEmpty(data))
            return;
        string[] fields = data.Split('_');
        if (fields.Length < 4)
        {
            GameDebug.LogError("物品存档无效: " + localUid + " " + data);
            return;
        }

        ResponseID logical = ParseResponse(fields[0], localUid);
        List<string> args = fields[1].Length == 0 ? new List<string>() : fields[1].Split('|').ToList();
        if (receivers != null && fields[2].Length > 0)
        {
            string[] counts = fields[2].Split('|');
            for (int i = 0; i < receivers.Length && i < counts.Length; i++)
            {
                if (receivers[i] == null)
                    continue;
                receivers[i].receiveCount = ParseInt(counts[i]);
                if (receivers[i].receiveCount == 0)
                    receivers[i].Dispose();
            }
        }

        interactiveCount = ParseInt(fields[3]);
        RunLogical(logical, null, false, true, args);
    }

    /// <summary>A response by its name only; a number or unknown text is None (logged), never a value outside the list.</summary>
    public static ResponseID ParseResponse(string text, string where)
    {
        string name = text?.Trim() ?? "";
        foreach (ResponseID r in Enum.GetValues<ResponseID>())
        {
            if (string.Equals(r.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return r;
        }

        if (name.Length > 0)
            GameDebug.LogError("无效的响应: " + where + " " + name);
        return ResponseID.None;
    }

    private static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Per battle frame: counts unpaused play toward the idle notice.</summary>
    public static void UpdateTime()
    {
        IdleState s = Idle;
        if (!s.isCountTime)
            return;
        s.unInteractiveTime += TimeHelper.deltaTime;
        if (s.unInteractiveTime >= IdleSeconds)
        {
            s.isCountTime = false;
            s.onUnInteractiveProp?.Invoke(true);
        }
    }

    /// <summary>A progress step completed: the idle timer starts again.</summary>
    public static void InteractiveKeyObject()
    {
        IdleState s = Idle;
        s.unInteractiveTime = 0;
        s.onUnInteractiveProp?.Invoke(false);
        s.isCountTime = true;
    }

    protected override void OnDestroy()
    {
        if (receivers != null)
        {
            foreach (EventReceiver<ResponseID> r in receivers)
                r?.Dispose();
        }

        onInteractive = null;
        GameObject go = gameObject;
        AudioPlay.StopAudio(a => ReferenceEquals(a.ID, go));
        if (nodeStartHandler != null)
            EventCenter.UnRegister(BattleEventKeys.NodeStart, nodeStartHandler);
    }
}

/// <summary>The plain prop kind: switches, devices and bag-matching props build on it.</summary>
public class OnlyInteractive : PropsBase
{
}
