/*
 * Adds washing effects to a container by watching its door animation. CheckIsWashing starts or
 * stops the bubbles and the looping sound from the contents and the door state, both after
 * ResetState and when the door has just closed.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Laundry;

/// <summary>A washing machine: closed with something inside it washes (its bubbles and a looping sound); opened after a wash it sparkles.</summary>
public class WashingMachineItem : ContainerItem
{
    public override void ResetState()
    {
        base.ResetState();
        CheckIsWashing();
    }

    public void CheckIsWashing()
    {
        if (childItems.Count > 0 && state == State.Close)
        {
            PlayDragEffect(0f, 0);
            AudioManager.Instance.PlayAudio("sound_washing_machine", true, GetAudioPlayer(true));
        }
        else
        {
            StopDragEffect();
            RemoveAudioPlayer();
        }
    }

    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        base.OnLateFrame();
        // Anim was moving before the base call, so Static here means the door finished in this
        // very frame; what follows therefore runs once per door move.
        if (anim != Anim.Static || childItems.Count == 0) return;
        if (state == State.Close)
        {
            CheckIsWashing();
            return;
        }
        AudioManager.Instance.PlaySound("sound_blink");
        var p = GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y - 2.4f, p.Z - 0.0004f), 3f);
        StopDragEffect();
        RemoveAudioPlayer();
    }
}
