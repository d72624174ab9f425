using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.services;

/// <summary>
/// Reports what the player does: one analytics event for each game event it hears, sent inside the
/// raiser's own notification. It listens exactly while it is enabled and changes nothing in the game.
/// </summary>
/// <remarks>
/// Every value read through something that may be missing (no stored car, no mission, a radio outside
/// any car, no scene controller) goes out as "-", so a handler never throws into the code that raised
/// the event; the analytics service's own failures are contained by <see cref="Analytics"/>.
/// </remarks>
public class OrvelAnalyticsManager : Behaviour
{
    /// <summary>Sent in place of a value that is missing.</summary>
    public const string None = "-";

    protected override void OnEnabled()
    {
        GlobalEvents.onMissionStart += OnMissionStart;
        GlobalEvents.onMissionEnd += OnMissionEnd;
        Mission.onComplete += OnMissionComplete;
        GlobalEvents.onRestartPressed += OnRestartPressed;
        GlobalEvents.onRefuel += OnRefuel;
        CarManagerV2.onCarUnlocked += OnCarUnlocked;
        Garage.onGarageUnlocked += OnGarageUnlocked;
        WorldPickupItem.onWorldItemPickedUp += OnWorldItemPickedUp;
        GlobalEvents.onCarMusic += OnCarMusic;
        DynamicObject.onObjectCrashed += OnObjectCrashed;
        Citizen.onCitizenDead += OnCitizenDead;
        GlobalEvents.onPlayerDrowned += OnPlayerDrowned;
        SpeedCameraTrigger.onTriggered += OnSpeedCameraTriggered;
        GlobalEvents.onConnectMultiplayePressed += OnConnectMultiplayePressed;
    }

    protected override void OnDisabled()
    {
        GlobalEvents.onMissionStart -= OnMissionStart;
        GlobalEvents.onMissionEnd -= OnMissionEnd;
        Mission.onComplete -= OnMissionComplete;
        GlobalEvents.onRestartPressed -= OnRestartPressed;
        GlobalEvents.onRefuel -= OnRefuel;
        CarManagerV2.onCarUnlocked -= OnCarUnlocked;
        Garage.onGarageUnlocked -= OnGarageUnlocked;
        WorldPickupItem.onWorldItemPickedUp -= OnWorldItemPickedUp;
        GlobalEvents.onCarMusic -= OnCarMusic;
        DynamicObject.onObjectCrashed -= OnObjectCrashed;
        Citizen.onCitizenDead -= OnCitizenDead;
        GlobalEvents.onPlayerDrowned -= OnPlayerDrowned;
        SpeedCameraTrigger.onTriggered -= OnSpeedCameraTriggered;
        GlobalEvents.onConnectMultiplayePressed -= OnConnectMultiplayePressed;
    }

    private static string Car => GameState.CurrentCar ?? None;

    private static string Id(Mission? mission) => mission?.missionID ?? None;

    // Read as the event arrives: a finish's own completion is stored before its end is announced.
    private static bool Completed(Mission? mission) => mission != null && mission.IsCompleted;

    private static AnalyticsParameterBuilder MissionAndCar(Mission? mission) =>
        new AnalyticsParameterBuilder().Add("mission", Id(mission)).Add("car", Car);

    private void OnMissionStart(Mission mission) =>
        Analytics.CustomEvent(Completed(mission) ? AnalyticsEvent.MISSION_START : AnalyticsEvent.MISSION_START_FIRSTLY, MissionAndCar(mission).Build());

