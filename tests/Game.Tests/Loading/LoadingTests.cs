/*
 * Follows asset loads from ResourceLoader and SpriteLoader through AssetBundleManager, using small
 * asset folders made for each test. Boot creates the client and waits until start-up has read its
 * configuration or failed, and Watch then counts the events of one loader. A load opens the
 * bundles it needs, raises LOAD_COMPLETE or LOAD_ERROR, and afterwards gives its counts back, so
 * many tests wait for both the event and loadingResNum 0. That number is the loads in hand, while
 * quoteNum on each entry of loadedResources is how many users hold that bundle.
 */
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Game.App;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Loading;

public class LoadingTests
{
    /// <summary>
    /// A ceiling of 600 frames for each wait. RunUntil returns false when it is reached, so a load
    /// that never ends fails an assertion instead of hanging the run.
    /// </summary>
    const int Limit = 60 * 10;

    /// <summary>
    /// Returns a host that the caller must dispose. The wait also ends on a start-up failure, so
    /// tests with damaged data can use it and inspect startupFailure themselves.
    /// </summary>
    static HeadlessHost Boot(AssetFolder folder, out Client client, out LogLines log)
    {
        var host = LogLines.Host(out log, folder.Root);
        client = Client.CreateEntry();
        // A lambda cannot capture an out parameter, so the wait below works on local copies.
        var lines = log;
        var c = client;
        Assert.True(host.RunUntil(() => lines.Has("start-up: configuration read") || c.startupFailure != null, Limit));
        return host;
    }

    /// <summary>
    /// Holds counts and not flags, so that an event raised twice is noticed.
    /// </summary>
    sealed class Outcome
    {
        public int Complete, Error;
        public object? Resource;
    }

