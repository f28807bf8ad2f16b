/*
 * Acts out kitchen scenes by touch in several places of the game and asserts on what the player
 * would see, hear and find again. Each test enters a place through Enter, which wraps a GameDriver
 * in a Visit, and then looks up items, moves the view and carries things with a simulated finger.
 * Pick leaves the finger down, Hold lets frames pass under it, and Drop lifts it; Carry chains the
 * three. Timed steps count frames, 60 to the second. Revisit rebuilds the place from stored
 * records, so items are looked up anew after it.
 */
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Water;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The kitchen family in the built content pack: the café, the home, the packing corner, the pond, by touch.</summary>
public class KitchenScenarioTests
{
    /// <summary>
    /// Owns the driver it is given: disposing the visit disposes the game, which is why the tests
    /// declare it with using.
    /// </summary>
    sealed class Visit(GameDriver game) : IDisposable
    {
        public readonly GameDriver Game = game;
        public HeadlessHost Host => Game.Host;
        public SceneController Clr => Game.Clr;
        public Scene Scene => Game.Scene;
        public LogLines Log => Game.Log;
        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Several items can share an id, so the leftmost match is taken to keep the choice the
        /// same from run to run. It throws when nothing matches, and a carried item can change
        /// which one is leftmost.
        /// </summary>
        public BaseItem One(string id, Func<BaseItem, bool>? where = null) =>
            Scene.items.Where(i => i.itemData.id == id && (where == null || where(i))).OrderBy(i => i.GetPosition().X).First();

        public T One<T>(string id, Func<BaseItem, bool>? where = null) where T : BaseItem => Assert.IsAssignableFrom<T>(One(id, where));

        public void Look(float x) => Game.Look(x);

        /// <summary>
        /// The collider's world box is refreshed first, so the centre follows an item that has just
        /// moved.
        /// </summary>
        public static Vec2 ModelCenter(BaseItem item) => item.coll!.RefreshWorldBox().Center;

        /// <summary>A quick tap at a world point (with another finger while the first one holds something).</summary>
        public void Tap(Vec2 world, int finger = 0, Vec2? holding = null)
        {
            // Without a held point this is a plain tap. With one, the finger passed in must not be
            // 0, since finger 0 is the one doing the holding.
            if (holding == null) { Game.Tap(world, finger: finger); return; }
            var p = GameDriver.ToScreen(world);
            Host.Touch(finger, p);
            // Finger 0 is reported again in each of the two frames, so the item stays held while
            // the other finger goes down and up.
            Host.Touch(0, GameDriver.ToScreen(holding.Value));
            Host.Frame();
            Host.Release(finger, p);
            Host.Touch(0, GameDriver.ToScreen(holding.Value));
            Host.Frames(1);
        }

        /// <summary>Presses on the item's model and carries it to <paramref name="world"/> over 20 frames; the finger stays down.</summary>
        public void Pick(BaseItem item, Vec2 world) => Game.Drag(item, [world], ModelCenter(item), steps: 20, hold: 0, settle: null, look: false);

        public void Hold(int frames, Vec2 world) => Game.Hold(frames, world);

        public void Drop(Vec2 world, int settle = 120) => Game.Release(settle, world);

        public void Carry(BaseItem item, Vec2 world, int settle = 120)
        {
            // The 15 frames of holding let the item catch up with the finger before it is let go;
            // the settling frames then give it time to fall and attach.
            Pick(item, world);
            Hold(15, world);
            Drop(world, settle);
        }

        /// <summary>Leaves for the town map and enters the place again: it is rebuilt from the stored records.</summary>
        public void Revisit() => Game.Revisit();

        public List<string> Played() => Game.PlayedClips();

        /// <summary>
        /// Matches a part of the node's name, and the node must be active in the hierarchy, so a
        /// spawned but hidden effect does not count.
        /// </summary>
        public bool EffectShown(string name) =>
            GamePoolManager.Instance.spawnPool.Spawned.Any(n => n.Name.Contains(name, StringComparison.Ordinal) && n.ActiveInHierarchy);

