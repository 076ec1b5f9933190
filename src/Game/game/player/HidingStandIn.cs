using Nightward.Framework.Core;

namespace Nightward.Game.Player;

// Stand-in: the player's hiding (its canHide attribute and EnterHideProps) replaces it.
/// <summary>Whether the player may hide now, and how the player gets into a hiding place.</summary>
public static class PlayerHiding
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Func<bool> canHide = () => false;
        public Action<object> enter = _ => { };
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static Func<bool> canHide { get => Session.canHide; set => Session.canHide = value ?? (() => false); }

    public static Action<object> EnterHideProps { get => Session.enter; set => Session.enter = value ?? (_ => { }); }
}
