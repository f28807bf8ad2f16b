/*
 * Turns a live object into a JSON save record, reads such a record back into an ItemArchiveData,
 * and builds the first record of a new object. PackData writes the common keys and leaves out many
 * that are zero or empty, while UnpackData reads the common keys and then those that the kind's
 * scriptType selects. Lists are stored as flat text, with commas between numbers and "|" between
 * child nodes, so a change to a packing method needs the same change in its reader.
 * CheckCanPutOtherScene must run before the object is packed, because it sets the putParentItem
 * fields that PackBasicData writes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using MapleLane.Engine.Logging;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Framework;

// The object's save record: a JSON object keyed by AttributeName. Overrides of PackData call the base first; a key
// written again replaces the base's value in place.
public partial class BaseItem
{
    /// <summary>
    /// Numbers formatted with this culture come out the same whatever the device's regional
    /// settings, and a decimal comma cannot slip in among the commas that separate list entries.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>π as the bob phase is reduced by before it is saved.</summary>
    const float Pi = 3.1415927f;

    /// <summary>Fills <paramref name="obj"/> with the object's record.</summary>
    public virtual void PackData(JsonObject obj) => PackBasicData(obj);

    public virtual string PackUIntList(List<uint>? list) => Join(list);

    public virtual string PackIntList(List<int>? list) => Join(list);

    /// <summary>Nothing calls it in this edition.</summary>
    public virtual string PackStringList(List<string>? list) => list == null ? "" : string.Join(",", list);

    /// <summary>The keys every object writes.</summary>
    public void PackBasicData(JsonObject obj)
    {
        var data = archiveData;
        // Without a record the method returns with obj unchanged, so a caller may get an object
        // that lacks even the index and id.
        if (data == null) return;
        obj[A.INDEX] = R.Index(data.index);
        obj[A.MAP_ID] = R.Int(data.mapId);
        obj[A.ID] = R.String(data.itemData.id);

        // The three attach types form one pattern, so the parent test applies to all of them.
        // RESET_PLACE is written as 1 together with the local position, and UnpackData sets
        // resetPlace for no other value.
        if (parentItem != null && attachType is AttachType.Place or AttachType.Sit or AttachType.LieLeftPlace)
        {
            var lp = Node.LocalPosition;
            obj[A.RESET_PLACE] = R.Int(1);
            obj[A.PLACE_X] = R.Text5(lp.X);
            obj[A.PLACE_Y] = R.Text5(lp.Y);
        }

        obj[A.LAYER] = R.Int(data.layer);
        obj[A.DIR_X] = R.Int(data.dirX);

        // Objects of the drawer and of the transports keep their stored position.
        var live = IsOnLoadedPlace(data);
        // A save taken during a fall, bounce or slide stores where the motion ends, not the mid-air point.
        var pos = RestPosition(GetPosition());
        // For a stored x of 2 and a live resting x of 5, the record gets 5 when the object is on
        // the loaded place and 2 when it is not.
        obj[A.X] = R.Text5(live ? pos.X : data.x);

        // The remainder keeps the phase below π in size: 4 is saved from about 0.858, and -4 from
        // about -0.858, since % keeps the sign. Zero is not written, and a missing key reads as
        // zero.
        if (floatValue != 0f) obj[A.FLOAT_VALUE] = R.Text2(floatValue % Pi);
        if (floatY != 0f) obj[A.FLOAT_Y] = R.Text2(floatY);
        if (floatRange != 0f) obj[A.FLOAT_RANGE] = R.Text2(floatRange);
        if (waterHeight != 0f) obj[A.WATER_HEIGHT] = R.Text5(waterHeight);

        var floating = floatValue != 0f || floatY != 0f || floatRange != 0f || waterHeight != 0f;
        // Any bob field that is not zero makes waterHeight the saved height, ahead of both the
        // live and the stored y, so the momentary height of the bobbing never reaches the record.
        obj[A.Y] = R.Text5(floating ? waterHeight : live ? pos.Y : data.y);

        // Index 0 stands for no creator here, so it is left out, and a record without the key
        // reads back as 0.
        if (data.createParentIndex != 0) obj[A.CREATE_PARENT_INDEX] = R.Index(data.createParentIndex);
        if (data.createIndexs.Count > 0) obj[A.CREATE_INDEXS] = PackUIntList(data.createIndexs);
        if (forceStand) obj[A.FORCE_STAND] = true;

        // Child links are saved only for objects that ask for it and have a depth system. The four
        // lists keep their own keys, so a child returns to the same depth group.
        if (saveChildNodesData && depthSystem != null)
        {
            PackNodes(obj, A.FRONT_NODES, depthSystem.frontNodes);
            PackNodes(obj, A.AHEAD_NODES, depthSystem.aheadNodes);
            PackNodes(obj, A.BEHIND_NODES, depthSystem.behindNodes);
            PackNodes(obj, A.BACK_NODES, depthSystem.backNodes);
        }

        // Objects on these three maps also carry a position local to the transport. It is measured
        // live only while the direct parent is an elevator or estate car; with another parent, or
        // none, the values already in the record are written back so that a save does not lose
        // them.
        if (data.mapId is GameConst.MAP_ELEVATOR or GameConst.MAP_ESTATE_CAR or GameConst.MAP_CABLE_CAR)
        {
            var parentKind = parentItem?.archiveData?.itemData.scriptType;
            if (parentKind is ItemScriptTypeConst.ELEVATOR or ItemScriptTypeConst.ESTATE_CAR)
            {
                var lp = Node.LocalPosition;
                obj[A.LOCAL_X] = R.Text5(lp.X);
                obj[A.LOCAL_Y] = R.Text5(lp.Y);
            }
            else
            {
                obj[A.LOCAL_X] = R.Number(data.localX);
                obj[A.LOCAL_Y] = R.Number(data.localY);
            }
        }

        // CheckCanPutOtherScene fills these three fields together, and index 0 means that there is
        // no remembered parent, so the attach and depth types are not written without it.
        if (putParentItemIndex != 0)
        {
            obj[A.PUT_PARENT_ITEM_INDEX] = R.Index(putParentItemIndex);
            obj[A.PUT_PARENT_ITEM_ATTACH_TYPE] = R.Int(putParentItemAttachType);
            obj[A.PUT_PARENT_ITEM_DEPTH_TYPE] = R.Int(putParentItemDepthType);
        }
    }

    static bool IsOnLoadedPlace(ItemArchiveData data)
    {
        // The drawer test comes first because an object in the storage box is not placed on the
        // map, even if its map id equals the loaded one.
        if (data.layer == GameConst.LAYER_STORAGE_BOX) return false;
        var loaded = ItemContext.Current.place?.GetMapId() ?? 0;
        // Map id 0 counts as no loaded place; without that test, a record whose mapId is 0 would
        // pass as live while no place is loaded.
        return loaded != 0 && data.mapId == loaded;
    }

    void PackNodes(JsonObject obj, string key, List<DepthSystem> nodes)
    {
        if (nodes.Count == 0) return;
        var text = PackNodeData(nodes);
        // The text can be empty although the list is not, when every node in it was skipped; the
        // key is then left out, as for an empty list.
        if (text.Length > 0) obj[key] = text;
    }

    /// <summary>"index,attachType" of each child node, joined by "|"; read from the live child objects.</summary>
    public static string PackNodeData(List<DepthSystem> nodes)
    {
        var sb = new StringBuilder();
        foreach (var n in nodes)
        {
            // Nodes that are not items, children without a record and children on their way into
            // the bin are skipped. A link to a binned child would point to an object that is about
            // to be removed.
            if (n.item is not BaseItem child || child.archiveData == null || child.isDestroy) continue;
            if (sb.Length > 0) sb.Append('|');
            // A child with index 12 and attach type 3, followed by one with 15 and 0, gives
            // "12,3|15,0". The attach type is stored as its enum number, so renumbering AttachType
            // would change the meaning of existing saves.
            sb.Append(child.archiveData.index.ToString(Inv)).Append(',').Append(((int)child.attachType).ToString(Inv));
        }
        return sb.ToString();
    }

    static string Join<T>(List<T>? list) where T : IFormattable
    {
        // Null and empty lists both become "", so a reader cannot tell them apart. The list 3, 7
        // becomes "3,7", with no separator at the end.
        if (list == null || list.Count == 0) return "";
        var sb = new StringBuilder();
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].ToString(null, Inv));
        }
        return sb.ToString();
    }

    // ---- reading ----

    /// <summary>
    /// A new record of kind <paramref name="itemData"/> filled from <paramref name="obj"/>; missing keys read as
    /// their empty values. Null (with a warning) when a node or number list does not parse.
    /// </summary>
    public static ItemArchiveData? UnpackData(JsonObject obj, ItemData itemData)
    {
        var d = new ItemArchiveData { itemData = itemData };
        d.index = R.Index(obj, A.INDEX);
        d.mapId = R.Int(obj, A.MAP_ID);
        d.x = R.Position(obj, A.X);
        d.y = R.Position(obj, A.Y);
        // A missing key, a value that is not a number and any number other than 1 all leave
        // resetPlace false.
        d.resetPlace = R.TryNumber(obj, A.RESET_PLACE, out var reset) && reset == 1;
        d.placeX = R.Position(obj, A.PLACE_X);
        d.placeY = R.Position(obj, A.PLACE_Y);
        // Only the low eight bits are kept, so the layer is within 0 to 255: 259 becomes 3, and -1
        // becomes 255.
        d.layer = R.Int(obj, A.LAYER) & 0xFF;
        d.dirX = R.Int(obj, A.DIR_X);
        d.createParentIndex = R.Index(obj, A.CREATE_PARENT_INDEX);
        d.floatValue = R.Float(obj, A.FLOAT_VALUE);
        d.floatY = R.Float(obj, A.FLOAT_Y);
        d.floatRange = R.Float(obj, A.FLOAT_RANGE);
        d.waterHeight = R.Float(obj, A.WATER_HEIGHT);
        d.state = R.Int(obj, A.STATE);
        var created = R.Str(obj, A.CREATE_INDEXS);
        if (!string.IsNullOrEmpty(created))
        {
            // The list inside the new record is filled directly, so a failure can leave it half
            // filled; that does no harm, as the whole record is given up.
            if (!TryUnpackIndexList(created, d.createIndexs)) return Fail(itemData, A.CREATE_INDEXS, created);
        }
        d.forceStand = R.Flag(obj, A.FORCE_STAND);
        // The lists are read in turn and the first bad one ends the reading. TryNodes has logged
        // the key by then, so a plain null is enough here.
        if (!TryNodes(obj, A.FRONT_NODES, out d.frontNodes)
            || !TryNodes(obj, A.AHEAD_NODES, out d.aheadNodes)
            || !TryNodes(obj, A.BEHIND_NODES, out d.behindNodes)
            || !TryNodes(obj, A.BACK_NODES, out d.backNodes))
            return null;
        d.localX = R.Float(obj, A.LOCAL_X);
        d.localY = R.Float(obj, A.LOCAL_Y);
        d.putParentItemIndex = R.Index(obj, A.PUT_PARENT_ITEM_INDEX);
        d.putParentItemAttachType = R.Int(obj, A.PUT_PARENT_ITEM_ATTACH_TYPE);
        d.putParentItemDepthType = R.Int(obj, A.PUT_PARENT_ITEM_DEPTH_TYPE);

        // A kind without a case here gets just the common fields read above. A kind that saves a
        // further key needs it read in its case, or the value is dropped on loading.
        switch (itemData.scriptType)
        {
            case ItemScriptTypeConst.CHARACTER:
                d.intParam1 = R.Int(obj, A.INT_PARAM_1);
                d.headId = R.Int(obj, A.HEAD_ID);
                d.hairId = R.Int(obj, A.HAIR_ID);
                d.bodyId = R.Int(obj, A.BODY_ID);
                d.topsId = R.Int(obj, A.TOPS_ID);
                d.topsIconId = R.Int(obj, A.TOPS_ICON_ID);
                d.pantsId = R.Int(obj, A.PANTS_ID);
                d.shoesId = R.Int(obj, A.SHOES_ID);
                ReadFace(obj, d);
                d.hairColor = R.Color(obj, A.HAIR_COLOR_R, A.HAIR_COLOR_G, A.HAIR_COLOR_B);
                ReadBodyColor(obj, d);
                ReadColor(obj, d);
                d.mapX = R.Float(obj, A.MAP_X);
                d.mapY = R.Float(obj, A.MAP_Y);
                break;
            case ItemScriptTypeConst.PAINT_BOARD:
                d.pixels = R.Str(obj, A.PIXELS);
                ReadColor(obj, d);
                break;
            case ItemScriptTypeConst.BRUSH:
                ReadColor(obj, d);
                break;
            case ItemScriptTypeConst.SLIDING_DOOR:
                d.modelX = R.Float(obj, A.MODEL_X);
                break;
            case ItemScriptTypeConst.TOUCH_MOVE:
                d.modelY = R.Float(obj, A.MODEL_Y);
                break;
            case ItemScriptTypeConst.CLOTHING:
                d.topsIconId = R.Int(obj, A.TOPS_ICON_ID);
                break;
            case ItemScriptTypeConst.CLOTHING_MACHINE:
            case ItemScriptTypeConst.FAN:
            case ItemScriptTypeConst.TREASURE_KEY_BOX:
            case ItemScriptTypeConst.TELESCOPE:
            case ItemScriptTypeConst.ISLAND_DOOR:
            case ItemScriptTypeConst.ANIMAL_B:
                d.intParam1 = R.Int(obj, A.INT_PARAM_1);
                break;
            case ItemScriptTypeConst.PUSH_PULL_CABINET:
            case ItemScriptTypeConst.ROTATE_ITEM:
                ReadIntParams(obj, d);
                break;
            case ItemScriptTypeConst.WATER_PIPE:
            case ItemScriptTypeConst.SCANNER:
            case ItemScriptTypeConst.SCANNER_DISPLAYER:
            case ItemScriptTypeConst.CURTAIN_B:
            case ItemScriptTypeConst.HEIGHT_MACHINE:
            case ItemScriptTypeConst.OPERATION_MACHINE:
                d.modelX = R.Float(obj, A.MODEL_X);
                d.modelY = R.Float(obj, A.MODEL_Y);
                break;
            case ItemScriptTypeConst.CAR:
                ReadIntParams(obj, d);
                ReadBodyColor(obj, d);
                ReadColor(obj, d);
                break;
            case ItemScriptTypeConst.FOOD:
                ReadBodyColor(obj, d);
                break;
            case ItemScriptTypeConst.GASHAPON_MACHINE:
            case ItemScriptTypeConst.QUEUING_MACHINE:
            case ItemScriptTypeConst.ELEMENT_CREATOR:
            case ItemScriptTypeConst.MASK_MAKER:
            case ItemScriptTypeConst.COMPONENT_MASK:
                var ints = R.Str(obj, A.INT_LIST);
                if (!string.IsNullOrEmpty(ints))
                {
                    // The list is created only when there is text, so intList is not set here for
                    // a missing or empty key, and readers must allow for that.
                    d.intList = new List<int>();
                    if (!TryUnpackIntList(ints, d.intList)) return Fail(itemData, A.INT_LIST, ints);
                }
                break;
            case ItemScriptTypeConst.CUP:
            case ItemScriptTypeConst.FOOD_CUP:
                d.floatParam1 = R.Float(obj, A.FLOAT_PARAM_1);
                ReadBodyColor(obj, d);
                break;
            case ItemScriptTypeConst.FACE_LIFT_MACHINE:
                ReadFace(obj, d);
                break;
            case ItemScriptTypeConst.EYE_MACHINE_DISPLAYER:
                d.floatParam1 = R.Float(obj, A.FLOAT_PARAM_1);
                d.floatParam2 = R.Float(obj, A.FLOAT_PARAM_2);
                break;
            case ItemScriptTypeConst.BABY:
                d.intParam1 = R.Int(obj, A.INT_PARAM_1);
                d.headId = R.Int(obj, A.HEAD_ID);
                d.topsId = R.Int(obj, A.TOPS_ID);
                d.bodyId = R.Int(obj, A.BODY_ID);
                ReadFace(obj, d);
                ReadBodyColor(obj, d);
                ReadColor(obj, d);
                break;
            case ItemScriptTypeConst.COLOURLESS_CUP:
            case ItemScriptTypeConst.INFUSION_BAG:
            case ItemScriptTypeConst.THERMOOMETER_B:
            case ItemScriptTypeConst.VIDICON:
            case ItemScriptTypeConst.COTTON_CANDY:
                d.floatParam1 = R.Float(obj, A.FLOAT_PARAM_1);
                break;
            case ItemScriptTypeConst.IMAGE_DATA:
                d.pixels = R.Str(obj, A.PIXELS);
                ReadIntParams(obj, d);
                break;
            case ItemScriptTypeConst.ITEM_CREATOR_C:
                d.stringParam = R.Str(obj, A.STRING_PARAM);
                break;
        }
        return d;
    }

    static void ReadFace(JsonObject obj, ItemArchiveData d)
    {
        d.browId = R.Int(obj, A.BROW_ID);
        d.eyeId = R.Int(obj, A.EYE_ID);
        d.noseId = R.Int(obj, A.NOSE_ID);
        d.mouthId = R.Int(obj, A.MOUTH_ID);
        d.featureId = R.Int(obj, A.FEATURE_ID);
    }

    static void ReadIntParams(JsonObject obj, ItemArchiveData d)
    {
        d.intParam1 = R.Int(obj, A.INT_PARAM_1);
        d.intParam2 = R.Int(obj, A.INT_PARAM_2);
    }

    static void ReadBodyColor(JsonObject obj, ItemArchiveData d) =>
        d.bodyColor = R.Color(obj, A.BODY_COLOR_R, A.BODY_COLOR_G, A.BODY_COLOR_B);

    static void ReadColor(JsonObject obj, ItemArchiveData d) => d.color = R.Color(obj, A.COLOR_R, A.COLOR_G, A.COLOR_B);

    static bool TryNodes(JsonObject obj, string key, out List<ChildNodeData>? nodes)
    {
        var text = R.Str(obj, key);
        if (TryUnpackNodeData(text, out nodes)) return true;
        // The kind's id is taken from the record itself because no ItemData is passed in; "?" is
        // logged when the key is missing or holds null.
        Fail(obj.TryGetPropertyValue(A.ID, out var id) ? id?.ToString() ?? "?" : "?", key, text);
        return false;
    }

    static ItemArchiveData? Fail(ItemData kind, string key, string? text) => Fail(kind.id, key, text);

    /// <summary>
    /// Logs the bad value and returns null, which lets a caller reject the record in one return
    /// statement.
    /// </summary>
    static ItemArchiveData? Fail(string kindId, string key, string? text)
    {
        Log.Warning($"save record of {kindId}: key \"{key}\" holds \"{text}\", which is not a list of numbers; the record is skipped");
        return null;
    }

    /// <summary>The child links of a node list; null for null or "" and for a list that does not parse.</summary>
    public static List<ChildNodeData>? UnpackNodeData(string? nodeData) => TryUnpackNodeData(nodeData, out var list) ? list : null;

    /// <summary>False when an entry does not parse; an empty text gives an absent list.</summary>
    public static bool TryUnpackNodeData(string? nodeData, out List<ChildNodeData>? list)
    {
        // The result is handed out only after every entry has parsed, so on failure the caller
        // gets null and never a shortened list.
        list = null;
        if (string.IsNullOrEmpty(nodeData)) return true;
        var result = new List<ChildNodeData>();
        foreach (var entry in nodeData.Split('|'))
        {
            var parts = entry.Split(',');
            // An entry needs at least two numbers, and further parts are ignored: "12,3,9" reads
            // as index 12 and type 3, while "12" fails. A trailing "|" fails too, because it
            // leaves an empty entry behind.
            if (parts.Length < 2 || !R.TryParse(parts[0], out var index) || !R.TryParse(parts[1], out var type)) return false;
            result.Add(new ChildNodeData(R.ToIndex(index), R.ToInt(type)));
        }
        list = result;
        return true;
    }

    /// <summary>The integers of a joined list; null for null or "" and for a list that does not parse.</summary>
    public static List<int>? UnpackIntList(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        var list = new List<int>();
        return TryUnpackIntList(data, list) ? list : null;
    }

    /// <summary>The parts of a joined list as they are; null for null or "". Nothing calls it in this edition.</summary>
    public static List<string>? UnpackStringList(string? data) => string.IsNullOrEmpty(data) ? null : new List<string>(data.Split(','));

    /// <summary>
    /// Entries before a bad one have already been added when this returns false, so the caller must
    /// throw the list away, as UnpackIntList and UnpackData do.
    /// </summary>
    static bool TryUnpackIntList(string data, List<int> into)
    {
        foreach (var part in data.Split(','))
        {
            if (!R.TryParse(part, out var v)) return false;
            into.Add(R.ToInt(v));
        }
        return true;
    }

    /// <summary>
    /// Differs from the integer version in its conversion: object indexes are unsigned, so the
    /// parsed number goes through ToIndex instead of ToInt.
    /// </summary>
    static bool TryUnpackIndexList(string data, List<uint> into)
    {
        foreach (var part in data.Split(','))
        {
            if (!R.TryParse(part, out var v)) return false;
            into.Add(R.ToIndex(v));
        }
        return true;
    }

    // ---- new records ----

    /// <summary>The record of an object that has never been saved, with the defaults of its kind. The index is drawn by the factory.</summary>
    public static ItemArchiveData CreateBasicData(ItemData itemData, int layer, float x, float y, bool needNodes)
    {
        var d = new ItemArchiveData
        {
            index = 0,
            x = x,
            y = y,
            layer = layer,
            itemData = itemData,
            dirX = itemData.dirX,
            forceStand = itemData.forceStand,
            state = itemData.state,
        };
        // A kind that floats still in water starts with its water height, float height and water
        // level all equal to floatWaterHeight; for other kinds these fields are not set here.
        if (itemData.floatType == GameConst.FLOAT_STATIC_IN_WATER)
            d.waterHeight = d.floatY = d.waterY = itemData.floatWaterHeight;

        switch (itemData.scriptType)
        {
            case ItemScriptTypeConst.CHARACTER:
                d.headId = itemData.headId;
                d.hairId = itemData.hairId;
                d.bodyId = itemData.bodyId;
                d.topsId = itemData.topsId;
                d.topsIconId = itemData.topsIconId;
                d.pantsId = itemData.pantsId;
                d.shoesId = itemData.shoesId;
                d.browId = itemData.browId;
                d.eyeId = itemData.eyeId;
                d.noseId = itemData.noseId;
                d.mouthId = itemData.mouthId;
                d.featureId = itemData.featureId;
                d.hairColor = itemData.hairColor;
                d.bodyColor = itemData.bodyColor;
                // A person's map position starts at the point of creation; UnpackData later reads
                // it from its own keys, apart from x and y.
                d.mapX = x;
                d.mapY = y;
                break;
            case ItemScriptTypeConst.PAINT_BOARD:
                d.pixels = null;
                d.color = itemData.color;
                break;
            case ItemScriptTypeConst.BRUSH:
                d.color = itemData.color;
                break;
            case ItemScriptTypeConst.CLOTHING:
                d.topsIconId = itemData.topsIconId;
                break;
            case ItemScriptTypeConst.PUSH_PULL_CABINET:
                d.intParam1 = 0;
                d.intParam2 = 1;
                break;
            case ItemScriptTypeConst.CAR:
                d.bodyColor = itemData.bodyColor;
                d.color = itemData.color;
                // Both tyre parameters start from the one tyreId of the kind, but they are saved
                // as two values and can differ later.
                d.intParam1 = d.intParam2 = itemData.tyreId;
                break;
            case ItemScriptTypeConst.FACE_LIFT_MACHINE:
                // This kind starts from fixed face part ids instead of those in its ItemData, and
                // its state of 1 replaces the one copied from itemData above.
                d.browId = 4;
                d.eyeId = 2;
                d.noseId = 3;
                d.mouthId = 8;
                d.featureId = 6;
                d.state = 1;
                break;
            case ItemScriptTypeConst.BABY:
                d.headId = itemData.headId;
                d.bodyId = itemData.bodyId;
                d.topsId = itemData.topsId;
                d.browId = itemData.browId;
                d.eyeId = itemData.eyeId;
                d.noseId = itemData.noseId;
                d.mouthId = itemData.mouthId;
                d.featureId = itemData.featureId;
                d.bodyColor = itemData.bodyColor;
                break;
            case ItemScriptTypeConst.TEST_TUBE:
                d.bodyColor = itemData.bodyColor;
                d.floatParam1 = 0.5f;
                break;
            case ItemScriptTypeConst.COLOURLESS_CUP:
                // The starting value comes from the first text parameter of the kind. If there is
                // none, or it does not parse, floatParam1 keeps the value a new record has.
                if (itemData.parmsVal is { Length: > 0 } && R.TryParse(itemData.parmsVal[0], out var f)) d.floatParam1 = (float)f;
                break;
        }
        return d;
    }

    // ---- checks the archive runs on live objects when it saves ----

    /// <summary>
    /// An object that must not leave its place while hanging directly on a person remembers that person and is let go,
    /// so its record stands on its own in the place; <see cref="ResetState"/> hangs it back when both load again.
    /// </summary>
    public void CheckCanPutOtherScene()
    {
        if (archiveData == null || !itemData.dontPutOtherScene) return;
        var person = parentItem;
        // Only the direct parent counts: an object in a bag that a person holds is left alone,
        // since its parent is the bag. A person without a record is passed over because there
        // would be no index to remember.
        if (person?.archiveData == null || person.itemData.scriptType != ItemScriptTypeConst.CHARACTER) return;
        // The link is copied before the release, because attachType and the depth type describe
        // the attachment that ReleaseAttachItem is about to end.
        putParentItemIndex = person.archiveData.index;
        putParentItemAttachType = (int)attachType;
        // An object without a depth system is remembered as Behind, so the saved number is still
        // one of the DepthType values.
        putParentItemDepthType = (int)(depthSystem?.depthType ?? DepthType.Behind);
        person.ReleaseAttachItem(this);
    }

    /// <summary>True when any ancestor is a person.</summary>
    public bool ParentIsCharacter()
    {
        // The walk starts at the parent, so a person who hangs on nothing gives false. An ancestor
        // without a record does not match, but the walk continues above it.
        for (var p = parentItem; p != null; p = p.parentItem)
            if (p.archiveData?.itemData.scriptType == ItemScriptTypeConst.CHARACTER) return true;
        return false;
    }

    /// <summary>True when any descendant cannot be binned.</summary>
    public bool ChildsContainDontDestory()
    {
        // The search goes down through all levels and stops at the first child that may not be
        // destroyed. The object itself is not tested, which is why CanDestory checks its own flag
        // as well; without children the answer is false.
        foreach (var c in childItems)
            if (!c.itemData.canDestroy || c.ChildsContainDontDestory()) return true;
        return false;
    }
}
