using System.Numerics;

namespace Nightward.Engine;

/// <summary>
/// Plays clips at its object's place. One main voice (<see cref="Play"/>, looping when <see cref="loop"/> is set)
/// and any number of overlapping one-shots (<see cref="PlayOneShot"/>); <see cref="Stop"/> silences them all.
/// Playback advances on the engine's unscaled frame time times the pitch, with or without a device, so a sound
/// ends after its clip's length either way.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0-1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed; 1 as recorded.</summary>
    public float pitch = 1f;

    public bool mute;

    /// <summary>Whether the main voice starts over at its end. One-shots never loop.</summary>
    public bool loop;

    /// <summary>0 = plain 2D, 1 = fully attenuated and panned by the distance to the listener.</summary>
    public float spatialBlend;

    /// <summary>Full loudness up to this distance.</summary>
    public float minDistance = 1f;

    /// <summary>Silent from this distance on (linear fall-off between the two).</summary>
    public float maxDistance = 15f;

    public bool playOnAwake;

    internal readonly List<Voice> voices = new();
    private Voice? main;

    internal sealed class Voice
    {
        public required AudioClip clip;
        public double position;
        public float volumeScale = 1f;
        public bool oneShot;
        public bool paused;
        public int backendId;
    }

    /// <summary>True while any voice plays and is not paused.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (Voice v in voices)
            {
                if (!v.paused)
                    return true;
            }
            return false;
        }
    }

    /// <summary>True when something was paused and has not been resumed or stopped.</summary>
    public bool isPaused
    {
        get
        {
            foreach (Voice v in voices)
            {
                if (v.paused)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the main voice; 0 when it does not play.</summary>
    public float time => main != null ? (float)main.position : 0f;

    /// <summary>Voices alive now: the main one and the one-shots.</summary>
    public int voiceCount => voices.Count;

    /// <summary>The volume the device was last given (volume, mute and distance applied).</summary>
    public float audibleVolume { get; internal set; }

    /// <summary>The pan the device was last given, -1 left .. 1 right.</summary>
    public float audiblePan { get; internal set; }

    protected override void Awake()
    {
        if (playOnAwake && clip != null)
            Play();
    }

    /// <summary>Starts <see cref="clip"/> from the beginning on the main voice; one-shots go on.</summary>
    public void Play()
    {
        if (!Ready("Play"))
            return;
        if (main != null)
            RemoveVoice(main);
        main = null;
        if (clip == null)
            return;
        main = new Voice { clip = clip };
        AddVoice(main);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once beside whatever the source plays.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            Log.Warning("PlayOneShot without a clip on " + name);
            return;
        }
        if (!Ready("PlayOneShot"))
            return;
        // Footsteps play several one-shots a second: an ended one-shot's voice is the next one's.
        Voice v;
        if (spareShots.TryPop(out var spare))
        {
            v = spare;
            v.clip = oneShotClip;
            v.position = 0;
            v.paused = false;
            v.backendId = 0;
        }
        else
        {
            v = new Voice { clip = oneShotClip, oneShot = true };
        }
        v.volumeScale = Mathf.Clamp01(volumeScale);
        AddVoice(v);
    }

    /// <summary>Silences every voice, one-shots included, and clears the pause.</summary>
    public void Stop()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            RemoveVoice(voices[i]);
        main = null;
    }

    public void Pause()
    {
        var mixer = AudioMixer.Current;
        foreach (Voice v in voices)
        {
            if (v.paused)
                continue;
            v.paused = true;
            if (v.backendId != 0)
                mixer?.Backend.PauseVoice(v.backendId);
        }
    }

    public void UnPause()
    {
        var mixer = AudioMixer.Current;
        foreach (Voice v in voices)
        {
            if (!v.paused)
                continue;
            v.paused = false;
            if (v.backendId != 0)
                mixer?.Backend.ResumeVoice(v.backendId);
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool Ready(string what)
    {
        if (isActiveAndEnabled)
            return true;
        Log.Warning($"{what} on an inactive or disabled audio source: {name}");
        return false;
    }

    private void AddVoice(Voice v)
    {
        var mixer = AudioMixer.Current;
        if (mixer == null)
            return;
        voices.Add(v);
        VoiceMix mix = mixer.MixFor(this, v);
        v.backendId = mixer.Backend.StartVoice(v.clip, mix);
        mixer.Track(this);
    }

    private void RemoveVoice(Voice v)
    {
        voices.Remove(v);
        if (v.backendId != 0)
            AudioMixer.Current?.Backend.StopVoice(v.backendId);
        v.backendId = 0;
        if (ReferenceEquals(v, main))
            main = null;
        else if (v.oneShot)
            spareShots.Push(v);
    }

    // One-shot voices that ended, kept for the next one-shot (nothing else holds a one-shot's voice).
    private readonly Stack<Voice> spareShots = new();

    /// <summary>One frame of playback: positions move on, ended voices go, a looping main voice starts over.</summary>
    internal void Advance(AudioMixer mixer, double seconds)
    {
        double step = seconds * Math.Abs(pitch);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice v = voices[i];
            if (v.paused)
                continue;
            v.position += step;
            double length = v.clip.length;
            if (v.position < length - TimeState.Slack)
                continue;
            if (ReferenceEquals(v, main) && loop && length > 0)
            {
                v.position %= length;
                if (v.backendId != 0)
                    mixer.Backend.StopVoice(v.backendId);
                v.backendId = mixer.Backend.StartVoice(v.clip, mixer.MixFor(this, v));
                continue;
            }
            RemoveVoice(v);
        }

        foreach (Voice v in voices)
        {
            if (v.backendId != 0)
                mixer.Backend.SetVoice(v.backendId, mixer.MixFor(this, v));
        }
    }

    internal Vector3 WorldPosition => transform.position;
}
