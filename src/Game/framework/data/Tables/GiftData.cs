// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per talent.</summary>
public class GiftData : ISqlData, IAttribute<float, bool>
{
    public int ID { get; set; }
    public int type { get; set; }
    public int index { get; set; }
    /// <summary>
    /// Amount of the story price. GetStoryPrice hands it on as it stands, so a 0 here still yields
    /// a price entry, with amount 0.
    /// </summary>
    public int MemFragment { get; set; }
    /// <summary>
    /// Amount of the speed-mode price, counted in tokens by GetSpeedPrice.
    /// </summary>
    public int speedCostCount { get; set; }
    public string icon { get; set; } = "";
    public int TextDescription { get; set; }
    public int title { get; set; }
    /// <summary>
    /// From here to canXuli the columns repeat, by name, type and order, the block in
    /// WeaponPartData, which implements the same IAttribute&lt;float, bool&gt;. Numbers are float,
    /// even counts such as bulletCount, and switches are bool, matching the two type arguments.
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
    /// <summary>
    /// Takes precedence over pic: when both columns are filled, HasPicture answers false and only
    /// the video counts.
    /// </summary>
    public string video { get; set; } = "";
    public string pic { get; set; } = "";
    public string channel { get; set; } = "";

    /// <summary>A talent's price outside story and speed mode: never affordable.</summary>
    public const int NoPrice = int.MaxValue;

    /// <summary>
    /// Builds a single entry without testing the amount, unlike WeaponPartData.GetStoryCost, which
    /// leaves out amounts of 0 or less.
    /// </summary>
    public CostEntry GetStoryPrice() => new(CurrencyID.MemFragment, MemFragment);

    /// <summary>
    /// Same shape as GetStoryPrice but paid in tokens, again with no test for 0.
    /// </summary>
    public CostEntry GetSpeedPrice() => new(CurrencyID.Token, speedCostCount);

    /// <summary>The talent screen plays the video when there is one, else shows the picture, else nothing.</summary>
    public bool HasVideo() => !string.IsNullOrEmpty(video);

    /// <summary>
    /// Excludes HasVideo first, so at most one of the two is true. With video empty and pic filled
    /// this is true; with both empty both are false and nothing is shown.
    /// </summary>
    public bool HasPicture() => !HasVideo() && !string.IsNullOrEmpty(pic);
}
