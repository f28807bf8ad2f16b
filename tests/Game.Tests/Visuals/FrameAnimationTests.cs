using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Visuals;

public class FrameAnimationTests
{
    sealed class ErrorLines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) All.Add(message); }
    }

    static AtlasData Atlas(int count)
    {
        var tex = new Texture(8, 8, name: "atlas");
        var atlas = new AtlasData();
        for (var i = 0; i < count; i++)
            atlas.sprites.Add(new Sprite(i.ToString(System.Globalization.CultureInfo.InvariantCulture), tex, new RectI(0, 0, 8, 8), new Vec2(0.5f, 0.5f)));
        return atlas;
    }

    /// <summary>A node with a sprite renderer and an animation over <paramref name="sprites"/> frames, as a template gives it.</summary>
    static (FrameAnimation Anim, SpriteView View) Make(int sprites, float interval = 0.2f)
    {
        var template = new SceneNode("template");
        template.Add<SpriteView>();
        var a = template.Add<FrameAnimation>();
        a.assets = Atlas(sprites);
        a.interval = interval;
        var node = template.Instantiate();
        World.DestroyImmediate(template);
        return (node.Get<FrameAnimation>()!, node.Get<SpriteView>()!);
    }

    /// <summary>One frame lasting <paramref name="dt"/> of scaled time (the host caps real frame time at 1/3 s).</summary>
    static void Step(HeadlessHost host, float dt)
    {
        host.Engine.Clock.TimeScale = 2;
        host.FrameTime = dt / 2;
        host.Frame();
    }

    [Theory]
    // loop, reversed, start, interval, dt → frame, timer, still playing
    [InlineData(true, false, 0, 0.2f, 0.5f, 2, 0.1f, true)]    // two steps in one update, the rest carried
    [InlineData(true, false, 3, 0.2f, 0.5f, 0, 0.1f, true)]    // 3 → 4 → wraps to 0
    [InlineData(true, false, 0, 0.04f, 0.5f, 2, 0.02f, true)]  // twelve steps: two whole cycles and two more
    [InlineData(false, false, 0, 0.05f, 0.5f, 4, 0f, false)]   // ten steps asked, stops on the last frame
    [InlineData(true, true, 0, 0.2f, 0.2f, 4, 0f, true)]       // reversed looping from 0 shows the last frame next
    [InlineData(false, true, 3, 0.2f, 0.5f, 1, 0.1f, true)]
    [InlineData(false, true, 1, 0.2f, 0.5f, 0, 0.1f, false)]   // reversed stops on frame 0
    [InlineData(true, false, 0, 0.2f, 0.1f, 0, 0.1f, true)]    // less than one interval: nothing yet
    public void StepsCatchUpAndCarryTheRemainder(bool loop, bool reversed, int start, float interval, float dt,
        int frame, float timer, bool playing)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var (anim, view) = Make(5, interval);
        anim.Play(loop);
        anim.curFrame = start;
        if (reversed) anim.PlayReversed();
        Step(host, dt);
        Assert.Equal((frame, playing), (anim.curFrame, anim.isPlaying));
        Assert.Equal(timer, anim.timer, 4);
        Assert.InRange(anim.timer, -1e-5f, interval);
        if (anim.stepNum > 0) Assert.Same(anim.assets!.sprites[frame], view.Sprite);
        else Assert.Null(view.Sprite);
    }

    [Fact]
    public void NonLoopingPlaybackShowsEachFrameThenStopsOnTheLast()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var (anim, view) = Make(5);
        anim.Play(false);
        Assert.Null(view.Sprite); // nothing shown until the first timed step
        var shown = new List<string?>();
        var playing = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            Step(host, 0.2f);
            shown.Add(view.Sprite?.Name);
            playing.Add(anim.isPlaying);
        }
        Assert.Equal(["1", "2", "3", "4", "4"], shown);
        Assert.Equal([true, true, true, false, false], playing);
        anim.Play(true); // the timer is not reset by Play, and a looping run goes on past the end
        for (var i = 0; i < 6; i++) Step(host, 0.2f);
        Assert.Equal(("1", true), (view.Sprite?.Name, anim.isPlaying));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(99, 4)]
    [InlineData(2, 2)]
    public void JumpsClampAndShowAtOnceWithoutStartingPlayback(int jump, int expected)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var (anim, view) = Make(5);
        anim.JumpToFrame(jump);
        Assert.Equal(expected, anim.curFrame);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), view.Sprite?.Name);
        anim.GotoLastFrame();
        Assert.Equal("4", view.Sprite?.Name);
        anim.GotoFirstFrame();
        Assert.Equal(("0", false), (view.Sprite?.Name, anim.isPlaying));
    }

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(5, 0f)]
    [InlineData(5, -0.5f)]
    [InlineData(5, float.NaN)]
    public void WithoutFramesOrAPositiveIntervalNothingIsShown(int sprites, float interval)
    {
        var options = HeadlessHost.TestOptions();
        var errors = new ErrorLines();
        options.LogSinks.Add(errors);
        using var host = HeadlessHost.Start(options);
        var (anim, view) = Make(sprites, interval);
        anim.Play(true);
        for (var i = 0; i < 3; i++) Step(host, 0.5f);
        if (sprites == 0) anim.JumpToFrame(3);
        Assert.Empty(errors.All);
        Assert.Equal(0, anim.curFrame);
        Assert.Equal(sprites == 0 ? -1 : 4, anim.maxFrame);
        Assert.Null(view.Sprite);
    }
}
