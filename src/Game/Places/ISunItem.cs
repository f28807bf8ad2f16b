namespace MapleLane.Game.Places;

/// <summary>The day and night switch of a place with a sky.</summary>
public interface ISunItem
{
    /// <summary>The sun rests at night or is turning towards it.</summary>
    bool IsNight { get; }
    /// <summary>The width of the layer the sun slides over with the camera.</summary>
    void InitWidth(float layerWidth);
    /// <summary>Puts the sun for the camera's share of its scroll range (0 left, 1 right).</summary>
    void UpdatePosition(float share);
}
