namespace MapleLane.Game.Constants;

/// <summary>Advertising settings.</summary>
public static class PluginsConst
{
    /// <summary>Seconds of play between interstitial attempts.</summary>
    public const float SCENE_AD_INTERVAL = 180f;

    /// <summary>Our configuration host; only ever reached over HTTPS.</summary>
    public const string CONFIG_HOST = "https://config.maple-lane.example";

    /// <summary>The remote ad switch file.</summary>
    public const string VERIFY_URL = CONFIG_HOST + "/gameconfig/wenlo/svverify.txt";

    // Placeholder unit ids of our own ad settings; the ad bridge treats them as opaque names.
    public const string SV_INTERSTITIAL_AD_CN = "maple-lane-interstitial";
    public const string SV_REWARDED_AD_CN = "maple-lane-rewarded";
}
