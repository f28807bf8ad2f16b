using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Power;

/// <summary>
/// A rolling shutter: a tap rolls "Door" down to the "Close" marker or up to the "Open" marker in 2 s. State, light,
/// touch area and shelves switch at the start of the roll: while it is up the light behind it (the kind's scriptParams)
/// counts in the place's light, and while it is down whatever is stored behind it cannot be touched.
/// </summary>
public class RollingDoorItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }
    public enum Anim { None = 0, Down = 1, Up = 2 }

    public const string OPEN_SOUND = "sound_rolling_door_close";
    public const string CLOSE_SOUND = "sound_rolling_door_open";

    public State state = State.Open;
    public Anim anim = Anim.None;
    public float animTimer;
    public SceneNode? door, open, close;
    public float openY, closeY, curY, targetY;
    public float lightVal;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // The shutter hangs under the model, or under its front mask so that it covers what is stored behind it.
        door = FindChild(model, "Door") ?? FindChild(frontMask, "Door");
        open = FindChild(model, "Open");
        close = FindChild(model, "Close");
        openY = open?.LocalPosition.Y ?? 0f;
        closeY = close?.LocalPosition.Y ?? 0f;
        var text = itemData.scriptParams;
        if (!string.IsNullOrEmpty(text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
            lightVal = v;
    }

    public override void ResetState()
    {
        base.ResetState();
        SetState(archiveData!.state == (int)State.Close ? (int)State.Close : (int)State.Open, true);
    }

    public void SetState(int val, bool updateDoorPos)
    {
        var next = val == (int)State.Close ? State.Close : State.Open;
        if (updateDoorPos) ZKTransform.SetLocalY(door, next == State.Close ? closeY : openY);
        IsLightOn(next == State.Open);
        if (next == state) return;
        state = next;
        var on = state == State.Open;
        SetPlatformColliderEnable(on);
        SetChildsColliderEnabled(on);
        var marker = on ? open : close;
        var shape = marker?.Get<BoxCollider>();
        if (shape == null || coll == null) return;
        var lp = marker!.LocalPosition;
        coll.Offset = shape.Offset + new Vec2(lp.X, lp.Y);
        coll.Size = shape.Size;
    }

    public void IsLightOn(bool val)
    {
        if (lightVal <= 0f || archiveData == null) return;
        var index = archiveData.index;
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.OPEN_CLOSE_LAMP, val ? new object[] { index, true, lightVal } : new object[] { index, false }));
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.None) return;
        animTimer = 0f;
        string clip;
        if (state == State.Close)
        {
            anim = Anim.Up;
            (curY, targetY) = (closeY, openY);
            clip = OPEN_SOUND;
            SetState((int)State.Open, false);
        }
        else
        {
            anim = Anim.Down;
            (curY, targetY) = (openY, closeY);
            clip = CLOSE_SOUND;
            SetState((int)State.Close, false);
        }
        PlayAudio(clip, false);
    }

    protected override void OnLateFrame()
    {
        if (anim == Anim.None) return;
        animTimer += 0.5f * Clock.FrameTime;
        if (animTimer >= 1f)
        {
            anim = Anim.None;
            animTimer = 1f;
            RemoveAudioPlayer();
        }
        ZKTransform.SetLocalY(door, curY + (targetY - curY) * animTimer);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (state == State.Close) item.SetAllCollidersEnabled(false);
        return true;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
