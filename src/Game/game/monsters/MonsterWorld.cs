using System.Numerics;
using Nightward.Framework.Core;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Players;

namespace Nightward.Game.Monsters;

/// <summary>
/// What a first-generation monster asks of the player and the level: whether the player is dead, where the player
/// stands, the progress hint a kill advances, the mission's difficulty and the node's music. Each answer comes from
/// the running battle (the player controller, the progress controller, the current mission and node); a fixture can
/// set a source of its own instead. Kept per game session.
/// </summary>
public static class MonsterWorld
{
    private sealed class SessionState
    {
        public Func<bool>? playerDead;
        public Func<Vector3?>? playerPosition;
        public Action<int>? killProgress;
        public Func<int>? difficulty;
        public Func<string?>? nodeMusic;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The player has its death station; false while no player is wired in.</summary>
    public static Func<bool>? playerDeadSource { get => Session.playerDead; set => Session.playerDead = value; }

    public static Func<Vector3?>? playerPositionSource { get => Session.playerPosition; set => Session.playerPosition = value; }

    /// <summary>Advances the progress hints for a killed monster (by its uid).</summary>
    public static Action<int>? killProgress { get => Session.killProgress; set => Session.killProgress = value; }

    /// <summary>The current mission's difficulty flag; 0 while no mission runs.</summary>
    public static Func<int>? difficultySource { get => Session.difficulty; set => Session.difficulty = value; }

    /// <summary>The background music of the current level node.</summary>
    public static Func<string?>? nodeMusicSource { get => Session.nodeMusic; set => Session.nodeMusic = value; }

    public static string? NodeMusic() =>
        Session.nodeMusic != null ? Session.nodeMusic() : BattleController.Instance.ctrlProcedure?.CurrentNode?.editorData?.bgm;

    public static bool PlayerDead()
    {
        if (Session.playerDead != null)
            return Session.playerDead();
        var player = PlayerCtrl.Instance.player;
        return player && player.ContainStation(Station.Death);
    }

    /// <summary>Where the battle's player stands; none while there is no player.</summary>
    public static Vector3? PlayerPosition()
    {
        if (Session.playerPosition != null)
            return Session.playerPosition();
        var player = PlayerCtrl.Instance.player;
        return player ? player.transform.position : null;
    }

    public static int Difficulty() => Session.difficulty != null ? Session.difficulty() : Mission.currModle;

    /// <summary>A killed monster (by uid) completes its progress entry.</summary>
    public static void KillProgress(int uid)
    {
        if (Session.killProgress != null)
            Session.killProgress(uid);
        else
            ProgressCtrl.Instance.TryNextProgress(uid, ProgressType.MonsterProgress, CompleteProgressPredicate.KillMonster);
    }

    /// <summary>
    /// The second generation runs the battles (the app driver's switch). Read from the engine's driver service, so
    /// asking every frame never searches the scenes.
    /// </summary>
    public static bool SecondGeneration => Nightward.Engine.EngineHost.Current?.GetService<GamePlay>() is { RMonster: true };
}
