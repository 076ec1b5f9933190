using System.Numerics;
using Nightward.Framework.Core;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;

namespace Nightward.Game.Battle;

// Damage creation: the attacker's record turns one hit into a Damage.
public partial struct GameAttribute
{
    private const DamageType LifeCritical = DamageType.Normal | DamageType.Critical;
    private const DamageType HardOnlyCritical = DamageType.Hard | DamageType.HardCritical;
    private const DamageType BothCritical = DamageType.Normal | DamageType.Hard | DamageType.HardCritical;

    /// <summary>
    /// The damage of one hit on <paramref name="part"/>. The knife's assassination and execution deal their fixed
    /// damage whatever was hit; other hits on a monster body part roll for a life critical, then for a hardness
    /// critical; a target that is no body part gets a zero damage of the given type.
    /// </summary>
    public readonly Damage CreatDamage(WeaponType weaponType, DamageType damageType, IHurtObject? part, Vector3 POS, Vector3 direction)
    {
        var damage = new Damage
        {
            position = POS,
            direction = direction,
            weaponType = weaponType,
            type = damageType,
        };

        if (weaponType == WeaponType.Knife && damageType == DamageType.Assassination)
        {
            damage.value = ToWhole(assDamage.value);
            return damage;
        }

        if (weaponType == WeaponType.Knife && damageType == DamageType.Execution)
        {
            damage.value = ToWhole(executionDamage.value);
            return damage;
        }

        if (part is not IMonsterPart monsterPart)
            return damage;

        DamageType hardCriticalType;
        long life = GetHPAttack(monsterPart);
        if (life <= 0)
        {
            hardCriticalType = HardOnlyCritical;
        }
        else
        {
            bool critical = RandomHelper.RandomValue(criticalRate.value);
            float scaled = monsterPart.HpDamageValue * (float)life;
            if (critical)
            {
                damage.value = ToWhole(scaled * criticalValue.value);
                damage.type = LifeCritical;
            }
            else
            {
                damage.value = ToWhole(scaled);
            }

            hardCriticalType = BothCritical;
        }

        long hard = GetHardAttack(monsterPart);
        if (hard > 0)
        {
            bool critical = RandomHelper.RandomValue(hardCriticalRate.value);
            float scaled = monsterPart.HardDamageValue * (float)hard;
            if (critical)
            {
                damage.hardValue = ToWhole(scaled * hardCriticalValue.value);
                damage.type = hardCriticalType;
            }
            else
            {
                damage.hardValue = ToWhole(scaled);
            }
        }

        return damage;
    }

    /// <summary>The life attack against a body part: <see cref="HPAttack"/>, raised by <see cref="weekDamage"/> on the head.</summary>
    public readonly long GetHPAttack(IMonsterPart part)
    {
        float factor = part != null && part.partType == PartType.Head ? weekDamage.value + 1 : 1;
        return ToWhole(HPAttack.value * factor);
    }

    /// <summary>The hardness attack against a body part: <see cref="hardAttack"/>, raised by <see cref="hadrWeekDamage"/> on the head.</summary>
    public readonly long GetHardAttack(IMonsterPart part)
    {
        float share = part != null && part.partType == PartType.Head ? hadrWeekDamage.value : 0;
        float attack = hardAttack.value;
        float extra = share * attack;
        return ToWhole(attack + extra);
    }

    // Toward zero; out-of-range values saturate and NaN gives 0.
    private static long ToWhole(float value) => float.IsNaN(value) ? 0 : (long)value;
}
