/*
 * Lets the player step through the children of a display node and create the item named by the one
 * shown. Both controls are found by a raycast in ButtonAt: a tap on the display advances
 * selectIndex, while pressing the confirm button creates the item at once in TouchDown. PackData
 * saves selectIndex, and Init passes it back to SetDisplayerImage.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Money;

/// <summary>A machine with a picture display of choices (tapped to step through them) and a confirm button that makes the chosen kind.</summary>
public class SelectCreateItemItem : BaseItem
{
    public int selectIndex;
    public SceneNode? displayer;
    public SceneNode? btnConfirm;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        displayer = FindChild(model, "Displayer");
        btnConfirm = FindChild(model, "BtnConfirm");
        // ButtonAt looks only at this layer, so without it neither control would be found.
        if (displayer != null) displayer.Layer = LayerConst.ITEM_CHECK_AREA;
        if (btnConfirm != null) btnConfirm.Layer = LayerConst.ITEM_CHECK_AREA;
        SetDisplayerImage(data.state);
    }

    public void SetDisplayerImage(int index)
    {
        // The index already selected changes nothing, so a saved state of 0 leaves the pictures as
        // they were loaded.
        if (displayer == null || displayer.Children.Count == 0 || index == selectIndex) return;
        // An index outside the list, such as one saved when there were more choices, falls back to
        // the first.
        selectIndex = index >= 0 && index < displayer.Children.Count ? index : 0;
        for (var i = 0; i < displayer.Children.Count; i++) displayer.Children[i].SetActive(i == selectIndex);
    }

    static SceneNode? ButtonAt(Vec2 point)
    {
        foreach (var h in Physics.RaycastAll(point, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA)) return h.Collider.Node;
        return null;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (displayer == null || ButtonAt(touchEventData.curPos) != displayer) return;
        // Wraps after the last picture: three choices go 0, 1, 2, 0.
        SetDisplayerImage(selectIndex + 1 < displayer.Children.Count ? selectIndex + 1 : 0);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (btnConfirm == null || ButtonAt(touchEventData.curPos) != btnConfirm) return;
        // Shown before the limit is tested, so the button also goes down when the machine refuses.
        ShowPressed(true);
        if (archiveData == null || archiveData.createIndexs.Count >= itemData.createAmount)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        if (displayer == null || selectIndex >= displayer.Children.Count) return;
        // The picture node's name is the id of the item to create. The save holds only the
        // position in the list, so reordering the pictures changes which choice an old save brings
        // back.
        var item = CreateLinks.Create(displayer.Children[selectIndex].Name, CreateLinks.PointOf(this, "CreatePoint"));
        if (item == null) return;
        AddCreateItem(item);
        item.DropDown(item.GetPosition(), false);
        AudioManager.Instance.PlaySound("sound_explode");
        CreateLinks.ShowAt("efc_explode_1", item.GetPosition(), 2f);
        CreateLinks.ShowAt("efc_blink_1", GetPosition(), 3f);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Runs wherever the finger is lifted, so the button doesn't stay down after the finger
        // slides off it.
        ShowPressed(false);
    }

    void ShowPressed(bool down)
    {
        FindChild(btnConfirm, "Down")?.SetActive(down);
        FindChild(btnConfirm, "Up")?.SetActive(!down);
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(selectIndex);
    }
}
