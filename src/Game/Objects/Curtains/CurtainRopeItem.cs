using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Curtains;

/// <summary>
/// The curtain's pull rope: a tap pulls the "Rope" down 0.3 in 0.2 s and lets it back up in 0.5 s; at the bottom of
/// the pull the place's curtain lowers its next design. A tap while the rope moves or the curtain falls only sounds.
/// </summary>
public class CurtainRopeItem : BaseItem
{
    public enum Anim { Static = 0, Down = 1, Up = 2 }

    public const float UP_POSITION = 0f;
    public const float DOWN_POSITION = -0.3f;

    public SceneNode? rope;
    public SceneNode? curtain;
    public Anim anim = Anim.Static;
    public float animTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        rope = FindChild(model, "Rope");
        curtain = FindChild(model, "Curtain");
        ZKTransform.SetLocalZ(curtain, ZAxisConst.ITEM_INSIDE_GAP);
    }

    static CurtainItem? PlaceCurtain() => Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.CURTAIN) as CurtainItem;

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        var target = PlaceCurtain();
        if (target == null || !target.CanChangeCurtain()) return;
        anim = Anim.Down;
        animTimer = 0f;
        AudioManager.Instance.PlaySound(AudioConst.CURTAIN);
    }

    // The pull only: the rope is never dragged, so the base's per-frame update does not run.
    protected override void OnLateFrame()
    {
        if (anim == Anim.Static || archiveData == null) return;
        animTimer += Clock.FrameTime;
        if (anim == Anim.Down)
        {
            ZKTransform.SetLocalY(rope, UP_POSITION + (DOWN_POSITION - UP_POSITION) * MathF.Min(5f * animTimer, 1f));
            if (animTimer < 0.2f) return;
            anim = Anim.Up;
            animTimer = 0f;
            PlaceCurtain()?.ChangeNextCurtain();
        }
        else
        {
            ZKTransform.SetLocalY(rope, DOWN_POSITION + (UP_POSITION - DOWN_POSITION) * MathF.Min(2f * animTimer, 1f));
            if (animTimer >= 0.5f) anim = Anim.Static;
        }
    }
}
