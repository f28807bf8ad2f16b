/*
 * Checks that the factory makes each listed kitchen kind as the right class, and that a visit away
 * and back restores what the kind saves. One theory runs over the Cases table: it finds the item
 * by id, applies the row's Set, leaves and returns, then fetches the item by its archive index and
 * applies Check. A separate test spoils stored records during the absence and expects defaults or
 * limits in their place.
 */
using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Gadgets;
using MapleLane.Game.Objects.Water;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>Every kind of the kitchen family as the factory makes it in its place, and what it keeps over a visit.</summary>
public class KitchenFamilyTests
{
    /// <summary>
    /// Set changes the item before the visit and Check inspects the one that comes back; either may
    /// be null, and then just the class and the index are tested. Check gets a rebuilt item, so it
    /// must not rely on objects captured in Set.
    /// </summary>
    public sealed record Case(int Map, string Id, Type Class, Action<BaseItem>? Set = null, Action<BaseItem>? Check = null)
    {
        /// <summary>
        /// The id alone names the case in the test list, in place of the record's full text with
        /// its delegates.
        /// </summary>
        public override string ToString() => Id;
    }

    /// <summary>
    /// Shared by the mug's Set and Check, so the colour written and the colour expected cannot
    /// drift apart.
    /// </summary>
    static readonly Rgba32 Cocoa = new(140, 90, 60, 255);

