using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>
/// The cable car over the town map: shuttles between two x limits, waits 2 to 4 s at each end, and its hanger pole
/// sways while the cabin hangs below the pole's point. It acts where the template carries it.
/// </summary>
public sealed class MapViewCableCar : Behaviour
{
    public const float MIN_X = 1440f;
    public const float MAX_X = 2420f;
    public const float MAX_ANGLE = 8f;
    /// <summary>Where the cabin hangs from the pole's point: (-0.003, -0.72) scene units at 100 canvas units each, in the cabin's parent space.</summary>
    public static readonly Vec2 BODY_OFFSET = new(-0.3f, -72f);

    float curX;
    float defaultY;
    bool moveLeft;
    float speed = 50f;
    bool isDown;
    float angle;
    float waitTimer;
    SceneNode? pole;
    SceneNode? polePoint;
    SceneNode? body;

    public float CurX => curX;
    public float WaitTimer => waitTimer;
    public float Angle => angle;
    public bool MoveLeft => moveLeft;

    protected override void OnCreated()
    {
        var p = RectTransform.GetAnchored(Node);
        curX = p.X;
        defaultY = p.Y;
        pole = Node.Find("Pole1/Pole2");
        polePoint = pole?.Find("Point");
        body = Node.Find("Body");
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        if (waitTimer > 0f)
        {
            waitTimer -= dt;
            return;
        }
        if (!moveLeft)
        {
            curX += speed * dt;
            if (curX >= MAX_X) Arrive(MAX_X);
        }
        else
        {
            curX -= speed * dt;
            if (curX <= MIN_X) Arrive(MIN_X);
        }
        RectTransform.SetAnchored(Node, curX, defaultY);

        if (isDown)
        {
            angle += 10f * dt;
            if (angle >= MAX_ANGLE) { angle = MAX_ANGLE; isDown = false; }
        }
        else
        {
            angle -= 10f * dt;
            if (angle <= 0f) { angle = 0f; isDown = true; }
        }
        ZKTransform.SetLocalRotationZ(pole, angle);

        if (body != null && polePoint != null && body.Parent is { } holder)
        {
            var at = holder.InverseTransformPoint(polePoint.Position);
            body.LocalPosition = new Vec3(at.X + BODY_OFFSET.X, at.Y + BODY_OFFSET.Y, body.LocalPosition.Z);
        }
    }

    void Arrive(float end)
    {
        curX = end;
        waitTimer = EngineContext.Current.Services.Random.Range(2, 4);
        moveLeft = !moveLeft;
    }
}
