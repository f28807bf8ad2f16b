using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Places;

// The object factory and the registry of live objects.
public sealed partial class Scene
{
    /// <summary>Creates the live object of a record; null when the kind's model was not preloaded.</summary>
    public BaseItem? InitItem(ItemArchiveData archiveData, bool isChange, bool isGameInit = false)
    {
        var d = archiveData.itemData;
        if (!modelLoaderDic.TryGetValue(d.model, out var loader) || loader.resource is not SceneNode template)
        {
            Trace.LogError("不存在该模型 " + d.id + " " + d.model);
            return null;
        }
        if (archiveData.index == 0) archiveData.index = model.GenerateItemIndex();
        var node = template.Instantiate();
        node.Name = archiveData.index + "." + d.id + "." + d.model;
        var body = node.Get<RigidBody>();
        if (d.canDrag)
        {
            if (body == null) node.Add<RigidBody>().Kinematic = true;
        }
        else if (body != null) World.Destroy(body);

        var item = ItemFactory.AddItemScript(node, d);
        item.Init(archiveData);
        SetItemParent(item);
        item.SetLocalScale(new Vec3(d.scale, d.scale, 1));
        item.SetPosition(archiveData.x, archiveData.y);

        var old = GetItem(archiveData.index);
        if (old != null)
        {
            if (!isChange)
                EngineContext.Current.Logger.Error("场景出现了重复的物件" + archiveData.index + " " + d.id + " " + old.itemData.id);
            RemoveItem(old, !isChange);
        }
        AddItem(item);
        return item;
    }

    /// <summary>A new object of kind <paramref name="id"/> at <paramref name="pos"/> on an archive layer; null for an unknown or unloaded kind.</summary>
    public BaseItem? CreateItem(string id, Vec2 pos, int layer)
    {
        var d = model.GetItemData(id);
        if (d == null) return null;
        if (!modelLoaderDic.ContainsKey(d.model))
        {
            Trace.Log("模型" + d.model + "未预加载");
            return null;
        }
        return InitItem(BaseItem.CreateBasicData(d, layer, pos.X, pos.Y, false), false);
    }

    /// <summary>Turns a live object into kind <paramref name="id"/> under the same index; the old object goes without relation handling.</summary>
    public BaseItem? ChangeItem(BaseItem item, string id)
    {
        if (!BaseItem.Exists(item) || item.archiveData == null) return null;
        var record = item.archiveData;
        if (item.childItems.Count > 0)
        {
            Trace.Log(record.index + "含有子节点数据，无法改变物件");
            return null;
        }
        var d = model.GetItemData(id);
        if (d == null) return null;
        // The record changes only when the new kind can be built, so a failed change leaves the object as it was.
        if (!modelLoaderDic.TryGetValue(d.model, out var loader) || loader.resource is not SceneNode)
        {
            Trace.Log("模型" + d.model + "未预加载");
            return null;
        }
        item.ResetArchiveDataPosition();
        record.itemData = d;
        return InitItem(record, true);
    }

    /// <summary>Removes a live object, with its children, creator and created links when <paramref name="removeRelationship"/>.</summary>
    public bool RemoveItem(BaseItem? item, bool removeRelationship)
    {
        if (item == null || !item.IsAlive)
        {
            if (item != null)
            {
                items.Remove(item);
                ForgetIndex(item);
            }
            return false;
        }
        var d = item.archiveData;
        item.isRemoving = true;
        if (removeRelationship && d != null)
        {
            for (var i = item.childItems.Count - 1; i >= 0; i--)
                if (i < item.childItems.Count) RemoveItem(item.childItems[i], true);
            var mapId = GetMapId();
            if (d.createParentIndex != 0)
            {
                var creator = GetItem(d.createParentIndex);
                if (creator != null) creator.RemoveCreateItem(item);
                else model.CheckRedundantData(mapId, d.createParentIndex, (int)RedundantData.DataType.CreateIndex, d.index, isElevatorExist, isEstateCarExist, isCableCarExist);
            }
            UnlinkFromEveryCreator(item, mapId);
            for (var i = d.createIndexs.Count - 1; i >= 0; i--)
            {
                if (i >= d.createIndexs.Count) continue;
                var createdIndex = d.createIndexs[i];
                var created = GetItem(createdIndex);
                if (created != null) item.RemoveCreateItem(created);
                else model.CheckRedundantData(mapId, createdIndex, (int)RedundantData.DataType.CreateParentIndex, d.index, isElevatorExist, isEstateCarExist, isCableCarExist);
            }
        }
        ForgetSelectItem(item);
        items.Remove(item);
        ForgetIndex(item);
        item.DestroySelf();
        return true;
    }

