/*
 * Lets the player page through a range of hairstyles and then runs a timed cover sequence that
 * gives the chosen one to a seated person. TouchDown works only in Static; the arrows call
 * SetHair, and Confirm moves to MoveDown when it finds a person or to Error when it does not. From
 * there OnLateFrame alone advances the state, using stateTime as the seconds spent in it, and
 * brings it back to Static. The hair is applied and the person released when StayDown1 ends,
 * before the cover rises.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Salon;

/// <summary>
/// The hair-dressing machine: its display shows a hairstyle chosen with two arrows; the confirm button on its hood
/// brings the hood down over the person on its seat, who comes out with that hairstyle.
/// </summary>
public class HairDressingMachineItem : BaseItem
{
    /// <summary>
    /// A served run goes through 1 to 4 and takes about 0.7 + 0.65 + 1.6 + 0.5 = 3.45 s. Error is a
    /// separate branch of 0.4 s that touches no person.
    /// </summary>
    public enum State { Static = 0, MoveDown = 1, StayDown1 = 2, StayDown2 = 3, MoveUp = 4, Error = 5 }

    /// <summary>
    /// The hood and the back mask hang from different nodes but must travel equally to look like
    /// one piece: 5.0 - 4.54 and 2.6 - 2.14 are both 0.46. Change the two pairs together.
    /// </summary>
    public const float UP_POSITION = 5.0f;
    public const float DOWN_POSITION = 4.54f;
    public const float BACK_UP_POSITION = 2.6f;
    public const float BACK_DOWN_POSITION = 2.14f;

    /// <summary>
    /// Shared by the display, the person and the save: SetHair stores it after wrapping, StayDown1
    /// hands it to the person and PackData writes it as the state.
    /// </summary>
    public int hairId;
    public int minHairId;
    public int maxHairId;
    public State state;
    public float stateTime;
    public SceneNode? display;
    public SceneNode? headCover;
    public SceneNode? confirmBtn;
    public SceneNode? leftBtn;
    public SceneNode? rightBtn;
    public SpriteView? frontHair;
    public SpriteView? backHair;
    /// <summary>
    /// Set by Confirm and kept after the run. The person may vanish meanwhile, so OnLateFrame
    /// checks Exists before using it.
    /// </summary>
    public CharacterItem? selectCharacter;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        headCover = FindChild(model, "HeadCover");
        confirmBtn = SalonParts.AsButton(headCover?.Find("ConfirmBtn"));
        ZKTransform.SetLocalZ(confirmBtn, -0.00001f);
        ZKTransform.SetLocalZ(headCover, 0.00002f);
        display = FindChild(model, "Display");
        leftBtn = SalonParts.AsButton(display?.Find("LeftBtn"));
        rightBtn = SalonParts.AsButton(display?.Find("RightBtn"));
        ZKTransform.SetLocalZ(leftBtn, -0.00001f);
        ZKTransform.SetLocalZ(rightBtn, -0.00001f);
        ZKTransform.SetLocalZ(display?.Find("Head"), -0.00001f);
        ZKTransform.SetLocalZ(display?.Find("Head/Face"), -0.00001f);
        var color = display?.Find("Color");
        ZKTransform.SetLocalZ(color, 0.00001f);
        var colorSprite = color?.Get<SpriteView>();
        if (colorSprite != null) ZKTransform.SetSpriteColor(colorSprite, itemData.bodyColor);
        // The two sprites that SetHair repaints; they have to be found before the SetHair call at
        // the end of this method.
        frontHair = display?.Find("Head/FrontHair/Sprite")?.Get<SpriteView>();
        backHair = display?.Find("Head/BackHair/Sprite")?.Get<SpriteView>();
        ZKTransform.SetLocalZ(display?.Find("Head/FrontHair"), -0.00001f);
        ZKTransform.SetLocalZ(display?.Find("Head/BackHair"), 0.00001f);
        hairId = data.state;
        // The range must be known before SetHair, which wraps against it.
        SalonParts.ReadRange(this, out minHairId, out maxHairId);
        // Zero stands for no saved choice. Without this line, a range of 1 to 20 would treat 0 as
        // below the minimum and open on 20 instead of 1.
        if (hairId == 0) hairId = minHairId;
        SetHair(hairId);
    }

    /// <summary>Shows hairstyle id on the display, wrapped into the range.</summary>
    public void SetHair(int id)
    {
        // Wraps to the opposite end rather than clamping, which lets the arrows simply pass hairId
        // - 1 or + 1. In a range of 1 to 20, 21 shows 1 and 0 shows 20; a saved id outside the
        // range is brought inside the same way.
        if (id < minHairId) id = maxHairId;
        else if (id > maxHairId) id = minHairId;
        hairId = id;
        CopyHair(frontHair, CharacterItem.Template("Model/Body/Head/FrontHair/" + hairId));
        CopyHair(backHair, CharacterItem.Template("Model/Body/Head/BackHair/" + hairId));
    }

    static void CopyHair(SpriteView? renderer, SceneNode? copy)
    {
        if (renderer == null) return;
        var from = copy?.Get<SpriteView>();
        if (from == null)
        {
            // A style may have only one of the two layers, so a missing template clears the layer;
            // otherwise the previous style's hair would stay visible there.
            renderer.Sprite = null;
            return;
        }
        // The position comes along with the sprite because each style is placed by its own
        // template offset.
        renderer.Sprite = from.Sprite;
        renderer.Node.LocalPosition = copy!.LocalPosition;
    }

    public void SetBtnConfirmState(bool isDown) => SalonParts.SetBtnState(confirmBtn, isDown);
    public void SetBtnLeftState(bool isDown) => SalonParts.SetBtnState(leftBtn, isDown);
    public void SetBtnRightState(bool isDown) => SalonParts.SetBtnState(rightBtn, isDown);

    /// <summary>The machine never starts a drag; its three buttons answer a press while it is idle.</summary>
    public override void TouchDown(TouchEventData touchEventData)
    {
        if (state != State.Static) return;
        SceneNode? hit = null;
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            var n = h.Collider.Node;
            // Accepts colliders exactly two levels below the model, which fits the confirm button
            // under the hood and the arrows under the display.
            if (n.Parent?.Parent == model) { hit = n; break; }
        }
        if (hit == null) return;
        if (hit == confirmBtn)
        {
            // Confirm may end in Error, yet the button still goes down and the click below still
            // sounds, on top of the error sound.
            Confirm();
            SetBtnConfirmState(true);
        }
        else if (hit == leftBtn)
        {
            SetHair(hairId - 1);
            SetBtnLeftState(true);
        }
        else if (hit == rightBtn)
        {
            SetHair(hairId + 1);
            SetBtnRightState(true);
        }
        else return;
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    /// <summary>Serves the first person found on a seat; only that person is made untouchable for the run.</summary>
    void Confirm()
    {
        CharacterItem? found = null;
        foreach (var seat in childItems)
        {
            // Child items that cannot be sat on are skipped, so a person is looked for on seats
            // and not on other attached items.
            if (!Exists(seat) || !seat.itemData.canSit) continue;
            found = SalonParts.FirstPerson(seat);
            if (found != null) break;
        }
        // Reset before the branch because both MoveDown and Error measure their time from here.
        stateTime = 0f;
        if (found == null)
        {
            state = State.Error;
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        selectCharacter = found;
        // The person cannot be picked up while the hood covers them; the collider returns when
        // StayDown1 ends, about 1.35 s later.
        found.SetColliderEnabled(false);
        state = State.MoveDown;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        SetBtnConfirmState(false);
        SetBtnLeftState(false);
        SetBtnRightState(false);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state == State.Static) return;
        stateTime += Clock.FrameTime;
        var t = stateTime;
        switch (state)
        {
            case State.MoveDown:
                // The factor 2 * t reaches 1 after 0.5 s, and Lerp clamps it, so the hood rests at
                // the bottom for the last 0.2 s of this state.
                SetCover(Lerp(UP_POSITION, DOWN_POSITION, 2f * t), Lerp(BACK_UP_POSITION, BACK_DOWN_POSITION, 2f * t));
                if (t >= 0.7f)
                {
                    stateTime = 0f;
                    state = State.StayDown1;
                    if (Exists(selectCharacter)) AudioManager.Instance.PlaySound("sound_hair_change");
                }
                break;
            case State.StayDown1:
                if (t > 0.65f)
                {
                    stateTime = 0f;
                    state = State.StayDown2;
                    // If the person is gone, nothing is applied, but the state has already moved
                    // on and the hood still rises.
                    if (Exists(selectCharacter))
                    {
                        selectCharacter!.SetHair(hairId);
                        selectCharacter.SetColliderEnabled(true);
                        SalonParts.ShowAtPerson("efc_explode_1", selectCharacter, 2.8f, 0.001f, 2f);
                        SalonParts.ShowAtPerson("efc_blink_1", selectCharacter, 2.8f, 0.001f, 3f);
                    }
                }
                break;
            case State.StayDown2:
                if (t > 1.6f)
                {
                    stateTime = 0f;
                    state = State.MoveUp;
                }
                break;
            case State.MoveUp:
                SetCover(Lerp(DOWN_POSITION, UP_POSITION, 2f * t), Lerp(BACK_DOWN_POSITION, BACK_UP_POSITION, 2f * t));
                if (t >= 0.5f)
                {
                    stateTime = 0f;
                    state = State.Static;
                }
                break;
            case State.Error:
                // A short nod in place of a run: both parts dip by 0.2 in 0.2 s and rise again in
                // the next 0.2 s. The factor 5 stretches each 0.2 s to a full blend.
                if (t <= 0.2f) SetCover(Lerp(UP_POSITION, 4.8f, 5f * t), Lerp(BACK_UP_POSITION, 2.4f, 5f * t));
                else if (t <= 0.4f) SetCover(Lerp(4.8f, UP_POSITION, 5f * (t - 0.2f)), Lerp(2.4f, BACK_UP_POSITION, 5f * (t - 0.2f)));
                else
                {
                    // Sets the exact rest positions, since the last frame of the rise may have
                    // stopped just short of them.
                    SetCover(UP_POSITION, BACK_UP_POSITION);
                    state = State.Static;
                }
                break;
        }
    }

    void SetCover(float y, float backY)
    {
        ZKTransform.SetLocalY(headCover, y);
        ZKTransform.SetLocalY(backMask, backY);
    }

    /// <summary>
    /// The clamp lets callers pass times beyond the end of a move without overshooting. The
    /// face-lift machine uses it too.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(hairId);
    }
}
