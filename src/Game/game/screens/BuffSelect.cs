using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Economy;
using Nightward.Game.Players;

namespace Nightward.Game.Screens;

/// <summary>One offered buff of the memory-link window: granted by its offer (an advert or free) when available.</summary>
public class BuffItem : UIBtnBase
{
    public const int TakeText = 2715;
    public const int UnavailableText = 2717;

    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Text title = null!;
    public Text des = null!;
    public bool randomBuff;
    public int adsId;
    public int speedAdsId;
    public Image adsIcon = null!;
    public Label buttonText = null!;

    [NonSerialized] public IapReward? reward;
    [NonSerialized] public bool available;

    /// <summary>Reads the current mode's offer and whether it can be taken now.</summary>
    public void Refresh()
    {
        bool speed = BattleController.Instance.playMode == PlayMode.Speed;
        reward = Commercialize.GetGameIap(speed ? speedAdsId : adsId, 0);
        int memory = BuffManager.Instance.MemoryBuffCount;
        if (!speed)
            available = !randomBuff || memory > 0;
        else
            available = randomBuff ? memory >= 1 : reward is IShowObject shown && shown.IsShow(0);
        interactable = available;
        // The advert's mark only on an offer paid by an advert: on the free one a tester asked which of the two was free.
        if (adsIcon)
            adsIcon.gameObject.SetActive(available && (reward as IapBagBase)?.row is { } paid && paid.IsAdsOffer());
        buttonText?.SetKey(available ? TakeText : UnavailableText);
        Refresh(reward);
    }

    public void Refresh(IapReward? bag)
    {
        IapData? row = (bag as IapBagBase)?.row;
        if (row == null)
            return;
        if (icon)
        {
            icon.color = new Color(icon.color.r, icon.color.g, icon.color.b, 0f);
            IconLoader.LoadIcon(row.icon, sprite =>
            {
                if (!icon)
                    return;
                icon.sprite = sprite;
                icon.DOFade(1f, 0.2f).SetUpdate(true);
            });
        }

        if (title)
            title.text = Language.GetContent(row.title);
        if (des)
            des.text = Commercialize.Format(Language.GetContent(row.des), Percent(row.propCount));
    }

    /// <summary>A fraction shown as a percentage: 0.2 gives 20.</summary>
    public static string Percent(string count)
    {
        float.TryParse(count?.Split('_')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float f);
        return MathF.Round(f * 100f, 2).ToString(CultureInfo.InvariantCulture);
    }

    protected override void DefaultListener() => Take();

    public void Take()
    {
        if (!available || reward == null)
            return;
        bool random = randomBuff;
        reward.GetReward(result =>
        {
            if (result == null || result.result != IapResultMessage.Success)
                return;
            object? shown = random && result.GetCommodity(0)?.reward is GetBuff service ? service.buff : result;
            UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, shown);
        }, IapRewardFlag.None);
    }
}

/// <summary>Shows the objects named after the current play mode.</summary>
public class BuffSelectIconSee : Behaviour
{
    public GameObject[] go = Array.Empty<GameObject>();

    protected override void Start()
    {
        string mode = BattleController.Instance.playMode.ToString();
        foreach (GameObject o in go)
            o?.SetActive(o.name == mode);
    }
}

/// <summary>The memory-link window "BuffSelect": a few buffs on offer and the icons of those already held; it holds the battle.</summary>
public class BuffSelect : UIViewBase
{
    public const string WindowName = "BuffSelect";

    public BuffItem[] items = Array.Empty<BuffItem>();
    // Filled by the scene loader from the prefab.
    public Transform content = null!;
    public UIBtnBase back = null!;
    public List<GameUI.MenlinkBuff> buffIcons = new();
    public GameObject buffPannle = null!;

    private Player? subscribed;

    public override void OnChildStart()
    {
        float s = Tools.GetScreenScale();
        if (content)
            content.localScale = new System.Numerics.Vector3(s, s, s);
        back?.AddListener(() => OnExit());
        subscribed = PlayerCtrl.Instance.player;
        if (subscribed)
            subscribed.onBuffChange += OnBuffChange;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            subscribed.onBuffChange -= OnBuffChange;
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(WindowName);

    public override void OnCloseComplete() => BattleController.Instance.Continue(WindowName);

    public override void Refresh(params object?[]? args)
    {
        foreach (BuffItem item in items)
            item?.Refresh();
        Player? player = PlayerCtrl.Instance.player;
        List<Buff> held = player ? player.buffList : new List<Buff>();
        if (buffPannle)
            buffPannle.SetActive(held.Count > 0);
        foreach (Buff b in held)
            OnBuffChange(b, true);
    }

    public void OnBuffChange(Buff buff, bool added)
    {
        int id = buff?.uuid ?? -1;
        GameUI.MenlinkBuff? entry = buffIcons.FirstOrDefault(e => e != null && e.buffID == id);
        entry?.icon?.SetActive(added);
    }
}
