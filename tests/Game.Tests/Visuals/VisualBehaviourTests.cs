using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Visuals;

public class VisualBehaviourTests
{
    static Sprite S(string name) => new(name, new Texture(4, 4), new RectI(0, 0, 4, 4), Vec2.Zero);

    [Theory]
    [InlineData("b", "b")]
    [InlineData("B", null)]
    [InlineData("missing", null)]
    [InlineData("dup", "dup")]
    public void SpritesAreFoundByExactNameFirstMatchFirst(string name, string? expected)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var first = S("dup");
        var assets = new SceneNode("n").Add<SpriteAssets>();
        assets.data = new AtlasData { sprites = [S("a"), null, S("b"), first, S("dup")] };
        var found = assets.GetSprite(name);
        Assert.Equal(expected, found?.Name);
        if (name == "dup") Assert.Same(first, found);
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    [InlineData(3, null)]   // the count itself
    [InlineData(-1, null)]
    [InlineData(int.MinValue, null)]
    public void SpritesAreFoundByIndexWithinTheList(int index, string? expected)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var node = new SceneNode("n");
        var assets = node.Add<SpriteAssets>();
        assets.data = new AtlasData { sprites = [S("a"), S("b"), S("c")] };
        Assert.Equal(expected, assets.GetSprite(index)?.Name);
        var copy = node.Instantiate().Get<SpriteAssets>()!; // templates carry the atlas
        Assert.Equal((expected, 3), (copy.GetSprite(index)?.Name, copy.GetSpriteCount()));
        assets.data = null;
        Assert.Equal((null, null, 0), (assets.GetSprite(index), assets.GetSprite("a"), assets.GetSpriteCount()));
    }

    [Fact]
    public void AButtonEasesInAndBackFromWhereverAReleaseCatchesIt()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.FrameTime = 1 / 60f; // 0.1 of the blend a frame
        var node = new SceneNode("BtnBack");
        var button = node.Add<ButtonObject>();
        button.InitParams(1.25f, 1.25f, 1, 1);
        button.ZoomOut(); // at rest already: ignored
        Assert.Equal(ButtonObject.Anim.Static, button.anim);
        button.ZoomIn();
        host.Frames(5);
        Assert.Equal(1.125f, node.LocalScale.X, 4);
        button.ZoomOut();
        host.Frame();
        Assert.Equal(1.1f, node.LocalScale.Y, 4);
        Assert.Equal(ButtonObject.Anim.ZoomOut, button.anim);
        host.Frames(4);
        Assert.Equal((new Vec3(1, 1, 1), ButtonObject.Anim.Static), (node.LocalScale, button.anim));
        button.ZoomIn();
        host.Frames(12);
        Assert.Equal((new Vec3(1.25f, 1.25f, 1), ButtonObject.Anim.Static), (node.LocalScale, button.anim));
        button.ZoomIn(); // fully pressed: ignored
        Assert.Equal(ButtonObject.Anim.Static, button.anim);
    }

    [Fact]
    public void AButtonThatNarrowsWhenPressedStillEases()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.FrameTime = 1 / 60f;
        var node = new SceneNode("BtnSceneA");
        var button = node.Add<ButtonObject>();
        button.InitParams(1.01f, 0.95f, 1, 1);
        button.ZoomIn();
        host.Frames(5);
        Assert.Equal(0.975f, node.LocalScale.Y, 4);
        host.Frames(6);
        Assert.Equal(new Vec3(1.01f, 0.95f, 1), node.LocalScale);
    }

    [Theory]
    [InlineData(1, 3.75f)]
    [InlineData(2, 4.5f)]    // 0.4 − 0.25
    [InlineData(4, -3f)]     // 0.4 − 0.5
    [InlineData(8, 6f)]      // the second swing's top: 1.2 − 1.0
    [InlineData(12, -3f)]    // 1.5 − 1.6
    [InlineData(13, 0f)]     // at 1.625 the rock ends and starts again
    [InlineData(14, 3.75f)]
    public void AShakeRocksTwiceAndStartsAgain(int frames, float degrees)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.FrameTime = 0.125f;
        var node = new SceneNode("shake");
        node.Add<ShakeObject>();
        host.Frames(frames);
        Assert.Equal(degrees, node.RotationZ, 3);
    }

    [Theory]
    [InlineData(FloatObject.FloatType.Normal, 1, 1f)]
    [InlineData(FloatObject.FloatType.Normal, 2, 2f)]
    [InlineData(FloatObject.FloatType.Normal, 3, 1f)]
    [InlineData(FloatObject.FloatType.Normal, 4, 0f)]
    [InlineData(FloatObject.FloatType.Normal, 6, 2f)]
    [InlineData(FloatObject.FloatType.Sine, 2, 0.958851f)] // 2 × sin(0.5)
    public void FloatingBobsAboveTheStartingPoint(FloatObject.FloatType type, int frames, float lift)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.FrameTime = 0.25f;
        var node = new SceneNode("balloon") { LocalPosition = new Vec3(3, 1, -2) };
        var f = node.Add<FloatObject>();
        (f.floatType, f.height, f.speed) = (type, 2f, 1f);
        host.Frames(frames);
        Assert.Equal(3, node.LocalPosition.X);
        Assert.Equal(1 + lift, node.LocalPosition.Y, 4);
        Assert.Equal(-2, node.LocalPosition.Z);
    }

    [Fact]
    public void APathSpriteFadesInTravelsFadesOutAndRemovesItself()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        host.FrameTime = 0.25f;
        var node = new SceneNode("scan");
        var view = node.Add<SpriteView>();
        var move = node.Add<MoveAnimAObject>();
        move.SetPoints([new Vec3(0, 0, 0)]);
        move.PlayAnim(); // one point: nothing
        Assert.False(move.isPlay);
        move.SetPoints([new Vec3(0, 0, 0), new Vec3(1, 0, 0), new Vec3(1, 0.5f, 0)]);
        move.speed = 2;
        move.PlayAnim();
        Assert.Equal(0, view.Color.A);
        host.Frames(4);
        Assert.Equal((1, 1f), (move.stage, view.Color.A));
        host.Frames(2);
        Assert.Equal(new Vec3(1, 0, 0), node.LocalPosition);
        host.Frame();
        Assert.Equal((2, new Vec3(1, 0.5f, 0)), (move.stage, node.LocalPosition));
        host.Frames(3);
        Assert.False(node.IsDestroyed);
        host.Frame();
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void ALineFollowsItsTwoPoints()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var a = new SceneNode("hook") { LocalPosition = new Vec3(1, 2, 0) };
        var b = new SceneNode("hand") { LocalPosition = new Vec3(-1, 0, -1) };
        var node = new SceneNode("rope");
        var view = node.Add<LineView>();
        view.Width = 0.5f;
        var line = node.Add<Line>();
        line.point1 = a;
        host.Frame();
        Assert.Equal((0.04f, Vec3.Zero), (view.Width, view.End)); // the second point is not set yet
        line.point2 = b;
        host.Frame();
        Assert.Equal((a.Position, b.Position), (view.Start, view.End));
    }
}

public class UiImageTargetTests
{
    [Fact]
    public void FrameAnimationDrivesAUserInterfaceImage()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var node = new SceneNode("icon");
        node.Add<MapleLane.Engine.UI.RectNode>();
        var image = node.Add<MapleLane.Engine.UI.UiImage>();
        var anim = node.Add<FrameAnimation>();
        Sprite Frame(string n) => new(n, new Texture(8, 6), new RectI(0, 0, 8, 6), Vec2.Zero);
        Sprite[] frames = [Frame("f0"), Frame("f1")];
        anim.assets = new AtlasData { sprites = [.. frames] };
        anim.JumpToFrame(1);
        Assert.Same(frames[1], image.Sprite);
        new UiImageTarget(image).SetNativeSize();
        Assert.Equal(new Vec2(8, 6), node.Get<MapleLane.Engine.UI.RectNode>()!.SizeDelta);
    }
}
