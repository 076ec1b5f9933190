/*
 * Covers how currencies are held, saved and spent. Each test opens its own EconomyWorld, moves
 * money through MoneyInfo and checks the balance, the save row, the spend rows, the change events
 * or the queued recommendation window. Restart starts a new run on the same files, which shows
 * what was really written. Tokens stand apart: they count only in a speed run and leave no spend
 * row.
 */
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Weapons;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Economy;

public sealed class MoneyTests : IDisposable
{
    /// <summary>
    /// Made inside each test, so it is still null if a test fails before that; Dispose allows for
    /// it.
    /// </summary>
    private EconomyWorld world;

    public void Dispose() => world?.Dispose();

    [Fact]
    public void SavedAmountsComeBackAfterARestartAndNoStoreHoldsThemInPlain()
    {
        world = new EconomyWorld();
        MoneyInfo.OwnMoney(MoneyType.Element, 1200, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Alloy, 35, PutBagFlag.None);
        // 1200 - 200 leaves 1000, the amount looked for in the stored texts and after the restart.
        Assert.True(MoneyInfo.Spend(7, MoneySpendFlag.None, new[] { new Cost(MoneyType.Element, 200) }));

        PlayerSaveData row = EconomyWorld.SaveRow();
        string[] texts = { row.AA, row.AB, row.AC, row.CA, row.CB, row.CC };
        Assert.All(texts, t => Assert.False(string.IsNullOrEmpty(t)));
        // No two stored texts may be equal, even where they hold the same amount.
        Assert.Equal(6, texts.Distinct().Count());
        Assert.DoesNotContain(texts, t => t.Contains("1000") || t.Contains("35"));

        world.Restart();
        Assert.Equal(1000, EconomyWorld.Money(MoneyType.Element));
        Assert.Equal(35, EconomyWorld.Money(MoneyType.Alloy));
        Assert.Equal(0, EconomyWorld.Money(MoneyType.MemFrag));
    }

    [Theory]
    [InlineData(EnterNodeType.Restart)]
    [InlineData(EnterNodeType.FromSave)]
    public void ABattleEntryEmptiesTheItemsButKeepsTheCurrencies(EnterNodeType entry)
    {
        world = new EconomyWorld();
        MoneyInfo.OwnMoney(MoneyType.Element, 300, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.MemFrag, 5, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Alloy, 2, PutBagFlag.None);

        // Both kinds of entry clear carried items, and the currencies are props too, so they must
        // be left out of the clearing.
        Nightward.Game.Level.PropEntity.EnterBattle(entry);

        Assert.Equal((300L, 5L, 2L), (EconomyWorld.Money(MoneyType.Element), EconomyWorld.Money(MoneyType.MemFrag), EconomyWorld.Money(MoneyType.Alloy)));
        world.Restart();
        Assert.Equal(5, EconomyWorld.Money(MoneyType.MemFrag));
    }

    [Fact]
    public void ACultureChangeBetweenRunsKeepsTheAmounts()
    {
        world = new EconomyWorld();
        // Written under one culture and read under another. By default ar-SA uses a calendar that
        // is not Gregorian, so a date or number formatted by the current culture would not read
        // back the same.
        using (new CultureScope("ar-SA"))
            MoneyInfo.OwnMoney(MoneyType.MemFrag, 40, PutBagFlag.None);
        using (new CultureScope("de-DE"))
        {
            world.Restart();
            Assert.Equal(40, EconomyWorld.Money(MoneyType.MemFrag));
        }
    }

    public static TheoryData<string, string> TamperedStores => new()
    {
        { nameof(PlayerSaveData.AB), "one copy changed" },
        { nameof(PlayerSaveData.saveTime), "key date changed" },
    };

