// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per weapon part level.</summary>
public class WeaponPartData : ISqlData, IAttribute<float, bool>
{
    public string icon { get; set; } = "";
    public int partType { get; set; }
    public int weaponID { get; set; }
    /// <summary>
    /// Holds one or more model names split at TableText.AltSeparator; GetModelPaths adds the folder
    /// and extension, so the column carries bare names.
    /// </summary>
    public string partmodelPath { get; set; } = "";
    /// <summary>
    /// Element and Alloy are the story price. A value of 0 or less means that currency is not
    /// charged.
    /// </summary>
    public int Element { get; set; }
    public int Alloy { get; set; }
    public int speedCostCount { get; set; }
    /// <summary>
    /// FindNextLevel climbs by exactly one, so the levels of a slot must run without gaps: a
    /// missing level ends the upgrades there.
    /// </summary>
    public int level { get; set; }
    public int PartName { get; set; }
    public int TextDescription { get; set; }
    public string skins { get; set; } = "";
    public int ID { get; set; }
    public string gaAnalytics { get; set; } = "";
    /// <summary>
    /// From here to canXuli the columns match the attribute block of GiftData; a change to one
    /// block has to be weighed against the other.
    /// </summary>
    public bool canRun { get; set; }
    public float Hp { get; set; }
    public float energy { get; set; }
    public float energyCost { get; set; }
    public float HPAttack { get; set; }
    public float hardAttack { get; set; }
    public float weekDamage { get; set; }
    public float hadrWeekDamage { get; set; }
    public float hpRecover { get; set; }
    public float shotInterval { get; set; }
    public float bulletCount { get; set; }
    public float bulletBag { get; set; }
    public float accurate { get; set; }
    public float recoilForce { get; set; }
    public float criticalRate { get; set; }
    public float criticalValue { get; set; }
    public float hardCriticalRate { get; set; }
    public float hardCriticalValue { get; set; }
    public float footstepRange { get; set; }
    public float walkSpeed { get; set; }
    public float squatSpeed { get; set; }
    public float walkAimSpeed { get; set; }
    public float squatAimSpeed { get; set; }
    public float runSpeed { get; set; }
    public float weekDecreaseSpeed { get; set; }
    public bool execution { get; set; }
    public bool muffler { get; set; }
    public bool cupAvoidDead { get; set; }
    public bool canAss { get; set; }
    public bool canHide { get; set; }
    public bool assFromHide { get; set; }
    public float AssaRecover { get; set; }
    public float assRange { get; set; }
    public float executionDamage { get; set; }
    public float assDamage { get; set; }
    public float maxPillCount { get; set; }
    public float fanchiAttackK { get; set; }
    public float xuliAttackK { get; set; }
    public bool canBreakLeg { get; set; }
    public bool notWeek { get; set; }
    public bool VictorKill { get; set; }
    public bool canFanchi { get; set; }
    public bool canXuli { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The part's model asset paths; an empty column has none.</summary>
    public string[] GetModelPaths()
    {
        // A list, because blank names are dropped and the result can be shorter than the number of
        // fields.
        var paths = new List<string>();
        foreach (string name in TableText.Split(partmodelPath, TableText.AltSeparator))
        {
            // A blank name would otherwise become the path "Weapon/WeaponPart/.prefab". Spaces
            // around a name are trimmed for the same reason: they would end up inside the path.
            if (!string.IsNullOrWhiteSpace(name))
                paths.Add(string.Format("Weapon/WeaponPart/{0}.prefab", name.Trim()));
        }

        return paths.ToArray();
    }

    /// <summary>
    /// Entries come back as split, neither trimmed nor filtered as in GetModelPaths, so callers
    /// must cope with blanks and padding.
    /// </summary>
    public string[] GetSkins() => TableText.Split(skins, TableText.AltSeparator);

    /// <summary>Story-mode upgrade price: element and alloy, each only when above 0.</summary>
    public List<CostEntry> GetStoryCost()
    {
        // Element 5 with Alloy 0 gives one entry, and both at 0 give an empty list, which stands
        // for no price. Element comes before Alloy when both are charged.
        var cost = new List<CostEntry>(2);
        if (Element > 0)
            cost.Add(new CostEntry(CurrencyID.Element, Element));
        if (Alloy > 0)
            cost.Add(new CostEntry(CurrencyID.Alloy, Alloy));
        return cost;
    }

    /// <summary>Speed-mode upgrade price in tokens, when above 0.</summary>
    public List<CostEntry> GetSpeedCost()
    {
        var cost = new List<CostEntry>(1);
        // A count of 0 or less leaves the list empty instead of adding an entry with a zero
        // amount.
        if (speedCostCount > 0)
            cost.Add(new CostEntry(CurrencyID.Token, speedCostCount));
        return cost;
    }

    /// <summary>
    /// Either branch builds a new list per call, so a caller may change the result without altering
    /// the row.
    /// </summary>
    public List<CostEntry> GetCost(bool speedMode) => speedMode ? GetSpeedCost() : GetStoryCost();

    /// <summary>The next upgrade of this part's slot: same weapon and slot, one level higher; null ends the slot.</summary>
    public WeaponPartData? FindNextLevel(IEnumerable<WeaponPartData?>? rows)
    {
        if (rows == null)
            return null;
        foreach (WeaponPartData? row in rows)
        {
            // All three must match: a level 2 part accepts level 3 but not level 4. Should two
            // rows qualify, the first in the given order wins.
            if (row != null && row.weaponID == weaponID && row.partType == partType && row.level == level + 1)
                return row;
        }

        // Reached at the top level of the slot, or when the next level has no row.
        return null;
    }
}
