using System.Globalization;
using System.Text.Json.Nodes;

namespace MapleLane.Game.Model;

// Records the game keeps without showing them: kinds the item table of this build does not hold, and records of the
// loaded place whose model could not be built this visit. Both are written again by every save, unchanged, so they
// come back once the content is whole again.
public sealed partial class SceneModel
{
    /// <summary>Records of unknown kinds as they were read, by the list that held them ("place N", "sbData", ...).</summary>
    readonly Dictionary<string, List<JsonObject>> carried = new(StringComparer.Ordinal);

    /// <summary>Records of the loaded place (or its drawer and transports) that got no live object this visit.</summary>
    readonly List<(string Owner, ItemArchiveData Record)> unbuilt = new();

    int unbuiltMapId;

    /// <summary>The owner name of a place's record list.</summary>
    public static string PlaceOwner(int mapId) => "place " + mapId.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many records of unknown kinds are kept for the list <paramref name="owner"/>.</summary>
    public int CarriedCount(string owner) => carried.TryGetValue(owner, out var l) ? l.Count : 0;

    /// <summary>How many records of the loaded place got no live object and are kept for the next saves.</summary>
    public int UnbuiltCount => unbuilt.Count;

    void Carry(string owner, JsonObject record)
    {
        if (!carried.TryGetValue(owner, out var list)) carried[owner] = list = new List<JsonObject>();
        list.Add(record);
    }

    /// <summary>
    /// Keeps a record of place <paramref name="mapId"/> that could not be built (its model did not load): the saves of
    /// this visit write it again, and when the place is left it goes back into the list it came from.
    /// </summary>
    public void KeepUnbuilt(int mapId, string owner, ItemArchiveData record)
    {
        unbuiltMapId = mapId;
        unbuilt.Add((owner, record));
    }

    /// <summary>The archive's text with the kept records added to their lists; the document itself is left as it was.</summary>
    string TextWithCarried(JsonObject root, int mapId)
    {
        var added = new List<(JsonArray Array, JsonNode Node)>();
        void Add(JsonArray? array, JsonNode node)
        {
            if (array == null) return;
            array.Add(node);
            added.Add((array, node));
        }
        JsonArray? Array(string owner)
        {
            if (owner == SB_DATA || owner == ELEVATOR_DATA || owner == ESTATE_CAR_DATA || owner == CABLE_CAR_DATA)
                return root[owner] as JsonArray;
            if (root[MAPS_DATA] is not JsonArray maps) return null;
            foreach (var m in maps)
                if (m is JsonObject place && PlaceOwner(ArchiveDocument.TryPlaceId(place[KEY], out var id) ? id : int.MinValue) == owner)
                    return place[DATA] as JsonArray;
            return null;
        }

        try
        {
            foreach (var (owner, records) in carried)
            {
                var array = Array(owner);
                foreach (var r in records) Add(array, r.DeepClone());
            }
            if (unbuiltMapId == mapId)
                foreach (var (owner, record) in unbuilt)
                {
                    var obj = new JsonObject();
                    record.PackData(obj);
                    Add(Array(owner), obj);
                }
            return root.ToJsonString();
        }
        finally
        {
            foreach (var (array, node) in added) array.Remove(node);
        }
    }

    /// <summary>The place is torn down: its unbuilt records go back into the stored lists they came from.</summary>
    void ReturnUnbuilt()
    {
        foreach (var (owner, record) in unbuilt)
        {
            List<ItemArchiveData> list;
            if (owner == SB_DATA) list = storageboxData;
            else if (owner == ELEVATOR_DATA) list = elevatorData;
            else if (owner == ESTATE_CAR_DATA) list = estateCarData;
            else if (owner == CABLE_CAR_DATA) list = cableCarData;
            // A place never saved keeps nothing: its objects come from its first-visit layout again.
            else if (!mapsData.TryGetValue(unbuiltMapId, out list!)) continue;
            var present = false;
            foreach (var d in list)
                if (ReferenceEquals(d, record) || (d.index == record.index && d.index != 0)) { present = true; break; }
            if (!present) list.Add(record);
        }
        unbuilt.Clear();
    }
}