        public void NoErrors() => Game.NoErrors();
    }

    /// <summary>Laid out loose or on a counter or wall shelf, not in or on another object of the family.</summary>
    static bool Loose(BaseItem i) => i.parentItem is null or { itemData.id: "counter_kitchen" or "shelf_wall" };

    static Visit Enter(int mapId) => new(GameDriver.InPlace(mapId));

    /// <summary>A mouth for drinking tests: a part trigger of type Mouth on a plain object of the place.</summary>
    static ItemComponentTrigger MouthOn(BaseItem owner, Vec2 at)
    {
        var node = new SceneNode("Mouth") { Layer = LayerConst.ITEM_COMPONENT };
        // The parent is set before the position: with keepWorld false the node moves along to its
        // parent, so a position set earlier would not hold.
        node.SetParent(owner.model, keepWorld: false);
        node.Position = new Vec3(at, owner.GetPosition().Z);
        var c = node.Add<BoxCollider>();
        c.Size = new Vec2(0.5f, 0.5f);
        c.IsTrigger = true;
        var t = node.Add<ItemComponentTrigger>();
        t.Init(owner, ItemComponentTrigger.Type.Mouth, null, null, null);
        return t;
    }

    [Fact]
    public void A_cup_fills_at_the_open_tap_in_its_water_colour_drains_at_a_mouth_and_keeps_its_level_over_a_visit()
    {
        using var v = Enter(5);
        v.Look(9f);
        var sink = v.One<FaucetItem>("kitchen_sink");
        var cup = v.One<CupItem>("cup_coral", i => Loose(i));
        // The middle of the water outlet's collider, the point where a cup must be held to fill.
        var outlet = sink.waterOutlet!.Get<BoxCollider>()!.RefreshWorldBox().Center;

        // Shut, the tap gives nothing.
        v.Pick(cup, outlet);
        v.Hold(30, outlet);
        // Half a second under the shut tap: the level must be exactly zero, not just small.
        Assert.Equal(0f, cup.fillAmount);
        v.Drop(outlet);

        // The tap point lies off the sink's centre, to the right and below, and the same spot both
        // opens and shuts it.
        v.Tap(Visit.ModelCenter(sink) + new Vec2(0.6f, -0.5f));
        Assert.Equal(FaucetItem.State.Open, sink.state);
        Assert.True(sink.water!.ActiveSelf);
        Assert.Contains("sound_water_2", v.Played());
        v.Pick(cup, outlet);
        v.Hold(60, outlet);
        // Shut by a second finger while the cup fills: the filling stops at once; open again, it goes on.
        v.Tap(Visit.ModelCenter(sink) + new Vec2(0.6f, -0.5f), 1, outlet);
        Assert.Equal(FaucetItem.State.Close, sink.state);
        v.Hold(3, outlet);
        var stopped = cup.fillAmount;
        // A cup fills in about two seconds, so the 60 frames held here give roughly half. The wide
        // range allows for the frames spent carrying the cup and tapping.
        Assert.InRange(stopped, 0.2f, 0.8f);
        Assert.Equal(CupItem.State.Static, cup.state);
        v.Hold(30, outlet);
        // Exact equality: not one more drop may arrive in 30 frames under the shut tap.
        Assert.Equal(stopped, cup.fillAmount);
        v.Drop(outlet, 10);
        v.Tap(Visit.ModelCenter(sink) + new Vec2(0.6f, -0.5f));
        v.Pick(cup, outlet);
        // From about half full, 60 frames would do; 150 leave a margin and show that the level
        // stops at 1 and the cup goes back to Static.
        v.Hold(150, outlet);
        Assert.Equal(1f, cup.fillAmount);
        Assert.Equal(CupItem.State.Static, cup.state);
        var water = sink.itemData.bodyColor;
        // The cup's blue may lie up to 8 below the water's, but not above it.
        Assert.InRange(cup.liquidColor.B, water.B - 8, water.B);
        Assert.Equal(255, cup.liquidColor.A);
        Assert.Equal(1f, cup.waterSprite!.Material.Fill);

        // Half drunk at a mouth, then let go: the level stays.
        var chair = v.One("kitchen_dispenser");
        // The mouth hangs on the dispenser, 2.2 to the right of the outlet and 0.8 above it, far
        // enough away that the cup is no longer filling there.
        var mouth = MouthOn(chair, outlet + new Vec2(2.2f, 0.8f));
        var at = mouth.Node.Get<BoxCollider>()!.RefreshWorldBox().Center;
        v.Hold(10, at);
        // With the 10 frames before, this makes 60 at the mouth, about half of a full cup.
        v.Hold(50, at);
        Assert.InRange(cup.fillAmount, 0.2f, 0.8f);
        Assert.Contains("sound_drinking", v.Played());
        v.Drop(at);
        // Read only after the cup has been let go and has settled, as this is the level that must
        // come back after the visit.
        var level = cup.fillAmount;
        Assert.Equal(level, cup.waterSprite.Material.Fill);

        // The shut tap stops a cup filling there at once.
        v.Tap(Visit.ModelCenter(sink) + new Vec2(0.6f, -0.5f));
        Assert.Equal(FaucetItem.State.Close, sink.state);
        v.Host.Frames(40);

        // The cup object is replaced by the visit; only its index and the values noted here carry
        // over to the comparison.
        var index = cup.archiveData!.index;
        var colour = cup.liquidColor;
        v.Revisit();
        var back = Assert.IsType<CupItem>(v.Scene.GetItem(index));
        Assert.Equal(level, back.fillAmount, 4);
        // Red, green and blue must survive as they were, while alpha is expected to be 255
        // whatever it was before leaving.
        Assert.Equal(colour with { A = 255 }, back.liquidColor);
        Assert.Equal(FaucetItem.State.Close, v.One<FaucetItem>("kitchen_sink").state);
        v.NoErrors();
    }

