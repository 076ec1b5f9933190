// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per monster kind.</summary>
public class MonsterData : ISqlData
{
    public long maxHP { get; set; }
    public float maxHeadHardValue { get; set; }
    public float maxBodyHardValue { get; set; }
    public float maxLegHardValue { get; set; }
    public float walkSpeed { get; set; }
    public float runSpeed { get; set; }
    public float attack { get; set; }
    public float assDistance { get; set; }
    public float assAngle { get; set; }
    public float viewDistance { get; set; }
    public float viewAngle { get; set; }
    public int dropID { get; set; }
    public int speedDrop { get; set; }
    public string skill { get; set; } = "";
    public float hpDamageValueHead { get; set; }
    public float hpDamageValueLeg { get; set; }
    public float hpDamageValueBody { get; set; }
    public float hardDamageValueHead { get; set; }
    public float hardDamageValueLeg { get; set; }
    public float hardDamageValueBody { get; set; }
    public float tumourDamageValue { get; set; }
    public int canOverKill { get; set; }
    public int ID { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The monster's skill ids in their listed order; unreadable entries are left out.</summary>
    public int[] GetSkillIDs() => TableText.SplitInts(skill).Where(id => id != 0).ToArray();

    /// <summary>Attack damage on the player, as a whole number.</summary>
    public int GetAttackDamage() => float.IsFinite(attack) ? (int)attack : 0;

    public bool CanOverKill() => canOverKill == 1;
}
