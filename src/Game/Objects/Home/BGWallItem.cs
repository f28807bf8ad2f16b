/*
 * Pages through a set of pictures by touch. Init puts both buttons on the check-area layer,
 * TouchDown probes that layer to learn which one was pressed, and SetBG shows the neighbouring
 * picture. Pictures are looked up by their index written as a decimal name, so the set needs
 * sprites named from 0 to its count less one.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Home;

/// <summary>A picture wall: its left and right buttons page through the pictures of "BG"'s sprite set.</summary>
public class BGWallItem : BaseItem
{
    public SceneNode? btnLeft;
    public SceneNode? btnRight;
    public SceneNode? bg;
    public SpriteAssets? spriteAssets;
    /// <summary>
    /// Starts at 0 without a sprite being set, so until the first page turn the wall shows whatever
    /// picture the model carries.
    /// </summary>
    public int curBGIndex;
    SpriteView? bgView;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnLeft = FindChild(model, "BtnLeft");
        btnRight = FindChild(model, "BtnRight");
        // HitButton looks only at this layer by default; on another one the buttons would not be
        // found.
        if (btnLeft != null) btnLeft.Layer = LayerConst.ITEM_CHECK_AREA;
        if (btnRight != null) btnRight.Layer = LayerConst.ITEM_CHECK_AREA;
        bg = FindChild(model, "BG");
        bgView = bg?.Get<SpriteView>();
        spriteAssets = bg?.Get<SpriteAssets>();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        var hit = HitButton(touchEventData.curPos, btnLeft, btnRight);
        if (hit == null) return;
        HomeItems.SetButtonDown(hit, true);
        SetBG(hit == btnLeft ? curBGIndex - 1 : curBGIndex + 1);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    /// <summary>Which of the buttons lies under a world point (a zero-length probe on the buttons' layer).</summary>
    internal static SceneNode? HitButton(Vec2 at, SceneNode? a, SceneNode? b, int layer = LayerConst.ITEM_CHECK_AREA)
    {
        foreach (var h in Physics.RaycastAll(at, Vec2.Zero, 15f, 1 << layer))
        {
            var n = h.Collider.Node;
            // Other colliders on the layer are passed over, so one lying at the same point does
            // not hide a button.
            if (n == a || n == b) return n;
        }
        return null;
    }

    /// <summary>Shows background <paramref name="val"/>, wrapped round; with no backgrounds nothing changes.</summary>
    public void SetBG(int val)
    {
        if (val == curBGIndex) return;
        var n = spriteAssets?.GetSpriteCount() ?? 0;
        if (n == 0) return;
        // With 5 pictures, left from 0 asks for -1 and shows 4, and right from 4 asks for 5 and
        // shows 0.
        curBGIndex = val < 0 ? n - 1 : val > n - 1 ? 0 : val;
        if (bgView != null) bgView.Sprite = spriteAssets!.GetSprite(curBGIndex.ToString(CultureInfo.InvariantCulture));
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // The pressed button is not remembered, so both are raised.
        HomeItems.SetButtonDown(btnLeft, false);
        HomeItems.SetButtonDown(btnRight, false);
    }
}
