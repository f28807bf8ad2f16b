/*
 * Plays the lookout objects of place 6 through PlaceRun: the tests tap, drag or carry them, let
 * time run, and compare states, positions and sound counts. Leaving the place and returning is
 * part of each test, and items are found again before they are checked afterwards. Pack shows what
 * an item would save at that moment, and BoardEnd gives a grip that misses a rider. Waits are set
 * against the length of the animation under test: shorter to catch it under way, longer to see it
 * finished.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Curtains;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Outdoor;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The seaside's lookout: telescopes, the phone booth, the tower's curtain, rope and blind, surfboards and swim rings.</summary>
public class LookoutScenarioTests
{
    /// <summary>
    /// The two surfboards share one class, so the nine rows name eight types.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "look_tower", typeof(CurtainItem) }, { "look_curtain_rope", typeof(CurtainRopeItem) }, { "look_blind", typeof(CurtainBItem) },
        { "look_telescope", typeof(TelescopeItem) }, { "look_viewer", typeof(TelescopeBItem) }, { "look_phone", typeof(TelephoneBoothPhoneItem) },
        { "look_surf_coral", typeof(SurfboardItem) }, { "look_surf_mint", typeof(SurfboardItem) }, { "look_swim_ring", typeof(SwimRingItem) },
    };

    /// <summary>
    /// The rows are looped over in a single run of the place instead of being separate cases, so
    /// one start and one reload serve them all. After the reload the parents are compared too,
    /// because an item could return with the right class but detached from its tower or booth.
    /// </summary>
    [Fact]
    public void Every_kind_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        using var run = new PlaceRun(6);
        var expected = Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        run.Seconds(0.5f);
        run.LeaveAndReturn();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        Assert.Same(run.Find("look_tower"), run.Find("look_blind").parentItem);
        Assert.Equal("look_booth", run.Find("look_phone").parentItem?.itemData.id);
        Assert.Empty(run.UnexpectedErrors());
    }

    /// <summary>A point on the model's right end, clear of a rider in its middle.</summary>
    static Vec2 BoardEnd(BaseItem item)
    {
        // The world box is refreshed first so that it matches where the item is now. Centre plus
        // extent is the right edge, and 0.15 less keeps the point inside the collider.
        var box = item.coll!.RefreshWorldBox();
        return new Vec2(box.Center.X + box.Extents.X - 0.15f, box.Center.Y);
    }

    /// <summary>
    /// Lets the item write its record into a fresh object, so a key that is missing from the result
    /// is one the item chose not to save.
    /// </summary>
    static JsonObject Pack(BaseItem item)
    {
        var obj = new JsonObject();
        item.PackData(obj);
        return obj;
    }

    [Fact]
    public void Telescope_taps_swing_the_tube_down_and_back_up_and_a_reload_keeps_its_angle_and_its_way()
    {
        using var run = new PlaceRun(6);
        var scope = run.Find<TelescopeItem>("look_telescope");
        Assert.Equal(15f, scope.pole!.LocalEuler.Z, 3);
        var seen = new List<float>();
        // Each round taps twice: the first tap starts a swing, the second arrives during it. The
        // 0.4 s wait outlasts the quarter-second swing, so the angle noted is a resting one.
        foreach (var _ in Enumerable.Range(0, 5))
        {
            run.Tap(scope);
            Assert.True(scope.isPlayAnim);
            // A tap during the quarter-second swing changes nothing.
            var state = scope.state;
            run.Tap(scope);
            Assert.Equal(state, scope.state);
            run.Seconds(0.4f);
            Assert.False(scope.isPlayAnim);
            seen.Add(scope.pole.LocalEuler.Z);
        }
        // Starting from 15, each accepted tap moves the tube by 15 degrees and the direction turns
        // at either end: 15, 0, -15, 0, 15, 0. Had the second tap of a round counted, the list
        // would skip steps.
        Assert.Equal([0f, -15f, 0f, 15f, 0f], seen.Select(a => MathF.Round(a, 2)));
        Assert.True(run.Played("sound_telescope_1") >= 5);

        // Three more taps: -15, then 0 on its way up again; saved there it keeps turning up after a reload.
        run.Tap(scope); run.Seconds(0.4f);
        run.Tap(scope); run.Seconds(0.4f);
        // The flag is true on the upward leg: the tube rests at 0 and the next tap takes it to 15.
        // Since 0 is passed in both directions, the state alone could not tell which way to go on,
        // so the flag is saved beside it.
        Assert.True(scope.turnDown);
        Assert.Equal(1, (int)Pack(scope)[AttributeName.INT_PARAM_1]!);
        Assert.Equal(1, (int)Pack(scope)[AttributeName.STATE]!);
        run.LeaveAndReturn();
        scope = run.Find<TelescopeItem>("look_telescope");
        Assert.True(scope.turnDown);
        Assert.Equal(0f, scope.pole!.LocalEuler.Z, 3);
        run.Tap(scope); run.Seconds(0.4f);
        Assert.Equal(15f, scope.pole.LocalEuler.Z, 2);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_sea_viewer_rises_0_4_in_a_second_on_its_standing_post_ignores_a_second_tap_meanwhile_and_comes_back_up()
    {
        using var run = new PlaceRun(6);
        var viewer = run.Find<TelescopeBItem>("look_viewer");
        // Both heights are taken before the first tap and serve as the baseline to the end, also
        // for the object found after the reload.
        var head = viewer.model!.Position.Y;
        var post = viewer.pole!.Position.Y;
        run.Tap(viewer);
        run.Seconds(0.5f);
        // This tap comes half way through the one-second rise. If it were accepted the viewer
        // would turn round, and the state would no longer be Up.
        run.Tap(viewer);
        Assert.Equal(TelescopeBItem.State.Up, viewer.state);
        // With the 0.5 s before it this makes 1.2 s, enough for the rise to end.
        run.Seconds(0.7f);
        Assert.False(viewer.isPlayAnim);
        Assert.Equal(head + 0.4f, viewer.model.Position.Y, 3);
        // The post is compared in world position, so it must stay put while the model moves up by
        // 0.4.
        Assert.Equal(post, viewer.pole.Position.Y, 3);
        Assert.Equal(1, run.Played("sound_telescope_1"));

        run.LeaveAndReturn();
        viewer = run.Find<TelescopeBItem>("look_viewer");
        Assert.Equal(TelescopeBItem.State.Up, viewer.state);
        // The reload has to restore the raised height exactly once: a missing offset would give
        // the starting height, a doubled one 0.8 above it.
        Assert.Equal(head + 0.4f, viewer.model!.Position.Y, 3);
        Assert.Equal(post, viewer.pole!.Position.Y, 3);
        run.Tap(viewer);
        run.Seconds(1.2f);
        Assert.Equal(head, viewer.model.Position.Y, 3);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_pull_on_the_rope_lowers_the_next_design_in_4_s_a_pull_meanwhile_only_taps_and_the_design_is_saved_mid_fall()
    {
        using var run = new PlaceRun(6);
        var tower = run.Find<CurtainItem>("look_tower");
        var rope = run.Find<CurtainRopeItem>("look_curtain_rope");
        Assert.Equal(3, tower.curtainAmount);
        var view = tower.model!.Get<SpriteView>()!;
        // The designs are listed in child order, which is the order curIndex counts in, so
        // designs[curIndex] is the picture expected once a fall is over.
        var designs = tower.curtain!.Children.Select(c => c.Get<SpriteView>()!.Sprite!.Name).ToArray();
        Assert.Equal(designs[0], view.Sprite!.Name);

        run.Tap(rope);
        Assert.Equal(CurtainRopeItem.Anim.Down, rope.anim);
        run.Seconds(0.1f);
        Assert.True(rope.rope!.LocalPosition.Y < -0.1f, "the rope is pulled down");
        // A second pull while the rope moves is ignored.
        run.Tap(rope);
        run.Seconds(0.2f);
        // About 0.3 s after the pull the curtain is falling and curIndex has already moved to 1,
        // yet the tower's own sprite still shows the old design. Index and picture differ for as
        // long as the fall lasts.
        Assert.Equal(CurtainItem.Anim.Down, tower.anim);
        Assert.Equal(1, tower.curIndex);
        Assert.Equal(designs[0], view.Sprite!.Name);
        // At 0.9 s the rope is back at rest while the 4 s fall goes on, so what stops the next
        // pull is the curtain and not the rope's own movement.
        run.Seconds(0.6f);
        Assert.Equal(CurtainRopeItem.Anim.Static, rope.anim);
        Assert.Equal(0f, rope.rope.LocalPosition.Y, 3);
        // A pull during the fall: only the tap, no new pull.
        var pulls = run.Played("sound_curtain");
        run.Tap(rope);
        Assert.Equal(CurtainRopeItem.Anim.Static, rope.anim);
        Assert.Equal(pulls, run.Played("sound_curtain"));
        Assert.Equal(1, pulls);
        // The height shows that the curtain is still on its way, which makes the save that follows
        // a save in mid-fall.
        var fallY = tower.curtain.LocalPosition.Y;
        Assert.InRange(fallY, 0.5f, 8.2f);

        // Saved mid-fall, the curtain comes back showing the new design.
        Assert.Equal(1, (int)Pack(tower)[AttributeName.STATE]!);
        run.LeaveAndReturn();
        tower = run.Find<CurtainItem>("look_tower");
        rope = run.Find<CurtainRopeItem>("look_curtain_rope");
        view = tower.model!.Get<SpriteView>()!;
        Assert.Equal(1, tower.curIndex);
        Assert.Equal(designs[1], view.Sprite!.Name);
        Assert.Equal(CurtainItem.UP_POSITION, tower.curtain!.LocalPosition.Y, 3);

        // Two more pulls wrap round to the first design, which saves nothing.
        foreach (var next in new[] { 2, 0 })
        {
            run.Tap(rope);
            run.Seconds(4.6f);
            Assert.Equal(next, tower.curIndex);
            Assert.Equal(designs[next], view.Sprite!.Name);
            Assert.Equal(CurtainItem.UP_POSITION, tower.curtain.LocalPosition.Y, 3);
        }
        // Index 0 writes no STATE key, so a record without that key stands for the first design.
        Assert.False(Pack(tower).ContainsKey(AttributeName.STATE));
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_curtain_without_designs_stays_as_it_is_and_its_rope_only_taps()
    {
        using var run = new PlaceRun(6);
        // The shared template is changed, not an instance: its designs are taken out, a bare
        // curtain is spawned from it, and the designs are put back. Without that last step later
        // curtains made from the template, such as those after the reload, would be bare as well.
        var template = (SceneNode)run.scene.modelLoaderDic["look_tower"].resource!;
        var designs = template.Find("Model/Curtain")!;
        // The list is copied because SetParent changes Children, which must not happen while it is
        // being enumerated.
        var kept = designs.Children.ToList();
        foreach (var d in kept) d.SetParent(null, keepWorld: false);
        // The place's own curtain goes, so that the rope finds the bare one.
        run.scene.RemoveItem(run.Find("look_tower"), true);
        run.Seconds(0.1f);
        var bare = Assert.IsType<CurtainItem>(run.Spawn("look_tower", new Vec2(150.6f, 1.2f)));
        foreach (var d in kept) d.SetParent(designs, keepWorld: false);
        var view = bare.model!.Get<SpriteView>()!;
        var shown = view.Sprite;
        Assert.Equal(0, bare.curtainAmount);
        Assert.False(bare.CanChangeCurtain());
        // With no designs both calls have to leave the index at 0 and the curtain at rest, even
        // when a definite index is asked for.
        bare.SetCurtain(2);
        bare.ChangeNextCurtain();
        Assert.Equal(0, bare.curIndex);
        Assert.Equal(CurtainItem.Anim.Static, bare.anim);

        var rope = run.Find<CurtainRopeItem>("look_curtain_rope");
        run.Tap(rope);
        // Five seconds is longer than a pull and a full fall together, so a curtain that started
        // late would still be noticed.
        run.Seconds(5f);
        Assert.Equal(CurtainRopeItem.Anim.Static, rope.anim);
        Assert.Equal(0, run.Played("sound_curtain"));
        Assert.Same(shown, view.Sprite);
        Assert.False(Pack(bare).ContainsKey(AttributeName.STATE));
        run.LeaveAndReturn();
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_blind_follows_the_finger_between_its_marks_and_a_reload_puts_it_back_at_its_height()
    {
        using var run = new PlaceRun(6);
        var blind = run.Find<CurtainBItem>("look_blind");
        Assert.Equal(0f, blind.minY);
        Assert.Equal(1f, blind.maxY);
        var from = GameDriver.ModelCenter(blind);
        run.Look(blind);
        // The finger travels 5 up, far past the mark at 1, so the result shows the height being
        // held at maxY.
        run.game.Drag([from, from + new Vec2(0f, 5f)], steps: 20, settle: 30);
        Assert.Equal(1f, blind.curY, 3);
        Assert.Equal(1f, blind.model!.LocalPosition.Y, 3);
        // The height is saved as text with three decimals, not as a number.
        Assert.Equal("1.000", (string)Pack(blind)[AttributeName.MODEL_Y]!);
        run.LeaveAndReturn();
        blind = run.Find<CurtainBItem>("look_blind");
        Assert.Equal(1f, blind.model!.LocalPosition.Y, 3);

        // Rolled up, it is pulled down again by its box, half way.
        from = GameDriver.ModelCenter(blind);
        run.Look(blind);
        // From the top mark at 1, a drag of 0.5 downwards ends at 0.5, between the marks, so here
        // the blind follows the finger's distance without being stopped.
        run.game.Drag([from, from - new Vec2(0f, 0.5f)], steps: 20, settle: 30);
        Assert.Equal(0.5f, blind.curY, 2);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void The_phone_rings_on_a_tap_and_goes_back_on_its_hook_when_let_go_over_the_booth()
    {
        using var run = new PlaceRun(6);
        var phone = run.Find<TelephoneBoothPhoneItem>("look_phone");
        var booth = phone.parentItem!;
        run.Tap(phone);
        Assert.Equal(1, run.Played("sound_phone_ring"));
        var at = booth.GetPosition();
        // Let go 2.6 to the left, the phone is clear of the booth and ends up with no parent. That
        // makes the next drop a real return and not a phone that never left.
        run.Carry(phone, new Vec2(at.X - 2.6f, 2.5f));
        Assert.Null(phone.parentItem);
        run.Carry(phone, new Vec2(at.X, at.Y + 4.5f));
        Assert.Same(booth, phone.parentItem);
        Assert.Equal(BaseItem.AttachType.PlacePoint, phone.attachType);
        run.LeaveAndReturn();
        Assert.Equal("look_booth", run.Find("look_phone").parentItem?.itemData.id);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_level_board_carries_one_thing_and_a_rider_on_the_sea_while_the_board_standing_in_its_rack_takes_nothing()
    {
        using var run = new PlaceRun(6);
        var board = run.Find<SurfboardItem>("look_surf_coral");
        var standing = run.Find<SurfboardItem>("look_surf_mint");
        Assert.Equal("look_board_rack", standing.parentItem?.itemData.id);
        Assert.Equal(80f, standing.Node.RotationZ, 1);
        // It stands in the rack with its lower end by the sand.
        var stands = standing.coll!.RefreshWorldBox().Bounds;
        // Y of the bounds is the lower edge. It has to lie near 1.2, the height at which these
        // tests set things on the ground, so the tilted board neither sinks in nor hovers.
        Assert.True(stands.Y is > 1.15f and < 1.45f, $"the standing board's foot at {stands.Y:0.00}, root at {standing.GetPosition().Y:0.00}");
        var top = board.GetPosition();
        var duck = run.Spawn("kitchen_duck", new Vec2(top.X + 2.5f, 1.2f));
        run.Seconds(0.5f);
        // Turned by 80 degrees the board is not level, and each way of using it is refused:
        // placing, the place point and sitting.
        Assert.False(standing.IsLevel());
        Assert.False(standing.CanPlaceItem(duck));
        Assert.False(standing.CanPlaceOnPoint(duck));
        Assert.False(standing.CanSit());

        // On the sand the level board takes a duck on its place point, and then no second thing.
        Assert.True(board.IsLevel());
        run.Carry(duck, new Vec2(top.X + 0.4f, top.Y + 2.5f));
        Assert.Same(board, duck.parentItem);
        Assert.Equal(BaseItem.AttachType.PlacePoint, duck.attachType);
        var ball = run.Spawn("ball_beach", new Vec2(top.X + 3.5f, 1.2f));
        run.Seconds(0.5f);
        // The duck already holds the place point, so the ball is turned down although the board is
        // level.
        Assert.False(board.CanPlaceOnPoint(ball));

        // A rider sits on it, and the board carried over the sea floats with both.
        var rider = run.scene.items.OfType<CharacterItem>().First(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER);
        // The rider may already belong to another item, and is released from it before being
        // attached here.
        rider.parentItem?.ReleaseAttachItem(rider);
        Assert.True(board.AttachItem(rider, DepthType.Front, BaseItem.AttachType.Sit, true));
        // The open water left of the island.
        board.SetPosition(1.8f, 3.5f, board.GetPosition().Z);
        // BoardEnd is evaluated after SetPosition, so the grip is on the board's new place.
        // Gripping the middle could pick up the rider instead of the board.
        run.Carry(board, new Vec2(1.4f, 3.2f), BoardEnd(board));
        Assert.Equal(ItemScriptTypeConst.WATER, board.parentItem?.itemData.scriptType);
        // The board is what was put in the water; its rider and the duck must take on the same
        // flag through it.
        Assert.True(board.inWater);
        Assert.True(rider.inWater);
        Assert.True(duck.inWater);
        run.LeaveAndReturn();
        board = run.Find<SurfboardItem>("look_surf_coral");
        Assert.Equal(ItemScriptTypeConst.WATER, board.parentItem?.itemData.scriptType);
        Assert.Equal(2, board.childItems.Count);
        Assert.Empty(run.UnexpectedErrors());
    }

    [Fact]
    public void A_person_sits_in_a_swim_ring_and_floats_with_it_on_the_sea_and_the_ring_refuses_everything_but_a_baby()
    {
        using var run = new PlaceRun(6);
        var rings = run.All("look_swim_ring").Cast<SwimRingItem>().ToList();
        // One floats on the sea from the first visit; the others lie on the sand.
        Assert.Single(rings, r => r.parentItem?.itemData.scriptType == ItemScriptTypeConst.WATER && r.inWater);
        var ring = rings.First(r => r.parentItem == null);
        var rider = run.scene.items.OfType<CharacterItem>().First(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER);
        // The person is refused as a thing to place, yet sits in the ring further down: sitting is
        // a separate way of attaching, checked with CanSit.
        Assert.False(ring.CanPlaceItem(rider));
        Assert.False(ring.CanPlaceItem(run.Find("kitchen_duck")));

        // Let go with the body over the ring and the legs across it, the person sits in it.
        rider.parentItem?.ReleaseAttachItem(rider);
        if (rider.archiveData!.layer != GameConst.LAYER_SCENE) run.scene.AttachItemToLayer(rider, GameConst.LAYER_SCENE);
        rider.ResetComponentState();
        rider.SetPosition(ring.GetPosition().X - 2.5f, 1.2f, rider.GetPosition().Z);
        run.host.Frames(2);
        var seat = ring.coll!.RefreshWorldBox();
        // Half the rider's height in the world: collider height times scale, halved. The absolute
        // value keeps it positive when the scale is negative.
        var half = rider.coll!.Size.Y * MathF.Abs(rider.coll.Node.LossyScale.Y) / 2f;
        // The feet go below the ring's top so that the body is over the ring. With a half height
        // of 1.5, for example, they are 0.3 - 0.9 = 0.6 beneath it.
        var feet = new Vec2(seat.Center.X, seat.Center.Y + seat.Extents.Y + 0.3f - half * 0.6f);
        Assert.True(PlatformDropTests.Drop(run, rider, feet, out var error), error);
        run.host.Frames(90);
        Assert.Same(ring, rider.parentItem);
        Assert.Equal(BaseItem.AttachType.Sit, rider.attachType);
        // One rider fills the ring.
        Assert.False(ring.CanSit());
        run.Seconds(0.2f);
        // The ring's front is drawn over the rider's body.
        var body = rider.Node.Find("Model/Body")!.Position.Z;
        Assert.True(ring.frontMask!.Position.Z < body, $"the ring's front at z {ring.frontMask.Position.Z}, the body at {body}");

        ring.SetPosition(1.8f, 3.5f, ring.GetPosition().Z);
        var edge = ring.coll!.RefreshWorldBox();
        // The grip is near the lower right corner, 0.06 in from the side and 0.1 up from the
        // bottom, away from the person in the middle.
        run.Carry(ring, new Vec2(1.4f, 3.2f), new Vec2(edge.Center.X + edge.Extents.X - 0.06f, edge.Center.Y - edge.Extents.Y + 0.1f));
        Assert.Equal(ItemScriptTypeConst.WATER, ring.parentItem?.itemData.scriptType);
        Assert.True(rider.inWater);
        var y = rider.GetPosition().Y;
        run.Seconds(1.5f);
        // Nothing touches the ring during these 1.5 s, so a changed height means the rider moves
        // with the floating ring.
        Assert.NotEqual(y, rider.GetPosition().Y, 3);
        run.LeaveAndReturn();
        // Several rings share the id, so the one that was carried out is recognised by having
        // someone in it.
        ring = run.All("look_swim_ring").Cast<SwimRingItem>().First(r => r.childItems.Count > 0);
        Assert.Equal(ItemScriptTypeConst.WATER, ring.parentItem?.itemData.scriptType);
        Assert.Empty(run.UnexpectedErrors());
    }
}
