using System.Text.RegularExpressions;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// How backend payloads appear in the log: only their length, unless the network debug switch is on, and then
/// with the player id and redeem codes masked.
/// </summary>
public static partial class NetLog
{
    /// <summary>Overrides the settings' debug switch (tests); null reads the settings.</summary>
    public static bool? DebugOverride { get; set; }

    public static bool Debug => DebugOverride ?? AppConfig.Current.NetworkDebugLog;

    public static string Payload(string text)
    {
        text ??= "";
        return Debug ? Redact(text) : "(" + text.Length + " chars)";
    }

    public static string Redact(string text) => Secrets().Replace(text ?? "", "\"$1\":\"***\"");

    [GeneratedRegex("\"(user_id|code)\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Secrets();
}
