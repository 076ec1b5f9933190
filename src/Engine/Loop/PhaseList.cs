namespace Nightward.Engine;

/// <summary>
/// An ordered list of behaviours for one phase. Removal leaves a hole (so a running loop is never
/// disturbed) and holes are squeezed out once no loop is walking the list.
/// </summary>
internal sealed class PhaseList
{
    private readonly int slot;
    public readonly List<Behaviour?> items = new(); // null: removed while walked
    private int holes;
    public int iterating;

    public PhaseList(int slot, int capacity = 64)
    {
        this.slot = slot;
        items.Capacity = capacity;
    }

    public int Count => items.Count;

    public bool Contains(Behaviour b) => b.slots[slot] >= 0;

    public void Add(Behaviour b)
    {
        if (b.slots[slot] >= 0)
            return;
        b.slots[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = b.slots[slot];
        if (i < 0)
            return;
        items[i] = null;
        b.slots[slot] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0 || iterating > 0)
            return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null)
                continue;
            items[w] = b;
            b.slots[slot] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not null)
                items[i]!.slots[slot] = -1;
        }
        items.Clear();
        holes = 0;
    }
}
