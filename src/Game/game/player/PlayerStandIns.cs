using Nightward.Framework.Core;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Game.Weapons;

// The least of the weapons, the hiding places, the head-shot buff and the attribute refresh
// flag that the player needs before their owners land. Each owner replaces its entries here when it lands.

namespace Nightward.Game.Player
{
    /// <summary>
    /// Stands for <c>PlayerCtrl.refeshAtt</c> until the player battle controller carries it: set when the
    /// player's combined attributes must be composed again.
    /// </summary>
    public static class PlayerAttRefresh
    {
        // State of the running game session (see GameSession): one copy per engine, dropped with it.
        private sealed class SessionState
        {
            public bool refeshAtt;
        }

        private static SessionState Session => GameSession.Of<SessionState>();

        public static bool refeshAtt { get => Session.refeshAtt; set => Session.refeshAtt = value; }

        public static void Request() => refeshAtt = true;
    }
}

namespace Nightward.Game.Weapons
{
    /// <summary>The held weapon, at the least the player set-up needs.</summary>
    public class Weapon : Behaviour
    {
        public WeaponType weaponType;
    }

    /// <summary>One entry of the player's weapon list.</summary>
    public class WeaponConfig
    {
        public int weaponId;
        public WeaponType weaponType;
        public Weapon weapon;
        public int aniamtionLayer;
    }

    /// <summary>One weapon slot of the player.</summary>
    public class WeaponSlotConfig
    {
        public int slotType;
        public Weapon weapon;
        public bool locked;
        public bool equip;
    }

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
}

namespace Nightward.Game.Level
{
    /// <summary>A hiding place the player can be inside.</summary>
    public class HideProps : Behaviour
    {
    }
}

namespace Nightward.Game.Battle
{
    /// <summary>The buff a non-killing head hit grants.</summary>
    public class HandShotBuff : Buff
    {
    }
}
