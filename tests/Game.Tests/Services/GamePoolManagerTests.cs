/*
 * Checks that GamePoolManager lends out effect nodes, takes them back when their time is up and
 * reuses them, both directly and through EffectManager. The constructor registers one inactive
 * particle template under its full effect path, then runs a frame. Tests count frames to reach or
 * pass a return time, and look at the pool's spawned list, pending returns and total count.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Services;

namespace MapleLane.Game.Tests.Services;

public sealed class GamePoolManagerTests : IDisposable
{
    static readonly string Blink = PathConst.EFFECT + EffectConst.BLINK_1;

    readonly HeadlessHost host;
    readonly SceneNode template;
    readonly GamePoolManager pool;

    public GamePoolManagerTests()
    {
        host = HeadlessHost.Start(HeadlessHost.TestOptions());
        // Four frames make one second, so the frame counts below read as quarters of a second.
        host.FrameTime = 0.25f;
        MainScene.Build();
        template = new SceneNode(EffectConst.BLINK_1);
        template.Add<ParticleEmitter>();
        template.SetActive(false);
        pool = GamePoolManager.Instance;
        // As a place registers its effects.
        pool.InitPrefabPool(Blink, template, 1, 50, 1, 10);
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void StartEffectPlacesTheEffectAndHandsItBackAfterItsLifetime()
    {
        Assert.Same(UIManager.Instance.canvas, pool.poolManager.Parent);
        Assert.Equal("Prefabs", pool.spawnPool.PoolName);

        var effect = EffectManager.Instance.StartEffect(Blink, new Vec3(3, 2, -1), 1f)!;
        Assert.Equal(new Vec3(3, 2, -1), effect.Position);
        Assert.Equal(Vec3.One, effect.LocalScale);
        Assert.True(effect.ActiveInHierarchy);
        Assert.True(effect.Get<ParticleEmitter>()!.IsPlaying);

        // The lifetime is 1 s: after three frames, at 0.75 s, the effect is still shown, and the
        // fourth frame returns it to the pool.
        host.Frames(3);
        Assert.True(effect.ActiveInHierarchy);
        host.Frame();
        Assert.False(effect.ActiveInHierarchy);
        Assert.Same(pool.poolManager, effect.Parent);
        Assert.Same(effect, EffectManager.Instance.ShowEffect(Blink, Vec3.Zero, 3f));
    }

    [Fact]
    public void UnknownEffectsAndStrangersChangeNothing()
    {
        Assert.Null(EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_none", Vec3.Zero, 3f));
        // The pool is keyed by the full path, so the bare effect name finds nothing.
        Assert.Null(pool.Spawn(EffectConst.BLINK_1));
        var stranger = new SceneNode("cup");
        pool.Despawn(stranger);
        pool.Despawn(stranger, 1f);
        pool.Despawn(null);
        Assert.True(stranger.ActiveInHierarchy);
        Assert.Null(stranger.Parent);
        Assert.Empty(pool.spawnPool.Spawned);

        // Neither a known key nor a known template under a new key may register again; the count
        // stays 1 instead of growing to 5.
        pool.InitPrefabPool(Blink, template, 5, 50, 1, 10);
        pool.InitPrefabPool(PathConst.EFFECT + "copy", template, 5, 50, 1, 10);
        Assert.Single(pool.spawnPool.PrefabPools);
        Assert.Equal(1, pool.spawnPool.PrefabPools[0].TotalCount);
    }

    [Fact]
    public void TheFiftyFirstEffectReusesTheOldestAndItsOldTimerIsIgnored()
    {
        var effects = Enumerable.Range(0, 50).Select(i => EffectManager.Instance.StartEffect(Blink, new Vec3(i, 0, 0), 3f)!).ToList();
        Assert.Equal(50, effects.Distinct().Count());
        host.Frames(4);

        // All 50 allowed nodes are out, so the oldest is taken over at 1 s and is now due at 4 s.
        // At 3 s its first timer runs out with the other 49 and must not return it; four more
        // frames reach 4 s.
        var reused = EffectManager.Instance.StartEffect(Blink, new Vec3(99, 0, 0), 3f);
        Assert.Same(effects[0], reused);
        Assert.Equal(50, pool.spawnPool.PrefabPools[0].TotalCount);

        host.Frames(8);
        Assert.Equal([effects[0]], pool.spawnPool.Spawned);
        Assert.Equal(new Vec3(99, 0, 0), effects[0].Position);
        host.Frames(4);
        Assert.Empty(pool.spawnPool.Spawned);
    }

    [Fact]
    public void ClearingHandsBackPendingEffectsAtOnceAndForgetsTheTemplates()
    {
        var a = EffectManager.Instance.StartEffect(Blink, Vec3.Zero, 3f)!;
        var b = pool.Spawn(Blink)!;
        var holder = new SceneNode("cup");
        // A spawned node may be moved under another parent; clearing must still find it there and
        // destroy it.
        b.SetParent(holder);

        pool.ClearPerfabPool();
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.Equal(0, pool.spawnPool.PendingReturnCount);
        Assert.Null(pool.Spawn(Blink));

        pool.InitPrefabPool(Blink, template, 1, 50, 1, 10);
        var fresh = pool.Spawn(Blink)!;
        // Twenty frames are 5 s, well past the 3 s timer of the cleared effect, which must not
        // touch the new node.
        host.Frames(20);
        Assert.True(fresh.ActiveInHierarchy);
        Assert.Empty(holder.Children);
    }
}
