/*
 * Runs a one-shot sprite effect as a small state machine in OnLateFrame, with stage choosing
 * between fading in, moving and fading out. Callers fill the path with SetPoints and then call
 * PlayAnim, which resets the state and puts the node on the first point. When the fade-out ends,
 * the node is destroyed, so the effect cannot be replayed on it.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>A sprite that fades in at the first point, travels along the points, fades out at the last and destroys its node.</summary>
public sealed class MoveAnimAObject : Behaviour
{
    public List<Vec3> points = new();
    public float speed = 1f;
    public float step;
    public bool isPlay;
    /// <summary>0 fade in, 1 move, 2 fade out, 3 done.</summary>
    public int stage;
    public int curPointIndex;
    public float curAlpha;
    public SpriteView? spriteRender;

    protected override void OnCreated() => spriteRender = Node.Get<SpriteView>();

    public void SetPoints(IEnumerable<Vec3> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
    }

    /// <summary>Needs at least two points and a sprite renderer; otherwise nothing happens.</summary>
    public void PlayAnim()
    {
        spriteRender ??= Node.Get<SpriteView>();
        if (points.Count < 2 || spriteRender == null) return;
        isPlay = true;
        stage = 0;
        // Index 0 is the starting place, so the first target is the second point.
        curPointIndex = 1;
        SetSpriteAlpha(0);
        Node.LocalPosition = points[0];
    }

    public void SetSpriteAlpha(float alpha)
    {
        curAlpha = alpha;
        if (spriteRender != null) spriteRender.Color = new ColorF(1, 1, 1, alpha);
    }

    public void DestroySelf() => World.Destroy(Node);

    protected override void OnLateFrame()
    {
        if (!isPlay) return;
        var dt = Clock.FrameTime;
        switch (stage)
        {
            case 0:
                // Alpha changes by 1 per second, so each fade lasts about a second whatever speed
                // is.
                SetSpriteAlpha(Math.Min(1f, curAlpha + dt));
                if (curAlpha >= 1f) stage = 1;
                break;
            case 1:
                step = speed * dt;
                var here = Node.LocalPosition;
                var target = points[curPointIndex];
                // Both depths are flattened so that only x and y count; the node's z is therefore
                // 0 once it moves.
                here.Z = 0;
                target.Z = 0;
                var next = MoveTowards(here, target, step);
                Node.LocalPosition = next;
                // The exact comparison works because MoveTowards returns the target itself on
                // arrival. At most one point is reached per frame, and any distance left over is
                // dropped.
                if (next == target && ++curPointIndex >= points.Count) stage = 2;
                break;
            case 2:
                SetSpriteAlpha(Math.Max(0f, curAlpha - dt));
                if (curAlpha <= 0f)
                {
                    stage = 3;
                    isPlay = false;
                    DestroySelf();
                }
                break;
        }
    }

    static Vec3 MoveTowards(Vec3 from, Vec3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        // From (0,0) to (3,4) with a step of 1 this gives (0.6,0.8); the zero-length test prevents
        // a division by zero.
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (MoveAnimAObject)source;
        // A list of its own keeps SetPoints on one component from changing the other's path.
        points = new List<Vec3>(s.points);
        speed = s.speed;
        step = s.step;
        isPlay = s.isPlay;
        stage = s.stage;
        curPointIndex = s.curPointIndex;
        curAlpha = s.curAlpha;
    }
}
