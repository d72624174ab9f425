using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The police chase: the player is put in a police car, filmed for a moment, drives to the mission
/// place, and there the suspects flee along an escape route. Ramming wears their health down; the chase
/// is won when every suspect is wrecked and lost when one of them gets to the route's end or the time
/// runs out. Leaving gives the player the car they came with, where the police car stands.
/// </summary>
public partial class PursuitMission : TimedMission
{
    /// <summary>Seconds the pursuit camera films the wrecked suspect.</summary>
    public const float PURSUIT_CAMERA_TIME = 3.5f;

    /// <summary>The pursuit camera's field of view.</summary>
    public const float PURSUIT_CAMERA_FOV = 50f;

    /// <summary>Seconds between two clock ticks of the chase.</summary>
    public const float PURSUIT_TIMER_UPDATE_TIME = 0.1f;

    /// <summary>Seconds between two reorderings of the suspects.</summary>
    public const float LEADERBOARD_UPDATE_TIME = 0.2f;

    /// <summary>Seconds the police car takes to come to rest at the end.</summary>
    public const float STOP_CAR_TIME = 2f;

    /// <summary>Seconds the preloader covers the swap back to the own car.</summary>
    public const float EXIT_PRELOADER_TIME = 3f;

    /// <summary>Seconds after leaving at which the own car replaces the police car.</summary>
    public const float DESTROY_PLAYER_CAR_DELAY = 1.5f;

    /// <summary>The finish marker's size on the maps.</summary>
    public const float FINISH_MARKER_SCALE = 0.7f;

    public SimpleTutorialUI? tutorial;
    public Transform? spawn;
    public bool useCustomCar = true;
    public string policeCarId = "car_police";
    public int reward = 500;
    public SpawnPoints? aiSpawn;
    public ZRT_AIWaypointsContainer? waypoints;
    public SceneObject? waypointPrefab;
    public bool simpleAiNavigation = true;
    public List<AIConfig> aiCars = new() { new AIConfig { car = "car_2107", tear = 0, health = 1000 } };
    public string? suspectTargetTextId;
    public UiSprite? suspectTargetSprite;
    public PursuitCamera? pursuitCamera;
    public CountDownCamera? countDownCamera;
    public AudioClip? destroyedClip;

    [NotCloned] public RaceWaypoint? finishWaypoint;

    /// <summary>The suspects, leader first while the chase runs.</summary>
    [NotCloned] public List<CarManagerV2.Car> opponentCars = new();

    [NotCloned] public RaceCarController? lastDestroyedOpponent;
    [NotCloned] public PoliceBlinker? policeBlinker;

    /// <summary>The car the player came with; hidden during the mission.</summary>
    public CarManagerV2.Car? OriginPlayerCar { get; protected set; }

    /// <summary>The police car.</summary>
    public CarManagerV2.Car? RacePlayerCar { get; protected set; }

    public CarManagerV2.Car? FirstOpponent => opponentCars.Count > 0 ? opponentCars[0] : null;

    public float RacePathDistance => waypoints == null || waypoints.IsDestroyed ? 0f : waypoints.PathDistance;

    /// <summary>The run is under way: started and not yet finished.</summary>
    protected bool Running => Started && !Finished;

    private PursuitMissionUI? Display => ui as PursuitMissionUI;

    private SceneObject? CarCameraObject => gameController?.carCamera?.SceneObject;

    // Set while StartMission runs: a police car that cannot be made cancels the run once its start is
    // complete, so the manager and the display hear the start before its end.
    [NotCloned] private bool insideStart;
    [NotCloned] private bool cancelAfterStart;

    [NotCloned] private CoroutineUtility.VoidDelegate? inPoliceCar;

    protected override void OnWake()
    {
        base.OnWake();
        TimerUpdateTime = PURSUIT_TIMER_UPDATE_TIME;
        pursuitCamera?.SceneObject.SetLive(false);
        countDownCamera?.SceneObject.SetLive(false);
        // The pursuit marks the mission place itself, after the intro.
        moveMissionPlaceFirst = false;
    }

    public override int GetReward() => reward;

    public override int GetFinalReward() => reward;

    public override void SetReward(int reward) => this.reward = reward;

