/*
 * Checks what claimed goods do to the game, from the offer row through its bag to the single
 * reward object. RewardTests grants rewards and reads the balances, the player, the services and
 * the saved rows; RewardIdTests checks which object or bag class an id leads to. Both load the
 * same Rows table, but each case builds its own world and disposes of it afterwards. Services and
 * currencies are shared objects, so a grant made through one lookup shows in the next. Tests of
 * lasting effects call Restart and look the objects up again.
 */
using Nightward.Framework.Core;
using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Monsters;
using Nightward.Game.Players;

namespace Nightward.Tests.Economy;

public sealed class RewardTests : IDisposable
{
    /// <summary>
    /// Goods and counts are lists joined by underscores and matched by position. Several rows are
    /// meant to lead nowhere: 515 names an unregistered service, 9012 sells the missing 599 and
    /// 9013 the unknown 777777. RewardIdTests loads this table too, so a changed row can alter
    /// results there.
    /// </summary>
    internal static readonly object[] Rows =
    {
        new PropsData { ID = 230023 },
        new ServiceData { ID = 501 },
        new ServiceData { ID = 502 },
        new ServiceData { ID = 507 },
        new ServiceData { ID = 508 },
        new ServiceData { ID = 509 },
        new ServiceData { ID = 510, Filed = "ReliveService" },
        new ServiceData { ID = 511, Filed = "RewardMutiple" },
        new ServiceData { ID = 512, Filed = "GetBuff" },
        new ServiceData { ID = 513, Filed = "RefreshMonster" },
        new ServiceData { ID = 514 },
        new ServiceData { ID = 515, Filed = "NoSuchService" },
        new ServiceData { ID = 516, switchStation = 2 },
        new IapData { ID = 9101, consume = IapData.ConsumeFree, propID = "210001", propCount = "3_4_5" },
        new IapData { ID = 9102, consume = IapData.ConsumeFree, propID = "210001_210003_230023", propCount = "100_7_2" },
        new IapData { ID = 9001, consume = IapData.ConsumeFree, hot = 1, unlockiap = 9010, propID = "210001_210002", propCount = "1000_20" },
        new IapData { ID = 9010, consume = IapData.ConsumeFree, propID = "502", propCount = "1" },
        new IapData { ID = 9011, consume = IapData.ConsumeAds, hot = 1, propID = "210001_210002", propCount = "1_2" },
        new IapData { ID = 9012, consume = IapData.ConsumeFree, switchStation = 2, propID = "599", propCount = "1" },
        new IapData { ID = 9013, consume = IapData.ConsumeFree, propID = "777777", propCount = "1" },
        new SupplyBoxData { ID = 800, propId = "210001" },
        new SupplyBoxData { ID = 803, propId = "210007" },
    };

    private readonly EconomyWorld world = new(Rows);

    // Buff rewards go to the battle's player.
    public RewardTests() => PlayerCtrl.Instance.player = new GameObject("Player").AddComponent<Player>();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheProductMultipliesWhatIsGrantedAndReported()
    {
        IapReward bag = Commercialize.GetGameIap(9102, 0);
        // Set before the claim, because the grant is multiplied as it is paid: 100, 7 and 2 become
        // 200, 14 and 4, and the result reports those amounts, not the row's.
        bag.product = new FloatField(2f);
        IapResult result = null;
        bag.GetReward(r => result = r, IapRewardFlag.None);

        Assert.Equal(new[] { 200f, 14f, 4f }, result.realCounts);
        Assert.Equal(200, EconomyWorld.Money(MoneyType.Element));
        Assert.Equal(14, EconomyWorld.Money(MoneyType.Alloy));
        Assert.Equal(4, Game.Level.PropEntity.GetEntity(DataInit.GetSqlService<PropsData>().WhereID(230023)).count);
    }

