using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A bonfire a tap lights and puts out. While it burns its flame (the kind's effect, under "Efc") loops, its crackle
/// (the first drag sound) loops on its own player and it adds its light (the kind's scriptParams) to the place's,
/// reported through "game.open_close_lamp"; put out, it hisses and puffs (the drag effect) and takes its light away.
/// </summary>
public class BonfireItem : BaseItem
{
    public enum State { Hide = 0, Show = 1 }

    public State state = State.Hide;
    public SceneNode? effect;
    /// <summary>This fire's light counts in the place's sum (so that it can take it away when it goes).</summary>
    bool lightSent;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        SetState(data.state);
    }

    /// <summary>The fire has no press sound.</summary>
    public override void PlayClickSound() { }

    /// <summary>The light a burning fire adds; a text that is no number gives none, with an error line once per kind.</summary>
    public float Intensity => ScriptParamsNumber("篝火光照强度配置错误：");

    public virtual void SetState(int val)
    {
        if (val == (int)state) return;
        state = val == (int)State.Show ? State.Show : State.Hide;
        if (state == State.Show)
        {
            ShowEffect();
            if (itemData.dragSound is { Length: > 0 } clips) PlayAudio(clips[0], true);
            lightSent = true;
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { archiveData!.index, true, Intensity }));
        }
        else
        {
            SetEffectLoop(effect, false);
            RemoveAudioPlayer();
            lightSent = false;
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { archiveData!.index, false }));
        }
    }

    /// <summary>Loops the flame under "Efc", spawned on the first lighting and kept.</summary>
    public void ShowEffect()
    {
        if (string.IsNullOrEmpty(itemData.effect)) return;
        if (effect == null)
        {
            var anchor = FindChild(model, "Efc");
            if (anchor == null) return;
            ZKTransform.SetLocalZ(anchor, -0.0004f);
            effect = SpawnEffectAt(anchor, itemData.effect);
            if (effect == null) return;
        }
        SetEffectLoop(effect, true);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (state == State.Hide)
        {
            SetState((int)State.Show);
            return;
        }
        SetState((int)State.Hide);
        AudioManager.Instance.PlaySound(AudioConst.FIRE_OUT);
        var anchor = FindChild(model, "Efc");
        if (string.IsNullOrEmpty(itemData.dragEfc) || anchor == null) return;
        var p = anchor.Position;
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.dragEfc, new Vec3(p.X, p.Y, p.Z - 0.00001f), 3f);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }

    /// <summary>A burning fire that is binned or removed takes its light with it.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!lightSent || archiveData == null) return;
        lightSent = false;
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { archiveData.index, false }));
    }
}
