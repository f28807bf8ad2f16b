/*
 * Rocks the head of a tool while it is dragged. TouchDown restarts the swing from the middle, each
 * late frame of the drag moves it on, and TouchUp sets the head straight again.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Cars;

/// <summary>A hand tool whose head ("Tool") rocks between -15 and 15 degrees while it is dragged, a full swing a second.</summary>
public class CarToolItem : BaseItem
{
    public SceneNode? tool;
    public float counter;
    public bool isAdd;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        tool = FindChild(model, "Tool");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isDrag || tool == null) return;
        // counter runs between -1 and 1 at 4 a second, so there and back is 4 units, or 1 s; from
        // the middle, 15 degrees is reached in 0.25 s.
        counter += (isAdd ? 4f : -4f) * Clock.FrameTime;
        if (counter >= 1f) { counter = 1f; isAdd = false; }
        else if (counter <= -1f) { counter = -1f; isAdd = true; }
        tool.LocalEuler = new Vec3(0f, 0f, counter * 15f);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        counter = 0f;
        isAdd = true;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (tool != null) tool.LocalEuler = Vec3.Zero;
    }
}
