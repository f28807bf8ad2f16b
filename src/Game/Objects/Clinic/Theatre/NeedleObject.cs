using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>
/// A needle of monitor game 7: pulled 0.2 up out of its wound it comes out (the mark shrinks back, then both fade for
/// 1 s); let go early it sinks back in.
/// </summary>
public sealed class NeedleObject : Behaviour
{
    public const float TOTAL_Y = 0.2f;
    /// <summary>How fast a needle let go early sinks back, in units a second.</summary>
    public const float SINK_SPEED = 2f;

    public Game7Component? component;
    public SpriteView? sprite;
    public SceneNode? point;
    public SpriteView? pointSprite;
    public float startY, totalY = TOTAL_Y, targetY, curY, percent;
    public bool isTouch, isDestory, isPlayAnim;
    public float animTimer;
    public int animStage;

    protected override void OnCreated()
    {
        sprite = Node.Get<SpriteView>();
        point = Node.Parent?.Find("Point");
        pointSprite = point?.Find("Sprite")?.Get<SpriteView>();
        startY = curY = Node.LocalPosition.Y;
        targetY = startY + totalY;
    }

    public void IsTouch(bool val) => isTouch = val;

    /// <summary>The finger moved by (valX, valY) in the world while holding the needle: only the pull along its wound counts.</summary>
    public void AddProgress(float valX, float valY)
    {
        if (!isTouch || isDestory) return;
        var p = Node.Position;
        Node.Position = new Vec3(p.X + valX, p.Y + valY, p.Z);
        curY = Node.LocalPosition.Y;
        if (curY >= targetY)
        {
            curY = targetY;
            isTouch = false;
            PlayDestoryAnim();
            AudioManager.Instance.PlaySound("sound_embed");
        }
        else if (curY <= startY) curY = startY;
        SetY(curY);
    }

    public void SetY(float val)
    {
        curY = val;
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vec3(0f, curY, p.Z);
        percent = (curY - startY) / totalY;
        ZKTransform.SetLocalScaleY(point, percent * 2f + 1f);
    }

    public void PlayDestoryAnim()
    {
        if (isDestory) return;
        isDestory = true;
        isPlayAnim = true;
        animStage = 0;
        animTimer = 0f;
        World.Destroy(Node.Get<BoxCollider>());
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        if (!isTouch && !isDestory && curY > startY)
        {
            SetY(MathF.Max(startY, curY - SINK_SPEED * dt));
            return;
        }
        if (!isPlayAnim) return;
        if (animStage == 0)
        {
            animTimer += 8f * dt;
            ZKTransform.SetLocalScaleY(point, 3f + (1f - 3f) * MathF.Min(1f, animTimer));
            if (animTimer < 1f) return;
            animStage = 1;
            animTimer = 0f;
            return;
        }
        animTimer += dt;
        var white = new ColorF(1f, 1f, 1f, MathF.Max(0f, 1f - animTimer));
        if (sprite != null) sprite.Color = white;
        if (pointSprite != null) pointSprite.Color = white;
        if (animTimer < 1f) return;
        isPlayAnim = false;
        Node.SetActive(false);
        if (point != null) component?.Complete(point.Position);
    }
}
