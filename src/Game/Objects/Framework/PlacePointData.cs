namespace MapleLane.Game.Objects.Framework;

/// <summary>Outcome of a place search: whether a place was found and where the object comes to rest.</summary>
public sealed class PlacePointData
{
    public bool result;
    public Vec2 position;

    public PlacePointData(bool result, Vec2 position)
    {
        this.result = result;
        this.position = position;
    }
}
