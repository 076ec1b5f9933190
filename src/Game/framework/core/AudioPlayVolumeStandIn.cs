namespace Nightward.Framework.Core;

/// <summary>
/// The volume and mute part of the audio service the settings drive, kept until the audio subsystem provides the
/// real one; drop this file then.
/// </summary>
public partial class AudioPlay
{
    public static float musicVolume { get; private set; } = 1f;

    public static float audioVolume { get; private set; } = 1f;

    public static bool mute { get; private set; }

    /// <summary>How many volume or mute calls arrived (tests check that unchanged settings send none).</summary>
    internal static int settingCalls;

    public static void SetMusicVolume(float volume)
    {
        musicVolume = volume;
        settingCalls++;
    }

    public static void SetAudioVolume(float volume)
    {
        audioVolume = volume;
        settingCalls++;
    }

    public static void SetMute(bool value)
    {
        mute = value;
        settingCalls++;
    }

    internal static void ResetSettings()
    {
        musicVolume = 1f;
        audioVolume = 1f;
        mute = false;
        settingCalls = 0;
    }
}
