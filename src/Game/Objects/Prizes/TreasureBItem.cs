/*
 * Opens a chest through calls from its key slots. Each slot adds or removes itself in the keys
 * list, and the third distinct slot starts the rise, which the frame step carries out. The state
 * turns to Opne and the colliders come on only when the rise ends. PackData stores that state and
 * Init reads it back, so an opened chest loads already raised.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>A treasure chest that stays shut and untouchable until three key slots hold their keys, then rises 1.241 in 2 s and stays open.</summary>
public class TreasureBItem : BaseItem
{
    public enum State { Close = 0, Opne = 1 }

    public const float LIFT_Y = 1.241f;
    const int KEYS_NEEDED = 3;

    public State state;
    public bool isPlayAnim;
    public float animTimer;
    public float originalY;
    public readonly List<TreasureKeyItem> keys = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // The resting height must be read before SetState moves the model, because every later
        // height is counted from it.
        originalY = model?.LocalPosition.Y ?? 0f;
        SetState(data.state == (int)State.Opne ? State.Opne : State.Close, true);
    }

    public void SetState(State val, bool needUpdateY)
    {
        state = val;
        var open = val == State.Opne;
        base.SetAllCollidersEnabled(open);
        if (needUpdateY) SetModelY(originalY + (open ? LIFT_Y : 0f));
    }

    void SetModelY(float y)
    {
        if (model == null) return;
        var lp = model.LocalPosition;
        model.LocalPosition = new System.Numerics.Vector3(lp.X, y, lp.Z);
    }

    public void AddKey(TreasureKeyItem key)
    {
        if (!keys.Contains(key)) keys.Add(key);
        if (keys.Count >= KEYS_NEEDED) Open();
    }

    /// <summary>
    /// Taking a key out lowers the count but neither halts a rise under way nor shuts an open
    /// chest.
    /// </summary>
    public void RemoveKey(TreasureKeyItem key) => keys.Remove(key);

    void Open()
    {
        // A slot may report again during or after the rise; this check keeps the animation and its
        // sound from restarting.
        if (isPlayAnim || state == State.Opne) return;
        animTimer = 0f;
        isPlayAnim = true;
        AudioManager.Instance.PlaySound("sound_blink");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        // Half a unit per second gives the 2 s rise: after 1 s the timer is 0.5 and the chest
        // stands 0.6205 up.
        animTimer = MathF.Min(1f, animTimer + 0.5f * Clock.FrameTime);
        SetModelY(originalY + LIFT_Y * animTimer);
        if (animTimer < 1f) return;
        isPlayAnim = false;
        state = State.Opne;
        base.SetAllCollidersEnabled(true);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // Things put in a closed chest lose their colliders too, so they cannot be touched through
        // it.
        if (state == State.Close) item.SetAllCollidersEnabled(false);
        return true;
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
