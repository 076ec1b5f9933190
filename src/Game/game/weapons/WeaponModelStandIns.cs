using Nightward.Engine;

namespace Nightward.Game.Weapons;

// Stand-ins: the weapons subsystem replaces each kind with its firing, reload and grip rules. Until then they
// only carry what the hands template sets on them, so the template loads and the models can be looked at.

public class WeaponKnife : Weapon
{
    public List<CheckPoint> norCheckPoint = new();
    public List<CheckPoint> invertCheckPoint = new();
    public int invertWeaponID = 171;
}

public class WeaponAssKnife : Weapon
{
}

public class WeaponPistol : Weapon
{
}

public class WeaponShotGun : Weapon
{
    public Transform shellTrans;
}

public class WeaponAssaultRifle : Weapon
{
}

public class WeaponBow : Weapon
{
    public GameObject arrowModel;
}

public class WeaponCup : Weapon
{
}

/// <summary>A point of the knife's blade that the swing sweeps.</summary>
public class CheckPoint
{
    public Transform point;
}

/// <summary>One part mount of a weapon model; index in the weapon's list = part type - 1.</summary>
public class WeaponPartConfig
{
    public bool multiModel;
    public int partid;
    public GameObject baseModel;
    public Transform partRoot;
    public GameObject[] baseModels = Array.Empty<GameObject>();
    public Transform[] partRoots = Array.Empty<Transform>();
}

// Stand-in: the weapon parts' hook on a part model; the parts subsystem adds equip and unequip.
public class WeaponPartModel : Behaviour
{
}

// Stand-in: the muffler swaps the weapon's muzzle for its own when fitted.
public class WeaponPartMuffler : WeaponPartModel
{
    public Transform firePoint;
    public string fireAudio = "";
}

// Stand-in: the bow sight turns on the bow's sight crosshair when fitted.
public class WeaponPartBowSight : WeaponPartModel
{
}
