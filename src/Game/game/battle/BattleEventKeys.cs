namespace Nightward.Game.Battle;

/// <summary>The event-hub keys under which the battle events are announced to code that is not a controller.</summary>
public static class BattleEventKeys
{
    public const string StartBattle = "StartBattle";
    public const string RestartBattle = "RestartBattle";
    public const string NodeStart = "OnNodeStart";
    public const string NodeEnd = "OnNodeEnd";
    public const string NodeInitFinish = "OnNodeInitFinish";
    public const string PlayerDead = "OnPlayerDead";
    public const string Save = "OnSave";
    public const string TaskResult = "OnTaskResult";
    public const string Continue = "OnContinue";
    public const string Pause = "OnPause";
    public const string ExitGame = "OnExitGame";
    public const string CompleteNodeFromSave = "OnCompleteNodeFromSave";
}
