/*
 * Switches a lamp between dark and lit and announces each change to the place as an event. A tap
 * starts the frame animation in QuicklyTouch, and OnLateFrame waits for it to stop. SetState
 * carries out the change: record, light node, event and touch collider together. Closing calls it
 * at the tap, opening only after the animation, so the record still says closed while the lamp
 * opens. The lightSent flag remembers whether the last event said lit, which lets OnDestroyed
 * withdraw that light.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>An operating lamp: a tap switches it on (after its opening animation) or off (at once); while lit it adds its light to the place.</summary>
public sealed class OperationLampItem : BaseItem
{
    public enum Anim { Static = 0, Close = 1, Open = 2 }
    public enum State { Close = 0, Open = 1 }

    public Anim anim;
    public State state;
    public SceneNode? lightTrans;
    public FrameAnimation? frameAnim;
    float intensity;
    bool lightSent;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        lightTrans = TemplateParts.Require(this, model, "Light");
        frameAnim = TemplateParts.Require<FrameAnimation>(this, model, "FrameAnimation");
        var text = itemData.scriptParams;
        // "NaN" and "Infinity" parse as floats, so the finite check rejects them too; either
        // failure leaves a lamp that works with intensity 0.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out intensity) || !float.IsFinite(intensity))
        {
            ItemContext.Current.ErrorOnce("物件" + itemData.id + " scriptParams不是灯光强度：" + text);
            intensity = 0f;
        }
        SetState(data.state == (int)State.Open ? State.Open : State.Close, true);
    }

    /// <summary>
    /// With isChangeAnim true the animation jumps to its end frame, as loading needs; false leaves
    /// a running animation alone.
    /// </summary>
    public void SetState(State val, bool isChangeAnim)
    {
        state = val;
        if (archiveData != null) archiveData.state = (int)val;
        var lit = val == State.Open;
        if (isChangeAnim)
        {
            if (lit) frameAnim?.GotoLastFrame();
            else frameAnim?.GotoFirstFrame();
        }
        lightTrans?.SetActive(lit);
        var index = archiveData?.index ?? 0u;
        lightSent = lit;
        // The lit event has three values, the unlit one only two, so a listener must test the flag
        // before reading the intensity.
        GlobalEventSystem.Fire(lit
            ? new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { index, true, intensity })
            : new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { index, false }));
        var template = FindChild(model, lit ? "Open" : "Close")?.Get<BoxCollider>();
        if (template != null && coll != null)
        {
            coll.Offset = template.Offset;
            coll.Size = template.Size;
        }
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        AudioManager.Instance.PlaySound(AudioConst.LAMP_OPEN_CLOSE);
        if (state == State.Open)
        {
            frameAnim?.PlayReversed();
            anim = Anim.Close;
            SetState(State.Close, false);
        }
        else
        {
            frameAnim?.Play(false);
            anim = Anim.Open;
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // A missing animation counts as finished, so such a lamp lights at the next late frame.
        if (anim == Anim.Static || frameAnim is { isPlaying: true }) return;
        if (anim == Anim.Open) SetState(State.Open, false);
        anim = Anim.Static;
    }

    // A lit lamp that is binned or changed into something else takes its light with it.
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!lightSent || archiveData == null) return;
        lightSent = false;
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, new object[] { archiveData.index, false }));
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
