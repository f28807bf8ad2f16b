/*
 * Plays the hospital, place 1, through PlaceRun: each test builds its own place, finds objects by
 * id, moves them by finger or by direct calls, lets frames or seconds pass and then reads the
 * objects' public state. PersonNear and BodyOf supply a free person and a point on its body for
 * the tests that need a patient. Object references hold only until LeaveAndReturn builds the place
 * again, so the tests look objects up anew after it. Every test ends by checking that no error was
 * logged, so a right result reached through a fault still fails.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Ward;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The ward's drip and bandages played in the real hospital.</summary>
public class WardTreatmentScenarioTests
{
    /// <summary>
    /// Takes the first unattached character of the scene layer, so people already sitting or lying
    /// on something are skipped; First throws when there is none. Only x and y change, z keeps its
    /// depth, and five frames pass before the person is used.
    /// </summary>
    static CharacterItem PersonNear(PlaceRun p, float x)
    {
        var person = p.scene.items.OfType<CharacterItem>()
            .First(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c.archiveData!.layer == GameConst.LAYER_SCENE && c.parentItem == null);
        person.SetPosition(x, 1.2f, person.GetPosition().Z);
        p.host.Frames(5);
        return person;
    }

    /// <summary>
    /// Reads the level from the water sprite's material, not from fillAmount, so a test can compare
    /// what is drawn with the stored state.
    /// </summary>
    static float ShownFill(InfusionBagItem bag) => bag.waterSprite!.Material.Fill;

    [Fact]
    public void A_bag_dropped_on_the_hook_replaces_the_hanging_one_and_its_level_survives_a_save()
    {
        using var p = new PlaceRun(1);
        var stand = p.Find<InfusionSupportItem>("hosp_drip_stand");
        var hanging = Assert.IsType<InfusionBagItem>(stand.GetInfusionBag());
        Assert.Equal(1f, hanging.fillAmount);
        Assert.Equal(1f, ShownFill(hanging));
        Assert.True(hanging.waterSprite!.Material.IsFill);
        var spare = p.Find<InfusionBagItem>("hosp_drip_bag_mint");
        // The drop point takes x from the middle of the stand's model but y from the stand's own
        // position, 3.6 above it, where the hook takes a bag.
        var hook = GameDriver.ModelCenter(stand) with { Y = stand.GetPosition().Y + 3.6f };
        p.Carry(spare, hook);
        Assert.Same(stand, spare.parentItem);
        Assert.Same(spare, stand.bagItem);
        // The old bag must be let go and not just hidden: it has no parent any more and comes down
        // to height 1.2.
        Assert.Null(hanging.parentItem);
        Assert.Equal(1.2f, hanging.GetPosition().Y, 2);

        spare.SetFillAmount(0.4f);
        var record = new JsonObject();
        spare.PackData(record);
        // The level is packed as its distance from full: 0.4 - 1 = -0.6. A full bag therefore
        // packs as 0.
        Assert.Equal(-0.6f, record[AttributeName.FLOAT_PARAM_1]!.GetValue<float>(), 4);
        p.LeaveAndReturn();
        stand = p.Find<InfusionSupportItem>("hosp_drip_stand");
        var back = Assert.IsType<InfusionBagItem>(stand.GetInfusionBag());
        Assert.Equal("hosp_drip_bag_mint", back.itemData.id);
        Assert.Equal(0.4f, back.fillAmount, 4);
        Assert.Equal(0.4f, ShownFill(back), 4);
        // The other bag was never drained, so a saved level applied to the wrong bag would show
        // here.
        Assert.Equal(1f, p.Find<InfusionBagItem>("hosp_drip_bag_sunflower").fillAmount);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_bracelet_on_a_person_cures_and_drains_the_bag_and_a_binned_stand_is_forgotten()
    {
        using var p = new PlaceRun(1);
        var stand = p.Find<InfusionSupportItem>("hosp_drip_stand");
        var bracelet = p.Find<InfusionBraceletItem>("hosp_drip_bracelet");
        Assert.Equal("hosp_drip_dock", bracelet.parentItem?.itemData.id);
        var person = PersonNear(p, 147.8f);
        // The person has to be ill first, or the cure checked below would pass without the drip
        // doing anything.
        person.IsIll(true);
        var hand = person.leftHand!.lowerArm!.Position;
        // Both in view, so that the place does not scroll under the finger.
        p.game.Look((bracelet.GetPosition().X + hand.X) / 2f);
        // The drag ends 0.2 below the hand's position, and look: false keeps the camera where the
        // line above put it; a camera move would shift the world point under the finger.
        p.game.Drag(bracelet, [new Vec2(hand.X, hand.Y - 0.2f)], steps: 30, hold: 20, settle: 150, look: false);
        Assert.Same(person, bracelet.parentItem);
        Assert.Same(stand, bracelet.support);
        p.Wait(1.2f);
        Assert.False(person.isIll);

        var bag = (InfusionBagItem)stand.GetInfusionBag()!;
        // Read only after the cure, so the ten seconds below are measured from a known level. A
        // loss of about 0.5 in 10 s means 0.05 a second, or 20 s for a full bag.
        var before = bag.fillAmount;
        p.Seconds(10f);
        Assert.InRange(before - bag.fillAmount, 0.45f, 0.55f);

        // Binned while the bracelet is on: the drip stops without a fault and the bracelet stays on the person.
        p.scene.RemoveItem(stand, true);
        p.host.Frames(30);
        Assert.Null(bracelet.support);
        Assert.Same(person, bracelet.parentItem);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_bandage_shows_the_shape_of_the_part_it_is_over_and_sticks_there()
    {
        using var p = new PlaceRun(1);
        var person = PersonNear(p, 147.8f);
        var bandage = p.Find<BandageItem>("hosp_bandage");
        var leg = person.leftLeg!.lowerLeg!.Position;
        // Hold leaves the finger down, so the checks up to Let see the preview shape while the
        // bandage is still unattached.
        p.Hold(bandage, new Vec2(leg.X, leg.Y - 0.2f));
        Assert.Equal(BandageItem.State.LeftLeg, bandage.state);
        // The left leg uses the leg shape mirrored, which is an x scale of -1.
        Assert.Equal(-1f, bandage.model!.LocalScale.X);
        Assert.True(bandage.model.Find("Leg")!.ActiveSelf);
        Assert.False(bandage.model.Find("Normal")!.ActiveSelf);
        p.Let(new Vec2(leg.X, leg.Y - 0.2f));
        Assert.Same(person, bandage.parentItem);
        Assert.Equal(BaseItem.AttachType.PutLeftLeg, bandage.attachType);
        Assert.Equal(BandageItem.State.LeftLeg, bandage.state);

        // The same leg takes no second bandage (the other leg, touched too, may); the head takes one in the head shape.
        var second = p.All("hosp_bandage").OfType<BandageItem>().First(b => b != bandage);
        p.Carry(second, new Vec2(leg.X, leg.Y - 0.2f));
        // Checks the attach type and not the parent, because the second bandage may rightly end up
        // on the same person's other leg.
        Assert.NotEqual(BaseItem.AttachType.PutLeftLeg, second.attachType);
        Assert.Single(person.childItems, c => c.attachType == BaseItem.AttachType.PutLeftLeg);
        var head = person.head!.transform!.Position;
        p.Carry(second, new Vec2(head.X, head.Y + 0.6f));
        Assert.Same(person, second.parentItem);
        Assert.Equal(BandageItem.State.Head, second.state);
        // The height on the head comes from the item's putHeadY and not from where the finger let
        // go, 0.6 above the head.
        Assert.Equal(second.itemData.putHeadY, second.Node.LocalPosition.Y, 3);

        p.LeaveAndReturn();
        // The bandages are new objects after the reload and share one id, so they are told apart
        // by their saved state.
        var back = p.All("hosp_bandage").OfType<BandageItem>().ToList();
        Assert.Contains(back, b => b.state == BandageItem.State.LeftLeg && b.parentItem is CharacterItem);
        Assert.Contains(back, b => b.state == BandageItem.State.Head && b.parentItem is CharacterItem);
        Assert.Empty(p.Errors());
    }

    /// <summary>
    /// Scales the 1.3 height by the person's world scale so that the point stays on the body of a
    /// smaller person: at scale 0.5 it lies 0.65 above the feet position.
    /// </summary>
    static Vec2 BodyOf(BaseItem person) => new(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);

    [Fact]
    public void Two_paddles_on_bodies_start_the_readings_with_the_first_and_show_00_only_after_both_leave()
    {
        using var p = new PlaceRun(1);
        var monitor = p.Find<DefibrillatorDisplayerItem>("hosp_defib_monitor");
        var left = p.Find<DefibrillatorItem>("hosp_defib_paddle_left");
        var right = p.Find<DefibrillatorItem>("hosp_defib_paddle_right");
        Assert.Equal("hosp_defib_holder_left", left.parentItem?.itemData.id);
        var person = PersonNear(p, 148.5f);
        p.Hold(left, BodyOf(person));
        Assert.Same(person, left.targetItem);
        Assert.True(person.isPlayShakeAnim);
        Assert.InRange(monitor.num1, 70, 88);
        var body = person.componentTriggers.First(t => t.type == ItemComponentTrigger.Type.Body);
        // The right paddle's contact is made by calling its trigger handlers directly while the
        // finger keeps holding the left one. Enter and exit get the same ColliderData, so they
        // speak of the same body.
        var contact = new ColliderData(body.Node.Get<MapleLane.Engine.Physics.BoxCollider>()!, body);
        right.OnItemCompTriggerEnter(contact);
        // Both paddles are on one person, yet the monitor counts two targets: it keeps an entry
        // for each contact, not for each person.
        Assert.Equal(2, monitor.targets.Count);
        // The reading changes over time, so its range is checked on each of 120 frames and not
        // just at the end.
        for (var f = 0; f < 120; f++)
        {
            p.host.Frame();
            Assert.InRange(monitor.num2, DefibrillatorDisplayerItem.MIN_NUM, DefibrillatorDisplayerItem.MAX_NUM);
        }
        // Letting go ends the left contact only. The right one still counts, so the reading must
        // go on until its exit below.
        p.Let(BodyOf(person));
        Assert.NotEqual("00", monitor.ShownReading(0));
        right.OnItemCompTriggerExit(contact);
        Assert.Equal("00", monitor.ShownReading(0));
        Assert.Equal("00", monitor.ShownReading(2));
        Assert.False(person.isPlayShakeAnim);
        p.Wait(1f);
        Assert.Equal("hosp_defib_holder_left", left.parentItem?.itemData.id);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_sit_up_bed_carries_its_patient_between_lying_and_sitting_and_drives_its_monitor()
    {
        using var p = new PlaceRun(1);
        var bed = p.Find<SitLieBeDItem>("hosp_sitbed");
        var monitor = p.Find<BodyDataItem>("hosp_bodydata");
        var person = PersonNear(p, 146.5f);
        p.Carry(person, new Vec2(bed.GetPosition().X, bed.GetPosition().Y + 2.2f), BodyOf(person));
        Assert.Same(bed, person.parentItem);
        Assert.Equal(BaseItem.AttachType.LieCenter, person.attachType);
        Assert.True(monitor.isShowNum);
        Assert.InRange(monitor.num1, 60, 99);

        var btn = bed.btnConfirm!.Position;
        var press = p.TouchAt(new Vec2(btn.X, btn.Y));
        bed.TouchDown(press);
        // The second press arrives while the bed is already changing. It must be ignored; taken as
        // a new command, it would send the bed back to lying.
        bed.TouchDown(press);
        p.Seconds(0.4f);
        Assert.Equal(SitLieBeDItem.State.Sit, bed.state);
        Assert.Equal(BaseItem.AttachType.Sit, person.attachType);
        Assert.Equal(-0.852f, person.Node.LocalPosition.Y, 2);
        // A sitter with a disabled collider could not be picked up again, so the collider has to
        // be on once the change is over.
        Assert.True(person.coll!.Enabled);

        // Folding the arm out stops the readings; folding it back with the patient there starts them again.
        p.QuickTouch(monitor);
        Assert.Equal("00", monitor.ShownReading(0));
        p.Wait(1.1f);
        p.QuickTouch(monitor);
        Assert.NotEqual("00", monitor.ShownReading(0));
        p.Wait(1.1f);

        p.LeaveAndReturn();
        bed = p.Find<SitLieBeDItem>("hosp_sitbed");
        Assert.Equal(SitLieBeDItem.State.Sit, bed.state);
        var sitter = Assert.IsAssignableFrom<CharacterItem>(bed.childItems.Single());

        // The patient removed during the change: the bed finishes without touching it.
        btn = bed.btnConfirm!.Position;
        bed.TouchDown(p.TouchAt(new Vec2(btn.X, btn.Y)));
        // Removed straight after the press, before any frame runs, so the whole change plays
        // without its patient.
        p.scene.RemoveItem(sitter, true);
        p.Seconds(0.4f);
        Assert.False(bed.isChanging);
        Assert.Equal(SitLieBeDItem.State.Lie, bed.state);
        Assert.Equal("00", p.Find<BodyDataItem>("hosp_bodydata").ShownReading(1));
        Assert.Empty(p.Errors());
    }
}
