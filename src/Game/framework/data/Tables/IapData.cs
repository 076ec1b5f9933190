// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: one row per offer.</summary>
public class IapData : ISqlData, IapDataBase
{
    public int ID { get; set; }
    public int switchStation { get; set; }
    public int consume { get; set; }
    public int adsType { get; set; }
    public int getDes { get; set; }
    public int des { get; set; }
    public int type { get; set; }
    public string propID { get; set; } = "";
    public string propCount { get; set; } = "";
    public int level { get; set; }
    public int title { get; set; }
    public string icon { get; set; } = "";
    public int hot { get; set; }
    public float sale { get; set; }
    public string channel { get; set; } = "";

    // Read by the offer engine beyond the store's columns.
    public int unlockiap { get; set; }
    public int consumeCount { get; set; }
    public float rmb { get; set; }
    public float usd { get; set; }

    public const int ConsumeAds = 1;
    public const int ConsumeFree = 3;

    public bool IsAdsOffer() => consume == ConsumeAds;

    public bool IsFreeOffer() => consume == ConsumeFree;

    /// <summary>Several goods joined by "_" make a bag of goods.</summary>
    public bool IsBag() => propID != null && propID.Contains(TableText.ListSeparator);

    public string[] GetPropIDs() => TableText.Split(propID).Select(p => p.Trim()).ToArray();

    public float[] GetCounts() => TableText.SplitFloats(propCount);

    /// <summary>
    /// The count of a claim: entry <paramref name="index"/> of <see cref="propCount"/>, starting again after the last,
    /// so a single good's successive claims cycle through the list; 0 when the column is empty.
    /// </summary>
    public float GetCount(int index)
    {
        float[] counts = GetCounts();
        if (counts.Length == 0)
            return 0;
        int i = index % counts.Length;
        return counts[i < 0 ? i + counts.Length : i];
    }

    /// <summary>The discount as shown: sale × 100 percent.</summary>
    public float GetDiscountPercent() => (float)Math.Round(sale * 100.0, 4);

    /// <summary>
    /// The offers of a store tab: tab 0 lists every offer with hot above 0 by ascending hot; tabs 1 to 4 list the
    /// offers of that type that are no advert offer and are switched on, by ascending level. Ties keep table order.
    /// </summary>
    public static List<IapData> GetStoreList(IEnumerable<IapData> rows, int tab)
    {
        IEnumerable<IapData> valid = rows?.Where(r => r != null) ?? Enumerable.Empty<IapData>();
        if (tab == 0)
            return valid.Where(r => r.hot > 0).OrderBy(r => r.hot).ToList();
        if (tab < 1 || tab > 4)
            return new List<IapData>();
        return valid.Where(r => r.type == tab && r.consume != ConsumeAds && r.switchStation == 0).OrderBy(r => r.level).ToList();
    }
}
