using BenchmarkDotNet.Attributes;
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;

namespace MapleLane.Bench;

/// <summary>
/// A place-sized scene of 500 colliders (objects, platform areas, part triggers, ground strips) spread over 60 units:
/// the touch probe, a ray of the place-search fan, and a frame's trigger pass with one object being dragged.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    SceneNode dragged = null!;
    float dragX;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start(HeadlessHost.TestOptions());
        world = host.Engine.Physics;
        var random = new Random(7);
        for (var i = 0; i < 496; i++)
        {
            var layer = (i % 4) switch { 0 => 9, 1 => 11, 2 => 12, _ => 10 };
            var node = new SceneNode("c" + i)
            {
                Layer = layer,
                LocalPosition = new Vec3((float)random.NextDouble() * 60 - 30, (float)random.NextDouble() * 8 - 4, (float)random.NextDouble()),
                LocalEuler = new Vec3(0, 0, i % 7 == 0 ? 30 : 0),
            };
            var box = node.Add<BoxCollider>();
            box.Size = new Vec2(0.3f + (float)random.NextDouble() * 1.5f, 0.3f + (float)random.NextDouble() * 1.5f);
            box.IsTrigger = layer is 11 or 12;
        }
        for (var i = 0; i < 3; i++)
        {
            var ground = new SceneNode("ground" + i) { Layer = 8, LocalPosition = new Vec3(i * 20 - 20, -4.5f, 0) };
            ground.Add<BoxCollider>().Size = new Vec2(20, 1);
        }
        dragged = new SceneNode("dragged") { Layer = 9 };
        var model = dragged.Add<BoxCollider>();
        model.Size = new Vec2(1, 1);
        model.IsTrigger = true;
        host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Physics point probe, 500 colliders")]
    public int PointProbe() => world.PointAll(new Vec2(1.5f, 0.5f), 1 << 9).Count;

    [Benchmark(Description = "Physics ray of length 20, 500 colliders")]
    public int Ray() => world.RaycastAll(new Vec2(0, 2), new Vec2(0.38f, -0.92f), 20, 1 << 8).Count;

    /// <summary>A whole headless frame of this scene (no behaviours): its cost is the trigger pass.</summary>
    [Benchmark(Description = "Physics frame with a dragged trigger, 500 colliders")]
    public int FrameWhileDragging()
    {
        dragX = dragX > 30 ? -30 : dragX + 0.05f;
        dragged.LocalPosition = new Vec3(dragX, 0, 0);
        host.Frame();
        return world.ContactCount;
    }
}
