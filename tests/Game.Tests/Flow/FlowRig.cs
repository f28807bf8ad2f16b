using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Flow;

/// <summary>The live place as the controller sees it, recording what it is asked.</summary>
sealed class RecordingPlace(List<string> calls) : IPlaceScene
{
    public SceneController? clr;
    /// <summary>What a place load does; by default nothing (the place never reports).</summary>
    public Action<SceneController, MapData>? onInitMap;

    public bool canTouch { get; set; } = true;
    public bool isGameStart { get; set; }
    public void SetController(SceneController controller) => clr = controller;
    public void InitMap(MapData data) { calls.Add($"InitMap {data.id}"); onInitMap?.Invoke(clr!, data); }
    public void SaveMapArchive() => calls.Add("SaveMapArchive");
    public void ClearScene() => calls.Add("ClearScene");
    public void ReleaseAllTouch() => calls.Add("ReleaseAllTouch");
    public void OnFrame() { }
    public void OnLateFrame() { }
    public void OnCameraChange(float value) => calls.Add($"OnCameraChange {value}");
    public void ChangeBrush(string id) => calls.Add($"ChangeBrush {id}");
    public void OpenLamp(uint index, float intensity) => calls.Add($"OpenLamp {index} {intensity.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void CloseLamp(uint index) => calls.Add($"CloseLamp {index}");
    public void ChangeSunLight(float percent) => calls.Add($"ChangeSunLight {percent.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    public void SetSunMoonEnviroment(bool isSun) => calls.Add($"SetSunMoonEnviroment {isSun}");
    public void RemoveItemByIndex(uint index) => calls.Add($"RemoveItemByIndex {index}");
}

/// <summary>The archive as the controller sees it: records the calls, and resets for real through the scene model.</summary>
sealed class RecordingArchive(List<string> calls) : ISceneArchive
{
    
    public bool isElevatorTransfer { get; set; }
    public bool isEstateCarTransfer { get; set; }
    public bool isCableCarTransfer { get; set; }
    public void LoadArchiveData(bool isFirst) => calls.Add($"LoadArchiveData {isFirst}");
    public void ResetArchiveData() { calls.Add("ResetArchiveData"); new SceneArchive(MapleLane.Game.Model.SceneModel.Instance).ResetArchiveData(); }
}

/// <summary>
/// A game whose entry object runs and serves loads, on the built content without its configuration bundle, so
/// start-up stops before it makes a controller; the test makes one with recording doubles.
/// </summary>
sealed class FlowRig : IDisposable
{
    static readonly object copyGate = new();
    static string? curtainPack;

    public readonly GameDriver Game;
    public readonly HeadlessHost Host;
    public readonly LogLines Log;
    public readonly Client Client;
    public readonly List<string> Calls = new();
    public readonly RecordingPlace Place;
    public readonly RecordingArchive Archive;
    public SceneController? Clr;

    FlowRig(bool consent, string? version, Action? beforeBoot)
    {
        Place = new RecordingPlace(Calls);
        Archive = new RecordingArchive(Calls);
        Game = GameDriver.Boot(new GameSetup
        {
            Assets = CurtainPack(),
            Consent = consent,
            Version = version,
            BeforeBoot = beforeBoot == null ? null : _ => beforeBoot(),
            Ready = (c, _) => c.startupFailure != null,
        });
        // Start-up stops on the missing configuration on purpose.
        Game.ExpectError("加载配置文件失败").ExpectError(ConfigManager.CONFIG_BUNDLE + " not found");
        Host = Game.Host;
        Log = Game.Log;
        Client = Game.Client;
        Assert.Null(Client.sceneClr);
    }

    public static FlowRig Boot(bool consent = true, string? version = "1.0", Action? beforeBoot = null) => new(consent, version, beforeBoot);

    public SceneController Start() => Clr = new SceneController(Place, Archive);

    public float Now => Clock.Time;

    /// <summary>Runs frames until the condition holds; the game time it took.</summary>
    public float Until(Func<bool> condition) => Game.Until(condition);

    public void Seconds(float s) => Host.Frames((int)MathF.Round(s * 60));

    /// <summary>The calls among <paramref name="names"/> since index <paramref name="from"/>.</summary>
    public string[] CallsSince(int from, params string[] names) =>
        Calls.Skip(from).Where(c => names.Any(n => c.StartsWith(n, StringComparison.Ordinal))).ToArray();

    /// <summary>
    /// The built asset folder without the configuration bundle, copied once per test run among its test files.
    /// </summary>
    static string CurtainPack()
    {
        lock (copyGate)
        {
            if (curtainPack != null) return curtainPack;
            var from = GamePaths.DefaultAssetFolder();
            var to = TestFiles.Folder("curtain-assets");
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(from, file).Replace('\\', '/');
                if (rel == ConfigManager.CONFIG_BUNDLE) continue;
                var target = Path.Combine(to, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            return curtainPack = to;
        }
    }

    public void Dispose() => Game.Dispose();
}
