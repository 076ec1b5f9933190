// The property order is the table's column order: keep it.
namespace Nightward.Framework.Data;

/// <summary>Config row: what a monster or container drops.</summary>
public class DropData : ISqlData
{
    public string propID { get; set; } = "";
    public string min { get; set; } = "";
    public string max { get; set; } = "";
    public string weight { get; set; } = "";
    public int ID { get; set; }
    public float noDrop { get; set; }
    public int saveData { get; set; }
    public string channel { get; set; } = "";

    /// <summary>The possible drops, entry by entry; a list shorter than the item list reads 0 for the missing places.</summary>
    public List<DropEntry> GetEntries()
    {
        int[] props = TableText.SplitInts(propID);
        int[] mins = TableText.SplitInts(min);
        int[] maxs = TableText.SplitInts(max);
        float[] weights = TableText.SplitFloats(weight);
        var entries = new List<DropEntry>(props.Length);
        for (int i = 0; i < props.Length; i++)
            entries.Add(new DropEntry(props[i], TableText.At(mins, i), TableText.At(maxs, i), TableText.At(weights, i)));
        return entries;
    }

    /// <summary>One drop with the game's random picks: null when the no-drop roll wins, no entry has weight, or the drawn count is 0.</summary>
    public DropItem? Roll()
    {
        if (Nightward.Framework.Core.RandomHelper.RandomValue(noDrop))
            return null;
        List<DropEntry> entries = GetEntries();
        int index = Nightward.Framework.Core.RandomHelper.RandomWeight(entries.Select(e => Math.Max(0f, e.weight)).ToArray());
        if (index < 0)
            return null;
        DropEntry entry = entries[index];
        int high = Math.Max(entry.min, entry.max);
        int count = high == int.MaxValue ? high : Nightward.Framework.Core.RandomHelper.Source.Range(entry.min, high + 1);
        return count <= 0 || entry.propID == 0 ? null : new DropItem(entry.propID, count);
    }

    /// <summary>
    /// The drop for three uniform rolls in [0, 1): the no-drop roll (nothing drops when <see cref="noDrop"/> is at
    /// least it; 0 never stops a drop, 1 always does), the entry by weight, then the count from least to greatest,
    /// both included.
    /// </summary>
    public DropItem? Roll(double noDropRoll, double entryRoll, double countRoll)
    {
        if (noDrop >= 1 || (noDrop > 0 && noDrop >= noDropRoll))
            return null;
        List<DropEntry> entries = GetEntries();
        int index = TableText.PickWeighted(entries.Select(e => e.weight).ToArray(), entryRoll);
        if (index < 0)
            return null;
        DropEntry entry = entries[index];
        int low = entry.min;
        int high = Math.Max(entry.min, entry.max);
        long span = (long)high - low + 1;
        int count = (int)(low + Math.Min(span - 1, (long)(Math.Clamp(countRoll, 0, 1) * span)));
        if (count <= 0 || entry.propID == 0)
            return null;
        return new DropItem(entry.propID, count);
    }

    /// <summary>The drop row with an id; a missing one is logged, and such a drop never drops anything.</summary>
    public static DropData? Find(IEnumerable<DropData?>? rows, int id)
    {
        if (rows != null)
        {
            foreach (DropData? row in rows)
            {
                if (row != null && row.ID == id)
                    return row;
            }
        }

        Nightward.Framework.Core.GameDebug.LogErrorFormat("{0}没有掉落物,请检查表", id);
        return null;
    }

    public bool IsSaved() => saveData == 1;
}

/// <summary>One possible drop of a drop row.</summary>
public readonly record struct DropEntry(int propID, int min, int max, float weight);

/// <summary>What a drop gave: so many of one item row.</summary>
public readonly record struct DropItem(int propID, int count);
