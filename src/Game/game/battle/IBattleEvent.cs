using Nightward.Game.Level;

namespace Nightward.Game.Battle;

/// <summary>The events a battle sends, one at a time, to every battle system controller.</summary>
public interface IBattleEvent
{
    /// <summary>The battle starts (fresh, from a save, ...).</summary>
    void StartBattle(EnterNodeType enterType);

    /// <summary>The mission (re)starts; its first node has been chosen.</summary>
    void OnRestart(Mission? mission, EnterNodeType enterType);

    /// <summary>A node of the mission graph is entered.</summary>
    void OnNodeEnter(Node? node, EnterNodeType enterType);

    /// <summary>The current node is left.</summary>
    void OnNodeExit(Node? node);

    /// <summary>Every step queued for entering the node has finished; play starts at this node.</summary>
    void OnNodeActionComplete(Node? node, EnterNodeType enterType);

    /// <summary>The player died at this node.</summary>
    void OnPlayerDead(Node? node);

    /// <summary>The running story battle is being saved.</summary>
    void Save();

    /// <summary>The battle is decided: true won, false lost.</summary>
    void OnTaskResult(bool result);

    /// <summary>The battle continues after a pause.</summary>
    void OnContinue();

    /// <summary>The battle pauses.</summary>
    void OnPause();

    /// <summary>The battle is over and its controllers are dropped.</summary>
    void Dispose();

    /// <summary>While a saved battle is restored, this node was found already completed.</summary>
    void OnCompleteNodeFromSave(Node? node);
}

/// <summary>The preparation call every controller receives before the battle starts (not a battle event itself).</summary>
public interface IBattlePrepare
{
    void BattlePrepare();
}
