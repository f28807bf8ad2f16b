using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>
/// The operating bed: a tap raises or lowers its top one step (low, middle, high, middle); a person laid on it brings
/// the ceiling monitor down and starts the ECG, and taking a person off sends the monitor up and stops the ECG.
/// </summary>
public sealed class OperationBedItem : BaseItem
{
    public enum State { Y_1 = 0, Y_2_3 = 1, Y_3 = 2, Y_2_1 = 3 }

    public const float Y_1 = 1.45f;
    public const float Y_2 = 1.75f;
    public const float Y_3 = 2.05f;

    public State state;
    public float curVal;
    public float targetVal;
    public bool isPlayAnim;
    public float timer;
    OperationDisplayerItem? displayer;
    OperationECGItem? ecg;

    public static float HeightOf(State s) => s switch { State.Y_1 => Y_1, State.Y_3 => Y_3, _ => Y_2 };

    public override void ResetState()
    {
        base.ResetState();
        SetState(archiveData?.state ?? 0);
    }

    public void SetState(int val)
    {
        state = val is >= 0 and <= 3 ? (State)val : State.Y_1;
        ZKTransform.SetLocalY(model, HeightOf(state));
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim) return;
        var next = (State)(((int)state + 1) % 4);
        curVal = HeightOf(state);
        targetVal = HeightOf(next);
        state = next;
        AudioManager.Instance.PlaySound("sound_operation_bed_1");
        timer = 0f;
        isPlayAnim = true;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        timer += Clock.FrameTime;
        var t = MathF.Min(1f, timer);
        ZKTransform.SetLocalY(model, curVal + (targetVal - curVal) * t);
        if (timer >= 1f) isPlayAnim = false;
    }

    /// <summary>The place's monitor, looked up again whenever the one known is gone.</summary>
    OperationDisplayerItem? Displayer()
    {
        if (displayer == null || !Exists(displayer))
            displayer = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.OPERATION_DISPLAYER) as OperationDisplayerItem;
        return displayer;
    }

    OperationECGItem? Ecg()
    {
        if (ecg == null || !Exists(ecg))
            ecg = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.OPERATION_ECG) as OperationECGItem;
        return ecg;
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        if (!done || item.itemData.scriptType != ItemScriptTypeConst.CHARACTER) return done;
        if (Displayer() is { } monitor)
        {
            // Any game shown is dropped for the menu, even when the monitor is already down.
            monitor.ChangeType((int)OperationDisplayerItem.Type.None);
            if (updatePosition) monitor.SetRunningState();
            else monitor.OpenDisplayer();
        }
        Ecg()?.IsRunning(true);
        return done;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item == null || item.itemData.scriptType != ItemScriptTypeConst.CHARACTER) return;
        (item as CharacterItem)?.ChangeFaceAnimation(Face.State.Happy);
        Displayer()?.CloseDisplayer();
        Ecg()?.IsRunning(false);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
