using CityDrive.Game.foundation.VX;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>
/// The one controller of a game scene. On its first frame it puts the walking player at its spawn
/// point, creates every catalogue car at its own spawn point, picks the stored current car and seats the
/// player in it when the save says the player was driving. Afterwards it moves the player into and out of
/// cars with a camera hand-over, keeps the displays, maps and fuel gauge pointed at the right car, runs the
/// light, indicator, horn and siren controls (sent to the room when connected), keeps the speed record,
/// and leaves the scene when the hub asks for it.
/// </summary>
public class GameController : Behaviour
{
    public const float TIME_TO_SHOW_RATE_DIALOG = 900f;

    internal const string PlayerInCarKey = "player_in_car";
    internal const string MaxSpeedKey = "max_speed_reached";

    private const float RatingDelay = 3f;
    private const float FreeRideAdDelay = 5f;

    /// <summary>The maps that follow the player; empty at wake means every map of the scene.</summary>
    public InteractiveMap[] maps = [];

    public VehicleCamera? carCamera;

    /// <summary>The walking player's motor.</summary>
    public WalkingMotor? player;

    /// <summary>The car spawn points: catalogue car i starts at spawn[i].</summary>
    public Transform?[] spawn = [];

    public Transform? playerSpawn;
    public FPSCanvas? fpsCanvas;
    public CarCanvas? carCanvas;
    public GasolineUI? gasolineUI;
    public GameSettings? settings;

    /// <summary>The cars made on the first frame, in catalogue order; a catalogue entry that made no car leaves an empty slot.</summary>
    [NotCloned] public List<CarManagerV2.Car?> spawnedCars = new();

    /// <summary>The highest speed reached, as held in memory (km/h).</summary>
    public static float mMaxReachedSpeed;

    /// <summary>The record rose since it was last reported.</summary>
    [NotCloned] public bool maxSpeedChanged;

    /// <summary>Real time when the controller woke; the largest float once the rating chance was used.</summary>
    [NotCloned] public float launchTime;

    /// <summary>The light bar of the car most recently spawned, entered or left.</summary>
    [NotCloned] public PoliceBlinker? blinker;

    /// <summary>The driving display's siren toggle, taken when a spawned car has a light bar.</summary>
    [NotCloned] public UiToggle? blinkerToggle;

    [NotCloned] private CameraTransaction.CameraTransactionDelegate? handOverDone;
    [NotCloned] private bool handOverInCar;
    [NotCloned] private VehicleEnterExit? handOverCar;
    [NotCloned] private AppRater? rater;

    /// <summary>The controller of the loaded scene.</summary>
    public static GameController? Instance { get; private set; }

    public FPSInputController? fpsInput { get; private set; }

    /// <summary>The car the player drives or last drove.</summary>
    public CarManagerV2.Car? CurrentCar { get; private set; }

    public bool IsPlayerInCar { get; private set; }

    /// <summary>Whether the save says the player sits in a car ("player_in_car" 1).</summary>
    public static bool PlayerInCarSaved
    {
        get => GameData.GetInt(PlayerInCarKey, 0) == 1;
        set => GameData.SetInt(PlayerInCarKey, value ? 1 : 0);
    }

    /// <summary>The stored speed record (km/h).</summary>
    public static float MaxReachedSpeed
    {
        get => GameData.GetFloat(MaxSpeedKey, 0f);
        set => GameData.SetFloat(MaxSpeedKey, value);
    }

    // ---- life cycle --------------------------------------------------------------------------

