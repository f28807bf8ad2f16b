/*
 * Checks pets in the pet hospital, map 1, through PlaceRun, which supplies the items, touches,
 * waiting and a count of played sounds. Feeding, curing and changes of body are mostly triggered
 * by direct calls and then watched over simulated seconds, as growth and cures take effect only
 * after a delay. Growing replaces the pet object but keeps its index, so tests look the pet up
 * again by index afterwards. Tests on stored state leave the place, return and look at the newly
 * loaded pet.
 */
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;
using Body = MapleLane.Game.Objects.Characters.AnimalBItem.BodyState;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The pets of the built pack in the pet hospital: meals and growth, pills and poison, fur, hats and droppings.</summary>
public class PetScenarioTests
{
    static BaseItem Food(PlaceRun run, string id) => run.Item(id);

    /// <summary>
    /// Worked through: meals at 0 and 0.5 s give 5 - 0.5 + 5 = 9.5, just short of ten. A third at 1
    /// s gives 9 + 5 = 14, and two at once give exactly 10, which is enough. With 6 s between meals
    /// the first has waned to nothing, so only 5 remain.
    /// </summary>
    [Theory]
    // meal times (s), seconds to watch after the last, grows
    [InlineData(new[] { 0f, 0.5f }, 3f, false)]
    [InlineData(new[] { 0f, 0.5f, 1f }, 1.2f, true)]
    [InlineData(new[] { 0f, 0f }, 1.2f, true)]
    [InlineData(new[] { 0f, 6f }, 3f, false)]
    public void Meals_add_five_that_wane_by_one_a_second_and_ten_grows_the_kitten_into_a_cat_a_second_later(float[] times, float watch, bool grows)
    {
        using var run = new PlaceRun(1);
        var kitten = run.Item<AnimalBItem>("pet_kitten");
        var index = kitten.archiveData!.index;
        var kibble = Food(run, "pets_kibble");
        var t = 0f;
        foreach (var at in times)
        {
            // The times are counted from the start, so only the difference from the previous meal
            // is waited. For a meal at the same moment that is 0.
            run.Wait(at - t);
            t = at;
            kitten.EatThings(kibble);
        }
        if (times.SequenceEqual([0f, 0.5f])) Assert.Equal(9.5f, kitten.eatGrowUpTimer, 1);
        run.Wait(watch);
        // Looked up by index because a grown pet is a new object; the kitten variable would still
        // point to the old one.
        var now = run.scene.GetItem(index)!;
        Assert.Equal(grows ? "pet_cat" : "pet_kitten", now.itemData.id);
        Assert.IsType<AnimalBItem>(now);
        Assert.Equal(grows ? 1 : 0, run.Played(AudioConst.EXPLODE));
        Assert.Empty(run.Errors());
    }

    /// <summary>
    /// Follows what hangs on a pet through a growth: the hat moves to the new object, while the
    /// bubble effect goes back to the pool.
    /// </summary>
    [Fact]
    public void A_grown_pet_keeps_its_hat_gives_its_bubble_back_and_a_fat_pet_grows_no_more()
    {
        using var run = new PlaceRun(1);
        var kitten = run.Item<AnimalBItem>("pet_kitten");
        var bow = run.Item("pets_bow");
        // The pattern always matches, so the default is never used; it only gives the sum a name
        // so that its X and Y can be taken within one expression.
        run.Carry(bow, kitten.head!.Position + new Vec3(0, 0.1f, 0) is var h ? new Vec2(h.X, h.Y) : default);
        Assert.Same(kitten, bow.parentItem);
        Assert.Equal(BaseItem.AttachType.PutHead, bow.attachType);

        kitten.AddBubbleEfc("efc_water_wave");
        var bubble = kitten.bubbleEfc!;
        Assert.Contains(bubble, MapleLane.Game.Services.GamePoolManager.Instance.spawnPool.Spawned);

        // Adds the full ten at once, and 1.1 s of waiting covers the one-second delay before the
        // change.
        kitten.AddGrowUpTime(10);
        run.Wait(1.1f);
        var cat = Assert.IsType<AnimalBItem>(run.scene.GetItem(kitten.archiveData!.index));
        Assert.DoesNotContain(bubble, MapleLane.Game.Services.GamePoolManager.Instance.spawnPool.Spawned);
        Assert.Equal("pet_cat", cat.itemData.id);
        Assert.Same(cat, bow.parentItem);
        Assert.Same(cat.head, bow.Node.Parent);
        Assert.False(kitten.IsAlive);

        // The cat has no next kind: ten more make it fat, and a fat pet takes neither meals nor drinks.
        cat.AddGrowUpTime(10);
        run.Wait(1.1f);
        Assert.Equal(Body.Fat, cat.bodyState);
        cat.AddGrowUpTime(10);
        // Both timers stay at 0, so a fat pet neither stores the added time nor starts waiting for
        // another growth.
        Assert.Equal(0f, cat.eatGrowUpTimer);
        Assert.Equal(0f, cat.waitGrowUpTimer);
    }

