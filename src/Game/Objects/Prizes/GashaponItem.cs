using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>A capsule: a tap bursts it open, and it becomes the toy it holds (the first of its create ids) in its place.</summary>
public class GashaponItem : BaseItem
{
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var icon = FindChild(model, "Icon");
        if (icon != null)
        {
            var lp = icon.LocalPosition;
            icon.LocalPosition = new Vec3(lp.X, lp.Y, 0.00001f);
        }
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        var ids = itemData.createIds;
        if (ids == null)
        {
            Trace.LogError("物件" + itemData.id + "未配置创建物件对象");
            return;
        }
        if (ids.Length == 0) return;
        var scene = Scene.Existing;
        if (scene == null) return;
        var at = GetPosition();
        var toy = scene.ChangeItem(this, ids[0]);
        if (toy == null) return;
        // The capsule is gone now and its drag ended with it, so the rest of its touch releases nothing; from here
        // on only the toy is handled.
        toy.DropDown(at, true);
        AudioManager.Instance.PlaySound("sound_explode");
        var p = toy.GetPosition();
        var efc = new Vec3(p.X, p.Y, p.Z - ZAxisConst.ITEM_INSIDE_EFC);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", efc, 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", efc, 3f);
    }
}
