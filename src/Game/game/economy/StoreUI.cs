using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Screens;

namespace Nightward.Game.Economy;

/// <summary>
/// The store "StoreUI": five tabs (0 hot, 1 element, 2 alloy, 3 memory fragments, 4 the weapon page) over a row
/// of offer cards. Taking a card runs its bag, shows the reward popup and rebuilds the tab. A running battle is
/// held while the store is open.
/// </summary>
public class StoreUI : UIViewBase
{
    public const string CardTemplate = "UICompont/StoryUI/MoneyItem.prefab";
    public const string FreezeKey = "StoreUISetToggle";
    public const int WeaponTab = 4;

    // Filled by the scene loader from the prefab.
    public UIToggleGroup group = null!;
    public Transform content = null!;
    public Transform newWeaponContent = null!;
    [NonSerialized] public StoreItemBase[] itemList = Array.Empty<StoreItemBase>();
    public UIBtnBase back = null!;
    public CanvasGroup itemCanvas = null!;
    public ArrowWeaponItem weaponBuy = null!;
    public Text[] rewardContent = Array.Empty<Text>();
    public int[] rewardContentIndex = Array.Empty<int>();
    public Image mask = null!;

    // Which fill is current: a late card of an earlier fill is put back instead of shown.
    [NonSerialized] private int fillVersion;

    // The tabs in their fixed order: a hidden tab leaves the group's list, so the group's indexes shift.
    [NonSerialized] public StoreToggle[] tabs = Array.Empty<StoreToggle>();

    /// <summary>The tab index of a toggle (its place among the five); -1 for none.</summary>
    public int TabIndex(UIToggle? toggle) => toggle is StoreToggle t ? Array.IndexOf(tabs, t) : -1;

    /// <summary>The tab shown now.</summary>
    public int currentTab => TabIndex(group?.currentToggle);

    private void SelectTab(int tab)
    {
        if (tab >= 0 && tab < tabs.Length && tabs[tab] && tabs[tab].gameObject.activeSelf)
            group.NotifyToggleOn(tabs[tab], true);
        else if (tabs.FirstOrDefault(t => t && t.gameObject.activeSelf) is { } first)
            group.NotifyToggleOn(first, true);
    }

    /// <summary>The rows of a tab, in the tab's order.</summary>
    public static List<IapData> TabRows(int tab)
    {
        List<IapData> all = DataInit.GetSqlService<IapData>().WhereList(null) ?? new List<IapData>();
        return IapData.GetStoreList(all, tab);
    }

    /// <summary>The tab a currency selects: element 1, alloy 2, memory fragments 3, anything else the hot tab.</summary>
    public static int TabOf(object? arg) => arg switch
    {
        MoneyType.Element => 1,
        MoneyType.Alloy => 2,
        MoneyType.MemFrag => 3,
        int i => TabOf((MoneyType)i),
        _ => 0,
    };

