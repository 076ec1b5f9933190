using System.Globalization;
using Nightward.Engine;

namespace Nightward.Framework.Data;

/// <summary>
/// Backend endpoints and keys. With no broker address or ranking address the matching service stays offline
/// and answers its callers' failure path without any network traffic. None of these values is ever logged.
/// Keys of config.json (case-insensitive) and environment variables:
/// brokerAddress NIGHTWARD_BROKER_ADDRESS, brokerPort NIGHTWARD_BROKER_PORT, brokerUserName NIGHTWARD_BROKER_USER,
/// brokerPassword NIGHTWARD_BROKER_PASSWORD, brokerEncrypted NIGHTWARD_BROKER_TLS (plain TCP by default because
/// the broker may only speak it; turn TLS on wherever the broker offers it), mqttRequestTimeout
/// NIGHTWARD_MQTT_TIMEOUT (seconds), rankingAddress NIGHTWARD_RANK_ADDRESS, rankingAddressChina
/// NIGHTWARD_RANK_ADDRESS_CN, rankingSignWord NIGHTWARD_RANK_WORD, socketAesKey NIGHTWARD_SOCKET_AES_KEY,
/// desKey NIGHTWARD_DES_KEY, desIV NIGHTWARD_DES_IV, networkDebugLog NIGHTWARD_NET_DEBUG.
/// </summary>
public sealed partial class AppConfig
{
    public const int DefaultBrokerPort = 3563;
    public const float DefaultMqttRequestTimeout = 60f;
    public const string DefaultRankingSignWord = "vigils";
    public const string DefaultSocketAesKey = "Rb4wQ!xT7n-Ke2;pV9s&Lm6]Dy3%Gu8";
    public const string DefaultDesKey = "Qm7vTzw2HsA=";
    public const string DefaultDesIV = "Kd3rWnoY5uc=";

    private static readonly (string Key, string Variable)[] backendVariables =
    {
        ("brokerAddress", "NIGHTWARD_BROKER_ADDRESS"),
        ("brokerPort", "NIGHTWARD_BROKER_PORT"),
        ("brokerUserName", "NIGHTWARD_BROKER_USER"),
        ("brokerPassword", "NIGHTWARD_BROKER_PASSWORD"),
        ("brokerEncrypted", "NIGHTWARD_BROKER_TLS"),
        ("mqttRequestTimeout", "NIGHTWARD_MQTT_TIMEOUT"),
        ("rankingAddress", "NIGHTWARD_RANK_ADDRESS"),
        ("rankingAddressChina", "NIGHTWARD_RANK_ADDRESS_CN"),
        ("rankingSignWord", "NIGHTWARD_RANK_WORD"),
        ("socketAesKey", "NIGHTWARD_SOCKET_AES_KEY"),
        ("desKey", "NIGHTWARD_DES_KEY"),
        ("desIV", "NIGHTWARD_DES_IV"),
        ("networkDebugLog", "NIGHTWARD_NET_DEBUG"),
    };

    /// <summary>Host of the MQTT broker; empty keeps the link offline.</summary>
    public string BrokerAddress { get; private set; } = "";

    public int BrokerPort { get; private set; } = DefaultBrokerPort;

    public string BrokerUserName { get; private set; } = "";

    public string BrokerPassword { get; private set; } = "";

    /// <summary>TLS to the broker, version chosen by the operating system, certificates checked.</summary>
    public bool BrokerEncrypted { get; private set; }

    /// <summary>Seconds a backend request may wait for its answer before it fails.</summary>
    public float MqttRequestTimeout { get; private set; } = DefaultMqttRequestTimeout;

    /// <summary>Base address of the ranking service (https, no trailing "/"); empty keeps the ranking offline.</summary>
    public string RankingAddress { get; private set; } = "";

    /// <summary>Base address of the ranking service for the China channels.</summary>
    public string RankingAddressChina { get; private set; } = "";

    /// <summary>Six lower-case letters shared with the ranking service and mixed into every signature.</summary>
    public string RankingSignWord { get; private set; } = DefaultRankingSignWord;

    /// <summary>AES key text of the socket packets, shared with the socket peer.</summary>
    public string SocketAesKey { get; private set; } = DefaultSocketAesKey;

    public string DesKey { get; private set; } = DefaultDesKey;

    public string DesIV { get; private set; } = DefaultDesIV;

