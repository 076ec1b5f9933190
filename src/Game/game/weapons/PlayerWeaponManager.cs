using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Weapons;

/// <summary>One configured weapon of the player model.</summary>
[Serializable]
public class WeaponConfig
{
    public int weaponId;
    public WeaponType weaponType;
    public Weapon? weapon;
    public int aniamtionLayer;
}

/// <summary>One HUD weapon slot.</summary>
[Serializable]
public class WeaponSlotConfig
{
    public WeaponType slotType = WeaponType.NoWeapon;
    public Weapon? weapon;
    public bool locked;
    public bool equip;
}

/// <summary>
/// The weapons the player carries in this battle and which one is in the hands: the configured weapons, the HUD
/// slots (slot 5 is the throw slot; the cycle covers slots 0 to 3), the owned weapons, the current and last one.
/// </summary>
public class PlayerWeaponManager : Behaviour, ILocalSave
{
    public const string HasUpgradeKey = "HasUpgradeWeapon";
    public const string AllEmptyKey = "AllWeaponEmpty";
    public const int ThrowSlot = 5;
    public const int CycleSlots = 4;
    public const int SpeedStartWeaponProp = 141;

    public Weapon assKnife = null!; // filled by the scene loader from the prefab
    public WeaponConfig[] weaponConfigs = Array.Empty<WeaponConfig>();
    public WeaponSlotConfig[] weaponSlots = Array.Empty<WeaponSlotConfig>();
    public Weapon? currentWeapon;
    public Weapon? lastWeapon;
    public int currentSlotIndex = -1;
    public List<Weapon> ownWeapons = new();
    public bool hasUpgradeWeapon;

    /// <summary>Drops a water cup as a pick-up at a point (the level's cup pick-up; tests record it).</summary>
    [NotInFile] public Action<System.Numerics.Vector3> dropCup = position => Level.WaterCup.CreatWaterCup(null, position);

    /// <summary>The player the weapons serve; set before <see cref="Init"/>.</summary>
    [NotInFile]
    public IWeaponHolder holder = null!; // set by the player before Init

    public string localUid => uid.Of(Mission.currModle, "PlayerWeapon");

    private DifficultyKey uid;

    /// <summary>The cup in the throw slot, or null.</summary>
    public Weapon? ThrowSlotWeapon => SlotAt(ThrowSlot)?.weapon;

    /// <summary>Whether the throw slot holds a cup now: a cup taken then goes in its place and the held one drops.</summary>
    public bool HoldsAThrowable => ThrowSlotWeapon != null;

    /// <summary>The weapon of the current slot, or null.</summary>
    public Weapon? CurrentSlotWeapon => SlotAt(currentSlotIndex)?.weapon;

    private WeaponSlotConfig? SlotAt(int index) =>
        index >= 0 && index < weaponSlots.Length ? weaponSlots[index] : null;

    public void Init()
    {
        foreach (var c in weaponConfigs)
        {
            if (c?.weapon == null)
                continue;
            c.weapon.holder = holder;
            c.weapon.Init();
        }

        if (assKnife != null)
        {
            assKnife.holder = holder;
            assKnife.Init();
        }

        if (BattleController.Instance.playMode == PlayMode.Story)
        {
            RecordCarriedKnives();
            foreach (var c in weaponConfigs)
            {
                if (c?.weapon == null)
                    continue;
                WeaponEntity? entity = WeaponManager.Instance.GetEntity(c.weaponId);
                if (entity == null || !entity.isGet)
                    continue;
                ownWeapons.Add(c.weapon);
                foreach (var slot in weaponSlots)
                {
                    if (slot != null && slot.slotType == c.weapon.weaponType)
                    {
                        slot.weapon = c.weapon;
                        break;
                    }
                }
            }
        }
        else
        {
            BagPackCtrl.Instance.PutToBag(SpeedStartWeaponProp, 1, PutBagFlag.None);
        }

        for (int i = 1; i < weaponSlots.Length; i++)
        {
            if (weaponSlots[i]?.weapon == null)
                continue;
            currentSlotIndex = i;
            currentWeapon = weaponSlots[i].weapon;
            weaponSlots[i].equip = true;
            break;
        }

        RefeshUpgradeState();
    }

