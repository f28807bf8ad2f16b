using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.WaitingRoom;

/// <summary>
/// The queuing machine: it always holds one number card while numbers 1 to 10 are free; a card taken off makes it
/// print the next free number, a card that leaves the game frees its number again.
/// </summary>
public sealed class QueuingMachineItem : BaseItem
{
    public readonly List<int> numList = new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
    /// <summary>The numbers whose cards exist, in the order handed out.</summary>
    public readonly List<int> createNumList = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (data.intList is { } saved)
            foreach (var n in saved)
                if (numList.Contains(n) && !createNumList.Contains(n)) createNumList.Add(n);
    }

    public override void ResetState()
    {
        base.ResetState();
        KeepLinkedNumbers();
        CreateNumberCard();
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        if (item is NumberCardItem card) createNumList.Remove(card.GetNum());
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CreateNumberCard();
    }

    /// <summary>
    /// A card removed while the machine was not live (binned in another place) cannot tell the machine: only the
    /// numbers of cards that still name the machine as their creator, live or stored anywhere, stay taken.
    /// </summary>
    void KeepLinkedNumbers()
    {
        if (archiveData == null || createNumList.Count == 0) return;
        var linked = new HashSet<int>();
        var me = archiveData.index;
        if (Scene.Existing is { } scene)
            foreach (var item in scene.items)
                if (item is NumberCardItem card && item.IsAlive && item.archiveData?.createParentIndex == me) linked.Add(card.GetNum());
        var model = SceneModel.Instance;
        var mapId = archiveData.mapId;
        foreach (var (id, list) in model.mapsData)
            if (id != mapId) AddStored(list, me, linked);
        AddStored(model.storageboxData, me, linked);
        AddStored(model.elevatorData, me, linked);
        AddStored(model.estateCarData, me, linked);
        AddStored(model.cableCarData, me, linked);
        createNumList.RemoveAll(n => !linked.Contains(n));
    }

    static void AddStored(List<ItemArchiveData> list, uint creator, HashSet<int> into)
    {
        foreach (var d in list)
            if (d.createParentIndex == creator && d.itemData?.scriptType == ItemScriptTypeConst.NUMBER_CARD) into.Add(d.state);
    }

    void CreateNumberCard()
    {
        var ids = itemData.createIds;
        if (ids is not { Length: > 0 } || childItems.Count > 0 || createNumList.Count >= numList.Count) return;
        if (!IsAlive || isDestroy || isRemoving) return;
        var number = 0;
        foreach (var n in numList)
            if (!createNumList.Contains(n))
            {
                number = n;
                break;
            }
        var at = CreateLinks.PointOf(this, "CreatePoint");
        var item = Scene.Existing?.CreateItem(ids[0], new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
        if (item == null) return;
        if (item is NumberCardItem card && item.itemData.scriptType == ItemScriptTypeConst.NUMBER_CARD)
        {
            card.InitNumber(number);
            createNumList.Add(number);
        }
        AddCreateItem(item);
        AttachItem(item, DepthType.Front, AttachType.Place, false);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.INT_LIST] = R.String(ItemArchiveData.PackIntList(createNumList));
    }
}
