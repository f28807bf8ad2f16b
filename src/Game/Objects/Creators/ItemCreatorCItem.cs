using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Creators;

/// <summary>
/// A holder that remembers the kind of the last object put on it and, when the place is built and none of its
/// objects lives any more, makes a new one of that kind on itself.
/// </summary>
public class ItemCreatorCItem : BaseItem
{
    public string? createId;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (!string.IsNullOrEmpty(data.stringParam)) createId = data.stringParam;
    }

    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        AddCreateItem(item);
        createId = item.itemData.id;
        return true;
    }

    void CheckState()
    {
        if (string.IsNullOrEmpty(createId) || archiveData == null || archiveData.createIndexs.Count > 0) return;
        var item = CreateLinks.Create(createId, (model ?? Node).Position);
        if (item == null) return;
        AttachItem(item, DepthType.Front, AttachType.Place, false);
        AddCreateItem(item);
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STRING_PARAM] = R.String(createId ?? "");
    }
}