    public override void OnChildStart()
    {
        group?.AddListener(OnToggleChanged);
        back?.AddListener(OnBack);
        if (group != null)
        {
            tabs = group.toggles.OfType<StoreToggle>().ToArray();
            for (int i = 0; i < tabs.Length; i++)
                tabs[i].SetToggle(Commercialize.GetGameIap(TabRows(i), null).ToArray());
        }
        if (content != null)
        {
            float s = Tools.GetScreenScale() * 1.5f - 0.5f;
            content.localScale = new Vector3(s, s, s);
        }
        if (weaponBuy)
            weaponBuy.AddListener(OnBuyWeapon);
        // Wide screens put the cards at the top of the list, others in its middle.
        if (content != null && content.gameObject.GetComponent<HorizontalLayoutGroup>() is { } row)
            row.childAlignment = Screen.width / Math.Max(1, Screen.height) < 2 ? TextAnchor.MiddleCenter : TextAnchor.UpperCenter;
        mask?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    public override void OnOpenStart() => BattleController.Instance.Pause(winName);

    public override void OnShowStart() => ShowTab(model?.args is { Length: > 0 } args ? TabOf(args[0]) : 0);

    /// <summary>A currency counter clicked while the store is on top asks for the store again: its tab comes up.</summary>
    public override void Refresh(params object?[]? args)
    {
        if (model?.direction == UIOpenDirection.Stay && args is { Length: > 0 })
            ShowTab(TabOf(args[0]));
    }

    private void ShowTab(int tab)
    {
        int fills = fillVersion;
        if (group != null)
            SelectTab(tab);
        // The toggle already on reports no change: fill it all the same.
        if (fills == fillVersion)
            SetToggle(tab);
    }

    public override void OnCloseStart()
    {
        if (UI3DShow.Instance is { } preview && preview)
            preview.OnClose(winName);
        BattleController.Instance.Continue(winName);
    }

    public void OnBack() => OnExit();

    /// <summary>The current tab hid itself: the hot tab (or the first one left) takes over.</summary>
    public void SelectTabAfterHide() => SelectTab(0);

    public void OnToggleChanged(UIToggle toggle, bool isOn)
    {
        if (!isOn || toggle == null)
            return;
        SetToggle(Math.Max(0, TabIndex(toggle)));
    }

    /// <summary>Fills tab <paramref name="index"/>: the cards of its offers, or the weapon page.</summary>
    public void SetToggle(int index)
    {
        foreach (var card in itemList)
        {
            if (card)
                card.ReturnToPool();
        }
        itemList = Array.Empty<StoreItemBase>();
        UICommpont.FreezeUI(FreezeKey);
        List<IapData> rows = TabRows(index);
        Tweens.Kill(gameObject);
        if (itemCanvas)
            itemCanvas.alpha = 0f;
        int version = ++fillVersion;
        if (index != WeaponTab)
        {
            content?.gameObject.SetActive(true);
            newWeaponContent?.gameObject.SetActive(false);
            var counts = rows.Select(r => Commercialize.GetDailyIapBuyCount(r.ID)).ToList();
            var bags = Commercialize.GetGameIap(rows, counts);
            StoreItemBase.CreatButton(content, cards =>
            {
                if (version != fillVersion || !this)
                {
                    // A later fill took over: its cards go back, and this fill's freeze is released.
                    foreach (var c in cards)
                        c?.ReturnToPool();
                    UICommpont.UnFreezeUI(FreezeKey);
                    return;
                }
                Comparison<StoreMoneyItem> order = index == 0
                    ? (a, b) => (a.iapBag?.row()?.hot ?? 0).CompareTo(b.iapBag?.row()?.hot ?? 0)
                    : (a, b) => (a.iapBag?.row()?.level ?? 0).CompareTo(b.iapBag?.row()?.level ?? 0);
                var sorted = cards.Where(c => c).ToList();
                sorted.Sort(order);
                for (int i = 0; i < sorted.Count; i++)
                    sorted[i].transform.SetSiblingIndex(i);
                itemCanvas?.DOFade(1f, 1f).SetDelay(0.2f).SetUpdate(true).SetId(gameObject);
                itemList = sorted.Cast<StoreItemBase>().ToArray();
                for (int i = 0; i < itemList.Length; i++)
                    itemList[i].AddListener(OnClickItem, i);
                UICommpont.UnFreezeUI(FreezeKey);
            }, bags.ToArray());
            return;
        }

        var weaponBags = Commercialize.GetGameIap(rows, null);
        content?.gameObject.SetActive(false);
        newWeaponContent?.gameObject.SetActive(true);
        if (itemCanvas)
            itemCanvas.alpha = 1f;
        if (weaponBuy)
            weaponBuy.SetBag(weaponBags.FirstOrDefault());
        IapReward? bag = weaponBuy ? weaponBuy.iapBag : null;
        for (int i = 0; i < rewardContent.Length; i++)
        {
            if (!rewardContent[i])
                continue;
            int id = i < rewardContentIndex.Length ? rewardContentIndex[i] : 0;
            // A bag of one good answers its count at every index: the page listed a part and ammunition it never gave.
            bool holds = bag != null && i < bag.rewardCount;
            rewardContent[i].gameObject.SetActive(holds);
            long count = holds ? (long)bag!.GetCommodityCount(i) : 0;
            rewardContent[i].text = MenuTexts.Format(Language.GetContent(id), count);
        }
        UICommpont.UnFreezeUI(FreezeKey);
    }

    public void OnClickItem(int index)
    {
        if (index < 0 || index >= itemList.Length || !itemList[index])
            return;
        itemList[index].GetIap(result =>
        {
            if (result?.result != IapResultMessage.Success)
                return;
            UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, result);
            if (group?.currentToggle is { } current && !current.gameObject.activeSelf)
                SelectTab(0);
            if (group != null)
                SetToggle(Math.Max(0, currentTab));
        });
    }

