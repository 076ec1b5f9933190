namespace Nightward.Engine;

/// <summary>
/// Sound output. The engine keeps all playback state and timing itself (positions, loops, pause, one-shots) on
/// the frame clock; a backend only makes the voices it is told about audible. A backend without a device
/// answers 0 from <see cref="StartVoice"/> and the game runs the same, silently.
/// </summary>
public partial interface IAudioBackend
{
    /// <summary>True when a device plays sound.</summary>
    bool IsReady { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning; returns a voice id above 0, or 0 when nothing plays.</summary>
    int StartVoice(AudioClip clip, VoiceMix mix);

    /// <summary>New volume, pitch and pan for a playing voice.</summary>
    void SetVoice(int voice, VoiceMix mix);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Silences and forgets the voice; unknown ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Called once per frame after the engine has updated its voices.</summary>
    void Update();
}

/// <summary>What a voice sounds like this frame: volume 0-1, pitch (1 = as recorded), pan -1 left .. 1 right.</summary>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan);

/// <summary>No device: every voice is dropped. Playback timing still runs in the engine.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public bool IsReady => false;

    public int StartVoice(AudioClip clip, VoiceMix mix) => 0;

    public void SetVoice(int voice, VoiceMix mix) { }

    public void PauseVoice(int voice) { }

    public void ResumeVoice(int voice) { }

    public void StopVoice(int voice) { }

    public void Update() { }
}