    [Fact]
    public void AHotBagWaitsForItsUnlockOfferAndStaysHiddenOnceClaimedAlsoAfterARestart()
    {
        IapReward hot = Commercialize.GetGameIap(9001, 0);
        Assert.False(((IShowObject)hot).IsShow(0)); // its unlock offer (the no-ads service) is still offered

        // Claiming 9010 grants service 502, after which that offer is no longer shown and the hot
        // bag may appear.
        Commercialize.GetGameIap(9010, 0).GetReward(null, IapRewardFlag.None);
        Assert.True(((IShowObject)hot).IsShow(0));

        hot.GetReward(null, IapRewardFlag.None);
        Assert.False(((IShowObject)hot).IsShow(0));
        Assert.Equal(1000, EconomyWorld.Money(MoneyType.Element));

        world.Restart();
        // The bag is built anew from its row, so the fact that it was claimed must come from saved
        // data and not from the old object.
        Assert.False(((IShowObject)Commercialize.GetGameIap(9001, 0)).IsShow(0));
    }

    [Fact]
    public void GoodsThatNameNothingStillRunTheOfferAndGrantNothing()
    {
        IapResult result = null;
        IapReward bag = Commercialize.GetGameIap(9013, 0);
        bag.GetReward(r => result = r, IapRewardFlag.None);
        Assert.Equal(IapResultMessage.Success, result.result);
        // The claim succeeds, yet the counts are null and not an empty list, so a reader of
        // realCounts must expect null after a Success.
        Assert.Null(result.realCounts);
        Assert.True(((IShowObject)Commercialize.GetGameIap(9012, 0)).IsShow(0)); // a skipped offer shows whatever it holds
        Assert.False(((IShowObject)bag).IsShow(0));
    }

    /// <summary>
    /// Replaces the player set by the constructor, so a test that needs known life points must call
    /// this before it grants anything.
    /// </summary>
    private static Player MakePlayer(int life, int max)
    {
        var player = new GameObject("player").AddComponent<Player>();
        player.maxHp = max;
        player.life = life;
        PlayerCtrl.Instance.player = player;
        return player;
    }

    [Fact]
    public void EachServiceKindDoesItsOwnGrant()
    {
        Player player = MakePlayer(10, 100);
        // The call returns the full 35.7, while life rises from 10 by 35 whole points to 45.
        Assert.Equal(35.7f, Commercialize.GetReward("510").GetReward(35.7f));
        Assert.Equal(45, player.life); // whole points only

        Assert.Equal(3f, Commercialize.GetReward("511").GetReward(3f));
        // A multiplier commodity yields its own count, here 3. Other goods, and no commodity at
        // all, yield 1, so a caller can multiply without checking first.
        Assert.Equal(3f, Commercialize.GetRewardMutiple(Commercialize.GetCommodity("511", 3)));
        Assert.Equal(1f, Commercialize.GetRewardMutiple(Commercialize.GetCommodity("210001", 3)));
        Assert.Equal(1f, Commercialize.GetRewardMutiple(null));

        var recreated = new List<uint>();
        // Collects the event ids sent, because the refresh service shows its work here through one
        // event and not through its return value.
        EventCenter.Register<uint, string, IEventCallback>(EventID.SenderKey, (id, _, _) => recreated.Add(id));
        Commercialize.GetReward("513").GetReward(1);
        Assert.Equal(new uint[] { MonsterCtrl.RecreateEvent }, recreated);

        var buffs = new[] { new BuffData { ID = 61 }, new BuffData { ID = 62 } };
        BuffManager.Instance.memoryBuffsTemp.AddRange(buffs);
        var getBuff = (GetBuff)Commercialize.GetReward("512");
        Assert.Equal(1f, getBuff.GetReward(1));
        // Either of the two buffs may be drawn, so the test asks for membership and not for a
        // certain one. The drawn buff leaves the pool, which keeps it from being given twice.
        Assert.Contains(getBuff.buff.data, buffs);
        Assert.Single(BuffManager.Instance.memoryBuffsTemp);
        Assert.DoesNotContain(getBuff.buff.data, BuffManager.Instance.memoryBuffsTemp);
    }

    [Fact]
    public void ABuffGrantWithNothingToGiveGivesNothing()
    {
        // The pool of remembered buffs is empty here, so there is nothing to draw.
        Assert.Equal(0f, Commercialize.GetReward("512").GetReward(1));
        Assert.Equal(0f, Commercialize.GetReward("21").GetReward(1)); // a buff reward id without buff data
        Assert.Empty(PlayerCtrl.Instance.player.buffList);
        // Each of the two empty grants logs one error, so giving nothing is reported and not
        // silent.
        Assert.Equal(2, world.Log.Errors.Count());
    }

