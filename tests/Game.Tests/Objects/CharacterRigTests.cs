/*
 * Builds a whole character from a code-made rig and template and checks how its look, part
 * triggers, depths, attachments and saved data come out. Person is the common entry: it installs a
 * fresh template in the shared AssetBundleManager, makes a kind and a record, and runs Init on a
 * new rig. Tests then read sprites by path under the model, or act on the hands, legs, head and
 * hair. Those that attach things or save also set a FakePlace as the current place, whose map id 2
 * matches the default map id of a person.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Tests.Objects;

/// <summary>
/// A person built on a small rig and a small character template made in code, so that every sprite can be told apart:
/// the rig's own sprites are "own_…", the template's "tpl_…".
/// </summary>
public class CharacterRigTests
{
    static readonly Texture Tex = new(4, 4);

    /// <summary>
    /// All sprites are cut from the same texture with the same rectangle, so only their names
    /// differ, and the tests compare those.
    /// </summary>
    static Sprite S(string name) => new(name, Tex, new RectI(0, 0, 4, 4), new Vec2(0.5f, 0.5f));

    /// <summary>
    /// Walks the path from the parent, reusing nodes that exist and creating the others, then
    /// returns the last one. The position is written to that last node on each call, so naming an
    /// existing node again without x and y moves it back to the origin. Without a sprite name, the
    /// node's view is left as it is or not created.
    /// </summary>
    static SceneNode N(SceneNode parent, string path, string? sprite = null, float x = 0, float y = 0)
    {
        var node = parent;
        foreach (var part in path.Split('/'))
        {
            var next = node.Find(part);
            if (next == null)
            {
                next = new SceneNode(part);
                next.SetParent(node, keepWorld: false);
            }
            node = next;
        }
        if (sprite != null) (node.Get<SpriteView>() ?? node.Add<SpriteView>()).Sprite = S(sprite);
        node.LocalPosition = new Vec3(x, y, 0);
        return node;
    }

    /// <summary>The template: id 1 of every part, id 2 of the head and hair, the face variants; no id 3 anywhere.</summary>
    static SceneNode Template()
    {
        // The layout mirrors the rig's body, but where the rig has a node called Sprite the
        // template has one node per id. The two offsets, on head 1 and front hair 1, give a copied
        // part a position that differs from the rig's own.
        var t = new SceneNode("charactermodel");
        const string B = "Model/Body/";
        N(t, B + "1", "tpl_body_1");
        N(t, B + "Head/1", "tpl_head_1", 0.1f, 0.6f);
        N(t, B + "Head/2", "tpl_head_2");
        N(t, B + "Head/FrontHair/1", "tpl_fronthair_1", 0, 0.4f);
        N(t, B + "Head/BackHair/1", "tpl_backhair_1");
        foreach (var part in new[] { "Brow", "Eye", "Nose", "Mouth", "Feature" }) N(t, B + "Head/Face/" + part + "/1", "tpl_" + part.ToLowerInvariant() + "_1");
        N(t, B + "Head/Face/Eye/Close", "tpl_eye_close");
        N(t, B + "Head/Face/Eye/Happy", "tpl_eye_happy");
        N(t, B + "Head/Face/Eye/Ill", "tpl_eye_ill");
        N(t, B + "Head/Face/Mouth/Open", "tpl_mouth_open");
        N(t, B + "Head/Face/Mouth/Ill", "tpl_mouth_ill");
        N(t, B + "Head/Face/Brow/Ill", "tpl_brow_ill");
        N(t, B + "Tops/1", "tpl_tops_1");
        // The back of a top is looked up as the id followed by "Back", beside the front.
        N(t, B + "Tops/1Back", "tpl_tops_1_back");
        N(t, B + "Pants/1", "tpl_pants_1");
        foreach (var side in new[] { "Left", "Right" })
        {
            N(t, B + side + "Hand/UpperArm/1", "tpl_uarm_1");
            N(t, B + side + "Hand/UpperArm/LowerArm/1", "tpl_larm_1");
            N(t, B + side + "Leg/UpperLeg/LowerLeg/Shoe/1", "tpl_shoe_1");
        }
        t.SetActive(false);
        return t;
    }

    /// <summary>A person's rig whose every element shows its own sprite.</summary>
    static SceneNode Rig(bool hands = true)
    {
        // The node names here are what the character finds its parts by, so renaming one in a
        // helper makes that part missing. The head sits at 1.7 and the front hair 0.6 above it.
        var root = new SceneNode("person");
        var m = N(root, "Model");
        m.Add<BoxCollider>().Size = new Vec2(1, 3);
        var body = N(m, "Body");
        N(body, "Sprite", "own_body");
        N(body, "Tops/Sprite", "own_tops");
        N(body, "Tops/Back/Sprite", "own_tops_back");
        N(body, "Pants/Sprite", "own_pants");
        var head = N(body, "Head", null, 0, 1.7f);
        N(head, "Sprite", "own_head");
        foreach (var part in new[] { "Brow", "Eye", "Nose", "Mouth", "Feature" }) N(head, "Face/" + part + "/Sprite", "own_" + part.ToLowerInvariant());
        // FrontHair is positioned first and its sprite added in a second call. That call moves
        // only the Sprite node, so the 0.6 stays.
        N(head, "FrontHair", null, 0, 0.6f);
        N(head, "FrontHair/Sprite", "own_fronthair");
        N(head, "BackHair/Sprite", "own_backhair");
        // These four colliders, with those on the two lower arms and the two legs below, make
        // eight: one for each part trigger that a complete person is expected to have.
        foreach (var c in new[] { body, head, head.Find("Face")!, head.Find("Face/Mouth")! }) c.Add<BoxCollider>();
        if (hands)
            foreach (var side in new[] { "LeftHand", "RightHand" })
            {
                N(body, side + "/UpperArm/Sprite", "own_uarm");
                // N returns the Sprite node, so the collider goes on its parent, LowerArm.
                N(body, side + "/UpperArm/LowerArm/Sprite", "own_larm").Parent!.Add<BoxCollider>();
                N(body, side + "/UpperArm/LowerArm/TakePoint");
            }
        foreach (var side in new[] { "LeftLeg", "RightLeg" })
        {
            N(body, side).Add<BoxCollider>();
            N(body, side + "/UpperLeg/LowerLeg/Shoe/Sprite", "own_shoe");
        }
        return root;
    }

    /// <summary>
    /// Order matters here. The template has to be in place before Init, since Init copies the parts
    /// from it, and look and record run after the defaults, so a test can override any of them.
    /// With hands set to false the rig has no hand nodes at all. Every person made here gets index
    /// 7.
    /// </summary>
    static CharacterItem Person(Action<ItemData> look, bool hands = true, int mapId = 2, Action<ItemArchiveData>? record = null)
    {
        AssetBundleManager.Instance.characterResource = Template();
        var kind = Items.Kind("person", d =>
        {
            d.scriptType = ItemScriptTypeConst.CHARACTER;
            d.bodyColor = new Rgba32(200, 150, 100, 255);
            d.hairColor = new Rgba32(90, 60, 30, 255);
            look(d);
        });
        var data = BaseItem.CreateBasicData(kind, GameConst.LAYER_SCENE, 0, 0, false);
        data.index = 7;
        data.mapId = mapId;
        record?.Invoke(data);
        var person = Rig(hands).Add<CharacterItem>();
        person.Init(data);
        return person;
    }

    /// <summary>
    /// The path starts below the model node. Null comes back for a missing node, a node without a
    /// view, or a view without a sprite.
    /// </summary>
    static string? SpriteAt(CharacterItem p, string path) => p.model!.Find(path)?.Get<SpriteView>()?.Sprite?.Name;

    /// <summary>
    /// Id 0 leaves the rig's sprite and a known id copies the template's. Id 3, which the template
    /// lacks, goes two ways: head, body, arms, hair, tops, shoes and feature lose their sprite,
    /// while eye, nose, mouth and brow keep the one they had. The body id also decides the arms,
    /// and the tops id the back of the top.
    /// </summary>
    public static TheoryData<string, Action<ItemData>, string, string?> IdRules => new()
    {
        { "id 0 keeps the rig's own head", d => d.headId = 0, "Body/Head/Sprite", "own_head" },
        { "a known head id copies the template", d => d.headId = 1, "Body/Head/Sprite", "tpl_head_1" },
        { "an unknown head id clears the head", d => d.headId = 3, "Body/Head/Sprite", null },
        { "an unknown body id clears the body", d => d.bodyId = 3, "Body/Sprite", null },
        { "an unknown body id clears the arms", d => d.bodyId = 3, "Body/LeftHand/UpperArm/Sprite", null },
        { "an unknown hair id clears the hair", d => d.hairId = 3, "Body/Head/FrontHair/Sprite", null },
        { "an unknown tops id clears the tops", d => d.topsId = 3, "Body/Tops/Sprite", null },
        { "an unknown tops id clears its back", d => d.topsId = 3, "Body/Tops/Back/Sprite", null },
        { "an unknown shoes id clears the shoes", d => d.shoesId = 3, "Body/RightLeg/UpperLeg/LowerLeg/Shoe/Sprite", null },
        { "an unknown feature id clears the feature", d => d.featureId = 3, "Body/Head/Face/Feature/Sprite", null },
        { "an unknown eye id is ignored", d => d.eyeId = 3, "Body/Head/Face/Eye/Sprite", "own_eye" },
        { "an unknown nose id is ignored", d => d.noseId = 3, "Body/Head/Face/Nose/Sprite", "own_nose" },
        { "an unknown mouth id is ignored", d => d.mouthId = 3, "Body/Head/Face/Mouth/Sprite", "own_mouth" },
        { "an unknown brow id is ignored", d => d.browId = 3, "Body/Head/Face/Brow/Sprite", "own_brow" },
        { "a known eye id copies the template", d => d.eyeId = 1, "Body/Head/Face/Eye/Sprite", "tpl_eye_1" },
    };

    [Theory]
    [MemberData(nameof(IdRules))]
    public void A_look_id_copies_keeps_or_clears_a_part(string rule, Action<ItemData> look, string path, string? sprite)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var p = Person(look);
        // A plain true check is used so that a failure prints the rule's own words together with
        // the sprite that was found.
        Assert.True(sprite == SpriteAt(p, path), rule + ": " + SpriteAt(p, path));
    }

    [Fact]
    public void A_copied_part_takes_the_template_offset_and_the_head_shows_the_body_colour_unless_painted()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var p = Person(d => { d.headId = 1; d.bodyId = 1; });
        // The sprite node takes over the template node's offset, so a part drawn off-centre in the
        // template stays aligned on the person.
        Assert.Equal(new Vec2(0.1f, 0.6f), new Vec2(p.model!.Find("Body/Head/Sprite")!.LocalPosition.X, p.model.Find("Body/Head/Sprite")!.LocalPosition.Y));
        var skin = new Rgba32(200, 150, 100, 255).ToColorF();
        Assert.Equal(skin, p.model.Find("Body/Head/Sprite")!.Get<SpriteView>()!.Color);
        Assert.Equal(skin, p.model.Find("Body/LeftHand/UpperArm/Sprite")!.Get<SpriteView>()!.Color);
        // Opaque black counts as "not painted" and leaves the skin colour in place. One step of
        // blue, (0, 0, 1), is already a real colour and is applied.
        p.ChangeHeadColor(new Rgba32(0, 0, 0, 255));
        Assert.Equal(skin, p.head!.spriteRenderer!.Color);
        p.ChangeHeadColor(new Rgba32(0, 0, 1, 255));
        Assert.Equal(new Rgba32(0, 0, 1, 255).ToColorF(), p.head.spriteRenderer.Color);
    }

    [Fact]
    public void The_eight_part_triggers_are_made_in_order_on_the_part_layer_and_the_depths_are_set()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var p = Person(_ => { });
        // The order is part of the check, because the lines below pick triggers by position: 4 is
        // the head, which has no enter handler, and 6 is the mouth, which has no attach handler.
        Assert.Equal([TriggerType.LeftHand, TriggerType.RightHand, TriggerType.LeftLeg, TriggerType.RightLeg, TriggerType.Head,
            TriggerType.Face, TriggerType.Mouth, TriggerType.Body], p.componentTriggers.Select(t => t.type).ToArray());
        Assert.All(p.componentTriggers, t => Assert.Equal(LayerConst.ITEM_COMPONENT, t.Node.Layer));
        Assert.All(p.componentTriggers, t => Assert.Same(p, t.owner));
        Assert.Null(p.componentTriggers[4].OnEnterCollision);
        Assert.Null(p.componentTriggers[6].OnAttachItem);
        // Depths are local to the parent. The back hair hangs under the head, so relative to the
        // body it sits at -0.00012 + 0.00014 = 0.00002, on the other side of the body from the
        // head.
        Assert.Equal(-0.00012f, p.model!.Find("Body/Head")!.LocalPosition.Z, 6);
        Assert.Equal(0.00014f, p.model.Find("Body/Head/BackHair")!.LocalPosition.Z, 6);

        // Moving a side back adds 0.0001: the left leg goes from 0 to 0.0001 and the back hair
        // from 0.00014 to 0.00024. Undoing it has to restore the starting values, so repeated
        // turns do not let the depths drift.
        p.SetHalfSideToBack(true, true);
        Assert.Equal(0.0001f, p.leftLeg!.transform!.LocalPosition.Z, 6);
        Assert.Equal(0.00024f, p.backHair!.transform!.LocalPosition.Z, 6);
        p.SetHalfSideToBack(false, false);
        Assert.All(new[] { p.leftHand!.transform, p.rightHand!.transform, p.leftLeg.transform, p.rightLeg!.transform },
            t => Assert.Equal(0f, t!.LocalPosition.Z));
        Assert.Equal(0.00014f, p.backHair.transform.LocalPosition.Z, 6);
    }

    [Fact]
    public void A_rig_without_hands_is_reported_once_per_kind_and_its_hand_operations_do_nothing()
    {
        using var host = LogLines.Host(out var log);
        // Logging is switched on before the first person is built, because the missing hand is
        // reported during building.
        MapleLane.Game.App.ClientConfig.showLog = true;
        ItemContext.Current.place = new FakePlace { mapId = 2 };
        var p = Person(d => d.bodyId = 1, hands: false);
        // The second person is of the same kind and lacks the same hands, yet the log must still
        // hold a single error for Body/LeftHand.
        Person(d => d.bodyId = 1, hands: false);
        Assert.Single(log.All, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("Body/LeftHand", StringComparison.Ordinal));
        Assert.Null(p.leftHand);
        Assert.DoesNotContain(p.componentTriggers, t => t.type is TriggerType.LeftHand or TriggerType.RightHand);
        var cup = Items.Make(Items.Kind("cup", d => d.canHold = true), 50);
        // Both ways of giving something to a hand, taking it and putting it on, must return false
        // and leave the cup without a parent.
        Assert.False(p.AttachItem(cup, MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.LeftHandTake, false));
        Assert.False(p.AttachItem(cup, MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.PutRightHand, true));
        Assert.Null(cup.parentItem);
        p.SetHalfSideToBack(true, true);
        // These calls and the frames after them pass if nothing throws. The body check that
        // follows shows that the rest of the look was still applied without hands.
        p.OnMove();
        p.OnMove();
        host.Frames(3);
        Assert.Equal("tpl_body_1", p.body!.spriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void Hiding_hair_follows_every_head_or_face_object_and_the_height_is_taken_again()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        ItemContext.Current.place = new FakePlace { mapId = 2 };
        var p = Person(d => d.hairId = 1);
        var withHair = p.characterHeight;
        var hat = Items.Make(Items.Kind("hat", d => d.hideHair = true), 51);
        var mask = Items.Make(Items.Kind("mask", d => d.hideHair = true), 52);
        // Raising the hat's model makes the hat count in the height, which is compared with the
        // head's start plus the hat's own offset plus 1, but never less than CHARACTER_HEIGHT.
        hat.model!.LocalPosition = new Vec3(0, 0.5f, 0);
        Assert.True(p.AttachItem(hat, MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.PutHead, true));
        Assert.False(p.frontHair!.IsVisibled());
        Assert.False(p.backHair!.IsVisibled());
        Assert.Equal(Math.Max(CharacterItem.CHARACTER_HEIGHT, p.headStartY + hat.Node.LocalPosition.Y + 1f), p.characterHeight, 4);
        Assert.True(p.AttachItem(mask, MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.PutFace, true));
        // The hat is gone but the mask still hides hair, so the hair has to stay hidden until the
        // last such object is released. Only then does the height return to its value with hair.
        p.ReleaseAttachItem(hat);
        Assert.False(p.frontHair.IsVisibled());
        p.ReleaseAttachItem(mask);
        Assert.True(p.frontHair.IsVisibled());
        Assert.True(p.backHair.IsVisibled());
        Assert.Equal(withHair, p.characterHeight, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_person_in_the_drawer_writes_no_place_position_and_one_in_the_shown_place_its_own(int mapId, bool written)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        ItemContext.Current.place = new FakePlace { mapId = 2 };
        var p = Person(d => { d.headId = 1; d.hairId = 1; d.topsId = 1; }, mapId: mapId);
        p.SetPosition(3.25f, 1.5f, 0);
        var obj = new JsonObject();
        p.PackData(obj);
        Assert.Equal(written, obj.ContainsKey(AttributeName.MAP_X));
        Assert.Equal(written, obj.ContainsKey(AttributeName.MAP_Y));
        // Coordinates are saved as text with five decimals, so 3.25 becomes "3.25000", whereas ids
        // and colour channels are saved as whole numbers. INT_PARAM_1 is written even when it is
        // 0.
        if (written) Assert.Equal("3.25000", obj[AttributeName.MAP_X]!.GetValue<string>());
        Assert.Equal(1, obj[AttributeName.HEAD_ID]!.GetValue<int>());
        Assert.Equal(1, obj[AttributeName.HAIR_ID]!.GetValue<int>());
        Assert.Equal(90, obj[AttributeName.HAIR_COLOR_R]!.GetValue<int>());
        Assert.Equal(0, obj[AttributeName.INT_PARAM_1]!.GetValue<int>());

        var back = BaseItem.UnpackData(obj, p.itemData)!;
        Assert.Equal((1, 1, 1), (back.headId, back.hairId, back.topsId));
    }
    [Fact]
    public void A_seat_or_a_reached_for_object_that_is_gone_is_forgotten_and_a_destroyed_held_object_frees_the_hand()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        ItemContext.Current.place = new FakePlace { mapId = 2 };
        var p = Person(_ => { });
        var chair = Items.Make(Items.Kind("chair", d => { d.canSit = true; d.sitType = 1; }), 60);
        var cup = Items.Make(Items.Kind("cup", d => d.canHold = true), 61);
        var ball = Items.Make(Items.Kind("ball", d => d.canHold = true), 62);
        // Both legs aim at the chair, which puts them in ReadyToSit; the right hand only reaches
        // for the cup, while the left hand really holds the ball. That covers the three kinds of
        // reference a person can be left with.
        p.leftLeg!.AddTargetItem(chair);
        p.rightLeg!.AddTargetItem(chair);
        p.rightHand!.targetItem = cup;
        Assert.True(p.AttachItem(ball, MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.LeftHandTake, false));
        Assert.Equal(Leg.State.ReadyToSit, p.leftLeg.state);
        Assert.Equal(Hand.State.Take, p.leftHand!.state);

        chair.DestroySelf();
        cup.DestroySelf();
        ball.DestroySelf();
        // The references are checked only after two frames have run. A hand must also leave Take
        // and a leg ReadyToSit, or the person would stay stuck in a pose for something that no
        // longer exists.
        host.Frames(2);
        Assert.Null(p.rightHand.targetItem);
        Assert.Null(p.leftHand.takeItem);
        Assert.Equal(Hand.State.Default, p.leftHand.state);
        Assert.Empty(p.leftLeg.targetList);
        Assert.Equal(Leg.State.Default, p.leftLeg.state);
    }
}
