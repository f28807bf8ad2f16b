/*
 * Runs people scenarios against the booted game: each test boots a driver through the nested Game
 * class, enters a place by its map id, finds living items by id and then checks attachment, pose,
 * layer and position. Most actions are simulated touches, with frames run afterwards so that
 * movement and falling can finish; some steps call the item directly to set up an exact condition.
 * Two tests boot the game twice over one temporary folder and compare item indexes and parents,
 * which shows that the state survives a restart. A place has to be entered before any item, person
 * or drawer is looked up.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The townsfolk in the places of the built content pack, moved by touches through the headless host.</summary>
public class PeopleScenarioTests
{
    /// <summary>
    /// Holds one booted game and copies the driver's host, log, controller and scene into fields,
    /// so these stay the same objects for its whole life. Disposing it disposes the driver, which
    /// is why a restart is written as two using blocks, one after the other, over the same folder.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly GameDriver game;
        public readonly HeadlessHost host;
        public readonly SceneController clr;
        public readonly Scene scene;
        public readonly LogLines log;

        public Game(string? dataFolder = null)
        {
            game = GameDriver.Boot(dataFolder: dataFolder);
            host = game.Host;
            log = game.Log;
            clr = game.Clr;
            scene = game.Scene;
        }

        public void Enter(int mapId) => game.Enter(mapId);

        /// <summary>
        /// Single throws when no living item or more than one has the id, so each lookup also
        /// proves that the person exists exactly once in the scene. Items that are no longer alive
        /// may still be listed and are skipped. Subclasses of CharacterItem are accepted.
        /// </summary>
        public CharacterItem Person(string id) =>
            Assert.IsType<CharacterItem>(scene.items.Single(i => i.itemData.id == id && i.IsAlive), exactMatch: false);

        /// <summary>
        /// Compares horizontal distance only, so the x passed in picks one of several items with
        /// the same id whatever their heights. It throws when no living item has the id, and on a
        /// tie the one listed first wins.
        /// </summary>
        public BaseItem Nearest(string id, float x) =>
            scene.items.Where(i => i.itemData.id == id && i.IsAlive).OrderBy(i => MathF.Abs(i.GetPosition().X - x)).First();

        public void Look(float x) => game.Look(x, frames: 2);

        public static Vec2 Screen(Vec2 world) => GameDriver.ToScreen(world);

        public void Tap(Vec2 world) => game.Tap(world, after: 2);

        /// <summary>
        /// Needs an entered place, because the drawer and its button are used without a null check.
        /// The 40 frames give the drawer time to open, and the assertion stops the test here if it
        /// did not, before a later touch on a person in the column misses.
        /// </summary>
        public void OpenDrawer()
        {
            Tap(new Vec2(scene.storageBox!.btn!.Position.X, scene.storageBox.btn.Position.Y));
            host.Frames(40);
            Assert.True(scene.storageBox.isOpen);
        }

        /// <summary>Presses at <paramref name="from"/>, moves the finger to <paramref name="to"/> over some frames, holds, lets go.</summary>
        public void Drag(Vec2 from, Vec2 to, int settle = 120) => game.Drag([from, to], steps: 24, press: 2, hold: 10, settle: settle, track: true);

        public void Dispose() => game.Dispose();

        public string[] Errors() => game.Errors();
    }

    /// <summary>
    /// A point on the torso to grab or aim at: 1.3 units above the person's position, multiplied by
    /// the current world scale. At a scale of 0.5 that is 0.65 units, so the same helper works
    /// wherever the person is shown at another size.
    /// </summary>
    static Vec2 BodyOf(BaseItem person) => new(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);

    /// <summary>
    /// The first session moves one person from drawer to armchair to bed, then leaves and re-enters
    /// the place. The second session boots again on the same folder and expects the same bed, pose
    /// and index.
    /// </summary>
    [Fact]
    public void A_person_from_the_drawer_sits_on_an_armchair_lies_in_a_ward_bed_and_is_found_there_after_leaving_and_restarting()
    {
        using var folder = new TempFolder("people");
        var data = folder.Path;
        // Declared outside both sessions because objects do not survive a restart; the index is
        // what identifies the same stored person afterwards.
        uint index;
        using (var g = new Game(data))
        {
            g.Enter(1);
            // Noah lies in the first ward bed from the start, at its lie point.
            var noah = g.Person("character4");
            Assert.Equal(BaseItem.AttachType.LieLeft, noah.attachType);
            // The last argument is the number of decimals compared, here two, so tiny float
            // differences from placing the person do not fail the check.
            Assert.Equal(noah.parentItem!.GetLiePoint().Position.X, noah.GetPosition().X, 2);
            Assert.Equal(Face.State.Sleep, noah.face!.state);
            var mia = g.Person("character1");
            Assert.Equal(GameConst.LAYER_STORAGE_BOX, mia.archiveData!.layer);
            Assert.Contains(mia, g.scene.storageBox!.items);
            index = mia.archiveData.index;

            var chair = g.Nearest("people_armchair", 71.9f);
            g.Look(chair.GetPosition().X);
            // The view is moved to the chair first and the drawer opened second. The person's body
            // point is read only when the drag below starts, so it is taken from the opened
            // column.
            g.OpenDrawer();
            g.Drag(BodyOf(mia), new Vec2(chair.GetPosition().X, chair.GetPosition().Y + 2.2f));
            Assert.Same(chair, mia.parentItem);
            Assert.Equal(BaseItem.AttachType.Sit, mia.attachType);
            Assert.DoesNotContain(mia, g.scene.storageBox.items);
            Assert.Equal(1, mia.archiveData.mapId);
            // A seated person's position is not the seat point itself but lies SIT_Y_GAP below it.
            Assert.Equal(chair.GetSitPoint().Position.Y - CharacterItem.SIT_Y_GAP, mia.GetPosition().Y, 2);
            Assert.Equal(Leg.State.Sit, mia.leftLeg!.state);
            Assert.Equal(Leg.State.Sit, mia.rightLeg!.state);
            // The hips rest on the seat, the feet hang to the floor.
            var seat = chair.platforms![0].Find("Surface")!.Position.Y;
            // The leg's origin may lie from 0.15 below to 0.05 above the seat surface; outside
            // that band the person would appear sunk into the chair or floating over it.
            Assert.InRange(mia.leftLeg.transform!.Position.Y, seat - 0.15f, seat + 0.05f);

            var bed = g.Nearest("people_ward_bed", 75f);
            // The person is dragged straight from the chair to the bed, so this also covers being
            // released from one parent and attached to another in a single gesture.
            g.Drag(BodyOf(mia), new Vec2(bed.GetPosition().X, bed.GetPosition().Y + 2.2f));
            Assert.Same(bed, mia.parentItem);
            Assert.Equal(BaseItem.AttachType.LieLeft, mia.attachType);
            Assert.Equal(90f, mia.Node.RotationZ, 0);
            Assert.Equal(Face.State.Sleep, mia.face!.state);
            Assert.Equal(Leg.State.LieLeft, mia.leftLeg.state);

            // Leaving and coming back: still lying in the same bed.
            g.Enter(2);
            // Going to another place and back makes the scene load this one again, so the person
            // is looked up afresh and matched by index instead of through the earlier variable.
            g.Enter(1);
            var back = g.Person("character1");
            Assert.Equal(index, back.archiveData!.index);
            Assert.Equal("people_ward_bed", back.parentItem?.itemData.id);
            Assert.Equal(BaseItem.AttachType.LieLeft, back.attachType);
            Assert.Equal(Face.State.Sleep, back.face!.state);
            g.clr.ChangeScene(SceneType.MAP_VIEW);
            // The change of scene needs frames to complete, so the game runs until the map is
            // gone. Only then are the errors read, which includes any raised while leaving.
            g.game.Until(() => g.scene.map == null);
            Assert.Empty(g.Errors());
        }
        using (var g = new Game(data))
        {
            g.Enter(1);
            var again = g.Person("character1");
            Assert.Equal(index, again.archiveData!.index);
            Assert.Equal("people_ward_bed", again.parentItem?.itemData.id);
            Assert.Equal(BaseItem.AttachType.LieLeft, again.attachType);
            Assert.Equal(90f, again.Node.RotationZ, 0);
            Assert.Empty(g.Errors());
        }
    }
    /// <summary>
    /// A grab or release point at a fixed height over an item's position. Unlike BodyOf it ignores
    /// the item's scale.
    /// </summary>
    static Vec2 Above(BaseItem item, float dy) => new(item.GetPosition().X, item.GetPosition().Y + dy);

    /// <summary>
    /// The same kind of point for a bare node such as an arm or a head. The node must exist; null
    /// throws here.
    /// </summary>
    static Vec2 WorldOf(SceneNode? node, float dy = 0f) => new(node!.Position.X, node.Position.Y + dy);

    /// <summary>
    /// Follows garments through two swaps of the top and one of the trousers, then puts a ball in a
    /// hand and a cap on a head in another place. The indexes noted in the first session find the
    /// same objects in the second.
    /// </summary>
    [Fact]
    public void Tops_on_the_body_and_trousers_on_a_leg_dress_a_person_and_a_ball_is_held_in_the_hand_all_kept_after_restarting()
    {
        using var folder = new TempFolder("people");
        var data = folder.Path;
        uint hoodieIndex, ballIndex, capIndex;
        using (var g = new Game(data))
        {
            g.Enter(2);
            var mum = g.Person("character5");
            // The numbers match the endings of the garment ids: top 4 comes off later as tops_4
            // and trousers 2 as pants_2.
            Assert.Equal((4, 2), (mum.GetTopsId(), mum.GetPantsId()));
            var hoodie = Assert.IsType<ClothingItem>(g.Nearest("tops_3", 40.0f));
            hoodieIndex = hoodie.archiveData!.index;
            Assert.Equal("people_hanger", hoodie.parentItem?.itemData.id);
            Assert.Equal(ClothingItem.State.Unfold, hoodie.state);
            g.Look(42f);

            // Over a hand only, the garment is not worn; over the body it is.
            g.Drag(Above(hoodie, 0.4f), BodyOf(mum));
            Assert.Equal(3, mum.GetTopsId());
            Assert.Same(mum, hoodie.parentItem);
            Assert.Equal(BaseItem.AttachType.Wear, hoodie.attachType);
            // A worn top stays alive as a hidden child of the person. That is why the very same
            // hoodie object can come out again later.
            Assert.False(hoodie.Node.ActiveSelf);
            // The blouse she wore comes out as a folded garment on the floor below her.
            var blouse = Assert.IsType<ClothingItem>(g.scene.items.Single(i => i.itemData.id == "tops_4" && i.IsAlive));
            Assert.Null(blouse.parentItem);
            Assert.Equal(ClothingItem.State.Fold, blouse.state);
            Assert.Equal(1.2f, blouse.GetPosition().Y, 1);
            Assert.Equal(2, blouse.archiveData!.mapId);

            var jeans = g.Nearest("pants_1", 41.0f);
            // Aims at the left leg, 0.4 units below its origin at the person's scale, since
            // trousers are put on by letting go over a leg and not over the torso.
            g.Drag(Above(jeans, 0.3f), WorldOf(mum.leftLeg!.transform, -0.4f * mum.Node.LossyScale.Y));
            Assert.Equal(1, mum.GetPantsId());
            // Trousers are handled differently from the top: the jeans object ends when they are
            // put on, only their number stays with the person, and the old pair appears as a
            // pants_2 item.
            Assert.False(jeans.IsAlive);
            var trousers = g.scene.items.Single(i => i.itemData.id == "pants_2" && i.IsAlive);
            Assert.Equal(1.2f, trousers.GetPosition().Y, 1);

            // Dressed again, the worn hoodie itself falls out, shown and folded. (She stands on the garments she
            // shed, so she steps aside first.)
            // The trousers lie on top of the blouse: they are put aside.
            g.Drag(BodyOf(mum), BodyOf(mum) - new Vec2(2.5f, 0));
            Assert.Equal(1.2f, mum.GetPosition().Y, 1);
            g.Drag(Above(trousers, 0.15f), Above(trousers, 0.6f) + new Vec2(1.5f, 0));
            // More than one unit between the two garments makes sure that the next touch picks up
            // the blouse and not the trousers that were lying on it.
            Assert.True(MathF.Abs(trousers.GetPosition().X - blouse.GetPosition().X) > 1f);
            g.Drag(Above(blouse, 0.2f), BodyOf(mum));
            Assert.Equal(4, mum.GetTopsId());
            // Putting on the blouse must undo every part of the hoodie's worn state: the parent is
            // cleared, the node is shown again and the garment is folded.
            Assert.Null(hoodie.parentItem);
            Assert.True(hoodie.Node.ActiveSelf);
            Assert.Equal(ClothingItem.State.Fold, hoodie.state);
            Assert.Same(mum, blouse.parentItem);

            g.Enter(1);
            var vet = g.Person("character10");
            // A ball is rolled to the floor beside the vet first.
            var ball = g.Nearest("ball_beach", vet.GetPosition().X);
            ballIndex = ball.archiveData!.index;
            // The ball is detached before it is moved, because it may start out attached to
            // another item. It is then set 1.6 units to the vet's left and dropped, and 90 frames
            // let it land.
            ball.parentItem?.ReleaseAttachItem(ball);
            ball.SetPosition(vet.GetPosition().X - 1.6f, 2.5f, ball.GetPosition().Z);
            ball.DropDown(ball.GetPosition(), false);
            g.host.Frames(90);
            g.Look(vet.GetPosition().X);
            // Read after the fall, as the grab point has to follow where the ball came to rest.
            var from = Above(ball, 0.2f);
            g.Drag(from, WorldOf(vet.leftHand!.lowerArm, -0.25f));
            Assert.Same(vet, ball.parentItem);
            Assert.Equal(BaseItem.AttachType.LeftHandTake, ball.attachType);
            Assert.Same(ball, vet.leftHand.takeItem);
            // Three links have to agree for a held item: its parent item, the hand's takeItem and
            // the node's parent, which is the hand's take point.
            Assert.Same(vet.leftHand.takePoint, ball.Node.Parent);
            Assert.Equal(Hand.State.Take, vet.leftHand.state);

            // A cap let go on the head is worn there and makes the vet taller in the drawer's column.
            var cap = g.Nearest("pets_cap", vet.GetPosition().X);
            capIndex = cap.archiveData!.index;
            // The cap is brought to the floor the same way as the ball, so that it too is picked
            // up by a touch from a known spot.
            cap.parentItem?.ReleaseAttachItem(cap);
            cap.SetPosition(vet.GetPosition().X - 1.6f, 2.5f, cap.GetPosition().Z);
            cap.DropDown(cap.GetPosition(), false);
            g.host.Frames(90);
            // Measured with the ball already in the hand, so the comparison after the drag
            // concerns the cap alone.
            var height = vet.characterHeight;
            g.Drag(Above(cap, 0.15f), WorldOf(vet.head!.transform, 1.0f));
            Assert.Same(vet, cap.parentItem);
            Assert.Equal(BaseItem.AttachType.PutHead, cap.attachType);
            Assert.Same(vet.head.transform, cap.Node.Parent);
            Assert.True(vet.characterHeight >= height);
            g.clr.ChangeScene(SceneType.MAP_VIEW);
            g.game.Until(() => g.scene.map == null);
            Assert.Empty(g.Errors());
        }
        using (var g = new Game(data))
        {
            g.Enter(2);
            var mum = g.Person("character5");
            // The first session ended with the blouse back on and the jeans kept, hence top 4 and
            // trousers 1, although top 3 was worn in between.
            Assert.Equal((4, 1), (mum.GetTopsId(), mum.GetPantsId()));
            Assert.Equal("tops_4", mum.childItems.Single(c => c.attachType == BaseItem.AttachType.Wear).itemData.id);
            // The hoodie is found by its saved index and must be loose. Together with the two
            // checks on trousers this shows that shed garments are stored and that the used jeans
            // do not return.
            var hoodie = g.scene.GetItem(hoodieIndex);
            Assert.NotNull(hoodie);
            Assert.Null(hoodie!.parentItem);
            Assert.Single(g.scene.items, i => i.itemData.id == "pants_2" && i.IsAlive);
            Assert.DoesNotContain(g.scene.items, i => i.itemData.id == "pants_1" && i.IsAlive);

            g.Enter(1);
            var vet = g.Person("character10");
            var ball = g.scene.GetItem(ballIndex);
            Assert.Same(vet, ball!.parentItem);
            Assert.Same(ball, vet.leftHand!.takeItem);
            Assert.Same(vet.leftHand.takePoint, ball.Node.Parent);
            Assert.Same(vet.head!.transform, g.scene.GetItem(capIndex)!.Node.Parent);
            Assert.Empty(g.Errors());
        }
    }
    /// <summary>Where the stored lists hold the person: every place's list, the drawer and the transports.</summary>
    static int StoredCount(string id)
    {
        // Counts stored records, not scene objects. A lost person gives 0, and one stored twice,
        // in the same list or in two different ones, gives 2, so 1 is the only correct result.
        var m = MapleLane.Game.Model.SceneModel.Instance;
        return m.mapsData.Values.Sum(l => l.Count(r => r.itemData.id == id)) + m.storageboxData.Count(r => r.itemData.id == id)
            + m.elevatorData.Count(r => r.itemData.id == id) + m.estateCarData.Count(r => r.itemData.id == id)
            + m.cableCarData.Count(r => r.itemData.id == id);
    }

    /// <summary>
    /// Covers two risky moments of a drag: returning to the drawer before the finger lifts, and
    /// changing the scene while the finger is still down.
    /// </summary>
    [Fact]
    public void A_person_let_go_over_the_drawer_again_or_held_while_the_place_is_left_is_never_lost_or_doubled()
    {
        using var g = new Game();
        g.Enter(3);
        g.OpenDrawer();
        var box = g.scene.storageBox!;
        // The person in the middle of the column, well inside the view.
        var sam = Assert.IsType<CharacterItem>(box.items.OrderBy(p => MathF.Abs(BodyOf(p).Y - 5f)).First());
        // Sam is chosen by height on the screen, not by name, so the id is kept for the later
        // counts and lookups.
        var id = sam.itemData.id;
        var inBox = box.items.Count;
        var start = BodyOf(sam);
        // Only the X of this centre is used, as the point to aim for; the release keeps the height
        // at which the person was picked up.
        var floor = box.floorColl!.RefreshWorldBox().Center;

        // Out into the place and back over the open drawer: it joins the column again.
        g.host.Touch(0, Game.Screen(start));
        // The touches are sent frame by frame instead of through Drag, because the state has to be
        // checked halfway while the finger is still down.
        g.host.Frames(2);
        for (var i = 1; i <= 20; i++)
        {
            // Moves six units to the left in twenty steps of 0.3, so the person is carried across
            // the drawer's edge instead of jumping over it.
            g.host.Touch(0, Game.Screen(start - new Vec2(6f * i / 20f, 0)));
            g.host.Frame();
        }
        // The move to the scene layer happens during the drag, not at release: the person has
        // already left the column while still held.
        Assert.Equal(GameConst.LAYER_SCENE, sam.archiveData!.layer);
        Assert.DoesNotContain(sam, box.items);
        for (var i = 1; i <= 20; i++)
        {
            g.host.Touch(0, Game.Screen(Vec2.Lerp(start - new Vec2(6f, 0), new Vec2(floor.X, start.Y), i / 20f)));
            g.host.Frame();
        }
        g.host.Frames(5);
        g.host.Release(0, Game.Screen(new Vec2(floor.X, start.Y)));
        g.host.Frames(60);
        Assert.Equal(GameConst.LAYER_STORAGE_BOX, sam.archiveData.layer);
        // A person in the drawer belongs to no place, which is stored as map id 0.
        Assert.Equal(0, sam.archiveData.mapId);
        Assert.Contains(sam, box.items);
        Assert.Equal(inBox, box.items.Count);

        // Held out of the drawer while the place is left: the person stays in this place, once.
        start = BodyOf(sam);
        g.host.Touch(0, Game.Screen(start));
        g.host.Frames(2);
        for (var i = 1; i <= 20; i++)
        {
            // This time the finger goes seven units left and one down; at step 10 it is 3.5 left
            // and 0.5 down. No release follows, so the person is still held when the scene
            // changes.
            g.host.Touch(0, Game.Screen(start - new Vec2(7f * i / 20f, 1f * i / 20f)));
            g.host.Frame();
        }
        Assert.True(sam.isDrag);
        g.clr.ChangeScene(SceneType.MAP_VIEW);
        g.game.Until(() => g.scene.map == null);
        // The finger lifts only after the place is gone. This late release must not store the
        // person a second time, which the counts below check.
        g.host.Release(0, Game.Screen(start));
        g.host.Frames(2);
        Assert.Equal(1, StoredCount(id));
        // Checks characters 1 to 16 as well, so a person lost or doubled as a side effect is also
        // noticed.
        foreach (var person in Enumerable.Range(1, 16).Select(n => "character" + n)) Assert.Equal(1, StoredCount(person));
        g.Enter(3);
        var back = g.Person(id);
        Assert.Equal(GameConst.LAYER_SCENE, back.archiveData!.layer);
        Assert.Equal(3, back.archiveData.mapId);
        // The person was left hanging in the air but is found at floor height after the place is
        // entered again.
        Assert.Equal(1.2f, back.GetPosition().Y, 1);
        Assert.Empty(g.Errors());
    }

    /// <summary>
    /// Feeds a person directly through EatThings, so no touch or mouth position plays a part, and
    /// uses frame counts on both sides of the delay to pin down when the cure arrives.
    /// </summary>
    [Fact]
    public void Poison_makes_a_person_ill_and_a_pill_cures_it_one_second_later_while_a_pill_before_poison_cures_nothing()
    {
        using var g = new Game();
        g.Enter(1);
        var nurse = g.Person("character11");
        // Poison and pill are built here from minimal kinds: the poison is marked by a flag, the
        // pill by its item type.
        var poison = Items.Make(Items.Kind("poison", d => d.isPoison = true), 9001);
        var pill = Items.Make(Items.Kind("pill", d => d.type = ItemTypeConst.PILL), 9002);
        g.host.Frames(30);

        nurse.EatThings(poison);
        Assert.True(nurse.isIll);
        Assert.Equal(Face.State.Eat, nurse.face!.state);
        var illEyes = nurse.face.eye!.Find("Sprite")!.Get<MapleLane.Engine.Rendering.SpriteView>()!.Sprite;
        Assert.Equal("face_eye_ill", illEyes?.Name);
        nurse.EatThings(pill);
        // At sixty frames a second, 50 frames are about 0.83 s and the 20 that follow make about
        // 1.17 s, so the cure must fall between the two checks.
        g.host.Frames(50);
        Assert.True(nurse.isIll);
        g.host.Frames(20);
        Assert.False(nurse.isIll);
        Assert.Equal(Face.State.Happy, nurse.face.state);

        // The pill first, then poison within the second: the cure is called off.
        nurse.IsIll(true);
        nurse.EatThings(pill);
        g.host.Frames(20);
        nurse.EatThings(poison);
        // 110 frames after the pill its second is well over, so a cure that was still pending
        // would have shown by now.
        g.host.Frames(90);
        Assert.True(nurse.isIll);

        // A healthy person with a painted head: only red or green together with blue counts as paint to cure.
        nurse.IsIll(false);
        nurse.ChangeHeadColor(new Rgba32(255, 0, 0, 255));
        nurse.EatThings(pill);
        // A waitCure of 0 means that no cure is pending: pure red without blue gives the pill
        // nothing to do.
        Assert.Equal(0f, nurse.waitCure);
        nurse.ChangeHeadColor(new Rgba32(255, 0, 10, 255));
        nurse.Cure();
        g.host.Frames(70);
        // With a little blue added the cure runs: the stored head colour becomes fully transparent
        // and the head shows the body colour again.
        Assert.Equal(new Rgba32(0, 0, 0, 0), nurse.headColor);
        Assert.Equal(nurse.GetBodyColor(), nurse.head!.color);
    }
    /// <summary>
    /// Sets the scene's target and move type by hand, so that both kinds of movement can be checked
    /// one frame at a time.
    /// </summary>
    [Fact]
    public void The_drawer_column_follows_the_finger_and_springs_back_without_overshooting_at_long_frame_times()
    {
        using var g = new Game();
        g.Enter(4);
        g.OpenDrawer();
        var box = g.scene.storageBox!;
        Assert.True(box.boxHeight > 10.24f);
        // A third of a second per frame makes any step that depends on time very large, which is
        // where a spring would overshoot its target.
        g.host.FrameTime = 1f / 3f;
        g.scene.targetSBY = box.CalBoxMoveY(100f);
        // The request for 100 is limited to boxMoveMaxY, the furthest the column may be pulled.
        Assert.Equal(box.boxMoveMaxY, g.scene.targetSBY);
        g.scene.sbMoveType = Scene.StorageBoxMoveType.Follow;
        g.host.Frame();
        Assert.Equal(g.scene.targetSBY, box.GetBoxY());
        Assert.Equal(Scene.StorageBoxMoveType.Static, g.scene.sbMoveType);

        g.scene.targetSBY = box.CalBoxStaticY(box.GetBoxY());
        // At rest the limit is boxStaticMaxY, so a column pulled up to the moving limit has to
        // spring back to it.
        Assert.Equal(box.boxStaticMaxY, g.scene.targetSBY);
        g.scene.sbMoveType = Scene.StorageBoxMoveType.Elastic;
        for (var i = 0; i < 4; i++)
        {
            g.host.Frame();
            // Four frames cover about 1.33 s. In each the column must lie between the target and
            // the pulled position; a value below the target would be an overshoot.
            Assert.InRange(box.GetBoxY(), g.scene.targetSBY, box.boxMoveMaxY);
        }
        Assert.Equal(g.scene.targetSBY, box.GetBoxY());
        Assert.Equal(Scene.StorageBoxMoveType.Static, g.scene.sbMoveType);
    }
    /// <summary>
    /// Takes the blouse off its hanger first, which frees the hanger for the shorts later in the
    /// test.
    /// </summary>
    [Fact]
    public void A_garment_unfolds_while_carried_folds_on_the_floor_and_stays_unfolded_on_a_hanger()
    {
        using var g = new Game();
        g.Enter(3);
        g.Look(24.6f);
        var blouse = Assert.IsType<ClothingItem>(g.Nearest("tops_4", 24.1f));
        var shorts = Assert.IsType<ClothingItem>(g.Nearest("pants_7", 27.4f));
        Assert.Equal(ClothingItem.State.Unfold, blouse.state);
        Assert.Equal(ClothingItem.State.Fold, shorts.state);
        // A parameter text of the wrong shape is reported and read as none.
        shorts.itemData.scriptParams = "1,1";
        // The error is announced before the touch that provokes it, and the log is searched
        // afterwards to see that it was written just once.
        g.game.ExpectError("pants_7 衣服配置错误");

        // Kept now, because the blouse loses its parent as soon as it is dropped on the floor.
        var hanger = blouse.parentItem!;
        g.Drag(Above(blouse, 0.4f), new Vec2(29.5f, 2.0f));
        Assert.Null(blouse.parentItem);
        Assert.Equal(ClothingItem.State.Fold, blouse.state);
        Assert.Equal(1.2f, blouse.GetPosition().Y, 1);

        g.host.Touch(0, Game.Screen(Above(shorts, 0.15f)));
        // Three frames of holding are enough for the shorts to unfold; the finger has not moved
        // yet, so lifting alone causes it.
        g.host.Frames(3);
        Assert.Equal(ClothingItem.State.Unfold, shorts.state);
        Assert.Single(g.log.All, l => l.Contains("pants_7 衣服配置错误！", StringComparison.Ordinal));
        var to = WorldOf(hanger.GetPlacePoint(), -0.3f);
        for (var i = 1; i <= 24; i++)
        {
            g.host.Touch(0, Game.Screen(Vec2.Lerp(Above(shorts, 0.15f), to, i / 24f)));
            g.host.Frame();
        }
        g.host.Frames(10);
        g.host.Release(0, Game.Screen(to));
        g.host.Frames(120);
        Assert.Same(hanger, shorts.parentItem);
        Assert.Equal(ClothingItem.State.Unfold, shorts.state);
        // A hung garment sits at the hanger's place point shifted by COAT_HANGER_Y, not at the
        // point where the finger let go.
        Assert.Equal(hanger.GetPlacePoint().Position.Y + BaseItem.COAT_HANGER_Y, shorts.GetPosition().Y, 2);
    }

    /// <summary>
    /// Gives the sandals a contact with the same leg in both cases, so the height above the
    /// keeper's position alone decides: 0.1 puts them on, 0.3 does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, false)]
    public void Shoes_let_go_over_a_leg_are_put_on_only_near_the_feet(float above, bool putOn)
    {
        using var g = new Game();
        g.Enter(3);
        var keeper = g.Person("character12");
        var sandals = Assert.IsType<ShoesItem>(g.Nearest("shoes_5", 23.3f));
        var removed = new List<uint>();
        // Bound before the collision check so that the removal is not missed. The event carries
        // the item's index as a uint.
        GlobalEventSystem.Bind(GameEvent.REMOVE_ITEM, new EventObjectHandler(e => removed.Add((uint)e.parameters!)));
        var leg = keeper.componentTriggers.Single(t => t.type == ItemComponentTrigger.Type.LeftLeg);
        var p = keeper.GetPosition();
        sandals.SetPosition(p.X + 0.2f, p.Y + above, p.Z - 0.01f);
        // The contact is added by hand and CheckColls is called directly, so the result does not
        // depend on a drag or on the physics finding the overlap.
        sandals.itemCompColls.Add(new ColliderData(leg.Node.Get<MapleLane.Engine.Physics.BoxCollider>()!, leg));
        sandals.CheckColls();
        g.host.Frames(60);
        // Shoes 5 replace shoes 1 only in the near case. The sandals are then removed as an
        // object, as the next check confirms.
        Assert.Equal(putOn ? 5 : 1, keeper.GetShoesId());
        Assert.Equal(putOn, removed.Contains(sandals.archiveData!.index));
        // The old shoes come out as an object only when the new ones went on.
        Assert.Equal(putOn, g.scene.items.Any(i => i.itemData.id == "shoes_1" && i.IsAlive));
    }
}
