using Nightward.Engine;

namespace Nightward.Framework.Agent;

/// <summary>What the sound controller needs of its agent: its sound points and whether and how loud each may sound.</summary>
public interface IAgentAudioObject
{
    AgentAudio[] allAudio { get; }

    AgentAudio? GetAudio(string name);

    float GetAudioVolume(AgentAudio tar);

    bool GetAudioActive(AgentAudio tar);
}

/// <summary>A keyed sound point on an agent ("Head", "Foot"): plays only while its owner allows and at its owner's volume factor.</summary>
public class AgentAudio : Audio
{
    [SerializeField] private string _key = null!; // filled by the scene loader from the prefab

    public IAgentAudioObject? owner;

    public string key
    {
        get => _key;
        set => _key = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public override void Play(AudioClip clip, AudioPlay play, bool oneShot, AudioPlay.AudioFlag flag)
    {
        if (owner != null && !owner.GetAudioActive(this))
        {
            // Nothing sounds and nothing steps it, so it must not wait among the current plays for good.
            play.Discard();
            return;
        }

        base.Play(clip, play, oneShot, flag);
    }

    public override void OnAudioVolumeChanged(float volume)
    {
        if (audioSource != null && playType == AudioPlayType.Audio)
            audioSource.volume = Factor() * volume;
    }

    public override void OnMusicVolumeChanged(float volume)
    {
        if (audioSource != null && playType == AudioPlayType.Music)
            audioSource.volume = Factor() * volume;
    }

    /// <summary>Applies the owner's factor to the service's current levels.</summary>
    public void Refresh()
    {
        OnAudioVolumeChanged(AudioPlay.AudioVolume);
        OnMusicVolumeChanged(AudioPlay.MusicVolume);
    }

    private float Factor() => owner?.GetAudioVolume(this) ?? 1f;
}
