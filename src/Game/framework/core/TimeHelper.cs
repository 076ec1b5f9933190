using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;

namespace Nightward.Framework.Core;

/// <summary>
/// The game clock: the frame times game code uses (0 while the game is paused), pause and continue of the
/// whole game through the engine time scale and the sounds, a tween of the time scale, the local date and
/// the new-day tests.
/// </summary>
public static class TimeHelper
{
    /// <summary>Prefix of the preference key under which <see cref="IsNewDay"/> keeps a feature's last day.</summary>
    public const string NewDayKeyPrefix = "newDay";

    private const float FixedStepPerScale = 0.02f;

    /// <summary>Smallest fixed step handed to the engine, which cannot step physics by 0.</summary>
    public const float MinFixedStep = 0.0001f;

    // Non-capturing, so pausing allocates nothing.
    private static readonly Func<AudioPlay, bool> followsPause = play => !play.ignorePause;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public IGameTimeSource source = new EngineTimeSource();
        public bool isPause;
        public float lastTimeScale = 1f;
        public FloatTweener? timeTween;
        public DateTime lastTime = DateTime.MinValue;
        public Action? onNewDay;
        public float gameSpeed = 1f;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static IGameTimeSource source { get => Session.source; set => Session.source = value; }

    public static bool isPause { get => Session.isPause; set => Session.isPause = value; }

    public static float lastTimeScale { get => Session.lastTimeScale; set => Session.lastTimeScale = value; }

    public static FloatTweener? timeTween { get => Session.timeTween; set => Session.timeTween = value; }

    public static DateTime lastTime { get => Session.lastTime; set => Session.lastTime = value; }

    public static event Action? onNewDay { add => Session.onNewDay += value; remove => Session.onNewDay -= value; }

    /// <summary>Where the engine's times and the local date are read; never null.</summary>
    public static IGameTimeSource Source
    {
        get => source;
        set => source = value ?? new EngineTimeSource();
    }

    public static float gameSpeed { get => Session.gameSpeed; set => Session.gameSpeed = value; }

    public static float deltaTime => isPause ? 0 : source.deltaTime * gameSpeed;

    public static float deltaTimeIgnorePause => source.deltaTime * gameSpeed;

    public static float unscaledDeltaTime => isPause ? 0 : source.unscaledDeltaTime * gameSpeed;

    public static float unscaledDeltaTimeIgnorePause => source.unscaledDeltaTime * gameSpeed;

    public static float fixedDeltaTime
    {
        get => isPause ? 0 : source.fixedDeltaTime * gameSpeed;
        set
        {
            float step = value / gameSpeed;
            if (float.IsNaN(step) || float.IsInfinity(step))
                return;
            // At a scale of 0 no fixed step runs anyway; the engine keeps its smallest one.
            source.fixedDeltaTime = Math.Max(step, MinFixedStep);
        }
    }

    public static float fixedUnscaledDeltaTime => isPause ? 0 : source.fixedUnscaledDeltaTime * gameSpeed;

    public static float timeScale
    {
        get => source.timeScale * gameSpeed;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                GameDebug.LogErrorFormat("时间缩放无效: {0}", value);
                value = float.IsNaN(value) ? 1f : 0f;
            }

            fixedDeltaTime = value * FixedStepPerScale;
            source.timeScale = gameSpeed * value;
        }
    }

    public static float GetTime(float time) => time / gameSpeed;

    public static DateTime GetNow() => source.Now;

    /// <summary>
    /// Tweens the time scale towards <paramref name="target"/> over <paramref name="time"/> unscaled seconds, replacing a
    /// running tween. The engine's tween step advances it each frame, after the game clock's own tick.
    /// </summary>
    public static FloatTweener SetTimeScale(float target, float time)
    {
        if (timeTween != null && timeTween.IsActive() && timeTween.IsPlaying())
            timeTween.Kill();
        timeTween = Tweens.To(() => timeScale, v => timeScale = v, target, time).SetEase(Ease.Linear).SetUpdate(true);
        // Started during a pause it waits for Continue, so it cannot lift the pause's scale of 0.
        if (isPause)
            timeTween.Pause();
        return timeTween;
    }

    public static void Pause()
    {
        if (isPause)
            return;
        isPause = true;
        lastTimeScale = timeScale;
        timeTween?.Pause();
        timeScale = 0;
        AudioPlay.PauseAudio(followsPause);
    }

    public static void Continue()
    {
        if (!isPause)
            return;
        isPause = false;
        timeScale = lastTimeScale;
        timeTween?.Play();
        AudioPlay.ContinueAudio(followsPause);
    }

    /// <summary>Entering a battle or disposing one: running again at scale 1; sounds are left alone.</summary>
    public static void ChangeBattleScene()
    {
        timeTween?.Kill();
        timeScale = 1;
        isPause = false;
    }

    /// <summary>True at most once per local calendar day for each key; the first call ever answers true.</summary>
    public static bool IsNewDay(string key)
    {
        string prefKey = NewDayKeyPrefix + key;
        DateTime stored = LocalFileMgr.GetDateTime(prefKey);
        DateTime now = GetNow();
        if (!now.IsNewDay(stored))
            return false;
        LocalFileMgr.SetDateTime(prefKey, now);
        return true;
    }

    /// <summary>The per-frame tick: raises <see cref="onNewDay"/> when the date changes.</summary>
    public static void Update()
    {
        if (GetNow().IsNewDay(lastTime))
            RaiseNewDay();
        lastTime = GetNow();
    }

    private static void RaiseNewDay()
    {
        Action? handlers = Session.onNewDay;
        if (handlers == null)
            return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            // One failing feature must not keep the others from their daily reset.
            try
            {
                handler();
            }
            catch (Exception e)
            {
                GameDebug.LogError(e);
            }
        }
    }

    /// <summary>Back to the state at launch (tests, a new run); the time source is kept.</summary>
    internal static void ResetState()
    {
        isPause = false;
        gameSpeed = 1f;
        lastTimeScale = 1f;
        timeTween = null;
        Session.onNewDay = null;
        lastTime = DateTime.MinValue;
    }
}