    [Fact]
    public void The_kettle_pours_its_tea_into_the_cup_on_its_left_and_not_into_one_on_its_right()
    {
        using var v = Enter(5);
        v.Look(21f);
        var kettle = v.One<KettleItem>("kitchen_kettle");
        var left = v.One<CupItem>("kitchen_mug");
        var right = v.One<CupItem>("cup_mint", i => Loose(i));
        // Over the mug, a little to its right and above; the mint cup stands further right.
        var over = Visit.ModelCenter(left) + new Vec2(0.45f, 0.35f);
        v.Pick(kettle, over);
        v.Hold(170, over);
        Assert.Equal(1f, left.fillAmount);
        // The cup on the other side must not get a drop in the whole 170 frames.
        Assert.Equal(0f, right.fillAmount);
        var tea = kettle.itemData.bodyColor;
        Assert.InRange(left.liquidColor.R, tea.R - 8, tea.R + 1);
        v.Drop(over);
        // Letting go ends the pouring: no cup is left as a target and the kettle is sent back to
        // an upright angle.
        Assert.Empty(kettle.targetItems);
        Assert.Equal(0f, kettle.targetAngle);
        v.NoErrors();
    }

    [Fact]
    public void Three_sandwiches_stack_one_on_the_other_with_a_pop()
    {
        using var v = Enter(5);
        v.Look(20f);
        var bottom = v.One<FoodItem>("kitchen_sandwich", i => Loose(i));
        // The opposite filter makes sure that this is a different sandwich from the first, one
        // that sits on another object.
        var second = v.One<FoodItem>("kitchen_sandwich", i => !Loose(i));
        var third = Assert.IsType<FoodItem>(v.Scene.CreateItem("kitchen_sandwich", new Vec2(17.5f, 1.2f), GameConst.LAYER_SCENE));
        v.Host.Frames(30);
        // A pile grows only on the floor or in a hand: the one from the counter is put down in front of it first.
        v.Carry(bottom, new Vec2(12.5f, 1.5f));
        Assert.Null(bottom.parentItem);

        // Dropped 0.1 above the middle of the one below, so the two overlap and the upper one
        // attaches. The pile is a chain: each sandwich's parent is the one right under it.
        v.Carry(second, Visit.ModelCenter(bottom) + new Vec2(0, 0.1f));
        Assert.Same(bottom, second.parentItem);
        Assert.Equal(BaseItem.AttachType.StackUp, second.attachType);
        v.Carry(third, Visit.ModelCenter(second) + new Vec2(0, 0.1f));
        Assert.Same(second, third.parentItem);
        Assert.True(third.GetPosition().Y > second.GetPosition().Y && second.GetPosition().Y > bottom.GetPosition().Y);
        Assert.Contains("sound_explode", v.Played());

        // The middle one has something on it: only the top of the pile takes another.
        Assert.False(second.CanStackUp());
        Assert.True(third.CanStackUp());
        v.NoErrors();
    }

