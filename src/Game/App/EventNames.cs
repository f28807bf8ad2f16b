/*
 * Supplies the string keys that tie whoever fires an event to whoever listens for it, on
 * GlobalEventSystem or on an EventObject. The handler tables compare names ordinally, so a text
 * that differs by one letter or by case reaches no handler and raises no error: Fire just returns
 * false when nothing was bound under it.
 */
namespace MapleLane.Game.App;

/// <summary>Names of the game's global events and of the events on its services.</summary>
public static class GameEvent
{
    public const string START_GAME = "game.start_game";
    public const string PARSE_CONFIG = "game.parse_config";
    public const string RESOURCE_LOADED = "game.resource_loaded";
    /// <summary>
    /// The text ends in "change", not "changed", so bind through the constant instead of retyping
    /// its name.
    /// </summary>
    public const string CAMERA_POS_CHANGED = "game.camera_pos_change";
    public const string LOADING_VIEW_APPEAR = "game.loading_view_appear";
    public const string REMOVE_ITEM = "game.remove_item";
    public const string CAN_TOUCH_SCENE = "game.can_touch_scene";
    public const string CAN_TOUCH_UI = "game.can_touch_ui";
    public const string CHANGE_SCENE_BY_ELEVATOR = "game.change_scene_by_elevator";
    public const string CHANGE_SCENE_BY_ESTATE_CAR = "game.change_scene_by_estate_car";
    public const string CHANGE_SCENE_BY_CABLE_CAR = "game.change_scene_by_cable_car";
    public const string CHANGE_BRUSH = "game.change_brush";
    public const string CHANGE_SUN_LIGHT = "game.change_sun_light";
    public const string CHANGE_SUN_STATE = "game.change_sun_state";
    public const string OPEN_CLOSE_LAMP = "game.open_close_lamp";
    public const string SAVE_DATA_FAILED = "game.save_data_failed";
    /// <summary>
    /// Text and constant name differ here; search for both when tracing this event.
    /// </summary>
    public const string OC_MESSAGE_VIEW = "game.show_message_view";
}

/// <summary>
/// These are static readonly fields, not constants as in GameEvent, so they cannot stand in a case
/// label or an attribute.
/// </summary>
public static class LoadEvent
{
    public static readonly string LOAD_COMPLETE = "load.load_complete";
    public static readonly string LOAD_ERROR = "load.load_error";
}

public static class ViewEvent
{
    public static readonly string VIEW_OPEN = "view.open";
    public static readonly string CLOSE = "view.close";
    public static readonly string MODELA_SELECTED = "view.modela_selected";
    public static readonly string MODELB_SELECTED = "view.modelb_selected";
    public static readonly string MODELC_SELECTED = "view.modelc_selected";
    public static readonly string SETTING_VIEW_OPEN = "view.setting_view_open";
    public static readonly string SETTING_VIEW_CLOSE = "view.setting_view_close";
    public static readonly string LEVEL_INFO_VIEW_CLOSE = "view.level_info_view_close";
}