    /// <summary>
    /// Most values must come back as set, but a row may expect otherwise: the juice is set to 0.3
    /// and returns full, at 1, because its fill is not kept.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new(5, "kitchen_dispenser", typeof(WaterDispenserItem)),
        new(5, "kitchen_sink", typeof(FaucetItem), i => ((FaucetItem)i).SetState(1), i =>
        {
            // The restored state must also reach the picture: outlet and water are shown and the
            // tap stands at its open angle.
            var f = (FaucetItem)i;
            Assert.Equal(FaucetItem.State.Open, f.state);
            Assert.True(f.waterOutlet!.ActiveSelf && f.water!.ActiveSelf);
            Assert.Equal(f.OPEN_ANGLE, f.faucet!.RotationZ, 2);
        }),
        new(4, "kitchen_water_bottle", typeof(WaterBottleItem)),
        new(5, "kitchen_kettle", typeof(KettleItem)),
        new(5, "kitchen_mug", typeof(CupItem), i => { var c = (CupItem)i; c.SetFillAmount(0.5f); c.liquidColor = Cocoa; }, i =>
        {
            // Fill and colour are saved separately, and the sprite's material must follow the
            // restored fill, or the mug would hold half its liquid and look different.
            var c = (CupItem)i;
            Assert.Equal(0.5f, c.fillAmount, 4);
            Assert.Equal(Cocoa, c.liquidColor);
            Assert.Equal(0.5f, c.waterSprite!.Material.Fill, 4);
        }),
        new(5, "kitchen_glass", typeof(ColourlessCupItem), i => ((CupItem)i).SetFillAmount(0.25f), i => Assert.Equal(0.25f, ((CupItem)i).fillAmount, 4)),
        new(5, "kitchen_juice", typeof(BeverageItem), i => ((BeverageItem)i).SetFillAmount(0.3f), i => Assert.Equal(1f, ((BeverageItem)i).fillAmount)),
        new(5, "kitchen_yoghurt", typeof(FoodCupItem), i => ((FoodCupItem)i).SetFoodState(1), i =>
        {
            // State 1 is the emptied cup, and after the visit it must still accept a new filling.
            var c = (FoodCupItem)i;
            Assert.Equal(FoodCupItem.FoodState.Empty, c.foodState);
            Assert.True(c.CanAdd());
        }),
        new(5, "kitchen_plate", typeof(DishItem)),
        new(5, "kitchen_sausage", typeof(FoodItem), i => ((FoodItem)i).SetColor(new Rgba32(255, 220, 205, 255)),
            i => Assert.Equal(new Rgba32(255, 220, 205, 255), ((FoodItem)i).bodyColor)),
        new(5, "kitchen_pan", typeof(BurnItem)),
        new(5, "kitchen_stove", typeof(GasStoveItem), i => ((GasStoveItem)i).SetState(1), i =>
        {
            var s = (GasStoveItem)i;
            Assert.Equal(ClickShowItem.State.Show, s.state);
            Assert.True(s.model!.Find("Flame")!.ActiveSelf);
            Assert.Equal(GasStoveItem.OPEN_ANGLE, s.button!.LocalEuler.Z, 2);
        }),
        new(5, "kitchen_cotton_machine", typeof(CottonCandyMakerItem)),
        new(5, "kitchen_candy_stick", typeof(CottonCandyItem), i => { var c = (CottonCandyItem)i; c.SetCottonCandyIndex(2); c.SetProgress(0.5f); }, i =>
        {
            // Index 2 must bring back the lilac sprite, so the saved index and the picture are
            // checked together.
            var c = (CottonCandyItem)i;
            Assert.Equal(2, c.cottonCandyIndex);
            Assert.Equal(0.5f, c.progress, 4);
            Assert.True(c.cottonCandy!.ActiveSelf);
            Assert.Equal("kitchen_candy_lilac", c.cottonCandy.Find("Sprite")!.Get<MapleLane.Engine.Rendering.SpriteView>()!.Sprite!.Name);
        }),
        new(5, "kitchen_oven", typeof(OvenItem), i => ((OvenItem)i).SetState(1), i => Assert.False(((OvenItem)i).frontMask!.ActiveSelf)),
        new(5, "kitchen_fridge", typeof(DoubleDoorCabinetItem), i => ((ContainerItem)i).SetState(1), i =>
        {
            // An open fridge has to move its door's touch box to the open door's place and let its
            // contents be touched; restoring the state alone would leave them out of reach.
            var f = (DoubleDoorCabinetItem)i;
            Assert.Equal(ContainerItem.State.Open, f.state);
            Assert.Equal(2, f.frameAnim!.curFrame);
            Assert.Equal(f.openLeft!.Get<MapleLane.Engine.Physics.BoxCollider>()!.Offset, f.leftDoorBox!.Offset);
            Assert.All(f.childItems, c => Assert.True(c.coll!.Enabled));
        }),
        new(2, "kitchen_cupboard", typeof(DoubleSlidingDoorItem), i => ((ContainerItem)i).SetState(1), i =>
        {
            // The left pair of doors mirrors the ranges of door1 and door2: the first stands at
            // minus door1MaxX, the second at plus door2MinX.
            var d = (DoubleSlidingDoorItem)i;
            Assert.Equal(1.125f, d.door1MinX);
            Assert.Equal(-d.door1MaxX, d.leftDoor1!.LocalPosition.X, 4);
            Assert.Equal(d.door2MinX, d.leftDoor2!.LocalPosition.X, 4);
        }),
        new(5, "kitchen_drawer", typeof(PushPullCabinetItem), i => ((PushPullCabinetItem)i).SetLeftDoorState(1), i =>
        {
            // Sliding the door to the right opens the shelf behind it, so the first platform must
            // accept items again after the reload.
            var d = (PushPullCabinetItem)i;
            Assert.Equal(PushPullCabinetItem.State.Right, d.leftDoorState);
            Assert.Equal(d.rightX, d.leftDoor!.LocalPosition.X, 4);
            Assert.True(d.platforms![0].Get<MapleLane.Engine.Physics.BoxCollider>()!.Enabled);
        }),
        new(2, "kitchen_box", typeof(ContainerBItem), i => ((ContainerBItem)i).SetState(0), i =>
        {
            // Here 0 is the open state, while 1 opens the fridge and the toilet in this table.
            var b = (ContainerBItem)i;
            Assert.Equal(ContainerBItem.State.Open, b.state);
            Assert.True(b.open!.ActiveSelf);
        }),
        new(5, "kitchen_bin", typeof(TrashcanItem)),
        new(2, "kitchen_toilet", typeof(ClosestoolItem), i => ((ClosestoolItem)i).SetState(1), i =>
        {
            var t = (ClosestoolItem)i;
            Assert.Equal(ClosestoolItem.State.Open, t.state);
            Assert.True(t.model!.Find("Open")!.ActiveSelf && !t.model.Find("Close")!.ActiveSelf);
        }),
        new(3, "kitchen_packer", typeof(PackerItem)),
        new(3, "kitchen_giftbox_blue", typeof(PackingBoxItem)),
        new(4, "kitchen_tub", typeof(WaterVatItem), null, i =>
        {
            // There is no Set: the tub comes with one item of its own. Single fails if it was lost
            // or doubled, and it must still be under water.
            var duck = Assert.Single(i.childItems);
            Assert.True(duck.isDiving);
        }),
        new(6, "kitchen_sea", typeof(WaterItem)),
        new(4, "pond_park", typeof(WaterItem)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_factory_makes_each_kind_of_the_family_and_a_visit_keeps_what_it_saves(Case c)
    {
        using var game = GameDriver.InPlace(c.Map);
        var scene = game.Scene;
        var item = scene.items.First(i => i.itemData.id == c.Id);
        Assert.IsType(c.Class, item);
        // Kept because the item object does not outlive the visit; the index finds its successor,
        // even where several items share an id.
        var index = item.archiveData!.index;
        c.Set?.Invoke(item);
        // Two frames let the change made by Set take hold before the place is left.
        game.Frames(2);
        game.Revisit(touchable: false);
        var back = scene.GetItem(index);
        Assert.NotNull(back);
        Assert.IsType(c.Class, back);
        c.Check?.Invoke(back!);
        game.NoErrors();
    }

    [Fact]
    public void Stored_values_out_of_range_come_back_as_the_defaults()
    {
        using var game = GameDriver.InPlace(5);
        var scene = game.Scene;
        // The three indexes are read before leaving, as the records are changed while the items
        // themselves are gone.
        var oven = scene.items.First(i => i.itemData.id == "kitchen_oven").archiveData!.index;
        var mug = scene.items.First(i => i.itemData.id == "kitchen_mug").archiveData!.index;
        var candy = scene.items.First(i => i.itemData.id == "kitchen_candy_stick").archiveData!.index;
        game.Revisit(whileAway: () =>
        {
            // This runs between leaving and returning, so the factory builds the items from the
            // spoiled records. Single also makes sure that each index belongs to exactly one
            // record.
            var stored = SceneModel.Instance.mapsData[5];
            stored.Single(r => r.index == oven).state = 33;
            stored.Single(r => r.index == mug).floatParam1 = 7f;
            var c = stored.Single(r => r.index == candy);
            c.floatParam1 = float.NaN;
            c.state = 99;
        }, touchable: false);
        var o = Assert.IsType<OvenItem>(scene.GetItem(oven));
        // State 33 is unknown and falls back to Close, with the front mask shown as on any closed
        // oven.
        Assert.Equal(ContainerItem.State.Close, o.state);
        Assert.True(o.frontMask!.ActiveSelf);
        // Too large a fill is cut to the limit, so 7 becomes 1.
        Assert.Equal(1f, Assert.IsType<CupItem>(scene.GetItem(mug)).fillAmount);
        var stick = Assert.IsType<CottonCandyItem>(scene.GetItem(candy));
        // NaN must be caught explicitly, since it passes no comparison with a limit; progress
        // falls back to 0. The unknown index 99 becomes -1, which picks no candy.
        Assert.Equal(0f, stick.progress);
        Assert.Equal(-1, stick.cottonCandyIndex);
        game.NoErrors();
    }
}
