// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per achievement.</summary>
public class AchievementData : ISqlData
{
    public int ID { get; set; }
    public int title { get; set; }
    public int des { get; set; }
    public string icon { get; set; } = "";
    public int index { get; set; }
    public int targetCount { get; set; }
    public string reward { get; set; } = "";
    public string rewardCount { get; set; } = "";
    public int difficulte { get; set; }
    public string field { get; set; } = "";
    public int getDes { get; set; }
    public int lastid { get; set; }
    public string channel { get; set; } = "";

    /// <summary>Rewards: ids of <see cref="reward"/> paired position by position with <see cref="rewardCount"/>.</summary>
    public List<RewardEntry> GetRewards()
    {
        string[] ids = TableText.Split(reward);
        float[] counts = TableText.SplitFloats(rewardCount);
        var rewards = new List<RewardEntry>(ids.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            if (!string.IsNullOrWhiteSpace(ids[i]))
                rewards.Add(new RewardEntry(ids[i].Trim(), TableText.At(counts, i)));
        }

        return rewards;
    }

    public bool IsComplete(long currentCount) => currentCount >= targetCount;

    /// <summary>Shown when it has no predecessor or the predecessor's reward was taken.</summary>
    public bool IsShown(Func<int, TaskStation> stationOf) =>
        lastid == 0 || (stationOf != null && stationOf(lastid) == TaskStation.Rewarded);

    /// <summary>Full class name of the achievement's kind.</summary>
    public string GetClassName() => TableClasses.AchievePrefix + field;

    public TResult? CreateKind<TArgs, TResult>(ClassRegistry<TArgs, TResult>? registry, TArgs args) where TResult : class =>
        registry?.Create(field, args);
}
