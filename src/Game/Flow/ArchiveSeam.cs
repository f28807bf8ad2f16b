using MapleLane.Engine;
using MapleLane.Game.Data;

namespace MapleLane.Game.Flow;

/// <summary>
/// Stands where the scene model's save archive goes while this build has none: a reset deletes the save file for real;
/// reading it is logged and leaves the file as it is.
/// </summary>
public sealed class ArchiveSeam : ISceneArchive
{
    public bool isElevatorTransfer { get; set; }
    public bool isEstateCarTransfer { get; set; }
    public bool isCableCarTransfer { get; set; }

    public void LoadArchiveData(bool isFirst) =>
        EngineContext.Current.Logger.Info($"the save archive is not read: its records are not part of this build (first read: {isFirst})");

    public void ResetArchiveData()
    {
        SaveManager.Instance.ClearArchive();
        EngineContext.Current.Logger.Info("the save archive was reset");
    }
}
