/*
 * Plays the salon's hair and face tools on real people: seat or lay a person down with the
 * pointer, press a machine's button or hold a tool on the head, let time pass, and read the
 * person's looks. The private helpers prepare a free person, aim at buttons and heads, and compare
 * with sprites from the character template. Machines are checked in the middle of a run as well,
 * since they lock the person, change the looks and unlock again before their own movement ends.
 * Reload checks find people by archive index and give machine and person different values, so that
 * one can't pass for the other.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Salon;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The salon's people corner (place 3): hair, built by the factory from the real pack and driven by the pointer.</summary>
public class SalonPeopleScenarioTests
{
    /// <summary>
    /// Item ids with the class the factory must build for each. A new salon kind added here is
    /// checked both after the first load and after a reload.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "salon_hair_machine", typeof(HairDressingMachineItem) }, { "salon_scissors", typeof(ScissorItem) },
        { "salon_razor", typeof(RazorItem) }, { "salon_dye_pink", typeof(HairDyeItem) }, { "salon_dye_blue", typeof(HairDyeItem) },
        { "salon_dye_gold", typeof(HairDyeItem) }, { "salon_facelift", typeof(FaceLiftMachineItem) },
        { "salon_facelift_bed", typeof(FaceLiftMachineBedItem) }, { "salon_facelift_lamp", typeof(FaceLiftLightItem) },
        { "salon_snapcam", typeof(MapleLane.Game.Objects.Photo.CameraItem) }, { "salon_railcam", typeof(MapleLane.Game.Objects.Photo.CameraCItem) },
    };

    /// <summary>
    /// Turns the untyped rows back into pairs of id and class; the casts rely on that order in each
    /// row.
    /// </summary>
    static List<(string Id, Type Type)> Expected() => Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();

    /// <summary>A person of the place (or one from the drawer), free on the floor.</summary>
    static CharacterItem Person(PlaceRun run, int skip = 0)
    {
        // People already in the scene come first, then those from other layers. The sort is
        // stable, so as long as the item list keeps its order, skip 0 and skip 1 give two
        // different people. First throws if there are too few.
        var person = run.scene.items.OfType<CharacterItem>()
            .Where(c => Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1).Skip(skip).First();
        // Freed from its seat or holder before it is moved, so that the old parent doesn't keep a
        // claim on it.
        person.parentItem?.ReleaseAttachItem(person);
        if (person.archiveData!.layer != GameConst.LAYER_SCENE) run.scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        person.ResetComponentState();
        // People stand 1.5 apart, at x 66 for skip 0 and 64.5 for skip 1, and keep their own z.
        person.SetPosition(66f - 1.5f * skip, 1.2f, person.GetPosition().Z);
        run.host.Frames(2);
        return person;
    }

    /// <summary>Drops the person with the pointer over the chair, as a child does, and checks that it sits.</summary>
    static void Seat(PlaceRun run, CharacterItem person, BaseItem chair)
    {
        var box = chair.coll!.RefreshWorldBox();
        // Half the person's height in the world: the collider's size times the node's full scale.
        // The absolute value keeps it positive if the scale is mirrored.
        var half = person.coll!.Size.Y * MathF.Abs(person.coll.Node.LossyScale.Y) / 2f;
        // The drop height starts 0.3 above the chair's top and goes down by 60% of the half
        // height. With a half height of 1 the target lies 0.3 below the top, so the body reaches
        // the seat when it is let go.
        Assert.True(PlatformDropTests.Drop(run, person, new(box.Center.X, box.Center.Y + box.Extents.Y + 0.3f - half * 0.6f), out var error), error);
        run.host.Frames(90);
        // After 90 frames the person must hang on this chair, and sitting, because the tests that
        // follow need a real sitter and not one merely standing nearby.
        Assert.Same(chair, person.parentItem);
        Assert.Equal(AttachType.Sit, person.attachType);
    }

    /// <summary>
    /// World centre of the node's box, computed at the call. The node must exist and carry a box
    /// collider, otherwise this throws.
    /// </summary>
    static Vec2 At(SceneNode? node) => node!.Get<BoxCollider>()!.RefreshWorldBox().Center;

    /// <summary>
    /// Presses with down and up on the same point and one frame between them, so the item sees a
    /// press and not a drag. It calls the item directly, so nothing lying in front can catch the
    /// touch.
    /// </summary>
    static void Press(PlaceRun run, BaseItem item, SceneNode? button)
    {
        var at = At(button);
        run.Look(item);
        item.TouchDown(run.TouchAt(at));
        run.host.Frame();
        item.TouchUp(run.TouchAt(at));
    }

    /// <summary>
    /// A served person is locked by switching its collider off, which also keeps the pointer from
    /// picking it up in mid-treatment.
    /// </summary>
    static bool Locked(CharacterItem person) => !person.coll!.Enabled;

    /// <summary>
    /// Centre of the head trigger, computed anew at each call because the person may have moved
    /// since the last one.
    /// </summary>
    static Vec2 HeadAt(CharacterItem person) =>
        person.Node.GetInChildren<ItemComponentTrigger>(true).First(t => t.type == ItemComponentTrigger.Type.Head).Node.Get<BoxCollider>()!.RefreshWorldBox().Center;

    [Fact]
    public void Every_salon_kind_gets_its_class_and_the_chosen_hairstyle_and_a_persons_new_hair_survive_a_reload()
    {
        using var run = new PlaceRun(3);
        foreach (var (id, type) in Expected()) Assert.IsType(type, run.Find(id));
        var machine = run.Find<HairDressingMachineItem>("salon_hair_machine");
        // A new machine starts at hairstyle 1, which is why a single press to the left is enough
        // to test the wrap.
        Assert.Equal(1, machine.hairId);
        // Left on the first wraps to the last, right on the last to the first; the display shows the template's hair.
        Press(run, machine, machine.leftBtn);
        Assert.Equal(10, machine.hairId);
        Press(run, machine, machine.rightBtn);
        Assert.Equal(1, machine.hairId);
        Press(run, machine, machine.rightBtn);
        Assert.Equal(2, machine.hairId);
        Assert.Equal(CharacterItem.Template("Model/Body/Head/FrontHair/2")!.Get<SpriteView>()!.Sprite, machine.frontHair!.Sprite);
        Assert.Equal(CharacterItem.Template("Model/Body/Head/BackHair/2")!.Get<SpriteView>()!.Sprite, machine.backHair!.Sprite);
        // Hairstyle 1 has no back hair in the template: the display's back hair is empty.
        machine.SetHair(1);
        Assert.Null(machine.backHair.Sprite);
        // The machine is saved with 7 and the person with 3, two ids that are neither the default
        // nor equal, so a mix-up at the load would show.
        machine.SetHair(7);
        var person = Person(run);
        person.SetHair(3);
        person.SetHairColor(new Rgba32(10, 200, 30, 255));
        run.LeaveAndReturn();
        foreach (var (id, type) in Expected()) Assert.IsType(type, run.Find(id));
        Assert.Equal(7, run.Find<HairDressingMachineItem>("salon_hair_machine").hairId);
        // The person's object is looked up again after the reload; the archive index tells which
        // of the people it is.
        var back = run.scene.items.OfType<CharacterItem>().Single(c => c.archiveData!.index == person.archiveData!.index);
        Assert.Equal(3, back.GetHairId());
        Assert.Equal(new Rgba32(10, 200, 30, 255), back.GetHairColor());
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void Confirm_with_two_seats_taken_locks_and_serves_only_one_person_and_gives_them_the_hairstyle()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<HairDressingMachineItem>("salon_hair_machine");
        var chair = run.Find("salon_chair");
        // A second chair on the machine, beside the first.
        var chair2 = run.Spawn("salon_chair", new(machine.GetPosition().X + 1.8f, 1.2f));
        // The chair has to be attached to the machine, not just stand beside it, for its sitter to
        // count as a second customer.
        Assert.True(machine.AttachItem(chair2, DepthType.Front, AttachType.Place, false));
        run.host.Frames(10);
        var a = Person(run);
        var b = Person(run, 1);
        Seat(run, a, chair);
        Seat(run, b, chair2);
        machine.SetHair(9);
        // Both start with hairstyle 2 while the machine holds 9, so afterwards 9 marks the person
        // who was served and 2 the one who wasn't.
        a.SetHair(2);
        b.SetHair(2);
        Press(run, machine, machine.confirmBtn);
        Assert.Equal(HairDressingMachineItem.State.MoveDown, machine.state);
        Assert.Same(a, machine.selectCharacter);
        // Only the chosen person is locked; the one waiting on the second chair stays free to be
        // moved.
        Assert.True(Locked(a));
        Assert.False(Locked(b));
        Assert.Equal(1, run.Played("sound_btn_1"));
        // A press during the run does nothing, silently.
        Press(run, machine, machine.rightBtn);
        Assert.Equal(9, machine.hairId);
        Assert.Equal(1, run.Played("sound_btn_1"));
        run.Seconds(1.5f);
        // By 1.5 s the hair is changed and the person is free again, although the machine is still
        // returning to rest.
        Assert.Equal(9, a.GetHairId());
        Assert.False(Locked(a));
        Assert.Equal(2, b.GetHairId());
        run.Seconds(2.5f);
        // After 4 s in all the machine is at rest, and hood and back mask are at their upper
        // positions, ready for the next run.
        Assert.Equal(HairDressingMachineItem.State.Static, machine.state);
        Assert.Equal(HairDressingMachineItem.UP_POSITION, machine.headCover!.LocalPosition.Y, 3);
        Assert.Equal(HairDressingMachineItem.BACK_UP_POSITION, machine.backMask!.LocalPosition.Y, 3);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void Confirm_with_an_empty_chair_bobs_the_hood_with_the_error_sound_and_changes_nothing()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<HairDressingMachineItem>("salon_hair_machine");
        Press(run, machine, machine.confirmBtn);
        // Without a sitter the machine enters its error state instead of moving down; the button's
        // own sound still plays once beside the error sound.
        Assert.Equal(HairDressingMachineItem.State.Error, machine.state);
        Assert.Equal(1, run.Played("sound_error"));
        Assert.Equal(1, run.Played("sound_btn_1"));
        run.Seconds(0.6f);
        // The bob is over within 0.6 s and ends exactly at the resting height, so repeated errors
        // can't make the hood drift.
        Assert.Equal(HairDressingMachineItem.State.Static, machine.state);
        Assert.Equal(HairDressingMachineItem.UP_POSITION, machine.headCover!.LocalPosition.Y, 3);
        Assert.Null(machine.selectCharacter);
    }

    /// <summary>Carries the tool with the pointer onto the person's head and keeps it there.</summary>
    static void HoldOnHead(PlaceRun run, BaseItem tool, CharacterItem person, float seconds, Vec2? offset = null)
    {
        // The offset shifts the held point for tools whose working zone lies beside their middle.
        // A zone 1.5 to the left and 1.12 up needs the tool 1.5 further right and 1.12 lower for
        // the zone to cover the head.
        run.Hold(tool, HeadAt(person) + (offset ?? Vec2.Zero));
        // Turns seconds into frames at 60 a second, so 0.3 s is 18 frames. The finger is still
        // down on return; the caller ends the contact with Let.
        run.game.Hold((int)(seconds * 60));
    }

    [Fact]
    public void Scissors_give_another_hairstyle_once_per_contact_and_the_razor_takes_the_hair_off()
    {
        using var run = new PlaceRun(3);
        var person = Person(run);
        person.SetHair(4);
        var scissors = run.Find<ScissorItem>("salon_scissors");
        HoldOnHead(run, scissors, person, 0.3f);
        // At 0.3 s the scissors are already moving but the hair is still the old one: the cut
        // comes later in the contact, within the next second.
        Assert.Equal(4, person.GetHairId());
        Assert.True(scissors.playAnim);
        run.game.Hold(60);
        var cut = person.GetHairId();
        Assert.NotEqual(4, cut);
        Assert.InRange(cut, 1, 10);
        // One contact cuts once.
        run.game.Hold(90);
        // Another 90 frames on the same head change nothing; a further cut would need a new
        // contact.
        Assert.Equal(cut, person.GetHairId());
        run.Let(HeadAt(person) + new Vec2(3f, 0f));
        Assert.False(scissors.playAnim);
        // A range of fewer than three hairstyles has nothing to draw from.
        (scissors.minHairId, scissors.maxHairId) = (1, 2);
        // Announced before the call that logs it, so that the check for unexpected errors at the
        // end doesn't count it. The text says that no hairstyles are set up for the scissors.
        run.game.ExpectError("剪刀未配置可剪发型");
        // With too few styles the draw gives 0 after logging.
        Assert.Equal(0, scissors.GetRandomId(1));
        (scissors.minHairId, scissors.maxHairId) = (1, 10);
        // The style the person already wears must not be drawn. An even draw from ten styles would
        // miss 5 in fifty tries only about 0.5% of the time, so a lost exclusion is almost sure to
        // show.
        for (var i = 0; i < 50; i++) Assert.NotEqual(5, scissors.GetRandomId(5));

        var razor = run.Find<RazorItem>("salon_razor");
        HoldOnHead(run, razor, person, 1f);
        // Id 0 means no hair, and the front hair's sprite is emptied with it.
        Assert.Equal(0, person.GetHairId());
        Assert.Null(person.frontHair!.spriteRenderer!.Sprite);
        run.Let(HeadAt(person) + new Vec2(3f, 0f));
        // Once let go, the razor's model must be back at its own x, so that its movement on the
        // head leaves no lasting shift.
        Assert.Equal(razor.originalPos.X, razor.model!.LocalPosition.X, 4);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_dye_over_a_head_blends_the_hair_into_its_colour_in_three_seconds_and_the_person_keeps_it()
    {
        using var run = new PlaceRun(3);
        var person = Person(run);
        // Starting from black, the blue channel can only rise, so its value tells how far the
        // blend has come.
        person.SetHairColor(new Rgba32(0, 0, 0, 255));
        var dye = run.Find<HairDyeItem>("salon_dye_blue");
        // The zone lies before the nozzle: 1.5 to the left of the dye and 1.12 up.
        HoldOnHead(run, dye, person, 1.5f, new Vec2(1.5f, -1.12f) + (GameDriver.ModelCenter(dye) - new Vec2(dye.GetPosition().X, dye.GetPosition().Y)));
        Assert.Same(person, dye.targetItem);
        var half = person.GetHairColor();
        // 1.5 s is half of the three seconds, so blue should be about halfway to the dye's value;
        // for a dye with blue 240 that is about 120. The wide range allows for the frames lost
        // before contact.
        Assert.InRange((int)half.B, 60, 200);
        // Two more seconds bring the contact to 3.5 s, past the end of the blend, where the colour
        // must be the dye's own exactly and fully opaque.
        run.game.Hold(120);
        Assert.Equal(new Rgba32(dye.itemData.color.R, dye.itemData.color.G, dye.itemData.color.B, 255), person.GetHairColor());
        run.Let(HeadAt(person) + new Vec2(4f, 0f));
        Assert.Null(dye.targetItem);
        run.LeaveAndReturn();
        var back = run.scene.items.OfType<CharacterItem>().Single(c => c.archiveData!.index == person.archiveData!.index);
        // Compared with the person as it was left, whose colour was just shown to be the dye's.
        Assert.Equal(person.GetHairColor(), back.GetHairColor());
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// Sprite of a face part in the character template, or null when the node, its view or its
    /// picture is missing. The null is used below to find ids that have no part.
    /// </summary>
    static Sprite? TemplateSprite(string path) => CharacterItem.Template("Model/Body/Head/Face/" + path)?.Get<SpriteView>()?.Sprite;

    /// <summary>
    /// The sprite that the machine's display shows for a part, to be compared with the template's
    /// sprite of the same part and id.
    /// </summary>
    static Sprite? Shown(FaceLiftMachineItem machine, string part) => machine.face!.Find(part + "/Sprite")!.Get<SpriteView>()!.Sprite;

    /// <summary>
    /// Single makes a missing or doubled button name fail here instead of pressing the wrong one.
    /// </summary>
    static void PressButton(PlaceRun run, FaceLiftMachineItem machine, string name) => Press(run, machine, machine.btns.Single(b => b.Name == name));

    /// <summary>Lays the person on the bed with the pointer, as a child does.</summary>
    static void LayDown(PlaceRun run, CharacterItem person, BaseItem bed)
    {
        // The same drop as onto a chair, aimed just over the bed's top edge and lowered by 60% of
        // the person's half height. Only the parent is checked afterwards, not the kind of
        // attachment.
        var box = bed.coll!.RefreshWorldBox();
        var half = person.coll!.Size.Y * MathF.Abs(person.coll.Node.LossyScale.Y) / 2f;
        Assert.True(PlatformDropTests.Drop(run, person, new(box.Center.X, box.Center.Y + box.Extents.Y + 0.3f - half * 0.6f), out var error), error);
        run.host.Frames(90);
        Assert.Same(bed, person.parentItem);
    }

    [Fact]
    public void A_new_face_lift_machine_shows_its_default_face_and_its_buttons_wrap()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<FaceLiftMachineItem>("salon_facelift");
        // The order in these tuples is eye, nose, brow, mouth, feature, colour. It isn't the order
        // in which a person's own face is set further down.
        Assert.Equal((2, 3, 4, 8, 6, 1), (machine.eyeId, machine.noseId, machine.browId, machine.mouthId, machine.featureId, machine.colorIndex));
        Assert.Equal(TemplateSprite("Eye/2"), Shown(machine, "Eye"));
        Assert.Equal(TemplateSprite("Mouth/8"), Shown(machine, "Mouth"));
        Assert.Equal(TemplateSprite("Feature/6"), Shown(machine, "Feature"));
        // This is the skin at colour index 1, the default.
        Assert.Equal(new Rgba32(255, 222, 194, 255).ToColorF(), machine.head!.Find("Sprite")!.Get<SpriteView>()!.Color);
        // Put on the last nose first, so that one press shows the wrap. Part ids start at 1, so
        // the wrap goes to 1 and not to 0.
        machine.noseId = FaceLiftMachineItem.MAX_NOSE_ID;
        PressButton(run, machine, "Btn2");
        Assert.Equal(1, machine.noseId);
        Assert.Equal(TemplateSprite("Nose/1"), Shown(machine, "Nose"));
        // Colours count from 0, unlike the parts: the five are 0 to 4, and after 4 comes 0.
        machine.colorIndex = 4;
        PressButton(run, machine, "Btn6");
        Assert.Equal(0, machine.colorIndex);
        // Every id the buttons reach has its part in the character template.
        foreach (var (part, max) in new[] { ("Eye", 10), ("Nose", 6), ("Brow", 16), ("Mouth", 13), ("Feature", 11) })
            for (var id = 1; id <= max; id++) Assert.True(TemplateSprite($"{part}/{id}") != null, $"{part} {id} has no sprite");
        // Confirm with the bed empty only says no.
        PressButton(run, machine, "BtnConfirm");
        Assert.Equal(1, run.Played("sound_error"));
        // The machine doesn't start its run, so there is no lock or movement to undo.
        Assert.Equal(FaceLiftMachineItem.Anim.Static, machine.anim);
    }

    [Fact]
    public void A_face_lift_gives_every_composed_part_and_the_skin_to_the_person_on_the_bed_and_both_keep_them_over_a_reload()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<FaceLiftMachineItem>("salon_facelift");
        var bed = run.Find("salon_facelift_bed");
        var person = Person(run);
        // The person takes its ids as brow, eye, nose, mouth, feature, while the machine takes
        // eye, nose, brow, mouth, feature. So 1, 3, 2, 4, 1 is brow 1, eye 3, nose 2. Mixing up
        // the two orders still compiles, because each value is an int.
        person.InitFace(1, 3, 2, 4, 1);
        // This skin is colour index 3 on the machine, as the check after lying down shows.
        person.SetBodyColor(new Rgba32(161, 114, 84, 255));
        LayDown(run, person, bed);
        // Laid down, the person's face and skin are the display's starting point.
        Assert.Equal((3, 2, 1, 4, 1, 3), (machine.eyeId, machine.noseId, machine.browId, machine.mouthId, machine.featureId, machine.colorIndex));
        // Distinct ids for every part, so a swapped pair would show.
        machine.InitFace(7, 5, 12, 10, 9);
        machine.InitColor(new Rgba32(255, 222, 194, 255));
        PressButton(run, machine, "BtnConfirm");
        Assert.Equal(FaceLiftMachineItem.Anim.MoveRight, machine.anim);
        Assert.True(Locked(person));
        // At 2.7 s the new looks are given and the person is unlocked, but the mask is still on
        // its way; 1.2 s later it is back at its starting x.
        run.Seconds(2.7f);
        // Read in the person's order: the machine's eye 7, nose 5 and brow 12 arrive as brow 12,
        // eye 7 and nose 5.
        Assert.Equal((12, 7, 5, 10, 9), (person.GetBrowId(), person.GetEyeId(), person.GetNoseId(), person.GetMouthId(), person.GetFeatureId()));
        Assert.Equal(new Rgba32(255, 222, 194, 255), person.GetBodyColor());
        // The open eyes the person blinks back to are the template's.
        Assert.Equal(TemplateSprite("Eye/7"), person.face!.eyeSprites[(int)Face.EyeState.Normal]!.Sprite);
        Assert.False(Locked(person));
        run.Seconds(1.2f);
        Assert.Equal(FaceLiftMachineItem.Anim.Static, machine.anim);
        Assert.Equal(FaceLiftMachineItem.ORIGINAL_X, machine.mask!.LocalPosition.X, 3);
        // The display is changed once more so that it differs from the person still on the bed.
        // Had the load copied the person's face again, as lying down does, the display would show
        // 7, 5, 12 instead of 9, 6, 16.
        machine.InitFace(9, 6, 16, 13, 11);
        run.LeaveAndReturn();
        machine = run.Find<FaceLiftMachineItem>("salon_facelift");
        // The bed and its person linked back at the load leave the machine's saved face alone.
        Assert.Equal((9, 6, 16, 13, 11, 1), (machine.eyeId, machine.noseId, machine.browId, machine.mouthId, machine.featureId, machine.colorIndex));
        var back = run.scene.items.OfType<CharacterItem>().Single(c => c.archiveData!.index == person.archiveData!.index);
        Assert.Equal((12, 7, 5, 10, 9), (back.GetBrowId(), back.GetEyeId(), back.GetNoseId(), back.GetMouthId(), back.GetFeatureId()));
        Assert.Same(run.Find("salon_facelift_bed"), back.parentItem);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void A_face_lift_saved_with_a_colour_past_its_five_keeps_the_skin_and_still_gives_the_face()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<FaceLiftMachineItem>("salon_facelift");
        var person = Person(run);
        var skin = new Rgba32(168, 100, 77, 255);
        person.SetBodyColor(skin);
        LayDown(run, person, run.Find("salon_facelift_bed"));
        // Set only after the person lies down, because lying down writes the person's skin into
        // the display and would replace the index. The valid ones are 0 to 4.
        machine.colorIndex = 7;
        run.LeaveAndReturn();
        machine = run.Find<FaceLiftMachineItem>("salon_facelift");
        // The index is loaded as it was saved, not pulled back into range; with no colour to
        // match, the display's head is plain white.
        Assert.Equal(7, machine.colorIndex);
        var model = machine.head!.Find("Sprite")!.Get<SpriteView>()!.Color;
        Assert.Equal(ColorF.White, model);
        person = run.scene.items.OfType<CharacterItem>().Single(c => c.archiveData!.index == person.archiveData!.index);
        machine.InitFace(5, 4, 6, 7, 8);
        PressButton(run, machine, "BtnConfirm");
        // Longer than a whole run, which is over after about 3.9 s.
        run.Seconds(4f);
        Assert.Equal(FaceLiftMachineItem.Anim.Static, machine.anim);
        Assert.Equal(5, person.GetEyeId());
        // White is only the display's look: the person keeps the skin it had, while the new eye
        // shows that the rest of the face lift took place.
        Assert.Equal(skin, person.GetBodyColor());
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void The_face_lift_light_tilts_through_its_points_at_taps_and_comes_back_at_its_saved_point()
    {
        using var run = new PlaceRun(3);
        var light = run.Find<FaceLiftLightItem>("salon_facelift_lamp");
        run.QuickTouch(light);
        // The state moves on at the tap itself, before the tilt has finished, so it names the
        // point the lamp is heading for.
        Assert.Equal(FaceLiftLightItem.State.Point2, light.state);
        // A tap during the tilt is ignored.
        run.QuickTouch(light);
        Assert.Equal(FaceLiftLightItem.State.Point2, light.state);
        run.Seconds(1.1f);
        // Each point is 20 degrees further, and a tilt is over within 1.1 s: 20 at the second
        // point, 40 at the third.
        Assert.Equal(20f, light.joint!.LocalEuler.Z, 2);
        run.QuickTouch(light);
        run.Seconds(1.1f);
        Assert.Equal(40f, light.joint.LocalEuler.Z, 2);
        // Three taps but two sounds: the one during the tilt was silent.
        Assert.Equal(2, run.Played("sound_face_lift_light"));
        run.LeaveAndReturn();
        light = run.Find<FaceLiftLightItem>("salon_facelift_lamp");
        Assert.Equal(FaceLiftLightItem.State.Point3, light.state);
        Assert.Equal(40f, light.joint!.LocalEuler.Z, 2);
        run.QuickTouch(light);
        run.Seconds(0.5f);
        // The next tap from the third point turns the lamp back. Halfway through the tilt from 40
        // towards 20 it stands near 30, compared in whole degrees because the moment isn't exact.
        Assert.Equal(30f, light.joint.LocalEuler.Z, 0);
    }
}
