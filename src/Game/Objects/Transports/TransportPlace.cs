using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using PlaceScene = MapleLane.Game.Places.Scene;

namespace MapleLane.Game.Objects.Transports;

/// <summary>What the three carriers share: the loaded place, lookups of their partner objects, the touch locks and destination buttons.</summary>
static class TransportPlace
{
    public const int FIRST_PLACE = 1;
    public const int LAST_PLACE = 6;

    public static int MapId => ItemContext.Current.place?.GetMapId() ?? 0;

    /// <summary>A kept reference that may be used: the object still exists and is not being removed.</summary>
    public static bool Alive(BaseItem? item) => BaseItem.Exists(item) && !item!.isDestroy;

    /// <summary>The first live object of a script type in the loaded place, as <typeparamref name="T"/>.</summary>
    public static T? First<T>(int scriptType) where T : BaseItem =>
        PlaceScene.Existing?.GetItemByScriptType(scriptType) as T;

    /// <summary>Stops the overlay and then the place from taking touches until the next place is built.</summary>
    public static void LockTouches()
    {
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.CAN_TOUCH_UI, false));
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.CAN_TOUCH_SCENE, false));
    }

    /// <summary>The destination named by a button: a place id 1 to 6 written in decimal, else 0.</summary>
    public static int Destination(SceneNode? button)
    {
        if (button == null) return 0;
        return int.TryParse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id is >= FIRST_PLACE and <= LAST_PLACE
            ? id
            : 0;
    }

    /// <summary>The button under <paramref name="point"/> among the children of <paramref name="panel"/>.</summary>
    public static SceneNode? ButtonAt(Vec2 point, SceneNode? panel)
    {
        if (panel == null) return null;
        foreach (var hit in Physics.RaycastAll(point, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
            if (hit.Collider.Node.Parent == panel) return hit.Collider.Node;
        return null;
    }
}
