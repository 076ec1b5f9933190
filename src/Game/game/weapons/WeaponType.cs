namespace Nightward.Game.Weapons;

/// <summary>Kinds of weapon; flags so that ammunition and rules can name several at once.</summary>
[Flags]
public enum WeaponType
{
    Thrown = 1,
    Pistol = 2,
    ShotGun = 4,
    AssaultRifle = 8,
    Knife = 16,
    NoWeapon = 32,
    Bow = 64,
    FireBottle = 128,
    MeleeWeapon = 256,
}
