using MapleLane.Engine;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Model;

// The archive side of the model as far as a place load uses it: the stored lists, the place selection, the index
// counter and the link cleaning. The save file's reader and writer belong with the archive; until they are in,
// SaveArchiveData keeps the saved place in memory only.
public sealed partial class SceneModel
{
    public const uint MIN_INDEX = 1000;

    public readonly Dictionary<int, List<ItemArchiveData>> mapsData = new();
    /// <summary>The working list of the place being loaded: its stored list itself when it has one.</summary>
    public List<ItemArchiveData> itemArchiveData = new();
    public List<ItemArchiveData> storageboxData = new();
    public List<ItemArchiveData> elevatorData = new();
    public List<ItemArchiveData> estateCarData = new();
    public List<ItemArchiveData> cableCarData = new();
    public readonly Dictionary<int, float> mapBasicData = new();
    public uint maxItemIndex;
    public float cameraX;
    public bool isEmptyScene = true;
    public bool isSBArchiveExist;
    public bool isElevatorTransfer;
    public bool isEstateCarTransfer;
    public bool isCableCarTransfer;

    /// <summary>Selects the place being loaded: its stored list, whether it has one, whether the drawer has records, its camera x.</summary>
    public void LoadArchiveData(int mapId)
    {
        if (mapsData.TryGetValue(mapId, out var stored))
        {
            itemArchiveData = stored;
            isEmptyScene = false;
        }
        else isEmptyScene = true;
        isSBArchiveExist = storageboxData.Count > 0;
        if (mapBasicData.TryGetValue(mapId, out var x)) cameraX = x;
        else
        {
            cameraX = 0;
            foreach (var m in mapConfig)
                if (m.id == mapId) { cameraX = m.cameraX; break; }
        }
    }

    /// <summary>Forgets the place being loaded; the working list is emptied.</summary>
    public void InitData()
    {
        isEmptyScene = true;
        isSBArchiveExist = false;
        itemArchiveData.Clear();
    }

    public uint GenerateItemIndex()
    {
        maxItemIndex = maxItemIndex is >= MIN_INDEX and <= uint.MaxValue - 1 ? maxItemIndex + 1 : MIN_INDEX;
        return maxItemIndex;
    }

    /// <summary>The first record of kind <paramref name="id"/> in the working list, else in the drawer list.</summary>
    public ItemArchiveData? GetItemArchiveData(string id)
    {
        foreach (var d in itemArchiveData)
            if (d.itemData.id == id) return d;
        foreach (var d in storageboxData)
            if (d.itemData.id == id) return d;
        return null;
    }

    /// <summary>Takes a link to a removed object out of a stored record of another place or of an absent transport.</summary>
    public bool CheckRedundantData(int mapId, uint index, int type, uint relateIndex, bool isElevatorExist, bool isEstateCarExist, bool isCableCarExist)
    {
        foreach (var (key, list) in mapsData)
            if (key != mapId && CheckRedundantDataInList(index, type, relateIndex, list)) return true;
        if (!isElevatorExist && CheckRedundantDataInList(index, type, relateIndex, elevatorData)) return true;
        if (!isEstateCarExist && CheckRedundantDataInList(index, type, relateIndex, estateCarData)) return true;
        return !isCableCarExist && CheckRedundantDataInList(index, type, relateIndex, cableCarData);
    }

    public bool CheckRedundantDataInList(uint index, int type, uint relateIndex, List<ItemArchiveData> list)
    {
        foreach (var d in list)
        {
            if (d.index != index) continue;
            if (type == (int)RedundantData.DataType.CreateParentIndex) d.createParentIndex = 0;
            else d.createIndexs.Remove(relateIndex);
            return true;
        }
        return false;
    }

    /// <summary>Stores the live objects of the loaded place: the drawer's, the place's own and the transports' records.</summary>
    public void SaveArchiveData(int mapId, List<BaseItem> items, float cameraX, uint maxItemIndex)
    {
        var place = new List<ItemArchiveData>();
        var box = new List<ItemArchiveData>();
        foreach (var item in items)
        {
            if (!BaseItem.Exists(item) || item.archiveData == null)
            {
                EngineContext.Current.Logger.Error("地图" + mapId + "对象丢失");
                return;
            }
            var d = item.archiveData;
            if (d.layer == 9 || d.itemData.scriptType == 1 || item.ParentIsCharacter()) box.Add(d);
            else place.Add(d);
        }
        if (place.Count == 0)
        {
            EngineContext.Current.Logger.Error("ArchiveData is Error");
            return;
        }
        mapsData[mapId] = place;
        storageboxData = box;
        mapBasicData[mapId] = cameraX;
        this.maxItemIndex = maxItemIndex;
    }
}
