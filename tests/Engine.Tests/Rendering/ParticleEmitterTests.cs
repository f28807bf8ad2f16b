/*
 * Exercises the particle emitter on a headless host by stepping frames and reading back particle
 * counts, positions and recorded draw calls. Start fixes the seed and a frame of 1/8 s, so times
 * such as 0.625 s fall on whole frames. Emitter then builds a node that emits nothing by itself
 * (rate 0, speed 0, no bursts), and a test adds the source it studies: bursts, a rate or a direct
 * Emit. Counts follow from frames times rate, less the particles whose lifetime has run out.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    // Frames of 1/8 s, exact in binary.
    static HeadlessHost Start(int seed = 1)
    {
        var o = HeadlessHost.TestOptions();
        o.Seed = seed;
        var host = HeadlessHost.Start(o);
        host.FrameTime = 0.125f;
        return host;
    }

    static Sprite Dot(string name) => new(name, new Texture(4, 4, name: name), new RectI(0, 0, 4, 4), new Vec2(0.5f, 0.5f));

    /// <summary>
    /// The default lifetime of 10 s outlasts the runs that keep it (at most 8 frames, 1 s), so
    /// their counts do not fall through ageing.
    /// </summary>
    static ParticleEmitter Emitter(string name = "fx", float rate = 0f, float lifetime = 10f, float duration = 1f, bool loop = true)
    {
        var e = new SceneNode(name).Add<ParticleEmitter>();
        e.Rate = rate;
        e.StartLifetime = lifetime;
        e.Duration = duration;
        e.Loop = loop;
        e.StartSpeed = 0f;
        e.Sprite = Dot(name);
        return e;
    }

    [Fact]
    public void BurstsFireAtTheirTimeAndASingleCycleEndsWhenItsParticlesDie()
    {
        using var host = Start();
        var e = Emitter(lifetime: 0.75f, duration: 0.625f, loop: false);
        e.Bursts.Add(new ParticleBurst(0f, 5));
        e.Bursts.Add(new ParticleBurst(0.5f, 3));

        host.Frame();
        Assert.Equal(5, e.ParticleCount);
        host.Frames(4); // through 0.625 s: the second burst is out, the first is 0.5 s old
        Assert.Equal(8, e.ParticleCount);
        host.Frames(2); // the first burst reached 0.75 s
        Assert.Equal(3, e.ParticleCount);
        // The 0.625 s cycle is over, so emission has ended, but the three living particles still
        // hold IsPlaying true.
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        // Eleven frames in all: the second burst came out in the fifth, so it is now six frames,
        // 0.75 s, old and dies.
        host.Frames(4);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 2)]
    public void LoopRepeatsTheCycleOnceDoesNot(bool loop, int expected)
    {
        using var host = Start();
        var e = Emitter(duration: 0.5f, loop: loop);
        e.Bursts.Add(new ParticleBurst(0f, 2));
        // Eight frames make 1 s, two cycles of 0.5 s: the looping emitter fires its burst of 2
        // twice, the other once.
        host.Frames(8);
        Assert.Equal(expected, e.ParticleCount);
        Assert.Equal(loop, e.IsEmitting);
    }

    [Fact]
    public void RateEmitsOverTimeUpToTheLimit()
    {
        using var host = Start();
        var e = Emitter(rate: 8f);
        host.Frames(4);
        Assert.Equal(4, e.ParticleCount);

        e.MaxParticles = 6;
        // Four particles are alive under a limit of 6, so 2 of the 50 find room and the rest are
        // dropped.
        e.Emit(50);
        Assert.Equal(6, e.ParticleCount);
    }

    [Fact]
    public void StopLetsParticlesDieOutClearRemovesThemAtOnce()
    {
        using var host = Start();
        var stopped = Emitter("a", rate: 8f, lifetime: 0.5f);
        var cleared = Emitter("b", rate: 8f, lifetime: 0.5f);
        // One particle per frame with a life of four frames: after the fourth frame the oldest is
        // still alive.
        host.Frames(4);
        Assert.Equal(4, stopped.ParticleCount);

        stopped.Stop();
        cleared.Clear();
        // Stop ends IsPlaying at once even with particles left, unlike a single cycle that runs
        // out by itself.
        Assert.False(stopped.IsPlaying);
        Assert.Equal(4, stopped.ParticleCount);
        Assert.Equal(0, cleared.ParticleCount);
        host.Frame();
        Assert.Equal(3, stopped.ParticleCount); // the oldest died, none came
        Assert.Equal(1, cleared.ParticleCount); // still emitting
        host.Frames(3);
        Assert.Equal(0, stopped.ParticleCount);

        stopped.Play();
        host.Frame();
        Assert.Equal(1, stopped.ParticleCount);
    }

    [Fact]
    public void WorldParticlesStayBehindLocalOnesFollowAndGravityPulls()
    {
        using var host = Start();
        var world = Emitter("w");
        var local = Emitter("l");
        local.Space = ParticleSpace.Local;
        var falling = Emitter("f");
        falling.Gravity = 8f;
        // The particles are emitted while the nodes stand at the origin; moving the nodes
        // afterwards is what separates world space from local space.
        foreach (var e in new[] { world, local, falling }) e.Emit(1);

        world.Node.Position = new Vec3(5, 0, 0);
        local.Node.Position = new Vec3(5, 0, 0);
        host.Frames(2);

        // The list is reused without being cleared and index 0 is read each time, so CopyPositions
        // has to replace the old contents.
        var at = new List<Vec2>();
        world.CopyPositions(at);
        Assert.Equal(Vec2.Zero, at[0]);
        local.CopyPositions(at);
        Assert.Equal(new Vec2(5, 0), at[0]);
        falling.CopyPositions(at);
        // Speed changes before position does: -0.125 and then -0.25. Moving first would give only
        // -0.125 in all.
        Assert.Equal(new Vec2(0, -0.375f), at[0]); // -1 then -2 units/s over two eighths
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Each run has its own host, disposed before the next starts. The speed range and the
        // shape size give the seed something to vary.
        List<Vec2> Run(int seed)
        {
            using var host = Start(seed);
            var e = Emitter(rate: 20f);
            e.StartSpeed = new FloatRange(1f, 3f);
            e.ShapeSize = new Vec2(2, 1);
            host.Frames(5);
            var at = new List<Vec2>();
            e.CopyPositions(at);
            return at;
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void ClonedTemplateReplaysEachTimeItsNodeIsActivated()
    {
        using var host = Start();
        var template = Emitter("efc_blink_1", loop: false);
        template.Bursts.Add(new ParticleBurst(0f, 3));
        // Switched off, the template does not fire its own burst in the host's frame.
        template.Node.SetActive(false);

        var copy = template.Node.Instantiate().Get<ParticleEmitter>()!;
        copy.Node.SetActive(true);
        host.Frame();
        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(0, template.ParticleCount);

        // Handed back to a pool and taken out again: the old particles go and the burst comes anew.
        copy.Node.SetActive(false);
        // These two act as leftovers: if activation did not clear first, the count would end above
        // 3.
        copy.Emit(2);
        copy.Node.SetActive(true);
        host.Frame();
        Assert.Equal(3, copy.ParticleCount);
    }

    [Fact]
    public void ParticlesSortWithSpritesByOrderAndDepth()
    {
        using var host = Start();
        host.Engine.LoadingIndicator.Visible = false;
        new SceneNode("cam").Add<Camera>();
        SpriteView Sprite(string name, float z, int order = 0)
        {
            var s = new SceneNode(name) { LocalPosition = new Vec3(0, 0, z) }.Add<SpriteView>();
            s.Sprite = Dot(name);
            s.SortingOrder = order;
            return s;
        }
        // A larger z is farther from the camera. The emitter at z 0 falls between far and near,
        // while top is farthest of all yet drawn last, since sorting order outranks depth.
        Sprite("far", 1f);
        Sprite("near", -1f);
        Sprite("top", 5f, order: 1);
        var e = Emitter("fx");
        e.Emit(2);
        host.Frame();

        host.Render();

        var names = host.Renderer.Calls.Where(c => c.Kind == "sprite").Select(c => c.Name.Split(':')[0]);
        Assert.Equal(["far", "fx", "fx", "near", "top"], names);

        e.SortingOrder = 2;
        host.Render();
        names = host.Renderer.Calls.Where(c => c.Kind == "sprite").Select(c => c.Name.Split(':')[0]);
        Assert.Equal(["far", "near", "top", "fx", "fx"], names);
    }

    [Fact]
    public void SizeAndAlphaFollowTheirCurvesOverLife()
    {
        using var host = Start();
        host.Engine.LoadingIndicator.Visible = false;
        new SceneNode("cam").Add<Camera>();
        var e = Emitter("fx", lifetime: 1f);
        e.SizeOverLife = new LifeCurve(1f, 0f);
        e.AlphaOverLife = new LifeCurve(1f, 0.5f, 0f);
        e.Emit(1);
        // Emit ran before the first frame, so four frames age the particle by 0.5 s of its 1 s
        // life.
        host.Frames(4); // half its life

        host.Render();

        var call = Assert.Single(host.Renderer.Calls, c => c.Kind == "sprite");
        // The middle key of the alpha curve gives 0.5, and 0.5 * 255 = 127.5 is drawn as 128.
        Assert.Equal(128, call.Color.A);
        Assert.Equal(0.5f, e.SizeOverLife.Evaluate(0.5f));
    }
}
