using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the monsters' per-battle controller replaces it.
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
{
    /// <summary>The uids of the monsters that died in this battle, with whether each is saved.</summary>
    public readonly List<(int uid, bool save)> deadList = new();

    public void AddDeathAI(int uid, bool save) => deadList.Add((uid, save));
}

// Stand-in: the second-generation monsters' per-battle controller replaces it.
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
}
