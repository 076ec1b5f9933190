using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent's rectangle),
/// pivot (fraction of its own), anchored position (pivot from the anchor reference point) and size delta. The
/// object's <see cref="Transform.localPosition"/> follows the anchored position (x, y); moving the transform
/// directly moves the anchored position with it. Scale and z rotation are the transform's.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField, NotInFile] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField, NotInFile] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField, NotInFile] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField, NotInFile] private Vector2 m_AnchoredPosition;
    [SerializeField, NotInFile] private Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField, NotInFile] private Vector2 m_Written;
    [SerializeField, NotInFile] private bool m_HasWritten;

    /// <summary>Set by a root canvas, which places this rectangle itself.</summary>
    internal bool drivenByCanvas;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set { Adopt(); m_AnchorMin = value; Write(); }
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set { Adopt(); m_AnchorMax = value; Write(); }
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set { Adopt(); m_Pivot = value; Write(); }
    }

    public Vector2 anchoredPosition
    {
        get { Adopt(); return m_AnchoredPosition; }
        set { m_AnchoredPosition = value; Write(); }
    }

    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set { Adopt(); m_SizeDelta = value; Write(); }
    }

    /// <summary>Bottom-left corner from the lower anchor.</summary>
    [NotInFile]
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var offset = value - (anchoredPosition - m_SizeDelta * m_Pivot);
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            Write();
        }
    }

    /// <summary>Top-right corner from the upper anchor.</summary>
    [NotInFile]
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var offset = value - (anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot));
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            Write();
        }
    }

    /// <summary>The rectangle in this element's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = m_SizeDelta;
        if (axis == 0)
            d.X = size - parent.X * (m_AnchorMax.X - m_AnchorMin.X);
        else
            d.Y = size - parent.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
            throw new ArgumentException("needs room for 4 corners", nameof(corners));
        Sync();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    internal Vector2 Size()
    {
        var p = ParentSize();
        return (m_AnchorMax - m_AnchorMin) * p + m_SizeDelta;
    }

    internal RectTransform? ParentRect()
    {
        var p = transform.parentRef;
        return p == null ? null : p.gameObjectRef.RectOrNull;
    }

    private Vector2 ParentSize() => ParentRect()?.Size() ?? Vector2.Zero;

    /// <summary>Where the anchored position counts from, in the parent's space.</summary>
    internal Vector2 AnchorReference()
    {
        var parent = ParentRect();
        return parent == null ? Vector2.Zero : AnchorIn(parent.Size(), parent.m_Pivot);
    }

    private Vector2 AnchorIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var pmin = -parentPivot * parentSize;
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return pmin + parentSize * anchor;
    }

    /// <summary>Takes over a move made directly on the transform since this rectangle last placed it.</summary>
    private void Adopt(Vector2? reference = null)
    {
        if (drivenByCanvas || !m_HasWritten || transformRefOrNull() is not { } t)
            return;
        var lp = t.localPosition;
        if (lp.X != m_Written.X || lp.Y != m_Written.Y)
        {
            m_AnchoredPosition = new Vector2(lp.X, lp.Y) - (reference ?? AnchorReference());
            m_Written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Write(Vector2? reference = null)
    {
        if (drivenByCanvas || transformRefOrNull() is not { } t)
            return;
        var target = (reference ?? AnchorReference()) + m_AnchoredPosition;
        var lp = t.localPosition;
        if (lp.X != target.X || lp.Y != target.Y)
            t.localPosition = new Vector3(target.X, target.Y, lp.Z);
        m_Written = target;
        m_HasWritten = true;
    }

    /// <summary>Places the transform for the parent's current size (the layout step calls this top-down).</summary>
    internal void Sync()
    {
        Adopt();
        Write();
    }

    /// <summary>
    /// <see cref="Sync"/> under a parent rectangle of the given size and pivot (none: <paramref name="parent"/>
    /// false), which the layout step works out once for all its children instead of each child asking up the
    /// chain of parents again.
    /// </summary>
    internal void SyncIn(bool parent, Vector2 parentSize, Vector2 parentPivot)
    {
        var reference = parent ? AnchorIn(parentSize, parentPivot) : Vector2.Zero;
        Adopt(reference);
        Write(reference);
    }

    /// <summary>A root canvas's own rectangle: the window in canvas units, centred on its pivot.</summary>
    internal void SetCanvasRect(Vector2 size)
    {
        m_AnchorMin = m_AnchorMax = new Vector2(0.5f, 0.5f);
        m_Pivot = new Vector2(0.5f, 0.5f);
        m_SizeDelta = size;
        m_AnchoredPosition = Vector2.Zero;
    }

    private Transform? transformRefOrNull()
    {
        var go = gameObjectRef;
        return go is null ? null : go.transformRef;
    }
}