    [Theory]
    [MemberData(nameof(TamperedStores))]
    public void StoresThatDisagreeOrDoNotDecryptReadAsZero(string column, string why)
    {
        world = new EconomyWorld();
        MoneyInfo.OwnMoney(MoneyType.Element, 500, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Alloy, 9, PutBagFlag.None);
        PlayerSaveData row = EconomyWorld.SaveRow();
        // One case overwrites a stored text with that of another column, the other moves the date
        // used as key. Either must make the element balance read as zero.
        object changed = column == nameof(PlayerSaveData.AB) ? row.AC : "2020-01-01 00:00:00";
        // Goes straight to the database, past MoneyInfo; the restart makes the game read the
        // changed row.
        DataInit.GetSqlService<PlayerSaveData>().Update(r => r.ID == 1, column, changed);

        world.Restart();
        Assert.True(EconomyWorld.Money(MoneyType.Element) == 0, why);
        // A second read, so that the check below also shows that the error is logged once and not
        // on each read.
        _ = EconomyWorld.Money(MoneyType.Element);
        if (column == nameof(PlayerSaveData.saveTime))
            Assert.Single(world.Log.Errors, e => e.Contains("Money1") && e.Contains("Element"));
    }

    [Fact]
    public void AClampedGrantReportsWhatWasAdded()
    {
        world = new EconomyWorld();
        MoneyInfo element = MoneyInfo.money[MoneyType.Element];
        // With a limit of 70, the three grants of 50 add 50, then 20, then nothing. Only the first
        // two raise a change, each with the amount really added.
        element.maxCount = 70;
        MoneyInfo.OwnMoney(MoneyType.Element, 50, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Element, 50, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Element, 50, PutBagFlag.None);

        Assert.Equal(new[] { (MoneyType.Element, 50L, 50L), (MoneyType.Element, 20L, 70L) }, world.Changes);
        Assert.Equal(70, element.count);
    }

    public static TheoryData<long, long, MoneySpendFlag, bool, long, long?> SpendCases => new()
    {
        // held element, asked, flag, paid, element after, missing amount handed to the recommendation
        { 500, 300, MoneySpendFlag.None, true, 200, null },
        { 200, 300, MoneySpendFlag.OpenRecommend, false, 200, 100 },
        { 200, 300, MoneySpendFlag.None, false, 200, null },
    };

    [Theory]
    [MemberData(nameof(SpendCases))]
    public void SpendPaysTheWholeListOrNothing(long held, long asked, MoneySpendFlag flag, bool paid, long after, long? missing)
    {
        world = new EconomyWorld();
        MoneyInfo.OwnMoney(MoneyType.Element, held, PutBagFlag.None);
        MoneyInfo.OwnMoney(MoneyType.Alloy, 10, PutBagFlag.None);
        // The two grants above were recorded as changes too; only those of the spend should be
        // counted.
        world.Changes.Clear();

        // Alloy comes first and can be paid in full. If Spend took entries one by one, the alloy
        // would be gone when the element falls short.
        Cost[] price = { new(MoneyType.Alloy, 10), new(MoneyType.Element, asked) };
        Assert.Equal(paid, MoneyInfo.Spend(3, flag, price));

        Assert.Equal(after, EconomyWorld.Money(MoneyType.Element));
        Assert.Equal(paid ? 0 : 10, EconomyWorld.Money(MoneyType.Alloy));
        var rows = DataInit.GetSqlService<MoneySpendSaveData>().WhereList(null);
        Assert.Equal(paid ? new[] { ("Alloy", 10), ("Element", (int)asked) } : Array.Empty<(string, int)>(),
            rows.Select(r => (r.spendType, r.spendCount)).ToArray());
        Assert.All(rows, r => Assert.Equal(3, r.spendID));
        // A paid price raises one change for each entry, a refused one raises none.
        Assert.Equal(paid ? 2 : 0, world.Changes.Count);

        var recommend = Nightward.Framework.UI.UIController.Instance.readyOpenWindow.ToArray();
        if (missing == null)
        {
            Assert.Empty(recommend);
            return;
        }
        var info = Assert.Single(recommend);
        Assert.Equal("StoreRecommendUI", info.ui.winName);
        // Only the currency that falls short is passed on, with the missing part and not the
        // price: 300 - 200 = 100.
        var shortfall = Assert.Single(Assert.IsType<List<Cost>>(info.args[0]));
        Assert.Equal((MoneyType.Element, missing.Value), (shortfall.moneyType, shortfall.cost.value));
    }

