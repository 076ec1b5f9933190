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
    protected static Platform mInstance;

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
        UserID = GameInfo.deviceID ?? "";
    }

    public virtual void InitServerInfo()
    {
        Server_Ip = PlatformEndpoints.BrokerAddress ?? "";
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
/// The backend endpoints: settings, as the game holds no host name. Read from NIGHTWARD_BROKER_ADDRESS and
/// NIGHTWARD_CDN_URL; empty keeps the link offline.
/// </summary>
public static class PlatformEndpoints
{
    public static string BrokerAddress = Environment.GetEnvironmentVariable("NIGHTWARD_BROKER_ADDRESS") ?? "";

    /// <summary>Unused by the game; an address set here should be https.</summary>
    public static string CdnUrl = Environment.GetEnvironmentVariable("NIGHTWARD_CDN_URL") ?? "";
}
