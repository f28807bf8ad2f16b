using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Model;

/// <summary>
/// The save record of one object instance. Held by the archive's lists and by the live object it describes; the
/// meaning and encoding of each field's key are the object's save record (<c>BaseItem.PackData</c>/<c>UnpackData</c>).
/// </summary>
public sealed class ItemArchiveData
{
    /// <summary>Unique index of the object; 0 until one is drawn.</summary>
    public uint index;
    /// <summary>Place of the object (1 to 6), 101 to 103 inside a transport, 0 while it lies in the drawer.</summary>
    public int mapId;
    public float x;
    public float y;
    /// <summary>Archive layer (0 scene, 1 distant, 9 drawer, 10 estate car, 11 cable car), not a physics layer.</summary>
    public int layer;
    /// <summary>Facing: 1 front, -1 back.</summary>
    public int dirX;
    public List<ChildNodeData>? frontNodes;
    public List<ChildNodeData>? aheadNodes;
    public List<ChildNodeData>? behindNodes;
    public List<ChildNodeData>? backNodes;
    public bool forceStand;
    public uint createParentIndex;
    public List<uint> createIndexs = new();
    /// <summary>The kind; shared by every object of the kind.</summary>
    public ItemData itemData = null!;
    public float floatValue;
    public float floatY;
    public float floatRange;
    /// <summary>Not stored.</summary>
    public float waterY;
    public float waterHeight;
    /// <summary>Not stored.</summary>
    public byte inElevator;
    public float localX;
    public float localY;
    public bool resetPlace;
    public float placeX;
    public float placeY;
    public uint putParentItemIndex;
    public int putParentItemAttachType;
    public int putParentItemDepthType;
    public int headId;
    public int hairId;
    public int bodyId;
    public int topsId;
    public int topsIconId;
    public int pantsId;
    public int shoesId;
    public int browId;
    public int eyeId;
    public int noseId;
    public int mouthId;
    public int featureId;
    public Rgba32 hairColor;
    public Rgba32 bodyColor;
    public float mapX;
    public float mapY;
    public int state;
    public int intParam1;
    public int intParam2;
    public float floatParam1;
    public float floatParam2;
    public string? stringParam;
    public float modelX;
    public float modelY;
    public Rgba32 color;
    public List<int>? intList;
    public List<string>? strList;
    public string? pixels;

    public override string ToString() => index + "." + (itemData?.id ?? "?");

    // ---- the stored writer: records of objects that are not live (other places, the drawer, the transports) ----

