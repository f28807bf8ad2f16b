using System.Collections.ObjectModel;

namespace MapleLane.Game.Constants;

/// <summary>Tap and drag reactions, archive layers, attach, float and lie types, pseudo place ids and clothing rules.</summary>
public static class GameConst
{
    public const int CLICK_EVT_CHANGE = 1;
    public const int CLICK_EVT_CHANGE_OTHER = 2;
    public const int CLICK_EVT_CREATE = 3;
    public const int CLICK_EVT_SHAKE = 4;

    public const int DRAG_EVT_ANIM = 1;

    // Archive layers (the layer of a saved object), not physics layers.
    public const int LAYER_SCENE = 0;
    public const int LAYER_DIST = 1;
    public const int LAYER_STORAGE_BOX = 9;
    public const int LAYER_ESTATE_CAR = 10;
    public const int LAYER_CABLE_CAR = 11;

    public const int ATTACH_TYPE_NORMAL = 0;
    public const int ATTACH_TYPE_POINT = 1;

    public const int FLOAT_IN_WATER = 0;
    public const int FLOAT_UNDER_WATER = 1;
    public const int FLOAT_STATIC_IN_WATER = 2;

    public const byte LIE_LEFT = 1;
    public const byte LIE_RIGHT = 2;
    public const byte LIE_CENTER = 3;
    public const byte LIE_LEFT_PLACE = 4;

    // Pseudo place ids.
    public const byte MAP_ELEVATOR = 101;
    public const byte MAP_ESTATE_CAR = 102;
    public const byte MAP_CABLE_CAR = 103;

    /// <summary>Tops ids that take off the pants and the shoes when worn.</summary>
    public static readonly ReadOnlyCollection<int> NULL_PANTS_SHOES_TOPS = new([42, 43]);

    /// <summary>Tops ids that take off the pants.</summary>
    public static readonly ReadOnlyCollection<int> NULL_PANTS_TOPS = new([]);

    /// <summary>Pants ids that take off the shoes.</summary>
    public static readonly ReadOnlyCollection<int> NULL_SHOES_PANTS = new([]);

    /// <summary>Pants ids that hide the right trouser leg.</summary>
    public static readonly ReadOnlyCollection<int> HIDE_RIGHT_LEG_PANTS = new([]);
}
