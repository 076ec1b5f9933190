using System.Numerics;
using Nightward.Framework.Core;

namespace Nightward.Game.Monsters;

/// <summary>
/// What a first-generation monster asks of the player and the level while those subsystems are wired in by
/// the battle: whether the player is dead, where the player stands, and the progress hint a kill advances.
/// Kept per game session.
/// </summary>
public static class MonsterWorld
{
    private sealed class SessionState
    {
        public Func<bool> playerDead;
        public Func<Vector3?> playerPosition;
        public Action<int> killProgress;
        public Func<int> difficulty;
        public Func<string> nodeMusic;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The player has its death station; false while no player is wired in.</summary>
    public static Func<bool> playerDeadSource { get => Session.playerDead; set => Session.playerDead = value; }

    public static Func<Vector3?> playerPositionSource { get => Session.playerPosition; set => Session.playerPosition = value; }

    /// <summary>Advances the progress hints for a killed monster (by its uid).</summary>
    public static Action<int> killProgress { get => Session.killProgress; set => Session.killProgress = value; }

    /// <summary>The current mission's difficulty flag; 0 while no mission runs.</summary>
    public static Func<int> difficultySource { get => Session.difficulty; set => Session.difficulty = value; }

    /// <summary>The background music of the current level node.</summary>
    public static Func<string> nodeMusicSource { get => Session.nodeMusic; set => Session.nodeMusic = value; }

    public static string NodeMusic() => Session.nodeMusic?.Invoke();

    public static bool PlayerDead() => Session.playerDead?.Invoke() ?? false;

    public static Vector3? PlayerPosition() => Session.playerPosition?.Invoke();

    public static int Difficulty() => Session.difficulty?.Invoke() ?? 0;

    /// <summary>
    /// The second generation runs the battles (the app driver's switch). Read from the engine's driver service, so
    /// asking every frame never searches the scenes.
    /// </summary>
    public static bool SecondGeneration => Nightward.Engine.EngineHost.Current?.GetService<GamePlay>() is { RMonster: true };
}
