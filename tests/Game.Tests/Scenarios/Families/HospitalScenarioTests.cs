/*
 * Checks how the pet hospital's instruments, lamp, card reader, eggs and incubators behave when
 * played in a running place. Apart from the digit formatting theory, each test builds its own
 * LivePlace, finds items by id, acts on them, moves time on with host frames or Run, and then
 * reads the items' public state. Contacts are mostly handed straight to the trigger handlers, so a
 * test decides exactly when a touch begins and ends; Part builds such a contact for a person's
 * body part. Touches are given as flat positions made by Flat from an item's own place. Time has
 * to be run after an action wherever the effect is gradual or delayed, because nothing advances
 * between two calls.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Incubators;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The pet hospital's treatment room and incubators, played in the real place.</summary>
public class HospitalScenarioTests
{
    [Fact]
    public void The_treatment_room_and_incubators_stand_with_their_classes_and_without_an_error()
    {
        using var p = new LivePlace(1);
        var expected = new (string Id, Type Class)[]
        {
            ("hosp_thermometer_digital", typeof(ThermometerItem)), ("hosp_thermometer_classic", typeof(ThermometerItem)),
            ("hosp_syringe_lilac", typeof(NeedleTubingItem)), ("hosp_syringe_mint", typeof(NeedleTubingItem)),
            ("hosp_toothbrush_mint", typeof(ToothBrushItem)), ("hosp_toothbrush_coral", typeof(ToothBrushItem)),
            ("hosp_scale", typeof(WeighingMachineItem)), ("hosp_thermolator", typeof(ThermolatorItem)),
            ("hosp_card_reader", typeof(IDPlatformItem)), ("hosp_operation_lamp", typeof(OperationLampItem)),
            ("hosp_incubator", typeof(IncubatorItem)), ("hosp_incubator_cabinet", typeof(IncubatorBItem)),
            ("hosp_egg_sunflower", typeof(PetEggItem)), ("hosp_egg_mint", typeof(PetEggItem)), ("hosp_egg_lilac", typeof(PetEggItem)),
        };
        // IsType demands the exact class, so an item built as a base class or a subclass of the
        // listed one fails too.
        foreach (var (id, cls) in expected) Assert.IsType(cls, p.Find<BaseItem>(id));
        // The pet card starts out attached to the reader. The scale test depends on this when it
        // releases the card from its parent.
        Assert.Same(p.Find<BaseItem>("hosp_card_reader"), p.Find<BaseItem>("hosp_pet_card").parentItem);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_thermometer_on_a_pet_starts_at_a_body_temperature_drifts_one_step_at_a_time_and_keeps_its_value_when_let_go()
    {
        using var p = new LivePlace(1);
        var thermometer = p.Find<ThermometerItem>("hosp_thermometer_digital");
        var pet = p.scene.CreateItem("hosp_young_chick", new Vec2(56f, 1.2f), GameConst.LAYER_SCENE)!;
        p.host.Frames(2);

        // The same contact is reported twice on purpose: a pet already being measured must not be
        // listed a second time.
        thermometer.OnItemTriggerEnter(new ColliderData(pet.coll!, pet));
        thermometer.OnItemTriggerEnter(new ColliderData(pet.coll!, pet));
        Assert.Single(thermometer.targetItems);
        // Both ends of InRange count. A first reading may be 36 to 41, while the later drift may
        // climb one further, to 42.
        Assert.InRange(thermometer.temprature, 36, 41);
        // Only changes are recorded, so neighbouring entries always differ: readings of 37, 37,
        // 38, 37 are kept as 37, 38, 37.
        var seen = new List<int> { thermometer.temprature };
        for (var i = 0; i < 200; i++)
        {
            // The value is sampled after each single frame, so a change of two degrees within a
            // frame would show up as a jump in the list.
            p.host.Frame();
            if (thermometer.temprature != seen[^1]) seen.Add(thermometer.temprature);
        }
        Assert.True(seen.Count > 3, "the value drifts while measured");
        Assert.All(seen, t => Assert.InRange(t, 36, 42));
        // Zipping the list with itself shifted by one pairs each reading with the next: 37, 38, 37
        // gives (37, 38) and (38, 37), both one apart.
        Assert.All(seen.Zip(seen.Skip(1)), s => Assert.Equal(1, Math.Abs(s.First - s.Second)));
        Assert.Equal(thermometer.temprature.ToString("00"), thermometer.ShownDigits);

        // A pet taken away while measured ends the measurement: the value freezes.
        p.scene.RemoveItem(pet, true);
        // The frames let the removal reach the thermometer before its value is noted as frozen;
        // noted earlier, it might still take a last step.
        p.host.Frames(2);
        var frozen = thermometer.temprature;
        p.Run(1f);
        Assert.Empty(thermometer.targetItems);
        Assert.Equal(frozen, thermometer.temprature);
        // The packed record must hold the frozen reading under the state attribute, which is what
        // lets a value outlive the visit.
        var record = new JsonObject();
        thermometer.PackData(record);
        Assert.Equal(frozen, (int)record[AttributeName.STATE]!);
    }

    [Fact]
    public void A_syringe_drains_in_four_seconds_of_contact_and_then_refuses_every_pet()
    {
        using var p = new LivePlace(1);
        var syringe = p.Find<NeedleTubingItem>("hosp_syringe_lilac");
        var pet = p.scene.CreateItem("hosp_young_chick", new Vec2(56f, 1.2f), GameConst.LAYER_SCENE)!;
        var water = syringe.waterSprite!;
        // The liquid is drawn by the material's fill, which is why the emptied syringe is later
        // judged by Material.Fill and not by the sprite's size.
        Assert.True(water.Material.IsFill);
        Assert.InRange(water.Material.TotalY, 0.01f, 1f);
        // Channels run from 0 to 1, so each colour byte is divided by 255: 0xb9 is 185 and becomes
        // about 0.725.
        Assert.Equal(new ColorF(0xb9 / 255f, 0xa2 / 255f, 0xf0 / 255f, 1f), water.Color);

        syringe.OnItemTriggerEnter(new ColliderData(pet.coll!, pet));
        Assert.Same(pet, syringe.targetItem);
        // Two of the four seconds use up half the content. The margin of 0.05 on either side
        // leaves room for time passing in whole frames.
        p.Run(2f);
        Assert.InRange(syringe.fillAmount, 0.45f, 0.55f);
        Assert.InRange(syringe.pole!.LocalPosition.Y, 0.19f, 0.22f);
        // After the contact ends, a further second must cost nothing, so the same range is
        // expected again.
        syringe.OnItemTriggerExit(new ColliderData(pet.coll!, pet));
        p.Run(1f);
        Assert.InRange(syringe.fillAmount, 0.45f, 0.55f);

        syringe.OnItemTriggerEnter(new ColliderData(pet.coll!, pet));
        // About half is left, which lasts two more seconds; running 2.5 makes sure the syringe
        // passes empty while still in contact.
        p.Run(2.5f);
        Assert.Null(syringe.targetItem);
        // The amount itself may end slightly below zero after the last step, hence the comparison
        // with at most zero instead of an exact value.
        Assert.True(syringe.fillAmount <= 0f);
        // The plunger and the liquid stop at empty even when the last step overshoots.
        Assert.Equal(0.11f, syringe.pole.LocalPosition.Y, 4);
        Assert.Equal(0f, water.Material.Fill);
        // The pet is still there and the contact is a valid one, so only the empty syringe can be
        // the reason for the refusal.
        syringe.OnItemTriggerEnter(new ColliderData(pet.coll!, pet));
        Assert.Null(syringe.targetItem);
    }

    [Fact]
    public void A_syringe_forgets_a_pet_that_is_taken_away_while_injected()
    {
        using var p = new LivePlace(1);
        var syringe = p.Find<NeedleTubingItem>("hosp_syringe_mint");
        var pet = p.scene.CreateItem("hosp_young_chick", new Vec2(56f, 1.2f), GameConst.LAYER_SCENE)!;
        syringe.OnItemTriggerEnter(new ColliderData(pet.coll!, pet));
        p.Run(0.5f);
        var left = syringe.fillAmount;
        // The pet goes without an exit being reported, so the syringe has to notice by itself that
        // its target no longer exists.
        p.scene.RemoveItem(pet, true);
        p.Run(1f);
        Assert.Null(syringe.targetItem);
        // A full syringe lasts four seconds, so 0.02 is worth 0.08 seconds of draining: enough for
        // the removal to be noticed, far less than the second that was run.
        Assert.InRange(syringe.fillAmount, left - 0.02f, left);
    }

    /// <summary>
    /// Builds the contact that one body part of a person would report, pairing the part's trigger
    /// with the box collider on the same node. First throws when the person has no such part, so a
    /// test stops here and cannot pass on a touch that never happened.
    /// </summary>
    static ColliderData Part(CharacterItem person, ItemComponentTrigger.Type type)
    {
        var t = person.Node.GetInChildren<ItemComponentTrigger>(true).First(t => t.type == type);
        return new ColliderData(t.Node.Get<Engine.Physics.BoxCollider>()!, t);
    }

    /// <summary>
    /// The parts touch one after another without leaving, and the number is how many targets are
    /// then expected. Head, face and body together still make one, because they belong to the same
    /// person.
    /// </summary>
    [Theory]
    [InlineData(new[] { ItemComponentTrigger.Type.LeftLeg, ItemComponentTrigger.Type.RightLeg }, 0)]
    [InlineData(new[] { ItemComponentTrigger.Type.RightHand, ItemComponentTrigger.Type.Mouth }, 1)]
    [InlineData(new[] { ItemComponentTrigger.Type.Head, ItemComponentTrigger.Type.Face, ItemComponentTrigger.Type.Body }, 1)]
    public void A_thermometer_reads_a_person_by_the_hands_mouth_head_face_or_body_once_and_never_by_the_legs(ItemComponentTrigger.Type[] parts, int measured)
    {
        using var p = new LivePlace(1);
        var thermometer = p.Find<ThermometerItem>("hosp_thermometer_digital");
        // The first ordinary character on the scene layer will do. Other script types and other
        // layers are filtered out, and the place must hold at least one match or First throws.
        var person = p.scene.items.OfType<CharacterItem>().First(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c.archiveData!.layer == GameConst.LAYER_SCENE);
        foreach (var part in parts) thermometer.OnItemCompTriggerEnter(Part(person, part));
        Assert.Equal(measured, thermometer.targetItems.Count);
        if (measured == 0)
        {
            // Legs are ignored altogether, so the reading stays at zero, well outside the measured
            // range, and there is no measurement to end.
            Assert.Equal(0, thermometer.temprature);
            return;
        }
        Assert.InRange(thermometer.temprature, 36, 41);
        // Leaving one part ends the measurement of that person, though another part still touches.
        thermometer.OnItemCompTriggerExit(Part(person, parts[0]));
        Assert.Empty(thermometer.targetItems);
        var frozen = thermometer.temprature;
        p.Run(1f);
        Assert.Equal(frozen, thermometer.temprature);
    }

    [Fact]
    public void A_syringe_on_an_ill_persons_hand_cures_them_and_a_brush_on_their_mouth_opens_it()
    {
        using var p = new LivePlace(1);
        var syringe = p.Find<NeedleTubingItem>("hosp_syringe_mint");
        var brush = p.Find<ToothBrushItem>("hosp_toothbrush_coral");
        var person = p.scene.items.OfType<CharacterItem>().First(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c.archiveData!.layer == GameConst.LAYER_SCENE);
        person.IsIll(true);
        // The leg is tried first to show that it is refused; if it were accepted, the hand would
        // no longer prove anything.
        syringe.OnItemCompTriggerEnter(Part(person, ItemComponentTrigger.Type.LeftLeg));
        Assert.Null(syringe.targetItem);
        syringe.OnItemCompTriggerEnter(Part(person, ItemComponentTrigger.Type.LeftHand));
        Assert.Same(person, syringe.targetItem);
        // The hand leaves before any time has run, so the cure must have been set going by the
        // contact alone.
        syringe.OnItemCompTriggerExit(Part(person, ItemComponentTrigger.Type.LeftHand));
        p.Run(1.2f);
        Assert.False(person.isIll);

        brush.OnItemCompTriggerEnter(Part(person, ItemComponentTrigger.Type.Mouth));
        Assert.Equal(Face.MouthState.Open, person.face!.mouthState);
        brush.OnItemCompTriggerExit(Part(person, ItemComponentTrigger.Type.Mouth));
        Assert.Equal(Face.MouthState.Normal, person.face.mouthState);
    }

    [Fact]
    public void A_syringe_touched_to_an_ill_pet_cures_it_a_second_later_even_when_pulled_away_at_once()
    {
        using var p = new LivePlace(1);
        var syringe = p.Find<NeedleTubingItem>("hosp_syringe_lilac");
        var kitten = p.Find<AnimalBItem>("pet_kitten");
        kitten.IsIll(true);
        syringe.OnItemTriggerEnter(new ColliderData(kitten.coll!, kitten));
        syringe.OnItemTriggerExit(new ColliderData(kitten.coll!, kitten));
        // Still ill at this point: the touch only starts the cure, and about a second has to pass
        // before it takes effect.
        Assert.True(kitten.isIll);
        p.Run(1.2f);
        Assert.False(kitten.isIll);
        // Enter and exit came with no time between them, so almost nothing was injected. The exit
        // stops the draining but not the cure.
        Assert.InRange(syringe.fillAmount, 0.99f, 1f);
    }

    [Fact]
    public void A_tooth_brush_opens_the_mouth_it_brushes_and_closes_it_when_it_leaves_or_is_let_go()
    {
        using var p = new LivePlace(1);
        var brush = p.Find<ToothBrushItem>("hosp_toothbrush_mint");
        var kitten = p.Find<AnimalBItem>("pet_kitten");
        var puppy = p.Find<AnimalBItem>("pet_puppy");
        // An animal keeps its mouth collider and mouth node in its own fields, so the contact is
        // built from those and no search through the children is needed as in Part.
        ColliderData Mouth(AnimalBItem pet) => new(pet.mouthColl!, pet.mouth!.Get<ItemComponentTrigger>()!);

        // A drag through the air starts no brushing loop.
        brush.PlayDragSound();
        Assert.Null(brush.audioPlayer);

        brush.OnItemCompTriggerEnter(Mouth(kitten));
        Assert.Equal(AnimalBItem.MouthState.Open, kitten.mouthState);
        // The audio player exists only while a mouth is being brushed here; it doubles as the sign
        // that the loop is running.
        Assert.NotNull(brush.audioPlayer);
        brush.OnItemCompTriggerExit(Mouth(kitten));
        Assert.Equal(AnimalBItem.MouthState.Normal, kitten.mouthState);
        Assert.Null(brush.audioPlayer);

        // A second mouth takes over, and the first one closes rather than stay open.
        brush.OnItemCompTriggerEnter(Mouth(kitten));
        brush.OnItemCompTriggerEnter(Mouth(puppy));
        Assert.Equal(AnimalBItem.MouthState.Normal, kitten.mouthState);
        Assert.Equal(AnimalBItem.MouthState.Open, puppy.mouthState);
        // No exit is reported for the puppy, so letting go of the brush must by itself close the
        // mouth and clear the target.
        brush.TouchUp(new TouchEventData(0) { curPos = Flat(brush.Node.Position) });
        Assert.Equal(AnimalBItem.MouthState.Normal, puppy.mouthState);
        Assert.Null(brush.targetItem);
    }

    /// <summary>
    /// Short numbers are padded on the left, 7 to 0007. A number that is too long loses its last
    /// digits, 12345 to 1234, and a negative one shows as zero.
    /// </summary>
    [Theory]
    [InlineData(7, "0007")]
    [InlineData(0, "0000")]
    [InlineData(120, "0120")]
    [InlineData(350, "0350")]
    [InlineData(12345, "1234")]
    [InlineData(-3, "0000")]
    public void Four_digits_pad_with_zeros_and_keep_the_first_digits_of_a_longer_number(int num, string shown)
    {
        // Digits fills the caller's array. An entry left null would add nothing when joined, so
        // the comparison also catches a place that was not written.
        var texts = new string[4];
        DigitDisplay.Digits(num, texts);
        Assert.Equal(shown, string.Concat(texts));
    }

    [Fact]
    public void The_scale_shows_the_sum_of_what_stands_on_it_and_takes_off_what_each_weighed_when_it_came()
    {
        using var p = new LivePlace(1);
        var scale = p.Find<WeighingMachineItem>("hosp_scale");
        var chick = p.scene.CreateItem("hosp_young_chick", new Vec2(55f, 2f), GameConst.LAYER_SCENE)!;
        var card = p.Find<BaseItem>("hosp_pet_card");
        // The card sits on the card reader at the start and is released from it before it is put
        // on the scale.
        card.parentItem!.ReleaseAttachItem(card);
        var a = WeighingMachineItem.WeightUnit(chick);
        var b = WeighingMachineItem.WeightUnit(card);
        // Both weights must be above zero, or the sums below would come out right even if an item
        // were not counted.
        Assert.True(a > 0 && b > 0);
        // Weight is collider width times height times the kind's scale times 13.9, cut down to a
        // whole number: an area of 1 at scale 1 gives 13, not 14.
        Assert.Equal((int)(chick.coll!.Size.X * chick.coll.Size.Y * chick.itemData.scale * 13.9f), a);

        Assert.True(scale.AttachItem(chick, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.True(scale.AttachItem(card, DepthType.Front, BaseItem.AttachType.Place, false));
        // An item already on the scale is refused, and the total must not count it twice.
        Assert.False(scale.AttachItem(card, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Equal((a + b).ToString("0000"), scale.ShownDigits);

        // The chick grows between coming and going: what it weighed when it came is taken off.
        chick.coll.Size *= 2f;
        scale.ReleaseAttachItem(chick);
        Assert.Equal(b.ToString("0000"), scale.ShownDigits);
        // The second release of the chick must take off nothing. Otherwise the scale would end at
        // minus a once the card is gone, not at zero.
        scale.ReleaseAttachItem(chick);
        scale.ReleaseAttachItem(card);
        Assert.Equal(0, scale.weight);
        Assert.Equal("0000", scale.ShownDigits);
    }

    [Fact]
    public void The_temperature_controller_steps_within_its_bounds_and_shows_the_pressed_button()
    {
        using var p = new LivePlace(1);
        var t = p.Find<ThermolatorItem>("hosp_thermolator");
        Assert.Equal((18, 30), (t.MIN_TEMPATURE, t.MAX_TEMPATURE));
        Assert.Equal(LayerConst.ITEM_CHECK_AREA, t.btnUp!.Layer);
        var up = new TouchEventData(0) { curPos = Flat(t.btnUp.Position) };
        var down = new TouchEventData(0) { curPos = Flat(t.btnDown!.Position) };

        // Pressing down must not take the value below the lower bound of 18. The pressed look is
        // checked before the release, since it lasts only while the touch is held.
        t.TouchDown(down);
        Assert.Equal(18, t.temprature);
        Assert.Equal("18", t.ShownDigits);
        Assert.True(t.btnDown.Find("Down")!.ActiveSelf);
        Assert.False(t.btnDown.Find("Up")!.ActiveSelf);
        t.TouchUp(down);
        Assert.False(t.btnDown.Find("Down")!.ActiveSelf);

        // Twelve presses of one degree lead from 18 to 30, so the remaining three push against the
        // upper bound and must change nothing.
        for (var i = 0; i < 15; i++)
        {
            t.TouchDown(up);
            t.TouchUp(up);
        }
        Assert.Equal(30, t.temprature);
        Assert.Equal("30", t.ShownDigits);
        // A press beside the buttons changes nothing.
        t.TouchDown(new TouchEventData(0) { curPos = Flat(t.Node.Position) + new Vec2(-0.6f, 0f) });
        Assert.Equal(30, t.temprature);
    }

    /// <summary>
    /// Two numbers are accepted in either order and with spaces around them. Any other count falls
    /// back to 20 and 40 quietly, while text that is not a number falls back to the same bounds and
    /// also logs an error.
    /// </summary>
    [Theory]
    [InlineData("18,30", 18, 30, false)]
    [InlineData("40,20", 20, 40, false)]
    [InlineData(" 5 , 9 ", 5, 9, false)]
    [InlineData("25", 20, 40, false)]
    [InlineData("1,2,3", 20, 40, false)]
    [InlineData("warm,cold", 20, 40, true)]
    public void The_temperature_controller_reads_its_bounds_in_either_order(string text, int min, int max, bool logged)
    {
        using var p = new LivePlace(1);
        // The error is announced beforehand because it is logged while the item is being created.
        if (logged) p.game.ExpectError("hosp_thermolator scriptParams");
        var kind = SceneModel.Instance.GetItemData("hosp_thermolator")!;
        // The text is changed on the kind before an item is made from it; the bounds are already
        // set when CreateItem returns.
        kind.scriptParams = text;
        var made = (ThermolatorItem)p.scene.CreateItem("hosp_thermolator", new Vec2(58f, 6f), GameConst.LAYER_SCENE)!;
        Assert.Equal((min, max), (made.MIN_TEMPATURE, made.MAX_TEMPATURE));
        // A number far above the range must be held at the upper bound, which shows that the
        // bounds are applied and not merely stored.
        made.SetNumber(1000);
        Assert.Equal(max, made.temprature);
        // This works both ways: a missing error fails the case that expects one, and an unexpected
        // error fails the others.
        Assert.Equal(logged, p.log.All.Any(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("hosp_thermolator", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The id has to match exactly: other letter case, a longer id and a mere beginning of it are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("hosp_pet_card", true)]
    [InlineData("hosp_egg_mint", false)]
    [InlineData("HOSP_PET_CARD", false)]
    [InlineData("hosp_pet_card2", false)]
    [InlineData("hosp_pet", false)]
    public void The_card_reader_takes_only_the_kind_it_names(string id, bool takes)
    {
        using var p = new LivePlace(1);
        var reader = p.Find<IDPlatformItem>("hosp_card_reader");
        // Where an id belongs to no real kind, the mint egg's kind is borrowed and renamed. The
        // item is found first, while its kind still has the id it is looked up by.
        var kind = SceneModel.Instance.GetItemData(id == "hosp_pet_card" ? id : "hosp_egg_mint")!;
        var item = p.Find<BaseItem>(kind.id);
        if (id != kind.id)
        {
            kind.id = id;
            // The item must see the new id through its kind, or CanPlaceItem would be judging the
            // egg's old one.
            Assert.Equal(id, item.itemData.id);
        }
        Assert.Equal(takes, reader.CanPlaceItem(item));
    }

    [Fact]
    public void The_operating_lamp_lights_the_place_after_its_opening_goes_dark_at_once_and_takes_its_light_when_binned()
    {
        using var p = new LivePlace(1);
        var lamp = p.Find<OperationLampItem>("hosp_operation_lamp");
        var index = lamp.archiveData!.index;
        var tap = new TouchEventData(0) { curPos = Flat(lamp.Node.Position) };
        Assert.False(p.scene.openLamps.ContainsKey(index));
        var darkSize = lamp.coll!.Size;

        lamp.QuicklyTouch(tap);
        Assert.Equal(OperationLampItem.Anim.Open, lamp.anim);
        Assert.False(p.scene.openLamps.ContainsKey(index));
        // A tap during the opening is ignored; it neither turns the lamp back nor lights the place
        // early.
        lamp.QuicklyTouch(tap);
        Assert.Equal(OperationLampItem.Anim.Open, lamp.anim);
        // Half a second is longer than the opening takes. Only then is the lamp entered in the
        // scene's list of open lamps, under its archive index.
        p.Run(0.5f);
        Assert.Equal(OperationLampItem.State.Open, lamp.state);
        Assert.Equal(0.25f, p.scene.openLamps[index]);
        Assert.True(lamp.lightTrans!.ActiveSelf);
        // The collider changes along with the light and must return to its former size when the
        // lamp goes dark.
        Assert.NotEqual(darkSize, lamp.coll.Size);

        lamp.QuicklyTouch(tap);
        // No time has run since the tap: the light is gone at once, while the closing animation
        // comes to rest only after the run below.
        Assert.False(p.scene.openLamps.ContainsKey(index));
        Assert.False(lamp.lightTrans.ActiveSelf);
        Assert.Equal(darkSize, lamp.coll.Size);
        p.Run(0.5f);
        Assert.Equal(OperationLampItem.Anim.Static, lamp.anim);

        // The lamp is lit again so that there is an entry in the scene's list for the removal to
        // clear.
        lamp.QuicklyTouch(tap);
        p.Run(0.5f);
        Assert.True(p.scene.openLamps.ContainsKey(index));
        p.scene.RemoveItem(lamp, true);
        p.host.Frames(2);
        Assert.False(p.scene.openLamps.ContainsKey(index));
    }

    [Fact]
    public void An_egg_in_the_open_incubator_counts_its_seconds_and_hatches_on_the_nest_and_taking_it_out_stops_the_count()
    {
        using var p = new LivePlace(1);
        var incubator = p.Find<IncubatorItem>("hosp_incubator");
        var egg = p.Find<PetEggItem>("hosp_egg_sunflower");
        var index = egg.archiveData!.index;
        var table = egg.parentItem!;
        // The egg starts on a table and is released there before it goes into the incubator.
        table.ReleaseAttachItem(egg);
        Assert.True(incubator.AttachItem(egg, DepthType.Front, BaseItem.AttachType.PlacePoint, true));
        Assert.Equal("00:20", incubator.ShownTime);
        Assert.True(incubator.clock!.LightActive);

        // The extra 0.05 makes sure that five seconds are over. About 14.95 remain, and the clock
        // rounds up, so it shows 15.
        p.Run(5.05f);
        Assert.Equal("00:15", incubator.ShownTime);
        incubator.ReleaseAttachItem(egg);
        Assert.Equal("00:00", incubator.ShownTime);
        Assert.False(incubator.clock.LightActive);
        p.Run(1f);
        Assert.True(incubator.AttachItem(egg, DepthType.Front, BaseItem.AttachType.PlacePoint, true));
        // The count begins again at the full twenty seconds; the fifteen left over from the first
        // stay are not resumed.
        Assert.Equal("00:20", incubator.ShownTime);

        p.Run(20.2f);
        var pet = Assert.IsAssignableFrom<AnimalBItem>(Assert.Single(incubator.childItems));
        Assert.Equal("hosp_young_chick", pet.itemData.id);
        // The hatched pet takes over the egg's archive index, so it stands in the egg's place in
        // the record, and the egg itself is gone.
        Assert.Equal(index, pet.archiveData!.index);
        Assert.False(BaseItem.Exists(egg));
        Assert.Equal(incubator.GetPlacePoint().Position.X, pet.Node.Position.X, 3);
        Assert.Equal("00:00", incubator.ShownTime);
        Assert.False(incubator.clock.LightActive);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void An_egg_dragged_over_the_open_incubator_settles_on_the_nest_and_starts_counting_and_a_pet_card_is_refused()
    {
        using var p = new LivePlace(1);
        var incubator = p.Find<IncubatorItem>("hosp_incubator");
        var egg = p.Find<PetEggItem>("hosp_egg_mint");
        var card = p.Find<BaseItem>("hosp_pet_card");
        var above = Flat(incubator.GetPlacePoint().Position) + new Vec2(0f, 0.5f);

        // Plays a whole drag: press on the item, thirty moves of one frame each towards the nest,
        // ten frames of hovering, release, and two seconds to settle. One touch object is used
        // throughout, with its position updated before each move.
        void Drag(BaseItem item)
        {
            var from = Flat(item.Node.Position) + new Vec2(0f, 0.2f);
            var touch = new TouchEventData(0) { curPos = from };
            item.TouchDown(touch);
            for (var i = 1; i <= 30; i++)
            {
                touch.curPos = Vec2.Lerp(from, above, i / 30f);
                item.TouchMove(touch);
                p.host.Frame();
            }
            p.host.Frames(10);
            item.TouchUp(touch);
            p.Run(2f);
        }

        // The card goes first, while the nest is empty, so its refusal cannot be put down to a
        // taken place.
        Drag(card);
        Assert.NotSame(incubator, card.parentItem);
        Drag(egg);
        Assert.Same(incubator, egg.parentItem);
        Assert.Equal(BaseItem.AttachType.PlacePoint, egg.attachType);
        Assert.Equal(incubator.GetPlacePoint().Position.Y, egg.Node.Position.Y, 2);
        // Drag runs on for two seconds after the release, so about 28 left fits an egg of thirty
        // seconds whose count began as it was let go.
        Assert.InRange(incubator.incubateTimer, 27.5f, 28.5f);
        Assert.Equal("00:" + MathF.Ceiling(incubator.incubateTimer).ToString("00"), incubator.ShownTime);
        Assert.Empty(p.Errors());
    }

    /// <summary>
    /// Ninety seconds read as 01:30, and 59.2 is rounded up to a full minute. Empty, zero,
    /// negative, non-finite and unreadable times all count sixty seconds.
    /// </summary>
    [Theory]
    [InlineData("6000", "10:00")]
    [InlineData("90", "01:30")]
    [InlineData("59.2", "01:00")]
    [InlineData("", "01:00")]
    [InlineData("0", "01:00")]
    [InlineData("-5", "01:00")]
    [InlineData("NaN", "01:00")]
    [InlineData("Infinity", "01:00")]
    [InlineData("soon", "01:00")]
    public void An_egg_time_shows_as_minutes_and_seconds_and_an_unusable_one_counts_a_minute(string time, string shown)
    {
        using var p = new LivePlace(1);
        var incubator = p.Find<IncubatorItem>("hosp_incubator");
        var egg = p.Find<PetEggItem>("hosp_egg_mint");
        // The time is set before the egg is attached, because attaching it to the open incubator
        // starts the count.
        egg.itemData.scriptParams = time;
        egg.parentItem!.ReleaseAttachItem(egg);
        incubator.AttachItem(egg, DepthType.Front, BaseItem.AttachType.PlacePoint, true);
        Assert.Equal(shown, incubator.ShownTime);
        // NaN and Infinity are readable as floats, so they need a check of their own: a count
        // starting from either would never reach zero in the normal way.
        Assert.True(float.IsFinite(incubator.incubateTimer) && incubator.incubateTimer > 0f);
    }

    [Fact]
    public void The_cabinet_incubator_counts_only_behind_its_closed_door()
    {
        using var p = new LivePlace(1);
        var cabinet = p.Find<IncubatorBItem>("hosp_incubator_cabinet");
        var egg = p.Find<PetEggItem>("hosp_egg_lilac");
        cabinet.SetState((int)MapleLane.Game.Objects.Containers.ContainerItem.State.Open);
        egg.parentItem!.ReleaseAttachItem(egg);
        Assert.True(cabinet.AttachItem(egg, DepthType.Front, BaseItem.AttachType.PlacePoint, true));
        p.Run(1f);
        // With the door open the egg is accepted, but the timer stays at zero and the clock dark;
        // closing the door is what starts the count.
        Assert.Equal(0f, cabinet.incubateTimer);
        Assert.False(cabinet.clock!.LightActive);

        cabinet.SetState((int)MapleLane.Game.Objects.Containers.ContainerItem.State.Close);
        Assert.Equal("00:40", cabinet.ShownTime);
        p.Run(10.05f);
        Assert.Equal("00:30", cabinet.ShownTime);
        // Opening the door drops the count completely, so closing it again starts from forty
        // seconds and not from the thirty that were left.
        cabinet.SetState((int)MapleLane.Game.Objects.Containers.ContainerItem.State.Open);
        Assert.Equal("00:00", cabinet.ShownTime);
        cabinet.SetState((int)MapleLane.Game.Objects.Containers.ContainerItem.State.Close);
        Assert.Equal("00:40", cabinet.ShownTime);
        p.Run(40.2f);
        Assert.Equal("hosp_young_dino", Assert.Single(cabinet.childItems).itemData.id);
        Assert.Equal("00:00", cabinet.ShownTime);
    }

    [Fact]
    public void Leaving_and_coming_back_keeps_the_thermometer_the_controller_the_lamp_and_a_half_incubated_egg()
    {
        using var p = new LivePlace(1);
        var thermometer = p.Find<ThermometerItem>("hosp_thermometer_classic");
        thermometer.SetNumber(39);
        var controller = p.Find<ThermolatorItem>("hosp_thermolator");
        controller.SetNumber(27);
        var lamp = p.Find<OperationLampItem>("hosp_operation_lamp");
        lamp.QuicklyTouch(new TouchEventData(0) { curPos = Flat(lamp.Node.Position) });
        var incubator = p.Find<IncubatorItem>("hosp_incubator");
        var egg = p.Find<PetEggItem>("hosp_egg_sunflower");
        egg.parentItem!.ReleaseAttachItem(egg);
        incubator.AttachItem(egg, DepthType.Front, BaseItem.AttachType.PlacePoint, true);
        var cabinet = p.Find<IncubatorBItem>("hosp_incubator_cabinet");
        cabinet.SetState((int)MapleLane.Game.Objects.Containers.ContainerItem.State.Open);
        // Ten seconds finish the lamp's opening and bring the twenty-second egg halfway, so a kept
        // count would show about ten seconds on return.
        p.Run(10f);

        p.LeaveAndComeBack();
        // Each item is looked up again after the return, so the checks read what was restored and
        // not the objects held from before.
        Assert.Equal("39", p.Find<ThermometerItem>("hosp_thermometer_classic").ShownDigits);
        Assert.Equal("27", p.Find<ThermolatorItem>("hosp_thermolator").ShownDigits);
        lamp = p.Find<OperationLampItem>("hosp_operation_lamp");
        Assert.Equal(OperationLampItem.State.Open, lamp.state);
        Assert.True(p.scene.openLamps.ContainsKey(lamp.archiveData!.index));
        Assert.Equal(MapleLane.Game.Objects.Containers.ContainerItem.State.Open, p.Find<IncubatorBItem>("hosp_incubator_cabinet").state);
        // The count-down is not stored: the egg on the nest starts its time again, and hatches.
        incubator = p.Find<IncubatorItem>("hosp_incubator");
        egg = p.Find<PetEggItem>("hosp_egg_sunflower");
        Assert.Same(incubator, egg.parentItem);
        Assert.Equal("00:20", incubator.ShownTime);
        p.Run(20.2f);
        Assert.Equal("hosp_young_chick", Assert.Single(incubator.childItems).itemData.id);
        Assert.Empty(p.Errors());
    }

    /// <summary>
    /// Drops the depth, since touch positions have only X and Y.
    /// </summary>
    static Vec2 Flat(Vec3 v) => new(v.X, v.Y);
}
