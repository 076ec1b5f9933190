using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;

namespace Nightward.Game.Economy;

/// <summary>
/// The reward popup "IapGetUI": one icon and one line for what the player has just received. Its content stays
/// transparent until the icon has arrived; it pauses the battle while open.
/// </summary>
public class IapGetUI : UIViewBase
{
    public const string WindowName = "IapGetUI";

    /// <summary>Amounts below this are rates and are shown as percentages.</summary>
    public const float RateLimit = 0.99999988f;

    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Text des = null!;
    public Button done = null!;
    public CanvasGroup canvas = null!;

    private int shown;

    // After the window's fields are bound by name: in Awake the button is not known yet.
    public override void OnChildStart()
    {
        if (done)
            done.onClick.AddListener(Done);
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(WindowName);

    public override void OnCloseComplete() => BattleController.Instance.Continue(WindowName);

    public override void Refresh(params object?[]? args)
    {
        if (canvas)
        {
            Tweens.Kill(canvas);
            canvas.alpha = 0f;
        }
        int request = ++shown;
        object? first = args is { Length: > 0 } ? args[0] : null;
        object? second = args is { Length: > 1 } ? args[1] : null;
        (string? text, Action<Action<Sprite?>>? loadIcon) = Content(first, second);
        if (des)
            des.text = text ?? "";
        // An icon that arrives for an earlier argument must not show over this one.
        loadIcon?.Invoke(sprite =>
        {
            if (request == shown)
                OnIcon(sprite);
        });
    }

    /// <summary>The text and the icon loader for an argument; nothing for an argument of another kind.</summary>
    public static (string? text, Action<Action<Sprite?>>? loadIcon) Content(object? argument, object? second = null) => argument switch
    {
        Nightward.Game.Meta.DailyTask task => (Commercialize.Format(Language.GetContent(task.taskInfo.getDes), second ?? 0f),
            cb => task.taskInfo.GetIcon(RewardIconType.HighDefinition, cb)),
        Nightward.Game.Meta.Achievement a => (AchievementText(a), cb => LoadFirstRewardIcon(a, cb)),
        // A weapon has no line of its own: the popup showed its picture over nothing.
        Commodity c => (c.rewardDes ?? NameAndAmount(c.reward, ShownAmount(c.count.value)), cb => c.GetIcon(RewardIconType.HighDefinition, cb)),
        IapResult r => (ResultText(r), cb => r.GetIcon(RewardIconType.Normal, cb)),
        SupplyBox box => (Commercialize.Format(box.rewardDes, box.totalCount.value), cb => box.GetIcon(RewardIconType.HighDefinition, cb)),
        EndlessBuff buff => (buff.rewardDes(), cb => cb(null)),
        _ => (null, null),
    };

    private static void LoadFirstRewardIcon(Nightward.Game.Meta.Achievement a, Action<Sprite?> callback)
    {
        if (a.reward is { Length: > 0 } && a.reward[0] is { } first)
            first.GetIcon(RewardIconType.HighDefinition, callback);
        else
            callback(null);
    }

    /// <summary>The row's claim text; placeholder i takes the count of reward i.</summary>
    private static string? AchievementText(Nightward.Game.Meta.Achievement a)
    {
        if (a.dbData == null || a.dbData.getDes == 0)
            return null;
        var counts = new object[a.reward?.Length ?? 0];
        for (int i = 0; i < counts.Length; i++)
            counts[i] = a.reward?[i]?.count.value ?? 0f;
        return Commercialize.Format(Language.GetContent(a.dbData.getDes), counts);
    }

    private static string? ResultText(IapResult r)
    {
        if (r.reward?.iap?.dbData is not IapData row || row.getDes == 0)
            return null;
        int n = Math.Max(r.rewardCount, r.realCounts?.Length ?? 0);
        var args = new object[n];
        for (int i = 0; i < n; i++)
            args[i] = ShownAmount(r.GetRewardCount(i));
        string format = Language.GetContent(row.getDes);
        // A row whose line has a place for fewer goods than the bag holds named only the first of them: then each
        // good gets a line of its own.
        if (n > 1 && Enumerable.Range(0, n).Any(i => !format.Contains("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
            && GoodLines(r, n) is { } lines)
            return lines;
        return Commercialize.Format(format, args);
    }

    /// <summary>
    /// One line per good with its granted amount: its own text when it has one, else its name and the amount; null
    /// when a good has neither.
    /// </summary>
    private static string? GoodLines(IapResult r, int n)
    {
        var lines = new string[n];
        for (int i = 0; i < n; i++)
        {
            IRewardObject? good = r.GetCommodity(i)?.reward;
            float amount = ShownAmount(r.GetRewardCount(i));
            if ((good as IRewardResult)?.rewardDes is { Length: > 0 } own)
                lines[i] = Commercialize.Format(own, amount);
            else if (NameAndAmount(good, amount) is { } named)
                lines[i] = named;
            else
                return null;
        }
        return string.Join("\n", lines);
    }

    /// <summary>An item's name and its shown amount ("Assault Rifle ×1"); null for a good without a name.</summary>
    private static string? NameAndAmount(IRewardObject? good, float amount) =>
        good is Nightward.Game.Level.PropEntity { dbData.title: > 0 } item
            ? Language.GetContent(item.dbData.title) + " ×" + amount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
            : null;

    /// <summary>A rate (below 1) is shown × 100; whole amounts as they are.</summary>
    public static float ShownAmount(float amount) => amount < RateLimit ? amount * 100f : amount;

    private void OnIcon(Sprite? sprite)
    {
        if (icon)
        {
            icon.sprite = sprite;
            // Nothing to show (a reward without a picture): no blank square.
            icon.enabled = sprite != null;
            if (sprite != null)
                icon.SetNativeSize();
        }
        if (canvas)
            canvas.DOFade(1f, 0.5f).SetUpdate(true).SetTarget(canvas);
    }

    public void Done() => OnExit();
}

/// <summary>Sits on a button that an advert pays: the advert icon, the text and whether the button takes clicks.</summary>
public class AdsButton : Behaviour
{
    // Filled by the scene loader from the prefab.
    public GameObject icon = null!;
    public Text text = null!;

    // From the prefab, else the nearest button above; none when there is no button.
    public Button? button;

    protected override void Start()
    {
        if (!button)
            button = gameObject.GetComponentInParent<Button>(true);
    }

    public void SetAds(bool open, string content)
    {
        if (icon)
            icon.SetActive(open);
        if (text)
        {
            text.text = content;
            text.alignment = open ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        }
        if (button)
            button.interactable = open;
    }

    public void SetAds(bool open, int content) => SetAds(open, Language.GetContent(content));
}
