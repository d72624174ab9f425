using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>The city's races: the circuit, the drag strip, the time trial and the night circuit.</summary>
public static class RaceMissionsBuilder
{
    public const string CircuitId = "race_circuit";
    public const string DragId = "race_drag";
    public const string TimeTrialId = "race_time_trial";
    public const string NightId = "race_night";
    public const string OnlineDuelId = "online_race_duel";
    public const string OnlineFourId = "online_race_four";

    /// <summary>The fixed ids of the online races' scene views: every client's copy of a race talks on the same one.</summary>
    public const int OnlineDuelViewId = 21;
    public const int OnlineFourViewId = 22;

    /// <summary>An online race's clock, seconds: the room has no restart, so a generous one.</summary>
    public const float OnlineRaceTime = 300f;

    /// <summary>Every race's id, in build order; its name text has this id and its offer text the id with "_target".</summary>
    public static readonly string[] Ids = [CircuitId, DragId, TimeTrialId, NightId, OnlineDuelId, OnlineFourId];

    /// <summary>The start sites, in the order of <see cref="Ids"/>.</summary>
    public static readonly string[] StartSites =
    [
        CitySiteTable.Id(CitySiteTable.MissionStart, 5),
        CitySiteTable.Id(CitySiteTable.MissionStart, 6),
        CitySiteTable.Id(CitySiteTable.MissionStart, 7),
        CitySiteTable.Id(CitySiteTable.MissionStart, 8),
        CitySiteTable.Id(CitySiteTable.MissionStart, 9),
        CitySiteTable.Id(CitySiteTable.MissionStart, 10),
    ];

    /// <summary>
    /// A racer passes a waypoint this close (m), and so aims this far ahead along the route's dense bend
    /// waypoints: about twice a wheelbase, where steering by the angle to the point follows the line
    /// (aimed 8 m and more ahead, the cars cut the city's corners over the kerb).
    /// </summary>
    public const float PassDistance = 5f;

    /// <summary>The slowest lap a circuit allows, as an average speed (m/s): about 30 km/h.</summary>
    public const float SlowestLapSpeed = 8.5f;

    /// <summary>The opponents of the night circuit: one class, the city's saloons and estates.</summary>
    public static readonly string[] NightCars = ["car_saloon", "car_estate", "car_hatch"];


    /// <summary>Builds every race asleep under its own object; the caller switches them on.</summary>
    public static SceneObject[] Build(CityBuilder city, Transform canvas) =>
        Build(city.Plan, city.Root.Get<CityInfo>()?.navMesh ?? CityNavigation.BuildMesh(city.Plan), canvas);

    /// <summary>The races on <paramref name="plan"/>, their routes checked against <paramref name="roads"/>.</summary>
    public static SceneObject[] Build(CityPlan plan, NavigationMesh roads, Transform canvas)
    {
        var circuit = Circuit<RaceMission>(plan, canvas, CircuitId, 0, RaceCourses.Circuit(plan, roads), "Circuit Race Display");
        circuit.reward = 1500;
        circuit.laps = 2;

        var drag = Race<DragRaceMission>(plan, canvas, DragId, 1, RaceCourses.Drag(plan), "Drag Race Display");
        drag.racersCount = RaceCourses.DragRacers;
        drag.laps = 0;
        drag.reward = 800;
        drag.maxPositionToWin = 1;
        drag.timerType = TimedMission.TimerType.UP;
        drag.missionTime = 60f;

        var trial = Race<TimeTrialRaceMission>(plan, canvas, TimeTrialId, 2, RaceCourses.TimeTrial(plan, roads), "Time Trial Display");
        trial.racersCount = RaceCourses.TimeTrialRacers;
        trial.laps = 0;
        trial.reward = 1000;
        trial.maxPositionToWin = 1;
        trial.timerType = TimedMission.TimerType.DOWN;
        trial.resultAtTimerEnd = Mission.MissionResult.FAILURE;
        trial.timePer100m = 5f;
        // The clock starts with a head start to the first waypoint; each one passed adds its share.
        trial.missionTime = 20f;

        var night = Circuit<RaceMission>(plan, canvas, NightId, 3, RaceCourses.Night(plan, roads), "Night Race Display");
        night.reward = 2000;
        night.laps = 1;
        night.applyDayTime = true;
        night.dayTime = Mission.DayTime.NIGHT;
        night.returnDayTime = true;
        night.aiType = BaseRaceV2.AIType.SPECIFIC;
        night.aiCars = [.. NightCars];
        night.usePlayerCarWeight = true;
        var duel = Online(plan, roads, canvas, OnlineDuelId, 4, 2, OnlineDuelViewId, "Online Duel Display");
        duel.reward = 1000;
        duel.maxPositionToWin = 1;
        var four = Online(plan, roads, canvas, OnlineFourId, 5, 4, OnlineFourViewId, "Online Race Display");
        four.reward = 1500;
        four.maxPositionToWin = 2;
        return [circuit.SceneObject, drag.SceneObject, trial.SceneObject, night.SceneObject, duel.SceneObject, four.SceneObject];
    }