    protected override void OnWake()
    {
        VehicleSettings.controllerType = VehicleSettings.ControllerType.MOBILE;
        Instance = this;
        SaveStoreReplacement.Watch();
        if (maps.Length == 0)
        {
            var found = new List<InteractiveMap>();
            SceneObject.FindAll(found, includeInactive: true);
            maps = found.ToArray();
        }
        IsPlayerInCar = PlayerInCarSaved;
        carCamera ??= SceneObject.FindFirst<VehicleCamera>(includeInactive: true);
        player ??= SceneObject.FindFirst<WalkingMotor>(includeInactive: true);
        fpsCanvas ??= SceneObject.FindFirst<FPSCanvas>(includeInactive: true);
        carCanvas ??= SceneObject.FindFirst<CarCanvas>(includeInactive: true);
        gasolineUI ??= SceneObject.FindFirst<GasolineUI>(includeInactive: true);
        fpsInput = player?.Get<FPSInputController>();
        carCanvas?.SceneObject.SetLive(false);
        fpsCanvas?.SceneObject.SetLive(false);
        launchTime = Engine.Time.Uptime;
    }

    protected override void OnEnabled()
    {
        GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
        GlobalEvents.onIntentToSwitchScene += OnIntentToSwitchScene;
        GlobalEvents.onMissionEnd += OnMissionEnd;
        GlobalEvents.onDisconnectMultiplayerPressed += OnDisconnectMultiplayerPressed;
        GlobalEvents.onMultyplayer += OnMultyplayer;
        GameData.onStoreReplaced += OnStoreReplaced;
        maxSpeedChanged = false;
        mMaxReachedSpeed = MaxReachedSpeed;
    }

    protected override void OnDisabled()
    {
        GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
        GlobalEvents.onIntentToSwitchScene -= OnIntentToSwitchScene;
        GlobalEvents.onMissionEnd -= OnMissionEnd;
        GlobalEvents.onDisconnectMultiplayerPressed -= OnDisconnectMultiplayerPressed;
        GlobalEvents.onMultyplayer -= OnMultyplayer;
        GameData.onStoreReplaced -= OnStoreReplaced;
        // A replaced store keeps what it was given while the scene that saw the replacement goes away.
        if (!SaveStoreReplacement.SkipsWritesOf(this)) MaxReachedSpeed = mMaxReachedSpeed;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        spawnedCars = new List<CarManagerV2.Car?>();
        SpawnPlayer();
        SpawnAllCars();

        // A save that says "in a car" with no car to sit in starts on foot, and says so from now on.
        if (IsPlayerInCar && CurrentCar?.enterExit == null)
        {
            Log.Warning("GameController: the save has the player in a car, but there is no car to sit in; starting on foot");
            IsPlayerInCar = false;
            PlayerInCarSaved = false;
        }

        PointMaps(IsPlayerInCar ? CurrentCar?.transform : PlayerView);
        carCamera?.SceneObject.SetLive(IsPlayerInCar);
        carCanvas?.SceneObject.SetLive(IsPlayerInCar);
        player?.SceneObject.SetLive(!IsPlayerInCar);
        fpsCanvas?.SceneObject.SetLive(!IsPlayerInCar);
        if (IsPlayerInCar) ChangePlayerInCarState(true, CurrentCar!.enterExit, true);

        settings?.Apply();
        if (SceneTransaction.Instance.GetInt(SceneTransaction.ONLINE_TAG, 0) == 1)
            SceneObject.FindFirst<OnlineFreeRide>(includeInactive: true)?.StartMission();
        if (blinker != null) GlobalEvents.OnSirenSetUp();
    }

    /// <summary>Keeps the speed record: stored at every rise, reported once per rise when it stops rising.</summary>
    protected override void OnFixedStep()
    {
        var controller = IsPlayerInCar ? CurrentCar?.controller : null;
        if (controller != null)
        {
            var speed = controller.speed;
            if (speed > mMaxReachedSpeed)
            {
                maxSpeedChanged = true;
                MaxReachedSpeed = speed;
                mMaxReachedSpeed = speed;
                return;
            }
        }
        if (!maxSpeedChanged) return;
        if (SocialInstance.Authentificated)
            SocialInstance.Instance?.ReportScore(GamesServicesConfig.Instance.maxSpeedLeaderboard, mMaxReachedSpeed, 2);
        maxSpeedChanged = false;
    }

    // ---- spawning ----------------------------------------------------------------------------

    /// <summary>Puts the walking player at the player spawn point.</summary>
    public void SpawnPlayer()
    {
        if (player == null || playerSpawn == null) return;
        player.Transform.SetPose(playerSpawn.Position, playerSpawn.Rotation);
    }

