/*
 * AttachItem makes the newest arrival the target, and OnLateFrame starts another bounce whenever
 * that target has come to rest and is not being dragged. A separate timer runs through the bounces
 * and is checked against SLIM_TIME. Only the one target is bounced and timed.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Playground;

/// <summary>Keeps bouncing the object last put on it; a pet left on it for 2 s slims down.</summary>
public class TrampolineItem : BaseItem
{
    public const float SLIM_TIME = 2f;

    public BaseItem? targetItem;
    public FrameAnimation? anim;
    public float stayTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        anim = FindChild(model, "Anim")?.Get<FrameAnimation>();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!Exists(targetItem)) return;
        var target = targetItem!;
        if (target.IsStatic() && !target.isDrag)
        {
            target.StartBounce();
            anim?.Play(false);
            AudioManager.Instance.PlaySound("sound_trampoline_1");
        }
        // Time in the air counts too, since the timer advances whether or not a bounce began this
        // frame.
        stayTimer += Clock.FrameTime;
        if (stayTimer >= SLIM_TIME)
        {
            if (target.itemData.scriptType == ItemScriptTypeConst.ANIMAL_B && target is AnimalBItem pet) pet.TurnToThin();
            // Restarting the count means a pet that stays gets TurnToThin again every 2 seconds;
            // for other targets the timer just wraps.
            stayTimer = 0f;
        }
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        targetItem = item;
        // A new arrival must not inherit the time its predecessor spent here.
        stayTimer = 0f;
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        targetItem = null;
    }
}
