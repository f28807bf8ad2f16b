/*
 * Holds an open or closed state, shows the matching child node and lets that state decide in
 * CanDestroyItem whether an item may be destroyed. A tap flips it through SetState, and PackData
 * writes it for Init to restore.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Laundry;

/// <summary>A bin with a lid: taps open and close it; open, it swallows what is let go at or above its "DestroyPoint".</summary>
public class TrashcanBItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public State state = State.Close;
    public SceneNode? destoryPoint;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        destoryPoint = FindChild(model, "DestroyPoint");
        // SetState returns early for a bin saved as closed, since state already starts as Close,
        // so the open picture is hidden here.
        ZKTransform.SetObjectActive(FindChild(model, "Open"), false);
        SetState(data.state);
    }

    public void SetState(int val)
    {
        // A saved value other than 1 counts as closed.
        var next = val == (int)State.Open ? State.Open : State.Close;
        if (next == state) return;
        state = next;
        ZKTransform.SetObjectActive(FindChild(model, "Open"), state == State.Open);
        ZKTransform.SetObjectActive(FindChild(model, "Close"), state == State.Close);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        SetState(state == State.Open ? (int)State.Close : (int)State.Open);
    }

    public override void PlayQuicklyClickSound()
    {
        var sounds = itemData.quicklyClickSound;
        // Needs exactly two sounds, chosen by the state at the moment of the call: the first while
        // closed, the second while open.
        if (sounds is not { Length: 2 }) return;
        AudioManager.Instance.PlaySound(sounds[state == State.Close ? 0 : 1]);
    }

    /// <summary>
    /// With the point at y 1.5, an item at 1.5 is accepted and one at 1.4 is not.
    /// </summary>
    public override bool CanDestroyItem(BaseItem item) =>
        state == State.Open && item.GetPosition().Y >= (destoryPoint ?? GetDestroyPoint()).Position.Y;

    public override SceneNode GetDestroyPoint() => destoryPoint ?? base.GetDestroyPoint();

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
