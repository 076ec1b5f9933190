/*
 * Checks how the speed rewards are loaded, paid, remembered and how a run time is printed. The
 * constructor runs SpeedReward.Init over five configured rows, because rewardList is filled there,
 * and a test that restarts the world must call Init again before it reads the saved state.
 */
using Nightward.Framework.Data;
using Nightward.Game.Economy;

namespace Nightward.Tests.Economy;

/// <summary>The speed rewards over a config database of reward rows and a save database kept across restarts.</summary>
public sealed class SpeedRewardTests : IDisposable
{
    /// <summary>
    /// Row 4 names a prop that doesn't exist, and row 5 has another type and no time limit. The
    /// rows are deliberately out of time order, so the sorting shows.
    /// </summary>
    private readonly EconomyWorld world = new(
        new RacingRewards { ID = 1, type = 1, time = 600, timeReward = 210001, rewardCount = 5 },
        new RacingRewards { ID = 2, type = 1, time = 420, timeReward = 210003, rewardCount = 1 },
        new RacingRewards { ID = 3, type = 1, time = 900, timeReward = 210002, rewardCount = 2 },
        new RacingRewards { ID = 4, type = 1, time = 1200, timeReward = 999999, rewardCount = 1 },
        new RacingRewards { ID = 5, type = 0, time = 0, timeReward = 210001, rewardCount = 40 });

    public SpeedRewardTests() => SpeedReward.Init(new Nightward.Framework.Core.AsyncLoadProcess());

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Searches the current list on each call, so it finds the new objects after another Init.
    /// Single throws if an ID is missing or occurs twice.
    /// </summary>
    private static SpeedReward Row(int id) => SpeedReward.rewardList.Single(r => r.dbData.ID == id);

    /// <summary>
    /// Sorted by falling time limit: 1200, 900, 600, 420, 0. The second Init must rebuild the list,
    /// not append to it, so the count stays 5.
    /// </summary>
    [Fact]
    public void Rewards_are_ordered_by_limit_and_a_reward_naming_nothing_can_never_be_earned()
    {
        Assert.Equal(new[] { 4, 3, 1, 2, 5 }, SpeedReward.rewardList.Select(r => r.dbData.ID));
        SpeedReward.Init(new Nightward.Framework.Core.AsyncLoadProcess());
        Assert.Equal(5, SpeedReward.rewardList.Count);
        Assert.False(Row(4).canComplete);
        Assert.True(Row(1).canComplete);
    }

    /// <summary>
    /// GetReward itself does not refuse a second grant: the money rises by 5 twice, while the save
    /// table keeps a single row for the reward.
    /// </summary>
    [Fact]
    public void A_grant_pays_the_reward_and_marks_it_obtained_for_later_runs()
    {
        long before = EconomyWorld.Money(MoneyType.Element);
        Assert.False(Row(1).hasComplete);
        Assert.Equal(5f, Row(1).GetReward(1));
        Assert.Equal(before + 5, EconomyWorld.Money(MoneyType.Element));
        Assert.True(Row(1).hasComplete);
        Row(1).GetReward(1); // granted again, still one save row
        Assert.Equal(before + 10, EconomyWorld.Money(MoneyType.Element));
        Assert.Single(DataInit.GetSqlService<RacingSaveData>().WhereList(r => r.saveId == 1));

        world.Restart();
        SpeedReward.Init(new Nightward.Framework.Core.AsyncLoadProcess());
        Assert.True(Row(1).hasComplete);
        Assert.False(Row(3).hasComplete);
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded, so 59.9 stays below a minute; NaN prints as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(0f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void The_run_time_is_written_with_two_digits_per_part(float seconds, string text) =>
        Assert.Equal(text, SpeedResultText.RunTime(seconds));
}
