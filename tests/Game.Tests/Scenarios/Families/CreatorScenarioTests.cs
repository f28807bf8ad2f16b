/*
 * Plays the item creators, key chest, card terminal, cash machine and vending devices through a
 * PlaceRun, which loads a place by number and drives its items by touches, direct calls and
 * simulated time. The usual path is to find an item by id, use it until its stock is out, and
 * compare archiveData.createIndexs, its list of items made and still counted, with what stands in
 * the scene. Removing a made item shortens that list, and LeaveAndReturn checks what survives a
 * reload. After LeaveAndReturn an item has to be looked up again before its new state can be read.
 */
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Money;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The creators, money devices and prize machines of the shop, the café and the seaside kiosk.</summary>
public class CreatorScenarioTests
{
    [Fact]
    public void Creators_hand_out_up_to_their_amount_a_removed_item_frees_a_unit_and_a_reload_keeps_the_count()
    {
        using var run = new PlaceRun(3);
        var popcorn = run.Find<ItemCreatorItem>("popcorn_machine");
        for (var i = 0; i < 5; i++) run.QuickTouch(popcorn);
        Assert.Equal(5, popcorn.archiveData!.createIndexs.Count);
        Assert.Equal(0, run.Played("sound_atm_error"));
        // Five touches used up the amount without an error sound, so the sixth is the first to be
        // refused: the boxes stay at 5 and the sound goes from 0 to 1.
        run.QuickTouch(popcorn);
        Assert.Equal(5, run.All("popcorn_box").Count());
        Assert.Equal(1, run.Played("sound_atm_error"));

        var eaten = run.All("popcorn_box").First();
        // Removal takes the box's index off the machine's list, 5 to 4, and that alone lets the
        // next touch make a box again.
        run.scene.RemoveItem(eaten, true);
        Assert.Equal(4, popcorn.archiveData.createIndexs.Count);
        run.QuickTouch(popcorn);
        Assert.Equal(5, run.All("popcorn_box").Count());

        // The gift box: its red key blocks it; taken out, a gift comes in, and again each time one is taken.
        var box = run.Find<CreateItemBoxItem>("gift_box_shop");
        var key = box.childItems.Single();
        Assert.Equal("key_coral", key.itemData.id);
        // The box refills inside the release itself: no frame is run before the new gift is read.
        box.ReleaseAttachItem(key);
        var gift = box.childItems.Single();
        Assert.StartsWith("gift_", gift.itemData.id);
        box.ReleaseAttachItem(gift);
        // A gift taken out still counts while it exists. The first release above made gift 2, this
        // one makes gift 3, and the next finds the count at 3, so the box stays empty.
        box.ReleaseAttachItem(box.childItems.Single());
        box.ReleaseAttachItem(box.childItems.Single());
        Assert.Equal(3, box.archiveData!.createIndexs.Count);
        Assert.Empty(box.childItems);
        // Removing the first gift, which has long left the box, drops the count from 3 to 2, and
        // the empty box fills itself again without a touch.
        run.scene.RemoveItem(gift, true);
        Assert.Single(box.childItems);

        run.LeaveAndReturn();
        Assert.Equal(5, run.Find("popcorn_machine").archiveData!.createIndexs.Count);
        box = run.Find<CreateItemBoxItem>("gift_box_shop");
        Assert.Equal(3, box.archiveData!.createIndexs.Count);
        Assert.Single(box.childItems);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void Removing_a_box_takes_its_ready_item_along_and_leaves_no_object_behind()
    {
        using var run = new PlaceRun(3);
        var crate = run.Find<CreateItemBoxItem>("ball_crate");
        var ready = crate.childItems.Single();
        // Existing items are counted first, so the later difference of 2 stands for exactly the
        // crate and the ready item inside it.
        var before = run.scene.items.Count(BaseItem.Exists);
        run.scene.RemoveItem(crate, true);
        run.host.Frame();
        Assert.False(BaseItem.Exists(ready));
        Assert.Equal(before - 2, run.scene.items.Count(BaseItem.Exists));
    }

    /// <summary>
    /// The stock is 6 and the pictures are named 0, 3 and 6. With 5 left, 0 and 3 are too low, so 6
    /// is shown; with 3 or 1 left it is 3; the picture 0 appears only when nothing is left.
    /// </summary>
    [Theory]
    [InlineData(6, 3, new[] { false, false, true })]
    [InlineData(5, 3, new[] { false, false, true })]
    [InlineData(3, 3, new[] { false, true, false })]
    [InlineData(1, 3, new[] { false, true, false })]
    [InlineData(0, 3, new[] { true, false, false })]
    public void The_ice_cream_cart_shows_the_first_stock_step_at_or_above_what_is_left(int left, int states, bool[] shown)
    {
        using var run = new PlaceRun(4);
        var cart = run.Find<ItemCreatorBItem>("icecream_cart");
        Assert.Equal(states, cart.stateNum);
        Assert.Equal(3, cart.step);
        for (var i = 0; i < 6 - left; i++)
        {
            var touch = run.TouchAt(new Vec2(cart.GetPosition().X, cart.GetPosition().Y + 1f));
            // A press on the cart passes the touch on to the newly made item, so selectItem is no
            // longer the cart and the release must go to that item instead.
            cart.TouchDown(touch);
            Assert.NotSame(cart, touch.selectItem);
            touch.selectItem!.TouchUp(touch);
        }
        Assert.Equal(6 - left, cart.archiveData!.createIndexs.Count);
        Assert.Equal(new[] { "0", "3", "6" }, cart.stateTrans!.Children.Select(c => c.Name));
        Assert.Equal(shown, cart.stateTrans.Children.Select(c => c.ActiveSelf));
        // Only the row with nothing left goes on to check the refusal, where the touch ends up
        // with no selected item.
        if (left > 0) return;
        var refused = run.TouchAt(new Vec2(cart.GetPosition().X, cart.GetPosition().Y + 1f));
        cart.TouchDown(refused);
        Assert.Null(refused.selectItem);
    }

    [Fact]
    public void The_pedestal_makes_its_toy_again_only_when_the_place_is_built_again()
    {
        using var run = new PlaceRun(3);
        var pedestal = run.Find<ItemCreatorCItem>("toy_pedestal");
        var toy = pedestal.childItems.Single();
        Assert.Equal("capsule_lilac", pedestal.createId);
        // Unlike the gift box, the pedestal stays empty after its toy is released and removed, and
        // its list is empty too; the reload below is what makes the toy again.
        pedestal.ReleaseAttachItem(toy);
        run.scene.RemoveItem(toy, true);
        Assert.Empty(pedestal.childItems);
        Assert.Empty(pedestal.archiveData!.createIndexs);
        run.LeaveAndReturn();
        pedestal = run.Find<ItemCreatorCItem>("toy_pedestal");
        Assert.Equal("capsule_lilac", pedestal.childItems.Single().itemData.id);
        Assert.Single(pedestal.archiveData!.createIndexs);

        // A capsule from the machine put on the pedestal is listed by both; eaten, it frees a unit of each.
        var machine = run.Find<EggMachineItem>("egg_machine");
        run.QuickTouch(machine);
        // Half a second outlasts the 0.4 s squeeze, so the capsule is already listed when its
        // index is looked up.
        run.Seconds(0.5f);
        var capsule = run.scene.GetItem(machine.archiveData!.createIndexs.Single())!;
        pedestal.ReleaseAttachItem(pedestal.childItems.Single());
        // Attaching is what adds the capsule's index to the pedestal's list, although the machine
        // made it; the index then has to leave both lists on removal.
        Assert.True(pedestal.AttachItem(capsule, DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Contains(capsule.archiveData!.index, pedestal.archiveData.createIndexs);
        run.scene.RemoveItem(capsule, true);
        Assert.Empty(machine.archiveData.createIndexs);
        Assert.DoesNotContain(capsule.archiveData.index, pedestal.archiveData.createIndexs);
    }

    [Fact]
    public void The_capsule_machine_squeezes_for_0_4_s_drops_a_capsule_and_refuses_when_its_stock_is_out()
    {
        using var run = new PlaceRun(3);
        var machine = run.Find<EggMachineItem>("egg_machine");
        run.QuickTouch(machine);
        // Halfway through the squeeze the bag is raised to between 0.15 and 0.2.
        run.Seconds(0.2f);
        Assert.InRange(machine.bag!.LocalPosition.Y, 0.15f, 0.2f);
        // A touch during the squeeze is ignored: at 0.45 s in all, the first capsule is out, the
        // machine is at rest and just one item is listed.
        run.QuickTouch(machine);
        run.Seconds(0.25f);
        Assert.Single(machine.archiveData!.createIndexs);
        Assert.Equal(EggMachineItem.AnimStage.Static, machine.animStage);
        // Three more full squeezes bring the count to the stock of 4; each wait is longer than 0.4
        // s, since a touch made too early would be lost.
        for (var i = 0; i < 3; i++)
        {
            run.QuickTouch(machine);
            run.Seconds(0.5f);
        }
        Assert.Equal(4, machine.archiveData.createIndexs.Count);
        run.QuickTouch(machine);
        Assert.Equal(1, run.Played("sound_atm_error"));
        // One capsule removed makes the count 3, so the next touch is accepted and brings it back
        // to 4.
        var egg = run.scene.GetItem(machine.archiveData.createIndexs[0])!;
        run.scene.RemoveItem(egg, true);
        run.QuickTouch(machine);
        run.Seconds(0.5f);
        Assert.Equal(4, machine.archiveData.createIndexs.Count);
    }

    [Fact]
    public void Three_keys_in_their_slots_raise_the_chest_a_wrong_or_repeated_key_counts_nothing_and_it_stays_open()
    {
        using var run = new PlaceRun(3);
        var chest = run.Find<TreasureBItem>("treasure_chest");
        var crown = chest.childItems.Single();
        // While the chest is closed, the colliders of both the crown and the chest are off; the
        // crown's comes on with the opening.
        Assert.False(crown.coll!.Enabled);
        Assert.False(chest.coll!.Enabled);
        var gift = run.Find<CreateItemBoxItem>("gift_box_shop");
        var red = gift.childItems.Single();
        gift.ReleaseAttachItem(red);
        var slots = new[] { "key_slot_sun", "key_slot_metal", "key_slot_coral" }.Select(run.Find<TreasureKeyItem>).ToArray();
        var gold = run.Find("key_sun");
        var silver = run.Find("key_metal");

        // The metal key in the sun slot still makes the embedding sound, but the chest gets no
        // credit for it.
        slots[0].AttachItem(silver, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        Assert.Empty(chest.keys);
        Assert.Equal(1, run.Played("sound_embed"));
        slots[0].ReleaseAttachItem(silver);
        slots[0].AttachItem(gold, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        slots[0].ReleaseAttachItem(gold);
        // The sun key goes in twice and the metal key once, yet the chest counts 2, because it
        // holds the slots that are filled rightly and not the number of insertions.
        slots[0].AttachItem(gold, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        slots[1].AttachItem(silver, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        Assert.Equal(2, chest.keys.Count);
        Assert.False(chest.isPlayAnim);
        slots[2].AttachItem(red, DepthType.Front, BaseItem.AttachType.PlacePoint, false);
        Assert.True(chest.isPlayAnim);
        // The height is read before any time passes, so it is the closed position against which
        // both the lift and the reloaded chest are measured.
        var y = chest.model!.LocalPosition.Y;
        run.Seconds(2.1f);
        Assert.Equal(TreasureBItem.State.Opne, chest.state);
        Assert.Equal(y + TreasureBItem.LIFT_Y, chest.model.LocalPosition.Y, 3);
        Assert.True(crown.coll.Enabled);

        // Taking a key out after the opening does not shut the chest, and the open state is saved
        // with the place.
        slots[2].ReleaseAttachItem(red);
        Assert.Equal(TreasureBItem.State.Opne, chest.state);
        run.LeaveAndReturn();
        chest = run.Find<TreasureBItem>("treasure_chest");
        Assert.Equal(TreasureBItem.State.Opne, chest.state);
        Assert.Equal(y + TreasureBItem.LIFT_Y, chest.model!.LocalPosition.Y, 3);
        Assert.True(chest.childItems.Single().coll!.Enabled);
    }

    [Fact]
    public void A_slot_keeps_its_credit_while_a_fitting_key_is_still_in_it()
    {
        using var run = new PlaceRun(3);
        var chest = run.Find<TreasureBItem>("treasure_chest");
        var slot = run.Find<TreasureKeyItem>("key_slot_sun");
        var key = run.Find("key_sun");
        var spare = run.Spawn("key_sun", new Vec2(49, 2));
        // Both keys fit this slot. Releasing one leaves the other in it, so the slot stays in the
        // chest's list until the second is released as well.
        slot.AttachItem(key, DepthType.Front, BaseItem.AttachType.Place, true);
        slot.AttachItem(spare, DepthType.Front, BaseItem.AttachType.Place, true);
        slot.ReleaseAttachItem(key);
        Assert.Contains(slot, chest.keys);
        slot.ReleaseAttachItem(spare);
        Assert.DoesNotContain(slot, chest.keys);
    }

    [Fact]
    public void The_card_counts_the_terminal_down_and_the_cash_machine_pays_out_its_amount_then_shows_empty()
    {
        using var run = new PlaceRun(6);
        var pos = run.Find<POSItem>("pos_terminal");
        var card = run.Find<CreditCardItem>("card_blue");
        run.QuickTouch(pos);
        Assert.InRange(pos.num, 1, 999);
        var amount = pos.num;
        card.OnItemTriggerEnter(new ColliderData(pos.coll!, pos));
        // A second contact while the payment runs must not start another, which is why the sound
        // is heard once.
        card.OnItemTriggerEnter(new ColliderData(pos.coll!, pos));
        Assert.Equal(1, run.Played("sound_pos"));
        // The number is still falling at 0.75 s and has reached 0 by 1.35 s, when the animation
        // flag is off too.
        run.Seconds(0.75f);
        Assert.InRange(pos.num, 1, amount - 1);
        run.Seconds(0.6f);
        Assert.Equal(0, pos.num);
        Assert.Equal(0, RideScenarioTests.ShownNumber(pos));
        Assert.False(pos.isPlayAnim);

        var atm = run.Find<ATMItem>("atm_sea");
        var empty = atm.model!.Children.First(c => c.Name == "Empty");
        // Four touches pay out the whole amount; the state turns to Empty with the fourth, and the
        // fifth touch gives only the error sound.
        for (var i = 0; i < 4; i++) run.QuickTouch(atm);
        Assert.Equal(ATMItem.State.Empty, atm.state);
        Assert.True(empty.ActiveSelf);
        run.QuickTouch(atm);
        Assert.Equal(1, run.Played("sound_atm_error"));
        Assert.Equal(4, run.scene.items.Count(i => BaseItem.Exists(i) && i.itemData.id is "money_note" or "money_coin"));
        // One payout removed frees a unit: the Empty sign goes off at once, and the list of 3 is
        // what the reload must bring back.
        run.scene.RemoveItem(run.scene.GetItem(atm.archiveData!.createIndexs[0]), true);
        Assert.False(empty.ActiveSelf);
        run.LeaveAndReturn();
        Assert.Equal(3, run.Find("atm_sea").archiveData!.createIndexs.Count);
    }

    [Fact]
    public void The_vending_box_drops_its_product_into_the_tray_hides_when_sold_out_and_the_picker_makes_the_shown_choice()
    {
        using var run = new PlaceRun(5);
        var box = run.Find<VendingMachineBoxItem>("vending_box_sun");
        var machine = run.Find<VendingMachineItem>("vending_cafe");
        Assert.Same(machine, box.parentItem);
        run.QuickTouch(box);
        // The can needs time to fall; it must then lie still, between the machine's own position
        // and just above the point where products are created.
        run.Seconds(1f);
        var can = run.scene.GetItem(box.archiveData!.createIndexs.Single())!;
        Assert.Equal("juice_can_sun", can.itemData.id);
        Assert.True(can.IsStatic());
        Assert.InRange(can.GetPosition().Y, machine.GetPosition().Y, machine.GetCreatePosition().Y + 0.1f);
        // The second can is the last: the box hides its model and CreateItem returns null until a
        // can is removed.
        run.QuickTouch(box);
        Assert.False(box.model!.ActiveSelf);
        Assert.Null(box.CreateItem());
        run.scene.RemoveItem(can, true);
        Assert.True(box.model.ActiveSelf);

        var picker = run.Find<SelectCreateItemItem>("picker_cafe");
        // Touch points are taken from refreshed collider boxes, so they land in the middle of the
        // display and of the button.
        var display = picker.displayer!.Get<MapleLane.Engine.Physics.BoxCollider>()!.RefreshWorldBox().Center;
        var button = picker.btnConfirm!.Get<MapleLane.Engine.Physics.BoxCollider>()!.RefreshWorldBox().Center;
        picker.QuicklyTouch(run.TouchAt(display));
        Assert.Equal(1, picker.selectIndex);
        Assert.True(picker.displayer.Children[1].ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            var press = run.TouchAt(button);
            picker.TouchDown(press);
            Assert.True(picker.btnConfirm.Children.First(c => c.Name == "Down").ActiveSelf);
            picker.TouchUp(press);
        }
        Assert.Equal(3, run.All("icecream_mint").Count());
        // The three presses above used up the stock, and this one is refused on TouchDown already,
        // with the error sound and no fourth ice cream.
        picker.TouchDown(run.TouchAt(button));
        Assert.Equal(1, run.Played("sound_error"));
        Assert.Equal(3, run.All("icecream_mint").Count());
        run.LeaveAndReturn();
        Assert.Equal(1, run.Find<SelectCreateItemItem>("picker_cafe").selectIndex);
    }
}
