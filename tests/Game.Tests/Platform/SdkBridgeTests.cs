/*
 * Tests the SDK bridge layer: adverts, text input, back key, notifications, logging, web pages and
 * analytics. AppHarness runs a simulated app whose frames last 0.02 s, and SDKMgr hands out the
 * bridges under test. Most tests set DesktopSdkSettings first, call a bridge, then advance frames
 * and send keys until the callbacks have filled a list. Some replace the desktop bridges with
 * plain base ones and feed them string messages through the UACommunication object.
 */
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Platform;
using Nightward.Tests.App;

namespace Nightward.Tests.Platform;

public sealed class SdkBridgeTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the app exists by the time InitALLSDK
    /// is called.
    /// </summary>
    private readonly AppHarness app = new();
    private readonly List<E_AdState> states = new();
    private int backs;

    public SdkBridgeTests()
    {
        SDKMgr.GetInstance().InitALLSDK();
        EventCenter.Register("Back", () => backs++);
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Read from SDKMgr on each use, so it follows a bridge replaced through UseBridges.
    /// </summary>
    private static AdSDKBase Ads => SDKMgr.GetInstance().MyAdSDK;

    /// <summary>
    /// Finds the object that takes advert states as number strings, so tests can inject reports
    /// directly.
    /// </summary>
    private static AdUACommunication Receiver => GameObject.Find("UACommunication").GetComponent<AdUACommunication>();

    private DesktopAdvertCard Card => DesktopAdvertCard.Get();

    /// <summary>
    /// A rewarded advert reports Rewarded before Close, an interstitial does not. LoadFailed is
    /// followed by DisplayFailed, because the first does not end the offer by itself.
    /// </summary>
    public static TheoryData<bool, DesktopAdvertAnswer, E_AdState[]> AdvertCases => new()
    {
        { true, DesktopAdvertAnswer.Play, new[] { E_AdState.Start, E_AdState.Rewarded, E_AdState.Close } },
        { false, DesktopAdvertAnswer.Play, new[] { E_AdState.Start, E_AdState.Close } },
        { true, DesktopAdvertAnswer.LoadFailed, new[] { E_AdState.LoadFailed, E_AdState.DisplayFailed } },
        { false, DesktopAdvertAnswer.DisplayFailed, new[] { E_AdState.DisplayFailed } },
    };

    [Theory]
    [MemberData(nameof(AdvertCases))]
    public void DesktopAdvertReportsItsStatesAndEndsEveryOffer(bool rewarded, DesktopAdvertAnswer answer, E_AdState[] expected)
    {
        // Settings are written before the request, so the card starts with this answer and these
        // durations.
        DesktopSdkSettings.AdvertAnswer = answer;
        DesktopSdkSettings.RewardedSeconds = 1f;
        DesktopSdkSettings.InterstitialSeconds = 1f;
        Assert.True(rewarded ? Ads.IsRewardedVideoAd() : Ads.IsInterstitialAd(E_InitializeAdType.Static));
        if (rewarded)
            Ads.PlayRewardedVideoAd(states.Add);
        else
            Ads.PlayInterstitialAd(E_InitializeAdType.Static, states.Add);
        Assert.Empty(states); // never answered on the call itself

        app.Frames(2);
        if (answer == DesktopAdvertAnswer.Play)
        {
            Assert.Equal(new[] { E_AdState.Start }, states);
            Assert.True(Card.isShowing);
            // 60 frames of 0.02 s are 1.2 s, more than the 1 s countdown. Return is sent only
            // afterwards, once the card can be closed.
            app.Frames(60); // past the countdown
            Assert.True(Card.closable);
            app.Input.Tap(KeyCode.Return);
            app.Frames(2);
        }
        else
        {
            // Failures wait 1.1 s too, or the offer would drop them as too early.
            Assert.Empty(states);
            // 2 + 50 frames of 0.02 s make 1.04 s, still under the 1.1 s wait.
            app.Frames(50); // 1.04 s after the request
            Assert.Empty(states);
            // 57 frames make 1.14 s, just past the wait, so the failure has now been reported.
            app.Frames(5);
        }

        Assert.Equal(expected, states);
        Assert.False(Card.isBusy);
        // Both callbacks have to be released at the end, or a late report would reach an offer
        // that is already settled.
        Assert.Null(Ads.RewardedVideoAdCallBack);
        Assert.Null(Ads.InterstitialAdCallBack);
        // A report after the end finds no callback, so the list stays as it was.
        Receiver.OnAdStateChange("9");
        Assert.Equal(expected, states);
    }

    [Fact]
    public void EscapeIsTheBackKeyExceptWhileAnAdvertShows()
    {
        // Confirms that Escape goes back when no advert is open; the later checks rely on this
        // count of 1.
        app.Input.Tap(KeyCode.Escape);
        app.Frames(2);
        Assert.Equal(1, backs);

        DesktopSdkSettings.RewardedSeconds = 1f;
        Ads.PlayRewardedVideoAd(states.Add);
        app.Frames(2);
        var countdown = GameObject.Find("UACommunication/AdvertCard/View/Panel/Countdown").GetComponent<Text>();
        // Two frames have passed, so about 0.96 s remain, which is shown rounded up to whole
        // seconds.
        Assert.Equal("1", countdown.text);
        app.Input.Tap(KeyCode.Escape);
        app.Frames(2);
        Assert.True(Card.isShowing); // the countdown runs on
        app.Frames(60);
        Assert.Equal("click, Enter or Esc to close", countdown.text);
        app.Input.Tap(KeyCode.Escape);
        app.Frames(2);
        Assert.False(Card.isShowing);
        Assert.False(countdown.gameObject.activeInHierarchy);
        // The Escape that closed the card must not also count as a back press, so the count is
        // still 1.
        Assert.Equal(1, backs);
        Assert.Equal(E_AdState.Close, states[^1]);
    }

    [Fact]
    public void EscapeInAFocusedInputFieldOrAnOpenDropDownClosesItAndDoesNotGoBack()
    {
        // Builds the smallest interface by hand: a canvas with a child that carries the input
        // field.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject("field");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.ActivateInputField();
        // Lets a frame pass so that the activation can take effect before typing starts.
        app.Frames(1);

        app.Input.Type("ab");
        app.Input.Tap(KeyCode.Escape);
        app.Frames(2);
        Assert.False(field.isFocused);
        // Escape ends the editing but keeps the typed text instead of restoring the old one.
        Assert.Equal("ab", field.text);
        Assert.Equal(0, backs);

        // An open drop-down list takes Escape the same way.
        var drop = go.AddComponent<Dropdown>();
        // A drop-down needs a template holding an item with a Toggle before it can build its list,
        // so these parts come before Show.
        drop.template = new GameObject("Template").AddComponent<RectTransform>();
        drop.template.transform.SetParent(go.transform, false);
        new GameObject("Item").AddComponent<Toggle>().transform.SetParent(drop.template.transform, false);
        drop.AddOptions(new List<string> { "English" });
        drop.Show();
        Assert.True(drop.isExpanded);
        app.Input.Tap(KeyCode.Escape);
        app.Frames(2);
        Assert.False(drop.isExpanded);
        Assert.Equal(0, backs);

        // With nothing left to close, Escape goes back again. This proves that the zero counts
        // above were not caused by a dead back key.
        app.Input.Tap(KeyCode.Escape);
        app.Frames(2);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void AFinishedCardNobodyClosesClosesItself()
    {
        DesktopSdkSettings.InterstitialSeconds = 1f;
        DesktopSdkSettings.AutoCloseSeconds = 2f;
        Ads.PlayInterstitialAd(E_InitializeAdType.Video, states.Add);
        // 200 frames are 4 s, more than the 1 s countdown plus the 2 s before the card closes
        // itself. No key is sent.
        app.Frames(200);
        Assert.Equal(new[] { E_AdState.Start, E_AdState.Close }, states);
    }

    [Fact]
    public void ASecondAdvertWhileOneShowsIsRefusedAndTheFirstStillEnds()
    {
        DesktopSdkSettings.RewardedSeconds = 1f;
        var second = new List<E_AdState>();
        Ads.PlayRewardedVideoAd(states.Add);
        app.Frames(2);
        // The first card is still in its countdown here, after 0.04 s of 1 s.
        Ads.PlayRewardedVideoAd(second.Add);
        app.Frames(60);
        Card.Close();
        // The refusal goes to the second caller alone; the first keeps its callback and gets its
        // full sequence.
        Assert.Equal(new[] { E_AdState.DisplayFailed }, second);
        Assert.Equal(new[] { E_AdState.Start, E_AdState.Rewarded, E_AdState.Close }, states);
    }

    /// <summary>
    /// Messages are number strings. Blanks around a number are ignored, as in " 8 ", while "x",
    /// "1.5" and an empty string are skipped. Whatever follows an ending state is dropped, such as
    /// the "1" after " 8 ".
    /// </summary>
    public static TheoryData<string[], E_AdState[]> ReportedCases => new()
    {
        { new[] { "1", "6", "7", "9" }, new[] { E_AdState.Start, E_AdState.Rewarded, E_AdState.Close } },
        { new[] { "1", "5", "6" }, new[] { E_AdState.Start, E_AdState.Completed } },
        { new[] { " 8 ", "1" }, new[] { E_AdState.DisplayFailed } },
        { new[] { "x", "1.5", "", "3" }, new[] { E_AdState.Click } },
    };

    [Theory]
    [MemberData(nameof(ReportedCases))]
    public void ReportedStatesReachThePendingCallbackUntilOneEndsTheAdvert(string[] messages, E_AdState[] expected)
    {
        // A plain base bridge shows no card, so the states can come only from the injected
        // messages.
        var bridge = new AdSDKBase();
        SDKMgr.GetInstance().UseBridges(ad: bridge);
        bridge.PlayRewardedVideoAd(states.Add);
        foreach (var m in messages)
            Receiver.OnAdStateChange(m);
        Assert.Equal(expected, states);
    }

    [Fact]
    public void AShowWithoutACallbackKeepsThePendingOne()
    {
        var bridge = new AdSDKBase();
        bridge.PlayRewardedVideoAd(states.Add);
        // A null callback must not overwrite the pending one, or the first caller would lose its
        // reward.
        bridge.PlayRewardedVideoAd(null);
        bridge.OnAdStateChange(E_AdState.Rewarded);
        Assert.Equal(new[] { E_AdState.Rewarded }, states);
        // The base bridges answer without a platform behind them: an advert counts as ready and
        // the device id is empty.
        Assert.True(new AdSDKBase().IsRewardedVideoAd());
        Assert.Equal("", new CommonBase().GetUDID());
    }

    [Fact]
    public void TypedTextReachesTheCallerButOnlyItsLengthIsLogged()
    {
        var values = new List<string>();
        var shows = new List<bool>();
        // Opens with "ab" already in the field; that starting text is not reported as a change.
        SDKMgr.GetInstance().MyCommon.OpenInput("ab", values.Add, shows.Add);
        app.Frames(1);
        app.Input.Type("cret");
        app.Frames(1);
        app.Input.Tap(KeyCode.Backspace);
        app.Frames(1);
        app.Input.Tap(KeyCode.Return);
        app.Frames(2);

        // One report per frame with changes, not per character: "cret" arrives at once as
        // "abcret", then Backspace gives "abcre".
        Assert.Equal(new[] { "abcret", "abcre" }, values);
        Assert.Equal(new[] { true, false }, shows);
        // "abcre" is contained in both reported values, so this one search covers them both.
        Assert.DoesNotContain(app.Log.Lines, l => l.Text.Contains("abcre"));
        Assert.Contains(app.Log.Lines, l => l.Text == "UACommunication OnInputValueChange: length 6");

        // Hidden: both callbacks are gone.
        GameObject.Find("UACommunication").GetComponent<InputUACommunication>().OnInputValueChange("late");
        // The late value is ignored, as closing the input released the callback.
        Assert.Equal(2, values.Count);
        Assert.Equal(0, backs);
    }

    /// <summary>
    /// Case and surrounding blanks are ignored. "false" is reported and then releases the callback,
    /// since the input is gone, while unknown text such as "yes" is neither reported nor changes
    /// the callback.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", new[] { true }, true)]
    [InlineData("false", new[] { false }, false)]
    [InlineData("yes", new bool[0], true)]
    public void InputShowChangeReadsTrueOrFalseOnly(string text, bool[] expected, bool callbacksStay)
    {
        var common = new CommonBase();
        var shows = new List<bool>();
        common.OpenInput("", _ => { }, shows.Add);
        common.OnInputShowChange(text);
        Assert.Equal(expected, shows);
        Assert.Equal(callbacksStay, common.mActInputShowChange != null);
    }

    [Fact]
    public void SdkLogWritesOnlyWhenTheSwitchIsOn()
    {
        // Switches the log off and on again through SDKMgr, so the same call is seen in both
        // states.
        SDKMgr.GetInstance().UseBridges(debug: false);
        SDKMgr.Log("quiet");
        SDKMgr.GetInstance().UseBridges(debug: true);
        SDKMgr.Log("loud");
        Assert.DoesNotContain(app.Log.Lines, l => l.Text.Contains("quiet"));
        Assert.Contains(app.Log.Lines, l => l.Text == "Nightward --- SDK --- : loud");
        // This line was written when the constructor called InitALLSDK, before either switch
        // above.
        Assert.Contains(app.Log.Lines, l => l.Text == "SDKMgr SDK InitALLSDK");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSdkLogSwitchAlsoSilencesTheDesktopBridgesOwnLines(bool on)
    {
        DesktopSdkSettings.SdkLog = on;
        DesktopSdkSettings.InterstitialSeconds = 0.5f;
        // Remembers where the log stood, so lines written during set-up are left out of the
        // counts.
        int before = app.Log.Lines.Count;

        SDKMgr.GetInstance().MyOneSignal.PostNotification("en", "hello", "Night shift", 60);
        SDKMgr.GetInstance().MyOneSignal.CancelNotification();
        // The empty address takes the branch that logs "no store page address" instead of opening
        // a page.
        new CommonDesktop().OpenPage("store page", "");
        Ads.PlayInterstitialAd(E_InitializeAdType.Static, states.Add);
        app.Frames(60); // a card ends no sooner than 1.1 s after the request
        app.Input.Tap(KeyCode.Return);
        app.Frames(2);

        var bridgeLines = app.Log.Lines.Skip(before).Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();
        string[] expected = { "notification posted", "notifications cancelled", "no store page address", "advert card shown", "advert card closed" };
        // With the switch on each line has to appear exactly once, which also catches double
        // logging; with it off, none may appear.
        foreach (string text in expected)
            Assert.Equal(on ? 1 : 0, bridgeLines.Count(l => l.StartsWith(text, StringComparison.Ordinal)));
        // The advert itself still runs its course.
        Assert.Equal(E_AdState.Close, states.Last());
    }

    /// <summary>
    /// Starts the real game as a separate process, so the variable is set for that process alone
    /// and is read during its start-up.
    /// </summary>
    [Theory]
    [InlineData("0", "False")]
    [InlineData("1", "True")]
    public void TheSdkLogSwitchIsReadFromTheEnvironment(string value, string isDebug)
    {
        // A fresh folder name per run keeps the process away from real player data and from
        // parallel runs.
        string data = Path.Combine(Path.GetTempPath(), "nightward-sdklog-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, _) = GameProcess.Run(new Dictionary<string, string> { ["NIGHTWARD_SDK_LOG"] = value }, "--headless", "--frames", "3", "--data", data);
            Assert.Equal(0, code);
            Assert.Contains(SDKMgr.LogPrefix + " ---  isDebug = " + isDebug, stdout);
        }
        finally
        {
            // The process may fail before creating the folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Both conditions are needed: an action by the player and a non-empty address.
    /// </summary>
    [Theory]
    [InlineData(true, "https://example.org/store", true)]
    [InlineData(false, "https://example.org/store", false)]
    [InlineData(true, "", false)]
    public void WebPagesOpenOnlyOnThePlayersAction(bool acted, string url, bool opened)
    {
        var common = new CommonDesktop { playerActed = () => acted };
        var asked = new List<string>();
        // Replaces the real opener, so no browser starts, and returns true to report success to
        // the bridge.
        common.openUrl = u =>
        {
            asked.Add(u);
            return true;
        };
        DesktopSdkSettings.MarketUrl = url;
        common.OpenAPPMarket();
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), asked);
    }

    [Fact]
    public void AnalyticsEventsAreJsonLinesInTheDataFolder()
    {
        // A fixed UTC clock makes the time in the written line predictable, so the whole line can
        // be compared.
        var bridge = new AnalyticsSDKDesktop { Now = () => new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc) };
        bridge.OnEvent("say \"hi\"\n", E_AnalyticsType.FireBase);
        bridge.OnLevelEvent(1, "c1", "story", "3", E_AnalyticsType.Adjust);
        var lines = File.ReadAllLines(Path.Combine(app.DataPath, DesktopSdkSettings.AnalyticsFileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"time\":\"2026-03-02T09:00:00.0000000Z\",\"service\":\"FireBase\",\"event\":\"say \\u0022hi\\u0022\\n\"}", lines[0]);
        // The second line is parsed and checked by property, so this part does not depend on the
        // order of its fields.
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("story", doc.RootElement.GetProperty("model").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("status").GetInt32());
    }
}
