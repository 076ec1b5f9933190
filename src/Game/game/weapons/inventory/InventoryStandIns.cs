using Nightward.Game.Battle;

namespace Nightward.Game.Weapons;

// Stand-in: the inventory's bag controller replaces it.
public class BagPackCtrl : BattleSystemCtrl<BagPackCtrl>
{
    /// <summary>What was put into the bag, in order (item row, count, flags).</summary>
    public readonly List<(int propID, long count, BagFlag flag)> puts = new();

    public void PutToBag(int propID, long count, BagFlag flag) => puts.Add((propID, count, flag));

    public readonly List<(Nightward.Game.Level.PropEntity item, long count)> items = new();

    public void PutToBag(Nightward.Game.Level.PropEntity item, long count) => items.Add((item, count));
}

// Stand-in: the inventory's put-to-bag flags replace it.
[Flags]
public enum BagFlag
{
    None = 0,
    NotAnalystic = 1,
    NotAudio = 2,
}

// Stand-in: the level's water-cup pick-up replaces it.
public class WaterCupDrops : BattleSystemCtrl<WaterCupDrops>
{
    /// <summary>Where water-cup pick-ups were asked for, in order.</summary>
    public readonly List<System.Numerics.Vector3> drops = new();

    public void CreatWaterCup(System.Numerics.Vector3 position) => drops.Add(position);
}
