namespace MapleLane.Game.Flow;

/// <summary>What the flow controller asks of the scene model's save archive.</summary>
public interface ISceneArchive
{
    bool isElevatorTransfer { get; set; }
    bool isEstateCarTransfer { get; set; }
    bool isCableCarTransfer { get; set; }
    /// <summary>Reads the whole save file (the first read restarts the object index counter from it).</summary>
    void LoadArchiveData(bool isFirst);
    /// <summary>Clears every place's stored objects, the drawer and the vehicles, and deletes the save file.</summary>
    void ResetArchiveData();
}
