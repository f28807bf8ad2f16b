using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Power;

/// <summary>The box behind the cat machine's door: while it is shut, its shelf takes nothing and what lies in it cannot be touched.</summary>
public class CatMachineBoxItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public State state = State.Close;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Applied before the place links the saved children back, so that they come back into a shut box untouchable.
        SetState(data.state);
    }

    public void SetState(int val)
    {
        state = val != 0 ? State.Open : State.Close;
        var on = state == State.Open;
        SetPlatformColliderEnable(on);
        SetChildsColliderEnabled(on);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (state == State.Close) item?.SetAllCollidersEnabled(false);
        return base.AttachItem(item!, depthType, attachType, updatePosition);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
