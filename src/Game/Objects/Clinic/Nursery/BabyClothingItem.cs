using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>
/// A baby's garment: folded when it lies loose, unfolded while carried, on a hanger or in a clothing machine. Dropped
/// on a baby's body it dresses the baby and is gone; a grown-up's body does not take it.
/// </summary>
public sealed class BabyClothingItem : BaseItem
{
    public enum State { Fold = 0, Unfold = 1 }

    // The garment's own collider in each look: the folded bundle, and the romper hanging below a hanger's hook.
    static readonly (Vec2 offset, Vec2 size) FOLD = (new(0, 0.17f), new(0.56f, 0.36f));
    static readonly (Vec2 offset, Vec2 size) UNFOLD = (new(0, 0.28f), new(0.76f, 0.72f));

    public State state = State.Fold;
    public SceneNode? body;
    /// <summary>Written to the record as the tops icon; a baby garment has none.</summary>
    public int topsIconId;
    public bool isInitBody;
    public SpriteAssets? spriteAssets;
    public SceneNode? icon;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        body = FindChild(model, "Body");
        icon = FindChild(model, "Icon");
        spriteAssets = Node.Get<SpriteAssets>() ?? model?.Get<SpriteAssets>();
        SetFoldSprite(itemData.topsId);
    }

    protected override void OnAreaEnter(BoxCollider collision)
    {
        // An unfolded garment is not offered to the hands it passes.
        if (isDrag && state == State.Unfold && !collision.IsDestroyed && collision.Node.Layer == LayerConst.ITEM_COMPONENT
            && collision.Node.Get<ItemComponentTrigger>()?.type is TriggerType.LeftHand or TriggerType.RightHand)
            return;
        base.OnAreaEnter(collision);
    }

    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (childItems.Count == 0) SetState(State.Unfold);
        base.TouchDown(touchEventData);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Dressing a baby removed the garment during the release: nothing of it is left to settle.
        if (!IsAlive || archiveData == null) return;
        CheckState();
    }

    public override void CheckColls()
    {
        if (childItems.Count == 0 && TryDress()) return;
        base.CheckColls();
    }

    bool TryDress()
    {
        foreach (var c in itemCompColls)
        {
            var t = c.trigger;
            if (t == null || t.IsDestroyed || t.type != TriggerType.Body) continue;
            if (t.owner is not BabyItem baby || !Exists(baby) || baby.itemData.scriptType != ItemScriptTypeConst.BABY) continue;
            if (!baby.ChangeTops(this)) continue;
            // The place removes the garment now: it is touched no more after this.
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData!.index));
            return true;
        }
        return false;
    }

    public override bool CanPlaceOnItem(BaseItem item)
    {
        if (childItems.Count > 0 && item?.archiveData != null && item.itemData.type == ItemTypeConst.HANGER) return false;
        return base.CanPlaceOnItem(item!);
    }

    public override bool CanAttatchItem() => childItems.Count == 0;

    public override bool CanPlaceItem(BaseItem item) => state != State.Unfold && childItems.Count == 0 && base.CanPlaceItem(item);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[AttributeName.TOPS_ICON_ID] = RecordValues.Int(topsIconId);
    }

    void SetState(State val)
    {
        if (val == state) return;
        state = val;
        if (val == State.Unfold)
        {
            icon?.SetActive(false);
            InitBody();
            body?.SetActive(true);
            SetShape(UNFOLD);
            SetPlatformColliderEnable(false);
        }
        else
        {
            icon?.SetActive(true);
            body?.SetActive(false);
            SetShape(FOLD);
            SetPlatformColliderEnable(true);
        }
    }

    void SetShape((Vec2 offset, Vec2 size) shape)
    {
        if (coll == null) return;
        coll.Offset = shape.offset;
        coll.Size = shape.size;
    }

    /// <summary>The folded look named by the garment's tops id, standing on the garment's origin.</summary>
    void SetFoldSprite(int id)
    {
        var r = icon?.Get<SpriteView>();
        if (r == null) return;
        var named = spriteAssets?.GetSprite(id.ToString(CultureInfo.InvariantCulture));
        if (named != null) r.Sprite = named;
        ZKTransform.SetLocalXYZ(icon, 0f, r.Sprite == null ? 0f : r.WorldBounds.Height / 2f, 0f);
    }

    void InitBody()
    {
        if (isInitBody || body == null) return;
        isInitBody = true;
        ClothingItem.ChangeSprite(body.Find("Sprite"),
            CharacterItem.Template(BabyItem.CLOTHING_TEMPLATE + itemData.topsId.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Shown, and unfolded when it hangs on a hanger or in a clothing machine, else folded.</summary>
    void CheckState()
    {
        SetVisible(true);
        var p = parentItem;
        var hung = p?.archiveData != null
            && (p.itemData.type == ItemTypeConst.HANGER || p.itemData.scriptType == ItemScriptTypeConst.CLOTHING_MACHINE);
        SetState(hung ? State.Unfold : State.Fold);
    }
}
