using Nightward.Framework.Core;
using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

// Stand-in: the monsters' per-battle controller replaces it.
public class MonsterCtrl : BattleSystemCtrl<MonsterCtrl>
{
    /// <summary>The node-entry step that spawns the node's monsters; none offered yet.</summary>
    public RunTimeAction initMonsters;
}

// Stand-in: the second-generation monsters' per-battle controller replaces it.
public class RMonsterCtrl : BattleSystemCtrl<RMonsterCtrl>
{
    /// <summary>The node-entry step that spawns the node's monsters; none offered yet.</summary>
    public RunTimeAction initMonsters;
}
