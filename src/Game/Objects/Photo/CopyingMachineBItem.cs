using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// A copier: a tap copies the first thing lying on it whose kind it knows (createIds), as a fresh object of that
/// kind (a photo keeps its picture), while fewer than createAmount copies exist. "On" shows while it can copy, "Off" when all copies are out.
/// </summary>
public class CopyingMachineBItem : BaseItem
{
    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }

    bool Exhausted => archiveData!.createIndexs.Count >= itemData.createAmount;

    public void CheckState()
    {
        var off = Exhausted;
        FindChild(model, "Off")?.SetActive(off);
        FindChild(model, "On")?.SetActive(!off);
    }

    public bool CanCopy(BaseItem? item)
    {
        if (item?.archiveData == null || itemData.createIds is not { } ids) return false;
        foreach (var id in ids)
            if (id == item.itemData.id) return true;
        return false;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (!Exhausted)
            foreach (var child in childItems.ToArray())
            {
                if (!CanCopy(child)) continue;
                var point = (FindChild(model, "CreatePoint") ?? Node).Position;
                var copy = Scene.Instance.CreateItem(child.itemData.id, new Vec2(point.X, point.Y), GameConst.LAYER_SCENE);
                if (copy == null) return;
                AddCreateItem(copy);
                // A copied photo shows the same picture: a blank print from a copier would be no copy at all.
                if (child is ImageDataItem { pixels: { } px } photo && copy is ImageDataItem print
                    && Texture.FromRgbBottomUp(photo.texWidth, photo.texHeight, px, "photo_" + copy.archiveData!.index) is { } tex)
                    print.InitTexture(tex, (byte[])px.Clone());
                copy.DropDown(new Vec3(copy.GetPosition().X, GetPosition().Y - 0.00001f, 0f), true);
                AudioManager.Instance.PlaySound("sound_take_photo");
                var p = copy.GetPosition();
                EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.5f, p.Z - 0.0004f), 2f);
                return;
            }
        AudioManager.Instance.PlaySound("sound_error");
    }

    public override void AddCreateItem(BaseItem item)
    {
        base.AddCreateItem(item);
        CheckState();
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        CheckState();
    }
}