    [Fact]
    public void SwitchedServicesAndTheNoAdsWaiver()
    {
        var ads = (AdsIap)Iap.GetIap(new IapData { ID = 1, consume = IapData.ConsumeAds });
        Assert.False(NoAdsService.CanIgnoreAds(ads));
        Assert.True(NoAdsService.Instance.IsShow(0));
        // One grant changes both sides: advert offers are waived from now on, and the service
        // stops being offered. Free offers are not affected, since they have no advert to waive.
        Commercialize.GetReward("502").GetReward(1);
        Assert.True(NoAdsService.CanIgnoreAds(ads));
        Assert.False(NoAdsService.CanIgnoreAds(Iap.GetIap(new IapData { ID = 2, consume = IapData.ConsumeFree })));
        Assert.False(NoAdsService.Instance.IsShow(0));

        Assert.True(Commercialize.GetReward("516") is GameService { isActive: true }); // row forces it on
        Assert.False(ShowTipsService.Instance.isActive);
        Game.Level.ProgressCtrl.Instance.currentProgress = new Game.Level.Progress();
        // The tips service has no switch of its own in this test; it is active while a progress
        // exists, which is why the check turns over once one is set.
        Assert.True(ShowTipsService.Instance.isActive);
        // Clears the shared controller again so that the service does not stay active after this
        // test.
        Game.Level.ProgressCtrl.Instance.currentProgress = null;
    }

    [Fact]
    public void ARowSwitchedOffNeverWaivesAdverts()
    {
        // Switches the loaded row off before the grant, so the grant goes through but the waiver
        // must still be refused.
        DataInit.GetSqlService<ServiceData>().WhereID(502).switchStation = 1;
        NoAdsService.Instance.GetReward(1);
        Assert.False(NoAdsService.CanIgnoreAds(Iap.GetIap(new IapData { ID = 1, consume = IapData.ConsumeAds })));
    }

    [Fact]
    public void SupplyBoxesWithoutAdvertsAreSavedForGood()
    {
        Assert.False(SupplyBoxNoAds.Instance.isActive);
        Commercialize.GetReward("507").GetReward(1);
        world.Restart();
        Assert.True(SupplyBoxNoAds.Instance.isActive);
        // The restart drops what was in memory, so the active state has to come from this saved
        // field.
        Assert.Equal(1, DataInit.GetSqlService<GameServiceSave>().WhereID(1).supplyNoAdsStation);
    }

    /// <summary>
    /// Fractions are cut off: 5 × 1.5 = 7.5 gives 7. In a speed run the token add doubles the box,
    /// so 5 × 1 becomes 10.
    /// </summary>
    public static TheoryData<SupplyType, int, float, bool, int> SupplyCases => new()
    {
        // kind, box count, multiplier, speed run with the token add granted once, amount given
        { SupplyType.Element, 30, 2f, false, 60 },
        { SupplyType.Element, 5, 1.5f, false, 7 },
        { SupplyType.token, 5, 1f, true, 10 },
        { SupplyType.token, 5, 1f, false, 0 }, // no tokens outside a speed run
    };

    [Theory]
    [MemberData(nameof(SupplyCases))]
    public void ASupplyBoxGivesItsCountTimesTheMultiplier(SupplyType type, int count, float multiple, bool speed, int given)
    {
        if (speed)
        {
            // Must come before the lookups, because services 508 and 509 resolve to null outside a
            // speed run.
            BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(null);
            var add = (SupplyBoxTokenAdd)Commercialize.GetReward("509");
            add.GetReward(1);
            Assert.Equal(2f, add.addCount);
            // The second lookup returns the same object, so the box opened below sees the add
            // count of 2.
            Assert.Same(add, Commercialize.GetReward("509"));
            // The grant itself returns 1; adding 1 gives the 2 that is compared.
            Assert.Equal(2f, ((KillMonsterTokenAdd)Commercialize.GetReward("508")).GetReward(1) + 1);
        }
        var box = new SupplyBox(type, count);
        box.GetReward(multiple);
        MoneyType money = type == SupplyType.token ? MoneyType.Token : MoneyType.Element;
        Assert.Equal(given, EconomyWorld.Money(money));
        // Tokens outside a speed run are left out: the balance must be 0, but nothing is asserted
        // about the box's own total.
        if (speed || type != SupplyType.token)
            Assert.Equal(given, box.totalCount.value);
    }
}

