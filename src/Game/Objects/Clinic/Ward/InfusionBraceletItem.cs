using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>
/// The drip's bracelet, a tool that lives on its dock: put on a person while the dock hangs on a drip stand it cures
/// the person and drains the stand's bag (a full bag in 20 s) for as long as it stays on; let go anywhere else it
/// glides home.
/// </summary>
public sealed class InfusionBraceletItem : HadRopeItem
{
    public bool canAttach = true;
    public bool attachToCharacter;
    public InfusionSupportItem? support;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdatePutBackAnim();
        if (!attachToCharacter || support == null) return;
        // The stand may have been binned or left behind: a gone stand is forgotten, never called.
        if (!Exists(support))
        {
            support = null;
            return;
        }
        support.MinusBagFill(Clock.FrameTime / 10f);
    }

    public override void ResetState()
    {
        base.ResetState();
        InitPlaceItem();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (parentItem is CharacterItem) needBack = false;
        else PutBackPlaceItem();
    }

    public override void CheckColls()
    {
        if (canAttach) base.CheckColls();
    }

    public override void OnAttachItemComplete(bool updatePosition)
    {
        base.OnAttachItemComplete(updatePosition);
        if (parentItem is not CharacterItem person) return;
        attachToCharacter = true;
        if (!Exists(placeItem) || placeItem!.parentItem is not InfusionSupportItem stand
            || stand.itemData.scriptType != ItemScriptTypeConst.INFUSION_SUPPORT)
            return;
        person.Cure();
        support = stand;
        AudioManager.Instance.PlaySound("sound_embed");
    }

    public override void OnReleaseAttachItem(BaseItem oldParent)
    {
        base.OnReleaseAttachItem(oldParent);
        attachToCharacter = false;
    }

    public void SetCanAttach(bool val)
    {
        canAttach = val;
        if (!val && parentItem is CharacterItem) PutBackPlaceItem();
    }
}
