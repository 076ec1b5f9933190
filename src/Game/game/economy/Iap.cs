using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Platform;

namespace Nightward.Game.Economy;

/// <summary>An offer row's switch: runs, is switched off (always fails, not shown) or is skipped (succeeds without running).</summary>
public enum IapState
{
    Normal = 0,
    Invalid = 1,
    Skip = 2,
}

public enum AdsType
{
    Reward = 0,
    Interstitial = 1,
}

/// <summary>
/// The condition a reward bag must meet before it is granted, one per offer row for the whole run. Counts its
/// claims in this run and over all runs, and raises the two hooks around every result.
/// </summary>
public abstract class Iap
{
    // State of the running game session (see GameSession): one copy per engine, dropped with it.
    private sealed class SessionState
    {
        public Dictionary<IapDataBase, Iap> IapDic = new(ReferenceEqualityComparer.Instance);
        public Action<IapResult>? onResultIapBeforeCall;
        public Action<IapResult>? onResultIapAfterCall;
    }

    public static Dictionary<IapDataBase, Iap> IapDic => GameSession.Of<SessionState>().IapDic;

    public static Action<IapResult>? onResultIapBeforeCall { get => GameSession.Of<SessionState>().onResultIapBeforeCall; set => GameSession.Of<SessionState>().onResultIapBeforeCall = value; }
    public static Action<IapResult>? onResultIapAfterCall { get => GameSession.Of<SessionState>().onResultIapAfterCall; set => GameSession.Of<SessionState>().onResultIapAfterCall = value; }

    protected int _getCount;
    public IapResult? result;
    public IapDataBase? dbData;

    /// <summary>The row's offer, made on first request by its kind; none for a row of another kind.</summary>
    public static Iap? GetIap(IapDataBase? row)
    {
        if (row == null)
            return null;
        if (IapDic.TryGetValue(row, out Iap? known))
            return known;
        Iap? made = row is IapData data ? data.consume switch
        {
            IapData.ConsumeAds => new AdsIap((AdsType)data.adsType) { initializeAdType = E_InitializeAdType.Static },
            IapData.ConsumeFree => new FreeIap(),
            _ => null,
        } : null;
        if (made == null)
            return null;
        made.dbData = row;
        IapDic[row] = made;
        return made;
    }

    public T? GetData<T>() where T : class, IapDataBase => dbData == null ? null : (T)dbData;

    public IapState iapState => dbData is IapData data ? (IapState)data.switchStation : IapState.Normal;

    /// <summary>Claims in this run; a change also moves <see cref="totalCount"/> by the same difference.</summary>
    public int getCount
    {
        get => _getCount;
        set
        {
            totalCount += value - _getCount;
            _getCount = value;
        }
    }

    public string TotalCountKey => string.Format(CultureInfo.InvariantCulture, "Iap{0}totalCount", dbData?.ID ?? 0);

    /// <summary>Claims over all runs, kept in the preference store.</summary>
    public int totalCount
    {
        get => LocalFileMgr.GetInt(TotalCountKey, 0);
        set => LocalFileMgr.SetInt(TotalCountKey, value);
    }

    public virtual string? OnTryGetReward(Action<IapResult>? callback, IapResult res, bool skipConsume)
    {
        result = res;
        return null;
    }

    public abstract bool CanPay();

    public override string ToString() => (dbData?.ID ?? 0).ToString(CultureInfo.InvariantCulture);

    internal static void ResetState()
    {
        IapDic.Clear();
        onResultIapBeforeCall = null;
        onResultIapAfterCall = null;
    }
}

/// <summary>An offer granted at once.</summary>
public sealed class FreeIap : Iap
{
    public override bool CanPay() => true;

    public override string? OnTryGetReward(Action<IapResult>? callback, IapResult res, bool skipConsume)
    {
        base.OnTryGetReward(callback, res, skipConsume);
        getCount += 1;
        res.result = IapResultMessage.Success;
        onResultIapBeforeCall?.Invoke(res);
        callback?.Invoke(res);
        onResultIapAfterCall?.Invoke(res);
        return null;
    }
}

/// <summary>An offer paid by watching an advert. End states within a second of the start are taken as spurious.</summary>
public sealed class AdsIap : Iap
{
    /// <summary>States this soon after the start are dropped.</summary>
    public static readonly TimeSpan MinimumAdvert = TimeSpan.FromSeconds(1);

    public AdsType adsType;
    public E_InitializeAdType initializeAdType;
    public Action<IapResult>? onRewardCallback;
    public DateTime startTime;
    public bool fromSdk;

    /// <summary>Whether the running attempt paused the game audio (and must resume it, however it ends).</summary>
    public bool pausedAudio { get; private set; }

    public AdsIap(AdsType type)
    {
        adsType = type;
    }

    private static AdSDKBase? Ads => SDKMgr.GetInstance().MyAdSDK;

    public override bool CanPay() => iapState switch
    {
        IapState.Invalid => false,
        IapState.Skip => true,
        IapState.Normal => Commercialize.HaveAds(adsType),
        _ => false,
    };

    public override string? OnTryGetReward(Action<IapResult>? callback, IapResult res, bool skipConsume)
    {
        fromSdk = false;
        startTime = TimeHelper.GetNow();
        base.OnTryGetReward(callback, res, skipConsume);
        onRewardCallback = callback;
        res.skipConsume = skipConsume;
        switch (iapState)
        {
            case IapState.Invalid:
                OnStateChanged(E_AdState.DisplayFailed);
                return null;
            case IapState.Skip:
                OnStateChanged(E_AdState.Rewarded);
                return null;
        }

        if (skipConsume)
        {
            OnStateChanged(E_AdState.Rewarded);
            return null;
        }

        PauseAudio(true);
        fromSdk = true;
        startTime = TimeHelper.GetNow();
        AdSDKBase? ads = Ads;
        if (ads == null)
        {
            // No advert bridge at all: the attempt cannot run; end it as a failed display.
            fromSdk = false;
            OnStateChanged(E_AdState.DisplayFailed);
            return null;
        }
        if (adsType == AdsType.Interstitial)
            ads.PlayInterstitialAd(initializeAdType, OnStateChanged);
        else
            ads.PlayRewardedVideoAd(OnStateChanged);
        return null;
    }

    public void OnStateChanged(E_AdState state)
    {
        bool ends = state is E_AdState.Rewarded or E_AdState.Close or E_AdState.DisplayFailed;
        if (!ends)
            return;
        if (fromSdk && TimeHelper.GetNow() - startTime <= MinimumAdvert)
            return;
        if (result == null)
            return;

        IapResult res = result;
        res.result = state == E_AdState.Rewarded ? IapResultMessage.Success : IapResultMessage.Fail;
        bool normal = iapState == IapState.Normal;
        if (normal)
        {
            if (res.result == IapResultMessage.Success)
                getCount += 1;
            onResultIapBeforeCall?.Invoke(res);
        }

        Action<IapResult>? callback = onRewardCallback;
        result = null;
        onRewardCallback = null;
        fromSdk = false;
        callback?.Invoke(res);
        if (normal)
            onResultIapAfterCall?.Invoke(res);
        PauseAudio(false);
    }

    /// <summary>Resumes the audio an attempt paused, if it is still paused (the offer engine's guard).</summary>
    public void ReleaseAudio() => PauseAudio(false);

    private void PauseAudio(bool pause)
    {
        if (pause == pausedAudio)
            return;
        pausedAudio = pause;
        AudioListener.pause = pause;
    }
}
