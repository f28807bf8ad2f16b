/*
 * Runs a two-stage farewell that PlayDestoryAnim starts and OnFrame carries on until the node
 * destroys itself, first asking the game for a sparkle at the box's position.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>A germ of monitor game 1: tapped, it rises for 0.5 s, then spins and fades for 2 s and is gone.</summary>
public sealed class GermObject : Behaviour
{
    public Game1Component? clr;
    public SceneNode? box;
    public bool isPlayAnim;
    public int stage;
    /// <summary>
    /// Progress of the current stage from 0 to 1, not seconds: it grows by 2 a second in stage 0
    /// and by 0.5 a second in stage 1.
    /// </summary>
    public float timer;
    public float originalY;
    public float targetY;
    public float curAngle;
    public float curAlpha = 1f;
    SpriteView? sprite;

    public void PlayDestoryAnim()
    {
        if (isPlayAnim) return;
        originalY = Node.LocalPosition.Y;
        targetY = originalY + 1f;
        // Without its collider the germ can't be hit again while it plays.
        World.Destroy(Node.Get<BoxCollider>());
        sprite = Node.Get<SpriteView>();
        stage = 0;
        timer = 0f;
        isPlayAnim = true;
    }

    protected override void OnFrame()
    {
        if (!isPlayAnim) return;
        var dt = Clock.FrameTime;
        if (stage == 0)
        {
            timer += 2f * dt;
            // A quarter of a second in, timer is 0.5 and the germ is half a unit up.
            ZKTransform.SetLocalY(Node, originalY + (targetY - originalY) * MathF.Min(1f, timer));
            if (timer < 1f) return;
            stage = 1;
            timer = 0f;
            return;
        }
        timer += 0.5f * dt;
        // One turn a second, so about two turns before it is gone.
        curAngle += 360f * dt;
        ZKTransform.SetLocalRotationZ(Node, curAngle);
        ZKTransform.SetSpriteAlpha(sprite, curAlpha - timer);
        if (timer < 1f) return;
        isPlayAnim = false;
        if (box != null) clr?.PlayCompleteEfc(box.Position);
        World.Destroy(Node);
    }
}
