using Nightward.Framework.Core;
namespace Nightward.Framework.Data;

/// <summary>Who is playing: the player id keys the protected values and the save files.</summary>
public static partial class PlayerInfo
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string? pid;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>32 lower-case hex digits; null until the game-info start-up step sets it.</summary>
    public static string? pid { get => Session.pid; set => Session.pid = value; }
}
