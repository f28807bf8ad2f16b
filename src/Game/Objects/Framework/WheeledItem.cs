using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Framework;

/// <summary>An object on two wheels ("LeftTyre" and "RightTyre" of its model) that roll while it is dragged.</summary>
public abstract class WheeledItem : BaseItem
{
    public const float ROLL_SPEED = 180f;

    public SceneNode? leftTyre;
    public SceneNode? rightTyre;
    public float angle;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        leftTyre = FindChild(model, "LeftTyre");
        rightTyre = FindChild(model, "RightTyre");
    }

    /// <summary>While dragged both wheels turn on together; the angle stays within one turn.</summary>
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isDrag) return;
        angle = (angle - ROLL_SPEED * Clock.FrameTime) % 360f;
        ZKTransform.SetLocalRotationZ(leftTyre, angle);
        ZKTransform.SetLocalRotationZ(rightTyre, angle);
    }
}
