using System.Collections;
using Nightward.Engine;
using Nightward.Framework.Core;

namespace Nightward.Framework.Agent;

/// <summary>
/// One engine audio source as the audio service uses it: the global source, the music source, or a pooled
/// source. Follows the global volumes and mute while enabled, and steps the plays started on it once per frame.
/// </summary>
public class Audio : Behaviour, IPoolObject
{
    public AudioSource? audioSource;

    [SerializeField] private AudioPlayType _playType;

    /// <summary>Whether a stopped play returns this source to its pool.</summary>
    public bool autoCollection;

    // The play this source steps now (the last one started on it); music stops it before starting the next.
    internal AudioPlay? steppedPlay;

    public AudioPlayType playType
    {
        get => _playType;
        set => _playType = value;
    }

    public ObjectPool? pool { get; set; }

    protected override void Awake()
    {
        if (audioSource == null)
            audioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (audioSource != null)
        {
            audioSource.volume = _playType == AudioPlayType.Music ? AudioPlay.MusicVolume : AudioPlay.AudioVolume;
            audioSource.mute = AudioPlay.Mute;
        }
        AudioPlay.Listen(this);
    }

    protected override void OnDisable() => AudioPlay.StopListening(this);

    // A source destroyed with its owner takes its plays with it, so none is left in the current plays for good.
    protected override void OnDestroy() => AudioPlay.StopAudio(play => ReferenceEquals(play.audioSource, this));

    /// <summary>Starts <paramref name="clip"/> for <paramref name="play"/> and steps the play until it completes.</summary>
    public virtual void Play(AudioClip clip, AudioPlay play, bool oneShot, AudioPlay.AudioFlag flag)
    {
        if (!gameObject.activeInHierarchy || audioSource == null)
            return;
        if (_playType == AudioPlayType.Audio)
        {
            OnAudioVolumeChanged(AudioPlay.AudioVolume);
        }
        else
        {
            OnMusicVolumeChanged(AudioPlay.MusicVolume);
            if (steppedPlay != null)
                AudioPlay.StopStepping(steppedPlay);
            steppedPlay = null;
        }
        OnMuteChanged(AudioPlay.Mute);

        if (oneShot)
        {
            audioSource.PlayOneShot(clip);
        }
        else if ((flag & AudioPlay.AudioFlag.RestartOnSame) != 0 || !ReferenceEquals(audioSource.clip, clip))
        {
            audioSource.clip = clip;
            audioSource.Play();
        }

        // Stepped by the service's per-frame list from now on, its first step at once; a play that completed at once
        // has already stopped and is not kept.
        if (AudioPlay.StartStepping(this, play))
            steppedPlay = play;
    }

    /// <summary>The end of a play that ran out by itself: its steps are over, the play stops as complete.</summary>
    internal void EndPlay(AudioPlay play)
    {
        if (ReferenceEquals(steppedPlay, play))
            steppedPlay = null;
        play.Stop(true);
        if (audioSource != null)
            audioSource.clip = null;
    }

    /// <summary>Silences the source and ends the steps of its running play.</summary>
    public void StopPlayAndCoroutine()
    {
        if (audioSource != null)
            audioSource.Stop();
        if (steppedPlay != null)
            AudioPlay.StopStepping(steppedPlay);
        steppedPlay = null;
    }

    /// <summary>Silences the source and ends the steps of one play (other plays on it then see the silence).</summary>
    internal void StopFor(AudioPlay play)
    {
        if (audioSource != null)
            audioSource.Stop();
        AudioPlay.StopStepping(play);
        if (ReferenceEquals(steppedPlay, play))
            steppedPlay = null;
    }

    public virtual void ReturnToPool()
    {
        if (pool == null)
            return;
        pool.ReturnObject(this, true);
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.clip = null;
            audioSource.loop = false;
            audioSource.spatialBlend = 0;
        }
        steppedPlay = null;
        Transform? root = ObjectPool.poolRoot;
        if (root)
            transform.SetParent(root, false);
    }

    public virtual void OnGetObjectFromPool() { }

    public virtual void OnMuteChanged(bool mute)
    {
        if (audioSource != null)
            audioSource.mute = mute;
    }

    public virtual void OnAudioVolumeChanged(float volume)
    {
        if (audioSource != null && _playType == AudioPlayType.Audio)
            audioSource.volume = volume;
    }

    public virtual void OnMusicVolumeChanged(float volume)
    {
        if (audioSource != null && _playType == AudioPlayType.Music)
            audioSource.volume = volume;
    }

    /// <summary>Plays the source's own clip (set in the editor).</summary>
    public void TestPlay()
    {
        if (audioSource != null && audioSource.clip != null)
            audioSource.Play();
    }
}
