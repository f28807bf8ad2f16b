/*
 * Fixes the rules that BaseItem keeps for placing, sitting, holding, flipping, set-up and removal.
 * Each test starts a headless host, builds objects from Items.Kind and Items.Make, whose callback
 * adds template children to the model, and then calls the item's methods directly. AttachItem
 * joins objects into a tree, and the answers about full hosts, own descendants and carried people
 * depend on that tree. Frames are stepped only where the end of a frame or physics contact is what
 * counts.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Objects;

public class BaseItemContractTests
{
    /// <summary>
    /// The host's list decides. One holding 0 takes placeType 1 but not placeType 0. One holding
    /// 1024 takes the item with scriptType 1 and refuses the one with scriptType 0, whatever their
    /// placeType here. Otherwise an entry must equal the placeType, so 5 takes 5 and not 1, and an
    /// empty list takes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1, 0, true)]
    [InlineData(new[] { 0 }, 0, 0, false)]
    [InlineData(new[] { 1024 }, 0, 1, true)]
    [InlineData(new[] { 1024 }, 1, 0, false)]
    [InlineData(new[] { 5, 1024 }, 5, 0, true)]
    [InlineData(new[] { 5 }, 1, 0, false)]
    [InlineData(new int[0], 1, 0, false)]
    public void CanPlaceItem_follows_the_hosts_place_types(int[] canPlaceTypes, int placeType, int scriptType, bool expected)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var hostItem = Items.Make(Items.Kind("host", d => d.canPlaceTypes = canPlaceTypes), model: m => Items.Child(m, "Platform"));
        var item = Items.Make(Items.Kind("thing", d => { d.placeType = placeType; d.scriptType = scriptType; }));
        Assert.Equal(expected, hostItem.CanPlaceItem(item));
    }

    [Fact]
    public void CanPlaceOnItem_refuses_water_own_descendants_and_full_hosts()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var dropped = Items.Make(Items.Kind("tray"));
        var water = Items.Make(Items.Kind("pond", d => d.scriptType = ItemScriptTypeConst.WATER));
        Assert.False(dropped.CanPlaceOnItem(water));

        var cup = Items.Make(Items.Kind("cup"));
        // The cup now stands on the tray, so putting the tray on the cup would close a loop in the
        // tree.
        Assert.True(dropped.AttachItem(cup, DepthType.Front, AttachType.Place, false));
        Assert.False(dropped.CanPlaceOnItem(cup));

        // placeAmount 2 allows two objects: the empty shelf accepts, and with "a" and "b" on it
        // the same question is answered with no.
        var shelf = Items.Make(Items.Kind("shelf", d => d.placeAmount = 2));
        Assert.True(dropped.CanPlaceOnItem(shelf));
        shelf.AttachItem(Items.Make(Items.Kind("a")), DepthType.Front, AttachType.Place, false);
        shelf.AttachItem(Items.Make(Items.Kind("b")), DepthType.Front, AttachType.Place, false);
        Assert.False(dropped.CanPlaceOnItem(shelf));

        // A placeAmount of 0 means no limit and not no room, so a table with five objects still
        // accepts a sixth.
        var table = Items.Make(Items.Kind("table", d => d.placeAmount = 0));
        for (var i = 0; i < 5; i++) table.AttachItem(Items.Make(Items.Kind("c" + i)), DepthType.Front, AttachType.Place, false);
        Assert.True(dropped.CanPlaceOnItem(table));
    }

    /// <summary>
    /// Both seats are free at first and take one sitter. Only sitType 2 still answers yes after
    /// that; sitType 1 is then full.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_second_sitter_is_refused_unless_the_seat_is_a_platform(byte sitType, bool secondMaySit)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var chair = Items.Make(Items.Kind("chair", d => { d.canSit = true; d.sitType = sitType; }), model: m => Items.Child(m, "SitPoint"));
        Assert.True(chair.CanSit());
        Assert.True(chair.AttachItem(Items.Make(Items.Kind("doll")), DepthType.Front, AttachType.Sit, true));
        Assert.Equal(secondMaySit, chair.CanSit());
    }

    [Fact]
    public void A_person_on_a_chair_on_a_cart_keeps_the_cart_out_of_hands()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var cart = Items.Make(Items.Kind("cart", d => d.canHold = true));
        var chair = Items.Make(Items.Kind("chair", d => d.canHold = true));
        var person = Items.Make(Items.Kind("person", d => d.scriptType = ItemScriptTypeConst.CHARACTER));
        Assert.True(cart.CanHoldInHand());
        cart.AttachItem(chair, DepthType.Front, AttachType.Place, false);
        chair.AttachItem(person, DepthType.Front, AttachType.Place, false);
        // The person is a grandchild of the cart, so the search has to go below the direct
        // children. The cart's canHold is true throughout; it is the person that changes the
        // answer.
        Assert.True(cart.ChildsContainCharacter());
        Assert.False(cart.CanHoldInHand());
        Assert.True(person.ParentIsCharacter() == false && chair.ParentIsCharacter() == false);
        // The person is already in the tree, on the chair, and the cart must not take a second
        // hold of the same object.
        Assert.False(cart.AttachItem(person, DepthType.Front, AttachType.Place, false));
    }

    [Fact]
    public void Flipping_follows_the_facing_and_restores_the_scale_sign()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var shelf = Items.Make(Items.Kind("shelf"));
        var cup = Items.Make(Items.Kind("cup"));
        shelf.Node.LocalScale = new Vec3(2, 2, 1);
        shelf.AttachItem(cup, DepthType.Front, AttachType.Place, false);
        // Set after attaching, so that the figures below start from known local values.
        cup.Node.LocalScale = new Vec3(0.5f, 0.5f, 1);

        // The shelf already faces this way, so nothing may change; a flip that simply reversed the
        // sign on each call would fail here.
        shelf.FlipHorizontal(true);
        Assert.Equal(new Vec3(2, 2, 1), shelf.Node.LocalScale);

        shelf.FlipHorizontal(false);
        Assert.Equal(-1, shelf.archiveData!.dirX);
        Assert.Equal(-2f, shelf.Node.LocalScale.X);
        // Parent and child both change sign, so the cup's world scale is -2 × -0.5 = 1. Had the
        // cup kept +0.5, it would be -1 and the cup would be mirrored along with the shelf.
        Assert.Equal(-0.5f, cup.Node.LocalScale.X);
        Assert.True(cup.Node.LossyScale.X > 0, "the child keeps its own facing under the turned parent");

        shelf.FlipHorizontal(true);
        Assert.Equal(new Vec3(2, 2, 1), shelf.Node.LocalScale);
        Assert.Equal(0.5f, cup.Node.LocalScale.X);
    }

    [Fact]
    public void Init_reads_the_template_parts()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var plain = Items.Make(Items.Kind("plain"), model: m => m.LocalPosition = new Vec3(0.1f, 0.2f, 0));
        // An object without front and back parts takes 0.001 of depth; the shelf below, which has
        // both, takes twice that.
        Assert.Equal(0.001f, plain.depthSystem!.thickness, 6);
        Assert.Equal(LayerConst.ITEM, plain.model!.Layer);
        Assert.False(plain.coll!.IsTrigger);
        // Both the original and the current offset are read from where the template put the model,
        // 0.1 across and 0.2 up.
        Assert.Equal((0.1f, 0.2f), (plain.originalModelOffsetX, plain.curModelOffsetY));
        Assert.Null(plain.platforms);

        var masked = Items.Make(Items.Kind("shelf", d => d.canPlaceTypes = [0]), model: m =>
        {
            Items.Child(m, "Front").Add<SpriteView>();
            Items.Child(m, "Back");
            var hidden = Items.Child(m, "Hidden");
            hidden.Add<SpriteView>();
            hidden.SetActive(false);
            var top = Items.Child(m, "Platform");
            Items.Child(top, "Surface");
            Items.Child(m, "PlatformLow");
        });
        Assert.Equal(0.002f, masked.depthSystem!.thickness, 6);
        Assert.Equal(-ZAxisConst.ITEM_INSIDE_GAP, masked.frontMask!.LocalPosition.Z);
        // Front and Hidden carry the two sprites, so a part that is switched off is collected as
        // well. Back has no sprite view and is not counted.
        Assert.Equal(2, masked.sprites!.Length);
        Assert.Equal(["Platform", "PlatformLow"], masked.platforms!.Select(p => p.Name));
        Assert.All(masked.platforms!, p => Assert.Equal(LayerConst.PLATFORM_CHECK_AREA, p.Layer));
        // The platform node and what lies under it get different layers: the node is the area to
        // be checked, its child the surface itself.
        Assert.Equal(LayerConst.PLATFORM, masked.platforms![0].Find("Surface")!.Layer);
    }

    [Fact]
    public void Missing_template_children_are_reported_once_per_kind_and_stood_in_for()
    {
        using var host = LogLines.Host(out var log);
        // Logging is switched on through a static setting before the objects are made, as the
        // messages come up while they are being used.
        ClientConfig.showLog = true;
        var kind = Items.Kind("stool", d => d.canPlaceTypes = [0]);
        var a = Items.Make(kind);
        var b = Items.Make(kind);
        Assert.Null(a.platforms);
        Assert.Same(a.model, a.GetSitPoint());
        Assert.Same(b.model, b.GetSitPoint());
        Assert.Same(a.model, a.GetPlacePoint());
        // Two objects of one kind ask for the same missing parts, yet each message appears once;
        // reporting per object would flood the log in a full town.
        Assert.Single(log.All, l => l == "Error: 物件stool未配置平台检测区域");
        Assert.Single(log.All, l => l == "Warning: 物件stool 未配置SitPoint");
        Assert.Single(log.All, l => l == "Warning: 物件stool 未配置PlacePoint");

        // With no model to fall back on, the object's own node stands in, and sprites is empty
        // instead of null, so callers can loop over it.
        var bare = new SceneNode("bare").Add<BaseItem>();
        bare.Init(BaseItem.CreateBasicData(Items.Kind("bare"), 0, 0, 0, false));
        Assert.Null(bare.model);
        Assert.Same(bare.Node, bare.GetLiePoint());
        Assert.Empty(bare.sprites!);
    }

    [Fact]
    public void A_removed_object_is_gone_at_once_and_destroyed_at_the_end_of_the_frame()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var table = Items.Make(Items.Kind("table"));
        var cup = Items.Make(Items.Kind("cup"));
        table.AttachItem(cup, DepthType.Front, AttachType.Place, false);
        cup.DestroySelf();
        Assert.False(BaseItem.Exists(cup));
        // Until the frame ends the node still reports itself as alive while Exists already says
        // no, so code running in that frame has to ask Exists. The parent's lists are cleared at
        // once and do not wait for the frame.
        Assert.False(cup.Node.IsDestroyed);
        Assert.Empty(table.childItems);
        Assert.Empty(table.depthSystem!.frontNodes);
        host.Frame();
        Assert.True(cup.Node.IsDestroyed);
    }

    [Fact]
    public void Only_leg_triggers_hear_of_models_that_touch_them()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var person = Items.Make(Items.Kind("person", d => d.scriptType = ItemScriptTypeConst.CHARACTER));
        // Moves the person's own collider far away, so the ball can only meet the two small
        // triggers.
        person.coll!.Offset = new Vec2(100, 0);
        var heard = new List<(string, ItemComponentTrigger.Type)>();
        // Leg and hand triggers are set up alike at the same spot. The ball touches both, and
        // silence from the hand is therefore down to its type and not to its position.
        foreach (var type in new[] { ItemComponentTrigger.Type.LeftLeg, ItemComponentTrigger.Type.LeftHand })
        {
            var part = Items.Child(person.model!, type.ToString());
            part.Layer = LayerConst.ITEM_COMPONENT;
            part.Add<BoxCollider>().IsTrigger = true;
            part.Add<ItemComponentTrigger>().Init(person, type,
                (i, t) => heard.Add(("enter " + i.itemData.id, t.type)), (i, t) => heard.Add(("exit " + i.itemData.id, t.type)), null);
        }
        person.Node.Position = new Vec3(0, 0, 0);
        var ball = Items.Make(Items.Kind("ball"));
        ball.Node.Position = new Vec3(0, 0, 0);
        host.Frames(3);
        // Forty units away is clear of the triggers, so the exit follows. Three frames are run
        // after each move to let physics notice the change.
        ball.Node.Position = new Vec3(40, 0, 0);
        host.Frames(3);
        Assert.Equal([("enter ball", ItemComponentTrigger.Type.LeftLeg), ("exit ball", ItemComponentTrigger.Type.LeftLeg)], heard);
    }

    [Fact]
    public void Contacts_are_tried_forced_front_first_then_nearest()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var dragged = Items.Make(Items.Kind("cup"));
        ColliderData At(string id, float z, bool front)
        {
            var o = Items.Make(Items.Kind(id, d => d.collForceFront = front));
            o.Node.Position = new Vec3(0, 0, z);
            return new ColliderData(o.coll!, o);
        }
        // Listed in the reverse of the expected order, so the result can only come from the sort.
        // The hook leads because it is forced to the front, despite its z of 0.5; the others go by
        // rising z, which puts the table at -0.3 before the plate at -0.2.
        var list = new List<ColliderData> { At("plate", -0.2f, false), At("table", -0.3f, false), At("hook", 0.5f, true) };
        dragged.SortCollList(list);
        Assert.Equal(["hook", "table", "plate"], list.Select(c => c.item!.itemData.id));
    }
}
