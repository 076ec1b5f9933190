using System.Numerics;
using Nightward.Engine;
using Nightward.Game.Weapons;

namespace Nightward.Game.Battle;

/// <summary>One hit: its life and hardness damage, where and from where it landed, and what dealt it.</summary>
public struct Damage : IEquatable<Damage>
{
    public long value;
    public long hardValue;
    public Vector3 position;
    public DamageType type;

    /// <summary>From the origin of the attack to the hit point, not normalised.</summary>
    public Vector3 direction;

    public WeaponType weaponType;

    /// <summary>The life damage scaled and truncated toward zero; every other field, hardness included, is kept.</summary>
    public static Damage operator *(Damage damage, float factor)
    {
        damage.value = (long)(damage.value * factor);
        return damage;
    }

    public static Damage operator *(float factor, Damage damage) => damage * factor;

    /// <summary>Same life damage, type and hit point; hardness, direction and weapon are not compared.</summary>
    public readonly bool Equals(Damage other) =>
        value == other.value && type == other.type && Vector3Ext.Approximately(position, other.position);

    public override readonly bool Equals(object? obj) => obj is Damage other && Equals(other);

    // Positions compare approximately, so they stay out of the hash.
    public override readonly int GetHashCode() => HashCode.Combine(value, type);

    public static bool operator ==(Damage a, Damage b) => a.Equals(b);

    public static bool operator !=(Damage a, Damage b) => !a.Equals(b);

    public override readonly string ToString() =>
        "DamageType:" + type + ",DamageValue: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
