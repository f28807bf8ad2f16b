/*
 * Turns the finger's movement round a wheel into wheel rotation, pointer swing and liquid colour.
 * Touch moves set targetVal; OnLateFrame turns the wheel toward it at a limited speed and calls
 * Turning in frames where it really turned. Turning swings the pointer and blends the colour,
 * using difVal as the measure of effort. In other frames the pointer drifts back to zero and the
 * colour stays as it is.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Water;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Power;

/// <summary>
/// A hand-cranked dynamo: the finger turns its "Wheel" by moving round it; while the wheel turns the "Pointer" swings
/// and the "Liquid" runs through six colours, and a cup filling at its outlet takes the colour the liquid shows.
/// Nothing of it is kept: every visit it starts at rest with the first colour.
/// </summary>
public class DynamoItem : WaterDispenserItem
{
    public const int MIN_ANGLE = -60;
    public const int MAX_ANGLE = 60;
    /// <summary>Degrees per second the wheel turns toward its target at most.</summary>
    const float WHEEL_SPEED = 360f;
    const float POINTER_REST_SPEED = 30f;

    public SceneNode? wheel, pointer;
    public SpriteView? liquidSprite;
    public Vec2 angleDir = new(1f, 0f);
    public float touchAngle, lastTouchAngle;
    /// <summary>
    /// curVal and targetVal are wheel angles in degrees; difVal is how far the wheel turned in the
    /// last frame, without sign.
    /// </summary>
    public float curVal, targetVal, difVal;
    public float curPointerAngle;
    public bool pointerMoveLeft;
    public float pointerTimer, waitTimer;
    public float liquidTimer;
    public int liquidColorIndex;

    public readonly Rgba32[] colors =
    [
        new(82, 220, 180, 255),
        new(255, 151, 57, 255),
        new(197, 176, 255, 255),
        new(45, 170, 173, 255),
        new(255, 223, 87, 255),
        new(227, 81, 82, 255),
    ];

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        wheel = FindChild(model, "Wheel");
        pointer = FindChild(model, "Pointer");
        liquidSprite = FindChild(model, "Liquid")?.Get<SpriteView>();
        // Gives the water the starting colour here, because Turning repaints it only once the
        // wheel moves.
        if (liquidSprite != null && waterSprite != null) waterSprite.Color = liquidSprite.Color;
    }

    /// <summary>The finger's angle round the wheel, 0..360 counter-clockwise from the right.</summary>
    public float CalAngle(float x, float y)
    {
        var c = wheel?.Position ?? GetPosition();
        var v = new Vec2(x - c.X, y - c.Y);
        var angle = 0f;
        if (v.LengthSquared() > 0f)
        {
            var cos = Math.Clamp(Vec2.Dot(Vec2.Normalize(angleDir), Vec2.Normalize(v)), -1f, 1f);
            angle = MathF.Acos(cos) * 180f / MathF.PI;
        }
        // Acos gives 0..180 and cannot tell above from below, so points below the centre are
        // mirrored: a finger straight down measures 90 and becomes 270.
        return y < c.Y ? 360f - angle : angle;
    }

    public void SetWheelAngle(float angle)
    {
        curVal = angle;
        ZKTransform.SetLocalRotationZ(wheel, angle);
    }

    public void SetPointerAngle(float val)
    {
        curPointerAngle = val;
        ZKTransform.SetLocalRotationZ(pointer, val);
    }

    public void ResetParam()
    {
        pointerTimer = 0f;
        waitTimer = Node.Context.Services.Random.Range(0.8f, 1.5f);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Taking the start angle here means the first move counts from where the finger landed, so
        // the wheel does not jump to the finger.
        lastTouchAngle = CalAngle(touchEventData.curPos.X, touchEventData.curPos.Y);
        ResetParam();
        PlayDragEffect(-0.0004f, 0);
        PlayDragSound();
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        touchAngle = CalAngle(touchEventData.curPos.X, touchEventData.curPos.Y);
        // Adds the finger's change of angle to where the wheel stands now, not to the old target,
        // so a turn the wheel has not yet caught up with is dropped.
        targetVal = WheelLocalAngle() + touchAngle - lastTouchAngle;
        lastTouchAngle = touchAngle;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        StopDragEffect();
        StopDragSound();
    }

    float WheelLocalAngle()
    {
        var z = wheel?.LocalEuler.Z ?? curVal;
        // The remainder keeps its sign in C#, so -30 stays -30 here and becomes 330 below.
        z %= 360f;
        return z < 0f ? z + 360f : z;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var dt = Clock.FrameTime;
        if (curVal != targetVal)
        {
            var before = curVal;
            var diff = DeltaAngle(curVal, targetVal);
            var step = WHEEL_SPEED * dt;
            // The last step lands exactly on targetVal, which lets the float comparison above end
            // the turn. A target a whole number of turns away gives a diff of 0: the value is
            // taken over but does not count as turning.
            var next = MathF.Abs(diff) <= step ? targetVal : curVal + MathF.Sign(diff) * step;
            SetWheelAngle(next);
            difVal = MathF.Abs(DeltaAngle(before, next));
            if (difVal > 0f)
            {
                Turning(dt);
                return;
            }
        }
        else difVal = 0f;

        if (curPointerAngle != 0f)
        {
            var s = POINTER_REST_SPEED * dt;
            SetPointerAngle(MathF.Abs(curPointerAngle) <= s ? 0f : curPointerAngle - MathF.Sign(curPointerAngle) * s);
        }
    }

    void Turning(float dt)
    {
        pointerTimer += dt;
        // The swing reverses when the random wait runs out, not when the pointer reaches a limit;
        // until then it stays pressed against -60 or 60.
        if (pointerTimer > waitTimer)
        {
            ResetParam();
            pointerMoveLeft = !pointerMoveLeft;
        }
        // A turn of 3 degrees in this frame swings the pointer at 30 degrees per second; 5 or more
        // gives the full 50.
        var step = Math.Clamp(difVal * 10f, 0f, 50f) * dt;
        SetPointerAngle(Math.Clamp(pointerMoveLeft ? curPointerAngle - step : curPointerAngle + step, MIN_ANGLE, MAX_ANGLE));

        // From 5 degrees a frame upward the timer gains 0.5 per second, so a colour change takes
        // at least 2 s.
        liquidTimer += dt * Math.Clamp(difVal, 0f, 5f) / 10f;
        var from = GetStartColor();
        var to = GetEndColor();
        var color = Blend(from, to, MathF.Min(liquidTimer, 1f));
        if (liquidSprite != null) liquidSprite.Color = color.ToColorF();
        if (waterSprite != null) waterSprite.Color = color.ToColorF();
        if (liquidTimer >= 1f)
        {
            liquidTimer = 0f;
            // This can step to 6, one past the last colour. GetStartColor wraps it back to 0, so
            // Turning has to call that before GetEndColor.
            liquidColorIndex++;
        }
    }

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in -180..180.</summary>
    static float DeltaAngle(float from, float to)
    {
        // From 350 to 10 the plain difference is -340, which becomes a turn of +20 across zero
        // instead of nearly a full turn back.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    static Rgba32 Blend(Rgba32 a, Rgba32 b, float t) => new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    /// <summary>
    /// The difference is an int and may be negative, so a channel can fall as well as rise: 220 to
    /// 151 at t = 0.5 gives 185.5, rounded to 186.
    /// </summary>
    static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0f, 255f);

    public Rgba32 GetStartColor()
    {
        if (liquidColorIndex >= colors.Length) liquidColorIndex = 0;
        return colors[liquidColorIndex];
    }

    public Rgba32 GetEndColor() => liquidColorIndex >= colors.Length - 1 ? colors[0] : colors[liquidColorIndex + 1];

    public override Rgba32 GetBodyColor()
    {
        if (liquidSprite == null) return base.GetBodyColor();
        var c = liquidSprite.Color;
        return new Rgba32(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
