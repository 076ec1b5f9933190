using Nightward.Framework.Core;
using Nightward.Game.Level;

namespace Nightward.Game.Battle;

// The controllers of a battle and the way every battle event reaches them: the same call, in registration
// order, paired with its event-hub notice. Listeners of the hub hear the result, continue and pause notices
// before any controller has handled the event, and every other notice after all of them have.
public partial class BattleProcedure
{
    /// <summary>The registered controllers, in registration order; never reordered.</summary>
    protected readonly List<IBattleEvent> m_battleCtrl = new();

    public IReadOnlyList<IBattleEvent> battleCtrl => m_battleCtrl;

    /// <summary>Appends a controller; it receives every later event after the ones registered before it.</summary>
    public void AppendCtrl(IBattleEvent systemCtrl)
    {
        if (systemCtrl == null)
        {
            GameDebug.LogError("battle controller missing; not registered");
            return;
        }
        m_battleCtrl.Add(systemCtrl);
    }

    /// <summary>
    /// Calls the operation named <paramref name="methodName"/> with <paramref name="args"/> on every controller in
    /// order. Only the battle events and "BattlePrepare" are known; any other name, or arguments that do not fit,
    /// are logged and call nothing. <paramref name="log"/> is not used.
    /// </summary>
    public void RunMethod(string methodName, string log, object?[]? args)
    {
        args ??= Array.Empty<object>();
        switch (methodName)
        {
            case nameof(IBattlePrepare.BattlePrepare):
                BroadcastBattlePrepare();
                return;
            case nameof(IBattleEvent.StartBattle):
                if (Arg(methodName, args, 0, out EnterNodeType st))
                    Each(c => c.StartBattle(st));
                return;
            case nameof(IBattleEvent.OnRestart):
                if (Arg(methodName, args, 0, out Mission? m) && Arg(methodName, args, 1, out EnterNodeType rt))
                    Each(c => c.OnRestart(m, rt));
                return;
            case nameof(IBattleEvent.OnNodeEnter):
                if (Arg(methodName, args, 0, out Node? en) && Arg(methodName, args, 1, out EnterNodeType et))
                    Each(c => c.OnNodeEnter(en, et));
                return;
            case nameof(IBattleEvent.OnNodeExit):
                if (Arg(methodName, args, 0, out Node? xn))
                    Each(c => c.OnNodeExit(xn));
                return;
            case nameof(IBattleEvent.OnNodeActionComplete):
                if (Arg(methodName, args, 0, out Node? an) && Arg(methodName, args, 1, out EnterNodeType at))
                    Each(c => c.OnNodeActionComplete(an, at));
                return;
            case nameof(IBattleEvent.OnPlayerDead):
                if (Arg(methodName, args, 0, out Node? dn))
                    Each(c => c.OnPlayerDead(dn));
                return;
            case nameof(IBattleEvent.Save):
                Each(c => c.Save());
                return;
            case nameof(IBattleEvent.OnTaskResult):
                if (Arg(methodName, args, 0, out bool result))
                    Each(c => c.OnTaskResult(result));
                return;
            case nameof(IBattleEvent.OnContinue):
                Each(c => c.OnContinue());
                return;
            case nameof(IBattleEvent.OnPause):
                Each(c => c.OnPause());
                return;
            case nameof(IBattleEvent.Dispose):
                Each(c => c.Dispose());
                return;
            case nameof(IBattleEvent.OnCompleteNodeFromSave):
                if (Arg(methodName, args, 0, out Node? cn))
                    Each(c => c.OnCompleteNodeFromSave(cn));
                return;
        }
        GameDebug.LogError("battle broadcast: no such operation: " + methodName);
    }

    // A missing reference argument is passed as none; a value of the wrong kind stops the broadcast before any call.
    private static bool Arg<TArg>(string method, object?[] args, int index, out TArg? value)
    {
        object? raw = index < args.Length ? args[index] : null;
        if (raw is TArg v)
        {
            value = v;
            return true;
        }
        value = default;
        if (raw == null && default(TArg) == null)
            return true;
        GameDebug.LogError("battle broadcast " + method + ": argument " + index + " is not a " + typeof(TArg).Name);
        return false;
    }

    private void Each(Action<IBattleEvent> call)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            call(m_battleCtrl[i]);
    }

    protected void BroadcastBattlePrepare()
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
        {
            if (m_battleCtrl[i] is IBattlePrepare p)
                p.BattlePrepare();
        }
    }

    protected void AnnounceStartBattle(EnterNodeType enterType)
    {
        // Item counts are emptied before any controller hears of the battle; the bag refills them from a save.
        PropEntity.EnterBattle(enterType);
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].StartBattle(enterType);
        EventCenter.Dispatch(BattleEventKeys.StartBattle, enterType);
    }

    protected void AnnounceRestart(Mission? mission, EnterNodeType enterType)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnRestart(mission, enterType);
        EventCenter.Dispatch(BattleEventKeys.RestartBattle, mission, enterType);
    }

    protected void AnnounceNodeEnter(Node? node, EnterNodeType enterType)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnNodeEnter(node, enterType);
        EventCenter.Dispatch(BattleEventKeys.NodeStart, node, enterType);
    }

    protected void AnnounceNodeExit(Node? node)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnNodeExit(node);
        EventCenter.Dispatch(BattleEventKeys.NodeEnd, node);
    }

    protected void AnnounceNodeActionComplete(Node? node, EnterNodeType enterType)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnNodeActionComplete(node, enterType);
        EventCenter.Dispatch(BattleEventKeys.NodeInitFinish, node, enterType);
    }

    protected void AnnouncePlayerDead(Node? node)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnPlayerDead(node);
        EventCenter.Dispatch(BattleEventKeys.PlayerDead, node);
    }

    protected void AnnounceSave()
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].Save();
        EventCenter.Dispatch(BattleEventKeys.Save);
    }

    protected void AnnounceTaskResult(bool result)
    {
        EventCenter.Dispatch(BattleEventKeys.TaskResult);
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnTaskResult(result);
    }

    /// <summary>The continue notice, then <paramref name="between"/> (the game clock resumes), then the controllers.</summary>
    protected void AnnounceContinue(Action between)
    {
        EventCenter.Dispatch(BattleEventKeys.Continue);
        between?.Invoke();
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnContinue();
    }

    /// <summary>The pause notice, then <paramref name="between"/> (the game clock pauses), then the controllers.</summary>
    protected void AnnouncePause(Action between)
    {
        EventCenter.Dispatch(BattleEventKeys.Pause);
        between?.Invoke();
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnPause();
    }

    protected void AnnounceDispose()
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].Dispose();
        EventCenter.Dispatch(BattleEventKeys.ExitGame);
    }

    protected void AnnounceCompleteNodeFromSave(Node? node)
    {
        for (int i = 0; i < m_battleCtrl.Count; i++)
            m_battleCtrl[i].OnCompleteNodeFromSave(node);
        EventCenter.Dispatch(BattleEventKeys.CompleteNodeFromSave, node);
    }
}
