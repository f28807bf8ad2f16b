/*
 * Exercises the examination room's machines in place 1: scanner head and light box, vibrating
 * table, probe and monitor, height pole and thermometer. Each is moved by touches, by dropping a
 * person or by calling its trigger methods, and the effect is read from the machine or from the
 * display linked to it. Where a setting is saved, the test notes it, calls LeaveAndReturn and
 * finds the machine again, since the old object does not carry the reloaded state. Two tests
 * switch the thread to a language with a decimal comma and put the old culture back in a finally
 * block.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Exam;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// The examination room's scanner corner and measuring machines in the real hospital: the scanner head and its light
/// box, the vibrating table, the B-mode probe and its monitor, the height pole and the liquid thermometer.
/// </summary>
public class ExamMeasuringScenarioTests
{
    /// <summary>
    /// Picks people without a parent before held ones, and among those the ones already on the
    /// scene layer; skip gives a second, different person. First throws if too few are there.
    /// </summary>
    static CharacterItem FreePerson(PlaceRun p, int skip = 0)
    {
        var person = p.scene.items.OfType<CharacterItem>()
            .Where(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.parentItem == null ? 0 : 1).ThenBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1)
            .Skip(skip).First();
        // The person must leave a seat or bed before being moved to the scene layer, or it would
        // still belong to its parent.
        person.parentItem?.ReleaseAttachItem(person);
        p.scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        return person;
    }

    static void Drag(PlaceRun p, BaseItem item, Vec2 from, Vec2 to)
    {
        // Only the difference between the two points matters to the items dragged here, so the
        // same starting point can be used again after the item has moved.
        item.TouchDown(p.TouchAt(from));
        item.TouchMove(p.TouchAt(to));
        item.TouchUp(p.TouchAt(to));
    }

    [Fact]
    public void The_scanner_head_slides_inside_its_window_and_the_light_box_picture_moves_against_it()
    {
        using var p = new PlaceRun(1);
        var head = p.Find<ScannerItem>("exam_scanner");
        var box = p.Find<ScannerDisplayerItem>("exam_scanner_monitor");
        var pictureAt = box.displayer!.LocalPosition;
        var poleX = head.pole!.Position.X;
        var at = new Vec2(head.GetPosition().X, head.GetPosition().Y);

        // One unit left and one up: the picture goes 0.3 right and 0.91 down; the rod stays where it hangs.
        Drag(p, head, at, at + new Vec2(-1f, 1f));
        Assert.Equal(-1f, head.curX, 3);
        Assert.Equal(1f, head.curY, 3);
        Assert.Equal(poleX, head.pole.Position.X, 3);
        Assert.Equal(pictureAt.X + 0.3f, box.displayer.LocalPosition.X, 3);
        Assert.Equal(pictureAt.Y - 0.91f, box.displayer.LocalPosition.Y, 3);
        // The head goes no further: not right of where it started, not above 1.7 nor below -0.5.
        Drag(p, head, at, at + new Vec2(-3f, 3f));
        // The head stood at -1 and 1 before this drag of -3 and 3, so it stops at the left limit
        // of -1 and the upper limit of 1.7.
        Assert.Equal(-1f, head.curX, 3);
        Assert.Equal(1.7f, head.curY, 3);
        Drag(p, head, at, at + new Vec2(5f, -5f));
        Assert.Equal(0f, head.curX, 3);
        Assert.Equal(-0.5f, head.curY, 3);
        // From the corner at 0 and -0.5 this leads to -0.5 and 0.75, inside the window on both
        // axes, and these are the numbers expected in the saved text.
        Drag(p, head, at, at + new Vec2(-0.5f, 1.25f));
        var (x, y, bx, by) = (head.curX, head.curY, box.curX, box.curY);

        // Saved as text with a point whatever the language; the head and the picture are back after the visit.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a record formatted with the current culture would
            // read -0,500 and fail here. The visit runs under the same culture to test the reading
            // as well.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var record = new System.Text.Json.Nodes.JsonObject();
            head.PackData(record);
            Assert.Equal("-0.500", (string)record[AttributeName.MODEL_X]!);
            Assert.Equal("0.750", (string)record[AttributeName.MODEL_Y]!);
            p.LeaveAndReturn();
        }
        finally { CultureInfo.CurrentCulture = culture; }
        head = p.Find<ScannerItem>("exam_scanner");
        box = p.Find<ScannerDisplayerItem>("exam_scanner_monitor");
        Assert.Equal(x, head.curX, 3);
        Assert.Equal(y, head.curY, 3);
        Assert.Equal(x, head.model!.LocalPosition.X, 3);
        Assert.Equal(bx, box.curX, 3);
        Assert.Equal(by, box.curY, 3);
        // The light box's curX and curY are offsets from the picture's starting place, so they are
        // added to the position noted before the first drag.
        Assert.Equal(pictureAt.X + bx, box.displayer!.LocalPosition.X, 3);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_person_lying_on_the_vibrating_table_shakes_it_hums_and_lights_the_light_box_until_taken_off()
    {
        using var p = new PlaceRun(1);
        var table = p.Find<VibratorItem>("exam_vibrator");
        var box = p.Find<ScannerDisplayerItem>("exam_scanner_monitor");
        Assert.False(box.IsLit);
        var person = FreePerson(p);
        var top = table.coll!.RefreshWorldBox();
        // Half the person's height in the world: the collider's size times the node's scale, made
        // positive in case the node is mirrored.
        var half = person.coll!.Size.Y * MathF.Abs(person.coll.Node.LossyScale.Y) / 2f;
        person.SetPosition(table.GetPosition().X - 3f, 1.2f, person.GetPosition().Z);
        p.host.Frames(5);
        // The drop point is measured from the table's upper edge, and the error text from the drop
        // becomes the failure message.
        Assert.True(PlatformDropTests.Drop(p, person, new Vec2(top.Center.X, top.Center.Y + top.Extents.Y + 1.5f - half * 0.6f), out var error), error);
        p.host.Frames(120);
        Assert.Same(table, person.parentItem);
        Assert.Same(person, table.character);
        Assert.True(box.IsLit);
        Assert.True(p.Played("sound_vibrator") >= 1);
        var rest = table.originalPosition;
        var moved = 0;
        for (var f = 0; f < 30; f++)
        {
            p.host.Frame();
            var d = table.targetPlatform!.LocalPosition - rest;
            // The platform may stray 0.05 sideways and 0.02 up or down from its resting place; the
            // extra 0.0001 allows for rounding.
            Assert.InRange(d.X, -0.0501f, 0.0501f);
            Assert.InRange(d.Y, -0.0201f, 0.0201f);
            if (d != Vec3.Zero) moved++;
        }
        // The platform may pass through its resting place now and then, so more than 20 of the 30
        // frames, not all, must show it moved.
        Assert.True(moved > 20);

        // Back after a visit: the person lies there and the box is lit again.
        p.LeaveAndReturn();
        table = p.Find<VibratorItem>("exam_vibrator");
        box = p.Find<ScannerDisplayerItem>("exam_scanner_monitor");
        Assert.NotNull(table.character);
        Assert.True(box.IsLit);

        table.ReleaseAttachItem(table.character!);
        p.host.Frames(2);
        Assert.False(box.IsLit);
        // The platform must return to exactly its resting place, or the shift would stay after the
        // shaking has stopped.
        Assert.Equal(table.originalPosition, table.targetPlatform!.LocalPosition);
        Assert.Empty(p.Errors());
    }

    static ItemComponentTrigger BodyOf(CharacterItem person) =>
        person.Node.GetInChildren<ItemComponentTrigger>().First(t => t.type == ItemComponentTrigger.Type.Body);

    /// <summary>
    /// Builds the contact data that the trigger methods receive, so a touch can be reported without
    /// moving the item there.
    /// </summary>
    static ColliderData Contact(ItemComponentTrigger t) => new(t.Node.Get<BoxCollider>()!, t);

    [Fact]
    public void The_probe_over_a_body_shows_a_picture_chosen_by_the_clothes_and_the_later_of_two_bodies_wins()
    {
        using var p = new PlaceRun(1);
        var probe = p.Find<BMachineItem>("exam_b_probe");
        var monitor = p.Find<BMachineDisplayerItem>("exam_b_monitor");
        var cart = p.Find("exam_b_monitor");
        Assert.Same(cart, probe.parentItem);
        Assert.False(monitor.IsShowing);

        // The probe carried over a person's body: the monitor shows a picture while it touches.
        var a = FreePerson(p);
        var b = FreePerson(p, 1);
        a.SetPosition(probe.GetPosition().X - 2.5f, 1.2f, a.GetPosition().Z);
        b.SetPosition(probe.GetPosition().X - 5f, 1.2f, b.GetPosition().Z);
        p.host.Frames(30);
        var body = BodyOf(a).Node.Get<BoxCollider>()!.RefreshWorldBox().Center;
        p.Hold(probe, body);
        p.host.Frames(10);
        Assert.Same(BodyOf(a), probe.target);
        Assert.True(monitor.IsShowing);
        // Tops numbered 5 to 11 allow picture 0 or 1, and any other number gives picture 2; the
        // test accepts either picture in the first case.
        var expected = a.GetTopsId() is >= 5 and <= 11 ? new[] { 0, 1 } : new[] { 2 };
        Assert.Contains(monitor.shownIndex, expected);

        // A second body at the same time takes over; leaving it shows the first again.
        probe.OnItemCompTriggerEnter(Contact(BodyOf(b)));
        Assert.Same(BodyOf(b), probe.target);
        probe.OnItemCompTriggerExit(Contact(BodyOf(b)));
        Assert.Same(BodyOf(a), probe.target);
        Assert.True(monitor.IsShowing);

        // Let go on nobody: it glides home to its holder and the pictures go dark.
        p.Let(new Vec2(probe.GetPosition().X, 8f));
        Assert.False(monitor.IsShowing);
        Assert.Null(probe.target);
        Assert.Same(cart, probe.parentItem);
        Assert.Empty(p.Errors());
    }

    /// <summary>
    /// Tops 7 choose among the two pictures that remain, while tops 2 ask for the third, which the
    /// test has removed.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(2)]
    public void A_monitor_with_only_two_pictures_shows_none_rather_than_one_past_its_list(int tops)
    {
        using var p = new PlaceRun(1);
        var monitor = p.Find<BMachineDisplayerItem>("exam_b_monitor");
        var pictures = monitor.model!.Find("Displayer")!;
        // The node is destroyed at once rather than at the end of the frame, so the count of 2 on
        // the next line already holds.
        World.DestroyImmediate(pictures.Children[2]);
        Assert.Equal(2, pictures.Children.Count);
        var person = FreePerson(p);
        person.body!.topsId = tops;
        // For tops 7 the picture can differ from call to call, so the call is repeated; exactly
        // one must be active each time, which means the previous one was hidden.
        for (var i = 0; i < 20; i++)
        {
            monitor.ShowDisplayer(person);
            var shown = pictures.Children.Count(c => c.ActiveSelf);
            if (tops == 7) Assert.Equal(1, shown);
            else Assert.Equal(0, shown);
        }
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_height_pole_reads_000_120_and_200_and_keeps_them_through_a_visit_in_a_comma_language()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var p = new PlaceRun(1);
            // The scale runs evenly from 0.6 to 4.5 for readings 0 to 200: at 2.94 it is 2.34 /
            // 3.9 = 0.6 of the way, which is 120. Heights of 0.2 and 6 lie beyond the ends and
            // read 000 and 200.
            foreach (var (height, reading) in new[] { (0.6f, "000"), (2.94f, "120"), (4.5f, "200"), (0.2f, "000"), (6f, "200"), (2.94f, "120") })
            {
                var pole = p.Find<HeightMachineItem>("exam_height");
                var from = pole.pole!.Position;
                var at = new Vec2(from.X, from.Y);
                // The pole keeps its height from the pass before, so the drag covers the
                // difference between the wanted height and the present one.
                Drag(p, pole, at, at + new Vec2(0, height - pole.ploeY));
                Assert.Equal(reading, pole.Reading);
                var record = new System.Text.Json.Nodes.JsonObject();
                pole.PackData(record);
                Assert.DoesNotContain(",", (string)record[AttributeName.MODEL_Y]!);
                p.LeaveAndReturn();
                pole = p.Find<HeightMachineItem>("exam_height");
                Assert.Equal(reading, pole.Reading);
            }
            Assert.Empty(p.Errors());
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_tap_makes_the_liquid_waver_for_two_seconds_and_its_column_is_drawn_cut_to_the_level()
    {
        using var p = new PlaceRun(1);
        var thermo = p.Find<ThermometerBItem>("exam_thermo_b");
        Assert.Equal(0.5f, thermo.fillAmount, 3);
        // Measured at the starting level of 0.5, so it is the reference for the later level of
        // 0.25, whose column must be half as tall.
        var full = Column(p, thermo);
        p.Tap(thermo);
        Assert.Equal(ThermometerBItem.Anim.Change, thermo.anim);
        p.Wait(1f);
        var mid = thermo.animTimer;
        p.QuickTouch(thermo);
        // The second touch still clicks but does not restart the wavering; the timer would
        // otherwise fall back below its value at one second.
        Assert.True(thermo.animTimer >= mid);
        Assert.True(p.Played("sound_btn_1") >= 2);
        p.Wait(1.2f);
        Assert.Equal(ThermometerBItem.Anim.Static, thermo.anim);
        // The level after the wavering is not fixed, only kept between 0 and 1, so it is noted
        // here for comparison after the visit.
        var level = thermo.fillAmount;
        Assert.InRange(level, 0f, 1f);

        // The column drawn is as tall as the level: clipped, not scaled.
        thermo.SetFillAmount(0.25f);
        var quarter = Column(p, thermo);
        Assert.InRange(quarter.Height, full.Height / 2f - 1f, full.Height / 2f + 1f);
        // YMax stays where it was while the height halves, so the column is cut from one side
        // only.
        Assert.InRange(quarter.YMax, full.YMax - 1f, full.YMax + 1f);
        // The noted level is put back, because the 0.25 set for the drawing check would otherwise
        // be the one saved.
        thermo.SetFillAmount(level);

        p.LeaveAndReturn();
        thermo = p.Find<ThermometerBItem>("exam_thermo_b");
        Assert.Equal(level, thermo.fillAmount, 3);
        Assert.Empty(p.Errors());
    }

    static RectF Column(PlaceRun p, ThermometerBItem thermo)
    {
        p.Look(thermo);
        // The thermometer is brought into view and two frames pass before rendering, since its
        // bounds are taken from the draw calls of that picture.
        p.host.Frames(2);
        p.host.Render();
        var sprite = thermo.waterSprite!.Sprite!;
        var prefix = sprite.Texture.Name + ":";
        // The column is recognised by its texture's name and a shader with Fill in its name;
        // Single also fails if it is drawn twice or not at all.
        var call = Assert.Single(p.host.Renderer.Calls, c => c.Kind == "sprite" && c.Name.StartsWith(prefix, StringComparison.Ordinal) && c.Shader.Contains("Fill"));
        return call.Bounds;
    }
}
