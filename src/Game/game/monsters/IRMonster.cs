using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;

namespace Nightward.Game.Monsters;

/// <summary>
/// A monster of either generation as weapons, the player, the HUD, cutscenes and analytics see it.
/// </summary>
public interface IRMonster
{
    /// <summary>The monster's unique id in the level.</summary>
    int key { get; }

    bool isDead { get; }

    AIModel AIModel { get; }

    AIType type { get; }

    MonsterData? dbData { get; }

    /// <summary>The part that takes the damage of an assassination or execution.</summary>
    IMonsterPart? AssExcutePart { get; }

    /// <summary>Current life; a hit is not clamped, so it may be below 0.</summary>
    long Hp { get; }

    Transform transform { get; }

    Vector3 killPlayerVector3 { get; }

    Transform anSha { get; }

    Transform chujue { get; }

    Transform UIShowAss { get; }

    Transform UIShowExcute { get; }

    bool hasExcuteAnim { get; }

    Animator animator { get; }

    void OnAssOrExcute(DamageType type);

    void OnAssOrExcuteEnd(DamageType damageType);

    void OnBlock();

    void OnBlockEnd(DamageType damageType);

    /// <summary>Life one attack of this monster takes from the player.</summary>
    int GetDamage();

    /// <summary>Applies one hit taken by the part; false, changing nothing, when the monster cannot take hits.</summary>
    bool Hurt(Damage damage, IMonsterPart? part);

    void HideHead();

    bool CanBeAss(bool ignoreDistance);
}
