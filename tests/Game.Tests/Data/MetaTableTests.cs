/*
 * Checks the rules that turn table rows into game values: picking from underscore-separated lists,
 * ordering and filtering rows, creating registered kinds by name, and splitting attributes into
 * classes. Rows are built in memory with only the columns a rule needs, so the other columns keep
 * their defaults and act as the empty-input case. Random rolls and predecessor states are passed
 * in, which makes the outcomes fixed. Tests that expect a logged failure open an ErrorLog before
 * the failing call and read its lines afterwards.
 */
using Nightward.Framework.Data;

namespace Nightward.Tests.Data;

public class MetaTableTests
{
    /// <summary>
    /// In rewardCount, "_" separates the difficulties and "|" the reward choices within one:
    /// difficulty 0 pays 50 or 2, difficulty 1 pays 100 or 4. A new row is built per call, so a
    /// test may change its copy.
    /// </summary>
    private static DailyTaskData Task() => new()
    {
        ID = 1,
        rate = "1_0",
        taskComplete = "3_10",
        rewardCount = "50|2_100|4",
        reward = "210001_210003",
        rewardRate = "1_1",
        getDes = "901_902",
    };

    /// <summary>
    /// Weights "1_0" leave the second difficulty no share, so even a roll of 0.99 stays at index 0.
    /// Reward weights "1_1" split evenly: 0.0 takes the first reward and 0.99 the second, and that
    /// same index picks the count and getDes.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0, 3, 0, "210001", 50f, 901)]
    [InlineData(0.99, 0.99, 0, 3, 1, "210003", 2f, 902)]
    public void DailyTaskWithWeightsOneAndZeroTakesTheFirstDifficulty(double difficultyRoll, double rewardRoll,
        int difficulty, int target, int choice, string rewardID, float count, int getDes)
    {
        Assert.Equal(new DailyTaskTerms(difficulty, target, choice, rewardID, count, getDes), Task().MakeTerms(difficultyRoll, rewardRoll));
    }

    [Fact]
    public void DailyTaskSecondDifficultyTakesItsOwnCountGroup()
    {
        DailyTaskData task = Task();
        task.rate = "0_1";
        // Difficulty 1 selects target 10 and the group "100|4"; roll 0.9 selects choice 1, hence
        // count 4 and description 902.
        Assert.Equal(new DailyTaskTerms(1, 10, 1, "210003", 4f, 902), task.MakeTerms(0.5, 0.9));
    }

    [Fact]
    public void DailyTaskWithoutWeightsOrEntriesStillMakesTerms()
    {
        // Empty weights and weights summing to zero both fall back to index 0, and a missing entry
        // becomes 0 or an empty string instead of an exception.
        var task = new DailyTaskData { rate = "", rewardRate = "0_0", reward = "210001", rewardCount = "" };
        Assert.Equal(new DailyTaskTerms(0, 0, 0, "210001", 0f, 0), task.MakeTerms(0.5, 0.5));
        Assert.Equal(new DailyTaskTerms(0, 0, 0, "", 0f, 0), new DailyTaskData().MakeTerms());
    }

    [Fact]
    public void AchievementRewardsPairIdsWithCounts()
    {
        var row = new AchievementData { reward = "210001_210002_9", rewardCount = "100_5" };
        // Ids and counts pair by position; the third id has no count and is kept with 0 rather
        // than dropped.
        Assert.Equal(new[] { new RewardEntry("210001", 100), new RewardEntry("210002", 5), new RewardEntry("9", 0) }, row.GetRewards());
        Assert.Empty(new AchievementData().GetRewards());
    }

    /// <summary>
    /// A lastid of 0 means no predecessor, so the station is irrelevant. With predecessor 5,
    /// completing it is not enough: CompleteUnReward still hides the row until the state is
    /// Rewarded.
    /// </summary>
    [Theory]
    [InlineData(0, TaskStation.UnComplete, true)]
    [InlineData(5, TaskStation.UnComplete, false)]
    [InlineData(5, TaskStation.CompleteUnReward, false)]
    [InlineData(5, TaskStation.Rewarded, true)]
    public void AchievementIsShownOnlyAfterItsPredecessorsRewardWasTaken(int lastid, TaskStation station, bool shown) =>
        Assert.Equal(shown, new AchievementData { lastid = lastid }.IsShown(id => id == 5 ? station : TaskStation.UnComplete));

