using Nightward.Framework.Core;
using Nightward.Game.Battle;

namespace Nightward.Game.Player;

// Stand-in: the refresh flag of the player's per-battle controller replaces it.
/// <summary>
/// Stands for <c>PlayerCtrl.refeshAtt</c> until the player battle controller carries it: set when the
/// player's combined attributes must be composed again.
/// </summary>
public static class PlayerAttRefresh
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public bool refeshAtt;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static bool refeshAtt { get => Session.refeshAtt; set => Session.refeshAtt = value; }

    public static void Request() => refeshAtt = true;
}

// Stand-in: the player's per-battle controller replaces it.
public class PlayerCtrl : BattleSystemCtrl<PlayerCtrl>
{
    /// <summary>Shots fired in the battle.</summary>
    public int fireCount;
}
