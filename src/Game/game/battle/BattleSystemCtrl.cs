using Nightward.Framework.Core;
using Nightward.Game.Level;

namespace Nightward.Game.Battle;

/// <summary>
/// Base of the per-battle controllers: one instance per battle, every event answered by an empty default.
/// The dispose event is the singleton's own: it drops the instance, so the next battle gets a fresh one.
/// </summary>
public abstract class BattleSystemCtrl<T> : Singleton<T>, IBattleEvent, IBattlePrepare where T : class, new()
{
    /// <summary>The current instance of <typeparamref name="T"/>, seen as a battle event receiver.</summary>
    public IBattleEvent? entity => Instance as IBattleEvent;

    public virtual void BattlePrepare()
    {
    }

    public virtual void StartBattle(EnterNodeType enterType)
    {
    }

    public virtual void OnRestart(Mission? mission, EnterNodeType enterType)
    {
    }

    public virtual void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
    }

    public virtual void OnNodeExit(Node? node)
    {
    }

    public virtual void OnNodeActionComplete(Node? node, EnterNodeType enterType)
    {
    }

    public virtual void OnPlayerDead(Node? node)
    {
    }

    public virtual void Save()
    {
    }

    public virtual void OnTaskResult(bool result)
    {
    }

    public virtual void OnContinue()
    {
    }

    public virtual void OnPause()
    {
    }

    public virtual void OnCompleteNodeFromSave(Node? node)
    {
    }

    /// <summary>Assets (path, count) the controller would like preloaded; none by default.</summary>
    public virtual (string path, int count)[]? GetPreloadList() => null;
}
