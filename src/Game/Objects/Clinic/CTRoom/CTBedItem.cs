using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.CTRoom;

/// <summary>
/// The CT bed: its top slides into the scanner and out again when the scanner is pressed. In, with anything on it, the
/// scan runs; taking the last thing off or sliding out stops it.
/// </summary>
public sealed class CTBedItem : BaseItem
{
    public enum State { Static = 0, Running = 1 }

    public readonly float LEFT_X;
    public readonly float RIGHT_X;
    public bool isPlayAnim;
    public State state;
    public float curVal;
    public float targetVal;
    public float timer;
    public CTItem? ct;

    public CTBedItem()
    {
        LEFT_X = -1.8f;
        RIGHT_X = 0f;
    }

    public override void Init(ItemArchiveData data) => base.Init(data);

    /// <summary>The scanner, looked up again whenever the one known is gone.</summary>
    CTItem? Ct()
    {
        if (!Exists(ct)) ct = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.CT) as CTItem;
        return ct;
    }

    void IsCTRunning(bool val) => Ct()?.IsRunning(val);

    bool HasChildren()
    {
        foreach (var c in childItems)
            if (Exists(c)) return true;
        return false;
    }

    /// <summary>The scanner's press: slides in from out, out from in; refused with a buzz while sliding.</summary>
    public void ClickButton()
    {
        if (isPlayAnim)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        if (state == State.Static)
        {
            curVal = RIGHT_X;
            targetVal = LEFT_X;
            state = State.Running;
        }
        else
        {
            IsCTRunning(false);
            curVal = LEFT_X;
            targetVal = RIGHT_X;
            state = State.Static;
        }
        AudioManager.Instance.PlaySound("sound_ct_bed_1");
        isPlayAnim = true;
        timer = 0f;
    }

    public void SetState(int val)
    {
        if ((State)val == state) return;
        state = (State)val;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        timer += Clock.FrameTime;
        var t = MathF.Min(1f, timer);
        ZKTransform.SetLocalX(model, curVal + (targetVal - curVal) * t);
        if (timer < 1f) return;
        isPlayAnim = false;
        if (state == State.Static) IsCTRunning(false);
        else if (HasChildren()) IsCTRunning(true);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (state == State.Running && HasChildren()) IsCTRunning(true);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (!HasChildren()) IsCTRunning(false);
    }
}