    /// <summary>
    /// The hat is taken off the pet before the new kind is made. If that fails the pet must stay
    /// alive and get the hat back, or the hat would be left without an owner.
    /// </summary>
    [Fact]
    public void A_growth_whose_new_kind_cannot_be_made_hangs_the_released_hat_back_on_the_pet()
    {
        using var run = new PlaceRun(1);
        var kitten = run.Item<AnimalBItem>("pet_kitten");
        var bow = run.Item("pets_bow");
        bow.parentItem?.ReleaseAttachItem(bow);
        Assert.True(kitten.AttachItem(bow, DepthType.Front, BaseItem.AttachType.PutHead, true));
        // A place that cannot build the next kind.
        var place = new FakePlace { mapId = 1 };
        place.items[kitten.archiveData!.index] = kitten;
        // Replaces the place that items ask for new objects. The kitten is registered in it under
        // its own index first, so it can still be found there.
        ItemContext.Current.place = place;

        kitten.GrowUp();
        Assert.True(kitten.IsAlive);
        Assert.Same(kitten, bow.parentItem);
        Assert.Equal(BaseItem.AttachType.PutHead, bow.attachType);
        Assert.Same(kitten.head, bow.Node.Parent);
        // The attachment is stored on both sides, so the pet's list of children is checked as well
        // as the hat's own parent.
        Assert.Contains(bow, kitten.childItems);
    }

    /// <summary>
    /// The last row separates food from medicine: kibble counts as a meal but leaves the pet ill. A
    /// pill given to a healthy pet changes nothing.
    /// </summary>
    public static TheoryData<bool, string, bool, bool> Remedies => new()
    {
        // ill before, food, ill after 1.2 s, counts as a meal
        { false, "pets_pill", false, false },
        { true, "pets_pill", false, false },
        { false, "pets_poison_berry", true, false },
        { true, "pets_poison_berry", true, false },
        { true, "pets_kibble", true, true },
    };

    [Theory]
    [MemberData(nameof(Remedies))]
    public void A_pill_cures_an_ill_pet_a_second_later_and_poison_makes_it_ill_neither_being_a_meal(bool ill, string food, bool illAfter, bool meal)
    {
        using var run = new PlaceRun(1);
        var puppy = run.Item<AnimalBItem>("pet_puppy");
        puppy.IsIll(ill);
        puppy.EatThings(run.Item(food));
        Assert.Equal(AnimalBItem.State.Eat, puppy.state);
        Assert.Equal(1, run.Played(AudioConst.EAT));
        // Read before any frame has run, so nothing has waned yet and the value can be compared
        // exactly.
        Assert.Equal(meal ? 5f : 0f, puppy.eatGrowUpTimer);
        run.Wait(1.2f);
        Assert.Equal(illAfter, puppy.isIll);
        Assert.Equal(illAfter, puppy.eye!.Find("Ill")!.ActiveSelf);
        // The blink sound marks an actual cure. Only the row with an ill pet and a pill expects
        // it.
        Assert.Equal(ill && !illAfter ? 1 : 0, run.Played(AudioConst.BLINK));
    }

