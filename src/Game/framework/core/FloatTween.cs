namespace Nightward.Framework.Core;

/// <summary>
/// A linear float tween through a getter and a setter, advanced by whoever owns it with unscaled time.
/// Killing it stops it where it stands, without setting the end value.
/// </summary>
public sealed class FloatTween
{
    private readonly Action<float> setter;
    private readonly float from;
    private readonly float to;
    private readonly float duration;
    private float elapsed;
    private bool active = true;
    private bool playing = true;

    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        from = getter?.Invoke() ?? 0f;
        this.to = to;
        this.duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
    }

    public float EndValue => to;

    public bool IsActive() => active;

    public bool IsPlaying() => active && playing;

    public void Kill() => active = false;

    public void Pause() => playing = false;

    public void Play() => playing = true;

    /// <summary>Advances by <paramref name="unscaledDelta"/> seconds; the end value is set on the step that reaches the duration.</summary>
    public void Update(float unscaledDelta)
    {
        if (!IsPlaying())
            return;
        elapsed += unscaledDelta > 0 ? unscaledDelta : 0;
        float t = duration <= 0 ? 1f : Math.Min(elapsed / duration, 1f);
        // Inactive before the setter runs, so a setter that starts another tween sees this one finished.
        if (t >= 1f)
            active = false;
        setter(t >= 1f ? to : from + (to - from) * t);
    }
}
