using System.Globalization;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Photo;

/// <summary>A photo whose picture is set by its kind: scriptParams "a,b" shows the sprite "scene_a_photo_b" of its sprite set.</summary>
public class ScenePhotoItem : BaseItem
{
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        InitSprite();
    }

    /// <summary>A malformed scriptParams, a model without a sprite set or a picture missing from it logs the kind and keeps the model's picture.</summary>
    public void InitSprite()
    {
        var parts = (itemData.scriptParams ?? "").Split(',');
        var assets = model?.Get<SpriteAssets>();
        var renderer = model?.Get<SpriteView>();
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)
            || assets == null || renderer == null)
        {
            Trace.LogWarning("ScenePhoto配置错误" + itemData.id);
            return;
        }
        var name = "scene_" + a.ToString(CultureInfo.InvariantCulture) + "_photo_" + b.ToString(CultureInfo.InvariantCulture);
        // A picture missing from the set would leave an empty frame: the model's own picture stays instead.
        if (assets.GetSprite(name) is { } picture) renderer.Sprite = picture;
        else Trace.LogWarning("ScenePhoto配置错误" + itemData.id + " " + name);
    }
}
