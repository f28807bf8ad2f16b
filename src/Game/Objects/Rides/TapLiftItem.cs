using MapleLane.Engine.Time;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Rides;

/// <summary>
/// A lift moved by taps: each tap (while no move is playing) clicks and moves it, in one second, to its next position.
/// Its position is stored as the item's state and shown at once after loading.
/// </summary>
public abstract class TapLiftItem : BaseItem
{
    public bool isPlayAnim;
    public float animTimer;

    /// <summary>The position to store.</summary>
    protected abstract int StateValue { get; }

    /// <summary>The pose of a stored position at once (after loading); an unchanged one keeps the model as it is.</summary>
    public abstract void SetState(int val);

    /// <summary>Steps to the next position and notes where the move starts and ends.</summary>
    protected abstract void BeginMove();

    /// <summary>Shows the move <paramref name="t"/> of the way through (0 to 1).</summary>
    protected abstract void ShowMove(float t);

    public override void ResetState()
    {
        base.ResetState();
        if (archiveData != null) SetState(archiveData.state);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        BeginMove();
        animTimer = 0f;
        isPlayAnim = true;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        animTimer += Clock.FrameTime;
        if (animTimer >= 1f)
        {
            animTimer = 1f;
            isPlayAnim = false;
        }
        ShowMove(animTimer);
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(StateValue);
    }
}
