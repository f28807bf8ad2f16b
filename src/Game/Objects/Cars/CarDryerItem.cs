/*
 * Moves a cover, a group of blowers and their tilt through three resting states, one tap per step.
 * The field state names the resting state reached or aimed at; animState and animStage say which
 * part is moving, and taps are ignored until animState is Static again. QuicklyTouch seeds the
 * start values, and OnLateFrame advances one part at a time so that the blowers rise only after
 * the cover has opened. The wind effect is spawned on first use, kept in windEfc and then only
 * switched on and off. Its depth depends on the place's brush gantry, so it is placed again
 * whenever the front depth is updated.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Cars;

/// <summary>
/// A car-wash blower: taps slide its cover open and raise its blowers ("Dryers"), tilt them and blow a wind, and put
/// everything back in reverse order.
/// </summary>
public class CarDryerItem : BaseItem
{
    public enum Anim { Static = 0, Up = 1, Launch = 2, Down = 3 }
    public enum State { Down = 0, UpStatic = 1, UpLaunch = 2 }

    public const float DOWN_Y = -0.3f;
    public const float UP_Y = 0.4f;
    public const float NORMAL_ANGLE = 0f;
    public const float LAUNCH_ANGLE = -20f;
    public const float COVER_OPEN_X = -0.42f;
    public const float COVER_CLOSE_X = 0.6f;

    public SceneNode? dryersTrans;
    public SceneNode[] dryers = [];
    public SceneNode? cover;
    public Anim animState;
    public float curCoverX;
    public float curY;
    public float dryerAngle;
    /// <summary>
    /// Part of the current movement: Up uses 0 for the cover and 1 for the height; Down uses 0 for
    /// the tilt, 1 for the height and 2 for the cover. Launch does not read it.
    /// </summary>
    public int animStage;
    public State state;
    public SceneNode? efcTrans;
    public SceneNode? windEfc;
    public BaseItem? carBrsuh;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        dryersTrans = FindChild(model, "Dryers");
        cover = FindChild(model, "Cover");
        ZKTransform.SetLocalZ(cover, ZAxisConst.ITEM_INSIDE_GAP);
        if (dryersTrans != null)
        {
            dryers = dryersTrans.Children.ToArray();
            for (var i = 0; i < dryers.Length; i++)
            {
                // Blowers take the even gaps 2, 4, 6 and their first child adds one more, so with
                // unscaled nodes the children land on 3, 5, 7 and no two parts share a depth; the
                // cover has gap 1.
                ZKTransform.SetLocalZ(dryers[i], (2 * i + 2) * ZAxisConst.ITEM_INSIDE_GAP);
                if (dryers[i].ChildCount > 0) ZKTransform.SetLocalZ(dryers[i].GetChild(0), ZAxisConst.ITEM_INSIDE_GAP);
            }
        }
        // Comes last because it tilts through the dryers array and may hang the wind under the
        // first blower; with the array still empty neither would happen.
        SetState(data.state);
    }

    /// <summary>
    /// Sets the parts to their resting places at once. A saved UpLaunch brings back the wind but
    /// plays no sound.
    /// </summary>
    public void SetState(int val)
    {
        state = (State)val;
        switch (state)
        {
            case State.UpLaunch:
                ZKTransform.SetLocalX(cover, COVER_OPEN_X);
                ZKTransform.SetLocalY(dryersTrans, UP_Y);
                SetDryersRotation(LAUNCH_ANGLE);
                PlayWindEffect();
                break;
            case State.UpStatic:
                ZKTransform.SetLocalX(cover, COVER_OPEN_X);
                ZKTransform.SetLocalY(dryersTrans, UP_Y);
                SetDryersRotation(NORMAL_ANGLE);
                break;
            case State.Down:
                ZKTransform.SetLocalX(cover, COVER_CLOSE_X);
                ZKTransform.SetLocalY(dryersTrans, DOWN_Y);
                SetDryersRotation(NORMAL_ANGLE);
                break;
        }
    }

    /// <summary>
    /// Turns the first child of each blower, not the blower itself; blowers without children are
    /// passed over.
    /// </summary>
    public void SetDryersRotation(float angle)
    {
        foreach (var d in dryers)
            if (d.ChildCount > 0) d.GetChild(0).RotationZ = angle;
    }

    public void PlayWindEffect()
    {
        var name = itemData.dragEfc;
        if (string.IsNullOrEmpty(name)) return;
        if (windEfc == null)
        {
            // Only the first blower carries the wind, under the "Efc" node of its tilting child,
            // so the effect follows the tilt. If the node or the effect is missing, windEfc stays
            // null and the next launch tries again.
            efcTrans = dryers.Length > 0 && dryers[0].ChildCount > 0 ? FindChild(dryers[0].GetChild(0), "Efc") : null;
            if (efcTrans == null) return;
            ZKTransform.SetLocalZ(efcTrans, -0.00025f);
            var efc = GamePoolManager.Instance.Spawn(PathConst.EFFECT + name);
            if (efc == null) return;
            efc.SetParent(efcTrans, keepWorld: false);
            windEfc = efc;
            carBrsuh = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.CAR_BRUSH);
            // Needs efcTrans, windEfc and carBrsuh set beforehand: it returns early without the
            // first two and picks the depth from the third.
            PlaceWind();
            efc.LocalEuler = Vec3.Zero;
            efc.LocalScale = Vec3.One;
        }
        SetEffectLoop(windEfc, true);
    }

    /// <summary>The wind blows in front of the place's brush gantry; without one, just in front of the blower.</summary>
    void PlaceWind()
    {
        if (windEfc == null || efcTrans == null) return;
        if (Exists(carBrsuh))
        {
            var at = efcTrans.Position;
            // X and Y come from the blower's node but the depth from the gantry, so this is a
            // world position; it goes stale when either object changes depth.
            windEfc.Position = new Vec3(at.X, at.Y, carBrsuh!.GetPosition().Z + 0.0004f);
        }
        else windEfc.LocalPosition = new Vec3(0f, 0f, -0.0004f);
    }

    public void StopWindEffect() => SetEffectLoop(windEfc, false);

    public override void UpdateFrontDepth()
    {
        base.UpdateFrontDepth();
        if (windEfc == null) return;
        // Looks the gantry up again when none is held or the held one is gone, so one added after
        // the wind was spawned is still found.
        if (!Exists(carBrsuh)) carBrsuh = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.CAR_BRUSH);
        PlaceWind();
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // The start values set below are valid only from rest; a tap during a movement would make
        // the parts jump.
        if (animState != Anim.Static) return;
        switch (state)
        {
            case State.Down:
                animState = Anim.Up;
                animStage = 0;
                curY = DOWN_Y;
                curCoverX = COVER_CLOSE_X;
                // Stored at the start of the movement, so a save made meanwhile records the state
                // being aimed at.
                state = State.UpStatic;
                PlayAudio("sound_dryer_open", false);
                break;
            case State.UpStatic:
                state = State.UpLaunch;
                animState = Anim.Launch;
                dryerAngle = NORMAL_ANGLE;
                PlayWindEffect();
                PlayAudio("sound_car_dryer", true);
                break;
            case State.UpLaunch:
                animState = Anim.Down;
                animStage = 0;
                state = State.Down;
                curY = UP_Y;
                curCoverX = COVER_OPEN_X;
                dryerAngle = LAUNCH_ANGLE;
                StopWindEffect();
                PlayAudio("sound_dryer_close", false);
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (archiveData == null) return;
        var dt = Clock.FrameTime;
        // The arms with a stage condition stand before the plain arm of the same movement, which
        // takes the last stage. Each value is clamped to its end before it is applied, so a long
        // frame cannot overshoot.
        switch (animState)
        {
            case Anim.Up when animStage == 0:
                // Opening slides the cover 1.02 units in about 1.02 s, then the blowers rise 0.7
                // units in about 0.7 s.
                curCoverX -= dt;
                if (curCoverX <= COVER_OPEN_X) { curCoverX = COVER_OPEN_X; animStage = 1; }
                ZKTransform.SetLocalX(cover, curCoverX);
                break;
            case Anim.Up:
                curY += dt;
                if (curY >= UP_Y) { curY = UP_Y; animState = Anim.Static; }
                ZKTransform.SetLocalY(dryersTrans, curY);
                break;
            case Anim.Launch:
                // The tilt runs from 0 to -20 degrees at 100 degrees per second, about 0.2 s.
                dryerAngle -= 100f * dt;
                if (dryerAngle <= LAUNCH_ANGLE) { dryerAngle = LAUNCH_ANGLE; animState = Anim.Static; }
                SetDryersRotation(dryerAngle);
                break;
            case Anim.Down when animStage == 0:
                // Closing undoes the steps backwards: about 0.2 s of tilt, 0.7 s of lowering and
                // 1.02 s of cover, some 1.9 s before the next tap counts. The cover must wait
                // until the blowers are down.
                dryerAngle += 100f * dt;
                if (dryerAngle >= NORMAL_ANGLE) { dryerAngle = NORMAL_ANGLE; animStage = 1; }
                SetDryersRotation(dryerAngle);
                break;
            case Anim.Down when animStage == 1:
                curY -= dt;
                if (curY <= DOWN_Y) { curY = DOWN_Y; animStage = 2; }
                ZKTransform.SetLocalY(dryersTrans, curY);
                break;
            case Anim.Down:
                curCoverX += dt;
                if (curCoverX >= COVER_CLOSE_X) { curCoverX = COVER_CLOSE_X; animState = Anim.Static; }
                ZKTransform.SetLocalX(cover, curCoverX);
                break;
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Written only for the two raised states; a blower still closing already counts as Down
        // and adds no state.
        if (state != State.Down) obj[A.STATE] = R.Int((int)state);
    }
}
