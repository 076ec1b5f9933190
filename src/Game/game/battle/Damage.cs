using System.Numerics;
using Nightward.Game.Weapons;

namespace Nightward.Game.Battle;

/// <summary>One hit: its life and hardness damage, where and from where it landed, and what dealt it.</summary>
public struct Damage
{
    public long value;
    public long hardValue;
    public Vector3 position;
    public DamageType type;

    /// <summary>From the origin of the attack to the hit point, not normalised.</summary>
    public Vector3 direction;

    public WeaponType weaponType;
}