    [Fact]
    public void An_egg_dropped_from_high_lands_as_a_fried_egg_under_its_index_and_one_dropped_low_stays_whole()
    {
        using var v = Enter(5);
        v.Look(21f);
        var low = v.One("kitchen_egg", i => Loose(i) && i.GetPosition().X > 19.6f);
        // Let go at 2.3, about 1.1 above the height of 1.2 where the fried egg is later found to
        // rest; that is too low to break it.
        v.Carry(low, new Vec2(24.3f, 2.3f));
        Assert.Equal("kitchen_egg", low.itemData.id);
        Assert.True(low.IsAlive);

        // The first egg now lies at X 24.3, so the leftmost loose one is another egg still in its
        // place.
        var egg = v.One("kitchen_egg", i => Loose(i));
        var index = egg.archiveData!.index;
        v.Carry(egg, new Vec2(24.3f, 6.0f), settle: 150);
        // The whole egg is replaced by another item under the same index, so the old reference is
        // of no use and the lookup goes through the scene.
        var fried = v.Scene.GetItem(index);
        Assert.NotNull(fried);
        Assert.Equal("kitchen_egg_fried", fried!.itemData.id);
        Assert.IsType<FoodItem>(fried);
        Assert.Equal(1.2f, fried.GetPosition().Y, 1);
        Assert.Contains("sound_explode", v.Played());
        Assert.True(v.EffectShown("efc_explode_1") || v.EffectShown("efc_blink_1"));
        v.NoErrors();
    }

    [Fact]
    public void A_sausage_on_the_pan_browns_with_steam_and_sizzle_and_comes_back_brown()
    {
        using var v = Enter(5);
        v.Look(12f);
        var pan = v.One<BurnItem>("kitchen_pan");
        var sausage = v.One<FoodItem>("kitchen_sausage", i => Loose(i));
        // Dropped a little above the pan so that it falls onto it; the pan then becomes its parent
        // and starts to burn.
        v.Carry(sausage, Visit.ModelCenter(pan) + new Vec2(-0.2f, 0.4f));
        Assert.Same(pan, sausage.parentItem);
        Assert.Equal(BurnItem.State.Burn, pan.state);
        Assert.Contains("sound_grilling", v.Played());
        Assert.NotEmpty(pan.smokeEfcs);
        v.Host.Frames(60 * 8);
        // After eight seconds the colour has reached BURNT exactly, and the sprite must show the
        // same colour as the stored value.
        Assert.Equal(FoodItem.BURNT, sausage.bodyColor);
        Assert.Equal(FoodItem.BURNT.ToColorF(), sausage.modelSprite!.Color);

        var index = sausage.archiveData!.index;
        v.Revisit();
        var back = Assert.IsType<FoodItem>(v.Scene.GetItem(index));
        Assert.Equal(FoodItem.BURNT, back.bodyColor);
        v.NoErrors();
    }

