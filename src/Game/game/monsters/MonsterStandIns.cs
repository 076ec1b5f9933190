using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the monsters' per-battle controller replaces it.
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
{
    /// <summary>How often the battle's monsters were made again.</summary>
    public int recreated;

    /// <summary>Makes the battle's monsters again.</summary>
    public void ReCreatMonster() => recreated++;
}

// Stand-in: the second-generation monsters' per-battle controller replaces it.
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
}
