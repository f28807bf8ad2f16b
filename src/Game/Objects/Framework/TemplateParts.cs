using MapleLane.Engine;

namespace MapleLane.Game.Objects.Framework;

/// <summary>Looks up the template children a behaviour needs; a missing one is reported once per kind and read as null.</summary>
public static class TemplateParts
{
    public static SceneNode? Require(BaseItem item, SceneNode? parent, string path)
    {
        var found = parent?.Find(path);
        if (found == null) ItemContext.Current.ErrorOnce("物件" + (item.archiveData?.itemData?.id ?? "?") + " 未配置" + path);
        return found;
    }

    public static T? Require<T>(BaseItem item, SceneNode? node, string what) where T : Component
    {
        var found = node?.Get<T>();
        if (found == null && node != null) ItemContext.Current.ErrorOnce("物件" + (item.archiveData?.itemData?.id ?? "?") + " 未配置" + what);
        return found;
    }
}
