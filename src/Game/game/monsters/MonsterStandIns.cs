using Nightward.Framework.Core;
using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the monsters' per-battle controller replaces it.
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
{
    /// <summary>The node-entry step that spawns the node's monsters; none offered yet.</summary>
    public RunTimeAction initMonsters;

    /// <summary>The uids of the monsters that died in this battle, with whether each is saved.</summary>
    public readonly List<(int uid, bool save)> deadList = new();

    public void AddDeathAI(int uid, bool save) => deadList.Add((uid, save));

    /// <summary>The monsters of the current node.</summary>
    public readonly List<object> currentMonsters = new();

    /// <summary>How often the battle's monsters were made again.</summary>
    public int recreated;

    /// <summary>Makes the battle's monsters again.</summary>
    public void ReCreatMonster() => recreated++;
}

// Stand-in: the first-generation monsters' scene sound kinds replace it.
public enum SceneSoundType
{
    Bottom = 0,
    PlayerWalk = 1,
    PlayerFire = 2,
}

// Stand-in: the first-generation monsters' hearing replaces it.
public static class MonsterHear
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Action<SceneSoundType, System.Numerics.Vector3, float> onSound;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Raised with each sound added; the monsters' hearing listens here.</summary>
    public static event Action<SceneSoundType, System.Numerics.Vector3, float> onSound { add => Session.onSound += value; remove => Session.onSound -= value; }

    public static void AddSound(SceneSoundType type, System.Numerics.Vector3 position, float radius) => Session.onSound?.Invoke(type, position, radius);

    internal static void ResetState() => Session.onSound = null;
}
