/*
 * Switches a chest one way from closed to open. A tap goes through OpenStatue, which changes the
 * state, plays the door and a sound; SetState swaps the chest's own collider for its platform
 * collider. Init restores a saved open state through the same SetState, but without the sound.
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

namespace MapleLane.Game.Objects.Prizes;

/// <summary>
/// A treasure chest with a door: a tap opens it for good; open, it can no longer be picked up and things can be put in it.
/// </summary>
public class TreasureItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public SceneNode? door;
    public State state = State.Close;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        door = FindChild(frontMask, "Door");
        if (door != null)
        {
            var lp = door.LocalPosition;
            door.LocalPosition = new Vec3(lp.X, lp.Y, -0.00002f);
        }
        // Has to come before SetState, which returns early for a closed chest and would leave the
        // platform collider untouched.
        SetPlatformColliderEnable(false);
        SetState(data.state == (int)State.Open ? State.Open : State.Close);
        // A chest loaded open shows its door already open instead of playing the opening again.
        if (state == State.Open) door?.Get<FrameAnimation>()?.GotoLastFrame();
    }

    public void SetState(State val)
    {
        if (val == state) return;
        state = val;
        if (val != State.Open) return;
        SetColliderEnabled(false);
        SetPlatformColliderEnable(true);
    }

    public void OpenStatue()
    {
        // Later taps stop here, so the door and the sound play once.
        if (state == State.Open) return;
        SetState(State.Open);
        door?.Get<FrameAnimation>()?.Play(false);
        AudioManager.Instance.PlaySound("sound_blink");
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        OpenStatue();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