    /// <summary>
    /// The knife and the assassination knife are always carried, and a story battle's weapons are the ones the
    /// collection records as found: a save that has not found them yet records them now, so a fresh save starts
    /// armed. The knife goes through its item's acquisition (its save row and first skin); the assassination knife,
    /// which no slot holds, is only recorded.
    /// </summary>
    private void RecordCarriedKnives()
    {
        foreach (var c in weaponConfigs)
        {
            if (c?.weapon != null && c.weaponType == WeaponType.Knife && WeaponManager.Instance.GetEntity(c.weaponId) is { isGet: false } knife)
                knife.Acquire();
        }

        if (assKnife != null && WeaponManager.Instance.GetEntity(assKnife.weaponID) is { isGet: false } ass)
        {
            ass.count = 1;
            Meta.Collection.AddCollection(ass);
        }
    }

    /// <summary>Gives a weapon to the player; the entry when a slot took it, else null.</summary>
    public WeaponConfig? AddWeapon(int weaponID)
    {
        WeaponConfig? config = GetWeaponConfig(weaponID);
        Weapon? weapon = config?.weapon;
        if (weapon == null)
        {
            GameDebug.LogError("no weapon entry for id " + weaponID);
            return null;
        }

        if (ownWeapons.Contains(weapon))
        {
            if (weapon.weaponType != WeaponType.Thrown && weapon.weaponType != WeaponType.Knife)
                BulletEntity.OwnBullet(weapon.bulletType, weapon.firstGetBullet, PutBagFlag.NotAnalystic);
            return null;
        }

        if (weapon.weaponType == WeaponType.Thrown)
        {
            WeaponSlotConfig? throwSlot = SlotAt(ThrowSlot);
            if (throwSlot == null)
            {
                GameDebug.LogError("the player has no throw slot " + ThrowSlot);
                return null;
            }

            if (throwSlot.weapon != null)
                dropCup(throwSlot.weapon.transform.position);
            ClearEquip();
            throwSlot.weapon = weapon;
            weapon.bulletCount = new IntField(1);
            currentSlotIndex = ThrowSlot;
            currentWeapon = weapon;
            throwSlot.equip = true;
            return config;
        }

        for (int i = 0; i < weaponSlots.Length; i++)
        {
            WeaponSlotConfig slot = weaponSlots[i];
            if (slot == null || slot.locked || slot.weapon != null || (slot.slotType & weapon.weaponType) == 0)
                continue;
            slot.weapon = weapon;
            GiveFirstRounds(weapon);

            ClearEquip();
            currentSlotIndex = i;
            currentWeapon = weapon;
            slot.equip = true;
            if (i != 0 && WeaponManager.Instance.GetEntity(weaponID) is { } entity)
                entity.slotid = i;
            ownWeapons.Add(weapon);
            return config;
        }

        ownWeapons.Add(weapon);
        return null;
    }

    /// <summary>Takes a thrown weapon out of its slot; the entry that becomes current, or null.</summary>
    public WeaponConfig? RemoveWeapon(Weapon weapon)
    {
        foreach (var slot in weaponSlots)
        {
            if (slot != null && slot.weapon == weapon)
            {
                slot.weapon = null;
                slot.equip = false;
                break;
            }
        }

        if (lastWeapon != null)
        {
            for (int i = 0; i < weaponSlots.Length; i++)
            {
                if (weaponSlots[i]?.weapon != lastWeapon)
                    continue;
                currentSlotIndex = i;
                currentWeapon = lastWeapon;
                weaponSlots[i].equip = true;
                return GetWeaponConfig(lastWeapon);
            }
        }

        return NextWeaponConfig();
    }

    /// <summary>Moves to the next filled slot among the four of the cycle; null when no other slot holds a weapon.</summary>
    public WeaponConfig? NextWeaponConfig()
    {
        int remembered = currentSlotIndex;
        for (int step = 0; step < CycleSlots; step++)
        {
            int next = currentSlotIndex + 1;
            if (next >= CycleSlots)
                next = 0;
            currentSlotIndex = next;
            WeaponSlotConfig? slot = SlotAt(next);
            if (slot?.weapon == null || next == remembered)
                continue;
            currentWeapon = slot.weapon;
            WeaponSlotConfig? old = SlotAt(remembered);
            if (old != null)
                old.equip = false;
            slot.equip = true;
            WeaponConfig? config = GetWeaponConfig(currentWeapon);
            if (config == null)
                break;
            return config;
        }

        currentWeapon = null;
        currentSlotIndex = -1;
        return null;
    }