    /// <summary>Buys the weapon page's offer; one reward popup per good that was still offered before the purchase.</summary>
    public void OnBuyWeapon()
    {
        IapReward? bag = weaponBuy ? weaponBuy.iapBag : null;
        if (bag == null)
            return;
        var shown = new List<Commodity>();
        for (int i = 0; i < Math.Max(1, bag.rewardCount); i++)
        {
            if (bag.GetCommodity(i) is { } c && c.IsShow(0))
                shown.Add(c);
        }
        weaponBuy.GetIap(result =>
        {
            if (result?.result != IapResultMessage.Success)
                return;
            mask?.gameObject.SetActive(true);
            var sequence = new UISequence();
            foreach (var c in shown)
                sequence.Add(IapGetUI.WindowName, UITweenType.None, c);
            sequence.OnComplete(() => mask?.gameObject.SetActive(false));
            if (sequence.count > 0)
                sequence.Popup();
            else
                mask?.gameObject.SetActive(false);
            SetToggle(0);
        });
    }
}

internal static class StoreRows
{
    public static IapData? row(this IapReward? bag) => bag?.iap?.dbData as IapData;
}

/// <summary>A store tab: its goods, and it hides itself for good once none of them can still be offered.</summary>
public class StoreToggle : UIToggle
{
    [NonSerialized] public List<Commodity> commidity = new();
    [NonSerialized] public IapReward[] iapbag = Array.Empty<IapReward>();
    /// <summary>Currencies do not keep this tab open.</summary>
    public bool ignoreMoney;

    public void SetToggle(IapReward[] iapBag)
    {
        iapbag = iapBag ?? Array.Empty<IapReward>();
        commidity.Clear();
        foreach (var bag in iapbag)
        {
            switch (bag)
            {
                case SingleBag single when single.GetCommodity(0) is { } c:
                    commidity.Add(c);
                    break;
                case MultiBag multi:
                    for (int i = 0; i < multi.length; i++)
                    {
                        if (multi.CommodityAt(i) is { } m)
                            commidity.Add(m);
                    }
                    break;
            }
        }
    }

    /// <summary>Whether something of this tab can still be offered.</summary>
    public bool HasOffer() => commidity.Any(c => c.IsShow(0) && !(ignoreMoney && c.reward is MoneyInfo));

    protected override void Update()
    {
        base.Update();
        if (!Application.isPlaying || HasOffer())
            return;
        if (group is UIToggleGroup g && g && g.currentToggle == this)
        {
            var store = GetComponentInParent<StoreUI>(true);
            gameObject.SetActive(false);
            if (store)
                store.SelectTabAfterHide();
            else
                g.NotifyToggleOn(0, true);
            return;
        }
        gameObject.SetActive(false);
    }
}

/// <summary>A pooled card of the store: one offer's bag.</summary>
public abstract class StoreItemBase : UIBtnBase
{
    [NonSerialized] public IapReward? iapBag;

