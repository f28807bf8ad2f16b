using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Garden;

/// <summary>
/// A sprinkler a tap turns on and off. While on it sprays (the drag effect) and every 3 to 4 s makes the plant of one
/// of the mounds under it grow, taking them in turn. The mounds are found on its first opening, in the order the
/// cast meets them; a mound that has since been binned is dropped from the list.
/// </summary>
public class SprinklerItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    static readonly Vec2 CastSize = new(7.22f, 1.86f);

    public State state = State.Close;
    public List<MoundItem>? mounds;
    public float timer;
    public float waitTimer;

    public void ResetWaitTimer() => waitTimer = Node.Context.Services.Random.Range(3f, 4f);

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        if (state == State.Open)
        {
            state = State.Close;
            StopDragEffect();
            return;
        }
        state = State.Open;
        timer = 0f;
        ResetWaitTimer();
        if (mounds == null)
        {
            mounds = new List<MoundItem>();
            var p = GetPosition();
            foreach (var hit in Physics.BoxCastAll(new Vec2(p.X, p.Y + 1f), CastSize, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM))
                if (hit.Collider.Node.Parent?.Get<BaseItem>() is MoundItem mound
                    && mound.itemData.scriptType == ItemScriptTypeConst.MOUND && !mounds.Contains(mound))
                    mounds.Add(mound);
        }
        PlayDragEffect(-0.0004f, 0);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state != State.Open || archiveData == null) return;
        timer += Clock.FrameTime;
        if (timer < waitTimer) return;
        timer = 0f;
        ResetWaitTimer();
        if (mounds == null) return;
        for (var i = 0; i < mounds.Count; i++)
        {
            var mound = mounds[i];
            if (!Exists(mound) || mound.isDestroy || mound.isRemoving)
            {
                mounds.RemoveAt(i--);
                continue;
            }
            // One put away in the drawer is kept for when it comes back, but nothing grows in there.
            if (mound.archiveData?.layer != GameConst.LAYER_SCENE || !mound.GrowUp()) continue;
            mounds.RemoveAt(i);
            mounds.Add(mound);
            break;
        }
    }
}
