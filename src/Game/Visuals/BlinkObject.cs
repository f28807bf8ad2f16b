/*
 * Physics steps drive a two-state cycle in which time counts down while waiting and up during a
 * blink, with isBlink choosing between them.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>Eyes: every 3 to 7 whole seconds the node's height closes to nothing and opens again, 0.2 s each way.</summary>
public sealed class BlinkObject : Behaviour
{
    public float time;
    public bool isBlink;

    float NextWait() => Node.Context.Services.Random.Range(3, 7);

    protected override void OnFirstFrame() => time = NextWait();

    protected override void OnPhysicsStep()
    {
        var dt = Clock.FixedStep;
        if (!isBlink)
        {
            time -= dt;
            if (time <= 0)
            {
                // Drops any overshoot below zero, so the blink is timed from its start.
                time = 0;
                isBlink = true;
            }
            return;
        }
        time += dt;
        // At time 0.05 the height is 0.75; at 0.3, reopening, it is 0.5.
        if (time < 0.2f) Node.LocalScale = new Vec3(1, (0.2f - time) / 0.2f, 1);
        else if (time < 0.4f) Node.LocalScale = new Vec3(1, (time - 0.2f) / 0.2f, 1);
        else
        {
            // The last opening step can stop short of full height, so it is set outright.
            Node.LocalScale = Vec3.One;
            isBlink = false;
            time = NextWait();
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (BlinkObject)source;
        time = s.time;
        isBlink = s.isBlink;
    }
}
