using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// A copier: its confirm button ("BtnConfirm") copies the first thing lying on it whose kind it knows (createIds), while
/// fewer than createAmount copies exist; "Error" lights while all its copies are out. A copied photo shows the same picture.
/// </summary>
public class CopyingMachineItem : BaseItem
{
    public SceneNode? btnConfrim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnConfrim = FindChild(model, "BtnConfirm");
        if (btnConfrim != null) btnConfrim.Layer = LayerConst.ITEM_CHECK_AREA;
    }

    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }

    bool Exhausted => archiveData != null && archiveData.createIndexs.Count >= itemData.createAmount;

    public void CheckState() => FindChild(model, "Error")?.SetActive(Exhausted);

    public bool CanCopy(BaseItem? item)
    {
        if (item == null || itemData.createIds is not { } ids) return false;
        foreach (var id in ids)
            if (id == item.itemData.id) return true;
        return false;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (archiveData == null) return;
        if (Exhausted || childItems.Count == 0)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        var pressed = false;
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
            if (h.Collider.Node == btnConfrim) pressed = true;
        if (!pressed) return;
        BaseItem? original = null;
        foreach (var child in childItems)
            if (CanCopy(child)) { original = child; break; }
        if (original == null)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        Copy(original);
    }

    /// <summary>Makes one copy of <paramref name="original"/>; null when its kind cannot be made here.</summary>
    public BaseItem? Copy(BaseItem original)
    {
        var point = (FindChild(model, "CreatePoint") ?? Node).Position;
        var copy = Scene.Instance.CreateItem(original.itemData.id, new Vec2(point.X, point.Y), GameConst.LAYER_SCENE);
        if (copy == null) return null;
        CopyPicture(original, copy);
        AddCreateItem(copy);
        copy.DropDown(new Vec3(copy.GetPosition().X, GetPosition().Y - 0.00001f, 0f), false);
        AudioManager.Instance.PlaySound("sound_take_photo");
        var p = copy.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.5f, p.Z - 0.0004f), 2f);
        return copy;
    }

    /// <summary>A fresh object of a photo's kind draws a picture of its own: the copy is given the original's instead.</summary>
    static void CopyPicture(BaseItem original, BaseItem copy)
    {
        if (original is PhotoItem from && copy is PhotoItem to)
        {
            to.photoId = from.photoId;
            to.InitPhoto();
        }
        else if (original is ImageDataItem { pixels: { } px } photo && copy is ImageDataItem print
            && Texture.FromRgbBottomUp(photo.texWidth, photo.texHeight, px, "photo_" + copy.archiveData!.index) is { } tex)
            print.InitTexture(tex, (byte[])px.Clone());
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
