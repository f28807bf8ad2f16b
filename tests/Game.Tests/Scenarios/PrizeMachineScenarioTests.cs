/*
 * Runs the slot machine and the roulette wheel in a real shop place, frame by frame, and checks
 * that what they show agrees with what they hand out. Each test opens its own place run, finds the
 * machine by id, touches it and steps the host until the machine is idle or a frame limit is
 * reached. A prize is recognised by the growth of the machine's list of created indexes or by a
 * new gift box. Random seeds are set before each spin, so a failing one can be repeated.
 */
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>The shop's prize machines (place 3), built by the factory from the real pack.</summary>
public class PrizeMachineScenarioTests
{
    public static TheoryData<string, Type> Kinds => new()
    {
        { "slot_machine", typeof(SlotMachineItem) }, { "roulette", typeof(RouletteItem) },
    };

    [Fact]
    public void Every_prize_machine_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        using var run = new PlaceRun(3);
        // The theory rows are read here as a plain list. IsType demands the exact class, so a
        // machine that fell back to a base class fails.
        var expected = Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        run.Seconds(0.5f);
        run.LeaveAndReturn();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// Child 1 of the reel's line is the icon read as the result; a missing sprite gives null.
    /// </summary>
    static string? Middle(SlotMachineItem.Reel reel) => reel.line!.GetChild(1).Get<SpriteView>()!.Sprite?.Name;

