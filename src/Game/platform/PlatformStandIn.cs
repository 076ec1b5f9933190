using Nightward.Engine;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// The least of the game's identity towards the backend that the MQTT services need, until the platform info
/// of the game exists; drop this file then.
/// </summary>
public static class Platform
{
    public const int GameID = 103;
    public const int ChannelID = 3;

    /// <summary>The broker's host, a setting; empty keeps the link offline.</summary>
    public static string Server_Ip => AppConfig.Current.BrokerAddress;

    public static string Version => Application.version;

    /// <summary>The player id.</summary>
    public static string UserID => PlayerInfo.pid ?? "";
}
