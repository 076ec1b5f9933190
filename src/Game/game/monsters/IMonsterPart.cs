using Nightward.Engine;

namespace Nightward.Game.Monsters;

/// <summary>A monster's body part: one hit collider of its model.</summary>
public interface IMonsterPart
{
    IRMonster ownerMonster { get; }

    PartType partType { get; }

    /// <summary>Factor of the life damage taken by this part.</summary>
    float HpDamageValue { get; }

    /// <summary>Factor of the hardness damage taken by this part.</summary>
    float HardDamageValue { get; }

    /// <summary>Registers an object stuck in the part (an arrow) that vanishes with the part's mesh.</summary>
    void AddHideObject(GameObject obj);

    /// <summary>Hides the part's mesh and returns the registered objects to their pools.</summary>
    void HideMesh();
}
