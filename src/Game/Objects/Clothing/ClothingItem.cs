/*
 * Shows a garment either as a folded icon or as an unfolded body preview, and puts it on a person
 * it is dropped on. Touching it unfolds it; after a drop or reset CheckState picks the look from
 * the parent and attach type. SetState swaps the nodes and collider shape, and InitBody fills the
 * preview the first time it is needed. CheckColls tries TryDress before the ordinary placing.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clothing;

/// <summary>
/// A tops or trousers garment: folded on the floor, unfolded while carried and on a hanger (a small dressed-body
/// preview copied from the character template), hidden while worn. Dropped on a person's body (tops) or leg
/// (trousers) it dresses the person.
/// </summary>
public class ClothingItem : BaseItem
{
    public enum State { Fold = 0, Unfold = 1 }

    /// <summary>
    /// Collider offset and size for each look; SetShape applies them when the state changes.
    /// </summary>
    static readonly (Vec2 offset, Vec2 size) FOLD_TOPS = (new(0, 0.21f), new(0.57f, 0.426f));
    static readonly (Vec2 offset, Vec2 size) FOLD_OTHER = (new(0, 0.19f), new(0.58f, 0.38f));
    static readonly (Vec2 offset, Vec2 size) UNFOLD_TOPS = (new(0, 0.38f), new(0.5f, 0.6f));
    static readonly (Vec2 offset, Vec2 size) UNFOLD_OTHER = (new(0, 0.24f), new(0.5f, 0.6f));

    public State state = State.Fold;
    public SceneNode? body;
    public int topsIconId;
    /// <summary>
    /// Set once the preview has been filled, so later unfolding only shows it again.
    /// </summary>
    public bool isInitBody;
    public SpriteAssets? spriteAssets;
    public SceneNode? icon;

    bool IsTops => itemData.type == ItemTypeConst.TOPS;
    /// <summary>
    /// Names both the folded sprite and the template nodes that the preview is copied from.
    /// </summary>
    int GarmentId => IsTops ? itemData.topsId : itemData.pantsId;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        body = FindChild(model, "Body");
        icon = FindChild(model, "Icon");
        topsIconId = data.topsIconId;
        spriteAssets = Node.Get<SpriteAssets>();
        SetFoldSprite(GarmentId);
    }

    public void SetFoldSprite(int id)
    {
        var r = CharacterComponent.RendererOf(icon) ?? icon?.Get<SpriteView>();
        if (r == null) return;
        // Kinds without a sprite set keep the folded sprite of their own model.
        var named = spriteAssets?.GetSprite(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (named != null) r.Sprite = named;
        // Raises the icon by half its height so that a centred sprite stands on the item's origin:
        // a height of 0.4 gives y 0.2.
        ZKTransform.SetLocalXYZ(icon, 0f, r.Sprite == null ? 0f : r.WorldBounds.Height / 2f, 0f);
    }

    public void SetState(State val)
    {
        // Nothing is applied when the state stays the same, so the Init default Fold relies on the
        // model already being set up folded.
        if (val == state) return;
        state = val;
        var tops = IsTops;
        if (val == State.Unfold)
        {
            icon?.SetActive(false);
            // The preview is filled before it is shown. Without a body node only the icon,
            // collider and platform change.
            InitBody();
            body?.SetActive(true);
            SetShape(tops ? UNFOLD_TOPS : UNFOLD_OTHER);
            SetPlatformColliderEnable(false);
        }
        else
        {
            icon?.SetActive(true);
            body?.SetActive(false);
            SetShape(tops ? FOLD_TOPS : FOLD_OTHER);
            SetPlatformColliderEnable(true);
        }
    }

    void SetShape((Vec2 offset, Vec2 size) shape)
    {
        if (coll == null) return;
        coll.Offset = shape.offset;
        coll.Size = shape.size;
    }

    /// <summary>Which lower sleeves or trouser legs the preview shows: the third and fifth of five fields, "1" shows.</summary>
    (bool left, bool right) ReadParams()
    {
        // For example "0,0,1,0,0" shows the left part and not the right. Empty text or a wrong
        // number of fields shows both, the latter with a logged error.
        var text = itemData.scriptParams;
        if (string.IsNullOrEmpty(text)) return (true, true);
        var parts = text.Split(',');
        if (parts.Length != 5)
        {
            Trace.LogError(itemData.id + " 衣服配置错误！");
            return (true, true);
        }
        return (parts[2].Trim() == "1", parts[4].Trim() == "1");
    }

    public void InitBody()
    {
        if (isInitBody || body == null) return;
        // Garments that are neither tops nor trousers are marked as done too, and their body node
        // stays as modelled.
        isInitBody = true;
        var (left, right) = ReadParams();
        var n = GarmentId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const string T = "Model/Body/";
        if (IsTops)
        {
            foreach (var side in new[] { "LeftHand", "RightHand" })
            {
                var upper = body.Find(side + "/UpperArm");
                // The tiny z offsets separate overlapping parts in depth; x and y are set to zero,
                // so the arm sits at its parent's origin.
                ZKTransform.SetLocalXYZ(upper, 0, 0, 0.00002f);
                ZKTransform.SetLocalZ(upper?.Find("LowerArm"), -0.00001f);
            }
            ZKTransform.SetLocalZ(body.Find("Tops/Icon"), -0.00001f);
            ZKTransform.SetLocalZ(body.Find("Tops/Back"), 0.00001f);
            SetIconSprite(topsIconId);
            Copy("Tops/Sprite", T + "Tops/" + n);
            Copy("Tops/Back/Sprite", T + "Tops/" + n + "Back");
            Copy("LeftHand/UpperArm/Clothing/Sprite", T + "LeftHand/UpperArm/Clothing/" + n);
            // A skipped copy leaves the target's present sprite alone, unlike a copy from a
            // missing template node, which clears it.
            if (left) Copy("LeftHand/UpperArm/LowerArm/Clothing/Sprite", T + "LeftHand/UpperArm/LowerArm/Clothing/" + n);
            Copy("RightHand/UpperArm/Clothing/Sprite", T + "RightHand/UpperArm/Clothing/" + n);
            if (right) Copy("RightHand/UpperArm/LowerArm/Clothing/Sprite", T + "RightHand/UpperArm/LowerArm/Clothing/" + n);
        }
        else if (itemData.type == ItemTypeConst.PANTS)
        {
            // The same scheme as for tops, with legs in place of arms and no chest icon.
            foreach (var side in new[] { "LeftLeg", "RightLeg" })
            {
                var upper = body.Find(side + "/UpperLeg");
                ZKTransform.SetLocalXYZ(upper, 0, 0, 0.00001f);
                ZKTransform.SetLocalZ(upper?.Find("LowerLeg"), 0.00001f);
            }
            ZKTransform.SetLocalZ(body.Find("Pants/Back"), 0.00003f);
            Copy("Pants/Sprite", T + "Pants/" + n);
            Copy("Pants/Back/Sprite", T + "Pants/" + n + "Back");
            Copy("LeftLeg/UpperLeg/Clothing/Sprite", T + "LeftLeg/UpperLeg/Clothing/" + n);
            if (left) Copy("LeftLeg/UpperLeg/LowerLeg/Clothing/Sprite", T + "LeftLeg/UpperLeg/LowerLeg/Clothing/" + n);
            Copy("RightLeg/UpperLeg/Clothing/Sprite", T + "RightLeg/UpperLeg/Clothing/" + n);
            if (right) Copy("RightLeg/UpperLeg/LowerLeg/Clothing/Sprite", T + "RightLeg/UpperLeg/LowerLeg/Clothing/" + n);
        }
    }

    void Copy(string target, string source) => ChangeSprite(body?.Find(target), CharacterItem.Template(source));

    public static void ChangeSprite(SceneNode? targetTrans, SceneNode? spriteTrans)
    {
        var r = targetTrans?.Get<SpriteView>();
        if (r == null) return;
        var from = spriteTrans?.Get<SpriteView>();
        // A missing source empties the target, so a garment without, say, a back piece shows none
        // there.
        if (from == null)
        {
            r.Sprite = null;
            return;
        }
        r.Sprite = from.Sprite;
        var lp = spriteTrans!.LocalPosition;
        // Only x and y follow the template; the target keeps its own z and with it its depth.
        ZKTransform.SetLocalXY(targetTrans, lp.X, lp.Y);
    }

    void SetIconSprite(int id)
    {
        var r = body?.Find("Tops/Icon/Sprite")?.Get<SpriteView>();
        // An id of zero or less means no icon and clears the sprite.
        if (r != null) r.Sprite = id <= 0 ? null : AssetBundleManager.Instance.GetTopsIcon(id);
    }

    public void SetIcon(int id)
    {
        if (id == topsIconId) return;
        // Stored even if the preview is not filled yet, since InitBody reads it later and PackData
        // saves it.
        topsIconId = id;
        SetIconSprite(id);
    }

    /// <summary>Hidden while worn or packed; unfolded on a hanger or in a clothing machine, folded elsewhere.</summary>
    public void CheckState()
    {
        // The pattern covers both attach types, and both need a parent. The fold state is left
        // alone while hidden and is decided again at the next check.
        if (parentItem != null && attachType is AttachType.Wear or AttachType.Pack)
        {
            SetVisible(false);
            return;
        }
        SetVisible(true);
        var p = parentItem;
        // Without a parent this is false, so a garment lying on its own is folded.
        var hung = p?.archiveData != null
            && (p.itemData.type == ItemTypeConst.HANGER || p.itemData.scriptType == ItemScriptTypeConst.CLOTHING_MACHINE);
        SetState(hung ? State.Unfold : State.Fold);
    }

    protected override void OnAreaEnter(BoxCollider collision)
    {
        // While an unfolded garment is dragged, hand triggers are kept from the base handling;
        // body and leg triggers still pass, which TryDress depends on. A collider without a
        // trigger component does not match and passes too.
        if (isDrag && state == State.Unfold && !collision.IsDestroyed && collision.Node.Layer == LayerConst.ITEM_COMPONENT
            && collision.Node.Get<ItemComponentTrigger>()?.type is TriggerType.LeftHand or TriggerType.RightHand)
            return;
        base.OnAreaEnter(collision);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        // A garment with something on it is not unfolded when picked up.
        if (childItems.Count == 0) SetState(State.Unfold);
        base.TouchDown(touchEventData);
    }

    public override void ResetState()
    {
        base.ResetState();
        // Runs after the base call because it reads the parent and attach type, which the base may
        // change.
        CheckState();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // As in ResetState, the look is chosen only once the base has settled where the garment
        // ends up.
        CheckState();
    }

    public override void CheckColls()
    {
        // Dressing comes first, so a garment that was put on is not also placed by the base. One
        // that carries items is never put on.
        if (childItems.Count == 0 && TryDress()) return;
        base.CheckColls();
    }

    bool TryDress()
    {
        var tops = IsTops;
        foreach (var c in itemCompColls)
        {
            var t = c.trigger;
            if (t == null || t.IsDestroyed || t.owner is not CharacterItem person || !Exists(person)) continue;
            if (person.itemData.scriptType != ItemScriptTypeConst.CHARACTER) continue;
            if (tops)
            {
                if (t.type != TriggerType.Body) continue;
                // The garment itself is handed to the person, and CheckState then hides it if it
                // is now worn. On refusal the search goes on with the next contact.
                if (!person.ChangeTops(this)) continue;
                CheckState();
                return true;
            }
            if (t.type is not (TriggerType.LeftLeg or TriggerType.RightLeg)) continue;
            // Trousers pass on only their id, so the item itself is no longer needed and is
            // removed by its record index.
            if (!person.ChangePants(itemData.pantsId)) continue;
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData!.index));
            return true;
        }
        return false;
    }

    public override bool CanPlaceOnItem(BaseItem item)
    {
        // A garment carrying items may not go on a hanger, where it would be unfolded beneath
        // them.
        if (childItems.Count > 0 && item?.archiveData != null && item.itemData.type == ItemTypeConst.HANGER) return false;
        return base.CanPlaceOnItem(item!);
    }

    public override bool CanAttatchItem() => childItems.Count == 0 && base.CanAttatchItem();

    /// <summary>
    /// Only a folded garment with nothing on it takes an item, which keeps things off the unfolded
    /// preview.
    /// </summary>
    public override bool CanPlaceItem(BaseItem item) => state != State.Unfold && childItems.Count == 0 && base.CanPlaceItem(item);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Only the icon id is added to the base record; the look is worked out again by CheckState
        // from the parent.
        obj[AttributeName.TOPS_ICON_ID] = RecordValues.Int(topsIconId);
    }
}
