using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.CTRoom;

/// <summary>The breathing machine's mask on its hose: put on a person's face it stays there and breathes; let go anywhere else it goes home to its machine.</summary>
public sealed class BreathingMachineItem : HadRopeItem
{
    public override void Init(ItemArchiveData data) => base.Init(data);

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdatePutBackAnim();
    }

    public override void ResetState()
    {
        base.ResetState();
        InitPlaceItem();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (!IsAlive) return;
        if (parentItem is CharacterItem)
        {
            PlayAudio("sound_breathing_machine", false);
            needBack = false;
        }
        else PutBackPlaceItem();
    }

    public override void OnReleaseAttachItem(BaseItem oldParent)
    {
        base.OnReleaseAttachItem(oldParent);
        RemoveAudioPlayer();
    }
}