    private void OnMissionEnd(Mission mission, Mission.MissionResult result)
    {
        string name;
        switch (result)
        {
            case Mission.MissionResult.SUCCESS: name = AnalyticsEvent.MISSION_FINISHED; break;
            case Mission.MissionResult.FAILURE: name = Completed(mission) ? AnalyticsEvent.MISSION_FAILED : AnalyticsEvent.MISSION_FAILED_FIRSTLY; break;
            case Mission.MissionResult.CANCEL: name = Completed(mission) ? AnalyticsEvent.MISSION_EXIT : AnalyticsEvent.MISSION_EXIT_FIRSTLY; break;
            default: return;
        }
        var parameters = new AnalyticsParameterBuilder().Add("mission", Id(mission));
        // The car counts only while the player sits in one the catalogue knows; outside the game scene there is no controller.
        var game = GameController.Instance;
        if (game != null && game.IsPlayerInCar && game.CurrentCar?.stateHolder != null) parameters.Add("car", Car);
        Analytics.CustomEvent(name, parameters.Build());
    }

    private void OnMissionComplete(Mission mission) => Analytics.CustomEvent(AnalyticsEvent.MISSION_COMPLETED, MissionAndCar(mission).Build());

    private void OnRestartPressed(Mission mission) => Analytics.CustomEvent(AnalyticsEvent.MISSION_RESTARTED, MissionAndCar(mission).Build());

    private void OnRefuel(GlobalEvents.RefuelType type) =>
        Analytics.CustomEvent(AnalyticsEvent.CAR_REFUEL, new AnalyticsParameterBuilder().Add("type", type.ToString()).Add("online", TarvelNetwork.IsConnected).Build());

    private void OnCarUnlocked(CarState car) =>
        Analytics.CustomEvent(AnalyticsEvent.CAR_BOUGHT, new AnalyticsParameterBuilder().Add("car", car?.id ?? None).Build());

    private void OnGarageUnlocked(Garage garage) =>
        Analytics.CustomEvent(AnalyticsEvent.GARAGE_BOUGHT, new AnalyticsParameterBuilder().Add("garage", garage?.id ?? None).Build());

    private void OnWorldItemPickedUp(WorldPickupItem item) =>
        Analytics.CustomEvent(AnalyticsEvent.WORLD_ITEM_PICKED_UP, new AnalyticsParameterBuilder().Add("item", item?.GetType().Name ?? None).Build());

    private void OnCarMusic(MusicPlayer player, bool playing)
    {
        var holder = player == null || player.IsDestroyed ? null : player.GetAbove<CarStateHolder>();
        Analytics.CustomEvent(playing ? AnalyticsEvent.MUSIC_ON : AnalyticsEvent.MUSIC_OFF, new AnalyticsParameterBuilder().Add("car", holder?.state?.id ?? None).Build());
    }

    // Props crash all through a drive: their one parameter goes out in the same table each time (a sink
    // reads the parameters while it is called, as the analytics service writes its line then).
    [NotCloned] private readonly Dictionary<string, object> crashParameters = new(1, StringComparer.Ordinal);

    private void OnObjectCrashed(DynamicObject prop, Collision collision)
    {
        var name = prop == null || prop.IsDestroyed ? null : prop.SceneObject.Name;
        crashParameters["object"] = name ?? None;
        Analytics.CustomEvent(AnalyticsEvent.OBJECT_DESTROYED, crashParameters);
    }

    private void OnCitizenDead(Citizen citizen) => Analytics.CustomEvent(AnalyticsEvent.CITIZEN_DEAD);

    private void OnPlayerDrowned() => Analytics.CustomEvent(AnalyticsEvent.PLAYER_DROWNED);

    // Exactly the needed speed does not complete a pass; nor does a pass with no car to measure.
    private void OnSpeedCameraTriggered(SpeedCameraTrigger camera, VehicleController car) =>
        Analytics.CustomEvent(AnalyticsEvent.SPEED_CAMERA_TRIGGERED, new AnalyticsParameterBuilder()
            .Add("id", camera?.id ?? None)
            .Add("completed", camera != null && car != null && camera.neededSpeed < car.speed)
            .Build());

    private void OnConnectMultiplayePressed() =>
        Analytics.CustomEvent(AnalyticsEvent.ONLINE_FREE_RIDE_STARTED, new AnalyticsParameterBuilder().Add("car", Car).Build());
}
