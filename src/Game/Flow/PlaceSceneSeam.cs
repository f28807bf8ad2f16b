using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Model;

namespace MapleLane.Game.Flow;

/// <summary>
/// Stands where the live place goes while this build has none: every request is logged, and a place load ends as
/// a failed one, so the flow goes back to the town map instead of waiting for a place that cannot come.
/// </summary>
public sealed class PlaceSceneSeam : IPlaceScene
{
    SceneController? clr;

    public bool canTouch { get; set; } = true;
    public bool isGameStart { get; set; }

    public void SetController(SceneController controller) => clr = controller;

    public void InitMap(MapData data)
    {
        EngineContext.Current.Logger.Info($"place {data.id}: the live place is not part of this build; the load ends as a failed one");
        clr?.OnSceneInitFailed();
    }

    public void SaveMapArchive() => Trace.Log("no live place: nothing to save");
    public void ClearScene() => Trace.Log("no live place: nothing to clear");
    public void ReleaseAllTouch() { }
    public void OnFrame() { }
    public void OnLateFrame() { }
    public void OnCameraChange(float value) { }
    public void ChangeBrush(string id) => Ignored($"brush {id}");
    public void OpenLamp(uint index, float intensity) => Ignored($"lamp {index} on");
    public void CloseLamp(uint index) => Ignored($"lamp {index} off");
    public void ChangeSunLight(float percent) => Ignored("sun light");
    public void SetSunMoonEnviroment(bool isSun) => Ignored("sun state");
    public void RemoveItemByIndex(uint index) => Ignored($"removal of item {index}");

    static void Ignored(string what) => EngineContext.Current.Logger.Info($"no live place in this build: {what} ignored");
}
