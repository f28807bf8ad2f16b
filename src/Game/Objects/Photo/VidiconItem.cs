using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// A video camera on a rail. Its camera draws the place into a 520 x 270 picture shown on its own preview ("Plane")
/// and on its screen (the live item whose kind is the first field of scriptParams); a tap switches both on or off,
/// and a finger slides it along the rail (scriptParams fields two and three, world x).
/// </summary>
public class VidiconItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }

    public const float CAMERA_Z = -0.8f;

    public State state;
    public RenderTarget? texture;
    public Camera? myCamera;
    public VidiconDisplayerItem? displayer;
    public SceneNode? plane;
    public bool canMove;
    public float minX;
    public float maxX;
    public float lastTouchX;
    public string? displayerId;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        myCamera = FindChild(model, "Camera")?.Get<Camera>();
        UpdateCameraZ();
        texture = new RenderTarget(520, 270, "vidicon_view_" + data.index);
        if (myCamera != null) myCamera.Target = texture;
        plane = FindChild(model, "Plane");
        plane?.Get<SpriteView>()?.Material.SetTexture(Material.MainTexProperty, texture.Texture);
        state = data.state == (int)State.Close ? State.Close : State.Open;
        ReadRail(itemData.scriptParams);
        if (canMove)
        {
            // A new camera (nothing saved) starts where it was laid out, kept on the rail.
            var saved = data.floatParam1 != 0f ? data.floatParam1 : data.x;
            data.x = Math.Clamp(saved, minX, maxX);
        }
    }

    /// <summary>"screen id,min x,max x"; with fewer fields or numbers that cannot be read the camera stays put.</summary>
    void ReadRail(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        var parts = text.Split(',');
        displayerId = parts[0].Trim();
        if (parts.Length == 3
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lo)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var hi)
            && float.IsFinite(lo) && float.IsFinite(hi) && lo <= hi)
        {
            (minX, maxX, canMove) = (lo, hi, true);
            return;
        }
        Trace.LogError("摄像机轨道配置错误：" + itemData.id + " " + text);
    }

    public void UpdateCameraZ() => ZKTransform.SetZ(myCamera?.Node, CAMERA_Z);

    public VidiconDisplayerItem? GetDisplayer()
    {
        if (Exists(displayer)) return displayer;
        displayer = null;
        if (string.IsNullOrEmpty(displayerId)) return null;
        displayer = Scene.Instance.GetItemById(displayerId) as VidiconDisplayerItem;
        return displayer;
    }

    public override void ResetState()
    {
        base.ResetState();
        if (canMove) SetPositionX(Math.Clamp(GetPosition().X, minX, maxX));
        GetDisplayer()?.SetTexture(texture);
        // Applied with or without a screen, so the preview matches a saved Close.
        SetState((int)state);
    }

    public void SetState(int val)
    {
        state = val == (int)State.Close ? State.Close : State.Open;
        var open = state == State.Open;
        plane?.SetActive(open);
        GetDisplayer()?.SetState(open);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        lastTouchX = touchEventData.curPos.X;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        if (!canMove) return;
        var x = touchEventData.curPos.X;
        SetPositionX(Math.Clamp(GetPosition().X + (x - lastTouchX), minX, maxX));
        lastTouchX = x;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound("sound_btn_1");
        SetState(state == State.Open ? (int)State.Close : (int)State.Open);
    }

    public override void UpdateFrontDepth()
    {
        base.UpdateFrontDepth();
        UpdateCameraZ();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
        obj[A.FLOAT_PARAM_1] = R.Text5(GetPosition().X);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (myCamera != null) myCamera.Target = null;
        texture?.Release();
    }
}
