namespace Nightward.Platform;

/// <summary>
/// Advert bridge. The base answers "available" and keeps the caller's callback; the device side reports the
/// advert's progress through <see cref="OnAdStateChange"/>, which delivers every state to the pending callbacks
/// until one that ends the advert.
/// </summary>
public class AdSDKBase
{
    public Action<E_AdState>? InterstitialAdCallBack;
    public Action<E_AdState>? RewardedVideoAdCallBack;

    public virtual void InitAdSDK()
    {
    }

    public virtual bool IsInterstitialAd(E_InitializeAdType adType) => true;

    public virtual bool IsRewardedVideoAd() => true;

    public virtual void PlayInterstitialAd(E_InitializeAdType adType, Action<E_AdState> callback)
    {
        if (callback != null)
            InterstitialAdCallBack = callback;
    }

    public virtual void PlayRewardedVideoAd(Action<E_AdState> callback)
    {
        if (callback != null)
            RewardedVideoAdCallBack = callback;
    }

    public virtual void OnAdStateChange(E_AdState state)
    {
        SDKMgr.Log("AdSDKBase --- OnAdStateChange  state = " + SdkNames.Name(state));
        OnRewarded(state);
        OnCompleted(state);
        if (state is E_AdState.Completed or E_AdState.Close or E_AdState.DisplayFailed)
        {
            RewardedVideoAdCallBack = null;
            InterstitialAdCallBack = null;
        }
    }

    public void OnRewarded(E_AdState state)
    {
        SDKMgr.Log("AdSDKBase --- OnRewarded  e_AdState = " + SdkNames.Name(state));
        RewardedVideoAdCallBack?.Invoke(state);
    }

    public void OnCompleted(E_AdState state)
    {
        SDKMgr.Log("AdSDKBase --- OnCompleted  e_AdState = " + SdkNames.Name(state));
        InterstitialAdCallBack?.Invoke(state);
    }

    /// <summary>Called when a screen that offers a rewarded advert is shown.</summary>
    public void EntryRewardVideoAdScene(string scene)
    {
    }
}

/// <summary>Stand-by bridge of another device family: behaves as the base.</summary>
public class AdSDKIOS : AdSDKBase
{
}
