using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// The audio state of one engine: the sources that have voices, the listeners, and the per-frame step that
/// moves playback on and hands the device its volumes and pans. Made on first use; ticks at frame start.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly EngineHost engine;
    private readonly List<AudioSource> active = new();
    private readonly List<AudioSource> stepping = new();
    private readonly List<AudioListener> listeners = new();

    private AudioMixer(EngineHost engine)
    {
        this.engine = engine;
        Backend = engine.Audio ?? NullAudioBackend.Instance;
    }

    /// <summary>The mixer of <paramref name="engine"/>, made on first use; null without an engine.</summary>
    public static AudioMixer? For(EngineHost? engine) => engine?.GetOrAddService(static e => new AudioMixer(e));

    internal static AudioMixer? Current => For(EngineHost.Current);

    public IAudioBackend Backend { get; }

    /// <summary>The first enabled listener, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (AudioListener l in listeners)
            {
                if (l)
                    return l;
            }
            return null;
        }
    }

    private readonly List<AudioSource> pausedByListener = new();

    /// <summary>
    /// Whether all audio is held (an advert over the game). Pausing holds every source that plays now and
    /// resumes exactly those; sources started while held play.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused)
                return;
            paused = value;
            if (value)
            {
                foreach (AudioSource s in active)
                {
                    if (s && !s.isPaused)
                    {
                        s.Pause();
                        pausedByListener.Add(s);
                    }
                }
                return;
            }
            foreach (AudioSource s in pausedByListener)
            {
                if (s)
                    s.UnPause();
            }
            pausedByListener.Clear();
        }
    }

    private bool paused;

    /// <summary>Sources with at least one voice.</summary>
    public int ActiveSourceCount => active.Count;

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l))
            listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void Track(AudioSource s)
    {
        if (!active.Contains(s))
            active.Add(s);
    }

    internal void Tick()
    {
        double dt = engine.time.unscaledDelta;
        stepping.Clear();
        stepping.AddRange(active);
        foreach (AudioSource s in stepping)
        {
            if (!s || s.voices.Count == 0)
            {
                active.Remove(s);
                continue;
            }
            s.Advance(this, dt);
            if (s.voices.Count == 0)
                active.Remove(s);
        }
        stepping.Clear();
        try
        {
            Backend.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal VoiceMix MixFor(AudioSource s, AudioSource.Voice v)
    {
        float gain = s.mute ? 0f : Mathf.Clamp01(s.volume) * v.volumeScale;
        float pan = 0f;
        float blend = Mathf.Clamp01(s.spatialBlend);
        AudioListener? listener = Listener;
        if (blend > 0f && listener != null)
        {
            Vector3 local = listener.transform.InverseTransformPoint(s.WorldPosition);
            float distance = local.Length();
            gain *= Mathf.Lerp(1f, DistanceGain(distance, s.minDistance, s.maxDistance), blend);
            if (distance > 1e-4f)
                pan = blend * Math.Clamp(local.X / distance, -1f, 1f);
        }
        s.audibleVolume = gain;
        s.audiblePan = pan;
        return new VoiceMix(gain, Math.Max(0f, s.pitch), pan);
    }

    /// <summary>1 up to <paramref name="min"/>, 0 from <paramref name="max"/> on, linear between.</summary>
    public static float DistanceGain(float distance, float min, float max)
    {
        if (distance <= min)
            return 1f;
        if (distance >= max || max <= min)
            return 0f;
        return 1f - (distance - min) / (max - min);
    }

    public void Dispose()
    {
        foreach (AudioSource s in active)
        {
            foreach (var v in s.voices)
            {
                if (v.backendId != 0)
                    Backend.StopVoice(v.backendId);
                v.backendId = 0;
            }
        }
        active.Clear();
        listeners.Clear();
    }
}
