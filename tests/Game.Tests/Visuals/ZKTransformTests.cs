using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Visuals;

public sealed class ZKTransformTests
{
    static void Near(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void NullTargetsAreIgnored()
    {
        ZKTransform.SetX(null, 1);
        ZKTransform.SetY(null, 1);
        ZKTransform.SetZ(null, 1);
        ZKTransform.SetXY(null, 1, 2);
        ZKTransform.SetXY(null, new Vec2(1, 2));
        ZKTransform.SetXYZ(null, Vec3.One);
        ZKTransform.SetLocalX(null, 1);
        ZKTransform.SetLocalY(null, 3);
        ZKTransform.SetLocalZ(null, 1);
        ZKTransform.SetLocalXY(null, 1, 2);
        ZKTransform.SetLocalXY(null, new Vec2(1, 2));
        ZKTransform.SetLocalXYZ(null, 1, 2, 3);
        ZKTransform.SetLocalPosition(null, Vec3.One);
        ZKTransform.SetLocalScaleX(null, 2);
        ZKTransform.SetLocalScaleY(null, 2);
        ZKTransform.SetLocalScaleXY(null, 2, 2);
        ZKTransform.SetLocalScaleXYZ(null, 2, 2, 2);
        ZKTransform.SetLocalRotationZ(null, 45);
        ZKTransform.SetObjectActive(null, false);
        ZKTransform.SetSpriteColor(null, Rgba32.White);
        ZKTransform.SetSpriteAlpha(null, 0.5f);
        Assert.Equal(1f, ZKTransform.GetLocalScaleY(null));
    }

    public static TheoryData<string, Action<SceneNode>, Vec3> WorldSetters => new()
    {
        // The child starts at world (6, 7, 1.5) under a parent at (10, 5, 1), scaled (2, 2, 1), turned 90 degrees.
        { "SetX", n => ZKTransform.SetX(n, 3), new Vec3(3, 7, 1.5f) },
        { "SetY", n => ZKTransform.SetY(n, -2), new Vec3(6, -2, 1.5f) },
        { "SetZ", n => ZKTransform.SetZ(n, -5), new Vec3(6, 7, -5) },
        { "SetXY", n => ZKTransform.SetXY(n, 1, 2), new Vec3(1, 2, 1.5f) },
        { "SetXY vector", n => ZKTransform.SetXY(n, new Vec2(1, 2)), new Vec3(1, 2, 1.5f) },
        { "SetXYZ", n => ZKTransform.SetXYZ(n, new Vec3(1, 2, 3)), new Vec3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(WorldSetters))]
    public void WorldSettersKeepTheOtherAxesUnderATransformedParent(string name, Action<SceneNode> set, Vec3 expected)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var parent = new SceneNode("Parent")
        {
            LocalPosition = new Vec3(10, 5, 1),
            LocalScale = new Vec3(2, 2, 1),
            LocalEuler = new Vec3(0, 0, 90),
        };
        var child = new SceneNode("Child");
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vec3(1, 2, 0.5f);
        Near(new Vec3(6, 7, 1.5f), child.Position);

        set(child);

        Assert.True(Vec3.Distance(expected, child.Position) < 1e-4f, $"{name}: expected {expected}, got {child.Position}");
    }

    [Fact]
    public void LocalSettersKeepTheOtherParts()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var n = new SceneNode { LocalPosition = new Vec3(1, 2, 3), LocalScale = new Vec3(4, 5, 6) };

        ZKTransform.SetLocalY(n, 9);
        Near(new Vec3(1, 9, 3), n.LocalPosition);
        ZKTransform.SetLocalXY(n, new Vec2(7, 8));
        Near(new Vec3(7, 8, 3), n.LocalPosition);
        ZKTransform.SetLocalScaleY(n, -1);
        Near(new Vec3(4, -1, 6), n.LocalScale);
        ZKTransform.SetLocalScaleXY(n, 2, 3);
        Near(new Vec3(2, 3, 6), n.LocalScale);
        Assert.Equal(3f, ZKTransform.GetLocalScaleY(n));
    }

    [Fact]
    public void SetLocalRotationZKeepsTheXAngle()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var n = new SceneNode { LocalEuler = new Vec3(30, 0, 0) };

        ZKTransform.SetLocalRotationZ(n, 45);

        Near(new Vec3(30, 0, 45), n.LocalEuler);
    }

    [Fact]
    public void SpriteColourHelpers()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var view = new SceneNode().Add<SpriteView>();

        ZKTransform.SetSpriteColor(view, new Rgba32(255, 0, 0, 255));
        ZKTransform.SetSpriteAlpha(view, 0.5f);
        Assert.Equal(new ColorF(1, 0, 0, 0.5f), view.Color);

        ZKTransform.SetSpriteColor(view, new Rgba32(0, 51, 255, 0));
        Assert.Equal(new ColorF(0, 0.2f, 1, 0), view.Color);
    }

    [Fact]
    public void SetObjectActiveTogglesTheNode()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var n = new SceneNode();

        ZKTransform.SetObjectActive(n, false);
        Assert.False(n.ActiveSelf);
        ZKTransform.SetObjectActive(n, true);
        Assert.True(n.ActiveSelf);
    }
}
