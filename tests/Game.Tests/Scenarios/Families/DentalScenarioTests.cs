using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Exam;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The dental set in the hospital's examination room: tools held against a mouth run their pictures on the monitor.</summary>
public class DentalScenarioTests
{
    static CharacterItem FreePerson(PlaceRun p, int skip = 0)
    {
        var person = p.scene.items.OfType<CharacterItem>()
            .Where(c => BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.parentItem == null ? 0 : 1).ThenBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1)
            .Skip(skip).First();
        person.parentItem?.ReleaseAttachItem(person);
        p.scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        return person;
    }

    static ItemComponentTrigger MouthOf(CharacterItem person) =>
        person.Node.GetInChildren<ItemComponentTrigger>().First(t => t.type == ItemComponentTrigger.Type.Mouth);

    static ColliderData Contact(ItemComponentTrigger t) => new(t.Node.Get<BoxCollider>()!, t);

    static bool MouthOpen(CharacterItem person) => person.face!.mouthState == Face.MouthState.Open;

    [Fact]
    public void The_drill_held_on_a_mouth_drills_three_holes_in_six_seconds_and_moves_to_another_mouth_keeping_its_progress()
    {
        using var p = new PlaceRun(1);
        var drill = p.Find<ToothToolItem>("exam_tooth_drill");
        var monitor = p.Find<ToothMachineDisplayerItem>("exam_tooth_monitor");
        Assert.Equal("exam_tooth_dock_drill", drill.parentItem!.itemData.id);
        var a = FreePerson(p);
        var b = FreePerson(p, 1);
        a.SetPosition(drill.GetPosition().X - 2.5f, 1.2f, a.GetPosition().Z);
        b.SetPosition(drill.GetPosition().X - 5f, 1.2f, b.GetPosition().Z);
        p.host.Frames(30);

        // Carried by the pointer to A's mouth: the mouth opens and the drill's picture starts with its sound.
        var mouth = MouthOf(a).Node.Get<BoxCollider>()!.RefreshWorldBox().Center;
        p.Hold(drill, mouth);
        Assert.Same(a, drill.targetItem);
        Assert.True(MouthOpen(a));
        Assert.Equal(1, monitor.type);
        Assert.True(p.Played("sound_tooth_drill") >= 1);
        p.Wait(2.5f);
        Assert.Equal(1, monitor.game1Index);

        // Straight on to B's mouth: A shuts, B opens, the drill is listed once and the holes drilled stay.
        drill.OnItemCompTriggerEnter(Contact(MouthOf(b)));
        Assert.Same(b, drill.targetItem);
        Assert.False(MouthOpen(a));
        Assert.True(MouthOpen(b));
        Assert.Equal(drill, Assert.Single(monitor.toothTools));
        Assert.Equal(1, monitor.game1Index);
        // Leaving A's mouth afterwards changes nothing.
        drill.OnItemCompTriggerExit(Contact(MouthOf(a)));
        Assert.Same(b, drill.targetItem);
        var played = p.Played("sound_blink");
        p.Wait(3.6f);
        Assert.True(monitor.IsComplete);
        Assert.Equal(played + 1, p.Played("sound_blink"));
        Assert.NotNull(monitor.efc);
        Assert.All(monitor.game1Sprites, s => Assert.True(s.Node.ActiveSelf));

        // Let go on the mouth: it shuts, the monitor blanks and the drill glides home.
        p.Let(mouth);
        Assert.False(MouthOpen(b));
        Assert.Equal(0, monitor.type);
        Assert.Empty(monitor.toothTools);
        Assert.Equal("exam_tooth_dock_drill", drill.parentItem!.itemData.id);
        Assert.Empty(p.Errors());
    }

    [Theory]
    [InlineData("exam_tooth_drill", 1, 6f)]
    [InlineData("exam_tooth_filler", 2, 4f)]
    [InlineData("exam_tooth_polisher", 3, 4f)]
    public void Each_tool_finishes_its_picture_in_its_time_and_not_sooner(string tool, int picture, float seconds)
    {
        using var p = new PlaceRun(1);
        var t = p.Find<ToothToolItem>(tool);
        var monitor = p.Find<ToothMachineDisplayerItem>("exam_tooth_monitor");
        var person = FreePerson(p);
        t.OnItemCompTriggerEnter(Contact(MouthOf(person)));
        Assert.Equal(picture, monitor.type);
        p.host.Frames((int)(seconds / p.host.FrameTime) - 6);
        Assert.False(monitor.IsComplete);
        // A frame or so per step is lost as each one starts afresh.
        p.host.Frames(12);
        Assert.True(monitor.IsComplete);
        if (picture == 2) Assert.True(monitor.game2CompleteSprite!.Node.ActiveSelf);
        if (picture == 3) Assert.All(monitor.game3Sprites, s => Assert.False(s.Node.ActiveSelf));
        t.OnItemCompTriggerExit(Contact(MouthOf(person)));
        Assert.Equal(0, monitor.type);
        Assert.False(MouthOpen(person));
        Assert.Empty(p.Errors());
    }
}
