using Nightward.Framework.Core;
using Nightward.Framework.UI;
using Nightward.Game.Level;

namespace Nightward.Game.Battle;

// The least of the battle procedures that the battle controller drives: every battle event in its order with
// its notice, the pause keys, the step queue and the decided flag. The story and speed procedures with the node
// graph, the battle clock and the rewards grow from here.

/// <summary>Runs one battle of one mission, from preparation to disposal.</summary>
public partial class BattleProcedure : IBattleEvent
{
    /// <summary>The UI freeze key held from entering a battle until the first node's entry steps have finished.</summary>
    public const string EnterBattleFreezeKey = "EnterBattle";

    /// <summary>The pause keys held, each at most once.</summary>
    public readonly List<string> pauseList = new();

    public Mission m_currMission;
    protected bool m_isResult;
    protected Node m_currentNode;

    /// <summary>The battle's run time in seconds.</summary>
    public Clock battleClock;

    /// <summary>The steps still to run for the current node entry, exit or result; reused after each completion.</summary>
    public RunTimeSequence finishAction;

    public BattleProcedure()
    {
    }

    public BattleProcedure(Mission miss)
    {
        m_currMission = miss;
    }

    /// <summary>Raised at the end of <see cref="Dispose"/>.</summary>
    public event Action onComplete;

    /// <summary>Raised at the start of <see cref="StartBattle"/>.</summary>
    public event Action onStart;

    public bool isResult => m_isResult;

    public Mission currentMission => m_currMission;

    public Node CurrentNode => m_currentNode;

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

    public virtual void OnRestart(Mission mission, EnterNodeType enterType)
    {
        m_isResult = false;
        m_currentNode = mission?.GetFirstNode(enterType);
        AnnounceRestart(mission, enterType);
        OnNodeEnter(m_currentNode, enterType);
    }

    public virtual void OnNodeEnter(Node node, EnterNodeType enterType)
    {
        if (m_isResult)
            return;
        AnnounceNodeEnter(node, enterType);
        finishAction ??= new RunTimeSequence();
        SortAction();
        finishAction.OnComplete(() => OnNodeActionComplete(m_currentNode, enterType));
        finishAction.NextAction();
    }

    public virtual void OnNodeExit(Node node)
    {
        if (m_isResult)
            return;
        AnnounceNodeExit(node);
    }

    public virtual void OnNodeActionComplete(Node node, EnterNodeType enterType)
    {
        if (m_isResult)
            return;
        AnnounceNodeActionComplete(node, enterType);
        UICommpont.UnFreezeUI(EnterBattleFreezeKey);
    }

    public virtual void OnPlayerDead(Node node) => AnnouncePlayerDead(node);

    public virtual void Save() => AnnounceSave();

    public virtual void OnTaskResult(bool result)
    {
        if (m_isResult)
            return;
        AnnounceTaskResult(result);
        m_isResult = true;
        BattleController.Instance.ExitBattle(result ? OutGameStation.Win : OutGameStation.Fail);
    }

    public virtual void OnContinue() => AnnounceContinue(TimeHelper.Continue);

    public virtual void OnPause() => AnnouncePause(TimeHelper.Pause);

    public virtual void Dispose()
    {
        TimeHelper.ChangeBattleScene();
        m_currMission?.Dispose();
        battleClock?.Stop();
        AnnounceDispose();
        onComplete?.Invoke();
    }

    public virtual void OnCompleteNodeFromSave(Node node) => AnnounceCompleteNodeFromSave(node);

    /// <summary>Moves the node graph on; Result once the battle is decided.</summary>
    public virtual TryNextNodeReslut TryNextNode(bool skip, NodeCondition condition, string[] args) =>
        m_isResult ? TryNextNodeReslut.Result : TryNextNodeReslut.False;

    /// <summary>Queues a step of the current node entry; a missing step is skipped.</summary>
    public void AddAction(RunTimeAction action)
    {
        if (action == null)
            return;
        (finishAction ??= new RunTimeSequence()).Add(action);
    }

    /// <summary>Queues the controllers' node-entry steps that exist at this moment.</summary>
    protected virtual void SortAction()
    {
    }
}

/// <summary>Runs a story battle.</summary>
public class NormalProcedure : BattleProcedure
{
    public NormalProcedure(Mission miss) : base(miss)
    {
    }
}

/// <summary>Runs a speed-mode battle.</summary>
public class SpeedProcedure : BattleProcedure
{
    /// <summary>The run's tokens; they end with the run.</summary>
    public Nightward.Framework.Data.LongField token;

    /// <summary>The run's token services (rows 508 and 509), made on first request.</summary>
    public Nightward.Game.Economy.KillMonsterTokenAdd killMonsterTokenAdd;

    public Nightward.Game.Economy.SupplyBoxTokenAdd supplyBoxTokenAdd;

    public SpeedProcedure(Mission miss) : base(miss)
    {
    }
}
