using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;
using Nightward.Game.Screens;
using Nightward.Platform;

namespace Nightward.Game.Economy;

/// <summary>Each set flag skips one step of <see cref="Commercialize.GetReward(IapReward, Action{IapResult}, Action{IapResult}, IapRewardFlag)"/>.</summary>
[Flags]
public enum IapRewardFlag
{
    None = 0,
    NoAudio = 1,
    NoLoading = 2,
    NoAnalysis = 4,
    Free = 8,
    NoUpdateDB = 16,
    NoPause = 32,
    NoSave = 64,
}

/// <summary>
/// Turns offer rows into reward bags and runs them: checks the offer, freezes the interface and pauses the battle
/// while it runs, grants the bag when it succeeds, and answers the caller once.
/// </summary>
public static class Commercialize
{
    public const string SuccessSound = "purchase_cg";

    /// <summary>Real seconds after which a run that never answered releases the interface and the battle.</summary>
    public const float GuardSeconds = 30f;

    public const int SupplyBoxIap = 9904;
    public const int SpeedEntryIap = 9905;
    public const int ReliveIap = 9706;

    /// <summary>Start-up step: makes the offer of every row, in table order.</summary>
    public static AsyncLoadProcess Init(AsyncLoadProcess process)
    {
        process.Reset();
        foreach (IapData row in DataInit.GetSqlService<IapData>().WhereList(null) ?? new List<IapData>())
            Iap.GetIap(row);
        process.SetComplete();
        return process;
    }

    public static bool HaveAds(AdsType adsType)
    {
        AdSDKBase? ads = SDKMgr.GetInstance().MyAdSDK;
        if (ads == null)
            return false;
        return adsType switch
        {
            AdsType.Reward => ads.IsRewardedVideoAd(),
            AdsType.Interstitial => ads.IsInterstitialAd(E_InitializeAdType.Static),
            _ => false,
        };
    }

    // ---------------------------------------------------------------- reward ids

    /// <summary>The reward object a reward id names, by its length and first character; none when it names nothing.</summary>
    public static IRewardObject? GetReward(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        id = id.Trim();
        int number = ExtendUtil.ToInt(id);
        switch (id.Length)
        {
            case 6 when id[0] == '2':
                return PropEntity.GetEntity(DataInit.GetSqlService<PropsData>().WhereID(number));
            case 3 when id[0] == '9':
                if (Weapons.WeaponManager.Instance.allSkins.TryGetValue(number, out Meta.SkinEntity? skin))
                    return skin;
                GameDebug.LogError("皮肤奖励不存在: " + id);
                return null;
            case 3 when id[0] == '5':
                return GameService.GetService(number);
            case 2 when id[0] == '2':
                return new EndlessBuff();
            default:
                return null;
        }
    }

    public static Commodity GetCommodity(string? id, float count)
    {
        IRewardObject? reward = GetReward(id);
        return reward == null ? new NothingCommodity(count) : new Commodity(reward, count);
    }

    // ---------------------------------------------------------------- bags

    public static List<IapReward> GetGameIap(List<IapData>? data, List<int>? index)
    {
        var bags = new List<IapReward>(data?.Count ?? 0);
        if (data == null)
            return bags;
        for (int i = 0; i < data.Count; i++)
        {
            IapData row = data[i];
            int at = index != null && i < index.Count ? index[i] : Iap.GetIap(row)?.getCount ?? 0;
            bags.Add(GetGameIap(row, at));
        }
        return bags;
    }

    [return: NotNullIfNotNull(nameof(data))]
    public static IapReward? GetGameIap(IapData? data, int index)
    {
        if (data == null)
            return null;
        if (data.IsBag())
            return data.hot != 0 && !data.IsAdsOffer() ? new HotMultiBag(data, data.propCount) : new MultiBag(data, data.propCount);
        return new SingleBag(data, GetCount(data, index));
    }

    public static IapReward? GetGameIap(int id, int index)
    {
        IapData? row = DataInit.GetSqlService<IapData>().WhereID(id);
        return row == null ? null : GetGameIap(row, index);
    }

