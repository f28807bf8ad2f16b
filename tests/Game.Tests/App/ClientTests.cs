/*
 * Checks client start-up: the movie picked for a screen height, the queue of pending loads, the
 * forced culture, the log switch, folder paths and the order in which services are created.
 * ChooseMovie and StartQueued are static and called directly, while start-up itself runs in a
 * HeadlessHost whose options are set before it starts. There CreateEntry makes the client, and
 * frames are stepped by hand where start-up needs them before the asserts.
 */
using System.Globalization;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Game.App;

namespace MapleLane.Game.Tests.App;

public class ClientTests
{
    /// <summary>
    /// The rows sit on both sides of each threshold: 700 still gives TorvM and 701 gives TorvH, 500
    /// gives TorvL and 501 gives TorvM.
    /// </summary>
    [Theory]
    [InlineData(1080, "TorvH.mp4")]
    [InlineData(701, "TorvH.mp4")]
    [InlineData(700, "TorvM.mp4")]
    [InlineData(501, "TorvM.mp4")]
    [InlineData(500, "TorvL.mp4")]
    [InlineData(320, "TorvL.mp4")]
    public void TheMovieIsChosenByScreenHeight(int height, string movie) => Assert.Equal(movie, Client.ChooseMovie(height));

    /// <summary>
    /// The budget is 12 loads in flight on PC and 10 on IOS, less those already running. With 5 in
    /// flight, 12 - 5 = 7 start; with 15 the count stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 12, PlatformType.PC)]
    [InlineData(5, 20, 7, PlatformType.PC)]
    [InlineData(12, 20, 0, PlatformType.PC)]
    [InlineData(15, 20, 0, PlatformType.PC)]
    [InlineData(0, 20, 10, PlatformType.IOS)]
    [InlineData(0, 3, 3, PlatformType.PC)]
    public void QueuedLoadsStartWithinTheBudgetInQueueOrder(int inFlight, int queued, int expectedStarted, PlatformType platform)
    {
        var queue = Enumerable.Range(0, queued).Select(i => "L" + i).ToList<string?>();
        var started = new List<string>();
        Client.StartQueued(queue, inFlight, platform, started.Add);
        Assert.Equal(Enumerable.Range(0, expectedStarted).Select(i => "L" + i), started);
        // Started entries leave the front of the queue and the rest keep their order: after 7
        // starts, L7 to L19 remain.
        Assert.Equal(Enumerable.Range(expectedStarted, queued - expectedStarted).Select(i => "L" + i), queue);
    }

    [Fact]
    public void ALoadQueuedDuringTheWalkIsReachedAndAFailingStartLosesNothingElse()
    {
        using var host = HeadlessHost.Start();
        var queue = new List<string?> { "first", "bad", "second" };
        var started = new List<string>();
        Client.StartQueued(queue, 0, PlatformType.PC, name =>
        {
            // The exception must not escape StartQueued, and the failed entry still leaves the
            // queue.
            if (name == "bad") throw new InvalidOperationException("broken loader");
            started.Add(name);
            // This grows the list while it is being walked; the new entry must start in the same
            // call, after "second".
            if (name == "first") queue.Add("late");
        });
        Assert.Equal(["first", "second", "late"], started);
        Assert.Empty(queue);
    }

    [Fact]
    public void StartUpForcesTheCultureAndKeepsTheScreenAwake()
    {
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // German writes 1.5 as "1,5", so starting from it proves that start-up replaced the
            // culture rather than finding en-US already set.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var host = HeadlessHost.Start();
            var client = Client.CreateEntry();
            Assert.Same(client, Client.Instance);
            host.Frame();
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.True(host.Engine.Services.App.KeepScreenOn);
            Assert.Equal(60, host.Engine.Services.App.TargetFrameRate);
            Assert.Equal("1.5", 1.5f.ToString(CultureInfo.CurrentCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved.Item1;
            CultureInfo.CurrentUICulture = saved.Item2;
        }
    }

    [Fact]
    public void TraceIsSilentUnlessTheLogSwitchIsOn()
    {
        var sink = new MemoryLogSink();
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        o.LogSinks.Add(sink);
        using var host = HeadlessHost.Start(o);
        // Drops whatever the host logged while starting, so the empty check covers only the Trace
        // calls.
        sink.Clear();
        Trace.Log("a"); Trace.LogWarning("b"); Trace.LogError("c"); Trace.QMV("d"); Trace.DPT("e");
        Assert.Empty(sink.Lines);
        ClientConfig.showLog = true;
        Trace.Log(1.5f);
        Trace.LogError("bad");
        Assert.Equal([(LogLevel.Info, "1.5"), (LogLevel.Error, "bad")], sink.Lines);
    }

    [Fact]
    public void TheMovieNeverHoldsUpStartUp()
    {
        var sink = new MemoryLogSink();
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        // 600 falls in the 501 to 700 band, which selects TorvM.mp4.
        o.Height = 600;
        o.LogSinks.Add(sink);
        using var host = HeadlessHost.Start(o);
        var client = Client.CreateEntry();
        client.PlayVedio();
        Assert.Equal("TorvM.mp4", client.lastMovie);
        Assert.False(host.Engine.Services.Movie.IsPlaying);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("TorvM.mp4", StringComparison.Ordinal));
    }

    [Fact]
    public void FolderPathsEndInTheSeparator()
    {
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        using var host = HeadlessHost.Start(o);
        Assert.EndsWith(Path.DirectorySeparatorChar.ToString(), ClientConfig.PERSISTENT_PATH);
        Assert.Equal(Path.Combine(o.DataFolder!, "archive_1.0"), ClientConfig.GetPersistentPath("archive_1.0"));
        Assert.StartsWith(ClientConfig.ROOT_PATH, ClientConfig.GetPath("StreamingAssets"));
    }
}

public class StartUpOrderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ServicesAreMadeInStartUpOrder(bool consent)
    {
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        using var host = HeadlessHost.Start(o);
        // Stored before CreateEntry, so start-up finds the consent already given.
        if (consent) host.Engine.Services.Preferences.SetInt("isAcceptPrivacyPolicy", 1);
        Client.CreateEntry();
        host.Frames(3);
        var made = host.Engine.Singletons.CreationOrder
            .Where(t => t.IsSubclassOf(typeof(EventObject)))
            .Select(t => t.Name)
            .ToList();
        // With consent the ad manager comes first, right after the consent is read.
        string[] managers = ["AudioManager", "UIManager", "EffectManager", "AssetBundleManager", "CameraManager",
             "GamePoolManager", "DepthManager", "LightManager"];
        // Only the leading entries are compared, 1 + 1 + 8 = 10 with consent and 9 without, so
        // services created later do not matter.
        Assert.Equal(consent ? ["SaveManager", "AdsManager", .. managers] : ["SaveManager", .. managers], made.Take(consent ? 10 : 9));
        Assert.Equal(consent ? "TorvH.mp4" : null, Client.Instance!.lastMovie);
    }
}
