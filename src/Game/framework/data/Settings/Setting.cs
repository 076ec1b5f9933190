/*
 * Keeps the player's settings groups for the running session and brings them up in one synchronous
 * start-up step. The static properties read and replace the groups in the session state, and
 * start-up runs down from Setting.Init through each group's Init to its entries. Later changes go
 * through a group's setters to the WriteData of the entry concerned. Per-frame work reaches the
 * graphics group only.
 */
using Nightward.Framework.Core;
using Nightward.Framework.UI;

namespace Nightward.Framework.Data;

/// <summary>The player's settings: audio, graphics, controller and HUD layout groups.</summary>
public static class Setting
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public AudioSetting audioSetting = new();
        /// <summary>
        /// Constructing this group reads the window size, which later resolution changes start
        /// from.
        /// </summary>
        public GraphicSetting graphicSetting = new();
        public ControllerSetting controllerSetting = new();
        public UILocationSetting uiLocationSetting = new();
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static AudioSetting audioSetting { get => Session.audioSetting; set => Session.audioSetting = value; }
    public static GraphicSetting graphicSetting { get => Session.graphicSetting; set => Session.graphicSetting = value; }
    public static ControllerSetting controllerSetting { get => Session.controllerSetting; set => Session.controllerSetting = value; }
    public static UILocationSetting uiLocationSetting { get => Session.uiLocationSetting; set => Session.uiLocationSetting = value; }

    /// <summary>Start-up step: reads and applies every group; complete when it returns, so nothing waits.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        audioSetting.Init();
        // Sets the tier's frame rate last: with quality Low stored on a Medium device, the cap
        // goes to 30 and then to 60.
        graphicSetting.Init();
        controllerSetting.Init();
        uiLocationSetting.Init();
        // Reached only when every group's Init has returned; an exception in one leaves the
        // process without this call.
        process.SetComplete();
        return process;
    }

    /// <summary>Per-frame work of the settings.</summary>
    public static void Update() => graphicSetting.Update();

    /// <summary>Fresh groups holding zero values, as before the first start-up (tests and a full restart).</summary>
    internal static void ResetState()
    {
        audioSetting = new AudioSetting();
        graphicSetting = new GraphicSetting();
        controllerSetting = new ControllerSetting();
        uiLocationSetting = new UILocationSetting();
        // The device rating sits in GraphicSetting's own session state, so a new group does not
        // clear it. Until the next Init it reads as tier Low with frame rate 0.
        GraphicSetting.graphicSetting = default;
    }
}

public class AudioSetting : SettingConfig
{
    public readonly MusicVolume musicVolume = new();
    public readonly AudioVolume audioVolume = new();
    public readonly Mute mute = new();

    public override void Init()
    {
        musicVolume.Init();
        audioVolume.Init();
        mute.Init();
    }

    /// <summary>
    /// Setting.Update does not call this, so per-frame audio work would need a call there too.
    /// </summary>
    public override void Update()
    {
    }

    public void SetMusicVolume(float volume) => musicVolume.WriteData(volume);

    public void SetAudioVolume(float volume) => audioVolume.WriteData(volume);

    public void SetMute(bool value) => mute.WriteData(value);
}

public class ControllerSetting : SettingConfig
{
    /// <summary>
    /// The entries are readonly: a reset swaps the whole group, and a reference held from before
    /// still points at the old entries.
    /// </summary>
    public readonly Sensitivity sensitivity = new();
    public readonly AimSensitivity aimSensitivity = new();
    public readonly Vibrate vibrate = new();
    public readonly TouchHud touchHud = new();

    public override void Init()
    {
        sensitivity.Init();
        aimSensitivity.Init();
        vibrate.Init();
        touchHud.Init();
    }

    public override void Update()
    {
    }

    /// <summary>
    /// The value is passed on as given; no range is applied at this level.
    /// </summary>
    public void SetSensitivity(float value) => sensitivity.WriteData(value);

    public void SetAimSensitivity(float value) => aimSensitivity.WriteData(value);
}
