using System.Numerics;
using Nightward.Engine;

namespace Nightward.Game.Tutorial;

/// <summary>
/// The hole of a teaching mask: a reverse mask kept over the taught control, so the control shows through the
/// darkening image under the hole and takes its own pointer, while the darkening takes every pointer elsewhere. With
/// no control, or one hidden, the mask is switched off: the darkening is whole and takes every pointer.
/// </summary>
public class TeachHole : Behaviour
{
    [NonSerialized] public RectTransform? target;
    private ReverseMask? cut;
    private RectTransform? own;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Cuts the hole over <paramref name="control"/> at once (none: closes it).</summary>
    public void Show(RectTransform? control)
    {
        target = control;
        Follow();
    }

    /// <summary>Closes the hole when it is over <paramref name="control"/>.</summary>
    public void Hide(RectTransform? control)
    {
        if (target == control)
            Show(null);
    }

    public bool Open => cut && cut.enabled;

    // The control may move (a button over a walking monster) or be laid out anew: the hole goes with it every frame.
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        cut ??= GetComponent<ReverseMask>();
        own ??= GetComponent<RectTransform>();
        Transform? parent = transform.parent;
        RectTransform? space = parent ? parent.GetComponent<RectTransform>() : null;
        bool on = target && target.gameObject.activeInHierarchy && own && space;
        if (cut && cut.enabled != on)
            cut.enabled = on;
        if (!on)
            return;
        target!.GetWorldCorners(corners);
        Vector3 a = parent!.InverseTransformPoint(corners[0]);
        Vector3 b = parent.InverseTransformPoint(corners[2]);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        Rect r = space!.rect;
        var half = new Vector2(0.5f, 0.5f);
        if (own!.anchorMin != half || own.anchorMax != half || own.pivot != half)
        {
            own.anchorMin = half;
            own.anchorMax = half;
            own.pivot = half;
        }
        Vector2 at = (min + max) / 2f - r.center;
        Vector2 size = max - min;
        if (own.anchoredPosition != at)
            own.anchoredPosition = at;
        if (own.sizeDelta != size)
            own.sizeDelta = size;
    }
}
