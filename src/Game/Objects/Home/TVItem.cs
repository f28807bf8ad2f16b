/*
 * Steps a television through its pictures, with index as the only state that is saved. Init finds
 * the screen's parts before it calls SetDisplay, which needs them to count and draw the pictures.
 * Taps and loading both go through SetDisplay, so the index is brought into range in one place.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Home;

/// <summary>A television: each tap shows the next picture of the screen's ("Light") sprite set, wrapping round.</summary>
public class TVItem : BaseItem
{
    public SceneNode? display;
    public int index;
    SpriteView? view;
    SpriteAssets? pictures;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        display = FindChild(model, "Light");
        view = display?.Get<SpriteView>();
        pictures = display?.Get<SpriteAssets>();
        SetDisplay(data.state);
    }

    /// <summary>Shows picture <paramref name="val"/>, wrapped into the set; with no pictures the screen stays dark.</summary>
    public void SetDisplay(int val)
    {
        var n = pictures?.GetSpriteCount() ?? 0;
        if (n == 0)
        {
            index = 0;
            if (view != null) view.Sprite = null;
            return;
        }
        // This is no modulo: with 4 pictures, 4 and 9 both give 0, and -1 and -5 both give 3.
        index = val < 0 ? n - 1 : val >= n ? 0 : val;
        if (view != null) view.Sprite = pictures!.GetSprite(index);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // SetDisplay may be handed one past the last picture, since it does the wrapping.
        SetDisplay(index + 1);
        AudioManager.Instance.PlaySound("sound_tv_change");
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(index);
    }
}
