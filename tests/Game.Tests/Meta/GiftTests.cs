/*
 * Exercises the talent trees: which node is open, what buying costs, what the owned nodes add to
 * attributes, and what is saved. The constructor starts a battle and calls GiftManager.Init, which
 * builds one ordered list per tree. OwnGift buys the running node of a tree, saves it as owned and
 * opens the next, so order comes from repeated calls and not from naming a node. Tests that
 * restart must start a battle and call Init again. A speed run swaps in its own trees through the
 * battle's procedure.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Level;
using Nightward.Game.Meta;
using Nightward.Game.Meta.Achieve;
using Nightward.Game.Players;
using Nightward.Game.Weapons;
using Nightward.Tests.Economy;

namespace Nightward.Tests.Meta;

public sealed class GiftTests : IDisposable
{
    private readonly EconomyWorld world = new(Rows());

    public GiftTests()
    {
        world.StartBattle();
        GiftManager.Instance.Init(new AsyncLoadProcess());
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The first tree costs 1, 3 and 4 fragments, 8 in all, and the second costs 2. Node 301 also
    /// has a price of 5 for speed runs, and the Hp values 10, 5 and 1 tell which nodes are in a
    /// sum.
    /// </summary>
    private static object[] Rows() => new object[]
    {
        new GiftData { ID = 301, type = 0, index = 1, MemFragment = 1, speedCostCount = 5, canAss = true, Hp = 10, fanchiAttackK = 0.2f, shotInterval = 0.1f },
        new GiftData { ID = 302, type = 0, index = 2, MemFragment = 3, Hp = 5 },
        new GiftData { ID = 303, type = 0, index = 3, MemFragment = 4, Hp = 1 },
        new GiftData { ID = 311, type = 1, index = 1, MemFragment = 2, HPAttack = 7 },
        new AchievementData { ID = 5101, targetCount = 3, field = "FirstUpdateGift" },
        new AchievementData { ID = 5102, targetCount = 3, field = "FullUpdateAss" },
    };

    /// <summary>
    /// Looks the instance up on each use, so tests do not hold on to one from before a restart.
    /// </summary>
    private static GiftManager Gifts => GiftManager.Instance;

    private static List<Gift> Tree(GiftType t) => Gifts.giftList[t];

    private static GiftSaveData Saved(int id) => DataInit.GetSqlService<GiftSaveData>().Where(s => s.giftID == id);

    private static void Fragments(long n) => MoneyInfo.OwnMoney(MoneyType.MemFrag, n, PutBagFlag.None);

    [Fact]
    public void A_first_start_opens_the_first_node_of_each_tree_and_saves_it()
    {
        Assert.Equal(new[] { GiftStation.Running, GiftStation.Locked, GiftStation.Locked }, Tree(GiftType.Assassination).Select(g => g.station));
        Assert.Equal(GiftStation.Running, Tree(GiftType.Fight)[0].station);
        // 1 is the stored form of Running. The locked nodes have no record until they open.
        Assert.Equal(1, Saved(301).station);
        Assert.Null(Saved(302));
    }

    [Fact]
    public void Buying_walks_the_tree_in_order_pays_and_survives_a_restart()
    {
        var bought = new List<int>();
        Gifts.onOwnedGift += g => bought.Add(g.dbData.ID);
        // With no fragments the price of 1 cannot be met: the call returns false, raises no event
        // and leaves the node open for buying.
        Assert.False(Gifts.OwnGift(GiftType.Assassination));
        Assert.Empty(bought);
        Assert.Equal(GiftStation.Running, Tree(GiftType.Assassination)[0].station);

        Fragments(10);
        // Cleared first so that the check below proves the purchase asked for the player's
        // attributes to be worked out again.
        PlayerCtrl.Instance.refeshAtt = false;
        Assert.True(Gifts.OwnGift(GiftType.Assassination));
        Assert.Equal(9, EconomyWorld.Money(MoneyType.MemFrag));
        Assert.Equal(new[] { 301 }, bought);
        Assert.True(PlayerCtrl.Instance.refeshAtt);
        // One purchase writes two records: 301 becomes 2, owned, and 302 becomes 1, running.
        Assert.Equal((2, 1), (Saved(301).station, Saved(302).station));

        Assert.True(Gifts.OwnGift(GiftType.Assassination));
        Assert.True(Gifts.OwnGift(GiftType.Assassination));
        // With 301, 302 and 303 owned there is no current node, so a further purchase fails
        // although 2 of the 10 fragments are left.
        Assert.Null(Gifts.GetCurrentGift(GiftType.Assassination));
        Assert.False(Gifts.OwnGift(GiftType.Assassination));
        Assert.Equal(new[] { 301, 302, 303 }, bought);

        world.Restart();
        world.StartBattle();
        GiftManager.Instance.Init(new AsyncLoadProcess());
        Assert.All(Tree(GiftType.Assassination), g => Assert.Equal(GiftStation.Owned, g.station));
        // 302 was saved first as running and then as owned; the second save must update the
        // record, not add another.
        Assert.Single(DataInit.GetSqlService<GiftSaveData>().WhereList(s => s.giftID == 302));
    }

    [Fact]
    public void The_sums_count_owned_nodes_and_the_knife_grip_decides_which_factor_drops()
    {
        Fragments(10);
        Gifts.OwnGift(GiftType.Assassination);
        Gifts.OwnGift(GiftType.Assassination);

        GameAttribute sum = Gifts.GetBaseAttribute(WeaponType.Pistol);
        // Nodes 301 and 302 give 10 + 5. The unowned 303 would have made it 16.
        Assert.Equal(15f, sum.Hp.value);
        Assert.True(sum.canAss.value);
        Assert.Equal(sum.Hp.value, Gifts.GetBaseAttribute(WeaponType.Knife).Hp.value);

        var knife = new GameObject("knife").AddComponent<WeaponKnife>();
        // The normal grip drops fanchiAttackK to 0 and keeps shotInterval; the inverted grip does
        // the reverse. The call without an argument keeps both and serves as the yardstick, while
        // a null weapon gets no shotInterval.
        GameAttribute normal = Gifts.GetGrowAttribute(knife);
        knife.isInvert = true;
        GameAttribute reverse = Gifts.GetGrowAttribute(knife);
        GameAttribute none = Gifts.GetGrowAttribute(null);
        GameAttribute all = Gifts.GetGrowAttribute();
        Assert.Equal((0f, all.shotInterval.value), (normal.fanchiAttackK.value, normal.shotInterval.value));
        Assert.Equal((all.fanchiAttackK.value, 0f), (reverse.fanchiAttackK.value, reverse.shotInterval.value));
        Assert.Equal(0f, none.shotInterval.value);
    }

    [Fact]
    public void A_bought_talent_is_in_the_players_attributes_in_the_next_battle()
    {
        // Builds a fresh player with empty base attributes and sets the refresh flag so GetAtts
        // composes them anew; whatever Hp comes out was contributed by something other than the
        // base.
        GameAttribute Composed()
        {
            var player = new GameObject("player").AddComponent<Player>();
            player.baseAtt = new GameAttribute();
            PlayerCtrl.Instance.refeshAtt = true;
            return player.GetAtts();
        }

        Assert.Equal(0f, Composed().Hp.value);
        Fragments(10);
        Assert.True(Gifts.OwnGift(GiftType.Assassination));

        // The purchase has to come back from the save, since the world restarts before the
        // attributes are composed again.
        world.Restart();
        world.StartBattle();
        GiftManager.Instance.Init(new AsyncLoadProcess());
        GameAttribute next = Composed();
        Assert.Equal(10f, next.Hp.value);
        Assert.True(next.canAss.value);
    }

    [Fact]
    public void Progress_per_tree_is_owned_over_all_with_a_floor()
    {
        // Nothing is owned, yet both trees report 0.1 and not 0: that is the floor.
        Assert.Equal(new[] { 0.1f, 0.1f }, Gifts.GetProcess().Select(p => p.value));
        Fragments(10);
        Gifts.OwnGift(GiftType.Fight);
        Gifts.OwnGift(GiftType.Assassination);
        List<UIRaderData> process = Gifts.GetProcess();
        // The list follows the tree order, not the order of purchase, as the Fight node was bought
        // first.
        Assert.Equal(new[] { GiftType.Assassination, GiftType.Fight }, process.Select(p => p.giftType));
        // One of three nodes is owned here and one of one in the other tree.
        Assert.Equal(1f / 3, process[0].value, 4);
        Assert.Equal(1f, process[1].value);
    }

    [Fact]
    public void Talent_achievements_test_the_trees_after_each_purchase()
    {
        // Has to come before the purchases, or the achievements would not be listening. The four
        // purchases cost 1 + 2 + 3 + 4 = 10 of the 20 fragments.
        Achievement.Init(new AsyncLoadProcess());
        Fragments(20);
        Gifts.OwnGift(GiftType.Assassination);
        Gifts.OwnGift(GiftType.Fight);
        Gifts.OwnGift(GiftType.Assassination);
        Gifts.OwnGift(GiftType.Assassination);

        // Only the first purchase had exactly one node owned; the full tree counted once so far.
        Assert.Equal(1, Achievement.allAchievement.Single(a => a is FirstUpdateGift).currentCount);
        // It counts at the last purchase, when the third node completes the tree. The targets of 3
        // keep both rows open, so a second count would show up.
        Assert.Equal(1, Achievement.allAchievement.Single(a => a is FullUpdateAss).currentCount);
    }

    [Fact]
    public void A_speed_run_buys_from_its_own_trees_with_tokens_and_leaves_the_story_trees_alone()
    {
        var speed = new SpeedProcedure(new Mission(new MissionData { ID = 2001, mode = MissionData.SpeedMode }));
        // The procedure holds trees of its own, and making it the battle's current procedure is
        // what turns OwnGift towards them.
        speed.giftList = GiftManager.CreateSpeedTrees();
        BattleController.Instance.m_ctrlProcedure = speed;
        MoneyInfo.OwnMoney(MoneyType.Token, 5, PutBagFlag.None);

        Assert.True(Gifts.OwnGift(GiftType.Assassination));
        // The node's speed price of 5 takes all the tokens; no fragments were given in this test.
        Assert.Equal(0, EconomyWorld.Money(MoneyType.Token));
        Assert.Equal(GiftStation.Owned, speed.giftList[GiftType.Assassination][0].station);
        // The story record is still running and 302 was never opened, so the speed purchase left
        // no trace in the save.
        Assert.Equal(1, Saved(301).station);
        Assert.Null(Saved(302));
    }

    [Fact]
    public void A_saved_station_out_of_range_reads_as_locked_with_a_log()
    {
        // 7 matches none of the stored stations. Init must carry on with the node locked and put
        // its ID in the error log.
        DataInit.GetSqlService<GiftSaveData>().Update(s => s.giftID == 301, "station", 7);
        world.Restart();
        world.StartBattle();
        GiftManager.Instance.Init(new AsyncLoadProcess());

        Assert.Equal(GiftStation.Locked, Tree(GiftType.Assassination)[0].station);
        Assert.Contains(world.Log.Errors, e => e.Contains("301"));
    }
}
