/*
 * Turns a running time into a piecewise linear factor and sets the node's z rotation to angle
 * times that factor on every late frame.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>Rocks the node about z: twice between +0.2 and −0.2 times <see cref="angle"/> every 1.6 units of time, without pause.</summary>
public sealed class ShakeObject : Behaviour
{
    public float speed = 1f;
    public float angle = 30f;
    public float time;

    protected override void OnLateFrame()
    {
        time += Clock.FrameTime * speed;
        float f;
        // Neighbouring pieces meet at their limits, so the rotation does not jump: with angle 30,
        // time 0.2 gives 6 degrees and 0.6 gives −6.
        if (time < 0.2f) f = time;
        else if (time < 0.6f) f = 0.4f - time;
        else if (time < 1.0f) f = time - 0.8f;
        else if (time < 1.4f) f = 1.2f - time;
        else if (time < 1.6f) f = time - 1.6f;
        else
        {
            f = 0;
            time = 0;
        }
        Node.RotationZ = angle * f;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (ShakeObject)source;
        speed = s.speed;
        angle = s.angle;
        time = s.time;
    }
}
