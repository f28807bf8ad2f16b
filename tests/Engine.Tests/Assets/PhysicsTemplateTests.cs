/*
 * Reads a template straight from JSON, with no bundle around it, and checks the colliders and
 * bodies on an instance, so both the reader and Instantiate have to carry the values over.
 */
using System.Text.Json;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;

namespace MapleLane.Engine.Tests.Assets;

public class PhysicsTemplateTests
{
    [Fact]
    public void Templates_carry_box_colliders_and_rigid_bodies_into_their_instances()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        using var doc = JsonDocument.Parse("""
            {"name":"cup","components":[{"type":"RigidBody","kinematic":true}],
             "children":[{"name":"Model","layer":9,"components":[{"type":"BoxCollider","offset":[0,0.27],"size":[0.6,0.54]}]},
                         {"name":"Area","components":[{"type":"BoxCollider","isTrigger":true,"enabled":false}]}]}
            """);
        var proto = TemplateReader.Read(doc.RootElement, new TemplateReadContext("cup", null, host.Engine), host.Engine)!;
        var node = proto.Instantiate();
        var model = node.Find("Model")!.Get<BoxCollider>()!;
        Assert.Equal((new Vec2(0, 0.27f), new Vec2(0.6f, 0.54f), false), (model.Offset, model.Size, model.IsTrigger));
        // Model has no body of its own; its collider belongs to the one on the parent node, and to
        // the instance's body, not the prototype's.
        Assert.Same(node.Get<RigidBody>(), model.Body);
        var area = node.Find("Area")!.Get<BoxCollider>()!;
        Assert.True(area.IsTrigger);
        Assert.False(area.Enabled);
        // Area gives no size, so it gets the default of 1 by 1.
        Assert.Equal(new Vec2(1, 1), area.Size);
    }
}
