using Nightward.Framework.Core;
using Nightward.Engine;
using Nightward.Game.Battle;

using Nightward.Game.Level;

namespace Nightward.Game.Weapons;

// Stand-in: the weapons subsystem's weapon base replaces it.
/// <summary>The held weapon, at the least the player set-up needs.</summary>
public class Weapon : Behaviour
{
    public int weaponID;
    public WeaponType weaponType;
    public Transform firePoint;
    public Transform shellCasePos;
    public List<WeaponPartConfig> weaponPartConfigs = new();

    /// <summary>View kick per shot and the largest kick that shots add up to, degrees.</summary>
    public float baseRise = 10f;
    public float maxRise = 30f;

    /// <summary>The weapon's own base record with its parts; empty here.</summary>
    public virtual GameAttribute BaseAtt => new();

    /// <summary>The weapon's own growth record with its parts; empty here.</summary>
    public virtual GameAttribute GrowAtt => new();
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
    public Weapon assKnife;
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

    /// <summary>The entry of the player's weapon of <paramref name="type"/>, or null.</summary>
    public WeaponConfig GetWeaponConfig(WeaponType type)
    {
        foreach (var c in weaponConfigs)
        {
            if (c != null && c.weaponType == type)
                return c;
        }

        return null;
    }

    /// <summary>Writes the slot records into the battle save; nothing here.</summary>
    public virtual void Save()
    {
    }

    /// <summary>Reads the slot records back from the battle save; nothing here.</summary>
    public virtual void Read()
    {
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
/// <summary>The bag of a battle: what was put into it, in order.</summary>
public class BagPackCtrl : BattleSystemCtrl<BagPackCtrl>
{
    /// <summary>What was put into the bag, in order (item row, count, flags).</summary>
    public readonly List<(int propID, long count, BagFlag flag)> puts = new();

    public void PutToBag(int propID, long count, BagFlag flag) => puts.Add((propID, count, flag));

    public readonly List<(PropEntity item, long count)> items = new();

    public void PutToBag(PropEntity item, long count) => items.Add((item, count));
}

// Stand-in: the inventory's put-to-bag flags replace it.
[Flags]
public enum BagFlag
{
    None = 0,
    NotAnalystic = 1,
    NotAudio = 2,
}

// Stand-in: the ammunition base of the weapons subsystem replaces it.
public static class BulletBase
{
    /// <summary>Asks every ammunition kind for its bag maximum again; how often it was asked, here.</summary>
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public int refreshCount;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static int refreshCount { get => Session.refreshCount; set => Session.refreshCount = value; }

    public static void RefreshBulletMax() => refreshCount++;
}

// Stand-in: the weapons subsystem's armory hands replace it.
/// <summary>The hands shown at a weapon upgrade bench.</summary>
public class PlayerWeaponUp : Behaviour
{
    public virtual void EnterToolStand(Transform playerPoint)
    {
    }

    public virtual void ExitToolStand()
    {
    }
}
