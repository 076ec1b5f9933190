namespace Nightward.Game.Monsters;

/// <summary>
/// A monster's body part as hits read it: its kind, its two damage factors, its monster, and the objects stuck
/// in it that vanish with its mesh. The owner and the stuck objects have defaults until the monsters land.
/// </summary>
public interface IMonsterPart
{
    PartType partType { get; }

    /// <summary>Factor of the life damage taken by this part.</summary>
    float HpDamageValue { get; }

    /// <summary>Factor of the hardness damage taken by this part.</summary>
    float HardDamageValue { get; }

    /// <summary>The monster the part belongs to.</summary>
    IRMonster ownerMonster => null;

    /// <summary>Registers an object stuck in the part (an arrow) that must vanish with the part's mesh.</summary>
    void AddHideObject(Nightward.Engine.GameObject go)
    {
    }
}
