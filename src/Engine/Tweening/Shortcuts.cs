/*
 * Builds tweens from a getter and a setter that close over the object, then sets that object as
 * target so Tween.Matches can find them. The getter is read when the tween starts, not when the
 * shortcut is called, so a delayed or sequenced tween begins from the value at that time;
 * DORotateZ differs by keeping its own angle. The delegates test the object first, so once it
 * tests false the tween runs on without writing.
 */
using System.Numerics;

namespace Nightward.Engine;

/// <summary>Tweens of common UI and transform values; each has the changed object as its target.</summary>
public static class TweenShortcuts
{
    public static FloatTweener DOFade(this CanvasGroup g, float endAlpha, float duration) =>
        Tweens.To(() => g ? g.alpha : 0f, v => { if (g) g.alpha = v; }, endAlpha, duration).SetTarget(g);

    /// <summary>
    /// Only alpha is written, so r, g and b stay free for other code while the fade runs.
    /// </summary>
    public static FloatTweener DOFade(this Graphic g, float endAlpha, float duration) =>
        Tweens.To(() => g ? g.color.a : 0f, v => { if (g) g.color.a = v; }, endAlpha, duration).SetTarget(g);

    /// <summary>
    /// Writes alpha too, so this and a DOFade on the same graphic overwrite each other.
    /// </summary>
    public static ColorTweener DOColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g ? g.color : default, v => { if (g) g.color = v; }, end, duration).SetTarget(g);

    public static FloatTweener DOFillAmount(this Image image, float end, float duration) =>
        Tweens.To(() => image ? image.fillAmount : 0f, v => { if (image) image.fillAmount = v; }, end, duration).SetTarget(image);

    public static Vector2Tweener DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt ? rt.anchoredPosition : default, v => { if (rt) rt.anchoredPosition = v; }, end, duration).SetTarget(rt);

    /// <summary>
    /// Y is read again at each write, so a DOAnchorPosY tween can run on the same rt at the same
    /// time.
    /// </summary>
    public static FloatTweener DOAnchorPosX(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt ? rt.anchoredPosition.X : 0f, v => { if (rt) rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y); }, end, duration).SetTarget(rt);

    public static FloatTweener DOAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt ? rt.anchoredPosition.Y : 0f, v => { if (rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v); }, end, duration).SetTarget(rt);

    public static Vector2Tweener DOSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt ? rt.sizeDelta : default, v => { if (rt) rt.sizeDelta = v; }, end, duration).SetTarget(rt);

    public static Vector3Tweener DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t ? t.localPosition : default, v => { if (t) t.localPosition = v; }, end, duration).SetTarget(t);

    public static FloatTweener DOLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t ? t.localPosition.X : 0f, v => { if (t) { var p = t.localPosition; p.X = v; t.localPosition = p; } }, end, duration).SetTarget(t);

    public static Vector3Tweener DOMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t ? t.position : default, v => { if (t) t.position = v; }, end, duration).SetTarget(t);

    public static Vector3Tweener DOScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t ? t.localScale : default, v => { if (t) t.localScale = v; }, end, duration).SetTarget(t);

    public static Vector3Tweener DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end, end, end), duration);

    /// <summary>Local rotation by euler angles (degrees), interpolated angle by angle.</summary>
    public static Vector3Tweener DOLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t ? t.localEulerAngles : default, v => { if (t) t.localEulerAngles = v; }, endEuler, duration).SetTarget(t);

    /// <summary>
    /// World angles, each interpolated as a plain number with no shortest way round: 350 to 10
    /// passes 180 halfway with a linear ease, not 0.
    /// </summary>
    public static Vector3Tweener DORotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.To(() => t ? t.eulerAngles : default, v => { if (t) t.eulerAngles = v; }, endEuler, duration).SetTarget(t);

    /// <summary>Rotation about z (the UI's rotation), in degrees.</summary>
    public static FloatTweener DORotateZ(this Transform t, float endDegrees, float duration)
    {
        // Read once, when the shortcut is called; outside changes to the angle after that do not
        // move the start.
        float z = t ? t.localEulerAngles.Z : 0f;
        return Tweens.To(() => z, v =>
        {
            // The getter returns this last written angle, not what the transform reports. After a
            // turn to 720, a Replay to 0 therefore unwinds two full turns.
            z = v;
            if (t)
            {
                var e = t.localEulerAngles;
                t.localEulerAngles = new Vector3(e.X, e.Y, v);
            }
        }, endDegrees, duration).SetTarget(t);
    }
}