    /// <summary>
    /// The resource is read before the loader is destroyed, so the outcome does not depend on what
    /// the loader keeps afterwards. An error is only counted here; destroying the loader is left to
    /// the loading code.
    /// </summary>
    static Outcome Watch(ResourceLoader loader, bool destroyOnComplete = true)
    {
        var o = new Outcome();
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e =>
        {
            o.Complete++;
            o.Resource = ((ResourceLoader)e.sender!).resource;
            if (destroyOnComplete) ((ResourceLoader)e.sender!).Destroy();
        }));
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(_ => o.Error++));
        return o;
    }

    [Fact]
    public void Start_up_reads_the_manifest_font_and_both_tables()
    {
        using var host = Boot(AssetFolder.Standard(new ItemData { id = "cup" }), out var client, out var log);
        Assert.True(log.Has("start-up: configuration read (1 kinds, 1 rules)"));
        Assert.Null(client.startupFailure);
        var ab = AssetBundleManager.Instance;
        Assert.NotNull(ab.manifest);
        Assert.NotNull(ab.font);
        Assert.NotNull(ab.commonResources[AssetBundleManager.FONT_BUNDLE]);
    }

    [Fact]
    public void Damaged_game_data_shows_a_plain_message_and_a_missing_manifest_does_not_stop_start_up()
    {
        // Two faults at once: the item table is three bytes that do not parse, and the folder has
        // no manifest. Only the first may set startupFailure; the second is just logged.
        var folder = new AssetFolder().Font().Config(("item", [1, 2, 3]));
        using var host = Boot(folder, out var client, out var log);
        Assert.Equal("game data missing or damaged", client.startupFailure);
        Assert.True(log.Has("asset manifest did not open"));
        // Drawing has to be switched on before the frame is stepped, or there would be no text
        // call to look for.
        host.RenderFrames = true;
        host.Frame();
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "text" && c.Name == "game data missing or damaged");
    }

    [Fact]
    public void Two_loads_of_one_bundle_in_one_frame_share_one_open_and_release_it_after_the_second()
    {
        using var host = Boot(AssetFolder.Standard(), out _, out _);
        var ab = AssetBundleManager.Instance;
        // The two requests differ in letter case, in both the bundle path and the asset name, and
        // must still end up on one entry.
        var la = new ResourceLoader("prefabs/model/CUP", "Cup.prefab");
        var lb = new ResourceLoader("prefabs/model/cup", "cup.prefab");
        var a = Watch(la);
        var b = Watch(lb);
        la.Load();
        lb.Load();
        host.Frame();
        // After one frame both loads are in hand, but the only open entry is the atlas that the
        // cup depends on, already counted twice. The cup's own bundle appears later, so
        // dependencies are opened first.
        Assert.Equal(2, ab.loadingResNum);
        Assert.Equal(2, Assert.Single(ab.loadedResources).Value.quoteNum);   // the shared atlas, opened once
        var cupKey = AssetBundleManager.FullPath("prefabs/model/cup");
        Assert.True(host.RunUntil(() => ab.loadedResources.ContainsKey(cupKey), Limit));
        Assert.Equal(2, ab.loadedResources[cupKey].quoteNum);
        Assert.True(host.RunUntil(() => a.Complete + b.Complete == 2 && ab.loadingResNum == 0, Limit));
        Assert.Same(a.Resource, b.Resource);
        Assert.Equal(0, a.Error + b.Error);
        Assert.Empty(ab.loadedResources);
        // The entries are already gone here, yet a copy of the model still finds its sprite:
        // releasing a bundle must not take away what was loaded from it.
        var cup = ((SceneNode)a.Resource!).Instantiate();
        Assert.Equal("dot", cup.Find("Model")!.Get<Engine.Rendering.SpriteView>()!.Sprite!.Name);
    }

    [Fact]
    public void Sprite_bundles_kept_by_model_loads_stay_registered_at_count_zero_and_are_reused()
    {
        using var host = Boot(AssetFolder.Standard(), out _, out _);
        var ab = AssetBundleManager.Instance;
        var atlasKey = AssetBundleManager.FullPath("assets/sprite/props");
        // The pattern "is var l1" always matches and only serves to name the loader inside the
        // call, so the null branch is never taken.
        var first = Watch(new ResourceLoader("prefabs/model/cup", "cup.prefab", dontDestroySprite: true) is var l1 ? l1 : null!);
        l1.Load();
        Assert.True(host.RunUntil(() => first.Complete == 1 && ab.loadingResNum == 0, Limit));
        // With dontDestroySprite the atlas entry outlives its last user and stays at count 0. The
        // next load must take this same entry from 0 to 1 instead of opening the atlas again.
        var kept = ab.loadedResources[atlasKey];
        Assert.Equal(0, kept.quoteNum);
        var l2 = new ResourceLoader("prefabs/model/cup", "cup.prefab");
        var second = Watch(l2);
        l2.Load();
        host.Frame();
        Assert.Same(kept, ab.loadedResources[atlasKey]);
        Assert.Equal(1, kept.quoteNum);
        Assert.True(host.RunUntil(() => second.Complete == 1 && ab.loadingResNum == 0, Limit));
    }

    [Fact]
    public void A_failed_open_reaches_the_waiter_is_not_cached_and_a_later_load_retries()
    {
        var folder = AssetFolder.Standard();
        using var host = Boot(folder, out _, out var log);
        var ab = AssetBundleManager.Instance;
        var loader = new ResourceLoader("prefabs/model/pot", "pot.prefab");
        var failed = Watch(loader);
        loader.Load();
        Assert.True(host.RunUntil(() => failed.Error == 1 && ab.loadingResNum == 0, Limit));
        Assert.Equal(0, failed.Complete);
        Assert.Empty(ab.loadedResources);
        // Watch destroys a loader only on completion, so after an error the loading code must have
        // done it.
        Assert.True(loader.IsEventObjectDestroyed);
        Assert.True(log.Has("bundle prefabs/model/pot could not be loaded"));

        // The missing model is added only now. The second load can succeed only because the failed
        // open left no entry behind to be found again.
        folder.Model("pot");
        var again = new ResourceLoader("prefabs/model/pot", "pot.prefab");
        var ok = Watch(again);
        again.Load();
        Assert.True(host.RunUntil(() => ok.Complete == 1, Limit));

        // Here the bundle opens but holds no asset of that name, a separate failure with its own
        // log line, and it too must bring loadingResNum back to 0.
        var noAsset = new ResourceLoader("prefabs/model/pot", "lid.prefab");
        var missing = Watch(noAsset);
        noAsset.Load();
        Assert.True(host.RunUntil(() => missing.Error == 1 && ab.loadingResNum == 0, Limit));
        Assert.True(log.Has("bundle prefabs/model/pot has no asset lid.prefab"));

        var noPath = Watch(new ResourceLoader("", "x") is var np ? np : null!);
        np.Load();
        // No frame is run between Load and this check, so the error has to be raised inside Load
        // itself.
        Assert.Equal(1, noPath.Error);
    }

    /// <summary>
    /// The counts must be given back even when the listener throws. Otherwise the bundle would stay
    /// held, and the load would go on taking up one of the limited places for running loads.
    /// </summary>
    [Fact]
    public void A_throwing_completion_handler_still_releases_the_loads_counts()
    {
        using var host = Boot(AssetFolder.Standard(), out _, out var log);
        var ab = AssetBundleManager.Instance;
        var loader = new ResourceLoader("prefabs/model/cup", "cup.prefab");
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(_ => throw new InvalidOperationException("boom")));
        loader.Load();
        host.Frame();
        // Shows that the load was really under way, so the zero reached below is a true release
        // and not the starting value.
        Assert.Equal(1, ab.loadingResNum);
        Assert.True(host.RunUntil(() => ab.loadingResNum == 0 && ab.loadedResources.Count == 0, Limit));
        Assert.True(log.Has("boom"));
        // Clearing after everything has been released must not count the load down a second time
        // and leave the number below zero.
        ab.ClearAssets(false);
        Assert.Equal(0, ab.loadingResNum);
    }

    /// <summary>
    /// At most twelve loads are in hand at a time. Of twenty, the first twelve start in one frame
    /// and the remaining eight wait in client.loaders in the order they were asked for; the final
    /// wait shows that they get their turn as places come free.
    /// </summary>
    [Fact]
    public void Twenty_queued_loads_start_twelve_in_queue_order()
    {
        using var host = Boot(AssetFolder.Standard(), out var client, out _);
        var loaders = Enumerable.Range(0, 20).Select(_ => new ResourceLoader("prefabs/model/cup", "cup.prefab")).ToList();
        var outcomes = loaders.Select(l => Watch(l)).ToList();
        foreach (var l in loaders) l.Load();
        host.Frame();
        Assert.Equal(12, AssetBundleManager.Instance.loadingResNum);
        Assert.Equal(loaders.Skip(12), client.loaders);
        Assert.True(host.RunUntil(() => outcomes.All(o => o.Complete == 1), Limit));
    }

    [Fact]
    public void Unused_assets_are_released_at_most_every_five_seconds_unless_forced()
    {
        using var host = LogLines.Host(out _);
        var ab = AssetBundleManager.Instance;
        var stats = OpenBundles.Of(host.Engine);
        // 400 frames are about 6.7 seconds at sixty a second, so the first unforced call goes
        // through and the second, right behind it, is dropped: one release.
        host.Frames(400);   // past the first five seconds
        ab.UnloadUnusedAssets(false);
        ab.UnloadUnusedAssets(false);
        Assert.Equal(1, stats.ReleaseCount);
        ab.UnloadUnusedAssets(true);
        ab.UnloadUnusedAssets(true);
        // Forced calls skip the interval even back to back, so both count: 1 + 2 = 3.
        Assert.Equal(3, stats.ReleaseCount);
        // Just over five seconds, since 300 frames would be exactly five; the next unforced call
        // is let through again.
        host.Frames(301);
        ab.UnloadUnusedAssets(false);
        Assert.Equal(4, stats.ReleaseCount);
    }

    [Fact]
    public void Sprite_loader_loads_every_sprite_and_the_character_template_reports_failure_and_completion()
    {
        using var host = Boot(AssetFolder.Standard(), out _, out _);
        var sprites = new SpriteLoader("assets/sprite/props", isUnloadAB: true);
        var done = 0;
        sprites.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(_ => done++));
        sprites.Load();
        Assert.True(host.RunUntil(() => done == 1, Limit));
        Assert.Equal("dot", sprites.GetSprite("dot")!.Name);
        // Sprite names are case-sensitive, unlike bundle paths, and an unknown name gives null
        // instead of throwing.
        Assert.Null(sprites.GetSprite("Dot"));
        Assert.Empty(AssetBundleManager.Instance.loadedResources);

        var ab = AssetBundleManager.Instance;
        var events = new List<string>();
        ab.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(e => events.Add(e.eventName)));
        ab.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e => events.Add(e.eventName)));
        ab.LoadCharacterResources();
        Assert.True(host.RunUntil(() => events.Count == 2, Limit));
        // A failed template load raises the error first and completion after it, so a listener
        // that waits only for completion still goes on.
        Assert.Equal([LoadEvent.LOAD_ERROR, LoadEvent.LOAD_COMPLETE], events);
    }

    /// <summary>
    /// Prefetch puts a hold on bundles before any loader asks for them. With them open, loads need
    /// not wait for frames, and the count tells the hold apart from real users. The two cases
    /// differ only in whether the atlas survives once the holds are released.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bundles_opened_ahead_serve_a_chain_of_loads_within_one_frame_and_end_as_the_last_load_left_them(bool keepSprites)
    {
        using var host = Boot(AssetFolder.Standard(), out _, out _);
        var ab = AssetBundleManager.Instance;
        var atlasKey = AssetBundleManager.FullPath("assets/sprite/props");
        var cupKey = AssetBundleManager.FullPath("prefabs/model/cup");
        ab.Prefetch(["prefabs/model/cup", "prefabs/model/CUP"]);
        // Two spellings of one path give two entries in all: the cup, held once, and the atlas it
        // depends on.
        Assert.Equal(2, ab.loadedResources.Count);
        // All opening has to be finished first, or the loads below could not complete in a single
        // frame.
        Assert.True(host.RunUntil(() => ab.loadedResources.Values.All(r => r.IsOpenDone), Limit));

        // The second load is asked for by the first one's completion, inside the same frame: both end in that frame.
        var first = new ResourceLoader("prefabs/model/cup", "cup.prefab", keepSprites);
        var second = new ResourceLoader("prefabs/model/cup", "cup.prefab", keepSprites);
        var a = Watch(first);
        var b = Watch(second);
        first.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(_ => second.Load()));
        // The load is posted so that the chain starts inside the frame stepped next, which both
        // loads must share.
        host.Engine.Post(first.Load);
        host.Frame();
        Assert.Equal((1, 1), (a.Complete, b.Complete));
        Assert.Same(a.Resource, b.Resource);

        Assert.True(host.RunUntil(() => ab.loadingResNum == 0, Limit));
        Assert.Equal(1, ab.loadedResources[cupKey].quoteNum);   // only the hold is left
        ab.ReleasePrefetched();
        Assert.False(ab.loadedResources.ContainsKey(cupKey));
        // With keepSprites the loads asked for the atlas to stay, and releasing the hold must
        // respect that; without it the atlas goes along with the cup.
        Assert.Equal(keepSprites, ab.loadedResources.ContainsKey(atlasKey));
    }

    [Fact]
    public void Bundles_asked_for_ahead_open_a_share_a_frame_and_a_load_that_comes_first_opens_its_own_once()
    {
        var folder = AssetFolder.Standard();
        var names = Enumerable.Range(0, 60).Select(i => "m" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        foreach (var n in names) folder.Model(n, "props#dot");
        using var host = Boot(folder, out _, out _);
        var ab = AssetBundleManager.Instance;
        ab.Prefetch(names.Select(n => "prefabs/model/" + n));
        // The first share is opened inside Prefetch itself, as no frame has been run yet. The rest
        // follow at one share a frame, which spreads the cost of sixty bundles.
        Assert.Equal(AssetBundleManager.OPEN_AHEAD_PER_FRAME, ab.loadedResources.Count);

        // The last bundle's load starts before its turn to open: it opens the bundle itself and the hold goes with it.
        var lastKey = AssetBundleManager.FullPath("prefabs/model/m59");
        AssetBundleData? opened = null;
        var last = new ResourceLoader("prefabs/model/m59", "m59.prefab");
        var o = Watch(last);
        // Remembers the entry that the load itself opened. If the queue opened the bundle again
        // when its turn came, the entry found later would be a different object.
        last.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(_ => opened = ab.loadedResources[lastKey]));
        last.Load();
        host.Frame();
        // Two shares, one from Prefetch and one from this frame, plus the single bundle that the
        // load opened out of turn.
        Assert.Equal(2 * AssetBundleManager.OPEN_AHEAD_PER_FRAME + 1, ab.loadedResources.Count);
        Assert.True(host.RunUntil(() => o.Complete == 1 && ab.loadingResNum == 0, Limit));
        host.Frames(3);
        Assert.Equal(60, ab.loadedResources.Count);
        Assert.Same(opened, ab.loadedResources[lastKey]);
        // Each bundle is left with exactly one count, its hold. For the last one this shows that
        // the load's own count was returned while the hold stayed.
        Assert.All(ab.loadedResources.Values, r => Assert.Equal(1, r.quoteNum));

        ab.ReleasePrefetched();
        Assert.Empty(ab.loadedResources);
    }
}
