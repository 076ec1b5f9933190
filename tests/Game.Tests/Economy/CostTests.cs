/*
 * Pins down the arithmetic of Cost and the reading of prices from config text. Operators keep the
 * currency and store the size of the result as a whole number, while mixing two currencies gives
 * the default value and an error. CreatCost pairs a list of currency ids with a list of amounts by
 * position.
 */
using Nightward.Game.Economy;
using Nightward.Tests.Framework;

namespace Nightward.Tests.Economy;

public sealed class CostTests
{
    /// <summary>
    /// Shared by several rows and tests, so the expected amounts hold only while the operators
    /// leave their operands unchanged.
    /// </summary>
    private static readonly Cost Fifty = new(MoneyType.Element, 50);

    /// <summary>
    /// The sign goes and the fraction is cut, not rounded: 50 - 60.5 is -10.5 and becomes 10. The
    /// last row shows the float limit: 16,777,217 is 2^24 + 1, which a float can't hold, so it
    /// comes back one lower.
    /// </summary>
    public static TheoryData<string, Cost, long> Operators => new()
    {
        { "negative amount kept as its size", new Cost(MoneyType.Element, -50), 50 },
        { "100 - 300", new Cost(MoneyType.Element, 100) - new Cost(MoneyType.Element, 300), 200 },
        { "50 + 25", Fifty + new Cost(MoneyType.Element, 25), 75 },
        { "50 × 1.5", Fifty * 1.5f, 75 },
        { "1.5 × 50", 1.5f * Fifty, 75 },
        { "3 × 0.5 drops the fraction", new Cost(MoneyType.Element, 3) * 0.5f, 1 },
        { "50 + 0.9", Fifty + 0.9f, 50 },
        { "10 - 50", 10f - Fifty, 40 },
        { "50 - 60.5", Fifty - 60.5f, 10 },
        { "large amounts in float", new Cost(MoneyType.Element, 16_777_217) * 1f, 16_777_216 },
    };

    [Theory]
    [MemberData(nameof(Operators))]
    public void OperatorsKeepTheCurrencyAndTheAbsoluteAmount(string what, Cost result, long amount)
    {
        Assert.True(amount == result.cost.value, what);
        Assert.Equal(MoneyType.Element, result.moneyType);
    }

    [Fact]
    public void DifferentCurrenciesDoNotAddUp()
    {
        using var log = new LogCapture();
        Cost sum = Fifty + new Cost(MoneyType.Alloy, 5);
        Assert.Equal(default, sum);
        Assert.Equal(default, Fifty - new Cost(MoneyType.Alloy, 5));
        // One error from the addition and one from the subtraction.
        Assert.Equal(2, log.Errors.Count(e => e == "Left type!= right type"));
    }

    public static TheoryData<string, string, (MoneyType, long)[]> Lists => new()
    {
        { "210001_210002", "300_20", new[] { (MoneyType.Element, 300L), (MoneyType.MemFrag, 20L) } },
        { "210001", "0", new[] { (MoneyType.Element, 0L) } },
        { "210003", "-7", new[] { (MoneyType.Alloy, 7L) } },
        { "210003", "x", new[] { (MoneyType.Alloy, 0L) } },
        { "210001_210003", "5", new[] { (MoneyType.Element, 5L), (MoneyType.Alloy, 0L) } }, // short amount list: logged, 0
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void PricesAreReadFromTwoParallelLists(string types, string amounts, (MoneyType, long)[] expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, Cost.CreatCost(types, amounts).Select(c => (c.moneyType, c.cost.value)));
    }
}
