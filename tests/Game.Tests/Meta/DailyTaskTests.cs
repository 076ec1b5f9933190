/*
 * Checks how daily tasks are picked, counted, saved, renewed and claimed. Each test calls Start
 * with its own rows, which builds the world, starts a battle and runs DailyTask.Init; Relaunch
 * repeats the last two steps on the same saves. Progress comes from dispatched events or from
 * TryAchieve and TryAddCount, and the static DailyTask.dailyTask list mirrors three saved slots.
 * Which tasks fill the slots is not fully fixed, so tests force the kinds they need with
 * autoMustShow.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Economy;
using Nightward.Game.Meta;
using Nightward.Game.Meta.Childeren;
using Nightward.Game.Monsters;
using Nightward.Game.Weapons;
using Nightward.Platform;
using Nightward.Tests.Economy;

namespace Nightward.Tests.Meta;

public sealed class DailyTaskTests : IDisposable
{
    /// <summary>
    /// Stays null until Start runs, because the rows differ per test; Dispose allows for a test
    /// that failed before that.
    /// </summary>
    private EconomyWorld world;

    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Builds a row with one reward, 50 of 210001, and a target of 2 unless told otherwise. The
    /// numeric columns are strings in this table.
    /// </summary>
    private static DailyTaskData Row(int id, string field, int mustShow = 0, string target = "2") => new()
    {
        ID = id, field = field, autoMustShow = mustShow, rate = "1", taskComplete = target,
        reward = "210001", rewardRate = "1", rewardCount = "50", getDes = "1",
    };

    /// <summary>
    /// renewalSwitch becomes the switchStation of the refresh offer, which decides whether
    /// must-show rows may appear. The doubling offer is added as well, since claims and adverts
    /// look it up by ID.
    /// </summary>
    private void Start(int renewalSwitch, params DailyTaskData[] rows)
    {
        var all = new List<object>(rows)
        {
            new IapData { ID = DailyTask.doubleDailyTask, consume = IapData.ConsumeAds, propID = "210001", propCount = "1" },
            new IapData { ID = DailyTask.refreshDailyTask, consume = IapData.ConsumeAds, switchStation = renewalSwitch, propID = "210001", propCount = "1" },
        };
        world = new EconomyWorld(all.ToArray());
        world.StartBattle();
        DailyTask.Init(new AsyncLoadProcess());
    }

    /// <summary>
    /// Goes through a new start of the game on the existing saves. Calling Start instead would
    /// create a new world.
    /// </summary>
    private void Relaunch()
    {
        world.Restart();
        world.StartBattle();
        DailyTask.Init(new AsyncLoadProcess());
    }

    private static List<DailyTaskSaveData> Slots() => DataInit.GetSqlService<DailyTaskSaveData>().tableList;

    /// <summary>
    /// Two must-show rows and three plain ones: enough plain rows to fill all three slots when the
    /// must-show ones are barred.
    /// </summary>
    private static readonly DailyTaskData[] Five =
    {
        Row(1, "AssEnemy", mustShow: 1), Row(2, "ZombiesKiller", mustShow: 1), Row(3, "HitHead"), Row(4, "UsePistolBullet"), Row(5, "BulletCreat"),
    };

    [Fact]
    public void A_first_start_makes_the_must_show_tasks_first_and_fills_three_slots()
    {
        Start(0, Five);

        Assert.Equal(3, DailyTask.dailyTask.Count);
        // Just the first two are pinned; the third slot may hold any of rows 3 to 5.
        Assert.Equal(new[] { 1, 2 }, DailyTask.dailyTask.Take(2).Select(t => t.dbData.ID));
        Assert.Equal(new[] { 0, 1, 2 }, DailyTask.dailyTask.Select(t => t.index));
        // Saved slot IDs count from 1 while a task's index counts from 0.
        Assert.Equal(new[] { 1, 2, 3 }, Slots().Select(s => s.ID));
        Assert.Equal(DailyTask.dailyTask.Select(t => t.dbData.ID), Slots().Select(s => s.targetID));
    }

    [Fact]
    public void With_the_renewal_offer_switched_off_must_show_rows_never_appear()
    {
        // With rows 1 and 2 barred, rows 3, 4 and 5 are exactly the three that remain.
        Start((int)IapState.Invalid, Five);

        Assert.Equal(3, DailyTask.dailyTask.Count);
        Assert.DoesNotContain(DailyTask.dailyTask, t => t.dbData.autoMustShow == 1);
    }

    [Fact]
    public void The_same_day_restores_the_tasks_and_one_renewal_happens_per_calendar_day()
    {
        Start(0, Five);
        DailyTask kills = DailyTask.dailyTask.Single(t => t is ZombiesKiller);
        // One kill against a target of 2 leaves the task unfinished, so the restart has partial
        // progress to restore.
        EventCenter.Dispatch<IRMonster>(Monster.DeadKey, new FakeMonster { Hp = 0 });
        Assert.Equal(1, kills.currentCount);

        Relaunch();
        DailyTask restored = DailyTask.dailyTask.Single(t => t is ZombiesKiller);
        Assert.Equal(1, restored.currentCount);
        // The restored task listens again.
        EventCenter.Dispatch<IRMonster>(Monster.DeadKey, new FakeMonster { Hp = -1 });
        // The restored 1 plus this kill reaches 2. Had the count been lost or the listener not
        // attached again, the task would still be open.
        Assert.Equal(TaskStation.CompleteUnReward, restored.station);

        // Midnight while playing: renewed once, and a start later that day keeps the new tasks.
        int renewals = 0;
        DailyTask.onRefreshDailyTask += _ => renewals++;
        // Moves the world's clock on by a day; the change of date is noticed when frames run,
        // hence the short run.
        world.Offset = TimeSpan.FromDays(1);
        world.Run(0.1f);
        Assert.Equal(1, renewals);
        // The same kind is found again because its row is must-show, but as a new task counting
        // from 0.
        Assert.Equal(0, DailyTask.dailyTask.Single(t => t is ZombiesKiller).currentCount);
        EventCenter.Dispatch<IRMonster>(Monster.DeadKey, new FakeMonster { Hp = 0 });

        Relaunch();
        // The kill made after midnight is still there. A second renewal at this start would have
        // put the count back to 0.
        Assert.Equal(1, DailyTask.dailyTask.Single(t => t is ZombiesKiller).currentCount);
        // Renewal reuses the three slot records instead of adding new ones.
        Assert.Equal(new[] { 1, 2, 3 }, Slots().Select(s => s.ID));
    }

    [Fact]
    public void A_claim_pays_once_and_a_failed_advert_leaves_the_task_claimable()
    {
        Start(0, Five);
        DailyTask task = DailyTask.dailyTask[0];
        long element = EconomyWorld.Money(MoneyType.Element);
        // An unfinished task refuses the claim: null comes back and the balance does not move.
        Assert.Null(task.GetReward(DailyRewardFlag.None));
        Assert.Equal(element, EconomyWorld.Money(MoneyType.Element));

        // The first task is row 1, AssEnemy, so it gets a dead monster and an assassination. The
        // step of 5 passes the target of 2 and is kept whole.
        task.TryAddCount(5, new object[] { new FakeMonster { Hp = 0 }, Nightward.Game.Battle.DamageType.Assassination });
        Assert.Equal(5, task.currentCount);
        DesktopSdkSettings.AdvertAnswer = DesktopAdvertAnswer.LoadFailed;
        // With an advert the claim returns an object at once, but the outcome comes later, so the
        // world runs before the checks. A failed load must neither pay nor use up the claim.
        Assert.NotNull(task.GetReward(DailyRewardFlag.WatchAds));
        world.Run(2f);
        Assert.Equal(TaskStation.CompleteUnReward, task.station);
        Assert.Equal(element, EconomyWorld.Money(MoneyType.Element));

        // The same task can still be claimed without an advert and pays its 50. The repeat below
        // returns null and adds nothing.
        task.GetReward(DailyRewardFlag.None);
        Assert.Equal(TaskStation.Rewarded, task.station);
        Assert.Equal(element + 50, EconomyWorld.Money(MoneyType.Element));
        Assert.Contains(UIController.Instance.readyOpenWindow, r => r.ui.winName == IapGetUI.WindowName);
        Assert.Null(task.GetReward(DailyRewardFlag.None));
        Assert.Equal(element + 50, EconomyWorld.Money(MoneyType.Element));
    }

    /// <summary>
    /// Each happening is a factory, so its fakes are made inside the running test, after Start, and
    /// not while the cases are being listed. The last two cases cover a monster of the wrong sort
    /// and an argument of the wrong type, which must be refused without an exception.
    /// </summary>
    public static TheoryData<string, Func<object[]>, bool> Kinds => new()
    {
        // A head hurt after which the owner is dead counts.
        { "HitHead", () => new object[] { new FakePart(new FakeMonster { Hp = 0 }, PartType.Head) }, true },
        { "HitHead", () => new object[] { new FakePart(new FakeMonster { Hp = 3 }, PartType.Head) }, false },
        { "HitHead", () => new object[] { new FakePart(new FakeMonster { Hp = 0 }, PartType.Body) }, false },
        { "BreakLimbs", () => new object[] { new FakePart(new FakeMonster { Hp = 0 }, PartType.Leg) }, true },
        { "BreakLimbs", () => new object[] { new FakePart(new FakeMonster { Hp = 0 }, PartType.Arm) }, true },
        { "BreakLimbs", () => new object[] { new FakePart(new FakeMonster { Hp = 0 }, PartType.Head) }, false },
        { "ExcEnemy", () => new object[] { new FakeMonster { Hp = 0 }, Nightward.Game.Battle.DamageType.Execution }, true },
        { "ExcEnemy", () => new object[] { new FakeMonster { Hp = 1 }, Nightward.Game.Battle.DamageType.Execution }, false },
        { "ExcEnemy", () => new object[] { new FakeMonster { Hp = 0 }, Nightward.Game.Battle.DamageType.Block }, false },
        { "NurseKiller", () => new object[] { new FakeMonster { Hp = 0 } }, false },
        { "WatchAds", () => new object[] { "not a result" }, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_counts_what_its_rule_accepts(string field, Func<object[]> happening, bool counts)
    {
        // Must-show puts the kind under test into a slot whatever else is picked; the other rows
        // fill the remaining two.
        Start(0, Row(1, field, mustShow: 1, target: "9"), Row(2, "BulletCreat"), Row(3, "UseShotGunBullet"), Row(4, "UsePistolBullet"));
        DailyTask task = DailyTask.dailyTask.Single(t => t.dbData.ID == 1);

        // Asks the rule directly, so the target and the count play no part.
        Assert.Equal(counts, task.IsAchieve(happening()));
    }

    [Fact]
    public void Head_hits_count_each_dead_monster_once_however_many_pellets_reach_its_head()
    {
        Start(0, Row(1, "HitHead", mustShow: 1, target: "9"), Row(2, "BulletCreat"), Row(3, "UseShotGunBullet"), Row(4, "UsePistolBullet"));
        DailyTask task = DailyTask.dailyTask.Single(t => t.dbData.ID == 1);
        var first = new FakeMonster { Hp = 0 };
        var second = new FakeMonster { Hp = 0 };

        // Four hits on two dead monsters: the first monster's three hits count once, giving 2.
        foreach (FakeMonster m in new[] { first, first, first, second })
            DailyTask.TryAchieve(typeof(HitHead), 1, new object[] { new FakePart(m, PartType.Head) });

        Assert.Equal(2, task.currentCount);
    }

    [Fact]
    public void Every_pistol_shot_counts_hit_or_miss_and_an_advert_granted_without_watching_does_not()
    {
        // Three must-show rows take all three slots, so each task looked up below is sure to
        // exist.
        Start(0, Row(1, "UsePistolBullet", mustShow: 1, target: "9"), Row(2, "WatchAds", mustShow: 1, target: "9"), Row(3, "UseShotGunBullet", mustShow: 1, target: "9"), Row(4, "HitHead"));
        var pistol = new GameObject("pistol").AddComponent<Weapon>();
        pistol.weaponType = WeaponType.Pistol;

        // A null monster is a shot that hit nothing; it counts like the hit after it, making 2.
        EventCenter.Dispatch<Weapon, IRMonster>(Weapon.WeaponFireKey, pistol, null);
        EventCenter.Dispatch<Weapon, IRMonster>(Weapon.WeaponFireKey, pistol, new FakeMonster());
        Assert.Equal(2, DailyTask.dailyTask.Single(t => t is UsePistolBullet).currentCount);
        Assert.Equal(0, DailyTask.dailyTask.Single(t => t is UseShotGunBullet).currentCount);

        var advert = DataInit.GetSqlService<IapData>().WhereID(DailyTask.doubleDailyTask);
        // skipConsume marks a reward granted without the advert being watched. The result is
        // handed to the callback by hand, and the same offer without the flag then counts.
        var skipped = new IapResult(Commercialize.GetGameIap(advert, 0)) { skipConsume = true };
        Iap.onResultIapBeforeCall?.Invoke(skipped);
        Assert.Equal(0, DailyTask.dailyTask.Single(t => t is WatchAds).currentCount);
        Iap.onResultIapBeforeCall?.Invoke(new IapResult(Commercialize.GetGameIap(advert, 0)));
        Assert.Equal(1, DailyTask.dailyTask.Single(t => t is WatchAds).currentCount);
    }

    [Fact]
    public void A_slot_whose_row_is_gone_is_logged_and_skipped()
    {
        Start(0, Five);
        // Points the second slot at a task ID that has no row.
        DataInit.GetSqlService<DailyTaskSaveData>().Update(r => r.ID == 2, "targetID", 999);
        Relaunch();

        // The trailing 2 in the message is the slot's ID.
        Assert.Contains(world.Log.Errors, e => e.Contains("DailyTask connot be null2"));
        // The broken slot is left out and not refilled, so two tasks remain.
        Assert.Equal(2, DailyTask.dailyTask.Count);
    }
}
