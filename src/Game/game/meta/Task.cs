using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;

namespace Nightward.Game.Meta;

/// <summary>How a task's reward is claimed.</summary>
[Flags]
public enum DailyRewardFlag
{
    None = 0,
    WatchAds = 1,
}

/// <summary>A long-term goal or a daily task: counts happenings, waits to be claimed, pays.</summary>
public interface ITask : IRedPoint
{
    bool isComplete { get; }

    TaskStation station { get; set; }

    event Action<TaskStation>? onStationChagned;

    /// <summary>Whether one happening with these arguments counts.</summary>
    bool IsAchieve(object[] args);

    void AddCompleteCount(int add);

    void Complete();

    IapReward? GetReward(DailyRewardFlag flag);

    void GetIcon(Action<Sprite?> callback);
}

/// <summary>The red-point switch both task kinds make when their station changes.</summary>
internal static class TaskRedPoint
{
    /// <summary>On when the target is reached, off when claimed; other changes say nothing.</summary>
    public static bool? Switch(TaskStation old, TaskStation now) => (old, now) switch
    {
        (TaskStation.UnComplete, TaskStation.CompleteUnReward) => true,
        (TaskStation.CompleteUnReward, TaskStation.Rewarded) => false,
        _ => null,
    };
}

/// <summary>Whether an offer result is an advert that was watched to its end.</summary>
internal static class AdvertResult
{
    public static bool Watched(object[] args) =>
        args is [IapResult result] && result.result == IapResultMessage.Success && result.reward?.iap is AdsIap;
}
