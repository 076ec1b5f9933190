namespace Nightward.Engine;

/// <summary>The ears of the scene: 3D sources are attenuated and panned against the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioMixer.Current?.AddListener(this);

    protected override void OnDisable() => AudioMixer.Current?.RemoveListener(this);
}
