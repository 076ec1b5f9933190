using Nightward.Framework.Agent;

namespace Nightward.Game.Battle;

// Stand-in: the battle's buff manager with the endless buffs replaces it.
/// <summary>Per-battle controller of the endless buffs.</summary>
public class BuffManager : BattleSystemCtrl<BuffManager>
{
    /// <summary>The memory buffs still to be had in this battle.</summary>
    public readonly List<Nightward.Framework.Data.BuffData> memoryBuffList = new();

    /// <summary>The endless buffs the player holds.</summary>
    public readonly List<EndlessBuff> playerBuffs = new();

    /// <summary>Gives the player a buff for the rest of the battle and takes its row out of the memory list.</summary>
    public EndlessBuff AddPlayerBuff(Nightward.Framework.Data.BuffData row)
    {
        if (row == null)
            return null;
        memoryBuffList.Remove(row);
        var buff = new EndlessBuff { data = row };
        playerBuffs.Add(buff);
        return buff;
    }
}

// Stand-in: the endless buffs of the battle replace it.
/// <summary>A buff held until the battle ends; as a reward it gives its row to the player.</summary>
public class EndlessBuff : Nightward.Game.Economy.IRewardObject, Nightward.Game.Economy.IRewardResult
{
    public Nightward.Framework.Data.BuffData data;

    public string rewardDes => null;

    public float GetReward(float count)
    {
        if (data == null)
        {
            // A reward id that names no buff row: nothing to give.
            Nightward.Framework.Core.GameDebug.LogError("endless buff without buff data: nothing granted");
            return 0;
        }
        BuffManager.Instance.AddPlayerBuff(data);
        return count;
    }
}

// Stand-in: the endless buffs' head-shot buff replaces it.
/// <summary>The buff a non-killing head hit grants.</summary>
public class HandShotBuff : Buff
{
}
