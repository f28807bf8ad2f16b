using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Home;

/// <summary>
/// A tissue box: each tap pulls out a tissue, while fewer than createAmount of its tissues exist; the tissue
/// sticking out of the box ("Tissue") shows while there is one to pull. It never fills itself like other boxes.
/// </summary>
public class TissueBoxBItem : CreateItemBoxItem
{
    public SceneNode? tissue;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        tissue = FindChild(model, "Tissue");
        CheckState();
    }

    /// <summary>Tissues come out by tap only.</summary>
    public override BaseItem? CreateItem(bool needSort) => null;

    public void CheckState() => tissue?.SetActive(archiveData!.createIndexs.Count < itemData.createAmount);

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        var d = itemData;
        if (d.createIds is not { Length: > 0 } ids || archiveData!.createIndexs.Count >= d.createAmount) return;
        var point = (FindChild(model, "CreatePoint") ?? Node).Position;
        var item = Scene.Instance.CreateItem(ids[Node.Context.Services.Random.RangeExclusive(0, ids.Length)], new Vec2(point.X, point.Y), GameConst.LAYER_SCENE);
        if (item == null) return;
        AddCreateItem(item);
        item.DropDown(point, true);
        CheckState();
        AudioManager.Instance.PlaySound("sound_explode");
        var p = item.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.4f, p.Z - 0.001f), 2f);
    }

    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        CheckState();
    }
}
