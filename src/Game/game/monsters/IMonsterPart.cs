namespace Nightward.Game.Monsters;

/// <summary>
/// A monster's body part as damage creation reads it. The monsters add the owner and mesh members when
/// they land; only the part kind and its two damage factors are needed to turn a hit into damage.
/// </summary>
public interface IMonsterPart
{
    PartType partType { get; }

    /// <summary>Factor of the life damage taken by this part.</summary>
    float HpDamageValue { get; }

    /// <summary>Factor of the hardness damage taken by this part.</summary>
    float HardDamageValue { get; }
}
