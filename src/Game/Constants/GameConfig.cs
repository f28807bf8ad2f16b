namespace MapleLane.Game.Constants;

public static class GameConfig
{
    /// <summary>Archive format version, compared with the stored preference "gameVersion" at start-up.</summary>
    public const string GAME_VERSION = "1.0";
}
