using Nightward.Framework.Core;
using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>Distribution channels of a build (flags; a build normally has one).</summary>
[Flags]
public enum ChannelType
{
    googlePlay = 1,
    AppStore = 2,
    AppStoreCN = 4,
    Huawei = 8,
    TapTap = 16,
    UnKnow3 = 32,
    UnKnow4 = 64,
    UnKnow5 = 128,
    UnKnow6 = 256,
}

/// <summary>The build's distribution channel, set on a scene object of the content.</summary>
public class Channel : Component
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Channel? instance;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    private static Channel? instance { get => Session.instance; set => Session.instance = value; }

    public ChannelType targetChannel;

    /// <summary>The channel component of the loaded scenes (the first active one), kept while it exists.</summary>
    public static Channel? Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<Channel>();
            return instance;
        }
    }

    /// <summary>The build's channel; 0 when the content has no channel component.</summary>
    public static ChannelType channel
    {
        get
        {
            Channel? c = Instance;
            return c == null ? 0 : c.targetChannel;
        }
    }

    /// <summary>Whether the build is one of the Chinese store builds (the whole value, not a flag test).</summary>
    public static bool isChina => channel == ChannelType.AppStoreCN || channel == ChannelType.TapTap;

    /// <summary>Whether the set and the build's channel share a flag.</summary>
    public static bool HasChannel(ChannelType set) => (set & channel) != 0;
}
