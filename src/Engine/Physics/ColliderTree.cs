using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Bounding-volume tree over the world's colliders. Rebuilt when colliders come and go, refitted when they move;
/// every array is kept between builds so a query allocates nothing.
/// </summary>
internal sealed class ColliderTree
{
    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Left;   // inner: first child (second child follows its subtree at Right); leaf: first item
        public int Right;  // inner: second child
        public int Count;  // items in a leaf, 0 for inner nodes
    }

    private const int LeafSize = 4;

    private Node[] nodes = new Node[16];
    private int nodeCount;
    private int[] items = new int[8];
    private float[] keys = new float[8];
    private int itemCount;
    private int[] stack = new int[64];
    private Vector3[] mins = Array.Empty<Vector3>();
    private Vector3[] maxs = Array.Empty<Vector3>();
    private bool[] nodeMarked = new bool[16];
    // For refitting only the paths above moved items: each node's parent, each slot's leaf, the nodes to refit.
    private int[] parents = new int[16];
    private int[] leafOf = new int[8];
    private bool[] stale = new bool[16];

    public int NodeCount => nodeCount;

    /// <summary>Builds over slots 0..count-1 whose boxes are given.</summary>
    public void Build(Vector3[] boxMin, Vector3[] boxMax, int count)
    {
        mins = boxMin;
        maxs = boxMax;
        itemCount = count;
        if (items.Length < count)
        {
            items = new int[Math.Max(count, items.Length * 2)];
            keys = new float[items.Length];
        }
        for (int i = 0; i < count; i++)
            items[i] = i;
        int needed = Math.Max(1, 2 * count);
        if (nodes.Length < needed)
            nodes = new Node[Math.Max(needed, nodes.Length * 2)];
        if (parents.Length < nodes.Length)
        {
            parents = new int[nodes.Length];
            stale = new bool[nodes.Length];
        }
        if (leafOf.Length < items.Length)
            leafOf = new int[items.Length];
        Array.Clear(stale);
        nodeCount = 0;
        if (count == 0)
            return;
        BuildRange(0, count, 0, -1);
    }

    private int BuildRange(int start, int end, int depth, int parent)
    {
        int index = nodeCount++;
        parents[index] = parent;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var clo = lo;
        var chi = hi;
        for (int i = start; i < end; i++)
        {
            int s = items[i];
            lo = Vector3.Min(lo, mins[s]);
            hi = Vector3.Max(hi, maxs[s]);
            var c = (mins[s] + maxs[s]) * 0.5f;
            clo = Vector3.Min(clo, c);
            chi = Vector3.Max(chi, c);
        }
        int count = end - start;
        if (count <= LeafSize || depth > 48)
        {
            nodes[index] = new Node { Min = lo, Max = hi, Left = start, Count = count };
            for (int i = start; i < end; i++)
                leafOf[items[i]] = index;
            return index;
        }
        var span = chi - clo;
        int axis = span.X >= span.Y && span.X >= span.Z ? 0 : span.Y >= span.Z ? 1 : 2;
        for (int i = start; i < end; i++)
        {
            int s = items[i];
            var c = mins[s] + maxs[s];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        Array.Sort(keys, items, start, count);
        int mid = start + count / 2;
        nodes[index].Min = lo;
        nodes[index].Max = hi;
        nodes[index].Count = 0;
        int left = BuildRange(start, mid, depth + 1, index);
        int right = BuildRange(mid, end, depth + 1, index);
        nodes[index].Left = left;
        nodes[index].Right = right;
        return index;
    }

    /// <summary>The box of <paramref name="slot"/> changed: the nodes above it are refitted by the next <see cref="Refit"/>.</summary>
    public void Moved(int slot)
    {
        if ((uint)slot >= (uint)itemCount || nodeCount == 0)
            return;
        for (int n = leafOf[slot]; n >= 0 && !stale[n]; n = parents[n])
            stale[n] = true;
    }

    /// <summary>
    /// Recomputes the boxes of the nodes above moved items from their items and children, as a refit of every node
    /// would (the others' inputs are unchanged, so their boxes are too).
    /// </summary>
    public void Refit()
    {
        if (nodeCount > 0)
            Refit(0);
    }

    private void Refit(int n)
    {
        if (!stale[n])
            return;
        stale[n] = false;
        ref var node = ref nodes[n];
        if (node.Count > 0)
        {
            var lo = new Vector3(float.PositiveInfinity);
            var hi = new Vector3(float.NegativeInfinity);
            for (int i = node.Left; i < node.Left + node.Count; i++)
            {
                lo = Vector3.Min(lo, mins[items[i]]);
                hi = Vector3.Max(hi, maxs[items[i]]);
            }
            node.Min = lo;
            node.Max = hi;
        }
        else
        {
            Refit(node.Left);
            Refit(node.Right);
            node.Min = Vector3.Min(nodes[node.Left].Min, nodes[node.Right].Min);
            node.Max = Vector3.Max(nodes[node.Left].Max, nodes[node.Right].Max);
        }
    }

    private void EnsureStack(int depth)
    {
        if (depth + 2 >= stack.Length)
            Array.Resize(ref stack, stack.Length * 2);
    }

    /// <summary>Slots whose boxes a ray crosses before <paramref name="maxT"/>, nearest subtree first; the visitor may shrink maxT.</summary>
    public void Ray<TVisitor>(Vector3 origin, Vector3 dir, ref float maxT, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        if (nodeCount == 0)
            return;
        var invD = new Vector3(Inv(dir.X), Inv(dir.Y), Inv(dir.Z));
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (!ShapeMath.RayAabb(origin, invD, node.Min, node.Max, maxT, out _))
                continue;
            if (node.Count > 0)
            {
                for (int i = node.Left; i < node.Left + node.Count; i++)
                {
                    int s = items[i];
                    if (ShapeMath.RayAabb(origin, invD, mins[s], maxs[s], maxT, out _))
                        visitor.Visit(s, ref maxT);
                }
                continue;
            }
            ShapeMath.RayAabb(origin, invD, nodes[node.Left].Min, nodes[node.Left].Max, maxT, out float tl);
            ShapeMath.RayAabb(origin, invD, nodes[node.Right].Min, nodes[node.Right].Max, maxT, out float tr);
            EnsureStack(sp);
            if (tl <= tr)
            {
                stack[sp++] = node.Right;
                stack[sp++] = node.Left;
            }
            else
            {
                stack[sp++] = node.Left;
                stack[sp++] = node.Right;
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> every slot whose box meets the given box.</summary>
    public void Overlap(Vector3 min, Vector3 max, List<int> results)
    {
        if (nodeCount == 0)
            return;
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (!Touches(node.Min, node.Max, min, max))
                continue;
            if (node.Count > 0)
            {
                for (int i = node.Left; i < node.Left + node.Count; i++)
                {
                    int s = items[i];
                    if (Touches(mins[s], maxs[s], min, max))
                        results.Add(s);
                }
                continue;
            }
            EnsureStack(sp);
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
    }

    /// <summary>Marks every node whose subtree holds a slot marked in <paramref name="slots"/>, for <see cref="OverlapMarked"/>.</summary>
    public void Mark(bool[] slots)
    {
        if (nodeMarked.Length < nodeCount)
            nodeMarked = new bool[Math.Max(nodeCount, nodeMarked.Length * 2)];
        // Children always follow their parent, so from the end every child is marked before its parent.
        for (int n = nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref nodes[n];
            bool any = false;
            if (node.Count > 0)
            {
                for (int i = node.Left; i < node.Left + node.Count && !any; i++)
                    any = slots[items[i]];
            }
            else
            {
                any = nodeMarked[node.Left] || nodeMarked[node.Right];
            }
            nodeMarked[n] = any;
        }
    }

    /// <summary>
    /// What <see cref="Overlap"/> finds, less the slots not marked in <paramref name="slots"/> (as given to the last
    /// <see cref="Mark"/>), in the same order; subtrees with nothing marked are not entered.
    /// </summary>
    public void OverlapMarked(Vector3 min, Vector3 max, bool[] slots, List<int> results)
    {
        if (nodeCount == 0)
            return;
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int index = stack[--sp];
            ref var node = ref nodes[index];
            if (!nodeMarked[index] || !Touches(node.Min, node.Max, min, max))
                continue;
            if (node.Count > 0)
            {
                for (int i = node.Left; i < node.Left + node.Count; i++)
                {
                    int s = items[i];
                    if (slots[s] && Touches(mins[s], maxs[s], min, max))
                        results.Add(s);
                }
                continue;
            }
            EnsureStack(sp);
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
    }

    /// <summary>The slots of <paramref name="slots"/> whose boxes touch the given box, in the order given.</summary>
    public void Touching(List<int> slots, Vector3 min, Vector3 max, List<int> results)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            int s = slots[i];
            if (Touches(mins[s], maxs[s], min, max))
                results.Add(s);
        }
    }

    private static bool Touches(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
        => a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;

    // A huge finite inverse keeps 0 * inverse from turning into NaN on axis-parallel rays.
    private static float Inv(float d) => MathF.Abs(d) < 1e-20f ? (d < 0f ? -1e30f : 1e30f) : 1f / d;
}

internal interface IRayVisitor
{
    void Visit(int slot, ref float maxT);
}
