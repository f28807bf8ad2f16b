/*
 * Slides the model between its built height and difY above it. Init records the rest heights and
 * applies the saved state, QuicklyTouch flips the state and sets the start and target offsets, and
 * OnLateFrame moves between them through SetTelescopeY. Offsets count from the recorded heights,
 * so repeated slides do not add up an error.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A viewer on a post: a tap raises its head by 0.4 in 1 s, the next lowers it again; the post ("Pole") stays standing
/// where it is while the head slides up it. Up or down is saved.
/// </summary>
public class TelescopeBItem : BaseItem
{
    public enum State { Down = 0, Up = 1 }

    public const string MOVE_SOUND = "sound_telescope_1";

    public State state;
    public float difY = 0.4f;
    public float originalY;
    public float originalPoleY;
    public SceneNode? pole;
    public bool isPlayAnim;
    public float animTimer;
    public float curTelescopeY;
    public float targetTelescopeY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Both rest heights must be read before SetTelescopeY first moves anything, or a head
        // saved as up would count its offset from the wrong base.
        originalY = model?.LocalPosition.Y ?? 0f;
        pole = FindChild(model, "Pole");
        originalPoleY = pole?.LocalPosition.Y ?? 0f;
        state = data.state == (int)State.Up ? State.Up : State.Down;
        if (state == State.Up) SetTelescopeY(difY);
    }

    public void SetTelescopeY(float val)
    {
        ZKTransform.SetLocalY(model, originalY + val);
        // The pole hangs under the model, so it is lowered by as much as the model rises.
        ZKTransform.SetLocalY(pole, originalPoleY - val);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // A tap during a slide is ignored, because the start offset set below assumes the head is
        // fully up or down.
        if (isPlayAnim) return;
        isPlayAnim = true;
        animTimer = 0f;
        if (state == State.Up)
        {
            // The state changes as the slide starts, so a save in mid-slide stores the end it is
            // heading for.
            state = State.Down;
            curTelescopeY = difY;
            targetTelescopeY = 0f;
        }
        else
        {
            state = State.Up;
            curTelescopeY = 0f;
            targetTelescopeY = difY;
        }
        AudioManager.Instance.PlaySound(MOVE_SOUND);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim || archiveData == null) return;
        animTimer += Clock.FrameTime;
        // Capped at 1 so that a long last frame cannot overshoot; lowering at t = 0.5 gives 0.4 -
        // 0.4 * 0.5 = 0.2.
        var t = MathF.Min(animTimer, 1f);
        SetTelescopeY(curTelescopeY + (targetTelescopeY - curTelescopeY) * t);
        if (animTimer >= 1f) isPlayAnim = false;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
