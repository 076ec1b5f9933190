using Nightward.Framework.Core;
using System.Text.RegularExpressions;
using Nightward.Framework.Data;

namespace Nightward.Platform;

/// <summary>
/// How backend payloads appear in the log: only their length, unless the network debug switch is on, and then
/// with the player id and redeem codes masked.
/// </summary>
public static partial class NetLog
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public bool? DebugOverride;
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    /// <summary>Overrides the settings' debug switch (tests); null reads the settings.</summary>
    public static bool? DebugOverride { get => Session.DebugOverride; set => Session.DebugOverride = value; }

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
