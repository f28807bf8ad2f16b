using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.CTRoom;

/// <summary>A loose breathing mask: put on a person it breathes once; a mask put back on by a reload stays quiet.</summary>
public sealed class BreathingMaskItem : BaseItem
{
    public override void Init(ItemArchiveData data) => base.Init(data);

    public override void OnAttachItemComplete(bool updatePosition)
    {
        base.OnAttachItemComplete(updatePosition);
        if (parentItem is CharacterItem && !updatePosition) AudioManager.Instance.PlaySound("sound_breathing_machine");
    }
}
