/*
 * A live preview and a printer share one render target: Init makes the camera draw into it and
 * puts its texture on "Plane". Dragging shifts the item along the rail read from scriptParams, and
 * with it the view. A tap goes to Print, which creates an item, copies the target's current pixels
 * into it if it is a photo, then drops it. OnDestroyed detaches the camera and releases the
 * target.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// The rail camera: its camera shows the place live in a 120 x 80 preview ("Plane"); a finger slides it along its rail
/// (scriptParams "min x,max x", world x) and a tap prints what it sees onto a photo.
/// </summary>
public class CameraCItem : BaseItem
{
    public const int TEXTURE_W = 120;
    public const int TEXTURE_H = 80;

    public Camera? myCamera;
    public RenderTarget? texture;
    public bool canMove;
    public float minX;
    public float maxX;
    public float lastTouchX;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var cameraNode = FindChild(model, "Camera");
        myCamera = cameraNode?.Get<Camera>();
        var main = EngineContext.Current.MainCamera;
        // One unit below the main camera's z, or -1 when there is no main camera.
        if (cameraNode != null) ZKTransform.SetZ(cameraNode, (main?.Node.Position.Z ?? 0f) - 1f);
        texture = new RenderTarget(TEXTURE_W, TEXTURE_H, "camera_c_view_" + data.index);
        if (myCamera != null) myCamera.Target = texture;
        FindChild(model, "Plane")?.Get<SpriteView>()?.Material.SetTexture(Material.MainTexProperty, texture.Texture);
        ReadRail(itemData.scriptParams);
    }

    /// <summary>"min x,max x"; anything else (with a warning) leaves the camera where it stands.</summary>
    void ReadRail(string? text)
    {
        // Blank text means no rail and gives no warning; canMove stays false.
        if (string.IsNullOrWhiteSpace(text)) return;
        var parts = text.Split(',');
        // "-2,5.5" is accepted; "5,2", "3" and "0,Infinity" are refused with the warning. The
        // order matters because Math.Clamp throws when its minimum exceeds its maximum.
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lo)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var hi)
            && float.IsFinite(lo) && float.IsFinite(hi) && lo <= hi)
        {
            (minX, maxX, canMove) = (lo, hi, true);
            return;
        }
        Trace.LogWarning("相机轨道配置错误：" + itemData.id + " " + text);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Gives the first move a starting point; a stale value would make the camera jump.
        lastTouchX = touchEventData.curPos.X;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        if (!canMove) return;
        var x = touchEventData.curPos.X;
        // Follows the finger's shift, not its position. On a rail 0 to 4, a camera at 3.5 with the
        // finger moved by 1 stops at 4; moving back 0.25 then gives 3.75 at once, because
        // lastTouchX advances even at the rail's end.
        SetPositionX(Math.Clamp(GetPosition().X + (x - lastTouchX), minX, maxX));
        lastTouchX = x;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        Print();
    }

    /// <summary>Prints what the camera sees; null when nothing could be printed.</summary>
    public BaseItem? Print()
    {
        if (archiveData == null) return null;
        // At the limit the tap only sounds an error; a createAmount of 0 refuses the first print
        // too.
        if (archiveData.createIndexs.Count >= itemData.createAmount)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return null;
        }
        if (itemData.createIds is not { Length: > 0 } ids) return null;
        var point = FindChild(model, "CreatePoint") ?? Node;
        var at = point.Position;
        var print = Scene.Instance.CreateItem(ids[Node.Context.Services.Random.RangeExclusive(0, ids.Length)], new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
        if (print == null) return null;
        AddCreateItem(print);
        // Another kind of item, or a photo whose texture could not be made, is still dropped and
        // returned, just without the picture.
        if (print is ImageDataItem photo && print.itemData.scriptType == ItemScriptTypeConst.IMAGE_DATA && texture != null)
        {
            // Read once per print, so the photo holds this moment while the preview goes on
            // changing.
            var rgb = texture.ReadPixelsRgbBottomUp();
            var tex = Texture.FromRgbBottomUp(TEXTURE_W, TEXTURE_H, rgb, "photo_c_" + print.archiveData!.index);
            if (tex != null) photo.InitTexture(tex, rgb);
        }
        print.DropDown(new Vec3(at.X, at.Y - 1.9f, at.Z), false);
        AudioManager.Instance.PlaySound("sound_take_photo");
        AudioManager.Instance.PlaySound("sound_explode");
        // Read after the drop, so both effects are placed from the position the print reports
        // then.
        var pp = print.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(pp.X, pp.Y + 0.4f, pp.Z - 0.0004f), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(pp.X, pp.Y + 0.2f, pp.Z - 0.0004f), 3f);
        return print;
    }

    /// <summary>The camera stops drawing into its picture, and the picture is freed with the camera.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Detached before the release, so the camera is not left pointing at a freed target.
        if (myCamera != null) myCamera.Target = null;
        texture?.Release();
    }
}
