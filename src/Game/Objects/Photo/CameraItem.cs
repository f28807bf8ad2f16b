/*
 * A tap prints only if it lands on the "Camera" node, which Init puts on a layer of its own
 * choosing so that QuicklyTouch can look for it there.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Photo;

/// <summary>A camera whose shutter ("Camera") prints its configured photo, while fewer than createAmount prints exist.</summary>
public class CameraItem : BaseItem
{
    public SceneNode? cameraTrans;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        cameraTrans = FindChild(model, "Camera");
        if (cameraTrans != null) cameraTrans.Layer = LayerConst.ITEM_CHECK_AREA;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        var hit = false;
        // Other items may have colliders on this layer, so each hit is compared with this camera's
        // own node. A missing node never matches, which keeps the use of cameraTrans below valid.
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
            if (h.Collider.Node == cameraTrans) hit = true;
        if (!hit || archiveData == null) return;
        // With no ids or at the limit the tap ends silently.
        if (itemData.createIds is not { Length: > 0 } ids || archiveData.createIndexs.Count >= itemData.createAmount) return;
        var at = cameraTrans!.Position;
        var print = Scene.Instance.CreateItem(ids[0], new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
        if (print == null) return;
        AddCreateItem(print);
        print.DropDown(GetPosition(), false);
        AudioManager.Instance.PlaySound("sound_take_photo");
    }
}