    /// <summary>
    /// An object can be listed by more than one creator (a holder links what is put on it while its maker keeps its
    /// own link): every creator that still lists it, live or stored for another place, gets that unit of stock back.
    /// </summary>
    void UnlinkFromEveryCreator(BaseItem item, int mapId)
    {
        var index = item.archiveData!.index;
        foreach (var other in items.ToArray())
            if (other != item && Live(other) && other.archiveData!.createIndexs.Contains(index)) other.RemoveCreateItem(item);
        foreach (var (id, list) in model.mapsData)
        {
            if (id == mapId) continue;
            foreach (var record in list) record.createIndexs.Remove(index);
        }
    }

    public bool RemoveItemByIndex(uint index, bool removeRelationship) => RemoveItem(GetItem(index), removeRelationship);

    void IPlaceScene.RemoveItemByIndex(uint index) => RemoveItemByIndex(index, true);

    public void AddItem(BaseItem item)
    {
        // Objects destroyed without going through RemoveItem leave the registry in batches: a sweep once the list has
        // grown by half since the last one keeps adding linear in the number of objects.
        if (items.Count >= pruneAt) PruneRegistry();
        items.Add(item);
        if (item.archiveData != null) itemsByIndex[item.archiveData.index] = item;
    }

    /// <summary>Live objects by their index, kept beside <see cref="items"/>; an entry may name a gone object until the next sweep.</summary>
    readonly Dictionary<uint, BaseItem> itemsByIndex = new();
    int pruneAt;

