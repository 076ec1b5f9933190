using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the monsters' per-battle controller replaces it.
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
{
}

// Stand-in: the second-generation monsters' per-battle controller replaces it.
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
}
