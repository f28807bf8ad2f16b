using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Bins;

/// <summary>
/// A bin: the release resolution swallows a discardable object dropped into it (at or above half a unit below its
/// "DestroyPoint") and then calls <see cref="PlayDestroyShakeAnim"/>, a short squash of the model. Never moved by
/// the framework's per-frame motion.
/// </summary>
public class TrashcanItem : BaseItem
{
    public enum Anim { Static = 0, Shake = 1 }

    public const float SHAKE_TIME = 0.1f;

    public SceneNode? destoryPoint;
    public Anim anim;
    public float animTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        destoryPoint = FindChild(model, "DestroyPoint");
    }

    protected override void OnLateFrame()
    {
        if (anim != Anim.Static) UpdateShake();
    }

    /// <summary>Steps the squash: wider and lower for 0.1 s, back for 0.1 s.</summary>
    protected void UpdateShake()
    {
        animTimer += Clock.FrameTime;
        var t = animTimer;
        float x, y;
        if (t <= SHAKE_TIME)
        {
            x = Lerp(1f, 1.1f, 10f * t);
            y = Lerp(1f, 0.9f, 10f * t);
        }
        else if (t <= 2f * SHAKE_TIME)
        {
            x = Lerp(1.1f, 1f, 10f * (t - SHAKE_TIME));
            y = Lerp(0.9f, 1f, 10f * (t - SHAKE_TIME));
        }
        else
        {
            x = y = 1f;
            anim = Anim.Static;
        }
        if (model != null) model.LocalScale = new Vec3(x, y, model.LocalScale.Z);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Objects released well below the opening are not swallowed; without a destroy point, none are.</summary>
    public override bool CanDestroyItem(BaseItem item) =>
        destoryPoint != null && Exists(item) && item.GetPosition().Y >= destoryPoint.Position.Y - 0.5f;

    public override void PlayDestroyShakeAnim()
    {
        anim = Anim.Shake;
        animTimer = 0f;
    }

    public override SceneNode GetDestroyPoint() => destoryPoint ?? base.GetDestroyPoint();
}
