using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Containers;

/// <summary>
/// Furniture with a door: open, what stands inside can be touched and more can be put in; closed, the contents are
/// out of reach. The door is the front mask's frame animation (first frame closed, last frame open), or, without one,
/// the front mask itself shown while closed. The children "Open" and "Close" carry the collider shape of each state.
/// A container is never moved by the framework's per-frame motion.
/// </summary>
public class ContainerItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }
    public enum Anim { Static = 0, Open = 1, Close = 2 }

    public State state;
    public Anim anim;
    public FrameAnimation? frameAnim;
    public SceneNode? open;
    public SceneNode? close;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        state = ValidState(data.state);
        frameAnim = frontMask?.Get<FrameAnimation>();
        open = FindChild(model, "Open");
        close = FindChild(model, "Close");
    }

    /// <summary>A saved state other than closed or open counts as closed.</summary>
    protected static State ValidState(int val) => val == (int)State.Open ? State.Open : State.Close;

    protected override void OnLateFrame()
    {
        if (anim == Anim.Static || archiveData == null) return;
        if (frameAnim != null && frameAnim.isPlaying) return;
        var opened = anim == Anim.Open;
        anim = Anim.Static;
        SetState(opened ? (int)State.Open : (int)State.Close);
    }

    /// <summary>A press makes no sound; the door sounds when it moves.</summary>
    public override void PlayClickSound() { }

    public override void ResetState()
    {
        base.ResetState();
        SetState((int)state);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        if (state == State.Open)
        {
            if (frameAnim != null)
            {
                anim = Anim.Close;
                frameAnim.PlayReversed();
            }
            else SetState((int)State.Close);
            PlayOCSound(false);
        }
        else
        {
            if (frameAnim != null)
            {
                anim = Anim.Open;
                frameAnim.Play(false);
            }
            else SetState((int)State.Open);
            PlayOCSound(true);
        }
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (state != State.Open) item.SetAllCollidersEnabled(false);
        return true;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (state != State.Close) obj[A.STATE] = R.Int((int)state);
    }

    /// <summary>Applies a state in full (collider shape, door, platforms and contents), also when unchanged.</summary>
    public virtual void SetState(int val)
    {
        state = ValidState(val);
        if (state == State.Open)
        {
            SetOpenColl();
            if (frameAnim != null) frameAnim.GotoLastFrame();
            else frontMask?.SetActive(false);
            SetPlatformColliderEnable(true);
            SetChildsColliderEnabled(true);
        }
        else
        {
            SetCloseColl();
            if (frameAnim != null) frameAnim.GotoFirstFrame();
            else frontMask?.SetActive(true);
            SetPlatformColliderEnable(false);
            SetChildsColliderEnabled(false);
        }
    }

    public virtual void SetOpenColl() => CopyCollider(open, coll);

    public virtual void SetCloseColl() => CopyCollider(close, coll);

    /// <summary>Entry 0 of the configured click sounds opens, entry 1 closes; with fewer than two, silence.</summary>
    public void PlayOCSound(bool isOpen)
    {
        var sounds = itemData.clickSound;
        if (sounds is not { Length: > 1 }) return;
        AudioManager.Instance.PlaySound(sounds[isOpen ? 0 : 1]);
    }

    /// <summary>Copies the offset and size of <paramref name="template"/>'s box collider into <paramref name="target"/>.</summary>
    protected static void CopyCollider(SceneNode? template, BoxCollider? target)
    {
        var src = template?.Get<BoxCollider>();
        if (src == null || target == null) return;
        target.Offset = src.Offset;
        target.Size = src.Size;
    }
}
