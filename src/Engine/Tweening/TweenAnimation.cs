/*
 * Plays one configured tween on its own object. Capture stores the start value once, and Make
 * builds a paused tween around it, handing the same one back while it is active. The DO methods
 * steer that tween: those that can set it going call Make first, while pausing, rewinding and
 * killing act only on one that exists. DOKill drops the tween but keeps the captured start for the
 * next one made.
 */
using System.Numerics;

namespace Nightward.Engine;

public enum TweenAnimationType
{
    LocalMove,
    AnchorPos,
    Scale,
    RotateZ,
    Fade,
    Color,
}

/// <summary>
/// A tween set up on an object in its asset file (a "part tween"): what to change, to what, how long, and how
/// it loops. It is made once, kept after it ends, and played from code: <see cref="DORestart"/> from the start,
/// <see cref="DOPlayBackwards"/> back to the start. Start values are those the object has when it wakes.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Scale;
    /// <summary>
    /// LocalMove and Scale use the whole vector, AnchorPos its X and Y, RotateZ only Z and Fade
    /// only X; Color uses endColor instead.
    /// </summary>
    public Vector3 endValue = Vector3.One;
    public Color endColor = Color.white;
    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.OutQuad;

    /// <summary>Loops; -1 loops for ever (such tweens are left alone by window transitions).</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;
    public bool isRelative;

    /// <summary>Play once when the object first wakes.</summary>
    public bool autoPlay;

    /// <summary>Real time, so it plays while the game's time scale is 0.</summary>
    public bool ignoreTimeScale = true;

    [NonSerialized] private Tween? tween;
    [NonSerialized] private bool captured;
    [NonSerialized] private Vector3 startVector;
    [NonSerialized] private Color startColor;
    [NonSerialized] private float startFloat;

    /// <summary>The tween, made on first use.</summary>
    public Tween? tweenObject => Make();

    protected override void Awake()
    {
        Capture();
        if (autoPlay)
            DORestart();
    }

    protected override void OnDestroy()
    {
        // Ends the tween with the component, since its setters go on using transform and
        // gameObject while it runs.
        tween?.Kill();
        tween = null;
    }

    public void DORestart()
    {
        var t = Make();
        if (t == null)
            return;
        // Restart applies the start value only to a tween that has already started; a new one with
        // a delay would otherwise leave the object as it stands until the delay is over.
        Reset();
        t.Restart();
    }

    /// <summary>
    /// Runs back from the present position without waiting for the delay. A tween that has not
    /// started has nothing to undo, and Tick just stops it.
    /// </summary>
    public void DOPlayBackwards() => Make()?.PlayBackwards();

    public void DOPlayForward() => Make()?.PlayForward();

    public void DOPause() => tween?.Pause();

    public void DOComplete() => Make()?.Complete();

    public void DORewind() => tween?.Rewind();

    public void DOKill()
    {
        tween?.Kill();
        tween = null;
    }

    private void Capture()
    {
        if (captured)
            return;
        // Stays set after DOKill: capturing again in mid-run would take a half-moved value as the
        // start.
        captured = true;
        switch (animationType)
        {
            case TweenAnimationType.LocalMove: startVector = transform.localPosition; break;
            case TweenAnimationType.AnchorPos: startVector = new Vector3(RT().anchoredPosition, 0); break;
            case TweenAnimationType.Scale: startVector = transform.localScale; break;
            case TweenAnimationType.RotateZ: startFloat = transform.localEulerAngles.Z; break;
            case TweenAnimationType.Fade: startFloat = Alpha(); break;
            case TweenAnimationType.Color: startColor = gameObject.GetComponent<Graphic>()?.color ?? Color.white; break;
        }
    }

    private void Reset()
    {
        switch (animationType)
        {
            case TweenAnimationType.LocalMove: transform.localPosition = startVector; break;
            case TweenAnimationType.AnchorPos: RT().anchoredPosition = new Vector2(startVector.X, startVector.Y); break;
            case TweenAnimationType.Scale: transform.localScale = startVector; break;
            case TweenAnimationType.Fade: SetAlpha(startFloat); break;
            case TweenAnimationType.Color:
                if (gameObject.GetComponent<Graphic>() is { } g)
                    g.color = startColor;
                break;
        }
    }

    private Tween? Make()
    {
        if (tween != null && tween.IsActive())
            return tween;
        if (!this)
            return null;
        Capture();
        // Built on the captured start, not the present value, so repeated runs do not drift: a
        // start of 10 with an endValue of 5 ends at 15 each time.
        var end = isRelative ? startVector + endValue : endValue;
        Tween t = animationType switch
        {
            TweenAnimationType.LocalMove => Tweens.To(() => startVector, v => transform.localPosition = v, end, duration),
            TweenAnimationType.AnchorPos => Tweens.To(() => new Vector2(startVector.X, startVector.Y), v => RT().anchoredPosition = v, new Vector2(end.X, end.Y), duration),
            TweenAnimationType.Scale => Tweens.To(() => startVector, v => transform.localScale = v, end, duration),
            TweenAnimationType.RotateZ => Tweens.To(() => startFloat, v => { var e = transform.localEulerAngles; transform.localEulerAngles = new Vector3(e.X, e.Y, v); },
                isRelative ? startFloat + endValue.Z : endValue.Z, duration),
            TweenAnimationType.Fade => Tweens.To(() => startFloat, SetAlpha, isRelative ? startFloat + endValue.X : endValue.X, duration),
            _ => Tweens.To(() => startColor, v => { if (gameObject.GetComponent<Graphic>() is { } g) g.color = v; }, endColor, duration),
        };
        // The target is this component, so an operation by its transform or graphic does not match
        // the tween.
        t.SetDelay(delay).SetEase(ease).SetLoops(loops, loopType).SetUpdate(ignoreTimeScale).SetAutoKill(false).SetTarget(this);
        // A new tween has playing set, so without this merely reading tweenObject would start the
        // animation.
        t.Pause();
        tween = t;
        return t;
    }

    /// <summary>
    /// Adds the RectTransform when it is missing, so even Capture can change the object.
    /// </summary>
    private RectTransform RT() => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Looks in the same order as SetAlpha, CanvasGroup before Graphic, so the alpha read and the
    /// alpha written belong to one component; with neither present it gives 1.
    /// </summary>
    private float Alpha() =>
        gameObject.GetComponent<CanvasGroup>() is { } g ? g.alpha : gameObject.GetComponent<Graphic>()?.color.a ?? 1f;

    private void SetAlpha(float a)
    {
        if (!this)
            return;
        if (gameObject.GetComponent<CanvasGroup>() is { } g)
            g.alpha = a;
        else if (gameObject.GetComponent<Graphic>() is { } gr)
            gr.color.a = a;
    }
}