    [Fact]
    public void Poison_during_a_pending_cure_cancels_it_and_a_cure_that_lands_exactly_on_zero_is_taken()
    {
        using var run = new PlaceRun(1);
        var puppy = run.Item<AnimalBItem>("pet_puppy");
        puppy.IsIll(true);
        puppy.Cure();
        run.Wait(0.5f);
        puppy.EatThings(run.Item("pets_poison_berry"));
        // Counted from the cure this makes two seconds, so a cancelled cure that still ran would
        // have landed by now.
        run.Wait(1.5f);
        Assert.True(puppy.isIll);

        // Four steps of a quarter second bring the pending second down to exactly 0.
        run.host.FrameTime = 0.25f;
        puppy.Cure();
        // A quarter is exact in binary, so 1 - 4 × 0.25 is exactly 0 with no rounding rest. The
        // cure must therefore also fire at zero, not just below it.
        run.host.Frames(4);
        Assert.False(puppy.isIll);
        Assert.Equal(AnimalBItem.State.Happy, puppy.state);
    }

    /// <summary>
    /// Each row gives the state before, the change, the state after and whether anything happens.
    /// Thinning a messy fat pet also cleans it, while thinning a messy one that is not fat does
    /// nothing.
    /// </summary>
    public static TheoryData<Body, string, Body, bool> BodyChanges => new()
    {
        { Body.Normal, "mess", Body.Mess, true },
        { Body.Fat, "mess", Body.FatMess, true },
        { Body.Mess, "clean", Body.Normal, true },
        { Body.FatMess, "clean", Body.Fat, true },
        { Body.Fat, "thin", Body.Normal, true },
        { Body.FatMess, "thin", Body.Normal, true },
        { Body.Normal, "clean", Body.Normal, false },
        { Body.Mess, "thin", Body.Mess, false },
    };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void Body_changes_show_their_look_take_its_shape_and_come_back_after_leaving(Body from, string change, Body to, bool changes)
    {
        using var run = new PlaceRun(1);
        var bunny = run.Item<AnimalBItem>("pet_bunny");
        var index = bunny.archiveData!.index;
        bunny.SetBodyState(from);
        // Counted after the starting state is set, so that only sounds from the change itself are
        // compared.
        var sounds = run.Played(AudioConst.EXPLODE);
        switch (change)
        {
            case "mess": bunny.TurnToMess(); break;
            case "clean": bunny.TurnToClean(); break;
            default: bunny.TurnToThin(); break;
        }
        Assert.Equal(to, bunny.bodyState);
        Assert.Equal(changes ? 1 : 0, run.Played(AudioConst.EXPLODE) - sounds);
        AssertLook(bunny, to);

        run.LeaveAndReturn();
        // The pet is fetched again by index, so look and shape are checked on the pet that was
        // loaded from the stored state.
        var back = Assert.IsType<AnimalBItem>(run.scene.GetItem(index));
        Assert.Equal(to, back.bodyState);
        AssertLook(back, to);
    }

    /// <summary>
    /// Ties each body state to what is visible: the model's own sprite for normal, the fat node for
    /// fat, and the mess node for both messy states, with its Fat child shown only for the fat one.
    /// </summary>
    static void AssertLook(AnimalBItem pet, Body body)
    {
        Assert.Equal(body == Body.Normal, pet.model!.Get<Engine.Rendering.SpriteView>()!.Enabled);
        Assert.Equal(body == Body.Fat, pet.fatTrans!.ActiveSelf);
        Assert.Equal(body is Body.Mess or Body.FatMess, pet.messTrans!.ActiveSelf);
        Assert.Equal(body == Body.FatMess, pet.messTrans.Find("Fat")!.ActiveSelf);
        var shape = body switch { Body.Fat => pet.fatTrans, Body.Normal => null, _ => pet.messTrans };
        // The collider takes the size of the visible shape's box. A normal pet has no such shape,
        // so the size falls back to the one it started with.
        var expected = shape?.Get<BoxCollider>()!.Size ?? pet.originalSize;
        Assert.Equal(expected, pet.coll!.Size);
    }

    /// <summary>
    /// Checks at 0.5 s and 1.1 s, on either side of the second needed. The scale is noted before
    /// the dryer starts, because the shivering changes it and stopping must bring back exactly that
    /// value.
    /// </summary>
    [Fact]
    public void A_dryer_makes_the_fur_shiver_and_messy_after_a_second_and_stopping_puts_the_model_back()
    {
        using var run = new PlaceRun(1);
        var puppy = run.Item<AnimalBItem>("pet_puppy");
        var scale = puppy.model!.LocalScale;
        puppy.PlayBlowHairAnim();
        run.Wait(0.5f);
        Assert.Equal(Body.Normal, puppy.bodyState);
        Assert.NotEqual(scale, puppy.model.LocalScale);
        run.Wait(0.6f);
        Assert.Equal(Body.Mess, puppy.bodyState);
        puppy.StopBlowHairAnim();
        Assert.Equal(scale, puppy.model.LocalScale);
        Assert.Equal(0f, puppy.model.LocalEuler.Z);
    }

