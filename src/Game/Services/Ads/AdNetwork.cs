namespace MapleLane.Game.Services.Ads;

/// <summary>A default ad request, as the ad network's request builder makes it.</summary>
public sealed class AdRequest
{
    public static AdRequest Build() => new();
}

/// <summary>What the ad network tells an interstitial's listener.</summary>
public interface IAdListener
{
    void OnAdLoaded();
    void OnAdClosed();
    void OnAdFailed(int reason);
    void OnAdOpened();
    void OnAdLeave();
    void OnAdClicked();
    void OnAdImpression();
}

/// <summary>What the ad network tells the listener of a rewarded video being shown.</summary>
public interface IRewardAdStatusListener
{
    void OnRewardAdOpened();
    void OnRewarded(int reward);
    void OnRewardAdClosed();
    void OnRewardAdFailedToShow(int code);
}

public interface IInterstitialAd
{
    IAdListener? AdListener { get; set; }
    bool IsLoaded { get; }
    void LoadAd(AdRequest request);
    void Show();
}

public interface IRewardedAd
{
    bool IsLoaded { get; }
    /// <summary>Loads; exactly one of the callbacks follows on a later frame.</summary>
    void LoadAd(AdRequest request, Action onLoaded, Action<int> onFailed);
    void Show(IRewardAdStatusListener listener);
    void Destroy();
}

/// <summary>The ad network as the adapter sees it. Callbacks arrive on the main thread on a later frame.</summary>
public interface IAdNetwork
{
    /// <summary>Initialises the network; throws when it cannot.</summary>
    void Initialize();
    IInterstitialAd NewInterstitialAd(string unitId);
    IRewardedAd NewRewardedAd(string unitId);
}
