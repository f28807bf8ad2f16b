/*
 * Keeps a two-state lid in step with its platforms, mask children and collider. Init restores the
 * saved state, a tap flips it and PackData writes it back; Init and the tap both go through
 * SetState, which does the visible work only on a change.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Containers;

/// <summary>A box with a lid: a tap opens or closes it; the front mask's "Open" and "Close" show each state and shape its collider.</summary>
public class ContainerBItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }

    public State state = State.Open;
    public SceneNode? open;
    public SceneNode? close;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        open = FindChild(frontMask, "Open");
        close = FindChild(frontMask, "Close");
        // The field starts as Open, so a saved open state returns early from SetState and leaves
        // the model as built; only a saved Close applies changes.
        SetState(data.state == (int)State.Close ? (int)State.Close : (int)State.Open);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        SetState(state == State.Open ? (int)State.Close : (int)State.Open);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }

    public void SetState(int val)
    {
        if (val == (int)state) return;
        state = val == (int)State.Close ? State.Close : State.Open;
        var isOpen = state == State.Open;
        if (platforms != null)
            foreach (var p in platforms) p.SetActive(isOpen);
        open?.SetActive(isOpen);
        close?.SetActive(!isOpen);
        var template = isOpen ? open : close;
        var box = template?.Get<BoxCollider>();
        if (box == null || coll == null) return;
        coll.Size = box.Size;
        var lp = template!.LocalPosition;
        // The template's offset is relative to its own node, so the node's position is added:
        // offset (0, 1) at (0.5, 2) gives (0.5, 3).
        coll.Offset = box.Offset + new Vec2(lp.X, lp.Y);
    }
}
