using MapleLane.Game.Model;

namespace MapleLane.Game.Flow;

/// <summary>What the flow controller asks of the live place.</summary>
public interface IPlaceScene
{
    /// <summary>The place takes touches.</summary>
    bool canTouch { get; set; }
    /// <summary>A place is running with its objects.</summary>
    bool isGameStart { get; set; }
    void SetController(SceneController clr);
    /// <summary>Starts loading a place; it reports with <see cref="SceneController.OnSceneInitComplete"/> or <see cref="SceneController.OnSceneInitFailed"/>.</summary>
    void InitMap(MapData data);
    /// <summary>Writes the archive when a place is running with live objects.</summary>
    void SaveMapArchive();
    void ClearScene();
    void ReleaseAllTouch();
    void OnFrame();
    void OnLateFrame();
    void OnCameraChange(float value);
    void ChangeBrush(string id);
    void OpenLamp(uint index, float intensity);
    void CloseLamp(uint index);
    void ChangeSunLight(float percent);
    void SetSunMoonEnviroment(bool isSun);
    /// <summary>Removes the live object with this index together with its relations; an unknown index is ignored.</summary>
    void RemoveItemByIndex(uint index);
}
