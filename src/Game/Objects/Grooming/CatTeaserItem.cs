/*
 * Moves ballAngle between rightAngle and leftAngle in the late frames and writes it to the "Ball"
 * node. isDrag chooses between the swing, whose direction isMoveRight holds, and a one-way return
 * to rightAngle, where the updates stop.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Grooming;

/// <summary>A cat teaser: its ball swings from side to side while it is waved and sinks back when let go.</summary>
public sealed class CatTeaserItem : BaseItem
{
    public float leftAngle = 30f;
    public float rightAngle = -30f;
    /// <summary>
    /// In degrees per second: the 60 degrees from side to side take a third of a second.
    /// </summary>
    public float speed = 180f;
    public SceneNode? ball;
    public float ballAngle = -30f;
    public bool isMoveRight;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        ball = TemplateParts.Require(this, model, "Ball");
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // The ball rests at rightAngle, so a new swing has to start towards leftAngle.
        isMoveRight = false;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var step = speed * Clock.FrameTime;
        if (isDrag)
        {
            if (isMoveRight)
            {
                ballAngle -= step;
                if (ballAngle <= rightAngle) { ballAngle = rightAngle; isMoveRight = false; }
            }
            else
            {
                ballAngle += step;
                // Clamped before it turns, so a long frame cannot overshoot: 24 plus a step of 9
                // gives 30, not 33.
                if (ballAngle >= leftAngle) { ballAngle = leftAngle; isMoveRight = true; }
            }
        }
        else if (ballAngle != rightAngle) ballAngle = Math.Max(rightAngle, ballAngle - step);
        else return;
        if (ball != null) ball.LocalEuler = new Vec3(ball.LocalEuler.X, ball.LocalEuler.Y, ballAngle);
    }
}
