/*
 * Drives the achievement registry against a small made-up table: events or direct calls add
 * counts, reaching the target makes a row claimable, and a claim pays and marks it rewarded. The
 * constructor starts a battle and then calls Achievement.Init, which builds the static list the
 * tests read through Get. Changes are queued in Achievement.actionList and reach the save table
 * through Update or a quit. Tests that check persistence restart the world and call Init again,
 * since the list has to be rebuilt from the saved records.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Meta.Achieve;
using Nightward.Game.Monsters;
using Nightward.Tests.Economy;

namespace Nightward.Tests.Meta;

public sealed class AchievementTests : IDisposable
{
    private const int Assassinations = 5101;
    private const int AfterAssassinations = 5102;
    private const int Completions = 5103;
    private const int Eggs = 5104;

    /// <summary>
    /// Field initialisers run before the constructor body, so the rows are in place when Init reads
    /// them.
    /// </summary>
    private readonly EconomyWorld world = new(Rows());

    public AchievementTests()
    {
        world.StartBattle();
        Achievement.Init(new AsyncLoadProcess());
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row sets up one case: 5101 pays two rewards, 5102 follows it on the same kind, 5103 has
    /// a count that is no number, 5104 names a predecessor that has no row, and 5105 names a kind
    /// that does not exist.
    /// </summary>
    private static object[] Rows() => new object[]
    {
        new AchievementData { ID = Assassinations, targetCount = 2, reward = "210001_210002", rewardCount = "100_2", field = "AssKill", getDes = 1 },
        new AchievementData { ID = AfterAssassinations, targetCount = 9, reward = "210001", rewardCount = "5", field = "AssKill", lastid = Assassinations },
        new AchievementData { ID = Completions, targetCount = 3, reward = "210003", rewardCount = "x", field = "CompleteAchievement" },
        new AchievementData { ID = Eggs, targetCount = 2, reward = "210001", rewardCount = "1", field = "CompleteEggs", lastid = 4242 },
        new AchievementData { ID = 5105, targetCount = 1, field = "NoSuchKind" },
    };

    /// <summary>
    /// Single makes a missing or doubled registry entry fail at the lookup.
    /// </summary>
    private static Achievement Get(int id) => Achievement.allAchievement.Single(a => a.dbData.ID == id);

    /// <summary>
    /// Raises the end-of-attack event by hand, so the listening achievements react without a real
    /// fight.
    /// </summary>
    private static void End(IRMonster monster, DamageType type) =>
        EventCenter.Dispatch<IRMonster, DamageType>(Monster.PlayerAssOrExcuteEndKey, monster, type);

    private static AchievementSaveData Saved(int id) =>
        DataInit.GetSqlService<AchievementSaveData>().Where(s => s.achievementID == id);

    [Fact]
    public void The_registry_holds_one_achievement_per_row_whose_kind_exists_in_table_order()
    {
        // 5105 is absent: its kind cannot be resolved, so it leaves an error in the log instead of
        // an entry.
        Assert.Equal(new[] { Assassinations, AfterAssassinations, Completions, Eggs }, Achievement.allAchievement.Select(a => a.dbData.ID));
        Assert.IsType<AssKill>(Get(Assassinations));
        Assert.Contains(world.Log.Errors, e => e.Contains("NoSuchKind"));
        // A reward count that is not a number counts as 0.
        Assert.Equal(0f, Get(Completions).reward[0].count.value);
    }

    [Fact]
    public void Only_the_assassination_that_leaves_a_monster_dead_counts_and_each_monster_once()
    {
        var a = (AssKill)Get(Assassinations);
        var first = new FakeMonster { Hp = 0 };
        var alive = new FakeMonster { Hp = 10 };
        var redPoints = new List<bool>();
        a.onSwitchRedPointStation += redPoints.Add;
        int completedSeen = 0;
        Achievement.OnAchievementStationChanged += (x, s) => completedSeen += s == TaskStation.CompleteUnReward ? 1 : 0;

        // Three happenings that must not count: the right damage type on a living monster, then
        // two other types on a dead one.
        End(alive, DamageType.Assassination);
        End(first, DamageType.Execution);
        End(first, DamageType.Block);
        Assert.Equal(0, a.currentCount);

        // The same monster is reported twice and counts once, leaving the row at 1 of 2.
        End(first, DamageType.Assassination);
        End(first, DamageType.Assassination);
        Assert.Equal(1, a.currentCount);
        Assert.Equal(TaskStation.UnComplete, a.station);

        // Health below zero is dead too. This second monster reaches the target of 2 and switches
        // the red point on, once.
        End(new FakeMonster { Hp = -5 }, DamageType.Assassination);
        Assert.Equal(TaskStation.CompleteUnReward, a.station);
        Assert.True(a.redPointIsOn);
        Assert.Equal(new[] { true }, redPoints);

        // Completed: its handler is gone. The follow-up row, a second AssKill, counted both.
        End(new FakeMonster { Hp = 0 }, DamageType.Assassination);
        Assert.Equal(2, a.currentCount);
        // Its target is 9, so it was still listening for the third monster: two kills before the
        // completion and one after make 3.
        Assert.Equal(3, Get(AfterAssassinations).currentCount);
        // The completion row counted this completion, not its own.
        Assert.Equal(1, Get(Completions).currentCount);
        // The event is static and reports all achievements, yet just one completion is seen: 5102
        // stands at 3 of 9 and 5103 at 1 of 3.
        Assert.Equal(1, completedSeen);
    }

    [Fact]
    public void A_step_past_the_target_keeps_the_count_and_completes_once()
    {
        Achievement eggs = Get(Eggs);
        // An argument that is not an Eggs object is turned down without a count.
        Achievement.TryAchieve(typeof(CompleteEggs), 1, new object[] { "not an egg" });
        Assert.Equal(0, eggs.currentCount);
        // A step of 5 against a target of 2 is stored as 5, not cut to the target. After that the
        // row refuses more and TryAddCount returns false.
        Assert.True(eggs.TryAddCount(5, new object[] { new GameObjectEggs().egg }));
        Assert.Equal(5, eggs.currentCount);
        Assert.False(eggs.TryAddCount(1, new object[] { new GameObjectEggs().egg }));
        Assert.Equal(5, eggs.currentCount);
        Assert.Equal(TaskStation.CompleteUnReward, eggs.station);
    }

    [Fact]
    public void Saves_run_one_per_frame_with_the_latest_values_and_a_quit_writes_what_is_still_queued()
    {
        var a = Get(Assassinations);
        End(new FakeMonster { Hp = 0 }, DamageType.Assassination);
        End(new FakeMonster { Hp = 0 }, DamageType.Assassination);
        // Two counts, one station change, and the follow-up row's two counts.
        Assert.Equal(6, Achievement.actionList.Count);

        // One Update takes one entry. That entry was queued at the first kill, yet the record
        // shows count 2 and the completed station, so values are read when the entry runs and not
        // when it is queued.
        Achievement.Update();
        Assert.Equal(5, Achievement.actionList.Count);
        AchievementSaveData row = Saved(Assassinations);
        Assert.Equal((2, (int)TaskStation.CompleteUnReward), (row.currentCount, row.station));

        // Five entries are still waiting; quitting must run them all, or the follow-up row's count
        // of 2 would be lost.
        world.App.Engine.Quit();
        Assert.Empty(Achievement.actionList);
        Assert.Equal(2, Saved(AfterAssassinations).currentCount);

        world.Restart();
        Achievement.Init(new AsyncLoadProcess());
        Assert.Equal(TaskStation.CompleteUnReward, Get(Assassinations).station);
        Assert.Equal(2, Get(AfterAssassinations).currentCount);
    }

    [Fact]
    public void A_goal_saved_as_reached_but_unfinished_is_claimable_after_a_restart()
    {
        // The saved count already equals the target of 2 while the station says otherwise, so Init
        // has to work out the claimable station from the count.
        DataInit.GetSqlService<AchievementSaveData>().Insert(new AchievementSaveData { achievementID = Eggs, currentCount = 2, station = 0 });
        world.Restart();
        Achievement.Init(new AsyncLoadProcess());

        Achievement eggs = Get(Eggs);
        Assert.Equal(TaskStation.CompleteUnReward, eggs.station);
        Assert.True(eggs.redPointIsOn);
        // Not listening: a further happening changes nothing.
        Assert.False(eggs.TryAddCount(1, new object[] { new GameObjectEggs().egg }));
    }

    [Fact]
    public void A_claim_pays_every_reward_once_marks_it_rewarded_and_shows_the_popup()
    {
        var a = Get(Assassinations);
        // The starting balance is read first because the payment is checked as a difference;
        // fragments are checked as an absolute 2.
        long element = EconomyWorld.Money(MoneyType.Element);
        End(new FakeMonster { Hp = 0 }, DamageType.Assassination);
        End(new FakeMonster { Hp = 0 }, DamageType.Assassination);

        // A plain claim returns null although it pays, so the balances and the station are what
        // prove success.
        Assert.Null(a.GetReward(DailyRewardFlag.None));

        // "210001_210002" with "100_2" pays 100 of the first currency and 2 of the second.
        Assert.Equal(element + 100, EconomyWorld.Money(MoneyType.Element));
        Assert.Equal(2, EconomyWorld.Money(MoneyType.MemFrag));
        Assert.Equal(TaskStation.Rewarded, a.station);
        Assert.False(a.redPointIsOn);
        // The popup is looked for in the queue of windows waiting to open, not on screen.
        Assert.Contains(UIController.Instance.readyOpenWindow, r => r.ui.winName == IapGetUI.WindowName);
    }

    [Fact]
    public void A_follow_up_shows_once_its_predecessor_is_claimed_and_a_missing_predecessor_hides_nothing()
    {
        Assert.True(Get(Assassinations).canBeShow);
        Assert.False(Get(AfterAssassinations).canBeShow);
        // Its lastid 4242 matches no row, and a predecessor that cannot be found must not hide the
        // entry for good.
        Assert.True(Get(Eggs).canBeShow);

        // Setting the station directly, with no claim or payment, shows that the predecessor's
        // station alone opens the follow-up.
        Get(Assassinations).station = TaskStation.Rewarded;
        Assert.True(Get(AfterAssassinations).canBeShow);
    }

    /// <summary>A hidden collectible in a scene.</summary>
    private sealed class GameObjectEggs
    {
        public readonly Nightward.Game.Level.Eggs egg = new Nightward.Engine.GameObject("egg").AddComponent<Nightward.Game.Level.Eggs>();
    }
}
