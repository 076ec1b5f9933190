// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per speed-mode time reward.</summary>
public class RacingRewards : ISqlData
{
    public int ID { get; set; }
    public int type { get; set; }
    public string channel { get; set; } = "";
    public float time { get; set; }
    public int timeReward { get; set; }
    public int rewardCount { get; set; }
    public string icon { get; set; } = "";

    /// <summary>A run whose battle clock shows at most the limit earns the reward.</summary>
    public bool IsEarnedBy(float seconds) => seconds <= time;

    /// <summary>The rewards from the longest limit to the shortest, table order kept among equal limits.</summary>
    public static List<RacingRewards> OrderByLimit(IEnumerable<RacingRewards> rows) =>
        rows == null ? new List<RacingRewards>() : rows.Where(r => r != null).OrderByDescending(r => r.time).ToList();

    public RewardEntry GetReward() => new(timeReward.ToString(System.Globalization.CultureInfo.InvariantCulture), rewardCount);
}
