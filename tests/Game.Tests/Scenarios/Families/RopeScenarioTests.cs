/*
 * Plays through the life of tools tied to a hose: resting on their holder, being dragged by the
 * pointer, being let go, and gliding back. Pointer positions come from freshly computed collider
 * boxes, and frames are stepped between touches so that contacts and glides can happen. The checks
 * follow who the tool's parent is, since that decides whether it goes home or stays. The last test
 * builds a hose by hand with a wrong target, to show that it hangs loose instead of failing.
 */
using MapleLane.Engine.Audio;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>Tools on hoses in the built pack: the stethoscope and its box in the hospital, the squirt gun in the park.</summary>
public class RopeScenarioTests
{
    /// <summary>
    /// Creates a fresh person in the scene layer at height 1.2 and steps five frames before handing
    /// it over, so that its hand triggers can be aimed at afterwards.
    /// </summary>
    static CharacterItem Person(PlaceRun run, float x)
    {
        var made = run.scene.CreateItem("character1", new Vec2(x, 1.2f), GameConst.LAYER_SCENE);
        var person = Assert.IsType<CharacterItem>(made);
        person.SetPosition(x, 1.2f);
        run.host.Frames(5);
        return person;
    }

    /// <summary>
    /// World centre of the owner's first trigger of the given type, found even when its node is
    /// inactive. The box is recomputed at the call, so the point is right only until the owner
    /// moves; ask again after a move.
    /// </summary>
    static Vec2 Part(BaseItem owner, ItemComponentTrigger.Type type)
    {
        var t = owner.Node.GetInChildren<ItemComponentTrigger>(includeInactive: true).First(t => t.type == type);
        return t.Node.Get<BoxCollider>()!.RefreshWorldBox().Center;
    }

    /// <summary>
    /// Tells whether the clip is sounding now, not how often it was started, which is what lets the
    /// test see the sound stop. The cast needs the host's engine to run on the recording audio
    /// device.
    /// </summary>
    static bool Heartbeat(PlaceRun run) => ((RecordingAudioDevice)run.host.Engine.Audio).IsClipPlaying("sound_pets_heartbeat");

    [Fact]
    public void The_stethoscope_sleeps_in_its_folded_box_opens_in_a_hand_listens_to_a_pet_and_glides_home_when_let_go()
    {
        using var run = new PlaceRun(1);
        var box = run.Item<StethoscopeBoxItem>("pets_stethoscope_box");
        var scope = run.Item<StethoscopeItem>("pets_stethoscope");
        var hose = run.Item<RopeItem>("pets_stethoscope_hose");
        Assert.Equal(StethoscopeBoxItem.State.Fold, box.state);
        Assert.Same(box, scope.parentItem);
        Assert.Equal(BaseItem.AttachType.PlacePoint, scope.attachType);
        Assert.False(scope.Node.ActiveSelf);
        Assert.False(hose.Node.ActiveSelf);
        // The two are tied both ways: the hose's joint holds the stethoscope's "HoseEnd", and the
        // stethoscope takes the hose's node "0" as its point of origin.
        Assert.Same(scope.model!.Find("HoseEnd"), hose.joint!.ConnectedBody);
        Assert.Same(hose.model!.Find("0"), scope.originalPoint);

        // In a person's hand the box opens and shows its stethoscope and hose.
        var nurse = Person(run, box.GetPosition().X - 3f);
        run.Carry(box, Part(nurse, ItemComponentTrigger.Type.LeftHand));
        Assert.Same(nurse, box.parentItem);
        Assert.Equal(StethoscopeBoxItem.State.Unfold, box.state);
        Assert.True(scope.Node.ActiveInHierarchy);
        Assert.True(hose.Node.ActiveInHierarchy);

        // Carried through the air it is silent; over a pet it listens, and stops when it leaves the pet.
        var puppy = run.Item<AnimalBItem>("pet_puppy");
        puppy.SetPosition(nurse.GetPosition().X + 2.5f, 1.2f);
        run.host.Frames(3);
        var pet = puppy.coll!.RefreshWorldBox().Center;
        // Picks the stethoscope up and holds it three units above the pet, high enough to be clear
        // of it.
        run.Hold(scope, new Vec2(pet.X, pet.Y + 3f));
        Assert.False(Heartbeat(run));
        // Lowers the finger in 20 steps of 0.15, one frame each, from 3 above the pet's centre
        // (2.85 after the first step) down to 0. Small steps with a frame between them let the
        // contact be noticed on the way, as with a real drag.
        for (var i = 1; i <= 20; i++)
        {
            run.host.Touch(0, PlaceRun.ToScreen(new Vec2(pet.X, pet.Y + 3f - 3f * i / 20f)));
            run.host.Frame();
        }
        run.host.Frames(5);
        Assert.Same(puppy, scope.targetItem);
        Assert.True(Heartbeat(run));
        var empty = new Vec2(pet.X + 3f, 6f);
        // The same slow drag away from the pet, to a point 3 to the right and at height 6; leaving
        // the pet has to clear the target and stop the sound.
        for (var i = 1; i <= 20; i++)
        {
            run.host.Touch(0, PlaceRun.ToScreen(Vec2.Lerp(pet, empty, i / 20f)));
            run.host.Frame();
        }
        run.host.Frames(5);
        Assert.Null(scope.targetItem);
        Assert.False(Heartbeat(run));

        // Let go in the air, it hangs on the box at once and glides home to the box's point.
        run.Let(empty, 1);
        Assert.Same(box, scope.parentItem);
        Assert.True(scope.needBack);
        // Only one frame has passed since the finger lifted, so the stethoscope already belongs to
        // the box but is still far from its point.
        var start = scope.Node.LocalPosition;
        run.host.Frame();
        // Each frame covers the share 10 x frame time of the remaining way. At 1/60 s that is 1/6,
        // so an offset of 3 becomes 2.5 after one frame. The clamp stops a very long frame from
        // overshooting.
        var step = Math.Clamp(10f * run.host.FrameTime, 0f, 1f);
        Assert.Equal(start.X * (1 - step), scope.Node.LocalPosition.X, 3);
        run.Wait(1.5f);
        Assert.False(scope.needBack);
        // Exactly zero, not merely near it: shrinking by a share each frame would only come close,
        // so the glide has to end by setting the point itself.
        Assert.Equal(Vec2.Zero, new Vec2(scope.Node.LocalPosition.X, scope.Node.LocalPosition.Y));
        // Home again in front of its box: the glide keeps the draw order's z.
        Assert.True(scope.Node.LocalPosition.Z < 0f);
        Assert.True(scope.IsStatic());

        // Out of the hand and onto the floor the box folds with the stethoscope inside.
        var rim = box.coll!.RefreshWorldBox();
        // The extra point lies 80% of the way from the box's centre to its right and lower edges,
        // away from the middle where the stethoscope rests. With extents of 0.5 that is 0.4 right
        // and 0.4 down.
        run.Carry(box, new Vec2(nurse.GetPosition().X + 5f, 1.5f), new Vec2(rim.Center.X + rim.Extents.X * 0.8f, rim.Center.Y - rim.Extents.Y * 0.8f));
        // Only a character is ruled out as parent, because the box may come to rest on something
        // else and should fold there too.
        Assert.False(box.parentItem is CharacterItem);
        Assert.Equal(StethoscopeBoxItem.State.Fold, box.state);
        Assert.False(scope.Node.ActiveSelf);
        Assert.Empty(run.Errors());

        run.LeaveAndReturn();
        box = run.Item<StethoscopeBoxItem>("pets_stethoscope_box");
        scope = run.Item<StethoscopeItem>("pets_stethoscope");
        Assert.Equal(StethoscopeBoxItem.State.Fold, box.state);
        Assert.Same(box, scope.parentItem);
        Assert.False(scope.Node.ActiveSelf);
    }

