using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Level;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Game.Battle;

/// <summary>
/// Runs one battle of one mission, from preparation to disposal: walks the mission's node graph, queues the steps of
/// each node entry and exit in one step sequence, decides the result once, and tells every controller each event.
/// </summary>
public partial class BattleProcedure : IBattleEvent
{
    /// <summary>The UI freeze key held from entering a battle until the first node's entry steps have finished.</summary>
    public const string EnterBattleFreezeKey = "EnterBattle";

    public const string SuccessId = "Success";
    public const string FailId = "Fail";

    /// <summary>The pause keys held, each at most once.</summary>
    public readonly List<string> pauseList = new();

    public Mission? m_currMission;
    protected bool m_isResult;
    protected Node? m_currentNode;

    /// <summary>The battle's run time in seconds.</summary>
    public Clock? battleClock;

    /// <summary>The steps still to run for the current node entry, exit or result; reused after each completion.</summary>
    public RunTimeSequence? finishAction;

    // The props' idle timer advances every frame until the result or disposal.
    private GamePlay? frameSource;

    public BattleProcedure()
    {
    }

    public BattleProcedure(Mission miss)
    {
        m_currMission = miss;
        frameSource = GamePlay.Instance;
        if (frameSource != null)
            frameSource.OnGameUpdate += OnFrame;
    }

    /// <summary>Raised at the end of <see cref="Dispose"/>.</summary>
    public event Action? onComplete;

    /// <summary>Raised at the start of <see cref="StartBattle"/>.</summary>
    public event Action? onStart;

    public bool isResult => m_isResult;

    public Mission? currentMission => m_currMission;

    public Node? CurrentNode => m_currentNode;

    protected virtual bool isStory => m_currMission?.playMode != PlayMode.Speed;

    private static void OnFrame() => PropsCtrl.Instance.UpdateTime();

    protected void StopFrames()
    {
        if (frameSource != null)
            frameSource.OnGameUpdate -= OnFrame;
        frameSource = null;
    }

    public virtual void BattlePrepare()
    {
        BroadcastBattlePrepare();
        finishAction = new RunTimeSequence();
    }

    public virtual void StartBattle(EnterNodeType enterType)
    {
        onStart?.Invoke();
        AnnounceStartBattle(enterType);
        OnRestart(m_currMission, enterType);
    }

    public virtual void OnRestart(Mission? mission, EnterNodeType enterType)
    {
        m_isResult = false;
        m_currentNode = mission?.GetFirstNode(enterType);
        if (enterType == EnterNodeType.FromSave && mission?.nodes != null)
        {
            // Nodes saved as complete are announced before the restart, in list order.
            foreach (Node n in mission.nodes.ToList())
            {
                if (n.type == NodeType.Normal && n.station == CommonStation.Complete)
                    OnCompleteNodeFromSave(n);
            }
        }

        if (enterType == EnterNodeType.FromSave)
            Drop.Read();
        else
            AddRange(mission?.GetMissionProcess());
        AnnounceRestart(mission, enterType);
        OnNodeEnter(m_currentNode, enterType);
    }

