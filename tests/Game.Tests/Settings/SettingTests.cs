/*
 * Follows the player's settings from start-up through changes to a relaunch. Setting.Init reads
 * the preference store, uses defaults where a key is absent and hands the audio values to
 * AudioPlay. After that a change writes its key and, for audio, notifies AudioPlay, but only if
 * the value differs. Init has to run first, also after Restart, because the values are zero until
 * then. SettingsWorld counts the audio notices and keeps the store over a restart.
 */
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Tests.Settings;

public class SettingTests : IDisposable
{
    /// <summary>
    /// The "stores nothing" asserts look at these keys alone, so a new setting goes unchecked until
    /// its key is added.
    /// </summary>
    private static readonly string[] AllKeys =
    {
        "MusicVolumeSetting", "AudioVolumeSetting", "MuteSetting", "SensitivitySetting", "AimSensitivitySetting",
        "VibrateSetting", "QualitySetting", "FullScreenSetting",
    };

    private readonly SettingsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void First_start_with_an_empty_store_takes_the_defaults_applies_the_audio_and_stores_nothing()
    {
        var process = new AsyncLoadProcess();
        Assert.Same(process, Setting.Init(process));
        Assert.True(process.IsDone);

        Assert.Equal((1f, 1f, false), (Setting.audioSetting.musicVolume.value, Setting.audioSetting.audioVolume.value, Setting.audioSetting.mute.value));
        Assert.Equal((0.5f, 0.5f, true), (Setting.controllerSetting.sensitivity.value, Setting.controllerSetting.aimSensitivity.value, Setting.controllerSetting.vibrate.value));
        Assert.Equal((1f, 1f, false), (AudioPlay.MusicVolume, AudioPlay.AudioVolume, AudioPlay.Mute));
        // SettingsWorld adds the music, audio and mute events into one count, so three fits one
        // notice for each.
        Assert.Equal(3, world.AudioSettingCalls);
        Assert.DoesNotContain(AllKeys, Preferences.HasKey);
        Assert.False(Setting.graphicSetting.fullScreen.value);
        Assert.False(Screen.fullScreen);
    }

    [Fact]
    public void A_change_writes_only_its_own_key_and_an_unchanged_value_writes_and_sends_nothing()
    {
        Setting.Init(new AsyncLoadProcess());
        // Init sends notices of its own, so the baseline is taken after it.
        int calls = world.AudioSettingCalls;

        // 1, 0.5 and true are the defaults already in force, so these three writes change nothing.
        Setting.audioSetting.SetMusicVolume(1f);
        Setting.controllerSetting.SetSensitivity(0.5f);
        Setting.controllerSetting.vibrate.WriteData(true);
        Assert.DoesNotContain(AllKeys, Preferences.HasKey);
        Assert.Equal(calls, world.AudioSettingCalls);

        Setting.controllerSetting.SetAimSensitivity(0.8f);
        Assert.Equal(new[] { "AimSensitivitySetting" }, AllKeys.Where(Preferences.HasKey));
        Assert.Equal(0.8f, Preferences.GetFloat("AimSensitivitySetting"));
        Assert.Equal(0.5f, Setting.controllerSetting.sensitivity.value);

        Setting.audioSetting.SetAudioVolume(0.25f);
        Assert.Equal(0.25f, AudioPlay.AudioVolume);
        Assert.Equal(1f, AudioPlay.MusicVolume);
        Assert.Equal(calls + 1, world.AudioSettingCalls);
    }

    [Fact]
    public void Changed_switches_are_stored_as_text_and_read_back_after_a_restart()
    {
        Setting.Init(new AsyncLoadProcess());
        Setting.controllerSetting.vibrate.WriteData(false);
        Setting.audioSetting.SetMute(true);
        Setting.audioSetting.SetMusicVolume(0.3f);
        Assert.Equal("False", Preferences.GetString("VibrateSetting"));
        Assert.Equal("True", Preferences.GetString("MuteSetting"));

        world.Restart();
        Assert.False(Setting.controllerSetting.vibrate.value); // zero values before the start-up step
        Setting.Init(new AsyncLoadProcess());
        // The default is true, so false can only have come from the store.
        Assert.False(Setting.controllerSetting.vibrate.value);
        Assert.True(AudioPlay.Mute);
        Assert.Equal(0.3f, AudioPlay.MusicVolume);
    }

    /// <summary>
    /// Pairs of stored value and value in use. The range is 0 to 1: 1000 and infinity come down to
    /// 1, -3 comes up to 0 and 0.4 passes unchanged.
    /// </summary>
    public static TheoryData<float, float> Volumes => new()
    {
        { 1000f, 1f },
        { -3f, 0f },
        { float.NaN, 1f },
        { float.PositiveInfinity, 1f },
        { 0.4f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Stored_volumes_and_sensitivities_are_clamped_when_applied_and_the_store_keeps_them(float stored, float used)
    {
        Preferences.SetFloat("MusicVolumeSetting", stored);
        Preferences.SetFloat("SensitivitySetting", stored);
        Setting.Init(new AsyncLoadProcess());

        Assert.Equal(used, AudioPlay.MusicVolume);
        Assert.Equal(used, Setting.audioSetting.musicVolume.value);
        // NaN cannot be clamped and ends at the setting's default, which is 1 for the volume but
        // 0.5 for the sensitivity.
        float sensitivity = float.IsNaN(stored) ? 0.5f : used;
        Assert.Equal(sensitivity, Setting.controllerSetting.sensitivity.value);
        // Clamping must not write back. The NaN row passes as well, since Assert.Equal compares
        // floats with Equals, for which NaN equals NaN.
        Assert.Equal(stored, Preferences.GetFloat("MusicVolumeSetting"));
        Assert.Equal(stored, Preferences.GetFloat("SensitivitySetting"));
    }

    [Fact]
    public void Damaged_switch_texts_read_as_false()
    {
        // Vibrate defaults to true, so reading false proves that a damaged text is not treated
        // like a missing key.
        Preferences.SetString("VibrateSetting", "yes please");
        Preferences.SetString("MuteSetting", "???");
        Setting.Init(new AsyncLoadProcess());
        Assert.False(Setting.controllerSetting.vibrate.value);
        Assert.False(AudioPlay.Mute);
    }
}
