using System.Globalization;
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

    private Phase phase;
    private DesktopAdvertAnswer answer;
    private int beganFrame;
    private float lingered;
    private readonly List<Action<E_AdState>> refused = new();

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
    public static DesktopAdvertCard Get()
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
    }

    internal void Refuse(Action<E_AdState> callback)
    {
        if (callback != null)
            refused.Add(callback);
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
        Nightward.Engine.Log.Info("advert card closed");
        Report(E_AdState.Close);
    }

    protected override void Update()
    {
        if (refused.Count > 0)
        {
            var list = refused.ToArray();
            refused.Clear();
            foreach (var callback in list)
                callback(E_AdState.DisplayFailed);
        }

        // Answers never arrive on the frame of the request.
        if (phase == Phase.Idle || Time.frameCount <= beganFrame)
            return;

        switch (phase)
        {
            case Phase.Starting:
                Answer(answer);
                break;
            case Phase.Counting:
                secondsLeft = Math.Max(0f, secondsLeft - Time.unscaledDeltaTime);
                if (secondsLeft <= 0f)
                {
                    phase = Phase.Ended;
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
                Nightward.Engine.Log.Info("advert card shown: " + title + " (" + secondsLeft.ToString("0.#", CultureInfo.InvariantCulture) + " s)");
                Report(E_AdState.Start);
                break;
        }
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