    public virtual void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
        if (m_isResult)
            return;
        AnnounceNodeEnter(node, enterType);
        finishAction ??= new RunTimeSequence();
        List<IRunTime>? scenes = node?.LoadScene(m_currMission?.nodes, enterType, enterType != EnterNodeType.NextNode);
        List<IRunTime>? enter = node?.OnEnter(enterType);
        AddRange(scenes);
        if (node != null)
            AddAction(FogStep(node));
        SortAction();
        AddRange(enter);
        finishAction.OnComplete(() => OnNodeActionComplete(m_currentNode, enterType));
        finishAction.NextAction();
    }

    /// <summary>Applies a normal node's fog to the scene, then moves on; start and end nodes keep the fog as it is.</summary>
    protected static RunTimeAction FogStep(Node node) => new(() =>
    {
        fogSetting? fog = node.editorData?.frog;
        if (node.type == NodeType.Normal && fog != null)
        {
            RenderSettings.fog = fog.fog;
            RenderSettings.fogColor = fog.fogColor;
            RenderSettings.fogStartDistance = fog.Start;
            RenderSettings.fogEndDistance = fog.End;
        }

        BattleController.Instance.NextFinishAction(node.key, "Fog");
    });

    public virtual void OnNodeExit(Node? node)
    {
        if (m_isResult)
            return;
        AnnounceNodeExit(node);
        AddRange(node?.OnExit());
    }

    public virtual void OnNodeActionComplete(Node? node, EnterNodeType enterType)
    {
        if (m_isResult)
            return;
        AnnounceNodeActionComplete(node, enterType);
        UICommpont.UnFreezeUI(EnterBattleFreezeKey);
    }

    public virtual void OnPlayerDead(Node? node) => AnnouncePlayerDead(node);

    public virtual void Save()
    {
        m_currMission?.Save();
        AnnounceSave();
    }

    public virtual void OnTaskResult(bool result)
    {
        if (m_isResult)
            return;
        battleClock?.Pause();
        if (result)
            CompleteMission();
        AnnounceTaskResult(result);
        m_isResult = true;
        StopFrames();
        QueueResultSteps(result);
        StartResultSequence(result);
        // A decided story battle cannot be continued.
        if (isStory)
            ClearBattleSave(m_currMission);
    }

    /// <summary>Records the win with the battle clock's time.</summary>
    protected void CompleteMission() => m_currMission?.Complete(battleClock?.currentTime ?? 0f, false);

    /// <summary>Queues the level's success or fail processes.</summary>
    protected void QueueResultSteps(bool result)
    {
        LevelInfo? level = m_currMission?.editorData;
        List<NodeProcessCollector>? list = result ? level?.successProcesses : level?.failProcesses;
        if (list == null)
            return;
        foreach (NodeProcessCollector p in list)
            AddAction(CommonTools.ConvertProcess(result ? SuccessId : FailId, p));
    }

    /// <summary>Runs the result steps; when they are done the battle is left and the clock stops.</summary>
    protected void StartResultSequence(bool result)
    {
        finishAction ??= new RunTimeSequence();
        finishAction.OnComplete(() =>
        {
            BattleController.Instance.ExitBattle(result ? OutGameStation.Win : OutGameStation.Fail);
            battleClock?.Stop();
        });
        finishAction.NextAction();
    }

    /// <summary>
    /// Empties the battle save of a story battle: "SaveData" wholly and the battle clock's entry in "LocalSave". The
    /// rest of "LocalSave" and the timed offers in "LocalServerClock" belong to others and stay.
    /// </summary>
    public static void ClearBattleSave(Mission? mission)
    {
        LocalSave.DeleteAll(Mission.SaveFile);
        if (mission?.dbData != null)
            LocalSave.Delete(NormalProcedure.ClockId(mission), LocalSaveFile.LocalSaveName);
    }

    public virtual void OnContinue() => AnnounceContinue(TimeHelper.Continue);

    public virtual void OnPause() => AnnouncePause(TimeHelper.Pause);

    public virtual void Dispose()
    {
        TimeHelper.ChangeBattleScene();
        m_currMission?.Dispose();
        battleClock?.Stop();
        AnnounceDispose();
        StopFrames();
        onComplete?.Invoke();
    }

    public virtual void OnCompleteNodeFromSave(Node? node) => AnnounceCompleteNodeFromSave(node);

    /// <summary>Moves the node graph on: Result once decided, True when it moved or the battle was lost, else False.</summary>
    public virtual TryNextNodeReslut TryNextNode(bool skip, NodeCondition condition, string[]? args)
    {
        if (m_isResult)
            return TryNextNodeReslut.Result;
        Node? current = m_currentNode;
        if (current == null)
            return TryNextNodeReslut.False;
        if (current.IsFail(args))
        {
            OnTaskResult(false);
            return TryNextNodeReslut.True;
        }

        if (skip && isStory)
            ProgressCtrl.Instance.CompleteNodeProgress(current.key);
        Node? next = current.TryGetNextNode(skip, condition, args);
        if (next == null)
            return TryNextNodeReslut.False;
        OnNodeExit(current);
        if (next.type == NodeType.End)
        {
            OnTaskResult(true);
        }
        else
        {
            m_currentNode = next;
            OnNodeEnter(next, EnterNodeType.NextNode);
        }

        return TryNextNodeReslut.True;
    }

    /// <summary>Queues a step of the current node entry; a missing step is skipped.</summary>
    public void AddAction(RunTimeAction? action)
    {
        if (action == null)
            return;
        (finishAction ??= new RunTimeSequence()).Add(action);
    }

    protected void AddRange(IEnumerable<IRunTime?>? steps)
    {
        if (steps == null)
            return;
        finishAction ??= new RunTimeSequence();
        foreach (IRunTime? step in steps)
        {
            if (step != null)
                finishAction.Add(step);
        }
    }

    /// <summary>
    /// Queues the controllers' node-entry steps that exist at this moment, in their fixed order. Each controller
    /// drops a step once it has run, so the once-per-battle steps run on the first node only.
    /// </summary>
    protected virtual void SortAction() => QueueControllerSteps(progress: true);

    protected void QueueControllerSteps(bool progress)
    {
        PlayerCtrl player = PlayerCtrl.Instance;
        PropsCtrl props = PropsCtrl.Instance;
        AddAction(player.loadPlayer);
        AddAction(GamePlay.Instance != null && GamePlay.Instance.RMonster ? RMonsterCtrl.Instance.initMonsters : MonsterCtrl.Instance.initMonsters);
        AddAction(props.addProps);
        AddAction(props.initProps);
        AddAction(BuffManager.Instance.initBuff);
        foreach (RunTimeAction step in props.initCompleteProps.ToList())
            AddAction(step);
        if (progress)
        {
            AddAction(ProgressCtrl.Instance.progressInit);
            AddAction(ProgressCtrl.Instance.progressRefresh);
        }

        AddAction(player.bronPlayer);
        AddAction(UICtrl.Instance.prepareGameUI);
        AddAction(UICtrl.Instance.closeLoading);
        AddAction(player.startAnimation);
        AddAction(UICtrl.Instance.opengameUI);
    }
}
