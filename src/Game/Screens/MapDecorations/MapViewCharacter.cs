using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>A waving figure of the town map: both arms swing once a second, and it blinks (the first time at once).</summary>
public sealed class MapViewCharacter : Behaviour
{
    SceneNode? leftHand;
    SceneNode? rightHand;
    float animTimer;
    EyeBlink? blink;

    public EyeBlink? Blink => blink;
    public SceneNode? LeftHand => leftHand;
    public SceneNode? RightHand => rightHand;

    protected override void OnCreated()
    {
        blink = new EyeBlink(Node.Find("Eye"), 0f);
        leftHand = Node.Find("LeftHand");
        rightHand = Node.Find("RightHand");
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        animTimer += dt;
        if (animTimer >= 1f) animTimer -= 1f;
        var p = animTimer <= 0.5f ? animTimer : 1f - animTimer;
        ZKTransform.SetLocalRotationZ(leftHand, 8f * p - 2f);
        ZKTransform.SetLocalRotationZ(rightHand, 36f * p - 9f);
        blink?.Step(dt);
    }
}
