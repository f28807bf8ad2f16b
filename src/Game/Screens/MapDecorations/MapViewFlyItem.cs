/*
 * Moves one node along two independent back-and-forth paths, one for x and one for y. OnFirstFrame
 * picks a random point inside the limits, and OnFrame advances both axes, turns each at its limit
 * and writes the position once. Crossing the full width takes about 19 s and the full height 2 s.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>
/// The plane over the town map: wanders to and fro between two x limits (mirroring itself only at the turns) while it
/// bobs between two heights.
/// </summary>
public sealed class MapViewFlyItem : Behaviour
{
    public const float MIN_X = -1350f;
    public const float MAX_X = 200f;
    public const float MIN_Y = 1400f;
    public const float MAX_Y = 1440f;

    float curX;
    float curY;
    float speedX = 80f;
    float speedY = 20f;
    /// <summary>
    /// False at the start, as is isUp, so the first move is towards MIN_X and MIN_Y.
    /// </summary>
    bool isMoveRight;
    bool isUp;

    public float CurX => curX;
    public float CurY => curY;
    public bool IsMoveRight => isMoveRight;

    protected override void OnFirstFrame()
    {
        var random = EngineContext.Current.Services.Random;
        curX = random.Range(MIN_X, MAX_X);
        curY = random.Range(MIN_Y, MAX_Y);
        RectTransform.SetAnchored(Node, curX, curY);
    }

    /// <summary>Places the plane (tests and tools).</summary>
    public void Place(float x, float y, bool moveRight)
    {
        // Takes effect on the next frame. The mirroring is left alone, so the picture keeps its
        // facing until the next turn.
        curX = x;
        curY = y;
        isMoveRight = moveRight;
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        if (isMoveRight)
        {
            curX += speedX * dt;
            if (curX >= MAX_X)
            {
                // Set back to the limit so that a long frame cannot carry it outside.
                curX = MAX_X;
                isMoveRight = false;
                // Scale 1 goes with moving left and -1 with moving right; it is written at the
                // turn, not on every frame.
                ZKTransform.SetLocalScaleX(Node, 1f);
            }
        }
        else
        {
            curX -= speedX * dt;
            if (curX <= MIN_X)
            {
                curX = MIN_X;
                isMoveRight = true;
                ZKTransform.SetLocalScaleX(Node, -1f);
            }
        }
        if (isUp)
        {
            curY += speedY * dt;
            if (curY >= MAX_Y) { curY = MAX_Y; isUp = false; }
        }
        else
        {
            curY -= speedY * dt;
            if (curY <= MIN_Y) { curY = MIN_Y; isUp = true; }
        }
        RectTransform.SetAnchored(Node, curX, curY);
    }
}
