using System.Collections;
using Nightward.Framework.Data;

namespace Nightward.Framework.Core;

/// <summary>
/// The framework timer: counts up from 0 towards <see cref="targetTime"/>, advanced once per frame by
/// <see cref="Update"/> with the frame time its options select, and reports start, pause, stop, completion,
/// every frame, interval points and each new whole second, minute and hour.
/// </summary>
public class Clock : IProcess, IEnumerator, IDMark<object?, Clock>
{
    /// <summary>Target of a timer without end.</summary>
    public const float Endless = float.MaxValue;

    /// <summary>Most interval points one timer may hold.</summary>
    public const int MaxIntervalPoints = 1_000_000;

    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public List<Clock> clockList = new();
        public int passIndex = -1;
        public bool passedRemoved;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    internal static List<Clock> clockList => Session.clockList;

    // Index of the timer being advanced, kept right while handlers start, stop or kill timers.
    private static int passIndex { get => Session.passIndex; set => Session.passIndex = value; }
    private static bool passedRemoved { get => Session.passedRemoved; set => Session.passedRemoved = value; }

    public int currentIntervalIndex;
    public int currentSecond;
    public int currentMinute;
    public int currentHour;

    private FloatField _currentTimeEncryption;
    private float _currentTime;

    public bool autoKill = true;
    public bool encryption;
    public float targetTime = Endless;
    public ITimeCtrl? owner;
    public bool ignoreTimescale;
    public bool ignorePause;
    public List<float>? intervalTime;
    public DateTime timeStamp;

    public event Action? onStart;
    public event Action? onRestart;
    public event Action? onPause;
    public event Action? onComplete;
    public event Action? onStop;
    public event Action<float>? onUpdate;
    public event Action<int>? onInterval;
    public event Action<int>? onSecond;
    public event Action<int>? onMinute;
    public event Action<int>? onHour;

    public Clock()
    {
        timeStamp = TimeHelper.GetNow();
    }

    public Clock(float time)
        : this()
    {
        targetTime = time;
    }

    /// <summary>The timer's id, compared by identity.</summary>
    public virtual object? ID { get; set; }

    public virtual Func<bool>? listener { get; set; }

    public float currentTime
    {
        get => encryption ? _currentTimeEncryption.value : _currentTime;
        set
        {
            if (encryption)
                _currentTimeEncryption = new FloatField(value);
            else
                _currentTime = value;
        }
    }

    public float remainTime => targetTime - currentTime;

    public float percent => targetTime == 0 ? 0 : Math.Clamp(remainTime / targetTime, 0f, 1f);

    public bool isActive => clockList.Contains(this);

    public virtual bool isComplete => currentTime >= targetTime;

    /// <summary>Active timers (tests and diagnostics).</summary>
    public static int ActiveCount => clockList.Count;

    public virtual void SetListener(Func<bool> predicate) => listener = predicate;

    public virtual Clock SetID(object? id, string? tag = null)
    {
        ID = id;
        return this;
    }

    public void StartTick()
    {
        SetActive(true);
        onStart?.Invoke();
    }

    public void Restart()
    {
        currentTime = 0;
        ResetCounters();
        SetActive(true);
        onRestart?.Invoke();
    }

    public void Pause()
    {
        SetActive(false);
        onPause?.Invoke();
    }

    public virtual void Stop()
    {
        SetActive(false);
        currentTime = 0;
        ResetCounters();
        onStop?.Invoke();
        if (autoKill)
        {
            onStart = null;
            onRestart = null;
            onPause = null;
            onComplete = null;
            onStop = null;
            onUpdate = null;
            onInterval = null;
            onSecond = null;
            onMinute = null;
            onHour = null;
        }
    }

    public void Complete()
    {
        SetActive(false);
        onComplete?.Invoke();
    }

    /// <summary>Time and counters back to 0; whether the timer is active does not change and nothing is raised.</summary>
    public virtual void Reset()
    {
        currentTime = 0;
        ResetCounters();
    }

    public void SetActive(bool active)
    {
        int index = clockList.IndexOf(this);
        if (active)
        {
            if (index < 0)
                clockList.Add(this);
            return;
        }

        if (index < 0)
            return;
        clockList.RemoveAt(index);
        if (index < passIndex)
            passIndex--;
        else if (index == passIndex)
            passedRemoved = true;
    }