    /// <summary>Entry <paramref name="index"/> (wrapping) of the row's count list; 0 when it does not parse.</summary>
    public static float GetCount(IapData? data, int index) => data?.GetCount(index) ?? 0;

    public static bool HasFlag(IapRewardFlag flag, IapRewardFlag tar) => (flag & tar) != 0;

    // ---------------------------------------------------------------- running a bag

    /// <summary>Runs a bag: <paramref name="callback"/> is the caller's, <paramref name="bagCallback"/> the bag's grant.</summary>
    public static void GetReward(IapReward? bag, Action<IapResult>? callback, Action<IapResult>? bagCallback, IapRewardFlag flag)
    {
        var res = new IapResult(bag);
        if (bag?.iap is not { } iap)
        {
            // A bag without an offer (a row of no known kind) can never be earned.
            GameDebug.LogError("奖励没有对应的广告或免费配置: " + (bag == null ? "null" : bag.GetType().Name));
            res.result = IapResultMessage.Fail;
            callback?.Invoke(res);
            return;
        }

        switch (iap.iapState)
        {
            case IapState.Invalid:
                res.result = IapResultMessage.Fail;
                callback?.Invoke(res);
                return;
            case IapState.Skip:
                if (ConsumeReached(iap))
                    bagCallback?.Invoke(res);
                res.result = IapResultMessage.Success;
                callback?.Invoke(res);
                return;
            case IapState.Normal:
                break;
            default:
                return;
        }

        string freezeId = "Iap" + (iap.dbData?.ID ?? 0).ToString(CultureInfo.InvariantCulture);
        bool skipConsume = NoAdsService.CanIgnoreAds(iap) || HasFlag(flag, IapRewardFlag.Free);
        if (!skipConsume && !iap.CanPay())
        {
            res.result = IapResultMessage.Fail;
            callback?.Invoke(res);
            PayFailTips(bag);
            return;
        }

        if (!HasFlag(flag, IapRewardFlag.NoLoading))
            UICommpont.FreezeUI(freezeId, true);
        if (!HasFlag(flag, IapRewardFlag.NoPause))
        {
            BattleController.Instance.Pause(freezeId);
            _ = WaitClose(res, flag, freezeId);
        }
        if (!HasFlag(flag, IapRewardFlag.NoAnalysis))
            Analytics.SendEvent(AnalyticsType.IapBegin, iap);

        bool answered = false;
        iap.OnTryGetReward(r =>
        {
            // One answer per run, however often the offer reports.
            if (answered)
                return;
            answered = true;
            OnResult(iap, bag, r, callback, bagCallback, flag, freezeId);
        }, res, skipConsume);
    }

    private static void OnResult(Iap iap, IapReward bag, IapResult res, Action<IapResult>? callback, Action<IapResult>? bagCallback,
        IapRewardFlag flag, string freezeId)
    {
        if (res.result == IapResultMessage.Success)
        {
            if (ConsumeReached(iap))
                bagCallback?.Invoke(res);
            if (!HasFlag(flag, IapRewardFlag.NoAudio))
                AudioPlay.PlayOneShot(SuccessSound, 0)?.SetIgnorePause(true);
            if (!HasFlag(flag, IapRewardFlag.NoAnalysis))
                Analytics.SendEvent(AnalyticsType.IapEnd, iap);
            if (iap is AdsIap && !HasFlag(flag, IapRewardFlag.NoSave) && BattleController.Instance.ctrlProcedure != null)
                _ = BattleController.Instance.Save(SaveFlag.None);
        }
        else
        {
            PayFailTips(bag);
        }

        if (!HasFlag(flag, IapRewardFlag.NoLoading))
            UICommpont.UnFreezeUI((object)freezeId);
        if (!HasFlag(flag, IapRewardFlag.NoPause))
            BattleController.Instance.Continue(freezeId);
        callback?.Invoke(res);
        Async.StopAsync(res);
    }

