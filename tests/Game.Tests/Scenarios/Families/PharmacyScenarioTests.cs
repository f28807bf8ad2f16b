/*
 * Plays the pharmacy's packer, test tubes, medicine machine and conveyor in place 1. Each test
 * opens its own PlaceRun, looks items up by id and drives them with the run's pointer helpers or
 * by calling their touch, trigger and attach methods directly. It then lets frames pass before
 * checking the result, since wrapping, pouring and making medicine all take time. After
 * LeaveAndReturn the items are looked up again, because the checks are about what the save brought
 * back.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Clinic.Pharmacy;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The pharmacy's packer and test tubes played in the real hospital.</summary>
public class PharmacyScenarioTests
{
    /// <summary>
    /// Takes X from the centre of the model but Y from the item's own position, so y is a height
    /// above that position and not above the model's middle.
    /// </summary>
    static Vec2 Above(BaseItem item, float y) => new(GameDriver.ModelCenter(item).X, item.GetPosition().Y + y);

    [Fact]
    public void A_pill_on_the_packer_is_wrapped_a_pill_taken_off_in_time_and_anything_else_are_not()
    {
        using var p = new PlaceRun(1);
        var packer = p.Find<MedicinePackerItem>("hosp_packer");
        var pill = p.Find("hosp_pill_coral");
        // By the time Carry returns the wrap must be over: the pill has become the child of a new
        // package with the Pack attach type, and the packer's waiting list is empty again.
        p.Carry(pill, Above(packer, 2.2f));
        var package = Assert.IsAssignableFrom<BaseItem>(pill.parentItem);
        Assert.Equal("hosp_pill_pack_coral", package.itemData.id);
        Assert.Equal(BaseItem.AttachType.Pack, pill.attachType);
        Assert.Empty(packer.waitPackItems);

        // Taken off again within 0.6 s: it stays a loose pill.
        var other = p.Find("hosp_pill_mint");
        p.Hold(other, Above(packer, 2.2f));
        // Twelve frames are 0.2 s at 60 a second, so the pill is caught after landing and before
        // wrapping. The two checks below prove it really was waiting on the packer; without them a
        // pill that missed it would pass too.
        p.Let(Above(packer, 2.2f), frames: 12);
        Assert.Same(packer, other.parentItem);
        Assert.True(packer.IsContainsItem(other));
        p.Carry(other, new Vec2(packer.GetPosition().X + 3.5f, 2.5f));
        // One second is longer than the 0.6 s delay, so a wrap still pending for the removed pill
        // would have happened by now and left a mint package.
        p.Wait(1f);
        Assert.Null(other.parentItem);
        Assert.Empty(p.All("hosp_pill_pack_mint"));

        // A package or a tube on the packer is never wrapped.
        var tube = p.Find("hosp_test_tube_sky");
        p.Carry(tube, Above(packer, 2.2f));
        p.Wait(1f);
        Assert.Same(packer, tube.parentItem);
        Assert.Empty(packer.waitPackItems);
        // The coral package from the first step is still the only one, so the tube's second on the
        // packer added none.
        Assert.Single(p.All("hosp_pill_pack_coral"));

        // The wrapped pill comes back inside its package.
        p.LeaveAndReturn();
        var back = p.Find("hosp_pill_coral");
        Assert.Equal("hosp_pill_pack_coral", back.parentItem?.itemData.id);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_tube_pours_into_the_nearest_tube_on_its_left_and_only_tilts_over_one_on_its_right()
    {
        using var p = new PlaceRun(1);
        // The pourer stands at x 162, with far 1.0 and near 0.8 to its left and right 0.5 to its
        // right. The right tube is the closest of the three, so distance alone would choose the
        // wrong one.
        var pourer = (TestTubeItem)p.Spawn("hosp_test_tube_coral", new Vec2(162f, 1.2f));
        var far = (TestTubeItem)p.Spawn("hosp_test_tube_sky", new Vec2(161f, 1.2f));
        var near = (TestTubeItem)p.Spawn("hosp_test_tube_sky", new Vec2(161.2f, 1.2f));
        var right = (TestTubeItem)p.Spawn("hosp_test_tube_sunflower", new Vec2(162.5f, 1.2f));
        p.host.Frames(5);
        Assert.Equal(0.5f, pourer.fillAmount);
        foreach (var t in new[] { far, near, right }) t.SetFillAmount(0.2f);

        // The contact is reported by hand, and only with the tube on the right. The pourer must
        // reach its full pouring angle while both fill amounts stay as they were.
        pourer.OnItemTriggerEnter(new ColliderData(right.coll!, right));
        p.Seconds(0.5f);
        Assert.Equal(TestTubeItem.POUR_ANGLE, pourer.curAngle, 1);
        Assert.Equal(0.5f, pourer.fillAmount);
        Assert.Equal(0.2f, right.fillAmount);

        // The farther tube is reported first, so a pourer that simply took its first left-hand
        // contact would fill far and fail the check below.
        pourer.OnItemTriggerEnter(new ColliderData(far.coll!, far));
        pourer.OnItemTriggerEnter(new ColliderData(near.coll!, near));
        p.Seconds(0.4f);
        Assert.Equal(0.2f, far.fillAmount);
        // Starting from 0.2, near has gained between 0.15 and 0.25 in 0.4 s, so the liquid moves
        // gradually and not in one step. Its colour must already differ from its kind's own.
        Assert.InRange(near.fillAmount, 0.35f, 0.45f);
        Assert.NotEqual(near.itemData.bodyColor, near.liquidColor);
        p.Seconds(1f);
        Assert.Equal(0f, pourer.fillAmount);
        Assert.Equal(0f, pourer.targetAngle);

        // Fill and mixed colour survive a save.
        var colour = near.liquidColor;
        var fill = near.fillAmount;
        var record = new JsonObject();
        near.PackData(record);
        p.LeaveAndReturn();
        // Several tubes share this id, so the position tells them apart: near stood at 161.2, and
        // far at 161 lies 0.2 away, outside the 0.05 tolerance.
        var back = p.All("hosp_test_tube_sky").OfType<TestTubeItem>().Single(t => MathF.Abs(t.GetPosition().X - 161.2f) < 0.05f);
        Assert.Equal(fill, back.fillAmount, 3);
        Assert.Equal(colour, back.liquidColor);
        // The drawn water is checked besides the field, because a restored fillAmount that never
        // reached the material would look wrong on screen.
        Assert.Equal(fill, back.waterSprite!.Material.Fill, 3);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_medicine_machine_turns_an_ingredient_into_a_medicine_with_its_gauges_and_counter()
    {
        using var p = new PlaceRun(1);
        var machine = p.Find<MedicineMachineItem>("hosp_med_machine");
        var bottle = machine.bottle!.Position;
        // Six touches end on index 0 and the seventh on 1, so the colour index wraps round instead
        // of growing. Ending on 1 also matters for the reload check below, which index 0 could
        // pass without anything being saved.
        for (var i = 0; i < 6; i++) machine.TouchDown(p.TouchAt(new Vec2(bottle.X, bottle.Y + 0.5f)));
        Assert.Equal(0, machine.colorIndex);
        machine.TouchDown(p.TouchAt(new Vec2(bottle.X, bottle.Y + 0.5f)));
        Assert.Equal(1, machine.colorIndex);

        // A normal thing on the tray starts nothing.
        var pill = p.Find("hosp_pill_mint");
        Assert.False(machine.CanPlaceItem(pill));

        var herb = p.Find("hosp_herb_leaf");
        // Pills are counted by type and not by id, so whichever medicine the machine picks is
        // counted.
        var before = p.scene.items.Count(i => i.itemData.type == ItemTypeConst.PILL);
        p.Hold(herb, new Vec2(machine.GetPosition().X + 0.7f, machine.GetPosition().Y + 3.2f));
        // Two frames are enough for the herb to land and start the machine, and leave it running
        // for the checks on its busy state. While it runs, even another herb is refused.
        p.Let(new Vec2(machine.GetPosition().X + 0.7f, machine.GetPosition().Y + 3.2f), frames: 2);
        Assert.Equal(MedicineMachineItem.Anim.Running, machine.anim);
        Assert.False(machine.CanPlaceItem(p.Find("hosp_herb_flower")));
        var pointers = new HashSet<int>();
        // The ranges are checked on each of the 250 frames, so a value that strays for a single
        // frame fails the test.
        for (var f = 0; f < 250; f++)
        {
            p.host.Frame();
            Assert.InRange(machine.num, 0, 999);
            Assert.Equal(3, machine.ShownNumber.Length);
            Assert.InRange(machine.blueFillAmount, MedicineMachineItem.BAR_MIN_FILL, 1f);
            Assert.InRange(machine.curPointer1Angle, -60f, 60f);
            // Angles are cut to whole degrees before they are collected, so more than five
            // different values mean a real swing and not a tremble.
            pointers.Add((int)machine.curPointer2Angle);
        }
        Assert.True(pointers.Count > 5);
        Assert.False(BaseItem.Exists(herb));
        Assert.Equal(before + 1, p.scene.items.Count(i => i.itemData.type == ItemTypeConst.PILL && BaseItem.Exists(i)));
        Assert.Equal("000", machine.ShownNumber);
        // The pill exists before the machine has come to rest; this extra time lets the gauges and
        // the bottle settle to their idle values.
        p.Seconds(1.2f);
        Assert.Equal(MedicineMachineItem.Anim.Static, machine.anim);
        Assert.Equal(MedicineMachineItem.BAR_NORMAL_FILL, machine.redFillAmount, 3);
        Assert.Equal(0f, machine.curPointer1Angle, 3);
        Assert.Equal(1f, machine.bottleWater!.Material.Fill, 3);

        p.LeaveAndReturn();
        Assert.Equal(1, p.Find<MedicineMachineItem>("hosp_med_machine").colorIndex);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_product_kind_that_cannot_be_made_makes_nothing_and_says_so_once()
    {
        using var p = new PlaceRun(1);
        var machine = p.Find<MedicineMachineItem>("hosp_med_machine");
        var kinds = machine.itemData.createIds;
        // The list is replaced on the machine's item data itself, so the finally block puts it
        // back even when a check fails.
        machine.itemData.createIds = ["no_such_medicine"];
        try
        {
            var pills = p.scene.items.Count(i => BaseItem.Exists(i) && i.itemData.type == ItemTypeConst.PILL);
            var herb = p.Find("hosp_herb_flower");
            Assert.True(machine.AttachItem(herb, DepthType.Front, BaseItem.AttachType.Place, false));
            // The wait covers the whole run. The herb is used up although no pill appears, and the
            // machine still returns to rest instead of hanging.
            p.Wait(5.2f);
            Assert.False(BaseItem.Exists(herb));
            Assert.Equal(pills, p.scene.items.Count(i => BaseItem.Exists(i) && i.itemData.type == ItemTypeConst.PILL));
            Assert.Equal(MedicineMachineItem.Anim.Static, machine.anim);
            Assert.Single(p.Errors(), l => l.Contains("no_such_medicine"));
        }
        finally
        {
            machine.itemData.createIds = kinds;
        }
    }

    [Fact]
    public void The_conveyor_makes_each_pill_up_to_its_amount_and_carries_it_along()
    {
        using var p = new PlaceRun(1);
        var belt = p.Find<MedicineConveyorItem>("hosp_conveyor");
        Vec2 Btn(SceneNode b) => new(b.Position.X, b.Position.Y);
        // Played returns a running count, so the values before the first touch are kept and later
        // checks look at the difference.
        var clicks = p.Played("sound_btn_1");
        var errors = p.Played("sound_error");
        belt.TouchDown(p.TouchAt(Btn(belt.btn1!)));
        belt.TouchUp(p.TouchAt(Btn(belt.btn1!)));
        Assert.Equal(MedicineConveyorItem.Anim.Running, belt.anim);
        Assert.Equal(1, belt.GetCreateNum("hosp_pill_coral"));
        p.host.Frames(2);
        // The belt is still busy with the coral pill, so the second button must be refused: the
        // error sound plays and no mint pill is counted.
        belt.TouchDown(p.TouchAt(Btn(belt.btn2!)));
        p.host.Frames(2);
        Assert.Equal(errors + 1, p.Played("sound_error"));
        Assert.Equal(0, belt.GetCreateNum("hosp_pill_mint"));
        p.Wait(4.1f);
        // The first pill is kept for the removal further down, while it is still the belt's first
        // child.
        var first = belt.childItems[0];
        Assert.Equal(MedicineConveyorItem.END_X, first.Node.LocalPosition.X, 2);

        // The second coral pill uses up that kind's amount, which hides its sample on the belt.
        // The next touch is refused and the count stays at 2.
        belt.TouchDown(p.TouchAt(Btn(belt.btn1!)));
        p.Wait(4.1f);
        Assert.False(belt.pill1Trans!.ActiveSelf);
        belt.TouchDown(p.TouchAt(Btn(belt.btn1!)));
        p.host.Frames(2);
        Assert.Equal(2, belt.GetCreateNum("hosp_pill_coral"));
        Assert.Equal(errors + 2, p.Played("sound_error"));
        Assert.True(p.Played("sound_btn_1") >= clicks + 3);

        // A pill made by the belt and removed frees its kind again.
        p.scene.RemoveItem(first, true);
        p.host.Frames(2);
        Assert.True(belt.pill1Trans.ActiveSelf);
        p.LeaveAndReturn();
        Assert.Equal(1, p.Find<MedicineConveyorItem>("hosp_conveyor").GetCreateNum("hosp_pill_coral"));
        Assert.Empty(p.Errors());
    }
}
