using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Exam;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The eye test in the hospital's examination room: a patient at the chin rest, a lens in its tray, the monitor's blurred picture.</summary>
public class EyeTestScenarioTests
{
    sealed record Station(EyeMachineItem Stand, EyeMachineBoxItem Box, EyeMachineDisplayerItem Monitor);

    static Station Find(PlaceRun p) => new(
        p.Find<EyeMachineItem>("exam_eye_stand"), p.Find<EyeMachineBoxItem>("exam_eye_box"), p.Find<EyeMachineDisplayerItem>("exam_eye_monitor"));

    static CharacterItem FreePerson(PlaceRun p)
    {
        var person = p.scene.items.OfType<CharacterItem>()
            .Where(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.parentItem == null ? 0 : 1).ThenBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1).First();
        person.parentItem?.ReleaseAttachItem(person);
        p.scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        return person;
    }

    /// <summary>A person let go by the pointer with the body over the chin rest's stool.</summary>
    static CharacterItem SeatPatient(PlaceRun p, EyeMachineBoxItem box)
    {
        var person = FreePerson(p);
        var at = box.GetSitPoint().Position;
        person.SetPosition(at.X - 2.5f, 1.2f, person.GetPosition().Z);
        p.host.Frames(5);
        var half = person.coll!.Size.Y * MathF.Abs(person.coll.Node.LossyScale.Y) / 2f;
        Assert.True(PlatformDropTests.Drop(p, person, new Vec2(at.X, at.Y + 0.3f - half * 0.6f), out var error), error);
        p.host.Frames(90);
        Assert.Same(box, person.parentItem);
        Assert.Equal(BaseItem.AttachType.Sit, person.attachType);
        return person;
    }

    static void DropLens(PlaceRun p, BaseItem lens, EyeMachineBoxItem box)
    {
        var point = box.GetPlacePoint().Position;
        Assert.True(PlatformDropTests.Drop(p, lens, new Vec2(point.X, point.Y + 0.8f), out var error), error);
        p.host.Frames(60);
    }

    /// <summary>Slides a knob by the pointer on the monitor: press on its track, move up or down by <paramref name="dy"/>.</summary>
    static void Slide(PlaceRun p, EyeMachineDisplayerItem monitor, bool left, float dy)
    {
        var track = (left ? monitor.btnLeft : monitor.btnRight)!.Position;
        var knob = (left ? monitor.leftScale : monitor.rightScale)!.Position;
        var from = new Vec2(track.X, knob.Y);
        p.game.Press(from, 2);
        p.game.MoveTo(from + new Vec2(0, dy), 10);
        p.game.Release(5);
    }

    static void AssertShows(EyeMachineDisplayerItem monitor, int picture)
    {
        Assert.Equal(picture, monitor.imageId);
        Assert.NotNull(monitor.blurImage!.Sprite);
        Assert.Same(monitor.spriteAssets!.GetSprite(picture.ToString()), monitor.blurImage.Sprite);
    }

    static float DrawnBlur(PlaceRun p, EyeMachineDisplayerItem monitor)
    {
        p.Look(monitor);
        p.host.Frames(2);
        p.host.Render();
        var name = monitor.blurImage!.Sprite!.Texture.Name + ":" + monitor.blurImage.Sprite.Rect;
        return Assert.Single(p.host.Renderer.Calls, c => c.Name == name && c.Kind == "sprite").Blur;
    }

    [Fact]
    public void A_patient_and_a_lens_show_its_picture_blurred_until_both_knobs_reach_their_marks()
    {
        using var p = new PlaceRun(1);
        var s = Find(p);
        Assert.Same(s.Stand, s.Box.parentItem);
        Assert.False(s.Monitor.IsShowing);

        // A lens alone lights nothing; the patient seated at the rest brings the lens's picture up.
        var lens = p.Find("exam_lens_fish");
        DropLens(p, lens, s.Box);
        Assert.Same(s.Box, lens.parentItem);
        Assert.Equal(BaseItem.AttachType.PlacePoint, lens.attachType);
        Assert.Equal(lens, Assert.Single(s.Stand.eyeTestTools));
        Assert.False(s.Monitor.IsShowing);
        var patient = SeatPatient(p, s.Box);
        Assert.Same(patient, s.Stand.targetCharacter);
        Assert.True(s.Monitor.IsShowing);
        Assert.True(s.Monitor.blurImage!.Node.ActiveSelf);
        AssertShows(s.Monitor, 2);
        // Both knobs start at 0: each mark lies 0.8 above or below, so the picture is as blurred as it gets.
        Assert.Equal(0.8f, MathF.Abs(s.Monitor.targetLeftY), 3);
        Assert.Equal(0.8f, MathF.Abs(s.Monitor.targetRightY), 3);
        Assert.Equal(0.0096f, s.Monitor.Blur, 4);
        Assert.Equal(s.Monitor.Blur, DrawnBlur(p, s.Monitor), 5);

        // The left knob to its mark halves the blur; past the end of its track it stays at the end.
        Slide(p, s.Monitor, true, s.Monitor.targetLeftY);
        Assert.Equal(s.Monitor.targetLeftY, s.Monitor.leftScaleY, 2);
        Assert.Equal(0.0048f, s.Monitor.Blur, 3);
        Assert.Equal(s.Monitor.Blur, DrawnBlur(p, s.Monitor), 5);
        Slide(p, s.Monitor, true, 2f * s.Monitor.targetLeftY);
        Assert.Equal(s.Monitor.targetLeftY, s.Monitor.leftScaleY, 3);
        Slide(p, s.Monitor, false, s.Monitor.targetRightY);
        Assert.Equal(0f, s.Monitor.Blur, 3);
        Assert.Equal(s.Monitor.Blur, DrawnBlur(p, s.Monitor), 5);
        Assert.True(p.Played("sound_btn_1") >= 3);

        // The knobs come back from the save; the patient and the lens are at the stand again and the screen lit.
        var (left, right) = (s.Monitor.leftScaleY, s.Monitor.rightScaleY);
        p.LeaveAndReturn();
        s = Find(p);
        Assert.Equal(left, s.Monitor.leftScaleY, 3);
        Assert.Equal(right, s.Monitor.rightScaleY, 3);
        Assert.Equal(left, s.Monitor.leftScale!.LocalPosition.Y, 3);
        Assert.IsType<CharacterItem>(s.Stand.targetCharacter);
        Assert.Equal("exam_lens_fish", Assert.Single(s.Stand.eyeTestTools).itemData.id);
        Assert.True(s.Monitor.IsShowing);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_second_lens_while_a_patient_sits_drops_the_first_lens_and_the_patient_and_the_screen_goes_dark()
    {
        using var p = new PlaceRun(1);
        var s = Find(p);
        var first = p.Find("exam_lens_apple");
        DropLens(p, first, s.Box);
        var patient = SeatPatient(p, s.Box);
        AssertShows(s.Monitor, 1);
        Assert.True(s.Monitor.IsShowing);

        var second = p.Find("exam_lens_star");
        DropLens(p, second, s.Box);
        p.host.Frames(120);
        Assert.Same(s.Box, second.parentItem);
        Assert.Equal(second, Assert.Single(s.Stand.eyeTestTools));
        Assert.Null(s.Stand.targetCharacter);
        Assert.False(s.Monitor.IsShowing);
        Assert.Null(first.parentItem);
        Assert.Null(patient.parentItem);
        Assert.Equal(1.2f, first.GetPosition().Y, 1);

        // A patient back at the stand sees the new lens's picture.
        SeatPatient(p, s.Box);
        Assert.True(s.Monitor.IsShowing);
        AssertShows(s.Monitor, 3);
        Assert.Empty(p.Errors());
    }

    [Theory]
    [InlineData("2,0,0", 2)]
    [InlineData("3", 0)]
    [InlineData("", 0)]
    [InlineData("1,0", 0)]
    [InlineData("one,0,0", 0)]
    [InlineData(" 2,0,0", 2)]
    [InlineData("99999999999,0,0", 0)]
    public void A_lens_names_its_picture_by_the_first_of_three_fields(string scriptParams, int picture) =>
        Assert.Equal(picture, EyeMachineItem.PictureOf(scriptParams));
}
