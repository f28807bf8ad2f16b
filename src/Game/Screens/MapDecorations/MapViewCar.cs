/*
 * Drives one car along a lane from the state that InitCar sets. MapViewCarManager adds this
 * behaviour to a copied template and must call InitCar before the car's first frame, because
 * OnFirstFrame applies the lane, facing and position chosen there. OnFrame then advances the car
 * until it passes its end, where it asks the manager to remove it.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>One car of the town map's road: drives its lane to the far end, turning its tyres, and is then removed.</summary>
public sealed class MapViewCar : Behaviour
{
    public const float MIN_X = -2200f;
    public const float MAX_X = 1500f;
    public const float MIN_Y = 542f;
    public const float MAX_Y = 600f;

    readonly float minX = MIN_X;
    readonly float maxX = MAX_X;
    readonly float minY = MIN_Y;
    readonly float maxY = MAX_Y;
    bool moveRight;
    bool isTop;
    float curX;
    float curY;
    float speed;
    float angle;
    SceneNode? parent;
    MapViewCarManager? manager;
    SceneNode? leftTyre;
    SceneNode? rightTyre;

    public float CurX => curX;
    public float CurY => curY;
    public float Speed => speed;
    public bool IsTop => isTop;
    public bool MoveRight => moveRight;

    public void InitCar(MapViewCarManager manager, bool isTop, bool isRandomPosition, SceneNode? parent)
    {
        this.manager = manager;
        this.isTop = isTop;
        this.parent = parent;
        if (isTop)
        {
            curY = maxY;
            curX = minX;
            moveRight = true;
        }
        else
        {
            curY = minY;
            curX = maxX;
            moveRight = false;
        }
        var random = EngineContext.Current.Services.Random;
        // Replaces the lane's starting end with any point along it, so the road is already
        // populated when the map opens.
        if (isRandomPosition) curX = random.Range(minX, maxX);
        // The lane is 3700 units long, so a crossing takes about 53 s at speed 70 and about 27 s
        // at 139.
        speed = random.Range(70, 139);
    }

    /// <summary>Sets the speed (tests and tools).</summary>
    public void SetSpeed(float value) => speed = value;

    protected override void OnFirstFrame()
    {
        if (parent != null && Node.Parent != parent) Node.SetParent(parent, keepWorld: true);
        // The negative x scale mirrors the picture for the lane that drives right.
        Node.LocalScale = isTop ? new Vec3(-1, 1, 1) : Vec3.One;
        leftTyre = Node.FindDeep("LeftTyre");
        rightTyre = Node.FindDeep("RightTyre");
        RectTransform.SetAnchored(Node, curX, curY);
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        if (moveRight)
        {
            curX += speed * dt;
            // Returns at once, since RemoveCar destroys this car's node and the lines below would
            // still write to it.
            if (curX > maxX) { manager?.RemoveCar(isTop, this); return; }
        }
        else
        {
            curX -= speed * dt;
            if (curX < minX) { manager?.RemoveCar(isTop, this); return; }
        }
        RectTransform.SetAnchored(Node, curX, curY);
        // One degree for each unit driven, so 360 units make a full turn of the tyres.
        angle += speed * dt;
        var a = isTop ? -angle : angle;
        ZKTransform.SetLocalRotationZ(leftTyre, a);
        ZKTransform.SetLocalRotationZ(rightTyre, a);
    }
}
