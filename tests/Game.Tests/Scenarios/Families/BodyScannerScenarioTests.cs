using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Exam;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>
/// The examination room's body scanner in the real hospital: a patient seated on it switches its monitor on, the two
/// mode buttons choose the stomach or the gut picture, a pill dissolves in the stomach's water, every meal sends a
/// marker along the gut, and the chosen mode is the same after a visit elsewhere.
/// </summary>
public class BodyScannerScenarioTests
{
    static Vec2 BodyOf(BaseItem person) => new(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);

    static CharacterItem SeatPatient(GameDriver d, BodyScannerItem scanner)
    {
        var person = d.Scene.items.OfType<CharacterItem>()
            .Where(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.parentItem == null ? 0 : 1).ThenBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1)
            .First();
        person.parentItem?.ReleaseAttachItem(person);
        d.Scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        person.SetPosition(scanner.GetPosition().X - 3f, 1.2f, person.GetPosition().Z);
        d.Look(scanner);
        d.Frames(10);
        var seat = scanner.GetSitPoint().Position;
        d.Drag([BodyOf(person), new Vec2(seat.X, seat.Y + 1.6f)]);
        Assert.Same(scanner, person.parentItem);
        Assert.Equal(BaseItem.AttachType.Sit, person.attachType);
        return person;
    }

    static Vec2 At(SceneNode? node) => new(node!.Position.X, node.Position.Y);

    static bool Shown(SceneNode? node) => node!.ActiveInHierarchy;

    [Fact]
    public void A_seated_patient_lights_the_monitor_and_a_pill_dissolves_in_the_stomach_water()
    {
        using var d = GameDriver.InPlace(1);
        var scanner = d.One<BodyScannerItem>("exam_body_scanner");
        var monitor = d.One<BodyScannerDisplayerItem>("exam_body_scanner_monitor");
        Assert.Equal(BodyScannerItem.State.Game1, scanner.state);
        Assert.False(Shown(monitor.game1));
        Assert.False(Shown(monitor.game2));
        Assert.True(Shown(scanner.btnGame1!.Find("Sprite")));
        Assert.False(scanner.btnGame2!.Find("Sprite")!.ActiveSelf);

        var person = SeatPatient(d, scanner);
        Assert.True(Shown(monitor.game1));
        Assert.False(Shown(monitor.game2));
        Assert.Equal(1f, monitor.fillAmount);
        Assert.Equal(1f, monitor.waterSprite!.Material.Fill);

        // Food that is not a pill shows nothing in the stomach picture.
        person.EatThings(d.Spawn("pets_carrot", new Vec2(scanner.GetPosition().X, 1.5f)));
        Assert.Equal(BodyScannerDisplayerItem.Anim.Static, monitor.anim);

        var pill = d.Spawn("hosp_pill_coral", new Vec2(scanner.GetPosition().X, 1.5f));
        var pillSprite = pill.model!.Get<SpriteView>()!.Sprite;
        var blinks = d.Played("sound_blink");
        person.EatThings(pill);
        Assert.Equal(BodyScannerDisplayerItem.Anim.Game1, monitor.anim);
        Assert.Same(pillSprite, monitor.pill!.Sprite);
        Assert.Equal(blinks + 1, d.Played("sound_blink"));
        Assert.True(Shown(monitor.pillEfc));
        // Fades in over a second, then spins, shrinks and fades for four while the water sinks to half.
        d.Seconds(0.5f);
        Assert.Equal(0, monitor.game1AnimStage);
        Assert.InRange(monitor.pillAlpha, 0.45f, 0.55f);
        d.Seconds(0.6f);
        Assert.Equal(1, monitor.game1AnimStage);
        d.Seconds(2f);
        Assert.InRange(monitor.fillAmount, 0.7f, 0.8f);
        Assert.Equal(monitor.fillAmount * 1.5f - 1.04f, monitor.waterLineTrans!.LocalPosition.Y, 3);
        Assert.Equal(monitor.fillAmount, monitor.waterSprite.Material.Fill, 4);
        d.Seconds(2.2f);
        Assert.Equal(2, monitor.game1AnimStage);
        Assert.InRange(monitor.fillAmount, 0.49f, 0.51f);
        Assert.True(monitor.pillScale <= 0f);
        Assert.InRange(monitor.pillRotate, 1430f, 1450f);
        Assert.True(monitor.pillEfc!.GetInChildren<ParticleEmitter>(includeInactive: true).All(e => !e.Loop));

        // A second pill starts again from the fade-in; pressing the mode's own button resets the picture.
        person.EatThings(d.Spawn("hosp_pill_coral", new Vec2(scanner.GetPosition().X, 1.5f)));
        d.Seconds(1.5f);
        Assert.Equal(1, monitor.game1AnimStage);
        d.Tap(At(scanner.btnGame1));
        Assert.Equal(BodyScannerDisplayerItem.Anim.Static, monitor.anim);
        Assert.Equal(1f, monitor.fillAmount);
        Assert.Equal(0f, monitor.pillAlpha);
        Assert.False(Shown(monitor.pillEfc));

        // The patient gets up: the monitor goes blank.
        d.Drag([BodyOf(person), new Vec2(scanner.GetPosition().X - 3f, 3f)]);
        Assert.NotSame(scanner, person.parentItem);
        Assert.False(Shown(monitor.game1));
        Assert.False(Shown(monitor.game2));
    }

    [Fact]
    public void The_gut_button_sends_a_marker_along_the_gut_for_every_meal_and_the_mode_is_kept_after_a_visit()
    {
        using var d = GameDriver.InPlace(1);
        var scanner = d.One<BodyScannerItem>("exam_body_scanner");
        var monitor = d.One<BodyScannerDisplayerItem>("exam_body_scanner_monitor");
        var person = SeatPatient(d, scanner);

        var clicks = d.Played("sound_btn_1");
        d.Tap(At(scanner.btnGame2));
        Assert.Equal(BodyScannerItem.State.Game2, scanner.state);
        Assert.Equal(clicks + 1, d.Played("sound_btn_1"));
        Assert.False(scanner.btnGame1!.Find("Sprite")!.ActiveSelf);
        Assert.True(Shown(scanner.btnGame2!.Find("Sprite")));
        Assert.False(Shown(monitor.game1));
        Assert.True(Shown(monitor.game2));

        // Any food, a second apart: two markers on the same path, the first a second ahead.
        var template = monitor.game2!.Find("Anim/Copy")!;
        person.EatThings(d.Spawn("pets_carrot", new Vec2(scanner.GetPosition().X, 1.5f)));
        d.Seconds(1f);
        person.EatThings(d.Spawn("hosp_pill_coral", new Vec2(scanner.GetPosition().X, 1.5f)));
        Assert.Equal(2, monitor.animObjs.Count);
        Assert.False(template.ActiveSelf);
        Assert.All(monitor.animObjs, m => Assert.Same(template.Parent, m.Node.Parent));
        d.Seconds(1.2f);
        var (first, second) = (monitor.animObjs[0], monitor.animObjs[1]);
        Assert.Equal(1, first.stage);
        Assert.Equal(1, second.stage);
        Assert.Equal(second.Node.LocalPosition.X + 1f, first.Node.LocalPosition.X, 1);
        Assert.Equal(0.895f, first.Node.LocalPosition.Y, 3);
        Assert.Equal(0.895f, second.Node.LocalPosition.Y, 3);
        // About 10.2 units at one a second and a fade out: both are gone, the list keeps them until the next reset.
        d.Seconds(12f);
        Assert.All(monitor.animObjs, m => Assert.True(m.IsDestroyed));
        Assert.Single(template.Parent!.Children);

        // A marker travelling when the mode is pressed again is taken off at once.
        person.EatThings(d.Spawn("pets_carrot", new Vec2(scanner.GetPosition().X, 1.5f)));
        d.Seconds(2f);
        d.Tap(At(scanner.btnGame2));
        Assert.Empty(monitor.animObjs);
        d.Frames(2);
        Assert.Single(template.Parent.Children);

        // The mode and the patient are back after a visit elsewhere, and so is the gut picture.
        d.Revisit();
        scanner = d.One<BodyScannerItem>("exam_body_scanner");
        monitor = d.One<BodyScannerDisplayerItem>("exam_body_scanner_monitor");
        Assert.Equal(BodyScannerItem.State.Game2, scanner.state);
        Assert.True(Shown(scanner.btnGame2!.Find("Sprite")));
        Assert.Contains(scanner.childItems, c => c is CharacterItem);
        Assert.True(Shown(monitor.game2));
        Assert.False(Shown(monitor.game1));

        // Back to the stomach, kept through a restart of the game.
        d.Tap(At(scanner.btnGame1));
        Assert.Equal(BodyScannerItem.State.Game1, scanner.state);
        d.Leave();
        d.Restart();
        d.Enter(1);
        scanner = d.One<BodyScannerItem>("exam_body_scanner");
        monitor = d.One<BodyScannerDisplayerItem>("exam_body_scanner_monitor");
        Assert.Equal(BodyScannerItem.State.Game1, scanner.state);
        Assert.True(Shown(scanner.btnGame1!.Find("Sprite")));
        Assert.False(scanner.btnGame2!.Find("Sprite")!.ActiveSelf);
        Assert.True(Shown(monitor.game1));
    }
}
