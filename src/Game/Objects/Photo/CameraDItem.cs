using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Home;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// A photo camera: its viewfinder ("Plane") shows the place live through the camera on "Camera", and a tap on the
/// shutter ("BtnTakePhoto") prints a photo of what the viewfinder shows, while fewer than createAmount prints exist.
/// The view never leaves the place: x from 0 to the place's border, y from 0 to 10.24.
/// </summary>
public class CameraDItem : BaseItem
{
    public const float CAMERA_Z = -0.7f;

    public RenderTarget? texture;
    public Camera? myCamera;
    public SceneNode? myCameraTrans;
    public int textureW = 150;
    public int textureH = 100;
    public float cameraHalfH;
    public float cameraHalfW;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY = 10.24f;
    public Vec2 originalCameraPos;
    public Vec2 lastPosition;
    public SceneNode? btnTakePhoto;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        myCameraTrans = FindChild(model, "Camera");
        myCamera = myCameraTrans?.Get<Camera>();
        if (myCameraTrans != null)
        {
            ZKTransform.SetZ(myCameraTrans, CAMERA_Z);
            var lp = myCameraTrans.LocalPosition;
            originalCameraPos = new Vec2(lp.X, lp.Y);
        }
        texture = new RenderTarget(textureW, textureH, "camera_view_" + data.index);
        if (myCamera != null)
        {
            myCamera.Target = texture;
            cameraHalfH = myCamera.OrthoSize;
            cameraHalfW = cameraHalfH * textureW / textureH;
        }
        FindChild(model, "Plane")?.Get<SpriteView>()?.Material.SetTexture(Material.MainTexProperty, texture.Texture);
        btnTakePhoto = FindChild(model, "BtnTakePhoto");
        if (btnTakePhoto != null) btnTakePhoto.Layer = LayerConst.CAMERA_CULL;
    }

    public override void ResetState()
    {
        base.ResetState();
        maxX = Scene.Instance.GetMapBorder();
        CheckCamera();
    }

    /// <summary>Aims the camera at its place in the model, kept inside the place.</summary>
    public void CheckCamera()
    {
        var p = GetPosition();
        lastPosition = new Vec2(p.X, p.Y);
        var cx = p.X + originalCameraPos.X;
        if (cx - cameraHalfW < minX) cx = minX + cameraHalfW;
        else if (cx + cameraHalfW > maxX) cx = maxX - cameraHalfW;
        var cy = p.Y + originalCameraPos.Y;
        if (cy - cameraHalfH < minY) cy = minY + cameraHalfH;
        else if (cy + cameraHalfH > maxY) cy = maxY - cameraHalfH;
        if (myCameraTrans == null) return;
        // The local offset is in the item's units: undo its scale (and facing) so the view lands where wanted.
        var s = Node.LossyScale;
        var sx = MathF.Abs(s.X) > 1e-6f ? s.X : 1f;
        var sy = MathF.Abs(s.Y) > 1e-6f ? s.Y : 1f;
        var mp = model?.LocalPosition ?? Vec3.Zero;
        myCameraTrans.LocalPosition = new Vec3((cx - p.X) / sx - mp.X, (cy - p.Y) / sy - mp.Y, CAMERA_Z);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (archiveData == null) return;
        var p = GetPosition();
        if (Vec2.DistanceSquared(new Vec2(p.X, p.Y), lastPosition) >= 1e-10f) CheckCamera();
    }

    bool HitsShutter(Vec2 at) => btnTakePhoto != null && BGWallItem.HitButton(at, btnTakePhoto, null, LayerConst.CAMERA_CULL) != null;

    public override void TouchDown(TouchEventData touchEventData)
    {
        if (HitsShutter(touchEventData.curPos))
        {
            isDrag = false;
            touchDownTime = Clock.RealTime;
            HomeItems.SetButtonDown(btnTakePhoto, true);
            return;
        }
        base.TouchDown(touchEventData);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        HomeItems.SetButtonDown(btnTakePhoto, false);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (!IsStatic() || !HitsShutter(touchEventData.curPos)) return;
        TakePhoto();
    }

    /// <summary>Prints a photo of the viewfinder's picture; null when none could be printed.</summary>
    public BaseItem? TakePhoto()
    {
        var d = itemData;
        if (archiveData!.createIndexs.Count >= d.createAmount)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return null;
        }
        if (d.createIds is not { Length: > 0 } ids) return null;
        var point = FindChild(model, "CreatePoint") ?? Node;
        var at = point.Position;
        var print = Scene.Instance.CreateItem(ids[Node.Context.Services.Random.RangeExclusive(0, ids.Length)], new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
        if (print == null) return null;
        AddCreateItem(print);
        if (print is ImageDataItem photo && texture != null)
        {
            // Read back once, at the moment of printing.
            var rgb = texture.ReadPixelsRgbBottomUp();
            var tex = Texture.FromRgbBottomUp(textureW, textureH, rgb, "photo_" + print.archiveData!.index);
            if (tex != null) photo.InitTexture(tex, rgb);
        }
        var mp = (model ?? Node).Position;
        print.DropDown(new Vec3(mp.X, mp.Y - 0.1f, print.GetPosition().Z), false);
        AudioManager.Instance.PlaySound("sound_take_photo");
        AudioManager.Instance.PlaySound("sound_explode");
        var pp = print.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(pp.X, pp.Y + 0.4f, pp.Z - 0.0004f), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(pp.X, pp.Y + 0.2f, pp.Z - 0.0004f), 3f);
        return print;
    }

    /// <summary>The render texture is freed with the camera.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (myCamera != null) myCamera.Target = null;
        texture?.Release();
    }
}