    /// <summary>Spins until the machine is idle again; false when it never stops.</summary>
    static bool Spin(PlaceRun run, SlotMachineItem slot)
    {
        // The touch must start the roll at once. The loop then allows 20 * 60 = 1200 frames, and
        // leaving it by that limit returns false.
        run.QuickTouch(slot);
        Assert.Equal(SlotMachineItem.Anim.Roll, slot.anim);
        for (var i = 0; i < 20 * 60 && slot.anim != SlotMachineItem.Anim.Static; i++) run.host.Frame();
        return slot.anim == SlotMachineItem.Anim.Static;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_spin_of_a_machine_with_few_icons_ends_and_a_loss_shows_a_mismatch(int icons)
    {
        using var run = new PlaceRun(3);
        var slot = run.Find<SlotMachineItem>("slot_machine");
        // The real machine with its icon list cut down to the first few.
        var items = slot.model!.Find("Items")!;
        while (items.ChildCount > icons) MapleLane.Engine.World.DestroyImmediate(items.GetChild(items.ChildCount - 1));
        for (var seed = 0; seed < 8; seed++)
        {
            run.host.Engine.Services.Random.Reseed(seed);
            // The same machine serves all eight seeds and its prizes add up, so a win is measured
            // against the count just before this spin.
            var prizes = slot.archiveData!.createIndexs.Count;
            Assert.True(Spin(run, slot), $"seed {seed}: the spin did not end");
            var shown = slot.reels.Select(Middle).ToArray();
            var drawn = slot.reels.Select(r => slot.itemIcons[r.newIcon].Sprite?.Name).ToArray();
            // The icon each reel drew must be the one standing in its middle after the stop.
            Assert.Equal(drawn, shown);
            var won = slot.archiveData.createIndexs.Count > prizes;
            // One icon can only show three alike, so a mismatch is asked for from two icons up,
            // and only while the machine is below its prize limit. A, A, B passes as a loss; A, A,
            // A fails.
            if (icons > 1 && !won && prizes < slot.itemData.createAmount)
                Assert.True(shown[1] != shown[0] || shown[2] != shown[0], $"seed {seed}: a loss showed {string.Join(",", shown)}");
            if (won) Assert.All(shown, s => Assert.Equal(shown[0], s));
        }
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// Allows 30 * 60 = 1800 frames. Only the idle state counts as success, so a wheel still
    /// running at the limit gives false.
    /// </summary>
    static bool RunWheel(PlaceRun run, RouletteItem wheel)
    {
        for (var i = 0; i < 30 * 60 && wheel.anim == RouletteItem.Anim.Running; i++) run.host.Frame();
        return wheel.anim == RouletteItem.Anim.None;
    }

    [Fact]
    public void A_wheel_with_five_gift_sprites_stops_on_its_target_shows_the_five_and_packs_a_won_gift_into_a_box()
    {
        using var run = new PlaceRun(3);
        var wheel = run.Find<RouletteItem>("roulette");
        // A new atlas object with a new list is put in, so the list it was taken from is not
        // shortened.
        wheel.giftSprites!.data = new AtlasData { sprites = wheel.giftSprites.data!.sprites.Take(5).ToList() };
        var five = wheel.giftSprites.data.sprites.Select(s => s!.Name).ToHashSet();
        // As built with that set: every point showing the template's miss until the first draw.
        foreach (var p in wheel.pointSprites) p.iconRender!.Sprite = wheel.pointSprites[1].iconRender!.Sprite;
        var wins = 0;
        // Tries up to 12 seeds and ends after the first win.
        for (var seed = 0; seed < 12 && wins == 0; seed++)
        {
            run.host.Engine.Services.Random.Reseed(seed);
            wheel.DrawGifts();
            // Sprite names starting with "roulette" are misses; the others are gifts, named by
            // item id. A count of five together with equal sets means each gift is shown exactly
            // once.
            var gifts = wheel.pointSprites.Select(p => p.iconRender!.Sprite!.Name).Where(n => !n.StartsWith("roulette")).ToList();
            Assert.Equal(5, gifts.Count);
            Assert.Equal(five, gifts.ToHashSet());

            var boxes = run.All("kitchen_giftbox_red").Concat(run.All("kitchen_giftbox_blue")).Count();
            wheel.TouchDown(run.TouchAt(new Vec2(0, 0)));
            wheel.TouchUp(run.TouchAt(new Vec2(0, 0)));
            Assert.Equal(RouletteItem.Anim.Running, wheel.anim);
            // Target and icon are read while the wheel is running, so the stop is compared with
            // what was decided and shown at the start.
            var target = wheel.targetPointIndex;
            var atStop = wheel.pointSprites[target].iconRender!.Sprite!.Name;
            Assert.True(RunWheel(run, wheel), $"seed {seed}: the wheel did not stop");
            Assert.Equal(target, wheel.curPointIndex);
            var made = run.All("kitchen_giftbox_red").Concat(run.All("kitchen_giftbox_blue")).ToList();
            // A miss must leave the number of boxes unchanged; the next seed is then tried.
            if (atStop.StartsWith("roulette")) { Assert.Equal(boxes, made.Count); continue; }
            wins++;
            Assert.Equal(boxes + 1, made.Count);
            // The new box is found by its content, a child whose id is the icon's name. The
            // wheel's list records the index of the gift inside, not that of the box.
            var box = Assert.IsType<PackingBoxItem>(made.Single(b => b.childItems.Any(c => c.itemData.id == atStop)));
            Assert.Same(wheel, box.parentItem);
            Assert.Contains(wheel.archiveData!.createIndexs, i => i == box.childItems[0].archiveData!.index);
        }
        Assert.True(wins > 0, "no spin stopped on a gift");
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));

        // The won gift is still the wheel's after a reload, and the wheel comes back idle.
        run.LeaveAndReturn();
        wheel = run.Find<RouletteItem>("roulette");
        Assert.Equal(RouletteItem.Anim.None, wheel.anim);
        // One entry, because the loop above ended at its first win.
        Assert.Single(wheel.archiveData!.createIndexs);
    }

    [Fact]
    public void With_its_gifts_used_up_a_touch_is_refused_with_the_button_held_down_until_the_finger_lifts()
    {
        using var run = new PlaceRun(3);
        var wheel = run.Find<RouletteItem>("roulette");
        // Registering createAmount rubies as created items brings the wheel to its limit without a
        // single spin.
        for (var i = 0; i < wheel.itemData.createAmount; i++) wheel.AddCreateItem(run.Spawn("gem_ruby", new Vec2(50, 2)));
        run.Tap(wheel);
        Assert.Equal(RouletteItem.Anim.None, wheel.anim);
        Assert.Equal(1, run.Played("sound_error"));
        // Down and up are sent separately with the same touch, so the button can be examined while
        // the finger is still pressed.
        var touch = run.TouchAt(new Vec2(0, 0));
        wheel.TouchDown(touch);
        Assert.True(wheel.btns!.Find("Down")!.ActiveSelf);
        Assert.False(wheel.btns.Find("Up")!.ActiveSelf);
        wheel.TouchUp(touch);
        Assert.False(wheel.btns.Find("Down")!.ActiveSelf);
    }
}