    public override void StartMission()
    {
        cancelAfterStart = false;
        insideStart = true;
        try { base.StartMission(); }
        finally { insideStart = false; }
        if (!cancelAfterStart) return;
        cancelAfterStart = false;
        if (Running) FinishMission(MissionResult.CANCEL);
    }

    protected override void OnMissionStart()
    {
        base.OnMissionStart();
        CreatePlayerCar();
        var police = RacePlayerCar;
        if (police == null)
        {
            Platform.Core.Log.Error("Pursuit {0}: no police car {1} to put the player in", missionID, useCustomCar ? policeCarId : GameState.CurrentCar ?? "(none)");
            if (insideStart) cancelAfterStart = true;
            else if (Running) FinishMission(MissionResult.CANCEL);
            return;
        }
        if (countDownCamera != null && !countDownCamera.IsDestroyed)
        {
            countDownCamera.Target = police.transform;
            countDownCamera.SceneObject.SetLive(true);
        }
        SetLive(CarCameraObject, false);
        if (police.controller != null) police.controller.canControl = false;
        var cycle = countDownCamera != null ? countDownCamera.cycleTime : 0f;
        CoroutineUtility.Do(this, inPoliceCar ??= OnPlayerInPoliceCar, 2f * cycle);
    }

    /// <summary>The police car on the spawn with the player seated in it and its light bar flashing.</summary>
    public void CreatePlayerCar()
    {
        OriginPlayerCar = gameController?.CurrentCar;
        RacePlayerCar = OnCreatePlayerCar();
        var police = RacePlayerCar;
        if (police == null) return;
        var tuning = police.tuningController;
        if (tuning != null)
        {
            tuning.Initialize();
            tuning.Load();
        }
        if (police.gasoline != null) police.gasoline.Enabled = false;
        if (police.enterExit != null) GlobalEvents.OnPlayerInCarStateChanged(true, police.enterExit);
        var own = OriginPlayerCar;
        if (own != null && !own.gameObject.IsDestroyed) own.gameObject.SetLive(false);
        policeBlinker = police.gameObject.GetBelow<PoliceBlinker>(includeInactive: true);
        if (policeBlinker != null) policeBlinker.IsActive = true;
    }

    protected virtual CarManagerV2.Car? OnCreatePlayerCar()
    {
        var state = CarSettings.FindCarById(useCustomCar ? policeCarId : GameState.CurrentCar);
        if (state?.gameModel == null || spawn == null || spawn.SceneObject.IsDestroyed) return null;
        var model = state.InstantiateGameModel(spawn.Position, spawn.Rotation, Transform, false);
        return new CarManagerV2.Car(model);
    }

    /// <summary>The intro is over: the player drives the police car to the mission place.</summary>
    protected virtual void OnPlayerInPoliceCar()
    {
        var police = RacePlayerCar;
        if (police?.controller != null && !police.controller.IsDestroyed) police.controller.canControl = true;
        SetLive(countDownCamera, false);
        SetLive(CarCameraObject, true);
        ApplyTarget(missionPlace, destinationTargetTextId, true, true, destinationTargetSprite, false);
        if (missionPlace != null)
            MarkDestinationTarget(missionPlace, MISSION_PLACE_DISTANCE_TRESHOLD, DestinationType.CAR, OnPlayeReachMissionPlace);
    }

    /// <summary>Sets up the police car as a racer's car would be; the pursuit's own flow does not call it.</summary>
    protected virtual void OnPlayerCarCreated(CarManagerV2.Car playerCar)
    {
        Platform.Core.Log.Info("OnPlayerCarCreated " + playerCar.gameObject.Name);
        if (playerCar.behaviour != null)
        {
            playerCar.behaviour.Chasis = CarBehaviour.ChasisType.COMBINED;
            playerCar.behaviour.dynamicChasisType = false;
        }
        if (playerCar.gasoline != null) playerCar.gasoline.Enabled = false;
    }

    protected override void OnMissionReset()
    {
    }

    protected override void OnMissionDisable()
    {
    }

    private static void SetLive(Component? component, bool live)
    {
        if (component != null && !component.IsDestroyed) component.SceneObject.SetLive(live);
    }

    private static void SetLive(SceneObject? o, bool live)
    {
        if (o != null && !o.IsDestroyed) o.SetLive(live);
    }
}
