namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>Monitor game 8: the tile puzzle of game 4 on a wider picture, with its own range.</summary>
public sealed class Game8Component : Game4Component
{
    protected override void Init()
    {
        MIN_X = -2.2f;
        MAX_X = 2.1f;
        MIN_Y = -1.82f;
        MAX_Y = 2.59f;
    }
}