    [Fact]
    public void Bread_shut_in_the_oven_browns_and_stays_out_of_reach_until_the_door_opens_again()
    {
        using var v = Enter(5);
        v.Look(12f);
        var oven = v.One<OvenItem>("kitchen_oven");
        var door = Visit.ModelCenter(oven);
        // Made to the side of the oven, so that it does not cover the door when the first tap
        // comes.
        var bread = Assert.IsType<FoodItem>(v.Scene.CreateItem("kitchen_bread", door + new Vec2(3.0f, 1.5f), GameConst.LAYER_SCENE));
        v.Host.Frames(30);
        v.Tap(door);
        Assert.Equal(ContainerItem.State.Open, oven.state);
        Assert.False(oven.frontMask!.ActiveSelf);
        Assert.Contains("sound_oven_open", v.Played());

        v.Carry(bread, door);
        Assert.Same(oven, bread.parentItem);
        // The bread stands in the opening now: the door is tapped by its handle strip on top.
        var top = door + new Vec2(0.45f, 0.5f);
        // Shutting the door with food inside does two things at once: the oven starts to burn, and
        // the bread's collider goes off so that it cannot be grabbed.
        v.Tap(top);
        Assert.Equal(ContainerItem.State.Close, oven.state);
        Assert.True(oven.isBurn);
        Assert.False(bread.coll!.Enabled);
        v.Host.Frames(60 * 8);
        Assert.Equal(FoodItem.BURNT, bread.bodyColor);

        v.Revisit();
        var back = v.One<OvenItem>("kitchen_oven");
        Assert.Equal(ContainerItem.State.Close, back.state);
        var inside = Assert.IsType<FoodItem>(Assert.Single(back.childItems));
        Assert.False(inside.coll!.Enabled);
        // The heat is on again after the visit although nobody touched the door: a closed oven
        // with food in it comes back burning.
        Assert.True(back.isBurn);
        v.Tap(top);
        // Opening reverses both effects: the bread can be reached and the burning stops.
        Assert.True(inside.coll.Enabled);
        Assert.False(back.isBurn);
        v.NoErrors();
    }

    [Fact]
    public void A_cup_thrown_in_the_bin_is_gone_and_stays_gone_after_a_visit()
    {
        using var v = Enter(5);
        v.Look(18f);
        var bin = v.One<TrashcanItem>("kitchen_bin");
        var cup = v.One("kitchen_glass", i => Loose(i));
        var index = cup.archiveData!.index;
        // Let go 0.3 above the bin's destroy point, so the glass falls through it.
        v.Carry(cup, new Vec2(bin.destoryPoint!.Position.X, bin.destoryPoint.Position.Y + 0.3f), settle: 60);
        Assert.Null(v.Scene.GetItem(index));
        Assert.Contains("sound_destroy_1", v.Played());
        v.Revisit();
        // Checked a second time because the place is rebuilt from its records: a record left
        // behind would bring the glass back.
        Assert.Null(v.Scene.GetItem(index));
        v.NoErrors();
    }

    [Fact]
    public void The_packer_wraps_a_toy_in_a_gift_box_and_a_tap_on_the_box_gives_it_back()
    {
        using var v = Enter(3);
        v.Look(52f);
        var box = v.One<PackingBoxItem>("kitchen_giftbox_red");
        // The present starts out with the ball as its only child, hidden until the box is opened.
        var ball = Assert.Single(box.childItems);
        Assert.False(ball.Node.ActiveSelf);
        v.Tap(Visit.ModelCenter(box));
        // The opening takes time; after 90 frames the box is gone and the ball is free, active and
        // without a parent.
        v.Host.Frames(90);
        Assert.False(box.IsAlive);
        Assert.True(ball.Node.ActiveSelf);
        Assert.Null(ball.parentItem);

        var packer = v.One<PackerItem>("kitchen_packer");
        v.Carry(ball, Visit.ModelCenter(packer) + new Vec2(0, 0.9f), settle: 90);
        // The packer has put the ball into a new box, so the ball's parent is that box and not the
        // packer. Its id must be one of the packer's createIds.
        var wrapped = Assert.IsType<PackingBoxItem>(ball.parentItem);
        Assert.Equal(BaseItem.AttachType.Pack, ball.attachType);
        Assert.False(ball.Node.ActiveSelf);
        Assert.Empty(packer.waitPackItems);
        Assert.Contains(wrapped.itemData.id, packer.itemData.createIds!);
        // Taken off the belt (opened on it, the present would be wrapped again) and kept over a visit.
        v.Carry(wrapped, new Vec2(51.9f, 2.0f));
        Assert.Null(wrapped.parentItem);

        v.Revisit();
        // The rebuilt box is found by what it holds. Single also proves that the visit did not
        // double the present.
        wrapped = v.Scene.items.OfType<PackingBoxItem>().Single(b => b.childItems.Count == 1 && b.childItems[0].itemData.id == "ball_beach");
        // Opened off the packer (a present opened on it is wrapped again).
        v.Carry(wrapped, Visit.ModelCenter(v.One<PackerItem>("kitchen_packer")) + new Vec2(-1.9f, 0.4f), settle: 90);
        v.Look(wrapped.GetPosition().X);
        v.Tap(Visit.ModelCenter(wrapped));
        v.Host.Frames(90);
        Assert.False(wrapped.IsAlive);
        Assert.Contains(v.Scene.items, i => i.itemData.id == "ball_beach" && i.parentItem == null && i.Node.ActiveSelf);
        v.NoErrors();
    }

