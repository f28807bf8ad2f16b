using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Platform;

namespace MapleLane.Game.Services;

/// <summary>
/// The desktop settings of the ad, crash-report and promotion services, from "plugins.json" in the data folder.
/// Defaults: ads never fill, no host (every download fails as offline), the system's view of the network. A missing
/// file is written with the defaults so it can be edited; an unreadable one is left as it is and the defaults used.
/// </summary>
public sealed class PluginSettings
{
    public const string FILE_NAME = "plugins.json";
    const int MAX_BYTES = 16 * 1024;

    /// <summary>"nofill": every ad load fails; "fill": the house ad loads and shows.</summary>
    public string ads = "nofill";
    /// <summary>The https origin of the ad switch and the promotion descriptor; empty: nothing is fetched.</summary>
    public string configHost = "";
    /// <summary>"system", "online" or "offline".</summary>
    public string network = "system";
    public string interstitialUnit = "maple-lane-interstitial";
    public string rewardedUnit = "maple-lane-rewarded";
    public string crashReportAppId = "maple-lane-desktop";
    /// <summary>The age gate's range of ages, both ends included.</summary>
    public int minAge = 18;
    public int maxAge = 100;

    public bool AdsFill => ads == "fill";

    /// <summary>The full address of a path on the configuration host, or null when no (https) host is set.</summary>
    public string? HostUrl(string path)
    {
        var host = configHost.TrimEnd('/');
        if (host.Length == 0 || !Uri.TryCreate(host + path, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.AbsoluteUri;
    }

    public INetworkStatus NetworkStatus(INetworkStatus system) => network switch
    {
        "online" => new FixedNetworkStatus(true),
        "offline" => new FixedNetworkStatus(false),
        _ => system,
    };

    /// <summary>Reads the settings of the data folder.</summary>
    public static PluginSettings Load(string dataFolder)
    {
        var log = EngineContext.CurrentOrNull?.Logger;
        var path = Path.Combine(dataFolder, FILE_NAME);
        var s = new PluginSettings();
        try
        {
            if (!File.Exists(path))
            {
                if (!Directory.Exists(path)) AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(s.ToJson()));
                return s;
            }
            var info = new FileInfo(path);
            if (info.Length > MAX_BYTES)
            {
                log?.Warning($"{FILE_NAME}: larger than {MAX_BYTES} bytes, not read; the default settings are used");
                return s;
            }
            // A named pipe there is refused rather than waited on (a line, and the defaults).
            if (JsonNode.Parse(System.Text.Encoding.UTF8.GetString(CappedFile.ReadAll(path, MAX_BYTES)).TrimStart('\uFEFF')) is not JsonObject o)
            {
                log?.Warning($"{FILE_NAME}: not a JSON object; the default settings are used");
                return s;
            }
            s.ads = Text(o, "ads", s.ads, "nofill", "fill");
            s.configHost = Text(o, "configHost", s.configHost);
            s.network = Text(o, "network", s.network, "system", "online", "offline");
            s.interstitialUnit = Text(o, "interstitialUnit", s.interstitialUnit);
            s.rewardedUnit = Text(o, "rewardedUnit", s.rewardedUnit);
            s.crashReportAppId = Text(o, "crashReportAppId", s.crashReportAppId);
            s.minAge = Int(o, "minAge", s.minAge);
            s.maxAge = Int(o, "maxAge", s.maxAge);
            if (s.minAge > s.maxAge) (s.minAge, s.maxAge) = (s.maxAge, s.minAge);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            log?.Warning($"{FILE_NAME}: cannot be read ({e.Message}); the default settings are used");
        }
        return s;
    }

    static string Text(JsonObject o, string key, string fallback, params string[] allowed)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null) return fallback;
        if (n is JsonValue v && v.TryGetValue<string>(out var t) && (allowed.Length == 0 || Array.IndexOf(allowed, t) >= 0)) return t;
        EngineContext.CurrentOrNull?.Logger.Warning($"{FILE_NAME}: \"{key}\" is not one of the accepted values; its default is used");
        return fallback;
    }

    static int Int(JsonObject o, string key, int fallback)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null) return fallback;
        if (n is JsonValue v && v.TryGetValue<int>(out var i) && i is >= 0 and <= 200) return i;
        EngineContext.CurrentOrNull?.Logger.Warning($"{FILE_NAME}: \"{key}\" is not a whole number of years; its default is used");
        return fallback;
    }

    public string ToJson() => new JsonObject
    {
        ["ads"] = ads,
        ["configHost"] = configHost,
        ["network"] = network,
        ["interstitialUnit"] = interstitialUnit,
        ["rewardedUnit"] = rewardedUnit,
        ["crashReportAppId"] = crashReportAppId,
        ["minAge"] = minAge,
        ["maxAge"] = maxAge,
    }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
