/*
 * Keeps one picture index per option button and turns the current set into a mask on confirm.
 * TouchDown cycles an option through SetIcon, or, if the creation limit allows, calls CreateMask
 * and starts the run. The mask exists from that moment; OnLateFrame then plays the lamp stage and
 * the belt stage, where MoveConveyor shifts the slats and the child items together. The three
 * option lists run parallel to the children of Btns, so one index serves them all.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Salon;

/// <summary>
/// The mask maker: each option button cycles one part of a mask through its pictures; confirm lights the lamp for 3 s,
/// then the conveyor carries the new composed mask out to the right for 3 s.
/// </summary>
public class MaskMakerItem : BaseItem
{
    public enum Anim { None = 0, Running = 1 }
    public enum AnimStage { Stage1 = 0, Stage2 = 1, Stage3 = 2 }

    public const float LAMP_TIME = 3f;
    /// <summary>
    /// Belt lengths per second, not units: 0.75 lengths at 0.25 per second make the 3 s run.
    /// </summary>
    public const float CONVEYOR_SPEED = 0.25f;
    public const float CONVEYOR_END = 0.75f;
    /// <summary>
    /// Furthest local X to which the belt pushes a child item.
    /// </summary>
    public const float MAX_LOAD_X = 4.7f;

    public Anim anim;
    public AnimStage animStage;
    /// <summary>
    /// Counts seconds while the lamp is lit, but the travelled share of the belt, from 0 to 0.75,
    /// in Stage3.
    /// </summary>
    public float animTimer;
    public SceneNode? btnConfirm;
    public SceneNode? btns;
    public readonly List<SpriteAssets?> optionAssets = new();
    public readonly List<SpriteView?> optionSprites = new();
    public readonly List<int> optionIndexs = new();
    public readonly List<SceneNode> lines = new();
    public float startX, endX, lengthX, perX;
    public FrameAnimation? lampAnim;
    public float tempNewX, lastX, moveX, difX;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        lampAnim = TemplateParts.Require<FrameAnimation>(this, TemplateParts.Require(this, model, "Lamp"), "Lamp 的帧动画");
        btnConfirm = SalonParts.AsButton(TemplateParts.Require(this, model, "BtnConfirm"));
        btns = TemplateParts.Require(this, model, "Btns");
        if (btns != null)
            foreach (var b in btns.Children)
            {
                SalonParts.AsButton(b);
                // Null entries are added as well, so the lists stay aligned with the buttons when
                // one lacks pictures or an icon.
                optionAssets.Add(b.Get<SpriteAssets>());
                optionSprites.Add(b.Find("Icon")?.Get<SpriteView>());
            }
        // Saved choices are used only if their count matches the buttons; otherwise every option
        // starts at picture 0, which keeps the lists equally long.
        if (data.intList != null && data.intList.Count == optionAssets.Count) optionIndexs.AddRange(data.intList);
        else for (var i = 0; i < optionAssets.Count; i++) optionIndexs.Add(0);

        var conveyor = TemplateParts.Require(this, backMask, "Conveyor");
        if (conveyor != null) lines.AddRange(conveyor.Children);
        if (lines.Count > 0)
        {
            // Assumes that the slats are ordered along the belt, with the first and last child at
            // its ends.
            startX = lines[0].LocalPosition.X;
            endX = lines[^1].LocalPosition.X;
        }
        lengthX = endX - startX;
        // One slat has no spacing to keep.
        perX = lines.Count > 1 ? lengthX / (lines.Count - 1) : 0f;
        InitIcons();
    }

    public void InitIcons()
    {
        for (var i = 0; i < optionSprites.Count; i++) ShowIcon(i);
    }

    void ShowIcon(int option)
    {
        var icon = optionSprites[option];
        if (icon != null) icon.Sprite = optionAssets[option]?.GetSprite(optionIndexs[option]);
    }

    /// <summary>Chooses a picture of an option; one past the last is the first again.</summary>
    public void SetIcon(int optionIndex, int iconIndex)
    {
        if (optionIndex < 0 || optionIndex >= optionIndexs.Count) return;
        // Covers the step past the last picture, so with four pictures 3 + 1 becomes 0. An option
        // without pictures has a count of 0 and therefore stays at 0.
        if (iconIndex < 0 || iconIndex >= (optionAssets[optionIndex]?.GetSpriteCount() ?? 0)) iconIndex = 0;
        optionIndexs[optionIndex] = iconIndex;
        ShowIcon(optionIndex);
    }

    /// <summary>The chosen picture of an option, 0 for an option the machine does not have.</summary>
    public int OptionIndex(int option) => option >= 0 && option < optionIndexs.Count ? optionIndexs[option] : 0;

    public void SetBtnState(SceneNode? btn, bool isDown) => SalonParts.SetBtnState(btn, isDown);

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (anim == Anim.Running) return;
        SceneNode? hit = null;
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            var n = h.Collider.Node;
            if (n == null) continue;
            // Option buttons are recognised by their parent, confirm by the node itself; other
            // colliders at the point are passed over.
            if (n == btnConfirm || (btns != null && n.Parent == btns)) { hit = n; break; }
        }
        if (hit == null) return;
        if (hit == btnConfirm)
        {
            // The number already created must be below the item's limit; at the limit the press
            // gives just the error sound.
            if (archiveData != null && archiveData.createIndexs.Count < itemData.createAmount)
            {
                SetBtnState(btnConfirm, true);
                CreateMask();
                animTimer = 0f;
                // MoveConveyor moves the items by the difference from lastX, so a value left from
                // the previous run would throw them backwards.
                lastX = 0f;
                anim = Anim.Running;
                animStage = AnimStage.Stage1;
                AudioManager.Instance.PlaySound("sound_btn_1");
            }
            else AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        var option = -1;
        // Finds the button's place among its siblings, which is the index into the option lists.
        for (var i = 0; i < btns!.Children.Count; i++)
            if (btns.Children[i] == hit) option = i;
        if (option < 0 || option >= optionIndexs.Count) return;
        SetIcon(option, optionIndexs[option] + 1);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public void CreateMask()
    {
        // Repeats the limit check because this method is public and can be called without
        // TouchDown.
        if (archiveData == null || itemData.createIds is not { Length: > 0 } ids || archiveData.createIndexs.Count >= itemData.createAmount) return;
        var mask = CreateLinks.Create(ids[0], CreateLinks.PointOf(this, "CreatePoint"));
        if (mask == null) return;
        AddCreateItem(mask);
        // The stored attach type is one lower than the enum's value, hence the + 1.
        AttachItem(mask, (DepthType)itemData.placeSortType, (AttachType)(itemData.placeAttachType + 1), false);
        depthSystem?.SortBaseNode();
        // A machine with fewer than four options makes the missing parts' first picture.
        if (mask.itemData.scriptType == ItemScriptTypeConst.COMPONENT_MASK && mask is ComponentMaskItem made)
            made.InitMask(OptionIndex(0), OptionIndex(1), OptionIndex(2), OptionIndex(3));
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim != Anim.Running) return;
        switch (animStage)
        {
            case AnimStage.Stage1:
                // Stage1 lasts a single frame and only starts the lamp and its sound.
                animStage = AnimStage.Stage2;
                animTimer = 0f;
                lampAnim?.Play(false);
                PlayAudio("sound_mask_maker_1", false);
                break;
            case AnimStage.Stage2:
                animTimer += Clock.FrameTime;
                if (animTimer < LAMP_TIME) break;
                animStage = AnimStage.Stage3;
                animTimer = 0f;
                lampAnim?.Stop();
                // The lamp goes out again while the belt runs.
                lampAnim?.GotoFirstFrame();
                PlayAudio("sound_mask_maker_2", false);
                break;
            case AnimStage.Stage3:
                animTimer += CONVEYOR_SPEED * Clock.FrameTime;
                if (animTimer >= CONVEYOR_END)
                {
                    // Clamped before the move, so the belt covers exactly 0.75 of its length
                    // however long the last frame was.
                    animTimer = CONVEYOR_END;
                    anim = Anim.None;
                }
                MoveConveyor();
                // Reset after MoveConveyor, which still needs the final value.
                if (anim == Anim.None) animTimer = 0f;
                break;
        }
    }

    void MoveConveyor()
    {
        moveX = animTimer * lengthX;
        for (var i = 0; i < lines.Count; i++)
        {
            // Worked out from the slat's index and not from its last position, so rounding does
            // not build up. With five slats from 0 to 4 and moveX 3, slat 2 comes to 5, passes
            // endX and re-enters at 1.
            tempNewX = startX + perX * i + moveX;
            if (tempNewX > endX) tempNewX = startX + (tempNewX - endX);
            ZKTransform.SetLocalX(lines[i], tempNewX);
        }
        difX = moveX - lastX;
        lastX = moveX;
        foreach (var child in childItems)
        {
            if (!Exists(child)) continue;
            var x = child.Node.LocalPosition.X;
            // Every child item rides along, not just the newest mask, and stops at the limit. One
            // already at or beyond 4.7 is left where it is.
            if (x < MAX_LOAD_X) ZKTransform.SetLocalX(child.Node, Math.Min(MAX_LOAD_X, x + difX));
        }
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // TouchDown presses down confirm alone, so no option button needs raising.
        SetBtnState(btnConfirm, false);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Init reads this list back and accepts it only if the number of option buttons is still
        // the same.
        obj[A.INT_LIST] = R.String(PackIntList(optionIndexs));
    }
}
