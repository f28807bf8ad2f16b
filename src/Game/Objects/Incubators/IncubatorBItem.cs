/*
 * Runs an egg's count-down inside a cabinet whose door must be shut. Attaching, releasing and door
 * changes all end in CheckState, which picks the egg or null and hands it to SetIncubatorTimer.
 * That method sets timer, target, light and display together, so they agree. OnLateFrame then
 * counts down and hatches the egg.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Incubators;

/// <summary>The cabinet incubator: an egg counts down only while the door is closed on it, and hatches inside.</summary>
public sealed class IncubatorBItem : ContainerItem
{
    public float incubateTimer;
    public PetEggItem? targetItem;
    public SceneNode? placePoint;
    public SpriteAssets? spriteAssets;
    public IncubatorClock? clock;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        clock = new IncubatorClock(this, TemplateParts.Require(this, model, "Back"), spriteAssets);
        placePoint = TemplateParts.Require(this, model, "Platform/Point");
    }

    public string ShownTime => clock?.Text ?? "";

    public override bool CanPlaceOnPoint(BaseItem item) => !IncubatorClock.IsBelowPlatform(placePoint, item) && base.CanPlaceOnPoint(item);

    public override bool CanPlaceItem(BaseItem item) => IncubatorClock.TakesItem(item);

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        CheckState();
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CheckState();
    }

    public override void SetState(int val)
    {
        base.SetState(val);
        CheckState();
    }

    /// <summary>Counts from the full time when the door is closed on an egg (the first child); otherwise stops.</summary>
    public void CheckState()
    {
        var first = childItems.Count > 0 ? childItems[0] : null;
        // Only the first child counts: an egg behind another child is not timed.
        SetIncubatorTimer(state == State.Close && first is PetEggItem egg && Exists(egg) ? egg : null);
    }

    public void SetIncubatorTimer(PetEggItem? eggItem)
    {
        if (eggItem != null)
        {
            // The time left is not kept: a 45-second egg with 20 seconds to go starts again at 45
            // when the door is opened and shut.
            incubateTimer = IncubatorClock.EggTime(eggItem);
            clock?.SetLightActive(true);
        }
        else
        {
            incubateTimer = 0f;
            clock?.SetLightActive(false);
        }
        targetItem = eggItem;
        clock?.UpdateTime(incubateTimer);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // CountDown returns false for a timer at 0 or less, so an idle incubator does nothing
        // here.
        if (IncubatorClock.CountDown(clock, ref incubateTimer, Clock.FrameTime))
        {
            if (Exists(targetItem)) targetItem!.CreatePet();
            // Clearing comes after hatching because CreatePet needs targetItem, and it also
            // overrides what attach or release calls set during the hatching.
            SetIncubatorTimer(null);
        }
    }
}
