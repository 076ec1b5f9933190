using System.Numerics;

namespace Nightward.Engine;

/// <summary>Insets of a layout group's children from its edges, in canvas units.</summary>
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;
}

/// <summary>Sizes a layout group uses for one element instead of its rectangle's, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;

    /// <summary>Negative: not set (the rectangle's own size counts).</summary>
    public float preferredWidth = -1f;

    public float preferredHeight = -1f;
}

/// <summary>
/// The layout step of the UI (run top-down each time the canvases are laid out, before the children of the
/// object are placed): fitters size their own rectangle, groups place their children.
/// </summary>
internal interface ILayoutController
{
    void SetLayout();
}

/// <summary>
/// Base of the layout groups: places the active children (sibling order; a <see cref="LayoutElement"/> may keep one
/// out) inside the rectangle less <see cref="padding"/>, the block of them aligned by <see cref="childAlignment"/>.
/// Placed children get top-left anchors. Their sizes are their own unless the group controls them.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    public RectOffset padding = new();

    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private protected readonly List<RectTransform> items = new();

    [NonSerialized] private RectTransform? rt;

    public RectTransform rectTransform => rt is not null && rt.gameObject is not null ? rt : rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Width and height the children need, padding included (what a content size fitter asks for).</summary>
    public Vector2 preferredSize
    {
        get
        {
            Collect();
            return Preferred();
        }
    }

    void ILayoutController.SetLayout() => LayOutNow();

    /// <summary>
    /// Places the children at once, enabled or not: for an owner that sets texts and switches the group off before
    /// a layout pass may reach it (a hidden parent skips the pass).
    /// </summary>
    public void LayOutNow()
    {
        Collect();
        if (items.Count > 0)
            Place();
    }

    private protected abstract Vector2 Preferred();

    private protected abstract void Place();

    /// <summary>Horizontal (0 left, 0.5 centre, 1 right) and vertical (0 top, 0.5 middle, 1 bottom) fraction of the alignment.</summary>
    private protected Vector2 AlignmentFraction => new((int)childAlignment % 3 * 0.5f, (int)childAlignment / 3 * 0.5f);

    private protected void Collect()
    {
        items.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeSelf || go.GetComponent<RectTransform>() is not { } r)
                continue;
            if (go.GetComponent<LayoutElement>() is { } le && le.enabled && le.ignoreLayout)
                continue;
            items.Add(r);
        }
    }

    /// <summary>
    /// The size the group counts for a child: a layout element's preferred size where set; else, along an axis the
    /// group controls, a text's own preferred size; else the rectangle's.
    /// </summary>
    internal static Vector2 SizeOf(RectTransform r, bool preferWidth = false, bool preferHeight = false)
    {
        var size = r.rect.size;
        bool setW = false, setH = false;
        if (r.gameObject.GetComponent<LayoutElement>() is { } le && le.enabled)
        {
            if (setW = le.preferredWidth >= 0f)
                size.X = le.preferredWidth;
            if (setH = le.preferredHeight >= 0f)
                size.Y = le.preferredHeight;
        }
        if ((preferWidth && !setW || preferHeight && !setH) && r.gameObject.GetComponent<Text>() is { enabled: true } text)
        {
            var want = text.preferredSize;
            if (preferWidth && !setW)
                size.X = want.X;
            if (preferHeight && !setH)
                size.Y = want.Y;
        }
        return size;
    }

    /// <summary>Puts a child's rectangle at (x, y) from the group's top-left corner (y down), with that size.</summary>
    private protected void SetChild(RectTransform child, float x, float y, Vector2 size, bool setWidth, bool setHeight)
    {
        var topLeft = new Vector2(0f, 1f);
        if (child.anchorMin != topLeft)
            child.anchorMin = topLeft;
        if (child.anchorMax != topLeft)
            child.anchorMax = topLeft;
        var d = child.sizeDelta;
        if (setWidth)
            d.X = size.X;
        if (setHeight)
            d.Y = size.Y;
        if (d != child.sizeDelta)
            child.sizeDelta = d;
        var actual = child.rect.size;
        var pos = new Vector2(x + actual.X * child.pivot.X, -(y + actual.Y * (1f - child.pivot.Y)));
        if (child.anchoredPosition != pos)
            child.anchoredPosition = pos;
    }
}

