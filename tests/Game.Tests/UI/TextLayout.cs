using Nightward.Engine;
using Nightward.Framework.Data;
using Nightward.Tests.Screens;

namespace Nightward.Tests.UI;

/// <summary>What of a window a player would see out of place: a text leaving its box, a shown box leaving the screen.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Each text under <paramref name="root"/> that leaves its box. With <paramref name="hiddenToo"/> the hidden
    /// ones count as well, a label not yet woken (on a page not shown) given its text first; else only what shows.
    /// </summary>
    public static List<string> Texts(GameObject root, FontMetrics font, bool hiddenToo)
    {
        var faults = new List<string>();
        if (hiddenToo)
        {
            foreach (Label label in root.GetComponentsInChildren<Label>(true))
            {
                Text t = label.GetComponent<Text>();
                if (t != null && string.IsNullOrEmpty(t.text) && label.Key > 0)
                    t.text = Language.GetContent(label.Key, label.flag);
            }
        }
        foreach (Text t in root.GetComponentsInChildren<Text>(hiddenToo))
        {
            if (!t.enabled || !hiddenToo && !Shown(t))
                continue;
            foreach (string f in TextFit.Faults(t, font))
                faults.Add(PathOf(t) + " \"" + Short(t.text) + "\" (" + t.fontSize + ") " + f);
        }
        return faults;
    }

    /// <summary>
    /// Each shown box under <paramref name="root"/> cut by the screen's edge: partly on it, partly off (a scroll
    /// list's or a clipped panel's rows are cut by their view instead).
    /// </summary>
    public static List<string> OffScreen(GameObject root)
    {
        var faults = new List<string>();
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (Graphic g in root.GetComponentsInChildren<Graphic>(false))
        {
            if (!Shown(g) || g.GetComponentInParent<ScrollRect>() != null || g.GetComponentInParent<RectMask2D>() != null)
                continue;
            Rect r = ScreenLayoutTests.Box(g.rectTransform);
            // Wholly off the screen is put away (a panel slid out of view), not cut.
            bool away = r.xMax <= screen.xMin || r.xMin >= screen.xMax || r.yMax <= screen.yMin || r.yMin >= screen.yMax;
            if (!away && (r.xMin < screen.xMin - 1f || r.yMin < screen.yMin - 1f || r.xMax > screen.xMax + 1f || r.yMax > screen.yMax + 1f))
                faults.Add(PathOf(g) + " reaches off the screen " + r);
        }
        return faults;
    }

    /// <summary>Drawn: on, not see-through, not faded out by a group above it, and (a text) not empty.</summary>
    public static bool Shown(Graphic g)
    {
        if (!g || !g.enabled || !g.gameObject.activeInHierarchy || g.color.a <= 0.01f)
            return false;
        if (g is Text text && string.IsNullOrWhiteSpace(text.text))
            return false;
        float alpha = 1f;
        for (Transform t = g.transform; t; t = t.parent)
        {
            CanvasGroup group = t.GetComponent<CanvasGroup>();
            if (group && group.enabled)
                alpha *= group.alpha;
        }
        return alpha > 0.01f;
    }

    private static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\n", "\\n");

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (Transform t = c.transform; t && t.GetComponent<Nightward.Framework.UI.UIViewBase>() == null && t.parent; t = t.parent)
            names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