    public abstract void GetIap(Action<IapResult> callback);

    protected override void OnChildDestroy() => ObjectPool.TryRemove(gameObject);

    /// <summary>Builds the cards of the bags that are offered under <paramref name="parent"/>; the callback gets them all, in arrival order.</summary>
    public static void CreatButton(Transform? parent, Action<StoreMoneyItem[]> callback, IapReward[] data)
    {
        var cards = new List<StoreMoneyItem>();
        var voter = new Voter(data.Length, () => callback?.Invoke(cards.ToArray()));
        foreach (IapReward bag in data)
        {
            if (bag is not IShowObject show || !show.IsShow(0))
            {
                voter.Add();
                continue;
            }
            AssetLoad.LoadSceneObject<StoreMoneyItem>(StoreUI.CardTemplate, parent, (card, _) =>
            {
                if (card == null)
                {
                    voter.Add();
                    return;
                }
                cards.Add(card);
                card.SetIcon(bag, () => voter.Add());
            });
        }
    }
}

/// <summary>The card of the store's list: icon, goods, title, price or advert mark, sale and multiplier badges.</summary>
public class StoreMoneyItem : StoreItemBase
{
    public static readonly IReadOnlyList<int> DoubleRows = new[] { 9105, 9205, 9305 };

    // Filled by the scene loader from the prefab.
    public GameObject cutoff = null!;
    public Text cutoffText = null!;
    public Image icon = null!;
    public StoreCommodyItem[] reward = Array.Empty<StoreCommodyItem>();
    public Label title = null!;
    public Text price = null!;
    public GameObject ads = null!;
    public GameObject firstDouble = null!;
    public Text doubleText = null!;

    public void SetIcon(IapReward bag, Action callback)
    {
        iapBag = bag;
        Commodity[] goods = bag switch
        {
            SingleBag s => s.GetCommodity(0) is { } c ? new[] { c } : Array.Empty<Commodity>(),
            MultiBag m => Enumerable.Range(0, m.length).Select(m.CommodityAt).OfType<Commodity>().ToArray(),
            _ => Array.Empty<Commodity>(),
        };
        var voter = new Voter(reward.Length + 1, callback);
        float scale = goods.Length < 3 ? 1.2f : 1f;
        for (int i = 0; i < reward.Length; i++)
        {
            StoreCommodyItem widget = reward[i];
            if (!widget)
            {
                voter.Add();
                continue;
            }
            widget.transform.localScale = new Vector3(scale, scale, scale);
            if (i < goods.Length)
            {
                widget.gameObject.SetActive(true);
                widget.Set(goods[i], () => voter.Add(), (long)bag.GetCommodityCount(i));
            }
            else
            {
                widget.gameObject.SetActive(false);
                voter.Add();
            }
        }
        if (bag is IconObject iconBag)
        {
            iconBag.GetIcon(RewardIconType.Normal, sprite =>
            {
                if (icon)
                {
                    icon.sprite = sprite;
                    icon.enabled = sprite != null;
                }
                voter.Add();
            });
        }
        else
            voter.Add();

        IapData? row = bag.row();
        int n = bag.iap?.totalCount ?? 0;
        bool badge = row != null && DoubleRows.Contains(row.ID) && n % 5 != 0;
        firstDouble?.SetActive(badge);
        if (doubleText && row != null && DoubleRows.Contains(row.ID))
            doubleText.text = "X" + (n % 5 + 1);
        RefreshPrice();
        if (row != null)
            title?.SetKey(row.title);
        cutoff?.SetActive(row != null && row.sale != 0);
        if (cutoffText && row != null)
            cutoffText.text = PercentText.Of(row.sale);
    }

