// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per buff.</summary>
public class BuffData : ISqlData, IAttribute<float, bool>, IBuffData
{
    public int ID { get; set; }
    /// <summary>
    /// With ID, totalTime and interval, this property also satisfies IBuffData by its public
    /// getter, so a rename or a change of type here must be made in that interface too.
    /// </summary>
    public int maxCount { get; set; }
    public float totalTime { get; set; }
    public float interval { get; set; }
    /// <summary>
    /// Switches are bool and amounts are float in this class, while AttributeTypeData holds the
    /// same names as int classes. The column order differs as well: canRun comes before Hp here but
    /// near the end there, so a block copied from one class to the other would break the order.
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
    public int title { get; set; }
    public int des { get; set; }
    public int lockDes { get; set; }
    public int getDes { get; set; }
    public string icon { get; set; } = "";
    public string highIcon { get; set; } = "";
    public string channel { get; set; } = "";

    /// <summary>The buff given by a head hit that does not kill (VictorKill).</summary>
    public const int VictorKillBuffID = 202;

    /// <summary>The five endless buffs of the battle.</summary>
    public static readonly IReadOnlyList<int> EndlessBuffIDs = new[] { 203, 204, 205, 206, 207 };

    /// <summary>Ticks of the buff: totalTime ÷ interval rounded down; none without a positive interval.</summary>
    public int GetTickCount()
    {
        // The negated tests also catch NaN, which "<= 0" would let through. An infinite totalTime
        // gives no ticks, not endless ones.
        if (!(interval > 0) || !float.IsFinite(interval) || !(totalTime > 0) || !float.IsFinite(totalTime))
            return 0;
        // The small addition keeps a tick that float rounding would lose: 0.7f / 0.1f is about
        // 6.9999998 and would floor to 6, but with 1e-6 added it gives 7. A true fraction still
        // rounds down, so 1 / 0.3 gives 3.
        double count = Math.Floor((double)totalTime / interval + 1e-6);
        // A double beyond the int range has no dependable cast, so the count is capped first: 3e9
        // over an interval of 1 gives int.MaxValue.
        return count >= int.MaxValue ? int.MaxValue : (int)count;
    }

    /// <summary>Time of the n-th tick, counted from 1.</summary>
    public float GetTickTime(int tick) => tick * interval;
}