    /// <summary>
    /// The count is the number of whole intervals in the total time: 10 / 3 gives 3, and 9 / 3 also
    /// gives 3 because a tick on the final moment counts. A zero or negative interval gives no
    /// ticks instead of a division problem, and 0.3f / 0.1f must not lose its third tick to float
    /// error.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 3)]
    [InlineData(9f, 3f, 3)]
    [InlineData(10f, 0f, 0)]
    [InlineData(10f, -1f, 0)]
    [InlineData(0f, 3f, 0)]
    [InlineData(0.3f, 0.1f, 3)]
    public void BuffTicks(float totalTime, float interval, int ticks)
    {
        var buff = new BuffData { totalTime = totalTime, interval = interval };
        Assert.Equal(ticks, buff.GetTickCount());
    }

    [Fact]
    public void BuffOfTenSecondsEveryThreeTicksAtThreeSixNine()
    {
        var buff = new BuffData { totalTime = 10, interval = 3 };
        // Ticks are numbered from 1, so the first falls after one full interval and none at time
        // zero.
        Assert.Equal(new[] { 3f, 6f, 9f }, Enumerable.Range(1, buff.GetTickCount()).Select(buff.GetTickTime));
    }
}

public class EconomyTableTests
{
    /// <summary>
    /// The claim number wraps around the list length: claim 7 of three entries is index 1, giving
    /// 20. Claim -1 must wrap to the last entry, which C#'s % alone would not do since it yields
    /// -1. Text that is no number counts as 0.
    /// </summary>
    [Theory]
    [InlineData("10_20_30", 0, 10f)]
    [InlineData("10_20_30", 1, 20f)]
    [InlineData("10_20_30", 2, 30f)]
    [InlineData("10_20_30", 3, 10f)]
    [InlineData("10_20_30", 7, 20f)]
    [InlineData("10_20_30", -1, 30f)]
    [InlineData("0.05", 4, 0.05f)]
    [InlineData("x", 0, 0f)]
    [InlineData("", 0, 0f)]
    public void OfferCountCyclesThroughTheList(string propCount, int claim, float count) =>
        Assert.Equal(count, new IapData { propCount = propCount }.GetCount(claim));

    /// <summary>
    /// The comparison is exact, and 0.3f * 100f in float arithmetic lands slightly above 30, so the
    /// result has to come out rounded.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 30f)]
    public void DiscountPercent(float sale, float percent) =>
        Assert.Equal(percent, new IapData { sale = sale }.GetDiscountPercent());

    [Fact]
    public void StoreTabs()
    {
        var rows = new[]
        {
            new IapData { ID = 1, type = 1, level = 3, consume = 3 },
            new IapData { ID = 2, type = 1, level = 1, consume = 3, hot = 2 },
            new IapData { ID = 3, type = 1, level = 2, consume = 1, hot = 1 },
            new IapData { ID = 4, type = 1, level = 0, consume = 3, switchStation = 1 },
            new IapData { ID = 5, type = 2, level = 0, consume = 3 },
            new IapData { ID = 6, type = 1, level = 1, consume = 3 },
        };
        // Tab 0 collects rows with a hot value, sorted by it: row 3 (1) before row 2 (2).
        Assert.Equal(new[] { 3, 2 }, IapData.GetStoreList(rows, 0).Select(r => r.ID));
        // Other tabs match type and sort by level; rows 2 and 6 tie at level 1 and keep their row
        // order. Row 3 is left out for its consume of 1 and row 4 for its switchStation of 1,
        // though row 3 does appear on tab 0.
        Assert.Equal(new[] { 2, 6, 1 }, IapData.GetStoreList(rows, 1).Select(r => r.ID));
        Assert.Equal(new[] { 5 }, IapData.GetStoreList(rows, 2).Select(r => r.ID));
        Assert.Empty(IapData.GetStoreList(rows, 5));
        Assert.Empty(IapData.GetStoreList(null, 1));
    }

    [Theory]
    [InlineData("230016", false)]
    [InlineData("210001_210003", true)]
    public void BagOfGoods(string propID, bool bag) => Assert.Equal(bag, new IapData { propID = propID }.IsBag());

    /// <summary>
    /// Station 0 defers to the service's own rule, 1 turns it off even when that rule says yes, and
    /// 2 turns it on even when it says no.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(7, true, true)]
    public void ServiceSwitch(int switchStation, bool ownRule, bool active) =>
        Assert.Equal(active, new ServiceData { switchStation = switchStation }.IsActive(ownRule));

