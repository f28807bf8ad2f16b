using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Places;

/// <summary>The touch state of one finger, handed to every touch operation of an object.</summary>
public sealed class TouchEventData
{
    /// <summary>The object this finger holds; null for none.</summary>
    public BaseItem? selectItem;
    public readonly int fingerId;
    public bool isClickUI;
    /// <summary>The touch began over the drawer's area, or the held character has not left it yet.</summary>
    public bool inSBArea;
    public bool isClickSBBtn;
    public bool canClrCameraMove;
    /// <summary>World position, updated on down, move and up.</summary>
    public Vec2 curPos;
    /// <summary>Screen pixels at the last drag step of the camera or the drawer.</summary>
    public Vec2 lastTouchPos;

    public TouchEventData(int fingerId) => this.fingerId = fingerId;

    public void Init(bool isClickUI)
    {
        selectItem = null;
        inSBArea = false;
        isClickSBBtn = false;
        canClrCameraMove = false;
        this.isClickUI = isClickUI;
    }
}
