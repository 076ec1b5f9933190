using Nightward.Engine;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Weapons;

// Stand-in: the weapons subsystem's weapon base replaces it.
/// <summary>The held weapon, at the least the player set-up needs.</summary>
public class Weapon : Behaviour
{
    public WeaponType weaponType;
}

// Stand-in: the player weapon manager's own entry replaces it.
/// <summary>One entry of the player's weapon list.</summary>
public class WeaponConfig
{
    public int weaponId;
    public WeaponType weaponType;
    public Weapon weapon;
    public int aniamtionLayer;
}

// Stand-in: the player weapon manager's own slot replaces it.
/// <summary>One weapon slot of the player.</summary>
public class WeaponSlotConfig
{
    public int slotType;
    public Weapon weapon;
    public bool locked;
    public bool equip;
}

// Stand-in: the weapons subsystem's player weapon manager replaces it.
/// <summary>The player's weapon slots, at the least the player set-up needs.</summary>
public class PlayerWeaponManager : Behaviour
{
    public int currentSlotIndex = -1;
    public WeaponSlotConfig[] weaponSlots = Array.Empty<WeaponSlotConfig>();
    public List<WeaponConfig> weaponConfigs = new();
    public Weapon currentWeapon;
    public Weapon lastWeapon;
    public bool inited;

    public virtual void Init() => inited = true;

    /// <summary>The weapon of the current slot, or null.</summary>
    public Weapon CurrentSlotWeapon =>
        currentSlotIndex >= 0 && currentSlotIndex < weaponSlots.Length ? weaponSlots[currentSlotIndex]?.weapon : null;

    /// <summary>Makes the next slot holding a weapon current and answers its entry; null when none holds one.</summary>
    public virtual WeaponConfig NextWeaponConfig()
    {
        int n = weaponSlots.Length;
        for (int step = 1; step <= n; step++)
        {
            int i = ((currentSlotIndex < 0 ? -1 : currentSlotIndex) + step) % n;
            Weapon w = weaponSlots[i]?.weapon;
            if (w == null)
                continue;
            currentSlotIndex = i;
            return GetWeaponConfig(w) ?? new WeaponConfig { weapon = w, weaponType = w.weaponType };
        }

        return null;
    }

    public WeaponConfig GetWeaponConfig(Weapon weapon)
    {
        foreach (var c in weaponConfigs)
        {
            if (c != null && c.weapon == weapon)
                return c;
        }

        return null;
    }

    public virtual void ReActivation()
    {
        Weapon w = CurrentSlotWeapon;
        if (w != null)
            w.gameObject.SetActive(true);
    }
}

// Stand-in: the inventory's bag controller replaces it.
public class BagPackCtrl : BattleSystemCtrl<BagPackCtrl>
{
    /// <summary>Puts an amount of an item in; answers the amount added.</summary>
    public long PutToBag(PropEntity prop, long count, PutBagFlag flag) => prop == null ? 0 : prop.Acquire(count);

    /// <summary>Takes an amount of an item out; answers the amount removed.</summary>
    public long UseFromBag(PropEntity prop, long count) => prop == null ? 0 : prop.Expend(count);
}

// Stand-in: the inventory's bag flags replace it.
[Flags]
public enum PutBagFlag
{
    None = 0,
    NotAnalystic = 1,
    NotAudio = 2,
}
