/*
 * Runs a car hall from two trigger zones. Waking collects the live stands and, when no count is
 * stored yet, counts the cars open from the start; enabling hooks up the triggers, mission
 * completion and the player's car changes. Entering the hall builds or re-shows the models and
 * takes a hostess from the pool; leaving hides the models and gives her back. Passing the entrance
 * zeroes the stored count and makes her wave, so she must already be there from the hall trigger.
 * Completed missions can raise the count, which the map marker reads.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// A showroom: a fixed list of catalogue cars on stands, shown while the player is in the hall, a hostess
/// who waves at the entrance, and a count of cars that became available since the player last came in.
/// </summary>
public class CarShowRoom : Behaviour
{
    /// <summary>Added to each axis of a stand's box, so the stand opens a step before the car.</summary>
    public const float PLACE_BOUNDS_SIZE_OFFSET = 2f;

    /// <summary>How long the hostess waves, in game seconds.</summary>
    public const float WAVE_TIME = 5f;

    /// <summary>
    /// Prefix of the stored count's key and the name sent to analytics. Showrooms with the same id
    /// share one count, and a new id starts again from -1.
    /// </summary>
    public string id = "showroom";
    public Transform? carSpawnPlace;
    public ColliderTrigger? trigger;
    public bool showCarsAlways;
    public LayerMask triggerMask;
    public ColliderTrigger? enterTrigger;
    public LayerMask enterTriggerMask;
    /// <summary>
    /// Catalogue ids matched to the stands by index: cars[0] goes on points[0].
    /// </summary>
    public List<string> cars = new();
    public Transform? girlSpawn;
    public SceneObject[] girlPrefabs = [];
    [NotCloned] public ShowRoomPlace[] points = [];
    [NotCloned] public List<SceneObject>? cachedCars;
    [NotCloned] public MissionHuman? showroomGirl;
    /// <summary>
    /// A value of 0 or more fixes the hostess; a negative one lets ShowCars draw an index once,
    /// which then stays.
    /// </summary>
    public int girlIndex = -1;

    [NotCloned] private readonly PlayerPresence hall = new();
    [NotCloned] private readonly PlayerPresence entrance = new();
    /// <summary>
    /// The triggers actually subscribed to, kept so that OnDisabled unhooks the same objects even
    /// if the public fields have changed since.
    /// </summary>
    [NotCloned] private ColliderTrigger? subscribedTrigger;
    [NotCloned] private ColliderTrigger? subscribedEnter;
    /// <summary>
    /// The prefab the present hostess came from; the pool needs it to take her back.
    /// </summary>
    [NotCloned] private SceneObject? girlTemplate;
    [NotCloned] private Routine? wave;
    [NotCloned] private CoroutineUtility.VoidDelegate? stopWaving;

    /// <summary>The stored count of cars that became available since the last visit; -1: never counted.</summary>
    public int NewCars
    {
        get => GameData.GetInt(NewPrefTag, -1);
        set => GameData.SetInt(NewPrefTag, value);
    }

    private string NewPrefTag => string.Format(CultureInfo.InvariantCulture, "{0}_new", id);

    protected override void OnWake()
    {
        var stands = new List<ShowRoomPlace>();
        foreach (var stand in SceneObject.GetAllBelow<ShowRoomPlace>())
            if (stand.SceneObject.IsLive) stands.Add(stand);
        points = stands.ToArray();
        // A stored count, 0 included, is kept; only a showroom never counted before goes on to
        // count its cars open from the start.
        if (NewCars != -1) return;
        var count = 0;
        foreach (var carId in cars)
            if (CarSettings.FindCarById(carId) is { PrimaryAvailable: true }) count++;
        NewCars = count;
    }

    protected override void OnEnabled()
    {
        if (showCarsAlways) ShowCars();
        subscribedTrigger = trigger;
        if (subscribedTrigger != null)
        {
            subscribedTrigger.onTriggerEnter += OnHallEnter;
            subscribedTrigger.onTriggerExit += OnHallExit;
        }
        subscribedEnter = enterTrigger;
        if (subscribedEnter != null)
        {
            subscribedEnter.onTriggerEnter += OnEntranceEnter;
            subscribedEnter.onTriggerExit += OnEntranceExit;
        }
        Mission.onComplete += OnMissionComplete;
        GlobalEvents.onPlayerInCarStateChanged += OnPlayerInCarStateChanged;
        // The event reports only later changes, so a player already in a car is picked up here.
        hall.ReadPlayerCar();
        entrance.ReadPlayerCar();
    }

    protected override void OnDisabled()
    {
        if (subscribedTrigger != null)
        {
            subscribedTrigger.onTriggerEnter -= OnHallEnter;
            subscribedTrigger.onTriggerExit -= OnHallExit;
        }
        if (subscribedEnter != null)
        {
            subscribedEnter.onTriggerEnter -= OnEntranceEnter;
            subscribedEnter.onTriggerExit -= OnEntranceExit;
        }
        subscribedTrigger = subscribedEnter = null;
        Mission.onComplete -= OnMissionComplete;
        GlobalEvents.onPlayerInCarStateChanged -= OnPlayerInCarStateChanged;
    }

    /// <summary>Makes the display models the first time, then shows them; picks the hostess once.</summary>
    public void ShowCars()
    {
        if (cachedCars == null)
        {
            cachedCars = new List<SceneObject>();
            for (var i = 0; i < points.Length; i++)
            {
                var stand = points[i];
                // Stands beyond the list are switched off: with 3 cars and 5 stands, those at
                // index 3 and 4 disappear.
                if (i >= cars.Count)
                {
                    stand.SceneObject.SetLive(false);
                    continue;
                }
                var entry = CarSettings.FindCarById(cars[i]);
                // An unknown id or a car without a garage model leaves its stand empty, so indexes
                // in cachedCars can differ from those in points.
                if (entry?.garageModel == null) continue;
                var pose = stand.carSpawnPlace ?? stand.Transform;
                var model = entry.InstantiateModel(entry.garageModel, pose.Position, pose.Rotation, Transform);
                cachedCars.Add(model);
                stand.Car = entry;
                stand.InstantiatedCar = model;
                FitStand(stand, model);
                // A display model must stay put: physics may not move it and its controller may
                // not run.
                var body = model.Get<PhysicsBody>();
                if (body != null) body.IsKinematic = true;
                var controller = model.Get<VehicleController>();
                if (controller != null) controller.Enabled = false;
            }
        }
        for (var i = 0; i < cachedCars.Count; i++) cachedCars[i].SetLive(true);
        if (girlIndex < 0 && girlPrefabs.Length > 0) girlIndex = Random.Shared.Next(girlPrefabs.Length);
    }

    /// <summary>Hides the display models and returns the hostess to the pool.</summary>
    public void HideCars()
    {
        if (cachedCars != null)
            for (var i = 0; i < cachedCars.Count; i++) cachedCars[i].SetLive(false);
        var girl = showroomGirl;
        if (girl == null || girlTemplate == null || girl.IsDestroyed) return;
        // Unhooked before pooling, or a reused hostess would report her death more than once.
        girl.onDead -= OnGirlDead;
        PrefabPool.Destroy(girlTemplate, girl.SceneObject);
    }

    /// <summary>The player passed the entrance: the count goes to 0.</summary>
    public void MarkViewed()
    {
        NewCars = 0;
        RefreshMarker();
        Analytics.CustomEvent("enter_showroom", new AnalyticsParameterBuilder().Add("showroom", id).Build());
    }

    public void RefreshMarker()
    {
        foreach (var marker in SceneObject.GetAllBelow<CarShowRoomMapProjectable>(includeInactive: true)) marker.Refresh();
    }

    // The box is measured on the model standing straight, then widened so the panel opens a step early.
    private static void FitStand(ShowRoomPlace stand, SceneObject model)
    {
        var box = stand.Get<ColliderBox>();
        if (box == null) return;
        var rotation = model.Transform.Rotation;
        // The bounds follow the world axes, so a turned car would measure too large; its rotation
        // is put back after measuring.
        model.Transform.Rotation = Quaternion.Identity;
        var bounds = CityLifeUtility.CalculateBounds(model.GetAllBelow<MeshRenderer>(includeInactive: true));
        model.Transform.Rotation = rotation;
        // A 2 x 1.5 x 4.5 model gets a 4 x 3.5 x 6.5 box centred at height 1.75, so the box's
        // bottom stays at the stand's origin height.
        var size = bounds.Size + new Vector3(PLACE_BOUNDS_SIZE_OFFSET);
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
    }

    private void OnHallEnter(Collider c)
    {
        if (!Utilities.IsMaskContainsLayer(triggerMask, c.SceneObject.Layer) || !hall.Enter(c) || !hall.IsInside) return;
        ShowCars();
        if (showroomGirl != null || girlIndex < 0 || girlIndex >= girlPrefabs.Length || girlPrefabs[girlIndex] == null) return;
        girlTemplate = girlPrefabs[girlIndex];
        var spawn = girlSpawn ?? Transform;
        var o = PrefabPool.Instantiate(girlTemplate, spawn.Position, spawn.Rotation, spawn);
        showroomGirl = o.Get<MissionHuman>();
        if (showroomGirl == null) return;
        showroomGirl.walkable = false;
        showroomGirl.Reset();
        showroomGirl.onDead += OnGirlDead;
    }

    private void OnHallExit(Collider c)
    {
        if (!Utilities.IsMaskContainsLayer(triggerMask, c.SceneObject.Layer) || !hall.Exit(c) || hall.IsInside) return;
        HideCars();
        // Cleared after HideCars, which still needs it; the next entry can then bring a new
        // hostess.
        showroomGirl = null;
    }

    private void OnEntranceEnter(Collider c)
    {
        if (!Utilities.IsMaskContainsLayer(enterTriggerMask, c.SceneObject.Layer) || !entrance.Enter(c) || !entrance.IsInside) return;
        MarkViewed();
        if (showroomGirl == null || showroomGirl.IsDestroyed || showroomGirl.animator == null) return;
        showroomGirl.animator.SetWholeNumber(AnimationUtil.STAGE_TAG, AnimationUtil.STAGE_HELLO);
        // Coming back within 5 seconds cancels the old timer, which would otherwise cut the new
        // wave short.
        if (wave != null) StopRoutine(wave);
        wave = CoroutineUtility.Do(this, stopWaving ??= StopWaving, WAVE_TIME);
    }

    private void OnEntranceExit(Collider c)
    {
        // Nothing is hidden here; the exit is only recorded so that the next arrival counts as
        // one.
        if (Utilities.IsMaskContainsLayer(enterTriggerMask, c.SceneObject.Layer)) entrance.Exit(c);
    }

    private void StopWaving()
    {
        wave = null;
        // The hostess may have gone back to the pool or been destroyed during the wave; then there
        // is nothing to stop.
        if (showroomGirl is { IsDestroyed: false, animator: { } animator }) animator.SetWholeNumber(AnimationUtil.STAGE_TAG, AnimationUtil.STAGE_IDLE);
    }

    private void OnPlayerInCarStateChanged(bool inCar, VehicleEnterExit car)
    {
        hall.OnPlayerInCarStateChanged(inCar, car);
        entrance.OnPlayerInCarStateChanged(inCar, car);
    }

    private void OnMissionComplete(Mission mission)
    {
        var before = NewCars;
        var count = before;
        foreach (var carId in cars)
        {
            var entry = CarSettings.FindCarById(carId);
            // Only cars still locked whose main lock is this mission add to the count; unknown ids
            // are skipped.
            if (entry == null || entry.Available || entry.primaryLock != LockType.MISSION || entry.missionId != mission.missionID) continue;
            count++;
        }
        // Without a match the save and the marker refresh are skipped. With 2 waiting and one
        // match, 3 is stored.
        if (count == before) return;
        NewCars = count;
        GameSaveManager.Save(false);
        RefreshMarker();
    }

    private static void OnGirlDead(Citizen citizen) => Analytics.CustomEvent("showroom_girl_dead", new AnalyticsParameterBuilder().Build());
}
