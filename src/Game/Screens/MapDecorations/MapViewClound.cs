using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>A cloud drifting left over the town map; past the left end it comes back at the right at a new height and speed.</summary>
public sealed class MapViewClound : Behaviour
{
    public const float MIN_X = -2200f;
    public const float MAX_X = 3020f;
    public const float MIN_Y = 1200f;
    public const float MAX_Y = 1500f;

    float curX;
    float curY;
    float speed;

    public float CurX => curX;
    public float CurY => curY;
    public float Speed => speed;

    protected override void OnFirstFrame()
    {
        NewParams();
        curX = EngineContext.Current.Services.Random.Range(MIN_X, MAX_X);
        RectTransform.SetAnchored(Node, curX, curY);
    }

    void NewParams()
    {
        var random = EngineContext.Current.Services.Random;
        curY = random.Range(MIN_Y, MAX_Y);
        curX = MAX_X;
        speed = random.Range(20, 39);
    }

    protected override void OnFrame()
    {
        curX -= speed * Clock.FrameTime;
        if (curX < MIN_X) NewParams();
        RectTransform.SetAnchored(Node, curX, curY);
    }

    /// <summary>Places the cloud (tests and tools).</summary>
    public void Place(float x, float s)
    {
        curX = x;
        speed = s;
    }
}