    private static bool ConsumeReached(Iap iap)
    {
        int every = (iap.dbData as IapData)?.consumeCount ?? 0;
        return every <= 0 || iap.getCount % every == 0;
    }

    /// <summary>The guard of one run: after 30 s of real time it releases the run's keys and any audio the advert held.</summary>
    public static async AsyncTask WaitClose(IapResult res, IapRewardFlag flag, string freezeId)
    {
        await Async.WaitforSecondsRealTime(GuardSeconds, res);
        Nightward.Engine.Log.Warning("advert gave no answer in 30 s; released " + freezeId);
        if (!HasFlag(flag, IapRewardFlag.NoLoading))
            UICommpont.UnFreezeUI((object)freezeId);
        BattleController.Instance.Continue(freezeId);
        (res.reward?.iap as AdsIap)?.ReleaseAudio();
    }

    public static void PayFailTips(IapReward? bag)
    {
        if (bag?.iap is AdsIap)
            C2UICommpont.AdsError();
    }

    public static void GetIcon(IapReward? reward, RewardIconType type, Action<Sprite?> callback)
    {
        string path = (reward?.iap?.dbData as IapData)?.icon ?? "";
        IconLoader.LoadIcon(path, callback);
    }

    /// <summary>The factor a reward-multiplier commodity carries; 1 for anything else.</summary>
    public static float GetRewardMutiple(Commodity? commodity) =>
        commodity?.reward is RewardMutiple ? commodity.count.value : 1f;

    public static string DailyBuyKey(int iapbag) => "IapBag" + iapbag.ToString(CultureInfo.InvariantCulture) + "count";

    /// <summary>Today's buys of an offer; the first read of a new day starts again from 0.</summary>
    public static int GetDailyIapBuyCount(int iapbag)
    {
        string key = DailyBuyKey(iapbag);
        if (TimeHelper.IsNewDay(key))
        {
            LocalFileMgr.SetInt(key, 0);
            return 0;
        }
        return LocalFileMgr.GetInt(key, 0);
    }

    public static void SetDailyIapBuyCount(int iapbag, int count) => LocalFileMgr.SetInt(DailyBuyKey(iapbag), count);

    // ---------------------------------------------------------------- recommendation

    /// <summary>Tells the player how to get the missing money.</summary>
    public static void RecommendIap(List<Cost>? cost)
    {
        switch (BattleController.Instance.playMode)
        {
            case PlayMode.Story:
                if (Channel.isChina)
                {
                    if (cost == null || cost.Count == 0)
                        return;
                    int content = cost[0].moneyType switch
                    {
                        MoneyType.Alloy => 736,
                        MoneyType.Element => 735,
                        MoneyType.MemFrag => 734,
                        _ => 0,
                    };
                    C2UICommpont.CommonPopup(Language.GetContent(701), Language.GetContent(content), new[]
                    {
                        new PupupOption(() =>
                        {
                            UIController.Instance.Open("StoreUI", UITweenType.None);
                            C2UICommpont.CloseCommonPopup();
                        }, Language.GetContent(2403)),
                    });
                    return;
                }
                UIController.Instance.Popup("StoreRecommendUI", UITweenType.None, cost);
                return;
            case PlayMode.Speed:
                C2UICommpont.CommonPopup(Language.GetContent(714), Language.GetContent(3222), new[]
                {
                    new PupupOption(C2UICommpont.CloseCommonPopup, Language.GetContent(407)),
                });
                return;
        }
    }

    /// <summary>A text format filled in; a format that does not fit its arguments is logged and shown as it is.</summary>
    [return: NotNullIfNotNull(nameof(format))]
    public static string? Format(string? format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format))
            return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Language.ChooseCounts(format, args), args);
        }
        catch (FormatException)
        {
            GameDebug.LogError("文本格式错误: " + format);
            return format;
        }
    }

    /// <summary>Forgets every offer and hook (a new run, a test).</summary>
    internal static void ResetState()
    {
        Iap.ResetState();
        GameService.ResetState();
    }
}
