/*
 * Toggles a looping effect on the model and saves whether it is on. Taps and the saved value both
 * go through SetState, which starts the effect with ShowEffect or ends its looping. The spawned
 * effect node is kept and reused by later taps.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Scenery;

/// <summary>A tap switches the kind's looping effect at "Efc" on, the next lets it run out; the state is saved.</summary>
public class EffectItem : BaseItem
{
    public enum State { Hide = 0, Show = 1 }

    public State state = State.Hide;
    public SceneNode? effect;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        SetState(data.state);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        SetState(state == State.Show ? (int)State.Hide : (int)State.Show);
    }

    public virtual void SetState(int val)
    {
        // The field starts as Hide, so a saved 0 does nothing on Init while a saved 1 starts the
        // effect. Any value other than 1 counts as Hide.
        if (val == (int)state) return;
        state = val == (int)State.Show ? State.Show : State.Hide;
        if (state == State.Show) ShowEffect();
        else if (effect != null) SetEffectLoop(effect, false);
    }

    public void ShowEffect()
    {
        if (string.IsNullOrEmpty(itemData.effect)) return;
        // Spawns only when there is no live node. If the holder or the spawn is missing, effect
        // stays null while state remains Show, so the next switch to Show tries again.
        if (effect == null || effect.IsDestroyed)
        {
            effect = null;
            var holder = FindChild(model, "Efc");
            if (holder == null) return;
            ZKTransform.SetLocalZ(holder, -0.0004f);
            var efc = GamePoolManager.Instance.Spawn(PathConst.EFFECT + itemData.effect);
            if (efc == null) return;
            efc.SetParent(holder, keepWorld: false);
            efc.LocalPosition = Vec3.Zero;
            efc.LocalScale = Vec3.One;
            effect = efc;
        }
        SetEffectLoop(effect, true);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
