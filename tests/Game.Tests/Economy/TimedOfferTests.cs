/*
 * Checks the timed offers: what triggers one, that only one is current, how its countdown survives
 * a restart, and what the window shows and grants. Tests raise battle events through EventCenter
 * and read RewardBagManager.currentReward, while the told list collects the manager's
 * announcements. Time comes from the world, either played with Run or skipped by moving Offset. A
 * restart needs StartOffers again, because the saved file and the manager have to be initialised
 * before an offer can come back.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Players;
using PlayerAgent = Nightward.Game.Players.Player;
using Nightward.Game.Weapons;

namespace Nightward.Tests.Economy;

public sealed class TimedOfferTests : IDisposable
{
    /// <summary>
    /// IDs and counts pair by position. The last test relies on row 9502, whose first count of 14
    /// is the number of bullets it expects.
    /// </summary>
    private readonly EconomyWorld world = new(
        new PropsData { ID = PillEntity.RowId },
        new IapData { ID = 9501, consume = IapData.ConsumeFree, propID = "230023", propCount = "1", title = 1, icon = "" },
        new IapData { ID = 9502, consume = IapData.ConsumeFree, propID = "230011_230012", propCount = "14_6" },
        new IapData { ID = 9503, consume = IapData.ConsumeFree, propID = "210002", propCount = "5" },
        new IapData { ID = 9504, consume = IapData.ConsumeFree, propID = "210001_210003", propCount = "300_12" },
        new IapData { ID = 9505, consume = IapData.ConsumeFree, propID = "210002", propCount = "1" });

    /// <summary>
    /// Holds the announced offers in order; a null entry means the current offer was cleared.
    /// </summary>
    private readonly List<TimingReward> told = new();

    public TimedOfferTests()
    {
        world.StartBattle();
        StartOffers();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Used for the first start and again after a restart. The save file is loaded before the
    /// manager, whose Init restores a running offer from it. The listener is registered ahead of
    /// Init so that announcements made during it are recorded too.
    /// </summary>
    private void StartOffers()
    {
        PlayerInfo.pid ??= "hud-test";
        LocalSaveFile.Init(new AsyncLoadProcess());
        EventCenter.Register<TimingReward>(RewardBagManager.GetTimingRewardKey, told.Add);
        RewardBagManager.Instance.Init(new AsyncLoadProcess());
    }

    private static RewardBagManager Manager => RewardBagManager.Instance;

    /// <summary>
    /// Makes the player the one PlayerCtrl holds, which is where the check at a node entry finds
    /// the life to test.
    /// </summary>
    private static PlayerAgent Player(int maxHp, int life)
    {
        PlayerAgent p = new GameObject("player").AddComponent<PlayerAgent>();
        p.maxHp = maxHp;
        p.life = life;
        PlayerCtrl.Instance.player = p;
        return p;
    }

    /// <summary>
    /// Of 100 life, 34 brings the offer and 35 does not; a single pill suppresses it even at 34.
    /// The player object is created with full life, so the value tested is the one carried by the
    /// event.
    /// </summary>
    [Theory]
    [InlineData(34, 0, true)]
    [InlineData(35, 0, false)]
    [InlineData(34, 1, false)]
    public void Life_at_a_third_of_the_maximum_without_pills_makes_the_health_offer_current(int life, long pills, bool offered)
    {
        Player(100, 100);
        if (pills > 0)
            PropEntity.GetEntity<PillEntity>(DataInit.GetSqlService<PropsData>().WhereID(PillEntity.RowId)).Acquire(pills);
        // Arms the health offer. The player is at full life here, so nothing is offered until the
        // life event follows.
        EventCenter.Dispatch<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, null, EnterNodeType.NextNode);

        EventCenter.Dispatch(PlayerAgent.LifeChangeKey, life, life - 100, LifeChangeType.Hurt);

        Assert.Equal(offered, Manager.currentReward is TimingRewardHealth);
        Assert.Equal(offered ? 1 : 0, told.Count);
    }

    /// <summary>
    /// Running out of ammunition comes first and takes the only place, so the drop to 10 life
    /// changes nothing. After the restart entry the current offer is null and not the health offer,
    /// which shows that the second trigger was not queued.
    /// </summary>
    [Fact]
    public void Only_one_offer_is_current_a_second_trigger_is_lost_and_a_restart_entry_clears_it()
    {
        Player(100, 100);
        EventCenter.Dispatch<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, null, EnterNodeType.NextNode);
        EventCenter.Dispatch(PlayerWeaponManager.AllEmptyKey);
        EventCenter.Dispatch(PlayerAgent.LifeChangeKey, 10, -90, LifeChangeType.Hurt);
        Assert.IsType<TimingRewardBullet>(Manager.currentReward);

        EventCenter.Dispatch(BattleEventKeys.StartBattle, EnterNodeType.Restart);

        Assert.Null(Manager.currentReward);
        Assert.Equal(new[] { true, false }, told.Select(t => t != null));
    }

    [Fact]
    public void A_node_entry_arms_the_health_offer_and_tests_the_current_life_at_once()
    {
        // Life is low from the start. The event before the node entry must do nothing, and the
        // entry itself must then find the 20 without another life change.
        Player(100, 20);
        EventCenter.Dispatch(PlayerAgent.LifeChangeKey, 20, -80, LifeChangeType.Hurt);
        Assert.Null(Manager.currentReward);

        EventCenter.Dispatch<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, null, EnterNodeType.NextNode);

        Assert.IsType<TimingRewardHealth>(Manager.currentReward);
    }

    /// <summary>
    /// Time away counts as well: 30 s played and 20 s closed leave about 130 s, which fits a
    /// countdown of 180 s. The ranges allow a second either way for frame steps.
    /// </summary>
    [Fact]
    public void A_started_countdown_survives_a_restart_and_keeps_ticking_from_its_saved_time()
    {
        TimingRewardGift gift = Manager.Get<TimingRewardGift>();
        Assert.True(gift.canTrigger);
        Manager.GetTimingReward(gift);
        gift.StartReward();
        Assert.False(gift.canTrigger);
        world.Run(30f);
        // Both calls come before the restart, so the next run finds the clock in the save file.
        gift.clock.Save();
        LocalSaveFile.Update();

        world.Offset += TimeSpan.FromSeconds(20);
        world.Restart();
        told.Clear();
        StartOffers();

        TimingRewardGift again = Manager.Get<TimingRewardGift>();
        // Nobody has asked for the gift in this run; it is current because Init restored it.
        Assert.Same(again, Manager.currentReward);
        Assert.InRange(again.clock.remainTime, 129f, 131f);
        // Closed the same day after its start: the daily offer does not arm again.
        Assert.False(again.canTrigger);
        world.Run(10f);
        Assert.InRange(again.clock.remainTime, 119f, 121f);
        // Starting an offer that is already counting must not wind the clock back to its full
        // length.
        again.StartReward();
        Assert.InRange(again.clock.remainTime, 119f, 121f);
    }

    [Fact]
    public void A_countdown_that_ends_clears_the_offer_and_its_saved_clock()
    {
        TimingRewardWeapon weapon = Manager.Get<TimingRewardWeapon>();
        EventCenter.Dispatch(TimingRewardWeapon.ResurgenceKey);
        Assert.Same(weapon, Manager.currentReward);
        weapon.StartReward();

        // One second more than the countdown lasts, so it has surely ended. The restart further
        // down then checks that no finished clock is brought back.
        world.Run(181f);

        Assert.Null(Manager.currentReward);
        Assert.Null(told[^1]);
        LocalSaveFile.Update();
        world.Restart();
        told.Clear();
        StartOffers();
        Assert.Null(Manager.currentReward);
    }

    /// <summary>
    /// Clearing the offer doesn't re-arm it: the same event is ignored for the rest of the day and
    /// works again after the date moves on.
    /// </summary>
    [Fact]
    public void A_daily_offer_arms_again_on_a_new_day()
    {
        TimingRewardWeapon weapon = Manager.Get<TimingRewardWeapon>();
        Manager.GetTimingReward(weapon);
        weapon.StartReward();
        Manager.ClearReward();
        EventCenter.Dispatch(TimingRewardWeapon.ResurgenceKey);
        Assert.Null(Manager.currentReward);

        world.Offset += TimeSpan.FromDays(1);
        // A short run lets frame-driven code see the new date before the event is raised.
        world.Run(0.1f);
        EventCenter.Dispatch(TimingRewardWeapon.ResurgenceKey);

        Assert.Same(weapon, Manager.currentReward);
    }

    /// <summary>
    /// The minutes shown are those within the hour: 3725 s is 1 h 2 min 5 s and reads 02:05. At
    /// zero the over text replaces the format.
    /// </summary>
    [Theory]
    [InlineData(75f, "01:15")]
    [InlineData(3725f, "02:05")]
    [InlineData(0f, "over")]
    public void The_window_counts_minutes_and_seconds_and_shows_the_over_text_at_zero(float left, string shown)
    {
        TimingRewardBullet bullet = Manager.Get<TimingRewardBullet>();
        bullet.clockTime = 4000f;
        var ui = new GameObject("TimingRewardUI").AddComponent<TimingRewardUI>();
        ui.timing = new GameObject("timing").AddComponent<Text>();
        ui.timeStr = "{0}:{1}";
        ui.timeOverStr = "over";
        ui.timingReward = bullet;
        // The clock counts upwards, so the time left is 4000 minus currentTime; for 75 s left it
        // stands at 3925. The length of 4000 keeps that value positive for the longest case.
        bullet.clock = new LocalServerClock("t", 4000f) { currentTime = 4000f - left };

        ui.UpdateTime();

        Assert.Equal(shown, ui.timing.text);
    }

    [Fact]
    public void Taking_the_offer_runs_it_through_the_offer_engine_and_clears_it()
    {
        TimingRewardBullet bullet = Manager.Get<TimingRewardBullet>();
        EventCenter.Dispatch<Node, EnterNodeType>(BattleEventKeys.NodeInitFinish, null, EnterNodeType.NextNode);
        Manager.GetTimingReward(bullet);
        var ui = new GameObject("TimingRewardUI").AddComponent<TimingRewardUI>();
        // Refreshing the window is what gets the countdown going here; the test never calls
        // StartReward.
        ui.Refresh();
        Assert.True(bullet.clock.isActive);
        long before = BulletEntity.GetBulletCount(BulletType.Bullet_045);

        // The pack is free to take, so the grant is complete when the button's handler returns,
        // and the offer and its clock are gone with it.
        ui.OnAdBtn();

        Assert.Null(Manager.currentReward);
        Assert.False(bullet.clock.isActive);
        Assert.Equal(before + 14, BulletEntity.GetBulletCount(BulletType.Bullet_045));
    }
}
