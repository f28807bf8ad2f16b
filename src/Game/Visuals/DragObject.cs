using MapleLane.Engine;
using MapleLane.Engine.Input;

namespace MapleLane.Game.Visuals;

/// <summary>Lets the pointer drag a user-interface panel (its own node unless <see cref="targetObject"/> is set) within its parent.</summary>
public sealed class DragObject : Behaviour
{
    /// <summary>The pointer at the press, in the parent's local space.</summary>
    public Vec2 Local_Pointer_Position;
    /// <summary>The panel's local position at the press.</summary>
    public Vec3 Panel_Local_Position;
    public SceneNode? targetObject;
    public SceneNode? parentRectTransform;
    public SceneNode? targetRectTransform;
    public Vec2 localPointerPosition;
    public Vec3 offsetToOriginal;

    protected override void OnCreated()
    {
        targetObject ??= Node;
        parentRectTransform = targetObject.Parent;
        targetRectTransform = targetObject;
    }

    protected override void OnPress(PointerEvent e)
    {
        if (targetRectTransform == null) return;
        Panel_Local_Position = targetRectTransform.LocalPosition;
        ScreenToParent(e.Position, out Local_Pointer_Position);
        targetRectTransform.SetAsLastSibling();
    }

    protected override void OnDragMove(PointerEvent e)
    {
        if (targetRectTransform == null || !ScreenToParent(e.Position, out localPointerPosition)) return;
        offsetToOriginal = new Vec3(localPointerPosition - Local_Pointer_Position, 0);
        targetRectTransform.LocalPosition = new Vec3(
            Panel_Local_Position.X + offsetToOriginal.X,
            Panel_Local_Position.Y + offsetToOriginal.Y,
            targetRectTransform.LocalPosition.Z);
    }

    /// <summary>Through the main camera into the parent's space; false without a camera.</summary>
    bool ScreenToParent(Vec2 screen, out Vec2 local)
    {
        local = default;
        var ctx = Node.Context;
        var cam = ctx.MainCamera;
        if (cam == null) return false;
        var info = ctx.Services.SystemInfo;
        var world = cam.ScreenToWorld(screen, info.ScreenWidth, info.ScreenHeight);
        local = parentRectTransform != null ? parentRectTransform.InverseTransformPoint(world) : world;
        return true;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (DragObject)source;
        targetObject = s.targetObject;
    }
}
