using Nightward.Framework.Agent;

namespace Nightward.Game.Battle;

// Stand-in: the battle's buff manager with the endless buffs replaces it.
/// <summary>Per-battle controller of the endless buffs.</summary>
public class BuffManager : BattleSystemCtrl<BuffManager>
{
}

// Stand-in: the endless buffs' head-shot buff replaces it.
/// <summary>The buff a non-killing head hit grants.</summary>
public class HandShotBuff : Buff
{
}
