using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>The user-interface canvas, its camera and layer, the registered screens, scene hiding and user-interface hit tests.</summary>
public sealed class UIManager : Singleton<UIManager>
{
    public readonly SceneNode? canvas;
    /// <summary>Parent of every screen instance.</summary>
    public readonly SceneNode? uiLayer;
    public readonly Camera? uiCamera;
    public Camera? camera;
    public readonly EventSystem? evtSystem;
    public readonly GraphicRaycaster? graphicRaycaster;
    /// <summary>Registered screens, most recently shown last.</summary>
    public readonly List<IUIView> views = new();
    public PointerEvent? eventData;
    public List<RaycastResult> resultList = new();

    public UIManager()
    {
        canvas = World.Find("Canvas");
        if (canvas?.Get<RectNode>() is { } rect) rect.AnchoredPosition = new Vec2(-20, 5);
        uiCamera = canvas?.Find("UICamera")?.Get<Camera>();
        uiLayer = canvas?.Find("UILayer");
        graphicRaycaster = canvas?.Get<GraphicRaycaster>();
        evtSystem = World.Find("EventSystem")?.Get<EventSystem>();
    }

    public void AddView(IUIView? view)
    {
        if (view == null) return;
        views.Remove(view);
        views.Add(view);
        CheckIsHideScene();
    }

    public void RemoveView(IUIView? view)
    {
        if (view != null) views.Remove(view);
    }

    public void CloseView(IUIView? view) => CheckIsHideScene();

    public void OpenView(IUIView? view) => CheckIsHideScene();

    /// <summary>An open screen that hides the scene cuts the camera's far clip so the place is not drawn.</summary>
    public void CheckIsHideScene()
    {
        foreach (var v in views)
        {
            if (v.isHideScene && v.IsOpen)
            {
                CameraManager.Instance.SetCameraFar(CameraManager.HIDE_SCENE_FAR);
                return;
            }
        }
        CameraManager.Instance.SetCameraFar(0);
    }

    public bool IsPointerOverUI(Vec3 pos) => GetRaycastObjects(pos).Count > 0;

    /// <summary>The canvas's graphics under the screen point (pixels, y up), front-most first.</summary>
    public List<RaycastResult> GetRaycastObjects(Vec3 pos)
    {
        var at = new Vec2(pos.X, pos.Y);
        eventData = new PointerEvent { Position = at, PressPosition = at };
        resultList = new List<RaycastResult>();
        graphicRaycaster?.Raycast(at, resultList);
        return resultList;
    }

    /// <summary>A screen point in the canvas's own units.</summary>
    public Vec2 SceneToUIPoint(Vec3 point)
    {
        var c = canvas?.Get<Canvas>();
        return c?.ScreenToCanvas(new Vec2(point.X, point.Y)) ?? new Vec2(point.X, point.Y);
    }
}
