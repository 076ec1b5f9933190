namespace Nightward.Framework.Agent;

/// <summary>Which global level a play follows.</summary>
public enum AudioPlayType
{
    /// <summary>A sound effect: follows the sound-effect volume.</summary>
    Audio = 0,

    /// <summary>Background music: follows the music volume.</summary>
    Music = 1,
}

/// <summary>The cached resolution of one sound name.</summary>
public sealed class AudioInfo
{
    public AudioInfo(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }

    /// <summary>Asset path from the sound table.</summary>
    public string path { get; }

    /// <summary>The loaded clip; null until the first load completes.</summary>
    public Nightward.Engine.AudioClip? clip { get; set; }
}