    public void ChangeEquipWeapon(int index)
    {
        if (index == currentSlotIndex)
            return;
        WeaponSlotConfig? slot = SlotAt(index);
        if (slot == null)
            return;
        ClearEquip();
        currentSlotIndex = index;
        currentWeapon = slot.weapon;
        slot.equip = true;
    }

    /// <summary>Repairs the current slot and hands its weapon to the player.</summary>
    public void CheckWeaponSlot()
    {
        // The HUD comes back after every window over it: what the hands hold stays while a slot still has it.
        int held = SlotOf(holder?.HeldWeapon);
        if (held >= 0)
        {
            FollowHands(holder?.HeldWeapon);
            return;
        }

        WeaponSlotConfig? current = SlotAt(currentSlotIndex);
        if (current == null)
        {
            int found = FirstFilled();
            if (found < 0)
                return;
            currentSlotIndex = found;
        }
        else if (current.weapon == null)
        {
            current.equip = false;
            currentWeapon = null;
            currentSlotIndex = -1;
            int found = FirstFilled();
            if (found >= 0)
            {
                currentSlotIndex = found;
                currentWeapon = weaponSlots[found].weapon;
            }

            holder?.ChangeWeapon(currentWeapon);
            return;
        }

        currentWeapon = weaponSlots[currentSlotIndex].weapon;
        holder?.ChangeWeapon(currentWeapon);
    }

    /// <summary>The slot that holds <paramref name="weapon"/>, or -1.</summary>
    public int SlotOf(Weapon? weapon)
    {
        if (weapon == null)
            return -1;
        for (int i = 0; i < weaponSlots.Length; i++)
        {
            if (weaponSlots[i]?.weapon == weapon)
                return i;
        }

        return -1;
    }

    /// <summary>The hands take <paramref name="weapon"/>: the current slot follows them, whatever chose it.</summary>
    public void FollowHands(Weapon? weapon)
    {
        int index = SlotOf(weapon);
        if (index < 0 || (index == currentSlotIndex && currentWeapon == weapon))
            return;
        ClearEquip();
        currentSlotIndex = index;
        currentWeapon = weapon;
        weaponSlots[index].equip = true;
    }

    private int FirstFilled()
    {
        for (int i = 0; i < weaponSlots.Length; i++)
        {
            if (weaponSlots[i]?.weapon != null)
                return i;
        }

        return -1;
    }

    /// <summary>The equip screen's arrangement: weapon i of the list goes into slot i + 1.</summary>
    public void RefeshWeaponSlot(List<Weapon?> weapons)
    {
        for (int i = 0; i < weapons.Count && i + 1 < weaponSlots.Length; i++)
        {
            if (weaponSlots[i + 1] != null)
                weaponSlots[i + 1].weapon = weapons[i];
        }
    }

    public WeaponConfig? GetWeaponConfig(Weapon weapon)
    {
        if (weapon == null)
            return null;
        foreach (var c in weaponConfigs)
        {
            if (c != null && c.weapon == weapon)
                return c;
        }

        return null;
    }

    public WeaponConfig? GetWeaponConfig(int weaponID)
    {
        foreach (var c in weaponConfigs)
        {
            if (c != null && c.weaponId == weaponID)
                return c;
        }

        return null;
    }

    public WeaponConfig? GetWeaponConfig(WeaponType type)
    {
        foreach (var c in weaponConfigs)
        {
            if (c != null && c.weaponType == type)
                return c;
        }

        return null;
    }

    public bool ContainsWeapon(int weaponID) => GetWeaponConfig(weaponID)?.weapon is { } w && ownWeapons.Contains(w);

    public bool WeaponIsEquip(Weapon weapon) => weaponSlots.Any(s => s != null && s.weapon == weapon);

    public List<Weapon> GetUpgradeWeapon() =>
        ownWeapons.Where(IsUpgradable).ToList();

    /// <summary>Whether <see cref="GetUpgradeWeapon"/> would list any; asked every frame the weapon stand is seen, so no list.</summary>
    public bool HasUpgradeWeapon()
    {
        foreach (Weapon w in ownWeapons)
        {
            if (IsUpgradable(w))
                return true;
        }
        return false;
    }

    private static bool IsUpgradable(Weapon w) => w.weaponType != WeaponType.Thrown && w.weaponType != WeaponType.Knife;

    public List<Weapon> GetUnEquipWeapon() => ownWeapons.Where(w => !WeaponIsEquip(w)).ToList();

    public bool WeaponCanUpgrade() => ownWeapons.Any(w => w.CanUpGrade);