    /// <summary>Creates every catalogue car at its spawn point, then makes the stored current car the current one.</summary>
    public void SpawnAllCars()
    {
        var cars = CarSettings.Instance?.cars;
        if (cars == null) return;
        for (var i = 0; i < cars.Count; i++) SpawnCar(cars[i], i);

        var stored = GameState.CurrentCar;
        if (string.IsNullOrEmpty(stored)) return;
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i] == null || !string.Equals(cars[i].id, stored, StringComparison.Ordinal)) continue;
            // An empty slot (no entry, no point, no model) leaves the car spawned last as the current one.
            if (i < spawnedCars.Count && spawnedCars[i] is { } found) CurrentCar = found;
            return;
        }
    }

    /// <summary>
    /// Creates <paramref name="car"/> at spawn point <paramref name="id"/> and makes it the current car.
    /// A missing entry, an empty spawn point or a model that could not be made leaves an empty slot, so
    /// the catalogue, spawn and list indexes stay equal.
    /// </summary>
    public void SpawnCar(CarState? car, int id)
    {
        if (car == null)
        {
            Log.Error("GameController.SpawnCar(). The catalogue has no car at index {0}", id);
            spawnedCars.Add(null);
            return;
        }
        if (id >= spawn.Length)
        {
            Log.Error("GameController.SpawnCar(). There are no enough spawn position. Position amount is {0}, asked position index is {1}", spawn.Length, id);
            return;
        }
        var point = spawn[id];
        var model = point != null && car.gameModel != null ? car.InstantiateGameModel(point.Position, point.Rotation, null, false) : null;
        if (model == null)
        {
            Log.Error("GameController.SpawnCar(). Car {0} could not be created at spawn position {1}", car.id, id);
            spawnedCars.Add(null);
            return;
        }

        var spawned = new CarManagerV2.Car(model);
        CurrentCar = spawned;
        if (carCamera != null) carCamera.TargetCar = spawned.controller?.SceneObject;
        if (spawned.tuningController != null)
        {
            spawned.tuningController.Initialize();
            spawned.tuningController.Load();
        }
        blinker = model.GetBelow<PoliceBlinker>();
        if (blinker != null && carCanvas?.sirenButton != null)
            blinkerToggle = carCanvas.sirenButton.SceneObject.GetBelow<UiToggle>(includeInactive: true);
        spawnedCars.Add(spawned);
    }

    /// <summary>Activates or deactivates the objects of all spawned cars.</summary>
    public void SetCarsActive(bool active)
    {
        foreach (var car in spawnedCars)
            if (car?.gameObject is { IsDestroyed: false } o) o.SetLive(active);
    }

    // ---- getting in and out ------------------------------------------------------------------

    /// <summary>
    /// Gets the player into (<paramref name="inCar"/>) or out of <paramref name="car"/>. With
    /// <paramref name="ignoreCameraTransaction"/> the change is announced and saved at once; otherwise the
    /// camera flies between the walking view and the car camera first, with the player, the car camera and
    /// both displays off, and the change is announced and saved when it lands.
    /// </summary>
    public void ChangePlayerInCarState(bool inCar, VehicleEnterExit? car, bool ignoreCameraTransaction)
    {
        if (car == null) return;
        if (inCar && car.GetAbove<CarStateHolder>()?.state is { } state && state.Available)
        {
            GameState.CurrentCar = state.id;
            Log.Info("Current car changed: {0}", state.id);
        }
        if (ignoreCameraTransaction)
        {
            AnnounceAndSave(inCar, car);
            return;
        }

        Camera? moving;
        Camera? goal;
        if (inCar)
        {
            if (carCamera != null)
            {
                carCamera.TargetCar = car.SceneObject;
                carCamera.SetFirstPerson();
                // The car camera is off, so it would not place itself: the flight needs its pose now.
                carCamera.Follow(0f);
            }
            moving = PlayerCamera;
            goal = carCamera?.Camera;
        }
        else
        {
            if (player != null)
            {
                player.Transform.SetParent(null);
                var view = PlayerView;
                if (view != null) view.LocalRotation = System.Numerics.Quaternion.Identity;
            }
            moving = carCamera?.Camera;
            goal = PlayerCamera;
        }

        WeaponManager.Instance?.OnWeaponSelected(null);
        fpsCanvas?.SceneObject.SetLive(false);
        carCanvas?.SceneObject.SetLive(false);
        player?.SceneObject.SetLive(false);
        carCamera?.SceneObject.SetLive(false);
        if (!inCar && player != null) player.Transform.Position = car.ExitPosition;

        if (moving == null || goal == null)
        {
            // Nothing to fly: the change lands at once.
            AnnounceAndSave(inCar, car);
            return;
        }
        handOverInCar = inCar;
        handOverCar = car;
        CameraTransaction.Start(moving, goal, handOverDone ??= OnHandOverDone);
    }

    private void OnHandOverDone()
    {
        var car = handOverCar;
        handOverCar = null;
        if (car == null) return;
        if (car.IsDestroyed)
        {
            LandOnFoot();
            return;
        }
        AnnounceAndSave(handOverInCar, car);
    }

    /// <summary>
    /// The car went while the camera flew: there is no car to get into or out of, so nothing is
    /// announced, and the player is back on foot where the hand-over put it down, beside the car (at
    /// the door when getting in, at the exit place when getting out), rather than left switched off.
    /// </summary>
    private void LandOnFoot()
    {
        IsPlayerInCar = false;
        PlayerInCarSaved = false;
        fpsCanvas?.SceneObject.SetLive(true);
        player?.SceneObject.SetLive(true);
        carCanvas?.SceneObject.SetLive(false);
        carCamera?.SceneObject.SetLive(false);
        PointMaps(PlayerView);
        blinker = null;
        if (blinkerToggle != null) blinkerToggle.IsOn = false;
        GameSaveManager.Save(false);
    }

    private static void AnnounceAndSave(bool inCar, VehicleEnterExit car)
    {
        GlobalEvents.OnPlayerInCarStateChanged(inCar, car);
        GameSaveManager.Save(false);
    }

    /// <summary>Every raiser of the in-car event reaches this, missions and races included.</summary>
    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car)
    {
        if (car == null) return;
        if (inCar)
        {
            if (player != null) car.Enter(player.SceneObject);
            if (gasolineUI != null) gasolineUI.gasoline = car.GetAbove<Gasoline>();
            CurrentCar = new CarManagerV2.Car(car.SceneObject);
            if (carCamera != null) carCamera.TargetCar = car.SceneObject;
        }
        else
        {
            car.Exit();
        }

        IsPlayerInCar = inCar;
        PlayerInCarSaved = inCar;
        fpsCanvas?.SceneObject.SetLive(!inCar);
        player?.SceneObject.SetLive(!inCar);
        carCanvas?.SceneObject.SetLive(inCar);
        carCamera?.SceneObject.SetLive(inCar);
        PointMaps(car.IsPlayerIn ? car.Transform : PlayerView);

        blinker = car.SceneObject.GetBelow<PoliceBlinker>();
        if (blinkerToggle != null) blinkerToggle.IsOn = false;
        OnSirenEnabled(false);
    }

    private FirstPersonController? Walker => player?.Get<FirstPersonController>();

    /// <summary>The walking player's view transform (its first-person pivot).</summary>
    private Transform? PlayerView => Walker?.FPSmain ?? player?.Transform;

    private Camera? PlayerCamera => player?.SceneObject.GetBelow<Camera>(includeInactive: true);

    private void PointMaps(Transform? target)
    {
        foreach (var map in maps)
            if (map != null && !map.IsDestroyed) map.target = target;
    }

    // ---- car controls ------------------------------------------------------------------------

    /// <summary>The light bar's blinking and siren; nothing without a light bar.</summary>
    public void OnSirenEnabled(bool enabled)
    {
        if (blinker == null) return;
        blinker.SoundActive = enabled;
        blinker.IsActive = enabled;
        Send("PoliceBlinker", enabled);
    }

    public void OnRightBlinkerEnabled(bool enabled) => Indicate(enabled ? VehicleController.IndicatorsOn.Right : VehicleController.IndicatorsOn.Off, "RightBlinker", enabled);

    public void OnLeftBlinkerEnabled(bool enabled) => Indicate(enabled ? VehicleController.IndicatorsOn.Left : VehicleController.IndicatorsOn.Off, "LeftBlinker", enabled);

    public void OnEmergencyEnabled(bool enabled) => Indicate(enabled ? VehicleController.IndicatorsOn.All : VehicleController.IndicatorsOn.Off, "EmergencyLights", enabled);

    /// <summary>Low and high beams together.</summary>
    public void OnLightsEnabled(bool enabled)
    {
        var controller = CurrentCar?.controller;
        if (controller == null) return;
        controller.lowBeam = enabled;
        controller.highBeam = enabled;
        Send("Lights", enabled);
    }

    /// <summary>The horn while held; nothing for a car without one.</summary>
    public void OnHornEnabled(bool enabled)
    {
        var horn = CurrentCar?.horn;
        if (horn == null) return;
        if (enabled)
        {
            if (CurrentCar!.controller != null) GlobalEvents.OnCarHorn(CurrentCar.controller);
            horn.Play();
        }
        else
        {
            horn.Stop();
        }
        Send("HornSounds", enabled);
    }

    // The three indicator controls share one mode: one switched on replaces another, any switched off sets off.
    private void Indicate(VehicleController.IndicatorsOn mode, string call, bool enabled)
    {
        var controller = CurrentCar?.controller;
        if (controller == null) return;
        controller.Indicators = mode;
        Send(call, enabled);
    }

    // Remote calls go to the room only while connected; nothing is queued.
    private void Send(string call, bool enabled)
    {
        if (!TarvelNetwork.IsConnected) return;
        CurrentCar?.networkView?.RPC(call, NetworkCallTarget.Others, enabled);
    }

    // ---- hub handlers ------------------------------------------------------------------------

    // The load is asynchronous: the save and the ad request run before the scene changes.
    private void OnIntentToSwitchScene(int scene)
    {
        if (TarvelNetwork.IsConnected) TarvelNetwork.Disconnect();
        SceneLoader.LoadScene(scene, true, true, SceneLoadMode.Single);
        GameSaveManager.Save(false);
        AdsShower.ShowAd(AdsType.USE_ORDER, true);
    }

    private void OnMissionEnd(Mission mission, Mission.MissionResult result)
    {
        if (result == Mission.MissionResult.SUCCESS && !AppRater.Rated
            && Engine.Time.Uptime - launchTime > TIME_TO_SHOW_RATE_DIALOG)
        {
            rater = AppRater.Instance;
            if (rater != null) CoroutineUtility.Do(this, ShowRater, RatingDelay);
            launchTime = float.MaxValue;
            return;
        }
        if (mission is OnlineFreeRide) CoroutineUtility.Do(this, ShowFreeRideAd, FreeRideAdDelay);
    }

    private void ShowRater()
    {
        if (rater != null && !rater.IsDestroyed) rater.Show();
        rater = null;
    }

    private static void ShowFreeRideAd() => AdsShower.ShowAd(AdsType.USE_ORDER, true);

    private static void OnDisconnectMultiplayerPressed()
    {
        var mission = MissionManager.Instance?.ActiveMission;
        if (mission == null || !mission.isOnlineMission) return;
        mission.FinishMission(Mission.MissionResult.CANCEL);
        if (mission is BaseRaceV2 race) race.ExitRace();
    }

    private void OnMultyplayer(bool state) => SetCarsActive(!state);

    // The store was replaced: the record in memory is read again.
    private void OnStoreReplaced()
    {
        mMaxReachedSpeed = MaxReachedSpeed;
        maxSpeedChanged = false;
    }

    /// <summary>Forgets the instance and the record in memory (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        mMaxReachedSpeed = 0f;
    }
}
