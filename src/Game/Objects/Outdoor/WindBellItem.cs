using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>A wind bell: a tap rings it (the kind's click sounds, else its own chime) and plays its swing once.</summary>
public class WindBellItem : BaseItem
{
    public FrameAnimation? frameAnim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        frameAnim = model?.Get<FrameAnimation>();
    }

    /// <summary>The bell has no press sound: it rings on the tap.</summary>
    public override void PlayClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (frameAnim == null || frameAnim.isPlaying) return;
        if (itemData.clickSound is { Length: > 0 }) base.PlayClickSound();
        else PlayAudio(AudioConst.WIND_BELL, false);
        frameAnim.Play(false);
    }
}
