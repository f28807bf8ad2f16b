/*
 * Switches a bed between flat and raised and moves its occupant along with the back rest.
 * TouchDown detects the button, flips state at once, reattaches the person through Carry and
 * starts the animations; OnLateFrame then slides the person and ends the change. While isChanging
 * is set, further presses and new occupants are refused. Each attach or release also refreshes the
 * linked monitor.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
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

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>
/// The ward bed that sits up and lies flat: its confirm button raises or lowers the back rest in 0.25 s, carrying the
/// person on it from lying to sitting or back. It takes lying persons only while flat and sitters only while raised,
/// and tells its bedside monitor whether anybody is on it.
/// </summary>
public sealed class SitLieBeDItem : BaseItem
{
    public enum State { Lie = 0, Sit = 1 }

    public const float DIF_Y = 0.25f;

    public State state;
    public SceneNode? btnConfirm;
    public bool isChanging;
    public FrameAnimation? backAnim, frontAnim;
    public CharacterItem? character;
    public BodyDataItem? bodyDataDisplayer;
    public SceneNode? sitPoint, liePoint;
    /// <summary>
    /// curY and targetY are the ends of the person's slide in local Y; timer is the progress from 0
    /// to 1, not seconds.
    /// </summary>
    public float curY, targetY, timer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnConfirm = TemplateParts.Require(this, model, "BtnConfirm");
        if (btnConfirm != null) btnConfirm.Layer = LayerConst.ITEM_CHECK_AREA;
        backAnim = TemplateParts.Require(this, model, "Back")?.Get<FrameAnimation>();
        frontAnim = TemplateParts.Require(this, model, "Front")?.Get<FrameAnimation>();
        sitPoint = TemplateParts.Require(this, model, "SitPoint");
        liePoint = TemplateParts.Require(this, model, "LiePoint");
        if (sitPoint != null && liePoint != null)
        {
            var lp = liePoint.LocalPosition;
            // The sitting point is derived from the lying point, so moving LiePoint in the model
            // moves both.
            ZKTransform.SetLocalXY(sitPoint, lp.X, lp.Y + CharacterItem.SIT_Y_GAP + DIF_Y);
        }
        SetBedState(data.state);
    }

    void SetBedState(int val)
    {
        // A saved value other than 1 counts as flat.
        var next = val == (int)State.Sit ? State.Sit : State.Lie;
        // A new bed starts as Lie, so loading a flat one returns here and leaves the animations as
        // the model has them.
        if (next == state) return;
        state = next;
        if (next == State.Sit)
        {
            backAnim?.GotoLastFrame();
            frontAnim?.GotoLastFrame();
        }
        else
        {
            backAnim?.GotoFirstFrame();
            frontAnim?.GotoFirstFrame();
        }
    }

    public override bool CanSit() => state == State.Sit && !isChanging && base.CanSit();
    public override bool CanLie() => state == State.Lie && !isChanging && base.CanLie();

    public override void PlayQuicklyClickSound() { }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (isChanging || btnConfirm == null) return;
        var hit = false;
        // The mask limits hits to the layer Init gave the button; comparing nodes rules out check
        // areas of other items.
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
            if (h.Collider.Node == btnConfirm) hit = true;
        if (!hit) return;
        isChanging = true;
        // Only the first child is looked at; if it is not a character, the bed moves without
        // carrying anybody.
        character = childItems.Count > 0 && childItems[0].itemData.scriptType == ItemScriptTypeConst.CHARACTER ? childItems[0] as CharacterItem : null;
        // The person cannot be touched during the slide; OnLateFrame turns the collider on again
        // at the end.
        character?.SetColliderEnabled(false);
        // Must run before state flips, because the clip is chosen by the position being left: the
        // first for lowering, the second for raising.
        PlayChangeSound();
        if (state == State.Sit)
        {
            Carry(AttachType.LieCenter, 0f);
            state = State.Lie;
            backAnim?.PlayReversed();
            frontAnim?.PlayReversed();
        }
        else
        {
            Carry(AttachType.Sit, -CharacterItem.SIT_Y_GAP);
            state = State.Sit;
            backAnim?.Play(false);
            frontAnim?.Play(false);
        }
        timer = 0f;
    }

    void Carry(AttachType type, float toY)
    {
        if (character == null) return;
        // Releasing and attaching again changes the attach type. The position is not updated by
        // the attach, and curY is read only afterwards, so the slide starts from the local height
        // under the new attachment.
        ReleaseAttachItem(character);
        AttachItem(character, DepthType.Front, type, false);
        curY = character.Node.LocalPosition.Y;
        targetY = toY;
    }

    // The bed stands still: none of the framework's motion, only the change of position.
    protected override void OnLateFrame()
    {
        if (!isChanging) return;
        // Four units per second give 0.25 s. After 0.1 s t is 0.4, so a slide from 0 to -0.5
        // stands at -0.2. The cap on t makes a long frame end exactly on targetY.
        timer += 4f * Clock.FrameTime;
        var t = MathF.Min(1f, timer);
        // The person may have been removed during the change: only a live one is moved and made touchable again.
        if (character != null && Exists(character)) ZKTransform.SetLocalY(character.Node, curY + (targetY - curY) * t);
        if (timer < 1f) return;
        isChanging = false;
        if (character != null && Exists(character)) character.SetColliderEnabled(true);
        character = null;
    }

    void PlayChangeSound()
    {
        var clips = itemData.quicklyClickSound;
        if (clips is not { Length: 2 }) return;
        AudioManager.Instance.PlaySound(state == State.Sit ? clips[0] : clips[1]);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        CheckDisplayerState();
        return done;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CheckDisplayerState();
    }

    void CheckDisplayerState()
    {
        // scriptParams holds the id of the monitor; a bed without one has nothing to tell.
        if (archiveData == null || string.IsNullOrEmpty(itemData.scriptParams)) return;
        // The monitor found is kept and looked up again only when it is missing or gone.
        if (bodyDataDisplayer == null || !Exists(bodyDataDisplayer))
            bodyDataDisplayer = Scene.Existing?.GetItemById(itemData.scriptParams) as BodyDataItem;
        bodyDataDisplayer?.IsShowNum(childItems.Count > 0);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // During a change this is already the new position, so a bed saved halfway loads as
        // finished.
        obj[A.STATE] = R.Int((int)state);
    }
}
