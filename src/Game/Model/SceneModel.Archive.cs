using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine.Logging;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Objects.Framework;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Model;

// The archive half of the model: every place's stored objects, the drawer, the transports, the camera of each place
// and the index counter; one JSON document, written gzip-compressed by the save manager.
public sealed partial class SceneModel
{
    public const string MAP_ID = "mapId";
    public const string MAP_BASIC_DATA = "mapBasicData";
    public const string CAMERA_X = "cameraX";
    public const string MAX_ITEM_INDEX = "maxItemIndex";
    public const uint MIN_INDEX = 1000;

    public const string MAPS_DATA = "mapsData";
    public const string SB_DATA = "sbData";
    public const string ELEVATOR_DATA = "elevatorData";
    public const string ESTATE_CAR_DATA = "estateCarData";
    public const string CABLE_CAR_DATA = "cableCarData";
    public const string MAP_BASIC_DATA_JSON = "mapBasicDataJson";
    const string KEY = "key";
    const string DATA = "data";

    /// <summary>Stored objects of each place that has been saved or read, in the order the places entered the table.</summary>
    public readonly OrderedDictionary<int, List<ItemArchiveData>> mapsData = new();
    /// <summary>Working list of the place being loaded: its stored list itself when it has one.</summary>
    public List<ItemArchiveData> itemArchiveData = new();
    /// <summary>The drawer: every character and what hangs below one, and what lies in the drawer.</summary>
    public List<ItemArchiveData> storageboxData = new();
    public List<ItemArchiveData> elevatorData = new();
    public List<ItemArchiveData> estateCarData = new();
    public List<ItemArchiveData> cableCarData = new();
    /// <summary>Camera x of each place when it was last saved.</summary>
    public readonly OrderedDictionary<int, float> mapBasicData = new();
    public uint maxItemIndex;
    public float cameraX;
    public bool isEmptyScene = true;
    public bool isSBArchiveExist;
    public bool isElevatorTransfer;
    public bool isEstateCarTransfer;
    public bool isCableCarTransfer;
    /// <summary>Scroll position of the town map for this run; int.MinValue means none yet.</summary>
    public float mapViewScrollX = int.MinValue;
    public string? promoTxt;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- reading ----

    /// <summary>Reads the save file into memory; <paramref name="needResetMaxItemIndex"/> also takes the index counter from it.</summary>
    public void LoadArchiveData(bool needResetMaxItemIndex)
    {
        var read = ReadArchiveDocument(out var root);
        mapsData.Clear();
        carried.Clear();
        if (read == DocumentRead.Missing || root == null) return;
        unreadRecords = 0;
        try
        {
            if (root[MAPS_DATA] is JsonArray maps)
                foreach (var element in maps)
                {
                    var place = (JsonObject)element!;
                    ArchiveDocument.TryPlaceId(place[KEY], out var id);
                    var list = new List<ItemArchiveData>();
                    if (place[DATA] is JsonArray data) ParseItemArchiveData(data, list, PlaceOwner(id));
                    mapsData.Add(id, list);
                }
            LoadOtherArchiveData(root, needResetMaxItemIndex);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException
                                      or InvalidOperationException or NullReferenceException)
        {
            // The document was checked before: this is a fault of the reader itself, said plainly.
            Log.Error("存档数据异常：" + e.Message + "  ->  the document's layout; reading stopped there");
        }
        // The next save leaves unreadable records out: the file as it was is kept aside first, so they can be mended.
        if (unreadRecords > 0)
            Log.Error($"{unreadRecords.ToString(Inv)} records of the save could not be read; the file as it was is kept as {SaveManager.Instance.KeepArchiveAside()}");
    }

    enum DocumentRead { Missing, Read }

    /// <summary>Records the current full read could not read.</summary>
    int unreadRecords;

