using Nightward.Framework.Core;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Weapons;

namespace Nightward.Game.Level;

// The trigger's session-wide record of the last one entered; its room behaviour is in Areas.cs.

/// <summary>A map trigger the player can enter.</summary>
public partial class MapPlayerTrigger : Behaviour
{
    public int triggerIndex;
    public int space;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public MapPlayerTrigger? currTrigger;
        public Action? onPlayerTrigger;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The trigger the player last entered; none before the first.</summary>
    public static MapPlayerTrigger? currTrigger { get => Session.currTrigger; set => Session.currTrigger = value; }

    /// <summary>Raised when the player enters a map trigger.</summary>
    public static event Action onPlayerTrigger { add => Session.onPlayerTrigger += value; remove => Session.onPlayerTrigger -= value; }

    public static void RaisePlayerTrigger(MapPlayerTrigger trigger)
    {
        currTrigger = trigger;
        Session.onPlayerTrigger?.Invoke();
    }
}
