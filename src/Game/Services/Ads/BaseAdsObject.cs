/*
 * Holds what an ad scheduler needs to know about one ad network: a loading and a loaded flag for
 * each kind of ad, and a count of rewards in hand. Loads, shows and destroys do nothing here, so
 * an adapter overrides just the kinds it supports. The adapter writes the flags through the update
 * methods, and the scheduler polls them frame by frame.
 */
namespace MapleLane.Game.Services.Ads;

/// <summary>An ad-network adapter: its load states and the banked rewards of fully watched videos.</summary>
public class BaseAdsObject
{
    public enum AdsPlatform { Default = 0, Selvar = 1 }

    public AdsPlatform adsPlatform = AdsPlatform.Default;
    public bool isInited;
    public bool isInterstitialAdLoaded, isInterstitialAdLoading;
    public bool isRewardedAdLoaded, isRewardedAdLoading;
    public bool isVideoAdLoaded, isVideoAdLoading;
    public int rewardNum;

    public virtual void Init() { }
    public virtual void LoadInterstitialAd() { }
    public virtual void ShowInterstitialAd() { }
    public virtual void DestroyInterstitialAd() { }
    public virtual void LoadRewardedAd() { }
    public virtual void ShowRewardedAd() { }
    public virtual void DestroyRewardedAd() { }
    public virtual void LoadVideoAd() { }
    public virtual void ShowVideoAd() { }
    public virtual void DestroyVideoAd() { }

    /// <summary>Spends a banked reward instead of an ad.</summary>
    public virtual bool UseReward()
    {
        // With rewardNum at 1, the first call returns true and leaves 0; the next returns false,
        // so the count is not taken below zero here.
        if (rewardNum <= 0) return false;
        rewardNum--;
        return true;
    }

    public bool IsInited() => isInited;

    public void UpdateInterstitialAdLoadState(bool isLoading, bool isLoaded)
    {
        isInterstitialAdLoading = isLoading;
        isInterstitialAdLoaded = isLoaded;
    }

    public void UpdateRewardedAdLoadState(bool isLoading, bool isLoaded)
    {
        isRewardedAdLoading = isLoading;
        isRewardedAdLoaded = isLoaded;
    }

    public void UpdateVideoAdLoadState(bool isLoading, bool isLoaded)
    {
        isVideoAdLoading = isLoading;
        isVideoAdLoaded = isLoaded;
    }
}