    /// <summary>
    /// The document's root. A file that cannot be read, or that is JSON of a shape the game never writes, is copied
    /// aside ("archive_1.0.bad"); a good backup of the last save then stands in (and is put back as the file); without
    /// one the game goes on as without a file. One line says which.
    /// </summary>
    DocumentRead ReadArchiveDocument(out JsonObject? root)
    {
        var save = SaveManager.Instance;
        var file = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_KEY);
        var backup = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_BAK);
        var source = ArchiveDocument.Choose(file, backup, out root, out var fileProblem, out var backupProblem);
        switch (source)
        {
            case ArchiveSource.Missing:
                if (fileProblem.Length > 0)
                    Log.Error($"the save file {SaveManager.ARCHIVE_KEY} cannot be read ({fileProblem}): the game starts a new town and cannot save over it");
                return DocumentRead.Missing;
            case ArchiveSource.File:
                return DocumentRead.Read;
            case ArchiveSource.Backup:
                var aside = save.KeepArchiveAside();
                var restored = save.RestoreBackupArchive();
                Log.Error($"the save file {SaveManager.ARCHIVE_KEY} cannot be read ({fileProblem}); it is kept as {aside}; "
                          + $"the archive is read from its backup {SaveManager.ARCHIVE_BAK}" + (restored ? ", now the save file again" : ""));
                return DocumentRead.Read;
            default:
                Log.Error($"the save file {SaveManager.ARCHIVE_KEY} cannot be read ({fileProblem}); it is kept as {save.KeepArchiveAside()}; "
                          + $"its backup cannot be read either ({backupProblem}): the game starts with an empty town");
                root = null;
                return DocumentRead.Missing;
        }
    }

    /// <summary>The part of a read after "mapsData": the drawer, the transports, the cameras and the counter.</summary>
    public void LoadOtherArchiveData(JsonObject archiveJson, bool needResetMaxItemIndex)
    {
        storageboxData = ReadList(archiveJson, SB_DATA);
        elevatorData = ReadList(archiveJson, ELEVATOR_DATA);
        estateCarData = ReadList(archiveJson, ESTATE_CAR_DATA);
        cableCarData = ReadList(archiveJson, CABLE_CAR_DATA);
        // The document was checked: every entry is an object of numbers.
        mapBasicData.Clear();
        if (needResetMaxItemIndex) maxItemIndex = MIN_INDEX;
        if (archiveJson[MAP_BASIC_DATA_JSON] is not JsonObject basic) return;
        if (needResetMaxItemIndex && R.TryParse(TextOf(basic[MAX_ITEM_INDEX]), out var max)) maxItemIndex = R.ToIndex(max);
        if (basic[MAP_BASIC_DATA] is not JsonArray cameras) return;
        foreach (var element in cameras)
        {
            if (!TryReadCamera((JsonObject)element!, out var id, out var x, out var problem))
            {
                Log.Error(problem);
                continue;
            }
            if (!mapBasicData.TryAdd(id, x)) mapBasicData[id] = x;
        }
    }

    /// <summary>One entry of the camera list; false, with the line to log, when its position cannot be one (the place then opens at its usual position).</summary>
    public static bool TryReadCamera(JsonObject entry, out int id, out float x, out string problem)
    {
        id = R.Int(entry, MAP_ID);
        problem = "";
        try
        {
            x = R.Float(entry, CAMERA_X);
            return true;
        }
        catch (FormatException e)
        {
            x = 0;
            problem = $"the camera of place {id.ToString(Inv)} in the save cannot be read ({e.Message}); the place opens at its usual camera position";
            return false;
        }
    }

    List<ItemArchiveData> ReadList(JsonObject root, string key)
    {
        var list = new List<ItemArchiveData>();
        carried.Remove(key);
        if (root[key] is JsonArray array) ParseItemArchiveData(array, list, key);
        return list;
    }

    static string TextOf(JsonNode? node) => node == null ? ""
        : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();

    /// <summary>Fills <paramref name="list"/> from a record array's text.</summary>
    public void ParseItemArchiveData(string text, List<ItemArchiveData> list)
    {
        JsonArray? array;
        try
        {
            array = JsonNode.Parse(text) as JsonArray;
        }
        catch (JsonException e)
        {
            Log.Error("存档数据异常：" + e.Message + "  ->  " + (text.Length <= 300 ? text : text[..300] + "…"));
            return;
        }
        if (array != null) ParseItemArchiveData(array, list, null);
    }

    /// <summary>Fills <paramref name="list"/>; records of unknown kinds and unreadable records are left out, one line each.</summary>
    public void ParseItemArchiveData(JsonArray array, List<ItemArchiveData> list) => ParseItemArchiveData(array, list, null);

    /// <summary>
    /// Fills <paramref name="list"/> from the records of <paramref name="array"/>. A record of a kind the item table does
    /// not hold is logged and, for a list of the archive (<paramref name="owner"/>), kept as it was read so the next save
    /// writes it again. A record that cannot be read (not an object, a key twice, a broken character, a number that is
    /// not one) is logged and left out alone: the records after it are still read.
    /// </summary>
    public void ParseItemArchiveData(JsonArray array, List<ItemArchiveData> list, string? owner)
    {
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            try
            {
                if (ArchiveDocument.CheckRecord(element) is { } why) throw new FormatException(why);
                var obj = (JsonObject)element!;
                var id = TextOf(obj[AttributeName.ID]);
                var kind = GetItemData(id);
                if (kind == null)
                {
                    Log.Error("ID：" + id + "的物件不存在！" + (owner != null ? " (its record is kept for later)" : ""));
                    if (owner != null) Carry(owner, (JsonObject)obj.DeepClone());
                    continue;
                }
                var record = BaseItem.UnpackData(obj, kind);
                if (record != null) list.Add(record);
            }
            catch (Exception e) when (e is InvalidCastException or InvalidOperationException or FormatException or NullReferenceException
                                          or ArgumentException or OverflowException or KeyNotFoundException)
            {
                unreadRecords++;
                Log.Error("存档数据异常：" + e.Message + "  ->  " + ArchiveDocument.Describe(element));
            }
        }
    }

    public List<ItemArchiveData> ParseItemArchiveData(JsonArray array)
    {
        var list = new List<ItemArchiveData>();
        ParseItemArchiveData(array, list);
        return list;
    }

    /// <summary>A gzip-compressed record array. Nothing calls it in this edition.</summary>
    public List<ItemArchiveData> ParseItemArchiveData(byte[] bytes)
    {
        var list = new List<ItemArchiveData>();
        try
        {
            ParseItemArchiveData(Compressor.UnCompress(bytes), list);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.DecoderFallbackException)
        {
            Log.Error("存档数据异常：" + e.Message + "  ->  (compressed bytes)");
        }
        return list;
    }

    // ---- the place being loaded ----

    /// <summary>Selects the place being loaded: its stored list, whether it is new, the drawer flag and the camera.</summary>
    public void LoadArchiveData(int mapId)
    {
        if (mapsData.TryGetValue(mapId, out var stored))
        {
            itemArchiveData = stored;
            isEmptyScene = false;
        }
        else
        {
            isEmptyScene = true;
            // A place without a stored list starts from an empty one, never from the list of a place selected before.
            if (IsStoredList(itemArchiveData)) itemArchiveData = new List<ItemArchiveData>();
        }
        isSBArchiveExist = storageboxData.Count > 0;
        if (mapBasicData.TryGetValue(mapId, out var x)) cameraX = x;
        else
        {
            cameraX = 0f;
            foreach (var m in mapConfig)
                if (m.id == mapId)
                {
                    cameraX = m.cameraX;
                    break;
                }
        }
    }

    bool IsStoredList(List<ItemArchiveData> list)
    {
        foreach (var (_, stored) in mapsData)
            if (ReferenceEquals(stored, list)) return true;
        return false;
    }

    /// <summary>Forgets the place being loaded. Its stored list stays in the table: the working list is only let go of.</summary>
    public void InitData()
    {
        ReturnUnbuilt();
        isEmptyScene = true;
        isSBArchiveExist = false;
        itemArchiveData = new List<ItemArchiveData>();
    }

    /// <summary>The first record of this kind in the working list, else in the drawer.</summary>
    public ItemArchiveData? GetItemArchiveData(string id)
    {
        foreach (var d in itemArchiveData)
            if (d.itemData.id == id) return d;
        foreach (var d in storageboxData)
            if (d.itemData.id == id) return d;
        return null;
    }

    /// <summary>The next object index: one above the last, restarting at 1000 outside [1000, 4294967294].</summary>
    public uint GenerateItemIndex()
    {
        maxItemIndex = maxItemIndex is >= MIN_INDEX and <= uint.MaxValue - 1 ? maxItemIndex + 1 : MIN_INDEX;
        return maxItemIndex;
    }

    // ---- saving ----

    /// <summary>
    /// Writes the archive: the live objects of the loaded place, the stored lists of every other place, the drawer,
    /// the transports and the cameras. False when the save was abandoned or the write failed; memory then holds
    /// what the file holds.
    /// </summary>
    public bool SaveArchiveData(int mapId, IReadOnlyList<BaseItem?> items, float cameraX, uint maxItemIndex)
    {
        // Objects on their way into a bin are finished first: their removal must not wait for a tween.
        for (var i = items.Count - 1; i >= 0; i--)
            if (i < items.Count && items[i] is { isDestroy: true } binned && binned.IsAlive) binned.FinishBinning();

        bool elevatorLive = false, estateCarLive = false, cableCarLive = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is { isDestroy: true }) continue;
            if (item == null || !item.IsAlive)
            {
                Log.Error("地图" + mapId.ToString(Inv) + "对象丢失，前一个物件序号为：" + (i - 1).ToString(Inv));
                LoadArchiveData(false);
                return false;
            }
            if (item.archiveData == null)
            {
                Log.Error(item.GetType().Name + " 对象丢失");
                LoadArchiveData(false);
                return false;
            }
            switch (item.itemData.scriptType)
            {
                case ItemScriptTypeConst.ELEVATOR: elevatorLive = true; break;
                case ItemScriptTypeConst.ESTATE_CAR: estateCarLive = true; break;
                case ItemScriptTypeConst.CABLE_CAR: cableCarLive = true; break;
            }
            item.CheckCanPutOtherScene();
        }

        var placeArray = new JsonArray();
        var sbArray = new JsonArray();
        var elevatorArray = new JsonArray();
        var estateCarArray = new JsonArray();
        var cableCarArray = new JsonArray();
        foreach (var item in items)
        {
            if (item == null || item.isDestroy || item.archiveData == null) continue;
            var obj = new JsonObject();
            item.PackData(obj);
            var record = item.archiveData;
            if (record.layer == GameConst.LAYER_STORAGE_BOX || item.itemData.scriptType == ItemScriptTypeConst.CHARACTER || item.ParentIsCharacter())
                sbArray.Add(obj);
            else if (elevatorLive && record.mapId == GameConst.MAP_ELEVATOR) elevatorArray.Add(obj);
            else if (estateCarLive && record.mapId == GameConst.MAP_ESTATE_CAR) estateCarArray.Add(obj);
            else if (cableCarLive && record.mapId == GameConst.MAP_CABLE_CAR) cableCarArray.Add(obj);
            else placeArray.Add(obj);
        }

        if (placeArray.Count == 0)
        {
            // Keeps the last written archive: a place is never stored without objects.
            Log.Error("ArchiveData is Error");
            Log.Error("place " + mapId.ToString(Inv) + " would be stored with no objects: the save is refused and the last written archive stands");
            LoadArchiveData(false);
            return false;
        }

        if (!mapBasicData.TryAdd(mapId, cameraX)) mapBasicData[mapId] = cameraX;
        var cameras = new JsonArray();
        foreach (var (id, x) in mapBasicData)
            cameras.Add(new JsonObject { [MAP_ID] = R.Int(id), [CAMERA_X] = R.Number(x) });
        var basic = new JsonObject { [MAX_ITEM_INDEX] = R.Index(maxItemIndex), [MAP_BASIC_DATA] = cameras };

        var maps = new JsonArray { GenerateMapJson(mapId.ToString(Inv), placeArray) };
        foreach (var (id, list) in mapsData)
            if (id != mapId) maps.Add(GenerateMapJson(id.ToString(Inv), PackList(list)));

        if (!elevatorLive) elevatorArray = PackList(elevatorData);
        if (!estateCarLive) estateCarArray = PackList(estateCarData);
        if (!cableCarLive) cableCarArray = PackList(cableCarData);

        var root = new JsonObject
        {
            [MAPS_DATA] = maps,
            [SB_DATA] = sbArray,
            [ELEVATOR_DATA] = elevatorArray,
            [ESTATE_CAR_DATA] = estateCarArray,
            [CABLE_CAR_DATA] = cableCarArray,
            [MAP_BASIC_DATA_JSON] = basic,
        };

        if (!SaveManager.Instance.SaveArchive(TextWithCarried(root, mapId)))
        {
            LoadArchiveData(false);
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.SAVE_DATA_FAILED));
            return false;
        }

        // Memory now follows what was written: the records are read back from the packed arrays themselves (a record
        // reads its numbers from their written text either way), without printing and parsing the arrays again.
        var placeList = new List<ItemArchiveData>();
        ParseItemArchiveData(placeArray, placeList);
        if (mapsData.TryGetValue(mapId, out var previous))
        {
            previous.Clear();
            mapsData[mapId] = placeList;
        }
        else mapsData.Add(mapId, placeList);
        storageboxData.Clear();
        ParseItemArchiveData(sbArray, storageboxData);
        elevatorData.Clear();
        ParseItemArchiveData(elevatorArray, elevatorData);
        estateCarData.Clear();
        ParseItemArchiveData(estateCarArray, estateCarData);
        cableCarData.Clear();
        ParseItemArchiveData(cableCarArray, cableCarData);
        return true;
    }

    static JsonArray PackList(List<ItemArchiveData> list)
    {
        var array = new JsonArray();
        foreach (var d in list)
        {
            var obj = new JsonObject();
            d.PackData(obj);
            array.Add(obj);
        }
        return array;
    }

    /// <summary>{"key": key, "data": data}.</summary>
    public static JsonObject GenerateMapJson(string key, JsonArray data) => new() { [KEY] = key, [DATA] = data };

    /// <summary>Wipes every stored list, the cameras and the counter, and deletes the save file.</summary>
    public void ResetArchiveData()
    {
        itemArchiveData.Clear();
        mapsData.Clear();
        storageboxData.Clear();
        elevatorData.Clear();
        estateCarData.Clear();
        cableCarData.Clear();
        maxItemIndex = MIN_INDEX;
        mapBasicData.Clear();
        carried.Clear();
        unbuilt.Clear();
        SaveManager.Instance.ClearArchive();
    }

    // ---- link clean-up ----

    /// <summary>
    /// Takes a link to a removed object out of the stored record with <paramref name="index"/>: the other places in
    /// table order, then the transports that are not live. The drawer is not searched.
    /// </summary>
    public bool CheckRedundantData(int mapId, uint index, int type, uint relateIndex, bool isElevatorExist, bool isEstateCarExist, bool isCableCarExist)
    {
        foreach (var (id, list) in mapsData)
            if (id != mapId && CheckRedundantDataInList(index, type, relateIndex, list)) return true;
        if (!isElevatorExist && CheckRedundantDataInList(index, type, relateIndex, elevatorData)) return true;
        if (!isEstateCarExist && CheckRedundantDataInList(index, type, relateIndex, estateCarData)) return true;
        if (!isCableCarExist && CheckRedundantDataInList(index, type, relateIndex, cableCarData)) return true;
        return false;
    }

    public bool CheckRedundantDataInList(uint index, int type, uint relateIndex, List<ItemArchiveData> list)
    {
        foreach (var d in list)
        {
            if (d.index != index) continue;
            if (type == (int)RedundantData.DataType.CreateParentIndex) d.createParentIndex = 0;
            else if (type == (int)RedundantData.DataType.CreateIndex) d.createIndexs.Remove(relateIndex);
            return true;
        }
        return false;
    }
}
