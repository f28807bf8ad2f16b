/*
 * Plays the operating theatre scenarios against a running place and checks what the bed, monitor,
 * ECG and surgical machine do in response. Every test builds its own PlaceRun, so no state passes
 * between them, and ends by requiring that no errors were logged. The usual path is to find the
 * items by id and lay a free person on the bed, which starts the monitor and the ECG; touches then
 * go straight to an item or through the game's own pointer handling. Checks depend on the frames
 * or seconds run before them, so the waits are part of each scenario. After LeaveAndReturn the
 * items must be found again before they are used.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.Theatre;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The operating theatre played in the real hospital: the bed, its monitor, the ECG and the surgical machine.</summary>
public class OperatingTheatreScenarioTests
{
    /// <summary>
    /// The grab point lies 1.3 units above the person's origin, multiplied by the node's world
    /// scale so that it stays on the body of a smaller or larger figure: at scale 0.5 it is 0.65
    /// up.
    /// </summary>
    static Vec2 BodyOf(BaseItem person) => new(person.GetPosition().X, person.GetPosition().Y + 1.3f * person.Node.LossyScale.Y);

    /// <summary>
    /// Counts only people in the scene layer who have no parent, evaluated afresh on each call.
    /// Someone already on the bed is therefore skipped, and index 0 then gives a different person.
    /// ElementAt throws if too few are free.
    /// </summary>
    static CharacterItem PersonOf(PlaceRun p, int nth = 0) =>
        p.scene.items.OfType<CharacterItem>().Where(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c.archiveData!.layer == GameConst.LAYER_SCENE && c.parentItem == null).ElementAt(nth);

    /// <summary>A person carried from where it stands and let go over the bed's top.</summary>
    static void LayOn(PlaceRun p, OperationBedItem bed, CharacterItem person)
    {
        // Starting 3.5 units left of the bed gives the carry a known path. The frames run before
        // BodyOf is read, so the grab point matches where the person stands by then.
        person.SetPosition(bed.GetPosition().X - 3.5f, 1.2f, person.GetPosition().Z);
        p.host.Frames(5);
        p.Carry(person, new Vec2(bed.GetPosition().X, bed.model!.Position.Y + 1.6f), BodyOf(person));
    }

    [Fact]
    public void The_bed_steps_through_its_heights_and_ignores_taps_while_it_moves()
    {
        using var p = new PlaceRun(1);
        var bed = p.Find<OperationBedItem>("hosp_op_bed");
        Assert.IsType<OperationMachineItem>(p.Find("hosp_op_arm"));
        Assert.Equal(OperationBedItem.Y_1, bed.model!.LocalPosition.Y, 3);
        // The second touch comes 0.5 s into the move. Had it counted, the state would have gone
        // past Y_2_3; instead the bed reaches Y_2 once 1.1 s have passed since the first touch.
        p.QuickTouch(bed);
        p.Wait(0.5f);
        p.QuickTouch(bed);
        Assert.Equal(OperationBedItem.State.Y_2_3, bed.state);
        p.Wait(0.6f);
        Assert.Equal(OperationBedItem.Y_2, bed.model.LocalPosition.Y, 3);
        // From Y_2 the taps go up once and then down twice, so a full cycle takes four taps: Y_2,
        // Y_3, Y_2, Y_1.
        foreach (var expected in new[] { OperationBedItem.Y_3, OperationBedItem.Y_2, OperationBedItem.Y_1 })
        {
            p.Tap(bed);
            p.Wait(1.1f);
            Assert.Equal(expected, bed.model.LocalPosition.Y, 3);
        }
        Assert.Equal(OperationBedItem.State.Y_1, bed.state);

        // The middle height on the way down comes back from the save, and the next tap lowers it.
        for (var i = 0; i < 3; i++)
        {
            p.QuickTouch(bed);
            p.Wait(1.1f);
        }
        p.LeaveAndReturn();
        bed = p.Find<OperationBedItem>("hosp_op_bed");
        // Y_2_3 and Y_2_1 share the height Y_2 and differ only in where the next tap leads, so the
        // height alone could not show that the direction was restored.
        Assert.Equal(OperationBedItem.State.Y_2_1, bed.state);
        Assert.Equal(OperationBedItem.Y_2, bed.model!.LocalPosition.Y, 3);
        p.QuickTouch(bed);
        p.Wait(1.1f);
        Assert.Equal(OperationBedItem.Y_1, bed.model.LocalPosition.Y, 3);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_person_on_the_bed_brings_the_monitor_down_and_runs_the_ecg_until_taken_off()
    {
        using var p = new PlaceRun(1);
        var bed = p.Find<OperationBedItem>("hosp_op_bed");
        var monitor = p.Find<OperationDisplayerItem>("hosp_op_monitor");
        var ecg = p.Find<OperationECGItem>("hosp_ecg");
        var person = PersonOf(p);
        LayOn(p, bed, person);
        Assert.Same(bed, person.parentItem);
        Assert.Equal(OperationDisplayerItem.State.Running, monitor.state);
        Assert.Equal(OperationDisplayerItem.Type.Main, monitor.type);
        Assert.Equal(OperationDisplayerItem.MIN_Y, monitor.model!.LocalPosition.Y, 3);
        Assert.True(ecg.isRunning);
        // The readings are sampled over 100 frames because they may change while the ECG runs;
        // staying within 0 to 99 keeps them to the two digits shown, so 7 reads "07".
        for (var f = 0; f < 100; f++)
        {
            p.host.Frame();
            for (var i = 0; i < 4; i++) Assert.InRange(ecg.nums[i], 0, 99);
        }
        Assert.Equal(ecg.nums[0].ToString("00"), ecg.ShownReading(0));

        // Saved with the person lying there: the monitor is down at once on the next visit.
        p.LeaveAndReturn();
        monitor = p.Find<OperationDisplayerItem>("hosp_op_monitor");
        ecg = p.Find<OperationECGItem>("hosp_ecg");
        bed = p.Find<OperationBedItem>("hosp_op_bed");
        Assert.Equal(OperationDisplayerItem.MIN_Y, monitor.model!.LocalPosition.Y, 3);
        Assert.Equal(OperationDisplayerItem.Type.Main, monitor.type);
        Assert.True(ecg.isRunning);

        // The up button sends the monitor up; a second person brings the menu back.
        var btnUp = monitor.btnUp!.Position;
        monitor.TouchDown(p.TouchAt(new Vec2(btnUp.X, btnUp.Y)));
        Assert.Equal(OperationDisplayerItem.State.Closing, monitor.state);
        Assert.Null(monitor.selectObj);
        // PersonOf passes over the patient already lying there, so this attaches a second one,
        // while the monitor is still closing.
        Assert.True(bed.AttachItem(PersonOf(p), DepthType.Front, BaseItem.AttachType.LieLeft, false));
        Assert.Equal(2, bed.childItems.OfType<CharacterItem>().Count());
        Assert.Equal(OperationDisplayerItem.Type.Main, monitor.type);

        // Either person taken off the game: the monitor closes and the ECG reads "00" four times.
        var first = bed.childItems.OfType<CharacterItem>().First();
        // One person still lies on the bed after this, yet the monitor closes and the ECG stops: a
        // single departure is enough.
        p.scene.RemoveItem(first, true);
        p.host.Frames(2);
        Assert.Equal(OperationDisplayerItem.State.Closing, monitor.state);
        Assert.Null(monitor.selectObj);
        Assert.False(ecg.isRunning);
        for (var i = 0; i < 4; i++) Assert.Equal("00", ecg.ShownReading(i));
        p.Wait(2.5f);
        Assert.Equal(OperationDisplayerItem.MAX_Y, monitor.model.LocalPosition.Y, 3);
        Assert.Empty(p.Errors());
    }

    static void Press(PlaceRun p, OperationDisplayerItem monitor, SceneNode piece)
    {
        // The position is read once, before the touch, because the press may switch the monitor to
        // another screen and the piece may then be gone by the time the finger lifts.
        var at = piece.Position;
        monitor.TouchDown(p.TouchAt(new Vec2(at.X, at.Y)));
        monitor.TouchUp(p.TouchAt(new Vec2(at.X, at.Y)));
    }

    [Fact]
    public void Game_one_is_chosen_from_the_menu_and_every_germ_tapped_away_leaves_a_sparkle_at_its_box()
    {
        using var p = new PlaceRun(1);
        var bed = p.Find<OperationBedItem>("hosp_op_bed");
        var monitor = p.Find<OperationDisplayerItem>("hosp_op_monitor");
        LayOn(p, bed, PersonOf(p));
        var menu = Assert.IsType<MainComponent>(monitor.selectScript);
        Press(p, monitor, menu.options[0]!);
        Assert.Equal(OperationDisplayerItem.Type.Game1, monitor.type);
        var game = Assert.IsType<Game1Component>(monitor.selectScript);
        Assert.InRange(game.germs.Count, 4, 5);
        Assert.Equal(game.germs.Count, game.germs.Select(g => g.box).Distinct().Count());
        // Choosing the shown game again does not restart it.
        monitor.ChangeType((int)OperationDisplayerItem.Type.Game1);
        Assert.Same(game, monitor.selectScript);

        // A copy of the list keeps hold of the tapped germs for the later checks, whatever the
        // game does with its own list.
        var germs = game.germs.ToList();
        Press(p, monitor, germs[0].Node);
        Assert.True(germs[0].isPlayAnim);
        // Pressing a germ that is already playing its animation must not count twice: the sparkle
        // count below still equals the number of germs.
        Press(p, monitor, germs[0].Node);
        foreach (var g in germs.Skip(1)) Press(p, monitor, g.Node);
        // The two waits bracket the delay: no sparkle at 2.4 s, all of them by 2.7 s.
        p.Seconds(2.4f);
        Assert.Empty(game.efcs);
        p.Seconds(0.3f);
        Assert.All(germs, g => Assert.True(g.Node.IsDestroyed));
        Assert.Equal(germs.Count, game.efcs.Count);
        Assert.Equal(germs[0].box!.Position.X, game.efcs[0].Position.X, 3);

        // The back button brings the menu again; the person taken off closes the monitor.
        Press(p, monitor, game.btnBack!);
        Assert.IsType<MainComponent>(monitor.selectScript);
        Press(p, monitor, ((MainComponent)monitor.selectScript!).options[0]!);
        Assert.IsType<Game1Component>(monitor.selectScript);
        var person = bed.childItems.OfType<CharacterItem>().Single();
        p.scene.RemoveItem(person, true);
        p.host.Frames(2);
        Assert.Null(monitor.selectObj);
        Assert.Equal("00", p.Find<OperationECGItem>("hosp_ecg").ShownReading(0));
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_bed_whose_monitor_and_ecg_are_replaced_finds_the_new_ones_and_slides_the_monitor_down()
    {
        using var p = new PlaceRun(1);
        var bed = p.Find<OperationBedItem>("hosp_op_bed");
        LayOn(p, bed, PersonOf(p));
        var person = bed.childItems.OfType<CharacterItem>().Single();
        // The person is released before the monitor and ECG are removed, so that attaching the
        // same person again later is what makes the bed look for the replacements.
        bed.ReleaseAttachItem(person);
        p.scene.RemoveItem(p.Find("hosp_op_monitor"), true);
        p.scene.RemoveItem(p.Find("hosp_ecg"), true);
        p.host.Frames(2);
        var monitor = (OperationDisplayerItem)p.Spawn("hosp_op_monitor", new Vec2(51.4f, 1.2f));
        var ecg = (OperationECGItem)p.Spawn("hosp_ecg", new Vec2(53.25f, 1.2f));
        p.host.Frames(2);
        Assert.True(bed.AttachItem(person, DepthType.Front, BaseItem.AttachType.LieLeft, false));
        Assert.Equal(OperationDisplayerItem.State.Running, monitor.state);
        // Laid down in play the monitor slides from 14.3 to 4.8 at 5 units a second.
        p.Seconds(1f);
        // One second at 5 units a second gives 14.3 - 5 = 9.3, and the range allows 0.2 either
        // way. The whole 9.5 units take 1.9 s, so after the next second the monitor rests at
        // MIN_Y.
        Assert.InRange(monitor.model!.LocalPosition.Y, 9.1f, 9.5f);
        p.Seconds(1f);
        Assert.Equal(OperationDisplayerItem.MIN_Y, monitor.model.LocalPosition.Y, 3);
        Assert.True(ecg.isRunning);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_surgical_machine_follows_a_drag_within_its_limits_and_keeps_its_place()
    {
        using var p = new PlaceRun(1);
        var arm = p.Find<OperationMachineItem>("hosp_op_arm");
        var start = new Vec2(arm.machine!.Position.X, arm.machine.Position.Y);
        arm.TouchDown(p.TouchAt(start));
        // The sideways part of a drag shows on pole1 and the vertical part on the machine, so each
        // axis is checked on its own node. The next move overshoots both ranges and must stop at
        // their ends.
        arm.TouchMove(p.TouchAt(start + new Vec2(-0.5f, 0.3f)));
        Assert.Equal(0f, arm.pole1!.LocalPosition.X, 3);
        Assert.Equal(-1.2f, arm.machine.LocalPosition.Y, 3);
        arm.TouchMove(p.TouchAt(start + new Vec2(3f, -5f)));
        Assert.Equal(OperationMachineItem.MAX_POLE_X, arm.pole1.LocalPosition.X, 3);
        Assert.Equal(OperationMachineItem.MIN_MACHINE_Y, arm.machine.LocalPosition.Y, 3);
        // The pole is moved off the limit where the drag left it, so the place found after the
        // return can only come from the saved value.
        arm.SetPole1Position(0.5f);
        arm.SetMachinePosition(-1.5f);
        var record = new JsonObject();
        arm.PackData(record);
        Assert.Equal(1, (int)record[AttributeName.STATE]!);
        p.LeaveAndReturn();
        arm = p.Find<OperationMachineItem>("hosp_op_arm");
        Assert.Equal(0.5f, arm.pole1!.LocalPosition.X, 3);
        Assert.Equal(-1.5f, arm.machine!.LocalPosition.Y, 3);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_drag_on_the_surgical_machine_moves_the_machine_and_not_the_place()
    {
        using var p = new PlaceRun(1);
        var arm = p.Find<OperationMachineItem>("hosp_op_arm");
        var start = new Vec2(arm.machine!.Position.X, arm.machine.Position.Y);
        p.game.Look(arm);
        // Read after Look, which may itself move the camera, and the drag is told not to look
        // again; any difference afterwards would come from the drag scrolling the place.
        var camera = CameraManager.Instance.GetPosition().X;
        // With settle null the finger stays down, so the pole and camera are checked in mid-drag
        // and Release ends the touch afterwards.
        p.game.Drag(arm, [start + new Vec2(1.5f, 0f)], pressAt: start, steps: 8, hold: 0, settle: null, look: false);
        Assert.True(arm.pole1!.LocalPosition.X > 0.5f, $"the pole stayed at {arm.pole1.LocalPosition.X:0.00}");
        Assert.Equal(camera, CameraManager.Instance.GetPosition().X, 3);
        p.game.Release(settle: 10);
        Assert.Empty(p.Errors());
    }
}
