/*
 * Derives the umbrella's open or closed state from attachType each time an attachment completes or
 * ends, and shows the matching child node.
 */
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Laundry;

/// <summary>An umbrella: it opens while a person holds it and closes when let go.</summary>
public class UmberllaItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public State state = State.Close;

    public void CheckState() => SetState(attachType is AttachType.LeftHandTake or AttachType.RightHandTake ? (int)State.Open : (int)State.Close);

    public void SetState(int val)
    {
        if (val == (int)state) return;
        state = (State)val;
        ZKTransform.SetObjectActive(FindChild(model, "Open"), state == State.Open);
        ZKTransform.SetObjectActive(FindChild(model, "Close"), state == State.Close);
    }

    public override void OnAttachItemComplete(bool updatePosition)
    {
        base.OnAttachItemComplete(updatePosition);
        CheckState();
        // The sound is left out when updatePosition is true, though the umbrella still opens.
        if (state == State.Open && !updatePosition) AudioManager.Instance.PlaySound("sound_umberlla");
    }

    /// <summary>
    /// Closes only if attachType no longer names a hand when this is called.
    /// </summary>
    public override void OnReleaseAttachItem(BaseItem oldParent) => CheckState();
}