    [Fact]
    public void RacingRewardsRunFromTheLongestLimitAndAreEarnedAtOrBelowIt()
    {
        var rows = new[]
        {
            new RacingRewards { ID = 1, time = 420 },
            new RacingRewards { ID = 2, time = 900 },
            new RacingRewards { ID = 3, time = 600 },
            new RacingRewards { ID = 4, time = 600 },
        };
        // Longest limit first; rows 3 and 4 share 600 and keep their row order.
        Assert.Equal(new[] { 2, 3, 4, 1 }, RacingRewards.OrderByLimit(rows).Select(r => r.ID));
        Assert.True(rows[0].IsEarnedBy(420));
        Assert.False(rows[0].IsEarnedBy(420.5f));
    }

    [Fact]
    public void MissingSoundIsLogged()
    {
        var rows = new[] { new AudioData { name = "tongyongButton", path = "a" }, new AudioData { name = "tongyongButton", path = "b" } };
        // With duplicate names the first row wins. The lookup is case-sensitive, so the
        // capitalised name below misses, returns null and is logged.
        Assert.Equal("a", AudioData.Find(rows, "tongyongButton").path);
        using var log = new ErrorLog();
        Assert.Null(AudioData.Find(rows, "TongyongButton"));
        Assert.Contains("无法找到音频文件: TongyongButton", log.Lines);
    }
}

public class ClassRegistryTests
{
    /// <summary>
    /// Keeps the argument given to the factory so a test can see that it arrived unchanged.
    /// </summary>
    private sealed class Kind
    {
        public Kind(string row) => Row = row;

        public string Row { get; }
    }

