using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.ui;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The city's races measured headless at the fixed step: the city and its four races built once, a
/// flat test pad far outside the city for measuring a car's pull and brakes, and runs on a route of
/// the reference driver (the car under its own controller on a smoothed line), of one AI car, and of
/// a pack of AI cars together. Every run starts from the race's grid and is timed by the race's own
/// progress component, so reference and AI are timed alike.
/// </summary>
public sealed class RaceTrial
{
    public const float Step = 0.02f;

    /// <summary>A wheel this long off the road area counts as leaving the road.</summary>
    public const float OffRoadTime = 0.5f;

    /// <summary>The cars stand held this long on the grid before they go.</summary>
    public const float SettleTime = 1f;

    /// <summary>Cornering the reference line is planned with (m/s²): kept under the tyres' limit.</summary>
    public const float LateralGrip = 0.9f * 9.81f;

    /// <summary>Share of the measured braking the plan leaves itself (the pedal comes on late).</summary>
    public const float BrakeMargin = 0.85f;

    /// <summary>Share of the measured pull the plan reckons with: a driver holds full gas out of a bend.</summary>
    public const float PullMargin = 0.97f;

    private static readonly Vector3 PadOrigin = new(6000f, 0f, 0f);
    private const float PadLength = 3000f;

    private readonly SceneObject zonesHolder;

    public NavigationMesh Roads { get; }
    public CityPlan Plan { get; }

    /// <summary>The races in <see cref="RaceMissionsBuilder.Ids"/> order, built asleep.</summary>
    public BaseRaceV2[] Races { get; }

    private RaceTrial(CityPlan plan, NavigationMesh roads, BaseRaceV2[] races)
    {
        Plan = plan;
        Roads = roads;
        Races = races;
        zonesHolder = new SceneObject("Measured zones");
    }

    /// <summary>A fresh engine with the game's city, its races and the test pad.</summary>
    public static RaceTrial Build()
    {
        Engine.Reset();
        Engine.Time.FixedDelta = Step;
        RandomSource.Shared.SetSeed(1);
        CarTemplates.Register();
        var city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
        foreach (var _ in city.Build(Engine.Scenes.ActiveScene)) { }
        var roads = city.Root.Get<CityInfo>()!.navMesh!;
        var made = RaceMissionsBuilder.Build(city.Plan, roads, UiKit.Canvas("Missions").Transform);
        var pad = new SceneObject("Test pad");
        pad.Attach<ColliderBox>().Size = new Vector3(60f, 1f, PadLength);
        pad.Transform.Position = PadOrigin + new Vector3(0f, -0.5f, PadLength / 2f - 50f);
        Engine.Loop.RunFrame(Step);
        return new RaceTrial(city.Plan, roads, made.Select(o => o.Get<BaseRaceV2>()!).ToArray());
    }

    /// <summary>The race's grid places, in order.</summary>
    public (Vector3 Position, Quaternion Rotation)[] Grid(int race)
    {
        var t = Races[race].spawn!.Transform;
        var slots = new (Vector3, Quaternion)[t.ChildCount];
        for (var i = 0; i < slots.Length; i++) slots[i] = (t.GetChild(i).Position, t.GetChild(i).Rotation);
        return slots;
    }

    public ZRT_AIWaypointsContainer Route(int race) => Races[race].waypoints!;

    /// <summary>The race's laps to finish: a drag or a time trial is one run to the line.</summary>
    public int Laps(int race) => Races[race].waypoints!.closeCircle ? Races[race].laps + 1 : 1;

    // ---- the car on the pad --------------------------------------------------------------------------

