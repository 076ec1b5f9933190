using System.Globalization;
using System.Numerics;
using Nightward.Engine;

namespace Nightward.Platform;

/// <summary>
/// The desktop's advert: a card titled "advert" over the game with a countdown, closable once it has run out.
/// It reports its states through the "UACommunication" receiver on later frames, as the device side would:
/// Start, then Rewarded for a rewarded advert when the countdown ends, then Close when the player closes it.
/// The other answers of <see cref="DesktopSdkSettings.AdvertAnswer"/> report LoadFailed then DisplayFailed, or
/// DisplayFailed, without a card.
/// </summary>
public class DesktopAdvertCard : Behaviour
{
    private enum Phase
    {
        Idle,
        Starting,
        Counting,
        Ended,
    }

    public string title = "advert";

    /// <summary>The battle's pause key while the card is on screen.</summary>
    public const string HoldKey = "AdvertCard";

    private Phase phase;
    private DesktopAdvertAnswer answer;
    private int beganFrame;
    private float lingered;
    private float sinceRequest;
    private readonly List<(Action<E_AdState> callback, float waited)> refused = new();
    private GameObject? view;
    private Text? countdown;
    private int shownSeconds = -1;
    private const int ClosableShown = -2;

    /// <summary>Whether this is a rewarded advert.</summary>
    public bool rewarded { get; private set; }

    /// <summary>Seconds of the countdown left; 0 once it has run out.</summary>
    public float secondsLeft { get; private set; }

    /// <summary>Whether the card is on screen.</summary>
    public bool isShowing => phase is Phase.Counting or Phase.Ended;

    /// <summary>Whether the player may close the card now.</summary>
    public bool closable => phase == Phase.Ended;

    /// <summary>Whether an advert is under way (shown, or about to answer).</summary>
    public bool isBusy => phase != Phase.Idle;

    /// <summary>The card of the receiver object, made on first use; none before the SDK set-up.</summary>
    public static DesktopAdvertCard? Get()
    {
        var root = SDKMgr.GetInstance().communication;
        if (root == null)
            return null;
        var card = root.GetComponentInChildren<DesktopAdvertCard>(true);
        if (card == null)
        {
            var go = new GameObject("AdvertCard");
            go.transform.SetParent(root.transform, false);
            card = go.AddComponent<DesktopAdvertCard>();
        }
        return card;
    }

    internal void Begin(bool isRewarded, DesktopAdvertAnswer how)
    {
        rewarded = isRewarded;
        answer = how;
        phase = Phase.Starting;
        beganFrame = Time.frameCount;
        secondsLeft = isRewarded ? DesktopSdkSettings.RewardedSeconds : DesktopSdkSettings.InterstitialSeconds;
        lingered = 0;
        sinceRequest = 0;
    }

    // Offers drop end states that arrive within a second of their request: every end state waits this long.
    private bool MayEnd => sinceRequest >= DesktopSdkSettings.MinimumAnswerSeconds;

    internal void Refuse(Action<E_AdState> callback)
    {
        if (callback != null)
            refused.Add((callback, 0f));
    }

    /// <summary>Closes the card when it may be closed; answers whether the card was on screen (the key is then used up).</summary>
    public bool OnEscape()
    {
        if (!isShowing)
            return false;
        if (closable)
            Close();
        return true;
    }

    /// <summary>The player's close; nothing while the countdown runs.</summary>
    public void Close()
    {
        if (phase != Phase.Ended)
            return;
        phase = Phase.Idle;
        ShowView(false);
        DesktopSdkSettings.Info("advert card closed");
        Report(E_AdState.Close);
    }

