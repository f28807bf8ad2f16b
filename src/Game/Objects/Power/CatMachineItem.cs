/*
 * Slides a hatch door sideways and keeps the box behind it in step. A tap flips the state, starts
 * the slide and passes the new state to the box at once; OnLateFrame then moves the model until a
 * second has passed. PackData writes the state and not the slide, so a save made halfway reloads
 * with the door at its end position.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Power;

/// <summary>
/// The cat's feeding hatch: a tap slides its door (the model) 1.42 units open or shut in 1 s, and the place's first cat
/// machine box opens or shuts with it.
/// </summary>
public class CatMachineItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }
    public enum Anim { Static = 0, Open = 1, Close = 2 }

    public const float OPEN_POSITION = 1.42f;

    public State state = State.Close;
    public Anim anim = Anim.Static;
    public float animTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // A saved value other than 1 loads as shut. The box is not told here, since it restores
        // its own saved state.
        state = data.state == (int)State.Open ? State.Open : State.Close;
        if (state == State.Open) ZKTransform.SetLocalX(model, OPEN_POSITION);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // Taps during a slide are dropped, because the formula in OnLateFrame starts from one end
        // of the path.
        if (anim != Anim.Static) return;
        string clip;
        if (state == State.Open)
        {
            state = State.Close;
            anim = Anim.Close;
            clip = "sound_cat_door_move_close";
        }
        else
        {
            state = State.Open;
            anim = Anim.Open;
            clip = "sound_cat_door_move_open";
        }
        AudioManager.Instance.PlaySound(clip);
        // The state crosses as a number: the box reads 0 as shut and anything else as open, so
        // Close must stay 0.
        if (Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.CAT_MACHINE_BOX) is CatMachineBoxItem box)
            box.SetState((int)state);
        animTimer = 0f;
    }

    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        animTimer += Clock.FrameTime;
        var t = MathF.Min(animTimer, 1f);
        // At t = 0.5 the door stands at 0.71 either way; closing runs from 1.42 down to 0.
        ZKTransform.SetLocalX(model, anim == Anim.Open ? OPEN_POSITION * t : OPEN_POSITION * (1f - t));
        if (animTimer >= 1f) anim = Anim.Static;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
