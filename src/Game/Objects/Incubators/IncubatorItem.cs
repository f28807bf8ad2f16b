/*
 * Times one egg from the moment it is attached, with no door to wait for. AttachItem sets the
 * timer, target and light, ReleaseAttachItem clears them, and OnLateFrame counts down through the
 * shared IncubatorClock. Init has to build the clock and find the place point after the base call.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Incubators;

/// <summary>An open incubator: an egg set on its place point counts down its time and hatches there.</summary>
public sealed class IncubatorItem : BaseItem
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
        clock = new IncubatorClock(this, model, spriteAssets);
        placePoint = TemplateParts.Require(this, model, "Platform/Point");
    }

    public string ShownTime => clock?.Text ?? "";

    public override bool CanPlaceOnPoint(BaseItem item) => !IncubatorClock.IsBelowPlatform(placePoint, item) && base.CanPlaceOnPoint(item);

    public override bool CanPlaceItem(BaseItem item) => IncubatorClock.TakesItem(item);

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        if (done && item is PetEggItem egg)
        {
            // The time comes from the egg's own configuration, or is 60 seconds if that gives no
            // usable number.
            incubateTimer = IncubatorClock.EggTime(egg);
            clock?.UpdateTime(incubateTimer);
            targetItem = egg;
            clock?.SetLightActive(true);
        }
        return done;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        incubateTimer = 0f;
        clock?.UpdateTime(0f);
        targetItem = null;
        clock?.SetLightActive(false);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (IncubatorClock.CountDown(clock, ref incubateTimer, Clock.FrameTime))
        {
            // The timer can end just below 0, for example 0.01 - 0.02 = -0.01. It is set to 0
            // before CreatePet, so a new count that an attach starts during the hatching is not
            // wiped afterwards.
            incubateTimer = 0f;
            clock?.SetLightActive(false);
            if (Exists(targetItem)) targetItem!.CreatePet();
        }
    }
}
