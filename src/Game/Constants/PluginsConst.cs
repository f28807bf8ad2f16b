namespace MapleLane.Game.Constants;

/// <summary>Advertising and promotion constants. The hosts and identifiers are settings (plugins.json in the data folder).</summary>
public static class PluginsConst
{
    /// <summary>Seconds of play between interstitial attempts.</summary>
    public const float SCENE_AD_INTERVAL = 180f;

    /// <summary>The remote ad switch file, on the configuration host.</summary>
    public const string VERIFY_PATH = "/gameconfig/wenlo/svverify.txt";

    /// <summary>The promotion descriptor, on the configuration host.</summary>
    public const string PROMO_PATH = "/promo/wenlo/selvar.txt";
}
