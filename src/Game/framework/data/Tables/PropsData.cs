// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: the item catalogue.</summary>
public class PropsData : ISqlData, ICollectionData
{
    public int bagDes { get; set; }
    public int isKey { get; set; }
    public int title { get; set; }
    public int interactiveTip { get; set; }
    public int UITip { get; set; }
    public int des { get; set; }
    public string icon { get; set; } = "";
    public string lockIcon { get; set; } = "";
    public string highIcon { get; set; } = "";
    public int collectionType { get; set; }
    public int collectionIndex { get; set; }
    public int collectionShowCount { get; set; }
    public string prefab { get; set; } = "";
    public string bagPrefab { get; set; } = "";
    public string costType { get; set; } = "";
    public string costCount { get; set; } = "";
    public string speedCostCount { get; set; } = "";
    public int ID { get; set; }
    public string MakeNum { get; set; } = "";
    public int putBag { get; set; }
    public int notMapObject { get; set; }
    public string matchInfo { get; set; } = "";
    public int bagShowCount { get; set; }
    public int isCollection { get; set; }
    public int getDes { get; set; }
    public string channel { get; set; } = "";

    /// <summary>Items made per batch: story mode takes the first "|" field, any other mode the second (the first when only one is given).</summary>
    public int GetMakeNum(bool speedMode)
    {
        string[] fields = TableText.Split(MakeNum, TableText.AltSeparator);
        if (fields.Length == 0)
            return 0;
        int index = speedMode && fields.Length > 1 ? 1 : 0;
        return TableText.ToInt(fields[index]);
    }

    /// <summary>Story price: currency ids of <see cref="costType"/> paired with <see cref="costCount"/>; entries without a currency or a positive amount are no price.</summary>
    public List<CostEntry> GetStoryCost()
    {
        int[] types = TableText.SplitInts(costType);
        string[] counts = TableText.Split(costCount);
        var cost = new List<CostEntry>(types.Length);
        for (int i = 0; i < types.Length; i++)
        {
            long amount = ToLong(TableText.At(counts, i));
            if (types[i] != 0 && amount > 0)
                cost.Add(new CostEntry(types[i], amount));
        }

        return cost;
    }

    /// <summary>Speed price in tokens.</summary>
    public List<CostEntry> GetSpeedCost()
    {
        var cost = new List<CostEntry>(1);
        long amount = ToLong(speedCostCount);
        if (amount > 0)
            cost.Add(new CostEntry(CurrencyID.Token, amount));
        return cost;
    }

    public List<CostEntry> GetCost(bool speedMode) => speedMode ? GetSpeedCost() : GetStoryCost();

    public bool HasCost(bool speedMode) => GetCost(speedMode).Count > 0;

    /// <summary>The price of a number of batches; none for fewer than one batch.</summary>
    public List<CostEntry> GetCraftCost(bool speedMode, int batches)
    {
        List<CostEntry> cost = GetCost(speedMode);
        if (batches <= 0)
            return new List<CostEntry>();
        for (int i = 0; i < cost.Count; i++)
            cost[i] = cost[i] with { count = SaturatingMultiply(cost[i].count, batches) };
        return cost;
    }

    /// <summary>Items made by a number of batches in a mode.</summary>
    public long GetCraftCount(bool speedMode, int batches) =>
        batches <= 0 ? 0 : SaturatingMultiply(GetMakeNum(speedMode), batches);

    /// <summary>The high-definition icon, or the normal one when the row has none.</summary>
    public string GetHighIcon() => string.IsNullOrEmpty(highIcon) ? icon : highIcon;

    public string GetBagModelPath() => "Props/Watch/" + bagPrefab + ".prefab";

    /// <summary>A received item goes into the bag list only when <see cref="putBag"/> is 0.</summary>
    public bool GoesToBag() => putBag == 0;

    private static long ToLong(string text) =>
        long.TryParse(text?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;

    private static long SaturatingMultiply(long a, long b)
    {
        try
        {
            return checked(a * b);
        }
        catch (OverflowException)
        {
            return (a < 0) ^ (b < 0) ? long.MinValue : long.MaxValue;
        }
    }
}
