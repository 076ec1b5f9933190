namespace Nightward.Framework.Data;

/// <summary>Who is playing: the player id keys the protected values and the save files.</summary>
public static partial class PlayerInfo
{
    /// <summary>32 lower-case hex digits; null until the game-info start-up step sets it.</summary>
    public static string pid;
}
