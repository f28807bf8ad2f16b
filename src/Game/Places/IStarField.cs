namespace MapleLane.Game.Places;

/// <summary>The star field of a place with a night sky.</summary>
public interface IStarField
{
    void InitStars();
    void SetStarVisible(bool val);
    /// <summary>The width of sky to fill, from the field's left end.</summary>
    void InitWidth(float layerWidth);
}
