namespace Nightward.Engine;

/// <summary>The ears of the scene: 3D sources are attenuated and panned against the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Holds and resumes all audio of the current engine.</summary>
    public static bool pause
    {
        get => AudioMixer.Current?.Paused ?? false;
        set
        {
            AudioMixer? mixer = AudioMixer.Current;
            if (mixer != null)
                mixer.Paused = value;
        }
    }

    protected override void OnEnable() => AudioMixer.Current?.AddListener(this);

    protected override void OnDisable() => AudioMixer.Current?.RemoveListener(this);
}
