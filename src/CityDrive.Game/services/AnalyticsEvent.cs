/*
 * Holds event names as compile-time constants that senders can pass to Analytics.CustomEvent,
 * which hands the text unchanged to the current sink. Changing a value therefore starts a new
 * event name in the log, while renaming a constant leaves the sent text alone. Being const, a
 * value is copied into the assemblies that use it, so those need rebuilding after a change.
 */
namespace CityDrive.Game.services;

/// <summary>The analytics event names; every sender uses these texts, so the log reads the same whoever sent it.</summary>
public static class AnalyticsEvent
{
    public const string MISSION_START = "mission_start";
    public const string MISSION_START_FIRSTLY = "mission_start_firstly";
    public const string MISSION_FINISHED = "mission_finished";
    public const string MISSION_FAILED = "mission_failed";
    public const string MISSION_FAILED_FIRSTLY = "mission_failed_firstly";
    public const string MISSION_EXIT = "mission_exit";
    public const string MISSION_EXIT_FIRSTLY = "mission_exit_firstly";
    public const string MISSION_COMPLETED = "mission_completed";
    public const string MISSION_RESTARTED = "mission_restarted";
    public const string CAR_REFUEL = "car_refuel";
    public const string CAR_BOUGHT = "car_bought";
    public const string GARAGE_BOUGHT = "garage_bought";
    public const string WORLD_ITEM_PICKED_UP = "world_item_picked_up";
    public const string MUSIC_ON = "music_on";
    public const string MUSIC_OFF = "music_off";
    public const string OBJECT_DESTROYED = "object_destroyed";
    public const string CITIZEN_DEAD = "citizen_dead";
    public const string PLAYER_DROWNED = "player_drowned";
    public const string SPEED_CAMERA_TRIGGERED = "speed_camera_triggered";
    public const string ONLINE_FREE_RIDE_STARTED = "online_free_ride_started";
    public const string ENTER_SETTINGS = "enter_settings";
    public const string ENTER_SHOWROOM = "enter_showroom";
    /// <summary>
    /// The text writes "showroom" as one word, so it can't be derived from the constant's name.
    /// </summary>
    public const string SHOW_ROOM_GIRL_DEAD = "showroom_girl_dead";
    /// <summary>
    /// AppRater sends its own EVENT_NAME with this same text; change both together.
    /// </summary>
    public const string APP_RATER_CLICK = "app_rater_click";
    public const string TUNING_CHANGED = "tuning_changed";
    public const string ENTER_SERVICE = "enter_service";
    public const string TUTORIAL_STAGE_COMPLETED = "tutorial_stage_completed";
    public const string WATCH_REWARDED_AD = "watch_rewarded_ad";
}
