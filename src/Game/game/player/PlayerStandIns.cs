using Nightward.Game.Battle;

namespace Nightward.Game.Player;

// Stand-in: the refresh flag of the player's per-battle controller replaces it.
/// <summary>
/// Stands for <c>PlayerCtrl.refeshAtt</c> until the player battle controller carries it: set when the
/// player's combined attributes must be composed again.
/// </summary>
public static class PlayerAttRefresh
{
    public static bool refeshAtt;

    public static void Request() => refeshAtt = true;
}

// Stand-in: the player's per-battle controller replaces it.
public class PlayerCtrl : BattleSystemCtrl<PlayerCtrl>
{
    /// <summary>The player of the battle; none outside one.</summary>
    public Player player;
}