    [Fact]
    public void The_squirt_gun_sprays_only_while_held_goes_home_from_empty_space_and_stays_in_a_hand()
    {
        using var run = new PlaceRun(4);
        var stand = run.Item("pets_squirt_stand");
        var gun = run.Item<SquirtGunItem>("pets_squirt_gun");
        Assert.Same(stand, gun.parentItem);
        // A spot in the air, 2 to the right of the gun and at height 6, used twice below: once
        // from the stand and once from a hand.
        var empty = new Vec2(gun.GetPosition().X + 2f, 6f);
        run.Hold(gun, empty);
        Assert.True(gun.dragEfc!.ActiveSelf);
        // Allows 90 frames for the glide, after which the gun must sit exactly on the stand's
        // point and in front of it (negative z).
        run.Let(empty, 90);
        Assert.False(gun.dragEfc.ActiveSelf);
        Assert.Same(stand, gun.parentItem);
        Assert.Equal(Vec2.Zero, new Vec2(gun.Node.LocalPosition.X, gun.Node.LocalPosition.Y));
        Assert.True(gun.Node.LocalPosition.Z < 0f);

        var kid = Person(run, gun.GetPosition().X - 3f);
        run.Carry(gun, Part(kid, ItemComponentTrigger.Type.RightHand));
        Assert.Same(kid, gun.parentItem);
        // A hand is a valid resting place, so no glide home may be pending.
        Assert.False(gun.needBack);

        // Taken out of the hand and dropped in the air, the gun returns to its stand, not to the
        // person who held it last.
        run.Carry(gun, empty);
        Assert.Same(stand, gun.parentItem);
        Assert.Equal(Vec2.Zero, new Vec2(gun.Node.LocalPosition.X, gun.Node.LocalPosition.Y));
        Assert.True(gun.Node.LocalPosition.Z < 0f);
        Assert.Empty(run.Errors());
    }

    [Fact]
    public void A_hose_whose_target_is_missing_warns_and_stays_loose_and_re_anchoring_it_does_nothing()
    {
        using var run = new PlaceRun(4);
        // The script parameters hold the target item's id and, after the comma, the node on it to
        // tie to. Only the id is made wrong here; "HoseEnd" is a name the real hoses use.
        var d = SceneModel.Instance.GetItemData("pets_squirt_hose")!;
        d.scriptParams = "nothing_here,HoseEnd";
        var record = BaseItem.CreateBasicData(d, GameConst.LAYER_SCENE, 20f, 1.2f, false);
        var hose = Assert.IsType<RopeItem>(run.scene.InitItem(record, false));
        hose.ResetState();
        // The logged text says that the target item can't be found, with the missing id in front.
        Assert.True(run.log.Has("nothing_here无法找到目标物件"));
        Assert.Null(hose.joint);
        // With no joint, re-anchoring has to be a quiet no-op: it may neither throw nor tie the
        // chain to anything.
        hose.ResetJoint();
        run.host.Frames(30);
        var chain = hose.model!.Find("Hose")!.Get<RopeChain>()!;
        Assert.Null(chain.ConnectedBody);
        // After 30 frames the last point hangs below the first, so the loose chain still moves
        // under its own weight.
        Assert.True(chain.Points[^1].Y < chain.Points[0].Y);
    }
}