    /// <summary>Logs backend payloads (with the player id and codes redacted); off by default.</summary>
    public bool NetworkDebugLog { get; private set; }

    /// <summary>A copy with one setting changed, checked as if it came from config.json (tests and tools).</summary>
    public AppConfig WithSetting(string key, string value)
    {
        var copy = (AppConfig)MemberwiseClone();
        if (!copy.ApplyBackend(key, value, "WithSetting"))
            copy.Apply(key, value, "WithSetting");
        return copy;
    }

    private void ApplyBackendEnvironment(Func<string, string?> environment)
    {
        foreach ((string key, string variable) in backendVariables)
            ApplyBackend(key, environment(variable), variable);
    }

    private bool ApplyBackend(string key, string? value, string source)
    {
        string? name = Array.Find(backendVariables, v => string.Equals(v.Key, key, StringComparison.OrdinalIgnoreCase)).Key;
        if (name == null)
            return false;
        if (value == null)
            return true;
        value = value.Trim();
        switch (name)
        {
            case "brokerAddress":
                BrokerAddress = value;
                break;
            case "brokerPort":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
                    BrokerPort = port;
                else
                    Log.Warning("broker port in " + source + " is not a port number; ignored");
                break;
            case "brokerUserName":
                BrokerUserName = value;
                break;
            case "brokerPassword":
                BrokerPassword = value;
                break;
            case "brokerEncrypted":
                BrokerEncrypted = ReadSwitch(value, source, BrokerEncrypted);
                break;
            case "mqttRequestTimeout":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds > 0 && seconds < 86400)
                    MqttRequestTimeout = seconds;
                else
                    Log.Warning("MQTT request time-out in " + source + " is not a positive number of seconds; ignored");
                break;
            case "rankingAddress":
                RankingAddress = ReadAddress(value, source, RankingAddress);
                break;
            case "rankingAddressChina":
                RankingAddressChina = ReadAddress(value, source, RankingAddressChina);
                break;
            case "rankingSignWord":
                if (value.Length == 6 && value.All(char.IsAsciiLetterLower))
                    RankingSignWord = value;
                else
                    Log.Warning("ranking sign word in " + source + " is not six lower-case letters; ignored");
                break;
            case "socketAesKey":
                if (value.Length > 0)
                    SocketAesKey = value;
                else
                    Log.Warning("empty socket key in " + source + " ignored");
                break;
            case "desKey":
                DesKey = ReadDesBlock(value, source, DesKey);
                break;
            case "desIV":
                DesIV = ReadDesBlock(value, source, DesIV);
                break;
            case "networkDebugLog":
                NetworkDebugLog = ReadSwitch(value, source, NetworkDebugLog);
                break;
        }

        return true;
    }

    private static bool ReadSwitch(string value, string source, bool fallback)
    {
        if (value is "1" || string.Equals(value, "true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (value is "0" || string.Equals(value, "false", StringComparison.OrdinalIgnoreCase))
            return false;
        Log.Warning("switch in " + source + " is not true or false; ignored");
        return fallback;
    }

    private static string ReadAddress(string value, string source, string fallback)
    {
        if (value.Length == 0)
            return "";
        value = value.TrimEnd('/');
        // Plain http only towards this machine (local test services); everything else must be https.
        if (Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return value;
        Log.Warning("ranking address in " + source + " is not an https address; ignored");
        return fallback;
    }

    private static string ReadDesBlock(string value, string source, string fallback)
    {
        try
        {
            if (Convert.FromBase64String(value).Length == 8)
                return value;
        }
        catch (FormatException)
        {
        }

        Log.Warning("DES key text in " + source + " is not Base64 of 8 bytes; ignored");
        return fallback;
    }

    private string BackendText() =>
        $"BrokerAddress={Hidden(BrokerAddress)}, BrokerPort={BrokerPort}, BrokerUserName={Hidden(BrokerUserName)}, " +
        $"BrokerPassword={Hidden(BrokerPassword)}, BrokerEncrypted={BrokerEncrypted}, RankingAddress={Hidden(RankingAddress)}, " +
        $"RankingAddressChina={Hidden(RankingAddressChina)}, RankingSignWord={Hidden(RankingSignWord)}, " +
        $"SocketAesKey={Hidden(SocketAesKey)}, DesKey={Hidden(DesKey)}, DesIV={Hidden(DesIV)}, NetworkDebugLog={NetworkDebugLog}";
}
