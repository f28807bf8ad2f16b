/*
 * Plays the salon's grooming items in a live copy of place 3: a comb, a hair dryer, a cat teaser,
 * and a drying cabinet with its button. Each test opens its own LivePlace, looks items up by id
 * and calls their touch or check methods directly. It then lets frames or seconds pass before it
 * reads their state, since combing, blowing and the lights work over time. DryerBesideChick builds
 * the starting position that the three hair dryer tests share, and Tint converts the cabinet's
 * byte colours for comparison with the sprites.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Grooming;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The salon's grooming corner, played in the real place.</summary>
public class GroomingScenarioTests
{
    [Fact]
    public void The_grooming_corner_stands_with_its_classes_and_without_an_error()
    {
        using var p = new LivePlace(3);
        Assert.IsType<CombItem>(p.Find<BaseItem>("groom_comb"));
        Assert.IsType<HairDryerItem>(p.Find<BaseItem>("groom_hair_dryer"));
        Assert.IsType<CatTeaserItem>(p.Find<BaseItem>("groom_cat_teaser"));
        Assert.IsType<PetDryerItem>(p.Find<BaseItem>("groom_pet_dryer"));
        Assert.IsType<PetDryerBtnItem>(p.Find<BaseItem>("groom_pet_dryer_btn"));
        // Subclasses of AnimalBItem pass here, whereas the IsType checks above demand the exact
        // class.
        Assert.IsAssignableFrom<AnimalBItem>(p.Find<BaseItem>("hosp_young_chick"));
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_cat_teaser_swings_its_ball_while_waved_and_lets_it_sink_back_when_let_go()
    {
        using var p = new LivePlace(3);
        var teaser = p.Find<CatTeaserItem>("groom_cat_teaser");
        var at = new Vec2(teaser.Node.Position.X, teaser.Node.Position.Y);
        var touch = new TouchEventData(0) { curPos = at };
        teaser.TouchDown(touch);
        Assert.True(teaser.isDrag);
        var angles = new List<float>();
        // The angle is read after every frame because both ends of the swing lie somewhere inside
        // these 60 frames, and a single reading at the end would miss them. The extremes must
        // match 30 and -30 to two decimals, so the swing may neither overshoot nor turn back
        // early.
        for (var i = 0; i < 60; i++)
        {
            p.host.Frame();
            angles.Add(teaser.ball!.LocalEuler.Z);
        }
        Assert.Equal(30f, angles.Max(), 2);
        Assert.Equal(-30f, angles.Min(), 2);
        teaser.TouchUp(touch);
        Assert.False(teaser.isDrag);

        // A known start of 20 leaves 50 degrees to sink. After 0.25 s the ball must still be above
        // -30 and after 0.3 s exactly on it, which puts the average speed between about 167 and
        // 200 degrees a second. The exact comparison also means that the angle has to stop at -30,
        // not merely come near it.
        teaser.ballAngle = 20f;
        p.Run(0.25f);
        Assert.True(teaser.ballAngle > -30f);
        p.Run(0.05f);
        Assert.Equal(-30f, teaser.ballAngle);
        Assert.Equal(-30f, teaser.ball!.LocalEuler.Z, 3);
    }

    /// <summary>The salon's hair dryer taken off its table and held with its nozzle at the young chick; the chick's centre.</summary>
    static (HairDryerItem Dryer, AnimalBItem Chick, Vec2 Centre) DryerBesideChick(LivePlace p)
    {
        var dryer = p.Find<HairDryerItem>("groom_hair_dryer");
        var chick = p.Find<AnimalBItem>("hosp_young_chick");
        // The dryer has to have a parent when the place loads; without one this line throws.
        dryer.parentItem!.ReleaseAttachItem(dryer);
        var c = chick.coll!.RefreshWorldBox().Center;
        // The offset is measured from the centre of the chick's collider: with the centre at (10,
        // 2) the dryer goes to (11.6, 1.04). The dryer keeps its own z, so its depth does not
        // change.
        dryer.SetPosition(c.X + 1.6f, c.Y - 0.96f, dryer.Node.Position.Z);
        return (dryer, chick, c);
    }

    [Fact]
    public void The_hair_dryer_blows_at_the_pet_in_front_of_its_nozzle_and_stops_when_it_moves_away()
    {
        using var p = new LivePlace(3);
        var (dryer, chick, c) = DryerBesideChick(p);
        p.host.Frames(2);
        // Calling the check by hand makes the dryer look for a target at this very point, with no
        // drag needed to set it off.
        dryer.CheckHitItem();
        Assert.Same(chick, dryer.targetItem);
        Assert.Same(chick.coll, dryer.targetObject);

        // From (1.6, -0.96) the dryer goes to (6, 4) off the chick's centre. The same check must
        // now clear both the item and the collider, so a target found earlier may not linger.
        dryer.SetPosition(c.X + 6f, c.Y + 4f, dryer.Node.Position.Z);
        p.host.Frames(2);
        dryer.CheckHitItem();
        Assert.Null(dryer.targetItem);
        Assert.Null(dryer.targetObject);
    }

    [Fact]
    public void A_second_of_combing_cleans_the_front_most_messy_pet_and_lifting_the_comb_starts_the_second_over()
    {
        using var p = new LivePlace(3);
        var comb = p.Find<CombItem>("groom_comb");
        var chick = p.Find<AnimalBItem>("hosp_young_chick");
        var foal = p.Find<AnimalBItem>("pet_foal");
        // The one drawn in front is combed first.
        if (foal.coll!.Node.Position.Z < chick.coll!.Node.Position.Z) (chick, foal) = (foal, chick);
        // After the swap above, chick names whichever pet has the smaller z, so from here on the
        // variable names no longer tell the species. Both pets are made messy so that the comb has
        // a real choice.
        chick.TurnToMess();
        foal.TurnToMess();
        Assert.Equal(AnimalBItem.BodyState.Mess, chick.bodyState);
        // The comparison is strict: two pets at equal depth stop the test here, because neither
        // would then be the front one.
        Assert.True(chick.coll!.Node.Position.Z < foal.coll!.Node.Position.Z);
        var touch = new TouchEventData(0) { curPos = new Vec2(comb.Node.Position.X, comb.Node.Position.Y) };

        // Begins one stroke and leaves the comb pressed, so the caller decides when it is lifted.
        // The pet behind goes into the list first; a comb that simply took the first entry would
        // therefore choose the wrong one.
        void Comb(float seconds)
        {
            comb.TouchDown(touch);
            Assert.True(comb.isDrag);
            comb.itemColls.Add(new ColliderData(foal.coll, foal));
            comb.itemColls.Add(new ColliderData(chick.coll, chick));
            p.Run(seconds);
        }

        Comb(0.9f);
        Assert.Same(chick, comb.targetColl!.item);
        comb.TouchUp(touch);
        Assert.Equal(AnimalBItem.BodyState.Mess, chick.bodyState);
        // Together the two strokes make 1.8 s, yet the pet is still messy, because lifting the
        // comb threw away the first 0.9 s. The further 0.2 s below belongs to this second stroke
        // and brings it to 1.1 s, past the second that is needed.
        Comb(0.9f);
        Assert.Equal(AnimalBItem.BodyState.Mess, chick.bodyState);
        p.Run(0.2f);
        Assert.Equal(AnimalBItem.BodyState.Normal, chick.bodyState);
        Assert.Equal(AnimalBItem.BodyState.Mess, foal.bodyState);
        comb.TouchUp(touch);
        Assert.Null(comb.targetColl);
    }

    [Fact]
    public void Blowing_at_a_clean_pet_for_a_second_makes_it_messy_and_letting_go_of_the_dryer_stills_it()
    {
        using var p = new LivePlace(3);
        var (dryer, chick, c) = DryerBesideChick(p);
        p.host.Frames(2);
        // Read before the blowing begins, since the model must come back to exactly this size once
        // the dryer is let go.
        var scale = chick.model!.LocalScale;
        dryer.CheckHitItem();
        Assert.True(chick.isPlayBlowHairAnim);
        p.Run(1.2f);
        Assert.Equal(AnimalBItem.BodyState.Mess, chick.bodyState);
        // No TouchDown came before this: the release alone has to drop the target and end the
        // pet's animation.
        dryer.TouchUp(new TouchEventData(0) { curPos = new Vec2(dryer.Node.Position.X, dryer.Node.Position.Y) });
        Assert.False(chick.isPlayBlowHairAnim);
        Assert.Null(dryer.targetItem);
        p.host.Frames(2);
        Assert.Equal(scale, chick.model.LocalScale);
        Assert.Equal(0f, chick.model.LocalEuler.Z, 3);
    }

    [Fact]
    public void The_hair_dryer_blows_a_persons_hair_before_a_pet_and_turns_to_the_pet_when_the_person_leaves_the_zone()
    {
        using var p = new LivePlace(3);
        var person = p.scene.items.OfType<CharacterItem>().First(i => i.archiveData!.layer == MapleLane.Game.Constants.GameConst.LAYER_SCENE);
        var (dryer, chick, c) = DryerBesideChick(p);
        var head = person.Node.GetInChildren<ItemComponentTrigger>(true).First(t => t.type == ItemComponentTrigger.Type.Head);
        // A function and not a stored value, so the head's box is refreshed at the moment of
        // asking.
        Vec2 HeadAt() => head.Node.Get<Engine.Physics.BoxCollider>()!.RefreshWorldBox().Center;
        // The person is shifted by the gap between where the head should be and where it is,
        // because the node's position is not the head's. With the head at (5, 3) and a goal of
        // (10.9, 2) the shift is (5.9, -1). The head then lies between the chick's centre and the
        // dryer, which stands 1.6 to the right.
        var move = new Vec2(c.X + 0.9f, c.Y) - HeadAt();
        person.SetPosition(person.Node.Position.X + move.X, person.Node.Position.Y + move.Y, person.Node.Position.Z);
        p.host.Frames(2);

        dryer.CheckHitItem();
        Assert.Same(person, dryer.targetItem);
        Assert.True(person.isPlayBlowHairAnim);
        Assert.False(chick.isPlayBlowHairAnim);

        // Neither dryer nor chick moves here, so the chick was within reach all along and had
        // merely been passed over. The next check has to end the person's animation as well as
        // start the chick's.
        person.SetPosition(person.Node.Position.X + 8f, person.Node.Position.Y, person.Node.Position.Z);
        p.host.Frames(2);
        dryer.CheckHitItem();
        Assert.Same(chick, dryer.targetItem);
        Assert.False(person.isPlayBlowHairAnim);
        Assert.True(chick.isPlayBlowHairAnim);
    }

    [Fact]
    public void Four_taps_of_the_dryer_button_run_through_the_three_light_modes_and_back_and_the_mode_survives_a_reload()
    {
        using var p = new LivePlace(3);
        var btn = p.Find<PetDryerBtnItem>("groom_pet_dryer_btn");
        var cabinet = p.Find<PetDryerItem>("groom_pet_dryer");
        var tap = new TouchEventData(0) { curPos = new Vec2(btn.Node.Position.X, btn.Node.Position.Y) };
        var colours = new[] { PetDryerItem.MODEL_A_COLOR, PetDryerItem.MODEL_B_COLOR, PetDryerItem.MODEL_C_COLOR };
        for (var mode = 1; mode <= 3; mode++)
        {
            btn.QuicklyTouch(tap);
            Assert.Equal((PetDryerBtnItem.State)mode, btn.state);
            Assert.Same(cabinet, btn.petDryer);
            Assert.True(cabinet.isLightOn);
            Assert.Equal(Tint(colours[mode - 1]), cabinet.frontLightSprite!.Color);
            // Exactly one button light may burn: for mode 2 both arrays read false, true, false.
            Assert.Equal(new[] { mode == 1, mode == 2, mode == 3 }, new[] { btn.btnLight1!.ActiveSelf, btn.btnLight2!.ActiveSelf, btn.btnLight3!.ActiveSelf });
            // The back light pulses from 0.8 again at every new mode.
            Assert.Equal(0f, cabinet.lightAphaAnimTimer);
            p.Run(0.3f);
            Assert.All(cabinet.backLightSprites, s => Assert.InRange(s!.Color.A, 0.6f, 1f));
            // Assert.All passes on an empty list, so this line is what proves that there were back
            // lights to check.
            Assert.NotEmpty(cabinet.backLightSprites);
        }
        btn.QuicklyTouch(tap);
        Assert.Equal(PetDryerBtnItem.State.None, btn.state);
        Assert.False(cabinet.isLightOn);
        Assert.False(cabinet.frontLight!.ActiveSelf);
        Assert.False(cabinet.backLight!.ActiveSelf);
        Assert.False(btn.btnLight1!.ActiveSelf || btn.btnLight2!.ActiveSelf || btn.btnLight3!.ActiveSelf);
        Assert.Equal(0.8f, cabinet.model!.Get<SpriteView>()!.Color.A, 3);

        // Two taps from None lead to ModelB, so a reload that fell back to None or to the first
        // mode would be noticed.
        btn.QuicklyTouch(tap);
        btn.QuicklyTouch(tap);
        p.LeaveAndComeBack();
        // Both items are looked up again, so the checks below read the reloaded place and not
        // references from before the visit.
        btn = p.Find<PetDryerBtnItem>("groom_pet_dryer_btn");
        cabinet = p.Find<PetDryerItem>("groom_pet_dryer");
        Assert.Equal(PetDryerBtnItem.State.ModelB, btn.state);
        Assert.True(btn.btnLight2!.ActiveSelf);
        Assert.True(cabinet.isLightOn);
        Assert.Equal(Tint(PetDryerItem.MODEL_B_COLOR), cabinet.frontLightSprite!.Color);
    }

    [Fact]
    public void A_dryer_button_whose_cabinet_was_removed_still_cycles_and_finds_no_cabinet()
    {
        using var p = new LivePlace(3);
        var btn = p.Find<PetDryerBtnItem>("groom_pet_dryer_btn");
        var tap = new TouchEventData(0);
        btn.QuicklyTouch(tap);
        Assert.NotNull(btn.petDryer);
        p.scene.RemoveItem(btn.petDryer, true);
        p.host.Frames(2);
        // The first tap had already given the button its cabinet. This one must let go of the
        // removed cabinet and still step on to ModelB with its own light.
        btn.QuicklyTouch(tap);
        Assert.Null(btn.petDryer);
        Assert.Equal(PetDryerBtnItem.State.ModelB, btn.state);
        Assert.True(btn.btnLight2!.ActiveSelf);
    }

    /// <summary>
    /// Maps each byte channel from 0..255 to 0..1, so 51 becomes 0.2 and 255 becomes 1.
    /// </summary>
    static ColorF Tint(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
