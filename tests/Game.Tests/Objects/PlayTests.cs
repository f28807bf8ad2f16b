/*
 * Drives game objects headlessly through touch, drag, release, fall, slide, bounce and attachment,
 * and checks where each one ends up. A test starts a headless host first, then usually installs a
 * fake place and ground, builds its objects, acts on them, and steps frames so that tweens and
 * physics can run. Some tests move a finger and let contacts arise in the simulation; others add
 * ColliderData to the contact lists by hand and call CheckColls, which runs the release decision
 * directly. The loaded place, the drag counter and the event bindings are static state, so a test
 * sets what it relies on itself. Small BaseItem subclasses at the end record which hooks were
 * called.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Tweens;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Objects;

/// <summary>Touch, drag, release and the motions, on a small place built in code.</summary>
public class PlayTests
{
    /// <summary>
    /// The point is in the same units as node positions, so a finger at x = 5.3 is expected to
    /// bring a lifted object to x = 5.3.
    /// </summary>
    static TouchEventData Finger(float x, float y) => new(0) { curPos = new Vec2(x, y) };

    /// <summary>
    /// Makes the new place the current one in the static ItemContext, replacing whatever was there.
    /// Objects take their map id from it when they land, so call it before the action under test;
    /// the returned object lets a test fill items and kinds.
    /// </summary>
    static FakePlace Place(int mapId = 2)
    {
        var place = new FakePlace { mapId = mapId };
        ItemContext.Current.place = place;
        return place;
    }

    /// <summary>
    /// Binds to the global removal event and returns a list that keeps growing as events arrive, so
    /// call it before the action that removes something. The cast unboxes, which works only if the
    /// event carries a boxed uint; a boxed int would throw.
    /// </summary>
    static List<uint> RemovedItems()
    {
        var removed = new List<uint>();
        GlobalEventSystem.Bind(GameEvent.REMOVE_ITEM, new EventObjectHandler(e => removed.Add((uint)e.parameters!)));
        return removed;
    }

    /// <summary>
    /// Follows one cup through a full drag: the lift to the finger, contacts gathered on the way,
    /// release, and landing as a child of the table.
    /// </summary>
    [Fact]
    public void A_dragged_cup_lifts_to_the_finger_gathers_the_table_and_lands_on_its_surface()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Place();
        PlaySet.Ground();
        var table = PlaySet.Host<BaseItem>(PlaySet.TableKind(), new Vec2(0, 0), 1001);
        var cup = PlaySet.Thing(PlaySet.ThingKind("cup", d => { d.dragY = 0.5f; d.scale = 1f; }), new Vec2(5, 3), 1002);
        host.Frame();

        // The finger lands 0.3 to the right of the cup's own position, so the later check on x
        // tells centring on the finger apart from keeping the grab offset.
        cup.TouchDown(Finger(5.3f, 3f));
        Assert.True(cup.isDrag);
        Assert.True(cup.coll!.IsTrigger);
        // Thirty frames are about half a second at the default rate, enough for the lift to finish
        // before the position is read.
        host.Frames(30);
        var p = cup.Node.Position;
        Assert.Equal(5.3f, p.X, 2);                       // centred on the finger after the lift
        Assert.Equal(3.5f, p.Y, 2);                       // raised by dragY
        // The drag index orders held objects in depth: index 1 gives z = -5.001 and index 100
        // gives -5.1, so a higher index has the lower z.
        Assert.Equal(-5f - 0.001f * cup.dragIndex, p.Z, 4);
        // A held object is drawn at 1.12 times its kind's scale, which is set to 1 above so the
        // factor shows directly; the last check sees it return to 1.
        Assert.Equal(1.12f, cup.Node.LocalScale.X, 3);

        // With dragY 0.5 the cup is drawn to about y = 1.1 over the table. The contact lists are
        // read only after frames have run, because the overlap has to come from the simulation
        // here.
        cup.TouchMove(Finger(0f, 0.6f));
        host.Frames(30);
        Assert.Contains(cup.platformColls, c => c.item == table);
        Assert.Contains(cup.itemColls, c => c.item == table);

        cup.TouchUp(Finger(0f, 0.6f));
        // Release ends the drag and empties the platform contacts at once, before a frame runs;
        // the parent and resting height are checked only after the fall.
        Assert.False(cup.isDrag);
        Assert.Empty(cup.platformColls);
        host.Frames(120);
        Assert.Same(table, cup.parentItem);
        Assert.Equal(BaseItem.AttachType.Place, cup.attachType);
        Assert.Equal(PlaySet.TableTop, cup.Node.Position.Y, 3);
        // The record must agree with the node, or the cup would be saved at a height other than
        // the one shown.
        Assert.Equal(PlaySet.TableTop, cup.archiveData!.y, 3);
        Assert.False(cup.coll.IsTrigger);
        Assert.Equal(1f, cup.Node.LocalScale.X, 3);
    }

    /// <summary>
    /// Pins the time limits for taps. A press of 0.10 s counts and one of 0.13 s does not; a second
    /// release 0.1 s after the first makes a double tap.
    /// </summary>
    [Fact]
    public void Taps_double_taps_and_drag_numbers_follow_their_windows()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var taps = new List<string>();
        var lamp = PlaySet.Make<TapCounter>(Items.Kind("lamp"), 1, Vec2.Zero);
        lamp.taps = taps;
        host.Frames(30);
        lamp.TouchDown(Finger(0, 0));
        host.Frames(6);                                   // 0.10 s
        lamp.TouchUp(Finger(0, 0));
        host.Frames(3);
        lamp.TouchDown(Finger(0, 0));
        host.Frames(3);
        lamp.TouchUp(Finger(0, 0));                       // 0.1 s after the first release
        host.Frames(20);
        lamp.TouchDown(Finger(0, 0));
        host.Frames(8);                                   // 0.13 s: no tap
        lamp.TouchUp(Finger(0, 0));
        // The first click gives "tap", the second gives "double" and then its own "tap", and the
        // 0.13 s press adds nothing.
        Assert.Equal(["tap", "double", "tap"], taps);

        // On slow frames a press let go on the next frame is still a tap and a quick second click a double tap; held
        // over two frames it is no tap, and five frames after the last release it is no double tap.
        host.FrameTime = 0.25f;
        // Four frames of 0.25 s put a full second between the last release and the next press, so
        // the two cannot pair up.
        host.Frames(4);
        taps.Clear();
        lamp.TouchDown(Finger(0, 0));
        host.Frame();
        lamp.TouchUp(Finger(0, 0));
        host.Frame();
        lamp.TouchDown(Finger(0, 0));
        host.Frame();
        lamp.TouchUp(Finger(0, 0));
        Assert.Equal(["tap", "double", "tap"], taps);
        host.Frames(2);
        lamp.TouchDown(Finger(0, 0));
        host.Frames(2);
        lamp.TouchUp(Finger(0, 0));
        // The list is unchanged: the last press lasted 0.5 s over two frames, so it added neither
        // a tap nor a double tap.
        Assert.Equal(["tap", "double", "tap"], taps);

        // The counter is static and other tests advance it, so it is set here. It runs 99, 100, 1:
        // it wraps after 100 and skips 0, which keeps the depth offset of a held object bounded.
        BaseItem.globalDragIndex = 99;
        Assert.Equal(100, BaseItem.GenarateDragIndex());
        Assert.Equal(1, BaseItem.GenarateDragIndex());
    }

    /// <summary>
    /// The same drop from y = 1.5 is tried at two x positions: at 0.3 the table catches it after
    /// half a unit, at 6 it falls 4.5 units to the ground.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, 1f)]        // over the table: on its surface
    [InlineData(6f, false, -3f)]        // beside it: on the ground
    public void A_drop_finds_the_platform_under_it_or_the_ground(float x, bool onTable, float restY)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var place = Place();
        PlaySet.Ground();
        var table = PlaySet.Host<BaseItem>(PlaySet.TableKind(), new Vec2(0, 0), 1001);
        var apple = PlaySet.Thing(PlaySet.ThingKind("apple"), new Vec2(x, 1.5f), 1002);
        host.Frame();

        apple.DropDown(new Vec3(x, 1.5f, 0), true);
        Assert.Equal(restY, apple.archiveData!.y, 3);     // the landing place is saved when the fall starts
        // Three seconds of frames leave room for the longer fall and its rebounds to end before
        // the object is asked whether it is static.
        host.Frames(180);
        // Comparing the two booleans serves both rows: over the table the parent must be the
        // table, beside it the parent must be anything else, null included.
        Assert.Equal(onTable, apple.parentItem == table);
        Assert.Equal(restY, apple.Node.Position.Y, 3);
        Assert.True(apple.IsStatic());
        Assert.Equal(place.mapId, apple.archiveData.mapId);
    }

    /// <summary>
    /// Checks the shape of a fall from y = 2 to y = 0, and that saving during the fall does not
    /// store a point in mid-air.
    /// </summary>
    [Fact]
    public void A_fall_of_two_rebounds_lower_each_time_and_a_save_mid_fall_stores_the_landing_point()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Place();
        var ball = PlaySet.Make<FallProbe>(PlaySet.ThingKind("ball"), 1001, new Vec2(0, 2));
        ball.FreeFall(new Vec2(0, 2), new Vec2(0, 0), true);
        host.Frames(10);
        // Proves that the ball is still in the air when it is packed; otherwise the saved zero
        // would say nothing about saving mid-fall.
        Assert.True(ball.Node.Position.Y > 0.05f);
        var record = new System.Text.Json.Nodes.JsonObject();
        ball.PackData(record);
        // The saved height is the landing point, written as text with five decimals, although the
        // node is still above it.
        Assert.Equal("0.00000", record[AttributeName.Y]!.GetValue<string>());

        var peaks = new List<float>();
        var last = ball.Node.Position.Y;
        var rising = false;
        // Stops when the ball comes to rest. The limit of 300 frames keeps a ball that never
        // settles from hanging the run, and the check after the loop then fails.
        for (var i = 0; i < 300 && !ball.IsStatic(); i++)
        {
            host.Frame();
            var y = ball.Node.Position.Y;
            // A peak is the last height before the motion turns down: for 0.30, 0.33, 0.31 it adds
            // 0.33. The first descent adds nothing, since rising starts as false.
            if (rising && y < last) peaks.Add(last);
            rising = y > last;
            last = y;
        }
        Assert.True(ball.IsStatic());
        Assert.Equal(0f, ball.Node.Position.Y, 4);
        Assert.True(peaks.Count >= 2, "at least two rebounds");
        // The first rebound reaches between an eighth and a fifth of the two-unit drop, and the
        // second stays below 30 percent of the first.
        Assert.InRange(peaks[0], 0.25f, 0.4f);
        Assert.True(peaks[1] < peaks[0] * 0.3f);
        Assert.Equal(0, ball.completed);                  // a fall that rebounds ends without the hook
    }

    /// <summary>
    /// Each move is judged by itself: four moves of 0.1 add up to 0.4, more than the 0.2 limit, and
    /// the object still does not turn.
    /// </summary>
    [Theory]
    [InlineData(0.3f, new[] { -1, 1 })]   // moves of more than 0.2 turn it each way
    [InlineData(0.1f, new[] { 1, 1 })]    // a slow drag never turns
    public void A_dragged_object_faces_the_way_the_finger_moves(float step, int[] facings)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var car = PlaySet.Thing(PlaySet.ThingKind("car", d => d.canFlip = true), Vec2.Zero, 1001);
        car.TouchDown(Finger(0, 0));
        var seen = new List<int>();
        var x = 0f;
        foreach (var dir in new[] { -1, 1 })
        {
            for (var i = 0; i < 4; i++)
            {
                x += dir * step;
                car.TouchMove(Finger(x, 0));
                host.Frame();
            }
            // Records the facing after four moves in one direction: with a step of 0.3 the finger
            // goes from 0 to -1.2 and then back to 0.
            seen.Add(car.archiveData!.dirX);
        }
        Assert.Equal(facings, seen);
        // The facing in the record and the picture must agree: a negative dirX shows as a negative
        // x scale on the node.
        Assert.Equal(seen[^1] < 0, car.Node.LocalScale.X < 0);
    }

    /// <summary>
    /// From y = 2 the top is expected near 3.25, which is the quarter and one of the name; the
    /// range allows for frames that miss the exact peak.
    /// </summary>
    [Fact]
    public void A_bounce_rises_a_quarter_and_one_and_lands_where_it_began()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var ball = PlaySet.Thing(PlaySet.ThingKind("ball"), new Vec2(1, 2), 1001);
        ball.StartBounce();
        var top = 0f;
        // The first pass skips the IsStatic check, so at least one frame runs before the object's
        // state can end the loop.
        for (var i = 0; i < 120 && (i == 0 || !ball.IsStatic()); i++)
        {
            host.Frame();
            top = MathF.Max(top, ball.Node.Position.Y);
        }
        Assert.True(ball.IsStatic());
        Assert.InRange(top, 3.2f, 3.26f);
        // This compares without a tolerance: the bounce has to put the object back on its exact
        // start, not merely near it.
        Assert.Equal((1f, 2f), (ball.Node.Position.X, ball.Node.Position.Y));
    }

    /// <summary>
    /// Runs one recipe with a product the place knows and one it does not. Only jam_bread is
    /// registered in the kinds, so the second row cannot build its result and must leave both foods
    /// in existence.
    /// </summary>
    [Theory]
    [InlineData("jam_bread", true)]
    [InlineData("unknown_product", false)]
    public void Two_foods_combine_by_their_rule_and_a_failed_combination_still_drops_the_food(string product, bool combines)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var place = Place();
        PlaySet.Ground();
        var removed = RemovedItems();
        var rule = new ComposeData { id1 = "bread", id2 = "jam", id3 = product };
        place.kinds["jam_bread"] = Items.Kind("jam_bread");
        // Both kinds carry the same rule, with bread as id1 and jam as id2; here the bread is the
        // one being released onto the jam.
        var bread = PlaySet.Thing(PlaySet.ThingKind("bread", d => d.composeData = [rule]), new Vec2(2, 0), 1001);
        var jam = PlaySet.Thing(PlaySet.ThingKind("jam", d => d.composeData = [rule]), new Vec2(2.2f, -2.75f), 1002);
        place.items[1001] = bread;
        place.items[1002] = jam;

        // The contact is added by hand and CheckColls makes the release decision from it, so no
        // drag is needed.
        bread.itemColls.Add(new ColliderData(jam.coll!, jam));
        bread.CheckColls();
        host.Frames(120);

        if (combines)
        {
            // The product takes over index 1002 of the food that was lying there, so that slot now
            // holds jam_bread; just the released bread, 1001, is reported as removed.
            var made = place.items[1002];
            Assert.Equal("jam_bread", made.itemData.id);
            Assert.Equal(1002u, made.archiveData!.index);
            Assert.Equal([1001u], removed);
        }
        else
        {
            Assert.Empty(removed);
            Assert.Equal("jam", place.items[1002].itemData.id);
            // The bread must not hang in the air after the failed combination: it falls from y = 0
            // to the ground.
            Assert.Equal(PlaySet.GroundTop, bread.Node.Position.Y, 3);
        }
    }

    /// <summary>
    /// The object is claimed at once but shrinks into the bin over several frames, so the test
    /// looks at it both during and after the tween.
    /// </summary>
    [Fact]
    public void A_bin_takes_an_object_with_its_tweens_and_the_object_cannot_be_grabbed_again()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Place();
        var removed = RemovedItems();
        var bin = PlaySet.Host<TestBin>(Items.Kind("bin"), new Vec2(0, 0), 1001);
        var can = PlaySet.Thing(PlaySet.ThingKind("can"), new Vec2(1, 2), 1002);
        can.itemColls.Add(new ColliderData(bin.coll!, bin));
        can.CheckColls();
        // These hold before a frame runs. The destroy flag is what a touch meets in the meantime,
        // while the can is still visible and moving.
        Assert.True(can.isDestroy);
        Assert.Same(bin, can.parentItem);
        Assert.True(can.Node.IsTweening());

        can.TouchDown(Finger(1, 2));
        // Grabbing the can now would pull it out of a removal already under way, so the touch must
        // not start a drag.
        Assert.False(can.isDrag);

        // Half a second ends the tween, leaving the can at a y scale of 0.2 on the bin's destroy
        // point, with one removal event and one shake of the bin.
        host.Frames(30);
        Assert.False(can.Node.IsTweening());
        Assert.Equal(0.2f, can.Node.LocalScale.Y, 3);
        Assert.Equal(0.5f, can.Node.Position.Y, 3);     // the bin's destroy point
        Assert.Equal([1002u], removed);
        Assert.Equal(1, bin.shakes);
    }

    /// <summary>
    /// No ground is built here, so the search below the kite finds nothing.
    /// </summary>
    [Fact]
    public void An_object_without_ground_below_logs_and_keeps_its_place()
    {
        using var host = LogLines.Host(out var log);
        Place(3);
        var kite = PlaySet.Thing(PlaySet.ThingKind("kite"), new Vec2(4, 7), 1001);
        kite.CheckColls();
        // The exact text is checked: it names the object, the map id and the position with two
        // decimals, which is what a reader of the log needs to find the object.
        Assert.True(log.Has("物品未找到可以放置的地表kite 地图ID：3 位置：(4.00, 7.00, 0.00)"));
        Assert.Equal((4f, 7f), (kite.archiveData!.x, kite.archiveData.y));
        Assert.Equal(3, kite.archiveData.mapId);
    }

    /// <summary>
    /// Covers the whole stay in water: entering, the derived float values, the bobbing, and the
    /// return of the pooled effect when the object goes.
    /// </summary>
    [Fact]
    public void A_toy_released_over_water_floats_with_a_water_line_that_goes_back_to_the_pool()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Place(4);
        var pool = GamePoolManager.Instance;
        var template = new SceneNode("efc_water_wave");
        // The pool must know this path before the duck enters the water, because its water line is
        // spawned from there.
        pool.InitPrefabPool(PathConst.EFFECT + "efc_water_wave", template, 0, 4, 4, 1);
        var pond = PlaySet.Host<TestWater>(Items.Kind("pond", d => { d.scriptType = ItemScriptTypeConst.WATER; d.canPlaceTypes = [1]; }), new Vec2(0, 0), 1001);
        var duck = PlaySet.Thing(PlaySet.ThingKind("duck", d => d.floatRange = 0.3f), new Vec2(0.2f, 1.6f), 1002);
        host.Frame();
        // Sets a known shader first, so the check for the water shader below proves that entering
        // the water swapped it.
        duck.sprites![0].Material = duck.sprites[0].Material.WithShader(ShaderConst.Lit);
        duck.platformColls.Add(new ColliderData(pond.platforms![0].Get<Engine.Physics.BoxCollider>()!, pond));
        duck.CheckColls();

        Assert.Same(pond, duck.parentItem);
        Assert.True(duck.inWater);
        Assert.Equal(1f, duck.waterHeight, 3);
        // The duck is 0.5 high, so it bobs by 0.05 each way. The kind's floatRange of 0.3 is
        // instead the share of its height that sinks: floatY = 1 - 0.5 * 0.3 = 0.85.
        Assert.Equal(0.05f, duck.floatRange, 4);           // a tenth of its height
        Assert.Equal(1f - 0.5f * 0.3f, duck.floatY, 4);
        Assert.NotNull(duck.waterLine);
        Assert.Equal(ShaderConst.WATER, duck.sprites![0].Material.Shader);

        // Two seconds let the entry motion settle, so the heights collected afterwards come from
        // the bobbing alone.
        host.Frames(120);
        var ys = new List<float>();
        for (var i = 0; i < 420; i++)
        {
            host.Frame();
            ys.Add(duck.Node.Position.Y);
        }
        // The outer bounds cap the bob at 0.05 plus rounding, and the inner ones demand a swing of
        // at least 0.03 each way, so a duck lying still fails too.
        Assert.InRange(ys.Min(), duck.floatY - 0.051f, duck.floatY - 0.03f);
        Assert.InRange(ys.Max(), duck.floatY + 0.03f, duck.floatY + 0.051f);

        // Keeps its own reference, so the pool can be asked about this node after the duck is
        // destroyed.
        var line = duck.waterLine!;
        duck.DestroySelf();
        Assert.False(pool.spawnPool.IsSpawned(line));
    }

    [Fact]
    public void Hand_moves_forget_the_old_holder_slides_from_below_end_at_once_and_a_groundless_new_object_joins_the_place()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var place = Place(6);
        var hat = PlaySet.Thing(PlaySet.ThingKind("hat"), new Vec2(0, 0), 1001);
        var shelf = PlaySet.Host<BaseItem>(PlaySet.TableKind(), new Vec2(3, 0), 1002);
        // Writes a former holder into both the object and its record, because the two copies must
        // be cleared together; one left behind could return with the next save.
        void Remember(BaseItem item)
        {
            item.putParentItemIndex = item.archiveData!.putParentItemIndex = 1500;
            item.putParentItemAttachType = item.archiveData.putParentItemAttachType = (int)BaseItem.AttachType.PutHead;
        }
        Remember(hat);
        hat.TouchDown(Finger(0, 0));
        Assert.Equal((0u, 0u), (hat.putParentItemIndex, hat.archiveData!.putParentItemIndex));
        hat.TouchUp(Finger(0, 0));
        // The touch has just cleared the link, so it is set again to show that attaching to a
        // shelf clears it as well.
        Remember(hat);
        shelf.AttachItem(hat, DepthType.Front, BaseItem.AttachType.Place, false);
        Assert.Equal(0u, hat.archiveData.putParentItemIndex);
        Assert.Equal(0, hat.archiveData.putParentItemAttachType);

        var slider = PlaySet.Thing(PlaySet.ThingKind("sled"), new Vec2(-4, -1), 1003);
        // The target at y = 0 lies above the start at y = -1, so there is nothing to slide down
        // and the object must rest at the target height after one frame.
        slider.StartSlide(new Vec2(-2, 0), false, shelf);
        host.Frame();
        Assert.True(slider.IsStatic());
        Assert.Equal(0f, slider.Node.Position.Y, 4);

        var made = PlaySet.Thing(PlaySet.ThingKind("balloon"), new Vec2(-8, 5), 1004);
        // Map id 0 stands for an object not yet in a place. Though no ground lies below it, the
        // drop must still write the current map and the scene layer into the record.
        made.archiveData!.mapId = 0;
        made.DropDown(new Vec3(-8, 5, 0), true);
        Assert.Equal(place.mapId, made.archiveData.mapId);
        Assert.Equal(GameConst.LAYER_SCENE, made.archiveData.layer);
    }

    /// <summary>
    /// Each row releases one object while it touches four body parts together, and the outcome
    /// shows which part took it and where it was sent.
    /// </summary>
    [Theory]
    [InlineData("food", 0, "eaten")]             // a mouth and a face both touched: eating comes first
    [InlineData("hat", ItemScriptTypeConst.ANIMAL_B, "glide 0.1 0")]
    [InlineData("hat", ItemScriptTypeConst.CHARACTER, "glide 0.1 0.3")]
    [InlineData("cup", 0, "glide 0.4 0.2")]      // taken into a hand
    public void Parts_take_a_released_object_in_their_order(string what, int ownerScript, string expected)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Place();
        var removed = RemovedItems();
        var owner = PlaySet.Make<PartOwner>(Items.Kind("owner", d => d.scriptType = ownerScript), 1001, Vec2.Zero);
        var kind = PlaySet.ThingKind(what, d =>
        {
            d.canEat = d.canPutFace = what == "food";
            d.canPutHead = what == "hat";
            d.canHold = what == "cup";
            (d.putHeadX, d.putHeadY, d.holdX, d.holdY) = (0.1f, 0.3f, 0.4f, 0.2f);
        });
        var dropped = PlaySet.Thing(kind, new Vec2(0, 1), 1002);
        // Face is added before Mouth on purpose: the food can go to either, and it is still eaten,
        // so the order of contacts does not decide.
        foreach (var type in new[] { ItemComponentTrigger.Type.Face, ItemComponentTrigger.Type.Mouth, ItemComponentTrigger.Type.Head, ItemComponentTrigger.Type.RightHand })
        {
            var part = Items.Child(owner.model!, type.ToString());
            var box = part.Add<Engine.Physics.BoxCollider>();
            var trigger = part.Add<ItemComponentTrigger>();
            // The callback tries to attach the object to the owner and returns the part's node as
            // the target, or null when the owner refuses.
            trigger.Init(owner, type, null, null, (item, t) => owner.AttachItem(item, DepthType.Front, BaseItem.AttachType.PutHead, false) ? t.Node : null);
            dropped.itemCompColls.Add(new ColliderData(box, trigger));
        }
        dropped.CheckColls();

        // Folds the result into one string: removal wins, then a glide with its local end point.
        // The invariant culture keeps 0.1 from turning into 0,1. For a hat the end y is 0.3 on a
        // character but 0 on the other owner.
        var outcome = removed.Contains(1002u) ? "eaten"
            : dropped.moveAnimType == BaseItem.MoveAnimType.MoveToLocalPoint
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"glide {dropped.moveEndPoint.X} {dropped.moveEndPoint.Y}")
                : "none";
        Assert.Equal(expected, outcome);
        Assert.Equal(expected == "eaten", owner.eaten.Contains(what));
    }

    /// <summary>
    /// The strip is 4 wide and centred on 0, so it ends at -2 and 2. A box of width 1 at x = 1.8
    /// reaches 2.3, so a clamped right end pushes it back to 1.5.
    /// </summary>
    [Theory]
    [InlineData("Ground_R", 1.8f, 1f, true, 1.5f)]    // overhangs the clamped right end: pushed left
    [InlineData("Ground_L", 1.8f, 1f, true, 1.8f)]    // only the left end clamps
    [InlineData("Ground_L", -1.8f, 1f, true, -1.5f)]
    [InlineData("Ground_LR", -1.8f, 1f, true, -1.5f)]
    [InlineData("Ground", 1.8f, 1f, true, 1.8f)]      // a plain strip never clamps
    [InlineData("Ground_LR", 0f, 5f, false, 0f)]      // wider than the strip: refused
    public void The_edge_rule_keeps_objects_on_clamped_strip_ends(string strip, float x, float width, bool found, float restX)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        PlaySet.Ground(strip, 4f);
        var box = PlaySet.Make<BaseItem>(PlaySet.ThingKind("box"), 1001, new Vec2(x, 0), m => m.Get<Engine.Physics.BoxCollider>()!.Size = new Vec2(width, 0.5f));
        var r = box.CheckPlatform(box.GetPosition(), LayerConst.GROUND, null, false, true, 0f);
        Assert.Equal(found, r.result);
        if (found) Assert.Equal((restX, PlaySet.GroundTop), (r.position.X, r.position.Y));
    }

    /// <summary>
    /// A platform with the point attach type holds an object at its "Point" child, not where it was
    /// let go, and reports PlacePoint in place of Place.
    /// </summary>
    [Fact]
    public void A_coat_released_over_a_hanger_hangs_below_its_point()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Place();
        var hangerKind = Items.Kind("hanger", d => { d.canPlaceTypes = [1]; d.placeAttachType = GameConst.ATTACH_TYPE_POINT; d.type = ItemTypeConst.HANGER; });
        var hanger = PlaySet.Host<BaseItem>(hangerKind, new Vec2(0, 0), 1001);
        // The child must exist before CheckColls runs, since the coat's resting position is taken
        // from it.
        Items.Child(hanger.platforms![0], "Point").LocalPosition = new Vec3(0.2f, 1.5f, 0);
        var coat = PlaySet.Thing(PlaySet.ThingKind("coat"), new Vec2(0.5f, 1.2f), 1002);
        coat.platformColls.Add(new ColliderData(hanger.platforms[0].Get<Engine.Physics.BoxCollider>()!, hanger));
        coat.CheckColls();
        Assert.Same(hanger, coat.parentItem);
        Assert.Equal(BaseItem.AttachType.PlacePoint, coat.attachType);
        host.Frames(120);
        // The coat moves from x = 0.5 to the point's 0.2; its height is the point's 1.5 plus the
        // constant offset for hung coats.
        Assert.Equal(0.2f, coat.Node.Position.X, 3);
        Assert.Equal(1.5f + BaseItem.COAT_HANGER_Y, coat.Node.Position.Y, 3);
    }

    /// <summary>
    /// Accepts food, face items and head items without conditions, so the outcome depends on the
    /// order of the parts and the kind's flags, not on a refusal by the owner.
    /// </summary>
    sealed class PartOwner : BaseItem
    {
        public readonly List<string> eaten = new();
        public override bool CanEatThings() => true;
        public override void EatThings(BaseItem eatItem) => eaten.Add(eatItem.itemData.id);
        public override bool CanPutFace() => true;
        public override bool CanPutHead(BaseItem item) => true;
    }

    sealed class TapCounter : BaseItem
    {
        /// <summary>
        /// Not readonly, because the test swaps in its own list and then reads the calls from
        /// there.
        /// </summary>
        public List<string> taps = new();
        public override void QuicklyTouch(TouchEventData touchEventData) => taps.Add("tap");
        public override void DoubleTouch(TouchEventData touchEventData) => taps.Add("double");
    }

    /// <summary>
    /// Counts calls of the completion hook, so a test can tell a fall that ended through it from
    /// one that ended by rebounding.
    /// </summary>
    sealed class FallProbe : BaseItem
    {
        public int completed;
        public override void FreeFallComplete() => completed++;
    }
}
