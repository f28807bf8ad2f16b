using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>
/// A fridge with two doors: a tap on a door of the closed fridge swings it open (the front mask's "Anim/LeftAnim" or
/// "Anim/RightAnim") and opens the shelf on that side; a tap on either door of an open fridge closes it. The item's
/// collider and the shelf's area take the shapes of the model's templates "Close", "LeftOpen", "RightOpen",
/// "LeftShelf" and "RightShelf" (colliders switched off).
/// </summary>
public class RefrigeratorItem : BaseItem
{
    public enum State { Close = 0, LeftOpen = 1, RightOpen = 2 }

    public State state = State.Close;
    public SceneNode? leftDoor;
    public SceneNode? rightDoor;
    public SceneNode? animTrans;
    public FrameAnimation? leftAnim;
    public FrameAnimation? rightAnim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        leftDoor = FindChild(model, "LeftDoor");
        rightDoor = FindChild(model, "RightDoor");
        if (leftDoor != null) leftDoor.Layer = LayerConst.ITEM_CHECK_AREA;
        if (rightDoor != null) rightDoor.Layer = LayerConst.ITEM_CHECK_AREA;
        animTrans = FindChild(frontMask, "Anim");
        if (animTrans != null)
        {
            var p = animTrans.LocalPosition;
            animTrans.LocalPosition = new Vec3(p.X, p.Y, -0.00001f);
        }
        leftAnim = FindChild(animTrans, "LeftAnim")?.Get<FrameAnimation>();
        rightAnim = FindChild(animTrans, "RightAnim")?.Get<FrameAnimation>();
        if (data.state is (int)State.LeftOpen or (int)State.RightOpen) SetState(data.state);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // What stands behind a closed door is out of reach until the door opens.
        if (state == State.Close) item.SetAllCollidersEnabled(false);
        return true;
    }

    /// <summary>Applies a saved open state at once, the door shown fully open.</summary>
    public void SetState(int val)
    {
        if (val == (int)state) return;
        state = (State)val;
        UpdateState();
        if (state == State.RightOpen)
        {
            leftAnim?.Node.SetActive(false);
            rightAnim?.Node.SetActive(true);
            rightAnim?.GotoLastFrame();
        }
        else if (state == State.LeftOpen)
        {
            leftAnim?.Node.SetActive(true);
            leftAnim?.GotoLastFrame();
            rightAnim?.Node.SetActive(false);
        }
    }

    bool Animating => (leftAnim != null && leftAnim.isPlaying) || (rightAnim != null && rightAnim.isPlaying);

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (Animating) return;
        SceneNode? hit = null;
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            hit = h.Collider.Node;
            break;
        }
        if (hit == null) return;
        var isDoor = hit == leftDoor || hit == rightDoor;
        if (isDoor && state == State.Close)
        {
            var left = hit == leftDoor;
            state = left ? State.LeftOpen : State.RightOpen;
            (left ? rightAnim : leftAnim)?.Node.SetActive(false);
            var anim = left ? leftAnim : rightAnim;
            if (anim != null)
            {
                anim.Node.SetActive(true);
                anim.Play(false);
            }
            AudioManager.Instance.PlaySound(AudioConst.REFRIGERATOR_OPEN);
        }
        else if (isDoor)
        {
            AudioManager.Instance.PlaySound(AudioConst.REFRIGERATOR_CLOSE);
            CloseDoor();
        }
        UpdateState();
    }

    public void CloseDoor()
    {
        state = State.Close;
        if (leftAnim != null && leftAnim.Node.ActiveSelf) leftAnim.PlayReversed();
        else rightAnim?.PlayReversed();
    }

    /// <summary>The item's collider and the shelf's area for the current state; what is inside is reachable only while open.</summary>
    public void UpdateState()
    {
        if (coll == null) return;
        var shelf = platforms is { Count: > 0 } ? platforms[0].Get<BoxCollider>() : null;
        switch (state)
        {
            case State.Close:
                Shape(coll, "Close", new Vec2(0, -0.2f), new Vec2(5.34f, 1.49f));
                if (shelf != null) shelf.Enabled = false;
                SetChildsColliderEnabled(false);
                break;
            case State.LeftOpen:
                Shape(coll, "LeftOpen", new Vec2(1.21f, -0.2f), new Vec2(2.91f, 1.49f));
                OpenShelf(shelf, "LeftShelf", new Vec2(-1.12f, -0.2f), new Vec2(2.91f, 1.49f));
                break;
            case State.RightOpen:
                Shape(coll, "RightOpen", new Vec2(-1.12f, -0.2f), new Vec2(2.94f, 1.49f));
                OpenShelf(shelf, "RightShelf", new Vec2(1.21f, -0.2f), new Vec2(2.94f, 1.49f));
                break;
        }
    }

    void OpenShelf(BoxCollider? shelf, string template, Vec2 offset, Vec2 size)
    {
        if (shelf != null)
        {
            Shape(shelf, template, offset, size);
            shelf.Enabled = true;
        }
        SetChildsColliderEnabled(true);
    }

    /// <summary>The template's shape when the model has it; the classic fridge's numbers otherwise.</summary>
    void Shape(BoxCollider target, string template, Vec2 offset, Vec2 size)
    {
        var src = FindChild(model, template)?.Get<BoxCollider>();
        target.Offset = src?.Offset ?? offset;
        target.Size = src?.Size ?? size;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (state != State.Close) obj[A.STATE] = R.Int((int)state);
    }
}
