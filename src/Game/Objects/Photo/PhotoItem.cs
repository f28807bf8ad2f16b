using System.Text.Json.Nodes;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Photo;

/// <summary>A photo showing one of four pictures ("photo_1" to "photo_4" of its sprite set), drawn once when it is made.</summary>
public class PhotoItem : BaseItem
{
    public int photoId;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        photoId = data.state != 0 ? data.state : Node.Context.Services.Random.RangeExclusive(1, 5);
        InitPhoto();
    }

    public void InitPhoto()
    {
        var assets = model?.Get<SpriteAssets>();
        var renderer = model?.Get<SpriteView>();
        var list = assets?.data?.sprites;
        if (list == null || renderer == null) return;
        Sprite? found = null;
        foreach (var s in list)
            if (s != null && s.Name == "photo_" + photoId) found = s;
        if (found != null) renderer.Sprite = found;
        // A saved number with no picture keeps the model's picture; the number itself is saved back unchanged.
        else Trace.LogWarning("照片编号无法读取：" + (archiveData?.index ?? 0) + " " + photoId);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(photoId);
    }
}
