/*
 * Checks which store offers are suggested when a currency runs short. The rows form a fragment
 * ladder and a shorter alloy ladder, and Pick is asked to cover a gap in one of them.
 */
using Nightward.Framework.Data;
using Nightward.Game.Economy;

namespace Nightward.Tests.Economy;

public sealed class RecommendationTests : IDisposable
{
    private readonly EconomyWorld world = new(
        Row(9301, 1, "30", IapData.ConsumeFree), Row(9302, 2, "60", IapData.ConsumeAds), Row(9303, 3, "100", IapData.ConsumeFree),
        Row(9304, 4, "200", IapData.ConsumeAds), Row(9305, 5, "500", IapData.ConsumeFree, sale: 0.2f),
        Row(9201, 1, "50", IapData.ConsumeFree, prop: "210003"), Row(9202, 2, "90", IapData.ConsumeFree, prop: "210003"));

    public void Dispose() => world.Dispose();

    private static IapData Row(int id, int level, string count, int consume, float sale = 0, string prop = "210002") =>
        new() { ID = id, level = level, propID = prop, propCount = count, consume = consume, sale = sale, type = 3 };

    /// <summary>
    /// Each level is unique within its currency, so levels are enough to identify the picks.
    /// </summary>
    private static int[] Levels(List<IapReward> picks) => picks.Select(p => ((IapData)p.iap.dbData).level).ToArray();

    [Fact]
    public void The_first_offer_that_covers_the_gap_then_the_next_then_an_advert_offer()
    {
        // 30 is less than 50, so level 2 with 60 comes first, level 3 with 100 follows, and level
        // 4 is the next one paid by advert.
        var picks = StoreRecommendUI.Pick(MoneyType.MemFrag, 50);
        Assert.Equal(new[] { 2, 3, 4 }, Levels(picks));
    }

    [Fact]
    public void Two_picks_fill_three_widgets_by_repeating_the_first_and_a_sale_is_never_recommended()
    {
        var picks = StoreRecommendUI.Pick(MoneyType.Alloy, 40);
        Assert.Equal(new[] { 1, 1, 2 }, Levels(picks));
        // Only the 500 row would cover a gap of 400, but it is on sale and must stay out.
        Assert.DoesNotContain(StoreRecommendUI.Pick(MoneyType.MemFrag, 400), p => ((IapData)p.iap.dbData).sale != 0);
    }

    [Fact]
    public void The_lacking_currency_is_searched_in_the_fixed_order()
    {
        var lack = new List<Cost> { new(MoneyType.Alloy, 40), new(MoneyType.MemFrag, 10) };
        Assert.Equal(10, StoreRecommendUI.SearchLackMoney(lack, (int)MoneyType.MemFrag).cost.value);
        // A currency that is not lacking gives a cost of 0, not null.
        Assert.Equal(0, StoreRecommendUI.SearchLackMoney(lack, (int)MoneyType.Element).cost.value);
    }
}
