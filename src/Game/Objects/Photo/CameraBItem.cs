using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// A camera that prints a photo of the place it stands in: a random kind among its createIds named "scene" + place id +
/// "photo…", the list made for the place of its first print and kept for its life.
/// </summary>
public class CameraBItem : BaseItem
{
    public List<string>? createIds;

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        Print();
    }

    /// <summary>Prints one photo; null when the limit is reached or nothing could be printed.</summary>
    public BaseItem? Print()
    {
        if (archiveData == null) return null;
        if (archiveData.createIndexs.Count >= itemData.createAmount)
        {
            AudioManager.Instance.PlaySound("sound_error");
            return null;
        }
        createIds ??= MatchingIds(itemData.createIds, Scene.Instance.GetMapId());
        if (createIds.Count == 0) return null;
        var point = (FindChild(model, "CreatePoint") ?? Node).Position;
        var id = createIds[Node.Context.Services.Random.RangeExclusive(0, createIds.Count)];
        var print = Scene.Instance.CreateItem(id, new Vec2(point.X, point.Y), GameConst.LAYER_SCENE);
        if (print == null) return null;
        AddCreateItem(print);
        // Below the lens, not below the feet: the camera stands on the floor, and a point under the floor has no ground below it.
        var at = GetPosition();
        print.DropDown(new Vec3(at.X, point.Y - 0.45f, at.Z), false);
        AudioManager.Instance.PlaySound("sound_take_photo");
        AudioManager.Instance.PlaySound("sound_explode");
        var p = print.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.4f, p.Z - 0.0004f), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y + 0.2f, p.Z - 0.0004f), 3f);
        return print;
    }

    /// <summary>The ids of <paramref name="ids"/> that are photos of place <paramref name="mapId"/>, in their order.</summary>
    public static List<string> MatchingIds(string[]? ids, int mapId)
    {
        var list = new List<string>();
        if (ids == null) return list;
        var prefix = "scene" + mapId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "photo";
        foreach (var id in ids)
            if (id != null && id.StartsWith(prefix, StringComparison.Ordinal)) list.Add(id);
        return list;
    }
}
