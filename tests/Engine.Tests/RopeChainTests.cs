/*
 * Checks a rope of linked points that hangs from its node and can end on a body. Two tests call
 * Step directly to control the simulation; the last lets the frame loop drive it and reads the
 * bands it draws.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests;

public class RopeChainTests
{
    static (SceneNode anchor, RopeChain rope) Rope(int segments = 6, float length = 0.3f)
    {
        var anchor = new SceneNode("Hose") { Position = new Vec3(0, 2, 0) };
        var rope = anchor.Add<RopeChain>();
        rope.Segments = segments;
        rope.SegmentLength = length;
        return (anchor, rope);
    }

    [Fact]
    public void A_free_rope_hangs_straight_down_from_its_anchor_no_longer_than_its_segments()
    {
        using var host = HeadlessHost.Start();
        var (_, rope) = Rope();
        // 300 steps of 0.02 s give the rope 6 s to settle.
        for (var i = 0; i < 300; i++) rope.Step(0.02f);
        var p = rope.Points;
        Assert.Equal(new Vec2(0, 2), p[0]);
        Assert.Equal(0f, p[^1].X, 3);
        // Fully stretched it is 6 * 0.3 = 1.8 long, so the end should lie near y 0.2; the range
        // runs from 0.18 to 0.29.
        Assert.InRange(p[^1].Y, 2f - 6 * 0.3f - 0.02f, 2f - 6 * 0.3f * 0.95f);
        for (var i = 1; i < p.Count; i++) Assert.True(Vec2.Distance(p[i - 1], p[i]) <= 0.3f + 0.01f);
    }

    [Fact]
    public void A_connected_rope_ends_on_the_moving_body_and_turning_it_off_and_on_lays_it_out_again()
    {
        using var host = HeadlessHost.Start();
        var (_, rope) = Rope();
        var body = new SceneNode("Tool") { Position = new Vec3(1, 1, 0) };
        rope.Connect(body);
        for (var i = 0; i < 50; i++) rope.Step(0.02f);
        Assert.Equal(new Vec2(1, 1), rope.Points[^1]);
        // From (0, 2) this is about 1.803 away, just over the rope's 1.8, and the end must still
        // sit on the body.
        body.Position = new Vec3(-1, 0.5f, 0);
        rope.Step(0.02f);
        Assert.Equal(new Vec2(-1, 0.5f), rope.Points[^1]);

        // Off, the end hangs free; on again, the chain is re-laid from anchor to body at once.
        rope.Enabled = false;
        for (var i = 0; i < 100; i++) rope.Step(0.02f);
        Assert.NotEqual(new Vec2(-1, 0.5f), rope.Points[^1]);
        rope.Enabled = true;
        rope.Step(0.02f);
        Assert.Equal(new Vec2(-1, 0.5f), rope.Points[^1]);
        // Point 3 of 0 to 6 is the middle, so it lies halfway between (0, 2) and (-1, 0.5).
        Assert.True(Vec2.Distance(new Vec2(-0.5f, 1.25f), rope.Points[3]) < 0.01f);
    }

    [Fact]
    public void The_rope_is_drawn_as_one_band_per_segment_in_the_frame_loop()
    {
        using var host = HeadlessHost.Start();
        var (anchor, rope) = Rope(segments: 4);
        rope.Width = 0.1f;
        host.Frames(3);
        var bands = anchor.GetInChildren<LineView>().ToList();
        Assert.Equal(4, bands.Count);
        Assert.Equal(new Vec3(0, 2, 0), bands[0].Start);
        // Neighbouring bands share an end point, so the rope shows no gap.
        Assert.Equal(bands[0].End, bands[1].Start);
        Assert.All(bands, b => Assert.Equal(0.1f, b.Width));
    }
}
