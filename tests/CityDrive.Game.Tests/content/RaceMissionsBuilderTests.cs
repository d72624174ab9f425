using System.Numerics;
using System.Xml.Linq;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.ui;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.content;

/// <summary>The races built on the game's city: what a scene switches on, and the texts they show.</summary>
public sealed class RaceMissionsBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so this and Dispose enclose
    /// every run. The engine and the content registry are static, and what one run leaves in them
    /// would reach the next.
    /// </summary>
    public RaceMissionsBuilderTests()
    {
        TestEngine.Reset();
        ContentRegistry.Clear();
    }

    public void Dispose()
    {
        ContentRegistry.Clear();
        TestEngine.Reset();
    }

    [Fact]
    public void The_races_are_built_asleep_with_routes_grids_zones_cameras_and_start_zones()
    {
        SceneObject[] made = [];
        CityBuilder? city = null;
        Engine.Scenes.AddTestScene(new SceneDefinition("race-content", scene =>
        {
            city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
            // The city is built in steps as the sequence is read, so the empty loop is what
            // carries the work to its end before the races are placed.
            foreach (var _ in city.Build(scene)) { }
            made = RaceMissionsBuilder.Build(city, UiKit.Canvas("Missions").Transform);
        }));
        Engine.Scenes.Load("race-content");
        // Also shows that the callback ran: without it the array would still be empty.
        Assert.Equal(RaceMissionsBuilder.Ids.Length, made.Length);
        var races = made.Select(o => o.Get<BaseRaceV2>()!).ToArray();
        Assert.All(made, o => Assert.False(o.LiveSelf));
        // The order matters as much as the content, since the checks below pick races by index: 0
        // circuit, 1 drag, 2 time trial, 3 night, and the online ones from 4 on.
        Assert.Equal(RaceMissionsBuilder.Ids, races.Select(r => r.missionID));
        Assert.IsType<RaceMission>(races[0]);
        Assert.IsType<DragRaceMission>(races[1]);
        Assert.IsType<TimeTrialRaceMission>(races[2]);
        Assert.IsType<RaceMission>(races[3]);

        var (circuit, drag, trial, night) = (races[0], (DragRaceMission)races[1], (TimeTrialRaceMission)races[2], races[3]);
        Assert.Equal((4, 2, true, TimedMission.TimerType.UP), (circuit.racersCount, circuit.laps, circuit.restartAvailable, circuit.timerType));
        Assert.Equal((2, 0, TimedMission.TimerType.UP), (drag.racersCount, drag.laps, drag.timerType));
        Assert.Equal((1, TimedMission.TimerType.DOWN, Mission.MissionResult.FAILURE, 5f), (trial.racersCount, trial.timerType, trial.resultAtTimerEnd, trial.timePer100m));
        Assert.True(night.applyDayTime && night.returnDayTime && night.dayTime == Mission.DayTime.NIGHT);
        Assert.Equal(BaseRaceV2.AIType.SPECIFIC, night.aiType);
        Assert.NotEmpty(night.aiCars);
        Assert.IsType<DragRaceUI>(drag.raceUI);
        Assert.IsType<TimeTrialRaceUI>(trial.raceUI);
        // The online races: the room's players on the circuit's grid, talking on views every client agrees on.
        var online = races[4..];
        // Comparing the whole sequence also fixes the number of online races at two.
        Assert.Equal([2, 4], online.Select(r => r.racersCount));
        Assert.All(online, r =>
        {
            Assert.Equal((BaseRaceV2.GameMode.MULTIPLAYER, true, false, false), (r.gameMode, r.isOnlineMission, r.restartAvailable, r.startWithPreloader));
            Assert.Equal((0, TimedMission.TimerType.UP, 300f), (r.laps, r.timerType, r.missionTime));
            var view = r.Get<NetworkView>()!;
            Assert.True(view.isSceneView);
            Assert.IsType<RaceUI>(r.raceUI);
            Assert.NotNull(r.raceUI!.multiplayerRaceIcon);
        });
        // With a shared id, messages for one race's view could not be told from those for the
        // other's.
        Assert.Equal(2, online.Select(r => r.Get<NetworkView>()!.viewId).Distinct().Count());
        Assert.All(races[..4], r => Assert.Equal(BaseRaceV2.GameMode.SINGLEPLAYER, r.gameMode));
        // A lap at the slowest allowed pace still fits in the circuit's clock.
        Assert.True(circuit.missionTime * RaceMissionsBuilder.SlowestLapSpeed >= RaceCourses.Circuit(city!.Plan, CityNavigation.BuildMesh(city.Plan)).Length);

        for (var i = 0; i < races.Length; i++)
        {
            var race = races[i];
            Assert.True(race.waypoints!.Count >= 2);
            // Only the drag race at index 1 runs from one end to the other; the rest are closed
            // loops.
            Assert.Equal(i != 1, race.waypoints.closeCircle);
            Assert.True(race.spawn!.Transform.ChildCount >= race.racersCount);
            Assert.NotNull(race.waypointPrefab?.Get<RaceWaypoint>()?.triggerModel);
            Assert.Same(race.ui, race.raceUI);
            var cam = race.countdownCamera!;
            Assert.False(cam.SceneObject.LiveSelf);
            Assert.NotNull(cam.Get<Camera>());
            Assert.Contains(CountDownCamera.Mode.ROTATE, cam.order);
            Assert.True(cam.order.Length >= 3);
            Assert.Equal(1, cam.onFade.TargetCount);

            var start = made[i].GetAllBelow<MissionTrigger>(includeInactive: true).Single();
            Assert.Equal((MissionTrigger.Type.START, CityLayers.PlayerCarMask), (start.type, start.mask));
            Assert.Same(race, start.mission);
            // StartSites runs parallel to Ids, so the same index names a race and the site its
            // start zone must stand on, here to within a millimetre.
            var site = city.Plan.Site(RaceMissionsBuilder.StartSites[i])!;
            Assert.True(Vector3.Distance(site.Point("zone")!.Value.Position, start.Transform.Position) < 1e-3f);
            Assert.Single(made[i].GetAllBelow<MissionMapProjectable>(includeInactive: true));
            var zones = made[i].GetAllBelow<VehicleBrakeZone>(includeInactive: true);
            // Closed courses need at least one brake zone; nothing is required of the open drag
            // course.
            if (race.waypoints.closeCircle) Assert.NotEmpty(zones);
        }
    }

    /// <summary>
    /// Whichever grid place the player draws, every countdown shot films the player's car from a
    /// clear spot: the camera neither inside a neighbour on the grid nor in a building, and no
    /// neighbour or building between it and the car while the shot is clear of its fade.
    /// </summary>
    [Fact]
    public void The_countdown_camera_sees_the_players_car_from_every_grid_place_with_nothing_in_the_way()
    {
        SceneObject[] made = [];
        Engine.Scenes.AddTestScene(new SceneDefinition("race-cameras", scene =>
        {
            var city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
            foreach (var _ in city.Build(scene)) { }
            made = RaceMissionsBuilder.Build(city, UiKit.Canvas("Missions").Transform);
        }));
        Engine.Scenes.Load("race-cameras");
        const int gridCars = 30; // a layer of their own, for the stand-ins of the cars on the grid
        // Findings are collected rather than asserted at once, so one run reports the trouble of
        // several races, places and shots.
        var blocked = new List<string>();
        var nearby = new List<CityDrive.Platform.Physics.Collider>();
        var filmed = 0;
        foreach (var root in made)
        {
            var race = root.Get<BaseRaceV2>()!;
            var slots = Enumerable.Range(0, race.racersCount).Select(k => race.spawn!.Transform.GetChild(k)).ToArray();
            var cars = slots.Select((slot, k) =>
            {
                var car = new SceneObject("Grid Car " + k) { Layer = gridCars };
                car.Transform.SetPose(slot.Position + new Vector3(0f, 0.75f, 0f), slot.Rotation);
                car.Attach<CityDrive.Platform.Physics.ColliderBox>().Size = new Vector3(1.9f, 1.5f, 4.6f);
                return car;
            }).ToArray();
            // The race sleeps: its camera is taken out from under it to run on its own.
            var camera = race.countdownCamera!;
            camera.Transform.SetParent(null, true);
            for (var place = 0; place < slots.Length; place++)
            {
                cars[place].SetLive(false); // the player's car itself is no obstacle
                Engine.Loop.RunFrames(1);
                // The target is set while the camera is still off, so its first live frame already
                // films this place.
                camera.Target = slots[place];
                camera.SceneObject.SetLive(true);
                // Long enough for each shot once: three shots of 4 s would give 3 × 4 × 30 = 360
                // frames, each advancing 1/30 s.
                var frames = (int)(camera.order.Length * camera.cycleTime * 30);
                for (var f = 0; f < frames; f++)
                {
                    Engine.Loop.RunFrames(1, 1.0 / 30);
                    // Frames under the fade are skipped and do not count as filmed.
                    if (CountDownCamera.Fade(camera.timerDot) > 0f) continue;
                    filmed++;
                    var from = camera.Transform.Position;
                    var to = camera.Center;
                    var shot = camera.order[camera.current];
                    nearby.Clear();
                    // The mask -1 takes in all layers, grid cars and buildings alike, while
                    // triggers such as start zones do not count as obstacles.
                    if (Engine.Physics.OverlapSphere(from, 0.3f, nearby, -1, CityDrive.Platform.Physics.TriggerQuery.Ignore) > 0)
                        blocked.Add($"{race.missionID} place {place} {shot}: the camera is inside {nearby[0].SceneObject.Name}");
                    var line = to - from;
                    // The ray ends 2.5 short of the car's centre, slightly more than half a car's
                    // length of 2.3. From 8 away it checks 5.5; from 2.5 or nearer no ray is cast,
                    // which also keeps a zero vector out of Normalize.
                    var length = line.Length() - 2.5f;
                    if (length > 0f && Engine.Physics.Raycast(from, Vector3.Normalize(line), out var hit, length, -1, CityDrive.Platform.Physics.TriggerQuery.Ignore))
                        blocked.Add($"{race.missionID} place {place} {shot}: {hit.Collider!.SceneObject.Name} is in the way");
                }
                camera.SceneObject.SetLive(false);
                // This car becomes an obstacle again for the next place, where a different one is
                // taken out.
                cars[place].SetLive(true);
            }
            // Otherwise this grid's cars would remain in the scene while the next race is filmed.
            foreach (var car in cars) car.Destroy();
        }
        // An empty list of findings proves something only if enough frames were examined.
        Assert.True(filmed > 100, "the countdown cameras filmed nothing");
        // One obstacle recurs over many frames, so the message drops repeats and stops at twelve
        // lines; the verdict uses the full list.
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Distinct().Take(12)));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Russian")]
    [InlineData("Spanish")]
    public void Every_race_has_its_name_and_offer_in_every_language(string language)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", language, "Data.xml");
        // Entries without text are dropped first, so an id that is present but empty fails just
        // like a missing one.
        var ids = XDocument.Load(file).Root!.Elements("text").Where(e => e.Value.Length > 0).Select(e => (string)e.Attribute("id")!).ToHashSet();
        foreach (var id in RaceMissionsBuilder.Ids)
        {
            Assert.Contains(id, ids);
            Assert.Contains(id + "_target", ids);
        }
    }
}