    /// <summary>Interval points every <paramref name="step"/> seconds up to the target; refused (and logged) when that list would be unbounded.</summary>
    public void SetInterval(float step)
    {
        if (!(step > 0) || !float.IsFinite(step))
        {
            GameDebug.LogErrorFormat("计时器间隔无效: {0}", step);
            return;
        }

        double count = Math.Floor((double)targetTime / step);
        if (!(count <= MaxIntervalPoints))
        {
            GameDebug.LogErrorFormat("计时器间隔点过多: 目标 {0}, 间隔 {1}", targetTime, step);
            return;
        }

        int n = count > 0 ? (int)count : 0;
        var points = new List<float>(n);
        for (int i = 1; i <= n; i++)
            points.Add(i * step);
        intervalTime = points;
    }

    /// <summary>Advances this timer once by its own frame time.</summary>
    public void OnUpdate() => DelatimeUpdate(GetDelatime());

    public float GetDelatime()
    {
        if (owner != null)
            return ignoreTimescale ? owner.GetUnscaleDelatime(ignorePause) : owner.GetDelatime(ignorePause);
        if (ignorePause)
            return ignoreTimescale ? TimeHelper.unscaledDeltaTimeIgnorePause : TimeHelper.deltaTimeIgnorePause;
        return ignoreTimescale ? TimeHelper.unscaledDeltaTime : TimeHelper.deltaTime;
    }

    public void DelatimeUpdate(float delta)
    {
        float t = currentTime;
        if (!(t < targetTime))
            return;
        t += delta;
        if (t > targetTime)
            t = targetTime;
        currentTime = t;

        if (intervalTime != null && currentIntervalIndex < intervalTime.Count && t >= intervalTime[currentIntervalIndex])
        {
            int reached = currentIntervalIndex;
            currentIntervalIndex++;
            onInterval?.Invoke(reached);
        }

        if (t >= currentSecond + 1)
        {
            currentSecond = WholePart(t);
            onSecond?.Invoke(currentSecond);
        }

        if (t / 60f >= currentMinute + 1)
        {
            currentMinute = WholePart(t / 60f);
            onMinute?.Invoke(currentMinute);
        }

        if (t / 3600f >= currentHour + 1)
        {
            currentHour = WholePart(t / 3600f);
            onHour?.Invoke(currentHour);
        }

        if (t >= targetTime)
            Complete();
        else if (listener != null && listener())
            Complete();
        else
            onUpdate?.Invoke(t);
    }

    public virtual bool MoveNext() => !isComplete;

    public virtual object Current => currentTime;

    public override string ToString() => timeStamp.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The per-frame pass over the active timers, in list order. A timer whose handler or listener fails is
    /// logged and the others are still advanced.
    /// </summary>
    public static void Update()
    {
        if (clockList.Count == 0)
            return;
        if (passIndex >= 0)
        {
            GameDebug.LogError("Clock.Update called while the timers are being advanced");
            return;
        }

        try
        {
            passIndex = 0;
            while (passIndex < clockList.Count)
            {
                Clock clock = clockList[passIndex];
                passedRemoved = false;
                try
                {
                    clock.OnUpdate();
                }
                catch (Exception e)
                {
                    GameDebug.LogError(e);
                }

                if (!passedRemoved)
                    passIndex++;
            }
        }
        finally
        {
            passIndex = -1;
            passedRemoved = false;
        }
    }

    /// <summary>Stops every active timer whose id is that very object.</summary>
    public static void Kill(object id)
    {
        // A snapshot: a stop handler may start, stop or restart timers.
        List<Clock>? matches = null;
        for (int i = 0; i < clockList.Count; i++)
        {
            if (ReferenceEquals(clockList[i].ID, id))
                (matches ??= new List<Clock>()).Add(clockList[i]);
        }

        if (matches == null)
            return;
        foreach (Clock clock in matches)
        {
            if (clock.isActive)
                clock.Stop();
        }
    }

    /// <summary>Empties the active list; nothing is raised and handlers stay.</summary>
    public static void KillAll()
    {
        clockList.Clear();
        if (passIndex >= 0)
        {
            passIndex = 0;
            passedRemoved = true;
        }
    }

    public static Clock GetClockByID(object id)
    {
        for (int i = 0; i < clockList.Count; i++)
        {
            if (ReferenceEquals(clockList[i].ID, id))
                return clockList[i];
        }

        return new Clock().SetID(id);
    }

    public static Clock GetClockByID(object id, float time)
    {
        for (int i = 0; i < clockList.Count; i++)
        {
            if (ReferenceEquals(clockList[i].ID, id))
                return clockList[i];
        }

        return new Clock(time).SetID(id);
    }

    private void ResetCounters()
    {
        currentIntervalIndex = 0;
        currentSecond = 0;
        currentMinute = 0;
        currentHour = 0;
    }

    private static int WholePart(float value) => value >= int.MaxValue ? int.MaxValue : (int)value;
}
