using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>
/// The orthographic main camera, its horizontal scroll range over the place and the camera-position event. The view's
/// sizes follow the window: after a resize they are recomputed and the place's right border is kept.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public const float CAMERA_Z = -6f;
    public const float CAMERA_FAR = 15f;
    /// <summary>Half the view height in world units; the view shows 10.24 units.</summary>
    public const float ORTHO_SIZE = 5.12f;
    /// <summary>The far clip distance that hides the place behind a full screen.</summary>
    public const float HIDE_SCENE_FAR = 0.1f;

    public readonly Camera? camera;
    public readonly SceneNode? cameraTrans;
    public float maxX;
    public float wSize;
    public float pixelWSize;
    public float whScale;

    /// <summary>The place's right border as last given to <see cref="SetBorder"/>; kept so a resize can recompute <see cref="maxX"/>.</summary>
    float border = float.NaN;
    int screenWidth;
    int screenHeight;
    /// <summary>Where the camera would be when the scene has none.</summary>
    Vec3 position = new(0, ORTHO_SIZE, CAMERA_Z);

    public CameraManager()
    {
        camera = EngineContext.Current.MainCamera;
        if (camera == null)
        {
            Trace.LogError("请设置主相机对象");
        }
        else
        {
            cameraTrans = camera.Node;
            camera.OrthoSize = ORTHO_SIZE;
            camera.FarClip = CAMERA_FAR;
            position = cameraTrans.Position;
        }
        RefreshScreen();
    }

    /// <summary>Recomputes the view's sizes when the window changed since the last call; true when it did.</summary>
    public bool RefreshScreen()
    {
        var info = EngineContext.Current.Services.SystemInfo;
        if (info.ScreenWidth == screenWidth && info.ScreenHeight == screenHeight) return false;
        screenWidth = Math.Max(1, info.ScreenWidth);
        screenHeight = Math.Max(1, info.ScreenHeight);
        whScale = (float)screenWidth / screenHeight;
        wSize = whScale * ORTHO_SIZE;
        pixelWSize = wSize * 2f / screenWidth;
        if (!float.IsNaN(border)) maxX = border - wSize;
        return true;
    }

    /// <summary>The right border of the place: the camera's largest x is that minus half the view's width.</summary>
    public void SetBorder(float maxX)
    {
        RefreshScreen();
        border = maxX;
        this.maxX = maxX - wSize;
    }

    public void ResetPosition()
    {
        RefreshScreen();
        SetPosition(wSize, ORTHO_SIZE);
    }

    public void SetPosition(float x, float y)
    {
        position = new Vec3(x, y, CAMERA_Z);
        if (cameraTrans != null) cameraTrans.Position = position;
        Fire(new BaseEvent(GameEvent.CAMERA_POS_CHANGED, ScrollShare(x)));
    }

    /// <summary>The camera's share of the scroll range, 0 at the left limit and 1 at the right; 0 when the place is no wider than the view.</summary>
    float ScrollShare(float x)
    {
        var range = maxX - wSize;
        return range > 0f ? (x - wSize) / range : 0f;
    }

    public void SetPositionX(float x) => SetPosition(CalculateX(x), GetPosition().Y);

    public void SetPositionY(float y) => SetPosition(GetPosition().X, y);

    /// <summary>Clamps x to the scroll range; the lower limit is tested first, so a range below <see cref="wSize"/> gives <see cref="maxX"/>.</summary>
    public float CalculateX(float x)
    {
        RefreshScreen();
        if (x < wSize) return wSize;
        if (x > maxX) return maxX;
        return x;
    }

    public Vec3 GetPosition() => cameraTrans?.Position ?? position;

    public bool InCamera(Vec3 pos, float errVal)
    {
        RefreshScreen();
        var x = GetPosition().X;
        return pos.X > x - wSize - errVal && pos.X < x + wSize + errVal;
    }

    public void SetCameraFar(float val)
    {
        if (camera != null) camera.FarClip = val > 0 ? val : CAMERA_FAR;
    }
}
