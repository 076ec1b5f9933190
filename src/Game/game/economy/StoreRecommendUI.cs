using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Screens;

namespace Nightward.Game.Economy;

/// <summary>
/// The popup "StoreRecommendUI": up to three offers that give the currency the player lacks, taken at once. It
/// only shows the widgets it could fill and fades in when those are ready; with nothing to recommend it closes.
/// </summary>
public class StoreRecommendUI : UIViewBase
{
    public StoreItemButton[] item = Array.Empty<StoreItemButton>();
    // Filled by the scene loader from the prefab.
    public UIBtnBase back = null!;
    public CanvasGroup canvasGroup = null!;
    public MoneyButton[] moneyButton = Array.Empty<MoneyButton>();

    public override void OnChildStart()
    {
        for (int i = 0; i < item.Length; i++)
            item[i]?.AddListener(OnItemClick, i);
        back?.AddListener(OnBack);
        if (moneyButton.Length == 0)
            moneyButton = GetComponentsInChildren<MoneyButton>(true);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        base.OnDestroy();
    }

    /// <summary>The first cost of that currency in the list; an empty cost when there is none.</summary>
    public static Cost SearchLackMoney(List<Cost> lackThing, int type)
    {
        foreach (Cost c in lackThing)
        {
            if ((int)c.moneyType == type)
                return c;
        }
        return default;
    }

    /// <summary>The offers to recommend for a missing amount of one currency, by level.</summary>
    public static List<IapReward> Pick(MoneyType currency, long missing)
    {
        string id = ((int)currency).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rows = (DataInit.GetSqlService<IapData>().WhereList(null) ?? new List<IapData>())
            .Where(r => r.propID == id).OrderBy(r => r.level).ToList();
        var picks = new List<(IapData row, IapReward bag)>();
        foreach (IapData row in rows)
        {
            if (row.sale != 0)
                continue;
            IapReward bag = Commercialize.GetGameIap(row, 0);
            if (bag == null)
                continue;
            float c = bag.GetCommodityCount(0);
            if (picks.Count == 0 && c >= missing)
                picks.Add((row, bag));
            else if (picks.Count == 1)
                picks.Add((row, bag));
            else if (picks.Count == 2 && Iap.GetIap(row) is AdsIap)
            {
                picks.Add((row, bag));
                break;
            }
        }
        if (picks.Count == 2)
            picks.Add(picks[0]);
        return picks.OrderBy(p => p.row.level).Select(p => p.bag).ToList();
    }

    public override void Refresh(params object?[]? args)
    {
        if (args is not { Length: > 0 } || args[0] is not List<Cost> lack)
            return;
        Tweens.Kill(gameObject);
        if (canvasGroup)
            canvasGroup.alpha = 0f;
        Cost found = SearchLackMoney(lack, (int)MoneyType.Element);
        if (found.cost.value == 0)
            found = SearchLackMoney(lack, (int)MoneyType.MemFrag);
        if (found.cost.value == 0)
            found = SearchLackMoney(lack, (int)MoneyType.Alloy);
        List<IapReward> picks = found.cost.value == 0 ? new List<IapReward>() : Pick(found.moneyType, found.cost.value);
        // An invisible popup must not hold the screen: with nothing to offer it goes.
        if (picks.Count == 0)
        {
            OnBack();
            return;
        }
        int shown = Math.Min(picks.Count, item.Length);
        var voter = new Voter(shown, () => canvasGroup?.DOFade(1f, 1f).SetDelay(0.2f).SetEase(Ease.Linear).SetUpdate(true).SetId(gameObject));
        for (int i = 0; i < item.Length; i++)
        {
            if (!item[i])
                continue;
            item[i].gameObject.SetActive(i < shown);
            if (i < shown)
                item[i].SetIcon(picks[i], () => voter.Add());
        }
        bool fromTalents = model?.lastUI?.winName == "GiftUI";
        foreach (MoneyButton b in moneyButton)
        {
            if (b)
                b.gameObject.SetActive((b.type == MoneyType.MemFrag) == fromTalents);
        }
    }

    public void OnItemClick(int index)
    {
        if (index < 0 || index >= item.Length || !item[index])
            return;
        item[index].GetIap(result =>
        {
            if (result?.result != IapResultMessage.Success)
                return;
            OnBack();
            UIController.Instance.Popup(IapGetUI.WindowName, UITweenType.None, result);
        });
    }

    public void OnBack() => OnExit();
}
