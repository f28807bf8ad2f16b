using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>Shows the sprite of its list that the kind's parameter names (one model, several looks).</summary>
public class SpriteIdItem : BaseItem
{
    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        InitSprite();
    }

    public void InitSprite()
    {
        var name = itemData.scriptParams;
        if (string.IsNullOrEmpty(name))
        {
            Trace.LogError("配置错误" + itemData.id);
            return;
        }
        var view = model?.Get<SpriteView>();
        if (view != null) view.Sprite = model!.Get<SpriteAssets>()?.GetSprite(name);
    }
}
