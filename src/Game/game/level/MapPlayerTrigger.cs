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
        // The triggers around the player, the last entered last.
        public readonly List<MapPlayerTrigger> inside = new();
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

    /// <summary>The player came into <paramref name="trigger"/>: it is where the player is.</summary>
    public static void Entered(MapPlayerTrigger trigger)
    {
        List<MapPlayerTrigger> inside = Session.inside;
        inside.Remove(trigger);
        inside.Add(trigger);
        RaisePlayerTrigger(trigger);
    }

    /// <summary>
    /// The player left <paramref name="trigger"/>. The rooms' volumes meet at their walls, so a player in a doorway is
    /// in both: one who stepped into a room's doorway and back was still in the corridor's volume, never entered it
    /// again, and the map went on naming the room. The trigger still around the player that was entered last is then
    /// where the player is.
    /// </summary>
    public static void Left(MapPlayerTrigger trigger)
    {
        List<MapPlayerTrigger> inside = Session.inside;
        inside.Remove(trigger);
        inside.RemoveAll(t => !t || !t.isActiveAndEnabled);
        if (currTrigger == trigger && inside.Count > 0)
            RaisePlayerTrigger(inside[^1]);
    }
}
