/*
 * Shows a pair of shoes by copying art from the character template and lets the pair be worn. Init
 * picks the sprites by shoesId; CheckColls looks for a person's leg among the touched triggers
 * and, if ChangeShoes accepts the id, fires an event to remove this item. Otherwise the base
 * collision handling runs.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clothing;

/// <summary>A pair of shoes, drawn from the character template's shoe parts; let go at a person's feet it is put on.</summary>
public class ShoesItem : BaseItem
{
    /// <summary>How far above the person's origin shoes may be let go and still be put on.</summary>
    public const float PUT_ON_HEIGHT = 0.2f;

    public SceneNode? body;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        body = FindChild(model, "Body");
        InitBody();
    }

    public void InitBody()
    {
        var id = itemData.shoesId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ChangeSprite(body?.Find("Left/Sprite"), CharacterItem.Template("Model/Body/LeftLeg/UpperLeg/LowerLeg/Shoe/" + id));
        ChangeSprite(body?.Find("Right/Sprite"), CharacterItem.Template("Model/Body/RightLeg/UpperLeg/LowerLeg/Shoe/" + id));
    }

    /// <summary>
    /// A missing source clears the sprite but leaves the target's position as it was; a missing
    /// target is left alone.
    /// </summary>
    public static void ChangeSprite(SceneNode? targetTrans, SceneNode? spriteTrans)
    {
        var r = targetTrans?.Get<SpriteView>();
        if (r == null) return;
        var from = spriteTrans?.Get<SpriteView>();
        r.Sprite = from?.Sprite;
        if (from != null) targetTrans!.LocalPosition = spriteTrans!.LocalPosition;
    }

    public override void CheckColls()
    {
        var y = GetPosition().Y;
        foreach (var c in itemCompColls)
        {
            var t = c.trigger;
            if (t == null || t.IsDestroyed || t.type is not (TriggerType.LeftLeg or TriggerType.RightLeg)) continue;
            if (t.owner is not CharacterItem person || !Exists(person) || person.itemData.scriptType != ItemScriptTypeConst.CHARACTER) continue;
            // Shoes at height 1.3 over a person at 1.0 give -0.3 and are skipped; at 1.1 they give
            // -0.1 and pass.
            if (person.GetPosition().Y - y <= -PUT_ON_HEIGHT) continue;
            if (!person.ChangeShoes(itemData.shoesId)) continue;
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData!.index));
            // Returning here stops a second person from taking the same pair and skips the base
            // handling.
            return;
        }
        base.CheckColls();
    }
}
