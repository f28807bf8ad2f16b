using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>A dish washer: a container whose door sparkles each time it has finished opening.</summary>
public class DishWasherItem : ContainerItem
{
    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        base.OnLateFrame();
        if (anim != Anim.Static || state != State.Open) return;
        AudioManager.Instance.PlaySound("sound_blink");
        var p = GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y + 0.5f, p.Z - 0.0004f), 3f);
    }
}
