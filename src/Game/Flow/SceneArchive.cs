/*
 * Passes the flow controller's archive requests straight to the scene model, which holds the
 * transfer flags and the loaded data, and logs each read and reset, so this class keeps no state
 * of its own besides the model.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.Model;

namespace MapleLane.Game.Flow;

/// <summary>The flow controller's view of the scene model's save archive.</summary>
public sealed class SceneArchive(SceneModel model) : ISceneArchive
{
    public bool isElevatorTransfer
    {
        get => model.isElevatorTransfer;
        set => model.isElevatorTransfer = value;
    }

    public bool isEstateCarTransfer
    {
        get => model.isEstateCarTransfer;
        set => model.isEstateCarTransfer = value;
    }

    public bool isCableCarTransfer
    {
        get => model.isCableCarTransfer;
        set => model.isCableCarTransfer = value;
    }

    public void LoadArchiveData(bool isFirst)
    {
        model.LoadArchiveData(isFirst);
        // Logged after the read, because the counts come from the model and would otherwise
        // describe its state before loading.
        EngineContext.Current.Logger.Info(string.Format(CultureInfo.InvariantCulture,
            "the save archive was read: {0} places, {1} drawer records, next index after {2}",
            model.mapsData.Count, model.storageboxData.Count, model.maxItemIndex));
    }

    public void ResetArchiveData()
    {
        model.ResetArchiveData();
        EngineContext.Current.Logger.Info("the save archive was reset");
    }
}
