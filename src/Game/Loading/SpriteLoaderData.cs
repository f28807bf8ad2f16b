namespace MapleLane.Game.Loading;

/// <summary>A kept sprite loader with a count of its users.</summary>
public sealed class SpriteLoaderData(SpriteLoader loader, int quoteNum)
{
    public int quoteNum = quoteNum;
    public SpriteLoader? loader = loader;

    public void Dispose()
    {
        loader?.Destroy(true);
        loader = null;
    }
}
