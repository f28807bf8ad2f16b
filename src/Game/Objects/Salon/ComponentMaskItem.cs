/*
 * Builds a mask picture out of the model node and three of its child nodes, driven by four picture
 * indices. Init finds the nodes with their renderers and picture sets and takes over saved
 * indices; ResetState then passes them to InitMask, which shows and places the parts. InitMask
 * also records the indices it is given, and PackData writes that same list, so what is shown and
 * what is saved stay in step.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A composed mask: four parts, each showing the picture the mask maker chose; it keeps them when saved.</summary>
public class ComponentMaskItem : BaseItem
{
    public const int PARTS = 4;

    /// <summary>
    /// Always indexed 0 to 3, in the order of the parts; four zeros, the first picture of each,
    /// stand until others are loaded or set.
    /// </summary>
    public readonly List<int> componentIds = [0, 0, 0, 0];
    public SceneNode? comp1, comp2, comp3, comp4;
    public SpriteView? compSprite1, compSprite2, compSprite3, compSprite4;
    public SpriteAssets? compAssets1, compAssets2, compAssets3, compAssets4;

    // Where the second, third and fourth parts sit, by picture index; a picture past its table keeps the model's place.
    public readonly List<Vec2> comp2Pos = [new(0f, 0.732f), new(0f, 0.732f), new(0f, 0.732f), new(0f, 0.732f)];
    public readonly List<Vec2> comp3Pos =
        [new(0f, -0.58f), new(0f, -0.58f), new(0f, -0.58f), new(0f, -0.58f), new(0f, -0.146f), new(0f, -0.146f), new(0f, 0.08f)];
    public readonly List<Vec2> comp4Pos =
        [new(0f, 0.387f), new(0f, 1f), new(0f, 0.61f), new(0f, 0.62f), new(0f, 0.695f), new(0f, 0.625f)];

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // The first part is the model itself, so it has no position table, and moving it would
        // move its children too.
        comp1 = model;
        // The child names run one behind the fields: comp2 is Component1, and so on to comp4,
        // which is Component3.
        comp2 = TemplateParts.Require(this, model, "Component1");
        comp3 = TemplateParts.Require(this, model, "Component2");
        comp4 = TemplateParts.Require(this, model, "Component3");
        (compSprite1, compAssets1) = Part(comp1);
        (compSprite2, compAssets2) = Part(comp2);
        (compSprite3, compAssets3) = Part(comp3);
        (compSprite4, compAssets4) = Part(comp4);
        // A saved list of another length is ignored as a whole, leaving the zeros. The values are
        // copied, so the mask does not share the archive's list.
        if (data.intList is { Count: PARTS })
            for (var i = 0; i < PARTS; i++) componentIds[i] = data.intList[i];
    }

    (SpriteView?, SpriteAssets?) Part(SceneNode? node) =>
        (TemplateParts.Require<SpriteView>(this, node, (node?.Name ?? "?") + " 的图片"),
         TemplateParts.Require<SpriteAssets>(this, node, (node?.Name ?? "?") + " 的图片组"));

    public override void ResetState()
    {
        base.ResetState();
        InitMask(componentIds[0], componentIds[1], componentIds[2], componentIds[3]);
    }

    /// <summary>
    /// Needs the nodes found in Init. Each index picks both the picture and, for parts two to four,
    /// the place.
    /// </summary>
    public void InitMask(int id1, int id2, int id3, int id4)
    {
        (componentIds[0], componentIds[1], componentIds[2], componentIds[3]) = (id1, id2, id3, id4);
        Show(compSprite1, compAssets1, id1);
        Show(compSprite2, compAssets2, id2);
        Show(compSprite3, compAssets3, id3);
        Show(compSprite4, compAssets4, id4);
        Place(comp2, comp2Pos, id2);
        Place(comp3, comp3Pos, id3);
        Place(comp4, comp4Pos, id4);
    }

    static void Show(SpriteView? renderer, SpriteAssets? assets, int id)
    {
        // A part lacking its renderer or picture set is skipped, and the others are still shown.
        if (renderer != null && assets != null) renderer.Sprite = assets.GetSprite(id);
    }

    static void Place(SceneNode? part, List<Vec2> table, int id)
    {
        // For the third part, index 4 gives y = -0.146, while 7 is past its seven entries and
        // leaves the part where it stands.
        if (id >= 0 && id < table.Count) ZKTransform.SetLocalXY(part, table[id]);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.INT_LIST] = R.String(PackIntList(componentIds));
    }
}