    [Fact]
    public void ColumnsPickOnlyRegisteredKinds()
    {
        // Registered by short name but stored under prefix plus name, which is why Contains below
        // is asked for the full form.
        var registry = new ClassRegistry<string, Kind>(TableClasses.AchievePrefix).Register("KillMonster", row => new Kind(row));
        var row = new AchievementData { field = "KillMonster" };
        Assert.Equal("Chapter2.Achieve.KillMonster", row.GetClassName());
        Assert.Equal("r1", row.CreateKind(registry, "r1").Row);
        Assert.True(registry.Contains("Chapter2.Achieve.KillMonster"));

        using var log = new ErrorLog();
        // The prefix is put before whatever the column holds, so a real type name from elsewhere
        // becomes an unregistered key and yields null. The empty field fails the same way, giving
        // two log lines.
        Assert.Null(new AchievementData { field = "System.IO.File" }.CreateKind(registry, "r"));
        Assert.Null(new AchievementData { field = "" }.CreateKind(registry, "r"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("Chapter2.Achieve.System.IO.File", log.Lines[0]);
    }

    /// <summary>
    /// The factory's exception is turned into one log line and a null result, so callers must
    /// handle null.
    /// </summary>
    [Fact]
    public void FailingFactoryIsLoggedAndGivesNull()
    {
        var registry = new ClassRegistry<int, Kind>(TableClasses.DailyTaskPrefix).Register("Broken", _ => throw new InvalidOperationException("no"));
        using var log = new ErrorLog();
        Assert.Null(new DailyTaskData { field = "Broken" }.CreateKind(registry, 1));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void KindRegisteredTwiceIsRefused()
    {
        var registry = new ClassRegistry<int, Kind>(TableClasses.ServicePrefix).Register("A", _ => new Kind("a"));
        // The short and the full name lead to the same key, so this counts as a second
        // registration of "A".
        Assert.Throws<ArgumentException>(() => registry.Register("Chapter2.Service.A", _ => new Kind("b")));
    }

    /// <summary>
    /// Creation depends on both columns: id 501 makes nothing even though "X" is registered, and id
    /// 600 makes nothing without a name.
    /// </summary>
    [Theory]
    [InlineData(501, "X", false)]
    [InlineData(600, "", false)]
    [InlineData(600, "X", true)]
    public void BuiltInAndPlainServicesMakeNoKind(int id, string filed, bool created)
    {
        var registry = new ClassRegistry<int, Kind>(TableClasses.ServicePrefix).Register("X", _ => new Kind("x"));
        Assert.Equal(created, new ServiceData { ID = id, Filed = filed }.CreateKind(registry, 0) != null);
    }

    [Fact]
    public void SkillKinds()
    {
        Assert.Equal("SecondChapter.ZhuaJi", new SkillData { skillFiled = "ZhuaJi" }.GetClassName());
        Assert.True(new SkillData { skillFiled = "Charge" }.IsSecondGenerationKind());
        Assert.False(new SkillData { skillFiled = "charge" }.IsSecondGenerationKind());
    }
}

public class AttributeSelectionTests
{
    private static PlayerData Source() => new()
    {
        ID = 1, Hp = 100, walkAimSpeed = 3, squatAimSpeed = 1.5f, runSpeed = 5, canRun = true, canXuli = true,
    };

    /// <summary>
    /// With no matching type row, Base receives the source values and Growth stays at zero and
    /// false, so nothing is counted twice.
    /// </summary>
    [Fact]
    public void WithoutATypeRowEverythingIsBase()
    {
        AttributeRecord base0 = AttributeColumns.Select(Array.Empty<AttributeTypeData>(), 1, Source(), AttributeColumns.Base);
        Assert.Equal((100f, 3f, 1.5f, true), (base0.Hp, base0.walkAimSpeed, base0.squatAimSpeed, base0.canRun));

        AttributeRecord growth = AttributeColumns.Select(Array.Empty<AttributeTypeData>(), 1, Source(), AttributeColumns.Growth);
        Assert.Equal((0f, 0f, false), (growth.Hp, growth.runSpeed, growth.canRun));
    }

    [Fact]
    public void TypeRowSplitsBaseAndGrowthAndOtherClassesAreInNeither()
    {
        var types = new[]
        {
            new AttributeTypeData { targetID = 2, Hp = 1 },
            new AttributeTypeData { targetID = 1, Hp = 1, runSpeed = 2, canXuli = 1, shotinterval = 1 },
        };
        AttributeRecord base0 = AttributeColumns.Select(types, 1, Source(), 0);
        AttributeRecord growth = AttributeColumns.Select(types, 1, Source(), 1);
        // Unset columns are class 0, so the aim speeds and canRun stay in base. Hp and canXuli are
        // class 1 and move to growth; runSpeed is class 2 and reads 0 in both records.
        Assert.Equal((0f, 3f, 1.5f, 0f, true, false), (base0.Hp, base0.walkAimSpeed, base0.squatAimSpeed, base0.runSpeed, base0.canRun, base0.canXuli));
        Assert.Equal((100f, 0f, 0f, false, true), (growth.Hp, growth.walkAimSpeed, growth.runSpeed, growth.canRun, growth.canXuli));
        // The column holds 1, yet GetClass answers -1 for this name.
        Assert.Equal(-1, types[1].GetClass("shotinterval"));
        Assert.Equal(2, types[1].GetClass("runSpeed"));
    }

    [Fact]
    public void EveryAttributeIsCopiedUnderItsOwnName()
    {
        // Give each number attribute a distinct value and make sure the record carries it back under the same name.
        var source = new AttributeRecord();
        // Flags are taken out because they are bool properties and cannot be set to a float.
        var numbers = AttributeColumns.Names.Where(n => !AttributeColumns.Flags.Contains(n)).ToList();
        for (int i = 0; i < numbers.Count; i++)
            typeof(AttributeRecord).GetProperty(numbers[i])!.SetValue(source, i + 1f);
        foreach (string flag in AttributeColumns.Flags)
            typeof(AttributeRecord).GetProperty(flag)!.SetValue(source, true);

        // A null type row and a row of zeros must both mean that everything is base.
        AttributeRecord copy = AttributeColumns.Select(source, null, 0);
        var allBase = AttributeColumns.Select(source, new AttributeTypeData(), 0);
        for (int i = 0; i < numbers.Count; i++)
        {
            Assert.Equal(i + 1f, AttributeColumns.GetNumber(copy, numbers[i]));
            Assert.Equal(i + 1f, AttributeColumns.GetNumber(allBase, numbers[i]));
        }

        Assert.All(AttributeColumns.Flags, f => Assert.True(AttributeColumns.GetFlag(allBase, f)));
        // Fixed totals make a change to the attribute list show up here; update them together with
        // the list.
        Assert.Equal(43, AttributeColumns.Names.Count);
        Assert.Equal(12, AttributeColumns.Flags.Count);
    }
}