    public void RefeshUpgradeState()
    {
        hasUpgradeWeapon = WeaponCanUpgrade();
        EventCenter.Dispatch(HasUpgradeKey, hasUpgradeWeapon);
    }

    public void UpdateWeapon(int weaponID, WeaponPart part)
    {
        GetWeaponConfig(weaponID)?.weapon?.UpgradeWeapon(part, BattleController.Instance.playMode == PlayMode.Story);
        RefeshUpgradeState();
    }

    /// <summary>True, with "AllWeaponEmpty" raised, when no owned weapon has a cartridge in its magazine or stock.</summary>
    public bool AllWeaponEmpty()
    {
        if (ownWeapons.Count == 0)
            return false;
        foreach (var w in ownWeapons)
        {
            if (w.bulletCount > 0 || BulletEntity.GetBulletCount(w.bulletType) > 0)
                return false;
        }

        EventCenter.Dispatch(AllEmptyKey);
        return true;
    }

    public void ReActivation()
    {
        foreach (var w in ownWeapons)
            w.ReActivation();
    }

    /// <summary>Unlocks the four cycle slots when a talent is newly owned.</summary>
    public void OnOwnTalent()
    {
        for (int i = 0; i < CycleSlots && i < weaponSlots.Length; i++)
        {
            if (weaponSlots[i] != null)
                weaponSlots[i].locked = false;
        }
    }

    public string GetWriteDate()
    {
        // Into a stack buffer, the last text given again when it reads the same: it is saved at every death.
        var text = new SaveText(stackalloc char[24]);
        text.Append(HoldsAThrowable ? "True" : "False");
        text.Append('|');
        text.Append(currentSlotIndex);
        return text.Keep(ref writeText);
    }

    private string? writeText;

    public void ReadData(string? data)
    {
        if (!string.IsNullOrEmpty(data))
        {
            string[] fields = data.Split('|');
            if (string.Equals(fields[0], "true", StringComparison.OrdinalIgnoreCase))
            {
                WeaponSlotConfig? throwSlot = SlotAt(ThrowSlot);
                Weapon? cup = GetWeaponConfig(WeaponType.Thrown)?.weapon;
                if (throwSlot != null && cup != null)
                {
                    throwSlot.weapon = cup;
                    cup.bulletCount = new IntField(1);
                }
                else
                {
                    GameDebug.LogError("saved cup has no throw slot or no cup entry");
                }
            }

            ClearEquip();
            if (fields.Length > 1)
            {
                int index = int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
                if (index != -1 && SlotAt(index) != null)
                {
                    currentSlotIndex = index;
                    weaponSlots[index].equip = true;
                }
            }
        }

        // The read hands each weapon its record. A weapon the save does not know was got after it, outside a
        // battle (the store on the menu): it comes with the rounds a weapon got in a battle brings, not empty.
        foreach (var w in ownWeapons)
        {
            if (LocalSave.Read(w, Mission.SaveFile) == null && w.weaponType != WeaponType.Knife && w.weaponType != WeaponType.Thrown)
                GiveFirstRounds(w);
        }
    }

    // A gun's rounds on its first taking: a magazine's worth loaded, the rest into the bag.
    private static void GiveFirstRounds(Weapon weapon)
    {
        if (weapon.firstGetBullet > weapon.maxCount)
        {
            weapon.bulletCount = new IntField(weapon.maxCount);
            BulletEntity.OwnBullet(weapon.bulletType, weapon.firstGetBullet - weapon.maxCount, PutBagFlag.NotAnalystic);
        }
        else
        {
            weapon.bulletCount = new IntField(weapon.firstGetBullet);
        }
    }

    public void Save()
    {
        LocalSave.Write(this, true, Mission.SaveFile);
        foreach (var w in ownWeapons)
            LocalSave.Write(w, true, Mission.SaveFile);
    }

    public void Read() => ReadData(LocalSave.Read(this, Mission.SaveFile));

    /// <summary>Opens the equip window after 0.3 s of game time; bound in the scene.</summary>
    public void OpenWeaponEquipUI() => _ = OpenWeaponEquipUILater();

    private async AsyncTask OpenWeaponEquipUILater()
    {
        await Async.WaitforSeconds(0.3f, this);
        UIController.Instance.Open("WeaponEquipUI", UITweenType.None);
    }

    private void ClearEquip()
    {
        WeaponSlotConfig? old = SlotAt(currentSlotIndex);
        if (old != null)
            old.equip = false;
    }
}
