/*
 * Checks when the ad manager starts an attempt, how it falls back from an interstitial to a
 * rewarded video, and how an attempt ends. The fake network queues each load result until Deliver
 * is called, so a test decides when a load finishes. Two clocks are kept apart: now is the real
 * time the manager reads, while Step receives the play time. An attempt begins with ShowAd or the
 * manager's own timer, Deliver completes the load and the next Step acts on it; Run repeats that
 * cycle once per second.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Services;
using MapleLane.Game.Services.Ads;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Services;

/// <summary>A scripted ad network: loads succeed or fail as told, on the next call of <see cref="Deliver"/>.</summary>
sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// The fill flags are read when a load is delivered, not when it is requested, so a test may
    /// still change them in between.
    /// </summary>
    public bool initFails, interstitialFills = true, rewardedFills = true;
    public int inits, interstitialLoads, rewardedLoads, interstitialShows, rewardedShows, rewardedDestroys;
    readonly List<Action> pending = new();
    public IRewardAdStatusListener? lastRewardListener;

    public void Initialize()
    {
        // Counted before the throw, so failed initialisations show up in the count too.
        inits++;
        if (initFails) throw new InvalidOperationException("no network service");
    }

    public void Deliver()
    {
        // The queue is copied and emptied first, because a callback may ask for another load. A
        // failed interstitial requests a rewarded video this way, and that request waits for the
        // next Deliver.
        var now = pending.ToArray();
        pending.Clear();
        foreach (var a in now) a();
    }

    public IInterstitialAd NewInterstitialAd(string unitId) => new I(this);
    public IRewardedAd NewRewardedAd(string unitId) => new R(this);

    sealed class I(FakeAdNetwork n) : IInterstitialAd
    {
        public IAdListener? AdListener { get; set; }
        public bool IsLoaded { get; private set; }
        public void LoadAd(AdRequest request)
        {
            n.interstitialLoads++;
            // IsLoaded is set before the listener is told, so the manager sees the right state
            // inside its callback. The listener must be attached by the time of delivery.
            n.pending.Add(() => { IsLoaded = n.interstitialFills; if (IsLoaded) AdListener!.OnAdLoaded(); else AdListener!.OnAdFailed(3); });
        }
        /// <summary>
        /// Showing uses the ad up; another needs a new load.
        /// </summary>
        public void Show() { n.interstitialShows++; IsLoaded = false; }
    }

    sealed class R(FakeAdNetwork n) : IRewardedAd
    {
        public bool IsLoaded { get; private set; }
        public void LoadAd(AdRequest request, Action onLoaded, Action<int> onFailed)
        {
            n.rewardedLoads++;
            n.pending.Add(() => { IsLoaded = n.rewardedFills; if (IsLoaded) onLoaded(); else onFailed(3); });
        }
        /// <summary>
        /// Only keeps the listener. The opened, rewarded and closed events are raised by the test
        /// itself.
        /// </summary>
        public void Show(IRewardAdStatusListener listener) { n.rewardedShows++; n.lastRewardListener = listener; IsLoaded = false; }
        public void Destroy() => n.rewardedDestroys++;
    }
}

public sealed class AdsManagerTests : IDisposable
{
    readonly LogLines log;
    readonly HeadlessHost host;
    readonly FakeAdNetwork sdk = new();
    readonly FixedNetworkStatus net = new(true);
    /// <summary>
    /// Real time in seconds; it moves only when a test or Run changes it.
    /// </summary>
    float now;
    readonly AdsManager ads;

    public AdsManagerTests()
    {
        host = LogLines.Host(out log);
        MainScene.Build();
        TextConst.InitLanguage();
        SaveManager.Instance.IsNeverShowAd = false;   // not the first run, unless a test says so
        // The lambda reads the field on every call, so assigning now takes effect at once.
        ads = new AdsManager(new PluginSettings(), sdk, net) { RealTime = () => now };
    }

    public void Dispose() => host.Dispose();

    /// <summary>Advances real and play time by <paramref name="seconds"/> in 1 s late frames, delivering callbacks between frames.</summary>
    void Run(float seconds)
    {
        // A load requested in one round is delivered in the next, before that round's step. A
        // fraction of a second is rounded up to a whole round.
        for (var t = 0f; t < seconds; t += 1f)
        {
            now += 1f;
            sdk.Deliver();
            ads.Step(1f);
        }
    }

    [Fact]
    public void First_run_is_quiet_for_120_s_then_the_first_attempt_clears_the_first_run_flag()
    {
        SaveManager.Instance.IsNeverShowAd = true;
        // 100 s is inside the quiet period and must leave the flag set; 121 s is just past it.
        now = 100f;
        ads.ShowAd(0);
        Assert.False(ads.isAdShow);
        Assert.True(SaveManager.Instance.IsNeverShowAd);
        now = 121f;
        ads.ShowAd(0);
        Assert.True(ads.isAdShow);
        Assert.False(SaveManager.Instance.IsNeverShowAd);
    }

    [Fact]
    public void An_interstitial_that_loads_is_shown_next_frame_and_the_30_s_gate_then_holds_until_a_place_is_entered()
    {
        now = 500f;
        ads.ShowAd(0);
        Assert.Equal(AdsManager.AdShowStage.LoadInterstitialAd, ads.adShowStage);
        Run(1);
        Assert.Equal(1, sdk.interstitialShows);
        Assert.False(ads.isAdShow);
        Assert.Equal(0f, ads.noAdTimer);
        // Only real time moves here. Without a Step the timer behind the 30 s gate stays at 0, so
        // the gate holds until ResetAdTimer opens it.
        now += 100f;
        ads.ShowAd(0);
        Assert.False(ads.isAdShow);                    // 30-s gate
        ads.ResetAdTimer(true);
        ads.ShowAd(0);
        Assert.True(ads.isAdShow);
    }

    /// <summary>
    /// Measured from the attempt at 500: 40 s is inside the 60 s limit, 70 s is past it.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(70f, true)]
    public void Entering_a_place_within_60_s_of_the_last_attempt_shows_nothing_but_restarts_the_interval(float after, bool attempt)
    {
        now = 500f;
        ads.ShowAd(0);
        Run(1);
        now = 500f + after;
        // A value other than 0 makes the restart visible in the last check.
        ads.adTimer = 50f;
        ads.ResetAdTimer(true);
        ads.ShowAd(0);
        Assert.Equal(attempt, ads.isAdShow);
        Assert.Equal(0f, ads.adTimer);
    }

    [Fact]
    public void A_failed_interstitial_falls_back_to_a_rewarded_video_whose_reward_skips_the_next_ad()
    {
        sdk.interstitialFills = false;
        now = 500f;
        ads.ShowAd(0);
        Run(1);                                        // interstitial failed: rewarded requested
        Assert.Equal(AdsManager.AdShowStage.LoadRewardedAd, ads.adShowStage);
        // The second round delivers the rewarded video that was requested during the first.
        Run(1);
        Assert.Equal(1, sdk.rewardedShows);
        sdk.lastRewardListener!.OnRewardAdOpened();
        Assert.Equal(TextConst.TEXT_8, ToastUtil.Current?.Text);
        sdk.lastRewardListener.OnRewarded(1);
        sdk.lastRewardListener.OnRewardAdClosed();
        Assert.Equal(1, ads.adsObj!.rewardNum);

        // The wait and the reset clear the time limits, so only the banked reward can stop this
        // attempt.
        now += 200f;
        ads.ResetAdTimer(true);
        var last = ads.lastAdTime;
        ads.ShowAd(0);
        Assert.False(ads.isAdShow);                    // the banked reward is spent instead
        Assert.Equal(0, ads.adsObj.rewardNum);
        // Spending a reward does not count as an attempt, so the time of the last one stays the
        // same.
        Assert.Equal(last, ads.lastAdTime);
    }

    [Fact]
    public void With_nothing_to_show_the_attempt_ends_and_a_failed_rewarded_object_is_destroyed()
    {
        sdk.interstitialFills = sdk.rewardedFills = false;
        now = 500f;
        ads.ShowAd(0);
        // Three rounds leave room for both loads to fail in turn and for the attempt to be closed.
        Run(3);
        Assert.False(ads.isAdShow);
        Assert.Equal(AdsManager.AdShowStage.Default, ads.adShowStage);
        Assert.Equal(1, sdk.rewardedDestroys);
        Assert.Equal(0, sdk.interstitialShows + sdk.rewardedShows);
    }

    [Fact]
    public void A_pending_attempt_times_out_after_110_s_and_later_attempts_can_run()
    {
        now = 500f;
        ads.ShowAd(0);
        sdk.interstitialFills = true;
        // Nothing is ever delivered: the interstitial stays loading.
        for (var i = 0; i < 111; i++) { now += 1f; ads.Step(1f); }
        // The 111 steps of 1 s go just past the 110 s limit.
        Assert.False(ads.isAdShow);
        Assert.Equal(AdsManager.AdShowStage.Default, ads.adShowStage);
        ads.ResetAdTimer(true);
        ads.ShowAd(0);
        Assert.True(ads.isAdShow);
    }

    [Fact]
    public void The_180_s_timer_makes_an_attempt()
    {
        now = 500f;
        Run(179);
        Assert.Equal(0, sdk.interstitialLoads);
        Run(1);
        Assert.Equal(1, sdk.interstitialLoads);
        Assert.Equal(0f, ads.adTimer);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_retried_by_each_load_and_the_attempt_ends_without_an_ad()
    {
        var failing = new FakeAdNetwork { initFails = true };
        // The constructor already tries to initialise; the failure is caught and logged and does
        // not reach the caller.
        var m = new AdsManager(new PluginSettings(), failing, net) { RealTime = () => 500f };
        Assert.True(log.Has("SV ADS Init Failed - no network service"));
        m.ShowAd(0);
        m.Step(1f);
        m.Step(1f);
        Assert.False(m.isAdShow);
        Assert.Equal(0, failing.interstitialLoads + failing.rewardedLoads);
        // One try comes from the constructor and one from each of the two loads, interstitial and
        // rewarded. No load reaches the network, since initialisation must succeed first.
        Assert.True(failing.inits >= 3);
    }

    [Fact]
    public void Ten_offline_checks_ask_for_the_network_message_each_second_until_one_succeeds()
    {
        var asked = 0;
        // Kept in a variable because the same handler must be unbound at the end; the event system
        // is static and would otherwise carry it into later tests.
        var handler = new EventObjectHandler(_ => asked++);
        GlobalEventSystem.Bind(GameEvent.OC_MESSAGE_VIEW, handler);
        net.IsReachable = false;
        ads.noAdTimer = 0f;
        // Nine failed checks stay silent and the tenth asks. The count is not reset by asking, so
        // the eleventh asks again.
        for (var i = 0; i < 9; i++) ads.Step(1f);
        Assert.Equal(0, asked);
        ads.Step(1f);
        Assert.Equal(1, asked);
        ads.Step(1f);
        Assert.Equal(2, asked);
        net.IsReachable = true;
        ads.Step(1f);
        Assert.Equal(0, ads.noNetworkCounter);
        // One success has set the count back to 0, so nine more failures are again too few.
        net.IsReachable = false;
        for (var i = 0; i < 9; i++) ads.Step(1f);
        Assert.Equal(2, asked);
        GlobalEventSystem.UnBind(GameEvent.OC_MESSAGE_VIEW, handler);
    }

    /// <summary>
    /// The first case is the only one accepted: c must be the string 1, v must match this build,
    /// and s must be a string, which becomes the result. A number in place of a string, an array,
    /// broken text and empty text all give null without throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"c":"1","v":"20220726","s":"1"}""", "1")]
    [InlineData("""{"c":"1","v":"20220727","s":"1"}""", null)]
    [InlineData("""{"c":"0","v":"20220726","s":"1"}""", null)]
    [InlineData("""{"c":1,"v":"20220726","s":"1"}""", null)]
    [InlineData("""{"c":"1","v":"20220726","s":1}""", null)]
    [InlineData("""["c","1"]""", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void The_switch_file_applies_only_to_this_build_with_string_values(string text, string? status) =>
        Assert.Equal(status, AdsManager.ParseSwitch(text));

    [Fact]
    public void Switched_off_ads_do_nothing_at_all_not_even_the_network_watch()
    {
        ads.adStatus = "1";
        net.IsReachable = false;
        now = 1000f;
        // 200 steps are enough for both the tenth offline check and the 180 s timer, so either
        // would show if it still ran.
        for (var i = 0; i < 200; i++) ads.Step(1f);
        ads.ShowAd(0);
        Assert.False(ads.isAdShow);
        Assert.Equal(0, ads.noNetworkCounter);
        Assert.Equal(0, sdk.interstitialLoads);
    }

    [Fact]
    public void The_house_network_never_fills_by_default_and_in_fill_mode_shows_a_panel_closed_with_one_tap()
    {
        // Passing null for the network makes the manager use the house network.
        var quiet = new AdsManager(new PluginSettings(), null, net) { RealTime = () => 500f };
        quiet.ShowAd(0);
        host.Frames(4);
        // Steps of 0 s let the manager act on finished loads without moving its timers, while the
        // host frames carry the house network forward.
        quiet.Step(0f); host.Frames(1); quiet.Step(0f); host.Frames(1); quiet.Step(0f);
        Assert.False(quiet.isAdShow);
        Assert.Null(HouseAdNetwork.Showing);

        var loud = new AdsManager(new PluginSettings { ads = "fill" }, null, net) { RealTime = () => 800f };
        loud.ShowAd(0);
        host.Frames(1);
        loud.Step(0f);
        var panel = HouseAdNetwork.Showing;
        Assert.NotNull(panel);
        Assert.Equal(0f, loud.noAdTimer);
        // Showing is static, so closing the panel also keeps it from staying up for later tests.
        panel!.Close();
        Assert.Null(HouseAdNetwork.Showing);
    }
}
