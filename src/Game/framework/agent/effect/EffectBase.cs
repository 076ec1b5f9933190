using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// The effect component on the root of every effect asset: it decides, from the time its handle has run, when
/// the effect is finished. Runs on the game clock times its own time scale.
/// </summary>
public class EffectBase : Behaviour, IPoolObject, ITimeCtrl
{
    /// <summary>The handle that runs this instance, or null.</summary>
    public EffectPlay? play;

    [SerializeField] private float _timeScale = 1f;

    public ObjectPool? pool { get; set; }

    public event Action<float>? onTimeScale;

    public float timeScale => _timeScale;

    public virtual void StartFirst() { }

    public virtual void Restart() { }

    public virtual void Pause() { }

    public virtual void Stop() { }

    /// <summary>The handle's run time so far, once per frame.</summary>
    public virtual void Simulate(float time) { }

    public virtual void OnGetObjectFromPool() { }

    public virtual void ReturnToPool() { }

    public float GetDelatime(bool ignorePause) =>
        _timeScale * (ignorePause ? TimeHelper.deltaTimeIgnorePause : TimeHelper.deltaTime);

    public float GetUnscaleDelatime(bool ignorePause) =>
        _timeScale * (ignorePause ? TimeHelper.unscaledDeltaTimeIgnorePause : TimeHelper.unscaledDeltaTime);

    public void SetTimescale(float timeScale)
    {
        _timeScale = timeScale;
        onTimeScale?.Invoke(timeScale);
    }

    /// <summary>Tweens the effect's own speed over <paramref name="time"/> real seconds.</summary>
    public Tween SetTimescale(float timeScale, float time) =>
        Tweens.To(() => _timeScale, SetTimescale, timeScale, time).SetUpdate(true);

    protected override void OnDestroy() => play?.OnEffectDestroyed(this);
}

/// <summary>An effect that runs until something stops it; it goes back to its pool at scale 1.</summary>
public class NormalEffect : EffectBase
{
    public override void Stop() => play?.SetComplete(true);

    public override void ReturnToPool()
    {
        if (pool == null)
            return;
        pool.ReturnObject(this, true);
        transform.localScale = System.Numerics.Vector3.One;
    }
}

/// <summary>An effect that stops once its handle has run <see cref="duation"/> seconds (−1: never).</summary>
public class TimeEffect : NormalEffect
{
    public float duation;

    public override void Simulate(float time)
    {
        if (duation != -1 && time >= duation)
            Stop();
    }
}

/// <summary>
/// A particle system driven only by its handle's clock; without a set duration it lasts as long as the system's
/// own duration and longest start delay take at the game's speed.
/// </summary>
public class ParticleEffect : TimeEffect
{
    public ParticleSystem particle = null!; // filled by the scene loader from the prefab

    /// <summary>Factor on the particle time; the duration check does not use it.</summary>
    public float speed = 1f;

    public override void StartFirst()
    {
        if (duation == 0 && particle)
            duation = (particle.main.duration + particle.main.startDelay.constantMax) / TimeHelper.gameSpeed;
    }

    public override void Restart()
    {
        if (particle)
            particle.Simulate(0f, true, true);
    }

    public override void Simulate(float time)
    {
        if (particle)
            particle.Simulate((play?.frameTime ?? 0f) * speed, true, false);
        base.Simulate(time);
    }
}
