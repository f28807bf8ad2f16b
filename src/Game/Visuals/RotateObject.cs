using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>Spins the node about z at <see cref="speed"/> degrees a second (clockwise when <see cref="isLeft"/>).</summary>
public sealed class RotateObject : Behaviour
{
    public float curRoration;
    public bool isLeft;
    public float speed = 5f;

    protected override void OnLateFrame()
    {
        var d = speed * Clock.FrameTime;
        curRoration += isLeft ? -d : d;
        Node.RotationZ = curRoration;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (RotateObject)source;
        curRoration = s.curRoration;
        isLeft = s.isLeft;
        speed = s.speed;
    }
}