    public static TheoryData<long, long[], bool, long, long?> RepeatedCurrencyCases => new()
    {
        // held element, the element amounts of one price, paid, element after, missing amount recommended
        { 100, new long[] { 60, 60 }, false, 100, 20 },
        { 120, new long[] { 60, 60 }, true, 0, null },
        { 100, new long[] { 30, 30, 50 }, false, 100, 10 },
    };

    /// <summary>
    /// Entries of one currency are added up before they are compared. Two of 60 each fit into 100
    /// but need 120 together, so 20 is missing; 30 + 30 + 50 is 110, so 10 is missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(RepeatedCurrencyCases))]
    public void APriceNamingACurrencyTwiceNeedsItsTotal(long held, long[] amounts, bool paid, long after, long? missing)
    {
        world = new EconomyWorld();
        MoneyInfo.OwnMoney(MoneyType.Element, held, PutBagFlag.None);
        Cost[] price = amounts.Select(a => new Cost(MoneyType.Element, a)).ToArray();

        Assert.Equal(paid, MoneyInfo.HasEnoughMoney(price));
        Assert.Equal(paid, MoneyInfo.Spend(4, MoneySpendFlag.OpenRecommend, price));
        Assert.Equal(after, EconomyWorld.Money(MoneyType.Element));
        // The spend log keeps one row for each entry of the price, even when entries share a
        // currency.
        Assert.Equal(paid ? amounts.Length : 0, DataInit.GetSqlService<MoneySpendSaveData>().WhereList(null).Count);

        var recommend = Nightward.Framework.UI.UIController.Instance.readyOpenWindow.ToArray();
        if (missing == null)
        {
            Assert.Empty(recommend);
            return;
        }
        var shortfall = Assert.Single(Assert.IsType<List<Cost>>(Assert.Single(recommend).args[0]));
        Assert.Equal((MoneyType.Element, missing.Value), (shortfall.moneyType, shortfall.cost.value));
    }

    [Fact]
    public void AnEmptyPriceIsAlwaysPaidAndLeavesNoTrace()
    {
        world = new EconomyWorld();
        Assert.True(MoneyInfo.HasEnoughMoney(Array.Empty<Cost>()));
        Assert.True(MoneyInfo.Spend(1, MoneySpendFlag.OpenRecommend, Array.Empty<Cost>()));
        // A price of zero is not an empty list, but it is treated like one: paid, with no row
        // written.
        Assert.True(MoneyInfo.Spend(1, MoneySpendFlag.OpenRecommend, Cost.CreatCost("210001", "0")));
        Assert.Empty(DataInit.GetSqlService<MoneySpendSaveData>().WhereList(null));
    }

    [Fact]
    public void TokensLiveOnlyInASpeedRunAndLeaveNoSpendRow()
    {
        world = new EconomyWorld();
        MoneyInfo token = MoneyInfo.money[MoneyType.Token];
        // Set directly and then granted again outside a speed run; the balance must still read 0.
        token.count = 30;
        MoneyInfo.OwnMoney(MoneyType.Token, 30, PutBagFlag.None);
        Assert.Equal(0, token.count);

        // From here a speed run is active. The earlier tokens must not come back, so 30 - 12
        // leaves 18.
        BattleController.Instance.m_ctrlProcedure = new SpeedProcedure(null);
        MoneyInfo.OwnMoney(MoneyType.Token, 30, PutBagFlag.None);
        Assert.True(MoneyInfo.Spend(2, MoneySpendFlag.None, new[] { new Cost(MoneyType.Token, 12) }));
        Assert.Equal(18, token.count);
        Assert.Empty(DataInit.GetSqlService<MoneySpendSaveData>().WhereList(null));
        // A spend is reported as a negative change together with the balance left after it.
        Assert.Equal((MoneyType.Token, -12L, 18L), world.Changes[^1]);
        Assert.Equal(0, MoneyInfo.GetMaxOneGetCount(MoneyType.Token));
        Assert.Equal(5000, MoneyInfo.GetMaxOneGetCount(MoneyType.Element));
    }
}
