using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Playground;

/// <summary>
/// Sends what is put on it down its curved surface to its own position, the slide's foot. "left" in the kind's
/// parameters slides to the left (the surface rises to the right of the foot); anything else to the right.
/// </summary>
public class SlideItem : BaseItem
{
    /// <summary>Height of the curve: 0.4 × distance^1.5 above the foot.</summary>
    public const float CURVE = 0.4f;
    const float END_GAP = 0.01f;

    bool SlidesLeft => itemData.scriptParams == "left";

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null) return;
        var p = GetPosition();
        for (var i = childItems.Count - 1; i >= 0; i--)
        {
            var c = childItems[i];
            if (!Exists(c) || !c.IsStatic() || c.isDrag) continue;
            var y = c.GetPosition().Y;
            if (y <= p.Y || y - p.Y < END_GAP) continue;
            c.StartSlide(new Vec2(p.X, p.Y), SlidesLeft, this);
        }
    }

    public override float GetSlideY(Vec2 originalPoint, float curX)
    {
        var d = SlidesLeft ? curX - originalPoint.X : originalPoint.X - curX;
        if (d <= 0f) return originalPoint.Y;
        return originalPoint.Y + CURVE * MathF.Pow(d, 1.5f);
    }
}
