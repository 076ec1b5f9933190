/*
 * Waking in the configured play mode subscribes the counter to the static money event; waking in
 * another hides it instead. Enabling reads the stored amount, and later events overwrite it. The
 * not-enough tip runs on a looping tween that must be rewound before it is killed, and disabling
 * the button closes the tip too. The pooled label is independent: it shows itself, waits, then
 * goes back to its pool or just hides.
 */
using System.Globalization;
using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;

namespace Nightward.Game.Screens;

/// <summary>
/// A currency counter in a screen's corner: the amount of one currency kept current, the store on that
/// currency when clicked, and a bouncing not-enough tip that the owning screen switches on.
/// </summary>
public class MoneyButton : UIBtnBase
{
    public const string StoreWindow = "StoreUI";

    public PlayMode playMode = PlayMode.Story;
    public MoneyType type = MoneyType.Element;
    // Filled by the scene loader from the prefab.
    public Text text = null!;
    public Image plus = null!;
    public Transform lack = null!;
    public AnimationCurve lackCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Seconds for one leg of the bounce: at 1, up and back takes 2 s.
    /// </summary>
    public float lackAnimationTime = 1f;

    [NonSerialized] public Tween? lackTweener;
    [NonSerialized] public bool isOpenLack;

    /// <summary>
    /// Set only once the handler is added, so a button that woke in another play mode has nothing
    /// to remove when destroyed.
    /// </summary>
    private bool subscribed;

    private bool InChannel => ButtonConfig.HasChannel(config.channel);

    protected override void OnChildAwake()
    {
        if (BattleController.Instance.playMode != playMode)
        {
            OnActive(false);
            return;
        }
        MoneyInfo.onMoneyChanged += OnMoneyChanged;
        subscribed = true;
        if (!InChannel && plus)
            plus.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A currency with no entry leaves the label's text as it was.
        if (text && MoneyInfo.money.TryGetValue(type, out MoneyInfo? info))
            text.text = info.count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CloseLackMoneyTips();
    }

    protected override void OnChildDestroy()
    {
        // The event is static and would otherwise keep calling this button after its destruction.
        if (subscribed)
            MoneyInfo.onMoneyChanged -= OnMoneyChanged;
        subscribed = false;
        lackTweener?.Kill();
    }

    public void OnMoneyChanged(MoneyType changed, long change, long now)
    {
        // The label takes the new total and ignores the change, so it cannot drift from the stored
        // amount.
        if (changed == type && text)
            text.text = now.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A request to show is still refused outside the channel or in another play mode.
    /// </summary>
    public override void OnActive(bool active) =>
        gameObject.SetActive(active && InChannel && BattleController.Instance.playMode == playMode);

    protected override void DefaultListener() => UIController.Instance.Open(StoreWindow, UITweenType.None, type);

    /// <summary>Starts the bounce of the tip's first child: 30 units up and back, for ever, in unscaled time.</summary>
    public void OpenLackMoneyTips()
    {
        if (!InChannel || !lack || lack.gameObject.activeSelf)
            return;
        if (lackTweener != null)
        {
            // The move is relative, so the child must return to its start first; killed 20 units
            // up, it would next bounce between 20 and 50.
            lackTweener.Rewind();
            lackTweener.Kill();
        }
        lack.gameObject.SetActive(true);
        Transform child = lack.childCount > 0 ? lack.GetChild(0) : lack;
        lackTweener = child.DOLocalMove(new Vector3(0f, 30f, 0f), lackAnimationTime)
            .SetRelative()
            .SetUpdate(true)
            .SetEase(lackCurve)
            .SetLoops(-1, LoopType.Yoyo);
        isOpenLack = true;
    }

    public void CloseLackMoneyTips()
    {
        // Tests the tip's own flag, which stays true when a parent is switched off, so closing
        // from OnDisable still works.
        if (!lack || !lack.gameObject.activeSelf)
            return;
        if (lackTweener != null)
        {
            lackTweener.Rewind();
            lackTweener.Kill();
            lackTweener = null;
        }
        lack.gameObject.SetActive(false);
        isOpenLack = false;
    }
}

/// <summary>A pooled label shown for 1.5 s of real time, then handed back to its pool.</summary>
public class PopupLabel : Behaviour, Nightward.Framework.Core.IPoolObject
{
    public const float ShowSeconds = 1.5f;

    public Nightward.Framework.Core.ObjectPool? pool { get; set; }

    public void ShowLabel() => _ = Show();

    private async Nightward.Framework.Core.AsyncTask Show()
    {
        gameObject.SetActive(true);
        await Nightward.Framework.Core.Async.WaitforSecondsRealTime(ShowSeconds);
        // A label without a pool is only hidden and can be shown again.
        if (pool != null)
            pool.ReturnObject(this, true);
        else
            gameObject.SetActive(false);
    }

    public void ReturnToPool() => gameObject.SetActive(false);

    public void OnGetObjectFromPool()
    {
    }
}
