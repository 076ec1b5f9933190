using System.Text;
using System.Text.Json;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>Adverts on the desktop: a short in-game card that reports its states like the device side would.</summary>
public class AdSDKDesktop : AdSDKBase
{
    public override bool IsRewardedVideoAd() => true;

    public override void PlayRewardedVideoAd(Action<E_AdState> callback) => Show(rewarded: true, callback);

    public override void PlayInterstitialAd(E_InitializeAdType adType, Action<E_AdState> callback) => Show(rewarded: false, callback);

    private void Show(bool rewarded, Action<E_AdState> callback)
    {
        var card = DesktopAdvertCard.Get();
        if (card == null)
        {
            // No receiver object (set-up not run): answer a failed display rather than leave the offer waiting.
            Nightward.Engine.Log.Warning("advert requested before the SDK set-up; reported as not shown");
            callback?.Invoke(E_AdState.DisplayFailed);
            return;
        }
        if (card.isBusy)
        {
            // A second advert while one shows must not take over the first one's callback: it is refused on its own.
            card.Refuse(callback);
            return;
        }
        if (rewarded)
            base.PlayRewardedVideoAd(callback);
        else
            base.PlayInterstitialAd(E_InitializeAdType.Static, callback);
        card.Begin(rewarded, DesktopSdkSettings.AdvertAnswer);
    }
}

/// <summary>Analytics on the desktop: each event is one JSON line in a local file, never sent anywhere.</summary>
public class AnalyticsSDKDesktop : AnalyticsSDKBase
{
    private bool failedOnce;

    /// <summary>The file the events go to; the persistent data folder unless set (tests).</summary>
    public string? FilePath { get; set; }

    /// <summary>The clock of the event times (tests).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    public override void OnEvent(string eventId, E_AnalyticsType type) =>
        Write(w =>
        {
            w.WriteString("service", type.ToString());
            w.WriteString("event", eventId ?? "");
        });

    public override void OnLevelEvent(int status, string chapter, string model, string stageLevel, E_AnalyticsType type) =>
        Write(w =>
        {
            w.WriteString("service", type.ToString());
            w.WriteString("level", "");
            w.WriteNumber("status", status);
            w.WriteString("chapter", chapter ?? "");
            w.WriteString("model", model ?? "");
            w.WriteString("stageLevel", stageLevel ?? "");
        });

    private void Write(Action<Utf8JsonWriter> fields)
    {
        string path = FilePath ?? Path.Combine(Application.persistentDataPath, DesktopSdkSettings.AnalyticsFileName);
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", Now().ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
                fields(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run is enough: the game goes on without its local analytics.
            if (!failedOnce)
                Nightward.Engine.Log.Warning("analytics file could not be written: " + e.GetType().Name);
            failedOnce = true;
        }
    }
}

/// <summary>
/// Device services on the desktop: no splash, vibration or brightness; web pages open in the desktop's browser,
/// and only as the answer to the player's click or key; the native text input is an in-game text box.
/// </summary>
public class CommonDesktop : CommonBase
{
    /// <summary>Whether a mouse button or key went down or up this frame (replaced by tests).</summary>
    public Func<bool> playerActed = () => Input.anyKeyDown || Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1);

    /// <summary>Opens a web address (replaced by tests).</summary>
    public Func<string, bool> openUrl = Application.OpenURL;

    public override bool IsSDKLog() => DesktopSdkSettings.SdkLog;

    public override void OpenAPPMarket() => OpenPage("store page", DesktopSdkSettings.MarketUrl);

    public override void ShowPrivacyPolicy() => OpenPage("privacy policy", DesktopSdkSettings.PrivacyPolicyUrl);

    public override bool HasPrivacyPolicy => !string.IsNullOrEmpty(DesktopSdkSettings.PrivacyPolicyUrl);

    public override void OpenInput(string text, Action<string?>? onValueChange, Action<bool>? onKeybordShowChange)
    {
        base.OpenInput(text, onValueChange, onKeybordShowChange);
        var box = DesktopDeviceInput.Get();
        if (box != null)
            box.OpenText(text);
        else
            Nightward.Engine.Log.Warning("text input requested before the SDK set-up");
    }

    public override void CloseInput() => DesktopDeviceInput.Get()?.CloseText();

    internal bool OpenPage(string what, string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            DesktopSdkSettings.Info("no " + what + " address is set");
            return false;
        }
        if (!playerActed())
        {
            Nightward.Engine.Log.Warning(what + " not opened: only a click or key of the player opens web pages");
            return false;
        }
        return openUrl(url);
    }
}

/// <summary>Push notifications on the desktop: written to the log, nothing is scheduled.</summary>
public class OneSignalDesktop : OneSignalBase
{
    public override void PostNotification(string language, string message, string title, long delay)
    {
        var text = new StringBuilder("notification posted: \"").Append(title).Append("\" (").Append(language)
            .Append(", ").Append(message?.Length ?? 0).Append(" characters) in ").Append(delay).Append(" s");
        DesktopSdkSettings.Info(text.ToString());
    }

    public override void CancelNotification() => DesktopSdkSettings.Info("notifications cancelled");
}
