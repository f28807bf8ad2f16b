/*
 * Runs a belt with three buttons, each making one pill of its own kind. TouchDown finds the button
 * and calls CreatePill, which attaches the pill and sets anim to Running. OnLateFrame then moves
 * the belt's lines and shifts the attached items by the same distance until the run ends. How many
 * pills of a kind may lie on the belt is judged from childItems, so the pictures are refreshed by
 * UpdatePillState whenever a created item is added or removed.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Pharmacy;

/// <summary>
/// The pill conveyor: each of its three buttons makes a pill of the kind pictured above it, which the belt carries
/// along for 4 s; a kind's picture shows only while fewer than the machine's amount of its pills lie on the belt.
/// </summary>
public sealed class MedicineConveyorItem : BaseItem
{
    public enum Anim { Static = 0, Running = 1 }

    /// <summary>
    /// The furthest local X to which the belt carries an item; later runs leave it there.
    /// </summary>
    public const float END_X = 3.27f;

    public Anim anim;
    public float animTimer;
    public SceneNode? btn1, btn2, btn3;
    public readonly List<SceneNode> lines = new();
    public float startX, endX, lengthX, perX;
    public SceneNode? pill1Trans, pill2Trans, pill3Trans;
    public string pill1Id = "", pill2Id = "", pill3Id = "";
    /// <summary>
    /// Belt travel in the current run, its value one frame earlier, the difference between them,
    /// and a scratch value for a line's new X.
    /// </summary>
    public float moveX, lastX, difX, tempNewX;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btn1 = Button("Btn1");
        btn2 = Button("Btn2");
        btn3 = Button("Btn3");
        if (TemplateParts.Require(this, backMask, "Conveyor") is { } belt)
            foreach (var c in belt.Children) lines.Add(c);
        // Spacing needs at least two lines: five lines from 0 to 4 give a length of 4 and a step
        // of 1. With fewer, the length stays 0 and a run moves no pill.
        if (lines.Count > 1)
        {
            startX = lines[0].LocalPosition.X;
            endX = lines[^1].LocalPosition.X;
            lengthX = endX - startX;
            perX = lengthX / (lines.Count - 1);
        }
        (pill1Trans, pill1Id) = Picture("1");
        (pill2Trans, pill2Id) = Picture("2");
        (pill3Trans, pill3Id) = Picture("3");
    }

    SceneNode? Button(string name)
    {
        var b = TemplateParts.Require(this, model, name);
        // TouchDown queries this layer alone, so a button left on another layer would not be
        // found.
        if (b != null) b.Layer = LayerConst.ITEM_CHECK_AREA;
        return b;
    }

    (SceneNode?, string) Picture(string name)
    {
        var holder = TemplateParts.Require(this, model, name);
        // The name of the picture node doubles as the kind id of the pill to create, so renaming
        // that node changes the product.
        var pic = holder is { Children.Count: > 0 } ? holder.Children[0] : null;
        return (pic, pic?.Name ?? "");
    }

    public override void ResetState()
    {
        base.ResetState();
        UpdatePillState();
    }

    /// <summary>The pills of kind <paramref name="id"/> on the belt; one being removed from the place no longer counts.</summary>
    public int GetCreateNum(string id)
    {
        var n = 0;
        foreach (var c in childItems)
            if (Exists(c) && !c.isRemoving && c.itemData.id == id) n++;
        return n;
    }

    public void UpdatePillState()
    {
        if (archiveData == null) return;
        // With an amount of 2, one pill on the belt keeps the picture shown and the second hides
        // it.
        pill1Trans?.SetActive(GetCreateNum(pill1Id) < itemData.createAmount);
        pill2Trans?.SetActive(GetCreateNum(pill2Id) < itemData.createAmount);
        pill3Trans?.SetActive(GetCreateNum(pill3Id) < itemData.createAmount);
    }

    public override void AddCreateItem(BaseItem item)
    {
        base.AddCreateItem(item);
        if (item != null) UpdatePillState();
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        if (item != null) UpdatePillState();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            var n = h.Collider.Node;
            var index = n == btn1 ? 1 : n == btn2 ? 2 : n == btn3 ? 3 : 0;
            // Colliders of other nodes can share this layer, so a hit that is not one of the
            // buttons is passed over.
            if (index == 0) continue;
            SetBtnState(n, true);
            CreatePill(index);
            return;
        }
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Releasing all three avoids having to remember which button was pressed, even if the
        // finger has moved off it.
        SetBtnState(btn1, false);
        SetBtnState(btn2, false);
        SetBtnState(btn3, false);
    }

    public void SetBtnState(SceneNode? trans, bool isDown)
    {
        FindChild(trans, "Down")?.SetActive(isDown);
        FindChild(trans, "Up")?.SetActive(!isDown);
    }

    public void CreatePill(int index)
    {
        // One run at a time: a press during a run is refused, because animTimer and lastX serve a
        // single run.
        if (anim == Anim.Running)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        AudioManager.Instance.PlaySound("sound_btn_1");
        var (pic, id) = index switch { 1 => (pill1Trans, pill1Id), 2 => (pill2Trans, pill2Id), _ => (pill3Trans, pill3Id) };
        if (pic == null || !pic.ActiveSelf || GetCreateNum(id) >= itemData.createAmount)
        {
            // Both clips sound: the press, then the refusal.
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        var pill = CreateLinks.Create(id, CreateLinks.PointOf(this, "CreatePoint"));
        if (pill == null) return;
        pill.PlayDragRotateAnim(true);
        AttachItem(pill, DepthType.Back, AttachType.Place, false);
        AddCreateItem(pill);
        depthSystem?.SortBaseNode();
        anim = Anim.Running;
        animTimer = 0f;
        // The last run left lastX at the full length; without this reset the first frame would
        // throw the items back by that distance.
        lastX = 0f;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim != Anim.Running) return;
        // A rate of 0.25 per second brings the timer to 1 in 4 s; the clamp below makes the total
        // travel exactly lengthX.
        animTimer += 0.25f * Clock.FrameTime;
        if (animTimer >= 1f) animTimer = 1f;
        moveX = animTimer * lengthX;
        for (var i = 0; i < lines.Count; i++)
        {
            tempNewX = startX + perX * i + moveX;
            // A line past the end re-enters at the start: on a belt from 0 to 4, the line at 3
            // moved by 1.5 reaches 4.5 and is put at 0.5.
            if (tempNewX > endX) tempNewX = startX + (tempNewX - endX);
            ZKTransform.SetLocalX(lines[i], tempNewX);
        }
        if (animTimer >= 1f)
        {
            anim = Anim.Static;
            animTimer = 0f;
        }
        // Items start from different places, so they get this frame's step, not an absolute
        // position. The final step is still applied although anim is already Static.
        difX = moveX - lastX;
        lastX = moveX;
        foreach (var c in childItems)
        {
            if (!Exists(c)) continue;
            var lp = c.Node.LocalPosition;
            ZKTransform.SetLocalX(c.Node, MathF.Min(END_X, lp.X + difX));
        }
    }
}