    // A race between the players of one room on the circuit: no opponents of its own, no restart, one lap.
    private static RaceMission Online(CityPlan plan, NavigationMesh roads, Transform canvas, string id, int index, int racers, int viewId, string display)
    {
        var race = Race<RaceMission>(plan, canvas, id, index, RaceCourses.Circuit(plan, roads), display);
        race.gameMode = BaseRaceV2.GameMode.MULTIPLAYER;
        race.isOnlineMission = true;
        race.restartAvailable = false;
        // The online panel stands in for the preloader's wait; the race must not start behind it.
        race.startWithPreloader = false;
        race.racersCount = racers;
        race.laps = 0;
        race.timerType = TimedMission.TimerType.UP;
        race.missionTime = OnlineRaceTime;
        OnlineRacePanel.Build(race.raceUI!);
        var view = race.SceneObject.Attach<NetworkView>();
        view.viewId = viewId;
        view.isSceneView = true;
        return race;
    }

    private static T Circuit<T>(CityPlan plan, Transform canvas, string id, int index, RaceLayout layout, string display) where T : BaseRaceV2, new()
    {
        var race = Race<T>(plan, canvas, id, index, layout, display);
        race.racersCount = layout.Grid.Count;
        race.restartAvailable = true;
        race.timerType = TimedMission.TimerType.UP;
        race.missionTime = MathF.Ceiling(layout.Length / SlowestLapSpeed / 10f) * 10f;
        return race;
    }

    // What every race has: its route, grid, brake zones, checkpoint template, countdown camera, display,
    // the start zone with its ring and the marker on the maps.
    private static T Race<T>(CityPlan plan, Transform canvas, string id, int index, RaceLayout layout, string display) where T : BaseRaceV2, new()
    {
        var root = new SceneObject(id);
        root.SetLive(false);
        var race = root.Attach<T>();
        race.missionID = id;
        race.type = Mission.Type.SIDE;
        race.moveMissionPlaceFirst = false;
        race.lockAfterComplete = 10f;
        race.lockAfterFailure = 3f;
        race.waypoints = Route(root, layout);
        // Aiming at the next waypoint from 15 m before this one, a car cuts the city's corners over the kerb.
        race.waypoints.passDistance = PassDistance;
        race.spawn = Grid(root, layout);
        BrakeZones(root, layout);
        race.waypointPrefab = RaceGates.Template;
        race.destinationTargetSprite = MapIcons.Get(MapIconKind.Mission, MapMarkers.IconSize);
        race.targetMarkerTemplate = MissionMarkers.TargetTemplate;
        var ui = typeof(T) == typeof(DragRaceMission) ? RaceDisplays.Build<DragRaceUI>(canvas, display)
            : typeof(T) == typeof(TimeTrialRaceMission) ? RaceDisplays.Build<TimeTrialRaceUI>(canvas, display)
            : RaceDisplays.Build<RaceUI>(canvas, display);
        race.ui = ui;
        race.raceUI = ui;
        race.countdownCamera = RaceCountdownRig.Build(root, layout, canvas);
        MissionStartZone.Build(root, race, plan, StartSites[index], MissionStartZone.Amber);
        return race;
    }

    private static ZRT_AIWaypointsContainer Route(SceneObject root, RaceLayout layout)
    {
        var o = new SceneObject("Route");
        o.Transform.SetParent(root.Transform, false);
        var route = o.Attach<ZRT_AIWaypointsContainer>();
        route.closeCircle = layout.Closed;
        var n = layout.Waypoints.Count;
        for (var i = 0; i < n; i++)
        {
            var w = new SceneObject("Waypoint " + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            w.Transform.SetParent(o.Transform, false);
            var next = layout.Waypoints[layout.Closed ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            var from = i + 1 < n || layout.Closed ? layout.Waypoints[i] : layout.Waypoints[Math.Max(0, i - 1)];
            var dir = next - from;
            w.Transform.SetPose(layout.Waypoints[i], Yaw(dir.LengthSquared() < 1e-6f ? 0f : RaceRoutes.YawOf(dir)));
            route.waypoints.Add(w.Transform);
        }
        return route;
    }

    private static SpawnPoints Grid(SceneObject root, RaceLayout layout)
    {
        var o = new SceneObject("Grid");
        o.Transform.SetParent(root.Transform, false);
        var spawn = o.Attach<SpawnPoints>();
        for (var i = 0; i < layout.Grid.Count; i++)
        {
            var slot = new SceneObject("Slot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            slot.Transform.SetParent(o.Transform, false);
            slot.Transform.SetPose(layout.Grid[i].Position, Yaw(layout.Grid[i].Yaw));
        }
        return spawn;
    }

    private static void BrakeZones(SceneObject root, RaceLayout layout)
    {
        var o = new SceneObject("Brake Zones");
        o.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < layout.BrakeZones.Count; i++)
        {
            var zone = layout.BrakeZones[i];
            var z = new SceneObject("Brake Zone " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = CityLayers.TriggerZones };
            z.Transform.SetParent(o.Transform, false);
            z.Transform.SetPose(zone.Center, Yaw(zone.Yaw));
            var box = z.Attach<ColliderBox>();
            box.Size = new Vector3(zone.Width, 4f, zone.Length);
            box.IsTrigger = true;
            z.Attach<VehicleBrakeZone>().targetSpeed = zone.Speed;
        }
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.DegToRad);
}
