/*
 * Connects the scheduler's load and show calls to an ad network and turns the network's callbacks
 * into the load flags inherited from BaseAdsObject. A load sets the loading flag, creates a new ad
 * object and starts it; callbacks then mark it loaded or failed. Closing a shown ad clears both
 * flags, which lets the next load through. Rewards reported by a video raise rewardNum, which the
 * scheduler later spends through UseReward.
 */
using MapleLane.Engine;

namespace MapleLane.Game.Services.Ads;

/// <summary>The adapter of the store's ad network: interstitials with a listener, rewarded videos with a status listener.</summary>
public sealed class SelvarAdsObject : BaseAdsObject
{
    readonly IAdNetwork network;
    readonly string interstitialUnit, rewardedUnit;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;

    public SelvarAdsObject(IAdNetwork network, string interstitialUnit, string rewardedUnit)
    {
        adsPlatform = AdsPlatform.Selvar;
        this.network = network;
        this.interstitialUnit = interstitialUnit;
        this.rewardedUnit = rewardedUnit;
    }

    public override void Init()
    {
        try
        {
            network.Initialize();
            isInited = true;
        }
        catch (Exception e)
        {
            // The failure is logged and not rethrown; isInited stays false, so the next load or
            // show tries again.
            EngineContext.Current.Logger.Error("SV ADS Init Failed - " + e.Message);
        }
    }

    /// <summary>Loads and shows first make sure the network is initialised; when it is not, the call only retries.</summary>
    bool Ready()
    {
        if (isInited) return true;
        Init();
        // Returns false even when Init has just succeeded, so the call that triggers the retry
        // does no loading or showing; the one after it does.
        return false;
    }

    public override void LoadInterstitialAd()
    {
        if (!Ready()) return;
        // A load in flight or an ad waiting to be shown is kept. After a close both flags are
        // false, so the old object is replaced although the reference is still set.
        if (interstitialAd != null && (isInterstitialAdLoading || isInterstitialAdLoaded)) return;
        UpdateInterstitialAdLoadState(true, false);
        var ad = network.NewInterstitialAd(interstitialUnit);
        // The listener is attached before LoadAd so that no callback can be missed, and it holds
        // this ad to tell it from a later one.
        ad.AdListener = new SelvarInterstitialAdListener(this, ad);
        interstitialAd = ad;
        ad.LoadAd(AdRequest.Build());
    }

    public override void ShowInterstitialAd()
    {
        if (!Ready()) return;
        // Asks the ad itself whether it is loaded and ignores the adapter's flag, so a call with
        // nothing ready has no effect.
        if (interstitialAd is { IsLoaded: true } ad) ad.Show();
    }

    public override void LoadRewardedAd()
    {
        if (!Ready()) return;
        if (rewardedAd != null && (isRewardedAdLoading || isRewardedAdLoaded)) return;
        UpdateRewardedAdLoadState(true, false);
        var ad = network.NewRewardedAd(rewardedUnit);
        rewardedAd = ad;
        // Both callbacks compare their captured ad with the current one. An answer for an ad that
        // has since been destroyed or replaced is dropped and cannot overwrite the newer ad's
        // state.
        ad.LoadAd(AdRequest.Build(),
            () => { if (rewardedAd == ad) UpdateRewardedAdLoadState(false, true); },
            _ =>
            {
                if (rewardedAd != ad) return;
                UpdateRewardedAdLoadState(false, false);
                DestroyRewardedAd();
            });
    }

    public override void ShowRewardedAd()
    {
        if (!Ready()) return;
        if (rewardedAd is { IsLoaded: true } ad) ad.Show(new SelvarRewardedAdListener(this, ad));
    }

    /// <summary>
    /// Leaves the load flags alone. LoadRewardedAd tests for a null reference first, so a new load
    /// can start whatever the flags say.
    /// </summary>
    public override void DestroyRewardedAd()
    {
        if (rewardedAd == null) return;
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    /// <summary>Only drops the reference.</summary>
    public void DestoryInterstitialAd() => interstitialAd = null;
}

/// <summary>Keeps the adapter's interstitial state in step with the network's callbacks.</summary>
public sealed class SelvarInterstitialAdListener(SelvarAdsObject adsObj, IInterstitialAd interstitialAd) : IAdListener
{
    public readonly SelvarAdsObject adsObj = adsObj;
    public readonly IInterstitialAd interstitialAd = interstitialAd;

    public void OnAdLoaded() => adsObj.UpdateInterstitialAdLoadState(false, true);
    public void OnAdClosed() => adsObj.UpdateInterstitialAdLoadState(false, false);

    public void OnAdFailed(int reason)
    {
        adsObj.UpdateInterstitialAdLoadState(false, false);
        // Clears the reference only if it still points at the ad that failed, so a newer one is
        // kept.
        if (adsObj.interstitialAd == interstitialAd) adsObj.interstitialAd = null;
    }

    public void OnAdOpened() { }
    public void OnAdLeave() { }
    public void OnAdClicked() { }
    public void OnAdImpression() { }
}

/// <summary>Banks a reward for a fully watched video and keeps the rewarded state in step.</summary>
public sealed class SelvarRewardedAdListener(SelvarAdsObject adsObj, IRewardedAd rewardedAd) : IRewardAdStatusListener
{
    public readonly SelvarAdsObject adsObj = adsObj;
    public readonly IRewardedAd rewardedAd = rewardedAd;

    public void OnRewardAdOpened() => ToastUtil.MakeToast(Constants.TextConst.TEXT_8);
    /// <summary>
    /// Banks one reward per callback, whatever amount the network reports.
    /// </summary>
    public void OnRewarded(int reward) => adsObj.rewardNum++;
    public void OnRewardAdClosed() => adsObj.UpdateRewardedAdLoadState(false, false);
    public void OnRewardAdFailedToShow(int code) => adsObj.UpdateRewardedAdLoadState(false, false);
}