/// <summary>
/// A row (horizontal) or column (vertical) with <see cref="spacing"/> between children. With child control the
/// group sets each child's size along that axis (its preferred size, or the group's inner size across); force
/// expand shares the spare room out among the children (as size when controlled, as room around them when not).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    public bool childControlWidth;

    public bool childControlHeight;

    public bool childForceExpandWidth;

    public bool childForceExpandHeight;

    public bool reverseArrangement;

    private protected abstract int MainAxis { get; }

    private protected Vector2 ChildSize(RectTransform child) => SizeOf(child, childControlWidth, childControlHeight);

    private protected override Vector2 Preferred()
    {
        int main = MainAxis, cross = 1 - main;
        float along = 0f, across = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var s = ChildSize(items[i]);
            along += Get(s, main);
            across = MathF.Max(across, Get(s, cross));
        }
        along += spacing * Math.Max(0, items.Count - 1);
        var result = Vector2.Zero;
        Set(ref result, main, along + (main == 0 ? padding.horizontal : padding.vertical));
        Set(ref result, cross, across + (cross == 0 ? padding.horizontal : padding.vertical));
        return result;
    }

    private protected override void Place()
    {
        int main = MainAxis, cross = 1 - main;
        var r = rectTransform.rect;
        var inner = new Vector2(r.width - padding.horizontal, r.height - padding.vertical);
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        float used = spacing * (items.Count - 1);
        for (int i = 0; i < items.Count; i++)
            used += Get(ChildSize(items[i]), main);
        float spare = Get(inner, main) - used;
        float share = expandMain && spare > 0f ? spare / items.Count : 0f;
        var align = AlignmentFraction;
        // A block smaller than the room sits where the alignment puts it.
        float start = share > 0f || spare <= 0f ? 0f : spare * Get(align, main);
        float at = start;
        for (int k = 0; k < items.Count; k++)
        {
            var child = items[reverseArrangement ? items.Count - 1 - k : k];
            var size = ChildSize(child);
            float slotMain = Get(size, main) + share;
            if (controlMain)
                Set(ref size, main, slotMain);
            if (controlCross && expandCross)
                Set(ref size, cross, Get(inner, cross));
            float offMain = controlMain ? 0f : (slotMain - Get(size, main)) * Get(align, main);
            float offCross = (Get(inner, cross) - Get(size, cross)) * Get(align, cross);
            float x = padding.left + (main == 0 ? at + offMain : offCross);
            float y = padding.top + (main == 1 ? at + offMain : offCross);
            SetChild(child, x, y, size, controlMain && main == 0 || controlCross && cross == 0, controlMain && main == 1 || controlCross && cross == 1);
            at += slotMain + spacing;
        }
    }

    private protected static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private protected static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}

/// <summary>Lays its active children out in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

/// <summary>Lays its active children out in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}

/// <summary>
/// Cells of <see cref="cellSize"/> in rows (or columns with <see cref="startAxis"/> Vertical) from the top-left, in
/// sibling order. Flexible fits as many per row as the width takes; a fixed column or row count sets it.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public Axis startAxis = Axis.Horizontal;

    public Constraint constraint = Constraint.Flexible;

    public int constraintCount = 2;

    /// <summary>Columns and rows for <paramref name="count"/> cells in the current rectangle.</summary>
    public (int columns, int rows) Grid(int count)
    {
        if (count <= 0)
            return (0, 0);
        int n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                return (Math.Min(n, count), (count + n - 1) / n);
            case Constraint.FixedRowCount:
                return ((count + n - 1) / n, Math.Min(n, count));
        }
        var r = rectTransform.rect;
        if (startAxis == Axis.Horizontal)
        {
            int cols = Fit(r.width - padding.horizontal, cellSize.X, spacing.X, count);
            return (cols, (count + cols - 1) / cols);
        }
        int rows = Fit(r.height - padding.vertical, cellSize.Y, spacing.Y, count);
        return ((count + rows - 1) / rows, rows);
    }

    private static int Fit(float room, float cell, float gap, int count)
    {
        if (cell + gap <= 0f)
            return count;
        int n = (int)MathF.Floor((room + gap + 0.001f) / (cell + gap));
        return Math.Clamp(n, 1, count);
    }

    private protected override Vector2 Preferred()
    {
        var (cols, rows) = Grid(items.Count);
        return new Vector2(
            padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    private protected override void Place()
    {
        var (cols, rows) = Grid(items.Count);
        var r = rectTransform.rect;
        var block = Preferred() - new Vector2(padding.horizontal, padding.vertical);
        var inner = new Vector2(r.width - padding.horizontal, r.height - padding.vertical);
        var align = AlignmentFraction;
        float ox = padding.left + MathF.Max(0f, inner.X - block.X) * align.X;
        float oy = padding.top + MathF.Max(0f, inner.Y - block.Y) * align.Y;
        for (int i = 0; i < items.Count; i++)
        {
            int col = startAxis == Axis.Horizontal ? i % cols : i / rows;
            int row = startAxis == Axis.Horizontal ? i / cols : i % rows;
            SetChild(items[i], ox + col * (cellSize.X + spacing.X), oy + row * (cellSize.Y + spacing.Y), cellSize, true, true);
        }
    }
}

/// <summary>
/// Sizes its own rectangle to what its content needs, per axis: the preferred size of a layout group on the same
/// object, else of a layout element there, else of its text. The edge at the pivot stays put.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    public FitMode horizontalFit;

    public FitMode verticalFit;

    void ILayoutController.SetLayout()
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)
            return;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is null)
            return;
        Vector2 want;
        if (gameObject.GetComponent<LayoutGroup>() is { } g && g.enabled)
            want = g.preferredSize;
        else
            want = LayoutGroup.SizeOf(rt, horizontalFit == FitMode.PreferredSize, verticalFit == FitMode.PreferredSize);
        var have = rt.rect.size;
        if (horizontalFit == FitMode.PreferredSize && MathF.Abs(have.X - want.X) > 1e-3f)
            rt.SetSizeWithCurrentAnchors(0, want.X);
        if (verticalFit == FitMode.PreferredSize && MathF.Abs(have.Y - want.Y) > 1e-3f)
            rt.SetSizeWithCurrentAnchors(1, want.Y);
    }
}
