/*
 * Plays place 1 through a PlaceRun: cards are carried off the queue machine, the call display and
 * the alarm are tapped, and the place is left and entered again to see what was saved. The
 * machine's createNumList holds the numbers in use, including that of the card still on the
 * machine. Taking a card off makes the machine print the next one, while removing a card from the
 * game frees its number for a later print. After each return the tests find their items again
 * before using them.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic.WaitingRoom;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The pet hospital's waiting room played in the real place: numbers, the call display and the alarm light.</summary>
public class WaitingRoomScenarioTests
{
    /// <summary>
    /// Fails unless the machine holds exactly one child and that child is a number card, so each
    /// call checks this as well. It returns the card there now, so it must be called again once a
    /// card has been taken off.
    /// </summary>
    static NumberCardItem CardOn(QueuingMachineItem machine) => Assert.IsType<NumberCardItem>(Assert.Single(machine.childItems));

    /// <summary>
    /// Only x is relative to the item; the height is fixed at 1.3.
    /// </summary>
    static Vec2 Beside(BaseItem item, float dx) => new(item.GetPosition().X + dx, 1.3f);

    [Fact]
    public void The_waiting_room_stands_with_its_classes_and_the_machine_prints_freed_numbers_again()
    {
        using var p = new PlaceRun(1);
        Assert.IsType<CallNumberItem>(p.Find("hosp_call_display"));
        Assert.IsType<AlertorItem>(p.Find("hosp_alarm"));
        var machine = p.Find<QueuingMachineItem>("hosp_queue_machine");
        var first = CardOn(machine);
        Assert.Equal("01", first.ShownDigits);

        p.Carry(first, Beside(machine, 1.6f));
        Assert.Null(first.parentItem);
        var second = CardOn(machine);
        Assert.Equal("02", second.ShownDigits);
        // Two numbers are listed though only one card was taken off, because the card waiting on
        // the machine counts too.
        Assert.Equal([1, 2], machine.createNumList);

        // Card 1 leaves the place: its number is free, and the next card taken off brings it back.
        p.scene.RemoveItem(first, true);
        p.host.Frames(2);
        // Freeing number 1 prints nothing yet, since card 02 still occupies the machine. The
        // number comes back only when that card is carried away.
        Assert.Equal([2], machine.createNumList);
        p.Carry(second, Beside(machine, 2.6f));
        Assert.Equal("01", CardOn(machine).ShownDigits);

        // Saved and read back: the list, the card on the machine and the card on the floor.
        p.LeaveAndReturn();
        machine = p.Find<QueuingMachineItem>("hosp_queue_machine");
        // The list is in the order of printing and not sorted: 2 stayed when 1 was freed, and 1
        // was added again behind it.
        Assert.Equal([2, 1], machine.createNumList);
        Assert.Equal("01", CardOn(machine).ShownDigits);
        Assert.Contains(p.All("hosp_number_card"), c => ((NumberCardItem)c).ShownDigits == "02" && c.parentItem == null);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void With_ten_numbers_out_the_machine_stays_empty_until_a_card_leaves_and_the_place_is_entered_again()
    {
        using var p = new PlaceRun(1);
        var machine = p.Find<QueuingMachineItem>("hosp_queue_machine");
        for (var i = 0; i < 10; i++)
        {
            var card = CardOn(machine);
            Assert.Equal((i + 1).ToString("00"), card.ShownDigits);
            // Releasing the card directly is enough to make the machine print: no frames run
            // before the next pass finds the new card. The tenth release leaves it empty, as all
            // ten numbers are then in use.
            machine.ReleaseAttachItem(card);
        }
        Assert.Empty(machine.childItems);
        var seventh = p.All("hosp_number_card").Cast<NumberCardItem>().Single(c => c.num == 7);
        p.scene.RemoveItem(seventh, true);
        // The freed 7 is not printed at once, because an empty machine has no card whose removal
        // would set off a print. Entering the place again does it, and 7 is then the only free
        // number.
        Assert.Empty(machine.childItems);
        p.LeaveAndReturn();
        Assert.Equal("07", CardOn(p.Find<QueuingMachineItem>("hosp_queue_machine")).ShownDigits);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void A_card_carried_off_in_the_drawer_and_removed_at_home_frees_its_number()
    {
        using var p = new PlaceRun(1);
        var machine = p.Find<QueuingMachineItem>("hosp_queue_machine");
        var first = CardOn(machine);
        p.Carry(first, Beside(machine, 1.6f));
        Assert.Equal("02", CardOn(machine).ShownDigits);

        // A person takes the card in a hand and goes into the drawer; at home the card is binned there (the bin removes
        // it from the game), while the machine is not live to hear of it.
        var person = p.scene.items.OfType<CharacterItem>().First(c => c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c.archiveData!.layer == GameConst.LAYER_SCENE);
        Assert.True(person.AttachItem(first, DepthType.Front, BaseItem.AttachType.LeftHandTake, false));
        p.scene.AttachItemToLayer(person, GameConst.LAYER_STORAGE_BOX);
        // Only the person was moved to the drawer's layer; the card must have followed because it
        // is held in the hand.
        Assert.Equal(GameConst.LAYER_STORAGE_BOX, first.archiveData!.layer);
        p.Enter(2);
        var card = p.Find<NumberCardItem>("hosp_number_card");
        Assert.Equal(1, card.num);
        // The card is still attached when it turns up in place 2, so it is released from its
        // parent before it is removed.
        card.parentItem!.ReleaseAttachItem(card);
        Assert.True(p.scene.RemoveItem(card, true));
        p.host.Frames(2);
        Assert.DoesNotContain(p.scene.items, i => i.itemData.id == "hosp_number_card" && BaseItem.Exists(i));

        p.Enter(1);
        machine = p.Find<QueuingMachineItem>("hosp_queue_machine");
        // Number 1 is gone from the list although the machine was not in the scene when the card
        // was removed. Card 2 is still on the machine, so 01 appears only after that one is
        // carried off.
        Assert.Equal([2], machine.createNumList);
        var second = CardOn(machine);
        p.Carry(second, Beside(machine, 1.6f));
        Assert.Equal("01", CardOn(machine).ShownDigits);
        Assert.Empty(p.Errors());
    }

    [Fact]
    public void The_call_display_steps_and_wraps_and_the_alarm_flashes_while_on()
    {
        using var p = new PlaceRun(1);
        var display = p.Find<CallNumberItem>("hosp_call_display");
        Assert.Equal("01", display.ShownDigits);
        // Eight touches step from 01 to 09, the tap makes it 10, and one more touch wraps round to
        // 01.
        for (var i = 0; i < 8; i++) p.QuickTouch(display);
        Assert.Equal("09", display.ShownDigits);
        p.Tap(display);
        Assert.Equal("10", display.ShownDigits);
        p.QuickTouch(display);
        Assert.Equal("01", display.ShownDigits);
        var record = new JsonObject();
        display.PackData(record);
        // The saved state is the number shown, counted from one, so 01 is stored as 1 and not 0.
        Assert.Equal(1, (int)record[AttributeName.STATE]!);

        var alarm = p.Find<AlertorItem>("hosp_alarm");
        p.Tap(alarm);
        Assert.Equal(AlertorItem.State.Open, alarm.state);
        Assert.True(alarm.IsGreenOn && !alarm.IsRedOn);
        Assert.Equal(1, p.Played("sound_alarm_loop"));
        // The alarm starts on green. The two waits, 0.35 s and then 0.32 s, each carry it past one
        // change of colour: to red, then back to green.
        p.Wait(0.35f);
        Assert.True(alarm.IsRedOn && !alarm.IsGreenOn);
        p.Wait(0.32f);
        Assert.True(alarm.IsGreenOn && !alarm.IsRedOn);

        p.LeaveAndReturn();
        alarm = p.Find<AlertorItem>("hosp_alarm");
        Assert.Equal(AlertorItem.State.Open, alarm.state);
        Assert.Equal("01", p.Find<CallNumberItem>("hosp_call_display").ShownDigits);
        // Two taps within 0.3 s: steady red and no loop.
        p.QuickTouch(alarm);
        p.QuickTouch(alarm);
        Assert.Equal(AlertorItem.State.Open, alarm.state);
        // Each touch flips the state. From Open, the two touches above come back to Open, and this
        // third one leaves it at Close.
        p.QuickTouch(alarm);
        p.Wait(0.5f);
        Assert.Equal(AlertorItem.State.Close, alarm.state);
        Assert.True(alarm.IsRedOn && !alarm.IsGreenOn);
        Assert.Empty(p.Errors());
    }
}
