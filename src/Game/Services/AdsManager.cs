/*
 * Decides when an ad may be shown and carries each attempt through to its end. OnLateFrame drives
 * Step, which advances the timers, checks the network about once a second and moves a running
 * attempt from interstitial to rewarded video. ShowAd starts an attempt if its time limits allow;
 * it is called by Step's own timer and can be called from outside. Step learns how a load went by
 * polling the adapter's flags. An adStatus of "1" stops both Step and ShowAd.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Services.Ads;

namespace MapleLane.Game.Services;

/// <summary>
/// The ad scheduler: an interstitial on a timer and when a place is entered, a rewarded video when no interstitial is
/// ready, a banked reward skipping one ad; a remote switch can turn ads off for the run. While ads are on it also
/// watches the network. It exists only once the player has given the privacy consent.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>, IAdsService
{
    public enum AdShowStage { Default = 0, LoadInterstitialAd = 1, LoadVideoAd = 2, LoadRewardedAd = 3 }

    public const float AD_INTERVAL = 30f;
    public const float MAX_WAIT_TIME = 110f;
    public const float FIRST_NO_AD_TIME = 120f;
    /// <summary>The only build tag a switch file applies to.</summary>
    public const string BUILD_TAG = "20220726";
    const long MAX_SWITCH_BYTES = 16 * 1024;
    const float DOWNLOAD_TIMEOUT = 10f;

    public string adStatus = "";
    public float lastAdTime = -100f;
    public float adTimer;
    /// <summary>
    /// Seconds without an ad or a running attempt. It starts at AD_INTERVAL, so this limit does not
    /// hold back the first ad.
    /// </summary>
    public float noAdTimer = 30f;
    public bool isAdShow;
    public float adShowTimer;
    public AdShowStage adShowStage = AdShowStage.Default;
    public BaseAdsObject? adsObj;
    public float networkCheckTimer;
    public int noNetworkCounter;

    readonly INetworkStatus network;
    /// <summary>Real time since start, in seconds; tests replace it.</summary>
    public Func<float> RealTime = static () => Clock.RealTime;

    public AdsManager() : this(CurrentSettings(), null, null) { }

    public AdsManager(PluginSettings settings, IAdNetwork? adNetwork, INetworkStatus? networkStatus)
    {
        var services = EngineContext.Current.Services;
        network = networkStatus ?? settings.NetworkStatus(services.Network);
        // The download runs in the background and needs both an address and a client to run it.
        // Until it answers, adStatus stays empty and ads remain on.
        if (settings.HostUrl(PluginsConst.VERIFY_PATH) is { } url && Client.Instance is { } client)
            client.StartTask(DownloadSwitch(url));
        adsObj = new SelvarAdsObject(adNetwork ?? new HouseAdNetwork(settings.AdsFill), settings.interstitialUnit, settings.rewardedUnit);
        adsObj.Init();
    }

    static PluginSettings CurrentSettings() => Client.Instance?.pluginSettings ?? new PluginSettings();

    IEnumerator<Wait?> DownloadSwitch(string url)
    {
        var request = EngineContext.Current.Services.Http.Get(url, new HttpLimits(MAX_SWITCH_BYTES, DOWNLOAD_TIMEOUT));
        yield return Wait.For(request);
        // A failed download or a file that does not apply leaves the status as it was.
        if (request.Succeeded && ParseSwitch(request.Text) is { } status) adStatus = status;
        request.Release();
    }

    /// <summary>The status a switch file gives, or null when it does not apply or cannot be read.</summary>
    public static string? ParseSwitch(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return null;
            // All three values must be JSON strings. {"c":"1","v":"20220726","s":"1"} gives "1",
            // which turns ads off; with "c":1 as a number, Str returns null and the file is
            // ignored.
            return Str(o, "c") == "1" && Str(o, "v") == BUILD_TAG && Str(o, "s") is { } s ? s : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    static string? Str(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public void OnLateFrame() => Step(Clock.FrameTime);

    /// <summary>One frame of the scheduler.</summary>
    public void Step(float dt)
    {
        if (adStatus == "1" || adsObj == null) return;

        networkCheckTimer += dt;
        if (networkCheckTimer >= 1f)
        {
            networkCheckTimer = 0f;
            // One success resets the count. The tenth failed check in a row, after roughly ten
            // seconds, raises the message, as does each failed check after it.
            if (network.IsReachable) noNetworkCounter = 0;
            else if (++noNetworkCounter >= 10) CheckNetworkState();
        }

        if (isAdShow)
        {
            adShowTimer += dt;
            // Limits a whole attempt, both stages together, to MAX_WAIT_TIME, in case a load never
            // answers.
            if (adShowTimer >= MAX_WAIT_TIME)
            {
                adsObj.DestroyInterstitialAd();
                adsObj.DestroyRewardedAd();
                adsObj.DestroyVideoAd();
                // The attempt ends, so later ones can run; otherwise ads would stay stuck for the rest of the run.
                EndAttempt();
            }
            else if (adShowStage == AdShowStage.LoadInterstitialAd)
            {
                if (adsObj.isInterstitialAdLoaded)
                {
                    adsObj.ShowInterstitialAd();
                    EndAttempt();
                    // The quiet time restarts from the show. A failed attempt does not reset it,
                    // so only the limit on lastAdTime then delays the next try.
                    noAdTimer = 0f;
                }
                else if (!adsObj.isInterstitialAdLoading)
                {
                    // Neither loaded nor loading means the interstitial failed or never started,
                    // so the rewarded video gets its turn. If that one fails too, the attempt ends
                    // without an ad.
                    LoadRewardedAd();
                    adShowStage = AdShowStage.LoadRewardedAd;
                }
            }
            else if (adShowStage == AdShowStage.LoadRewardedAd)
            {
                if (adsObj.isRewardedAdLoaded)
                {
                    adsObj.ShowRewardedAd();
                    EndAttempt();
                    noAdTimer = 0f;
                }
                else if (!adsObj.isRewardedAdLoading) EndAttempt();
            }
        }
        else noAdTimer += dt;

        adTimer += dt;
        if (adTimer >= PluginsConst.SCENE_AD_INTERVAL)
        {
            // This is only a request: ShowAd applies its own limits, and the timer restarts even
            // when it refuses.
            ShowAd(0);
            adTimer = 0f;
        }
    }

    void EndAttempt()
    {
        isAdShow = false;
        adShowStage = AdShowStage.Default;
    }

    public void ShowAd(int showType)
    {
        if (adStatus == "1") return;
        var now = RealTime();
        var save = SaveManager.Instance;
        if (save.IsNeverShowAd)
        {
            // While the save says no ad was ever shown, requests are refused for the first 120
            // seconds of real time. The first request after that clears the flag, even if a later
            // check refuses it.
            if (now < FIRST_NO_AD_TIME) return;
            save.IsNeverShowAd = false;
        }
        if (noAdTimer < AD_INTERVAL || isAdShow) return;
        // The banked reward takes the place of the ad: no attempt starts, and lastAdTime and
        // noAdTimer keep their values.
        if (adsObj != null && adsObj.UseReward()) return;
        // At least 60 seconds must lie between the starts of two attempts: after one at 130, a
        // request at 170 is refused and one at 190 passes. The initial -100 lets the first
        // through.
        if (now - lastAdTime < 60f) return;
        // Recorded at the start, so an attempt that finds no ad counts as well.
        lastAdTime = now;
        isAdShow = true;
        adShowTimer = 0f;
        adShowStage = AdShowStage.LoadInterstitialAd;
        LoadInterstitialAd();
    }

    public void ResetAdTimer(bool resetNoAdTimer)
    {
        adTimer = 0f;
        // 31 is just above AD_INTERVAL, so the quiet-time check passes at once; the 60-second
        // limit still applies.
        if (resetNoAdTimer) noAdTimer = 31f;
    }

    public void CheckNetworkState()
    {
        // Reachability is read again here, so a direct call raises the message only while the
        // network is down.
        if (!network.IsReachable)
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.OC_MESSAGE_VIEW, new object[] { true, 1 }));
    }

    public void LoadInterstitialAd() => adsObj?.LoadInterstitialAd();
    public void LoadRewardedAd() => adsObj?.LoadRewardedAd();
    public void LoadVideoAd() => adsObj?.LoadVideoAd();

    public void ShowAdCompleted(bool isSuccess)
    {
        EndAttempt();
        // Only a successful show restarts the quiet time; after a failure it goes on from where it
        // stood.
        if (isSuccess) noAdTimer = 0f;
    }
}