    private void RefreshPrice()
    {
        if (iapBag == null)
            return;
        bool advert = iapBag.iap is AdsIap;
        ads?.SetActive(advert);
        if (!price)
            return;
        price.text = advert ? Language.GetContent(528) : iapBag.GetPriceWithCulture() ?? Language.GetContent(528);
        price.alignment = advert ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshPrice();
    }

    public override void GetIap(Action<IapResult> callback) =>
        iapBag?.GetReward(result =>
        {
            if (result.result == IapResultMessage.Success && iapBag.row() is { } row)
                Commercialize.SetDailyIapBuyCount(row.ID, Commercialize.GetDailyIapBuyCount(row.ID) + 1);
            callback?.Invoke(result);
        }, IapRewardFlag.None);

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        iapBag = null;
    }
}

/// <summary>One good of a store card: its icon and count.</summary>
public class StoreCommodyItem : Behaviour
{
    // Filled by the scene loader from the prefab.
    public Image icon = null!;
    public Text text = null!;

    public void Set(Commodity? commodity, Action callback, long count)
    {
        if (text)
            text.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (commodity == null)
        {
            callback?.Invoke();
            return;
        }
        bool answered = false;
        commodity.GetIcon(RewardIconType.Normal, sprite =>
        {
            if (icon)
                icon.sprite = sprite;
            if (!answered)
            {
                answered = true;
                callback?.Invoke();
            }
        });
        // A good without an icon answers nothing: its card must not wait for ever.
        if (!answered && commodity.reward is not IconObject)
        {
            answered = true;
            callback?.Invoke();
        }
    }
}

/// <summary>The offer widget of the recommendation popup.</summary>
public class StoreItemButton : StoreItemBase
{
    // Filled by the scene loader from the prefab.
    public Text title = null!;
    public Text realCount = null!;
    public Image icon = null!;
    public Text price = null!;
    public Image rewardIcon = null!;
    public GameObject adsIcon = null!;

    public void SetIcon(IapReward bag, Action callback)
    {
        iapBag = bag;
        IapData? row = bag.row();
        if (title && row != null)
            title.text = Language.GetContent(row.title);
        if (bag is SingleBag && realCount)
            realCount.text = ((long)bag.GetCommodityCount(0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool advert = row != null && row.consume == IapData.ConsumeAds;
        if (price)
            price.text = advert ? Language.GetContent(528) : bag.GetPriceWithCulture() ?? Language.GetContent(528);
        adsIcon?.SetActive(advert);
        var voter = new Voter(2, callback);
        if (bag is SingleBag single && single.GetCommodity(0) is { } c)
        {
            bool answered = false;
            c.GetIcon(RewardIconType.Normal, sprite =>
            {
                if (rewardIcon)
                    rewardIcon.sprite = sprite;
                if (!answered)
                {
                    answered = true;
                    voter.Add();
                }
            });
            if (!answered && c.reward is not IconObject)
                voter.Add();
        }
        else
            voter.Add();
        IconLoader.LoadIcon(row?.icon, sprite =>
        {
            if (icon)
            {
                icon.sprite = sprite;
                if (sprite != null)
                    icon.SetNativeSize();
            }
            voter.Add();
        });
        if (rewardIcon && rewardIcon.transform.parent is { } holder)
            holder.gameObject.SetActive(row == null || row.type != 4);
    }

    public override void GetIap(Action<IapResult> callback) => iapBag?.GetReward(callback, IapRewardFlag.None);

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        if (transform.parent?.parent is { } up)
            transform.SetParent(up, false);
    }
}

/// <summary>The buy button of the store's weapon page.</summary>
public class ArrowWeaponItem : StoreItemBase
{
    // Filled by the scene loader from the prefab.
    public Text text = null!;

    public void SetBag(IapReward? bag)
    {
        iapBag = bag;
        if (text)
            text.text = bag?.GetPriceWithCulture() ?? Language.GetContent(528);
    }

    public override void GetIap(Action<IapResult> callback) => iapBag?.GetReward(callback, IapRewardFlag.None);
}
