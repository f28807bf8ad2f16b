/*
 * Turns the node tree of a layout template into archive records and gathers the models and effects
 * those records can need. AddItemModelLoader reads the top entries of one layer, and
 * AddChildItemModelLoader goes down through what is attached to them, linking each child to its
 * parent by index. Both pass their records to AddModelLoader, which follows the kinds reachable
 * from each one and fills modelLoaderDic, needLoadItemIds and preLoadRess. This has to come before
 * objects are built, because InitItem takes its template from modelLoaderDic and returns null for
 * a model that is not there.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Places;

// Reading the layouts of the templates into records, and walking every kind the place can need.
public sealed partial class Scene
{
    /// <summary>
    /// A character's index is read from its id, "character12" giving 12, and not generated. That
    /// lets a drawer entry or a link name the same person without knowing its record.
    /// </summary>
    public const string CHARACTER_PREFIX = "character";

    /// <summary>Reads the entries under <paramref name="trans"/> (last first) into the list of archive layer <paramref name="layer"/>.</summary>
    public void AddItemModelLoader(SceneNode trans, int layer)
    {
        var mapId = GetMapId();
        // Children are destroyed along the way; counting down keeps the positions still to be
        // visited valid if a destroyed child leaves the list. It also fixes the order of the
        // records and of the generated indices.
        for (var i = trans.ChildCount - 1; i >= 0; i--)
        {
            var child = trans.GetChild(i);
            var name = child.Name;
            ItemArchiveData? record = null;
            // Children must carry the same map id as their parent, or AttachChildNode passes over
            // them. A drawer entry brings its own map id, so it replaces the current one for
            // everything below it.
            var childMapId = mapId;
            if (layer == GameConst.LAYER_STORAGE_BOX)
            {
                if (TryReadDrawerEntry(name, out var kind, out var index, out var entryMapId, out var x, out var y))
                {
                    record = BaseItem.CreateBasicData(kind, GameConst.LAYER_STORAGE_BOX, x, y, true);
                    record.index = index;
                    record.mapId = entryMapId;
                    childMapId = entryMapId;
                    model.storageboxData.Add(record);
                }
                else EntryMissing(name);
            }
            else if (model.GetItemData(name) is { } kind)
            {
                var p = child.Position;
                if (layer is GameConst.LAYER_ESTATE_CAR or GameConst.LAYER_CABLE_CAR)
                {
                    // What rides in a transport is recorded on the scene layer but marked with the
                    // transport's map id. InitTransports picks the transport by that id and places
                    // the object at localX and localY inside it.
                    record = BaseItem.CreateBasicData(kind, GameConst.LAYER_SCENE, p.X, p.Y, true);
                    record.index = model.GenerateItemIndex();
                    var lp = child.LocalPosition;
                    record.localX = lp.X;
                    record.localY = lp.Y;
                    record.mapId = TransportMapId(layer);
                    TransportList(layer).Add(record);
                }
                else
                {
                    record = BaseItem.CreateBasicData(kind, layer, p.X, p.Y, true);
                    record.index = model.GenerateItemIndex();
                    record.mapId = mapId;
                    model.itemArchiveData.Add(record);
                }
            }
            else EntryMissing(name);

            if (record != null)
            {
                AddModelLoader(record.itemData, record, "");
                AddChildItemModelLoader(record, child, layer, childMapId);
            }
            // The node goes even when its entry was not recognised, taking its attached entries
            // with it. For a valid entry the children have to be read first, since they live below
            // this node.
            World.Destroy(child);
        }
    }

    /// <summary>Reads the entries attached below <paramref name="parentTrans"/> (first to last), each followed by its own.</summary>
    public void AddChildItemModelLoader(ItemArchiveData parentItem, SceneNode parentTrans, int layer, int mapId)
    {
        for (var i = 0; i < parentTrans.ChildCount; i++)
        {
            var child = parentTrans.GetChild(i);
            var name = child.Name;
            // A name has three parts: id, depth word and attach type. "Ccharacter12,front,1" is a
            // link to the existing index 12, while the same name without the leading C makes a new
            // record with a generated index.
            var parts = name.Split(',');
            var id = parts[0];
            var isLink = id.Length > 1 && id[0] == 'C';
            if (isLink) id = id[1..];
            var kind = model.GetItemData(id);
            // The length test stands before parts[2] is read. A rejected entry is skipped together
            // with everything below it.
            if (kind == null || parts.Length != 3
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var attachType)
                || (isLink && !TryCharacterIndex(id, out _)))
            {
                EntryMissing(name);
                continue;
            }

            var p = child.Position;
            var lp = child.LocalPosition;
            ItemArchiveData? record = null;
            uint childIndex;
            if (!isLink)
            {
                var transport = layer is GameConst.LAYER_ESTATE_CAR or GameConst.LAYER_CABLE_CAR;
                record = BaseItem.CreateBasicData(kind, transport ? GameConst.LAYER_SCENE : layer, p.X, p.Y, true);
                record.index = model.GenerateItemIndex();
                if (transport)
                {
                    record.localX = lp.X;
                    record.localY = lp.Y;
                    record.mapId = TransportMapId(layer);
                }
                else record.mapId = mapId;
                // The list follows the layer passed in, not the one in the record, so a
                // transport's attached objects join the transport's list although they are
                // recorded on the scene layer.
                ListOfLayer(layer).Add(record);
                childIndex = record.index;
            }
            else
            {
                TryCharacterIndex(id, out childIndex);
                if (layer is GameConst.LAYER_ESTATE_CAR or GameConst.LAYER_CABLE_CAR)
                {
                    var person = model.GetItemArchiveData(id);
                    // Only a character whose map id is 0 is moved into the transport. One with
                    // another map id keeps its record, and AttachChildNode later ignores the link
                    // if that id differs from the parent's.
                    if (person is { mapId: 0 })
                    {
                        person.localX = lp.X;
                        person.localY = lp.Y;
                        person.mapId = TransportMapId(layer);
                        person.layer = GameConst.LAYER_SCENE;
                        person.index = childIndex;
                    }
                }
            }

            var node = new ChildNodeData(childIndex, attachType);
            switch (parts[1])
            {
                case "front": (parentItem.frontNodes ??= new()).Add(node); break;
                case "ahead": (parentItem.aheadNodes ??= new()).Add(node); break;
                case "behind": (parentItem.behindNodes ??= new()).Add(node); break;
                case "back": (parentItem.backNodes ??= new()).Add(node); break;
            }

            if (record != null)
            {
                AddChildItemModelLoader(record, child, layer, mapId);
                AddModelLoader(record.itemData, record, "");
            }
        }
    }

    /// <summary>A drawer entry "character&lt;N&gt;,mapId,x,y".</summary>
    bool TryReadDrawerEntry(string name, out ItemData kind, out uint index, out int mapId, out float x, out float y)
    {
        // The out values count only when the result is true; a failure halfway leaves some of them
        // filled. "character7,3,1.5,-2" gives index 7, map 3, x 1.5 and y -2. Parsing is
        // culture-invariant, and the finite test turns away NaN and infinity, which float parsing
        // accepts.
        kind = null!;
        index = 0;
        mapId = 0;
        x = y = 0;
        var parts = name.Split(',');
        if (parts.Length != 4) return false;
        var k = model.GetItemData(parts[0]);
        if (k == null || !TryCharacterIndex(parts[0], out index)) return false;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out mapId)) return false;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out y) || !float.IsFinite(y)) return false;
        kind = k;
        return true;
    }

    /// <summary>The index of a character kind: the decimal digits after "character".</summary>
    static bool TryCharacterIndex(string id, out uint index)
    {
        index = 0;
        if (!id.StartsWith(CHARACTER_PREFIX, StringComparison.Ordinal)) return false;
        var digits = id.AsSpan(CHARACTER_PREFIX.Length);
        // NumberStyles.None admits digits alone, so a sign or a space fails, as does a number too
        // large for uint.
        return digits.Length > 0 && uint.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    static void EntryMissing(string name) => EngineContext.Current.Logger.Error("ID为" + name + "的物件不存在");

    /// <summary>
    /// Any layer but the estate car's yields the cable car, so callers check for a transport layer
    /// first; TransportList relies on the same check.
    /// </summary>
    static int TransportMapId(int layer) => layer == GameConst.LAYER_ESTATE_CAR ? GameConst.MAP_ESTATE_CAR : GameConst.MAP_CABLE_CAR;

    List<ItemArchiveData> TransportList(int layer) => layer == GameConst.LAYER_ESTATE_CAR ? model.estateCarData : model.cableCarData;

    List<ItemArchiveData> ListOfLayer(int layer) => layer switch
    {
        GameConst.LAYER_STORAGE_BOX => model.storageboxData,
        GameConst.LAYER_ESTATE_CAR => model.estateCarData,
        GameConst.LAYER_CABLE_CAR => model.cableCarData,
        _ => model.itemArchiveData,
    };

    /// <summary>
    /// Walks a kind: registers its model's loader (shared by kinds of one model) and walks everything it can create,
    /// turn into, pack or combine into, once per kind; notes its effects.
    /// </summary>
    public void AddModelLoader(ItemData? data, ItemArchiveData? archiveData, string id)
    {
        // The id is used only when no kind is given; callers that pass a kind may leave it empty.
        if (data == null)
        {
            if (needLoadItemIds.Contains(id)) return;
            data = model.GetItemData(id);
            if (data == null)
            {
                Trace.LogError("物件ID为" + id + "的物件不存在");
                return;
            }
        }
        // These two steps depend on the record, not just the kind: two creators may hold different
        // stringParam values and two persons different clothes. They therefore run before the
        // once-per-kind return below.
        if (data.scriptType == ItemScriptTypeConst.ITEM_CREATOR_C && !string.IsNullOrEmpty(archiveData?.stringParam))
            AddModelLoader(null, null, archiveData!.stringParam!);
        if (data.scriptType == ItemScriptTypeConst.CHARACTER) AddGarmentModelLoaders(archiveData ?? BaseItem.CreateBasicData(data, 0, 0, 0, false));
        // Marking the kind before walking on ends cycles: if A creates B and B changes into A, the
        // second visit to A returns at once.
        if (!needLoadItemIds.Add(data.id)) return;

        // An entry here does not mean the model has loaded; InitItem also checks the loader's
        // resource.
        if (!modelLoaderDic.ContainsKey(data.model))
        {
            var loader = new ResourceLoader(PathConst.MODEL + data.model, data.model + ".prefab", dontDestroySprite: true);
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnModelLoadComplete));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnModelLoadError));
            modelLoaderDic[data.model] = loader;
        }
        // A toy car drops its old tyre as a loose one when it is re-tyred: every loose-tyre kind can appear.
        if (data.scriptType == ItemScriptTypeConst.CAR)
            foreach (var d in model.itemConfig)
                if (d.scriptType == ItemScriptTypeConst.TYRE) AddModelLoader(d, null, d.id);
        WalkIds(data.createIds);
        WalkIds(data.changeIds);
        WalkIds(data.packIds);
        if (!string.IsNullOrEmpty(data.effect)) AddPreLoadResource(PathConst.EFFECT + data.effect);
        if (!string.IsNullOrEmpty(data.dragEfc)) AddPreLoadResource(PathConst.EFFECT + data.dragEfc);
        // The rules are stored on the shared kind, so every object of it sees them. Only id3 of
        // each rule is walked.
        var rules = model.GetComposeData(data.id);
        if (rules != null)
        {
            data.composeData = rules;
            foreach (var rule in rules) AddModelLoader(null, null, rule.id3);
        }
    }

    /// <summary>A person sheds its tops, trousers and shoes as garment objects when it is dressed: their models must be loaded.</summary>
    void AddGarmentModelLoaders(ItemArchiveData person)
    {
        // A garment that is not found is null and is skipped; shoes with id 0 are not looked up.
        foreach (var garment in new[] { model.GetClothingDataByTopsId(person.topsId), model.GetItemDataByPantsId(person.pantsId),
                     person.shoesId != 0 ? model.GetItemDataByShoesId(person.shoesId) : null })
            if (garment != null) AddModelLoader(garment, null, "");
    }

    void WalkIds(string[]? ids)
    {
        if (ids == null) return;
        foreach (var id in ids) AddModelLoader(null, null, id);
    }

    public void AddPreLoadResource(string path)
    {
        if (!preLoadRess.Contains(path)) preLoadRess.Add(path);
    }
}
