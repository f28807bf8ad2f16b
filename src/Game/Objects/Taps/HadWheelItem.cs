/*
 * Turns both wheel nodes by one shared angle on each frame of a drag, and leaves them where they
 * stopped when the drag ends.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Scene;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Taps;

/// <summary>Its two wheels roll while it is dragged (a trolley, a toy car).</summary>
public class HadWheelItem : BaseItem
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

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isDrag) return;
        // A full turn takes 2 s. The remainder keeps its sign in C#, so the angle stays above -360
        // and at most 0: from -359, a step of 3 gives -362, which becomes -2. The next drag
        // continues from the stored angle, so the wheels do not jump.
        angle = (angle - ROLL_SPEED * Clock.FrameTime) % 360f;
        ZKTransform.SetLocalRotationZ(leftTyre, angle);
        ZKTransform.SetLocalRotationZ(rightTyre, angle);
    }
}