// Each case gets its own world: a game session belongs to the engine of the test that made it.
public sealed class RewardIdTests : IDisposable
{
    private readonly EconomyWorld world = new(RewardTests.Rows);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Length is checked along with the first character: six-character ids lead to items,
    /// three-character ones beginning with 5 to services, and "21" to a buff. "2100011" is one
    /// character too long and "31" starts wrongly, so both give null, as do the empty and the null
    /// id.
    /// </summary>
    public static TheoryData<string, Type> RewardIds => new()
    {
        { "210001", typeof(ElementInfo) },
        { "210007", typeof(TokenInfo) },
        { "230023", typeof(Game.Weapons.PillEntity) }, // the pill row: its item model is made at start-up
        { "230099", null }, // no such item row
        { "501", typeof(ShowTipsService) },
        { "502", typeof(NoAdsService) },
        { "510", typeof(ReliveService) },
        { "514", typeof(GameService) },
        { "515", null }, // a kind nobody registered
        { "599", null },
        { "508", null }, // speed services exist only in a speed run
        { "21", typeof(EndlessBuff) },
        { "901", null }, // no skin of that id
        { "2100011", null },
        { "31", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(RewardIds))]
    public void ARewardIdNamesItsObjectByLengthAndFirstCharacter(string id, Type expected)
    {
        IRewardObject reward = Commercialize.GetReward(id);
        Assert.Equal(expected, reward?.GetType());
        Commodity commodity = Commercialize.GetCommodity(id, 4);
        // An id that leads nowhere still gives a commodity object that keeps its count of 4, so
        // callers get no null here.
        Assert.Equal(expected == null, commodity is NothingCommodity);
        Assert.Equal(4f, commodity.count.value);
    }

    [Fact]
    public void TheCurrencyOfARewardIdIsTheRegisteredOne()
    {
        // The same object and not a copy, so anything changed on the reward is changed for the
        // whole currency.
        Assert.Same(MoneyInfo.money[MoneyType.Element], Commercialize.GetReward("210001"));
    }

    /// <summary>
    /// The single bag picks one count by claim index and wraps round: index 4 over "3_4_5" is 4 mod
    /// 3 = 1, the second entry, 4. Several goods make a multi bag, and the hot kind also needs an
    /// offer that is not paid by advert.
    /// </summary>
    public static TheoryData<int, Type, int, float[]> BagCases => new()
    {
        // offer, bag class, claim index, commodity counts (×product 1)
        { 9101, typeof(SingleBag), 4, new[] { 4f } },
        { 9102, typeof(MultiBag), 0, new[] { 100f, 7f, 2f } },
        { 9001, typeof(HotMultiBag), 0, new[] { 1000f, 20f } },
        { 9011, typeof(MultiBag), 0, new[] { 1f, 2f } }, // an advert offer is never a hot bag
    };

    [Theory]
    [MemberData(nameof(BagCases))]
    public void OfferRowsBecomeBagsByTheirGoods(int id, Type bagType, int index, float[] counts)
    {
        IapReward bag = Commercialize.GetGameIap(id, index);
        Assert.IsType(bagType, bag);
        Assert.Equal(counts.Length, bag.rewardCount);
        Assert.Equal(counts, Enumerable.Range(0, counts.Length).Select(bag.GetCommodityCount));
        // An index past the end takes the last commodity.
        Assert.Same(bag.GetCommodity(counts.Length - 1), bag.GetCommodity(99));
        // An unknown offer id gives null, unlike unknown goods, which still make a bag.
        Assert.Null(Commercialize.GetGameIap(4242, 0));
    }
}