    [Fact]
    public void Ill_state_is_saved_and_the_head_takes_only_pet_head_items()
    {
        using var run = new PlaceRun(1);
        var kitten = run.Item<AnimalBItem>("pet_kitten");
        Assert.True(kitten.CanPutHead(run.Item("pets_cone")));
        Assert.False(kitten.CanPutHead(run.Item("pets_kibble")));
        Assert.False(kitten.CanPutHead(run.Item("tap_counter")));

        // A kibble dropped on the head is no hat: it is eaten when it reaches the mouth, and falls otherwise.
        var kibble = run.Item("pets_kibble");
        var top = kitten.head!.Position;
        run.Carry(kibble, new Vec2(top.X, top.Y + 0.15f));
        Assert.NotSame(kitten, kibble.parentItem);

        kitten.IsIll(true);
        run.LeaveAndReturn();
        var back = run.Item<AnimalBItem>("pet_kitten");
        Assert.True(back.isIll);
        Assert.True(back.eye!.Find("Ill")!.ActiveSelf);
    }

    /// <summary>
    /// Five double taps are made but only three droppings may appear; the two extra ones show that
    /// the limit holds.
    /// </summary>
    [Fact]
    public void A_double_tap_leaves_droppings_up_to_the_kinds_amount()
    {
        using var run = new PlaceRun(1);
        var hamster = run.Item<AnimalBItem>("pet_hamster");
        for (var i = 0; i < 5; i++)
        {
            run.Tap(hamster);
            run.Tap(hamster);
            // Separates the pairs, so that the last tap of one is not taken together with the
            // first of the next.
            run.Wait(0.5f);
        }
        Assert.Equal(hamster.itemData.createAmount, run.scene.items.Count(i => i.itemData.id == "pets_poop"));
        Assert.Equal(3, hamster.archiveData!.createIndexs.Count);
        // The sound is one of three numbered ones, so their counts are added up: three droppings
        // make three sounds, whichever were played.
        var shits = Enumerable.Range(1, 3).Sum(n => run.Played(AudioConst.SHIT + n));
        Assert.Equal(3, shits);
        Assert.All(run.scene.items.Where(i => i.itemData.id == "pets_poop"), p => Assert.True(p.GetPosition().Y < 1.5f));

        // One dropping cleared away makes room for another.
        run.scene.RemoveItem(run.scene.items.First(i => i.itemData.id == "pets_poop"), true);
        // Runs one frame after the removal before the pet is tapped again, so the cleared dropping
        // no longer counts against the limit.
        run.host.Frame();
        run.Tap(hamster);
        run.Tap(hamster);
        Assert.Equal(3, run.scene.items.Count(i => i.itemData.id == "pets_poop"));
    }

    /// <summary>
    /// Holds the food at the mouth before letting go, so that the open mouth can be seen first and
    /// the eating checked after the release.
    /// </summary>
    [Fact]
    public void Food_near_the_mouth_opens_it_and_fed_by_hand_the_kitten_eats_it()
    {
        using var run = new PlaceRun(1);
        var kitten = run.Item<AnimalBItem>("pet_kitten");
        var kibble = Food(run, "pets_kibble");
        var mouth = kitten.mouthColl!.RefreshWorldBox().Center;
        run.Hold(kibble, mouth);
        Assert.Equal(AnimalBItem.MouthState.Open, kitten.mouthState);
        Assert.True(kitten.mouth!.Find("Open")!.ActiveSelf);
        run.Let(mouth, 2);
        Assert.False(kibble.IsAlive);
        // Compared to whole numbers, because a few frames have passed since the meal and a little
        // of the five has already waned.
        Assert.Equal(5f, kitten.eatGrowUpTimer, 0);
        Assert.Equal(AnimalBItem.MouthState.Normal, kitten.mouthState);
        Assert.Equal(1, run.Played(AudioConst.EAT));
    }
}
