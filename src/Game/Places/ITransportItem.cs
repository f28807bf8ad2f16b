namespace MapleLane.Game.Places;

/// <summary>What a place load asks of a transport (elevator, estate car, cable car) once its objects exist.</summary>
public interface ITransportItem
{
    /// <summary>Plays the arrival when the place was entered by this transport.</summary>
    void PlayArrival();
}
