using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A basketball hoop: it takes a ball let go above its rim ("DropPoint"), lets it sink through the net and, once the
/// ball reaches "CheckPoint", drops it to the ground below with a swish while the net ("Animation") ripples.
/// </summary>
public class BasketballHoopItem : BaseItem
{
    public SceneNode? dropPoint;
    public SceneNode? checkPoint;
    public FrameAnimation? anim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        dropPoint = FindChild(model, "DropPoint");
        checkPoint = FindChild(model, "CheckPoint");
        anim = FindChild(model, "Animation")?.Get<FrameAnimation>();
    }

    public override bool CanPlaceItem(BaseItem item)
    {
        if (dropPoint != null && item.GetPosition().Y < dropPoint.Position.Y) return false;
        return base.CanPlaceItem(item);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null || checkPoint == null) return;
        var checkY = checkPoint.Position.Y;
        for (var i = childItems.Count - 1; i >= 0; i--)
        {
            var ball = childItems[i];
            if (ball.GetPosition().Y > checkY) continue;
            ReleaseAttachItem(ball);
            ball.DropDown(ball.GetPosition(), false);
            if (anim != null && anim.isPlaying) continue;
            AudioManager.Instance.PlaySound(AudioConst.BASKETBALL_HOOP);
            anim?.Play(false);
        }
    }
}
