using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Bins;

/// <summary>An object waiting on a packer, and how long it has waited.</summary>
public sealed class WaitPackItem
{
    public BaseItem item;
    public float time;

    public WaitPackItem(BaseItem item, float time)
    {
        this.item = item;
        this.time = time;
    }
}