    [Fact]
    public void The_ball_dropped_in_the_pond_floats_with_a_water_line_and_comes_out_dry()
    {
        using var v = Enter(4);
        v.Look(38f);
        var pond = v.One<WaterItem>("pond_park");
        // Picks the ball lying within half a unit of X 33.65, the spot it is carried back to at
        // the end.
        var ball = v.One("ball_beach", i => MathF.Abs(i.GetPosition().X - 33.65f) < 0.5f);
        var over = pond.platforms![0].Get<BoxCollider>()!.RefreshWorldBox().Center;
        v.Carry(ball, over, settle: 150);
        Assert.Same(pond, ball.parentItem);
        Assert.True(ball.inWater);
        Assert.NotNull(ball.waterLine);
        // The water height has to reach the material of every sprite of the ball, or parts of it
        // would be drawn as if dry.
        Assert.All(ball.sprites!, s => Assert.Equal(ball.waterHeight, s.Material.WaterHeight));

        // Carried back to the bank, the ball must lose its parent, its water flag and its water
        // line together.
        v.Carry(ball, new Vec2(33.65f, 3.0f), settle: 150);
        Assert.Null(ball.parentItem);
        Assert.False(ball.inWater);
        Assert.Null(ball.waterLine);
        v.NoErrors();
    }

    [Fact]
    public void A_cup_filled_at_the_water_cooler_is_drunk_by_a_kitten_that_grows_from_it()
    {
        using var v = Enter(1);
        v.Look(22f);
        var kitten = v.One<MapleLane.Game.Objects.Characters.AnimalBItem>("pet_kitten");
        // The kitten is brought nearer to the cooler first, so the cup can be carried to its mouth
        // in one go.
        v.Carry(kitten, new Vec2(19.0f, 2.0f), settle: 150);
        v.Look(14f);
        var cooler = v.One<WaterDispenserItem>("kitchen_dispenser");
        var cup = v.One<CupItem>("cup_coral", i => Loose(i) && i.GetPosition().X < 13f);
        var outlet = cooler.waterOutlet!.Get<BoxCollider>()!.RefreshWorldBox().Center;
        v.Pick(cup, outlet);
        v.Hold(10, outlet);
        // The cooler needs no tap: a cup held at its outlet becomes a target and the water runs.
        Assert.Contains(cup, cooler.targetItems);
        Assert.True(cooler.water!.ActiveSelf);
        v.Hold(140, outlet);
        Assert.Equal(1f, cup.fillAmount);
        // Once the cup is full the cooler drops it as a target and shuts the water by itself,
        // though the cup is still held there.
        Assert.Empty(cooler.targetItems);
        Assert.False(cooler.water.ActiveSelf);

        var mouth = kitten.mouth!.Get<BoxCollider>()!.RefreshWorldBox().Center;
        // Noted before the drinking, since only the difference counts.
        var grown = kitten.eatGrowUpTimer;
        // A stop halfway makes the cup approach the mouth in two moves instead of one jump.
        v.Hold(20, Vec2.Lerp(outlet, mouth, 0.5f));
        v.Hold(20, mouth);
        Assert.Equal(MapleLane.Game.Objects.Characters.AnimalBItem.MouthState.Open, kitten.mouthState);
        // Together with the 20 frames before, 140 at the mouth, more than the 120 a full cup
        // lasts.
        v.Hold(120, mouth);
        Assert.Equal(0f, cup.fillAmount);
        Assert.Equal(MapleLane.Game.Objects.Characters.AnimalBItem.MouthState.Normal, kitten.mouthState);
        // The cup gives 2.5 units a second over its two seconds; the kitten's own count wanes meanwhile.
        Assert.True(kitten.eatGrowUpTimer - grown > 2f, $"grew by {kitten.eatGrowUpTimer - grown}");
        v.Drop(mouth);
        v.NoErrors();
    }

