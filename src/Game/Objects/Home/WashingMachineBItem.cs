/*
 * Runs the wash from two facts, whether the door state is Close and whether the machine has
 * children. SetState, AttachItem and ReleaseAttachItem call CheckIsWashing after their base calls,
 * so it sees the new state and children. It alone sets isShake, which OnLateFrame reads to shake
 * the model.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Home;

/// <summary>
/// A front-loading washing machine: shut with clothes inside it shakes and hums; opened again with clothes inside,
/// it sparkles once the door is fully open. Its door is the "BackMask" frame animation.
/// </summary>
public class WashingMachineBItem : ContainerItem
{
    public const string WASH_SOUND = "sound_washing_machine";

    public bool isShake;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var door = FindChild(model, "BackMask")?.Get<FrameAnimation>();
        // With no "BackMask" animation, frameAnim keeps whatever the base Init gave it.
        if (door != null) frameAnim = door;
    }

    public override void ResetState() => base.ResetState();

    public void CheckIsWashing()
    {
        if (childItems.Count > 0 && state == State.Close)
        {
            // A wash already running is left alone, so adding more clothes does not start the
            // sound again.
            if (isShake) return;
            isShake = true;
            PlayAudio(WASH_SOUND, true);
            return;
        }
        isShake = false;
        RemoveAudioPlayer();
        // The shake leaves the model at a random angle, so stopping has to set it straight.
        ZKTransform.SetLocalRotationZ(model, 0f);
    }

    public override void SetState(int val)
    {
        base.SetState(val);
        var open = state == State.Open;
        // The loop runs over a copy, so a change to childItems on the way cannot break it.
        foreach (var c in childItems.ToArray()) c.SetVisible(open);
        CheckIsWashing();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var ok = base.AttachItem(item, depthType, attachType, updatePosition);
        if (ok && state == State.Close) item.SetVisible(false);
        CheckIsWashing();
        return ok;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CheckIsWashing();
    }

    protected override void OnLateFrame()
    {
        if (anim != Anim.Static)
        {
            base.OnLateFrame();
            // The base call just moved the door, so Static here marks the one frame in which the
            // movement ended.
            if (anim == Anim.Static && state == State.Open && childItems.Count > 0) WashDone();
            return;
        }
        if (isShake) ZKTransform.SetLocalRotationZ(model, Node.Context.Services.Random.RangeExclusive(-1, 1));
    }

    void WashDone()
    {
        var efc = FindChild(model, "Efc");
        if (efc != null)
        {
            var p = efc.Position;
            var at = new Vec3(p.X, p.Y, p.Z - 0.001f - (depthSystem?.frontThickness ?? 0f));
            AudioManager.Instance.PlaySound("sound_blink");
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", at, 3f);
            if (!string.IsNullOrEmpty(itemData.effect)) EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.effect, at, 3f);
        }
        RemoveAudioPlayer();
    }
}
