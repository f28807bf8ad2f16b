using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Food;

/// <summary>The cotton-candy machine: its drag effect and sound are the spinning, shown while a stick is held over it.</summary>
public class CottonCandyMakerItem : BaseItem
{
    public override void PlayDragEffect(float z, int sortType) { }
    public override void StopDragEffect() { }
    public override void PlayDragSound() { }

    public void PlayCottonCandyEfc()
    {
        base.PlayDragEffect(-0.0004f, 0);
        base.PlayDragSound();
    }

    public void StopCottonCandyEfc()
    {
        base.StopDragEffect();
        base.StopDragSound();
    }
}