    /// <summary>The car's own pull (full gas from rest, every 2 m/s) and braking, on the flat pad.</summary>
    public CarFigures Measure(string carId)
    {
        var car = SceneObject.Clone(CarTemplates.GameModel(carId), PadOrigin + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var vc = car.Get<VehicleController>()!;
        vc.canControl = true;
        Run(SettleTime);
        var pull = new List<float>();
        var time = 0f;
        var zeroTo100 = float.NaN;
        var lastV = 0f;
        var lastT = 0f;
        vc.gas = 1f;
        vc.brake = 0f;
        while (time < 60f)
        {
            Engine.Loop.RunFrame(Step);
            time += Step;
            vc.gas = 1f;
            vc.steer = 0f;
            var v = vc.speed / 3.6f;
            if (float.IsNaN(zeroTo100) && v >= 100f / 3.6f) zeroTo100 = time;
            while (v >= (pull.Count + 1) * 2f)
            {
                pull.Add(2f / MathF.Max(1e-3f, time - lastT) * MathF.Min(1f, (v - lastV) / 2f + 0.5f));
                lastT = time;
                lastV = v;
            }
            if (time - lastT > 6f) break;
        }
        var top = vc.speed / 3.6f;
        // Brakes from 90 km/h (or the top) down to 18.
        var from = MathF.Min(25f, top * 0.9f);
        while (vc.speed / 3.6f > from)
        {
            vc.gas = 0f;
            vc.brake = 0.6f;
            Engine.Loop.RunFrame(Step);
        }
        var braking = 0f;
        var t = 0f;
        vc.gas = 0f;
        while (vc.speed / 3.6f > 5f && t < 20f)
        {
            vc.brake = 1f;
            Engine.Loop.RunFrame(Step);
            t += Step;
        }
        braking = (from - 5f) / MathF.Max(Step, t);
        car.Destroy();
        Engine.Loop.RunFrame(Step);
        return new CarFigures(carId, top, braking, zeroTo100, pull.ToArray());
    }

    /// <summary>The AI model's 0-100 km/h on the pad, the driver aiming straight ahead.</summary>
    public float AiZeroTo100(string carId)
    {
        var routeObject = new SceneObject("Pad route");
        var route = routeObject.Attach<ZRT_AIWaypointsContainer>();
        route.closeCircle = false;
        var goal = new SceneObject("Pad goal");
        goal.Transform.SetParent(routeObject.Transform, false);
        goal.Transform.Position = PadOrigin + new Vector3(0f, 0f, PadLength - 200f);
        route.waypoints.Add(goal.Transform);
        var (car, ai, _) = SpawnAi(carId, route, (PadOrigin + new Vector3(0f, 0.05f, 0f), Quaternion.Identity), 1, false, true);
        ai.NeutralGear = true;
        Run(SettleTime);
        ai.NeutralGear = false;
        var time = 0f;
        var result = float.NaN;
        while (time < 40f)
        {
            Engine.Loop.RunFrame(Step);
            time += Step;
            if (ai.CurrentSpeed >= 100f)
            {
                result = time;
                break;
            }
        }
        car.Destroy();
        routeObject.Destroy();
        Engine.Loop.RunFrame(Step);
        return result;
    }

    // ---- runs on a route -----------------------------------------------------------------------------

    /// <summary>The route's smoothed line from grid place 0, its speed plan made for <paramref name="figures"/>.</summary>
    public RaceLine Line(int race, CarFigures figures)
    {
        var route = Route(race);
        var points = new Vector3[route.Count];
        for (var i = 0; i < points.Length; i++) points[i] = route.Get(i).Position;
        var line = RaceLine.Smoothed(Grid(race)[0].Position, points, route.closeCircle, Roads);
        line.PlanSpeeds(figures.TopSpeed * 0.98f, LateralGrip, figures.Braking * BrakeMargin, v => figures.PullAt(v) * PullMargin);
        return line;
    }

    /// <summary>
    /// The reference driver on the race's route from grid place 0: one lap to the line from the grid, then
    /// the timed lap (a drag: the one run to the line).
    /// </summary>
    public RunResult Reference(int race, string carId, CarFigures figures, float timeLimit = 400f, Action<ReferenceDriver, VehicleController, RunWatch, float>? trace = null)
    {
        var line = Line(race, figures);
        var (pos, rot) = Grid(race)[0];
        var car = SceneObject.Clone(CarTemplates.GameModel(carId), pos + new Vector3(0f, 0.05f, 0f), rot);
        var vc = car.Get<VehicleController>()!;
        vc.canControl = true;
        car.SetLive(false);
        var progress = Progress(car, race);
        var driver = car.Attach<ReferenceDriver>();
        driver.line = line;
        driver.brakingPower = figures.Braking;
        driver.hold = true;
        car.SetLive(true);
        using var zones = UseZones(race);
        Run(SettleTime);
        driver.hold = false;
        var closed = Route(race).closeCircle;
        var laps = closed ? 2 : 1;
        var watch = new RunWatch(Roads, [vc.FrontLeftWheel, vc.FrontRightWheel, vc.RearLeftWheel, vc.RearRightWheel]);
        var times = new List<float>();
        var planned = 0f;
        var lapStart = 0f;
        var time = 0f;
        var lastLap = progress.CurrentLap;
        var lapFrom = 0f;
        while (times.Count < laps && time < timeLimit)
        {
            Engine.Loop.RunFrame(Step);
            time += Step;
            watch.Frame(Step);
            trace?.Invoke(driver, vc, watch, time);
            if (progress.CurrentLap == lastLap) continue;
            lastLap = progress.CurrentLap;
            times.Add(time - lapStart);
            lapStart = time;
            if (times.Count == 1 && closed)
            {
                lapFrom = driver.Travelled;
                driver.ResetTracking();
                watch.Clear();
            }
            else planned = line.PlannedTime(lapFrom, driver.Travelled);
        }
        var result = new RunResult(times.Count >= laps ? times[^1] : float.NaN, planned, driver.MeanError, driver.WorstError, watch.LeftRoad, 0, times.ToArray()) { LeftAt = watch.LeftAt };
        car.Destroy();
        Engine.Loop.RunFrame(Step);
        return result;
    }

    /// <summary>One AI car from grid place 0 for <paramref name="laps"/> laps (a drag: the run to the line).</summary>
    public RunResult Ai(int race, string carId, int laps = 3, float timeLimit = 600f, Action<RaceCarController, RaceCarV2, float>? trace = null)
    {
        var closed = Route(race).closeCircle;
        if (!closed) laps = 1;
        var (car, ai, progress) = SpawnAi(carId, Route(race), Grid(race)[0], laps, race == 3, Races[race].simpleAiNavigation);
        using var zones = UseZones(race);
        ai.NeutralGear = true;
        Run(SettleTime);
        ai.NeutralGear = false;
        var watch = new RunWatch(Roads, ai.wheelColliders);
        var times = new List<float>();
        var lapStart = 0f;
        var time = 0f;
        var lastLap = progress.CurrentLap;
        var recoveries = 0;
        var recovering = false;
        while (times.Count < laps && time < timeLimit)
        {
            Engine.Loop.RunFrame(Step);
            time += Step;
            watch.Frame(Step);
            trace?.Invoke(ai, progress, time);
            var now = ai.BackToTrack || MathF.Abs(ai.Roll) > 80f;
            if (now && !recovering) recoveries++;
            recovering = now;
            if (progress.CurrentLap == lastLap) continue;
            lastLap = progress.CurrentLap;
            times.Add(time - lapStart);
            lapStart = time;
        }
        var best = times.Count >= laps ? times.Min() : float.NaN;
        var result = new RunResult(best, 0f, 0f, 0f, watch.LeftRoad, recoveries, times.ToArray()) { LeftAt = watch.LeftAt };
        car.Destroy();
        Engine.Loop.RunFrame(Step);
        return result;
    }

    /// <summary>AI cars of <paramref name="carIds"/> on the grid's places in order, racing the race's laps: how many finish.</summary>
    public int Pack(int race, string[] carIds, float timeLimit = 600f)
    {
        var grid = Grid(race);
        var laps = Laps(race);
        var cars = new List<(SceneObject Car, RaceCarController Ai, RaceCarV2 Progress)>();
        for (var i = 0; i < carIds.Length && i < grid.Length; i++) cars.Add(SpawnAi(carIds[i], Route(race), grid[i], laps, race == 3, Races[race].simpleAiNavigation));
        using var zones = UseZones(race);
        foreach (var c in cars) c.Ai.NeutralGear = true;
        Run(SettleTime);
        foreach (var c in cars) c.Ai.NeutralGear = false;
        var time = 0f;
        var finished = 0;
        while (time < timeLimit)
        {
            Engine.Loop.RunFrame(Step);
            time += Step;
            finished = 0;
            foreach (var c in cars)
                if (c.Progress.CurrentLap >= laps) finished++;
            if (finished == cars.Count) break;
        }
        foreach (var c in cars) c.Car.Destroy();
        Engine.Loop.RunFrame(Step);
        return finished;
    }

    /// <summary>An AI model set up as the race sets an opponent up (without random tuning).</summary>
    public (SceneObject Car, RaceCarController Ai, RaceCarV2 Progress) SpawnAi(string carId, ZRT_AIWaypointsContainer route, (Vector3 Position, Quaternion Rotation) at, int laps, bool night, bool simple)
    {
        var template = ContentRegistry.Get<SceneObject>(CarNames.AIModelPath(carId)) ?? throw new InvalidOperationException("No AI model for " + carId);
        var car = SceneObject.Clone(template, at.Position + new Vector3(0f, 0.05f, 0f), at.Rotation);
        var progress = car.Get<RaceCarV2>()!;
        progress.type = RaceCarV2.Type.WAYPOINTS;
        progress.waypoints = route;
        progress.LapLimit = laps + 1;
        progress.Reset();
        var ai = car.Get<RaceCarController>()!;
        ai.UseSimpleNavigation = simple;
        ai.headLightsOn = night;
        ai.Refresh();
        return (car, ai, progress);
    }

    private RaceCarV2 Progress(SceneObject car, int race)
    {
        var progress = car.Attach<RaceCarV2>();
        progress.type = RaceCarV2.Type.WAYPOINTS;
        progress.waypoints = Route(race);
        progress.LapLimit = Laps(race) + 1;
        return progress;
    }

    /// <summary>The race's brake zones live for a run; back under the asleep race after it.</summary>
    public IDisposable UseZones(int race) => new ZoneLease(Races[race].Transform.FindChild("Brake Zones"), zonesHolder.Transform);

    public static void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Step) Engine.Loop.RunFrame(Step);
    }

    private sealed class ZoneLease : IDisposable
    {
        private readonly Transform? zones;
        private readonly Transform? home;

        public ZoneLease(Transform? zones, Transform holder)
        {
            this.zones = zones;
            home = zones?.Parent;
            zones?.SetParent(holder, true);
        }

        public void Dispose() => zones?.SetParent(home, true);
    }
}
