using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Framework.UI;

/// <summary>Why a press or release handler is called.</summary>
public enum ButtonTriggerType
{
    /// <summary>The release sent when the button is disabled.</summary>
    Disable = 0,

    /// <summary>A pointer press or release.</summary>
    Point = 1,

    /// <summary>Declared for screens; the button base never sends it.</summary>
    Enter = 2,
}

[Flags]
public enum UIButtonFlag
{
    None = 0,

    /// <summary>No click sound.</summary>
    NoAudio = 1,

    /// <summary>The analytics hook reports this widget's clicks.</summary>
    Analystics = 2,
}

/// <summary>What a widget does at wake-up when the build's channel is not among its channels.</summary>
public enum NoChannelLogical
{
    None = 0,
    Hide = 1,
    Uninteractive = 2,
}

/// <summary>Per-widget configuration of buttons and toggles, edited and kept with the widget.</summary>
[Serializable]
public class ButtonConfig
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string defaultAudio = "tongyongButton";
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>The click sound used when <see cref="audio"/> is empty.</summary>
    public static string defaultAudio { get => Session.defaultAudio; set => Session.defaultAudio = value; }

    public UIButtonFlag flag;

    /// <summary>Name of the click sound in the sound table; empty means the default (written here at the first click).</summary>
    public string audio = "";

    /// <summary>Target id the analytics router matches its button descriptors against.</summary>
    public int analysticsKey;

    /// <summary>The build channels in which the widget exists; all bits set means every channel.</summary>
    public ChannelType channel = AllChannels;

    public NoChannelLogical logical;

    public const ChannelType AllChannels = (ChannelType)(-1);

    /// <summary>Whether the build's channel is among <paramref name="channels"/>; every bit set holds in every build.</summary>
    public static bool HasChannel(ChannelType channels) => channels == AllChannels || Channel.HasChannel(channels);
}

/// <summary>A widget with a button configuration: what the shared click hook receives.</summary>
public interface IButtonConfig
{
    ButtonConfig config { get; }
}
