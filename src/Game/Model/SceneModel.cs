using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Data;

namespace MapleLane.Game.Model;

/// <summary>
/// The game's model: the configuration tables (kinds, combination rules, places) and their lookups, and the save
/// archive (SceneModel.Archive.cs). Lives for the run.
/// </summary>
public sealed partial class SceneModel : Singleton<SceneModel>
{
    // Behaviour classes the lookups select by (values of the item table's scriptType).
    const int SCRIPT_CLOTHING = 14;
    const int SCRIPT_SHOES = 15;
    const int SCRIPT_TYRE = 25;
    const int SCRIPT_BABY_CLOTHING = 163;

    public const string ITEM_TABLE = "item.bytes";
    public const string COMPOSE_TABLE = "compose.bytes";

    /// <summary>The kinds, in table order; empty until "item.bytes" is parsed.</summary>
    public ItemData[] itemConfig = [];
    /// <summary>The combination rules, in table order.</summary>
    public ComposeData[] composeConfig = [];
    /// <summary>The six places; place n is row n-1.</summary>
    public MapData[] mapConfig = [];

    public SceneModel() : base()
    {
        name = nameof(SceneModel);
        InitMapConfig();
    }

    public void InitMapConfig()
    {
        mapConfig =
        [
            new MapData(1, 0, 0, 55.98f),
            new MapData(2, 0, 0, 34.53f),
            new MapData(3, 0, 0, 44.11f),
            new MapData(4, 0, 0, 33.18f),
            new MapData(5, 0, 0, 19.37f),
            new MapData(6, 1, 0, 0),
        ];
    }

    /// <summary>Reads "item.bytes" and replaces <see cref="itemConfig"/>; a damaged table is logged with its offset and changes nothing.</summary>
    public bool ParseItemConfig(Stream stream)
    {
        var rows = ReadTable(stream, ITEM_TABLE, ItemData.MIN_RECORD_BYTES, ItemData.Read);
        if (rows == null) return false;
        itemConfig = rows;
        return true;
    }

    /// <summary>Reads "compose.bytes" and replaces <see cref="composeConfig"/>.</summary>
    public bool ParseComposeConfig(Stream stream)
    {
        var rows = ReadTable(stream, COMPOSE_TABLE, 6, ComposeData.Read);
        if (rows == null) return false;
        composeConfig = rows;
        return true;
    }

    /// <summary>Reads an Int32 record count and that many records; null, with an error line, when the table is damaged.</summary>
    public static T[]? ReadTable<T>(Stream stream, string table, int minRecordBytes, Func<Stream, T> read)
    {
        var rows = TryReadTable(stream, table, minRecordBytes, read, out var error);
        if (rows == null) EngineContext.Current.Logger.Error(error);
        return rows;
    }

    /// <summary>As <see cref="ReadTable"/>, with the reason (naming the table and the byte offset) handed back instead of logged.</summary>
    public static T[]? TryReadTable<T>(Stream stream, string table, int minRecordBytes, Func<Stream, T> read, out string error)
    {
        var record = -1;
        error = "";
        try
        {
            var n = ParseUtil.ReadInt32(stream);
            if (n < 0 || (long)n * minRecordBytes > stream.Length - stream.Position)
                throw new TableFormatException($"record count {n} does not fit the {stream.Length - stream.Position} bytes left", 0);
            var rows = new T[n];
            for (record = 0; record < n; record++)
            {
                var at = stream.Position;
                rows[record] = read(stream);
                if (stream is TableStream { ReadPastEnd: true })
                    throw new TableFormatException("the table ends inside the record", at);
            }
            return rows;
        }
        catch (TableFormatException e)
        {
            var where = record >= 0 ? $" (record {record})" : "";
            error = $"configuration table {table} is damaged at byte {e.Offset}{where}: {e.Message}";
            return null;
        }
    }

    // ---- lookups: each scans its table from the start; the first match wins ----

    public ItemData? GetItemData(string id)
    {
        foreach (var d in itemConfig)
            if (string.Equals(d.id, id, StringComparison.Ordinal)) return d;
        return null;
    }

    /// <summary>A new list of every rule naming the kind as id1 or id2, in table order; null when none does.</summary>
    public List<ComposeData>? GetComposeData(string id)
    {
        List<ComposeData>? list = null;
        foreach (var c in composeConfig)
            if (string.Equals(c.id1, id, StringComparison.Ordinal) || string.Equals(c.id2, id, StringComparison.Ordinal))
                (list ??= new List<ComposeData>()).Add(c);
        return list;
    }

    public ItemData? GetItemDataByTyreId(int id)
    {
        foreach (var d in itemConfig)
            if (d.scriptType == SCRIPT_TYRE && d.tyreId == id) return d;
        return null;
    }

    public ItemData? GetClothingDataByTopsId(int id)
    {
        if (id == 0) return null;
        foreach (var d in itemConfig)
            if (d.scriptType == SCRIPT_CLOTHING && d.topsId == id) return d;
        return null;
    }

    public ItemData? GetBabyClothingDataByTopsId(int id)
    {
        if (id == 0) return null;
        foreach (var d in itemConfig)
            if (d.scriptType == SCRIPT_BABY_CLOTHING && d.topsId == id) return d;
        return null;
    }

    public ItemData? GetItemDataByPantsId(int id)
    {
        if (id == 0) return null;
        foreach (var d in itemConfig)
            if (d.scriptType == SCRIPT_CLOTHING && d.pantsId == id) return d;
        return null;
    }

    public ItemData? GetItemDataByShoesId(int id)
    {
        foreach (var d in itemConfig)
            if (d.scriptType == SCRIPT_SHOES && d.shoesId == id) return d;
        return null;
    }
}
