/*
 * Passes a tap on the call button to the elevator and mirrors the elevator's door state in its own
 * colliders. The elevator is looked up on the first tap and again whenever the kept reference is
 * no longer alive. State flows the other way: ElevatorItem calls SetState here as its doors open
 * or close.
 */
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Transports;

/// <summary>The call button beside the elevator: a tap opens its closed doors or closes its open ones; "Down" is the pressed look.</summary>
public class ElevatorButtonItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }

    public State state = State.Open;
    public ElevatorItem? elevator;
    public BoxCollider[]? openColls;
    public BoxCollider? closeColl;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var colls = model?.GetAll<BoxCollider>().ToList();
        if (colls == null) return;
        // The collider roles depend on their order in the model. With two, the first serves the
        // open state and the second the closed one; with four, the first is left alone. With any
        // other count both fields stay null and SetState only records the value.
        if (colls.Count == 2)
        {
            openColls = [colls[0]];
            closeColl = colls[1];
        }
        else if (colls.Count == 4)
        {
            openColls = [colls[1], colls[2]];
            closeColl = colls[3];
        }
    }

    public void SetState(int val)
    {
        // The state starts as Open, so a first call with Open leaves the colliders as the model
        // set them.
        if (val == (int)state) return;
        state = (State)val;
        if (openColls != null)
            foreach (var c in openColls) c.Enabled = state == State.Open;
        if (closeColl != null) closeColl.Enabled = state == State.Close;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // While the doors move OCDoor ignores the tap, so the pressed look is withheld too.
        if (TransportPlace.Alive(elevator) && elevator!.anim != ElevatorItem.Anim.Static) return;
        FindChild(model, "Down")?.SetActive(true);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        FindChild(model, "Down")?.SetActive(false);
    }

    public override void TouchUpOnSameItem(TouchEventData touchEventData)
    {
        base.TouchUpOnSameItem(touchEventData);
        if (!TransportPlace.Alive(elevator)) elevator = TransportPlace.First<ElevatorItem>(ItemScriptTypeConst.ELEVATOR);
        elevator?.OCDoor(true);
    }
}
