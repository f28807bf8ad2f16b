using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Home;

/// <summary>
/// A suitcase a tap opens and closes. Things put in it lie on its platform areas, which are shown only while it is
/// open, so a closed suitcase hides what it holds.
/// </summary>
public class SuitcaseItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    public State state = State.Close;
    SceneNode? openLook;
    SceneNode? closeLook;
    // The model's collider is the closed shape, "CloseColl" carries the open one; both are read once, so the shape
    // always follows the state (a saved state outside 0 and 1 cannot swap them the wrong way round).
    Vec2 closedOffset, closedSize, openOffset, openSize;
    bool hasShapes;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        openLook = FindChild(model, "Open");
        closeLook = FindChild(model, "Close");
        var other = FindChild(model, "CloseColl")?.Get<BoxCollider>();
        if (coll != null && other != null)
        {
            (closedOffset, closedSize) = (coll.Offset, coll.Size);
            (openOffset, openSize) = (other.Offset, other.Size);
            other.Enabled = false;
            hasShapes = true;
        }
        SetState(data.state);
    }

    public void SetState(int val)
    {
        var s = val == (int)State.Open ? State.Open : State.Close;
        if (s == state) return;
        state = s;
        var open = s == State.Open;
        openLook?.SetActive(open);
        frontMask?.SetActive(open);
        closeLook?.SetActive(!open);
        if (platforms != null)
            foreach (var p in platforms) p.SetActive(open);
        if (hasShapes && coll != null)
        {
            coll.Offset = open ? openOffset : closedOffset;
            coll.Size = open ? openSize : closedSize;
        }
    }

    /// <summary>Silent press: the case sounds when it opens or shuts, not also with a random one of those clips.</summary>
    public override void PlayClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        var sounds = itemData.clickSound;
        if (state == State.Open)
        {
            if (sounds is { Length: >= 2 }) AudioManager.Instance.PlaySound(sounds[1]);
            SetState((int)State.Close);
        }
        else
        {
            if (sounds is { Length: >= 1 }) AudioManager.Instance.PlaySound(sounds[0]);
            SetState((int)State.Open);
        }
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}
