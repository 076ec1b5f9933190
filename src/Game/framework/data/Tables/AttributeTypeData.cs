// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: per attribute source, which attributes are base (0) and which growth (1) values.</summary>
public class AttributeTypeData : ISqlData, IAttribute<int, int>
{
    public int targetID { get; set; }
    public int Hp { get; set; }
    public int energy { get; set; }
    public int energyCost { get; set; }
    public int HPAttack { get; set; }
    public int hardAttack { get; set; }
    public int weekDamage { get; set; }
    public int hadrWeekDamage { get; set; }
    public int hpRecover { get; set; }
    public int shotInterval { get; set; }
    // SQLite column names ignore case, so this cannot be a column beside shotInterval; no attribute has this name.
    [SqlIgnore] public int shotinterval { get; set; }
    public int bulletCount { get; set; }
    public int bulletBag { get; set; }
    public int accurate { get; set; }
    public int recoilForce { get; set; }
    public int criticalRate { get; set; }
    public int criticalValue { get; set; }
    public int hardCriticalRate { get; set; }
    public int hardCriticalValue { get; set; }
    public int footstepRange { get; set; }
    public int walkSpeed { get; set; }
    public int squatSpeed { get; set; }
    public int walkAimSpeed { get; set; }
    public int squatAimSpeed { get; set; }
    public int runSpeed { get; set; }
    public int weekDecreaseSpeed { get; set; }
    public int execution { get; set; }
    public int muffler { get; set; }
    public int cupAvoidDead { get; set; }
    public int canAss { get; set; }
    public int canHide { get; set; }
    public int assFromHide { get; set; }
    public int AssaRecover { get; set; }
    public int assRange { get; set; }
    public int executionDamage { get; set; }
    public int assDamage { get; set; }
    public int xuliAttackK { get; set; }
    public int canBreakLeg { get; set; }
    public int notWeek { get; set; }
    public int VictorKill { get; set; }
    public int canFanchi { get; set; }
    public int canXuli { get; set; }
    public int canRun { get; set; }
    public int maxPillCount { get; set; }
    public int fanchiAttackK { get; set; }
    public int ID { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The class this row gives an attribute; -1 for a name that is no attribute (such as "shotinterval").</summary>
    public int GetClass(string attribute) => AttributeColumns.GetClass(this, attribute);
}