    /// <summary>Writes the record's keys in the stored order; conditional keys only when they carry a value.</summary>
    public void PackData(JsonObject obj)
    {
        obj[A.INDEX] = R.Index(index);
        obj[A.MAP_ID] = R.Int(mapId);
        obj[A.ID] = R.String(itemData.id);
        obj[A.X] = R.Text5(x);
        obj[A.Y] = R.Text5(y);
        obj[A.LAYER] = R.Int(layer);
        obj[A.DIR_X] = R.Int(dirX);
        SetText2(obj, A.FLOAT_VALUE, floatValue);
        SetText2(obj, A.FLOAT_Y, floatY);
        SetText2(obj, A.FLOAT_RANGE, floatRange);
        if (waterHeight != 0f) obj[A.WATER_HEIGHT] = R.Text5(waterHeight);
        if (createParentIndex != 0) obj[A.CREATE_PARENT_INDEX] = R.Index(createParentIndex);
        if (createIndexs.Count > 0) obj[A.CREATE_INDEXS] = PackUIntList(createIndexs);
        if (forceStand) obj[A.FORCE_STAND] = true;
        SetNodes(obj, A.FRONT_NODES, frontNodes);
        SetNodes(obj, A.AHEAD_NODES, aheadNodes);
        SetNodes(obj, A.BEHIND_NODES, behindNodes);
        SetNodes(obj, A.BACK_NODES, backNodes);
        obj[A.LOCAL_X] = R.Text5(localX);
        obj[A.LOCAL_Y] = R.Text5(localY);
        SetJsonObject(obj, A.HEAD_ID, headId);
        SetJsonObject(obj, A.HAIR_ID, hairId);
        SetJsonObject(obj, A.BODY_ID, bodyId);
        SetJsonObject(obj, A.TOPS_ID, topsId);
        SetJsonObject(obj, A.TOPS_ICON_ID, topsIconId);
        SetJsonObject(obj, A.PANTS_ID, pantsId);
        SetJsonObject(obj, A.SHOES_ID, shoesId);
        SetJsonObject(obj, A.BROW_ID, browId);
        SetJsonObject(obj, A.EYE_ID, eyeId);
        SetJsonObject(obj, A.NOSE_ID, noseId);
        SetJsonObject(obj, A.MOUTH_ID, mouthId);
        SetJsonObject(obj, A.FEATURE_ID, featureId);
        SetJsonObject(obj, A.HAIR_COLOR_R, hairColor.R);
        SetJsonObject(obj, A.HAIR_COLOR_G, hairColor.G);
        SetJsonObject(obj, A.HAIR_COLOR_B, hairColor.B);
        SetJsonObject(obj, A.BODY_COLOR_R, bodyColor.R);
        SetJsonObject(obj, A.BODY_COLOR_G, bodyColor.G);
        SetJsonObject(obj, A.BODY_COLOR_B, bodyColor.B);
        SetJsonObject(obj, A.STATE, state);
        SetJsonObject(obj, A.INT_PARAM_1, intParam1);
        SetJsonObject(obj, A.INT_PARAM_2, intParam2);
        SetJsonObject(obj, A.FLOAT_PARAM_1, floatParam1);
        SetJsonObject(obj, A.FLOAT_PARAM_2, floatParam2);
        SetJsonObject(obj, A.STRING_PARAM, stringParam);
        SetJsonObject(obj, A.MODEL_X, modelX);
        SetJsonObject(obj, A.MODEL_Y, modelY);
        SetJsonObject(obj, A.COLOR_R, color.R);
        SetJsonObject(obj, A.COLOR_G, color.G);
        SetJsonObject(obj, A.COLOR_B, color.B);
        SetJsonObject(obj, A.MAP_X, mapX);
        SetJsonObject(obj, A.MAP_Y, mapY);
        if (resetPlace) obj[A.RESET_PLACE] = R.Int(1);
        SetJsonObject(obj, A.PLACE_X, placeX);
        SetJsonObject(obj, A.PLACE_Y, placeY);
        if (putParentItemIndex != 0) obj[A.PUT_PARENT_ITEM_INDEX] = R.Index(putParentItemIndex);
        SetJsonObject(obj, A.PUT_PARENT_ITEM_ATTACH_TYPE, putParentItemAttachType);
        SetJsonObject(obj, A.PUT_PARENT_ITEM_DEPTH_TYPE, putParentItemDepthType);
        if (intList is { Count: > 0 }) obj[A.INT_LIST] = PackIntList(intList);
        if (strList is { Count: > 0 }) obj[A.STRING_LIST] = PackStringList(strList);
        SetJsonObject(obj, A.PIXELS, pixels);
    }

    static void SetText2(JsonObject obj, string key, float v)
    {
        if (v != 0f) obj[key] = R.Text2(v);
    }

    static void SetNodes(JsonObject obj, string key, List<ChildNodeData>? nodes)
    {
        if (nodes is { Count: > 0 }) obj[key] = PackNodeData(nodes);
    }

    /// <summary>Sets <paramref name="name"/> only when the value is not 0.</summary>
    public static void SetJsonObject(JsonObject obj, string name, int val)
    {
        if (val != 0) obj[name] = R.Int(val);
    }

    /// <summary>Sets <paramref name="name"/> only when the value is not 0.</summary>
    public static void SetJsonObject(JsonObject obj, string name, float val)
    {
        if (val != 0f) obj[name] = R.Number(val);
    }

    /// <summary>Sets <paramref name="name"/> only when the text is not empty.</summary>
    public static void SetJsonObject(JsonObject obj, string name, string? val)
    {
        if (!string.IsNullOrEmpty(val)) obj[name] = R.String(val);
    }

    public static string PackUIntList(List<uint>? list) => Join(list, ',');

    public static string PackIntList(List<int>? list) => Join(list, ',');

    public static string PackStringList(List<string>? list) => list is { Count: > 0 } ? string.Join(",", list) : "";

    /// <summary>"index,attachType" of each link, joined by "|".</summary>
    public static string PackNodeData(List<ChildNodeData>? list)
    {
        if (list is not { Count: > 0 }) return "";
        var sb = new StringBuilder();
        foreach (var n in list)
        {
            if (sb.Length > 0) sb.Append('|');
            sb.Append(n.index.ToString(CultureInfo.InvariantCulture)).Append(',').Append(n.attachType.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    static string Join<T>(List<T>? list, char separator) where T : IFormattable
    {
        if (list is not { Count: > 0 }) return "";
        var sb = new StringBuilder();
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(list[i].ToString(null, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
