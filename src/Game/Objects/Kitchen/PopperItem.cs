using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>
/// A popcorn machine: a tap pops a piece of popcorn inside its glass, as many as its kind's amount at once; a child
/// takes them out by hand or with a popcorn cup. It never moves.
/// </summary>
public class PopperItem : BaseItem
{
    protected override void OnLateFrame() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (!CreateLinks.HasStock(this))
        {
            AudioManager.Instance.PlaySound("sound_error");
            return;
        }
        if (CreatePopcorn() is { } piece) AddCreateItem(piece);
        AudioManager.Instance.PlaySound(AudioConst.POPPER);
    }

    /// <summary>A piece of the first created kind at a random spot inside the machine; null when the place cannot make it.</summary>
    public BaseItem? CreatePopcorn()
    {
        var ids = itemData.createIds;
        if (ids is not { Length: > 0 }) return null;
        var random = Node.Context.Services.Random;
        // The kind's model may say where inside it the pieces pop ("CreatePoint"); the machine's foot otherwise.
        var p = FindChild(model, "CreatePoint")?.Position ?? GetPosition();
        var item = Scene.Instance.CreateItem(ids[0], new Vec2(p.X + random.Range(-0.39f, 0.36f), p.Y + random.Range(0f, 0.18f)), GameConst.LAYER_SCENE);
        if (item == null) return null;
        AttachItem(item, DepthType.Back, AttachType.Place, false);
        item.depthSystem?.SortBaseNode();
        return item;
    }
}
