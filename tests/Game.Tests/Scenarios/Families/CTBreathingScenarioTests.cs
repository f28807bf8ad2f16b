/*
 * Drives the CT and breathing equipment of place 1 with simulated drags, taps and stepped time,
 * then reads the items' own fields to check the result. Each test opens its own GameDriver,
 * fetches items by id and moves on only through calls such as Frames, Seconds or Drag, so the
 * order of the lines is the timeline being tested. The static helpers free a character, put it on
 * the bed and work out the points to touch. After Revisit or Restart the items are looked up
 * again, because references taken earlier belong to the room as it was before.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.CTRoom;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// The hospital's CT and breathing room: the CT bed slides a patient into the scanner, whose readings and trace answer
/// while it scans; the oxygen machine's knob switches its reading, needles and bubbles; the breathing machine's mask
/// stays on a face and goes home from anywhere else; a loose mask breathes when put on.
/// </summary>
public class CTBreathingScenarioTests
{
    [Theory]
    [InlineData("ct_scanner", typeof(CTItem))]
    [InlineData("ct_bed", typeof(CTBedItem))]
    [InlineData("ct_oxygen_machine", typeof(OxygenMachineItem))]
    [InlineData("ct_breath_mask", typeof(BreathingMachineItem))]
    [InlineData("ct_breath_hose", typeof(RopeItem))]
    [InlineData("ct_breath_mask_loose", typeof(BreathingMaskItem))]
    public void Every_kind_of_the_room_is_built_by_its_class(string id, Type type)
    {
        using var d = GameDriver.InPlace(1);
        // IsType wants exactly this class, so an item built as a subclass or as a plain base item
        // fails.
        Assert.IsType(type, d.Find(id));
        d.NoErrors();
    }

    /// <summary>
    /// The point to grab a person by: 1.3 units above their position, scaled with them. At scale 1
    /// and height 1.2 that is 2.5; at scale 0.5 it is 1.85.
    /// </summary>
    static Vec2 BodyOf(BaseItem person) => new(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);

    /// <summary>
    /// Gives a character standing free in the scene at the wanted x. The ordering prefers one that
    /// nobody holds, then one already on the scene layer, so a held character is taken only when
    /// there is no free one. First throws if the place has no character.
    /// </summary>
    static CharacterItem FreePerson(GameDriver d, float x)
    {
        var person = d.Scene.items.OfType<CharacterItem>()
            .Where(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.parentItem == null ? 0 : 1).ThenBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1)
            .First();
        // Let go by the old holder before joining the scene layer, so that a seat or bed does not
        // go on counting this person as its own.
        person.parentItem?.ReleaseAttachItem(person);
        d.Scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        person.SetPosition(x, 1.2f, person.GetPosition().Z);
        d.Look(x, 10);
        return person;
    }

    /// <summary>
    /// Starts the person 3.2 to the right of the bed and drops them 1.8 above its model. Both the
    /// parent and the lying pose are asserted here, so callers can rely on a patient who really
    /// lies on the bed.
    /// </summary>
    static CharacterItem LayOn(GameDriver d, CTBedItem bed)
    {
        var person = FreePerson(d, bed.GetPosition().X + 3.2f);
        var top = bed.model!.Position;
        d.Drag([BodyOf(person), new Vec2(top.X, top.Y + 1.8f)]);
        Assert.Same(bed, person.parentItem);
        Assert.Equal(BaseItem.AttachType.LieLeft, person.attachType);
        return person;
    }

    static Vec2 Press(CTItem ct) => GameDriver.ModelCenter(ct);

    static string[] Readings(CTItem ct) => [ct.ShownReading(0), ct.ShownReading(1), ct.ShownReading(2), ct.ShownReading(3)];

    /// <summary>
    /// Looks at the whole chain of parents: a node that is switched on under a hidden parent counts
    /// as not shown. A null node throws, which fails the test.
    /// </summary>
    static bool Shown(SceneNode? node) => node!.ActiveInHierarchy;

    [Fact]
    public void The_scanner_slides_a_lying_patient_in_scans_with_wandering_readings_and_stops_as_the_bed_slides_out()
    {
        using var d = GameDriver.InPlace(1);
        var ct = d.One<CTItem>("ct_scanner");
        var bed = d.One<CTBedItem>("ct_bed");
        var person = LayOn(d, bed);
        Assert.False(ct.isRunning);
        Assert.Equal(["00", "00", "00", "00"], Readings(ct));

        // Pressed: the button looks down while the finger stays, the bed slides 1.8 to the left in a second.
        var slides = d.Played("sound_ct_bed_1");
        // LayOn left the view at the person's starting place, so the scanner is brought into view
        // before it is pressed.
        d.Look(ct);
        d.Press(Press(ct), frames: 3);
        Assert.True(Shown(ct.btnConfirm!.Find("Down")));
        Assert.False(Shown(ct.btnConfirm.Find("Up")));
        // Only one frame is allowed to settle, so the checks that follow see the very start of the
        // slide.
        d.Release(settle: 1);
        Assert.False(Shown(ct.btnConfirm.Find("Down")));
        Assert.True(Shown(ct.btnConfirm.Find("Up")));
        Assert.Equal(slides + 1, d.Played("sound_ct_bed_1"));
        Assert.True(bed.isPlayAnim);
        Assert.Equal(CTBedItem.State.Running, bed.state);
        // A patient already lying there does not start the scan at the press; it waits until the
        // bed has arrived.
        Assert.False(ct.isRunning);
        d.Seconds(0.5f);
        // Half of the one-second slide is about -0.9; the band leaves room for the few frames
        // already spent.
        Assert.InRange(bed.model!.LocalPosition.X, -1.1f, -0.7f);

        // A press during the slide buzzes and changes nothing; the button still follows the finger.
        var errors = d.Played("sound_error");
        d.Press(Press(ct), frames: 2);
        Assert.True(Shown(ct.btnConfirm.Find("Down")));
        d.Release(settle: 1);
        Assert.Equal(errors + 1, d.Played("sound_error"));
        Assert.Equal(CTBedItem.State.Running, bed.state);
        Assert.Equal(slides + 1, d.Played("sound_ct_bed_1"));

        // In: the patient came along, the scan runs with readings in their starting bands and the trace playing.
        d.Seconds(0.6f);
        // The half second, the refused press and this 0.6 s add up to more than the one second the
        // slide needs.
        Assert.False(bed.isPlayAnim);
        Assert.Equal(-1.8f, bed.model.LocalPosition.X, 4);
        Assert.Same(bed, person.parentItem);
        Assert.True(ct.isRunning);
        Assert.True(ct.ecg!.isPlaying);
        // Forty samples 0.2 s apart follow the four readings for eight seconds.
        var seen = new List<int[]>();
        for (var i = 0; i < 40; i++)
        {
            seen.Add([ct.num1, ct.num2, ct.num3, ct.num4]);
            // Two steps can fall between two samples, which is why the comparison below accepts a
            // change of up to 4 although a single step is at most 2.
            d.Seconds(0.2f);
        }
        Assert.All(seen, n => Assert.All(n, v => Assert.InRange(v, CTItem.MIN_NUM, CTItem.MAX_NUM)));
        Assert.True(seen.Select(n => n[0]).Distinct().Count() > 3, "the first reading does not wander");
        // Each step moves a reading by at most 2.
        for (var i = 1; i < seen.Count; i++)
            for (var k = 0; k < 4; k++) Assert.InRange(Math.Abs(seen[i][k] - seen[i - 1][k]), 0, 4);
        // The display pads to two digits, so 7 would be shown as 07. No frame passes between
        // reading the number and the text, so they must agree.
        Assert.Equal(ct.num1.ToString("00", System.Globalization.CultureInfo.InvariantCulture), ct.ShownReading(0));

        // Pressed again: the scan stops at the press, before the bed has moved back.
        d.Tap(Press(ct));
        Assert.False(ct.isRunning);
        Assert.Equal(["00", "00", "00", "00"], Readings(ct));
        Assert.False(ct.ecg.isPlaying);
        // The trace is rewound to its first frame, not merely paused where it was.
        Assert.Equal(0, ct.ecg.curFrame);
        Assert.True(bed.isPlayAnim);
        d.Seconds(1.1f);
        Assert.Equal(0f, bed.model.LocalPosition.X, 4);
        Assert.Equal(CTBedItem.State.Static, bed.state);
        d.NoErrors();
    }

    /// <summary>
    /// The scan needs both a bed that has been sent in and a patient on it. This test brings the
    /// two together in different orders and takes the patient away again.
    /// </summary>
    [Fact]
    public void A_patient_laid_on_while_the_bed_slides_in_starts_the_scan_and_taking_them_off_stops_it()
    {
        using var d = GameDriver.InPlace(1);
        var ct = d.One<CTItem>("ct_scanner");
        var bed = d.One<CTBedItem>("ct_bed");
        var person = FreePerson(d, bed.GetPosition().X + 3.2f);
        d.Look(ct);
        d.Tap(Press(ct));
        Assert.True(bed.isPlayAnim);
        // Nothing on the bed: in, but no scan.
        d.Seconds(1.1f);
        // The bed's state tells where it was sent, while isRunning on the scanner tells whether it
        // scans; here the first is Running and the second is false.
        Assert.Equal(CTBedItem.State.Running, bed.state);
        Assert.False(ct.isRunning);

        // Out again, then in with the patient laid on during the slide.
        d.Tap(Press(ct));
        d.Seconds(1.1f);
        d.Tap(Press(ct));
        Assert.True(bed.isPlayAnim);
        // Attached by a direct call instead of a drag, to choose the moment exactly. isPlayAnim is
        // true both before and after, which proves that the scan began during the slide and not at
        // its end.
        Assert.True(bed.AttachItem(person, DepthType.Ahead, BaseItem.AttachType.LieLeft, true));
        Assert.True(ct.isRunning);
        Assert.True(bed.isPlayAnim);

        // The last patient taken off stops it; laid back on in place, it runs again.
        d.Seconds(1.1f);
        // The bed stays in, so only the missing patient can be what stops the scan, and attaching
        // them again is enough to restart it without a press.
        bed.ReleaseAttachItem(person);
        Assert.False(ct.isRunning);
        Assert.Equal(["00", "00", "00", "00"], Readings(ct));
        Assert.True(bed.AttachItem(person, DepthType.Ahead, BaseItem.AttachType.LieLeft, true));
        Assert.True(ct.isRunning);

        // After a visit elsewhere the bed is out with the patient on it and the scanner idle.
        d.Revisit();
        ct = d.One<CTItem>("ct_scanner");
        bed = d.One<CTBedItem>("ct_bed");
        // The bed was in and scanning when the room was left. That part is not restored, but the
        // attached patient is.
        Assert.Equal(CTBedItem.State.Static, bed.state);
        Assert.Equal(0f, bed.model!.LocalPosition.X, 4);
        Assert.False(ct.isRunning);
        Assert.Contains(bed.childItems, c => c is CharacterItem);
        d.NoErrors();
    }

    [Fact]
    public void The_scanner_is_drawn_in_front_of_its_bed_so_the_patient_goes_into_it()
    {
        using var d = GameDriver.InPlace(1);
        var ct = d.One<CTItem>("ct_scanner");
        var bed = d.One<CTBedItem>("ct_bed");
        // A smaller Z is drawn nearer to the viewer. The order is checked again after the visit
        // because the rebuilt items must keep it too.
        Assert.True(ct.model!.Position.Z < bed.model!.Position.Z);
        d.Revisit();
        ct = d.One<CTItem>("ct_scanner");
        bed = d.One<CTBedItem>("ct_bed");
        Assert.True(ct.model!.Position.Z < bed.model!.Position.Z);
    }

    /// <summary>
    /// The cases are the needle's previous step: at rest, moving up and moving down. The sign of
    /// that step decides which range the next one is drawn from.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    [InlineData(-0.8f)]
    public void A_needle_swings_back_from_its_last_step_and_from_rest_mostly_down(float previous)
    {
        using var d = GameDriver.InPlace(1);
        var oxygen = d.One<OxygenMachineItem>("ct_oxygen_machine");
        var steps = new List<float>();
        // One draw proves little, so 400 are taken. Every single one must lie in its range, and
        // the counts are compared only for the start from rest.
        for (var i = 0; i < 400; i++)
        {
            float wait = 0f, step = 0f;
            oxygen.RandomPointerParam(ref wait, ref step, previous);
            Assert.InRange(wait, 0.8f, 1.5f);
            steps.Add(step);
        }
        // After a movement the next step always has the opposite sign and is never zero, so a
        // moving needle turns back without resting.
        if (previous > 0f) Assert.All(steps, s => Assert.InRange(s, -1.2f, -0.7f));
        else if (previous < 0f) Assert.All(steps, s => Assert.InRange(s, 0.5f, 1.0f));
        else
        {
            Assert.All(steps, s => Assert.True(s == 0f || s is >= -1.2f and <= -0.7f || s is >= 0.5f and <= 1.0f, $"step {s}"));
            // The bands are centred on 200, 100 and 100 of the 400 draws: half down, a quarter up
            // and a quarter still, with a margin for chance.
            Assert.InRange(steps.Count(s => s < 0f), 160, 240);
            Assert.InRange(steps.Count(s => s > 0f), 70, 130);
            Assert.InRange(steps.Count(s => s == 0f), 70, 130);
        }
    }

    [Fact]
    public void The_oxygen_knob_turns_the_machine_on_and_off_and_its_needles_step_each_frame()
    {
        using var d = GameDriver.InPlace(1);
        // The needles move per frame, not per second, so the frame length is pinned first; the
        // frame counts below can then be read as times, 10 frames being a sixth of a second.
        Assert.Equal(1f / 60f, d.Host.FrameTime);
        var oxygen = d.One<OxygenMachineItem>("ct_oxygen_machine");
        Assert.Equal(OxygenMachineItem.State.Close, oxygen.state);
        Assert.Equal(90f, oxygen.btn!.LocalEuler.Z, 3);
        Assert.Equal("00", oxygen.Reading);

        d.Look(oxygen);
        d.Tap(oxygen);
        Assert.Equal(OxygenMachineItem.State.Open, oxygen.state);
        Assert.InRange(oxygen.num, 10, 98);
        Assert.Equal(oxygen.num.ToString("00", System.Globalization.CultureInfo.InvariantCulture), oxygen.Reading);
        Assert.NotNull(oxygen.dragEfc);
        Assert.All(oxygen.dragEfc!.GetInChildren<ParticleEmitter>(includeInactive: true), e => Assert.True(e.Loop));
        // A tap while the knob turns does nothing; the turn from 90 to 0 takes half a second.
        Assert.True(oxygen.isPlayAnim);
        // Ten frames are about a third of the half-second turn, so the next tap lands while the
        // knob is still moving.
        d.Frames(10);
        d.Tap(oxygen);
        Assert.Equal(OxygenMachineItem.State.Open, oxygen.state);
        d.Seconds(0.45f);
        Assert.False(oxygen.isPlayAnim);
        Assert.Equal(0f, oxygen.btn.LocalEuler.Z, 3);

        // While on, each needle moves by its step every frame, within -60..60.
        oxygen.waitTimer1 = oxygen.waitTimer2 = 100f;
        oxygen.addVal1 = 0.8f;
        oxygen.addVal2 = -0.8f;
        oxygen.SetPointer1Angle(0f);
        oxygen.SetPointer2Angle(-59.5f);
        d.Frames(10);
        // Ten steps of 0.8 from 0 give 8. The other needle would reach -60.3 on its first step, is
        // held at -60 and stays there.
        Assert.Equal(8f, oxygen.curPointer1Angle, 3);
        Assert.Equal(-60f, oxygen.curPointer2Angle, 3);
        Assert.Equal(8f, oxygen.pointer1!.LocalEuler.Z, 3);
        // Left to itself, the reading wanders within 10..99 and the needles swing back and forth.
        oxygen.waitTimer1 = oxygen.waitTimer2 = 1f;
        var angles = new List<float>();
        // Six hundred frames are ten seconds, long enough for the one-second waits to run out and
        // several new steps to be drawn.
        for (var i = 0; i < 600; i++)
        {
            d.Frame();
            Assert.InRange(oxygen.num, OxygenMachineItem.MIN_NUM, OxygenMachineItem.MAX_NUM);
            Assert.InRange(oxygen.curPointer1Angle, -60f, 60f);
            angles.Add(oxygen.curPointer1Angle);
        }
        Assert.True(angles.Max() - angles.Min() > 20f, "the needle does not swing");

        // Off: 00, the bubbles run out, the knob turns aside and the needles creep back one degree a frame.
        d.Tap(oxygen);
        Assert.Equal(OxygenMachineItem.State.Close, oxygen.state);
        Assert.Equal("00", oxygen.Reading);
        // The emitters still exist after switching off; only their looping ends, so bubbles
        // already out can finish.
        Assert.All(oxygen.dragEfc.GetInChildren<ParticleEmitter>(includeInactive: true), e => Assert.False(e.Loop));
        oxygen.SetPointer1Angle(30f);
        oxygen.SetPointer2Angle(-0.5f);
        d.Frames(10);
        // From 30, ten steps of one degree leave 20. From -0.5 a full step would overshoot, so the
        // needle stops at exactly 0.
        Assert.Equal(20f, oxygen.curPointer1Angle, 3);
        Assert.Equal(0f, oxygen.curPointer2Angle, 3);
        d.Seconds(0.5f);
        Assert.Equal(90f, oxygen.btn.LocalEuler.Z, 3);
        d.NoErrors();
    }

    [Fact]
    public void An_oxygen_machine_left_on_is_on_after_a_visit_and_a_restart_with_its_knob_up()
    {
        using var d = GameDriver.InPlace(1);
        var oxygen = d.One<OxygenMachineItem>("ct_oxygen_machine");
        d.Look(oxygen);
        d.Tap(oxygen);
        d.Revisit();
        oxygen = d.One<OxygenMachineItem>("ct_oxygen_machine");
        Assert.Equal(OxygenMachineItem.State.Open, oxygen.state);
        Assert.InRange(oxygen.num, 10, 98);
        // The knob already stands at its open angle, without this test waiting for the half-second
        // turn.
        Assert.Equal(0f, oxygen.btn!.LocalEuler.Z, 3);
        Assert.NotNull(oxygen.dragEfc);
        d.Frames(60);
        Assert.InRange(oxygen.num, 10, 99);

        d.Look(oxygen);
        d.Tap(oxygen);
        // The room is left straight after the tap, with no wait for the knob. What comes back must
        // follow the saved state, not the angle the knob had reached.
        d.Leave();
        d.Restart();
        d.Enter(1);
        oxygen = d.One<OxygenMachineItem>("ct_oxygen_machine");
        Assert.Equal(OxygenMachineItem.State.Close, oxygen.state);
        Assert.Equal(90f, oxygen.btn!.LocalEuler.Z, 3);
        Assert.Equal("00", oxygen.Reading);
        d.NoErrors();
    }

    /// <summary>
    /// The centre of the person's face trigger, found even when it is inactive. The box is
    /// refreshed first because the person has just been moved and an old box would give the wrong
    /// place.
    /// </summary>
    static Vec2 FaceOf(CharacterItem person)
    {
        var t = person.Node.GetInChildren<ItemComponentTrigger>(true).First(t => t.type == TriggerType.Face);
        return t.Node.Get<BoxCollider>()!.RefreshWorldBox().Center;
    }

    [Fact]
    public void The_breathing_mask_stays_on_a_face_and_breathes_and_goes_home_from_anywhere_else()
    {
        using var d = GameDriver.InPlace(1);
        var mask = d.One<BreathingMachineItem>("ct_breath_mask");
        var vent = d.Find("ct_breath_vent");
        Assert.Same(vent, mask.parentItem);
        // parentItem is what holds the mask now, placeItem is where it belongs; at the start they
        // are the same.
        Assert.Same(vent, mask.placeItem);
        var home = mask.GetPosition();

        // Let go on the floor or in the air: it glides home, where it hangs in front of its machine.
        Assert.True(mask.model!.Position.Z < vent.model!.Position.Z);
        // One point is low and near, the other high and further off, so going home does not depend
        // on where the mask is dropped.
        foreach (var at in new[] { new Vec2(home.X - 1.5f, 1.6f), new Vec2(home.X - 2.5f, 4f) })
        {
            d.Drag(mask, [at]);
            Assert.Same(vent, mask.parentItem);
            Assert.Equal(home.X, mask.GetPosition().X, 2);
            Assert.Equal(home.Y, mask.GetPosition().Y, 2);
            Assert.True(mask.model.Position.Z < vent.model.Position.Z, $"the mask let go at {at} hangs behind its machine");
        }

        // On a seated patient's face: it stays and breathes once.
        var person = FreePerson(d, mask.GetPosition().X - 1.6f);
        var breaths = d.Played("sound_breathing_machine");
        d.Drag(mask, [FaceOf(person)]);
        Assert.Same(person, mask.parentItem);
        Assert.Equal(BaseItem.AttachType.PutFace, mask.attachType);
        // With needBack false the mask is not sent home, which is what lets it stay on the face.
        Assert.False(mask.needBack);
        Assert.Equal(breaths + 1, d.Played("sound_breathing_machine"));
        Assert.NotNull(mask.audioPlayer);

        // Still on the face after a visit elsewhere, quietly.
        d.Revisit();
        mask = d.One<BreathingMachineItem>("ct_breath_mask");
        Assert.IsAssignableFrom<CharacterItem>(mask.parentItem);
        Assert.Null(mask.audioPlayer);

        // Taken off and let go in the air: its sound stops and it goes home.
        person = (CharacterItem)mask.parentItem!;
        d.Drag(mask, [new Vec2(person.GetPosition().X + 1f, 5f)]);
        // The vent is looked up again, since the variable from the start refers to the item before
        // the visit.
        Assert.Same(d.Find("ct_breath_vent"), mask.parentItem);
        Assert.Null(mask.audioPlayer);
        Assert.Equal(home.X, mask.GetPosition().X, 2);
        Assert.Equal(home.Y, mask.GetPosition().Y, 2);
        d.NoErrors();
    }

    [Fact]
    public void A_loose_breathing_mask_breathes_when_put_on_a_face_and_stays_quiet_when_a_reload_puts_it_back()
    {
        using var d = GameDriver.InPlace(1);
        var mask = d.All<BreathingMaskItem>("ct_breath_mask_loose")[0];
        var person = FreePerson(d, mask.GetPosition().X - 2f);
        var breaths = d.Played("sound_breathing_machine");
        d.Drag(mask, [FaceOf(person)]);
        Assert.Same(person, mask.parentItem);
        Assert.Equal(BaseItem.AttachType.PutFace, mask.attachType);
        Assert.Equal(breaths + 1, d.Played("sound_breathing_machine"));

        // The index identifies this very mask after the reload, where looking up by kind could
        // return another loose one.
        var index = mask.archiveData!.index;
        d.Revisit();
        mask = (BreathingMaskItem)d.Scene.GetItem(index)!;
        Assert.IsAssignableFrom<CharacterItem>(mask.parentItem);
        // The count has not risen since the mask was put on, so being attached by a reload does
        // not play the breath again.
        Assert.Equal(breaths + 1, d.Played("sound_breathing_machine"));
        d.NoErrors();
    }
}
