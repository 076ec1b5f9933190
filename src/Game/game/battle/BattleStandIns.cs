using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Game.Battle;

// Stand-in: the battle's buff manager with the endless buffs replaces it.
/// <summary>Per-battle controller of the endless buffs.</summary>
public class BuffManager : BattleSystemCtrl<BuffManager>
{
    /// <summary>The node-entry step that grants the starting buffs; none offered yet.</summary>
    public RunTimeAction initBuff;
}

// Stand-in: the endless buffs' head-shot buff replaces it.
/// <summary>The buff a non-killing head hit grants.</summary>
public class HandShotBuff : Buff
{
}
