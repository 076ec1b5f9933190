/*
 * Pairs a currency with an amount and does arithmetic on the pair. Results go through the
 * constructor, which strips the sign; only adding or subtracting two prices of different
 * currencies bypasses it and yields the default value.
 */
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Game.Economy;

/// <summary>A price in one currency. Amounts are always kept as their absolute value; the default is no price.</summary>
public struct Cost
{
    public MoneyType moneyType;
    public LongField cost;

    public Cost(MoneyType type, long amount)
    {
        moneyType = type;
        // Math.Abs throws an OverflowException for long.MinValue.
        cost = new LongField(Math.Abs(amount));
    }

    /// <summary>One price per entry of the "_"-separated currency list, paired with the amount list; a bad amount is 0.</summary>
    public static Cost[] CreatCost(string type, string cost)
    {
        string[] types = TableText.Split(type);
        string[] amounts = TableText.Split(cost);
        // The currency list sets the length: "1_2" with "50" gives amounts 50 and 0 and logs an
        // error, while surplus amounts are ignored.
        var result = new Cost[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var money = (MoneyType)TableText.ToInt(types[i]);
            long amount = i < amounts.Length ? ExtendUtil.ToLong(amounts[i].Trim()) : 0;
            if (i >= amounts.Length)
                GameDebug.LogError("价格数量不足: " + type + " / " + cost);
            result[i] = new Cost(money, amount);
        }
        return result;
    }

    public static Cost operator +(Cost a, Cost b) => Same(a, b) ? new Cost(a.moneyType, a.cost.value + b.cost.value) : default;

    /// <summary>
    /// The sign is lost, so 3 - 5 gives 2; compare the amounts first to learn which is larger.
    /// </summary>
    public static Cost operator -(Cost a, Cost b) => Same(a, b) ? new Cost(a.moneyType, a.cost.value - b.cost.value) : default;

    public static Cost operator +(float a, Cost b) => new(b.moneyType, (long)(a + (float)b.cost.value));

    public static Cost operator +(Cost a, float b) => new(a.moneyType, (long)((float)a.cost.value + b));

    public static Cost operator -(float a, Cost b) => new(b.moneyType, (long)(a - (float)b.cost.value));

    public static Cost operator -(Cost a, float b) => new(a.moneyType, (long)((float)a.cost.value - b));

    /// <summary>
    /// Computed in float, exact for whole numbers only up to 16,777,216; the cast then cuts the
    /// fraction, so 0.5 * 3 gives 1.
    /// </summary>
    public static Cost operator *(float a, Cost b) => new(b.moneyType, (long)(a * (float)b.cost.value));

    public static Cost operator *(Cost a, float b) => new(a.moneyType, (long)((float)a.cost.value * b));

    /// <summary>
    /// A mismatch is logged, not thrown, so callers carry on with the default price.
    /// </summary>
    private static bool Same(Cost a, Cost b)
    {
        if (a.moneyType == b.moneyType)
            return true;
        GameDebug.LogError("Left type!= right type");
        return false;
    }

    public override readonly string ToString() => moneyType + " " + cost.value;
}
