namespace Nightward.Engine.Backends;

/// <summary>
/// Puts a frame's UI elements in an order that draws the same picture in fewer draws. Each change of texture, draw
/// mode or clip between two elements is a draw of its own (a clip change a whole flush), a few us of the drawing
/// thread each under a software renderer, and a HUD alternates its panels, icons and letters. Elements that share no
/// pixel may be drawn in either order, so an element is free to draw once every element before it that it overlaps
/// is drawn: the next is the first free one drawn like the last, else one of the group that leaves the fewest of
/// its own to a later draw. Any two that overlap keep their order.
/// </summary>
internal sealed class UIDrawOrder
{
    /// <summary>An element as the ordering sees it: the window pixels it may touch (left, top, right, bottom) and
    /// what it is drawn with. Elements with the same nonzero key can share a draw; key 0 shares with nothing.</summary>
    public readonly record struct Element(float left, float top, float right, float bottom, long key);

    private readonly List<Element> elements = new();
    // Per element: how many elements before it that it overlaps are not drawn yet (-1 once drawn), its group.
    private int[] waiting = Array.Empty<int>();
    private int[] group = Array.Empty<int>();
    private int[] order = Array.Empty<int>();
    // Per group: its elements not drawn yet, those of them free to draw now, and the first of those.
    private int[] left = Array.Empty<int>();
    private int[] free = Array.Empty<int>();
    private int[] firstFree = Array.Empty<int>();

    public void Clear() => elements.Clear();

    public void Add(in Element element) => elements.Add(element);

    /// <summary>The elements' indices in drawing order (valid until the next <see cref="Clear"/>).</summary>
    public ReadOnlySpan<int> Order()
    {
        int n = elements.Count;
        if (waiting.Length < n)
        {
            int size = Math.Max(n, waiting.Length * 2);
            waiting = new int[size];
            order = new int[size];
            group = new int[size];
            left = new int[size];
            free = new int[size];
            firstFree = new int[size];
        }
        // Each element's group (those with one key; a key of 0 is a group of its own) and how many elements before it
        // it overlaps: it may be drawn once they all are. A HUD is a few dozen elements, so every pair is cheaper
        // than a spatial index.
        int groups = 0;
        for (int i = 0; i < n; i++)
        {
            long key = elements[i].key;
            int g = -1;
            for (int j = 0; key != 0 && j < i; j++)
            {
                if (elements[j].key == key)
                {
                    g = group[j];
                    break;
                }
            }
            if (g < 0)
            {
                g = groups++;
                left[g] = 0;
            }
            group[i] = g;
            left[g]++;
            int count = 0;
            for (int j = 0; j < i; j++)
            {
                if (Overlap(elements[i], elements[j]))
                    count++;
            }
            waiting[i] = count;
        }
        int current = -1;
        for (int placed = 0; placed < n; placed++)
        {
            // The first free element of the group drawn last; else a group begun again draws the most of what is
            // left of it: the one with the fewest elements still waiting, then the most free, then the first.
            int next = -1;
            for (int g = 0; g < groups; g++)
            {
                free[g] = 0;
                firstFree[g] = -1;
            }
            for (int i = 0; i < n; i++)
            {
                if (waiting[i] != 0)
                    continue;
                int g = group[i];
                if (g == current)
                {
                    next = i;
                    break;
                }
                if (free[g]++ == 0)
                    firstFree[g] = i;
            }
            if (next < 0)
            {
                int best = -1;
                for (int g = 0; g < groups; g++)
                {
                    if (free[g] == 0)
                        continue;
                    if (best < 0 || Better(g, best))
                        best = g;
                }
                next = firstFree[best];
            }
            waiting[next] = -1;
            order[placed] = next;
            current = group[next];
            left[current]--;
            for (int i = next + 1; i < n; i++)
            {
                if (waiting[i] > 0 && Overlap(elements[i], elements[next]))
                    waiting[i]--;
            }
        }
        return order.AsSpan(0, n);
    }

    private bool Better(int g, int than)
    {
        int wait = left[g] - free[g], thanWait = left[than] - free[than];
        if (wait != thanWait)
            return wait < thanWait;
        if (free[g] != free[than])
            return free[g] > free[than];
        return firstFree[g] < firstFree[than];
    }

    /// <summary>The draws the elements take in <paramref name="order"/>: one per run of a nonzero key, one per element of key 0.</summary>
    public int Draws(ReadOnlySpan<int> order)
    {
        int draws = 0;
        long last = 0;
        foreach (int i in order)
        {
            long key = elements[i].key;
            if (key == 0 || key != last)
                draws++;
            last = key;
        }
        return draws;
    }

    private static bool Overlap(in Element a, in Element b) =>
        a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;
}
