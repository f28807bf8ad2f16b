using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Salon;
using MapleLane.Game.Tests.Fixtures;
using static MapleLane.Game.Objects.Framework.BaseItem;

namespace MapleLane.Game.Tests.Scenarios.Families;

/// <summary>The salon's face-care corner (place 3): sprays, the mask maker and its masks, the waxing pot and the jewellery bust.</summary>
public class FaceCareScenarioTests
{
    public static TheoryData<string, Type> Kinds => new()
    {
        { "salon_fc_spray_mint", typeof(Face1aSprayItem) }, { "salon_fc_spray_pink", typeof(Face1aSprayItem) },
        { "salon_fc_mask_maker", typeof(MaskMakerItem) }, { "salon_fc_waxer", typeof(WaxingMachineItem) },
        { "salon_fc_jewel_holder", typeof(JewelryHolderItem) },
    };

    static List<(string Id, Type Type)> Expected() => Kinds.Select(r => ((string)r[0], (Type)r[1])).ToList();

    /// <summary>A person of the place (or one from the drawer), free on the floor near the corner.</summary>
    static CharacterItem Person(PlaceRun run, float x, int skip = 0)
    {
        var person = run.scene.items.OfType<CharacterItem>()
            .Where(c => Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
            .OrderBy(c => c.archiveData!.layer == GameConst.LAYER_SCENE ? 0 : 1).Skip(skip).First();
        person.parentItem?.ReleaseAttachItem(person);
        if (person.archiveData!.layer != GameConst.LAYER_SCENE) run.scene.AttachItemToLayer(person, GameConst.LAYER_SCENE);
        person.ResetComponentState();
        person.SetPosition(x, 1.2f, person.GetPosition().Z);
        run.host.Frames(2);
        return person;
    }

    static Vec2 At(SceneNode? node) => node!.Get<BoxCollider>()!.RefreshWorldBox().Center;

    static Vec2 PartAt(BaseItem owner, ItemComponentTrigger.Type type) =>
        At(owner.Node.GetInChildren<ItemComponentTrigger>(true).First(t => t.type == type).Node);

    static void Press(PlaceRun run, BaseItem item, SceneNode? button)
    {
        var at = At(button);
        run.Look(item);
        item.TouchDown(run.TouchAt(at));
        run.host.Frame();
        item.TouchUp(run.TouchAt(at));
    }

    static CharacterItem Back(PlaceRun run, BaseItem item) =>
        run.scene.items.OfType<CharacterItem>().Single(c => c.archiveData!.index == item.archiveData!.index);

    static void NoErrors(PlaceRun run) => Assert.True(run.UnexpectedErrors().Length == 0, string.Join("\n", run.UnexpectedErrors()));

    [Fact]
    public void Every_face_care_kind_gets_its_class_and_the_maker_and_its_mask_keep_their_choices_over_a_reload()
    {
        using var run = new PlaceRun(3);
        foreach (var (id, type) in Expected()) Assert.IsType(type, run.Find(id));
        var maker = run.Find<MaskMakerItem>("salon_fc_mask_maker");
        Assert.Equal([0, 0, 0, 0], maker.optionIndexs);
        maker.SetIcon(0, 2);
        maker.SetIcon(1, 3);
        maker.SetIcon(2, 6);
        maker.SetIcon(3, 1);
        Press(run, maker, maker.btnConfirm);
        var mask = Assert.IsType<ComponentMaskItem>(Assert.Single(maker.childItems));
        Assert.Equal([2, 3, 6, 1], mask.componentIds);
        run.Seconds(7f);
        run.LeaveAndReturn();
        foreach (var (id, type) in Expected()) Assert.IsType(type, run.Find(id));
        maker = run.Find<MaskMakerItem>("salon_fc_mask_maker");
        Assert.Equal([2, 3, 6, 1], maker.optionIndexs);
        Assert.Equal(maker.optionAssets[2]!.GetSprite(6), maker.optionSprites[2]!.Sprite);
        mask = run.Find<ComponentMaskItem>("salon_fc_mask");
        Assert.Equal([2, 3, 6, 1], mask.componentIds);
        Assert.Equal(mask.compAssets1!.GetSprite(2), mask.compSprite1!.Sprite);
        Assert.Equal(mask.compAssets4!.GetSprite(1), mask.compSprite4!.Sprite);
        Assert.Equal(1f, mask.comp4!.LocalPosition.Y, 4);
        Assert.Equal(0.08f, mask.comp3!.LocalPosition.Y, 4);
        Assert.Same(maker, mask.parentItem);
        NoErrors(run);
    }

    [Fact]
    public void The_mask_maker_cycles_its_pictures_runs_lamp_then_belt_and_refuses_past_its_amount()
    {
        using var run = new PlaceRun(3);
        var maker = run.Find<MaskMakerItem>("salon_fc_mask_maker");
        var option = maker.btns!.Children[2];
        var count = maker.optionAssets[2]!.GetSpriteCount();
        Assert.Equal(7, count);
        for (var i = 0; i < count - 1; i++) Press(run, maker, option);
        Assert.Equal(count - 1, maker.optionIndexs[2]);
        Press(run, maker, option);
        Assert.Equal(0, maker.optionIndexs[2]);
        Assert.Equal(maker.optionAssets[2]!.GetSprite(0), maker.optionSprites[2]!.Sprite);

        Press(run, maker, maker.btnConfirm);
        Assert.Equal(MaskMakerItem.Anim.Running, maker.anim);
        var mask = (ComponentMaskItem)maker.childItems.Single();
        var startX = mask.Node.LocalPosition.X;
        var slat = maker.lines[0].LocalPosition.X;
        // A press during the run changes nothing.
        Press(run, maker, option);
        Assert.Equal(0, maker.optionIndexs[2]);
        run.Seconds(2.5f);
        Assert.Equal(MaskMakerItem.AnimStage.Stage2, maker.animStage);
        Assert.True(maker.lampAnim!.curFrame > 0);
        Assert.Equal(startX, mask.Node.LocalPosition.X, 4);
        run.Seconds(4f);
        Assert.Equal(MaskMakerItem.Anim.None, maker.anim);
        Assert.Equal(0, maker.lampAnim.curFrame);
        Assert.Equal(startX + 0.75f * maker.lengthX, mask.Node.LocalPosition.X, 2);
        Assert.InRange(mask.Node.LocalPosition.X, 0f, MaskMakerItem.MAX_LOAD_X);
        Assert.NotEqual(slat, maker.lines[0].LocalPosition.X);
        Assert.All(maker.lines, l => Assert.InRange(l.LocalPosition.X, maker.startX - 0.001f, maker.endX + 0.001f));
        Assert.True(run.Played("sound_mask_maker_1") >= 1);
        Assert.True(run.Played("sound_mask_maker_2") >= 1);

        for (var i = 1; i < maker.itemData.createAmount; i++)
        {
            Press(run, maker, maker.btnConfirm);
            run.Seconds(6.5f);
        }
        Assert.Equal(maker.itemData.createAmount, maker.archiveData!.createIndexs.Count);
        var errors = run.Played("sound_error");
        maker.TouchDown(run.TouchAt(At(maker.btnConfirm)));
        Assert.Equal(errors + 1, run.Played("sound_error"));
        Assert.False(maker.btnConfirm!.Find("Down")!.ActiveSelf);
        Assert.Equal(MaskMakerItem.Anim.None, maker.anim);
        maker.TouchUp(run.TouchAt(At(maker.btnConfirm)));
        Assert.Equal(maker.itemData.createAmount, maker.archiveData.createIndexs.Count);
        NoErrors(run);
    }

    [Fact]
    public void A_maker_with_fewer_options_makes_first_pictures_for_the_missing_parts_and_a_saved_list_of_another_length_starts_at_zero()
    {
        using var run = new PlaceRun(3);
        var maker = run.Find<MaskMakerItem>("salon_fc_mask_maker");
        maker.SetIcon(0, 3);
        maker.SetIcon(1, 2);
        // As a model with two option buttons would have it.
        maker.optionIndexs.RemoveRange(2, 2);
        maker.optionAssets.RemoveRange(2, 2);
        maker.optionSprites.RemoveRange(2, 2);
        maker.CreateMask();
        var mask = (ComponentMaskItem)maker.childItems.Single();
        Assert.Equal([3, 2, 0, 0], mask.componentIds);
        run.LeaveAndReturn();
        // Saved with two entries, the four buttons start over at their first pictures.
        maker = run.Find<MaskMakerItem>("salon_fc_mask_maker");
        Assert.Equal([0, 0, 0, 0], maker.optionIndexs);
        NoErrors(run);
    }

    [Theory]
    [InlineData(1, 5, 6, 7)]
    [InlineData(3, 3, 4, 0)]
    public void A_composed_mask_places_each_part_by_its_table_and_leaves_a_part_past_its_table_where_it_is(int a, int b, int c, int d)
    {
        using var run = new PlaceRun(3);
        var mask = (ComponentMaskItem)run.Spawn("salon_fc_mask", new(108f, 1.2f));
        var before = (mask.comp2!.LocalPosition, mask.comp3!.LocalPosition, mask.comp4!.LocalPosition);
        mask.InitMask(a, b, c, d);
        Assert.Equal(b < 4 ? new Vec2(0f, 0.732f) : new Vec2(before.Item1.X, before.Item1.Y), new Vec2(mask.comp2.LocalPosition.X, mask.comp2.LocalPosition.Y));
        Assert.Equal(c < 7 ? mask.comp3Pos[c] : new Vec2(before.Item2.X, before.Item2.Y), new Vec2(mask.comp3.LocalPosition.X, mask.comp3.LocalPosition.Y));
        Assert.Equal(d < 6 ? mask.comp4Pos[d] : new Vec2(before.Item3.X, before.Item3.Y), new Vec2(mask.comp4.LocalPosition.X, mask.comp4.LocalPosition.Y));
        // A picture past the sprite set shows nothing rather than failing.
        Assert.Equal(mask.compAssets4!.GetSprite(d), mask.compSprite4!.Sprite);
        NoErrors(run);
    }

    [Fact]
    public void A_spray_held_a_second_over_a_face_tints_it_once_and_a_mask_goes_on_the_face()
    {
        using var run = new PlaceRun(3);
        var person = Person(run, 100f);
        var spray = run.Find<Face1aSprayItem>("salon_fc_spray_mint");
        // The zone lies before the nozzle; the pointer holds the spray by its model's middle.
        var zone = Face1aSprayItem.ZONE_OFFSET - (GameDriver.ModelCenter(spray) - new Vec2(spray.GetPosition().X, spray.GetPosition().Y));
        run.Hold(spray, PartAt(person, ItemComponentTrigger.Type.Face) - zone);
        Assert.Same(person, spray.targetItem);
        var explodes = run.Played("sound_explode");
        run.game.Hold(70);
        Assert.True(person.isIll);
        var tint = spray.itemData.color;
        Assert.Equal(tint, person.headColor);
        Assert.Equal(explodes + 1, run.Played("sound_explode"));
        // One change per contact.
        run.game.Hold(70);
        Assert.Equal(explodes + 1, run.Played("sound_explode"));
        run.Let(PartAt(person, ItemComponentTrigger.Type.Face) + new Vec2(4f, 0f));
        Assert.Null(spray.targetItem);
        // The other spray re-tints a face that is already ill.
        var pink = run.Find<Face1aSprayItem>("salon_fc_spray_pink");
        run.Hold(pink, PartAt(person, ItemComponentTrigger.Type.Face) - zone);
        run.game.Hold(70);
        Assert.Equal(pink.itemData.color, person.headColor);
        run.Let(PartAt(person, ItemComponentTrigger.Type.Face) + new Vec2(4f, 0f));

        var mask = (ComponentMaskItem)run.Spawn("salon_fc_mask", new(104.5f, 1.2f));
        mask.InitMask(1, 2, 3, 4);
        run.host.Frames(30);
        run.Hold(mask, PartAt(person, ItemComponentTrigger.Type.Face));
        run.Let(PartAt(person, ItemComponentTrigger.Type.Face), 90);
        Assert.Same(person, mask.parentItem);
        Assert.Equal(AttachType.PutFace, mask.attachType);
        run.LeaveAndReturn();
        var back = Back(run, person);
        Assert.True(back.isIll);
        Assert.Equal(pink.itemData.color, back.headColor);
        var worn = run.Find<ComponentMaskItem>("salon_fc_mask");
        Assert.Same(back, worn.parentItem);
        Assert.Equal([1, 2, 3, 4], worn.componentIds);
        NoErrors(run);
    }

    [Fact]
    public void Over_two_overlapping_faces_the_spray_treats_the_front_one()
    {
        using var run = new PlaceRun(3);
        var back = Person(run, 108f);
        var front = Person(run, 108f, 1);
        back.SetPosition(108f, 1.2f, front.GetPosition().Z + 0.05f);
        run.host.Frames(2);
        var spray = run.Find<Face1aSprayItem>("salon_fc_spray_pink");
        var zone = Face1aSprayItem.ZONE_OFFSET - (GameDriver.ModelCenter(spray) - new Vec2(spray.GetPosition().X, spray.GetPosition().Y));
        run.Hold(spray, PartAt(front, ItemComponentTrigger.Type.Face) - zone);
        Assert.Same(front, spray.targetItem);
        run.game.Hold(70);
        Assert.Equal(spray.itemData.color, front.headColor);
        Assert.NotEqual(spray.itemData.color, back.headColor);
        NoErrors(run);
    }

    [Fact]
    public void The_waxing_pot_shakes_exactly_while_pressed()
    {
        using var run = new PlaceRun(3);
        var waxer = run.Find<WaxingMachineItem>("salon_fc_waxer");
        var rest = waxer.model!.LocalPosition;
        run.Look(waxer);
        waxer.TouchDown(run.TouchAt(GameDriver.ModelCenter(waxer)));
        var moved = false;
        for (var i = 0; i < 20; i++)
        {
            run.host.Frame();
            var p = waxer.model.LocalPosition;
            Assert.InRange(p.X - rest.X, -0.0401f, 0.0401f);
            Assert.InRange(p.Y - rest.Y, -0.0401f, 0.0401f);
            moved |= p.X != rest.X || p.Y != rest.Y;
        }
        Assert.True(moved);
        waxer.TouchUp(run.TouchAt(GameDriver.ModelCenter(waxer)));
        Assert.Equal(WaxingMachineItem.Anim.Static, waxer.anim);
        Assert.Equal(rest.X, waxer.model.LocalPosition.X, 5);
        Assert.Equal(rest.Y, waxer.model.LocalPosition.Y, 5);
        run.host.Frames(10);
        Assert.Equal(rest.X, waxer.model.LocalPosition.X, 5);
        NoErrors(run);
    }

    [Fact]
    public void The_jewellery_bust_wears_one_accessory_keeps_it_over_a_reload_and_hands_it_on_to_a_person()
    {
        using var run = new PlaceRun(3);
        var holder = run.Find<JewelryHolderItem>("salon_fc_jewel_holder");
        var crown = run.Find("salon_fc_flower_crown");
        Assert.Same(holder, crown.parentItem);
        Assert.Equal(AttachType.PutHead, crown.attachType);
        Assert.Same(holder.head, crown.Node.Parent);
        // Wearing a crown, the bust refuses glasses on its face.
        var glasses = run.Find("salon_fc_glasses");
        run.Hold(glasses, PartAt(holder, ItemComponentTrigger.Type.Face));
        run.Let(PartAt(holder, ItemComponentTrigger.Type.Face), 120);
        Assert.NotSame(holder, glasses.parentItem);
        // A person takes the crown; the bare bust then wears the glasses and refuses the tiara.
        var person = Person(run, 111.5f);
        run.Hold(crown, PartAt(person, ItemComponentTrigger.Type.Head));
        run.Let(PartAt(person, ItemComponentTrigger.Type.Head), 90);
        Assert.Same(person, crown.parentItem);
        Assert.Equal(AttachType.PutHead, crown.attachType);
        Assert.Empty(holder.childItems);
        run.Hold(glasses, PartAt(holder, ItemComponentTrigger.Type.Face));
        run.Let(PartAt(holder, ItemComponentTrigger.Type.Face), 90);
        Assert.Same(holder, glasses.parentItem);
        Assert.Equal(AttachType.PutFace, glasses.attachType);
        Assert.Same(holder.face, glasses.Node.Parent);
        Assert.Equal(glasses.itemData.putFaceY, glasses.Node.LocalPosition.Y, 2);
        var tiara = run.Find("salon_fc_tiara");
        run.Hold(tiara, PartAt(holder, ItemComponentTrigger.Type.Head));
        run.Let(PartAt(holder, ItemComponentTrigger.Type.Head), 120);
        Assert.NotSame(holder, tiara.parentItem);
        run.LeaveAndReturn();
        holder = run.Find<JewelryHolderItem>("salon_fc_jewel_holder");
        glasses = run.Find("salon_fc_glasses");
        Assert.Same(holder, glasses.parentItem);
        Assert.Same(holder.face, glasses.Node.Parent);
        Assert.Same(Back(run, person), run.Find("salon_fc_flower_crown").parentItem);
        NoErrors(run);
    }
}
