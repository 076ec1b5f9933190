using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// The game's identity towards its backend (game, channel, version, player) and the backend's endpoints. Filled
/// once at start-up, right after the player id is known; before that the texts are empty and the numbers 0.
/// </summary>
public class Platform
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Platform? mInstance;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    protected static Platform? mInstance { get => Session.mInstance; set => Session.mInstance = value; }

    public static Platform Instance => mInstance ??= new Platform();

    public string Model { get; protected set; } = "";
    public string Os { get; protected set; } = "";
    public string OsVersion { get; protected set; } = "";
    public string Region { get; protected set; } = "";
    public string Imei { get; protected set; } = "";
    public string Manufacturer { get; protected set; } = "";
    public int GameID { get; protected set; }
    public int ChannelID { get; protected set; }
    public string Version { get; protected set; } = "";
    public string UserID { get; protected set; } = "";
    public string Server_Ip { get; protected set; } = "";
    public string Server_Port { get; protected set; } = "";
    public string CDN_Url { get; protected set; } = "";

    /// <summary>Start-up step: fills every field and hands the progress object back untouched.</summary>
    public virtual AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        InitDeviceInofo();
        InitServerInfo();
        return process;
    }

    public virtual void InitDeviceInofo()
    {
        // Fixed placeholder texts the backend expects whatever the device is.
        Model = "huawei p30";
        Os = "android";
        OsVersion = "10";
        Region = "CN";
        Imei = "Imei";
        Manufacturer = "Iphone";
        GameID = 103;
        ChannelID = 3;
        Version = Application.version ?? "";
        // The start-up's data step has made both the same; the set one spares a table read. Only the one-way id
        // goes out: the player id is key material of the save files.
        UserID = PlayerInfo.PublicId(string.IsNullOrEmpty(PlayerInfo.pid) ? GameInfo.deviceID : PlayerInfo.pid);
    }

    public virtual void InitServerInfo()
    {
        Server_Ip = AppConfig.Current.BrokerAddress ?? "";
        Server_Port = "3563";
        CDN_Url = PlatformEndpoints.CdnUrl ?? "";
    }

    /// <summary>Forgets the instance, as before start-up (tests).</summary>
    internal static void ResetState() => mInstance = null;
}

/// <summary>Platform info of the device families; the game always uses the plain one.</summary>
public class PlatformAndroid : Platform
{
    public override void InitServerInfo() => base.InitServerInfo();
}

public class PlatformIOS : Platform
{
}

/// <summary>
/// The content-delivery endpoint, a setting (NIGHTWARD_CDN_URL), as the game holds no host name. The broker's
/// address is the backend settings' one.
/// </summary>
public static class PlatformEndpoints
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public string CdnUrl = Environment.GetEnvironmentVariable("NIGHTWARD_CDN_URL") ?? "";
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Unused by the game; an address set here should be https.</summary>
    public static string CdnUrl { get => Session.CdnUrl; set => Session.CdnUrl = value; }
}
