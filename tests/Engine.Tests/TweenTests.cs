/*
 * Checks the node tweens by running them on a headless host and looking at end values, completion
 * callbacks and the number of tweens left. Tweens advance with the host's frames, 1/60 s each
 * unless a test changes it, so frame counts below stand for durations. Completion is observed
 * through callbacks that count or collect, which also shows when it must not happen.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Tweens;

namespace MapleLane.Engine.Tests;

public class TweenTests
{
    public static TheoryData<string> Kinds => new() { "scale", "move", "local-move", "rotate", "jump" };

    /// <summary>
    /// Starts the tween named by kind, lasting 0.35 s. The last arm takes any other name, which for
    /// the listed kinds means the jump.
    /// </summary>
    static Tween StartKind(string kind, SceneNode node, Action done) => kind switch
    {
        "scale" => node.ScaleTo(new Vec3(0.2f, 0.2f, 1), 0.35f, onComplete: done),
        "move" => node.MoveTo(new Vec3(3, -1, 0.5f), 0.35f, Ease.InOutSine, done),
        "local-move" => node.LocalMoveTo(new Vec3(3, -1, 0.5f), 0.35f, Ease.Linear, done),
        "rotate" => node.RotateTo(-90, 0.35f, Ease.OutBack, done),
        _ => node.JumpTo(new Vec3(3, -1, 0.5f), 0.6f, 1, 0.35f, onComplete: done),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachTweenReachesItsEndAndCompletesOnce(string kind)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        // Moved and scaled so that local and world targets differ: world (3, -1) is local (-3.5,
        // -0.5).
        var parent = new SceneNode("bin") { LocalPosition = new Vec3(10, 0, 0), LocalScale = new Vec3(2, 2, 1) };
        var node = new SceneNode("cup");
        node.SetParent(parent, keepWorld: false);
        node.LocalEuler = new Vec3(0, 0, 30);
        var completions = 0;
        StartKind(kind, node, () => completions++);

        // Ten frames are about 0.17 s, midway; the next twenty bring it to 0.5 s, past the end of
        // 0.35 s.
        host.Frames(10);
        Assert.True(node.IsTweening());
        Assert.Equal(0, completions);
        host.Frames(20);

        Assert.False(node.IsTweening());
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Engine.Tweens.Count);
        switch (kind)
        {
            case "scale": Assert.Equal(new Vec3(0.2f, 0.2f, 1), node.LocalScale); break;
            case "local-move": Assert.Equal(new Vec3(3, -1, 0.5f), node.LocalPosition); break;
            // The angle goes from 30 to -90 and stays -90, not the equivalent 270.
            case "rotate": Assert.Equal(-90, node.LocalEuler.Z, 4); break;
            default: AssertNear(new Vec3(3, -1, 0.5f), node.Position); break;   // world targets under a moved, scaled parent
        }
    }

    static void AssertNear(Vec3 expected, Vec3 actual) => Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryHopOfAJumpPeaksAtItsHeightAboveTheStraightPath(int hops)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        // Steps of 1 ms give about 500 samples, or some 167 for each of three hops, enough to
        // catch a peak within 0.005 of its height.
        host.FrameTime = 1f / 1000f;
        var node = new SceneNode("cup") { Position = new Vec3(0, 1, 0) };
        node.JumpTo(new Vec3(4, -1, 0), 0.6f, hops, 0.5f);
        var peaks = new float[hops];
        var lows = new List<float>();
        while (node.IsTweening())
        {
            host.Frame();
            var p = node.Position;
            var t = p.X / 4;                               // x runs evenly along the path
            // The straight path falls from y 1 to -1, so at t it lies at 1 - 2t; what remains is
            // the jump alone.
            var above = p.Y - (1 - 2 * t);
            // At t = 1 the product equals hops, one past the last index, so it is capped.
            var hop = Math.Min((int)(t * hops), hops - 1);
            peaks[hop] = MathF.Max(peaks[hop], above);
            lows.Add(above);
        }
        Assert.All(peaks, p => Assert.InRange(p, 0.595f, 0.6f + 1e-4f));
        Assert.All(lows, l => Assert.True(l >= -1e-4f));
        AssertNear(new Vec3(4, -1, 0), node.Position);
    }

    [Fact]
    public void DestroyingTheNodeDropsItsTweensWithoutCompletion()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var parent = new SceneNode("bin");
        var node = new SceneNode("cup");
        node.SetParent(parent);
        var completions = 0;
        // Two tweens run on the node at once, so the final count of 0 covers both.
        node.JumpTo(new Vec3(1, 0, 0), 0.6f, 1, 0.35f, onComplete: () => completions++);
        node.ScaleTo(new Vec3(0.2f, 0.2f, 1), 0.35f, onComplete: () => completions++);
        host.Frames(3);
        // Destroying the parent takes the child with it, and the child's tweens are gone before
        // the next frame.
        World.Destroy(parent);
        Assert.False(node.IsTweening());
        // Long enough for both tweens to have finished had they survived.
        host.Frames(30);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void KillStopsWhereItIsOrFinishesWhenAsked()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var a = new SceneNode("a");
        var b = new SceneNode("b");
        var done = new List<string>();
        a.ScaleTo(Vec3.Zero, 1, Ease.Linear, () => done.Add("a"));
        b.ScaleTo(Vec3.Zero, 1, Ease.Linear, () => done.Add("b"));
        host.Frames(30);
        // The return value is the number of tweens stopped. Plain killing leaves a at its halfway
        // scale without a callback; complete: true puts b at its end value and calls back.
        Assert.Equal(1, a.KillTweens());
        Assert.Equal(1, b.KillTweens(complete: true));
        host.Frames(60);
        Assert.Equal(["b"], done);
        Assert.Equal(0.5f, a.LocalScale.X, 2);
        Assert.Equal(Vec3.Zero, b.LocalScale);
    }

    [Fact]
    public void TweensRunOnScaledTimeAndAChainedTweenStartsFromTheCompletion()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.Engine.Clock.TimeScale = 0.5f;
        var node = new SceneNode("cup");
        var second = false;
        // The second move starts inside the first one's completion, so the tween list must accept
        // a new entry at that moment.
        node.LocalMoveTo(new Vec3(1, 0, 0), 0.5f, Ease.Linear, () =>
            node.LocalMoveTo(new Vec3(1, 1, 0), 0.1f, Ease.Linear, () => second = true));
        host.Frames(30);                                    // 0.25 s of game time
        Assert.Equal(0.5f, node.LocalPosition.X, 2);
        // At half speed the first move takes 60 frames and the second 12, so 90 frames in all are
        // enough.
        host.Frames(60);
        Assert.True(second);
        Assert.Equal(new Vec3(1, 1, 0), node.LocalPosition);
    }
}