    protected override void Update()
    {
        if (refused.Count > 0)
        {
            for (int i = 0; i < refused.Count; i++)
                refused[i] = (refused[i].callback, refused[i].waited + Time.unscaledDeltaTime);
            var due = refused.Where(r => r.waited >= DesktopSdkSettings.MinimumAnswerSeconds).ToArray();
            refused.RemoveAll(r => r.waited >= DesktopSdkSettings.MinimumAnswerSeconds);
            foreach (var r in due)
                r.callback(E_AdState.DisplayFailed);
        }

        // Answers never arrive on the frame of the request.
        if (phase == Phase.Idle || Time.frameCount <= beganFrame)
            return;
        sinceRequest += Time.unscaledDeltaTime;

        switch (phase)
        {
            case Phase.Starting:
                if (answer == DesktopAdvertAnswer.Play || MayEnd)
                    Answer(answer);
                break;
            case Phase.Counting:
                secondsLeft = Math.Max(0f, secondsLeft - Time.unscaledDeltaTime);
                UpdateCountdown();
                if (secondsLeft <= 0f && MayEnd)
                {
                    phase = Phase.Ended;
                    UpdateCountdown();
                    if (rewarded)
                        Report(E_AdState.Rewarded);
                }
                break;
            case Phase.Ended:
                lingered += Time.unscaledDeltaTime;
                if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetMouseButtonDown(0)
                    || lingered >= DesktopSdkSettings.AutoCloseSeconds)
                    Close();
                break;
        }
    }

    private void Answer(DesktopAdvertAnswer how)
    {
        switch (how)
        {
            case DesktopAdvertAnswer.LoadFailed:
                phase = Phase.Idle;
                Report(E_AdState.LoadFailed);
                Report(E_AdState.DisplayFailed);
                break;
            case DesktopAdvertAnswer.DisplayFailed:
                phase = Phase.Idle;
                Report(E_AdState.DisplayFailed);
                break;
            default:
                phase = Phase.Counting;
                DesktopSdkSettings.Info("advert card shown: " + title + " (" + secondsLeft.ToString("0.#", CultureInfo.InvariantCulture) + " s)");
                ShowView(true);
                Report(E_AdState.Start);
                break;
        }
    }

    // The card on screen: a dimmed game under a panel with the title and the countdown, above every window.
    private void ShowView(bool show)
    {
        // The battle holds while the card covers it, as a device's advert puts the game in the background: a
        // newcomer who bought a hint in a fight was clawed to death under the countdown.
        if (show)
            Nightward.Game.Battle.BattleController.Instance.Pause(HoldKey);
        else
            Nightward.Game.Battle.BattleController.Instance.Continue(HoldKey);
        if (view == null && show)
            view = BuildView();
        if (view != null)
            view.SetActive(show);
        shownSeconds = -1;
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (countdown == null)
            return;
        if (closable)
        {
            if (shownSeconds != ClosableShown)
                countdown.text = "click, Enter or Esc to close";
            shownSeconds = ClosableShown;
            return;
        }
        int seconds = (int)Math.Ceiling(secondsLeft);
        if (seconds != shownSeconds)
            countdown.text = seconds.ToString(CultureInfo.InvariantCulture);
        shownSeconds = seconds;
    }

    private GameObject BuildView()
    {
        var root = Part("View", transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        canvas.overrideSorting = true;
        root.AddComponent<CanvasScaler>();
        Part("Dim", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.8f);
        var panel = Part("Panel", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760f, 380f));
        panel.AddComponent<Image>().color = new Color(0.1f, 0.11f, 0.1f, 1f);
        var head = Part("Title", panel.transform, new Vector2(0f, 0.55f), Vector2.One, Vector2.Zero).AddComponent<Text>();
        head.text = title;
        head.fontSize = 72;
        head.alignment = TextAnchor.MiddleCenter;
        head.color = new Color(0.91f, 0.86f, 0.78f, 1f);
        countdown = Part("Countdown", panel.transform, Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero).AddComponent<Text>();
        countdown.fontSize = 40;
        countdown.alignment = TextAnchor.MiddleCenter;
        countdown.color = new Color(0.75f, 0.2f, 0.2f, 1f);
        return root;
    }

    private static GameObject Part(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = size;
        return go;
    }

    private static void Report(E_AdState state)
    {
        var root = SDKMgr.GetInstance().communication;
        var receiver = root != null ? root.GetComponent<AdUACommunication>() : null;
        string text = ((int)state).ToString(CultureInfo.InvariantCulture);
        if (receiver != null)
            receiver.OnAdStateChange(text);
        else
            SDKMgr.GetInstance().MyAdSDK?.OnAdStateChange(state);
    }
}
