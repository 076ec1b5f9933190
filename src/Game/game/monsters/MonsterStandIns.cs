using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the monsters' per-battle controller replaces it.
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
{
    /// <summary>The monsters of the current node.</summary>
    public readonly List<object> currentMonsters = new();
}

// Stand-in: the first-generation fire boss replaces it.
/// <summary>A boss that burns: water puts it out, or hurts it when it is not burning.</summary>
public interface IFireBoss
{
    System.Numerics.Vector3 position { get; }

    void RemoveFireState(long hardValue);
}

// Stand-in: the second-generation monsters' per-battle controller replaces it.
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
}