    [Fact]
    public void A_person_drinks_a_cup_from_the_water_cooler_with_an_open_mouth_and_the_cup_tipped()
    {
        using var v = Enter(5);
        v.Look(13f);
        var person = v.One<MapleLane.Game.Objects.Characters.CharacterItem>("character13");
        var cooler = v.One<WaterDispenserItem>("kitchen_dispenser");
        var cup = v.One<CupItem>("kitchen_mug");
        var outlet = cooler.waterOutlet!.Get<BoxCollider>()!.RefreshWorldBox().Center;
        v.Pick(cup, outlet);
        v.Hold(150, outlet);
        Assert.Equal(1f, cup.fillAmount);

        var mouth = person.face!.mouth!.Get<BoxCollider>()!.RefreshWorldBox().Center;
        v.Hold(20, Vec2.Lerp(outlet, mouth, 0.5f));
        v.Hold(20, mouth);
        Assert.Equal(MapleLane.Game.Objects.Characters.Face.MouthState.Open, person.face.mouthState);
        // Looked at while the cup is still being emptied: it is in MinusFill and tipped to 30.
        // Once it is empty the angle must be back at 0 and the mouth closed.
        Assert.Equal(CupItem.State.MinusFill, cup.state);
        Assert.Equal(30f, cup.targetAngle);
        v.Hold(130, mouth);
        Assert.Equal(0f, cup.fillAmount);
        Assert.Equal(MapleLane.Game.Objects.Characters.Face.MouthState.Normal, person.face.mouthState);
        Assert.Equal(0f, cup.targetAngle);
        v.Drop(mouth);
        v.NoErrors();
    }

    [Fact]
    public void A_yoghurt_held_at_a_mouth_for_a_second_is_eaten_and_stays_as_an_empty_cup()
    {
        using var v = Enter(5);
        v.Look(13f);
        var person = v.One<MapleLane.Game.Objects.Characters.CharacterItem>("character13");
        // The height filter picks the yoghurt that stands above Y 5.
        var yoghurt = v.One<FoodCupItem>("kitchen_yoghurt", i => i.GetPosition().Y > 5f);
        var mouth = person.face!.mouth!.Get<BoxCollider>()!.RefreshWorldBox().Center;
        v.Pick(yoghurt, mouth);
        v.Hold(30, mouth);
        // Half a second in, the person is already set as the eater but the food is untouched.
        // Another 40 frames bring the hold to 70, past the full second, and the cup is empty.
        Assert.Equal(FoodCupItem.FoodState.Full, yoghurt.foodState);
        Assert.Same(person, yoghurt.eatFoodItem);
        v.Hold(40, mouth);
        Assert.Equal(FoodCupItem.FoodState.Empty, yoghurt.foodState);
        // Unlike food that is eaten up, the item lives on; only its Food part is hidden.
        Assert.True(yoghurt.IsAlive);
        Assert.False(yoghurt.model!.Find("Food")!.ActiveSelf);
        Assert.Contains("sound_eat", v.Played());
        v.Drop(mouth);
        v.NoErrors();
    }
}
