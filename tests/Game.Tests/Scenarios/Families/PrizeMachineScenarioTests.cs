/*
 * Plays the shop's prize machines in place 3: slot machine, wheel, capsules, gem box, treasure box
 * and key box. Draws depend on the engine's random service, so tests about chance reseed it to
 * make each run repeatable. A prize is recognised by the machine's saved createIndexs list
 * growing, and createAmount is the limit for that list. Spins are run frame by frame with an upper
 * bound, so a machine that never stops fails instead of hanging the test. Most tests end by
 * checking that no unexpected error was logged, and several repeat their checks after
 * LeaveAndReturn.
 */
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The shop's prize machines (place 3), built by the factory from the real pack.</summary>
public class PrizeMachineScenarioTests
{
    /// <summary>
    /// Pairs each machine's id with the class the factory must build for it. The rows come back as
    /// untyped objects, which is why the reader below casts them.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "slot_machine", typeof(SlotMachineItem) }, { "roulette", typeof(RouletteItem) },
        { "capsule_coral", typeof(GashaponItem) }, { "capsule_jar", typeof(GashaponMachineItem) },
        { "gem_box", typeof(GemBoxItem) }, { "treasure_box", typeof(TreasureItem) }, { "key_box", typeof(TreasureKeyBoxItem) },
    };

    [Fact]
    public void Every_prize_machine_gets_its_class_without_an_error_line_and_again_after_a_reload()
    {
        using var run = new PlaceRun(3);
        var expected = Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();
        // IsType wants the exact class, so an item built as a base class or a subclass of the
        // expected one fails.
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        // Left in the middle of a spin, both wheels of chance come back idle.
        run.QuickTouch(run.Find("slot_machine"));
        // The wheel is pressed and not released before the place is left, so the reload also has
        // to cope with a touch that never ended.
        run.Find<RouletteItem>("roulette").TouchDown(run.TouchAt(new Vec2(0, 0)));
        run.Seconds(0.5f);
        run.LeaveAndReturn();
        foreach (var (id, type) in expected) Assert.IsType(type, run.Find(id));
        Assert.Equal(SlotMachineItem.Anim.Static, run.Find<SlotMachineItem>("slot_machine").anim);
        Assert.Equal(RouletteItem.Anim.None, run.Find<RouletteItem>("roulette").anim);
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// The sprite on the second child of the reel's line, which the tests take as the icon shown
    /// when the reel stands still.
    /// </summary>
    static string? Middle(SlotMachineItem.Reel reel) => reel.line!.GetChild(1).Get<SpriteView>()!.Sprite?.Name;

    /// <summary>Spins until the machine is idle again; false when it never stops.</summary>
    static bool Spin(PlaceRun run, SlotMachineItem slot)
    {
        // Roll is checked first because an idle machine is already Static: a touch that started
        // nothing would otherwise count as a finished spin. The loop gives up after 1200 frames,
        // 20 s at 60 a second.
        run.QuickTouch(slot);
        Assert.Equal(SlotMachineItem.Anim.Roll, slot.anim);
        for (var i = 0; i < 20 * 60 && slot.anim != SlotMachineItem.Anim.Static; i++) run.host.Frame();
        return slot.anim == SlotMachineItem.Anim.Static;
    }

    /// <summary>
    /// With a single icon the three reels cannot differ, so that case tests only that each spin
    /// ends and shows what was drawn.
    /// </summary>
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
        // The seeds run one after another on the same machine, so prizes add up and later spins
        // may start with the stock used up.
        for (var seed = 0; seed < 8; seed++)
        {
            run.host.Engine.Services.Random.Reseed(seed);
            // The number of prizes before the spin; a longer list afterwards is what marks a win.
            var prizes = slot.archiveData!.createIndexs.Count;
            Assert.True(Spin(run, slot), $"seed {seed}: the spin did not end");
            var shown = slot.reels.Select(Middle).ToArray();
            var drawn = slot.reels.Select(r => slot.itemIcons[r.newIcon].Sprite?.Name).ToArray();
            // The icon each reel drew must be the one it shows, so the player sees the result the
            // machine worked with.
            Assert.Equal(drawn, shown);
            var won = slot.archiveData.createIndexs.Count > prizes;
            // A mismatch is demanded only when there is more than one icon and there were still
            // prizes to give. One reel that differs from the first is enough.
            if (icons > 1 && !won && prizes < slot.itemData.createAmount)
                Assert.True(shown[1] != shown[0] || shown[2] != shown[0], $"seed {seed}: a loss showed {string.Join(",", shown)}");
            if (won) Assert.All(shown, s => Assert.Equal(shown[0], s));
        }
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// Runs the wheel for at most 1800 frames, 30 s at 60 a second. The loop also ends on a state
    /// other than Running, so the result is true only when the wheel is really back at None.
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
        // A new AtlasData with a list of its own is assigned, so the full sprite list is not
        // shortened.
        wheel.giftSprites!.data = new AtlasData { sprites = wheel.giftSprites.data!.sprites.Take(5).ToList() };
        var five = wheel.giftSprites.data.sprites.Select(s => s!.Name).ToHashSet();
        // As built with that set: every point showing the template's miss until the first draw.
        foreach (var p in wheel.pointSprites) p.iconRender!.Sprite = wheel.pointSprites[1].iconRender!.Sprite;
        var wins = 0;
        // Seeds are tried until one stops on a gift, twelve at most. Stopping at the first win
        // leaves exactly one prize, which the check after the reload relies on.
        for (var seed = 0; seed < 12 && wins == 0; seed++)
        {
            run.host.Engine.Services.Random.Reseed(seed);
            wheel.DrawGifts();
            // Sprites whose names start with "roulette" mark a miss; what remains are the gifts on
            // show.
            var gifts = wheel.pointSprites.Select(p => p.iconRender!.Sprite!.Name).Where(n => !n.StartsWith("roulette")).ToList();
            Assert.Equal(5, gifts.Count);
            // Five entries that form the same set of five names mean each gift is shown exactly
            // once. The count alone would let a gift appear twice in place of another.
            Assert.Equal(five, gifts.ToHashSet());

            var boxes = run.All("kitchen_giftbox_red").Concat(run.All("kitchen_giftbox_blue")).Count();
            wheel.TouchDown(run.TouchAt(new Vec2(0, 0)));
            wheel.TouchUp(run.TouchAt(new Vec2(0, 0)));
            Assert.Equal(RouletteItem.Anim.Running, wheel.anim);
            // The target and its sprite are read before the wheel turns, so the outcome is
            // compared with the draw made at the touch.
            var target = wheel.targetPointIndex;
            var atStop = wheel.pointSprites[target].iconRender!.Sprite!.Name;
            Assert.True(RunWheel(run, wheel), $"seed {seed}: the wheel did not stop");
            Assert.Equal(target, wheel.curPointIndex);
            var made = run.All("kitchen_giftbox_red").Concat(run.All("kitchen_giftbox_blue")).ToList();
            // A stop on a miss must leave the number of gift boxes unchanged, and the next seed is
            // tried.
            if (atStop.StartsWith("roulette")) { Assert.Equal(boxes, made.Count); continue; }
            wins++;
            Assert.Equal(boxes + 1, made.Count);
            // A gift's sprite name is also its item id, so the right box is the one holding a
            // child with that id.
            var box = Assert.IsType<PackingBoxItem>(made.Single(b => b.childItems.Any(c => c.itemData.id == atStop)));
            Assert.Same(wheel, box.parentItem);
            // The wheel records the index of the gift inside and not that of the box around it.
            Assert.Contains(wheel.archiveData!.createIndexs, i => i == box.childItems[0].archiveData!.index);
        }
        Assert.True(wins > 0, "no spin stopped on a gift");
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));

        // The won gift is still the wheel's after a reload, and the wheel comes back idle.
        run.LeaveAndReturn();
        wheel = run.Find<RouletteItem>("roulette");
        Assert.Equal(RouletteItem.Anim.None, wheel.anim);
        Assert.Single(wheel.archiveData!.createIndexs);
    }

    [Fact]
    public void With_its_gifts_used_up_a_touch_is_refused_with_the_button_held_down_until_the_finger_lifts()
    {
        using var run = new PlaceRun(3);
        var wheel = run.Find<RouletteItem>("roulette");
        // Uses up the wheel's stock without spinning: each gem is registered as one of its prizes
        // until createAmount is reached.
        for (var i = 0; i < wheel.itemData.createAmount; i++) wheel.AddCreateItem(run.Spawn("gem_ruby", new Vec2(50, 2)));
        run.Tap(wheel);
        Assert.Equal(RouletteItem.Anim.None, wheel.anim);
        Assert.Equal(1, run.Played("sound_error"));
        var touch = run.TouchAt(new Vec2(0, 0));
        // Pressing without releasing shows the held state: the refused button still goes down, and
        // comes up only with TouchUp.
        wheel.TouchDown(touch);
        Assert.True(wheel.btns!.Find("Down")!.ActiveSelf);
        Assert.False(wheel.btns.Find("Up")!.ActiveSelf);
        wheel.TouchUp(touch);
        Assert.False(wheel.btns.Find("Down")!.ActiveSelf);
    }

    [Fact]
    public void A_tapped_capsule_becomes_its_toy_under_its_index_and_its_touch_ends_there()
    {
        using var run = new PlaceRun(3);
        var jar = run.Find<GashaponMachineItem>("capsule_jar");
        var capsule = run.Find<GashaponItem>("capsule_coral");
        Assert.Same(jar, capsule.parentItem);
        // Index and position are kept now, because the capsule is gone once it has burst.
        var index = capsule.archiveData!.index;
        var at = capsule.GetPosition();
        run.Tap(capsule);
        run.host.Frames(90);
        Assert.False(BaseItem.Exists(capsule));
        // The finger's slot must let go of the capsule, or the touch would go on pointing at an
        // item that no longer exists.
        Assert.Null(run.scene.touchEvtDatas[0].selectItem);
        var toy = run.Find("ball_soft_red");
        Assert.Equal(index, toy.archiveData!.index);
        Assert.Equal(at.X, toy.GetPosition().X, 1);
        // The toy takes over the index, so exactly one living item may have it; a second would
        // make the saved parent and prize references ambiguous.
        Assert.Single(run.scene.items, i => BaseItem.Exists(i) && i.archiveData!.index == index);
        // Only the toy lands in the bowl: the burst capsule is put nowhere.
        Assert.Same(jar, toy.parentItem);
        Assert.All(jar.childItems, c => Assert.True(BaseItem.Exists(c)));
        Assert.Equal(1, run.Played("sound_explode"));

        // A capsule holding something is refused by the place and stays a capsule.
        var other = run.Find<GashaponItem>("capsule_mint");
        // A child is attached directly, so the tap meets a capsule that is not empty. It stays,
        // and the explosion count remains at 1.
        other.AttachItem(run.Spawn("gem_ruby", new Vec2(65, 3)), MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.Place, false);
        run.QuickTouch(other);
        Assert.True(BaseItem.Exists(other));
        Assert.Equal(1, run.Played("sound_explode"));

        run.LeaveAndReturn();
        Assert.Equal(index, run.Find("ball_soft_red").archiveData!.index);
        // The replacement has to be in the save as well: the toy returns under the old index and
        // the burst capsule does not.
        Assert.DoesNotContain(run.scene.items, i => BaseItem.Exists(i) && i.itemData.id == "capsule_coral");
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    [Fact]
    public void The_gem_box_never_gives_a_gem_on_the_two_taps_after_one_and_answers_an_empty_stock_with_its_error()
    {
        using var run = new PlaceRun(3);
        var box = run.Find<GemBoxItem>("gem_box");
        run.host.Engine.Services.Random.Reseed(3);
        // Counts the taps since the last gem. It starts at 0, so the first two taps may not give
        // one either. After a gem on tap 5, taps 6 and 7 raise it to 2 and tap 8 is the first that
        // may give again.
        var sinceGem = 0;
        // The 200 taps are only a bound; the check after the loop demands that the stock was
        // really used up.
        for (var tap = 0; tap < 200 && box.archiveData!.createIndexs.Count < box.itemData.createAmount; tap++)
        {
            var gems = box.archiveData.createIndexs.Count;
            run.QuickTouch(box);
            if (box.archiveData.createIndexs.Count > gems)
            {
                Assert.True(sinceGem >= 2, $"a gem after {sinceGem} taps");
                sinceGem = 0;
            }
            else sinceGem++;
        }
        Assert.Equal(box.itemData.createAmount, box.archiveData!.createIndexs.Count);
        // The sound count is taken after the last gem, so it shows that a tap on the empty box
        // plays the error and not the usual sparkle.
        var sparkles = run.Played("sound_gem_box_1");
        run.QuickTouch(box);
        Assert.Equal(1, run.Played("sound_atm_error"));
        Assert.Equal(sparkles, run.Played("sound_gem_box_1"));
        run.host.Frames(120);
        Assert.All(run.All("gem_ruby").Concat(run.All("gem_emerald")).Concat(run.All("gem_sapphire")), g => Assert.True(g.IsStatic()));
    }

    [Fact]
    public void A_tapped_treasure_box_opens_for_good_holds_what_is_put_in_and_comes_back_open()
    {
        using var run = new PlaceRun(3);
        var chest = run.Find<TreasureItem>("treasure_box");
        // While the box is closed its platform's collider is off, so nothing can be put inside.
        Assert.False(chest.platforms![0].Get<MapleLane.Engine.Physics.BoxCollider>()!.Enabled);
        run.Tap(chest);
        Assert.Equal(TreasureItem.State.Open, chest.state);
        run.host.Frames(60);
        var door = chest.door!.Get<FrameAnimation>()!;
        Assert.Equal(door.maxFrame, door.curFrame);
        // The open box gives up its own collider, and from then on the platform inside catches
        // what is dropped.
        Assert.False(chest.coll!.Enabled);
        var gem = run.Spawn("gem_sapphire", new Vec2(chest.GetPosition().X, chest.GetPosition().Y + 2.5f));
        // The gem is let go 2.5 above the box without the pointer, and the 90 frames give it time
        // to fall and settle.
        gem.DropDown(gem.GetPosition(), true);
        run.host.Frames(90);
        Assert.Same(chest, gem.parentItem);

        run.LeaveAndReturn();
        chest = run.Find<TreasureItem>("treasure_box");
        Assert.Equal(TreasureItem.State.Open, chest.state);
        door = chest.door!.Get<FrameAnimation>()!;
        // The door must stand on its last frame on return, since the saved state is open and the
        // opening need not be played again.
        Assert.Equal(door.maxFrame, door.curFrame);
        Assert.False(chest.coll!.Enabled);
        Assert.Contains(chest.childItems, c => c.itemData.id == "gem_sapphire");
        Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));
    }

    /// <summary>
    /// Each holder gets nine drops: three places along the surface, each from three heights.
    /// </summary>
    [Theory]
    [InlineData("roulette")]
    [InlineData("capsule_jar")]
    [InlineData("key_box")]
    [InlineData("treasure_box")]
    public void A_gem_let_go_up_to_3_above_the_surface_anywhere_along_it_lands_on_it(string id)
    {
        using var run = new PlaceRun(3);
        var holder = run.Find(id);
        // A closed treasure box has its platform switched off, so it has to be opened before its
        // surface can catch anything.
        if (holder is TreasureItem chest) chest.OpenStatue();
        var surface = holder.platforms![0].Find("Surface")!;
        var box = surface.Get<MapleLane.Engine.Physics.BoxCollider>()!.RefreshWorldBox();
        foreach (var dx in new[] { -0.45f, 0f, 0.45f })
            foreach (var h in new[] { 0.5f, 1.5f, 3f })
            {
                // The gem is first dropped low and left to settle, so that it is at rest when the
                // pointer picks it up.
                var gem = run.Spawn("gem_ruby", new Vec2(box.Center.X, 1.3f));
                gem.DropDown(gem.GetPosition(), false);
                run.host.Frames(30);
                // HalfX and HalfY are vectors, so their lengths give the half sizes. With a width
                // of 2, dx 0.45 aims 0.9 to the right of the middle, 0.1 short of the end; the
                // height is measured from the surface's top edge.
                var at = new Vec2(box.Center.X + dx * 2f * box.HalfX.Length(), box.Center.Y + box.HalfY.Length() + h);
                run.Carry(gem, at);
                Assert.True(holder == gem.parentItem, $"a gem let go {h} above {id} at {dx:+0.00;-0.00} of its width landed on {gem.parentItem?.itemData.id ?? "the floor"}");
                // Each gem is taken away before the next drop, so that one cannot land on it
                // instead of on the surface.
                run.scene.RemoveItem(gem, true);
                run.host.Frames(2);
            }
    }
}
