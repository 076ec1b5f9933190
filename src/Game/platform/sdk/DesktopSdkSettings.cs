using Nightward.Framework.Core;
namespace Nightward.Platform;

/// <summary>How the desktop advert card answers a show request.</summary>
public enum DesktopAdvertAnswer
{
    /// <summary>The card plays its countdown and reports start, rewarded (rewarded adverts) and close.</summary>
    Play,

    /// <summary>No card: load failed, then display failed.</summary>
    LoadFailed,

    /// <summary>No card: display failed.</summary>
    DisplayFailed,
}

/// <summary>
/// Settings of the desktop bridges. Read from the environment once (NIGHTWARD_ADVERT = play | load-failed |
/// display-failed, NIGHTWARD_MARKET_URL, NIGHTWARD_PRIVACY_URL, NIGHTWARD_SDK_LOG = 0 | 1); tests set them directly.
/// </summary>
public static class DesktopSdkSettings
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public float MinimumAnswerSeconds = 1.1f;
        public DesktopAdvertAnswer AdvertAnswer = ReadAnswer(Environment.GetEnvironmentVariable("NIGHTWARD_ADVERT"));
        public float RewardedSeconds = 5f;
        public float InterstitialSeconds = 3f;
        public float AutoCloseSeconds = 30f;
        public string MarketUrl = Environment.GetEnvironmentVariable("NIGHTWARD_MARKET_URL") ?? "";
        public string PrivacyPolicyUrl = Environment.GetEnvironmentVariable("NIGHTWARD_PRIVACY_URL") ?? "";
        public bool SdkLog = Environment.GetEnvironmentVariable("NIGHTWARD_SDK_LOG") != "0";
    }

    private static SessionState Session => GameSession.Of<SessionState>();

    public static DesktopAdvertAnswer AdvertAnswer { get => Session.AdvertAnswer; set => Session.AdvertAnswer = value; }

    /// <summary>Countdown of a rewarded advert card, seconds of real time.</summary>
    public static float RewardedSeconds { get => Session.RewardedSeconds; set => Session.RewardedSeconds = value; }

    /// <summary>Countdown of an interstitial advert card.</summary>
    public static float InterstitialSeconds { get => Session.InterstitialSeconds; set => Session.InterstitialSeconds = value; }

    /// <summary>No end state (failures included) is reported sooner than this after the request, real seconds.</summary>
    public static float MinimumAnswerSeconds { get => Session.MinimumAnswerSeconds; set => Session.MinimumAnswerSeconds = value; }

    /// <summary>A finished card that nobody closes closes itself after this long, so no offer waits for good.</summary>
    public static float AutoCloseSeconds { get => Session.AutoCloseSeconds; set => Session.AutoCloseSeconds = value; }

    /// <summary>The store page the "rate us" buttons open; empty opens nothing.</summary>
    public static string MarketUrl { get => Session.MarketUrl; set => Session.MarketUrl = value; }

    /// <summary>The privacy policy page; empty opens nothing.</summary>
    public static string PrivacyPolicyUrl { get => Session.PrivacyPolicyUrl; set => Session.PrivacyPolicyUrl = value; }

    /// <summary>Whether the SDK lines are logged (the device default is on).</summary>
    public static bool SdkLog { get => Session.SdkLog; set => Session.SdkLog = value; }

    /// <summary>An information line of the desktop bridges themselves; silent while the SDK log is off.</summary>
    internal static void Info(string text)
    {
        if (SdkLog)
            Nightward.Engine.Log.Info(text);
    }

    /// <summary>The analytics events' file in the persistent data folder.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    public static DesktopAdvertAnswer ReadAnswer(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "load-failed" or "loadfailed" => DesktopAdvertAnswer.LoadFailed,
        "display-failed" or "displayfailed" => DesktopAdvertAnswer.DisplayFailed,
        _ => DesktopAdvertAnswer.Play,
    };

    /// <summary>Back to the defaults (tests).</summary>
    internal static void ResetState()
    {
        AdvertAnswer = DesktopAdvertAnswer.Play;
        RewardedSeconds = 5f;
        InterstitialSeconds = 3f;
        AutoCloseSeconds = 30f;
        MinimumAnswerSeconds = 1.1f;
        MarketUrl = "";
        PrivacyPolicyUrl = "";
        SdkLog = true;
    }
}