    /// <summary>Drops objects that were destroyed without going through <see cref="RemoveItem"/>.</summary>
    void PruneRegistry()
    {
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!BaseItem.Exists(item) || item.isDestroy)
            {
                ForgetIndex(item);
                continue;
            }
            items[kept++] = item;
        }
        items.RemoveRange(kept, items.Count - kept);
        pruneAt = Math.Max(16, items.Count + items.Count / 2);
    }

    void ForgetIndex(BaseItem? item)
    {
        if (item?.archiveData != null && itemsByIndex.TryGetValue(item.archiveData.index, out var known) && known == item)
            itemsByIndex.Remove(item.archiveData.index);
    }

    /// <summary>Empties the registry and its index.</summary>
    void ClearRegistry()
    {
        items.Clear();
        itemsByIndex.Clear();
        pruneAt = 0;
    }

    static bool Live(BaseItem item) => item.IsAlive && !item.isDestroy && item.archiveData != null;

    public BaseItem? GetItem(uint index)
    {
        if (itemsByIndex.TryGetValue(index, out var known) && Live(known) && known.archiveData!.index == index) return known;
        // Not the indexed object (a second object of the same index, or one added behind the index's back): the list decides.
        if (known == null && items.Count == itemsByIndex.Count) return null;
        foreach (var item in items)
            if (Live(item) && item.archiveData!.index == index) return item;
        return null;
    }

    public BaseItem? GetItemById(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return null;
        foreach (var item in items)
            if (Live(item) && item.itemData.id == itemId) return item;
        return null;
    }

    public BaseItem? GetItemByIdAndLayer(string itemId, int layer)
    {
        foreach (var item in items)
            if (Live(item) && item.itemData.id == itemId && item.itemData.layer == layer) return item;
        return null;
    }

    public BaseItem? GetItemByScriptType(int type)
    {
        foreach (var item in items)
            if (Live(item) && item.itemData.scriptType == type) return item;
        return null;
    }

    public List<BaseItem> GetItemsByScriptType(int type)
    {
        var list = new List<BaseItem>();
        foreach (var item in items)
            if (Live(item) && item.itemData.scriptType == type) list.Add(item);
        return list;
    }

    public List<BaseItem> GetItemByType(int type)
    {
        var list = new List<BaseItem>();
        foreach (var item in items)
            if (Live(item) && item.itemData.type == type) list.Add(item);
        return list;
    }

    /// <summary>Parents an object by its record's archive layer and hangs its draw-order node on that layer's root.</summary>
    public void SetItemParent(BaseItem item)
    {
        var layer = item.archiveData?.layer ?? GameConst.LAYER_SCENE;
        var depth = item.depthSystem;
        switch (layer)
        {
            case GameConst.LAYER_DIST:
                item.Node.SetParent(map?.distLayerItem, keepWorld: true);
                if (depth != null)
                    depthManager.AddToDistLayer(depth, item.itemData.scriptType == ItemScriptTypeConst.SUN ? DepthType.Front : DepthType.Ahead);
                break;
            case GameConst.LAYER_STORAGE_BOX:
                item.Node.SetParent(storageBox?.itemTrans, keepWorld: true);
                if (depth != null) depthManager.AddToStorageBoxLayer(depth, DepthType.Front);
                break;
            default:
                item.Node.SetParent(map?.sceneLayerItem, keepWorld: true);
                if (depth != null) depthManager.AddToSceneLayer(depth, DepthType.Behind);
                break;
        }
    }

    /// <summary>Puts an object and its descendants on an archive layer and parents it by that layer.</summary>
    public void AttachItemToLayer(BaseItem item, int layer)
    {
        if (layer == GameConst.LAYER_STORAGE_BOX)
        {
            item.SetLayer(GameConst.LAYER_STORAGE_BOX, 0);
            SetItemParent(item);
            storageBox?.AddItem(item);
        }
        else
        {
            item.SetLayer(layer, GetMapId());
            SetItemParent(item);
        }
    }

    /// <summary>Creates, links, places and sorts every object of the place once all models are loaded.</summary>
    public void InitItems()
    {
        BeginCreateItems(holdLayers: false);
        CreateItemSlice(double.PositiveInfinity);
        LinkItems();
    }

    /// <summary>Milliseconds of object creation a frame of the load may take; the rest goes on in the next frames.</summary>
    public const double CREATE_BUDGET_MS = 6;

    /// <summary>The records still to be made into objects by the running load, in creation order.</summary>
    (ItemArchiveData Record, string Owner)[]? creating;
    int creatingAt;
    /// <summary>Every object of the running load exists; their links and the start of play come in the next frame.</summary>
    bool linkPending;
    int creatingMapId;
    readonly List<SceneNode> heldLayers = new();

    /// <summary>
    /// Takes the records to create: the place's, the drawer's, then the transports' when their transport is stored
    /// here. With <paramref name="holdLayers"/> the layers the objects hang on are made inactive until all exist, so the
    /// objects made in earlier frames do nothing until the place is complete.
    /// </summary>
    void BeginCreateItems(bool holdLayers)
    {
        var hasElevator = false;
        var hasEstateCar = false;
        foreach (var record in model.itemArchiveData)
        {
            if (record.itemData.scriptType == ItemScriptTypeConst.ELEVATOR) hasElevator = true;
            if (record.itemData.scriptType == ItemScriptTypeConst.ESTATE_CAR) hasEstateCar = true;
        }
        // Creating a record never adds to these lists, but a duplicate index may remove an object: work on copies.
        // Each record keeps its owner: one whose model did not load gets no object but is kept for this visit's saves.
        var mapId = GetMapId();
        var all = new List<(ItemArchiveData Record, string Owner)>();
        void Add(List<ItemArchiveData> list, string owner) { foreach (var r in list) all.Add((r, owner)); }
        Add(model.itemArchiveData, SceneModel.PlaceOwner(mapId));
        Add(model.storageboxData, SceneModel.SB_DATA);
        if (hasElevator) Add(model.elevatorData, SceneModel.ELEVATOR_DATA);
        if (hasEstateCar) Add(model.estateCarData, SceneModel.ESTATE_CAR_DATA);
        if (isCableCarExist) Add(model.cableCarData, SceneModel.CABLE_CAR_DATA);
        creatingMapId = mapId;
        creating = all.ToArray();
        creatingAt = 0;
        if (!holdLayers) return;
        foreach (var layer in new[] { map?.sceneLayerItem, map?.distLayerItem, storageBox?.itemTrans })
            if (layer != null && layer.ActiveSelf)
            {
                layer.SetActive(false);
                heldLayers.Add(layer);
            }
    }

    /// <summary>Creates objects until the records run out (true) or the budget of milliseconds is spent (false).</summary>
    bool CreateItemSlice(double budgetMs)
    {
        var records = creating;
        if (records == null) return true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (creatingAt < records.Length)
        {
            var (record, owner) = records[creatingAt++];
            if (InitItem(record, false, true) == null) model.KeepUnbuilt(creatingMapId, owner, record);
            if (creatingAt < records.Length && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false;
        }
        creating = null;
        return true;
    }

    void ReleaseHeldLayers()
    {
        foreach (var layer in heldLayers)
            if (layer.IsAlive) layer.SetActive(true);
        heldLayers.Clear();
    }

    /// <summary>Hangs the created objects on each other, puts them on their platforms, sets their states and sorts them.</summary>
    void LinkItems()
    {
        var created = items.ToArray();
        foreach (var item in created)
        {
            if (!Live(item)) continue;
            var d = item.archiveData!;
            AttachChildNode(item, d.frontNodes, DepthType.Front);
            AttachChildNode(item, d.aheadNodes, DepthType.Ahead);
            AttachChildNode(item, d.behindNodes, DepthType.Behind);
            AttachChildNode(item, d.backNodes, DepthType.Back);
        }

        // A first visit puts loose objects on the platform under them; what a transport carried in is left for the
        // transport, or it would land in whatever stands at the place it had in the place it came from.
        if (model.isEmptyScene)
            foreach (var item in created)
                if (Live(item) && item.parentItem == null && item.itemData.placeType != PlaceTypeConst.NULL && !CarriedIn(item.archiveData!))
                    item.PutBackPlatform();

        foreach (var item in created)
            if (Live(item)) item.ResetState();

        ChangeSunLight(1f);
        InitSky();
        InitTransports();
        storageBox?.InitStorageBoxItems();
        depthManager.SortSceneLayer(true);
        depthManager.SortDistLayer(true);
        depthManager.SortStorageBoxLayer(true);
    }

    public void AttachChildNode(BaseItem item, List<ChildNodeData>? childNodes, DepthType depthType)
    {
        if (childNodes == null) return;
        var d = item.archiveData!;
        foreach (var node in childNodes.ToArray())
        {
            var child = GetItem(node.index);
            if (child == null)
            {
                EngineContext.Current.Logger.Warning(item.itemData.id + "物件的子节点丢失：" + node.index);
                continue;
            }
            if (child.archiveData!.layer != d.layer || child.archiveData.mapId != d.mapId) continue;
            item.AttachItem(child, depthType, (BaseItem.AttachType)node.attachType, true);
        }
    }

    /// <summary>Puts the carried objects into the transports that are present and plays an arrival by transport.</summary>
    void InitTransports()
    {
        var elevator = TransportOf(ItemScriptTypeConst.ELEVATOR);
        var estateCar = TransportOf(ItemScriptTypeConst.ESTATE_CAR);
        var cableCar = TransportOf(ItemScriptTypeConst.CABLE_CAR);
        // A ride's arrival belongs to the place it leads to: whatever this place holds, no flag outlives its build, or a
        // later place with that transport would play an arrival nobody rode.
        var elevatorArrives = model.isElevatorTransfer;
        var estateCarArrives = model.isEstateCarTransfer;
        var cableCarArrives = model.isCableCarTransfer;
        model.isElevatorTransfer = model.isEstateCarTransfer = model.isCableCarTransfer = false;
        if (elevator == null && estateCar == null && cableCar == null) return;

        foreach (var item in items.ToArray())
        {
            if (!Live(item) || item.parentItem != null) continue;
            var d = item.archiveData!;
            var transport = d.mapId switch
            {
                GameConst.MAP_ELEVATOR => elevator,
                GameConst.MAP_ESTATE_CAR => estateCar,
                GameConst.MAP_CABLE_CAR => cableCar,
                _ => null,
            };
            if (transport == null || transport == item) continue;
            var x = d.localX;
            var y = d.localY;
            if (!transport.AttachItem(item, DepthType.Behind, BaseItem.AttachType.Place, false)) continue;
            item.SetLocalPosition(x, y);
        }
        storageBox?.UpdateStorageBoxItemPosition(true, null);

        Arrive(elevator, elevatorArrives);
        Arrive(estateCar, estateCarArrives);
        Arrive(cableCar, cableCarArrives);
        elevator?.ResetAllArchiveDataPosition();
        estateCar?.ResetAllArchiveDataPosition();
        cableCar?.ResetAllArchiveDataPosition();
    }

    static bool CarriedIn(ItemArchiveData d) => d.mapId is GameConst.MAP_ELEVATOR or GameConst.MAP_ESTATE_CAR or GameConst.MAP_CABLE_CAR;

    /// <summary>The first live transport of a script type, only when it is a real transport (not a plain object standing in for one).</summary>
    BaseItem? TransportOf(int scriptType)
    {
        var item = GetItemByScriptType(scriptType);
        return item is ITransportItem ? item : null;
    }

    void Arrive(BaseItem? transport, bool transfer)
    {
        if (transport is not ITransportItem t || !transfer) return;
        cameraManager.SetPositionX(transport.GetPosition().X);
        t.PlayArrival();
    }
}
