using Nightward.Framework.Agent;
using Nightward.Framework.Core;

namespace Nightward.Framework.Data;

/// <summary>One setting: a value with its preference key, read at start-up and stored when the player changes it.</summary>
public interface ISettingData<T>
{
    /// <summary>The preference key; null for a value that is not stored.</summary>
    string? key { get; }

    /// <summary>The current value; setting it directly neither stores nor applies it.</summary>
    T value { get; set; }

    /// <summary>Reads the value and applies it where it drives something.</summary>
    void Init();

    /// <summary>The stored value, or the default when nothing is stored.</summary>
    T ReadData();

    /// <summary>Changes, stores and applies the value when it differs from the current one.</summary>
    void WriteData(T v);

    bool HasSetting();
}

/// <summary>A group of settings.</summary>
public abstract class SettingConfig
{
    public abstract void Init();

    public abstract void Update();
}

/// <summary>
/// A stored float from 0 to 1. Whatever the store holds, the value in use is clamped to that range (a value that is
/// no number gives the default); the stored text is left as it is.
/// </summary>
public abstract class FloatSettingData : ISettingData<float>
{
    public abstract string key { get; }

    public float value { get; set; }

    public abstract float Default { get; }

    public bool HasSetting() => LocalFileMgr.ContainKey(key);

    public float ReadData() => HasSetting() ? LocalFileMgr.GetFloat(key) : Default;

    public virtual void Init()
    {
        value = Usable(ReadData());
        Apply(value);
    }

    public void WriteData(float v)
    {
        v = Usable(v);
        if (v == value)
            return;
        value = v;
        LocalFileMgr.SetFloat(key, v);
        Apply(v);
    }

    /// <summary>Hands the value to what it drives; nothing by default.</summary>
    protected virtual void Apply(float v)
    {
    }

    private float Usable(float v) => float.IsNaN(v) ? Default : Math.Clamp(v, 0f, 1f);
}

/// <summary>A stored switch, kept as the text "True" or "False" (any other text reads as false).</summary>
public abstract class BoolSettingData : ISettingData<bool>
{
    public abstract string key { get; }

    public bool value { get; set; }

    public abstract bool Default { get; }

    public bool HasSetting() => LocalFileMgr.ContainKey(key);

    public bool ReadData() => HasSetting() ? LocalFileMgr.GetBool(key) : Default;

    public virtual void Init()
    {
        value = ReadData();
        Apply(value);
    }

    public void WriteData(bool v)
    {
        if (v == value)
            return;
        value = v;
        LocalFileMgr.SetBool(key, v);
        Apply(v);
    }

    protected virtual void Apply(bool v)
    {
    }
}

public class MusicVolume : FloatSettingData
{
    public override string key => "MusicVolumeSetting";

    public override float Default => 1f;

    protected override void Apply(float v) => AudioPlay.SetMusicVolume(v);
}

public class AudioVolume : FloatSettingData
{
    public override string key => "AudioVolumeSetting";

    public override float Default => 1f;

    protected override void Apply(float v) => AudioPlay.SetAudioVolume(v);
}

public class Mute : BoolSettingData
{
    public override string key => "MuteSetting";

    public override bool Default => false;

    protected override void Apply(bool v) => AudioPlay.SetMute(v);
}

/// <summary>Look sensitivity, read by the look input.</summary>
public class Sensitivity : FloatSettingData
{
    public override string key => "SensitivitySetting";

    public override float Default => 0.5f;
}

/// <summary>Look sensitivity while aiming.</summary>
public class AimSensitivity : Sensitivity
{
    public override string key => "AimSensitivitySetting";
}

public class Vibrate : BoolSettingData
{
    public override string key => "VibrateSetting";

    public override bool Default => true;
}

/// <summary>The battle HUD with the touch screen's stick and round buttons; off, keys and mouse with a key legend.</summary>
public class TouchHud : BoolSettingData
{
    public override string key => "TouchHudSetting";

    public override bool Default => false;
}
