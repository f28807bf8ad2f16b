/*
 * Checks how a spawn pool serves instances up to a limit, takes them back at once or after a
 * delay, and culls idle ones. The constructor starts a headless host and builds one pool and one
 * inactive template, which each test registers with its own settings. Time passes only as a test
 * steps the host: a frame adds 0.25, so a delay of 1 takes four frames.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Pooling;

namespace MapleLane.Engine.Tests.Pooling;

public sealed class SpawnPoolTests : IDisposable
{
    readonly HeadlessHost host;
    readonly SpawnPool pool;
    readonly SceneNode template;

    public SpawnPoolTests()
    {
        host = HeadlessHost.Start(HeadlessHost.TestOptions());
        // A quarter is exact in binary, so repeated steps add up to whole delays without rounding
        // and frame counts can be checked to the frame.
        host.FrameTime = 0.25f;
        pool = new SceneNode("PoolManager").Add<SpawnPool>();
        template = new SceneNode("efc_blink_1") { LocalPosition = new Vec3(0, 0, -1) };
        // As the template is inactive, a spawned copy is active only if spawning switches it on.
        template.SetActive(false);
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cull delay of 10 equals 40 frames, longer than the tests of timed returns run, so
    /// culling does not disturb them.
    /// </summary>
    PrefabPool Register(int preload = 1, int limit = 3, bool fifo = true, int cullAbove = 1, int perPass = 10)
    {
        var p = new PrefabPool("assets/effect/efc_blink_1", template)
        {
            PreloadAmount = preload, LimitInstances = true, LimitAmount = limit, LimitFifo = fifo,
            CullDespawned = true, CullAbove = cullAbove, CullDelay = 10f, CullMaxPerPass = perPass,
        };
        Assert.True(pool.CreatePrefabPool(p));
        return p;
    }

    SceneNode Spawn() => pool.Spawn("assets/effect/efc_blink_1") ?? throw new Xunit.Sdk.XunitException("nothing spawned");

    [Fact]
    public void AtTheLimitTheOldestLiveInstanceIsHandedOutAgain()
    {
        var p = Register(preload: 1, limit: 3);
        Assert.Equal((0, 1), (p.SpawnedCount, p.DespawnedCount));
        // A template that already has a pool is refused, even under a new name.
        Assert.False(pool.CreatePrefabPool(new PrefabPool("another name", template)));

        var a = Spawn();
        // Moved away from the template's place so that the last check can show that reuse resets
        // the position.
        a.Position = new Vec3(4, 4, 0);
        var b = Spawn();
        var c = Spawn();
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(pool.Node, a.Parent);

        var d = Spawn();
        Assert.Same(a, d);
        Assert.Equal(3, p.TotalCount);
        // The reused instance goes to the back of the order, which makes b the oldest now.
        Assert.Equal([b, c, a], pool.Spawned);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vec3(0, 0, -1), a.LocalPosition);
    }

    [Fact]
    public void WithoutReuseTheLimitRefusesAndUnknownNamesGiveNothing()
    {
        Register(preload: 0, limit: 2, fifo: false);
        Spawn();
        Spawn();
        Assert.Null(pool.Spawn("assets/effect/efc_blink_1"));
        Assert.Null(pool.Spawn("assets/effect/none"));
        Assert.False(pool.Despawn(new SceneNode("stranger")));
        Assert.False(pool.Despawn(null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATimedReturnActsOnlyOnTheSpawnItWasMadeFor(bool reusedAtLimit)
    {
        // With a limit of 2, the third spawn takes a back while its return is still pending. With
        // 3, a is returned by hand and then spawned again.
        Register(preload: 0, limit: reusedAtLimit ? 2 : 3);
        var a = Spawn();
        Assert.True(pool.Despawn(a, 1f));
        if (reusedAtLimit)
        {
            Spawn();
            Assert.Same(a, Spawn());
        }
        else
        {
            Assert.True(pool.Despawn(a));
            Assert.False(a.ActiveInHierarchy);
            Assert.Same(a, Spawn());
        }

        // Eight frames are twice the wait of the first timed return, so a stale one would have
        // fired by now.
        host.Frames(8);
        Assert.True(pool.IsSpawned(a));
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(0, pool.PendingReturnCount);

        Assert.True(pool.Despawn(a, 0.5f));
        host.Frames(1);
        Assert.True(pool.IsSpawned(a));
        host.Frames(1);
        Assert.False(pool.IsSpawned(a));
    }

    [Fact]
    public void ClearCancelsPendingReturnsAndDestroysEveryInstance()
    {
        Register(preload: 2);
        var a = Spawn();
        pool.Despawn(a, 1f);
        pool.Clear();

        Assert.Equal(0, pool.PendingReturnCount);
        Assert.Empty(pool.Spawned);
        Assert.False(a.IsAlive);
        Assert.Null(pool.Spawn("assets/effect/efc_blink_1"));
        // Instances stop being alive at once, but the child list is checked only after a frame has
        // run.
        host.Frame();
        Assert.Empty(pool.Node.Children);

        Register(preload: 0);
        var fresh = Spawn();
        host.Frames(8);
        Assert.True(pool.IsSpawned(fresh));
    }

    [Fact]
    public void IdleInstancesAboveTheThresholdAreCulledAfterTheDelayInPasses()
    {
        var p = Register(preload: 0, limit: 10, cullAbove: 1, perPass: 2);
        for (var i = 0; i < 5; i++) Spawn();
        pool.DespawnAll();
        Assert.Equal(5, p.DespawnedCount);

        // The delay ends on frame 40, so 39 frames change nothing. Passes of two then take the
        // idle count from 5 to 3 to 1, where the threshold stops them.
        host.Frames(39);
        Assert.Equal(5, p.DespawnedCount);
        host.Frames(1);
        Assert.Equal(3, p.DespawnedCount);
        host.Frames(40);
        Assert.Equal(1, p.DespawnedCount);
        host.Frames(80);
        Assert.Equal(1, p.DespawnedCount);
        host.Frame();
        Assert.Single(pool.Node.Children);
    }

    [Fact]
    public void AnInstanceDestroyedWithWhatItWasAttachedToIsForgotten()
    {
        var p = Register(preload: 0, limit: 2);
        var a = Spawn();
        var holder = new SceneNode("cup");
        // Leaving the pool's node ties the instance to the holder, so destroying the holder
        // destroys it too.
        a.SetParent(holder);
        World.Destroy(holder);
        host.Frame();

        Assert.False(pool.Despawn(a));
        var b = Spawn();
        // If the dead instance still held one of the two places, this spawn would hit the limit
        // and try to reuse it.
        var c = Spawn();
        Assert.NotSame(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(2, p.TotalCount);
    }
}
